using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>
/// One animated object with one bone. Its rest pose is x = 10, heading 30; clip "a" holds it at x = 2,
/// heading 90, clip "b" at x = 4, heading 0. Clip "pingpong" moves x through 0, 1, 2 over one second,
/// holding both ends; "loop" is one period of x = 0, 1; "clamp" is the ping-pong curve held at its end.
/// </summary>
internal sealed class AnimatedBone : IDisposable
{
    public const float RestX = 10f;
    public const float RestHeading = 30f;

    public AnimatedBone()
    {
        Headless = TestEngine.WithScene(ctx =>
        {
            var root = ctx.Create("rig");
            Bone = ctx.Create("bone", root.Transform).Transform;
            Bone.LocalPosition = new Vector3(RestX, 0, 0);
            Bone.LocalRotation = MathX.Euler(0, RestHeading, 0);
            Animation = root.AddComponent<Animation>();
            Animation.PlayAutomatically = false;
            Animation.AddClip(Hold("a", 2f, 90f));
            Animation.AddClip(Hold("b", 4f, 0f));
            Animation.AddClip(Curve("pingpong", new[] { 0f, 1f, 2f }, WrapMode.PingPong));
            Animation.AddClip(Curve("loop", new[] { 0f, 1f }, WrapMode.Loop));
            Animation.AddClip(Curve("clamp", new[] { 0f, 1f, 2f }, WrapMode.ClampForever));
        });
    }

    public HeadlessEngine Headless { get; }
    public Animation Animation { get; private set; } = null!;
    public Transform Bone { get; private set; } = null!;
    public float X => Bone.LocalPosition.X;
    public float Heading => MathX.Wrap360(MathX.ToEuler(Bone.LocalRotation).Y);

    private static AnimationClip Hold(string name, float x, float heading) => new(name, 1f, 30f, new[]
    {
        new BoneTrack("bone", new[] { new Vector3(x, 0, 0) }, new[] { MathX.Euler(0, heading, 0) }),
    });

    /// <summary>A one-second clip of x positions sampled evenly (two samples a second for three points).</summary>
    private static AnimationClip Curve(string name, float[] xs, WrapMode wrap) =>
        new(name, 1f, 2f, new[] { new BoneTrack("bone", xs.Select(x => new Vector3(x, 0, 0)).ToArray(), null) }, wrap);

    public void Dispose() => Headless.Dispose();
}

public class AnimationTests
{
    private const float Frame = HeadlessEngine.FrameSeconds;

