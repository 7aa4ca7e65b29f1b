/*
 * Plays the run frame by frame through RunFixture and checks how it reacts to the jump button,
 * pauses, crashes, the finish, faults, hurdle passes and the back key. A test normally presses
 * Play first, then touches the button or raises a static trigger flag such as
 * IsGameOverTrigger.isHurdelCollide, steps, and reads the outcome from the run's fields, the
 * recorded sound messages, the saved preferences or the log. The flags are static, so these tests
 * belong to the "GameStatics" collection and do not run in parallel with others in it.
 */
using Clearround.Game.Run;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

[Collection("GameStatics")]
public sealed class RunPlayTests
{
    /// <summary>Jump starts, counted by the running-music pause that every take-off sends.</summary>
    private static int Jumps(RunFixture f) => f.Sound.Count("setRunningMusicPause");

    /// <summary>
    /// True when the horse is in neither the rising nor the falling half of the arc. That also
    /// holds before any take-off, so ask it only after a step has started the jump.
    /// </summary>
    private static bool Landed(RunFixture f) => !f.Run.moveUp && !f.Run.UpToDown;

    /// <summary>
    /// Horse 1 has its own run clip, while the rider's clip is runHorse for both. Switching music
    /// off drops the start and button sounds, but the two music messages are still sent, in the
    /// same order.
    /// </summary>
    [Theory]
    [InlineData(0, true, "horseRun")]
    [InlineData(1, true, "horse_galloping")]
    [InlineData(0, false, "horseRun")]
    public void Play_starts_the_run_clip_and_the_gameplay_music(int horse, bool music, string runClip)
    {
        using var f = new RunFixture(horse, music: music);
        f.Step(3);
        Assert.False(f.Run.isJumpClick); // nothing happens behind the instructions
        f.PressPlay();
        Assert.True(f.Run.isJumpClick);
        Assert.True(f.Run.isJumpBtn);
        Assert.Equal(runClip, f.Run.previousHorseAnimationName);
        Assert.Equal("runHorse", f.Run.archerHorseAnimation);
        Assert.True(f.Run.horseRun);
        Assert.False(f.Run.newHorseAnimation);
        var expected = music
            ? new[] { "playGameStartSound", "playButtonSound", "setGamePlayBGMusic", "setRunningMusic" }
            : new[] { "setGamePlayBGMusic", "setRunningMusic" };
        Assert.Equal(expected, f.Sound.Received);
    }

    [Fact]
    public void Holding_the_button_through_the_landing_starts_one_jump()
    {
        using var f = new RunFixture();
        f.PressPlay();
        f.TouchJump();
        // Two seconds outlast the 1.25 s arc, so a button that fired again on landing would show
        // up as a second jump.
        f.RunSeconds(2.0);
        Assert.Equal(1, Jumps(f));
        Assert.True(Landed(f));
        Assert.Equal(f.Run.starty, f.Horse.Position.Y);
        Assert.True(f.Run.isJumpBtn);
        Assert.False(f.Jump.Enabled); // still pressed
        Assert.True(f.JumpPressed.Enabled);

        f.ReleaseJump();
        f.Step(2);
        Assert.True(f.Jump.Enabled);
        Assert.False(f.JumpPressed.Enabled);
        f.TouchJump();
        f.Step();
        Assert.Equal(2, Jumps(f));
    }

    /// <summary>
    /// A new press made in the air acts after the landing if it is still held, unlike the press
    /// that started the jump, which must be released first. If it is let go before the landing it
    /// is forgotten.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_press_during_the_jump_starts_nothing_until_the_landing(bool heldAtLanding, int jumpsAfterLanding)
    {
        using var f = new RunFixture();
        f.PressPlay();
        f.TouchJump();
        f.Step();
        f.ReleaseJump();
        f.Step(3);
        Assert.True(f.Run.moveUp);

        // Uses a second touch id, so this counts as a fresh press and not as the first finger
        // returning.
        f.TouchJump(2);
        f.Step();
        Assert.False(f.Jump.Enabled); // the pressed look shows
        Assert.True(f.JumpPressed.Enabled);
        Assert.Equal(1, Jumps(f));
        if (!heldAtLanding)
        {
            f.ReleaseJump(2);
            f.Step(2);
        }
        // The landing frame itself starts no jump; a held press takes effect in the step after it,
        // which is why the count is checked on both sides of that step. The limit of 200 frames
        // makes a jump that never lands fail instead of hanging.
        Assert.True(f.Harness.Headless.RunUntil(() => Landed(f), 200));
        Assert.Equal(1, Jumps(f));
        f.Step();
        Assert.Equal(jumpsAfterLanding, Jumps(f));
        Assert.Equal(heldAtLanding, f.Run.moveUp);
    }

