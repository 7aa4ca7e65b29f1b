using System.Numerics;

namespace Clearround.Platform;

/// <summary>
/// Triangles with per-vertex position, normal, texture coordinate and colour. Backends upload it once; a backend
/// that holds its own copy may let the CPU arrays go (<see cref="ReleaseArrays"/>) unless something that reads
/// them later (a mesh collider) has kept them. Name, counts and bounds stay whatever happens to the arrays.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private readonly object gate = new();
    private Vector3[]? positions;
    private Vector3[]? normals;
    private Vector2[]? uvs;
    private Color[]? colors;
    private int[]? indices;
    private bool kept;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[]? colors, int[] indices,
        MeshDetail? detail = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException("vertex arrays differ in length");
        if (indices.Length % 3 != 0) throw new ArgumentException("index count is not a multiple of 3");
        foreach (var i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException("index out of range");
        Name = name;
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.colors = colors;
        this.indices = indices;
        HasColors = colors != null;
        VertexCount = positions.Length;
        IndexCount = indices.Length;
        if (detail is { } d)
        {
            int count = indices.Length / 3;
            if (d.NearFrom < 0 || d.FarFrom < d.NearFrom || d.FarFrom > count || !(d.Size > 0) || float.IsInfinity(d.Size))
                throw new ArgumentException($"mesh '{name}': detail ranges {d.NearFrom}..{d.FarFrom} of {count} triangles, size {d.Size}");
            Detail = d;
        }
        Id = Interlocked.Increment(ref nextId);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions => positions ?? throw Released();
    public Vector3[] Normals => normals ?? throw Released();
    public Vector2[] Uvs => uvs ?? throw Released();
    /// <summary>Per-vertex colours, or null when the mesh has none.</summary>
    public Color[]? Colors => HasColors ? colors ?? throw Released() : null;
    public int[] Indices => indices ?? throw Released();
    public bool HasColors { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int VertexCount { get; }
    public int IndexCount { get; }
    public int TriangleCount => IndexCount / 3;
    /// <summary>
    /// Where the mesh holds two versions of some of its detail (a near and a cheaper far one) and how big that
    /// detail is; null when every triangle is always drawn. A mesh collider over such a mesh sees both versions.
    /// </summary>
    public MeshDetail? Detail { get; }

    /// <summary>Whether the CPU arrays are still held (false once a backend let them go).</summary>
    public bool HasArrays => Volatile.Read(ref indices) != null;

    /// <summary>The bytes of the CPU arrays (positions, normals, texture coordinates, colours, indices) while held.</summary>
    public long ArrayBytes => (long)VertexCount * (2 * 12 + 8 + (HasColors ? 16 : 0)) + (long)IndexCount * sizeof(int);

    /// <summary>Something reads the arrays after upload (a mesh collider): they are never let go.</summary>
    public void KeepArrays()
    {
        lock (gate)
        {
            if (indices is null) throw Released();
            kept = true;
        }
    }

    /// <summary>
    /// Lets the CPU arrays go once a backend holds its own copy, unless they were kept; true when they were let
    /// go. The backend then keeps its copy for as long as the mesh lives, since nothing could give the arrays back.
    /// </summary>
    public bool ReleaseArrays()
    {
        lock (gate)
        {
            if (kept || indices is null) return false;
            positions = null;
            normals = null;
            uvs = null;
            colors = null;
            Volatile.Write(ref indices, null);
            return true;
        }
    }

    private InvalidOperationException Released() =>
        new($"mesh '{Name}': its vertex arrays were let go once the GPU held them (call KeepArrays before the first draw to read them later)");
}

/// <summary>
/// Two versions of a mesh's fine detail: triangles before <see cref="NearFrom"/> are always drawn, those from
/// <see cref="NearFrom"/> to <see cref="FarFrom"/> only from near, the rest only from far. <see cref="Size"/> is
/// the largest thing, in the mesh's units, that the near version shows and the far one does not: a backend draws
/// the far version where that shrinks to about a pixel on screen.
/// </summary>
public readonly record struct MeshDetail(int NearFrom, int FarFrom, float Size);

/// <summary>How a surface looks: colour, an optional texture with offset, scale and mip-map bias, and lighting.</summary>
public sealed class Material
{
    public Material(string name, Color color, Texture2D? texture = null)
    {
        Name = name;
        Color = color;
        MainTexture = texture;
    }

    public string Name { get; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>Light the surface gives off by itself (lamps, flood lights), added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn without lighting or fog (sky, sprites, signs).</summary>
    public bool Unlit { get; set; }
    /// <summary>Drawn after opaque surfaces with alpha blending.</summary>
    public bool Transparent { get; set; }
    /// <summary>0 = matte, 1 = glossy highlights.</summary>
    public float Glossiness { get; set; } = 0.1f;
    public bool DoubleSided { get; set; }

    /// <summary>Texture offset by property name; "_MainTex" is the main texture.</summary>
    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property != "_MainTex") throw new ArgumentException($"material '{Name}' has no texture property \"{property}\"");
        MainTextureOffset = offset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property != "_MainTex") throw new ArgumentException($"material '{Name}' has no texture property \"{property}\"");
        MainTextureScale = scale;
    }

    public Vector2 GetTextureOffset(string property) => property == "_MainTex" ? MainTextureOffset
        : throw new ArgumentException($"material '{Name}' has no texture property \"{property}\"");

    public Vector2 GetTextureScale(string property) => property == "_MainTex" ? MainTextureScale
        : throw new ArgumentException($"material '{Name}' has no texture property \"{property}\"");
}
