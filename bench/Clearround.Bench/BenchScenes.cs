/*
 * Supplies the scenes the benchmark loads by name: an empty one, a crowd of turning objects, a
 * grid of separately meshed boxes, and a mixed scene to judge by eye. Register ties each name to
 * an iterator method, whose body runs only when the scene manager enumerates it, so scenes must be
 * registered before they are loaded. The builders fill the SceneBuildContext through shared
 * helpers for camera, sun, ground and solid objects. The behaviours declared after them do the
 * work while the scene runs: turning, drawing gizmos, logging input, switching an overlay and
 * drawing the GUI controls.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>Scenes of the benchmark (registered only in the benchmark's engines).</summary>
internal static class BenchScenes
{
    public const string Empty = "BenchEmpty";
    public const string Behaviours = "BenchBehaviours";
    public const string Boxes = "BenchBoxes";
    public const string Check = "BenchCheck";
    public static readonly string[] All = { Empty, Behaviours, Boxes, Check };

    /// <summary>How many objects the behaviour and box scenes make.</summary>
    public static int Count { get; set; } = 1000;

    /// <summary>
    /// Only stores the builder methods under their names. Count is therefore read when a scene is
    /// built, not here, and may be changed between loads.
    /// </summary>
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Empty, BuildEmpty);
        scenes.Register(Behaviours, BuildBehaviours);
        scenes.Register(Boxes, BuildBoxes);
        scenes.Register(Check, BuildCheck);
    }

    private static IEnumerable BuildEmpty(SceneBuildContext ctx)
    {
        // Makes the method an iterator, so the caller gets an empty sequence rather than having to
        // cope with null.
        yield break;
    }

    private static IEnumerable BuildBehaviours(SceneBuildContext ctx)
    {
        for (int i = 0; i < Count; i++)
        {
            var go = ctx.Create("Spinner " + i);
            // The remainder gives the column on x and the integer division the row on z, 40
            // objects to a row: object 85 lands at (5, 0, 2).
            go.Transform.LocalPosition = new Vector3(i % 40, 0, i / 40);
            // Speeds cycle through 10 to 16, so neighbouring objects do not turn in step.
            go.AddComponent<Spinner>().Speed = 10 + i % 7;
        }
        // The only yield in the method, needed for it to compile as an iterator. All objects are
        // made in one step of the enumeration, with no pause between them.
        yield break;
    }

    /// <summary>Separate boxes (one mesh and draw each) in a grid under the sun, with shadows and fog.</summary>
    private static IEnumerable BuildBoxes(SceneBuildContext ctx)
    {
        AddSunAndCamera(ctx, new Vector3(0, 9, -14), new Vector3(0, 0, 12));
        AddGround(ctx, 200);
        var material = new Material("box", new Color(0.8f, 0.55f, 0.35f)) { Glossiness = 0.3f };
        // Count is a settable static, so one copy keeps the grid width and the loop in agreement.
        int n = Count;
        // Rounding up leaves room for every box: 300 gives 17.3, so 18 columns and 17 rows with 12
        // boxes in the last. A count of zero gives a width of zero, but the loop that divides by
        // it then never runs.
        int side = (int)MathF.Ceiling(MathF.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            // Building inside the loop gives each box its own mesh, which is what makes the draws
            // separate; only the material is shared. Heights cycle through 0.8, 1.1, 1.4, 1.7 and
            // 2.0.
            var mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.8f, 0.8f + (i % 5) * 0.3f, 0.8f)).Build("box " + i);
            var go = ctx.Create("Box " + i);
            // Subtracting half the width centres the columns around x = 0: with 18 columns x runs
            // from -14.4 to 12.8. The division by side must stay an integer one, or the rows would
            // slant.
            go.Transform.LocalPosition = new Vector3((i % side - side / 2f) * 1.6f, 0.5f, (i / side) * 1.6f);
            // Multiplication comes before the remainder, so box 6 starts at 102 % 90 = 12 and the
            // start angles stay below 90.
            go.Transform.LocalEulerAngles = new Vector3(0, i * 17 % 90, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SetMaterial(material);
            go.AddComponent<Spinner>().Speed = 20;
        }
        yield break;
    }

    /// <summary>
    /// A scene to look at: the camera looks along +z, so the red box (+x) must be on the right, the tall
    /// green pillar (-x) on the left and the blue box straight ahead, behind the white sphere.
    /// </summary>
    private static IEnumerable BuildCheck(SceneBuildContext ctx)
    {
        var s = ctx.RenderSettings;
        // The fog range lies within the row of posts built below, which runs from z = 4 to z =
        // 149, so near posts stay clear and the farthest are past the fog's end.
        s.FogStart = 25;
        s.FogEnd = 110;
        AddSunAndCamera(ctx, new Vector3(0, 2.6f, -5), new Vector3(0, 0.8f, 5));
        AddGround(ctx, 300);
        var checker = Checker(64, 8);

        Solid(ctx, "Right (+x) red", new MeshBuilder().Box(Vector3.Zero, Vector3.One), new Vector3(3, 0.5f, 5), new Material("red", new Color(0.85f, 0.15f, 0.12f)));
        Solid(ctx, "Ahead (+z) blue", new MeshBuilder().Box(Vector3.Zero, Vector3.One), new Vector3(0, 0.5f, 9), new Material("blue", new Color(0.15f, 0.3f, 0.9f)));
        Solid(ctx, "Left (-x) green", new MeshBuilder().Box(Vector3.Zero, new Vector3(0.8f, 3, 0.8f)), new Vector3(-3, 1.5f, 5), new Material("green", new Color(0.2f, 0.75f, 0.25f)));
        Solid(ctx, "Sphere", new MeshBuilder().Sphere(Vector3.Zero, 0.8f, 32, 16), new Vector3(0, 0.8f, 5.5f), new Material("white", new Color(0.95f, 0.95f, 0.95f)) { Glossiness = 0.9f });
        Solid(ctx, "Textured", new MeshBuilder().Box(Vector3.Zero, Vector3.One), new Vector3(-1.6f, 0.5f, 3), new Material("checker", Color.White, checker) { MainTextureScale = new Vector2(2, 2) });
        var mirrored = Solid(ctx, "Mirrored", new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 0.2f, 1.2f, 16), new Vector3(1.6f, 0, 2.5f), new Material("yellow", new Color(0.95f, 0.8f, 0.2f)));
        // A negative scale on one axis reverses the winding of the triangles, so a renderer that
        // culls back faces without allowing for it would show this object inside out.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        Solid(ctx, "Glass", new MeshBuilder().Box(Vector3.Zero, new Vector3(1.2f, 1.5f, 0.3f)), new Vector3(1.3f, 0.75f, 6.5f),
            new Material("glass", new Color(0.5f, 0.8f, 1f, 0.4f)) { Transparent = true });
        var sign = new MeshBuilder();
        // One flat quad with its normal towards -z, the side the camera stands on. Its origin is
        // the middle of the lower edge, so the position given to Solid is where the sign's foot
        // is.
        sign.Quad(new Vector3(-0.7f, 0, 0), new Vector3(0.7f, 0, 0), new Vector3(0.7f, 1, 0), new Vector3(-0.7f, 1, 0), -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        Solid(ctx, "Sign", sign, new Vector3(-1.2f, 0.9f, 7.5f), new Material("sign", Color.White, checker) { DoubleSided = true });
        Solid(ctx, "Lamp", new MeshBuilder().Sphere(Vector3.Zero, 0.15f), new Vector3(-1.2f, 0.4f, 4.2f),
            new Material("lamp", new Color(1f, 0.6f, 0.2f)) { Emission = new Color(1f, 0.55f, 0.2f) });
        // The emissive sphere and this light are separate objects; the light is placed by hand 0.1
        // above the sphere's centre, so move both together.
        var lamp = ctx.Create("Lamp light").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Color = new Color(1f, 0.55f, 0.2f);
        lamp.Intensity = 2f;
        lamp.Range = 4f;
        lamp.Transform.Position = new Vector3(-1.2f, 0.5f, 4.2f);
        // a row of posts fading into the fog
        var post = new Material("post", new Color(0.6f, 0.45f, 0.3f));
        var posts = new MeshBuilder();
        // The posts' places are baked into a single mesh, which is why the object itself stays at
        // the origin; its gizmo sphere is drawn there too, not at the posts.
        for (int i = 0; i < 30; i++) posts.Box(new Vector3(6, 1, 4 + i * 5), new Vector3(0.4f, 2, 0.4f));
        Solid(ctx, "Posts", posts, Vector3.Zero, post);

        var hint = ctx.Create("Jump control").AddComponent<ScreenTexture>();
        hint.Texture = checker;
        hint.Placement = new ScreenPlacement(new Vector2(1, 1), new Vector2(-0.03f, -0.03f), new Vector2(0.18f, 0.18f), new Vector2(1, 1));
        ctx.BindKeys(hint, "space");
        var label = ctx.Create("Label").AddComponent<ScreenText>();
        // Arrows, a bullet, a check mark, the euro sign and accented letters are here because a
        // font without one of these glyphs gives itself away on this line.
        label.Text = "Clearround \u2190 \u2191 \u2192 \u2193 \u2022 \u2713 \u00d7 \u20ac 12,50 \u00e9\u00e8\u00fc\u00df";
        label.FontSize = 0.045f;
        label.Placement = new ScreenPlacement(new Vector2(0.5f, 0), new Vector2(0, 0.02f), new Vector2(1.6f, 0.08f), new Vector2(0.5f, 0));
        label.Alignment = TextAnchor.UpperCenter;
        ctx.Create("GUI").AddComponent<CheckGui>().Picture = checker;
        ctx.Create("Input log").AddComponent<InputLog>();
        ctx.Create("Overlay switch").AddComponent<OverlaySwitch>();
        yield break;
    }

    /// <summary>
    /// Builds the mesh under the object's name and adds a GizmoMarker, so everything made here also
    /// appears in the debug view. The object is returned for callers that change it further, as the
    /// mirrored one does with its scale.
    /// </summary>
    private static GameObject Solid(SceneBuildContext ctx, string name, MeshBuilder mesh, Vector3 at, Material material)
    {
        var go = ctx.Create(name);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Build(name);
        r.SetMaterial(material);
        go.AddComponent<GizmoMarker>();
        return go;
    }

    private static void AddSunAndCamera(SceneBuildContext ctx, Vector3 eye, Vector3 target)
    {
        var cam = ctx.Create("Main Camera");
        cam.Transform.Position = eye;
        // The position has to be set first, because the direction to the target depends on where
        // the camera stands.
        cam.Transform.LookAt(target);
        var c = cam.AddComponent<Camera>();
        c.IsMain = true;
        c.FieldOfView = 55;
        c.NearClip = 0.1f;
        c.FarClip = 500;
        var sun = ctx.Create("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -35, 0);
        var l = sun.AddComponent<Light>();
        // Kind is left at its default for the sun, whereas the lamp in the check scene sets Point
        // explicitly.
        l.Color = new Color(1f, 0.96f, 0.88f);
        l.Intensity = 1.1f;
    }

    private static void AddGround(SceneBuildContext ctx, float size)
    {
        var go = ctx.Create("Ground");
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(size, size)).Build("ground");
        r.SetMaterial(new Material("grass", new Color(0.35f, 0.55f, 0.3f)) { Glossiness = 0 });
        r.CastShadows = false;
    }

    /// <summary>
    /// Makes a square picture of four bytes a pixel (red, green, blue, alpha), with cells counted
    /// along each side.
    /// </summary>
    public static Texture2D Checker(int size, int cells)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Multiplying before dividing yields the cell index in whole numbers: with 64 pixels
            // and 8 cells, x = 9 gives 72 / 64 = 1, so pixel (9, 0) is light while (0, 0) is dark.
            bool dark = (x * cells / size + y * cells / size) % 2 == 0;
            int i = (y * size + x) * 4;
            px[i] = dark ? (byte)40 : (byte)230;
            px[i + 1] = dark ? (byte)60 : (byte)220;
            px[i + 2] = dark ? (byte)120 : (byte)200;
            px[i + 3] = 255;
        }
        // a red mark in the top-left corner shows which way up pictures are drawn
        for (int y = 0; y < size / 8; y++)
        for (int x = 0; x < size / 8; x++)
        {
            // Alpha keeps the 255 written above. At 64 pixels and 8 cells the mark is 8 by 8,
            // exactly covering the first dark cell.
            int i = (y * size + x) * 4;
            px[i] = 220; px[i + 1] = 30; px[i + 2] = 30;
        }
        // Repeat is needed by the textured box, whose material scales the texture by 2 and so
        // reaches past the picture's edge.
        return new Texture2D("checker", size, size, px) { Wrap = TextureWrap.Repeat };
    }
}

/// <summary>A behaviour with an every-frame hook that turns its object.</summary>
internal sealed class Spinner : Behaviour
{
    public float Speed = 10;

    /// <summary>
    /// Scaling by the frame time makes Speed an angle per second, whatever the frame rate.
    /// </summary>
    public override void Update() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
}

/// <summary>Draws a wire sphere around its object in the debug view.</summary>
internal sealed class GizmoMarker : Behaviour
{
    public override void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.Color = new Color(1, 1, 0);
        gizmos.DrawWireSphere(Transform.Position, 0.3f);
    }
}

/// <summary>Logs the raw input events and window size changes, to check the host's devices by hand.</summary>
internal sealed class InputLog : Behaviour
{
    /// <summary>
    /// Both start at zero, so the first Update logs the real window size without waiting for a
    /// change.
    /// </summary>
    private int width, height;

    public override void Update()
    {
        foreach (var e in Input.Events)
        {
            // Pointer moves are left out because they would drown the other events in the log.
            if (e.Kind == InputEventKind.PointerMove) continue;
            Log.Write(e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp ? $"input {e.Kind} {e.Key}" : $"input {e.Kind} {e.Id} {e.X:0} {e.Y:0}");
        }
        if (Screen.Width != width || Screen.Height != height)
        {
            width = Screen.Width;
            height = Screen.Height;
            Log.Write($"screen {width}x{height}");
        }
    }
}

/// <summary>Key "o" shows or hides a full-screen host overlay drawn over everything (as an advertisement banner is).</summary>
internal sealed class OverlaySwitch : Behaviour, IHostOverlay
{
    /// <summary>
    /// Mirrors whether this object is registered as a banner, so adding and removing strictly
    /// alternate.
    /// </summary>
    private bool shown;

    public override void Update()
    {
        if (!Input.GetKeyDown("o")) return;
        shown = !shown;
        if (shown) Engine.Overlays.AddBanner(this);
        else Engine.Overlays.RemoveBanner(this);
    }

    /// <summary>
    /// Appends a box and then a label over the same full-screen rectangle. The text scales with the
    /// window: 0.08 of a height of 720 is 57.6.
    /// </summary>
    public void Describe(List<GuiCommand> into, int screenWidth, int screenHeight)
    {
        var all = new Rect(0, 0, screenWidth, screenHeight);
        into.Add(new GuiCommand(GuiCommandKind.Box, all, null, false, false, "", 0, Color.White, TextAnchor.MiddleCenter,
            RectOffset.Zero, false, true, GuiControlState.Active, "overlay", Color.White));
        into.Add(new GuiCommand(GuiCommandKind.Label, all, null, false, false, "Test overlay", screenHeight * 0.08f, Color.White,
            TextAnchor.MiddleCenter, RectOffset.Zero, true, false, GuiControlState.Normal, "overlay", Color.White));
    }
}

/// <summary>The GUI controls in their default look, a flipped picture and a toggle.</summary>
internal sealed class CheckGui : Behaviour
{
    public Texture2D? Picture;
    private bool on = true;

    public override void OnGUI()
    {
        Gui.Box(new Rect(20, 70, 260, 250), "Default box");
        if (Gui.Button(new Rect(40, 110, 220, 44), "Button")) Log.Write("button pressed");
        // The toggle hands back the new state and this field carries it to the next call; dropping
        // the result would undo each click.
        on = Gui.Toggle(new Rect(40, 165, 220, 40), on, "Toggle (on)");
        Gui.Label(new Rect(40, 215, 220, 30), "Label: \u00c4rger \u20ac");
        Gui.DrawTexture(new Rect(40, 250, 60, 60), Picture);
        // A negative width mirrors the picture and makes x the right edge, so this covers 110 to
        // 170. The negative height below does the same vertically, covering 250 to 310.
        Gui.DrawTexture(new Rect(170, 250, -60, 60), Picture);
        Gui.DrawTexture(new Rect(180, 310, 60, -60), Picture);
    }
}