    public static TheoryData<float, float, float, float?> Weights => new()
    {
        // weight of a, weight of b, expected x, expected heading (null: not a round number)
        { 1f, 0f, 2f, 90f },
        { 1f, 1f, 3f, 45f },      // above one in total: normalised to halves
        { 2f, 2f, 3f, 45f },
        { 1f, 0.5f, 8f / 3f, null },
        { 0.5f, 0.5f, 3f, 45f },  // exactly one: no rest pose
        { 0.5f, 0f, 6f, 60f },    // the rest pose fills the other half
        { 0.25f, 0.25f, 6.5f, null },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void Clip_weights_are_normalised_above_one_and_the_rest_pose_fills_below_one(float wa, float wb, float x, float? heading)
    {
        using var rig = new AnimatedBone();
        foreach (var (name, w) in new[] { ("a", wa), ("b", wb) })
        {
            var s = rig.Animation[name];
            s.Enabled = w > 0;
            s.Weight = w;
        }
        rig.Headless.Step();
        Assert.Equal(x, rig.X, 3);
        if (heading is float h) Assert.Equal(h, rig.Heading, 1);
    }

    [Fact]
    public void Without_a_weighted_clip_the_bone_keeps_its_pose()
    {
        using var rig = new AnimatedBone();
        rig.Animation["a"].Enabled = true; // enabled at weight 0
        rig.Bone.LocalPosition = new Vector3(-3, 0, 0);
        rig.Headless.Step(3);
        Assert.Equal(-3f, rig.X);
    }

    public static TheoryData<string, float, float, int, float, float, bool, float?> Fades => new()
    {
        // start, fade length, time scale, frames; then weights of a and b, whether a still plays, and x
        { "blend a in", 0.3f, 1f, 9, 0.5f, 0f, true, 6f },
        { "blend a in", 0.3f, 1f, 20, 1f, 0f, true, 2f },
        { "blend a in", 0.6f, 1f, 18, 0.5f, 0f, true, 6f },
        { "blend a in", 0.3f, 0.5f, 18, 0.5f, 0f, true, 6f },  // fades follow game time
        { "blend a in", 0.3f, 0f, 30, 0f, 0f, true, AnimatedBone.RestX },
        { "blend a in, default fade", 0f, 1f, 9, 0.5f, 0f, true, 6f },
        { "blend a out", 0.3f, 1f, 9, 0.5f, 0f, true, 6f },
        { "blend a out", 0.3f, 1f, 20, 0f, 0f, false, AnimatedBone.RestX }, // stopped at weight 0, nothing of it left
        { "blend a out", 0.3f, 0.5f, 40, 0f, 0f, false, AnimatedBone.RestX },
        { "blend a out, at once", 0f, 1f, 1, 0f, 0f, false, AnimatedBone.RestX },
        { "cross-fade a to b", 0.3f, 1f, 9, 0.5f, 0.5f, true, 3f },
        { "cross-fade a to b", 0.3f, 1f, 20, 0f, 1f, false, 4f },
        { "cross-fade a to b", 0.6f, 1f, 9, 0.75f, 0.25f, true, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Fades))]
    public void Fades_move_the_weight_by_one_per_fade_length_of_game_time(string start, float fade, float timeScale, int frames,
        float wa, float wb, bool aPlays, float? x)
    {
        using var rig = new AnimatedBone();
        var anim = rig.Animation;
        if (start.StartsWith("blend a out") || start.StartsWith("cross-fade"))
        {
            anim.Play("a");
            rig.Headless.Step();
        }
        rig.Headless.Engine.Time.TimeScale = timeScale;
        switch (start)
        {
            case "blend a in": anim.Blend("a", 1f, fade); break;
            case "blend a in, default fade": anim.Blend("a"); break;
            case "blend a out": anim.Blend("a", 0f, fade); break;
            case "blend a out, at once": anim.Blend("a", 0f, 0f); break;
            case "cross-fade a to b": anim.CrossFade("b", fade); break;
            default: throw new ArgumentException(start);
        }
        rig.Headless.Step(frames);
        Assert.Equal(wa, anim["a"].Weight, 3);
        Assert.Equal(wb, anim["b"].Weight, 3);
        Assert.Equal(aPlays, anim.IsPlaying("a"));
        if (x is float expected) Assert.Equal(expected, rig.X, 2);
    }

    public static TheoryData<string, float> Wakings => new()
    {
        // how a component with nothing playing for a while is given a clip again; expected x after one frame
        { "play", 2f },
        { "state enabled by hand at full weight", 2f },
        { "blend in at once", 2f },
        { "clip replaced while playing, then played", 4f },
        { "clip replaced while playing, stopped", -3f },
        { "faded out at once", AnimatedBone.RestX },
    };

    [Theory]
    [MemberData(nameof(Wakings))]
    public void A_component_at_rest_poses_again_on_the_frame_a_clip_is_turned_on(string how, float x)
    {
        using var rig = new AnimatedBone();
        var anim = rig.Animation;
        anim.Play("loop");
        rig.Headless.Step(2);
        anim.Stop();
        rig.Headless.Step(5); // nothing enabled: the bone is the scripts'
        rig.Bone.LocalPosition = new Vector3(-3, 0, 0);
        rig.Headless.Step(2);
        Assert.Equal(-3f, rig.X);
        switch (how)
        {
            case "play": anim.Play("a"); break;
            case "state enabled by hand at full weight": anim["a"].Weight = 1f; anim["a"].Enabled = true; break;
            case "blend in at once": anim.Blend("a", 1f, 0f); break;
            case "clip replaced while playing, then played":
            {
                var replaced = anim["a"];
                anim.Play("a");
                anim.AddClip(new AnimationClip("a", 1f, 30f, new[] { new BoneTrack("bone", new[] { new Vector3(7, 0, 0) }, null) }));
                anim.Play("b");
                replaced.Enabled = false; // a state no longer on the component changes nothing of it
                break;
            }
            case "clip replaced while playing, stopped":
                // the replaced state was playing: once it is gone nothing plays, and the bone stays the scripts'
                anim.Play("a");
                anim.AddClip(new AnimationClip("a", 1f, 30f, new[] { new BoneTrack("bone", new[] { new Vector3(7, 0, 0) }, null) }));
                break;
            case "faded out at once": anim.Play("a"); rig.Headless.Step(); anim.Blend("a", 0f, 0f); break;
            default: throw new ArgumentException(how);
        }
        rig.Headless.Step();
        Assert.Equal(x, rig.X, 3);
    }

