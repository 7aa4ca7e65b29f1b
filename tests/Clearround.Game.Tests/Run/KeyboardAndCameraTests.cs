/*
 * Runs the arrow-key path rider, the smooth follow camera and the orbit camera in small headless
 * scenes and checks their numbers frame by frame. A nested fixture in each test class builds the
 * objects inside Load, so its fields hold nothing usable until that call returns. A test then sets
 * keys, path position or headings, steps the engine, and reads back transforms and controller
 * fields. Both classes join one xUnit collection, so their tests do not run in parallel with each
 * other.
 */
using System.Numerics;
using Clearround.Game.Run;
using Clearround.Platform;
using KeyboardController = Clearround.Game.Run.Keyboard.Controller;

namespace Clearround.Game.Tests.Run;

[Collection("GameStatics")]
public sealed class KeyboardFollowerTests
{
    private sealed class Ride : SceneFixture
    {
        public KeyboardController Follower = null!;
        public Transform Character = null!;
        public Transform Camera = null!;
        public Transform[] Path = null!;

        public Ride()
        {
            Load(ctx =>
            {
                // The box is 1 high with its centre at -0.5, so its top is at y = 0, one metre
                // under the path points. A rider standing on the floor therefore reads Y = 0
                // although the curve runs at Y = 1.
                var ground = ctx.Create("Ground").AddComponent<BoxCollider>();
                ground.Size = new Vector3(400, 1, 400);
                ground.Center = new Vector3(0, -0.5f, 0);
                Character = ctx.Create("Rider").Transform;
                var body = ctx.Create("body", Character).AddComponent<BoxCollider>();
                body.Size = new Vector3(1, 2, 1);
                body.Center = new Vector3(0, 1, 0);
                // The first three points run straight along +Z and the last one turns toward +X,
                // which gives the heading checks a straight stretch at the start and a curve at
                // the end.
                Path = new[] { new Vector3(0, 1, 0), new Vector3(0, 1, 10), new Vector3(0, 1, 20), new Vector3(10, 1, 30) }.Select((p, i) =>
                {
                    var t = ctx.Create("p" + i).Transform;
                    t.Position = p;
                    return t;
                }).ToArray();
                var cam = ctx.Create("Main Camera");
                cam.AddComponent<Camera>().IsMain = true;
                Camera = cam.Transform;
                Camera.Position = new Vector3(0, 10, -20);
                Follower = ctx.Create("Keys").AddComponent<KeyboardController>();
                Follower.controlPath = Path;
                Follower.character = Character;
            });
        }
    }

    [Fact]
    public void Defaults_and_the_direction_values()
    {
        using var r = new Ride();
        Assert.Equal(0.2f, r.Follower.speed);
        Assert.Equal(0.5f, r.Follower.gravity);
        Assert.Equal(0.12f, r.Follower.jumpForce);
        Assert.Equal(0, (int)KeyboardController.Direction.Forward);
        Assert.Equal(1, (int)KeyboardController.Direction.Reverse);
        Assert.Equal(2, r.Character.GetChild(0).GameObject.Layer);
    }

    [Fact]
    public void Arrow_keys_ride_both_ways_and_left_below_zero_wraps_to_the_start()
    {
        using var r = new Ride();
        r.Input.KeyDown("right");
        r.Step(30);
        // The position is a fraction of the whole path, so at speed 0.2 a key held for one second
        // covers a fifth of it.
        Assert.Equal(30 * HeadlessEngine.FrameSeconds * 0.2f, r.Follower.pathPosition, 4);
        Assert.Equal(KeyboardController.Direction.Forward, r.Follower.characterDirection);
        Assert.Equal(0f, MathX.DeltaAngle(0f, r.Character.EulerAngles.Y), 1);
        r.Input.KeyUp("right");

        r.Input.KeyDown("left");
        r.Step(2);
        Assert.Equal(KeyboardController.Direction.Reverse, r.Follower.characterDirection);
        Assert.Equal(0f, MathX.DeltaAngle(180f, r.Character.EulerAngles.Y), 1);
        r.Follower.pathPosition = 0.001f; // one step takes it below zero
        r.Step();
        // The field holds exactly 1 after the wrap, yet the rider stands at the first point,
        // because the curve is read at the position without its whole laps: 1 becomes 0.
        Assert.Equal(1f, r.Follower.pathPosition);
        Assert.Equal(new Vector3(0, 0, 0), r.Character.Position); // fraction 0: the start
    }

