/*
 * Checks the five kinds of course piece that raise a static flag when the horse's body meets them:
 * fault, crash, hurdle pass, finish and falling rail. Most tests build a bare scene through
 * Course, which holds one moving body and the pieces under test, then move the body by hand and
 * read the flags, the log and the sound messages. The others use the real gameplay scene or a
 * RunFixture, where a reload or the counting of passes matters. The flags outlive a scene, so
 * tests lower them by hand to see whether a second entry raises them again.
 */
using System.Numerics;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

/// <summary>A moving body and course pieces at known places; the body is moved in and out of them.</summary>
internal static class CoursePieces
{
    /// <summary>
    /// The pieces stand at z = 0 with boxes one unit wide, so a body parked 50 units back touches
    /// none of them.
    /// </summary>
    public static readonly Vector3 Away = new(0, 0, -50);

    public static Transform Body(SceneBuildContext ctx)
    {
        var body = ctx.Create("HorseBody");
        body.AddComponent<Rigidbody>();
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        // The body starts out of reach, so nothing is entered until a test moves it.
        body.Transform.Position = Away;
        return body.Transform;
    }

    /// <summary>
    /// Puts a one-unit box at the given place and adds the behaviour last, when the collider is
    /// already complete. With solid set, the box is an ordinary collider instead of a trigger; the
    /// rail is built that way.
    /// </summary>
    public static T Trigger<T>(SceneBuildContext ctx, Vector3 at, bool solid = false) where T : Behaviour, new()
    {
        var go = ctx.Create(typeof(T).Name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = !solid;
        return go.AddComponent<T>();
    }
}

[Collection("GameStatics")]
public sealed class TriggerTests
{
    private sealed class Course : SceneFixture
    {
        public Transform Body = null!;

        /// <param name="before">Runs after the flags are back at their start values, before the scene is built.</param>
        public Course(bool music, Action<SceneBuildContext> pieces, Action? before = null)
        {
            // The music preference and the hook come before Load, so the pieces find both in place
            // when they start. Body is assigned inside the load callback and can be used once the
            // constructor returns.
            Engine.Prefs.SetInt("IsMusicBtn", music ? 1 : 0);
            before?.Invoke();
            Load(ctx =>
            {
                Body = CoursePieces.Body(ctx);
                pieces(ctx);
            });
        }

        /// <summary>Moves the body to a place and runs two frames (at least one physics step).</summary>
        public void MoveBody(Vector3 to)
        {
            Body.Position = to;
            Step(2);
        }

        public void Enter(Vector3 at)
        {
            // Leaving first ends any earlier overlap. A body already standing at the place would
            // otherwise not enter it a second time.
            MoveBody(CoursePieces.Away);
            MoveBody(at);
        }
    }

    [Fact]
    public void Each_piece_clears_its_class_flag_on_start()
    {
        // The flags are raised before the scene is built, so finding them down proves that they
        // were cleared. The pieces stand ten units apart and far from the body, so no contact can
        // raise them again.
        using var c = new Course(true, ctx =>
        {
            CoursePieces.Trigger<IsFaultTrigger>(ctx, new(10, 0, 0));
            CoursePieces.Trigger<IsGameOverTrigger>(ctx, new(20, 0, 0));
            CoursePieces.Trigger<IsHurdelPassTrigger>(ctx, new(30, 0, 0));
            CoursePieces.Trigger<IsLevelCompleteTrigger>(ctx, new(40, 0, 0)).iscallingMethod = true;
            var rail = CoursePieces.Trigger<Rod_FallDown>(ctx, new(50, 0, 0), solid: true);
            SceneFixture.ClipsOn(rail.GameObject, new[] { "fall" });
        }, before: RaiseTriggerFlags);
        Assert.False(IsFaultTrigger.isFaultCollide);
        Assert.False(IsGameOverTrigger.isHurdelCollide);
        Assert.False(IsHurdelPassTrigger.isHurdelPassCollide);
        Assert.False(IsLevelCompleteTrigger.isLevelCompleteCollide);
        Assert.False(Rod_FallDown.isFaultCollide);
        Assert.False(c.Engine.FindObjectOfType<IsLevelCompleteTrigger>()!.iscallingMethod);
    }

