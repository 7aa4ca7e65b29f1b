using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>Six buttons drawn out of reading order, two rows; the third asks for the focus when the pass begins.</summary>
internal sealed class ButtonGrid : Behaviour
{
    // drawing order; the names say the place in reading order: row, then column
    public static readonly (string Name, Rect Rect)[] Buttons =
    [
        ("b3", new Rect(500, 300, 100, 60)), ("a2", new Rect(300, 100, 100, 60)), ("b1", new Rect(100, 310, 100, 60)),
        ("a1", new Rect(100, 110, 100, 60)), ("b2", new Rect(300, 290, 100, 60)), ("a3", new Rect(500, 95, 100, 60)),
    ];

    public readonly List<string> Pressed = new();
    public bool RequestFocus = true;
    /// <summary>The button marked as the screen's default in every pass, if any.</summary>
    public string? DefaultName;

    public override void OnGUI()
    {
        foreach (var (name, rect) in Buttons)
        {
            if (RequestFocus && name == "b3") Gui.FocusNext();
            if (name == DefaultName) Gui.DefaultNext();
            if (Gui.Button(rect, name)) Pressed.Add(name);
        }
        RequestFocus = false;
    }
}

public class FocusTests
{
    private static (HeadlessEngine, ButtonGrid, ScreenTexture) Setup(bool requestFocus, string? defaultName = null)
    {
        ButtonGrid? grid = null;
        ScreenTexture? jump = null;
        var h = TestEngine.WithScene(ctx =>
        {
            grid = ctx.Create("grid").AddComponent<ButtonGrid>();
            grid.RequestFocus = requestFocus;
            grid.DefaultName = defaultName;
            jump = ctx.Create("jump").AddComponent<ScreenTexture>();
            jump.Placement = new ScreenPlacement(new Vector2(1, 1), new Vector2(-0.1f, -0.1f), new Vector2(0.2f, 0.2f), new Vector2(1, 1));
            ctx.BindKeys(jump, "space");
        });
        h.Step();
        return (h, grid!, jump!);
    }

    private static int Rings(HeadlessEngine h) => h.Engine.Gui.Commands.Count(c => c.Kind == GuiCommandKind.FocusRing);

    private static string? Focused(HeadlessEngine h)
    {
        var gui = h.Engine.Gui.Commands;
        for (int i = 1; i < gui.Count; i++)
            if (gui[i].Kind == GuiCommandKind.FocusRing) return gui[i - 1].Text;
        return null;
    }

    private static void Tap(HeadlessEngine h, params string[] keys)
    {
        foreach (var k in keys) h.Input.KeyDown(k);
        h.Step();
        foreach (var k in keys) h.Input.KeyUp(k);
        h.Step();
    }

    [Fact]
    public void Tab_and_the_arrows_walk_the_buttons_in_reading_order()
    {
        var (h, _, _) = Setup(requestFocus: false);
        using var _h = h;
        Assert.Null(Focused(h));
        Tap(h, "right"); // the arrows do nothing until a button has the focus
        Assert.Null(Focused(h));

        var seen = new List<string?>();
        for (int i = 0; i < 7; i++)
        {
            Tap(h, "tab");
            seen.Add(Focused(h));
        }
        Assert.Equal(new[] { "a1", "a2", "a3", "b1", "b2", "b3", "a1" }, seen);

        // each key and the button it moves the focus to, from a1
        (string[] Keys, string To)[] moves =
        [
            (["right"], "a2"), (["down"], "a3"), (["left"], "a2"), (["up"], "a1"), (["up"], "b3"),
            (["shift", "tab"], "b2"), (["pad_right"], "b3"), (["pad_left"], "b2"),
        ];
        foreach (var (keys, to) in moves)
        {
            Tap(h, keys);
            Assert.Equal((string.Join("+", keys), to), (string.Join("+", keys), Focused(h)));
        }
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("space")]
    [InlineData("pad_a")]
    public void The_button_a_screen_opens_with_is_pressed_by_the_key_without_holding_a_control_bound_to_it(string key)
    {
        var (h, grid, _) = Setup(requestFocus: true);
        using var _h = h;
        Assert.Equal("b3", Focused(h));
        h.Input.KeyDown(key);
        h.Step();
        Assert.Equal(new[] { "b3" }, grid.Pressed);
        Assert.Empty(h.Engine.Input.Touches); // Space is bound to the jump control, but it pressed the button
        h.Step(3);
        Assert.Empty(h.Engine.Input.Touches);
        h.Input.KeyUp(key);
        h.Step(2);
        Assert.Empty(h.Engine.Input.Touches);
        Assert.Equal(new[] { "b3" }, grid.Pressed);
    }

    [Fact]
    public void Without_a_focused_button_space_holds_its_bound_control()
    {
        var (h, grid, jump) = Setup(requestFocus: false);
        using var _h = h;
        h.Input.KeyDown("space");
        h.Step();
        Assert.Empty(grid.Pressed);
        Assert.True(jump.HitTest(Assert.Single(h.Engine.Input.Touches).Position));
    }

    [Theory]
    [InlineData("tab", "b3")] // the default is b2: Tab and Shift+Tab go on from it in reading order
    [InlineData("shift+tab", "b1")]
    [InlineData("pad_down", "b3")]
    public void A_default_button_wears_the_ring_until_a_key_moves_the_focus_on_from_it(string keys, string to)
    {
        var (h, grid, _) = Setup(requestFocus: false, defaultName: "b2");
        using var _h = h;
        Assert.Equal("b2", Focused(h));
        Assert.Equal(0, h.Engine.Gui.FocusedControl);
        Tap(h, "right"); // the arrows stay free for the screen's own use
        Tap(h, "up");
        Assert.Equal(("b2", 0), (Focused(h), h.Engine.Gui.FocusedControl));
        Tap(h, "enter"); // the screen presses its default itself: the GUI does not
        Assert.Empty(grid.Pressed);

        Tap(h, keys.Split('+'));
        Assert.Equal(to, Focused(h));
        Assert.Equal(1, Rings(h));
        Tap(h, "enter");
        Assert.Equal(new[] { to }, grid.Pressed);
    }

    [Fact]
    public void With_a_default_button_space_still_holds_its_bound_control()
    {
        var (h, grid, jump) = Setup(requestFocus: false, defaultName: "a1");
        using var _h = h;
        h.Input.KeyDown("space");
        h.Step();
        Assert.Empty(grid.Pressed);
        Assert.True(jump.HitTest(Assert.Single(h.Engine.Input.Touches).Position));
    }
}
