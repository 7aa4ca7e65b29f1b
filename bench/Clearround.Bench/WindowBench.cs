using System.Diagnostics;
using Clearround.Desktop;
using Clearround.Game;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>Real frame times in the desktop window, for a benchmark scene or a game scene.</summary>
internal static class WindowBench
{
    public static int Run(string[] args)
    {
        var list = new List<string>(args);
        int count = 300;
        int at = list.IndexOf("--count");
        if (at >= 0 && at + 1 < list.Count)
        {
            count = int.Parse(list[at + 1], System.Globalization.CultureInfo.InvariantCulture);
            list.RemoveRange(at, 2);
        }
        BenchScenes.Count = count;
        AllocationTrace? trace = null;
        if (list.Remove("--trace-allocations")) trace = new AllocationTrace();
        if (!list.Contains("--seconds") && !list.Contains("--frames")) list.AddRange(new[] { "--seconds", "8" });
        if (!list.Contains("--scene")) list.AddRange(new[] { "--scene", BenchScenes.Boxes });
        string scene = list[list.IndexOf("--scene") + 1];

        TimingWindow? window = null;
        int rc = Launcher.Run(list.ToArray(), new BenchGame(), o => window = new TimingWindow(new RaylibWindowHost(o)) { StartTrace = trace is null ? null : trace.Start });
        if (rc != 0 || window is null) return rc;
        trace?.Report(Console.Out);
        trace?.Dispose();
        var t = window.FrameTimes;
        if (t.Count < 30)
        {
            Console.WriteLine("too few frames to report");
            return 1;
        }
        // the first second is loading and shader warm-up
        int skip = Math.Min(t.Count / 4, 60);
        var steady = t.Skip(skip).Select(x => x * 1000.0).ToArray();
        var a = window.Allocated;
        double bytesPerFrame = (a[^1] - a[skip]) / (double)Math.Max(1, a.Count - 1 - skip);
        Array.Sort(steady);
        double mean = steady.Average();
        Console.WriteLine();
        Console.WriteLine($"Window frame times: scene {scene}, {(scene is BenchScenes.Boxes or BenchScenes.Behaviours ? count + " objects, " : "")}{window.Width}x{window.Height}");
        Console.WriteLine($"{"frames",8} {"mean ms",9} {"median",8} {"p95",8} {"p99",8} {"fps",7} {"items",7} {"casters",8} {"bytes/frame",12}");
        Console.WriteLine($"{steady.Length,8} {mean,9:0.00} {steady[steady.Length / 2],8:0.00} {steady[(int)(steady.Length * 0.95)],8:0.00} " +
                          $"{steady[(int)(steady.Length * 0.99)],8:0.00} {1000.0 / mean,7:0.0} {window.Items,7} {window.Casters,8} {bytesPerFrame,12:0}");
        return 0;
    }

    /// <summary>The game plus the benchmark's scenes, starting straight at the chosen scene.</summary>
    private sealed class BenchGame : IGameModule
    {
        private readonly ClearroundGame game = new();
        private string first = BenchScenes.Boxes;

        public string Title => game.Title;
        public IReadOnlyList<OptionSpec> Options => game.Options;
        public string StartupScene => first;

        public string? Validate(LaunchOptions options)
        {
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
            game.Configure(engine, options);
            BenchScenes.Register(engine.Scenes);
        }
    }

    /// <summary>The desktop window, noting every frame's real duration as the launcher reads it.</summary>
    private sealed class TimingWindow : IWindowHost
    {
        private readonly RaylibWindowHost inner;
        public readonly List<double> FrameTimes = new(20000);
        public readonly List<long> Allocated = new(20000);
        public Action? StartTrace;

        public TimingWindow(RaylibWindowHost inner) => this.inner = inner;

        public int Items => ((Clearround.Desktop.Rendering.RaylibRenderer)inner.Renderer).DrawnItems;
        public int Casters => ((Clearround.Desktop.Rendering.RaylibRenderer)inner.Renderer).ShadowCasters;
        public IRenderer Renderer => inner.Renderer;
        public IInputSource Input => inner.Input;
        public IAudioOut Audio => inner.Audio;
        public IHostServices Services => inner.Services;
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool ShouldClose => inner.ShouldClose;
        public double Now => inner.Now;
        public IReadOnlyList<string> StartupNotes => inner.StartupNotes;

        public float FrameDelta
        {
            get
            {
                if (FrameTimes.Count == 60) StartTrace?.Invoke();
                float d = inner.FrameDelta;
                FrameTimes.Add(d);
                Allocated.Add(GC.GetAllocatedBytesForCurrentThread());
                return d;
            }
        }

        public void Dispose() => inner.Dispose();
    }
}
