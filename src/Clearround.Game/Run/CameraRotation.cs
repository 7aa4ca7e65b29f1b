using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Orbit camera: looks at an object while drifting to its right, so it circles the object.</summary>
public class CameraRotation : Behaviour
{
    public Transform objectToFocus = null!;
    public float cameraRotationSpeed = 2.2f;
}
