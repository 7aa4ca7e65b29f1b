/*
 * Drives the GUI, the input state and the screen elements with scripted input, and checks presses,
 * hooks, touches and drawn sizes. Events put into h.Input take effect at the next Step, so a test
 * queues events, steps, and then asserts. TwoButtons counts GUI presses, while CentreButton
 * supplies a probe for the pointer hooks of a screen element. Placement and text size are checked
 * as pixel values worked out from the window or the matrix. Several tests queue a press and its
 * release before one step, as quick input must not get lost.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>Draws two overlapping buttons and counts their presses.</summary>
internal sealed class TwoButtons : Behaviour
{
    public int A, B;

    public override void OnGUI()
    {
        // Doubles the design coordinates: on screen a covers x 20 to 220 and b x 120 to 320, both
        // y 20 to 120. The strip from 120 to 220 belongs to both, and b, drawn later, lies on top
        // there. The click positions in the tests depend on these numbers.
        Gui.Matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
        if (Gui.Button(new Rect(10, 10, 100, 50), "a")) A++;
        if (Gui.Button(new Rect(60, 10, 100, 50), "b")) B++;
    }
}

public class GuiAndInputTests
{
    private static (HeadlessEngine, TwoButtons) Setup()
    {
        TwoButtons? t = null;
        var h = TestEngine.WithScene(ctx => t = ctx.Create("gui").AddComponent<TwoButtons>());
        // Runs a frame before any input is queued, so the scene is live and the buttons have been
        // drawn once.
        h.Step();
        return (h, t!);
    }

    /// <summary>A screen element in the middle of a 1280 x 720 window, with a probe recording its pointer hooks.</summary>
    private static HeadlessEngine CentreButton(out Probe probe)
    {
        // An out parameter cannot be captured by a lambda, so the builder fills this local and it
        // is copied out afterwards.
        Probe? made = null;
        var h = TestEngine.WithScene(ctx =>
        {
            var go = ctx.Create("button");
            var el = go.AddComponent<ScreenTexture>();
            // At 1280 x 720 this is a square of 0.2 x 720 = 144 pixels, from (568, 288) to (712,
            // 432).
            el.Placement = new ScreenPlacement(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0.2f, 0.2f), new Vector2(0.5f, 0.5f));
            made = go.AddComponent<Probe>();
        });
        probe = made!;
        return h;
    }

    [Fact]
    public void A_click_fires_once_and_only_the_topmost_of_two_overlapping_buttons()
    {
        var (h, t) = Setup();
        using var _ = h;
        h.Input.Click(100, 40);     // design (50, 20): inside a only
        h.Step(2);
        Assert.Equal((1, 0), (t.A, t.B));
        h.Input.Click(150, 40);     // design (75, 20): both; b is drawn last
        h.Step(2);
        Assert.Equal((1, 1), (t.A, t.B));
        // More frames without input must not repeat a press.
        h.Step(5);
        Assert.Equal((1, 1), (t.A, t.B));
    }

    [Fact]
    public void A_press_outside_and_a_release_inside_does_not_fire()
    {
        var (h, t) = Setup();
        using var _ = h;
        // The buttons end at (320, 120) on screen, so this press begins on neither, and the
        // release over a has no press to complete.
        h.Input.PointerDown(600, 600);
        h.Step();
        h.Input.PointerUp(100, 40);
        h.Step(2);
        Assert.Equal(0, t.A);
        // press inside, drag out, release outside: nothing either
        h.Input.PointerDown(100, 40);
        h.Step();
        h.Input.PointerUp(600, 600);
        h.Step(2);
        Assert.Equal(0, t.A);
    }

    [Fact]
    public void Tab_moves_the_focus_and_enter_presses_the_focused_button()
    {
        var (h, t) = Setup();
        using var _ = h;
        // The first Tab gives the focus to a, the second moves it to b, so Enter raises B and
        // leaves A at 0. Each tap goes down and up within one frame.
        h.Input.KeyDown("tab"); h.Input.KeyUp("tab");
        h.Step();
        h.Input.KeyDown("tab"); h.Input.KeyUp("tab");
        h.Step();
        h.Input.KeyDown("enter"); h.Input.KeyUp("enter");
        h.Step();
        Assert.Equal((0, 1), (t.A, t.B));
        Assert.Contains(h.Engine.Gui.Commands, c => c.Kind == GuiCommandKind.FocusRing);
    }

    [Fact]
    public void Gui_rectangles_are_drawn_through_the_matrix_and_negative_heights_mirror_upward()
    {
        using var h = TestEngine.WithScene(_ => { });
        var gui = h.Engine.Gui;
        // No OnGUI pass is needed here: the matrix is set and the calls are made on the engine's
        // GUI directly.
        gui.Matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
        Assert.Equal(new Rect(740, 520, 600, 260), gui.ToScreen(new Rect(370, 260, 300, 130)));
        var tex = new Texture2D("t", 1, 1);
        // A height of -200 from y 978.4 reaches up to 778.4. The command therefore holds the top
        // edge 2 x 778.4, a positive height of 400, and the mirroring as a flag.
        gui.DrawTexture(new Rect(20, 978.4f, 36, -200), tex);
        var cmd = gui.Commands[^1];
        Assert.True(cmd.FlipY);
        Assert.Equal(2 * 778.4f, cmd.Rect.Y, 2);
        Assert.Equal(400f, cmd.Rect.Height, 2);
    }

    /// <summary>
    /// The expected size is 22 times the smaller of the two scales, signs ignored. For the second
    /// row the scales are 1.25 and 0.9375, which gives 20.625 pixels.
    /// </summary>
    public static TheoryData<float, float, float> TextScales => new()
    {
        // matrix x and y scale, the pixel size of 22-unit text
        { 1f, 1f, 22f },
        { 1280f / 1024, 720f / 768, 22f * 720 / 768 },   // wider than the design: the height decides, as it always did
        { 500f / 1024, 700f / 768, 22f * 500 / 1024 },   // narrower (a window tiled on half a screen): the width decides
        { 2f, 2f, 44f },
        { -1.5f, 3f, 33f },                              // mirrored: the size of the scale counts
    };

    [Theory]
    [MemberData(nameof(TextScales))]
    public void Text_follows_the_axis_the_matrix_shrinks_most_so_it_stays_inside_its_control(float sx, float sy, float pixels)
    {
        using var h = TestEngine.WithScene(_ => { });
        var gui = h.Engine.Gui;
        gui.Matrix = Matrix4x4.CreateScale(sx, sy, 1f);
        // The size is set on a clone made for this test, not on the skin's own button style.
        var style = gui.DefaultSkin.Button.Clone("sized");
        style.FontSize = 22;
        gui.Label(new Rect(20, 20, 170, 46), "Graphics: Medium", style);
        Assert.Equal(pixels, gui.Commands[^1].FontPixels, 3);
    }

    /// <summary>
    /// Lengths are fractions of one unit, the smaller of the window's height and three quarters of
    /// its width. For 500 x 700 that is 375: the size is 75 x 37.5 and the text 18.75. The anchor
    /// uses the real window, so x is 250 + 37.5 (offset) - 37.5 (half the width) = 250, and y is
    /// 350 - 18.75 = 331.25. At 960 x 720 both measures give 720, the point where the rule changes
    /// over.
    /// </summary>
    public static TheoryData<int, int, Rect, float> Placements => new()
    {
        // window, where the element lands, the pixel size of its 0.05 text
        { 1280, 720, new Rect(640, 324, 144, 72), 36f },
        { 960, 720, new Rect(480, 324, 144, 72), 36f },          // 4:3: still the height
        { 2560, 720, new Rect(1280, 324, 144, 72), 36f },
        { 500, 700, new Rect(250, 331.25f, 75, 37.5f), 18.75f }, // narrower: three quarters of the width
        { 720, 1280, new Rect(360, 613, 108, 54), 27f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Screen_elements_are_sized_by_the_height_and_in_a_window_narrower_than_4_3_by_the_width(int w, int h, Rect rect, float textPixels)
    {
        using var engine = TestEngine.WithScene(ctx =>
        {
            var go = ctx.Create("element");
            var placement = new ScreenPlacement(new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0f), new Vector2(0.2f, 0.1f), new Vector2(0.5f, 0.5f));
            go.AddComponent<ScreenTexture>().Placement = placement;
            var text = go.AddComponent<ScreenText>();
            text.Placement = placement;
            text.FontSize = 0.05f;
        });
        // The window is resized after the scene is built, so the element's place has to be worked
        // out from the current size when the frame is drawn.
        engine.Engine.SetScreenSize(w, h);
        engine.Step();
        var frame = engine.Renderer.Last!;
        Assert.Equal(rect, frame.Quads.Single().Rect);
        Assert.Equal(textPixels, frame.Labels.Single().FontPixels, 3);
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_a_press_within_one_frame_still_counts()
    {
        using var h = TestEngine.WithScene(_ => { });
        var input = h.Engine.Input;
        h.Input.KeyDown("space");
        h.Step();
        Assert.True(input.GetKeyDown("space"));
        Assert.True(input.GetKey(KeyCode.Space));
        h.Step();
        // The down report lasts one frame, while GetKey stays true until the release.
        Assert.False(input.GetKeyDown("space"));
        Assert.True(input.GetKey("space"));
        h.Input.KeyUp("space");
        h.Step();
        Assert.True(input.GetKeyUp("space"));
        Assert.False(input.GetKey("space"));
        // Both changes fall between two steps, so the same frame must report the key as down and
        // as up. The name "1" and KeyCode.Alpha1 stand for the same key.
        h.Input.KeyDown("1"); h.Input.KeyUp("1");
        h.Step();
        Assert.True(input.GetKeyDown(KeyCode.Alpha1));
        Assert.True(input.GetKeyUp("1"));
    }

    [Fact]
    public void A_bound_key_holds_a_touch_at_the_controls_centre_with_its_phases()
    {
        ScreenTexture? jump = null;
        using var h = TestEngine.WithScene(ctx =>
        {
            jump = ctx.Create("jump").AddComponent<ScreenTexture>();
            jump.Placement = new ScreenPlacement(new Vector2(1, 1), new Vector2(-0.1f, -0.1f), new Vector2(0.2f, 0.2f), new Vector2(1, 1));
            ctx.BindKeys(jump, "space", "pad_a");
        });
        var input = h.Engine.Input;
        // The hint comes from the first key bound, although the press below uses the second.
        Assert.Equal("Space", jump!.KeyHint);
        h.Input.KeyDown("pad_a");
        h.Step();
        Assert.Single(input.Touches);
        Assert.Equal(TouchPhase.Began, input.Touches[0].Phase);
        // The touch has to fall inside the control, which in this window covers x 1064 to 1208 and
        // y 504 to 648.
        Assert.True(jump.HitTest(input.Touches[0].Position));
        h.Step();
        Assert.Equal(TouchPhase.Stationary, input.Touches[0].Phase);
        h.Input.KeyUp("pad_a");
        h.Step();
        // The touch stays in the list for one frame as Ended and is gone in the next, so a script
        // can still see the release.
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);
        h.Step();
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void Screen_elements_keep_their_place_relative_to_the_window()
    {
        // Anchor and pivot are both the top right corner, so the element's right edge is set in
        // from the window's. At 720 high the inset is 0.05 x 720 = 36 and the side 72; at 1080
        // they are 54 and 108.
        var p = new ScreenPlacement(new Vector2(1, 0), new Vector2(-0.05f, 0.05f), new Vector2(0.1f, 0.1f), new Vector2(1, 0));
        Assert.Equal(new Rect(1280 - 36 - 72, 36, 72, 72), p.Resolve(1280, 720));
        Assert.Equal(new Rect(1920 - 54 - 108, 54, 108, 108), p.Resolve(1920, 1080));
    }

    [Fact]
    public void Pointer_events_reach_the_element_under_the_mouse_and_the_release_goes_to_the_pressed_one()
    {
        using var h = CentreButton(out var probe);
        h.Step();
        h.Input.PointerMove(640, 360);
        h.Step();
        h.Input.PointerDown(640, 360);
        h.Step();
        // The pointer leaves the element while still pressed. Exit comes at once, but the later
        // release is still sent to the element that took the press.
        h.Input.PointerMove(900, 600);
        h.Step();
        h.Input.PointerUp(900, 600);
        h.Step();
        // The probe records other hooks as well, so the list is narrowed to the pointer ones
        // before their order is compared.
        Assert.Equal(new[] { "Enter", "Down", "Exit", "Up" }, probe.Calls.Where(c => c is "Enter" or "Down" or "Exit" or "Up"));
    }

    // how the press and release arrive, all within one frame; how many presses of button a they are
    public static TheoryData<string, int> QuickPresses => new()
    {
        { "click", 1 },
        { "touch", 1 },
        { "three clicks", 3 },
        { "two touches of one finger", 2 },
        { "a click then a touch", 2 },
    };

    [Theory]
    [MemberData(nameof(QuickPresses))]
    public void Presses_and_releases_that_share_a_frame_each_press_the_button_under_them(string how, int presses)
    {
        var (h, t) = Setup();
        using var _ = h;
        // The finger number is the same every time, so two calls in a row check that a finger can
        // end and begin again within a frame.
        void Touch() { h.Input.TouchBegin(3, 100, 40); h.Input.TouchEnd(3, 100, 40); }
        // There is no default case: a new row in QuickPresses needs its own case here, or nothing
        // is pressed.
        switch (how)
        {
            case "click": h.Input.Click(100, 40); break;
            case "touch": Touch(); break;
            case "three clicks": for (int i = 0; i < 3; i++) h.Input.Click(100, 40); break;
            case "two touches of one finger": Touch(); Touch(); break;
            case "a click then a touch": h.Input.Click(100, 40); Touch(); break;
        }
        // Presses that share a frame are handed out over several, so enough frames must run for
        // three clicks to finish.
        h.Step(8);
        Assert.Equal((presses, 0), (t.A, t.B));
    }

    [Fact]
    public void Clicks_and_key_taps_that_share_a_frame_reach_screen_elements_and_scripts_one_frame_each()
    {
        using var h = CentreButton(out var probe);
        h.Step();
        h.Input.Click(640, 360);
        h.Input.Click(640, 360);
        h.Input.KeyDown("space"); h.Input.KeyUp("space");
        h.Input.KeyDown("space"); h.Input.KeyUp("space");
        // GetKeyDown holds for a single frame, so it is read after every step; two true values
        // among the four show that the second tap got a frame of its own.
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            h.Step();
            downs.Add(h.Engine.Input.GetKeyDown("space"));
        }
        Assert.Equal(2, probe!.Count("Down"));
        Assert.Equal(2, probe.Count("Up"));
        Assert.Equal(2, downs.Count(d => d));
        // The last release must have arrived too, or the key would stay held.
        Assert.False(h.Engine.Input.GetKey("space"));
    }
}
