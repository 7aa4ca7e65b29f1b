/*
 * Checks that a missing service is reported by name, first by loading scenes on an engine that was
 * given the scene table but no GameOptions, then by asking a ServiceRegistry directly.
 */
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Scenes;

[Collection("GameStatics")]
public class ServiceWiringTests
{
    [Theory]
    [InlineData(SceneNames.StartUp)]
    [InlineData(SceneNames.GamePlay)]
    [InlineData(SceneNames.Showcase)]
    public void A_scene_on_an_engine_without_the_games_options_fails_naming_them(string scene)
    {
        GameFlags.Reset();
        using var h = new HeadlessEngine();
        SceneCatalog.Game.RegisterOn(h.Engine.Scenes);
        // Loading and stepping both sit inside the delegate, so the exception is caught whether it
        // comes from the load or from one of the ten frames after it.
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            h.Load(scene);
            h.Step(10);
        });
        Assert.Equal("no GameOptions service is registered", e.Message);
    }

    [Fact]
    public void Require_returns_a_registered_service_and_names_a_missing_one()
    {
        var services = new ServiceRegistry();
        var options = new GameOptions();
        services.Add(options);
        Assert.Same(options, services.Require<GameOptions>());
        var e = Assert.Throws<InvalidOperationException>(() => services.Require<IVideoAdService>());
        Assert.Contains(nameof(IVideoAdService), e.Message);
    }
}
