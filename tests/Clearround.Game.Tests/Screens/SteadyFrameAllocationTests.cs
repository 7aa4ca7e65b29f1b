using Clearround.Game.Run;
using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Screens;

/// <summary>
/// A screen that stands still allocates nothing per frame, so a long stay on it never brings on a collection:
/// the whole game's behaviours, GUI passes, draw list and preference save, frame after frame.
/// </summary>
[Collection("GameStatics")]
public class SteadyFrameAllocationTests
{
    public static TheoryData<string> Screens => new() { "main menu", "level gallery", "a locked level in the gallery", "level complete", "game over" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_left_alone_allocates_nothing_per_frame(string screen)
    {
        using var game = Open(screen);
        // its first seconds make the screen's texts, and each clip's tables the first time it plays
        game.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{screen}: {allocated} bytes over 120 frames");
    }

    private static GameHarness Open(string screen)
    {
        switch (screen)
        {
            case "main menu":
            {
                var game = new GameHarness();
                game.Boot(SceneNames.MainMenu);
                return game;
            }
            case "level gallery":
            case "a locked level in the gallery":
            {
                var game = new GameHarness();
                game.Boot(SceneNames.Gallery);
                if (screen != "level gallery") Clearround.Game.Menus.GallaryCar.cur_car = 2;
                return game;
            }
            default:
            {
                bool finish = screen == "level complete";
                var game = new GameHarness(new GameOptions { Level = 2, Autoplay = finish ? AutoplayMode.Perfect : AutoplayMode.None });
                game.Boot(SceneNames.GamePlay);
                Assert.True(game.Headless.RunUntil(() => Horse_Run.IsCongrulations || Horse_Run.IsGameOver, 60 * 300));
                Assert.Equal(finish, Horse_Run.IsCongrulations);
                return game;
            }
        }
    }
}
