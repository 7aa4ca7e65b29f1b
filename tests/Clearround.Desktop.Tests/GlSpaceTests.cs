using System.Numerics;
using Clearround.Desktop.Rendering;
using Clearround.Platform;

namespace Clearround.Desktop.Tests;

/// <summary>
/// The crossing from the engine's left-handed frame (+x right, +y up, +z forward, row-vector matrices) into
/// GL's right-handed one (column-vector matrices, the camera looking along -z), as plain maths.
/// </summary>
public class GlSpaceTests
{
    private const float Fov = 60f, Aspect = 16f / 9f, Near = 0.5f, Far = 100f;

    private static Vector4 Apply(in Matrix4x4 m, Vector4 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14 * p.W,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24 * p.W,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34 * p.W,
        m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44 * p.W);

    private static Matrix4x4 ViewProjection(Vector3 cameraAt, Vector3 cameraEuler) =>
        GlSpace.Perspective(Fov, Aspect, Near, Far) * GlSpace.View(cameraAt, MathX.Euler(cameraEuler));

    /// <summary>Clip coordinates of an engine-space point seen by a camera placed in the engine's frame.</summary>
    private static Vector4 Clip(Vector3 cameraAt, Vector3 cameraEuler, Vector3 engineWorld) =>
        Apply(ViewProjection(cameraAt, cameraEuler), new Vector4(GlSpace.Point(engineWorld), 1));

