/*
 * Checks the run's on-screen clock, hurdle and fault counters, and the cash award paid at the
 * finish. The HUD tests build a RunFixture, press Play, step frames and read back the GUI commands
 * those frames drew. The award tests skip the ride: they set the static clock, fault and finish
 * values themselves and call GetCash, or ask CashAward for a single table cell. Because that run
 * state is static, the classes share the "GameStatics" collection, which stops xUnit from running
 * them in parallel with one another.
 */
using Clearround.Game.Run;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

[Collection("GameStatics")]
public sealed class RunHudTests
{
    /// <summary>
    /// Each gate is tried in turn on one fixture: before Play, live, paused, live with a longer
    /// step, then game over. Ten live steps of 0.02 s add 1.0, and four steps of 0.05 s add 0.4, so
    /// the tick is a fixed 0.1 and not the elapsed time.
    /// </summary>
    [Fact]
    public void The_clock_adds_a_tenth_per_physics_step_only_while_the_run_is_live()
    {
        using var f = new RunFixture();
        f.Step(5);
        Assert.Equal(0f, f.Run.timer); // not before "Play"
        f.PressPlay();
        // PressPlay runs frames of its own, so the timer may already have ticked; the check
        // measures the difference from here instead of assuming zero.
        float t0 = f.Run.timer;
        for (int i = 0; i < 10; i++) f.Engine.RunFrame(0.02f); // one physics step each
        Assert.Equal(1.0f, f.Run.timer - t0, 4);

        PauseController_Script.paused = true;
        float t1 = f.Run.timer;
        for (int i = 0; i < 10; i++) f.Engine.RunFrame(0.02f);
        Assert.Equal(t1, f.Run.timer);
        // The flag is static and blocks the clock until it is cleared, so the next block depends
        // on this reset.
        PauseController_Script.paused = false;

        f.Engine.Time.FixedDeltaTime = 0.05f; // the step length does not matter
        for (int i = 0; i < 4; i++) f.Engine.RunFrame(0.05f);
        Assert.Equal(t1 + 0.4f, f.Run.timer, 4);

        Horse_Run.IsGameOver = true;
        float t2 = f.Run.timer;
        for (int i = 0; i < 10; i++) f.Engine.RunFrame(0.05f);
        Assert.Equal(t2, f.Run.timer);
    }

    /// <summary>
    /// Minutes are the whole sixties and seconds the truncated rest: 125.5 gives 2 and 5, and 59.99
    /// stays at 0:59 instead of rounding up to 1:00. Only the text pads the seconds; the static
    /// field holds the plain 5.
    /// </summary>
    [Theory]
    [InlineData(65.3f, 1, 5, "1:05")]
    [InlineData(0f, 0, 0, "0:00")]
    [InlineData(59.99f, 0, 59, "0:59")]
    [InlineData(125.5f, 2, 5, "2:05")]
    [InlineData(600f, 10, 0, "10:00")]
    public void The_clock_shows_minutes_and_two_digit_seconds(float timer, int minutes, int seconds, string text)
    {
        using var f = new RunFixture();
        Horse_Run.gameStart = true; // HUD on, run not live: the clock stays put
        f.Run.timer = timer;
        f.Step();
        Assert.Equal(minutes, Horse_Run.minutes);
        Assert.Equal(seconds, Horse_Run.seconds);
        Assert.Equal(text, f.Labels()[0]);
    }

