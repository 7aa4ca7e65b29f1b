/*
 * Supplies CoursePathFollower with a slower set of start values, speed windows, steps and level
 * tables. It holds no state of its own; each rule depends on the speed passed in or on static game
 * flags.
 */
namespace Clearround.Game.Run;

/// <summary>
/// The path follower twin with the slow speed range: it starts at 0.007, below both control windows, and logs
/// its speed every running frame.
/// </summary>
public class Controller_MainMenu : CoursePathFollower
{
    protected override float StartSpeed => 0.007f;
    protected override float StartProgress => 0.4f;
    protected override bool InPushWindow(float speed) => speed >= 0.01f && speed < 0.024f;
    protected override float PushStep => 0.0015f;
    protected override bool InEasyWindow(float speed) => speed > 0.011f && speed <= 0.025f;
    protected override float EasyStep => -0.0015f;
    /// <summary>
    /// Unlike the windows above, both release rules ignore the speed.
    /// </summary>
    protected override bool PushReleaseRestores(float speed) => true;
    protected override bool EasyReleaseRestores(float speed) => true;
    protected override bool LogsSpeedEveryFrame => true;
    protected override int ButtonFontSize => 30;

    protected override bool GuiCondition =>
        Horse_Run.gameStart && !IsGameOverTrigger.isHurdelCollide && !Screens.PauseController_Script.paused && !Horse_Run.IsCongrulations;

    /// <summary>
    /// Checked from the highest threshold down, so 0.016 gives 0.5. The start speed of 0.007 gives
    /// null.
    /// </summary>
    protected override float? PushLevel(float speed) =>
        speed >= 0.022f ? 1.0f
        : speed >= 0.0214f ? 0.9f
        : speed >= 0.02f ? 0.8f
        : speed >= 0.0185f ? 0.7f
        : speed >= 0.017f ? 0.6f
        : speed >= 0.0155f ? 0.5f
        : speed >= 0.014f ? 0.4f
        : speed >= 0.0125f ? 0.3f
        : null;

    /// <summary>
    /// Checked from the lowest threshold up: 0.016 gives 0.5 and 0.007 gives 0.2. Above 0.0245 the
    /// result is null, although the easy window reaches 0.025.
    /// </summary>
    protected override float? EasyLevel(float speed) =>
        speed <= 0.0125f ? 0.2f
        : speed <= 0.014f ? 0.3f
        : speed <= 0.0154f ? 0.4f
        : speed <= 0.017f ? 0.5f
        : speed <= 0.0185f ? 0.6f
        : speed <= 0.02f ? 0.7f
        : speed <= 0.0215f ? 0.8f
        : speed <= 0.023f ? 0.9f
        : speed <= 0.0245f ? 1.0f
        : null;
}
