using Clearround.Game.Scenes;
using Clearround.Game.Tools;
using Xunit.Abstractions;

namespace Clearround.Game.Tests.Robustness;

[Collection("GameStatics")]
public sealed class SoakTests
{
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Sixty_loads_leave_the_engine_holding_what_it_held_after_the_first_and_the_heap_level()
    {
        using var game = new GameHarness(new GameOptions { SoakLoads = 60 });
        var soak = game.Engine.Services.Require<Soak>();
        game.Engine.Scenes.Load(SceneNames.StartUp);
        Assert.True(game.Headless.RunUntil(() => soak.Done, 60 * 60 * 30), $"soak stopped after {soak.Loads} loads");
        foreach (var line in game.Log.Where(l => l.StartsWith("Soak", StringComparison.Ordinal))) output.WriteLine(line);

        Assert.Equal(60, soak.Loads);
        Assert.Equal(0, soak.Failures);
        Assert.True(game.Headless.Host.QuitRequested);
        Assert.Contains(SceneNames.MainMenu, soak.Cycle);
        if (game.Engine.Scenes.Exists(SceneNames.GamePlay)) Assert.Contains(SceneNames.GamePlay, soak.Cycle);
        if (game.Engine.Scenes.Exists(SceneNames.GamePlay) && game.Engine.Scenes.Exists(SceneNames.Loading)) Assert.Contains(SceneNames.Loading, soak.Cycle);

        // every visit to the main menu finds the engine holding exactly what it held on the first
        Assert.True(soak.MenuCensus.Count >= 15);
        Assert.All(soak.MenuCensus, c => Assert.Equal(soak.MenuCensus[0], c));

        // the heap after a full collection levels off once every scene of the cycle was built a few times and the
        // caches are full (this collection runs alone, so the heap is the soak's own)
        var settled = soak.Heap.Skip(15).Take(15).Average();
        var last = soak.LastMean(15);
        output.WriteLine($"heap after warm-up {settled / 1048576.0:0.00} MB, over the last 15 loads {last / 1048576.0:0.00} MB");
        Assert.True(last - settled < 1048576.0, $"the heap grew by {(last - settled) / 1048576.0:0.00} MB over {soak.Loads - 22} loads");
    }
}
