using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Builds meshes from primitives (box, cylinder, cone, sphere, capsule, quads), each placed by a matrix and
/// tinted by a vertex colour, so many static pieces merge into one mesh per material.
/// </summary>
public sealed class MeshBuilder
{
    // kept in blocks: a course's merged meshes grow to hundreds of thousands of vertices, and doubled arrays would
    // leave their outgrown copies behind as large-object garbage through the rest of a build
    private readonly BlockList<Vector3> positions = new();
    private readonly BlockList<Vector3> normals = new();
    private readonly BlockList<Vector2> uvs = new();
    private readonly BlockList<Color> colors = new();
    private readonly BlockList<int> indices = new();
    // per triangle, once a detail has two versions: 0 always drawn, 1 near version, 2 far version
    private BlockList<byte>? levels;
    private byte level;
    private float detailSize;

    public int VertexCount => positions.Count;
    public bool IsEmpty => indices.Count == 0;

    /// <summary>The placement applied to what is added next (row-vector convention: local * Placement).</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;
    public Color Tint { get; set; } = Color.White;

    public Mesh Build(string name)
    {
        if (levels is null)
            return new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices.ToArray());
        // triangles by level, each level in the order added: always, then near, then far
        var sorted = new int[indices.Count];
        int n = 0, nearFrom = 0, farFrom = 0;
        for (byte l = 0; l <= 2; l++)
        {
            if (l == 1) nearFrom = n / 3;
            if (l == 2) farFrom = n / 3;
            for (int t = 0; t < levels.Count; t++)
            {
                if (levels[t] != l) continue;
                sorted[n++] = indices[3 * t]; sorted[n++] = indices[3 * t + 1]; sorted[n++] = indices[3 * t + 2];
            }
        }
        return new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), sorted,
            new MeshDetail(nearFrom, farFrom, detailSize));
    }

    /// <summary>Adds a vertex in local coordinates (placed by <see cref="Placement"/>); returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, Placement));
        var wn = Vector3.TransformNormal(n, Placement);
        normals.Add(wn.LengthSquared() > 1e-12f ? Vector3.Normalize(wn) : Vector3.UnitY);
        uvs.Add(uv);
        colors.Add(Tint);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        // keep the winding facing the normal after a mirroring placement
        if (Placement.GetDeterminant() < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
        levels?.Add(level);
    }

    /// <summary>
    /// Adds a detail in two versions: <paramref name="near"/> drawn from near, <paramref name="far"/> (fewer
    /// triangles) once <paramref name="size"/>, the largest thing near shows and far does not, is about a pixel on
    /// screen. A mesh takes the largest size given to it. Details do not nest.
    /// </summary>
    public MeshBuilder Detail(float size, Action<MeshBuilder> near, Action<MeshBuilder> far)
    {
        if (!(size > 0) || float.IsInfinity(size)) throw new ArgumentOutOfRangeException(nameof(size));
        if (level != 0) throw new InvalidOperationException("a detail's versions cannot hold details of their own");
        if (levels is null)
        {
            levels = new BlockList<byte>();
            for (int t = 0; t < indices.Count / 3; t++) levels.Add(0);
        }
        detailSize = MathF.Max(detailSize, size);
        try
        {
            level = 1;
            near(this);
            level = 2;
            far(this);
        }
        finally
        {
            level = 0;
        }
        return this;
    }

    /// <summary>
    /// A quad of corners a-b-c-d in order around it. Front faces are stored so that the plain cross product
    /// (b - a) x (c - a) of each triangle points out of the front (clockwise as seen from the front in this
    /// left-handed frame). The quad's corners are given the other way round, as the primitives below do.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 uv0, Vector2 uv1)
    {
        int i0 = Vertex(a, n, new Vector2(uv0.X, uv1.Y));
        int i1 = Vertex(b, n, new Vector2(uv1.X, uv1.Y));
        int i2 = Vertex(c, n, new Vector2(uv1.X, uv0.Y));
        int i3 = Vertex(d, n, new Vector2(uv0.X, uv0.Y));
        Triangle(i0, i2, i1);
        Triangle(i0, i3, i2);
    }

    /// <summary>An axis-aligned box centred at <paramref name="centre"/>.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, float uvScale = 1f) => Box(centre, size, BoxFaces.All, uvScale);

    /// <summary>A box with only some of its faces (those that can never be seen left out).</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, BoxFaces faces, float uvScale = 1f)
    {
        var h = size / 2;
        var c = centre;
        // faces: +x, -x, +y, -y, +z, -z ; vertices listed so that triangles face outward in a left-handed frame
        if ((faces & BoxFaces.PlusX) != 0) Face(c, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX, size.Z, size.Y, uvScale);
        if ((faces & BoxFaces.MinusX) != 0) Face(c, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX, size.Z, size.Y, uvScale);
        if ((faces & BoxFaces.PlusY) != 0) Face(c, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY, size.X, size.Z, uvScale);
        if ((faces & BoxFaces.MinusY) != 0) Face(c, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), -Vector3.UnitY, size.X, size.Z, uvScale);
        if ((faces & BoxFaces.PlusZ) != 0) Face(c, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ, size.X, size.Y, uvScale);
        if ((faces & BoxFaces.MinusZ) != 0) Face(c, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ, size.X, size.Y, uvScale);
        return this;
    }

    private void Face(Vector3 c, Vector3 toFace, Vector3 u, Vector3 v, Vector3 n, float uLen, float vLen, float uvScale)
    {
        var f = c + toFace;
        var uvMax = new Vector2(uLen * uvScale, vLen * uvScale);
        Quad(f - u - v, f + u - v, f + u + v, f - u + v, n, Vector2.Zero, uvMax);
    }

    /// <summary>A cylinder along local y from <paramref name="y0"/> to <paramref name="y1"/>, radii may differ (a cone when one is 0).</summary>
    public MeshBuilder Cylinder(Vector3 baseCentre, float radius0, float radius1, float height, int segments = 12, bool caps = true)
    {
        float slope = (radius0 - radius1) / MathF.Max(height, 1e-6f);
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            Vertex(baseCentre + dir * radius0, n, new Vector2(i / (float)segments, 0));
            Vertex(baseCentre + dir * radius1 + new Vector3(0, height, 0), n, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2, b = a + 1, c = a + 2, d = a + 3;
            // a cone's tip (or its base, when that radius is 0) is one point: the triangle with two corners there has no area
            if (radius1 > 0) Triangle(a, d, b);
            if (radius0 > 0) Triangle(a, c, d);
        }
        if (caps)
        {
            if (radius1 > 0) Disc(baseCentre + new Vector3(0, height, 0), radius1, Vector3.UnitY, segments);
            if (radius0 > 0) Disc(baseCentre, radius0, -Vector3.UnitY, segments);
        }
        return this;
    }

    private void Disc(Vector3 centre, float radius, Vector3 n, int segments)
    {
        int c = Vertex(centre, n, new Vector2(0.5f, 0.5f));
        int first = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Vertex(centre + dir * radius, n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            if (n.Y > 0) Triangle(c, first + i, first + i + 1);
            else Triangle(c, first + i + 1, first + i);
        }
    }

    /// <summary>An ellipsoid (a sphere when the radii are equal).</summary>
    public MeshBuilder Sphere(Vector3 centre, Vector3 radii, int segments = 12, int rings = 8) =>
        Sphere(centre, radii, segments, rings, 0, rings);

    /// <summary>
    /// The rings <paramref name="fromRing"/> to <paramref name="toRing"/> of an ellipsoid of <paramref name="rings"/>
    /// rings from its top (+y) to its bottom: the whole of it, or a cap. Round the poles, where a row's corners meet in
    /// one point, only the triangles with area are added.
    /// </summary>
    private MeshBuilder Sphere(Vector3 centre, Vector3 radii, int segments, int rings, int fromRing, int toRing)
    {
        int start = positions.Count;
        for (int r = fromRing; r <= toRing; r++)
        {
            float phi = r * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = s * MathF.Tau / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var n = Vector3.Normalize(unit / radii);
                Vertex(centre + unit * radii, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = fromRing; r < toRing; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = start + (r - fromRing) * row + s, b = a + 1, c = a + row, d = c + 1;
            if (r + 1 < rings) Triangle(a, c, d);
            if (r > 0) Triangle(a, d, b);
        }
        return this;
    }

    public MeshBuilder Sphere(Vector3 centre, float radius, int segments = 12, int rings = 8)
        => Sphere(centre, new Vector3(radius), segments, rings);

    /// <summary>A capsule along local y, total length <paramref name="length"/> including the round ends.</summary>
    public MeshBuilder Capsule(Vector3 centre, float radius, float length, int segments = 12)
    {
        float body = MathF.Max(0f, length - 2 * radius);
        Cylinder(centre - new Vector3(0, body / 2, 0), radius, radius, body, segments, caps: false);
        // the outer halves of the end balls: the inner halves lie inside the tube
        Sphere(centre + new Vector3(0, body / 2, 0), new Vector3(radius), segments, 6, 0, 3);
        Sphere(centre - new Vector3(0, body / 2, 0), new Vector3(radius), segments, 6, 3, 6);
        return this;
    }

    /// <summary>
    /// A tube between two points (limbs, rails, poles): with round ends, flat caps, or open (<paramref name="open"/>,
    /// for a piece whose ends butt against other pieces and can never be seen).
    /// </summary>
    public MeshBuilder Limb(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 10, bool roundEnds = true,
        bool open = false)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return this;
        var saved = Placement;
        var rot = RotationFromY(d / len);
        Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(from) * saved;
        Cylinder(Vector3.Zero, radiusFrom, radiusTo, len, segments, caps: !roundEnds && !open);
        if (roundEnds && !open)
        {
            // the outer halves of the end balls: the inner halves lie inside the tube
            Sphere(Vector3.Zero, new Vector3(radiusFrom), segments, 6, 3, 6);
            Sphere(new Vector3(0, len, 0), new Vector3(radiusTo), segments, 6, 0, 3);
        }
        Placement = saved;
        return this;
    }

    /// <summary>A flat rectangle in the local x-z plane facing +y.</summary>
    public MeshBuilder Plane(Vector3 centre, Vector2 size, float uvScale = 1f)
    {
        var hx = new Vector3(size.X / 2, 0, 0);
        var hz = new Vector3(0, 0, size.Y / 2);
        Quad(centre - hx - hz, centre + hx - hz, centre + hx + hz, centre - hx + hz, Vector3.UnitY, Vector2.Zero,
            new Vector2(size.X * uvScale, size.Y * uvScale));
        return this;
    }

    /// <summary>
    /// Adds what <paramref name="add"/> adds without the triangles whose three corners all lie where
    /// <paramref name="inside"/> says: inside another closed shape of the same mesh, which hides them. The test sees
    /// points as they are given to the builder (before the placement). Vertices no triangle uses any more go too.
    /// </summary>
    public MeshBuilder OutsideOf(Func<Vector3, bool> inside, Action<MeshBuilder> add)
    {
        if (!Matrix4x4.Invert(Placement, out var back))
        {
            add(this);
            return this;
        }
        int v0 = positions.Count, i0 = indices.Count;
        add(this);
        int added = positions.Count - v0;
        var hidden = new bool[added];
        for (int k = 0; k < added; k++) hidden[k] = inside(Vector3.Transform(positions[v0 + k], back));
        bool Hidden(int v) => v >= v0 && hidden[v - v0];
        int w = i0;
        for (int t = i0; t < indices.Count; t += 3)
        {
            if (Hidden(indices[t]) && Hidden(indices[t + 1]) && Hidden(indices[t + 2])) continue;
            if (levels != null) levels[w / 3] = levels[t / 3];
            indices[w] = indices[t]; indices[w + 1] = indices[t + 1]; indices[w + 2] = indices[t + 2];
            w += 3;
        }
        levels?.Truncate(w / 3);
        indices.Truncate(w);
        // the vertices added here that are still used, in order
        var remap = new int[added];
        Array.Fill(remap, -1);
        for (int i = i0; i < indices.Count; i++)
            if (indices[i] >= v0) remap[indices[i] - v0] = 0;
        int next = v0;
        for (int k = 0; k < added; k++)
        {
            if (remap[k] < 0) continue;
            remap[k] = next;
            positions[next] = positions[v0 + k]; normals[next] = normals[v0 + k]; uvs[next] = uvs[v0 + k]; colors[next] = colors[v0 + k];
            next++;
        }
        positions.Truncate(next);
        normals.Truncate(next);
        uvs.Truncate(next);
        colors.Truncate(next);
        for (int i = i0; i < indices.Count; i++)
            if (indices[i] >= v0) indices[i] = remap[indices[i] - v0];
        return this;
    }

    /// <summary>Runs <paramref name="add"/> with the placement moved by <paramref name="local"/>.</summary>
    public MeshBuilder With(Matrix4x4 local, Action<MeshBuilder> add)
    {
        var saved = Placement;
        Placement = local * saved;
        add(this);
        Placement = saved;
        return this;
    }

    public MeshBuilder WithTint(Color tint, Action<MeshBuilder> add)
    {
        var saved = Tint;
        Tint = tint;
        add(this);
        Tint = saved;
        return this;
    }

    /// <summary>Appends another mesh's triangles under the current placement and tint (multiplied with its colours).</summary>
    public MeshBuilder Append(Mesh mesh)
    {
        int start = positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var saved = Tint;
            if (mesh.Colors != null)
            {
                var c = mesh.Colors[i];
                Tint = new Color(saved.R * c.R, saved.G * c.G, saved.B * c.B, saved.A * c.A);
            }
            Vertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
            Tint = saved;
        }
        if (mesh.Detail is { } d)
        {
            // its two versions stay two versions here
            var idx = mesh.Indices;
            Detail(d.Size,
                near => near.AppendTriangles(idx, start, d.NearFrom, d.FarFrom),
                far => far.AppendTriangles(idx, start, d.FarFrom, idx.Length / 3));
            AppendTriangles(idx, start, 0, d.NearFrom);
            return this;
        }
        AppendTriangles(mesh.Indices, start, 0, mesh.TriangleCount);
        return this;
    }

    private void AppendTriangles(int[] idx, int start, int from, int to)
    {
        for (int t = from; t < to; t++)
            Triangle(start + idx[3 * t], start + idx[3 * t + 1], start + idx[3 * t + 2]);
    }

    /// <summary>The rotation that turns +y onto <paramref name="dir"/>.</summary>
    public static Quaternion RotationFromY(Vector3 dir)
    {
        var y = Vector3.UnitY;
        float dot = Vector3.Dot(y, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(y, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>Shorthand for a placement matrix: scale, then rotation (Euler degrees), then translation.</summary>
    public static Matrix4x4 Trs(Vector3 position, Vector3 eulerDegrees, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) *
        Matrix4x4.CreateTranslation(position);
}

/// <summary>The faces of a box, by the axis each faces along.</summary>
[Flags]
public enum BoxFaces
{
    PlusX = 1, MinusX = 2, PlusY = 4, MinusY = 8, PlusZ = 16, MinusZ = 32,
    All = PlusX | MinusX | PlusY | MinusY | PlusZ | MinusZ,
}