    /// <summary>
    /// Labels come back in drawing order: clock, hurdles passed out of the level's total, faults.
    /// Level 2 has 13 hurdles, the other numbered levels 12, and level 0 draws no hurdle label at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "0:00", "0/12", "0" })]
    [InlineData(2, new[] { "0:00", "0/13", "0" })]
    [InlineData(3, new[] { "0:00", "0/12", "0" })]
    [InlineData(4, new[] { "0:00", "0/12", "0" })]
    [InlineData(0, new[] { "0:00", "0" })]
    public void The_HUD_shows_clock_hurdles_of_the_level_and_faults(int level, string[] labels)
    {
        using var f = new RunFixture(level: level);
        f.PressPlay();
        // The GUI pass that handles the Play press draws no labels, so one more frame is needed
        // before there is a HUD to read.
        f.Step();
        Assert.Equal(labels, f.Labels());
        var rects = f.Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Rect.Y).ToArray();
        // Without the hurdle label the faults keep their place at 172; they do not move up into
        // the gap at 123.
        Assert.Equal(level == 0 ? new[] { 70f, 172f } : new[] { 70f, 123f, 172f }, rects);
    }

    /// <summary>
    /// A click takes two frames to act: the first sees the press, the second the release. The test
    /// walks through them one at a time, so it would notice the run starting a frame early or the
    /// HUD appearing in the same pass as the press.
    /// </summary>
    [Fact]
    public void The_instructions_show_until_Play_and_the_pass_of_the_press_draws_no_HUD()
    {
        using var f = new RunFixture();
        f.Step();
        var box = Assert.Single(f.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box);
        Assert.Equal("Instructions", box.StyleName);
        Assert.Equal(new Rect(0, 0, 1024, 768), box.Rect);
        var play = Assert.Single(f.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Button);
        Assert.Equal("Play", play.StyleName);
        Assert.Equal(new Rect(671, 671, 280, 57), play.Rect); // 670 + the scale factor 1
        Assert.Equal(30, f.Engine.Gui.DefaultSkin.Button.FontSize);

        f.Input.Click(RunFixture.PlayButton.X, RunFixture.PlayButton.Y);
        f.Step();
        Assert.False(Horse_Run.gameStart);
        f.Step(); // the release is judged here: "Play" fires
        Assert.True(Horse_Run.gameStart);
        Assert.Empty(f.Labels());
        f.Step();
        Assert.Equal(3, f.Labels().Count);
        Assert.DoesNotContain(f.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.Box);
    }

    /// <summary>
    /// 65.3 leaves seven tenths before 1:06, so the few ticks of the single live steps cannot
    /// change the text. Two seconds of unpaused ticking at a 0.02 s physics step would add 10 and
    /// show 1:15, which makes a clock that runs during the pause visible.
    /// </summary>
    [Fact]
    public void Pausing_hides_the_HUD_and_resuming_shows_the_same_time()
    {
        using var f = new RunFixture();
        f.PressPlay();
        f.Run.timer = 65.3f;
        f.Step();
        Assert.Equal("1:05", f.Labels()[0]);
        PauseController_Script.paused = true;
        f.RunSeconds(2);
        Assert.Empty(f.Labels());
        PauseController_Script.paused = false;
        f.Step();
        Assert.Equal("1:05", f.Labels()[0]);
    }

    /// <summary>
    /// The flags travel as field names because the test sets them by reflection; nameof makes a
    /// rename of a field fail at compile time or carry over here.
    /// </summary>
    public static TheoryData<string> RunEnds => new() { nameof(Horse_Run.IsGameOver), nameof(Horse_Run.IsCongrulations), nameof(Horse_Run.GameOverGUI) };

    /// <summary>
    /// The timer is set to 65.3 so that Horse_Run.minutes reveals whether the clock was still
    /// converted while no label was drawn: 1 if it was, 0 if the frame skipped it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RunEnds))]
    public void The_HUD_is_hidden_after_the_run_and_while_a_screen_leaves(string flag)
    {
        using var f = new RunFixture();
        f.PressPlay();
        typeof(Horse_Run).GetField(flag)!.SetValue(null, true);
        f.Run.timer = 65.3f;
        f.Step();
        Assert.Empty(f.Labels());
        // only a leaving screen keeps the clock values updating
        Assert.Equal(flag == nameof(Horse_Run.GameOverGUI) ? 1 : 0, Horse_Run.minutes);
    }
}

