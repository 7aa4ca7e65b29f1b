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
}
