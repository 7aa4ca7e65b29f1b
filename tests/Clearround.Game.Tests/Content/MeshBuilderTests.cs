using System.Numerics;
using Clearround.Game.Content;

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
