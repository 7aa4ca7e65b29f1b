/*
 * Moves a character along a Catmull-Rom path by keyboard. Each Update turns the keys into a path
 * position, casts a ray down from that point to find the floor, applies jump and gravity to the
 * height, and lets the main camera follow. Start must first move the character's children to the
 * ignored layer, or the floor ray could hit the character itself.
 */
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
    /// <summary>
    /// Position as a fraction of the path; riding forward lets it grow past 1, and Update takes the
    /// remainder. At speed 0.2 the whole path takes 5 s.
    /// </summary>
    internal float pathPosition;
    internal RaycastHit hit;
    internal float speed = 0.2f;
    internal float rayLength = 5f;
    internal Direction characterDirection = Direction.Forward;
    internal Vector3 floorPosition;
    internal float lookAheadAmount = 0.01f;
    /// <summary>
    /// Positive means downwards, since it is subtracted from the height: a jump sets about -0.12,
    /// and gravity of 0.5 per second brings it back to 0 after about 0.24 s.
    /// </summary>
    internal float ySpeed;
    internal float gravity = 0.5f;
    internal float jumpForce = 0.12f;
    internal uint jumpState;

    public override void Start()
    {
        foreach (var child in character.Children) child.GameObject.Layer = CoursePathFollower.IgnoreRaycastLayer;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;

        // 1. keys
        if (Input.GetKeyDown("right")) characterDirection = Direction.Forward;
        if (Input.GetKey("right")) pathPosition += dt * speed;
        if (Input.GetKeyDown("left")) characterDirection = Direction.Reverse;
        if (Input.GetKey("left"))
        {
            float back = pathPosition - dt * speed;
            // Going back past the start continues from the end of the path.
            pathPosition = back < 0f ? 1f : back;
        }
        if (Input.GetKeyDown("space") && jumpState == 0)
        {
            jumpState = 1;
            ySpeed -= jumpForce;
        }

        // 2. floor and heading; near either end of the path the heading is kept
        float t = pathPosition % 1f;
        var point = CatmullRomPath.PointOnPath(controlPath, t);
        // At t = 0.5 the character looks at 0.51 going forward and at 0.49 in reverse.
        if (t - lookAheadAmount >= 0f && t + lookAheadAmount <= 1f)
        {
            float ahead = characterDirection == Direction.Forward ? t + lookAheadAmount : t - lookAheadAmount;
            character.LookAt(CatmullRomPath.PointOnPath(controlPath, ahead), Vector3.UnitY);
            // Keeps only the turn about the vertical axis, so the character stays upright on
            // slopes.
            character.EulerAngles = new Vector3(0f, character.EulerAngles.Y, 0f);
        }
        // If the ray finds nothing, the last floor position stays in use and the character waits
        // there.
        if (Physics.Raycast(point, -Vector3.UnitY, out hit, rayLength, ~(1 << CoursePathFollower.IgnoreRaycastLayer)))
            floorPosition = hit.Point;
        rayOrigin = point;

        // 3. move: the jump's vertical speed is applied once per frame
        ySpeed += gravity * dt;
        character.Position = new Vector3(floorPosition.X, character.Position.Y - ySpeed, floorPosition.Z);
        // Also true on level ground, where gravity pulls the character slightly under the floor
        // each frame; the reset keeps speed from building up.
        if (character.Position.Y < floorPosition.Y)
        {
            ySpeed = 0f;
            jumpState = 0;
            character.Position = floorPosition;
        }

        // 4. camera
        var cam = MainCamera.Find(Engine, ref mainCamera);
        if (cam != null)
        {
            var c = character.Position;
            // The height is fixed at 2.7, so jumps do not move the camera.
            SmoothMove.MoveUpdate(cam.Transform, new Vector3(c.X, 2.7f, c.Z - 5f), 0.9f, dt);
        }
    }

    public override void OnDrawGizmos(Gizmos gizmos)
    {
        // A path needs at least two points to be drawn.
        if (controlPath.Length < 2) return;
        gizmos.Color = new Color(0f, 0f, 1f);
        CatmullRomPath.Draw(gizmos, controlPath);
        if (hit.Collider != null)
        {
            gizmos.Color = new Color(1f, 0f, 0f);
            gizmos.DrawLine(rayOrigin, hit.Point);
        }
    }

    private Camera? mainCamera;
    private Vector3 rayOrigin;
}
