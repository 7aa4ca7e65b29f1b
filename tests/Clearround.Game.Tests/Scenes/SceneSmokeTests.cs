using Clearround.Game.Scenes;

namespace Clearround.Game.Tests.Scenes;

[Collection("GameStatics")]
public class SceneSmokeTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SceneCatalog.Game.Names)
            if (n != SceneNames.StartUp) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_scene_builds_and_runs_for_two_seconds_without_an_error(string name)
    {
        using var game = new GameHarness();
        if (name == SceneNames.Loading)
        {
            // the loading scene goes on to the gameplay scene by itself, so it is entered from the main menu
            game.Boot();
            game.Engine.Scenes.Load(name);
        }
        else game.Boot(name);
        game.RunSeconds(2);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Unhandled", StringComparison.Ordinal));
        Assert.True(game.Headless.Renderer.Frames > 100);
        // a control bound to a name no backend reports could never be held from the keyboard
        Assert.All(game.Engine.Input.Bindings.SelectMany(b => b.Keys), k => Assert.True(Platform.KeyNames.IsKnown(k), k));
    }

    [Fact]
    public void The_scene_names_without_content_lead_to_the_main_menu()
    {
        using var game = new GameHarness();
        game.Boot();
        foreach (var alias in new[] { "MainMenuScene", "MenuScene", "mainMenu" })
        {
            game.Engine.Scenes.Load(SceneNames.Settings);
            game.Step(2);
            game.Engine.Scenes.Load(alias);
            game.Step(2);
            Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.ActiveName);
        }
    }
}
