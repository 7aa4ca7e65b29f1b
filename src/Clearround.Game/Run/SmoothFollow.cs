/*
 * Each LateUpdate eases the camera's yaw and height towards the target's, sets it back along that
 * yaw by the distance and aims it at the target.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Follow camera: stays behind and above its target, swinging round behind its heading with damping.</summary>
public class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 140f;
    public int height = 30;
    public float heightDamping = 1.5f;
    public float rotationDamping = 3f;

    public override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        float dt = Time.DeltaTime;

        float wantedRotationAngle = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height;
        float currentRotationAngle = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        // The damping times the frame time is the share of the gap closed: 3 at 0.02 s closes 6%.
        currentRotationAngle = MathX.LerpAngle(currentRotationAngle, wantedRotationAngle, rotationDamping * dt);
        currentHeight = MathX.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        var currentRotation = MathX.Euler(0f, currentRotationAngle, 0f);
        var position = target.Position - Vector3.Transform(Vector3.UnitZ, currentRotation) * distance;
        // The offset is yaw only, hence level: Y is still the target's own height until the damped
        // one replaces it.
        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