    [Fact]
    public void Space_jumps_only_from_the_ground()
    {
        using var r = new Ride();
        r.Step();
        r.Input.KeyDown("space");
        r.Step();
        Assert.Equal(1u, r.Follower.jumpState);
        // Downward is positive here: gravity is added to this value while the rider is in the air,
        // so a jump starts with a negative speed.
        float ySpeed = r.Follower.ySpeed;
        Assert.True(r.Character.Position.Y > 0.1f);
        r.Input.KeyUp("space");
        r.Step(3);
        r.Input.KeyDown("space"); // in the air: nothing
        r.Step();
        // Three frames with the key up and one with it down again make four gravity steps of 0.5
        // times the frame time. A second jump would have reset the speed and broken this sum.
        Assert.Equal(ySpeed + 4 * 0.5f * HeadlessEngine.FrameSeconds, r.Follower.ySpeed, 5);
        r.Input.KeyUp("space");
        Assert.True(r.Harness.Headless.RunUntil(() => r.Follower.jumpState == 0, 120));
        Assert.Equal(0f, r.Character.Position.Y);
        Assert.Equal(0f, r.Follower.ySpeed);
    }

    [Fact]
    public void Within_the_look_ahead_of_either_end_the_heading_is_kept()
    {
        using var r = new Ride();
        r.Follower.pathPosition = 0.9f;
        r.Input.KeyDown("right");
        r.Step();
        r.Input.KeyUp("right");
        r.Step();
        // Taken from the curve just past 0.9, where the look-ahead point still lies on the path.
        // At 0.995 it would pass the end, so the rider has to go on showing this value.
        float heading = r.Character.EulerAngles.Y;
        Assert.InRange(heading, 10f, 80f); // the last section turns toward +x
        r.Follower.pathPosition = 0.995f;
        r.Step(2);
        Assert.Equal(heading, r.Character.EulerAngles.Y, 3);
    }

    [Fact]
    public void The_camera_eases_toward_a_point_behind_and_above_the_rider()
    {
        using var r = new Ride();
        r.Step(120);
        var c = r.Character.Position;
        // The expected point is 2.7 up and 5 back along Z from the rider. Each frame closes part
        // of the gap, so the check allows 0.01 instead of asking for equality.
        Assert.True(Vector3.Distance(new Vector3(c.X, 2.7f, c.Z - 5f), r.Camera.Position) < 0.01f);
    }
}

[Collection("GameStatics")]
public sealed class FollowCameraTests
{
    private sealed class Cameras : SceneFixture
    {
        public Transform Target = null!;
        public Transform Camera = null!;

        public Cameras(Action<GameObject, Transform> attach, Vector3 cameraAt)
        {
            Load(ctx =>
            {
                Target = ctx.Create("Target").Transform;
                var cam = ctx.Create("Camera");
                cam.Transform.Position = cameraAt;
                Camera = cam.Transform;
                attach(cam, Target);
            });
        }
    }

    /// <summary>
    /// Puts the camera 140 behind the origin along cameraHeading and 30 up; heading 90 gives (-140,
    /// 30, 0). Distance and height then already match the script's defaults, which leaves the
    /// heading as the difference to close. The target's heading is the first argument.
    /// </summary>
    private static Cameras Follow(float targetHeading, float cameraHeading, Action<SmoothFollow>? tune = null)
    {
        var rot = MathX.Euler(0, cameraHeading, 0);
        var c = new Cameras((cam, target) =>
        {
            var s = cam.AddComponent<SmoothFollow>();
            s.target = target;
            tune?.Invoke(s);
        }, -Vector3.Transform(Vector3.UnitZ, rot) * 140f + new Vector3(0, 30, 0));
        // Set after Load, because that call has already run a frame with the script attached and
        // could have turned the camera.
        c.Target.EulerAngles = new Vector3(0, targetHeading, 0);
        c.Camera.EulerAngles = new Vector3(0, cameraHeading, 0);
        return c;
    }