    /// <summary>
    /// Both touches begin in the same frame, and the further steps show that the second one is not
    /// kept for later.
    /// </summary>
    [Fact]
    public void Two_touches_on_the_button_start_one_jump()
    {
        using var f = new RunFixture();
        f.PressPlay();
        f.TouchJump(1);
        f.TouchJump(2);
        f.Step();
        Assert.True(f.Run.moveUp);
        Assert.Equal(1, Jumps(f));
        Assert.Equal(1, f.Sound.Count("playJumpSound"));
        f.Step(5);
        Assert.Equal(1, Jumps(f));
    }

    /// <summary>
    /// Two timings are independent: the clips switch back one second after take-off, while the arc
    /// lasts 1.25 s or 1.35 s depending on the horse. The tolerances are counted in frames of 1/60
    /// s, so the 1.25 s arc may measure from 1.225 to about 1.292.
    /// </summary>
    [Theory]
    [InlineData(0, "horseRun", "horseJump", 1.25)]
    [InlineData(1, "horse_galloping", "horse_jump", 1.35)]
    public void The_run_clip_returns_one_second_after_take_off_while_the_horse_is_still_up(
        int horse, string runClip, string jumpClip, double arcSeconds)
    {
        using var f = new RunFixture(horse);
        f.PressPlay();
        f.TouchJump();
        f.Step();
        f.ReleaseJump();
        float takeOff = f.Engine.Time.Time;
        Assert.Equal(jumpClip, f.Run.previousHorseAnimationName);
        Assert.Equal("jumpHorse", f.Run.archerHorseAnimation);
        var anim = horse == 1 ? f.RoyalAnim : f.HorseAnim;

        Assert.True(f.Harness.Headless.RunUntil(() => f.Run.previousHorseAnimationName == runClip, 200));
        double elapsed = f.Engine.Time.Time - takeOff;
        Assert.InRange(elapsed, 1.0, 1.0 + 2.5 / 60);
        Assert.True(f.Chosen.Position.Y > f.Run.starty + 0.5f); // still in the air
        Assert.Equal("runHorse", f.Run.archerHorseAnimation);
        // the rider's clip starts in step with the horse's
        Assert.Equal(anim[runClip].NormalizedTime, f.RiderAnim["runHorse"].NormalizedTime, 5);
        // The fall sound and the second running-music message come with the clip change, before
        // the horse is down. The first running-music message was sent by Play.
        Assert.Equal(1, f.Sound.Count("playFallSound"));
        Assert.Equal(2, f.Sound.Count("setRunningMusic"));

        Assert.True(f.Harness.Headless.RunUntil(() => Landed(f), 200));
        Assert.InRange(f.Engine.Time.Time - takeOff, arcSeconds - 1.5 / 60, arcSeconds + 2.5 / 60);
        Assert.Equal(f.Run.starty, f.Chosen.Position.Y);
    }

    [Fact]
    public void A_pause_holds_the_jump_and_hides_the_button_and_a_resume_continues_it()
    {
        using var f = new RunFixture();
        f.PressPlay();
        f.TouchJump();
        f.Step();
        f.ReleaseJump();
        // About 11 frames into the arc, or 0.18 s at 60 frames per second, the horse is still
        // rising. The later check that one step after the resume lifts it further depends on
        // pausing in this half.
        f.Step(10);
        float y = f.Horse.Position.Y;
        PauseController_Script.paused = true;
        f.Step(30);
        Assert.Equal(y, f.Horse.Position.Y);
        Assert.False(f.Jump.Enabled);
        Assert.False(f.JumpPressed.Enabled);
        PauseController_Script.paused = false;
        f.Step();
        Assert.True(f.Horse.Position.Y > y);
        Assert.True(f.Harness.Headless.RunUntil(() => Landed(f), 200));
    }

