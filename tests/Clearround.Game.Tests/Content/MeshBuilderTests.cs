using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "sphere", "limb", "mirrored box" };

    /// <summary>
    /// Every triangle of a closed convex primitive must wind the same way as seen from outside, so that the
    /// renderer culls the insides and nothing else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_winds_its_front_faces_one_way(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.Box(Vector3.Zero, new Vector3(1, 2, 3)); break;
            case "cylinder": b.Cylinder(new Vector3(0, -1, 0), 1, 1, 2); break;
            case "cone": b.Cylinder(new Vector3(0, -1, 0), 1, 0, 2); break;
            case "sphere": b.Sphere(Vector3.Zero, 1); break;
            case "limb": b.Limb(new Vector3(-1, -1, 0), new Vector3(1, 1, 0.5f), 0.3f, 0.2f, roundEnds: false); break;
            case "mirrored box":
                b.Placement = Matrix4x4.CreateScale(-1, 1, 1);
                b.Box(Vector3.Zero, Vector3.One);
                break;
        }
        var m = b.Build(shape);
        var centre = (m.BoundsMin + m.BoundsMax) / 2;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var p0 = m.Positions[m.Indices[i]];
            var p1 = m.Positions[m.Indices[i + 1]];
            var p2 = m.Positions[m.Indices[i + 2]];
            var cross = Vector3.Cross(p1 - p0, p2 - p0);
            if (cross.LengthSquared() < 1e-10f) continue; // degenerate pole triangles
            var outward = (p0 + p1 + p2) / 3 - centre;
            // front faces: the plain cross product (b - a) x (c - a) points out of the surface
            Assert.True(Vector3.Dot(cross, outward) > 0, $"{shape}: triangle {i / 3} faces inward");
        }
    }
}

/// <summary>A detail added in a near and a far version: where each lands in the built mesh.</summary>
public class MeshBuilderDetailTests
{
    private static readonly Vector3 One = Vector3.One;

    [Fact]
    public void Triangles_go_always_then_near_then_far_each_in_the_order_added()
    {
        var b = new MeshBuilder();
        // each piece 10 apart along x, so a triangle's centre tells which it is
        b.Box(new Vector3(0, 0, 0), One);                                              // 12 always
        b.Detail(0.2f, n => n.Box(new Vector3(10, 0, 0), One), f => f.Plane(new Vector3(10, 0, 0), Vector2.One)); // 12 near, 2 far
        b.Plane(new Vector3(20, 0, 0), Vector2.One);                                   // 2 always
        b.Detail(0.5f, n => n.Plane(new Vector3(30, 0, 0), Vector2.One), f => { });     // 2 near, no far
        var m = b.Build("m");
        Assert.Equal(new MeshDetail(14, 28, 0.5f), m.Detail);
        Assert.Equal(30, m.TriangleCount);
        float CentreX(int t) => (m.Positions[m.Indices[3 * t]].X + m.Positions[m.Indices[3 * t + 1]].X + m.Positions[m.Indices[3 * t + 2]].X) / 3;
        var xs = Enumerable.Range(0, 30).Select(t => (int)MathF.Round(CentreX(t) / 10)).ToArray();
        Assert.Equal(Enumerable.Repeat(0, 12).Append(2).Append(2), xs[..14]);
        Assert.Equal(Enumerable.Repeat(1, 12).Append(3).Append(3), xs[14..28]);
        Assert.Equal(new[] { 1, 1 }, xs[28..]);
    }

    [Fact]
    public void A_mesh_without_details_has_none_and_appending_keeps_the_versions_apart()
    {
        var plain = new MeshBuilder().Box(Vector3.Zero, One).Build("plain");
        Assert.Null(plain.Detail);
        var source = new MeshBuilder().Plane(Vector3.Zero, Vector2.One)
            .Detail(0.3f, n => n.Box(Vector3.Zero, One), f => f.Plane(Vector3.Zero, Vector2.One)).Build("source");
        var b = new MeshBuilder().Box(Vector3.Zero, One);
        b.Append(source);
        var m = b.Build("m");
        Assert.Equal(new MeshDetail(14, 26, 0.3f), m.Detail);
        Assert.Equal(28, m.TriangleCount);
    }

    [Fact]
    public void Nested_details_and_bad_sizes_are_refused()
    {
        var b = new MeshBuilder();
        Assert.Throws<InvalidOperationException>(() => b.Detail(0.1f, n => n.Detail(0.1f, _ => { }, _ => { }), _ => { }));
        foreach (var size in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Detail(size, _ => { }, _ => { }));
        // the failed detail left the builder adding plain triangles
        b.Box(Vector3.Zero, One);
        Assert.Equal(new MeshDetail(12, 12, 0.1f), b.Build("b").Detail);
    }
}

/// <summary>Round primitives carry no triangles without area and stay closed where pieces were left out.</summary>
public class MeshBuilderClosedShapesTests
{
    public static TheoryData<string> Shapes => new() { "sphere", "ellipsoid", "cone", "cone upside down", "limb", "tapered limb", "capsule" };