    [Fact]
    public void A_clip_faded_out_under_one_that_moves_less_leaves_nothing_of_itself_on_what_only_it_moved()
    {
        using var rig = new AnimatedBone();
        rig.Animation.Play("a");
        rig.Headless.Step();
        // "loop" moves the bone along x but does not turn it: once "a" is gone the heading is the rest heading
        rig.Animation.CrossFade("loop", 0.3f);
        rig.Headless.Step(20);
        Assert.False(rig.Animation.IsPlaying("a"));
        Assert.Equal(AnimatedBone.RestHeading, rig.Heading, 1);
        // after that the heading is the scripts' again
        rig.Bone.LocalRotation = MathX.Euler(0, 5f, 0);
        rig.Headless.Step(3);
        Assert.Equal(5f, rig.Heading, 1);
    }

    public static TheoryData<string, float, float> Wraps => new()
    {
        // clip, play time, expected x
        { "pingpong", 0.25f, 0.5f },
        { "pingpong", 0.5f, 1f },
        { "pingpong", 1f, 2f },
        { "pingpong", 1.25f, 1.5f },   // on the way back
        { "pingpong", 1.75f, 0.5f },
        { "pingpong", 2f, 0f },
        { "pingpong", 2.25f, 0.5f },   // forward again
        { "pingpong", 3.5f, 1f },
        { "loop", 0.25f, 0.5f },
        { "loop", 0.75f, 0.5f },       // the last sample blends into the first
        { "loop", 1.25f, 0.5f },
        { "clamp", 0.75f, 1.5f },
        { "clamp", 1.5f, 2f },         // held at the end
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void The_wrap_mode_maps_play_time_onto_the_clip(string clip, float time, float x)
    {
        using var rig = new AnimatedBone();
        rig.Animation.Play(clip);
        rig.Animation[clip].Time = time - Frame; // the next frame adds one frame
        rig.Headless.Step();
        Assert.Equal(time, rig.Animation[clip].Time, 4);
        Assert.Equal(x, rig.X, 3);
        Assert.True(rig.Animation.IsPlaying(clip));
    }

    [Fact]
    public void Playing_a_clip_stops_the_others_of_its_layer_and_does_not_rewind_itself()
    {
        using var rig = new AnimatedBone();
        var anim = rig.Animation;
        anim.Play("a");
        anim.Blend("b", 1f, 0f);
        rig.Headless.Step(30);
        float t = anim["b"].Time;
        anim.Play("b");
        Assert.False(anim.IsPlaying("a"));
        Assert.Equal(0f, anim["a"].Weight);
        Assert.Equal(t, anim["b"].Time);
        rig.Headless.Step();
        Assert.Equal(4f, rig.X, 3);
    }
    [Fact]
    public void A_clip_from_a_recipe_is_bound_at_once_and_makes_its_keyframes_once_when_it_is_first_posed()
    {
        int made = 0;
        var lazy = new AnimationClip("lazy", 1f, 2f, new[] { "bone" }, () =>
        {
            made++;
            return new[] { new BoneTrack("bone", new[] { new Vector3(7, 0, 0) }, null) };
        });
        var never = new AnimationClip("never", 1f, 2f, new[] { "bone" }, () => throw new InvalidOperationException("never posed"));
        using var rig = new AnimatedBone();
        rig.Animation.AddClip(lazy);
        rig.Animation.AddClip(never);
        rig.Headless.Step(2);
        Assert.Equal((0, false), (made, lazy.IsBaked));
        Assert.Equal(new[] { "bone" }, lazy.TrackPaths);

        rig.Animation.Play("lazy");
        rig.Headless.Step(3);
        Assert.Equal((1, true), (made, lazy.IsBaked));
        Assert.Equal(7f, rig.X);
        Assert.False(never.IsBaked);
    }

    public static TheoryData<string[], string> MismatchedRecipes => new()
    {
        { new[] { "bone", "other" }, "made 1 tracks for 2 paths" },
        { new[] { "elsewhere" }, "track 0 is \"bone\", not \"elsewhere\"" },
    };

    [Theory]
    [MemberData(nameof(MismatchedRecipes))]
    public void A_recipe_that_makes_other_tracks_than_the_clip_names_is_an_error(string[] paths, string message)
    {
        var clip = new AnimationClip("odd", 1f, 2f, paths, () => new[] { new BoneTrack("bone", null, new[] { Quaternion.Identity }) });
        var e = Assert.Throws<InvalidOperationException>(() => clip.Tracks);
        Assert.Contains("\"odd\"", e.Message);
        Assert.Contains(message, e.Message);
    }
}