[Collection("GameStatics")]
public sealed class CashAwardTests
{
    /// <summary>
    /// Bands are picked by the seconds within the current minute, not by total time, so a slower
    /// run can earn more: with 2 faults 2:40 pays 600 but 3:07 pays 700. The last column is the
    /// extra log line: none for 0 faults, the clock with unpadded seconds for 1 to 3, and the
    /// actual fault count from 4 up.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> Awards => new()
    {
        // faults, minutes, seconds, amount, case line
        { 0, 0, 0, 1000, null },
        { 0, 0, 20, 1000, null },
        { 0, 0, 21, 950, null },
        { 0, 1, 30, 950, null },
        { 0, 2, 31, 900, null },
        { 0, 3, 50, 900, null },
        { 0, 4, 51, 850, null },
        { 0, 4, 59, 850, null },
        { 0, 4, 61, 500, null },   // above 60 seconds falls through to the 5-minute cells
        { 0, 5, 0, 800, null },
        { 0, 5, 30, 800, null },
        { 0, 5, 31, 700, null },
        { 0, 5, 60, 700, null },
        { 0, 5, 61, 500, null },
        { 0, 6, 0, 500, null },
        { 0, 9, 10, 500, null },
        { 1, 0, 20, 800, "case 1 minutes : secondes --0:20" },
        { 1, 0, 21, 750, "case 1 minutes : secondes --0:21" },
        { 1, 1, 30, 750, "case 1 minutes : secondes --1:30" },
        { 1, 2, 50, 700, "case 1 minutes : secondes --2:50" },
        { 1, 4, 60, 650, "case 1 minutes : secondes --4:60" },
        { 1, 5, 30, 600, "case 1 minutes : secondes --5:30" },
        { 1, 5, 59, 500, "case 1 minutes : secondes --5:59" },
        { 1, 6, 0, 400, "case 1 minutes : secondes --6:0" },
        { 2, 0, 20, 700, "case 2 minutes : secondes --0:20" },
        { 2, 1, 30, 650, "case 2 minutes : secondes --1:30" },
        { 2, 2, 40, 600, "case 2 minutes : secondes --2:40" },
        { 2, 3, 7, 700, "case 2 minutes : secondes --3:7" },
        { 2, 3, 41, 550, "case 2 minutes : secondes --3:41" },
        { 2, 5, 10, 500, "case 2 minutes : secondes --5:10" },
        { 2, 5, 45, 400, "case 2 minutes : secondes --5:45" },
        { 2, 7, 0, 300, "case 2 minutes : secondes --7:0" },
        { 3, 3, 20, 600, "case 3 minutes : secondes --3:20" },
        { 3, 4, 10, 550, "case 3 minutes : secondes --4:10" }, // the top band ends at 3 minutes
        { 3, 4, 20, 550, "case 3 minutes : secondes --4:20" },
        { 3, 0, 21, 550, "case 3 minutes : secondes --0:21" },
        { 3, 1, 40, 500, "case 3 minutes : secondes --1:40" },
        { 3, 2, 59, 450, "case 3 minutes : secondes --2:59" },
        { 3, 5, 30, 400, "case 3 minutes : secondes --5:30" },
        { 3, 5, 31, 300, "case 3 minutes : secondes --5:31" },
        { 3, 6, 0, 200, "case 3 minutes : secondes --6:0" },
        { 4, 0, 20, 500, "case default isFalutValue4" },
        { 4, 0, 21, 450, "case default isFalutValue4" },
        { 4, 0, 40, 450, "case default isFalutValue4" },
        { 5, 0, 45, 400, "case default isFalutValue5" },
        { 4, 1, 60, 350, "case default isFalutValue4" },
        { 4, 5, 30, 300, "case default isFalutValue4" },
        { 4, 5, 60, 200, "case default isFalutValue4" },
        { 7, 6, 0, 100, "case default isFalutValue7" },
    };

