/*
 * Runs the launcher in process and judges it as a shell would: by exit code, standard output,
 * standard error and the files it leaves. Run hands it a TinyGame, whose OnConfigure hook lets a
 * test steer the scenes, and a window factory that throws. Code 0 is a normal end, 1 a failure
 * while running and 2 a refused command line, input timeline or output path. Logs, preferences and
 * timelines live in a temporary folder that the constructor makes and Dispose deletes.
 */
using System.Collections;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random name gives a case
    /// its own folder and no p.json or out.txt is left over from another one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "clearround-launch-" + Guid.NewGuid().ToString("N"));

    public LauncherTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// The delete is recursive because tests leave files, FIFOs and links behind; a link is removed
    /// itself and its target is not followed.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The smallest game the launcher can run: scene Start holds one idle object, and scene Boom
    /// holds one that throws in its first update.
    /// </summary>
    private sealed class TinyGame : IGameModule
    {
        public string Title => "tiny";
        public IReadOnlyList<OptionSpec> Options { get; } = new[] { new OptionSpec("level", "N", "a level") };
        public string StartupScene => "Start";
        /// <summary>
        /// A missing level or "1" passes and gives null; "7" gives "bad level", which has to end
        /// the run like a parsing error, with code 2.
        /// </summary>
        public string? Validate(LaunchOptions options) => options.Extra.TryGetValue("level", out var l) && l != "1" ? "bad level" : null;
        /// <summary>
        /// Called at the end of Configure, when both scenes are registered, so a hook may load
        /// either of them by name.
        /// </summary>
        public Action<Engine>? OnConfigure;
        /// <summary>
        /// Stays null unless the launcher reports an exception through Failed, so a test can tell
        /// that the game was told and which exception it got.
        /// </summary>
        public Exception? FailedWith;
        public void Failed(Engine engine, Exception e) => FailedWith = e;

        public void Configure(Engine engine, LaunchOptions options)
        {
            engine.Scenes.Register("Start", Build);
            engine.Scenes.Register("Boom", Boom);
            OnConfigure?.Invoke(engine);
        }

        /// <summary>
        /// Being an iterator, the body runs only when the builder is enumerated; yield break ends
        /// it without a pause.
        /// </summary>
        private static IEnumerable Build(SceneBuildContext ctx)
        {
            ctx.Create("thing");
            yield break;
        }

        private static IEnumerable Boom(SceneBuildContext ctx)
        {
            ctx.Create("bomb").AddComponent<Bomb>();
            yield break;
        }
    }

    /// <summary>
    /// Throws from Update, so the failure comes out of the frame loop and not out of building the
    /// scene.
    /// </summary>
    private sealed class Bomb : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("kaboom");
    }

    /// <summary>
    /// Collects both outputs in memory and returns them with the exit code. Options go in as
    /// separate arguments, just as a shell would split them.
    /// </summary>
    private (int Code, string Out, string Err) Run(TinyGame game, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, game, _ => throw new InvalidOperationException("no window in tests"), o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Each row breaks one rule: an unknown or stray word, a missing, blank or malformed value, a
    /// number out of range, or a value given to a plain switch. "--level 7" is well formed and is
    /// refused by TinyGame.Validate instead. xUnit packs the strings of a row into the params
    /// array.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--platform", "amiga")]
    [InlineData("--width", "0")]
    [InlineData("--headless=yes")]
    [InlineData("--level", "7")]
    [InlineData("stray")]
    [InlineData("--prefs", "")]
    [InlineData("--log=")]
    [InlineData("--input", " ")]
    [InlineData("--screenshot=")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--frames", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--width", "100000")]
    [InlineData("--help=yes")]
    public void Bad_command_lines_end_with_a_message_and_code_2(params string[] args)
    {
        var (code, _, err) = Run(new TinyGame(), args);
        Assert.Equal(2, code);
        Assert.StartsWith("error: ", err);
        Assert.Contains("usage:", err);
    }

    [Fact]
    public void A_headless_run_ends_after_its_frames_logs_the_scene_and_writes_the_log_file()
    {
        // The preferences path is given as well, so the run reads and writes inside the test
        // folder and not in the user's own settings.
        var log = Path.Combine(dir, "out.txt");
        var (code, _, _) = Run(new TinyGame(), "--headless", "--frames", "30", "--log", log, "--prefs", Path.Combine(dir, "p.json"));
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith("] Scene loaded: Start", StringComparison.Ordinal));
        // Even the first line carries the stamp: a number with exactly three decimals in brackets,
        // such as [0.016].
        Assert.Matches(@"^\[\d+\.\d{3}\] ", lines[0]);
    }

    [Fact]
    public void Stats_prints_one_line_at_exit_with_the_frames_their_times_the_levels_and_the_memory()
    {
        var (code, stdout, _) = Run(new TinyGame(), "--headless", "--frames", "30", "--stats", "--prefs", Path.Combine(dir, "p.json"));
        Assert.Equal(0, code);
        var line = Assert.Single(stdout.Split('\n'), l => l.StartsWith("Stats:", StringComparison.Ordinal));
        // The times vary from run to run, so only their form is checked, but the frame count must
        // be the 30 asked for and the memory figure must not be zero.
        Assert.Matches(@"^Stats: 30 frames, mean \d+\.\d\d ms, median \d+\.\d\d ms, p99 \d+\.\d\d ms, graphics high \(auto\), peak resident [1-9]\d* MB$", line.TrimEnd());
        // The second run leaves out --stats, to show that the line is printed only on request.
        var (_, quiet, _) = Run(new TinyGame(), "--headless", "--frames", "5", "--prefs", Path.Combine(dir, "p.json"));
        Assert.DoesNotContain("Stats:", quiet);
    }

    [Fact]
    public void Stats_summarises_frame_times_by_mean_median_and_99th_percentile()
    {
        var stats = new FrameStats();
        // The times go in from longest to shortest, so a summary that relied on the order of
        // arrival would fail. For 1 to 100 ms the mean is 5050 / 100 = 50.50; the median is the
        // lower of the two middle values, 50 and not 50.5; and p99 is the 99th value in order.
        for (int ms = 100; ms >= 1; ms--) stats.Add(ms / 1000.0);
        Assert.Equal("Stats: 100 frames, mean 50.50 ms, median 50.00 ms, p99 99.00 ms, graphics low (auto), medium (auto), peak resident 2 MB",
            stats.Summary(new[] { "low (auto)", "medium (auto)" }, 2 * 1024 * 1024));
        // With no frames at all the figures must come out as zeros, not as NaN from a division by
        // zero or a failed lookup.
        Assert.StartsWith("Stats: 0 frames, mean 0.00 ms, median 0.00 ms", new FrameStats().Summary(Array.Empty<string>(), 0));
    }

    /// <summary>
    /// Line numbers start at 1 and count comments and blank lines: three empty lines before a lone
    /// "1" give input.txt:4. A \r\n counts as one line end. Numbers that parse but make no sense
    /// here, such as NaN, Infinity or a negative time, are refused like words.
    /// </summary>
    [Theory]
    [InlineData("0.5 key down\n", "input.txt:1")]
    [InlineData("# comment\n1.0 pointer down 10\n", "input.txt:2")]
    [InlineData("x key down space\n", "input.txt:1")]
    [InlineData("1 touch begin 1.5 10 10\n", "input.txt:1")]
    [InlineData("1 wiggle up a\n", "input.txt:1")]
    [InlineData("1 key sideways a\n", "input.txt:1")]
    [InlineData("0 key down a\r\nNaN key up a\r\n", "input.txt:2")]
    [InlineData("-1 key down a\n", "input.txt:1")]
    [InlineData("1 pointer move 1 2 3\n", "input.txt:1")]
    [InlineData("1 pointer move 1 Infinity\n", "input.txt:1")]
    [InlineData("1 touch begin 1000 1 1\n", "input.txt:1")]
    [InlineData("\n\n\n1\n", "input.txt:4")]
    [InlineData("0.5 key down space\n0.6 key up space\n0.7 key down spcae\n", "input.txt:3: unknown key name 'spcae'")]
    [InlineData("0.5 key down Mouse0\n", "input.txt:1: unknown key name 'Mouse0'")]
    public void A_malformed_timeline_names_its_line_and_ends_with_code_2(string text, string where)
    {
        // The name matters: the expected messages in the rows begin with input.txt.
        var file = Path.Combine(dir, "input.txt");
        File.WriteAllText(file, text);
        var (code, _, err) = Run(new TinyGame(), "--headless", "--frames", "5", "--input", file);
        Assert.Equal(2, code);
        Assert.Contains(where, err);
    }

    [Fact]
    public async Task A_timeline_that_cannot_be_read_ends_with_code_2_and_says_why()
    {
        // Three paths that exist but are not plain small files. Reading them blindly would wait
        // for a writer on the FIFO, take in too much from the big file and never come to an end on
        // the link.
        var fifo = Path.Combine(dir, "fifo.txt");
        HostileFile.Place("fifo", fifo);
        var big = Path.Combine(dir, "big.txt");
        HostileFile.Place("over 1 MiB", big);
        var zero = Path.Combine(dir, "zero.txt");
        HostileFile.Place("link to /dev/zero", zero);
        foreach (var (path, why) in new[]
        {
            (Path.Combine(dir, "missing.txt"), "no such file"), (dir, "a directory"), (fifo, "a FIFO"),
            (big, "larger than 1 MiB"), (zero, "a character device"),
        })
        {
            // a read that blocked would time out instead of holding the run
            var (code, _, err) = await Task.Run(() => Run(new TinyGame(), "--headless", "--frames", "5", "--input", path)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(2, code);
            // The message must name the path as it was given, and the reason after it tells the
            // five cases apart.
            Assert.Contains("cannot read the input timeline " + path, err);
            Assert.Contains(why, err);
        }
    }

    [Fact]
    public async Task A_log_named_at_a_FIFO_never_holds_the_start_it_is_refused_without_a_reader_and_written_with_one()
    {
        var fifo = Path.Combine(dir, "log.fifo");
        HostileFile.Place("fifo", fifo);
        // an open that waited for a reader would time out instead of holding the run
        var (code, _, err) = await Task.Run(() => Run(new TinyGame(), "--headless", "--frames", "5", "--log", fifo, "--prefs", Path.Combine(dir, "p.json")))
            .WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, code);
        // The whole message is compared, so anything else on standard error, such as the usage
        // text, would fail the test.
        Assert.Equal($"error: cannot write the log file {fifo}: a FIFO that no program is reading", err.Trim());

        // a program reading it (here the test itself) gets the log
        using var reader = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.None);
        (code, _, _) = await Task.Run(() => Run(new TinyGame(), "--headless", "--frames", "5", "--log", fifo, "--prefs", Path.Combine(dir, "p.json")))
            .WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(0, code);
        // The run has ended by now and its log waits in the pipe; five frames log little enough to
        // fit there and in this buffer.
        var buffer = new byte[1 << 16];
        // The stream was opened for reading and writing, so it holds a writing end itself and
        // would never see an end of file. One read returns what is waiting; another on the emptied
        // pipe would block.
        int n = reader.Read(buffer);
        Assert.Contains("] Scene loaded: Start", System.Text.Encoding.UTF8.GetString(buffer, 0, n));
    }

    [Fact]
    public void A_log_file_that_fails_stops_being_written_says_so_once_and_the_run_ends_normally()
    {
        // On Linux /dev/full can be opened but fails every write for want of space, so the log
        // breaks while running and not at the start. 300 frames leave room for a repeated notice
        // to show up.
        var (code, stdout, _) = Run(new TinyGame(), "--headless", "--frames", "300", "--log", "/dev/full", "--prefs", Path.Combine(dir, "p.json"));
        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n'), l => l.Contains("The log file /dev/full cannot be written", StringComparison.Ordinal));
        Assert.Contains("Scene loaded: Start", stdout);
    }

    /// <summary>
    /// A standard output on a full disk. TextWriter's other Write overloads end up in Write(char),
    /// so these two overrides make text output fail whichever way it is written.
    /// </summary>
    private sealed class FullOutput : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Standard_output_that_fails_is_left_and_the_log_file_says_so_once()
    {
        var log = Path.Combine(dir, "out.txt");
        // Calls the launcher directly, because Run always gives it writers that work.
        int code = Launcher.Run(new[] { "--headless", "--frames", "300", "--log", log, "--prefs", Path.Combine(dir, "p.json") },
            new TinyGame(), _ => throw new InvalidOperationException("no window in tests"), new FullOutput(), new StringWriter());
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l.EndsWith("Standard output cannot be written; the log goes on in this file only.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("] Scene loaded: Start", StringComparison.Ordinal));
    }

    [Fact]
    public void The_crash_handler_does_not_write_to_a_log_file_that_failed()
    {
        // Loads Boom as soon as Start is in. The check on the name is needed because Switched is
        // raised for Boom too, which would otherwise be loaded again.
        var failing = new TinyGame { OnConfigure = e => e.Scenes.Switched += n => { if (n == "Start") e.Scenes.Load("Boom"); } };
        var (code, stdout, _) = Run(failing, "--headless", "--frames", "60", "--log", "/dev/full", "--prefs", Path.Combine(dir, "p.json"));
        Assert.Equal(1, code); // the game's own failure, not a second one in the handler
        // The log file is already lost when the exception comes, so standard output has to carry
        // the report.
        Assert.Contains("Unhandled exception: System.InvalidOperationException: kaboom", stdout);
        Assert.Equal("kaboom", failing.FailedWith?.Message);
    }

    [Fact]
    public void The_log_file_has_the_preferences_line_that_comes_before_the_first_scene()
    {
        var prefs = Path.Combine(dir, "p.json");
        // Broken JSON makes the preferences complain as they are loaded, which gives the log
        // something to record before any scene exists.
        File.WriteAllText(prefs, "{ not json");
        var log = Path.Combine(dir, "out.txt");
        var (code, _, _) = Run(new TinyGame(), "--headless", "--frames", "5", "--log", log, "--prefs", prefs);
        Assert.Equal(0, code);
        var lines = File.ReadAllLines(log);
        // Looking at lines[0] checks the order too: a log that started only with the first scene
        // would miss this line.
        Assert.Contains("Preferences at " + prefs + " are unreadable", lines[0]);
    }

    /// <summary>
    /// Stores a new value in every frame, so the last change falls in the final frame and a save
    /// made earlier would hold a smaller number.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public override void Update() => Engine.Prefs.SetInt("frames", (int)Engine.Time.FrameCount);
    }

    [Fact]
    public void Preferences_changed_in_the_last_frame_are_on_disk_when_the_run_ends()
    {
        var prefs = Path.Combine(dir, "p.json");
        // The counter goes on the object that Start's builder creates, so it can be added only
        // once the scene is in; doing it in Configure would find nothing.
        var game = new TinyGame { OnConfigure = e => e.Scenes.Switched += _ => e.Find("thing")!.AddComponent<Counter>() };
        var (code, _, _) = Run(game, "--headless", "--frames", "90", "--prefs", prefs);
        Assert.Equal(0, code);
        // A new store reads the file back, so the value comes from disk and not from memory. After
        // 90 frames it must be 90; 89 would mean the last frame was lost.
        Assert.Equal(90, new PreferenceStore(new FilePrefsStorage(prefs), _ => { }).GetInt("frames"));
    }

    /// <summary>
    /// A path that can never take a PNG is refused with code 2. The last row has a good path,
    /// passes that check and fails with code 1, because a headless run has no window to take a
    /// picture of.
    /// </summary>
    [Theory]
    [InlineData("shot.jpg", 2, "screenshots are PNG files, not .jpg")]
    [InlineData("shot", 2, "no .png extension")]
    [InlineData("a-folder.png", 2, "it is a directory")]
    [InlineData("a-file/shot.png", 2, "is a file, not a directory")]
    [InlineData("a-fifo.png", 2, "it is a FIFO, not a regular file")]
    [InlineData("a-link-to-dev-zero.png", 2, "it is a character device, not a regular file")]
    [InlineData("shot.png", 1, "Screenshots need the window")]
    public void A_screenshot_that_cannot_be_saved_says_why_and_the_run_fails(string name, int expected, string why)
    {
        // All the obstacles are set up for every row, and the name picks the one that is met.
        Directory.CreateDirectory(Path.Combine(dir, "a-folder.png"));
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        // opening these for the shot would wait for a reader, or write where the game has no business
        HostileFile.Place("fifo", Path.Combine(dir, "a-fifo.png"));
        HostileFile.Place("link to /dev/zero", Path.Combine(dir, "a-link-to-dev-zero.png"));
        var (code, stdout, err) = Run(new TinyGame(), "--headless", "--frames", "5", "--at", "0", "--screenshot", Path.Combine(dir, name),
            "--prefs", Path.Combine(dir, "p.json"));
        Assert.Equal(expected, code);
        // The two streams are joined because the test asks for the reason, not for where it is
        // printed.
        Assert.Contains(why, stdout + err);
    }

    [Fact]
    public void An_exception_in_the_loop_is_logged_with_its_stack_and_ends_with_code_1()
    {
        var log = Path.Combine(dir, "out.txt");
        var failing = new TinyGame { OnConfigure = e => e.Scenes.Switched += n => { if (n == "Start") e.Scenes.Load("Boom"); } };
        var (code, _, _) = Run(failing, "--headless", "--frames", "60", "--log", log);
        Assert.Equal(1, code);
        var text = File.ReadAllText(log);
        Assert.Contains("Unhandled exception: System.InvalidOperationException: kaboom", text);
        // Looks for a stack frame, which .NET prints as "at " and the method, since the message
        // alone would not show where the game failed.
        Assert.Contains("at ", text);
        Assert.Equal("kaboom", failing.FailedWith?.Message); // the game may add how to replay the run
    }

    [Fact]
    public void Timeline_events_arrive_at_their_time()
    {
        // Two events share the time 0.10, and the text after # on the second line must be ignored.
        var tl = InputTimeline.Parse("0.10 key down space\n0.10 key up space # same frame\n0.5 pointer move 3 4\n");
        var into = new List<InputEvent>();
        tl.Poll(0.05, into);
        Assert.Empty(into);
        // Poll hands over what has come due since the last call, so both events of 0.10 arrive at
        // 0.11, in one go. It adds to the list without clearing it, which is why the pointer event
        // is found at index 2 later.
        tl.Poll(0.11, into);
        Assert.Equal(2, into.Count);
        tl.Poll(1, into);
        Assert.Equal(new InputEvent(InputEventKind.PointerMove, X: 3, Y: 4), into[2]);
    }
}
