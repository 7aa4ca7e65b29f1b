/*
 * Boots each scene in a harness and finds the back button by its texture in the drawn frame, so
 * layout checks and pointer input work on the rectangle the player sees. A press released
 * elsewhere is tried first and must leave the scene active, which the full click after it depends
 * on.
 */
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>The showcase and the paddock, which Escape leaves, can be left with the mouse alone.</summary>
[Collection("GameStatics")]
public sealed class MenuBackButtonTests
{
    /// <summary>
    /// Strict comparisons let rectangles that only share an edge pass: spans 0 to 10 and 10 to 20
    /// give 10 &lt; 10, false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(SceneNames.Showcase)]
    [InlineData(SceneNames.Paddock)]
    public void A_click_on_the_back_button_goes_to_the_main_menu_and_a_press_let_go_elsewhere_does_not(string scene)
    {
        using var h = new GameHarness();
        h.Boot(scene);
        var button = h.Engine.FindObjectOfType<MenuBackButton>()!;
        var drawn = h.Engine.Frame.Quads.Single(q => q.Texture == button.normal);
        var r = drawn.Rect;
        Assert.Equal("Esc", drawn.KeyHint);
        Assert.True(r.X >= 0 && r.Y >= 0 && r.Width > 30, $"on screen and big enough to hit: {r}");
        foreach (var line in h.Engine.Frame.Labels) // the scene's lines stay readable beside it
            Assert.False(Overlap(line.Rect, r), line.Text);
        foreach (var other in h.Engine.Frame.Quads.Where(q => q != drawn))
            Assert.False(Overlap(other.Rect, r), other.KeyHint);

        float x = r.X + r.Width / 2, y = r.Y + r.Height / 2;
        h.Input.PointerMove(x, y);
        h.Input.PointerDown(x, y);
        h.Step();
        h.Input.PointerMove(x + 300, y + 300);
        h.Input.PointerUp(x + 300, y + 300);
        // Several frames run so that a scene change wrongly started by the release would show.
        h.Step(3);
        Assert.Equal(scene, h.Engine.Scenes.ActiveName);

        h.Input.PointerMove(x, y);
        h.Input.Click(x, y);
        Assert.True(h.Headless.RunUntil(() => h.Engine.Scenes.ActiveName == SceneNames.MainMenu, 120));
    }
}
