using System.Collections;
using System.Globalization;
using Clearround.Game.Ads;
using Clearround.Game.Audio;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>What a gallery button does when released.</summary>
public enum CAR_GALLARY
{
    CAR_NEXT = 0,
    CAR_PREV = 1,
    CAR_BUY = 2,
    CAR_SELECT = 3,
    CAR_Back = 4,
}

/// <summary>
/// A button of the level gallery (a screen element): browse the level pictures, buy the level shown with coins,
/// play it, or go back to the main menu. The level shown is the shared <see cref="cur_car"/>.
/// </summary>
public class GallaryCar : Behaviour
{
    public const int StartingCoins = 20000;

    public CAR_GALLARY cargallary = CAR_GALLARY.CAR_NEXT;
    public ScreenTexture? car_gallery;
    public Texture2D[] car_tex = Array.Empty<Texture2D>();
    public Texture2D[] car_tex2d = Array.Empty<Texture2D>();
    public ScreenTexture? car_texture;
    public ScreenTexture? lock_texture;
    public ScreenTexture? buy_texture;
    public ScreenTexture? next_texture;
    public ScreenTexture? next_texture_dis;
    public ScreenText? coins;
    public ScreenTexture? car_coins;
    public AudioClip? Sound;
    public static int cur_car;
    public static int total_coins;
    public static bool is_car_unlock;
    public StartUpSoundController_Script? startUpSoundController;

    /// <summary>The price of a level index in coins, or null when it is not for sale.</summary>
    public static int? Price(int index) => index switch
    {
        1 => 10000,
        2 => 10000,
        3 => 30000,
        4 => 40000,
        _ => null,
    };

    /// <summary>How long "Ride!" on a locked level flashes its lock and price, in seconds.</summary>
    public const float LockFlashSeconds = 0.6f;

    /// <summary>Until when (real seconds) the lock and price flash after "Ride!" on a locked level.</summary>
    public double lockFlashUntil = double.NegativeInfinity;

    /// <summary>Level index 0 is always open; any other is open once its unlock key holds 1.</summary>
    public bool IsUnlocked(int index) => index == 0 || Prefs.GetInt(UnlockKey(index)) == 1;

    /// <summary>The lock and price of the level shown are flashing.</summary>
    public bool LockFlashing => Time.RealTimeSinceStartup < lockFlashUntil;

    /// <summary>Seconds since the flash began (meaningful while <see cref="LockFlashing"/>).</summary>
    public double LockFlashPhase => Time.RealTimeSinceStartup - (lockFlashUntil - LockFlashSeconds);

    /// <summary>The preference key of a level index's unlock flag.</summary>
    public static string UnlockKey(int index) =>
        (uint)index < (uint)UnlockKeys.Length ? UnlockKeys[index] : "car_" + index.ToString(CultureInfo.InvariantCulture);

    // read every frame by the gallery's controls: the keys of the levels there are made once
    private static readonly string[] UnlockKeys = Enumerable.Range(0, 8).Select(i => "car_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public override void Start()
    {
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        Send("setMenuGallery");
        if (cargallary == CAR_GALLARY.CAR_NEXT) cur_car = 0;
        Prefs.SetInt("scene", cur_car);
        Prefs.SetInt("coins", StartingCoins);
        Prefs.SetInt("car_0", 1);
    }

    public override void Update()
    {
        if (Application.Platform == RuntimePlatform.Android && Input.GetKeyUp(KeyCode.Escape)) Scenes.Load("MenuScene");
        total_coins = Prefs.GetInt("coins");
    }

    public override void OnMouseDown() => car_texture!.Texture = car_tex2d[1];

    public override void OnMouseExit() => car_texture!.Texture = car_tex2d[0];

    public override void OnMouseUp()
    {
        StartRoutine(buttonAction());
        car_texture!.Texture = car_tex2d[0];
    }

    public IEnumerator buttonAction()
    {
        switch (cargallary)
        {
            case CAR_GALLARY.CAR_NEXT:
                Send("playButtonSound");
                if (cur_car < car_tex.Length - 1)
                {
                    cur_car++;
                    Log.Write("p2 = " + cur_car.ToString(CultureInfo.InvariantCulture));
                    car_gallery!.Texture = car_tex[cur_car];
                    if (Prefs.GetInt(UnlockKey(cur_car)) == 1) Prefs.SetInt("car", cur_car);
                }
                break;

            case CAR_GALLARY.CAR_PREV:
                Send("playButtonSound");
                if (cur_car >= 1)
                {
                    cur_car--;
                    car_gallery!.Texture = car_tex[cur_car];
                    Log.Write("p2" + cur_car.ToString(CultureInfo.InvariantCulture));
                    if (Prefs.GetInt(UnlockKey(cur_car)) == 1) Prefs.SetInt("car", cur_car);
                }
                break;

            case CAR_GALLARY.CAR_BUY:
                total_coins = Prefs.GetInt("coins");
                // a level already open is not sold twice
                if (!IsUnlocked(cur_car) && Price(cur_car) is int price && total_coins >= price)
                {
                    total_coins -= price;
                    Prefs.SetInt(UnlockKey(cur_car), 1);
                    Prefs.SetInt("coins", total_coins);
                    Prefs.SetInt("car", cur_car);
                }
                break;

            case CAR_GALLARY.CAR_SELECT:
                if (!IsUnlocked(cur_car))
                {
                    // a locked level is not ridden: the button answers and the lock and price flash
                    Send("playButtonSound");
                    lockFlashUntil = Time.RealTimeSinceStartup + LockFlashSeconds;
                    Log.Write("Level " + (cur_car + 1).ToString(CultureInfo.InvariantCulture) + " is locked");
                    break;
                }
                if (cur_car is >= 0 and <= 3)
                {
                    Horse_Run.isLevel1 = cur_car == 0;
                    Horse_Run.isLevel2 = cur_car == 1;
                    Horse_Run.isLevel3 = cur_car == 2;
                    Horse_Run.isLevel4 = cur_car == 3;
                }
                Send("setGamePlayBGMusicPause");
                Send("playButtonSound");
                Scenes.LoadAsync(SceneNames.GamePlay);
                AdsObject.ShowAds(Engine);
                break;

            case CAR_GALLARY.CAR_Back:
                Send("playButtonSound");
                Scenes.Load(SceneNames.MainMenu);
                AdsObject.ShowAds(Engine);
                break;
        }
        yield break;
    }

    public bool IsMobile() => Application.IsMobile;

    /// <summary>Sends a named message to the sound controller (a scene opened without one stays silent).</summary>
    private void Send(string message) => startUpSoundController?.GameObject.SendMessage(message);
}
