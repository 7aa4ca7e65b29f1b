using System.Globalization;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The level gallery's keys and read-outs. Keys act as a pointer release on the matching button (← previous,
/// → next, B buy, Enter select, Escape back; Escape is the buttons' own on Android): the pressed look shows while
/// the key is down and the button's <see cref="GallaryCar.buttonAction"/> runs when it comes up. The read-outs show
/// the coin balance, the level shown, its price and its lock.
/// </summary>
public class GalleryControls : Behaviour
{
    public GallaryCar? next;
    public GallaryCar? previous;
    public GallaryCar? buy;
    public GallaryCar? select;
    public GallaryCar? back;
    public ScreenText? coinText;
    public ScreenText? titleText;
    public ScreenText? priceText;
    public ScreenTexture? lockOverlay;

    private (string Key, GallaryCar? Button)[] Keys =>
        [("left", previous), ("right", next), ("b", buy), ("enter", select), ("escape", back)];

    public override void Update()
    {
        foreach (var (key, button) in Keys)
        {
            if (key == "escape" && Application.Platform == RuntimePlatform.Android) continue;
            if (Input.GetKeyDown(key)) button!.car_texture!.Texture = button.car_tex2d[1];
            if (Input.GetKeyUp(key))
            {
                button!.StartRoutine(button.buttonAction());
                button.car_texture!.Texture = button.car_tex2d[0];
            }
        }
    }

    public override void LateUpdate()
    {
        int level = GallaryCar.cur_car;
        bool unlocked = level == 0 || Prefs.GetInt(GallaryCar.UnlockKey(level)) == 1;
        coinText!.Text = GallaryCar.total_coins.ToString("N0", CultureInfo.InvariantCulture);
        titleText!.Text = $"Level {level + 1} of {next!.car_tex.Length}";
        priceText!.Text = unlocked ? "Unlocked"
            : GallaryCar.Price(level) is int price ? $"Locked - buy for {price.ToString("N0", CultureInfo.InvariantCulture)} coins"
            : "Locked";
        lockOverlay!.Enabled = !unlocked;
        buy!.car_texture!.Tint = unlocked || GallaryCar.Price(level) > GallaryCar.total_coins
            ? new Color(1f, 1f, 1f, 0.55f) : Color.White;
    }
}
