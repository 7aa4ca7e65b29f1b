using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>One elliptic cross-section of a lofted shape: centre, the section's right and up axes, half-sizes.</summary>
public readonly record struct Ring(Vector3 Centre, Vector3 Right, Vector3 Up, float Rx, float Ry)
{
    /// <summary>A section at right angles to the z axis (a body section: right = +x, up = +y).</summary>
    public static Ring AlongZ(float z, float cy, float rx, float ry, float cx = 0f) =>
        new(new Vector3(cx, cy, z), Vector3.UnitX, Vector3.UnitY, rx, ry);

    /// <summary>A horizontal section (a body section of an upright figure: right = +x, up = +z).</summary>
    public static Ring AlongY(float y, float rx, float rz, float cx = 0f, float cz = 0f) =>
        new(new Vector3(cx, y, cz), Vector3.UnitX, Vector3.UnitZ, rx, rz);

    /// <summary>A section across a path of direction <paramref name="along"/>, its up axis leaning toward <paramref name="upHint"/>.</summary>
    public static Ring Across(Vector3 centre, Vector3 along, Vector3 upHint, float rx, float ry)
    {
        var a = Vector3.Normalize(along);
        var up = Pose.Perpendicular(upHint, a);
        var right = Vector3.Normalize(Vector3.Cross(up, a));
        return new Ring(centre, right, up, rx, ry);
    }
}

