using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>A mesh that moves rigidly with one bone of a skeleton.</summary>
public readonly record struct BonePart(int Bone, Mesh Mesh, Material Material);

/// <summary>
/// Collects a model's geometry per bone and material. Pieces are authored in model space at the rest pose;
/// each bone's builder carries the inverse of the bone's rest matrix, so the meshes come out in bone space.
/// All pieces of one bone and material merge into one mesh: one draw item.
/// </summary>
public sealed class PartSet
{
    private readonly Skeleton skeleton;
    private readonly Dictionary<(int Bone, Material Material), MeshBuilder> builders = new();
    private readonly List<(int Bone, Material Material)> order = new();

    public PartSet(Skeleton skeleton) => this.skeleton = skeleton;

    /// <summary>The builder of a bone and material; what is added to it is given in model space.</summary>
    public MeshBuilder On(int bone, Material material)
    {
        if (!builders.TryGetValue((bone, material), out var b))
        {
            Matrix4x4.Invert(skeleton[bone].RestMatrix, out var inv);
            b = new MeshBuilder { Placement = inv };
            builders[(bone, material)] = b;
            order.Add((bone, material));
        }
        return b;
    }

    public MeshBuilder On(string bone, Material material) => On(skeleton.IndexOf(bone), material);

    public List<BonePart> Build(string prefix)
    {
        var parts = new List<BonePart>();
        foreach (var key in order)
        {
            var b = builders[key];
            if (b.IsEmpty) continue;
            parts.Add(new BonePart(key.Bone, b.Build($"{prefix} {skeleton[key.Bone].Name}"), key.Material));
        }
        return parts;
    }
}

/// <summary>Builds a mesh in the local frame of an object that sits at a model-space rest pose.</summary>
public static class LocalMesh
{
    /// <summary>A builder whose input is model space, for an object whose model-space rest matrix is <paramref name="rest"/>.</summary>
    public static MeshBuilder For(Matrix4x4 rest)
    {
        Matrix4x4.Invert(rest, out var inv);
        return new MeshBuilder { Placement = inv };
    }
}
