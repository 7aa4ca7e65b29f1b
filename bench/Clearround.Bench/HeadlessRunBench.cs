/*
 * Times whole autoplayed runs without a window and prints one table row per ride. Run reads the
 * options, sends every level and horse pair through Ride once unreported, then repeats the pairs
 * for each round and counts the rides that fail. Ride builds a fresh engine, waits for the run to
 * start, and only then reads the clocks and steps frames until the run ends. The game's state
 * flags are static, so rides go one after another.
 */
using System.Diagnostics;
using System.Globalization;
using Clearround.Game;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>
/// How much faster than real time the headless engine simulates a whole autoplayed run: one run per level and
/// horse, timed from the press of "Play" to the run's end (simulated seconds against wall and CPU seconds).
/// </summary>
internal static class HeadlessRunBench
{
    public static int Run(string[] args)
    {
        var levels = new List<int> { 1, 2, 3, 4 };
        var horses = new List<int> { 0, 1 };
        int rounds = 3;
        AllocationTrace? trace = null;
        for (int i = 0; i < args.Length; i++)
        {
            // The value is taken with ++i, so the loop does not read it again as an option. An
            // option that lacks its value matches no branch and is ignored.
            if (args[i] == "--level" && i + 1 < args.Length) levels = new List<int> { Parse(args[++i]) };
            else if (args[i] == "--horse" && i + 1 < args.Length) horses = new List<int> { Parse(args[++i]) };
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = Parse(args[++i]);
            else if (args[i] == "--trace-allocations") trace = new AllocationTrace();
        }

        Console.WriteLine($"Headless autoplay (perfect) runs, from \"Play\" to the end of the run, 1/60 s frames; {rounds} rounds after a warm-up round");
        Console.WriteLine();
        Console.WriteLine($"{"round",5} {"level",5} {"horse",5} {"frames",7} {"sim s",7} {"game s",7} {"wall s",7} {"cpu s",7} {"x real",7} {"x cpu",7} {"us/frame",9} {"bytes/frame",12}  outcome");
        Console.WriteLine(new string('-', 110));
        // a first round pays for building the content and for the JIT's first tiers: not reported
        foreach (int level in levels)
            foreach (int horse in horses)
                Ride(0, level, horse, null, print: false);
        int failed = 0;
        for (int round = 1; round <= rounds; round++)
            foreach (int level in levels)
                foreach (int horse in horses)
                    if (!Ride(round, level, horse, trace, print: true)) failed++;
        if (trace != null)
        {
            trace.Report(Console.Out);
            trace.Dispose();
        }
        // Only reported rides count here; a failed warm-up ride does not change the exit code.
        return failed == 0 ? 0 : 1;
    }

    private static bool Ride(int round, int level, int horse, AllocationTrace? trace, bool print)
    {
        GameFlags.Reset();
        using var e = new HeadlessEngine();
        var options = new GameOptions { Level = level, Horse = horse, Autoplay = AutoplayMode.Perfect, FirstScene = SceneNames.GamePlay };
        ClearroundGame.Install(e.Engine, options);
        e.Load(SceneNames.StartUp);
        // The scene must be loaded before the start flag is polled; || skips the second wait when
        // the first fails.
        if (!e.RunUntil(() => e.Engine.Scenes.ActiveName == SceneNames.GamePlay && !e.Engine.Scenes.IsLoading, 60 * 60)
            || !e.RunUntil(() => Horse_Run.gameStart, 60 * 60))
        {
            Console.WriteLine($"{round,5} {level,5} {horse,5}  the run did not start (scene {e.Engine.Scenes.ActiveName})");
            return false;
        }

        // Collects the garbage left by loading, so that it is not charged to the timed frames.
        GC.Collect();
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        float game0 = e.Engine.Time.Time;
        trace?.Start();
        var wall = Stopwatch.StartNew();
        int frames = 0;
        // Caps a run that never ends: 36000 frames, or 600 simulated seconds at 1/60 s each.
        const int limit = 60 * 600;
        while (!(Horse_Run.IsGameOver || Horse_Run.IsCongrulations) && frames < limit)
        {
            e.Step();
            frames++;
        }
        wall.Stop();
        trace?.Stop();
        // Process caches its figures, so they are refreshed before the CPU time is read again.
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
        // Counts this thread's allocations only, whereas the CPU time above covers every thread of
        // the process.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double sim = frames * (double)HeadlessEngine.FrameSeconds;
        double gameSeconds = e.Engine.Time.Time - game0;
        // Clear is tested first, so it wins if both end flags are set.
        string outcome = Horse_Run.IsCongrulations ? $"clear, {Horse_Run.isFalutValue} faults"
            : Horse_Run.IsGameOver ? "game over" : "did not end";
        // With 3600 frames, sim is 60 s; a wall time of 0.5 s then gives 120 x real and about 139
        // us/frame.
        double w = wall.Elapsed.TotalSeconds;
        if (print)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{round,5} {level,5} {horse,5} {frames,7} {sim,7:0.0} {gameSeconds,7:0.0} {w,7:0.00} {cpu,7:0.00} {sim / w,7:0} {sim / cpu,7:0} {w * 1e6 / frames,9:0} {bytes / (double)frames,12:0}  {outcome}"));
        return frames < limit;
    }

    private static int Parse(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
