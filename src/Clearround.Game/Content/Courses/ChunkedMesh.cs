using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// Mesh builders that start a fresh mesh before one grows past 16-bit indexing, so big merged scenery stays
/// drawable on backends with 16-bit index buffers.
/// </summary>
public sealed class ChunkedMesh
{
    public const int MaxVertices = 60_000;
    private readonly List<MeshBuilder> chunks = new();

    public ChunkedMesh(string name) => Name = name;

    public string Name { get; }
    public int VertexCount => chunks.Sum(c => c.VertexCount);

    /// <summary>A builder with room for about <paramref name="vertices"/> more vertices.</summary>
    public MeshBuilder Next(int vertices = 2000)
    {
        if (chunks.Count == 0 || chunks[^1].VertexCount + vertices > MaxVertices) chunks.Add(new MeshBuilder());
        return chunks[^1];
    }

    public Mesh[] Build()
    {
        var list = new List<Mesh>();
        for (int i = 0; i < chunks.Count; i++)
            if (!chunks[i].IsEmpty) list.Add(chunks[i].Build(chunks.Count == 1 ? Name : $"{Name}{i + 1}"));
        return list.ToArray();
    }
}
