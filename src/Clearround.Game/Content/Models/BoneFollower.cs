using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Keeps an object at a fixed offset from a bone after the animation has posed it (for pieces that must be
/// their own objects but ride on an animated bone, like the saddle).
/// </summary>
public sealed class BoneFollower : Behaviour
{
    public Transform? bone;
    /// <summary>The object's pose in the bone's frame.</summary>
    public Vector3 offsetPosition;
    public Quaternion offsetRotation = Quaternion.Identity;

    public override void LateUpdate() => Follow();

    public void Follow()
    {
        if (bone is null) return;
        Transform.Position = bone.TransformPoint(offsetPosition);
        Transform.Rotation = bone.Rotation * offsetRotation;
    }
}
