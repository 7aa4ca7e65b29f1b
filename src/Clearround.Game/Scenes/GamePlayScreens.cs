using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>The overlay screens of the gameplay scene (pause, game over, level complete).</summary>
public static class GamePlayScreens
{
    /// <summary>Adds the overlay screens; the three HUD label pictures are the ones the pause screen switches.</summary>
    public static void Build(SceneBuildContext ctx, ScreenTexture timerLabel, ScreenTexture hurdleLabel, ScreenTexture faultLabel)
    {
        _ = ctx; _ = timerLabel; _ = hurdleLabel; _ = faultLabel;
    }
}
