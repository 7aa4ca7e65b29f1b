using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>
/// The course path follower shared by the twins <see cref="Controller_MainMenu"/> and <see cref="Controller"/>:
/// carries the character along the selected level's path at the run's speed, with push / easy controls and a
/// progress bar. The twins differ only in their constants and release rules.
/// Fields without a designer value are internal (the class's own state).
/// </summary>
public abstract class CoursePathFollower : Behaviour
{
    public Transform[] controlPath = Array.Empty<Transform>();
    public Transform[] controlPath2 = Array.Empty<Transform>();
    public Transform[] controlPath3 = Array.Empty<Transform>();
    public Transform[] controlPath4 = Array.Empty<Transform>();
    public Transform character = null!;
    internal float pathPosition;
    internal RaycastHit hit;
    internal float speed;
    internal float rayLength = 5f;
    internal string? characterDirection;
    internal Vector3 floorPosition;
    internal float lookAheadAmount = 0.01f;
    internal float ySpeed;
    internal float gravity = 0.65f;
    internal float jumpForce = 0.45f;
    internal uint jumpState;
    internal float originalWidth = 768f;
    internal float originalHeight = 1024f;
    internal Vector3 scale;
    public ScreenTexture PushTexture = null!;
    public ScreenTexture PushTexture_Clicker = null!;
    public ScreenTexture EasyTexture = null!;
    public ScreenTexture EasyTexture_Clicker = null!;
    public GameObject? obj;
    public bool pushBtn;
    public bool easyBtn;
    public bool isPush;
    public bool isEasy;
    public GuiSkin skin = null!;
    public Vector3 coordinateOnPath;
    public Vector3 lookTarget;
    public float progress;
    public Vector2 posProgressBarEmpty = new(20f, 576f);
    public Vector2 posProgressBarFull = new(20f, 978.4f);
    public Vector2 size = new(36f, 400f);
    public Texture2D progressBarEmpty = null!;
    public Texture2D progressBarFull = null!;
}
