/*
 * Checks the rotation helpers of MathX, the parenting and path lookup of transforms, and the life
 * of objects through activation and scene loads. The rotation tests turn unit vectors and compare
 * components. The others build a small scene with TestEngine, change it through the engine and
 * step frames where a hook or a background load needs them; hooks are observed through the call
 * list of a Probe.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class SceneGraphTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // a positive heading turns forward toward +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // a positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotates_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        // Forward is +Z, so the rotated unit vector shows directly where the angles point.
        var f = Vector3.Transform(Vector3.UnitZ, MathX.Euler(x, y, z));
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(180, 90, 0)]
    [InlineData(4.550819f, 167.2307f, 0)]
    [InlineData(350, 10, 345)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares rotations and not angles, since different angles can describe the same
        // rotation. The absolute value is needed because a quaternion and its negative are the
        // same rotation, with a dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_with_up_kept_up()
    {
        // The direction has length 5, so forward must come out as (0.6, 0, 0.8); the input need
        // not be normalised.
        var q = MathX.LookRotation(new Vector3(3, 0, 4));
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(0.6f, f.X, 4);
        Assert.Equal(0.8f, f.Z, 4);
        Assert.Equal(1f, u.Y, 4);
    }

    [Fact]
    public void Child_pose_follows_parent_and_reparenting_keeps_world_pose()
    {
        using var h = TestEngine.WithScene(_ => { });
        var parent = h.Engine.CreateObject("parent");
        var child = h.Engine.CreateObject("child", parent.Transform);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's heading of 90 turns the child's local +z into world +x, so 2 ahead of a
        // parent at x = 10 is 12.
        Assert.Equal(12f, child.Transform.Position.X, 4);

        var other = h.Engine.CreateObject("other");
        other.Transform.Position = new Vector3(-5, 1, 0);
        // The world pose stays and the local one has to change: seen from (-5, 1, 0) the child now
        // sits at (17, -1, 0).
        child.Transform.SetParent(other.Transform);
        Assert.Equal(12f, child.Transform.Position.X, 4);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        Assert.Same(child.Transform, other.Transform.Find("child"));
        Assert.Null(other.Transform.Find("child/missing"));
    }

    [Fact]
    public void Slash_paths_find_nested_bones()
    {
        using var h = TestEngine.WithScene(_ => { });
        var root = h.Engine.CreateObject("horse");
        var a = h.Engine.CreateObject("Bip01", root.Transform);
        var b = h.Engine.CreateObject("Bip01 Pelvis", a.Transform);
        var c = h.Engine.CreateObject("Bip01 Spine", b.Transform);
        // Only the slash separates parts; the spaces belong to the names.
        Assert.Same(c.Transform, root.Transform.Find("Bip01/Bip01 Pelvis/Bip01 Spine"));
    }

    [Theory]
    [InlineData("", "horse")]                    // the empty path is the transform itself
    [InlineData("/Bip01", "Bip01")]               // empty parts are skipped
    [InlineData("Bip01//Bip01 Pelvis/", "Bip01 Pelvis")]
    [InlineData("Bip01/Bip01", null)]             // a name must match whole, not as a prefix
    [InlineData("Bip01 Pelvis", null)]            // only children are searched, not deeper descendants
    public void Slash_paths_skip_empty_parts_and_match_whole_names(string path, string? expected)
    {
        using var h = TestEngine.WithScene(_ => { });
        var root = h.Engine.CreateObject("horse");
        var a = h.Engine.CreateObject("Bip01", root.Transform);
        h.Engine.CreateObject("Bip01 Pelvis", a.Transform);
        // A path that matches nothing yields null, which the conditional access carries through to
        // the expected null.
        Assert.Equal(expected, root.Transform.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void Start_runs_once_before_the_first_frame_hook_and_waits_for_activation()
    {
        Probe? active = null, inactive = null;
        using var h = TestEngine.WithScene(ctx =>
        {
            active = ctx.Create("a").AddComponent<Probe>();
            var go = ctx.Create("b");
            inactive = go.AddComponent<Probe>();
            // Switched off while the scene is still being built, before Awake has run, which is
            // why this probe's list is still empty after three frames.
            go.SetActive(false);
        });
        h.Step(3);
        // FixedUpdate is left out because physics steps follow their own rate and may fall
        // anywhere between the frame hooks.
        Assert.Equal(new[] { "Awake", "Start", "Update", "LateUpdate" }, active!.Calls.Where(c => c != "FixedUpdate").Take(4));
        Assert.Equal(1, active.Count("Start"));
        Assert.Empty(inactive!.Calls);

        inactive.GameObject.SetActive(true);
        // Activation runs Awake at once, but Start waits for the next frame and comes with its
        // first Update.
        Assert.Equal(new[] { "Awake" }, inactive.Calls);
        h.Step();
        Assert.Equal(1, inactive.Count("Start"));
        Assert.Equal(1, inactive.Count("Update"));
    }

    [Fact]
    public void Loading_a_scene_keeps_objects_marked_to_survive_and_destroys_the_rest()
    {
        using var h = TestEngine.WithScene(ctx =>
        {
            ctx.Create("keeper");
            ctx.Create("temp");
        });
        h.Engine.Scenes.Register("Next", ctx => new object[] { ctx.Create("fresh") });
        var keeper = h.Engine.Find("keeper")!;
        var temp = h.Engine.Find("temp")!;
        // Has to be marked before the load, which destroys what is not marked.
        h.Engine.Scenes.KeepAcrossLoads(keeper);
        h.Load("Next");
        Assert.True(temp.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, h.Engine.Find("keeper"));
        Assert.NotNull(h.Engine.Find("fresh"));
        Assert.Contains("Scene loaded: Next", h.Engine.Log.Messages);
    }

    [Fact]
    public void A_background_load_builds_over_several_frames_then_switches()
    {
        using var h = TestEngine.WithScene(ctx => ctx.Create("old"));
        int built = 0;
        h.Engine.Scenes.Register("Slow", ctx => Slow(ctx));
        // Each yield hands control back to the loader, so the build can be spread over frames; the
        // counter shows how far it has come.
        IEnumerable<object?> Slow(SceneBuildContext ctx)
        {
            for (int i = 0; i < 5; i++)
            {
                ctx.Create("part" + i);
                built++;
                yield return null;
            }
        }
        var op = h.Engine.Scenes.LoadAsync("Slow");
        h.Step(3);
        // After three frames the build has begun but not finished. Until the switch, Find still
        // sees the old scene and not the parts already created.
        Assert.InRange(built, 1, 4);
        Assert.NotNull(h.Engine.Find("old"));
        Assert.Null(h.Engine.Find("part0"));
        // The limit makes a load that never completes fail the assertion instead of looping
        // forever.
        Assert.True(h.RunUntil(() => op.IsDone, 20));
        Assert.Null(h.Engine.Find("old"));
        Assert.NotNull(h.Engine.Find("part4"));
    }
}
