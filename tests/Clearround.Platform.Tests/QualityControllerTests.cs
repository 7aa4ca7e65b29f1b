/*
 * Feeds made-up frame times to a QualityController and checks which levels it moves to, then runs
 * a whole Engine on a hand-driven clock to see the level reach the renderer, the log and the debug
 * view. Ride is the loop behind the controller tests: it asks for the frame time at the current
 * level, passes it to Observe and notes the level whenever Observe reports a move. As the time
 * depends on the level, each decision changes what the controller sees next. The engine tests
 * inspect the last RenderFrame kept by their renderer.
 */
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public sealed class QualityControllerTests
{
    private const GraphicsLevel L = GraphicsLevel.Low, M = GraphicsLevel.Medium, H = GraphicsLevel.High;

    /// <summary>
    /// Runs frames whose duration depends on the level in use (as it does on a real machine) and returns every
    /// level the controller moved to, in order.
    /// </summary>
    private static List<GraphicsLevel> Ride(QualityController c, int frames, Func<int, GraphicsLevel, double> ms)
    {
        var steps = new List<GraphicsLevel>();
        // The time is looked up with the level in use before Observe may change it. It is given in
        // milliseconds and Observe takes seconds, so 5 ms goes in as 0.005.
        for (int i = 0; i < frames; i++)
            if (c.Observe(ms(i, c.Level) / 1000)) steps.Add(c.Level);
        return steps;
    }

    /// <summary>
    /// Ignores the frame index; a level other than Low or Medium gets the third time.
    /// </summary>
    private static Func<int, GraphicsLevel, double> PerLevel(double low, double medium, double high) =>
        (_, level) => level switch { GraphicsLevel.Low => low, GraphicsLevel.Medium => medium, _ => high };

    /// <summary>
    /// The start level is not listed, so an empty list means no move. Example: software on auto
    /// starts low, 5 ms there leads to medium, 25 ms there leads back to low, and as medium is not
    /// tried again the list stays [M, L]. Hardware starts high, so at 30 ms everywhere it lists [M,
    /// L] too. In the spike row one frame in five takes 90 ms and the rest 12: the mean is 27.6 ms,
    /// but the median stays 12, so nothing moves.
    /// </summary>
    public static TheoryData<string, bool, GraphicsSetting, Func<int, GraphicsLevel, double>, GraphicsLevel[]> Cases => new()
    {
        // name, software renderer, setting, frame ms by level, levels moved to
        { "a fixed level never moves, however slow", true, GraphicsSetting.Medium, PerLevel(40, 40, 40), [] },
        { "software starts low and stays while merely fine", true, GraphicsSetting.Auto, PerLevel(12, 20, 40), [] },
        { "software with room to spare climbs to the top", true, GraphicsSetting.Auto, PerLevel(5, 6, 8), [M, H] },
        { "hardware that cannot keep up steps down to the bottom", false, GraphicsSetting.Auto, PerLevel(30, 30, 30), [M, L] },
        { "hardware too slow at high settles on medium", false, GraphicsSetting.Auto, PerLevel(8, 14, 22), [M] },
        { "a failed step up is not tried again: no flicker", true, GraphicsSetting.Auto, PerLevel(5, 25, 25), [M, L] },
        { "two steps up, the top fails, the middle holds", true, GraphicsSetting.Auto, PerLevel(8, 9, 30), [M, H, M] },
        { "exactly the budget is not over it", false, GraphicsSetting.Auto, PerLevel(16.7, 16.7, 16.7), [] },
        { "spikes in a fifth of the frames leave the median alone", false, GraphicsSetting.Auto,
            (i, _) => i % 5 == 0 ? 90 : 12, [] },
        { "slow frames while the scene settles are not counted", false, GraphicsSetting.Auto,
            (i, _) => i < QualityController.SettleFrames ? 200 : 12, [] },
        { "a machine that gets slow later steps down then", false, GraphicsSetting.Auto,
            (i, level) => i < 600 ? 12 : level == GraphicsLevel.High ? 25 : 12, [M] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frame_time_sequences_lead_to_these_levels(string name, bool software, GraphicsSetting setting,
        Func<int, GraphicsLevel, double> ms, GraphicsLevel[] expected)
    {
        var c = new QualityController(software, setting);
        // 3000 frames leave plenty of time after the last expected move for an unwanted further
        // one to show up.
        var steps = Ride(c, 3000, ms);
        // Uses True with a message instead of Equal so that a failure names the case and the
        // levels reached.
        Assert.True(expected.SequenceEqual(steps), $"{name}: moved to [{string.Join(", ", steps)}]");
    }

    [Fact]
    public void A_restart_drops_the_part_window_and_settles_again()
    {
        var c = new QualityController(softwareRenderer: false);
        // most of a window of slow frames, then a scene switch, then fine frames: the slow ones never count
        Ride(c, QualityController.SettleFrames + QualityController.WindowFrames - 1, (_, _) => 40);
        // The slow frames stop one short of a full window, so no decision has been made from them.
        // Had they been kept, very few further frames would have completed a window with a median
        // of 40 ms and caused a step down.
        c.Restart();
        Assert.Empty(Ride(c, 2000, (_, _) => 12));
        Assert.Equal(H, c.Level);
    }

    [Fact]
    public void Choosing_auto_again_forgets_which_levels_were_too_slow()
    {
        var c = new QualityController(softwareRenderer: true);
        // This ride teaches the controller that medium is too slow; the rest of the test shows
        // when that is forgotten.
        Assert.Equal(new[] { M, L }, Ride(c, 3000, PerLevel(5, 25, 25)));
        // A fixed setting takes effect at once, without a frame being observed.
        c.Setting = GraphicsSetting.High;
        Assert.Equal(H, c.Level);
        c.Setting = GraphicsSetting.Auto;
        // Going back to auto returns to the software start level and does not stay at the high
        // just chosen.
        Assert.Equal(L, c.Level);
        // Medium is tried again and now holds at 12 ms. High is not tried, because 12 ms is within
        // budget but leaves too little room for a step up.
        Assert.Equal(new[] { M }, Ride(c, 3000, PerLevel(5, 12, 25)));
    }

    /// <summary>
    /// The Radeon row contains "LLVM" although it is hardware, so that word alone must not decide.
    /// An empty or null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_their_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsNames.IsSoftwareRenderer(renderer));

    /// <summary>
    /// Case and surrounding blanks are ignored; an unknown or empty name gives null and not a
    /// default level.
    /// </summary>
    [Theory]
    [InlineData("auto", GraphicsSetting.Auto)]
    [InlineData(" Medium ", GraphicsSetting.Medium)]
    [InlineData("HIGH", GraphicsSetting.High)]
    [InlineData("ultra", null)]
    [InlineData("", null)]
    public void Setting_names_parse(string text, GraphicsSetting? expected) => Assert.Equal(expected, GraphicsNames.Parse(text));

    /// <summary>
    /// Keeps the last frame for the test to read. Its device name is one of the software names,
    /// which makes an engine on auto start low.
    /// </summary>
    private sealed class SlowRenderer : IRenderer
    {
        public void Render(RenderFrame frame) => Last = frame;
        public RenderFrame? Last { get; private set; }
        public bool SaveScreenshot(string path) => false;
        public string? DeviceName => "llvmpipe (LLVM 15.0.6, 256 bits)";
    }

    [Fact]
    public void The_engine_draws_at_the_level_logs_each_change_and_shows_it_in_the_debug_view()
    {
        var renderer = new SlowRenderer();
        // Both the audio output and RealTime read this variable, so the engine sees the frame
        // times the test sets and not how long the machine really takes.
        double clock = 0;
        using var engine = new Engine(new EngineBackends
        {
            Renderer = renderer, Input = new ScriptedInput(), Audio = new SilentAudioOut(() => clock),
            RealTime = () => clock, LogToStdout = false, Headless = true,
        });
        engine.Scenes.Register("Test", _ => Array.Empty<object>());
        engine.Scenes.Load("Test");
        engine.ShowGizmos = true;
        // 400 frames of 5 ms are two seconds of clock time, enough for the two steps from low to
        // high.
        for (int i = 0; i < 400; i++)
        {
            clock += 0.005;
            engine.RunFrame(0.005f);
        }
        Assert.Equal(H, renderer.Last!.Graphics);
        // The start level is logged as well, so two moves give three lines.
        Assert.Equal(new[] { "Graphics: low (auto)", "Graphics: medium (auto)", "Graphics: high (auto)" },
            engine.Log.Messages.Where(m => m.StartsWith("Graphics:", StringComparison.Ordinal)));
        Assert.Contains(renderer.Last.Labels, l => l.Text.StartsWith("Graphics: high (auto)", StringComparison.Ordinal));
        Assert.Equal(new[] { "low (auto)", "medium (auto)", "high (auto)" }, engine.GraphicsUsed);

        engine.ShowGizmos = false;
        engine.Graphics.Setting = GraphicsSetting.Low;
        // The renderer learns of the new level only through the next frame it is given.
        engine.RunFrame(0.005f);
        Assert.Equal(L, renderer.Last.Graphics);
        // A level chosen by hand is logged without "(auto)".
        Assert.Equal("Graphics: low", engine.Log.Messages[^1]);
        Assert.DoesNotContain(renderer.Last.Labels, l => l.Text.StartsWith("Graphics:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counters stays null until the test sets Line, so one renderer covers both the silent and the
    /// counting case. It leaves DeviceName to the interface's default.
    /// </summary>
    private sealed class CountingRenderer : IRenderer
    {
        public RenderFrame? Last;
        public string? Line;
        public void Render(RenderFrame frame) => Last = frame;
        public bool SaveScreenshot(string path) => false;
        public string? Counters => Line;
    }

    [Fact]
    public void The_debug_view_shows_the_renderers_counts_above_the_graphics_level_and_only_while_it_is_on()
    {
        double clock = 0;
        var renderer = new CountingRenderer();
        using var engine = new Engine(new EngineBackends
        {
            Renderer = renderer, Input = new ScriptedInput(), Audio = new SilentAudioOut(() => clock),
            RealTime = () => clock, LogToStdout = false, Headless = true,
        });
        engine.Scenes.Register("Test", _ => Array.Empty<object>());
        engine.Scenes.Load("Test");
        engine.RunFrame(0.016f);
        engine.ShowGizmos = true;
        engine.RunFrame(0.016f);
        // a renderer that counts nothing adds no line
        Assert.DoesNotContain(renderer.Last!.Labels, l => l.Text.StartsWith("Triangles", StringComparison.Ordinal));
        renderer.Line = "Triangles: 12 surfaces";
        engine.RunFrame(0.016f);
        var counts = Assert.Single(renderer.Last.Labels, l => l.Text == "Triangles: 12 surfaces");
        var level = Assert.Single(renderer.Last.Labels, l => l.Text.StartsWith("Graphics:", StringComparison.Ordinal));
        // Y grows downward here, so the smaller value is the upper line.
        Assert.True(counts.Rect.Y < level.Rect.Y);
        // Line stays set, so the label can only vanish because the debug view is off.
        engine.ShowGizmos = false;
        engine.RunFrame(0.016f);
        Assert.DoesNotContain(renderer.Last.Labels, l => l.Text == "Triangles: 12 surfaces");
    }
}
