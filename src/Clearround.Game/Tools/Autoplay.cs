using System.Globalization;
using Clearround.Game.Content.Courses;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Tools;

/// <summary>
/// Rides a run through the player's own controls, for tests and for watching: it clicks "Play", then presses the
/// keys bound to the push, easy and jump controls by adding raw input events before each frame's input is read.
/// <list type="bullet">
/// <item><c>Perfect</c> rides the hurdles at changing speeds, so a lap visits all six, and jumps each hurdle in the
/// middle of its take-off zone for the speed it rides at (inside the painted zone wherever that zone holds).</item>
/// <item><c>Late</c> does the same but jumps too late, into a rail, at every third hurdle.</item>
/// <item><c>None</c> presses "Play" and never jumps.</item>
/// <item><c>OneLate</c> rides as <c>Perfect</c> but jumps late at the first hurdle only.</item>
/// </list>
/// </summary>
public sealed class Autoplay : Behaviour
{
    /// <summary>The speed (index into <see cref="JumpPlanner.Speeds"/>) ridden at each hurdle in turn.</summary>
    public static readonly int[] SpeedProgram = { 1, 2, 3, 4, 5, 5, 4, 3, 2, 1, 0, 0, 1 };

    public AutoplayMode mode;

    private enum Phase { WaitForPlay, Releasing, WaitForStart, Riding, Done }

    private Phase phase;
    private Horse_Run? run;
    private CoursePathFollower? follower;
    private CourseInfo? course;
    private int horse;
    private int next;
    private readonly Dictionary<(int Hurdle, int Speed), float?> takeOffs = new();
    private string? held;
    private int idleFrames;
    private float clickX, clickY;
    private bool subscribed;

    public override void Awake()
    {
        Engine.InputPolled += Inject;
        subscribed = true;
        Log.Write("Autoplay " + mode.ToString().ToLowerInvariant());
    }

    public override void OnDestroy()
    {
        if (subscribed) Engine.InputPolled -= Inject;
        subscribed = false;
    }

    /// <summary>The take-off distance (horse root to hurdle centre) this rider aims at, or null for no jump.</summary>
    public static float? TakeOff(AutoplayMode mode, HurdleProfile hurdle, int hurdleIndex, float groundSpeed, int horse, TakeOffWindow? zone)
    {
        if (mode is AutoplayMode.None or AutoplayMode.Off) return null;
        float fall = JumpPlanner.FallSpeed(horse);
        if ((mode == AutoplayMode.Late && hurdleIndex % 3 == 2) || (mode == AutoplayMode.OneLate && hurdleIndex == 0))
            return JumpPlanner.LateWindow(hurdle, groundSpeed, fall)?.Middle;
        if (JumpPlanner.ClearWindow(hurdle, groundSpeed, fall) is not { } clear) return null;
        if (zone is { } z)
        {
            float near = MathF.Max(clear.Near, z.Near), far = MathF.Min(clear.Far, z.Far);
            if (far - near >= 1f) return (near + far) / 2;
        }
        return clear.Middle;
    }

    private void Inject(List<InputEvent> events)
    {
        // a key pressed last frame is let go now
        if (held != null)
        {
            events.Add(new InputEvent(InputEventKind.KeyUp, held));
            held = null;
            idleFrames = 1;
            return;
        }
        switch (phase)
        {
            case Phase.WaitForPlay:
                foreach (var c in Engine.Frame.Gui)
                    if (c.Kind == GuiCommandKind.Button && c.StyleName == "Play")
                    {
                        (clickX, clickY) = (c.Rect.X + c.Rect.Width / 2, c.Rect.Y + c.Rect.Height / 2);
                        events.Add(new InputEvent(InputEventKind.PointerMove, X: clickX, Y: clickY));
                        events.Add(new InputEvent(InputEventKind.PointerDown, X: clickX, Y: clickY));
                        phase = Phase.Releasing;
                        break;
                    }
                break;
            case Phase.Releasing:
                events.Add(new InputEvent(InputEventKind.PointerUp, X: clickX, Y: clickY));
                phase = Phase.WaitForStart;
                break;
            case Phase.WaitForStart:
                if (Horse_Run.gameStart) Begin();
                break;
            case Phase.Riding:
                Ride(events);
                break;
        }
    }

    private void Begin()
    {
        run = FindObjectOfType<Horse_Run>();
        follower = FindObjectOfType<CoursePathFollower>();
        var hurdles = Horse_Run.SelectedLevel switch
        {
            1 => run?.HurdelLevel1, 2 => run?.HurdelLevel2, 3 => run?.HurdelLevel3, 4 => run?.HurdelLevel4, _ => null,
        };
        course = hurdles?.GetComponent<CourseInfo>();
        horse = Prefs.GetInt("Horse") != 0 ? 1 : 0;
        phase = run != null && follower != null && course != null ? Phase.Riding : Phase.Done;
    }

    private void Ride(List<InputEvent> events)
    {
        if (Horse_Run.IsGameOver || Horse_Run.IsCongrulations || course is null || follower is null || run is null)
        {
            phase = Phase.Done;
            return;
        }
        if (idleFrames-- > 0) return;
        float length = course.PathLength;
        float s = follower.pathPosition * length;
        float v = follower.speed * length;
        var hurdles = course.Hurdles;
        while (next < hurdles.Length && s > hurdles[next].PathDistance + hurdles[next].Profile.Back + 2f) next++;
        if (next >= hurdles.Length || mode == AutoplayMode.None) return;

        var hurdle = hurdles[next];
        float ahead = hurdle.PathDistance - s;
        int speedNow = SpeedIndex(follower.speed);
        bool pastPrevious = next == 0 || s > hurdles[next - 1].PathDistance + hurdles[next - 1].Profile.Back + 3f;

        // settle the speed for this hurdle while it is still well ahead
        int wanted = SpeedProgram[next % SpeedProgram.Length];
        if (speedNow != wanted && pastPrevious && ahead > v * 1.6f + 6f)
        {
            Press(events, wanted > speedNow ? "up" : "down");
            return;
        }

        if (!run.isJumpBtn) return;
        var key = (next, speedNow);
        if (!takeOffs.TryGetValue(key, out var takeOff))
        {
            takeOff = TakeOff(mode, hurdle.Profile, next, JumpPlanner.Speeds[speedNow] * length, horse, hurdle.Zone);
            takeOffs[key] = takeOff;
        }
        // this frame's move comes with the jump's first rise, as the planner counts it; aim at the middle of the frame's step
        if (takeOff is float d && ahead - v * Time.UnscaledDeltaTime / 2 <= d && ahead > 0)
        {
            Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"Autoplay: jump at hurdle {hurdle.Number} ({hurdle.Kind}) at speed {JumpPlanner.Speeds[speedNow]}, {ahead:0.0} before it"));
            Press(events, "space");
            next++;
        }
    }

    private void Press(List<InputEvent> events, string key)
    {
        events.Add(new InputEvent(InputEventKind.KeyDown, key));
        held = key;
    }

    private static int SpeedIndex(float speed)
    {
        int best = 0;
        for (int i = 1; i < JumpPlanner.Speeds.Length; i++)
            if (MathF.Abs(JumpPlanner.Speeds[i] - speed) < MathF.Abs(JumpPlanner.Speeds[best] - speed)) best = i;
        return best;
    }
}