    public static TheoryData<string, Vector3, Vector3, Vector3, int, int> Sightings => new()
    {
        // case; camera position and Euler angles; engine point; where it shows: -1 left / below, 0 centre, 1 right / above
        { "straight ahead", Vector3.Zero, Vector3.Zero, new(0, 0, 10), 0, 0 },
        { "+x is right", Vector3.Zero, Vector3.Zero, new(3, 0, 10), 1, 0 },
        { "+y is up", Vector3.Zero, Vector3.Zero, new(0, 3, 10), 0, 1 },
        { "-x is left", Vector3.Zero, Vector3.Zero, new(-3, -2, 10), -1, -1 },
        { "heading 90 looks along +x", new(0, 1, 0), new(0, 90, 0), new(10, 1, 0), 0, 0 },
        { "heading 90: -z is right", new(0, 1, 0), new(0, 90, 0), new(10, 1, -3), 1, 0 },
        { "heading -90 looks along -x", Vector3.Zero, new(0, -90, 0), new(-10, 0, 3), 1, 0 },
        { "pitch 90 looks down, forward is up the screen", new(0, 10, 0), new(90, 0, 0), new(0, 0, 3), 0, 1 },
        { "pitch 90 looks down, +x stays right", new(0, 10, 0), new(90, 0, 0), new(3, 0, 0), 1, 0 },
        { "a camera behind the point", new(5, 0, 20), new(0, 180, 0), new(5, 0, 10), 0, 0 },
        { "turned round, +x is left", new(0, 0, 20), new(0, 180, 0), new(3, 0, 10), -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Sightings))]
    public void Engine_points_show_in_front_of_the_camera_on_the_side_the_engine_frame_puts_them(
        string _, Vector3 cameraAt, Vector3 cameraEuler, Vector3 point, int side, int height)
    {
        var clip = Clip(cameraAt, cameraEuler, point);
        Assert.True(clip.W > 0, $"behind the camera (w = {clip.W})");
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        Assert.InRange(ndc.Z, -1f, 1f);
        Assert.Equal(side, Sign(ndc.X));
        Assert.Equal(height, Sign(ndc.Y));
    }

    private static int Sign(float v) => MathF.Abs(v) < 1e-4f ? 0 : Math.Sign(v);

    [Fact]
    public void Depth_grows_with_distance_and_spans_near_to_far()
    {
        float Depth(float z)
        {
            var c = Clip(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, z));
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(Near), 4);
        Assert.Equal(1f, Depth(Far), 3);
        Assert.True(Depth(2) < Depth(20) && Depth(20) < Depth(80));
        Assert.True(Clip(Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -10)).W < 0); // behind
    }

    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // position, Euler angles, scale, local point
        { Vector3.Zero, Vector3.Zero, Vector3.One, new(1, 2, 3) },
        { new(4, -1, 7), new(0, 90, 0), Vector3.One, new(0, 0, 1) },
        { new(4, -1, 7), new(30, 45, 10), new(2, 1, 0.5f), new(1, 1, 1) },
        { new(-3, 2, 5), new(0, 20, 0), new(-1, 1, 1), new(1, 0, 2) },  // mirrored placement
        { new(0, 0, 10), new(180, 90, 0), new(1, -2, 1), new(0.5f, 1, -1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_model_matrix_puts_local_points_where_the_engine_puts_them_mirrored_into_gl(Vector3 at, Vector3 euler, Vector3 scale, Vector3 local)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(at);
        var engine = Vector3.Transform(local, world);
        var gl = GlSpace.Transform(GlSpace.Model(world), local);
        AssertNear(GlSpace.Point(engine), gl);
        Assert.Equal(new Vector3(engine.X, engine.Y, -engine.Z), GlSpace.Point(engine));
        Assert.Equal(GlSpace.Point(engine), GlSpace.Direction(engine));

        // the camera sees the placed point where it sees the engine point itself
        var cam = new Vector3(1, 2, -6);
        var view = GlSpace.View(cam, MathX.Euler(10, 5, 0));
        AssertNear(GlSpace.Transform(view, GlSpace.Point(engine)), GlSpace.Transform(view * GlSpace.Model(world), local));
        // view space keeps distances: the point lies as far from the camera as in the engine
        Assert.Equal(Vector3.Distance(cam, engine), GlSpace.Transform(view, GlSpace.Point(engine)).Length(), 3);
    }

    public static TheoryData<string, Vector3, Vector3, bool> Faces => new()
    {
        // case; scale and Euler angles of the placement (2 units in front of a camera at the origin); whether
        // the face's front is turned toward the camera
        { "plain, facing", Vector3.One, Vector3.Zero, true },
        { "plain, turned away", Vector3.One, new(0, 180, 0), false },
        { "rotated on its side, facing", Vector3.One, new(0, 0, 90), true },
        { "mirrored across x, facing", new(-1, 1, 1), Vector3.Zero, true },
        { "mirrored across y, facing", new(1, -1, 1), Vector3.Zero, true },
        { "mirrored across z, turned away", new(1, 1, -1), Vector3.Zero, false },
        { "mirrored across z and turned round, facing", new(1, 1, -1), new(0, 180, 0), true },
        { "mirrored across x and y, facing", new(-1, -1, 1), Vector3.Zero, true },
        { "mirrored across all three, turned away", new(-1, -1, -1), Vector3.Zero, false },
        { "scaled up and mirrored, turned away", new(-2, 3, 1), new(0, 180, 0), false },
    };

    /// <summary>
    /// The renderer uploads each triangle (a, b, c) as (a, c, b), culls GL's back faces for a plain placement
    /// and GL's front faces for a mirroring one (negative determinant). Together with the matrices that must keep
    /// a face exactly when its front (the side its normal points to) is turned toward the camera.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void A_face_is_kept_exactly_when_its_front_is_turned_to_the_camera_mirrored_or_not(string _, Vector3 scale, Vector3 euler, bool facing)
    {
        // an engine front face: (b - a) x (c - a) points out of the front, here toward -z (the camera)
        Vector3 a = new(-0.5f, -0.5f, 0), b = new(-0.5f, 0.5f, 0), c = new(0.5f, -0.5f, 0);
        var front = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Assert.Equal(-Vector3.UnitZ, front);

        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(0, 0, 2);
        Matrix4x4.Invert(world, out var inverse);
        var worldFront = Vector3.TransformNormal(front, Matrix4x4.Transpose(inverse));
        var worldA = Vector3.Transform(a, world);
        Assert.Equal(facing, Vector3.Dot(worldFront, Vector3.Zero - worldA) > 0); // the table says what the case is

        var mvp = GlSpace.Perspective(Fov, Aspect, Near, Far) * GlSpace.View(Vector3.Zero, Quaternion.Identity) * GlSpace.Model(world);
        Vector2 Window(Vector3 p)
        {
            var clip = Apply(mvp, new Vector4(p, 1));
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        // as uploaded: a, c, b
        var (wa, wc, wb) = (Window(a), Window(c), Window(b));
        float area = (wc.X - wa.X) * (wb.Y - wa.Y) - (wb.X - wa.X) * (wc.Y - wa.Y);
        bool counterClockwise = area > 0;
        bool mirrored = GlSpace.Det3(world) < 0;
        Assert.Equal(scale.X * scale.Y * scale.Z < 0, mirrored);
        bool kept = mirrored ? !counterClockwise : counterClockwise;
        Assert.Equal(facing, kept);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, float, bool> Volumes => new()
    {
        // case; camera position and Euler angles; sphere centre (engine) and radius; whether it may be seen
        { "ahead", Vector3.Zero, Vector3.Zero, new(0, 0, 10), 0.1f, true },
        { "behind", Vector3.Zero, Vector3.Zero, new(0, 0, -10), 0.1f, false },
        { "behind but large enough to reach ahead", Vector3.Zero, Vector3.Zero, new(0, 0, -10), 12f, true },
        { "before the near plane", Vector3.Zero, Vector3.Zero, new(0, 0, 0.2f), 0.1f, false },
        { "just past the near plane", Vector3.Zero, Vector3.Zero, new(0, 0, 0.7f), 0.1f, true },
        { "beyond the far plane", Vector3.Zero, Vector3.Zero, new(0, 0, 150), 1f, false },
        { "touching the far plane", Vector3.Zero, Vector3.Zero, new(0, 0, 100.5f), 1f, true },
        { "inside the right edge", Vector3.Zero, Vector3.Zero, new(9.5f, 0, 10), 0.1f, true },
        { "past the right edge", Vector3.Zero, Vector3.Zero, new(11, 0, 10), 0.1f, false },
        { "past the left edge", Vector3.Zero, Vector3.Zero, new(-11, 0, 10), 0.1f, false },
        { "past the top edge", Vector3.Zero, Vector3.Zero, new(0, 6.2f, 10), 0.1f, false },
        { "inside the bottom edge", Vector3.Zero, Vector3.Zero, new(0, -5.4f, 10), 0.1f, true },
        { "past the right edge, overlapping it", Vector3.Zero, Vector3.Zero, new(11, 0, 10), 1f, true },
        { "heading 90: ahead is +x", new(0, 1, 0), new(0, 90, 0), new(10, 1, 0), 0.1f, true },
        { "heading 90: +z is to the left, outside", new(0, 1, 0), new(0, 90, 0), new(2, 1, 10), 0.1f, false },
        { "heading 90: -x is behind", new(0, 1, 0), new(0, 90, 0), new(-10, 1, 0), 0.1f, false },
        { "looking down at the ground below", new(0, 30, 0), new(90, 0, 0), new(0, 0, 0), 0.1f, true },
        { "looking down: the sky is behind", new(0, 30, 0), new(90, 0, 0), new(0, 60, 0), 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_view_volume_keeps_what_the_camera_can_see_and_nothing_behind_it(string _, Vector3 cameraAt, Vector3 cameraEuler,
        Vector3 centre, float radius, bool seen)
    {
        var frustum = Frustum.From(ViewProjection(cameraAt, cameraEuler));
        Assert.Equal(seen, frustum.Intersects(GlSpace.Point(centre), radius));
    }

    [Fact]
    public void The_shadow_view_looks_along_its_direction_and_its_box_maps_onto_the_clip_cube()
    {
        var eye = new Vector3(1, 2, 3);
        var forward = Vector3.Normalize(new Vector3(1, -1, 0));
        var view = GlSpace.LookAlong(eye, forward, Vector3.UnitY);
        AssertNear(new Vector3(0, 0, -5), GlSpace.Transform(view, eye + forward * 5));
        Assert.True(GlSpace.Transform(view, eye + Vector3.UnitY).Y > 0);
        // looking straight down still gives a usable view
        var down = GlSpace.LookAlong(eye, -Vector3.UnitY, Vector3.UnitY);
        AssertNear(new Vector3(0, 0, -2), GlSpace.Transform(down, eye - 2 * Vector3.UnitY));

        var box = GlSpace.Orthographic(-2, 2, -1, 1, 1, 11);
        AssertNear(new Vector3(1, 1, -1), GlSpace.Transform(box, new Vector3(2, 1, -1)));
        AssertNear(new Vector3(-1, -1, 1), GlSpace.Transform(box, new Vector3(-2, -1, -11)));
        Assert.Equal(1f, box.M44);
    }

    [Fact]
    public void Normals_of_a_stretched_placement_stay_at_right_angles_to_its_surfaces()
    {
        var world = Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, 30, 0)) * Matrix4x4.CreateTranslation(2, 0, 1);
        var model = GlSpace.Model(world);
        var normal = GlSpace.Transform(GlSpace.NormalMatrix(model), Vector3.Normalize(new Vector3(1, 1, 0)));
        var along = GlSpace.Transform(model, new Vector3(-1, 1, 0)) - GlSpace.Transform(model, Vector3.Zero); // a surface direction
        Assert.Equal(0f, Vector3.Dot(normal, along), 4);
        Assert.Equal(4f, GlSpace.MaxScale(model), 4);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
