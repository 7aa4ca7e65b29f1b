using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The round back button of a scene that Escape leaves for the main menu (the showcase, the paddock), so that it
/// can be left with the mouse alone: a click on it (press and release on it) goes back as Escape does.
/// </summary>
public sealed class MenuBackButton : Behaviour
{
    public ScreenTexture? element;
    public Texture2D? normal, pressed;
    private bool down;

    /// <summary>Puts the button in the top left corner, <paramref name="below"/> (in window heights) under the top.</summary>
    public static MenuBackButton Add(SceneBuildContext ctx, float below = 0.02f)
    {
        var go = ctx.Create("MenuBack");
        var el = go.AddComponent<ScreenTexture>();
        el.Placement = new ScreenPlacement(Vector2.Zero, new Vector2(0.02f, below), new Vector2(0.1f, 0.1f), Vector2.Zero);
        el.Order = 10;
        el.Texture = Pictures.GalleryBack.Normal;
        el.KeyHint = "Esc";
        var button = go.AddComponent<MenuBackButton>();
        (button.element, button.normal, button.pressed) = (el, Pictures.GalleryBack.Normal, Pictures.GalleryBack.Pressed);
        return button;
    }

    public override void OnMouseDown()
    {
        down = true;
        element!.Texture = pressed;
    }

    public override void OnMouseUp()
    {
        element!.Texture = normal;
        if (down && element.HitTest(Input.MousePosition)) Scenes.Load(SceneNames.MainMenu);
        down = false;
    }
}
