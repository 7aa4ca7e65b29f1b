/*
 * Checks the state that a run is in once RunFixture has built it: the active horse, the rider's
 * seat, the clips playing, the level groups switched on, the start sound and the static fields of
 * Horse_Run. The tests press no button and run no frames themselves; they build the fixture with
 * the wanted options and read the result. Horse_Run keeps much of its state in static fields, so
 * the class sits in the GameStatics collection, whose tests xUnit does not run in parallel with
 * one another.
 */
using System.Numerics;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

[Collection("GameStatics")]
public sealed class RunSetUpTests
{
    public static TheoryData<int, int> HorsesAndLevels()
    {
        var d = new TheoryData<int, int>();
        // Crosses two horses with levels 0 to 4, giving ten rows. Level 0 is the case the test
        // treats apart below, because no single level group is expected for it.
        foreach (int horse in new[] { 0, 1 })
            for (int level = 0; level <= 4; level++) d.Add(horse, level);
        return d;
    }

    [Theory]
    [MemberData(nameof(HorsesAndLevels))]
    public void Start_mounts_the_rider_on_the_chosen_horse_and_lays_out_the_level(int horse, int level)
    {
        using var f = new RunFixture(horse, level);
        bool royal = horse == 1;

        // the chosen horse is activated, the other one is left as saved (inactive)
        Assert.Equal(!royal, f.Horse.GameObject.ActiveSelf);
        Assert.Equal(royal, f.Royal.GameObject.ActiveSelf);

        // the rider sits on the spine bone
        var spine = f.Chosen.Find(royal ? Horse_Run.RoyalSpinePath : Horse_Run.StandardSpinePath)!;
        Assert.Same(spine, f.Archer.Parent);
        Assert.Equal(royal ? new Vector3(-0.4f, 0.85f, 0f) : new Vector3(-0.4f, 1.45f, 0f), f.Archer.LocalPosition);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared. Above 0.9999 the two rotations differ by less than about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(180, 90, 0), f.Archer.LocalRotation)) > 0.9999f);
        Assert.Equal(f.Chosen.Position.Y, f.Run.starty);

        // clips: the horse's first clip and the rider's idle
        string first = royal ? "horse_Idle" : "horseIdle";
        Assert.Equal(first, f.Run.currentHorseAnimationName);
        Assert.Equal(first, f.Run.previousHorseAnimationName);
        Assert.True((royal ? f.RoyalAnim : f.HorseAnim).IsPlaying(first));
        Assert.Equal("idleHorse", f.Run.currentAnimationName);
        Assert.True(f.RiderAnim.IsPlaying("idleHorse"));
        // The log line has the same text as the royal horse's clip, so it is expected once for
        // that horse and not at all for the other.
        Assert.Equal(royal ? 1 : 0, f.Log.Count(l => l == "horse_Idle"));

        // the level
        if (level == 0)
        {
            Assert.Equal(new Vector3(1, 0, 1), f.Player.Position);
            Assert.Equal(10f, f.Player.EulerAngles.Y, 3);
            // Groups one and three are on together here, a mix that none of the levels 1 to 4
            // gives.
            foreach (var group in f.LevelGroups)
                Assert.Equal(new[] { true, false, true, false }, group.Select(g => g.ActiveSelf));
        }
        else
        {
            Assert.True(Vector3.Distance(RunFixture.LevelStarts[level - 1], f.Player.Position) < 1e-4f);
            // level 1 takes only the position; the others the rotation too
            float heading = level == 1 ? 10f : RunFixture.LevelHeadings[level - 1];
            // DeltaAngle takes the short way round the circle, so headings such as 350 and -10
            // count as equal.
            Assert.Equal(0f, MathX.DeltaAngle(heading, f.Player.EulerAngles.Y), 2);
            foreach (var group in f.LevelGroups)
                Assert.Equal(Enumerable.Range(1, 4).Select(i => i == level), group.Select(g => g.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Start_sound_is_gated_on_the_music_preference(bool music, int expected)
    {
        using var f = new RunFixture(music: music);
        Assert.Equal(expected, f.Sound.Count("playGameStartSound"));
        Assert.Same(f.Sound, f.Run.startUpSoundController);
    }

    [Fact]
    public void Creation_resets_the_per_run_flags_and_keeps_the_end_flags_and_level()
    {
        // The hook dirties the static fields ahead of creation; without it the checks for false
        // and zero could pass on values that were never touched.
        using var f = new RunFixture(level: 2, totleCash: 1234, before: () =>
        {
            Horse_Run.gameStart = true;
            Horse_Run.isFalutValue = 4;
            Horse_Run.minutes = 3;
            Horse_Run.seconds = 7;
            Horse_Run.currentCash = 500;
            Horse_Run.GameOverGUI = true;
            Horse_Run.IsCongrulations = true;
        });
        Assert.False(Horse_Run.gameStart);
        Assert.Equal(0, Horse_Run.isFalutValue);
        Assert.Equal(0, Horse_Run.minutes);
        Assert.Equal(0, Horse_Run.seconds);
        Assert.Equal(0, Horse_Run.currentCash);
        Assert.False(Horse_Run.GameOverGUI);
        Assert.True(Horse_Run.IsCongrulations);
        Assert.True(Horse_Run.isLevel2);
        Assert.Equal(1234, f.Run.oldcash);
    }
}
