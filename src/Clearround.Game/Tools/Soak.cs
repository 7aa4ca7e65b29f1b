using System.Diagnostics;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tools;

/// <summary>
/// Loads the gameplay scene and the loading scene (which builds the gameplay scene again in the background) in
/// turn, with the main menu in between, and reports the managed heap after a full collection and the resident
/// memory at the start and the end. Each load runs a few frames once its scene is live. A build without the
/// gameplay or the loading scene cycles over the scenes it has.
/// </summary>
public sealed class Soak
{
    /// <summary>Frames a scene runs before the next load.</summary>
    public const int SettleFrames = 5;
    /// <summary>Frames a load may take before the soak gives up on it.</summary>
    public const int LoadTimeoutFrames = 60 * 30;

    private readonly Engine engine;
    private readonly int total;
    private readonly (string Load, string Arrives)[] cycle;
    private int index;
    private int settleFrames;
    private long requestedAt;
    private string? expected;

    private Soak(Engine engine, int loads)
    {
        this.engine = engine;
        total = loads;
        cycle = BuildCycle(engine.Scenes);
    }

    public int Loads { get; private set; }
    /// <summary>What the engine held each time the main menu had settled, in order.</summary>
    public List<EngineCensus> MenuCensus { get; } = new();
    /// <summary>Managed heap in bytes after a full collection, sampled after each load.</summary>
    public List<long> Heap { get; } = new();
    public long ResidentStart { get; private set; }
    public long ResidentEnd { get; private set; }
    /// <summary>Loads that did not arrive in time.</summary>
    public int Failures { get; private set; }
    public bool Done { get; private set; }
    /// <summary>The scenes loaded in turn (the name asked for; the loading scene arrives as the gameplay scene).</summary>
    public IEnumerable<string> Cycle => cycle.Select(c => c.Load);

    public static Soak Install(Engine engine, int loads)
    {
        var s = new Soak(engine, loads);
        engine.Services.Add(s);
        engine.FrameEnded += s.Tick;
        engine.Log.Write($"Soak of {loads} loads over {string.Join(" -> ", s.Cycle)}");
        return s;
    }

    private static (string, string)[] BuildCycle(SceneManager scenes)
    {
        bool game = scenes.Exists(SceneNames.GamePlay), loading = scenes.Exists(SceneNames.Loading);
        var list = new List<(string, string)>();
        if (game) list.Add((SceneNames.GamePlay, SceneNames.GamePlay));
        if (game && loading) list.Add((SceneNames.Loading, SceneNames.GamePlay));
        if (list.Count == 0)
            foreach (var n in new[] { SceneNames.Paddock, SceneNames.Showcase, SceneNames.Settings })
                if (scenes.Exists(n)) list.Add((n, n));
        list.Add((SceneNames.MainMenu, SceneNames.MainMenu));
        return list.ToArray();
    }

    private void Tick()
    {
        if (Done) return;
        var scenes = engine.Scenes;
        long frame = engine.Time.FrameCount;
        if (expected is null && (scenes.IsLoading || scenes.ActiveName is null or SceneNames.StartUp)) return;
        if (expected != null && (scenes.IsLoading || scenes.ActiveName != expected))
        {
            if (frame - requestedAt < LoadTimeoutFrames) return;
            Failures++;
            engine.Log.Write($"Soak: {expected} did not arrive within {LoadTimeoutFrames} frames (now at {scenes.ActiveName}); going on");
        }
        else if (++settleFrames < SettleFrames) return;
        settleFrames = 0;
        if (expected != null)
        {
            Loads++;
            Heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            if (expected == SceneNames.MainMenu) MenuCensus.Add(engine.Census());
            if (Loads == 1) ResidentStart = Report("start");
            if (Loads >= total)
            {
                Finish();
                return;
            }
        }
        var (load, arrives) = cycle[index++ % cycle.Length];
        expected = arrives;
        requestedAt = frame;
        // a new ride starts from a clean run state, as the gallery's start of a level leaves it
        Horse_Run.IsGameOver = Horse_Run.IsCongrulations = false;
        scenes.Load(load);
    }

    private void Finish()
    {
        ResidentEnd = Report("end");
        int window = Heap.Count >= 200 ? 100 : Math.Max(1, Heap.Count / 10);
        engine.Log.Write(
            $"Soak: managed heap mean of the first {window} loads {Mb(FirstMean(window))} MB, of the last {window} {Mb(LastMean(window))} MB, " +
            $"growth {Mb(LastMean(window) - FirstMean(window))} MB; resident {Mb(ResidentStart)} -> {Mb(ResidentEnd)} MB; {Failures} loads timed out");
        Done = true;
        engine.Application.Quit();
    }

    /// <summary>Mean of the first <paramref name="n"/> heap samples, in bytes.</summary>
    public double FirstMean(int n) => Heap.Count == 0 ? 0 : Heap.Take(n).Average();
    /// <summary>Mean of the last <paramref name="n"/> heap samples, in bytes.</summary>
    public double LastMean(int n) => Heap.Count == 0 ? 0 : Heap.Skip(Math.Max(0, Heap.Count - n)).Average();

    private long Report(string when)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long rss = ResidentBytes();
        engine.Log.Write($"Soak {when}: {Loads} loads, managed heap {Mb(heap)} MB, resident {Mb(rss)} MB; engine holds {engine.Census()}");
        return rss;
    }

    /// <summary>The process's resident memory in bytes.</summary>
    public static long ResidentBytes()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64;
    }

    private static string Mb(double bytes) => (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
}
