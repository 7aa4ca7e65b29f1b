/*
 * Runs the desktop game with a measuring window wrapped around its real one, then prints a table
 * of frame costs per phase. Run takes its own options out of the arguments, hands the rest to
 * Launcher.Run with a BenchGame, and reports once that call returns. BenchGame adds the benchmark
 * scenes and exposes the Engine; TimingWindow reads that engine and the renderer's counters each
 * time FrameDelta is asked for, and stores one FrameRecord. Until Configure has set the engine
 * nothing is recorded. Phases and Steady then pick the records that go into each row.
 */
using System.Globalization;
using Clearround.Desktop;
using Clearround.Desktop.Rendering;
using Clearround.Game;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>
/// Real frame times in the desktop window, for a benchmark scene or a game scene. Frames are grouped by phase
/// (the scene, and for the gameplay scene whether the run waits for "Play", is being ridden or has ended); the
/// first frames of each phase are warm-up and left out. With --passes the renderer times its passes (the 3D
/// scene, screen elements, GUI) waiting for the driver at each boundary, which gives the GUI's share of a frame.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// Returns the launcher's code if that is not zero, 1 if no window was made or no phase had
    /// enough frames, and 0 once at least one row is printed.
    /// </summary>
    public static int Run(string[] args)
    {
        var list = new List<string>(args);
        // The bench's own options are removed from the list as they are read, because what is left
        // goes to the launcher as its command line.
        int count = TakeInt(list, "--count") ?? 300;
        int warm = TakeInt(list, "--warm-frames") ?? 20;
        bool passes = list.Remove("--passes");
        BenchScenes.Count = count;
        AllocationTrace? trace = null;
        if (list.Remove("--trace-allocations")) trace = new AllocationTrace();
        if (!list.Contains("--seconds") && !list.Contains("--frames")) list.AddRange(new[] { "--seconds", "8" });
        if (!list.Contains("--scene")) list.AddRange(new[] { "--scene", BenchScenes.Boxes });
        // Read only after the default has been added, so there is a "--scene" entry to find; the
        // name is used just for the report's heading.
        string scene = list[list.IndexOf("--scene") + 1];
        if (list.Contains("--autoplay")) PrewarmAutoplay(list);

        NativeHeap.Tune();
        var game = new BenchGame();
        TimingWindow? window = null;
        int rc = Launcher.Run(list.ToArray(), game, o =>
        {
            // The factory's window is kept in the outer variable, since its frame records are read
            // after the launcher has returned.
            var host = new RaylibWindowHost(o);
            window = new TimingWindow(host, game, passes, warm, trace);
            return window;
        });
        if (rc != 0 || window is null) return rc;
        trace?.Report(Console.Out);
        trace?.Dispose();

        Console.WriteLine();
        Console.WriteLine($"Window frame times: scene {scene}, {(scene is BenchScenes.Boxes or BenchScenes.Behaviours ? count + " objects, " : "")}" +
                          $"{window.Width}x{window.Height}, GL renderer \"{window.GlRenderer}\", first {warm} frames of each phase left out" +
                          (passes ? ", passes timed (driver waited for at each pass)" : "") + $", load average {MachineInfo.LoadAverage()}");
        // The widths here must match those in the row format below, or the columns drift apart.
        Console.WriteLine($"{"phase",-18} {"frames",7} {"mean ms",8} {"median",7} {"p95",7} {"p99",7} {"fps",6} {"items",6} {"casters",7} {"bytes/frame",11}" +
                          $" {"gui ms",7} {"2d gui ms",9} {"gui %",6} {"cpu ms",7} {"all cpu",7} {"tris",7} {"shadow",7} {"redraw%",7} {"far",7} graphics" + (passes ? $" {"3d ms",7} {"screen ms",9}" : ""));
        bool any = false;
        foreach (var phase in window.Phases())
        {
            var f = window.Steady(phase);
            // Counted after warm-up: with 20 warm frames, a phase of 29 frames leaves 9 and gets
            // no row.
            if (f.Count < 10) continue;
            any = true;
            // Sorted because the median and Pct both index into it by rank.
            var ms = f.Select(x => x.Seconds * 1000).Order().ToArray();
            double mean = ms.Average();
            double frameSum = f.Sum(x => x.Seconds);
            // The engine and the renderer each time a GUI part of their own; the share adds the
            // two and divides by the summed frame time. 2 ms and 1 ms in a 15 ms frame give 20.0.
            double engineGui = f.Sum(x => x.EngineGui), hostGui = f.Sum(x => x.HostGui);
            string share = passes ? (100 * (engineGui + hostGui) / frameSum).ToString("0.0", CultureInfo.InvariantCulture) : "-";
            string host = passes ? (hostGui * 1000 / f.Count).ToString("0.00", CultureInfo.InvariantCulture) : "-";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{phase,-18} {f.Count,7} {mean,8:0.00} {ms[ms.Length / 2],7:0.00} {Pct(ms, 0.95),7:0.00} {Pct(ms, 0.99),7:0.00} {1000 / mean,6:0.0} " +
                $"{Median(f.Select(x => x.Items)),6} {Median(f.Select(x => x.Casters)),7} {f.Sum(x => x.Bytes) / (double)f.Count,11:0} " +
                $"{engineGui * 1000 / f.Count,7:0.00} {host,9} {share,6} {f.Average(x => x.ThreadCpu) * 1000,7:0.00} {f.Average(x => x.ProcessCpu) * 1000,7:0.0} " +
                $"{Median(f.Select(x => x.Triangles)),7} {Median(f.Select(x => x.ShadowTriangles)),7} {100.0 * f.Count(x => x.StillRedrawn) / f.Count,7:0.0} " +
                $"{Median(f.Select(x => x.FarDetails)) + "/" + Median(f.Select(x => x.DetailPlaces)),7} " +
                $"{string.Join("/", game.Engine!.GraphicsUsed)}") +
                (passes ? string.Create(CultureInfo.InvariantCulture, $" {f.Sum(x => x.Scene) * 1000 / f.Count,7:0.00} {f.Sum(x => x.Screen) * 1000 / f.Count,9:0.00}") : ""));
        }
        if (!any)
        {
            Console.WriteLine("too few frames to report");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Takes an option and its value out of the list and returns the value. A missing option, or
    /// one with nothing after it, gives null and leaves the list as it was; text that is not a
    /// number throws.
    /// </summary>
    private static int? TakeInt(List<string> list, string name)
    {
        int at = list.IndexOf(name);
        if (at < 0 || at + 1 >= list.Count) return null;
        int v = int.Parse(list[at + 1], CultureInfo.InvariantCulture);
        list.RemoveRange(at, 2);
        return v;
    }

    /// <summary>
    /// Picks the element at the truncated rank, with no interpolation: 150 frames at 0.95 give
    /// 142.5, so index 142. The cap keeps p = 1 inside the array.
    /// </summary>
    private static double Pct(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * p))];

    /// <summary>
    /// For an even count this is the upper of the two middle values, so 2, 4, 6, 8 gives 6, a value
    /// that really occurred; an empty sequence gives 0.
    /// </summary>
    private static int Median(IEnumerable<int> values)
    {
        var a = values.Order().ToArray();
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    /// <summary>
    /// Rides the same level and horse once headless before the window opens: the autoplay's jump tables are
    /// worked out once per hurdle and speed and then kept, and that first working-out is the tool's cost, not the
    /// game's. The code is then past the JIT's first tiers too. The game's flags are reset afterwards.
    /// </summary>
    private static void PrewarmAutoplay(List<string> args)
    {
        // Only looks, unlike TakeInt: the launcher still needs these options for the windowed run.
        string? Value(string name)
        {
            int at = args.IndexOf(name);
            return at >= 0 && at + 1 < args.Count ? args[at + 1] : null;
        }
        var options = new GameOptions
        {
            Level = Value("--level") is { } l ? int.Parse(l, CultureInfo.InvariantCulture) : null,
            Horse = Value("--horse") is { } h ? int.Parse(h, CultureInfo.InvariantCulture) : null,
            Autoplay = AutoplayMode.Perfect,
            FirstScene = SceneNames.GamePlay,
        };
        GameFlags.Reset();
        using (var e = new HeadlessEngine())
        {
            ClearroundGame.Install(e.Engine, options);
            e.Load(SceneNames.StartUp);
            // Either ending of the ride stops the warm-up.
            e.RunUntil(() => Horse_Run.IsGameOver || Horse_Run.IsCongrulations, 60 * 300);
        }
        GameFlags.Reset();
    }

    /// <summary>The game plus the benchmark's scenes, starting straight at the chosen scene.</summary>
    private sealed class BenchGame : IGameModule
    {
        private readonly ClearroundGame game = new();
        private string first = BenchScenes.Boxes;

        public Engine? Engine { get; private set; }
        public string Title => game.Title;
        public IReadOnlyList<OptionSpec> Options => game.Options;
        public string StartupScene => first;

        public string? Validate(LaunchOptions options)
        {
            // A benchmark scene's name is kept in first and cleared from the options before the
            // game validates them. Any other name stays in the options, and first falls back to
            // the game's own startup scene.
            if (options.Scene is { } s && Array.IndexOf(BenchScenes.All, s) >= 0)
            {
                first = s;
                options.Scene = null;
            }
            else if (options.Scene != null) first = game.StartupScene;
            return game.Validate(options);
        }

        public void Configure(Engine engine, LaunchOptions options)
        {
            Engine = engine;
            // Set whether or not --passes is given, which is why the "gui ms" column has no dash
            // form.
            engine.MeasureGuiPasses = true;
            game.Configure(engine, options);
            BenchScenes.Register(engine.Scenes);
        }
    }

    /// <summary>One frame as the bench saw it.</summary>
    private readonly record struct FrameRecord(
        string Phase, double Seconds, long Bytes, int Items, int Casters, double EngineGui, double HostGui, double Scene, double Screen,
        double ThreadCpu, double ProcessCpu, int Triangles, int ShadowTriangles, bool StillRedrawn,
        int FarDetails, int DetailPlaces);

    /// <summary>
    /// The desktop window, noting each frame as the launcher asks for the next one: the last frame's real duration,
    /// what it allocated, what it drew and how long its passes took.
    /// </summary>
    private sealed class TimingWindow : IWindowHost
    {
        private readonly RaylibWindowHost inner;
        private readonly RaylibRenderer renderer;
        private readonly BenchGame game;
        private readonly int warm;
        private readonly AllocationTrace? trace;
        private readonly List<FrameRecord> frames = new(20000);
        /// <summary>
        /// -1 means there is no baseline yet, so the first read of FrameDelta records nothing.
        /// </summary>
        private long lastBytes = -1;
        private double lastThreadCpu, lastProcessCpu;
        private string lastPhase = "start";
        /// <summary>
        /// Index of the coming frame within its unbroken stretch of one phase, from 0.
        /// </summary>
        private int inPhase;

        public TimingWindow(RaylibWindowHost inner, BenchGame game, bool passes, int warm, AllocationTrace? trace)
        {
            this.inner = inner;
            this.game = game;
            this.warm = warm;
            this.trace = trace;
            renderer = (RaylibRenderer)inner.Renderer;
            renderer.MeasurePasses = passes;
            // Read once and kept as text, so the report can still print it after the launcher has
            // returned.
            GlRenderer = MachineInfo.Renderer();
        }

        public string GlRenderer { get; }
        public IRenderer Renderer => inner.Renderer;
        public IInputSource Input => inner.Input;
        public IAudioOut Audio => inner.Audio;
        public IHostServices Services => inner.Services;
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool ShouldClose => inner.ShouldClose;
        public double Now => inner.Now;
        public IReadOnlyList<string> StartupNotes => inner.StartupNotes;

        public IEnumerable<string> Phases() => frames.Select(f => f.Phase).Distinct();

        /// <summary>The frames of a phase after its first few.</summary>
        public List<FrameRecord> Steady(string phase)
        {
            // Warm-up is counted anew for each unbroken stretch, not once per phase name. With
            // warm at 20, riding for 100 frames, another phase, then riding for 100 more yields 80
            // + 80 = 160 frames.
            var result = new List<FrameRecord>();
            int seen = 0;
            string previous = "";
            foreach (var f in frames)
            {
                if (f.Phase != previous) seen = 0;
                previous = f.Phase;
                if (f.Phase == phase && seen++ >= warm) result.Add(f);
            }
            return result;
        }

        /// <summary>
        /// Reading this has side effects: each read closes one frame and opens the next, so a
        /// second read within a frame would add a false record.
        /// </summary>
        public float FrameDelta
        {
            get
            {
                // the launcher reads this just before running a frame: everything measured so far is the last frame's
                float d = inner.FrameDelta;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                // Both clocks give 0 off Linux, which makes the two CPU columns 0 there.
                double threadCpu = ThreadCpu.Seconds(), processCpu = ProcessCpu.Seconds();
                if (lastBytes >= 0 && game.Engine is { } engine)
                {
                    // Filed under lastPhase, the phase noted when this frame began, because the
                    // scene may have changed while it ran.
                    frames.Add(new FrameRecord(lastPhase, d, bytes - lastBytes, renderer.DrawnItems, renderer.ShadowCasters,
                        engine.LastGuiPassSeconds, renderer.LastGuiPassSeconds, renderer.LastScenePassSeconds, renderer.LastScreenPassSeconds,
                        threadCpu - lastThreadCpu, processCpu - lastProcessCpu, renderer.SurfaceTriangles, renderer.ShadowTriangles,
                        renderer.StillShadowsRedrawn, renderer.FarDetails, renderer.DetailPlaces));
                }
                lastThreadCpu = threadCpu;
                lastProcessCpu = processCpu;
                string phase = game.Engine is { } e ? PhaseOf(e) : "start";
                inPhase = phase == lastPhase ? inPhase + 1 : 0;
                lastPhase = phase;
                if (trace != null)
                {
                    // inPhase runs in step with the count in Steady, so tracing starts at the
                    // first frame the report would keep. A phase change stops it, unless warm is
                    // 0, when it starts at once.
                    if (inPhase == warm) trace.Start();
                    else if (inPhase == 0) trace.Stop();
                }
                // Read again, not copied from bytes, so what the bench itself allocated in this
                // getter is not charged to the next frame.
                lastBytes = GC.GetAllocatedBytesForCurrentThread();
                return d;
            }
        }

        private static string PhaseOf(Engine e)
        {
            // The order of tests matters: loading wins over any scene name, and the run's static
            // flags are consulted only in the gameplay scene, with "ready" tested before "ended".
            string name = e.Scenes.ActiveName ?? "none";
            if (e.Scenes.IsLoading) return "loading";
            if (name != SceneNames.GamePlay) return name;
            if (!Horse_Run.gameStart) return "ready";
            return Horse_Run.IsGameOver || Horse_Run.IsCongrulations ? "ended" : "riding";
        }

        public void Dispose() => inner.Dispose();
    }
}
