using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Extras;

public sealed class RecordsTests
{
    // old record (faults, time) or none; the round (faults, time); whether the round takes the record
    [Theory]
    [InlineData(-1, 0f, 2, 400f, true)]   // no record yet: any completed round sets one
    [InlineData(1, 100f, 0, 250f, true)]  // fewer faults win, however slow
    [InlineData(0, 250f, 1, 100f, false)] // more faults lose, however fast
    [InlineData(1, 100f, 1, 99f, true)]   // same faults: the shorter clock wins
    [InlineData(1, 100f, 1, 101f, false)]
    [InlineData(0, 100f, 0, 100f, false)] // a tie keeps the old record
    [InlineData(-1, 0f, 3, 50f, false)]   // 3 faults is game over, never a record
    public void A_round_takes_the_record_with_fewer_faults_then_a_shorter_clock(int oldFaults, float oldTime, int faults, float time, bool takes)
    {
        RunRecord? old = oldFaults < 0 ? null : new RunRecord(oldFaults, oldTime, 500);
        Assert.Equal(takes, Records.Beats(new RunRecord(faults, time, 700), old));
    }

    [Fact]
    public void Offering_a_better_round_saves_it_under_the_level_and_logs_it_while_a_worse_one_changes_nothing()
    {
        using var log = new EngineLog(() => 0, toStdout: false);
        var prefs = new PreferenceStore(null, log.Write);

        Assert.True(Records.Offer(prefs, log, 2, new RunRecord(1, 65f, 750)));
        Assert.Equal((1, 65f, 750), (prefs.GetInt("best_faults_2"), prefs.GetFloat("best_time_2"), prefs.GetInt("best_cash_2")));
        Assert.Equal("New best on level 2: 1:05, 1 fault", log.Messages[^1]);

        Assert.False(Records.Offer(prefs, log, 2, new RunRecord(1, 70f, 900)));
        Assert.Equal(750, prefs.GetInt("best_cash_2"));
        Assert.True(Records.Offer(prefs, log, 2, new RunRecord(0, 281f, 850)));
        Assert.Equal("New best on level 2: 4:41, 0 faults", log.Messages[^1]);
        Assert.Null(Records.Read(prefs, 1));

        // no level selected, or none of the four: nothing is kept
        Assert.False(Records.Offer(prefs, log, 0, new RunRecord(0, 10f, 1000)));
        Assert.False(Records.Offer(prefs, log, 5, new RunRecord(0, 10f, 1000)));
        Assert.DoesNotContain(prefs.Ints.Keys, k => k.EndsWith("_0") || k.EndsWith("_5"));
    }

    [Theory]
    [InlineData(-1, 0f, "No clear round yet")]
    [InlineData(0, 281f, "Best 4:41 \u00b7 0 faults")]
    [InlineData(2, 59.9f, "Best 0:59 \u00b7 2 faults")]
    [InlineData(1, 600f, "Best 10:00 \u00b7 1 fault")]
    public void The_gallery_line_reads_the_record(int faults, float time, string line) =>
        Assert.Equal(line, Records.Line(faults < 0 ? null : new RunRecord(faults, time, 0)));
}
