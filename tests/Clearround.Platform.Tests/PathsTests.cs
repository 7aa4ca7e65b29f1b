/*
 * Checks a Catmull-Rom curve through the positions of scene objects, and a damped move towards a
 * target. The fraction t is spread evenly over the sections between control points, whatever their
 * length, and the curve needs a neighbour beyond each end: mirrored on an open path, wrapped round
 * on a closed one. The expected points come from CatmullRomPath.Evaluate with those neighbours
 * worked out by hand. The damped move is compared with MathX.SmoothDamp, axis by axis.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public sealed class CatmullRomPathTests : IDisposable
{
    private readonly HeadlessEngine headless = new();

    /// <summary>
    /// Creates one object per position in the order given, which is the order of the path. The
    /// objects belong to the engine that Dispose ends.
    /// </summary>
    private Transform[] Points(params Vector3[] positions)
    {
        var result = new Transform[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            result[i] = headless.Engine.CreateObject("p" + i).Transform;
            result[i].Position = positions[i];
        }
        return result;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Points one unit apart along x, so with n points the expected x is t * (n - 1): for five
    /// points, t = 0.6 gives 2.4.
    /// </summary>
    private Transform[] Line(int n)
    {
        var p = new Vector3[n];
        for (int i = 0; i < n; i++) p[i] = new Vector3(i, 0, 0);
        return Points(p);
    }

    [Theory]
    // evenly spaced points on a line: the curve is the line itself, also past the last point
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.6f, 2.4f)]
    [InlineData(1f, 4f)]
    [InlineData(1.25f, 5f)]   // section index stays at the last section, u = 2
    [InlineData(1.01f, 4.04f)] // a look-ahead just past the end
    public void Line_is_reproduced_and_extrapolated_past_the_end(float t, float x) =>
        Near(new Vector3(x, 0, 0), CatmullRomPath.PointOnPath(Line(5), t));

    [Fact]
    public void Curve_passes_through_every_control_point_at_its_fraction()
    {
        var path = Points(new(0, 0, 0), new(10, 1, 0), new(10, 2, 10), new(0, 0, 10));
        // Four points make three sections, so point k lies at k / 3.
        for (int k = 0; k < path.Length; k++)
            Near(path[k].Position, CatmullRomPath.PointOnPath(path, k / 3f));
    }

    [Fact]
    public void Open_path_mirrors_the_end_neighbours()
    {
        var path = Points(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        var p = path.Select(t => t.Position).ToArray();
        // The missing neighbour is the second point mirrored in the first: (0, 0, 0) and (10, 0,
        // 0) give (-10, 0, 0).
        var q0 = p[0] + (p[0] - p[1]);
        var q5 = p[3] + (p[3] - p[2]);
        // With three sections, t = 1/6 is the middle of the first one and 5/6 the middle of the
        // last, hence 0.5 in both calls.
        Near(CatmullRomPath.Evaluate(q0, p[0], p[1], p[2], 0.5f), CatmullRomPath.PointOnPath(path, 1f / 6f));
        Near(CatmullRomPath.Evaluate(p[1], p[2], p[3], q5, 0.5f), CatmullRomPath.PointOnPath(path, 5f / 6f));
    }

    public static TheoryData<float, bool> SeamGaps => new()
    {
        { 0f, true },
        { 1e-6f, true },   // squared distance 1e-12: still one point
        { 1e-4f, false },  // squared distance 1e-8: two points
    };

    [Theory]
    [MemberData(nameof(SeamGaps))]
    public void Closed_loop_wraps_round_when_the_ends_coincide(float gap, bool closed)
    {
        var path = Points(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10), new(gap, 0, 0));
        var p = path.Select(t => t.Position).ToArray();
        // When the ends coincide, p[4] is p[0] again, so the point before the start is p[3] and
        // the point after the end is p[1]. Using p[4] would put the same point in twice.
        var before = closed ? p[3] : p[0] + (p[0] - p[1]);
        var after = closed ? p[1] : p[4] + (p[4] - p[3]);
        // Four sections: 0.125 * 4 = 0.5 is the middle of the first, and 0.875 * 4 = 3.5 the
        // middle of the last. These are the two sections that depend on the neighbour beyond the
        // end.
        Near(CatmullRomPath.Evaluate(before, p[0], p[1], p[2], 0.5f), CatmullRomPath.PointOnPath(path, 0.125f));
        Near(CatmullRomPath.Evaluate(p[2], p[3], p[4], after, 0.5f), CatmullRomPath.PointOnPath(path, 0.875f));
    }

    [Fact]
    public void Path_follows_moved_control_points()
    {
        var path = Line(3);
        Near(new Vector3(1, 0, 0), CatmullRomPath.PointOnPath(path, 0.5f));
        // The array stays the same and only the object moves, so positions must be read anew at
        // each call and not cached by array.
        path[1].Position = new Vector3(1, 2, 0);
        Near(new Vector3(1, 2, 0), CatmullRomPath.PointOnPath(path, 0.5f));
    }

    public void Dispose() => headless.Dispose();
}

public sealed class SmoothMoveTests
{
    [Fact]
    public void Each_call_starts_from_rest_with_smoothing_time_0_045()
    {
        var from = new Vector3(0, 10, -3);
        var to = new Vector3(4, 2, 7);
        const float dt = 1f / 60f;
        var once = SmoothMove.Toward(from, to, 0.9f, dt);
        Assert.Equal(once, SmoothMove.Toward(from, to, 0.9f, dt)); // no velocity carried between calls
        for (int axis = 0; axis < 3; axis++)
        {
            float v = 0f;
            // The velocity starts at zero for each axis and is thrown away. The 0.9 passed to
            // Toward plays no part in the expected value.
            float expected = MathX.SmoothDamp(from[axis], to[axis], ref v, 0.045f, dt);
            Assert.Equal(expected, once[axis], 5);
        }
        // moves part of the way on every axis, never past the target
        for (int axis = 0; axis < 3; axis++)
        {
            float done = (once[axis] - from[axis]) / (to[axis] - from[axis]);
            Assert.InRange(done, 0.01f, 0.99f);
        }
    }

    [Fact]
    public void Repeated_frames_settle_on_the_target()
    {
        var p = Vector3.Zero;
        var target = new Vector3(3, 135.6801f, -5);
        // 600 frames of 1/60 s are ten seconds. Each call starts from rest, so this shows that the
        // steps still close the gap.
        for (int i = 0; i < 600; i++) p = SmoothMove.Toward(p, target, 0.9f, 1f / 60f);
        Assert.True(Vector3.Distance(p, target) < 1e-3f);
    }
}
