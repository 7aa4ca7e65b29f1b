/*
 * Kills the real program again and again while it saves its preferences and checks that the file
 * left behind is whole and has kept the values it held. Several worker threads share the kills,
 * each with its own folder, random numbers and Tally, so they need no locks. Within a folder the
 * file passes from one kill to the next: each program starts from what the killed one before it
 * left. The test joins the threads, adds up the tallies, and finally lets one program run to its
 * end to see that it reads the survivor and removes leftover temporary files.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Clearround.EndToEnd.Robustness;

/// <summary>
/// xUnit does not run this collection beside others. The test keeps up to six programs busy and its
/// waits are measured in real time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KillCollection
{
    public const string Name = "Kill while saving";
}

/// <summary>
/// The real program, headless, saving its preferences many times a second (clicks on the settings bars), is
/// killed with SIGKILL at random moments; the file must always be whole: the old version or a new one.
/// </summary>
[Collection(KillCollection.Name)]
public sealed class KillWhileSavingTests : IDisposable
{
    private const int Kills = 200;
    // A headless run needs no real time for its frames: a long, sparse timeline keeps the program clicking (and
    // saving) for several real seconds, under the size limit of an input file.
    private const int ClickSeconds = 6000;
    private readonly ITestOutputHelper output;
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-kill-").FullName;

    public KillWhileSavingTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The clicks change only the bar widths. Totals of 4242 and Horse 1 must come through all the
    /// kills, and OneKill checks both after each one.
    /// </summary>
    private const string FirstSave =
        "{\n  \"version\": 1,\n  \"ints\": {\n    \"Horse\": 1,\n    \"progressBarWidth_FX\": 443,\n    \"progressBarWidth_Sound\": 210,\n    \"totleCash\": 4242\n  },\n  \"floats\": {}\n}\n";

    /// <summary>
    /// Only the owning worker writes to its tally, and the test reads it after Join, which makes
    /// the writes visible.
    /// </summary>
    private sealed class Tally
    {
        /// <summary>
        /// Old and New count whole files only. A broken file or a caught exception raises Runs but
        /// neither of these, so their sum can be less than Runs.
        /// </summary>
        public int Runs, Old, New, BeforeFirstSave, Leftovers, SavesSeen;
        public double FirstSaveSeconds, WatchedSeconds;
        public readonly List<string> Failures = new();
    }

    [Fact]
    public void Two_hundred_kills_while_saving_always_leave_a_whole_file()
    {
        var clock = Stopwatch.StartNew();
        // Half the processors, but at least one and at most six: 1 processor gives 0, raised to 1,
        // and 16 give 8, lowered to 6.
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 6);
        var tallies = new Tally[workers];
        var threads = new Thread[workers];
        for (int w = 0; w < workers; w++)
        {
            // A lambda would share the one loop variable w, which moves on before the thread reads
            // it; the copy keeps each thread's own number.
            int worker = w;
            tallies[w] = new Tally();
            // The first workers take the remainder. With six workers, 200 / 6 is 33 with 2 left
            // over: two do 34 and four do 33, which makes 200.
            int runs = Kills / workers + (w < Kills % workers ? 1 : 0);
            threads[w] = new Thread(() => Worker(worker, runs, tallies[worker]));
            threads[w].Start();
        }
        foreach (var t in threads) t.Join();

        var all = tallies.SelectMany(t => t.Failures).ToList();
        int runsDone = tallies.Sum(t => t.Runs), old = tallies.Sum(t => t.Old), fresh = tallies.Sum(t => t.New);
        int saving = runsDone - tallies.Sum(t => t.BeforeFirstSave);
        output.WriteLine($"{runsDone} kills with {workers} programs at a time in {clock.Elapsed.TotalSeconds:0.0} s: " +
                         $"{fresh} left a new file, {old} the file as it was; {all.Count} failures");
        output.WriteLine($"start to first save {tallies.Sum(t => t.FirstSaveSeconds) / Math.Max(1, saving):0.00} s on average; " +
                         $"at least {tallies.Sum(t => t.SavesSeen) / Math.Max(1e-9, tallies.Sum(t => t.WatchedSeconds)):0} saves a second per program seen between its first save and the kill; " +
                         $"{tallies.Sum(t => t.Leftovers)} kills left a temporary file beside it");
        foreach (var f in all.Take(10)) output.WriteLine(f);
        Assert.Equal(Kills, runsDone);
        Assert.Empty(all);
        // Whole files prove little if the programs died before saving, so more than 100 of the 200
        // kills must have found a changed file.
        Assert.True(fresh > Kills / 2, $"only {fresh} of {Kills} kills came after a save");

        // the next start reads the file (never a temporary one), finds it whole, and tidies what killed runs left
        var last = Path.Combine(dir, "w0");
        var run = ProgramUnderTest.Run(Arguments(last, "--frames", "120"));
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("Preferences at", run.Output);
        Assert.Empty(Directory.GetFiles(last, ".preferences.json.*.tmp"));
        Assert.Null(ProgramUnderTest.ShapeProblem(File.ReadAllText(Path.Combine(last, "preferences.json"))));
    }

    private static string[] Arguments(string folder, params string[] more) => new[]
    {
        "--headless", "--scene", "Settings", "--width", "768", "--height", "1024",
        "--input", Path.Combine(folder, "clicks.txt"), "--prefs", Path.Combine(folder, "preferences.json"),
    }.Concat(more).ToArray();

    private void Worker(int worker, int runs, Tally tally)
    {
        var folder = Path.Combine(dir, "w" + worker);
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "preferences.json");
        File.WriteAllText(file, FirstSave);
        var random = new Random(1000 + worker);
        // One click every 60 frames is one a second of game time, so about 6000 clicks of three
        // lines each. The file is written once and serves all runs in this folder.
        File.WriteAllText(Path.Combine(folder, "clicks.txt"), ProgramUnderTest.SettingsClicks(worker, 0.05, ClickSeconds, everyFrames: 60));
        for (int i = 0; i < runs; i++)
        {
            // A failed run is noted and the loop goes on, so one bad run does not cost the rest
            // and Runs still reaches the full number.
            try
            {
                OneKill(folder, file, random, tally, $"worker {worker} kill {i}");
            }
            catch (Exception e) when (e is IOException or TimeoutException or InvalidOperationException)
            {
                tally.Failures.Add($"worker {worker} kill {i}: {e.Message}");
            }
            tally.Runs++;
        }
    }

    private static void OneKill(string folder, string file, Random random, Tally tally, string name)
    {
        var before = File.ReadAllText(file);
        // A date far in the past marks the file as not yet saved. Any save renews the write time,
        // so it is noticed even when it writes the same text again.
        var stampBefore = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, stampBefore);
        var started = Stopwatch.StartNew();
        using var program = ProgramUnderTest.Start(Arguments(folder, "--seconds", ClickSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        // About one run in ten is killed after 0 to 1499 ms, whether or not it has saved; the
        // others wait for a first save.
        if (random.NextDouble() < 0.1)
        {
            // now and then a kill that may come before the first save, in the middle of start-up
            Thread.Sleep(random.Next(0, 1500));
            if (File.GetLastWriteTimeUtc(file) == stampBefore) tally.BeforeFirstSave++;
            program.Kill();
        }
        else
        {
            while (File.GetLastWriteTimeUtc(file) == stampBefore)
            {
                // A program that has ended will not save any more; without this check the loop
                // would wait out the whole minute and report the wrong cause.
                if (program.HasExited) throw new InvalidOperationException($"{name}: the program ended before it saved:\n{program.Output}\n{program.Errors}");
                if (started.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{name}: no save within a minute");
                Thread.Sleep(2);
            }
            tally.FirstSaveSeconds += started.Elapsed.TotalSeconds;
            // watch the saves go by for a random while, then kill in the middle of them
            var watch = Stopwatch.StartNew();
            int wait = random.Next(0, 400);
            // The default date differs from any stamp the file can have here, so the first look
            // counts the save that ended the loop above. Two saves between two looks count as one,
            // which makes SavesSeen a lower bound.
            DateTime seen = default;
            while (watch.ElapsedMilliseconds < wait)
            {
                var stamp = File.GetLastWriteTimeUtc(file);
                if (stamp != seen) { seen = stamp; tally.SavesSeen++; }
                Thread.SpinWait(2000);
            }
            tally.WatchedSeconds += watch.Elapsed.TotalSeconds;
            program.Kill();
        }

        // Kill returns only after the process has ended, so nothing is writing to the file any
        // more.
        var after = File.ReadAllText(file);
        if (ProgramUnderTest.ShapeProblem(after) is { } problem)
        {
            tally.Failures.Add($"{name}: the file is not whole ({problem}):\n{after}");
            // Later runs start from this file, so it is made whole again; otherwise one broken
            // save would be reported once more by the runs after it.
            File.WriteAllText(file, FirstSave);
            return;
        }
        var ints = JsonNode.Parse(after)!["ints"]!;
        // The casts to int? turn a missing value into null, which differs from both numbers, so a
        // lost name counts as a failure and does not throw.
        if ((int?)ints["totleCash"] != 4242 || (int?)ints["Horse"] != 1)
            tally.Failures.Add($"{name}: values saved before were lost:\n{after}");
        // The texts are compared, so a save that wrote the same values again counts as Old.
        if (after == before) tally.Old++;
        else tally.New++;
        foreach (var f in Directory.GetFiles(folder))
        {
            var n = Path.GetFileName(f);
            if (n is "preferences.json" or "clicks.txt") continue;
            // A temporary file is what a kill in the middle of a save may leave, so it is only
            // counted; any other extra file is a failure.
            if (n.StartsWith(".preferences.json.", StringComparison.Ordinal) && n.EndsWith(".tmp", StringComparison.Ordinal)) tally.Leftovers++;
            else tally.Failures.Add($"{name}: unexpected file {n} beside the preferences");
        }
    }
}
