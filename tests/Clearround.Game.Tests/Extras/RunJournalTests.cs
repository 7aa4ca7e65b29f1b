/*
 * Checks what a run tells the player about itself: fault notices, the reason for a game over, the
 * record line and the dimmed stars. Most tests let an autoplay rider of a chosen mode play a real
 * run to its end, then compare the static run state, the RunJournal component, the log and the GUI
 * commands with one another. The star test sets the finished state by hand in a small scene, and
 * the focus test checks when losing the window pauses the game.
 */
using Clearround.Game.Content;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Game.Tests.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Extras;

/// <summary>Faults, crash, records and the end-of-run panels' extra lines over real autoplayed runs.</summary>
[Collection("GameStatics")]
public sealed class RunJournalTests
{
    /// <summary>
    /// Returns with the run already live; the wait for the rider to press Play is capped at 600
    /// frames, ten seconds. Passing the same storage to two rides carries the record over.
    /// </summary>
    private static GameHarness Ride(int level, AutoplayMode mode, IPrefsStorage? storage = null)
    {
        var game = new GameHarness(new GameOptions { Level = level, Autoplay = mode }, storage);
        game.Boot(SceneNames.GamePlay);
        Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 600), "the autoplay rider did not press Play");
        return game;
    }

    /// <summary>
    /// Accepts a game over as well as a clear round, up to 6600 frames. The one step after the end
    /// lets the closing panel be drawn before a test reads it.
    /// </summary>
    private static void RideToTheEnd(GameHarness game, Action? everyFrame = null)
    {
        for (int i = 0; i < 60 * 110 && !Horse_Run.IsGameOver && !Horse_Run.IsCongrulations; i++)
        {
            game.Step();
            everyFrame?.Invoke();
        }
        Assert.True(Horse_Run.IsGameOver || Horse_Run.IsCongrulations, "the run did not end");
        game.Step();
    }

    private static IEnumerable<string> Labels(GameHarness game) =>
        game.Engine.Gui.Commands.Where(c => c.Kind is GuiCommandKind.Label or GuiCommandKind.Box).Select(c => c.Text);

    [Fact]
    public void Each_fault_names_its_fence_for_a_second_and_a_half_and_the_game_over_panel_says_the_faults_ended_it()
    {
        using var game = Ride(1, AutoplayMode.Late);
        var journal = game.Engine.FindObjectOfType<RunJournal>()!;
        var lateJumps = new List<int>();
        var notices = new List<(int Faults, string Text)>();
        int faults = 0;
        float shownFor = 0f;
        RideToTheEnd(game, () =>
        {
            // A changed count marks a new fault, and its notice must be on screen in that same
            // frame. The timer restarts each time, so in the end it holds how long the last notice
            // stayed up.
            if (Horse_Run.isFalutValue != faults)
            {
                faults = Horse_Run.isFalutValue;
                notices.Add((faults, journal.Notice.Text!));
                Assert.Contains(journal.Notice.Text!, Labels(game));
                shownFor = 0f;
            }
            else if (journal.Notice.Text != null) shownFor += game.Engine.Time.DeltaTime;
        });

        // the late rider jumps late at the 3rd, 6th, 9th and 12th hurdle; each late jump knocks one or two rails
        var faultLines = game.Log.Where(l => l.StartsWith("Fault at hurdle ")).ToList();
        Assert.Equal(Horse_Run.isFalutValue, faultLines.Count);
        Assert.All(faultLines, l => Assert.Contains(int.Parse(l["Fault at hurdle ".Length..]), new[] { 3, 6, 9, 12 }));
        // A jump that knocks two rails logs its hurdle twice, so repeats are dropped before
        // comparing the hurdles.
        Assert.Equal(new[] { 3, 6, 9, 12 }, faultLines.Select(l => int.Parse(l["Fault at hurdle ".Length..])).Distinct());
        Assert.All(notices, n => Assert.Matches("^Rail down \u2014 fence (3|6|9|12)$", n.Text));
        Assert.Equal("Rail down \u2014 fence 3", notices[0].Text);
        // The frame on which the notice appears is not counted; the margin of 0.05 seconds is
        // three frames.
        Assert.InRange(shownFor, FaultNotice.Seconds - 0.05f, FaultNotice.Seconds + 0.05f);

        Assert.True(Horse_Run.IsGameOver);
        Assert.Equal($"{Horse_Run.isFalutValue} faults at the finish", journal.GameOverReason);
        Assert.Contains(journal.GameOverReason, Labels(game));
        // A game over leaves no record, however the ride went before it.
        Assert.Null(Records.Read(game.Engine.Prefs, 1));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("New best"));
    }

    [Fact]
    public void A_crash_says_so_with_its_fence_and_the_game_over_panel_gives_the_reason()
    {
        // In this mode the run starts, but the horse meets the first hurdle without clearing it.
        using var game = Ride(3, AutoplayMode.None);
        var journal = game.Engine.FindObjectOfType<RunJournal>()!;
        RideToTheEnd(game);

        Assert.True(IsGameOverTrigger.isHurdelCollide);
        Assert.Contains("Crash at hurdle 1", game.Log);
        // The journal still holds the text; the check below shows that it is merely not drawn.
        Assert.Equal("Crash!", journal.Notice.Text);
        // the game-over panel is up at once: the notice would lie across its title, and the panel names the fence
        Assert.Contains(game.Engine.Gui.Commands, c => c.Texture == Pictures.GameOverPanel);
        Assert.DoesNotContain("Crash!", Labels(game));
        Assert.Equal("Crashed at fence 1", journal.GameOverReason);
        Assert.Contains("Crashed at fence 1", Labels(game));
        Assert.Null(Records.Read(game.Engine.Prefs, 3));
    }

    [Fact]
    public void A_clear_round_sets_the_record_and_says_new_best_and_the_same_round_again_keeps_it()
    {
        var storage = new MemoryPrefsStorage();
        float clock;
        using (var game = Ride(2, AutoplayMode.Perfect, storage))
        {
            RideToTheEnd(game);
            Assert.True(Horse_Run.IsCongrulations);
            // Whole seconds as the clock displays them: 4 minutes and 41 seconds give 281.
            clock = Horse_Run.minutes * 60 + Horse_Run.seconds;
            Assert.Equal(new RunRecord(0, clock, Horse_Run.currentCash), Records.Read(game.Engine.Prefs, 2));
            Assert.Contains($"New best on level 2: {Records.Clock(clock)}, 0 faults", game.Log);
            Assert.Contains("New best!", Labels(game));
            // Stars may be drawn in two sizes, and with no faults neither may have a dimmed one.
            Assert.DoesNotContain(game.Engine.Gui.Commands, c => c.Texture == Pictures.DimStar(44) || c.Texture == Pictures.DimStar(56));
            // Pushes the record into the shared storage, so that the second ride finds it.
            game.Engine.Prefs.Flush();
        }

        using (var again = Ride(2, AutoplayMode.Perfect, storage))
        {
            RideToTheEnd(again);
            // An equal time with equal faults is a tie, which must leave the old record alone and
            // announce nothing.
            Assert.Equal(clock, Horse_Run.minutes * 60 + Horse_Run.seconds);
            Assert.DoesNotContain(again.Log, l => l.StartsWith("New best"));
            Assert.DoesNotContain("New best!", Labels(again));
            Assert.Equal(clock, Records.Read(again.Engine.Prefs, 2)!.Value.Time);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_level_complete_panel_dims_one_star_per_fault(int faults, int dimmed)
    {
        using var fixture = new SceneFixture();
        fixture.Load(ctx =>
        {
            // Three plain controls are enough for the screen builder, so no full gameplay scene is
            // loaded.
            var labels = new[] { "t", "h", "f" }.Select(n => SceneFixture.Control(ctx, n, 0.1f, 0.1f)).ToArray();
            GamePlayScreens.Build(ctx, labels[0], labels[1], labels[2]);
            ctx.Create("RunJournal").AddComponent<RunJournal>();
        });
        // The finished state is written straight into the statics, which spares a ride for each
        // fault count.
        Horse_Run.isFalutValue = faults;
        Horse_Run.IsCongrulations = true;
        fixture.Step();

        var dim = fixture.Engine.Gui.Commands.Where(c => c.Texture == Pictures.DimStar(44) || c.Texture == Pictures.DimStar(56)).ToList();
        Assert.Equal(dimmed, dim.Count);
        // Gold stars are what remains of three: 2 faults leave 1.
        Assert.Equal(3 - dimmed, RunJournal.Stars(faults));
        // the dimmed stars are the right-hand ones, each centred on the gold star it covers
        var s = GuiFrame.Scale(fixture.Engine.Screen, 1024, 768);
        // Skipping the gold ones leaves the right-hand places: with 1 dimmed, two are skipped and
        // the third remains; with 0 dimmed, nothing is left to compare.
        var covered = RunJournal.StarPlaces.Skip(3 - dimmed).Select(p => (p.X * s.X, p.Y * s.Y));
        Assert.Equal(covered, dim.Select(c => (c.Rect.Center.X, c.Rect.Center.Y)));
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_live_run_only()
    {
        using var game = new GameHarness(new GameOptions { Level = 1, Autoplay = AutoplayMode.Perfect });
        game.Boot(SceneNames.GamePlay);
        // before "Play" the run is not live: nothing pauses
        game.Input.Add(new InputEvent(InputEventKind.FocusLost));
        game.Step(2);
        Assert.False(PauseController_Script.paused);

        Assert.True(game.Headless.RunUntil(() => Horse_Run.gameStart, 600));
        game.RunSeconds(2);
        // The same event as before, now two seconds into a live run, so the run's state is what
        // makes the difference.
        game.Input.Add(new InputEvent(InputEventKind.FocusLost));
        game.Step();
        Assert.True(PauseController_Script.paused);
        // A time scale of zero is what holds the run still, beyond the flag being set.
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }
}
