using System.Diagnostics;
using Clearround.Game;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>Frame cost and managed allocation per frame of the engine on its headless backend.</summary>
internal static class HeadlessBench
{
    public static int Run(string[] args)
    {
        int frames = 3000;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);

        Console.WriteLine($"Headless frame cost ({frames} frames after a second of warm-up, Release: {IsOptimized()})");
        Console.WriteLine();
        Console.WriteLine($"{"case",-36} {"us/frame",10} {"p99 us",10} {"bytes/frame",12}");
        Console.WriteLine(new string('-', 71));
        BenchScenes.Count = 1000;
        Row("empty scene", frames, e => Load(e, BenchScenes.Empty));
        Row("1,000 behaviours with Update", frames, e => Load(e, BenchScenes.Behaviours));
        BenchScenes.Count = 300;
        Row("300 spinning boxes (draw list)", frames, e => Load(e, BenchScenes.Boxes));
        foreach (var scene in new[] { "MainMenu_3D_Scene", "Paddock" })
        {
            Row($"game scene {scene}", frames, e =>
            {
                ClearroundGame.Install(e.Engine, new GameOptions());
                e.Load(scene);
            });
        }
        return 0;
    }

    private static void Load(HeadlessEngine e, string scene)
    {
        BenchScenes.Register(e.Engine.Scenes);
        e.Load(scene);
    }

    private static void Row(string name, int frames, Action<HeadlessEngine> setUp)
    {
        using var e = new HeadlessEngine();
        setUp(e);
        // warm up for a second of wall time too, so tiered compilation has settled on optimised code
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 300 || warm.ElapsedMilliseconds < 1000; i++) e.Step();
        var times = new double[frames];
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            e.Step();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"{name,-36} {mean,10:0.0} {p99,10:0.0} {allocated / (double)frames,12:0.0}");
    }

    private static bool IsOptimized() =>
        !typeof(HeadlessBench).Assembly.GetCustomAttributes(typeof(DebuggableAttribute), false)
            .OfType<DebuggableAttribute>().Any(d => d.IsJITOptimizerDisabled);
}