    /// <summary>
    /// The fault sound is played even with music off, whereas the fall sound follows the setting.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_ends_the_run_once_with_the_fault_sound_whatever_the_music_setting(bool music)
    {
        using var f = new RunFixture(music: music);
        f.PressPlay();
        f.TouchJump();
        f.Step(10);
        string clip = f.Run.previousHorseAnimationName!;
        IsGameOverTrigger.isHurdelCollide = true;
        f.Step(); // this frame's arc step still runs before the crash is seen
        float y = f.Horse.Position.Y;
        Assert.True(y > f.Run.starty);
        Assert.True(Horse_Run.IsGameOver);
        Assert.True(f.Run.collideANim);
        Assert.Equal(1, f.Sound.Count("playFaultSound"));
        // At 60 frames per second this is 1.5 s, enough for the one-second wait begun at take-off
        // to run out after the crash.
        f.Step(90);
        Assert.Equal(1, f.Sound.Count("playFaultSound"));
        // the horse stays where the crash caught it, with the clip it had
        Assert.Equal(y, f.Horse.Position.Y, 4);
        Assert.Equal(clip, f.Run.previousHorseAnimationName);
        Assert.False(f.Jump.Enabled);
        Assert.False(f.JumpPressed.Enabled);
        // the wait after the take-off still sounds the landing and restarts the running loop
        Assert.Equal(music ? 1 : 0, f.Sound.Count("playFallSound"));
        Assert.Equal(2, f.Sound.Count("setRunningMusic"));
    }

    /// <summary>
    /// The finish settles the run first: with no faults it sets IsCongrulations, and a collision
    /// raised afterwards must not turn that into a game over.
    /// </summary>
    [Fact]
    public void A_crash_after_the_finish_is_not_handled_and_the_button_keeps_its_look()
    {
        using var f = new RunFixture();
        f.PressPlay();
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        f.Step();
        Assert.True(Horse_Run.IsCongrulations);
        IsGameOverTrigger.isHurdelCollide = true;
        f.Step(5);
        Assert.False(f.Run.collideANim);
        Assert.False(Horse_Run.IsGameOver);
        Assert.Equal(0, f.Sound.Count("playFaultSound"));
        Assert.True(f.Jump.Enabled);
    }