/// <summary>Smooth shapes beyond the builder's primitives: lofts through elliptic sections, bands, fins.</summary>
public static class Shapes
{
    /// <summary>
    /// A tube through the rings (in order), closed at the ends by fans to the first and last centres when asked.
    /// Faces are wound to point away from the rings' centres.
    /// </summary>
    public static void Loft(MeshBuilder b, IReadOnlyList<Ring> rings, int segments = 14, bool capStart = true, bool capEnd = true,
        int from = 0, int to = -1)
    {
        if (to < 0) to = rings.Count - 1;
        var idx = new int[to - from + 1][];
        for (int r = from; r <= to; r++)
        {
            var ring = rings[r];
            var row = new int[segments + 1];
            // the taper along the path tilts the normal a little
            var along = AlongAt(rings, r);
            float dRx = SlopeAt(rings, r, true), dRy = SlopeAt(rings, r, false);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float c = MathF.Cos(a), si = MathF.Sin(a);
                var p = ring.Centre + ring.Right * (ring.Rx * c) + ring.Up * (ring.Ry * si);
                var n = ring.Right * (c / MathF.Max(ring.Rx, 1e-4f)) + ring.Up * (si / MathF.Max(ring.Ry, 1e-4f));
                n = Vector3.Normalize(n);
                float slope = c * c * dRx + si * si * dRy;
                n = Vector3.Normalize(n - along * slope);
                row[s] = b.Vertex(p, n, new Vector2(s / (float)segments, r / (float)Math.Max(1, rings.Count - 1)));
            }
            idx[r - from] = row;
        }
        for (int r = from; r < to; r++)
        {
            var r0 = idx[r - from];
            var r1 = idx[r - from + 1];
            var c0 = rings[r].Centre;
            var c1 = rings[r + 1].Centre;
            for (int s = 0; s < segments; s++)
            {
                var pa = Point(rings[r], s, segments);
                var pb = Point(rings[r], s + 1, segments);
                var pc = Point(rings[r + 1], s + 1, segments);
                var outward = (pa + pb + pc) / 3 - (c0 + c1) / 2;
                Tri(b, r0[s], r0[s + 1], r1[s + 1], pa, pb, pc, outward);
                var pd = Point(rings[r + 1], s, segments);
                Tri(b, r0[s], r1[s + 1], r1[s], pa, pc, pd, (pa + pc + pd) / 3 - (c0 + c1) / 2);
            }
        }
        if (capStart) Cap(b, rings[from], -AlongAt(rings, from), segments);
        if (capEnd) Cap(b, rings[to], AlongAt(rings, to), segments);
    }

    private static Vector3 AlongAt(IReadOnlyList<Ring> rings, int r)
    {
        int a = Math.Max(0, r - 1), c = Math.Min(rings.Count - 1, r + 1);
        var d = rings[c].Centre - rings[a].Centre;
        if (d.LengthSquared() < 1e-10f) d = Vector3.Cross(rings[r].Right, rings[r].Up);
        return Vector3.Normalize(d);
    }

    private static float SlopeAt(IReadOnlyList<Ring> rings, int r, bool x)
    {
        int a = Math.Max(0, r - 1), c = Math.Min(rings.Count - 1, r + 1);
        float len = Vector3.Distance(rings[c].Centre, rings[a].Centre);
        if (len < 1e-5f) return 0f;
        float d = x ? rings[c].Rx - rings[a].Rx : rings[c].Ry - rings[a].Ry;
        return Math.Clamp(d / len, -3f, 3f);
    }

    private static Vector3 Point(Ring ring, int s, int segments)
    {
        float a = s * MathF.Tau / segments;
        return ring.Centre + ring.Right * (ring.Rx * MathF.Cos(a)) + ring.Up * (ring.Ry * MathF.Sin(a));
    }

    private static void Cap(MeshBuilder b, Ring ring, Vector3 outward, int segments)
    {
        int c = b.Vertex(ring.Centre, outward, new Vector2(0.5f, 0.5f));
        var first = new int[segments + 1];
        for (int s = 0; s <= segments; s++) first[s] = b.Vertex(Point(ring, s, segments), outward, new Vector2(0.5f, 0.5f));
        for (int s = 0; s < segments; s++)
            Tri(b, c, first[s], first[s + 1], ring.Centre, Point(ring, s, segments), Point(ring, s + 1, segments), outward);
    }

    /// <summary>Adds a triangle wound so that (p1 - p0) x (p2 - p0) points along <paramref name="outward"/>.</summary>
    public static void Tri(MeshBuilder b, int i0, int i1, int i2, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        var cross = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(cross, outward) >= 0) b.Triangle(i0, i1, i2);
        else b.Triangle(i0, i2, i1);
    }

    /// <summary>
    /// Whether a point lies inside a loft of <paramref name="segments"/> through sections across z (in order of z):
    /// inside the polygon the loft draws there, shrunk by <paramref name="margin"/> of its size to stay clear of it.
    /// </summary>
    public static bool InsideLoftAlongZ(IReadOnlyList<Ring> rings, int segments, Vector3 p, float margin = 0.04f)
    {
        for (int i = 0; i + 1 < rings.Count; i++)
        {
            var a = rings[i];
            var c = rings[i + 1];
            if (p.Z < a.Centre.Z || p.Z > c.Centre.Z || c.Centre.Z <= a.Centre.Z) continue;
            float t = (p.Z - a.Centre.Z) / (c.Centre.Z - a.Centre.Z);
            var centre = Vector3.Lerp(a.Centre, c.Centre, t);
            float rx = a.Rx + (c.Rx - a.Rx) * t, ry = a.Ry + (c.Ry - a.Ry) * t;
            if (rx <= 0 || ry <= 0) return false;
            float u = (p.X - centre.X) / rx, v = (p.Y - centre.Y) / ry;
            // the polygon's sides come closest to the centre at cos(pi / segments) of the section
            float r = MathF.Cos(MathF.PI / segments) * (1 - margin);
            return u * u + v * v < r * r;
        }
        return false;
    }

    /// <summary>A loft through points with circular sections of the given radii (tails, straps, bow limbs).</summary>
    public static void Tube(MeshBuilder b, IReadOnlyList<Vector3> points, IReadOnlyList<float> radii, Vector3 upHint, int segments = 8,
        float flatten = 1f)
    {
        var rings = new Ring[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(points.Count - 1, i + 1)] - points[Math.Max(0, i - 1)];
            rings[i] = Ring.Across(points[i], along, upHint, radii[i], radii[i] * flatten);
        }
        Loft(b, rings, segments);
    }

    /// <summary>A thin band around a ring (a strap round a barrel or a noseband), grown by <paramref name="grow"/>.</summary>
    public static void Band(MeshBuilder b, Ring ring, float width, float grow, int segments = 16)
    {
        var along = Vector3.Normalize(Vector3.Cross(ring.Right, ring.Up));
        var r0 = ring with { Centre = ring.Centre - along * (width / 2), Rx = ring.Rx + grow, Ry = ring.Ry + grow };
        var r1 = ring with { Centre = ring.Centre + along * (width / 2), Rx = ring.Rx + grow, Ry = ring.Ry + grow };
        Loft(b, new[] { r0, r1 }, segments, capStart: false, capEnd: false);
    }

    /// <summary>A flat box between two points, <paramref name="width"/> across (along <paramref name="side"/>) and <paramref name="thickness"/> deep.</summary>
    public static void Strap(MeshBuilder b, Vector3 from, Vector3 to, Vector3 side, float width, float thickness)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        var y = d / len;
        var x = Pose.Perpendicular(side, y);
        var z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, from.X, from.Y, from.Z, 1);
        b.With(m, mb => mb.Box(new Vector3(0, len / 2, 0), new Vector3(width, len, thickness)));
    }
}

