/*
 * Plays through the paddock scene as a user would: it boots, checks the label, sun and saddled
 * horse, rides with the right arrow, jumps, and leaves with Escape. The steps share one running
 * game, so each check builds on the state that the previous keys left behind.
 */
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;
using KeyboardController = Clearround.Game.Run.Keyboard.Controller;

namespace Clearround.Game.Tests.Run;

[Collection("GameStatics")]
public sealed class PaddockSceneTests
{
    [Fact]
    public void The_paddock_is_ridden_with_the_arrow_keys_and_left_with_Escape()
    {
        using var h = new GameHarness();
        h.Boot(SceneNames.Paddock);
        var ride = h.Engine.FindObjectOfType<KeyboardController>()!;
        var rider = ride.character;
        var camera = h.Engine.FindObjectOfType<SmoothFollow>()!;
        Assert.Same(rider, camera.target);
        Assert.Contains(h.Headless.Renderer.Last!.Labels, l => l.Text == PaddockScene.HelpText);
        Assert.True(h.Headless.Renderer.Last!.HasSun);
        Assert.True(h.Headless.Renderer.Last!.Items.Count >= 3);

        // Kept as the reference for the distance ridden, so it has to be read before the first key
        // goes down.
        var start = rider.Position;
        Assert.Equal(0f, start.Y, 3); // stands on the grass
        var horse = rider.GameObject.GetComponentInChildren<Animation>()!;
        Assert.Equal("StandardHorse", horse.Name);
        Assert.NotNull(rider.FindDeep("horseSaddle"));
        h.Input.KeyDown("right");
        h.RunSeconds(1);
        // Checked while the key is still held, since the run clip belongs to riding and the idle
        // clip to standing.
        Assert.True(horse.IsPlaying("horseRun"));
        Assert.False(horse.IsPlaying("horseIdle"));
        h.Input.KeyUp("right");
        Assert.True((rider.Position - start).Length() > 3f);
        Assert.Equal(0f, rider.Position.Y, 3);
        // the camera follows behind
        Assert.InRange((camera.Transform.Position - rider.Position).Length(), 6f, 12f);

        h.Input.KeyDown("space");
        h.Step(5);
        // Five frames after take-off the rider must still be in the air, so a longer wait here
        // could miss the jump.
        Assert.True(rider.Position.Y > 0.2f);
        h.Input.KeyUp("space");

        h.Input.KeyDown("escape");
        h.Step(2);
        Assert.Equal(SceneNames.Paddock, h.Engine.Scenes.ActiveName); // it leaves when the key comes up
        h.Input.KeyUp("escape");
        h.Step(2);
        Assert.Equal(SceneNames.MainMenu, h.Engine.Scenes.ActiveName);
    }
}
