/*
 * Drives the showcase controller through simulated keys and checks the clips, weapons, label text,
 * seat and camera that result. A ShowcaseRun starts on foot with the bow out; Press walks through
 * the action list with the arrow keys, toggles weapons with 1 and 2 and mounts or dismounts with
 * 3. Tests that ask which clip is playing call Settle first, while those about phase look right
 * after the key press. Once mounted, the same arrow keys step through the horse's clip list and
 * the rider's clip is derived from it.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Showcase;

/// <summary>
/// Press counts are positions in a list, counted from its first entry, idle: on foot 1 is walk, 2
/// run, 12 shoot, 14 swordStrike1, 20 jump and 21 die1. Reordering that list breaks these tests.
/// </summary>
public class ShowcaseControllerTests
{
    /// <summary>
    /// The bow wins when both weapons show, and with neither the name stays bare. Names without a
    /// weapon variant, such as shoot or idleHorse, and names that already carry a suffix come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("walk", true, false, "walkBow")]
    [InlineData("walk", false, true, "walkSword")]
    [InlineData("walk", false, false, "walk")]
    [InlineData("walk", true, true, "walkBow")]
    [InlineData("crouchStrafeL", false, true, "crouchStrafeLSword")]
    [InlineData("idle", true, false, "idleBow")]
    [InlineData("shoot", true, false, "shoot")]
    [InlineData("swordStrike1", false, true, "swordStrike1")]
    [InlineData("idleHorse", true, false, "idleHorse")]
    [InlineData("walkBow", false, true, "walkBow")]
    public void Clip_names_take_the_suffix_of_the_shown_weapon_renderer(string name, bool bow, bool sword, string expected)
    {
        using var run = new ShowcaseRun();
        // The renderers are switched directly and no frame runs before the call, so the suffix
        // must come from their state at that moment.
        run.RendererOf(run.Show.bow!).Enabled = bow;
        run.RendererOf(run.Show.sword!).Enabled = sword;
        Assert.Equal(expected, run.Show.GetAnimationName(name));
    }

    [Fact]
    public void Exactly_the_one_off_actions_rewind()
    {
        using var run = new ShowcaseRun();
        var rewinding = new[] { "jump", "swordStance", "swordStrike1", "swordStrike1Stuck", "swordStrike2", "swordStrike3", "die1", "die2", "shoot", "strike1", "strike2" };
        // Going through the whole clip library checks both sides: the listed names rewind and the
        // rest do not.
        foreach (var n in ClipLibrary.Rider.Select(c => c.Name))
            Assert.Equal(rewinding.Contains(n), run.Show.GetRewind(n));
    }

    [Fact]
    public void Starts_on_foot_with_the_bow_and_shows_the_clip_before_a_key_press_for_one_frame()
    {
        using var run = new ShowcaseRun();
        run.Settle();
        Assert.Equal("idleBow", ShowcaseRun.Playing(run.Rider));
        Assert.Equal("horseIdle", ShowcaseRun.Playing(run.Horse));
        Assert.True(run.BowShown);
        Assert.False(run.SwordShown);
        Assert.EndsWith("Currently playing: idleBow", run.Text.Text);
        run.Headless.Input.KeyDown("right");
        // The text still names the old clip in the frame of the key press, and only the next frame
        // shows walkBow.
        run.Headless.Step();
        Assert.EndsWith("idleBow", run.Text.Text);
        run.Headless.Input.KeyUp("right");
        run.Headless.Step();
        Assert.Equal("Press left and right arrow keys to switch animations. Currently playing: walkBow", run.Text.Text);
    }

    [Fact]
    public void Arrow_keys_wrap_at_both_ends_and_both_at_once_keep_the_place()
    {
        using var run = new ShowcaseRun();
        int n = run.Show.animations.Length;
        // One step left of the first entry lands on the last, which is a death.
        run.Press("left");
        Assert.Equal(run.Show.animations[n - 1], run.Show.CurrentAnimationName);
        // the death put the bow away
        run.Press("right");
        Assert.Equal("idle", run.Show.CurrentAnimationName);
        // As many presses as there are entries make a full circle back to the same place.
        run.Press("right", n);
        Assert.Equal("idle", run.Show.CurrentAnimationName);
        run.Press("right", 2);
        // Both keys go down in the same frame, so the step back and the step forward cancel out
        // and run stays current.
        run.Headless.Input.KeyDown("left");
        run.Headless.Input.KeyDown("right");
        run.Headless.Step();
        Assert.Equal("run", run.Show.CurrentAnimationName);
    }

    [Fact]
    public void Weapon_keys_switch_the_variant_of_the_base_action()
    {
        using var run = new ShowcaseRun();
        run.Press("right");
        run.Settle();
        Assert.Equal("walkBow", ShowcaseRun.Playing(run.Rider));
        // Key 1 swaps the bow for the sword, and pressed again it leaves the hands empty; key 2
        // does the same for the bow. The arrows are shown and hidden along with the bow, and the
        // base action stays walk throughout.
        run.Press("1");
        run.Settle();
        Assert.Equal("walkSword", ShowcaseRun.Playing(run.Rider));
        Assert.True(run.SwordShown);
        Assert.False(run.BowShown);
        Assert.All(run.Show.arrows, a => Assert.False(run.RendererOf(a).Enabled));
        run.Press("1");
        run.Settle();
        Assert.Equal("walk", ShowcaseRun.Playing(run.Rider));
        run.Press("2");
        run.Settle();
        Assert.Equal("walkBow", ShowcaseRun.Playing(run.Rider));
        Assert.All(run.Show.arrows, a => Assert.True(run.RendererOf(a).Enabled));
        run.Press("2");
        run.Settle();
        Assert.Equal("walk", ShowcaseRun.Playing(run.Rider));
        Assert.False(run.RendererOf(run.Show.quiver!).Enabled);
    }

    [Fact]
    public void A_gait_keeps_its_phase_and_a_one_off_action_starts_from_its_beginning()
    {
        using var run = new ShowcaseRun();
        run.Press("right", 2);
        run.Headless.RunSeconds(1.0);
        // Taken just before the change, because walk has to carry on from the phase that run had
        // reached.
        float runPhase = run.Rider["runBow"].NormalizedTime;
        run.Press("left");
        // one frame of play after the change
        Assert.InRange(run.Rider["walkBow"].NormalizedTime - runPhase, 0f, 0.1f);
        // From position 1, four steps left pass idle and wrap round to the third entry from the
        // end, jump. It rewinds, so its phase must be close to zero and not carried over from
        // walk.
        run.Press("left", 4);
        Assert.Equal("jump", run.Show.CurrentAnimationName);
        Assert.InRange(run.Rider["jump"].NormalizedTime, 0f, 0.05f);
    }

    [Fact]
    public void A_sword_action_swaps_the_bow_for_the_sword_and_shooting_swaps_back()
    {
        using var run = new ShowcaseRun();
        // Position 14 is a sword strike, two back is shoot at 12, and nine on from there is die1
        // at 21, where both weapons are put away.
        run.Press("right", 14);
        Assert.Equal("swordStrike1", run.Show.CurrentAnimationName);
        Assert.True(run.SwordShown);
        Assert.False(run.BowShown);
        Assert.All(run.Show.arrows, a => Assert.False(run.RendererOf(a).Enabled));
        run.Press("left", 2);
        Assert.Equal("shoot", run.Show.CurrentAnimationName);
        Assert.True(run.BowShown);
        Assert.False(run.SwordShown);
        Assert.All(run.Show.arrows, a => Assert.True(run.RendererOf(a).Enabled));
        run.Press("right", 9);
        Assert.Equal("die1", run.Show.CurrentAnimationName);
        Assert.False(run.BowShown);
        Assert.False(run.SwordShown);
    }

    /// <summary>
    /// Mounted, each horse clip brings its rider clip: (number of right presses after mounting, weapon key
    /// pressed before mounting or "", rider clip).
    /// </summary>
    [Theory]
    [InlineData(0, "", "idleHorseBow")]
    [InlineData(1, "", "idleHorseBow")]
    [InlineData(2, "", "walkHorseBow")]
    [InlineData(2, "1", "walkHorseSword")]
    [InlineData(2, "2", "walkHorse")]
    [InlineData(3, "", "runHorseBow")]
    [InlineData(3, "1", "runHorseSword")]
    [InlineData(4, "", "jumpHorse")]
    [InlineData(5, "1", "idleHorseBowShoot")]
    [InlineData(6, "", "spinRightHorse")]
    [InlineData(7, "", "spinLeftHorse")]
    [InlineData(8, "1", "archerHorseTwoLegs")]
    [InlineData(9, "", "archerHorseGetOn")]
    [InlineData(10, "", "archerHorseGetOff")]
    public void Mounted_the_rider_clip_follows_the_horse_clip(int presses, string weapon, string riderClip)
    {
        using var run = new ShowcaseRun();
        // The bow is out at the start, so key 1 here means riding with the sword and key 2 means
        // riding with empty hands.
        if (weapon != "") run.Press(weapon);
        run.Press("3");
        Assert.True(run.Show.Mounted);
        run.Press("right", presses);
        run.Settle();
        // After mounting, the count starts from the first horse clip, so the number of presses is
        // also the index into this list.
        string horseClip = HorseModels.StandardClipList[presses];
        Assert.Equal(riderClip, ShowcaseRun.Playing(run.Rider));
        // For horseIdleShoot the horse itself plays horseIdle; only the rider's clip and the text
        // show that a shot is chosen.
        Assert.Equal(horseClip == "horseIdleShoot" ? "horseIdle" : horseClip, ShowcaseRun.Playing(run.Horse));
        Assert.EndsWith(horseClip, run.Text.Text);
        if (riderClip == "idleHorseBowShoot")
        {
            // the bow comes out for the shot
            Assert.True(run.BowShown);
            Assert.False(run.SwordShown);
            Assert.True(run.Show.IsShooting);
        }
        // This row mounts with the sword in hand, so the check proves that the clip puts it away.
        if (riderClip == "archerHorseTwoLegs") Assert.False(run.SwordShown);
    }

    [Fact]
    public void Mounted_clips_run_in_step_with_the_horse_and_restart_where_marked()
    {
        using var run = new ShowcaseRun();
        run.Press("3");
        run.Press("right", 2);
        run.Headless.RunSeconds(1.37);
        // The rider's phase must match the horse's to three decimals, or he would bob out of time
        // with its back.
        Assert.Equal(run.Horse["horseWalk"].NormalizedTime, run.Rider["walkHorseBow"].NormalizedTime, 3);
        run.Press("right");
        run.Headless.RunSeconds(0.5);
        Assert.Equal(run.Horse["horseRun"].NormalizedTime, run.Rider["runHorseBow"].NormalizedTime, 3);
        run.Press("right");
        // The jump restarts instead of keeping the run's phase, and horse and rider have to
        // restart together.
        Assert.InRange(run.Horse["horseJump"].NormalizedTime, 0f, 0.05f);
        Assert.Equal(run.Horse["horseJump"].NormalizedTime, run.Rider["jumpHorse"].NormalizedTime, 3);
    }

    [Fact]
    public void Mounting_seats_the_rider_on_the_spine_and_dismounting_puts_him_at_the_origin()
    {
        using var run = new ShowcaseRun();
        var saddle = run.RendererOf(run.Show.horse!.Find("horseSaddle")!);
        // The saddle is only drawn while someone is mounted, so it is checked before, during and
        // after.
        Assert.False(saddle.Enabled);
        run.Press("3");
        var archer = run.Show.archer!;
        Assert.Same(run.Show.horse!.Find(Clearround.Game.Showcase.showCaseAnimation.SpinePath), archer.Parent);
        // A fixed seat relative to the spine bone, so the rider moves with the horse's back.
        Assert.Equal(new Vector3(-0.4f, 1.45f, 0), archer.LocalPosition);
        Assert.True(saddle.Enabled);
        // A dot product above 0.98 allows a lean of about 11 degrees from upright.
        Assert.True(Vector3.Dot(archer.Up, Vector3.UnitY) > 0.98f);
        run.Press("3");
        // Dismounting hands the rider back to the spinning scene root with no turn left over from
        // the saddle.
        Assert.Same(run.Show.spinScene, archer.Parent);
        Assert.True(archer.Position.Length() < 1e-4f);
        Assert.Equal(Quaternion.Identity, archer.LocalRotation);
        Assert.False(saddle.Enabled);
        run.Settle();
        Assert.Equal("idleBow", ShowcaseRun.Playing(run.Rider));
    }

    [Fact]
    public void The_camera_glides_to_the_mounted_pose_and_back()
    {
        using var run = new ShowcaseRun();
        var cam = run.Engine.FindObjectOfType<Camera>()!.Transform;
        // Kept from before mounting, as the camera must come back to this place.
        var start = cam.Position;
        run.Press("3");
        // The camera moves over several frames; two seconds are enough to bring it within 0.01 of
        // the goal.
        run.Headless.RunSeconds(2);
        Assert.True(Vector3.Distance(cam.Position, new Vector3(-1.85012f, 2.527752f, 8.671867f)) < 0.01f);
        var e = cam.EulerAngles;
        Assert.Equal(167.2307f, e.Y, 1);
        run.Press("3");
        run.Headless.RunSeconds(2);
        Assert.True(Vector3.Distance(cam.Position, start) < 0.01f);
    }

    [Fact]
    public void Escape_returns_to_the_main_menu()
    {
        using var run = new ShowcaseRun();
        run.Press("escape");
        // The scene change isn't complete in the frame that asks for it, so two more frames run
        // before the active scene is read.
        run.Headless.Step(2);
        Assert.Equal("MainMenu_3D_Scene", run.Engine.Scenes.ActiveName);
    }
}
