using System.Diagnostics;
using System.Globalization;
using Clearround.Game;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>
/// A headless minute of the settings screen with a click on a bar button every third frame (each click changes
/// a saved value) against the same minute without clicks, with preferences in a real file: the wall-time ratio
/// says what saving costs the frames. Measured with the background writer the game uses and with writes on the
/// frame thread at the end of each frame that changed something (as before the writer).
/// </summary>
internal static class PrefsBurstBench
{
    private static readonly (int X, int Y)[] Buttons = { (650, 350), (110, 350), (650, 495), (110, 495) };

    public static int Run(string[] args)
    {
        int rounds = 3, frames = 3600;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var dir = Directory.CreateTempSubdirectory("clearround-prefs-bench-").FullName;
        try
        {
            Console.WriteLine($"Headless settings session, {frames} frames (768x1024), preferences in {dir}; {rounds} rounds, interleaved");
            Console.WriteLine($"{"writer",-12} {"round",5} {"quiet s",9} {"burst s",9} {"ratio",7} {"changes",8} {"writes",7}");
            var modes = new (string Name, TimeSpan? Delay)[] { ("background", PreferenceStore.DefaultWriteDelay), ("frame", null) };
            var ratios = modes.ToDictionary(m => m.Name, _ => new List<double>());
            var bursts = modes.ToDictionary(m => m.Name, _ => new List<double>());
            Session(dir, frames / 4, clicks: true, modes[0].Delay); // warm-up: code compiled, content made
            for (int r = 1; r <= rounds; r++)
            {
                foreach (var (name, delay) in modes)
                {
                    var quiet = Session(dir, frames, clicks: false, delay);
                    var burst = Session(dir, frames, clicks: true, delay);
                    double ratio = burst.Seconds / quiet.Seconds;
                    ratios[name].Add(ratio);
                    bursts[name].Add(burst.Seconds);
                    Console.WriteLine($"{name,-12} {r,5} {quiet.Seconds,9:0.000} {burst.Seconds,9:0.000} {ratio,7:0.00} {burst.Changes,8} {burst.Writes,7}");
                }
            }
            Console.WriteLine();
            foreach (var (name, _) in modes)
            {
                var v = ratios[name].Order().ToList();
                Console.WriteLine($"{name,-12} burst/quiet ratio: median {v[v.Count / 2]:0.00}, range {v[0]:0.00}-{v[^1]:0.00}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private readonly record struct Result(double Seconds, int Changes, int Writes);

    /// <summary>
    /// One session from a fresh preference file, as the program runs it headless with <c>--scene Settings</c>:
    /// the wall time covers the start-up scene, the frames and the final flush (the process's own start is left
    /// out: in one process the content is made once, in the warm-up).
    /// </summary>
    private static Result Session(string dir, int frames, bool clicks, TimeSpan? delay)
    {
        var file = Path.Combine(dir, "preferences.json");
        File.Delete(file);
        var storage = new CountingStorage(new FilePrefsStorage(file));
        GameFlags.Reset();
        var sw = Stopwatch.StartNew();
        var h = new HeadlessEngine(storage, width: 768, height: 1024, prefsWriteDelay: delay);
        ClearroundGame.Install(h.Engine, new GameOptions { FirstScene = SceneNames.Settings });
        h.Load(SceneNames.StartUp);
        if (!h.RunUntil(() => h.Engine.Scenes.ActiveName == SceneNames.Settings && !h.Engine.Scenes.IsLoading, 600))
            throw new InvalidOperationException("the settings screen did not load");
        var random = new Random(7);
        int changes = 0;
        for (int i = 0; i < frames; i++)
        {
            if (clicks && i % 3 == 0)
            {
                var (x, y) = Buttons[random.Next(Buttons.Length)];
                h.Input.Click(x, y);
            }
            int before = Bars(h.Engine.Prefs);
            h.Step();
            if (Bars(h.Engine.Prefs) != before) changes++;
        }
        h.Dispose();
        sw.Stop();
        return new Result(sw.Elapsed.TotalSeconds, changes, storage.Writes);
    }

    private static int Bars(PreferenceStore p) => p.GetInt("progressBarWidth_Sound") * 1000 + p.GetInt("progressBarWidth_FX");

    /// <summary>Counts the writes that reach the file.</summary>
    private sealed class CountingStorage : IPrefsStorage
    {
        private readonly IPrefsStorage inner;
        private int writes;
        public CountingStorage(IPrefsStorage inner) => this.inner = inner;
        public int Writes { get => Volatile.Read(ref writes); set => Volatile.Write(ref writes, value); }
        public string Describe => inner.Describe;
        public string? Read() => inner.Read();
        public void WriteAtomic(string text)
        {
            inner.WriteAtomic(text);
            Interlocked.Increment(ref writes);
        }
        public string? SetAside(string reason) => inner.SetAside(reason);
        public string? CopyAside(string reason) => inner.CopyAside(reason);
    }
}