    [Fact]
    public void Defaults()
    {
        var s = new SmoothFollow();
        Assert.Equal((140f, 30, 1.5f, 3f), (s.distance, s.height, s.heightDamping, s.rotationDamping));
        Assert.Equal(2.2f, new CameraRotation().cameraRotationSpeed);
    }

    /// <summary>
    /// From 350 to 10 the camera must turn +20 degrees and not -340, and from 10 to 350 it must
    /// turn -20. From 90 to 269 is +179, just short of the half turn where the direction flips.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(90f, 269f)]
    public void The_follow_camera_swings_the_short_way_round(float from, float to)
    {
        using var c = Follow(to, from);
        float before = c.Camera.EulerAngles.Y;
        c.Step();
        float moved = MathX.DeltaAngle(before, c.Camera.EulerAngles.Y);
        float wanted = MathX.DeltaAngle(from, to);
        Assert.Equal(MathF.Sign(wanted), MathF.Sign(moved));
        Assert.InRange(MathF.Abs(moved), 0.01f, MathF.Abs(wanted) * 0.2f);
        // still on the circle behind the target, looking at it
        var flat = c.Camera.Position with { Y = 0 };
        Assert.Equal(140f, flat.Length(), 2);
        Assert.True(Vector3.Dot(c.Camera.Forward, Vector3.Normalize(c.Target.Position - c.Camera.Position)) > 0.9999f);
    }

    [Fact]
    public void A_long_frame_snaps_to_the_wanted_heading_and_height()
    {
        using var c = Follow(120f, 0f);
        c.Target.Position = new Vector3(5, 7, -3);
        // The cap on frame time is raised first; a frame cut below 0.7 seconds could leave the
        // damping factors, here 2.1 and 1.05, under 1.
        c.Engine.Time.MaximumDeltaTime = 1f;
        c.Engine.RunFrame(0.7f); // 3 x 0.7 and 1.5 x 0.7 are both past 1
        // With both factors held at 1, the camera lands fully behind heading 120 in one frame, and
        // its height is the target's 7 plus 30, hence 37.
        var behind = c.Target.Position - Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 120, 0)) * 140f;
        Assert.True(Vector3.Distance(behind with { Y = 37 }, c.Camera.Position) < 1e-3f);
    }

    [Fact]
    public void A_still_target_is_followed_at_distance_and_height_once_settled()
    {
        using var c = Follow(200f, 30f);
        c.Target.Position = new Vector3(10, 2, 10);
        c.RunSeconds(10);
        var offset = c.Camera.Position - c.Target.Position;
        Assert.Equal(30f, offset.Y, 2);
        Assert.Equal(140f, (offset with { Y = 0 }).Length(), 2);
        Assert.Equal(0f, MathX.DeltaAngle(200f, c.Camera.EulerAngles.Y), 1);
    }

    [Fact]
    public void Without_a_target_the_follow_camera_does_nothing()
    {
        using var c = new Cameras((cam, _) => cam.AddComponent<SmoothFollow>(), new Vector3(1, 2, 3));
        c.Step(5);
        Assert.Equal(new Vector3(1, 2, 3), c.Camera.Position);
    }

    [Fact]
    public void The_orbit_camera_circles_to_its_right_and_its_radius_creeps_up()
    {
        using var c = new Cameras((cam, target) => cam.AddComponent<CameraRotation>().objectToFocus = target, new Vector3(0, 0, -10));
        c.Engine.RunFrame(0.02f); // one physics step
        // One step moves the camera 2.2 x 0.02 = 0.044 along its right, and the root of 10 squared
        // plus 0.044 squared is 10.0000968.
        Assert.Equal(10.0000968f, c.Camera.Position.Length(), 5);
        Assert.True(c.Camera.Position.X > 0.04f); // moved to its right
        c.Engine.RunFrame(0.02f);
        Assert.True(Vector3.Dot(c.Camera.Forward, Vector3.Normalize(-c.Camera.Position)) > 0.99999f);
        // A sideways step follows the tangent and nothing pulls the camera back to the circle, so
        // the growth adds up: 500 more frames bring the radius to about 10.05.
        for (int i = 0; i < 500; i++) c.Engine.RunFrame(0.02f);
        Assert.True(c.Camera.Position.Length() > 10.0005f);
    }
}
