/*
 * Follows a ghost, the stored samples of a record round, from bytes to file to a ride beside the
 * player. The first classes test the file format, the store's folder and its refusals, and the
 * handover to the background writer of PreferenceStore. The last class plays whole autoplayed
 * runs: one game sets a record and saves its ghost, and a later game on the same preferences path
 * loads and rides it. Every test class works in its own temporary folder, deleted on dispose.
 */
using Clearround.Game.Config;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Extras;

public sealed class GhostFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-ghost-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Values follow the index so that a swapped or shifted sample shows: progress climbs by 0.001,
    /// height cycles through 0, 0.5 and 1, and the clip alternates between 3 and 4.
    /// </summary>
    private static GhostRound Sample(int level = 2, int count = 5) => new(level, 1, 281f,
        Enumerable.Range(0, count).Select(i => i * 0.001f).ToArray(),
        Enumerable.Range(0, count).Select(i => i % 3 * 0.5f).ToArray(),
        Enumerable.Range(0, count).Select(i => (byte)(i % 2 == 0 ? 3 : 4)).ToArray(), count);

    [Fact]
    public void A_ghost_comes_back_from_its_file_sample_for_sample()
    {
        var round = Sample(count: 1000);
        // The 2 is the level the reader expects, which must match the one stored in the file.
        var back = GhostFile.Read(GhostFile.Write(round), 2, out var problem);

        Assert.Null(problem);
        Assert.NotNull(back);
        Assert.Equal((2, 1, 281f, 1000), (back!.Level, back.Horse, back.BestTime, back.Count));
        Assert.Equal(round.Progress, back.Progress);
        Assert.Equal(round.Height, back.Height);
        Assert.Equal(round.Clip, back.Clip);
    }

    /// <summary>
    /// Each row holds a name, a change to the bytes and the exact reason expected. The reasons also
    /// pin the order of the checks: a file cut by ten bytes is reported for its length, while a
    /// flipped sample byte keeps the length right and so gets as far as the checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages() => new()
    {
        { "another version", d => { d[7] = 2; return d; }, "it is version 2, this game reads version 1" },
        { "another level's file", d => d, "it holds level 2" },
        { "not a ghost file", d => "{\"ints\":{}}"u8.ToArray(), "it is not a ghost file" },
        { "empty", d => Array.Empty<byte>(), "it is not a ghost file" },
        { "cut short", d => d[..^10], "its length does not match its samples" },
        { "a flipped sample byte", d => { d[30] ^= 0x40; return d; }, "its checksum does not match" },
        { "a sample count larger than the file", d => { d[15] = 0xFF; return d; }, "its length does not match its samples" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_ghost_file_is_refused_with_its_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        // That row leaves the bytes intact and asks for level 3 instead, so only the level can be
        // the cause of the refusal.
        int level = what == "another level's file" ? 3 : 2;
        Assert.Null(GhostFile.Read(damage(GhostFile.Write(Sample())), level, out var problem));
        Assert.Equal(reason, problem);
    }

    [Fact]
    public void Ghost_files_live_in_a_folder_beside_the_preferences_file_and_an_unusable_one_is_ignored_with_one_line()
    {
        // The folder "sub" does not exist yet, so saving has to create the whole path.
        var prefs = new FilePrefsStorage(Path.Combine(dir, "sub", "prefs.json"));
        var store = GhostStore.For(prefs);
        using var log = new EngineLog(() => 0, toStdout: false);
        Assert.Equal(Path.Combine(dir, "sub", "ghosts"), store.Folder);
        // A missing file is the normal state before any record: null, and nothing logged.
        Assert.Null(store.Load(2, log));
        Assert.Empty(log.Messages);

        // Saving logs to its own log, so the counts on the outer one cover loads only.
        using (var saveLog = new EngineLog(() => 0, toStdout: false))
        {
            Assert.True(store.Save(Sample(), saveLog));
            Assert.Equal("Ghost saved: level 2, 5 steps", Assert.Single(saveLog.Messages));
        }
        var file = Path.Combine(dir, "sub", "ghosts", "level2.ghost");
        Assert.True(File.Exists(file));
        // No temporary file may be left beside the finished one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
        Assert.Equal(Sample().Progress, store.Load(2, log)!.Progress);

        File.WriteAllBytes(file, File.ReadAllBytes(file)[..^5]);
        Assert.Null(store.Load(2, log));
        Assert.Equal($"Ghost file {file} is ignored: its length does not match its samples", Assert.Single(log.Messages));

        File.Delete(file);
        // Reading this device never reaches an end, so the load has to turn it away by its kind
        // before reading it whole.
        File.CreateSymbolicLink(file, "/dev/zero");
        Assert.Null(store.Load(2, log));
        Assert.Contains("not a regular file; ignored", log.Messages[^1]);

        File.Delete(file);
        Directory.CreateDirectory(file);
        Assert.Null(store.Load(2, log));
        // One line each for the shortened file, the device and the directory.
        Assert.Equal(3, log.Messages.Count);
        Directory.Delete(file);

        // Setting the length makes a file one byte over the limit without writing its content.
        using (var big = File.Create(file)) big.SetLength(GhostFile.MaxBytes + 1);
        Assert.Null(store.Load(2, log));
        Assert.Contains("is larger than", log.Messages[^1]);
    }
}

