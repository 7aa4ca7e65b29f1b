/*
 * Runs the real program headless against save files, settings files, log targets and command lines
 * that are broken in known ways, then checks the exit code, the printed lines and what is left on
 * disk. A typical test plants its bad input in a temporary folder, runs the program to its end and
 * compares. Tests about saving go through RunSettings, whose clicks change saved values, so that
 * there is a new file to inspect afterwards. xUnit builds a new instance, and with it a new
 * folder, for each case, so a ".corrupt" file from one case cannot be counted in another.
 */
using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;

namespace Clearround.EndToEnd.Robustness;

/// <summary>
/// The real program, headless, on damaged save files, in a save folder it cannot create, and with bad command
/// lines: a clear line, a game that goes on (or exit code 2 for a bad command line), nothing saved lost.
/// </summary>
public sealed class HostileProgramTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-hostile-e2e-").FullName;

    public HostileProgramTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsFile => Path.Combine(dir, "preferences.json");

    /// <summary>Two seconds of the settings screen with a click on each bar button now and then (so it saves).</summary>
    private ProgramRun RunSettings(string prefs, params string[] more)
    {
        // Clicks start at 0.5 s and stop before 1.5 s, one every 3/60 = 0.05 s, so about twenty.
        // At 60 frames a second the 150 frames below last 2.5 s, which leaves a second after the
        // last click. The fixed seed 3 gives the same clicks in each run.
        var clicks = Path.Combine(dir, "clicks.txt");
        File.WriteAllText(clicks, ProgramUnderTest.SettingsClicks(3, 0.5, 1.0));
        // The caller's options go after the fixed ones, so an option given again, such as
        // --frames, comes second on the command line.
        var run = ProgramUnderTest.Run(new[]
        {
            "--headless", "--scene", "Settings", "--width", "768", "--height", "1024", "--frames", "150",
            "--input", clicks, "--prefs", prefs,
        }.Concat(more));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("Scene loaded: Settings", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
        return run;
    }

    /// <summary>
    /// A whole save that the cases below spoil: one is cut short, another is padded past the size
    /// limit. Horse and totleCash are not touched by the clicks on the bars, so finding them later
    /// shows that the old file was read.
    /// </summary>
    private const string GoodSave =
        "{\n  \"version\": 1,\n  \"ints\": {\n    \"Horse\": 1,\n    \"progressBarWidth_Sound\": 210,\n    \"totleCash\": 1500\n  },\n  \"floats\": {}\n}\n";

    /// <summary>
    /// The rows fail at different depths: no content, JSON cut short, bytes that are not JSON,
    /// valid JSON with a string where an object belongs, a repeated name, and an escape that is no
    /// character. The cut keeps 125 * 2 / 3 = 83 characters, which ends at the start of the
    /// totleCash line with both braces still open. The doubled backslash puts the escape itself
    /// into the file, not a raw surrogate.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes(GoodSave[..(GoodSave.Length * 2 / 3)]) },
        { "not JSON", new byte[] { 0x1F, 0x8B, 0x08, 0x00, 0xFF, 0xFE, 0x7B, 0x00, 0x0A } },
        { "JSON of the wrong shape", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": \"Horse=1\"}") },
        { "a name given twice", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"Horse\": 1, \"Horse\": 0}}") },
        { "half a surrogate pair in a name", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"Horse\": 1, \"a\\ud800\": 1}, \"floats\": {}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_is_kept_aside_unchanged_and_the_game_runs_on_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        var run = RunSettings(PrefsFile);
        // Single fails on no line and on two, so the damage has to be reported exactly once.
        var line = run.Output.Split('\n').Single(l => l.Contains("Preferences at", StringComparison.Ordinal));
        output.WriteLine(kind + ": " + line);
        Assert.Contains("unreadable", line);
        Assert.Contains("kept as " + PrefsFile + ".corrupt", line);
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".corrupt"));
        var saved = JsonNode.Parse(File.ReadAllText(PrefsFile))!["ints"]!;
        // A missing name reads as null here. Horse can be made out in several of the damaged
        // texts, so its absence shows that nothing was carried over from a file judged unreadable.
        Assert.Null(saved["Horse"]);
        Assert.Null(saved["totleCash"]);
        Assert.Null(ProgramUnderTest.ShapeProblem(File.ReadAllText(PrefsFile)));

        // a second start reads the new file and leaves the kept one alone
        var again = RunSettings(PrefsFile, "--frames", "5");
        Assert.DoesNotContain("Preferences at", again.Output);
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".corrupt"));
        // The star also matches names with something between the two endings, so a second copy
        // kept under a varied name would be found too.
        Assert.Single(Directory.GetFiles(dir, "preferences.json*.corrupt"));
    }

    /// <summary>
    /// None of these can simply be read: opening a FIFO without a writer blocks and /dev/zero never
    /// ends. A program that tried would run into the time limit of ProgramUnderTest.Run instead of
    /// exiting with 0.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("over 1 MiB", "larger than 1 MiB")]
    public void A_save_file_of_the_wrong_kind_or_size_is_moved_aside_unread_and_the_game_runs_on_defaults(string kind, string reason)
    {
        byte[]? big = null;
        switch (kind)
        {
            case "fifo":
                // Waiting for mkfifo makes sure the FIFO is there before the program starts;
                // otherwise the program could find no file at all.
                using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { PrefsFile })) p.WaitForExit();
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            default:
                // 125 bytes of save and 1,048,576 spaces make 1,048,701 bytes. Spaces after the
                // closing brace are still valid JSON, so size is the only ground for refusing the
                // file.
                big = Encoding.UTF8.GetBytes(GoodSave + new string(' ', 1 << 20));
                File.WriteAllBytes(PrefsFile, big);
                break;
        }
        var run = RunSettings(PrefsFile);
        var line = run.Output.Split('\n').Single(l => l.Contains("Preferences at", StringComparison.Ordinal));
        output.WriteLine(kind + ": " + line);
        Assert.Contains(reason, line);
        Assert.Contains("kept as " + PrefsFile + ".corrupt", line);
        Assert.Null(ProgramUnderTest.ShapeProblem(File.ReadAllText(PrefsFile)));
        var kept = new FileInfo(PrefsFile + ".corrupt");
        // The link itself must have been moved, still pointing at its device. The oversized file
        // must be the same byte for byte. The FIFO is only asked for its kind, because reading it
        // would block.
        if (kind == "link to /dev/zero") Assert.Equal("/dev/zero", kept.LinkTarget);
        else if (big != null) Assert.Equal(big, File.ReadAllBytes(kept.FullName));
        else Assert.Equal("fifo", FileKind(kept.FullName));
    }

    /// <summary>
    /// Unlike the damaged files above, these still give usable values: totleCash must come through
    /// as 1500. The new save cannot hold everything the old one did (the tracks member, the name
    /// with half a pair), hence the copy that is kept first.
    /// </summary>
    [Theory]
    [InlineData("a newer version", "{\"version\": 2, \"ints\": {\"Horse\": 1, \"totleCash\": 1500}, \"floats\": {}, \"tracks\": {\"a\": 1}}", "version 2")]
    [InlineData("half a surrogate pair in a value", "{\"version\": 1, \"ints\": {\"Horse\": 1, \"totleCash\": 1500, \"name\": \"x\\udfff\"}, \"floats\": {}}", "Preference \"name\"")]
    public void A_file_the_game_reads_only_in_part_is_kept_as_it_was_before_it_is_replaced(string kind, string content, string said)
    {
        File.WriteAllText(PrefsFile, content);
        var run = RunSettings(PrefsFile);
        output.WriteLine(kind + ":\n" + run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains(said, StringComparison.Ordinal));
        Assert.Single(run.Output.Split('\n'), l => l.Contains("kept as " + PrefsFile + ".corrupt before it is replaced", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        var saved = JsonNode.Parse(File.ReadAllText(PrefsFile))!;
        // ShapeProblem accepts only version 1 with exactly the members version, ints and floats.
        // The file of version 2 must therefore have been rewritten as version 1, without its
        // tracks member.
        Assert.Null(ProgramUnderTest.ShapeProblem(saved.ToJsonString()));
        Assert.Equal(1500, (int)saved["ints"]!["totleCash"]!);
        Assert.Single(Directory.GetFiles(dir, "preferences.json*.corrupt"));
    }

    /// <summary>The user's settings file, damaged: one line, the game runs, the file is left as it was.</summary>
    [Theory]
    [InlineData("half a surrogate pair in a name", "cannot be decoded")]
    [InlineData("half a surrogate pair in a value", "cannot be decoded")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("over 1 MiB", "larger than 1 MiB")]
    public void A_damaged_user_settings_file_is_left_alone_and_the_game_runs_on_the_shipped_one(string kind, string reason)
    {
        // XDG_CONFIG_HOME points the program at this folder, so the file has to sit at
        // clearround/clearround.settings.json below it. The settings of whoever runs the tests
        // stay out of play.
        var config = Path.Combine(dir, "config");
        var file = Path.Combine(config, "clearround", "clearround.settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Null stands for the two kinds that have no bytes to write, the FIFO and the link; the
        // branches before and after the run both depend on that. The oversized text is valid JSON
        // of 23 characters and 1,048,576 spaces, so only its size is wrong.
        byte[]? content = kind switch
        {
            "half a surrogate pair in a name" => Encoding.UTF8.GetBytes("{ \"adsEnabled\": false, \"x\\ud800\": 1 }"),
            "half a surrogate pair in a value" => Encoding.UTF8.GetBytes("{ \"storeHost\": \"store.example\\ud800.com\" }"),
            "over 1 MiB" => Encoding.UTF8.GetBytes("{ \"adsEnabled\": false }" + new string(' ', 1 << 20)),
            _ => null,
        };
        if (content != null) File.WriteAllBytes(file, content);
        else if (kind == "fifo") using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { file })) p.WaitForExit();
        else File.CreateSymbolicLink(file, "/dev/zero");

        // No scene and no clicks are needed, as the lines checked below are about reading settings
        // and not about saving.
        var run = ProgramUnderTest.Run(new[] { "--headless", "--frames", "30", "--prefs", PrefsFile },
            environment: new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = config });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.DoesNotContain("Unhandled exception", run.Output);
        // .NET starts the lines of a stack trace with "   at ", so this also rules out an
        // exception that was caught and then printed with its trace.
        Assert.DoesNotContain("   at ", run.Output + run.Errors);
        var line = run.Output.Split('\n').Single(l => l.Contains("Settings: " + file, StringComparison.Ordinal));
        output.WriteLine(kind + ": " + line);
        Assert.Contains(reason, line);
        Assert.Contains("going on without it", line);
        // the shipped file is in force
        Assert.Contains(run.Output.Split('\n'), l => l.Contains("Settings: read ", StringComparison.Ordinal));
        // A save file is moved aside, but the user's own settings file must still be in its place:
        // same bytes, same kind or same link target.
        if (content != null) Assert.Equal(content, File.ReadAllBytes(file));
        else if (kind == "fifo") Assert.Equal("fifo", FileKind(file));
        else Assert.Equal("/dev/zero", new FileInfo(file).LinkTarget);
    }

    /// <summary>The kind of file at a path as stat(1) names it ("regular file", "fifo", "symbolic link"...).</summary>
    private static string FileKind(string path)
    {
        // Without -L, stat describes a link and not its target. It does not open the file either,
        // so a FIFO cannot block it.
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", new[] { "-c", "%F", path })
        {
            RedirectStandardOutput = true,
        })!;
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind;
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_being_written_and_the_game_plays_300_frames()
    {
        // Writes to /dev/full fail as on a full disk. Exactly one line about it is allowed,
        // however many of the 300 frames try to log something.
        var run = ProgramUnderTest.Run(new[] { "--headless", "--frames", "300", "--prefs", PrefsFile, "--log", "/dev/full" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Single(run.Output.Split('\n'), l => l.Contains("The log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Contains("Scene loaded: MainMenu_3D_Scene", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Output);
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_and_the_file_as_it_was_is_kept_before_it_is_replaced()
    {
        // Only totleCash has the right type: Horse is a string, the bar width an array, the volume
        // a string. The good value must survive its bad neighbours, which is why 1500 is looked
        // for in the new file.
        var content = "{\"version\":1,\"ints\":{\"Horse\":\"royal\",\"totleCash\":1500,\"progressBarWidth_Sound\":[210]},\"floats\":{\"soundVolume\":\"loud\"}}";
        File.WriteAllText(PrefsFile, content);
        var run = RunSettings(PrefsFile);
        Assert.Contains("Preference \"Horse\" is not a 32-bit integer and was ignored.", run.Output);
        Assert.Contains("Preference \"soundVolume\" is not a number and was ignored.", run.Output);
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        var saved = JsonNode.Parse(File.ReadAllText(PrefsFile))!["ints"]!;
        Assert.Equal(1500, (int)saved["totleCash"]!);
    }

    [Fact]
    public void A_save_folder_that_cannot_be_created_is_reported_once_and_the_game_plays_on()
    {
        // A plain file stands where a parent folder is needed, so creating the folder fails even
        // for root, whom missing permissions would not stop.
        var blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var run = RunSettings(Path.Combine(blocker, "clearround", "preferences.json"));
        // About twenty clicks change values, yet the failure may be told only once.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("cannot be saved", StringComparison.Ordinal));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Theory]
    [InlineData("0.5 key down\n", "clicks.txt:1")]
    [InlineData("0.5 key down space\n0.6 pointer press 10 10\n", "clicks.txt:2")]
    [InlineData("0.5 touch begin one 10 10\n", "clicks.txt:1")]
    [InlineData("0.5 key down space\n0.6 key up space\n0.7 key down spcae\n", "clicks.txt:3: unknown key name 'spcae'")]
    public void A_malformed_timeline_names_its_line_and_exits_2(string timeline, string where)
    {
        var file = Path.Combine(dir, "clicks.txt");
        File.WriteAllText(file, timeline);
        // Five frames are over long before the first entry at 0.5 s. The error must therefore come
        // from reading the whole timeline at the start, not from playing it.
        var run = ProgramUnderTest.Run(new[] { "--headless", "--frames", "5", "--input", file });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(where, run.Errors);
    }

    /// <summary>
    /// The cases are an empty value, a word for a number, a count of zero, a number beyond the
    /// 32-bit maximum of 2,147,483,647, and an empty value after an equals sign.
    /// </summary>
    [Theory]
    [InlineData("--prefs", "")]
    [InlineData("--monkey", "seven")]
    [InlineData("--soak", "0")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--headless", "--frames", "10", "--log=")]
    public void Malformed_options_exit_2_with_a_message(params string[] args)
    {
        var run = ProgramUnderTest.Run(args);
        Assert.Equal(2, run.ExitCode);
        // StartsWith also demands that nothing else reaches the error stream before the message.
        Assert.StartsWith("error: ", run.Errors);
    }

    [Fact]
    public void A_monkey_run_reports_its_seed_and_the_scenes_it_visited()
    {
        var log = Path.Combine(dir, "log.txt");
        var run = ProgramUnderTest.Run(new[]
        {
            "--headless", "--monkey", "42", "--frames", "3000", "--prefs", PrefsFile, "--log", log,
        });
        Assert.Equal(0, run.ExitCode);
        // These lines are looked for in the log file, so the run also shows that --log receives
        // them.
        var text = File.ReadAllText(log);
        Assert.Contains("Monkey run with seed 42", text);
        Assert.Contains("Monkey seed 42: 3000 frames", text);
        Assert.Contains("scenes visited: ", text);
    }

    [Fact]
    public void A_short_soak_reports_heap_and_resident_memory_at_its_start_and_end()
    {
        var run = ProgramUnderTest.Run(new[] { "--headless", "--soak", "12", "--prefs", PrefsFile });
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        // The start is measured after one load and the end after all twelve. The patterns want a
        // point and two decimals, so numbers printed with a decimal comma would not match.
        Assert.Matches(@"Soak start: 1 loads, managed heap \d+\.\d\d MB, resident \d+\.\d\d MB", run.Output);
        Assert.Matches(@"Soak end: 12 loads, managed heap \d+\.\d\d MB, resident \d+\.\d\d MB", run.Output);
        Assert.Contains("0 loads timed out", run.Output);
    }
}
