using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// One bone of a skeleton, described by its rest pose in model space (the model's root frame: ground at y = 0,
/// +z forward, +x right).
/// </summary>
public sealed class BoneDef
{
    internal BoneDef(int index, string name, int parent, string path, Vector3 restPosition, Quaternion restRotation)
    {
        Index = index;
        Name = name;
        Parent = parent;
        Path = path;
        RestPosition = restPosition;
        RestRotation = restRotation;
    }

    public int Index { get; }
    public string Name { get; }
    /// <summary>Index of the parent bone, or -1 for a bone directly under the model root.</summary>
    public int Parent { get; }
    /// <summary>Slash-separated path from the model root ("Bip01/Bip01 Pelvis").</summary>
    public string Path { get; }
    public Vector3 RestPosition { get; }
    public Quaternion RestRotation { get; }
    /// <summary>Rest position in the parent bone's frame.</summary>
    public Vector3 LocalPosition { get; internal set; }
    /// <summary>Rest rotation relative to the parent bone.</summary>
    public Quaternion LocalRotation { get; internal set; }

    /// <summary>Model-space rest matrix (row-vector convention).</summary>
    public Matrix4x4 RestMatrix => Matrix4x4.CreateFromQuaternion(RestRotation) * Matrix4x4.CreateTranslation(RestPosition);
}

/// <summary>
/// A bone hierarchy in its rest pose. Bones are added parents first; the same description builds the bone
/// objects of every model instance and drives the clip baker.
/// </summary>
public sealed class Skeleton
{
    private readonly List<BoneDef> bones = new();
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<BoneDef> Bones => bones;
    public int Count => bones.Count;

    public int Add(string name, string? parent, Vector3 restPosition, Quaternion? restRotation = null)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"bone \"{name}\" is already defined");
        int p = parent is null ? -1 : IndexOf(parent);
        var rot = Quaternion.Normalize(restRotation ?? Quaternion.Identity);
        string path = p < 0 ? name : bones[p].Path + "/" + name;
        var b = new BoneDef(bones.Count, name, p, path, restPosition, rot);
        if (p < 0)
        {
            b.LocalPosition = restPosition;
            b.LocalRotation = rot;
        }
        else
        {
            var pr = bones[p];
            var inv = Quaternion.Inverse(pr.RestRotation);
            b.LocalPosition = Vector3.Transform(restPosition - pr.RestPosition, inv);
            b.LocalRotation = Quaternion.Normalize(inv * rot);
        }
        bones.Add(b);
        byName[name] = b.Index;
        return b.Index;
    }

    public int IndexOf(string name) => byName.TryGetValue(name, out int i) ? i
        : throw new KeyNotFoundException($"no bone \"{name}\"");

    public bool Contains(string name) => byName.ContainsKey(name);

    public BoneDef this[int index] => bones[index];
    public BoneDef this[string name] => bones[IndexOf(name)];

    /// <summary>Creates the bone objects under <paramref name="root"/> in their rest pose; returns them by index.</summary>
    public Transform[] Build(SceneBuildContext ctx, Transform root)
    {
        var made = new Transform[bones.Count];
        foreach (var b in bones)
        {
            var parent = b.Parent < 0 ? root : made[b.Parent];
            var t = ctx.Create(b.Name, parent).Transform;
            t.LocalPosition = b.LocalPosition;
            t.LocalRotation = b.LocalRotation;
            made[b.Index] = t;
        }
        return made;
    }
}