public sealed class GhostBesideADeviceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-ghost-device-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Preferences_named_at_a_device_keep_the_ghosts_in_memory_and_make_no_folder_beside_it()
    {
        // a null device node of the test's own (root may make one): /dev/null itself is never put at risk
        var device = Path.Combine(dir, "null");
        // The arguments ask for a character device with major number 1 and minor 3. Creating it
        // needs the rights to do so, and without them the exit code fails the test here.
        using (var mk = System.Diagnostics.Process.Start("mknod", new[] { device, "c", "1", "3" })!)
        {
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        var storage = new FilePrefsStorage(device);
        using var log = new EngineLog(() => 0, toStdout: false);
        var store = GhostStore.For(storage);
        // A null folder means the store keeps ghosts in memory only, yet saving and loading still
        // work within the session.
        Assert.Null(store.Folder);
        var round = new GhostRound(1, 0, 50f, new[] { 0f, 0.01f }, new[] { 0f, 0f }, new byte[] { 0, 0 }, 2);
        Assert.True(store.Save(round, log));
        Assert.Equal(50f, store.Load(1, log)!.BestTime);
        // The device must remain the sole entry: no ghosts folder and no temporary file next to
        // it.
        Assert.Equal(new[] { device }, Directory.GetFileSystemEntries(dir));
    }
}

/// <summary>The ghost store's writes, held in the preferences' background writer.</summary>
public sealed class GhostWriterTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-ghost-writer-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Two samples are enough here; the best time is what tells one saved round from another.
    /// </summary>
    private static GhostRound Round(int level, float best) => new(level, 0, best, new[] { 0f, 0.01f }, new[] { 0f, 0f }, new byte[] { 0, 0 }, 2);

    [Fact]
    public void Ghosts_wait_in_the_writer_are_read_back_meanwhile_and_each_level_keeps_its_latest()
    {
        var storage = new FilePrefsStorage(Path.Combine(dir, "prefs.json"));
        using var log = new EngineLog(() => 0, toStdout: false);
        // With an infinite delay the writer does not start by itself, so files appear only once
        // the store is disposed. It has no using because that disposal is a step of the test.
        var prefs = new PreferenceStore(storage, log.Write, Timeout.InfiniteTimeSpan);
        var store = GhostStore.For(storage, prefs);

        Assert.True(store.Save(Round(1, 90f), log));
        Assert.True(store.Save(Round(2, 80f), log));
        // Replaces the waiting level 1 round of 90 seconds, while level 2 keeps its own.
        Assert.True(store.Save(Round(1, 70f), log));
        Assert.False(Directory.Exists(Path.Combine(dir, "ghosts")));
        // Nothing is on disk yet, so these loads are answered from the rounds still waiting.
        Assert.Equal((70f, 80f), (store.Load(1, log)!.BestTime, store.Load(2, log)!.BestTime));
        Assert.Empty(log.Messages);

        prefs.Dispose();
        Assert.Equal(new[] { "level1.ghost", "level2.ghost" }, Directory.GetFiles(Path.Combine(dir, "ghosts")).Select(Path.GetFileName).Order().ToArray());
        // A new store has no waiting rounds, so what it loads must come from the files.
        var fresh = GhostStore.For(storage);
        Assert.Equal((70f, 80f), (fresh.Load(1, log)!.BestTime, fresh.Load(2, log)!.BestTime));
        // Three saves give two lines, because the replaced round was never written. Sorting keeps
        // the check independent of the writing order.
        Assert.Equal(new[] { "Ghost saved: level 1, 2 steps", "Ghost saved: level 2, 2 steps" }, log.Messages.Order().ToArray());
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_is_said_on_the_frame_thread_and_the_game_goes_on()
    {
        // A plain file with the folder's name makes creating the folder fail.
        File.WriteAllText(Path.Combine(dir, "ghosts"), "a file where the folder should be");
        var storage = new FilePrefsStorage(Path.Combine(dir, "prefs.json"));
        var threads = new List<int>();
        var lines = new List<string>();
        // The callback notes the thread it runs on, which is how the test learns where the failure
        // was reported.
        using var prefs = new PreferenceStore(storage, l => { threads.Add(Environment.CurrentManagedThreadId); lines.Add(l); }, TimeSpan.Zero);
        using var log = new EngineLog(() => 0, toStdout: false);
        // True means only that the round was accepted; the write fails later, and the failure goes
        // to the preferences' callback and not to this log.
        Assert.True(GhostStore.For(storage, prefs).Save(Round(3, 60f), log));
        prefs.Flush();
        Assert.StartsWith($"Ghost file {Path.Combine(dir, "ghosts", "level3.ghost")} could not be written", Assert.Single(lines));
        // A single entry equal to the test's own thread: the background writer must not call the
        // log itself.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, threads);
    }
}

