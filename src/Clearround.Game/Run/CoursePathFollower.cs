using System.Globalization;
using System.Numerics;
using Clearround.Game.Screens;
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

    /// <summary>Ray casts (the floor ray too) skip this layer; the character's own parts live on it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const string ForwardDirection = "forward";

    // ---- the variant's constants -------------------------------------------------------------

    protected abstract float StartSpeed { get; }
    protected abstract float StartProgress { get; }
    protected abstract bool InPushWindow(float speed);
    protected abstract float PushStep { get; }
    protected abstract bool InEasyWindow(float speed);
    protected abstract float EasyStep { get; }
    /// <summary>Whether the push control's normal look comes back while it is not pressed.</summary>
    protected abstract bool PushReleaseRestores(float speed);
    protected abstract bool EasyReleaseRestores(float speed);
    /// <summary>Whether every running frame writes the "speed" line (not only each step).</summary>
    protected abstract bool LogsSpeedEveryFrame { get; }
    /// <summary>The bar level for a speed while the push control is pressed, or null to leave it.</summary>
    protected abstract float? PushLevel(float speed);
    protected abstract float? EasyLevel(float speed);
    protected abstract bool GuiCondition { get; }
    protected abstract int ButtonFontSize { get; }

    // ---- hooks -------------------------------------------------------------------------------

    public override void Start()
    {
        foreach (var child in character.Children) child.GameObject.Layer = IgnoreRaycastLayer;
        speed = StartSpeed;
        progress = StartProgress;
        isPush = false;
        isEasy = false;
    }

    /// <summary>gameStart, no crash, not paused, no verdict: a run that has ended, however it ended, stands still.</summary>
    internal static bool RunCondition =>
        Horse_Run.gameStart && !IsGameOverTrigger.isHurdelCollide && !PauseController_Script.paused && !Horse_Run.RunEnded;

    public override void Update()
    {
        if (RunCondition)
        {
            pushBtn = false;
            easyBtn = false;
            var touches = Input.Touches;
            for (int i = 0; i < touches.Count; i++) MovementControl(touches[i].Position);
            if (Input.GetMouseButton(0)) MovementControl(Input.MousePosition);

            if (pushBtn)
            {
                PushTexture.Enabled = false;
                PushTexture_Clicker.Enabled = true;
                if (!isPush && InPushWindow(speed))
                {
                    speed += PushStep;
                    isPush = true;
                    LogSpeed();
                }
            }
            else
            {
                isPush = false;
                if (PushReleaseRestores(speed))
                {
                    PushTexture.Enabled = true;
                    PushTexture_Clicker.Enabled = false;
                }
            }

            if (easyBtn)
            {
                EasyTexture.Enabled = false;
                EasyTexture_Clicker.Enabled = true;
                if (!isEasy && InEasyWindow(speed))
                {
                    speed += EasyStep;
                    isEasy = true;
                    LogSpeed();
                }
            }
            else
            {
                isEasy = false;
                if (EasyReleaseRestores(speed))
                {
                    EasyTexture.Enabled = true;
                    EasyTexture_Clicker.Enabled = false;
                }
            }

            DetectKeys();
            FindFloorAndRotation();
            MoveCharacter();
        }

        if (PauseController_Script.paused || Horse_Run.IsGameOver || Horse_Run.IsCongrulations)
        {
            PushTexture.Enabled = false;
            PushTexture_Clicker.Enabled = false;
            EasyTexture.Enabled = false;
            EasyTexture_Clicker.Enabled = false;
        }
    }

    public override void LateUpdate() => progressBarControll();

    public override void OnGUI()
    {
        if (!GuiCondition) return;
        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(scale);
        Gui.Skin.Button.FontSize = ButtonFontSize;
        Gui.Skin = skin;
        Gui.DrawTexture(new Rect(posProgressBarEmpty.X, posProgressBarEmpty.Y, size.X, size.Y), progressBarEmpty);
        Gui.DrawTexture(new Rect(posProgressBarFull.X, posProgressBarFull.Y, size.X, -(size.Y * MathX.Clamp01(progress))),
            progressBarFull);
        Gui.Matrix = saved;
    }

    public override void OnDrawGizmos(Gizmos gizmos)
    {
        var path = SelectedPath;
        if (path is null) return;
        gizmos.Color = new Color(0f, 0f, 1f);
        CatmullRomPath.Draw(gizmos, path);
        if (hit.Collider != null)
        {
            gizmos.Color = new Color(1f, 0f, 0f);
            gizmos.DrawLine(coordinateOnPath, hit.Point);
        }
    }

    // ---- operations --------------------------------------------------------------------------

    /// <summary>Sets pushBtn / easyBtn when a pointer position lies on the push / easy control (never clears them).</summary>
    public virtual void MovementControl(Vector2 position)
    {
        if (PushTexture.GetScreenRect(Screen).Contains(position)) pushBtn = true;
        if (EasyTexture.GetScreenRect(Screen).Contains(position)) easyBtn = true;
    }

    /// <summary>Advances the path position by the speed.</summary>
    public virtual void DetectKeys()
    {
        if (LogsSpeedEveryFrame) LogSpeed();
        characterDirection = ForwardDirection;
        pathPosition += Time.DeltaTime * speed;
    }

    /// <summary>The curve point, the heading toward the look-ahead point, and the floor under the curve point.</summary>
    public virtual void FindFloorAndRotation()
    {
        float t = pathPosition % 1f;
        var path = SelectedPath;
        if (path != null)
        {
            coordinateOnPath = CatmullRomPath.PointOnPath(path, t);
            lookTarget = CatmullRomPath.PointOnPath(path, characterDirection == ForwardDirection ? t + lookAheadAmount : t - lookAheadAmount);
        }
        character.LookAt(lookTarget, Vector3.UnitY);
        character.EulerAngles = new Vector3(0f, character.EulerAngles.Y, 0f);
        if (Physics.Raycast(coordinateOnPath, -Vector3.UnitY, out hit, rayLength, ~(1 << IgnoreRaycastLayer)))
            floorPosition = hit.Point;
    }

    /// <summary>Stands the character on the floor point.</summary>
    public virtual void MoveCharacter() => character.Position = floorPosition;

    /// <summary>Sets the bar level from the speed while a control is pressed; the easy table has the last word.</summary>
    public virtual void progressBarControll()
    {
        if (pushBtn && PushLevel(speed) is float p) progress = p;
        if (easyBtn && EasyLevel(speed) is float e) progress = e;
    }

    /// <summary>Moves the main camera toward a point high above and behind the character.</summary>
    public virtual void MoveCamera()
    {
        var cam = MainCamera.Find(Engine, ref mainCamera);
        if (cam is null) return;
        var c = character.Position;
        SmoothMove.MoveUpdate(cam.Transform, new Vector3(c.X, 135.6801f, c.Z - 5f), 0.9f, Time.DeltaTime);
    }

    /// <summary>The control points of the first selected level, or null when no level is selected.</summary>
    internal Transform[]? SelectedPath =>
        Horse_Run.isLevel1 ? controlPath : Horse_Run.isLevel2 ? controlPath2 : Horse_Run.isLevel3 ? controlPath3
        : Horse_Run.isLevel4 ? controlPath4 : null;

    private Camera? mainCamera;

    private void LogSpeed() => Log.Write("speed" + speed.ToString(CultureInfo.InvariantCulture));
}