/// <summary>Curved slabs: part of a lofted section's arc, given a thickness (saddle cloths, seats, flaps).</summary>
public static class ShellShapes
{
    /// <summary>
    /// A slab over the arc from <paramref name="a0"/> to <paramref name="a1"/> degrees of each ring (0 = the ring's
    /// right axis, 90 = its up axis), from the ring surface grown by <paramref name="lift"/> outward by <paramref name="thickness"/>.
    /// A slab lying on a body (<paramref name="onBody"/>) has no inner face: the body hides it.
    /// </summary>
    public static void Shell(MeshBuilder b, IReadOnlyList<Ring> rings, float a0, float a1, float lift, float thickness, int steps = 12,
        bool onBody = false)
    {
        int n = rings.Count;
        var inner = new Vector3[n, steps + 1];
        var outer = new Vector3[n, steps + 1];
        var normal = new Vector3[n, steps + 1];
        for (int r = 0; r < n; r++)
        for (int s = 0; s <= steps; s++)
        {
            var ring = rings[r];
            float a = (a0 + (a1 - a0) * s / steps) * MathX.Deg2Rad;
            float c = MathF.Cos(a), si = MathF.Sin(a);
            var nrm = Vector3.Normalize(ring.Right * (c / MathF.Max(ring.Rx, 1e-4f)) + ring.Up * (si / MathF.Max(ring.Ry, 1e-4f)));
            var p = ring.Centre + ring.Right * (ring.Rx * c) + ring.Up * (ring.Ry * si);
            inner[r, s] = p + nrm * lift;
            outer[r, s] = p + nrm * (lift + thickness);
            normal[r, s] = nrm;
        }
        // outer and inner faces
        for (int r = 0; r < n - 1; r++)
        for (int s = 0; s < steps; s++)
        {
            QuadOut(b, outer[r, s], outer[r, s + 1], outer[r + 1, s + 1], outer[r + 1, s], normal[r, s], normal[r, s]);
            if (!onBody) QuadOut(b, inner[r, s], inner[r, s + 1], inner[r + 1, s + 1], inner[r + 1, s], -normal[r, s], -normal[r, s]);
        }
        // the four edges
        var alongStart = Vector3.Normalize(rings[0].Centre - rings[Math.Min(1, n - 1)].Centre);
        var alongEnd = -Vector3.Normalize(rings[Math.Max(0, n - 2)].Centre - rings[n - 1].Centre);
        for (int s = 0; s < steps; s++)
        {
            QuadOut(b, inner[0, s], inner[0, s + 1], outer[0, s + 1], outer[0, s], alongStart, alongStart);
            QuadOut(b, inner[n - 1, s], inner[n - 1, s + 1], outer[n - 1, s + 1], outer[n - 1, s], alongEnd, alongEnd);
        }
        for (int r = 0; r < n - 1; r++)
        {
            var t0 = Vector3.Normalize(inner[r, 0] - inner[r, 1]);
            QuadOut(b, inner[r, 0], inner[r + 1, 0], outer[r + 1, 0], outer[r, 0], t0, t0);
            var t1 = Vector3.Normalize(inner[r, steps] - inner[r, steps - 1]);
            QuadOut(b, inner[r, steps], inner[r + 1, steps], outer[r + 1, steps], outer[r, steps], t1, t1);
        }
    }

    /// <summary>A flat-shaded quad p0-p1-p2-p3 wound to face <paramref name="outward"/>.</summary>
    public static void QuadOut(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Vector3 n)
    {
        int i0 = b.Vertex(p0, n, Vector2.Zero), i1 = b.Vertex(p1, n, Vector2.UnitX);
        int i2 = b.Vertex(p2, n, Vector2.One), i3 = b.Vertex(p3, n, Vector2.UnitY);
        Shapes.Tri(b, i0, i1, i2, p0, p1, p2, outward);
        Shapes.Tri(b, i0, i2, i3, p0, p2, p3, outward);
    }
}
