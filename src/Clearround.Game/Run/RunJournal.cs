using System.Globalization;
using Clearround.Game.Content;
using Clearround.Game.Content.Courses;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>
/// Watches the run from beside it and tells the rider what happened: each counted fault and the crash with the
/// fence where it happened (a notice over the run and a log line), the reason a run ended in game over, the stars
/// and record of a completed level. It reads the game flags and the run's objects as the overlay screens do and
/// changes nothing of the run itself; the end-of-run panels ask it for their extra lines.
/// </summary>
public sealed class RunJournal : Behaviour
{
    private Horse_Run? run;
    private CoursePathFollower? follower;
    private CourseInfo? course;
    private int seenFaults;
    private bool ended;
    private readonly FaultNotice notice = new();

    /// <summary>The notice over the run (tests read it).</summary>
    public FaultNotice Notice => notice;
    /// <summary>Why the run ended in game over ("Crashed at fence 4", "3 faults at the finish"), or null.</summary>
    public string? GameOverReason { get; private set; }
    /// <summary>The completed round set the level's record.</summary>
    public bool NewBest { get; private set; }
    /// <summary>The level of this run (1 to 4), 0 when none is selected.</summary>
    public int Level { get; private set; }
    /// <summary>The hurdles of the level being ridden (null when no level is selected).</summary>
    public CourseInfo? Course => course;

    public override void Start()
    {
        run = FindObjectOfType<Horse_Run>();
        follower = FindObjectOfType<CoursePathFollower>();
        Level = Horse_Run.SelectedLevel;
        var hurdles = Level switch
        {
            1 => run?.HurdelLevel1, 2 => run?.HurdelLevel2, 3 => run?.HurdelLevel3, 4 => run?.HurdelLevel4, _ => null,
        };
        course = hurdles?.GetComponent<CourseInfo>();
        seenFaults = Horse_Run.isFalutValue;
    }

    public override void Update()
    {
        notice.Tick(Time.DeltaTime);
        if (!Horse_Run.gameStart || ended) return;

        while (seenFaults < Horse_Run.isFalutValue)
        {
            seenFaults++;
            int fence = FenceNow();
            Log.Write("Fault at hurdle " + Number(fence));
            notice.Show("Rail down \u2014 fence " + Number(fence));
        }

        if (Horse_Run.IsGameOver)
        {
            ended = true;
            if (IsGameOverTrigger.isHurdelCollide)
            {
                int fence = FenceNow();
                Log.Write("Crash at hurdle " + Number(fence));
                notice.Show("Crash!");
                GameOverReason = "Crashed at fence " + Number(fence);
            }
            else if (IsLevelCompleteTrigger.isLevelCompleteCollide)
                GameOverReason = Number(Horse_Run.isFalutValue) + " faults at the finish";
        }
        else if (Horse_Run.IsCongrulations)
        {
            ended = true;
            float clock = Horse_Run.minutes * 60 + Horse_Run.seconds;
            NewBest = Records.Offer(Prefs, Log, Level, new RunRecord(Horse_Run.isFalutValue, clock, Horse_Run.currentCash));
        }
    }

    public override void OnGUI()
    {
        // once the run has ended its panel covers the screen and says what happened in its own lines: a notice
        // still on show would lie across the panel's title
        if (notice.Text is null || PauseController_Script.paused || Horse_Run.GameOverGUI || ended) return;
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(GuiFrame.Scale(Screen, 1024f, 768f));
        notice.Draw(Gui);
        Gui.Matrix = saved;
    }

    /// <summary>The number of the fence nearest the horse along the lap (0 without a course).</summary>
    private int FenceNow() => course is null || follower is null ? 0 : FenceAt(course, follower.pathPosition);

    /// <summary>The number of the hurdle nearest to a path position (laps count from the start again).</summary>
    public static int FenceAt(CourseInfo course, float pathPosition)
    {
        var hurdles = course.Hurdles;
        if (hurdles.Length == 0) return 0;
        float s = (pathPosition - MathF.Floor(pathPosition)) * course.PathLength;
        int best = 0;
        for (int i = 1; i < hurdles.Length; i++)
            if (MathF.Abs(hurdles[i].PathDistance - s) < MathF.Abs(hurdles[best].PathDistance - s)) best = i;
        return hurdles[best].Number;
    }

    /// <summary>Stars of a completed level: three for a clear round, two for one fault, one for two.</summary>
    public static int Stars(int faults) => faults <= 0 ? 3 : faults == 1 ? 2 : 1;

    // ---- what the end-of-run panels add (drawn in their design space) ----------------------------

    /// <summary>Where the game-over panel shows the reason: left of the finish notice, above the buttons.</summary>
    public static readonly Rect ReasonRect = new(150, 540, 380, 60);
    /// <summary>Where the level-complete panel says "New best!": under the rosette, above the buttons.</summary>
    public static readonly Rect NewBestRect = new(680, 586, 220, 56);
    /// <summary>The level-complete panel's stars, left to right: centre and size in design units.</summary>
    public static readonly (float X, float Y, float Size)[] StarPlaces = { (440f, 172f, 44f), (512f, 166f, 56f), (584f, 172f, 44f) };

    private GuiStyle? lineStyle;

    /// <summary>The game-over panel's reason line.</summary>
    public void DrawGameOverExtras(Gui gui)
    {
        if (GameOverReason is null) return;
        gui.Label(ReasonRect, GameOverReason, LineStyle());
    }

    /// <summary>The level-complete panel's stars (unearned ones dimmed over the gold) and "New best!".</summary>
    public void DrawLevelCompleteExtras(Gui gui)
    {
        int stars = Stars(Horse_Run.isFalutValue);
        for (int i = stars; i < StarPlaces.Length; i++)
        {
            var (x, y, size) = StarPlaces[i];
            float w = size + 2 * Pictures.StarMargin;
            gui.DrawTexture(new Rect(x - w / 2, y - w / 2, w, w), Pictures.DimStar(size));
        }
        if (NewBest) gui.Label(NewBestRect, "New best!", LineStyle());
    }

    private GuiStyle LineStyle() => lineStyle ??= new GuiStyle("RunJournalLine")
    {
        FontSize = 34, Bold = true, Alignment = TextAnchor.MiddleCenter, Normal = { TextColor = new Color(1f, 0.86f, 0.35f) },
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
