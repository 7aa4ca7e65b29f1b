using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>The horses and the rider of the menu scenes, and the clips they idle with.</summary>
public static class MenuModels
{
    public const string HorseIdleClip = "horseIdle";

    public static GameObject StandardHorse(SceneBuildContext ctx, Transform? parent = null) => StandInModels.StandardHorse(ctx, parent);

    public static GameObject RoyalHorse(SceneBuildContext ctx, Transform? parent = null) => StandInModels.RoyalHorse(ctx, parent);

    /// <summary>The rider's root (with its <see cref="Animation"/>).</summary>
    public static GameObject Rider(SceneBuildContext ctx, Transform? parent = null) => StandInModels.Rider(ctx, parent);

    /// <summary>The idle clip of the standard (0) or royal (1) horse.</summary>
    public static string IdleClip(int horse) => HorseIdleClip;
}