    /// <summary>
    /// Runs the whole GetCash path: the table lookup, the static currentCash, the saved total and
    /// the log. The starting total of 1200 keeps the award and the new total apart in the two
    /// "currentCash" lines, which come in that order after the case line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Awards))]
    public void The_award_comes_from_the_table_by_faults_and_clock(int faults, int m, int s, int amount, string? caseLine)
    {
        using var f = new RunFixture(totleCash: 1200);
        Horse_Run.isFalutValue = faults;
        Horse_Run.minutes = m;
        Horse_Run.seconds = s;
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        // Building the fixture may already have logged something, so only lines added after this
        // point are compared.
        int before = f.Log.Count;
        f.Run.GetCash();

        Assert.Equal(amount, Horse_Run.currentCash);
        Assert.Equal(1200 + amount, f.Engine.Prefs.GetInt("totleCash"));
        var expected = new List<string>();
        if (caseLine != null) expected.Add(caseLine);
        expected.Add("currentCash " + amount);
        expected.Add("currentCash " + (1200 + amount));
        Assert.Equal(expected, f.Log.Skip(before));
    }

    /// <summary>
    /// Both sides of every edge of the award table: each band's last second and the next one, at the last minute
    /// of the first column (4), through the 5-minute column, and from 6 minutes on; a first cell for each row.
    /// </summary>
    public static TheoryData<int, int, int, int> Edges => new()
    {
        // faults, minutes, seconds, amount
        { 0, 0, 0, 1000 },
        { 0, 4, 20, 1000 }, { 0, 4, 21, 950 }, { 0, 4, 30, 950 }, { 0, 4, 31, 900 },
        { 0, 4, 50, 900 }, { 0, 4, 51, 850 }, { 0, 4, 60, 850 }, { 0, 4, 61, 500 },
        { 0, 5, 0, 800 }, { 0, 5, 30, 800 }, { 0, 5, 31, 700 }, { 0, 5, 60, 700 }, { 0, 5, 61, 500 },
        { 0, 6, 0, 500 }, { 0, 3, 20, 1000 },

        { 1, 0, 0, 800 },
        { 1, 4, 20, 800 }, { 1, 4, 21, 750 }, { 1, 4, 30, 750 }, { 1, 4, 31, 700 },
        { 1, 4, 50, 700 }, { 1, 4, 51, 650 }, { 1, 4, 60, 650 }, { 1, 4, 61, 400 },
        { 1, 5, 0, 600 }, { 1, 5, 30, 600 }, { 1, 5, 31, 500 }, { 1, 5, 60, 500 }, { 1, 5, 61, 400 },
        { 1, 6, 0, 400 }, { 1, 3, 20, 800 },

        { 2, 0, 0, 700 },
        { 2, 4, 20, 700 }, { 2, 4, 21, 650 }, { 2, 4, 30, 650 }, { 2, 4, 31, 600 },
        { 2, 4, 40, 600 }, { 2, 4, 41, 550 }, { 2, 4, 60, 550 }, { 2, 4, 61, 300 },
        { 2, 5, 0, 500 }, { 2, 5, 30, 500 }, { 2, 5, 31, 400 }, { 2, 5, 60, 400 }, { 2, 5, 61, 300 },
        { 2, 6, 0, 300 }, { 2, 3, 20, 700 },

        // the top band of 3 faults ends at 3 minutes
        { 3, 0, 0, 600 },
        { 3, 3, 20, 600 }, { 3, 3, 21, 550 }, { 3, 4, 0, 550 }, { 3, 4, 20, 550 },
        { 3, 4, 30, 550 }, { 3, 4, 31, 500 }, { 3, 4, 40, 500 }, { 3, 4, 41, 450 }, { 3, 4, 60, 450 }, { 3, 4, 61, 200 },
        { 3, 5, 0, 400 }, { 3, 5, 30, 400 }, { 3, 5, 31, 300 }, { 3, 5, 60, 300 }, { 3, 5, 61, 200 },
        { 3, 6, 0, 200 },

        { 4, 0, 0, 500 },
        { 4, 4, 20, 500 }, { 4, 4, 21, 450 }, { 4, 4, 40, 450 }, { 4, 4, 41, 400 },
        { 4, 4, 50, 400 }, { 4, 4, 51, 350 }, { 4, 4, 60, 350 }, { 4, 4, 61, 100 },
        { 4, 5, 0, 300 }, { 4, 5, 30, 300 }, { 4, 5, 31, 200 }, { 4, 5, 60, 200 }, { 4, 5, 61, 100 },
        { 4, 6, 0, 100 }, { 4, 3, 20, 500 },

        // more faults take the same row
        { 5, 4, 20, 500 }, { 5, 4, 21, 450 }, { 9, 5, 31, 200 }, { 12, 6, 0, 100 },
    };

