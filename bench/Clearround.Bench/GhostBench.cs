/*
 * Compares the frame cost of riding a level with and without a ghost. Run first rides one round to
 * its end so that the storage holds a ghost, and stops with code 1 if none can be loaded. It then
 * calls Measure for both cases in every round and prints median, range and allocation. Start
 * brings an engine to the point where the run has begun, for the recording ride and the measured
 * ones alike.
 */
using System.Diagnostics;
using System.Globalization;
using Clearround.Game;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>
/// Frame cost of a ridden run with and without the ghost of the level's best round, headless. A first run to
/// the finish sets the record and leaves the ghost in the preferences' storage; the measured runs then start
/// from that storage (ghost) or from an empty one (no ghost), in turn, for several rounds.
/// </summary>
internal static class GhostBench
{
    public static int Run(string[] args)
    {
        int frames = 2400, rounds = 3, level = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--level" && i + 1 < args.Length) level = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }

        var withGhost = new MemoryPrefsStorage();
        using (var first = new HeadlessEngine(withGhost)) Start(first, level, toTheEnd: true);
        using var log = new EngineLog(() => 0, false);
        if (GhostStore.For(withGhost).Load(level, log) is null)
        {
            Console.Error.WriteLine("the first run left no ghost");
            return 1;
        }

        var cost = new Dictionary<bool, List<(double Us, double Bytes)>> { [false] = new(), [true] = new() };
        // Taking the cases in turn spreads a slow drift of the machine over both. The case without
        // a ghost gets fresh storage each time, so nothing saved by an earlier round can reach it.
        for (int r = 0; r < rounds; r++)
            foreach (bool ghost in new[] { false, true })
                cost[ghost].Add(Measure(ghost ? withGhost : new MemoryPrefsStorage(), level, frames, ghost));

        Console.WriteLine($"Headless frame cost riding level {level}, {frames} frames after warm-up, {rounds} rounds, load average {MachineInfo.LoadAverage()}");
        Console.WriteLine($"{"case",-12} {"median us",10} {"range us",16} {"bytes/frame",12}");
        foreach (bool ghost in new[] { false, true })
        {
            // Sorted, so the ends are the range and the middle is the median: index 1 of 3 rounds,
            // the upper middle value for an even number. At least one round is needed. The bytes
            // column shows the worst round, not the median.
            var us = cost[ghost].Select(c => c.Us).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(ghost ? "ghost" : "no ghost"),-12} {us[us.Length / 2],10:0.0} {us[0],7:0.0} - {us[^1],6:0.0} {cost[ghost].Max(c => c.Bytes),12:0.0}"));
        }
        return 0;
    }

    private static (double Us, double Bytes) Measure(IPrefsStorage storage, int level, int frames, bool ghost)
    {
        using var e = new HeadlessEngine(storage);
        Start(e, level, toTheEnd: false);
        var warm = Stopwatch.StartNew();
        // Runs until both 120 steps and a full second have passed, whichever takes longer.
        for (int i = 0; i < 120 || warm.ElapsedMilliseconds < 1000; i++) e.Step();
        bool riding = e.Engine.FindObjectOfType<GhostRider>() is { Round: not null, Visible: true };
        // Stops the benchmark when the ghost's presence does not match the case, since the figures
        // would then be filed under the wrong heading.
        if (riding != ghost) throw new InvalidOperationException(ghost ? "the ghost does not ride" : "a ghost rides");
        GC.Collect();
        // This counter covers the calling thread only, so allocations made on other threads do not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) e.Step();
        double us = sw.Elapsed.TotalMicroseconds / frames;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    private static void Start(HeadlessEngine e, int level, bool toTheEnd)
    {
        GameFlags.Reset();
        ClearroundGame.Install(e.Engine, new GameOptions { Level = level, Autoplay = AutoplayMode.Perfect, FirstScene = SceneNames.GamePlay });
        e.Load(SceneNames.StartUp);
        e.RunUntil(() => e.Engine.Scenes.ActiveName == SceneNames.GamePlay && !e.Engine.Scenes.IsLoading, 60 * 60);
        if (!e.RunUntil(() => Horse_Run.gameStart, 60 * 60)) throw new InvalidOperationException("the run did not start");
        // Either outcome ends the ride and the result of the wait is ignored; Run checks the
        // storage for a ghost instead.
        if (toTheEnd) e.RunUntil(() => Horse_Run.IsGameOver || Horse_Run.IsCongrulations, 60 * 300);
    }
}
