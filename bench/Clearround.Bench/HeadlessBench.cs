/*
 * Measures time and managed allocation per frame for bench scenes, menu scenes and four gameplay
 * levels, without a window. Run reads the options into static fields and passes each case to Row
 * as a set-up action. Row makes a new engine, applies the set-up, warms up, times every step and
 * prints one line, optionally followed by an allocation trace. The cases share process-wide state
 * such as BenchScenes.Count and the game's flags, so that state is set before the scene that
 * depends on it is loaded.
 */
using System.Diagnostics;
using Clearround.Game;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>Frame cost and managed allocation per frame of the engine on its headless backend.</summary>
internal static class HeadlessBench
{
    public static int Run(string[] args)
    {
        int frames = 3000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--trace-allocations") traceAllocations = true;
            else if (args[i] == "--case" && i + 1 < args.Length) only = args[++i];
        }

        Console.WriteLine($"Headless frame cost ({frames} frames after a second of warm-up, Release: {IsOptimized()})");
        Console.WriteLine();
        Console.WriteLine($"{"case",-40} {"us/frame",10} {"p99 us",10} {"bytes/frame",12}");
        Console.WriteLine(new string('-', 75));
        // Row builds its scene before it returns, so this value holds for the rows below until
        // Count is set again.
        BenchScenes.Count = 1000;
        Row("empty scene", frames, e => Load(e, BenchScenes.Empty));
        Row("1,000 behaviours with Update", frames, e => Load(e, BenchScenes.Behaviours));
        BenchScenes.Count = 300;
        Row("300 spinning boxes (draw list)", frames, e => Load(e, BenchScenes.Boxes));
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.Paddock, SceneNames.Showcase })
        {
            Row($"game scene {scene}", frames, e =>
            {
                GameFlags.Reset();
                ClearroundGame.Install(e.Engine, new GameOptions());
                e.Load(scene);
            });
        }
        for (int level = 1; level <= 4; level++)
        {
            // A for loop has one variable for all its passes; the copy gives the lambdas a level
            // of their own.
            int l = level;
            Row($"GamePlayScene level {l}, before Play", frames, e => StartGamePlay(e, l, AutoplayMode.Off));
            // a whole run first: the autoplay keeps its jump tables, worked out once per hurdle and speed
            if (only is null || $"GamePlayScene level {l}, riding".Contains(only, StringComparison.OrdinalIgnoreCase))
                using (var first = new HeadlessEngine()) StartGamePlay(first, l, AutoplayMode.Perfect, toTheEnd: true);
            // The run is capped at 2400 frames, so the default of 3000 is cut here, and the frame
            // average divides by the smaller number.
            Row($"GamePlayScene level {l}, riding", Math.Min(frames, 2400), e => StartGamePlay(e, l, AutoplayMode.Perfect), warmFrames: 120);
        }
        return 0;
    }

    private static bool traceAllocations;
    /// <summary>
    /// Part of a case name to run, matched without regard to case; null runs them all.
    /// </summary>
    private static string? only;

    /// <summary>The gameplay scene on a level, with the run under way when an autoplay rider presses "Play".</summary>
    private static void StartGamePlay(HeadlessEngine e, int level, AutoplayMode autoplay, bool toTheEnd = false)
    {
        GameFlags.Reset();
        ClearroundGame.Install(e.Engine, new GameOptions { Level = level, Autoplay = autoplay, FirstScene = SceneNames.GamePlay });
        e.Load(SceneNames.StartUp);
        e.RunUntil(() => e.Engine.Scenes.ActiveName == SceneNames.GamePlay && !e.Engine.Scenes.IsLoading, 60 * 60);
        // With autoplay off nobody presses "Play", so waiting would be pointless and the scene is
        // left as it stands before the run.
        if (autoplay != AutoplayMode.Off && !e.RunUntil(() => Horse_Run.gameStart, 60 * 60))
            throw new InvalidOperationException($"the run on level {level} did not start");
        if (toTheEnd) e.RunUntil(() => Horse_Run.IsGameOver || Horse_Run.IsCongrulations, 60 * 300);
    }

    private static void Load(HeadlessEngine e, string scene)
    {
        BenchScenes.Register(e.Engine.Scenes);
        e.Load(scene);
    }

    private static void Row(string name, int frames, Action<HeadlessEngine> setUp, int warmFrames = 300)
    {
        if (only != null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) return;
        using var e = new HeadlessEngine();
        setUp(e);
        // warm up for a second of wall time too, so tiered compilation has settled on optimised code
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmFrames || warm.ElapsedMilliseconds < 1000; i++) e.Step();
        // Allocated before the byte counter is read, so the array does not count towards the
        // measured frames.
        var times = new double[frames];
        using var trace = traceAllocations ? new AllocationTrace() : null;
        trace?.Start();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            e.Step();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        // Read before the trace is stopped, which keeps the trace's own bookkeeping there out of
        // the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        trace?.Stop();
        Array.Sort(times);
        double mean = times.Average();
        // Relies on the sort above: for 3000 frames this is index 2970, with 29 slower or equal
        // frames after it. At least one frame is needed.
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"{name,-40} {mean,10:0.0} {p99,10:0.0} {allocated / (double)frames,12:0.0}");
        // Reporting comes after the row is printed because it waits for late samples; a case that
        // allocated nothing skips that wait.
        if (trace != null && allocated > 0) trace.Report(Console.Out);
    }

    /// <summary>
    /// Looks at the benchmark's own assembly only. An assembly without the attribute counts as
    /// optimised.
    /// </summary>
    private static bool IsOptimized() =>
        !typeof(HeadlessBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);
}
