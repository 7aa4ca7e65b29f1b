/*
 * Supplies the numbers and rules that CoursePathFollower asks for through its overrides: start
 * values, speed windows, steps and level tables. Apart from the sound controller looked up in
 * Start it keeps no state, and the rules depend only on the speed passed in or on static game
 * flags.
 */
using Clearround.Game.Audio;
using Clearround.Game.Screens;

namespace Clearround.Game.Run;

/// <summary>
/// The path follower twin with six speeds from 0.01 to 0.030 (start 0.014). At the top or bottom speed the
/// control that got there keeps its pressed look.
/// </summary>
public class Controller : CoursePathFollower
{
    public StartUpSoundController_Script? startUpSoundController;

    public override void Start()
    {
        base.Start();
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
    }

    protected override float StartSpeed => 0.014f;
    protected override float StartProgress => 0.3f;
    protected override bool InPushWindow(float speed) => speed >= 0.01f && speed < 0.03f;
    protected override float PushStep => 0.004f;
    /// <summary>
    /// Adding PushStep to a speed just under 0.03 gives just under 0.034, which this window still
    /// accepts.
    /// </summary>
    protected override bool InEasyWindow(float speed) => speed > 0.01f && speed <= 0.034f;
    protected override float EasyStep => -0.004f;
    protected override bool PushReleaseRestores(float speed) => speed < 0.03f;
    protected override bool EasyReleaseRestores(float speed) => speed > 0.01f;
    protected override bool LogsSpeedEveryFrame => false;
    protected override int ButtonFontSize => 20;

    protected override bool GuiCondition =>
        Horse_Run.gameStart && !Horse_Run.IsGameOver && !PauseController_Script.paused && !Horse_Run.IsCongrulations
        && !Horse_Run.GameOverGUI;

    /// <summary>
    /// The first match wins, so thresholds must fall: 0.02 gives 0.5. Below 0.01 there is no level.
    /// </summary>
    protected override float? PushLevel(float speed) =>
        speed >= 0.03f ? 1.0f
        : speed >= 0.026f ? 0.8f
        : speed >= 0.022f ? 0.7f
        : speed >= 0.018f ? 0.5f
        : speed >= 0.014f ? 0.3f
        : speed >= 0.01f ? 0.2f
        : null;

    /// <summary>
    /// Thresholds must rise here: 0.02 gives 0.3, and above 0.03 the result is null.
    /// </summary>
    protected override float? EasyLevel(float speed) =>
        speed <= 0.018f ? 0.2f
        : speed <= 0.022f ? 0.3f
        : speed <= 0.024f ? 0.5f
        : speed <= 0.026f ? 0.7f
        : speed <= 0.03f ? 0.8f
        : null;
}
