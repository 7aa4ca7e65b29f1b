using System.Collections;
using Clearround.Game.Audio;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Audio;

/// <summary>
/// Screens loaded without the start-up scene (tools, tests, a scene named on the command line of a tool) have no
/// sound controller: they play as they do with one, and say nothing to it.
/// </summary>
[Collection("GameStatics")]
public sealed class NoSoundControllerTests
{
    public static TheoryData<AutoplayMode, string> Rides => new()
    {
        // a clear round; a rail down at the first fence; rails down at every third fence (too many); no jump (a crash)
        { AutoplayMode.Perfect, "complete" },
        { AutoplayMode.OneLate, "complete" },
        { AutoplayMode.Late, "over" },
        { AutoplayMode.None, "over" },
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void A_run_rides_to_its_verdict(AutoplayMode mode, string verdict)
    {
        using var game = new GameHarness(new GameOptions { Level = 1, Autoplay = mode });
        game.Headless.Load(SceneNames.GamePlay);
        Assert.True(game.Headless.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.GamePlay && !game.Engine.Scenes.IsLoading, 600));
        Assert.Null(game.Engine.FindObjectOfType<StartUpSoundController_Script>());
        Assert.True(game.Headless.RunUntil(() => Horse_Run.IsGameOver || Horse_Run.IsCongrulations, 60 * 120));
        Assert.Equal(verdict, Horse_Run.IsCongrulations ? "complete" : "over");
        if (mode is AutoplayMode.Late or AutoplayMode.OneLate) Assert.Contains(game.Log, l => l.StartsWith("Fault at hurdle"));
        game.Step(120);
    }

    [Fact]
    public void The_settings_screen_s_buttons_all_do_their_work()
    {
        using var game = new GameHarness(width: 768, height: 1024);
        game.Engine.Scenes.Register("SettingsAlone", Build);
        game.Headless.Load("SettingsAlone");
        Assert.Null(game.Engine.FindObjectOfType<StartUpSoundController_Script>());

        // design units are pixels on a 768 x 1024 screen: music plus, music minus, effects minus, effects plus
        foreach (var (x, y, key, width) in new[]
        {
            (650f, 350f, "progressBarWidth_Sound", 60), (110f, 350f, "progressBarWidth_Sound", 30),
            (110f, 495f, "progressBarWidth_FX", 413), (650f, 495f, "progressBarWidth_FX", 443),
        })
        {
            game.Input.Click(x, y);
            game.Step(2);
            Assert.Equal(width, game.Engine.Prefs.GetInt(key));
        }
        game.Input.Click(120, 880); // back
        Assert.True(game.Headless.RunUntil(() => game.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));

        IEnumerable Build(SceneBuildContext ctx)
        {
            SettingsScreenTests.CreateScreen(ctx);
            yield break;
        }
    }
}
