/*
 * Checks how a frame's real length becomes physics steps and clock time, how screen elements are
 * ordered for drawing and for the pointer, and what a frame still holds when nobody draws the
 * scene. The clock tests begin with AtTimeZero, then change the time settings or add a behaviour,
 * and run frames of chosen lengths. A Probe records the hooks it receives, so the tests count
 * calls instead of looking inside the loop. The drawing tests read the last frame kept by the
 * recording renderer.
 */
using System.Collections;
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class FrameLoopTests
{
    /// <summary>A headless engine whose one scene is live after a frame of no time, so the clock starts at 0.</summary>
    private static (HeadlessEngine, Probe) AtTimeZero()
    {
        // The scene builder fills this in, so it stays null until RunFrame has built the scene;
        // the return below relies on that.
        Probe? p = null;
        var h = new HeadlessEngine();
        h.Engine.Scenes.Register("clock", ctx => Build(ctx, () => p = ctx.Create("p").AddComponent<Probe>()));
        h.Engine.Scenes.Load("clock");
        h.Engine.RunFrame(0f);
        Assert.Equal(0f, h.Engine.Time.Time);
        return (h, p!);
    }

    /// <summary>
    /// Being an iterator, this runs the build action when the engine first enumerates it, not when
    /// the lambda is called. The yield break is what makes it an iterator, as it has nothing to
    /// wait for.
    /// </summary>
    private static IEnumerable Build(SceneBuildContext ctx, Action build)
    {
        build();
        yield break;
    }

    /// <summary>
    /// Most steps are 0.0625, which a float holds exactly, so rounding cannot shift a step count.
    /// In the first row each frame is 1.5 steps long: one step runs and half is kept, then half
    /// plus 1.5 gives two. With time scale 2, a frame of 1 is cut to 0.25 and then doubled to 0.5,
    /// which is 8 steps; scaling before the cut would give 4. At the step limit game time still
    /// reaches 1, though 7 of the 16 steps run.
    /// </summary>
    public static TheoryData<string, float, float, int, float, float[], int[], float> Frames => new()
    {
        // case; physics step, longest frame, most steps a frame, time scale; real frame lengths;
        // physics steps in each frame; game time at the end
        { "steps carry over between frames", 0.0625f, 0.25f, 6, 1f, new[] { 0.09375f, 0.09375f, 0.09375f, 0.09375f }, new[] { 1, 2, 1, 2 }, 0.375f },
        { "several steps catch up a slow frame", 0.0625f, 0.25f, 6, 1f, new[] { 0.1875f, 0.03125f, 0.03125f }, new[] { 3, 0, 1 }, 0.25f },
        { "a long frame is cut to the longest frame", 0.0625f, 0.25f, 6, 1f, new[] { 1f, 0.0625f }, new[] { 4, 1 }, 0.3125f },
        { "the cut comes before the time scale", 0.0625f, 0.25f, 10, 2f, new[] { 1f }, new[] { 8 }, 0.5f },
        { "past the step limit the rest is dropped", 0.0625f, 1f, 6, 1f, new[] { 1f, 0f, 0f }, new[] { 6, 1, 0 }, 1f },
        { "half speed", 0.0625f, 0.25f, 6, 0.5f, new[] { 0.25f, 0.25f }, new[] { 2, 2 }, 0.25f },
        { "stopped", 0.0625f, 0.25f, 6, 0f, new[] { 0.25f, 0.25f }, new[] { 0, 0 }, 0f },
        { "a negative frame counts as none", 0.0625f, 0.25f, 6, 1f, new[] { -1f, 0.0625f }, new[] { 0, 1 }, 0.0625f },
        { "the engine's own settings", 0.02f, 0.1f, 6, 1f, new[] { 0.5f, 0.05f }, new[] { 5, 2 }, 0.15f },
    };

    /// <summary>
    /// The first argument just names the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void Physics_steps_follow_the_clamped_scaled_frame_time(string _, float step, float longest, int maxSteps, float timeScale,
        float[] frames, int[] steps, float endTime)
    {
        var (h, probe) = AtTimeZero();
        // The tuple cannot be disposed itself, so this second variable has the engine disposed
        // when the test ends.
        using var _h = h;
        var time = h.Engine.Time;
        // Set after the frame of no time, so every row starts with the clock at 0 and no time
        // carried over.
        time.FixedDeltaTime = step;
        time.MaximumDeltaTime = longest;
        time.MaxStepsPerFrame = maxSteps;
        time.TimeScale = timeScale;
        var counted = new List<int>();
        foreach (var f in frames)
        {
            // Cleared before every frame, so the count below belongs to this frame alone.
            probe.Calls.Clear();
            h.Engine.RunFrame(f);
            counted.Add(probe.Count("FixedUpdate"));
            // The unscaled time is the real length after the cut but before the time scale: a
            // frame of 1 with longest 0.25 reads 0.25 even at double speed, and -1 reads 0.
            Assert.Equal(Math.Clamp(f, 0f, longest), time.UnscaledDeltaTime);
        }
        Assert.Equal(steps, counted);
        Assert.Equal(endTime, time.Time, 4);
    }

    [Fact]
    public void Inside_a_physics_step_the_clock_reads_the_steps_own_time()
    {
        var (h, _) = AtTimeZero();
        using var _h = h;
        var seen = new List<(float Time, float Delta)>();
        var clockProbe = h.Engine.CreateObject("clock").AddComponent<StepClock>();
        // The list must be in place before the first physics step, because FixedUpdate adds to it
        // unchecked.
        clockProbe.Seen = seen;
        h.Engine.RunFrame(0f); // its start
        // With steps of 0.02, a frame of 0.05 holds two, ending at 0.02 and 0.04, and leaves 0.01
        // over.
        h.Engine.RunFrame(0.05f);
        Assert.Equal(new[] { 0.02f, 0.04f }, seen.Select(s => s.Time), new ToleranceComparer(1e-5f));
        Assert.All(seen, s => Assert.Equal(0.02f, s.Delta));
        // Once the steps are done the clock goes back to frame time: 0.05, not the 0.04 of the
        // last step.
        Assert.Equal(0.05f, h.Engine.Time.Time, 5);
        Assert.Equal(0.05f, h.Engine.Time.DeltaTime, 5);
    }

    private sealed class StepClock : Behaviour
    {
        public List<(float, float)> Seen = null!;
        public override void FixedUpdate() => Seen.Add((Time.Time, Time.DeltaTime));
    }

    /// <summary>
    /// Meant for comparing two lists pair by pair. Equality within a tolerance does not carry over
    /// from pair to pair, so it is no basis for a set or dictionary.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// Lower orders are drawn first and ties keep creation order, so 1, 0, 1, 0 gives e1, e3, e0,
    /// e2. The pointer reaches whichever is drawn last.
    /// </summary>
    public static TheoryData<int[], string[], string> Orders => new()
    {
        // order of each element, in creation order; the elements as drawn; the one the pointer reaches
        { new[] { 0, 0, 0 }, new[] { "e0", "e1", "e2" }, "e2" },
        { new[] { 2, 1, 0 }, new[] { "e2", "e1", "e0" }, "e0" },
        { new[] { 1, 0, 1, 0 }, new[] { "e1", "e3", "e0", "e2" }, "e2" },
        { new[] { 0, 5, -1 }, new[] { "e2", "e0", "e1" }, "e1" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Screen_elements_draw_by_order_then_creation_and_the_pointer_reaches_the_top_one(int[] orders, string[] drawn, string top)
    {
        var probes = new Dictionary<string, Probe>();
        using var h = TestEngine.WithScene(ctx =>
        {
            for (int i = 0; i < orders.Length; i++)
            {
                var go = ctx.Create("e" + i);
                var el = go.AddComponent<ScreenTexture>();
                // The texture carries the element's name, which lets the recorded quads be read
                // back as a drawing order.
                el.Texture = new Texture2D(go.Name, 1, 1);
                el.Order = orders[i];
                // overlapping, each a little further right
                el.Placement = new ScreenPlacement(new Vector2(0.3f + 0.01f * i, 0.3f), Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero);
                probes[go.Name] = go.AddComponent<Probe>();
            }
        });
        // In a 1280 x 720 window e0 covers x 384 to 744 and y 216 to 576, and the others are
        // shifted by 12.8 each, so this point lies inside them all and order alone decides.
        h.Input.PointerMove(640, 360);
        h.Step();
        Assert.Equal(drawn, h.Renderer.Last!.Quads.Select(q => q.Texture!.Name));
        // Comparing the whole list also shows that the elements underneath get no Enter.
        Assert.Equal(new[] { top }, probes.Where(p => p.Value.Count("Enter") > 0).Select(p => p.Key));
    }
}

/// <summary>What a frame holds when its backends say whether anyone draws the scene.</summary>
public class SceneLeftOutTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_scene_drawer_the_frame_keeps_the_gui_and_the_screen_elements_only(bool drawsScene)
    {
        var renderer = new RecordingRenderer();
        // Audio and real time both read this variable through their lambdas, so it has to be
        // advanced by hand before each frame.
        double clock = 0;
        using var engine = new Engine(new EngineBackends
        {
            Renderer = renderer,
            Input = new ScriptedInput(),
            Audio = new SilentAudioOut(() => clock),
            RealTime = () => clock,
            LogToStdout = false,
            Headless = true,
            DrawsScene = drawsScene,
        });
        engine.SetScreenSize(1280, 720);
        engine.Scenes.Register("Test", ctx =>
        {
            ctx.Create("camera").AddComponent<Camera>().IsMain = true;
            ctx.Create("sun").AddComponent<Light>();
            ctx.Create("lamp").AddComponent<Light>().Kind = LightKind.Point;
            var r = ctx.Create("box").AddComponent<MeshRenderer>();
            r.Mesh = new Mesh("box", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
                new Vector2[3], null, new[] { 0, 1, 2 });
            r.SetMaterial(new Material("grey", Color.White));
            var el = ctx.Create("control").AddComponent<ScreenTexture>();
            el.Texture = new Texture2D("control", 1, 1);
            el.Placement = new ScreenPlacement(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.2f, 0.2f), Vector2.Zero);
            ctx.Create("label").AddComponent<ScreenText>().Text = "Time";
            ctx.Create("gui").AddComponent<TwoButtons>();
            // The objects are already made when the lambda returns, so there are no build steps
            // left to enumerate.
            return Array.Empty<object>();
        });
        engine.Scenes.Load("Test");
        for (int i = 0; i < 2; i++)
        {
            clock += HeadlessEngine.FrameSeconds;
            engine.RunFrame(HeadlessEngine.FrameSeconds);
        }

        var f = renderer.Last!;
        Assert.Equal(drawsScene, f.HasCamera);
        Assert.Equal(drawsScene, f.HasSun);
        // One, not two: the light with the default kind counts as the sun, and the lamp alone is a
        // point light.
        Assert.Equal(drawsScene ? 1 : 0, f.PointLights.Count);
        Assert.Equal(drawsScene ? 1 : 0, f.Items.Count);
        // From here on the expected values do not depend on drawsScene: screen elements, labels
        // and GUI commands are kept either way.
        Assert.Equal(new[] { "control" }, f.Quads.Select(q => q.Texture!.Name));
        Assert.Equal(new[] { "Time" }, f.Labels.Select(l => l.Text));
        Assert.Equal(2, f.Gui.Count(c => c.Kind == GuiCommandKind.Button));
    }
}
