using Clearround.Game.Scenes;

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
}