    private static Mesh Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "sphere": b.Sphere(Vector3.Zero, 1, 8, 5); break;
            case "ellipsoid": b.Sphere(Vector3.Zero, new Vector3(0.3f, 0.5f, 0.2f), 12, 8); break;
            case "cone": b.Cylinder(Vector3.Zero, 1, 0, 2, 8); break;
            case "cone upside down": b.Cylinder(Vector3.Zero, 0, 1, 2, 8); break;
            case "limb": b.Limb(new Vector3(0, 0, 0), new Vector3(0.3f, 1, 0.2f), 0.1f, 0.1f, 10); break;
            case "tapered limb": b.Limb(new Vector3(0, 1, 0), new Vector3(0.1f, 0.4f, 0.3f), 0.092f, 0.056f, 12); break;
            case "capsule": b.Capsule(Vector3.Zero, 0.2f, 1f, 10); break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_has_area_and_every_edge_is_shared_by_two(string shape)
    {
        var m = Make(shape);
        var p = m.Positions;
        // corners that meet (a seam, a pole, a ball's rim on its tube) count as one point
        (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = p[m.Indices[3 * t]]; var b = p[m.Indices[3 * t + 1]]; var c = p[m.Indices[3 * t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"triangle {t} of {shape} has no area");
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                var (ku, kv) = (Key(u), Key(v));
                var e = ku.CompareTo(kv) < 0 ? (ku, kv) : (kv, ku);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }
}

/// <summary>Pieces added outside of a shape that hides them: what goes, what stays, and that the mesh stays whole.</summary>
public class MeshBuilderOutsideOfTests
{
    [Fact]
    public void Triangles_wholly_inside_go_with_their_vertices_and_the_rest_stays_as_it_was()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(5, 0, 0), Vector3.One);                       // before: untouched though "inside"
        b.Placement = Matrix4x4.CreateTranslation(0, 10, 0);            // the test sees points as given
        b.OutsideOf(p => p.X > 0, x => x.Sphere(Vector3.Zero, 1, 8, 4));
        b.Placement = Matrix4x4.Identity;
        b.Box(new Vector3(6, 0, 0), Vector3.One);                       // after: untouched
        var m = b.Build("m");
        var half = new MeshBuilder().Sphere(Vector3.Zero, 1, 8, 4).Build("whole");
        int sphereTris = m.TriangleCount - 24;
        Assert.InRange(sphereTris, half.TriangleCount / 2, half.TriangleCount - 1);
        // every triangle of the sphere has a corner on the kept side (x <= 0), and every vertex is used
        for (int t = 12; t < 12 + sphereTris; t++)
            Assert.Contains(Enumerable.Range(0, 3), j => m.Positions[m.Indices[3 * t + j]].X <= 1e-5f);
        Assert.Equal(m.VertexCount, m.Indices.Distinct().Count());
        Assert.All(Enumerable.Range(12, sphereTris), t => Assert.InRange(m.Positions[m.Indices[3 * t]].Y, 9f, 11f));
        float CentreX(int t) => (m.Positions[m.Indices[3 * t]].X + m.Positions[m.Indices[3 * t + 1]].X + m.Positions[m.Indices[3 * t + 2]].X) / 3;
        Assert.All(Enumerable.Range(0, 12), t => Assert.InRange(CentreX(t), 4.4f, 5.6f));
        Assert.All(Enumerable.Range(12 + sphereTris, 12), t => Assert.InRange(CentreX(t), 5.4f, 6.6f));
    }

    [Fact]
    public void A_detail_keeps_its_versions_apart_when_pieces_inside_go()
    {
        var b = new MeshBuilder();
        b.Detail(0.2f, n => n.Box(Vector3.Zero, Vector3.One), f => f.Plane(Vector3.Zero, Vector2.One));
        b.OutsideOf(p => p.Y > 0.9f, x => x.Box(Vector3.UnitY, Vector3.One));
        var m = b.Build("m");
        // the second box's top (y = 1.5) went, its other faces stay, added to the always-drawn triangles
        Assert.Equal(new MeshDetail(10, 22, 0.2f), m.Detail);
    }

    [Fact]
    public void The_loft_test_takes_the_polygon_the_loft_draws_and_nothing_past_its_ends()
    {
        var rings = new[] { Ring.AlongZ(0, 1, 1, 0.5f), Ring.AlongZ(2, 1, 0.5f, 0.5f) };
        Assert.True(Shapes.InsideLoftAlongZ(rings, 18, new Vector3(0, 1, 1)));
        Assert.True(Shapes.InsideLoftAlongZ(rings, 18, new Vector3(0.6f, 1, 1)));    // section at z = 1: rx 0.75
        Assert.False(Shapes.InsideLoftAlongZ(rings, 18, new Vector3(0.74f, 1, 1)));  // in the ellipse, not clear of the polygon
        Assert.False(Shapes.InsideLoftAlongZ(rings, 18, new Vector3(0, 1.5f, 1)));
        Assert.False(Shapes.InsideLoftAlongZ(rings, 18, new Vector3(0, 1, -0.01f)));
        Assert.False(Shapes.InsideLoftAlongZ(rings, 18, new Vector3(0, 1, 2.01f)));
    }
}
