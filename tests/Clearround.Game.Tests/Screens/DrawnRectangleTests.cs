using Clearround.Game.Tests.Menus;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Tests.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

/// <summary>
/// Every button and toggle of the GUI screens, where the GUI recorded it as drawn, against the rectangles the
/// screens are designed with (design units of the screen's own design space; "plus scale" rectangles are
/// shifted right and down by the scale factors). The numbers are written out here on purpose: the screens'
/// own constants are not consulted. The screens are drawn on a 1280 x 720 window, so every design unit is
/// stretched differently across and down.
/// </summary>
[Collection("GameStatics")]
public sealed class DrawnRectangleTests
{
    /// <summary>A control as designed: the style it is drawn with (the n-th control of that style in the pass).</summary>
    public sealed record Designed(string Control, GuiCommandKind Kind, string Style, int Occurrence,
        float X, float Y, float W, float H, bool PlusScale = false);

    private static readonly Dictionary<string, (float DesignWidth, float DesignHeight, Designed[] Controls)> Screens = new()
    {
        ["instructions"] = (1024, 768, new Designed[]
        {
            new("Play", GuiCommandKind.Button, "Play", 0, 670, 670, 280, 57, PlusScale: true),
        }),
        ["pause button"] = (1024, 768, new Designed[]
        {
            new("pause", GuiCommandKind.Button, "button", 0, 954, 68, 67, 75, PlusScale: true),
        }),
        ["pause menu"] = (1024, 768, new Designed[]
        {
            new("resume", GuiCommandKind.Button, "Resume", 0, 370, 260, 300, 130),
            new("home", GuiCommandKind.Button, "Home", 0, 370, 400, 300, 130),
            new("restart", GuiCommandKind.Button, "Restart", 0, 370, 540, 300, 130),
        }),
        ["game over"] = (1024, 768, new Designed[]
        {
            new("finish notice", GuiCommandKind.Box, "GO_Instruction", 0, 540, 400, 330, 190),
            new("replay", GuiCommandKind.Button, "Replay", 0, 220, 650, 217, 90),
            new("home", GuiCommandKind.Button, "Home", 0, 560, 650, 217, 90),
        }),
        ["level complete"] = (1024, 768, new Designed[]
        {
            new("replay", GuiCommandKind.Button, "Replay", 0, 75, 680, 217, 90),
            new("home", GuiCommandKind.Button, "Home", 0, 410, 680, 217, 90),
            new("next", GuiCommandKind.Button, "Next", 0, 745, 680, 217, 90),
        }),
        ["settings"] = (768, 1024, new Designed[]
        {
            new("swipe toggle", GuiCommandKind.Toggle, "swipeToggle", 0, 120, 580, 535, 189),
            new("button toggle", GuiCommandKind.Toggle, "buttonToggle", 0, 120, 690, 535, 189),
            new("back", GuiCommandKind.Button, "back", 0, 65, 836, 114, 96),
            new("music plus", GuiCommandKind.Button, "plus", 0, 620, 302, 64, 96),
            new("music minus", GuiCommandKind.Button, "minus", 0, 80, 302, 64, 96),
            new("effects plus", GuiCommandKind.Button, "plus", 1, 620, 447, 64, 96),
            new("effects minus", GuiCommandKind.Button, "minus", 1, 80, 447, 64, 96),
        }),
        ["main menu"] = (1024, 768, new Designed[]
        {
            new("Play", GuiCommandKind.Button, "Play", 0, 400, 600, 210, 140),
            new("effects toggle", GuiCommandKind.Button, "soundOn", 0, 670, 600, 110, 130),
            new("music toggle", GuiCommandKind.Button, "MusicOn", 0, 250, 600, 110, 130),
        }),
    };

    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_control_is_drawn_where_the_screen_is_designed_to_have_it(string screen)
    {
        var (designWidth, designHeight, controls) = Screens[screen];
        var (drawn, screenSize) = DrawnCommands(screen);
        Assert.Equal((1280, 720), screenSize);
        float sx = screenSize.Width / designWidth, sy = screenSize.Height / designHeight;

        var wrong = new List<string>();
        foreach (var c in controls)
        {
            var matches = drawn.Where(d => d.Kind == c.Kind && d.StyleName == c.Style).ToList();
            if (matches.Count <= c.Occurrence)
            {
                wrong.Add($"{c.Control}: not drawn");
                continue;
            }
            var r = matches[c.Occurrence].Rect;
            var asDesigned = new Rect(r.X / sx, r.Y / sy, r.Width / sx, r.Height / sy);
            var expected = new Rect(c.X + (c.PlusScale ? sx : 0), c.Y + (c.PlusScale ? sy : 0), c.W, c.H);
            if (!Near(asDesigned, expected))
                wrong.Add($"{c.Control}: drawn at {Show(asDesigned)}, designed at {Show(expected)}");
        }
        Assert.True(wrong.Count == 0, screen + ": " + string.Join("; ", wrong));
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f &&
        MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    private static string Show(Rect r) => $"({r.X:0.##}, {r.Y:0.##}, {r.Width:0.##}, {r.Height:0.##})";

    /// <summary>Brings the screen up in the state that shows its controls and returns what the GUI drew in that frame.</summary>
    private static (List<GuiCommand>, (int Width, int Height)) DrawnCommands(string screen)
    {
        switch (screen)
        {
            case "instructions":
            {
                using var f = new RunFixture(width: 1280, height: 720);
                f.Step();
                return (f.Engine.Gui.Commands.ToList(), (f.Engine.Screen.Width, f.Engine.Screen.Height));
            }
            case "settings":
            case "main menu":
            {
                using var bed = new MenuTestBed();
                bed.Load(screen == "settings" ? SceneNames.Settings : SceneNames.MainMenu);
                return (bed.LastGui.ToList(), (bed.Engine.Screen.Width, bed.Engine.Screen.Height));
            }
            default:
            {
                using var rig = new ScreensRig(1280, 720);
                Horse_Run.gameStart = true;
                switch (screen)
                {
                    case "pause menu": Clearround.Game.Screens.PauseController_Script.paused = true; break;
                    case "game over":
                        IsLevelCompleteTrigger.isLevelCompleteCollide = true; // reached the finish with too many faults
                        Horse_Run.IsGameOver = true;
                        break;
                    case "level complete": Horse_Run.IsCongrulations = true; break;
                }
                rig.Step();
                return (rig.Gui.ToList(), (rig.Engine.Screen.Width, rig.Engine.Screen.Height));
            }
        }
    }
}