/// <summary>A record round leaves a ghost; the next run of the level rides it step for step.</summary>
[Collection("GameStatics")]
public sealed class GhostRideTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-ghost-run-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Games made in one test share the preferences path, which is how a record passes from one to
    /// the next. A null ghostEnabled registers no settings at all; otherwise they are added before
    /// the boot so the scene can find them.
    /// </summary>
    private GameHarness Game(bool? ghostEnabled = null, TimeSpan? prefsWriteDelay = null)
    {
        var game = new GameHarness(new GameOptions { Level = 1, Autoplay = AutoplayMode.Perfect }, new FilePrefsStorage(Path.Combine(dir, "prefs.json")),
            prefsWriteDelay: prefsWriteDelay);
        if (ghostEnabled is bool on) game.Engine.Services.Add(new GameSettings { GhostEnabled = on });
        game.Boot(SceneNames.GamePlay);
        return game;
    }

    private static void RideToTheEnd(GameHarness game, Action? everyFrame = null)
    {
        // Stops at either ending or after 6600 frames, 110 seconds, then insists on a clear round.
        // The callback also runs after the frame that ended the run.
        for (int i = 0; i < 60 * 110 && !Horse_Run.IsGameOver && !Horse_Run.IsCongrulations; i++)
        {
            game.Step();
            everyFrame?.Invoke();
        }
        Assert.True(Horse_Run.IsCongrulations);
        game.Step(2);
    }

    [Fact]
    public void The_record_round_is_kept_and_the_next_run_rides_it_beside_the_player_step_for_step()
    {
        GhostRound recorded;
        using (var first = Game())
        {
            var rider = first.Engine.FindObjectOfType<GhostRider>()!;
            Assert.Null(rider.Round);
            Assert.DoesNotContain(first.Log, l => l.StartsWith("Ghost: "));
            RideToTheEnd(first);
            var recorder = first.Engine.FindObjectOfType<GhostRecorder>()!;
            // The run clock makes ten steps a second: a timer of 45.0 should give 450 samples.
            // Rounding absorbs the float error in the product.
            recorded = recorder.Round(0f);
            // one sample per step of the run clock
            Assert.Equal((int)MathF.Round(first.Engine.FindObjectOfType<Horse_Run>()!.timer * 10f), recorded.Count);
            Assert.Contains($"Ghost saved: level 1, {recorded.Count} steps", first.Log);
        }
        Assert.True(File.Exists(Path.Combine(dir, "ghosts", "level1.ghost")));

        using var second = Game();
        var ghost = second.Engine.FindObjectOfType<GhostRider>()!;
        var run = second.Engine.FindObjectOfType<Horse_Run>()!;
        var follower = second.Engine.FindObjectOfType<Controller>()!;
        Assert.NotNull(ghost.Round);
        // Only the first Count entries of the recorder's array are compared, as those are the
        // samples of the round.
        Assert.Equal(recorded.Progress.Take(recorded.Count), ghost.Round!.Progress);
        Assert.Contains($"Ghost: level 1, best {Records.Clock(ghost.Round.BestTime)}", second.Log);
        Assert.False(ghost.Visible); // not before "Play"

        Assert.True(second.Headless.RunUntil(() => Horse_Run.gameStart, 600));
        int frames = 0;
        float previousProgress = follower.pathPosition;
        RideToTheEnd(second, () =>
        {
            // The ending frame is left out, since the checks below hold for a live run.
            if (Horse_Run.IsCongrulations) return;
            frames++;
            Assert.True(ghost.Visible);
            int steps = (int)MathF.Round(run.timer * 10f);
            Assert.Equal(steps, ghost.Steps);
            // The ghost shows the sample of the last completed step: 7 steps show index 6, and 0
            // steps stay at index 0.
            Assert.Equal(Math.Max(steps - 1, 0), ghost.Shown);
            // between the samples of this step and the next
            var (a, b) = (ghost.Round.Progress[ghost.Shown], ghost.Round.Progress[Math.Min(ghost.Shown + 1, ghost.Round.Count - 1)]);
            // The upper index is capped at the last sample, where both bounds become the same
            // value.
            Assert.InRange(ghost.ShownProgress, a, b);
            // the same rider rides the same round: the ghost keeps within a frame's ride of the player
            Assert.InRange(ghost.ShownProgress, previousProgress - 0.0006f, follower.pathPosition + 0.0006f);
            // Measured on the ground plane only, so a difference in height during a jump does not
            // count as sideways distance.
            var side = ghost.ghost.Transform.Position - run.Player.Transform.Position;
            Assert.InRange(new System.Numerics.Vector2(side.X, side.Z).Length(), GhostRider.SideOffset - 0.6f, GhostRider.SideOffset + 0.6f);
            // Updated after the checks, so the next frame compares against the player's place one
            // frame earlier.
            previousProgress = follower.pathPosition;
        });
        // More than 40 seconds of checked frames, so the callback cannot have passed by hardly
        // running.
        Assert.True(frames > 60 * 40);
        // a tie keeps the record, and its ghost
        Assert.DoesNotContain(second.Log, l => l.StartsWith("Ghost saved"));
    }

    [Fact]
    public void The_record_round_s_ghost_is_left_to_the_background_writer_and_a_quit_right_after_the_verdict_lands_it()
    {
        var file = Path.Combine(dir, "ghosts", "level1.ghost");
        using (var game = Game(prefsWriteDelay: Timeout.InfiniteTimeSpan))
        {
            RideToTheEnd(game);
            // the verdict's frames handed the file over without writing it; a run started now would still ride it
            Assert.False(File.Exists(file));
            Assert.NotNull(game.Engine.Services.Get<GhostStore>()!.Load(1, game.Engine.Log));
            // Quitting has to finish the waiting write before it returns, because the file is
            // looked for straight away.
            game.Engine.Application.Quit();
            Assert.True(File.Exists(file));
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "ghosts"), "*.tmp"));
            Assert.Contains(game.Log, l => l.StartsWith("Ghost saved: level 1,"));
        }
        using var next = Game();
        Assert.NotNull(next.Engine.FindObjectOfType<GhostRider>()!.Round);
    }

    [Fact]
    public void G_hides_and_shows_the_ghost_and_the_setting_leaves_it_out()
    {
        // This ride leaves the ghost that both later games need; without it, a hidden ghost would
        // prove nothing.
        using (var first = Game()) RideToTheEnd(first);

        using (var game = Game())
        {
            Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 600));
            game.Step(30);
            var ghost = game.Engine.FindObjectOfType<GhostRider>()!;
            Assert.True(ghost.Visible);
            // The first press hides and the second shows. The key is released in between so that
            // the second counts as a new press.
            foreach (bool visible in new[] { false, true })
            {
                game.Input.KeyDown("g");
                game.Step();
                game.Input.KeyUp("g");
                game.Step();
                Assert.Equal(visible, ghost.Visible);
            }
            // The two prefixes leave out the "Ghost: " line from loading, but would catch an
            // unexpected "Ghost saved".
            Assert.Equal(new[] { "Ghost hidden", "Ghost shown" }, game.Log.Where(l => l.StartsWith("Ghost h") || l.StartsWith("Ghost s")).ToArray());
        }

        using (var off = Game(ghostEnabled: false))
        {
            Assert.True(off.Headless.RunUntil(() => Horse_Run.gameStart, 600));
            off.Step(30);
            Assert.False(off.Engine.FindObjectOfType<GhostRider>()!.Visible);
            Assert.DoesNotContain(off.Log, l => l.StartsWith("Ghost: "));
        }
    }
}
