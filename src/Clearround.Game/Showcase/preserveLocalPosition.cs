using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>
/// Holds a skinned mesh's bones at the local positions and scales they had on start, after the animation has
/// posed them: clips can turn the bones but not move or stretch them.
/// </summary>
public sealed class preserveLocalPosition : Behaviour
{
    private Vector3[] boneLocalPosition = Array.Empty<Vector3>();
    private Vector3[] boneLocalScale = Array.Empty<Vector3>();
    public SkinnedMeshRenderer? skinnedMeshRenderer;

    public override void Start()
    {
        var bones = skinnedMeshRenderer!.Bones;
        boneLocalPosition = new Vector3[bones.Length];
        boneLocalScale = new Vector3[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            boneLocalPosition[i] = bones[i].LocalPosition;
            boneLocalScale[i] = bones[i].LocalScale;
        }
    }

    public override void LateUpdate()
    {
        var bones = skinnedMeshRenderer!.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i].LocalPosition = boneLocalPosition[i];
            bones[i].LocalScale = boneLocalScale[i];
        }
    }
}
