using System.Globalization;
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Content.Courses;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The course walk of the instructions screen: "Walk the course" (or the key "c") flies the camera along the
/// level's path from the start to the finish in <see cref="Seconds"/>, a little above the road, naming each fence
/// as it comes up ("Fence 3 of 12") with its take-off strip in view. Any key (but the window's own F11, Alt and F3), click
/// or touch ends the walk early; either way the camera goes back and the instructions screen shows again.
/// </summary>
public sealed class CourseWalk : Behaviour
{
    public const float Seconds = 15f;
    /// <summary>Height of the eye above the road, and of the point it looks at, in world units.</summary>
    public const float EyeHeight = 3.2f;
    public const float AimHeight = 1.0f;
    /// <summary>How far ahead along the path the camera looks.</summary>
    public const float LookAhead = 14f;
    /// <summary>A fence is named from this far before it until the camera is past it.</summary>
    public const float NamingDistance = 32f;
    public const string Key = "c";

    public static readonly Rect ButtonRect = new(670, 590, 280, 57);
    public static readonly Rect FenceRect = new(262, 36, 500, 72);
    public static readonly Rect StripRect = new(262, 112, 500, 48);
    public static readonly Rect HintRect = new(312, 700, 400, 44);

    /// <summary>A walk is under way: the instructions screen stands aside for it.</summary>
    public static bool isWalking;

    private CourseInfo? course;
    private Transform[]? path;
    private Camera? camera;
    private SmoothFollow? follow;
    private Vector3 savedPosition;
    private Quaternion savedRotation;
    private float walked;
    private bool startedThisFrame;
    private bool stopRequested;
    private string[] names = Array.Empty<string>();
    /// <summary>The run's controls and HUD pictures, hidden during the walk and put back as they were.</summary>
    private readonly List<(ScreenTexture Element, bool Enabled)> hidden = new();
    private GuiStyle? button, title, line;

    /// <summary>The fence named now (1-based), 0 when none is.</summary>
    public int NamedFence { get; private set; }
    /// <summary>Distance along the lap the camera has reached.</summary>
    public float Distance { get; private set; }

    public override void Start()
    {
        isWalking = false;
        var journal = FindObjectOfType<RunJournal>();
        course = journal?.Course;
        path = FindObjectOfType<CoursePathFollower>()?.SelectedPath;
        camera = FindObjectOfType<Camera>();
        follow = camera?.GetComponent<SmoothFollow>();
        if (course != null)
        {
            names = new string[course.Hurdles.Length];
            for (int i = 0; i < names.Length; i++)
                names[i] = string.Create(CultureInfo.InvariantCulture, $"Fence {course.Hurdles[i].Number} of {names.Length}");
        }
    }

    private bool CanWalk => course != null && path != null && path.Length >= 2 && camera != null && course.PathLength > 0f;

    public override void Update()
    {
        if (!isWalking)
        {
            if (!Horse_Run.gameStart && CanWalk && Input.GetKeyDown(Key)) Begin();
            return;
        }
        if (stopRequested)
        {
            End();
            return;
        }
        // input of the frame the walk began belongs to its start; later any press ends it (from the next frame on,
        // so that the press cannot reach the instructions screen's buttons as well)
        if (!startedThisFrame && AnyPress()) stopRequested = true;
        startedThisFrame = false;

        walked += Time.DeltaTime;
        float end = course!.FinishDistance > 0f ? course.FinishDistance : course.PathLength;
        Distance = MathF.Min(walked / Seconds, 1f) * end;
        Place(Distance);
        NamedFence = FenceAhead(course, Distance);
        if (walked >= Seconds) stopRequested = true;
    }

    /// <summary>The fence coming up at a distance along the lap: the first not yet passed, if it is near enough.</summary>
    public static int FenceAhead(CourseInfo course, float distance)
    {
        foreach (var h in course.Hurdles)
        {
            float ahead = h.PathDistance - distance;
            if (ahead < -2f) continue;
            return ahead <= NamingDistance ? h.Number : 0;
        }
        return 0;
    }

