using System.Numerics;

namespace Clearround.Platform;

/// <summary>A line or wire shape of the debug view, in world space.</summary>
public readonly record struct GizmoLine(Vector3 From, Vector3 To, Color Color);

/// <summary>What scripts draw when the engine's debug view asks them (course paths, floor rays).</summary>
public sealed class Gizmos
{
    internal readonly List<GizmoLine> lines = new();

    public Color Color { get; set; } = Color.White;
    public IReadOnlyList<GizmoLine> Lines => lines;

    public void DrawLine(Vector3 from, Vector3 to) => lines.Add(new GizmoLine(from, to, Color));

    public void DrawWireSphere(Vector3 centre, float radius)
    {
        const int n = 16;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                lines.Add(new GizmoLine(centre + Circle(axis, a0) * radius, centre + Circle(axis, a1) * radius, Color));
            }
        }
    }

    private static Vector3 Circle(int axis, float a) => axis switch
    {
        0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
        1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
        _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
    };

    internal void Clear() => lines.Clear();
}

/// <summary>A screen-space picture to draw this frame, in pixels.</summary>
public readonly record struct ScreenQuad(Rect Rect, Texture2D? Texture, Color Tint, string? KeyHint, int Order);

/// <summary>A screen-space text to draw this frame, in pixels.</summary>
public readonly record struct ScreenLabel(Rect Rect, string Text, float FontPixels, Color Color, TextAnchor Alignment, bool Shadow);

/// <summary>Everything the host draws for one frame, gathered by the engine in frame step 8.</summary>
public sealed class RenderFrame
{
    public readonly List<DrawItem> Items = new();
    public readonly List<ScreenQuad> Quads = new();
    public readonly List<ScreenLabel> Labels = new();
    public readonly List<GuiCommand> Gui = new();
    public readonly List<GizmoLine> GizmoLines = new();

    public int ScreenWidth;
    public int ScreenHeight;
    public bool HasCamera;
    public Vector3 CameraPosition;
    public Quaternion CameraRotation;
    public float FieldOfView;
    public float NearClip;
    public float FarClip;
    public Color ClearColor;
    /// <summary>The camera lets a level that multisamples do so (see <see cref="Camera.AllowMsaa"/>).</summary>
    public bool AllowMsaa = true;
    public bool HasSun;
    public Vector3 SunDirection;
    public Color SunColor;
    public bool SunShadows;
    public readonly List<(Vector3 Position, Color Color, float Range)> PointLights = new();
    public RenderSettings Settings = new();
    /// <summary>The graphics level to draw this frame at.</summary>
    public GraphicsLevel Graphics = GraphicsLevel.High;
    /// <summary>A full-screen overlay the host draws over everything (advertisements).</summary>
    public IHostOverlay? Overlay;

    internal void Clear()
    {
        Items.Clear(); Quads.Clear(); Labels.Clear(); Gui.Clear(); GizmoLines.Clear(); PointLights.Clear();
        HasCamera = false; HasSun = false; Overlay = null;
    }
}

/// <summary>Something drawn over the whole frame by the host (a banner, a test advertisement).</summary>
public interface IHostOverlay
{
    /// <summary>Adds what to draw, in screen pixels, after everything else.</summary>
    void Describe(List<GuiCommand> into, int screenWidth, int screenHeight);
}

/// <summary>
/// An overlay that takes the whole screen: while one shows the game is suspended as an app in the background
/// would be (no game time, no hooks) and input goes to the overlay only.
/// </summary>
public interface IModalOverlay : IHostOverlay
{
    /// <summary>Sees this frame's raw input; returns true when the overlay has closed.</summary>
    bool Update(IReadOnlyList<InputEvent> input, double realTime);
}

/// <summary>The backend that draws frames (GL in the window, a recorder when headless).</summary>
public interface IRenderer
{
    void Render(RenderFrame frame);
    /// <summary>Saves the last drawn frame as a PNG; false when this renderer cannot.</summary>
    bool SaveScreenshot(string path);
    /// <summary>What draws: the GL renderer string in a window; null when nothing real does.</summary>
    string? DeviceName => null;
    /// <summary>
    /// What drawing costs lately, one line for the debug view (triangles and the like), or null when this renderer
    /// counts nothing. Read every frame while the view shows: kept, not made anew each time.
    /// </summary>
    string? Counters => null;
    /// <summary>
    /// Lets go of the pictures held for drawing that the last frame did not draw (called at a switch to a part
    /// of the game that shares few of them); they are taken again when next drawn. Nothing to do by default.
    /// </summary>
    void ReleaseUndrawnPictures() { }
    /// <summary>
    /// At a scene switch, once its first frame is drawn: pixels fetched ahead (<see cref="FetchAhead"/>) that this
    /// frame neither drew nor asked for go now, not a while into the new scene (they were asked for by the screen left
    /// behind). Nothing to do by default.
    /// </summary>
    void ReleaseUnaskedFetches() { }
    /// <summary>
    /// Pictures the current scene made ahead to show later (its pause and end panels): a renderer that can keep a
    /// copy of its own of one until the next <see cref="ReleaseUndrawnPictures"/> takes it now and lets the CPU
    /// copy go, so the scene does not hold both. Returns how many it took; by default none.
    /// </summary>
    int HoldAhead(IReadOnlyList<Texture2D> pictures) => 0;
    /// <summary>
    /// Pictures the next frames will probably draw (a panel opening, the picture its buttons lead to), asked again
    /// every frame while that holds: a renderer that draws late pictures (<see cref="Texture2D.MayShowLate"/>)
    /// may fetch their pixels now and keeps them while they are asked for. Nothing to do by default.
    /// </summary>
    void FetchAhead(IReadOnlyList<Texture2D> pictures) { }
    /// <summary>
    /// Pictures a scene's first frame draws, asked for while it is built: a renderer that draws late pictures
    /// fetches those it neither holds nor has the pixels of, as <see cref="FetchAhead"/> does, and the task ends
    /// once they are all there, so that frame draws them whole. Done at once by default.
    /// </summary>
    Task FetchFirst(IReadOnlyList<Texture2D> pictures) => Task.CompletedTask;
    /// <summary>
    /// Pictures of a screen or panel no longer on show: a renderer drops its copies of those the last frame did
    /// not draw and that may show late (their pixels come back from the disk cache when next drawn). Nothing to do
    /// by default.
    /// </summary>
    void LetGo(IReadOnlyList<Texture2D> pictures) { }
}