    private static void RaiseTriggerFlags()
    {
        // These are five separate static fields: IsFaultTrigger and Rod_FallDown each have their
        // own isFaultCollide.
        IsFaultTrigger.isFaultCollide = IsGameOverTrigger.isHurdelCollide = IsHurdelPassTrigger.isHurdelPassCollide = true;
        IsLevelCompleteTrigger.isLevelCompleteCollide = Rod_FallDown.isFaultCollide = true;
    }

    /// <summary>
    /// Returns a fresh snapshot of the five flags. Comparing it with a new bool[5], which is all
    /// false, checks that every one of them is down.
    /// </summary>
    private static bool[] TriggerFlags() => new[]
    {
        IsFaultTrigger.isFaultCollide, IsGameOverTrigger.isHurdelCollide, IsHurdelPassTrigger.isHurdelPassCollide,
        IsLevelCompleteTrigger.isLevelCompleteCollide, Rod_FallDown.isFaultCollide,
    };

    [Fact]
    public void Each_load_of_the_gameplay_scene_starts_with_the_trigger_flags_down_whatever_the_last_run_left()
    {
        using var game = new GameHarness(new GameOptions { Level = 1 });
        RaiseTriggerFlags(); // left up by an earlier run of this process
        game.Boot(SceneNames.GamePlay);
        var e = game.Engine;
        // Confirms that the level holds all five kinds, so a flag still up below cannot be put
        // down to a missing piece.
        Assert.True(e.FindObjectOfType<IsFaultTrigger>() != null && e.FindObjectOfType<IsGameOverTrigger>() != null
            && e.FindObjectOfType<IsHurdelPassTrigger>() != null && e.FindObjectOfType<IsLevelCompleteTrigger>() != null
            && e.FindObjectOfType<Rod_FallDown>() != null, "the level lacks one of the five kinds");
        Assert.Equal(new bool[5], TriggerFlags());

        // the run ends with the flags up (a crash, the finish) and the level is played again at once
        var first = e.FindObjectOfType<Horse_Run>();
        RaiseTriggerFlags();
        e.Scenes.Load(SceneNames.GamePlay);
        // Waits for a Horse_Run other than the first one. Without that comparison the old run
        // could satisfy the search before the new scene has replaced it.
        Assert.True(game.Headless.RunUntil(() => !e.Scenes.IsLoading && e.FindObjectOfType<Horse_Run>() is { } run && run != first, 600));
        game.Step();
        Assert.Equal(new bool[5], TriggerFlags());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_crash_trigger_reacts_once_and_raises_its_flag_on_every_entry(bool music, int deathSounds)
    {
        var at = new Vector3(0, 0, 0);
        using var c = new Course(music, ctx => CoursePieces.Trigger<IsGameOverTrigger>(ctx, at));
        c.Enter(at);
        Assert.True(IsGameOverTrigger.isHurdelCollide);
        // Lowered by hand so that the next check can tell a new raise from the old one. The flag
        // comes up at both entries, while the log line and the sounds come once.
        IsGameOverTrigger.isHurdelCollide = false;
        c.Enter(at);
        Assert.True(IsGameOverTrigger.isHurdelCollide);
        Assert.Equal(1, c.Log.Count(l => l == "OnTrigger Enter"));
        Assert.Equal(1, c.Sound.Count("setRunningMusicPause"));
        Assert.Equal(deathSounds, c.Sound.Count("playDeathSound"));
        Assert.Equal(music ? new[] { "setRunningMusicPause", "playDeathSound" } : new[] { "setRunningMusicPause" }, c.Sound.Received);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_finish_trigger_stops_the_music_once_whatever_the_music_setting(bool music)
    {
        var at = new Vector3(0, 0, 0);
        using var c = new Course(music, ctx => CoursePieces.Trigger<IsLevelCompleteTrigger>(ctx, at));
        c.Enter(at);
        IsLevelCompleteTrigger.isLevelCompleteCollide = false;
        c.Enter(at);
        Assert.True(IsLevelCompleteTrigger.isLevelCompleteCollide);
        Assert.Equal(1, c.Log.Count(l => l == "islevl complete Enter"));
        // Both messages are expected in this order with the music preference on or off, unlike the
        // death sound of the crash trigger.
        Assert.Equal(new[] { "setGamePlayBGMusicPause", "setRunningMusicPause" }, c.Sound.Received);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_fault_trigger_sounds_once_and_raises_its_flag_0_2_seconds_after_entry(bool music, int sounds)
    {
        var at = new Vector3(0, 0, 0);
        using var c = new Course(music, ctx => CoursePieces.Trigger<IsFaultTrigger>(ctx, at));
        // The body is placed directly instead of through Enter because the frames must be counted
        // exactly.
        c.Body.Position = at;
        c.Engine.RunFrame(0.02f); // one physics step: the entry
        Assert.Equal(sounds, c.Sound.Count("playFaultSound"));
        // Nine more frames bring the time since entry to 0.18 seconds, still short of the delay.
        // The two after the check bring it to 0.22, past it.
        for (int i = 0; i < 9; i++) c.Engine.RunFrame(0.02f);
        Assert.False(IsFaultTrigger.isFaultCollide);
        c.Engine.RunFrame(0.02f);
        c.Engine.RunFrame(0.02f);
        Assert.True(IsFaultTrigger.isFaultCollide);

        IsFaultTrigger.isFaultCollide = false;
        c.Enter(at);
        // Runs past the 0.2 second delay, so the flag has time to come up again while the sound
        // count stays where it was.
        c.RunSeconds(0.3);
        Assert.True(IsFaultTrigger.isFaultCollide);
        Assert.Equal(sounds, c.Sound.Count("playFaultSound"));
        Assert.False(Rod_FallDown.isFaultCollide); // not a counted fault
    }

    [Fact]
    public void A_rail_rests_for_a_second_after_a_hit_and_sounds_only_once()
    {
        var at = new Vector3(0, 0, 0);
        Animation fall = null!;
        using var c = new Course(true, ctx =>
        {
            var rail = CoursePieces.Trigger<Rod_FallDown>(ctx, at, solid: true);
            fall = rail.GameObject.AddComponent<Animation>();
            // With automatic play off, the clip can be found playing only because a hit started
            // it.
            fall.PlayAutomatically = false;
            fall.Clip = new AnimationClip("railFall", 0.5f, 30f, Array.Empty<BoneTrack>(), WrapMode.Once);
        });
        c.MoveBody(at);
        Assert.True(Rod_FallDown.isFaultCollide);
        Assert.True(fall.IsPlaying("railFall"));
        Assert.Equal(1, c.Sound.Count("playFaultSound"));

        // a second hit within the second changes nothing
        Rod_FallDown.isFaultCollide = false;
        // These frames must outlast the 0.5 second clip and yet, together with the four frames of
        // Enter, stay inside the one-second rest. Otherwise the next contact would count as a new
        // hit.
        c.Step(40); // the fall clip ends
        Assert.False(fall.IsPlaying("railFall"));
        c.Enter(at);
        Assert.False(Rod_FallDown.isFaultCollide);
        Assert.False(fall.IsPlaying("railFall"));

        // after the rest a hit falls again and raises the flag, silently
        c.MoveBody(CoursePieces.Away);
        c.RunSeconds(1.0);
        c.MoveBody(at);
        Assert.True(Rod_FallDown.isFaultCollide);
        Assert.True(fall.IsPlaying("railFall"));
        Assert.Equal(1, c.Sound.Count("playFaultSound"));
    }

    [Fact]
    public void Two_hurdle_pass_triggers_in_one_physics_step_count_one_pass()
    {
        Transform body = null!;
        using var f = new RunFixture(extra: ctx =>
        {
            body = CoursePieces.Body(ctx);
            CoursePieces.Trigger<IsHurdelPassTrigger>(ctx, new(0, 0, 0));
            CoursePieces.Trigger<IsHurdelPassTrigger>(ctx, new(0.5f, 0, 0));
        });
        f.PressPlay();
        // The pass boxes span -0.5 to 0.5 and 0 to 1 along x. The body at 0.25 spans -0.25 to
        // 0.75, so it meets both in the same step.
        body.Position = new Vector3(0.25f, 0, 0);
        f.Step(3);
        Assert.Equal(1, f.Run.isHurdelPassValue);
        // Half a second more shows that the second trigger is not counted late either.
        f.RunSeconds(0.5);
        Assert.Equal(1, f.Run.isHurdelPassValue);
    }
}
