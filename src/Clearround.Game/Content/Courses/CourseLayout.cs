using System.Numerics;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// The centre line of a course lap: a closed polygon on the ground (x, z) whose corners are rounded by circular
/// arcs. The lap runs from the end of corner 0's arc along straight 0 (the start) round the polygon and back.
/// Distances along the lap are in world units; the ground is the plane y = 0.
/// </summary>
public sealed class CourseLayout
{
    private readonly List<Piece> pieces = new();
    private readonly List<(float Start, float Length)> straights = new();

    private readonly record struct Piece(float Start, float Length, Vector2 From, Vector2 Dir, float Radius, float Turn, Vector2 Centre)
    {
        public bool IsArc => Radius > 0;
    }

    /// <param name="corners">the polygon's corners in lap order (x, z)</param>
    /// <param name="radii">the rounding radius of each corner</param>
    public CourseLayout(IReadOnlyList<Vector2> corners, IReadOnlyList<float> radii)
    {
        int n = corners.Count;
        if (n < 3 || radii.Count != n) throw new ArgumentException("a lap needs at least three corners, each with a radius");
        var entry = new Vector2[n];
        var exit = new Vector2[n];
        var turn = new float[n];
        var dirIn = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var p0 = corners[(i + n - 1) % n];
            var p1 = corners[i];
            var p2 = corners[(i + 1) % n];
            var din = Vector2.Normalize(p1 - p0);
            var dout = Vector2.Normalize(p2 - p1);
            // signed turn, positive to the right (clockwise seen from above, toward +x when heading +z)
            float th = MathF.Atan2(din.Y * dout.X - din.X * dout.Y, Vector2.Dot(din, dout));
            float t = radii[i] * MathF.Tan(MathF.Abs(th) / 2);
            entry[i] = p1 - din * t;
            exit[i] = p1 + dout * t;
            turn[i] = th;
            dirIn[i] = din;
        }
        float s = 0;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = exit[i];
            var b = entry[j];
            var d = b - a;
            float len = d.Length();
            var dir = Vector2.Normalize(corners[j] - corners[i]);
            if (Vector2.Dot(d, dir) < -1e-3f) throw new ArgumentException($"the rounding of corners {i} and {j} overlaps");
            straights.Add((s, len));
            pieces.Add(new Piece(s, len, a, dir, 0, 0, Vector2.Zero));
            s += len;
            float r = radii[j];
            float th = turn[j];
            // centre: to the right of the heading for a right turn, to the left otherwise
            var right = new Vector2(dir.Y, -dir.X);
            var centre = b + (th >= 0 ? right : -right) * r;
            float arc = MathF.Abs(th) * r;
            pieces.Add(new Piece(s, arc, b, dir, r, th, centre));
            s += arc;
        }
        Length = s;
        Corners = corners.ToArray();
    }

    public float Length { get; }
    public IReadOnlyList<Vector2> Corners { get; }
    /// <summary>The straight stretches: where each starts along the lap and how long it is.</summary>
    public IReadOnlyList<(float Start, float Length)> Straights => straights;

    /// <summary>Distance along the lap of a point <paramref name="offset"/> units into straight <paramref name="index"/>.</summary>
    public float OnStraight(int index, float offset)
    {
        var (start, length) = straights[index];
        if (offset < 0 || offset > length) throw new ArgumentOutOfRangeException(nameof(offset), $"straight {index} is {length:0.0} long");
        return start + offset;
    }

    /// <summary>Whether the lap runs straight from <paramref name="from"/> to <paramref name="to"/> (distances along it).</summary>
    public bool IsStraight(float from, float to)
    {
        foreach (var (start, length) in straights)
            if (from >= start - 1e-3f && to <= start + length + 1e-3f) return true;
        return false;
    }

    /// <summary>The point of the centre line at a distance along the lap (wrapping round), on the ground.</summary>
    public Vector3 PointAt(float s) => Sample(s).Position;

    /// <summary>The horizontal unit direction of travel at a distance along the lap.</summary>
    public Vector3 DirectionAt(float s) => Sample(s).Direction;

    public (Vector3 Position, Vector3 Direction) Sample(float s)
    {
        s %= Length;
        if (s < 0) s += Length;
        var p = pieces[^1];
        foreach (var q in pieces)
            if (s < q.Start + q.Length) { p = q; break; }
        float u = Math.Clamp(s - p.Start, 0, p.Length);
        if (!p.IsArc)
        {
            var q = p.From + p.Dir * u;
            return (new Vector3(q.X, 0, q.Y), new Vector3(p.Dir.X, 0, p.Dir.Y));
        }
        // turn the start direction and radius vector by the swept angle (positive = clockwise seen from above)
        float ang = u / p.Radius * MathF.Sign(p.Turn);
        var rel = p.From - p.Centre;
        var r = Rotate(rel, ang);
        var d = Rotate(p.Dir, ang);
        var pos = p.Centre + r;
        return (new Vector3(pos.X, 0, pos.Y), new Vector3(d.X, 0, d.Y));
    }

    /// <summary>Heading (Euler y, degrees) of a horizontal direction: 0 along +z, 90 along +x.</summary>
    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;

    /// <summary>Rotates an (x, z) vector clockwise seen from above (from +z toward +x) by <paramref name="angle"/> radians.</summary>
    private static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Vector2(v.X * c + v.Y * sn, -v.X * sn + v.Y * c);
    }

    /// <summary>
    /// Control points for the path follower: <paramref name="sections"/> + 1 points evenly spaced along the lap,
    /// the last one on top of the first so the curve closes into a loop, each <paramref name="height"/> above the ground.
    /// </summary>
    public Vector3[] ControlPoints(int sections, float height)
    {
        var pts = new Vector3[sections + 1];
        for (int k = 0; k < sections; k++) pts[k] = PointAt(Length * k / sections) + new Vector3(0, height, 0);
        pts[sections] = pts[0];
        return pts;
    }
}
