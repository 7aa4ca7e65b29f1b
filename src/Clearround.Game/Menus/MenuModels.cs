using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>The horses and the rider of the menu scenes, and the clips they idle with.</summary>
public static class MenuModels
{
    /// <summary>The rider's seat on the royal horse's spine bone (the standard horse's is the main menu's).</summary>
    public static readonly Vector3 RoyalSeatPosition = new(-0.4f, 0.85f, 0f);

    public static GameObject StandardHorse(SceneBuildContext ctx, Transform? parent = null) => HorseModels.CreateStandardHorse(ctx, parent);

    public static GameObject RoyalHorse(SceneBuildContext ctx, Transform? parent = null) => HorseModels.CreateRoyalHorse(ctx, parent);

    /// <summary>The rider's root (with its <see cref="Animation"/>), bow, sword and quiver put away, idling in the saddle.</summary>
    public static GameObject Rider(SceneBuildContext ctx, Transform? parent = null)
    {
        var rider = RiderModel.Create(ctx, parent);
        rider.Bow.GameObject.SetActive(false);
        rider.Sword.GameObject.SetActive(false);
        rider.Quiver.GameObject.SetActive(false);
        foreach (var piece in new[] { "bowStringUpper", "bowStringLower" })
            rider.BowStringHand.Parent!.Find(piece)?.GameObject.SetActive(false);
        rider.Animation.Clip = rider.Animation["idleHorse"].Clip;
        rider.Animation.PlayAutomatically = true;
        return rider.Root;
    }

    /// <summary>The idle clip of the standard (0) or royal (1) horse.</summary>
    public static string IdleClip(int horse) => horse == 1 ? HorseModels.RoyalClipList[0] : HorseModels.StandardClipList[0];

    /// <summary>Seats a rider on a horse's spine bone as the menu does.</summary>
    public static void Seat(Transform rider, Transform horse, int kind)
    {
        rider.SetParent(horse.Find(kind == 1 ? HorseModels.RoyalSpinePath : HorseModels.StandardSpinePath));
        rider.LocalPosition = kind == 1 ? RoyalSeatPosition : MenuScene.RiderSeatPosition;
        rider.LocalEulerAngles = MenuScene.RiderSeatRotation;
    }
}
