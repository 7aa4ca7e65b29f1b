using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Run.Keyboard;

/// <summary>
/// The keyboard path follower: rides one path with the arrow keys and jumps with Space.
/// Fields without a designer value are internal (the class's own state).
/// </summary>
public class Controller : Behaviour
{
    public enum Direction : int { Forward = 0, Reverse = 1 }

    public Transform[] controlPath = Array.Empty<Transform>();
    public Transform character = null!;
    internal float pathPosition;
    internal RaycastHit hit;
    internal float speed = 0.2f;
    internal float rayLength = 5f;
    internal Direction characterDirection = Direction.Forward;
    internal Vector3 floorPosition;
    internal float lookAheadAmount = 0.01f;
    internal float ySpeed;
    internal float gravity = 0.5f;
    internal float jumpForce = 0.12f;
    internal uint jumpState;
}
