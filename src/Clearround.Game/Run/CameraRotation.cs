using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Orbit camera: looks at an object while drifting to its right, so it circles the object.</summary>
public class CameraRotation : Behaviour
{
    public Transform objectToFocus = null!;
    public float cameraRotationSpeed = 2.2f;

    public override void Start() { }

    public override void FixedUpdate()
    {
        Transform.LookAt(objectToFocus.Position, Vector3.UnitY);
        Transform.Translate(Vector3.UnitX * (Time.DeltaTime * cameraRotationSpeed), Space.Self);
    }
}