    /// <summary>
    /// Calls the lookup directly, without a fixture, as it needs only its three arguments. For
    /// example, 0 faults at 4:60 still pays 850, while 4:61 matches no band and drops to 500, the
    /// same as from 6 minutes on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void Each_band_of_the_award_table_ends_at_its_edge(int faults, int m, int s, int amount) =>
        Assert.Equal(amount, Horse_Run.CashAward(faults, m, s));

    /// <summary>
    /// No faults at 0:25 falls in the 21 to 30 second band, worth 950, and 1200 + 950 = 2150. The
    /// fault count is not set here, so the expected amount relies on the fixture starting at zero
    /// faults.
    /// </summary>
    [Fact]
    public void The_award_is_added_to_the_saved_total()
    {
        using var f = new RunFixture(totleCash: 1200);
        Horse_Run.minutes = 0;
        Horse_Run.seconds = 25;
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        int before = f.Log.Count;
        f.Run.GetCash();
        Assert.Equal(950, Horse_Run.currentCash);
        Assert.Equal(2150, f.Engine.Prefs.GetInt("totleCash"));
        Assert.Equal(new[] { "currentCash 950", "currentCash 2150" }, f.Log.Skip(before));
    }

    /// <summary>
    /// GetCash pays only when the finish flag is raised. Otherwise it still clears currentCash, and
    /// the stale 300 is there to show that reset, but it neither saves a total nor logs.
    /// </summary>
    [Fact]
    public void Without_the_finish_there_is_no_award()
    {
        using var f = new RunFixture();
        Horse_Run.currentCash = 300;
        int before = f.Log.Count;
        f.Run.GetCash();
        Assert.Equal(0, Horse_Run.currentCash);
        // Checks that the key is missing, not merely zero, since GetInt could not tell a saved 0
        // from no entry.
        Assert.False(f.Engine.Prefs.HasKey("totleCash"));
        Assert.Equal(before, f.Log.Count);
    }
}

[Collection("GameStatics")]
public sealed class CashTotalLimitTests
{
    /// <summary>
    /// The rows surround the limit for an award of 950: int.MaxValue - 950 is the largest total
    /// that still fits exactly, and int.MaxValue - 10 would overshoot by 940.
    /// </summary>
    [Theory]
    [InlineData(0, 950)]
    [InlineData(int.MaxValue - 950, int.MaxValue)]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void The_saved_total_stops_at_the_largest_int_instead_of_turning_negative(int before, int after)
    {
        using var f = new RunFixture(totleCash: before);
        Horse_Run.minutes = 0;
        Horse_Run.seconds = 25;
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        f.Run.GetCash();
        Assert.Equal(950, Horse_Run.currentCash);
        Assert.Equal(after, f.Engine.Prefs.GetInt("totleCash"));
        // a second award on the same total stays at the limit too
        f.Run.GetCash();
        // GetCash pays again on each call while the finish flag stays up, so a total of 0 goes to
        // 950 and then 1900. The expected sum is computed as long because int arithmetic would
        // wrap past the limit before Math.Min could cap it.
        Assert.Equal(Math.Min((long)after + 950, int.MaxValue), f.Engine.Prefs.GetInt("totleCash"));
    }
}
