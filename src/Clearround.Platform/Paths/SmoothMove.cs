using System.Numerics;

namespace Clearround.Platform;

/// <summary>
/// A damped move toward a point: per-axis critically damped smoothing that starts from zero velocity on every
/// call, with a smoothing time of the call's time scaled by <see cref="UpdateFactor"/> (0.9 gives 0.045 s).
/// </summary>
public static class SmoothMove
{
    public const float UpdateFactor = 0.05f;

    /// <summary>The position one frame of <paramref name="deltaTime"/> further toward <paramref name="target"/>.</summary>
    public static Vector3 Toward(Vector3 current, Vector3 target, float time, float deltaTime)
    {
        float smoothTime = time * UpdateFactor;
        float vx = 0f, vy = 0f, vz = 0f;
        return new Vector3(
            MathX.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            MathX.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            MathX.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
    }

    /// <summary>Moves an object's world position one frame toward a target.</summary>
    public static void MoveUpdate(Transform transform, Vector3 target, float time, float deltaTime) =>
        transform.Position = Toward(transform.Position, target, time, deltaTime);
}
