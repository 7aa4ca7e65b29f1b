using System.Runtime.CompilerServices;
using System.Numerics;

namespace Clearround.Platform;

/// <summary>Anything that draws meshes: can be switched on and off.</summary>
public abstract class Renderer : ToggleableComponent
{
    public bool CastShadows { get; set; } = true;
    /// <summary>The first material (the one scripts change).</summary>
    public abstract Material Material { get; }

    /// <summary>Adds this renderer's draw items to the frame.</summary>
    internal abstract void Collect(List<DrawItem> into);

    internal override void OnAttachedToEngine() => Engine.Registry.Renderers.Add(this);
    internal override void OnDetachedFromEngine() => Engine.Registry.Renderers.Remove(this);
}

/// <summary>One mesh with one material at its object's world pose.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? material;

    public Mesh? Mesh { get; set; }
    public override Material Material => material ?? throw new InvalidOperationException($"'{Name}' has no material");
    public void SetMaterial(Material m) => material = m;
    public bool HasMaterial => material != null;

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Collect(List<DrawItem> into)
    {
        if (Mesh is null || material is null) return;
        into.Add(new DrawItem(Mesh, material, Transform.LocalToWorld, CastShadows));
    }
}

/// <summary>A part of a skinned model: a mesh that moves rigidly with one bone.</summary>
public readonly record struct SkinPart(int Bone, Mesh Mesh, Material Material, Matrix4x4 BindOffset);

/// <summary>
/// A model built on a bone hierarchy: its parts follow their bones. <see cref="Bones"/> lists the bones in order.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly List<SkinPart> parts = new();

    public Transform[] Bones { get; set; } = Array.Empty<Transform>();
    public IReadOnlyList<SkinPart> Parts => parts;
    public override Material Material => parts.Count > 0 ? parts[0].Material : throw new InvalidOperationException($"'{Name}' has no parts");

    public void AddPart(int bone, Mesh mesh, Material material, Matrix4x4? bindOffset = null)
    {
        if ((uint)bone >= (uint)Bones.Length) throw new ArgumentOutOfRangeException(nameof(bone));
        parts.Add(new SkinPart(bone, mesh, material, bindOffset ?? Matrix4x4.Identity));
    }

    /// <summary>Gives part <paramref name="index"/> another material (a see-through copy, say).</summary>
    public void SetPartMaterial(int index, Material material) => parts[index] = parts[index] with { Material = material };

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override void Collect(List<DrawItem> into)
    {
        foreach (var p in parts)
        {
            var bone = Bones[p.Bone];
            if (!bone.GameObject.ActiveInHierarchy) continue;
            into.Add(new DrawItem(p.Mesh, p.Material, p.BindOffset * bone.LocalToWorld, CastShadows));
        }
    }
}

/// <summary>A mesh to draw this frame at a world matrix (row-vector convention).</summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Matrix4x4 World, bool CastShadows);
