using System.Numerics;

namespace Clearround.Platform;

/// <summary>
/// A uniform Catmull-Rom curve through the world positions of a list of transforms, evaluated at a fraction
/// of the whole path. The end points are extended by mirroring their neighbours, except on a closed loop
/// (first and last point coinciding), where the curve wraps round.
/// Nothing is cached: each evaluation reads the transforms' current positions and allocates nothing.
/// </summary>
public static class CatmullRomPath
{
    /// <summary>Squared distance below which the first and last points make a closed loop.</summary>
    public const float ClosedLoopDistanceSquared = 1e-10f;

    /// <summary>
    /// The point at fraction <paramref name="t"/> of the path (at least two points). Fractions above 1 extrapolate
    /// the last section; fractions below 0 extrapolate the first one.
    /// </summary>
    public static Vector3 PointOnPath(IReadOnlyList<Transform> path, float t)
    {
        int n = path.Count;
        if (n < 2) throw new ArgumentException("a path needs at least two control points", nameof(path));
        var first = path[0].Position;
        var last = path[n - 1].Position;
        bool closed = Vector3.DistanceSquared(first, last) < ClosedLoopDistanceSquared;

        int sections = n - 1;
        float ts = t * sections;
        int i = Math.Min((int)MathF.Floor(ts), sections - 1);
        if (i < 0) i = 0;
        float u = ts - i;

        var a = Extended(path, i, closed, first, last);
        var b = Extended(path, i + 1, closed, first, last);
        var c = Extended(path, i + 2, closed, first, last);
        var d = Extended(path, i + 3, closed, first, last);
        return Evaluate(a, b, c, d, u);
    }

    /// <summary>The uniform Catmull-Rom segment from b to c at local parameter u.</summary>
    public static Vector3 Evaluate(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u)
    {
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((-a + 3f * b - 3f * c + d) * u3 + (2f * a - 5f * b + 4f * c - d) * u2 + (-a + c) * u + 2f * b);
    }

    /// <summary>
    /// Point k of the extended list q0 .. q(n+1): q1 .. qn are the control points, q0 and q(n+1) the mirrored
    /// neighbours of the ends, or on a closed loop q(n-1) and q2.
    /// </summary>
    private static Vector3 Extended(IReadOnlyList<Transform> path, int k, bool closed, Vector3 first, Vector3 last)
    {
        int n = path.Count;
        if (k == 0) return closed ? path[n - 2].Position : first + (first - path[1].Position);
        if (k == n + 1) return closed ? path[1].Position : last + (last - path[n - 2].Position);
        return path[k - 1].Position;
    }

    /// <summary>Draws the curve as line segments, 20 per control point.</summary>
    public static void Draw(Gizmos gizmos, IReadOnlyList<Transform> path)
    {
        if (path.Count < 2) return;
        int steps = path.Count * 20;
        var previous = PointOnPath(path, 0f);
        for (int s = 1; s <= steps; s++)
        {
            var p = PointOnPath(path, (float)s / steps);
            gizmos.DrawLine(previous, p);
            previous = p;
        }
    }
}
