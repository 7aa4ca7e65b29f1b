using System.Collections;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Robustness;

[Collection("GameStatics")]
public sealed class SceneRequestTests
{
    [Fact]
    public void A_request_for_a_scene_this_build_lacks_is_refused_with_a_line_and_the_game_stays()
    {
        using var game = new GameHarness();
        game.Boot(SceneNames.Settings);
        game.Engine.Scenes.Load("NoSuchScene");
        var op = game.Engine.Scenes.LoadAsync("NoSuchSceneEither");
        game.Step(3);
        Assert.True(op.IsDone);
        Assert.False(game.Engine.Scenes.IsLoading);
        Assert.Equal(SceneNames.Settings, game.Engine.Scenes.ActiveName);
        Assert.Contains("Scene \"NoSuchScene\" is not in this build; staying in Settings", game.Log);
        Assert.Contains("Scene \"NoSuchSceneEither\" is not in this build; staying in Settings", game.Log);
    }

    private static int builderClosed;

    private static IEnumerable SlowScene(SceneBuildContext ctx)
    {
        try
        {
            for (int i = 0; i < 10; i++)
            {
                var root = ctx.Create("root" + i);
                ctx.Create("child" + i, root.Transform);
                yield return null;
            }
        }
        finally
        {
            builderClosed++;
        }
    }

    [Fact]
    public void A_foreground_load_during_a_background_load_drops_the_half_built_scene()
    {
        using var game = new GameHarness();
        game.Engine.Scenes.Register("Slow", SlowScene);
        game.Boot(SceneNames.Settings);
        builderClosed = 0;
        var op = game.Engine.Scenes.LoadAsync("Slow");
        game.Step(4);
        game.Engine.Scenes.Load(SceneNames.MainMenu);
        game.Step(2);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.ActiveName);
        Assert.False(op.IsDone);
        Assert.Equal(1, builderClosed);
        Assert.DoesNotContain(game.Engine.LiveObjects(), o => o.Name.StartsWith("root", StringComparison.Ordinal) || o.Name.StartsWith("child", StringComparison.Ordinal));
    }
}
