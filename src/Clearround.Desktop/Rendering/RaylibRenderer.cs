using System.Numerics;
using Clearround.Platform;
using Raylib_cs;
using PColor = Clearround.Platform.Color;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The window's renderer: the 3D scene from the frame's camera (or a neutral clear without one), then screen
/// elements, screen texts, GUI commands, gizmo lines and the host overlay on top.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly PColor Neutral = new(0.13f, 0.14f, 0.16f);
    /// <summary>Releasing at least this much of a left scene's meshes hands the C heap's free pages back.</summary>
    private const long TrimAfterBytes = 4L << 20;
    /// <summary>Frames after the last that uploaded meshes when the C heap's free pages are handed back.</summary>
    private const int TrimAfterUploadsFrames = 180;
    /// <summary>
    /// Frames after the 3D pass let go of buffers (its target, the sun's maps, the smoothing's target: a level or
    /// a scene that needs less) when the C heap's free pages are handed back: the driver frees them once the
    /// frames in flight that use them are done.
    /// </summary>
    private const int TrimAfterReleaseFrames = 3;
    /// <summary>
    /// A frame whose meshes' CPU arrays come to this much is a course's first (6-15 MB over the four levels): the
    /// arrays go and are collected before it draws. A menu's scene holds 1-2 MB.
    /// </summary>
    internal const long LoadFrameArrayBytes = 4L << 20;
    private int trimIn, texturesUploaded, trimSoon, released;
    private bool arraysCollected;
    private readonly GpuCache cache = new();
    private readonly PictureFetch fetch;
    private readonly SceneRenderer scene;
    private readonly TextRenderer text = new();
    private readonly Painter painter;
    private readonly SceneTarget target = new();
    private readonly Presenter presenter = new();
    private readonly RenderCounters counters = new();
    private bool targetFailed;
    private readonly List<GuiCommand> overlay = new();
    private RenderFrame? last;

    public RaylibRenderer()
    {
        scene = new SceneRenderer(cache) { Uploaded = CollectUploadedArrays };
        fetch = new PictureFetch(cache.Holds);
        cache.PixelsFrom = fetch.PixelsOf;
        painter = new Painter(cache, text, fetch);
    }

    /// <summary>Lines for the engine log about how drawing was set up.</summary>
    public List<string> Notes { get; } = new();

    public int DrawnItems => scene.DrawnItems;

    /// <summary>
    /// When set, each frame's passes are timed (the 3D scene, the screen elements and texts, the GUI commands with
    /// the host overlay), each waiting for the GL driver to finish its drawing before the clock is read. Timing
    /// stalls the pipeline a little, so it is off unless a benchmark asks.
    /// </summary>
    public bool MeasurePasses { get; set; }
    public double LastScenePassSeconds { get; private set; }
    public double LastScreenPassSeconds { get; private set; }
    public double LastGuiPassSeconds { get; private set; }
    public int ShadowCasters => scene.ShadowCasters;
    public int SurfaceTriangles => scene.SurfaceTriangles;
    public int ShadowTriangles => scene.ShadowTriangles;
    /// <summary>Whether the last frame drew the still part of the sun's map again (otherwise only what moves).</summary>
    public bool StillShadowsRedrawn => scene.StillMapRedrawn;
    /// <summary>Places drawn with their far detail in the last frame, of the places with two versions in view.</summary>
    public int FarDetails => scene.FarDetails;
    public int DetailPlaces => scene.DetailPlaces;
    public string? Counters => counters.Text;
    /// <summary>The GL renderer string (which driver draws), read once the context exists.</summary>
    public string? DeviceName { get; private set; }
    /// <summary>The profile the last frame's 3D pass was drawn with.</summary>
    public QualityProfile LastProfile { get; private set; }

    public void Init()
    {
        Gl.Load();
        DeviceName = Gl.String(Gl.Renderer);
        cache.Init();
        scene.Init();
        presenter.Init();
        if (!Gl.Available) Notes.Add("The GL driver lacks offscreen framebuffers: the 3D pass draws straight into the window at full size.");
        if (text.Init() is { } note) Notes.Add(note);
        if (!scene.ShadowsAvailable) Notes.Add("The GL driver offers no depth framebuffer: sun shadows are off.");
    }

    public void Render(RenderFrame frame)
    {
        last = frame;
        // the driver frees a left scene's buffers into the C heap, which keeps them resident until trimmed; so it
        // does the pictures dropped in the middle of a screen (a closed panel's), given back by a worker
        if (cache.NextFrame(out long textureBytes) >= TrimAfterBytes) NativeHeap.Trim();
        else if (textureBytes >= TrimAfterBytes) NativeHeap.TrimOnWorker();
        // a frame with a camera uploads its whole list while collecting it (SceneRenderer.Collect)
        if (!frame.HasCamera)
        {
            cache.Prepare(frame.Items);
            CollectUploadedArrays();
        }
        Raylib.BeginDrawing();
        DrawContents(frame);
        Raylib.EndDrawing();
        // a scene's first frames leave the C heap holes (the driver's staging of its uploads), and so does a panel
        // opened in the middle of a screen (its pictures' uploads); once it has drawn a while without uploading, a
        // worker gives them back
        bool uploadedMeshes = cache.ReleaseUploadedArrays() > 0 || arraysCollected;
        arraysCollected = false;
        if (uploadedMeshes || GpuCache.TextureUploads != texturesUploaded) trimIn = TrimAfterUploadsFrames;
        else if (trimIn > 0 && --trimIn == 0) NativeHeap.TrimOnWorker();
        texturesUploaded = GpuCache.TextureUploads;
        int releases = target.Releases + scene.Releases + presenter.Releases;
        if (releases != released) trimSoon = TrimAfterReleaseFrames;
        else if (trimSoon > 0 && --trimSoon == 0) NativeHeap.TrimOnWorker();
        released = releases;
        fetch.EndFrame();
        if (MemoryReport.Due(out bool lists))
        {
            MemoryReport.Write($"{cache.Describe()} fetched={fetch.Fetches} fetched_native={Clearround.Platform.PixelBuffer.LiveBytes >> 10}KB stand_ins={fetch.StandIns} left_out={fetch.LeftOut}");
            if (lists)
            {
                MemoryReport.Lines(cache.DescribeTextures());
                MemoryReport.Lines(fetch.Describe());
                MemoryReport.Lines(Clearround.Platform.Texture2D.HoldingPixels().Select(t => $"  held {t.Name} {t.Width}x{t.Height} {t.Width * t.Height * 4 >> 10} KB"));
            }
        }
    }

    /// <summary>
    /// In a scene's first frame, once its meshes are uploaded: their CPU arrays (and the uploads' working arrays)
    /// are garbage from here on, but the frame's end, where they were let go, comes after the driver's scratch for
    /// the frame's first draws (the shadow maps, the surfaces, the screen's pictures), so both were held at once.
    /// Collected here, before the draws, they are not. A load frame already; other frames upload too little.
    /// </summary>
    private void CollectUploadedArrays()
    {
        if (cache.UploadedArrayBytes < LoadFrameArrayBytes) return;
        cache.ReleaseUploadedArrays();
        arraysCollected = true;
        LoadCollection.Run();
    }

    public void ReleaseUndrawnPictures()
    {
        // the driver frees big textures at once and small ones into the C heap
        if (cache.DropUndrawnTextures() > 0) NativeHeap.Trim();
    }

    // unmapped on workers, off the C heap
    public void ReleaseUnaskedFetches() => fetch.LetGoUnasked();

    public int HoldAhead(IReadOnlyList<Clearround.Platform.Texture2D> pictures)
    {
        int taken = 0;
        foreach (var picture in pictures)
            if (cache.HoldAhead(picture)) taken++;
        return taken;
    }

    public void FetchAhead(IReadOnlyList<Clearround.Platform.Texture2D> pictures) => fetch.Ahead(pictures);

    public Task FetchFirst(IReadOnlyList<Clearround.Platform.Texture2D> pictures) => fetch.First(pictures);

    public void LetGo(IReadOnlyList<Clearround.Platform.Texture2D> pictures)
    {
        int dropped = 0;
        foreach (var picture in pictures)
            if (picture.MayShowLate && cache.DropIfUndrawn(picture)) dropped++;
        // the driver frees big textures at once and small ones into the C heap
        if (dropped > 0) NativeHeap.TrimOnWorker();
    }

    private void DrawContents(RenderFrame frame)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth());
        int h = Math.Max(1, Raylib.GetScreenHeight());
        long mark = MeasurePasses ? Fence() : 0;
        var clear = frame.HasCamera ? frame.Settings.SkyHorizon : Neutral;
        // the 3D pass's picture covers the whole window, so the window is cleared only when drawn straight into
        // (a clear of its own costs the driver a pass over the window's buffers)
        if (frame.HasCamera) DrawScene(frame, clear);
        else
        {
            // no 3D pass: nothing of one is kept
            Raylib.ClearBackground(Painter.ToRl(clear with { A = 1 }));
            target.Release();
            presenter.ReleaseUnused();
            scene.ReleaseShadowMaps();
        }
        if (MeasurePasses) LastScenePassSeconds = Seconds(ref mark);
        painter.DrawQuads(frame.Quads);
        painter.DrawLabels(frame.Labels);
        if (MeasurePasses) LastScreenPassSeconds = Seconds(ref mark);
        painter.DrawGui(frame.Gui);
        if (frame.GizmoLines.Count > 0 && frame.HasCamera) DrawGizmos(frame, w, h);
        if (frame.Overlay != null)
        {
            overlay.Clear();
            frame.Overlay.Describe(overlay, frame.ScreenWidth, frame.ScreenHeight);
            painter.DrawGui(overlay);
        }
        Rlgl.DrawRenderBatchActive();
        if (MeasurePasses) LastGuiPassSeconds = Seconds(ref mark);
    }

    /// <summary>
    /// The 3D pass at the frame's graphics level: into the offscreen target at the level's scale and samples,
    /// then onto the window (smoothed when not multisampled), or straight into the window when the target would
    /// add nothing (see <see cref="ScenePass"/>), under everything drawn in 2D afterwards.
    /// </summary>
    private void DrawScene(RenderFrame frame, PColor clear)
    {
        int rw = Math.Max(1, Raylib.GetRenderWidth()), rh = Math.Max(1, Raylib.GetRenderHeight());
        var profile = QualityProfile.For(frame.Graphics);
        LastProfile = profile;
        Rlgl.DrawRenderBatchActive();
        var pass = ScenePass.For(profile, rw, rh, edges: frame.Items.Count > 0 && frame.AllowMsaa);
        bool presented = false;
        if (pass.Direct)
        {
            // the target and the presenter's buffers of another level or scene go (the driver lets go of them
            // once the frames in flight are done, so the heap is trimmed a few frames later)
            target.Release();
            Raylib.ClearBackground(Painter.ToRl(clear with { A = 1 }));
            scene.Render(frame, 0, rw, rh, profile);
        }
        else if (!targetFailed && Gl.Available && target.Ensure(pass.Width, pass.Height, pass.Samples, pass.ToWindow))
        {
            target.Begin(Painter.ToRl(clear with { A = 1 }));
            scene.Render(frame, target.Framebuffer, pass.Width, pass.Height, profile);
            target.Resolve();
            if (target.ToWindow) Rlgl.Viewport(0, 0, rw, rh);
            else
            {
                presenter.Draw(target.Texture, pass.Width, pass.Height, profile.Fxaa, rw, rh);
                presented = true;
            }
        }
        else
        {
            if (!targetFailed && Gl.Available) Notes.Add("The offscreen 3D target could not be made: drawing straight into the window.");
            targetFailed = true;
            Raylib.ClearBackground(Painter.ToRl(clear with { A = 1 }));
            scene.Render(frame, 0, rw, rh, profile);
        }
        // the smoothing's own target and program serve only the levels that copy a picture to the window
        if (!presented) presenter.ReleaseUnused();
        counters.Frame(scene.SurfaceTriangles, scene.ShadowTriangles, scene.StillMapRedrawn, scene.FarDetails, scene.DetailPlaces);
    }

    /// <summary>Draws what is batched, waits for the driver, and returns the time.</summary>
    private static long Fence()
    {
        Rlgl.DrawRenderBatchActive();
        GpuFence.Wait();
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private static double Seconds(ref long mark)
    {
        long now = Fence();
        double s = (now - mark) / (double)System.Diagnostics.Stopwatch.Frequency;
        mark = now;
        return s;
    }

    private static void DrawGizmos(RenderFrame f, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlSpace.Perspective(f.FieldOfView, w / (float)h, f.NearClip, f.FarClip));
        Rlgl.SetMatrixModelView(GlSpace.View(f.CameraPosition, f.CameraRotation));
        foreach (var line in f.GizmoLines)
            Raylib.DrawLine3D(GlSpace.Point(line.From), GlSpace.Point(line.To), Painter.ToRl(line.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
    }

    /// <summary>
    /// Draws the last frame once more into the back buffer (no swap) and saves it: after a swap the back
    /// buffer's contents are undefined, and drawing is deterministic, so this is the frame just shown.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (last is null) return false;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        DrawContents(last);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        text.Dispose();
        target.Dispose();
        presenter.Dispose();
        scene.Dispose();
        cache.Dispose();
        fetch.Dispose();
    }
}