    /// <summary>
    /// Up to 2 faults complete the level and 3 fail it. Completing level n saves the key car_n, so
    /// level 2 gives car_2; level 4 completes without unlocking a key.
    /// </summary>
    public static TheoryData<int, int, bool, bool, string?> Finishes => new()
    {
        // faults, level, music, completed, unlocked key
        { 0, 1, true, true, "car_1" },
        { 2, 1, true, true, "car_1" },
        { 3, 1, true, false, null },
        { 2, 2, true, true, "car_2" },
        { 1, 3, false, true, "car_3" },
        { 0, 4, true, true, null },
        { 5, 2, false, false, null },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void The_finish_judges_the_run_by_faults_and_unlocks_the_next_level(
        int faults, int level, bool music, bool completed, string? unlocked)
    {
        using var f = new RunFixture(level: level, music: music);
        f.PressPlay();
        Horse_Run.isFalutValue = faults;
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        f.Step();
        Assert.True(f.Run.LevelCOmplete);
        Assert.Equal(completed, Horse_Run.IsCongrulations);
        Assert.Equal(!completed, Horse_Run.IsGameOver);
        Assert.Equal(music && completed ? 1 : 0, f.Sound.Count("playWinSound"));
        Assert.Equal(music && !completed ? 1 : 0, f.Sound.Count("playDeathSound"));
        // Checks all three keys, so an unlock that also wrote a neighbouring level's key would
        // fail.
        foreach (var key in new[] { "car_1", "car_2", "car_3" })
            Assert.Equal(key == unlocked, f.Engine.Prefs.HasKey(key));
        if (unlocked != null) Assert.Equal(1, f.Engine.Prefs.GetInt(unlocked));
        // the award is computed and saved whatever the verdict
        Assert.True(f.Engine.Prefs.HasKey("totleCash"));
        Assert.True(Horse_Run.currentCash > 0);
        // the finish is handled once: one award, two "currentCash " lines
        f.Step(5);
        Assert.Equal(2, f.Log.Count(l => l.StartsWith("currentCash ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Completing level 1 again with its key already saved must leave the value at 1, neither
    /// cleared nor counted up.
    /// </summary>
    [Fact]
    public void An_unlocked_level_stays_unlocked()
    {
        using var f = new RunFixture(level: 1);
        f.Engine.Prefs.SetInt("car_1", 1);
        f.PressPlay();
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        f.Step();
        Assert.Equal(1, f.Engine.Prefs.GetInt("car_1"));
    }

    /// <summary>
    /// The run clears the flag when it counts a fault and then ignores it for 0.2 s. Five frames,
    /// about 0.08 s, fall inside that rest, so the second raise stays pending; another 0.25 s takes
    /// it past the end and the count reaches 2.
    /// </summary>
    [Fact]
    public void Faults_are_counted_once_per_raise_with_a_rest_of_0_2_seconds()
    {
        using var f = new RunFixture();
        f.PressPlay();
        Rod_FallDown.isFaultCollide = true;
        f.Step();
        Assert.Equal(1, Horse_Run.isFalutValue);
        Assert.False(Rod_FallDown.isFaultCollide);
        Assert.True(f.Run.isFaultCheck);

        // a raise during the rest waits for it and is counted once
        Rod_FallDown.isFaultCollide = true;
        f.Step(5);
        Assert.Equal(1, Horse_Run.isFalutValue);
        Assert.True(Rod_FallDown.isFaultCollide);
        f.RunSeconds(0.25);
        Assert.Equal(2, Horse_Run.isFalutValue);
        Assert.False(Rod_FallDown.isFaultCollide);
    }

    /// <summary>
    /// Starting from 2 faults makes the verdict sensitive: one more would fail the level, so
    /// IsCongrulations shows that the run was judged on the count without the late fault.
    /// </summary>
    [Fact]
    public void A_fault_raised_in_the_frame_of_the_finish_is_not_counted()
    {
        using var f = new RunFixture();
        f.PressPlay();
        Horse_Run.isFalutValue = 2;
        Rod_FallDown.isFaultCollide = true;
        IsLevelCompleteTrigger.isLevelCompleteCollide = true;
        f.Step();
        Assert.Equal(2, Horse_Run.isFalutValue);
        Assert.True(Horse_Run.IsCongrulations);
    }

    [Fact]
    public void Hurdle_passes_are_counted_once_per_raise_with_a_rest_of_0_2_seconds()
    {
        using var f = new RunFixture();
        f.PressPlay();
        IsHurdelPassTrigger.isHurdelPassCollide = true;
        f.Step();
        Assert.Equal(1, f.Run.isHurdelPassValue);
        Assert.False(IsHurdelPassTrigger.isHurdelPassCollide);
        IsHurdelPassTrigger.isHurdelPassCollide = true;
        f.Step(3);
        Assert.Equal(1, f.Run.isHurdelPassValue);
        f.RunSeconds(0.25);
        Assert.Equal(2, f.Run.isHurdelPassValue);
        // One more frame makes sure the labels were drawn after the count reached 2.
        f.Step();
        Assert.Contains("2/12", f.Labels());
    }

    /// <summary>
    /// Only the first row leaves. Each of the others changes one condition, the platform, the live
    /// run or the pause, so a failing row points to the check that broke.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, false, true)]
    [InlineData(RuntimePlatform.Desktop, true, false, false)]
    [InlineData(RuntimePlatform.IPhone, true, false, false)]
    [InlineData(RuntimePlatform.Android, false, false, false)] // before "Play"
    [InlineData(RuntimePlatform.Android, true, true, false)]   // paused
    public void The_back_key_leaves_only_on_Android_while_the_run_is_live(
        RuntimePlatform platform, bool live, bool paused, bool leaves)
    {
        using var f = new RunFixture();
        f.Engine.Application.Platform = platform;
        if (live) f.PressPlay();
        PauseController_Script.paused = paused;
        f.Input.KeyDown("escape");
        f.Step();
        // Leaving shows as a scene load in progress after the frame that saw the key.
        Assert.Equal(leaves, f.Engine.Scenes.IsLoading);
    }
}
