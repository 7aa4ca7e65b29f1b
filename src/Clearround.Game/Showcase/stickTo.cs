using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>
/// A point that follows another object's position (the bow string's pulling point following the drawing hand),
/// or sits at its rest position in its parent while <see cref="disabled"/>. Rotation is never touched.
/// </summary>
public sealed class stickTo : Behaviour
{
    /// <summary>The target followed (the field a class cannot give its own name).</summary>
    public Transform? target;
    public bool disabled;
    private Vector3 resetPosition;

    internal Vector3 ResetPosition => resetPosition;

    public override void Start() => resetPosition = Transform.LocalPosition;

    public override void Update()
    {
        if (disabled) Transform.LocalPosition = resetPosition;
        else Transform.Position = target!.Position;
    }
}
