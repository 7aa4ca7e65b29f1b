/*
 * Tests the arrow, string-point, bone-keeping, drag-spin, texture-bias and gizmo scripts one at a
 * time, without the full showcase. Each test passes a build delegate to Stage, which loads it as a
 * scene in a headless engine; the delegate hands its objects back through captured variables, so
 * those are only usable once the constructor has returned. The test then steps frames and compares
 * transforms, velocities or drawn lines with numbers worked out by hand. Where a rest pose
 * matters, one frame is run before the action under test. The expected values assume frames of
 * 1/60 s.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Showcase;
using Clearround.Platform;

namespace Clearround.Game.Tests.Showcase;

/// <summary>The small scripts of the showcase on small stages of their own.</summary>
public class HelperScriptTests
{
    /// <summary>
    /// Owns one headless engine with a single scene. The constructor returns with that scene
    /// loaded, which is why tests can use the captured objects straight after it. Dispose it at the
    /// end of the test, as it holds the engine.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public Stage(Action<SceneBuildContext> build)
        {
            Headless = new HeadlessEngine();
            Headless.Engine.Scenes.Register("stage", ctx => Build(ctx, build));
            Headless.Load("stage");
        }

        public HeadlessEngine Headless { get; }

        /// <summary>
        /// Adapts a plain delegate to the iterator shape that scene registration expects. The
        /// delegate runs when the loader enumerates it, and with no yielded value the whole stage
        /// is built in one go.
        /// </summary>
        private static IEnumerable Build(SceneBuildContext ctx, Action<SceneBuildContext> build)
        {
            build(ctx);
            yield break;
        }

        public void Dispose() => Headless.Dispose();
    }

    /// <summary>
    /// Builds an arrow inside a moved and tilted quiver, so that a mix-up of local and world space
    /// would show in the results. One frame has already run when it returns. The caller must
    /// dispose the returned stage.
    /// </summary>
    private static (Stage Stage, projectile Arrow, Transform Quiver) Quiver()
    {
        projectile? arrow = null;
        Transform? quiver = null;
        var stage = new Stage(ctx =>
        {
            var q = ctx.Create("Quiver");
            q.Transform.Position = new Vector3(1, 2, 3);
            q.Transform.EulerAngles = new Vector3(0, 30, 10);
            var a = ctx.Create("Arrow", q.Transform);
            a.Transform.LocalPosition = new Vector3(0.01f, 0.2f, 0.02f);
            a.Transform.LocalEulerAngles = new Vector3(3, 0, 4);
            arrow = a.AddComponent<projectile>();
            quiver = q.Transform;
        });
        stage.Headless.Step();
        return (stage, arrow!, quiver!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_arrow_flies_two_seconds_then_stops_or_snaps_back(bool back)
    {
        // The flight detaches the arrow, so its local rest place, world start and down axis are
        // all read before the shot.
        var (stage, arrow, quiver) = Quiver();
        using var _ = stage;
        var t = arrow.Transform;
        var restLocal = t.LocalPosition;
        var start = t.Position;
        var down = -t.Up;
        // Asked for before the shot, this request only changes how the flight ends; the launch
        // checks below hold for both cases.
        if (back) arrow.GoBackToQuiver();
        arrow.Shoot();
        stage.Headless.Step();
        float launched = stage.Headless.Engine.Time.Time;
        Assert.Null(t.Parent);
        Assert.True(Vector3.Dot(Vector3.Normalize(arrow.Velocity), down) > 0.99f);
        // it points along its flight: its own down axis along the velocity
        Assert.True(Vector3.Dot(-t.Up, Vector3.Normalize(arrow.Velocity)) > 0.999f);
        // One second at about 30 units/s covers 30 units, and a pull of 5 units/s² adds roughly
        // 2.5 along a mostly downward path, so about 32.5 lies inside the range. The vertical
        // speed has then changed by about 5, and the check asks for at least 4.
        stage.Headless.RunSeconds(1.0);
        Assert.InRange(Vector3.Distance(t.Position, start), 30f, 35f);
        Assert.True(arrow.Velocity.Y < down.Y * 30f - 4f, "gravity pulls it down");
        // About one second of flight is left, some 60 frames, so 80 leaves a margin. The end is
        // only noticed on a frame, hence the allowance of one and a half frames past 2 s.
        Assert.True(stage.Headless.RunUntil(() => arrow.Disabled, 80));
        Assert.InRange(stage.Headless.Engine.Time.Time - launched, 2f, 2f + 1.5f / 60f);
        if (back)
        {
            Assert.Same(quiver, t.Parent);
            Assert.True(Vector3.Distance(restLocal, t.LocalPosition) < 1e-5f);
        }
        else
        {
            Assert.Null(t.Parent);
            // A stopped arrow must not drift, so the place after another half second is compared
            // exactly.
            var where = t.Position;
            stage.Headless.RunSeconds(0.5);
            Assert.Equal(where, t.Position);
        }
    }

    [Fact]
    public void Shooting_a_flying_arrow_changes_nothing_and_a_new_parent_keeps_it_flying()
    {
        var (stage, arrow, _) = Quiver();
        using var __ = stage;
        arrow.Shoot();
        stage.Headless.RunSeconds(0.5);
        // Read before the second shot. Had that shot relaunched the arrow, the speed gained from
        // gravity, about 2.5 units/s after half a second, would be lost and the next frame's move
        // would miss the expected one by about 0.04.
        var v = arrow.Velocity;
        arrow.Shoot();
        var holder = stage.Headless.Engine.CreateObject("Holder");
        holder.Transform.Position = new Vector3(-5, 0, 0);
        arrow.Transform.SetParent(holder.Transform, false);
        // Taken after the parent change, because the change itself can move the arrow in the
        // world; only the flight of the next frame is to be measured.
        var from = arrow.Transform.Position;
        stage.Headless.Step();
        var moved = arrow.Transform.Position - from;
        // Gravity is added to the velocity before the position moves: 5/60 is about 0.083 units/s,
        // or 0.0014 units in one frame. The tolerance of 0.001 is tight enough to tell this order
        // from moving first.
        Assert.True(Vector3.Distance(moved, (v + new Vector3(0, -5f / 60f, 0)) / 60f) < 1e-3f);
        Assert.True(arrow.Flying);
    }

    [Fact]
    public void A_string_point_follows_its_target_and_jumps_back_when_disabled()
    {
        stickTo? point = null;
        Transform? target = null;
        using var stage = new Stage(ctx =>
        {
            // The point rests 0.1 above a hand that is itself away from the origin, so following
            // the target and returning to the rest offset give clearly different places.
            var hand = ctx.Create("Hand");
            hand.Transform.Position = new Vector3(2, 1, 0);
            var p = ctx.Create("bowStringHand", hand.Transform);
            p.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            point = p.AddComponent<stickTo>();
            target = ctx.Create("Grip").Transform;
            target.Position = new Vector3(5, 5, 5);
            point.target = target;
        });
        stage.Headless.Step();
        var rot = point!.Transform.Rotation;
        Assert.Equal(new Vector3(5, 5, 5), point.Transform.Position);
        target!.Position = new Vector3(4, 3, 2);
        stage.Headless.Step();
        Assert.True(Vector3.Distance(new Vector3(4, 3, 2), point.Transform.Position) < 1e-5f);
        point.disabled = true;
        stage.Headless.Step();
        // Disabling brings back the local offset under the hand, not the last followed place, and
        // leaves the rotation as it was.
        Assert.Equal(new Vector3(0, 0.1f, 0), point.Transform.LocalPosition);
        Assert.Equal(rot, point.Transform.Rotation);
    }

    [Fact]
    public void Preserved_bones_keep_their_places_and_sizes_but_turn_as_animated()
    {
        Transform[] bones = Array.Empty<Transform>();
        Animation? anim = null;
        GameObject? model = null;
        using var stage = new Stage(ctx =>
        {
            model = ctx.Create("Model");
            var a = ctx.Create("A", model.Transform);
            a.Transform.LocalPosition = new Vector3(0, 1, 0);
            var b = ctx.Create("B", a.Transform);
            b.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            bones = new[] { a.Transform, b.Transform };
            var skin = model.AddComponent<SkinnedMeshRenderer>();
            skin.Bones = bones;
            anim = model.AddComponent<Animation>();
            // Both keys of each track are equal, so the animated values are the same at any time
            // in the clip and the checks don't depend on the phase.
            var turn = MathX.Euler(0, 0, 40);
            anim.AddClip(new AnimationClip("move", 1f, 2f, new[]
            {
                new BoneTrack("A", new[] { new Vector3(0, 2, 0), new Vector3(0, 2, 0) }, new[] { turn, turn }, new[] { new Vector3(2), new Vector3(2) }),
                new BoneTrack("A/B", new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 0) }, new[] { turn, turn }),
            }));
            anim.AddClip(new AnimationClip("turn", 1f, 2f, new[] { new BoneTrack("A", null, new[] { turn, turn }) }));
        });
        // Added after the stage is built, then given one frame before a clip plays, while the
        // bones still stand at the rest places expected below.
        var keep = model!.AddComponent<preserveLocalPosition>();
        keep.skinnedMeshRenderer = model.GetComponent<SkinnedMeshRenderer>();
        stage.Headless.Step();
        anim!.Play("move");
        stage.Headless.Step();
        // The clip asks for a height of 2 and a scale of 2 on A, and a sideways offset on B. Only
        // the 40 degree turn may come through.
        Assert.Equal(new Vector3(0, 1, 0), bones[0].LocalPosition);
        Assert.Equal(Vector3.One, bones[0].LocalScale);
        Assert.Equal(new Vector3(0, 0.5f, 0), bones[1].LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(0, 0, 40), bones[1].LocalRotation)) > 0.9999f);
        // a clip that only turns is left as it is
        anim.Play("turn");
        stage.Headless.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(MathX.Euler(0, 0, 40), bones[0].LocalRotation)) > 0.9999f);
        Assert.Equal(new Vector3(0, 1, 0), bones[0].LocalPosition);
    }

    [Theory]
    [InlineData(false, 40f, 0f)]
    [InlineData(true, 40f, -40f * 0.1f * (1f / 60f) * 100f)]
    [InlineData(true, -20f, 20f * 0.1f * (1f / 60f) * 100f)]
    [InlineData(true, 120f, -120f * 0.1f * (1f / 60f) * 100f)]
    public void Dragging_right_turns_the_object_to_a_lower_heading(bool held, float dragPixels, float expectedTurn)
    {
        // The turn is minus the dragged pixels × 0.1 × frame time × 100. Dragging 40 pixels right
        // gives -6.67 degrees, so 90 becomes 83.33; 20 pixels left gives 93.33.
        mouseSpin? spin = null;
        using var stage = new Stage(ctx =>
        {
            var go = ctx.Create("Spin");
            go.Transform.EulerAngles = new Vector3(0, 90, 0);
            spin = go.AddComponent<mouseSpin>();
        });
        var input = stage.Headless.Input;
        input.PointerMove(300, 300);
        stage.Headless.Step();
        var before = spin!.Transform.EulerAngles.Y;
        // The button goes down where the pointer already is, and a frame runs before the move, so
        // the press alone is shown to turn nothing and the drag starts from a known point.
        if (held) input.PointerDown(300, 300);
        stage.Headless.Step();
        Assert.Equal(before, spin.Transform.EulerAngles.Y);
        input.PointerMove(300 + dragPixels, 300);
        stage.Headless.Step();
        Assert.Equal(MathX.Wrap360(90f + expectedTurn), spin.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_mip_map_bias_is_set_on_the_texture_and_path_points_draw_blue_spheres()
    {
        var texture = new Texture2D("t", 4, 4);
        using var stage = new Stage(ctx =>
        {
            var go = ctx.Create("Sign");
            var r = go.AddComponent<MeshRenderer>();
            r.SetMaterial(new Material("m", Color.White, texture));
            go.AddComponent<mipmap>();
            var p = ctx.Create("Point");
            p.Transform.Position = new Vector3(1, 2, 3);
            p.AddComponent<PathPoint>();
            // These two scripts run in the same frame, and the checks on the lines below also show
            // that they add no gizmo lines of another colour or place.
            ctx.Create("Extras").AddComponent<rope>().GameObject.AddComponent<Rotate>();
            var cam = ctx.Create("Cam").AddComponent<Camera>();
            cam.IsMain = true;
        });
        // Must be on before the step, since the lines are read from the frame that step renders.
        stage.Headless.Engine.ShowGizmos = true;
        stage.Headless.Step();
        Assert.Equal(-0.5f, texture.MipMapBias);
        var lines = stage.Headless.Renderer.Last!.GizmoLines;
        Assert.NotEmpty(lines);
        // Each line has to start on a sphere of radius 0.25 around the path point.
        Assert.All(lines, l =>
        {
            Assert.Equal(new Color(0, 0, 1), l.Color);
            Assert.Equal(0.25f, Vector3.Distance(l.From, new Vector3(1, 2, 3)), 3);
        });
    }
}
