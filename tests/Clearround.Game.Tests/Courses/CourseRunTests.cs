/*
 * Plays whole rounds of the gameplay scene with an autoplay rider and checks how they end.
 * CourseRuns.Ride boots the scene, steps it until the game reports game over or congratulations,
 * and copies the result into a RunOutcome that stays readable after the game is disposed. The
 * tests compare riders who jump in time, late at some hurdles, or not at all, and the last one
 * keeps a finished game running to see that nothing more happens. The result flags are static, so
 * both test classes share the GameStatics collection, which stops xUnit from running them side by
 * side.
 */
using System.Globalization;
using Clearround.Game.Content.Courses;
using Clearround.Game.Run;
using Clearround.Game.Tools;

namespace Clearround.Game.Tests.Courses;

/// <summary>What a whole autoplayed run came to.</summary>
public sealed record RunOutcome(
    bool Finished,
    bool Congratulated,
    bool GameOver,
    bool Crashed,
    bool Splashed,
    int Faults,
    int Hurdles,
    int TotalHurdles,
    float FirstHurdle,
    float Travelled,
    IReadOnlyList<string> Log,
    Func<string, int> Pref);

/// <summary>Boots the gameplay scene on a level with a horse and an autoplay rider and runs it to its end.</summary>
public static class CourseRuns
{
    /// <summary>
    /// Takes a level from 1 to 4 and horse 0 or 1. The static flags are read while this game is
    /// still alive, before another harness can change them.
    /// </summary>
    public static RunOutcome Ride(int level, int horse, AutoplayMode mode)
    {
        using var game = new GameHarness(new GameOptions { Level = level, Horse = horse, Autoplay = mode });
        game.Boot("GamePlayScene");
        // a lap at the slowest speed takes 100 s; no run may need more
        bool ended = game.Headless.RunUntil(() => Horse_Run.IsGameOver || Horse_Run.IsCongrulations, 60 * 110);
        // Without this check a run that hit the frame limit would be reported as an ordinary
        // outcome with both end flags false.
        Assert.True(ended, $"the run on level {level} did not end");
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        var follower = game.Engine.FindObjectOfType<Controller>()!;
        var info = CourseLevels.Get(level);
        // The objects are listed in level order, hence the index level - 1. Their CourseInfo
        // supplies the path length and the hurdle distances of the level ridden.
        var course = new[] { run.HurdelLevel1, run.HurdelLevel2, run.HurdelLevel3, run.HurdelLevel4 }[level - 1].GetComponent<CourseInfo>()!;
        var prefs = game.Engine.Prefs;
        // Copies the three unlock values out of the preferences, so that Pref works after the
        // harness is gone. Asking it for another key throws.
        var keys = new Dictionary<string, int>();
        foreach (var k in new[] { "car_1", "car_2", "car_3" }) keys[k] = prefs.GetInt(k);
        return new RunOutcome(
            IsLevelCompleteTrigger.isLevelCompleteCollide,
            Horse_Run.IsCongrulations,
            Horse_Run.IsGameOver,
            IsGameOverTrigger.isHurdelCollide,
            IsFaultTrigger.isFaultCollide,
            Horse_Run.isFalutValue,
            run.isHurdelPassValue,
            info.Hurdles.Length,
            course.Hurdles[0].PathDistance,
            follower.pathPosition * course.PathLength,
            game.Log.ToList(),
            k => keys[k]);
    }

    /// <summary>
    /// Eight cases, four levels with two horses, shared by the three tests of CourseRunTests.
    /// </summary>
    public static TheoryData<int, int> LevelsAndHorses()
    {
        var d = new TheoryData<int, int>();
        for (int level = 1; level <= 4; level++)
            for (int horse = 0; horse <= 1; horse++) d.Add(level, horse);
        return d;
    }
}

[Collection("GameStatics")]
public sealed class CourseRunTests
{
    [Theory]
    [MemberData(nameof(CourseRuns.LevelsAndHorses), MemberType = typeof(CourseRuns))]
    public void A_rider_who_jumps_in_time_clears_every_hurdle_at_every_speed_and_completes_the_level(int level, int horse)
    {
        var r = CourseRuns.Ride(level, horse, AutoplayMode.Perfect);

        Assert.True(r.Finished);
        Assert.True(r.Congratulated);
        Assert.False(r.GameOver);
        Assert.Equal(0, r.Faults);
        // Pins the hurdle count per level, so that the comparison with the passed hurdles cannot
        // succeed on an empty course.
        Assert.Equal(level == 2 ? 13 : 12, r.TotalHurdles);
        Assert.Equal(r.TotalHurdles, r.Hurdles);
        Assert.False(r.Splashed, "a clear round should keep out of the water and the ditches");
        // the lap was ridden at all six speeds
        var speeds = r.Log.Where(l => l.StartsWith("Autoplay: jump", StringComparison.Ordinal))
            .Select(l => l.Split(" at speed ")[1].Split(',')[0]).Distinct().Count();
        Assert.Equal(6, speeds);
        // the next level is unlocked, level 4 unlocks nothing
        for (int next = 1; next <= 3; next++)
            Assert.Equal(next == level ? 1 : 0, r.Pref("car_" + next.ToString(CultureInfo.InvariantCulture)));
    }

