using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// Mesh builders that start a fresh mesh before one grows past 16-bit indexing, so big merged scenery stays
/// drawable on backends with 16-bit index buffers. A chunk is built into its mesh as soon as the next one starts,
/// so only one chunk's working blocks are held at a time.
/// </summary>
public sealed class ChunkedMesh
{
    public const int MaxVertices = 60_000;
    private readonly List<Mesh?> built = new();
    private MeshBuilder? current;

    public ChunkedMesh(string name) => Name = name;

    public string Name { get; }
    public int VertexCount => built.Sum(m => m?.VertexCount ?? 0) + (current?.VertexCount ?? 0);

    /// <summary>
    /// A builder with room for about <paramref name="vertices"/> more vertices, to be filled before the next call
    /// (the builder an earlier call gave may be built by then).
    /// </summary>
    public MeshBuilder Next(int vertices = 2000)
    {
        if (current is null || current.VertexCount + vertices > MaxVertices)
        {
            // a second chunk is starting: every chunk is named by its number
            if (current != null) built.Add(current.IsEmpty ? null : current.Build($"{Name}{built.Count + 1}"));
            current = new MeshBuilder();
        }
        return current;
    }

    public Mesh[] Build()
    {
        var list = built.OfType<Mesh>().ToList();
        if (current is { IsEmpty: false }) list.Add(current.Build(built.Count == 0 ? Name : $"{Name}{built.Count + 1}"));
        return list.ToArray();
    }
}