    private bool AnyPress()
    {
        if (Input.GetMouseButtonDown(0)) return true;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        var events = Input.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.KeyDown && !IsWindowKey(events[i].Key)) return true;
        return false;
    }

    /// <summary>
    /// Keys the window acts on by itself (fullscreen by F11 or Alt+Enter, whose Enter the game never sees; the course
    /// debug view): they leave the walk going.
    /// </summary>
    private static bool IsWindowKey(string key) => key is "f11" or "alt" or "f3";

    private void Begin()
    {
        isWalking = true;
        startedThisFrame = true;
        stopRequested = false;
        walked = 0f;
        NamedFence = 0;
        var t = camera!.Transform;
        savedPosition = t.Position;
        savedRotation = t.Rotation;
        if (follow != null) follow.Enabled = false;
        HideScreenElements();
        Place(0f);
        Log.Write($"Course walk: level {Horse_Run.SelectedLevel}, {course!.Hurdles.Length} hurdles");
    }

    private void End()
    {
        isWalking = false;
        stopRequested = false;
        NamedFence = 0;
        var t = camera!.Transform;
        t.Position = savedPosition;
        t.Rotation = savedRotation;
        if (follow != null) follow.Enabled = true;
        foreach (var (element, enabled) in hidden) element.Enabled = enabled;
        hidden.Clear();
    }

    private void HideScreenElements()
    {
        hidden.Clear();
        var pause = FindObjectOfType<PauseController_Script>();
        var labels = new[] { pause?.TimerLableTexture, pause?.HurdelLableTexture, pause?.FaultLableTexture };
        foreach (var e in RunControls.Of(FindObjectOfType<Horse_Run>(), FindObjectOfType<CoursePathFollower>()).Concat(labels.OfType<ScreenTexture>()))
        {
            hidden.Add((e, e.Enabled));
            e.Enabled = false;
        }
    }

    private void Place(float distance)
    {
        float length = course!.PathLength;
        var eye = Ground(distance / length) + new Vector3(0f, EyeHeight, 0f);
        var aim = Ground((distance + LookAhead) / length) + new Vector3(0f, AimHeight, 0f);
        var t = camera!.Transform;
        t.Position = eye;
        t.LookAt(aim, Vector3.UnitY);
    }

    /// <summary>The road under the path at a fraction of the lap (the path point itself where no ground is found).</summary>
    private Vector3 Ground(float fraction)
    {
        var p = CatmullRomPath.PointOnPath(path!, fraction - MathF.Floor(fraction));
        return Physics.Raycast(p, -Vector3.UnitY, out var hit, 8f, ~(1 << CoursePathFollower.IgnoreRaycastLayer)) ? hit.Point : p;
    }

    public override void OnGUI()
    {
        if (Horse_Run.gameStart || !CanWalk) return;
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(GuiFrame.Scale(Screen, 1024f, 768f));
        if (!isWalking)
        {
            if (Gui.Button(ButtonRect, "", ButtonStyle()) && !isWalking) Begin();
        }
        else
        {
            title ??= Plate("CourseWalkFence", 38);
            line ??= Plate("CourseWalkLine", 24);
            if (NamedFence > 0)
            {
                Gui.Box(FenceRect, NameOf(NamedFence), title);
                Gui.Box(StripRect, "Take off on the pale strip", line);
            }
            Gui.Box(HintRect, "Any key or click: back", line);
        }
        Gui.Matrix = saved;
    }

    private string NameOf(int number)
    {
        var hurdles = course!.Hurdles;
        for (int i = 0; i < hurdles.Length; i++)
            if (hurdles[i].Number == number) return names[i];
        return "";
    }

    private GuiStyle ButtonStyle()
    {
        if (button != null) return button;
        var looks = Pictures.WalkCourse;
        return button = GuiStyle.FromPictures("WalkCourse", looks.Normal, looks.Hover, looks.Active);
    }

    private static GuiStyle Plate(string name, int size)
    {
        var s = GuiStyle.FromPictures(name, Pictures.LabelBackground);
        s.FontSize = size;
        s.Bold = true;
        s.Alignment = TextAnchor.MiddleCenter;
        s.Normal.TextColor = Color.White;
        return s;
    }
}