    [Theory]
    [MemberData(nameof(CourseRuns.LevelsAndHorses), MemberType = typeof(CourseRuns))]
    public void A_late_jump_at_every_third_hurdle_knocks_rails_and_three_faults_end_in_game_over(int level, int horse)
    {
        var r = CourseRuns.Ride(level, horse, AutoplayMode.Late);
        // Hurdles 3, 6, 9 and 12 are taken late (indices 2, 5, 8 and 11), which makes four on a
        // course of 12 and also on one of 13. The faults must then lie between 4 and 8.
        int late = Enumerable.Range(0, r.TotalHurdles).Count(i => i % 3 == 2);

        Assert.True(r.Finished);
        Assert.False(r.Crashed);
        // each late take-off knocks the front rails, at a spread the back ones too; the timed jumps touch nothing
        Assert.InRange(r.Faults, late, 2 * late);
        // Three faults are the limit. Finished is true as well, so faults do not stop the horse on
        // the way; the verdict comes with the finish.
        Assert.Equal(r.Faults >= 3, r.GameOver);
        Assert.Equal(r.Faults <= 2, r.Congratulated);
        Assert.Equal(r.TotalHurdles, r.Hurdles);
    }

    [Theory]
    [MemberData(nameof(CourseRuns.LevelsAndHorses), MemberType = typeof(CourseRuns))]
    public void A_horse_that_never_jumps_crashes_into_the_first_hurdle(int level, int horse)
    {
        var r = CourseRuns.Ride(level, horse, AutoplayMode.None);

        Assert.True(r.GameOver);
        Assert.True(r.Crashed);
        Assert.False(r.Finished);
        // Hitting the hurdle counts neither as passing it nor as a fault.
        Assert.Equal(0, r.Hurdles);
        Assert.Equal(0, r.Faults);
        // it stopped at the first hurdle, not beyond it
        Assert.InRange(r.Travelled, r.FirstHurdle - 4f, r.FirstHurdle);
    }
}

[Collection("GameStatics")]
public sealed class RunEndTests
{
    [Fact]
    public void After_game_over_at_the_finish_the_horse_stands_and_no_trigger_of_the_next_lap_reacts()
    {
        // The late rider collects enough faults to lose yet still reaches the finish, the one
        // ending where the horse could run on into a second lap.
        using var game = new GameHarness(new GameOptions { Level = 1, Horse = 0, Autoplay = AutoplayMode.Late });
        game.Boot("GamePlayScene");
        Assert.True(game.Headless.RunUntil(() => Horse_Run.IsGameOver || Horse_Run.IsCongrulations, 60 * 110));
        Assert.True(Horse_Run.IsGameOver);
        Assert.True(IsLevelCompleteTrigger.isLevelCompleteCollide);
        var follower = game.Engine.FindObjectOfType<Controller>()!;
        var run = game.Engine.FindObjectOfType<Horse_Run>()!;
        // Position, counters and log length are recorded after the end, so the comparisons below
        // see only what changes during the wait.
        var character = follower.character.Position;
        float path = follower.pathPosition;
        int hurdles = run.isHurdelPassValue, faults = Horse_Run.isFalutValue;
        int logged = game.Log.Count;

        // a whole lap's time behind the game-over panel
        game.RunSeconds(40);

        Assert.Equal(path, follower.pathPosition);
        Assert.Equal(character, follower.character.Position);
        Assert.False(IsGameOverTrigger.isHurdelCollide);
        Assert.Equal((hurdles, faults), (run.isHurdelPassValue, Horse_Run.isFalutValue));
        // Skips the lines logged before the wait, since the round itself may have written the same
        // messages.
        Assert.DoesNotContain(game.Log.Skip(logged), l => l is "OnTrigger Enter" or "islevl complete Enter");
        Assert.True(Horse_Run.IsGameOver);
    }
}
