using System.Globalization;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The level gallery's keys and read-outs. Keys act as a pointer release on the matching button (← or d-pad left
/// previous, → or d-pad right next, B or pad X buy, Enter, Space or pad A select, Escape or pad B back; Escape is the
/// buttons' own on Android): the pressed look shows while the key is down and the button's
/// <see cref="GallaryCar.buttonAction"/> runs when it comes up. The read-outs show the coin balance, the level shown,
/// its price and its lock.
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

    // the keys of each button, in the order of ButtonOf (the escape key stands for pad B as well)
    private static readonly string[] KeyNames = ["left", "pad_left", "right", "pad_right", "b", "pad_x", "enter", "space", "pad_a", "escape"];
    private static readonly int[] ButtonIndex = [0, 0, 1, 1, 2, 2, 3, 3, 3, 4];
    private const int BackButton = 4;
    // a key acts only when it also went down on this screen (not when a press from the screen before ends here)
    private readonly bool[] down = new bool[KeyNames.Length];

    private GallaryCar ButtonOf(int button) => button switch
    {
        0 => previous!,
        1 => next!,
        2 => buy!,
        3 => select!,
        _ => back!,
    };

    public override void Update()
    {
        for (int i = 0; i < KeyNames.Length; i++)
        {
            if (ButtonIndex[i] == BackButton && Application.Platform == RuntimePlatform.Android) continue;
            var button = ButtonOf(ButtonIndex[i]);
            if (Input.GetKeyDown(KeyNames[i]))
            {
                down[i] = true;
                button.car_texture!.Texture = button.car_tex2d[1];
            }
            if (Input.GetKeyUp(KeyNames[i]) && down[i])
            {
                down[i] = false;
                button.StartRoutine(button.buttonAction());
                button.car_texture!.Texture = button.car_tex2d[0];
            }
        }
    }

    private int shownCoins = -1, shownLevel = -1, shownLevels = -1;
    private bool shownUnlocked;

    public override void LateUpdate()
    {
        int level = GallaryCar.cur_car;
        bool unlocked = level == 0 || Prefs.GetInt(GallaryCar.UnlockKey(level)) == 1;
        int coins = GallaryCar.total_coins, levels = next!.car_tex.Length;
        // the texts are made again only when what they say changes
        if (coins != shownCoins)
        {
            shownCoins = coins;
            coinText!.Text = coins.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (level != shownLevel || levels != shownLevels || unlocked != shownUnlocked)
        {
            (shownLevel, shownLevels, shownUnlocked) = (level, levels, unlocked);
            titleText!.Text = $"Level {level + 1} of {levels}";
            priceText!.Text = unlocked ? "Unlocked"
                : GallaryCar.Price(level) is int price ? $"Locked - buy for {price.ToString("N0", CultureInfo.InvariantCulture)} coins"
                : "Locked";
        }
        lockOverlay!.Enabled = !unlocked;
        // "Ride!" on a locked level: the lock and its price flash red twice
        bool flash = select!.LockFlashing && select.LockFlashPhase is < 0.25 or >= 0.35;
        lockOverlay.Tint = flash ? new Color(1f, 0.45f, 0.4f) : Color.White;
        priceText!.Color = flash ? new Color(1f, 0.4f, 0.35f) : Color.White;
        buy!.car_texture!.Tint = unlocked || GallaryCar.Price(level) > GallaryCar.total_coins
            ? new Color(1f, 1f, 1f, 0.55f) : Color.White;
    }
}
