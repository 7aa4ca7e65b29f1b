using System.Numerics;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>
/// The swipe control style of the settings screen: while the preference "swipControl" is 1, an upward swipe of the
/// mouse or a finger (at least <see cref="MinRise"/> of the screen height within <see cref="MaxSeconds"/>, more up
/// than sideways) that starts off the on-screen controls counts as one press of the jump control. The keys and the
/// jump control itself keep working.
/// </summary>
public class SwipeJump : Behaviour
{
    public const float MinRise = 0.08f;
    public const float MaxSeconds = 0.4f;
    private const int MouseId = -1;
    private const int BindingFingers = 1000;

    /// <summary>The controls a swipe may not start on.</summary>
    public ScreenTexture[] controls = Array.Empty<ScreenTexture>();
    /// <summary>Its pause button is a control too.</summary>
    public PauseController_Script? pause;
    public bool swipeOn;

    private readonly Dictionary<int, (Vector2 Start, double Time, bool Done)> strokes = new();
    private bool jumpPending;

    public override void Start() => swipeOn = Prefs.GetInt("swipControl") == 1;

    /// <summary>True once for each swipe made since the last call: the run controller takes it as a press.</summary>
    public bool TakeJump()
    {
        bool jump = jumpPending;
        jumpPending = false;
        return jump;
    }

    public override void Update()
    {
        if (!swipeOn) return;
        double now = Time.RealTimeSinceStartup;
        if (Input.GetMouseButtonDown(0)) Begin(MouseId, Input.MousePosition, now);
        if (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0)) Follow(MouseId, Input.MousePosition, now);
        if (Input.GetMouseButtonUp(0)) strokes.Remove(MouseId);
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.FingerId >= BindingFingers) continue; // a key holding a control, not a finger
            if (t.Phase == TouchPhase.Began) Begin(t.FingerId, t.Position, now);
            Follow(t.FingerId, t.Position, now);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) strokes.Remove(t.FingerId);
        }
    }

    private void Begin(int id, Vector2 at, double now)
    {
        if (OnAControl(at)) strokes.Remove(id);
        else strokes[id] = (at, now, false);
    }

    private void Follow(int id, Vector2 at, double now)
    {
        if (!strokes.TryGetValue(id, out var s) || s.Done) return;
        if (now - s.Time > MaxSeconds)
        {
            strokes[id] = s with { Done = true }; // too slow: not a swipe
            return;
        }
        float rise = s.Start.Y - at.Y; // screen y grows downward
        if (rise >= MinRise * Screen.Height && rise > MathF.Abs(at.X - s.Start.X))
        {
            strokes[id] = s with { Done = true };
            jumpPending = true;
        }
    }

    private bool OnAControl(Vector2 at)
    {
        foreach (var c in controls)
            if (c.IsActiveAndEnabled && c.GetScreenRect(Screen).Contains(at)) return true;
        if (pause != null)
        {
            var scale = GuiFrame.Scale(Screen, pause.originalWidth, pause.originalHeight);
            var r = pause.PauseButtonRect(scale);
            if (new Rect(r.X * scale.X, r.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y).Contains(at)) return true;
        }
        return false;
    }
}
