/*
 * Holds the colours and marking switches from which HorseModels paints a horse's body and saddle.
 * Name is more than a label: HorseModels caches finished meshes under it and compares it with
 * Royal's to add golden trim, so looks with different colours need different names.
 */
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The colours of one horse.</summary>
public sealed record HorseLook(
    string Name,
    Color Coat, Color CoatDark, Color Mane, Color Hoof, Color Sock, bool HindSocks, bool FrontSocks, bool Blaze,
    Color Leather, Color Metal, Color SaddleCloth, Color ClothTrim, Color Seat, bool MetalIsShiny)
{
    /// <summary>
    /// Sock serves twice here, for the hind socks and for the blaze on the face.
    /// </summary>
    public static readonly HorseLook Standard = new(
        "standard horse",
        Coat: ModelLooks.Rgb(122, 70, 38), CoatDark: ModelLooks.Rgb(92, 52, 28), Mane: ModelLooks.Rgb(34, 24, 20),
        Hoof: ModelLooks.Rgb(52, 46, 42), Sock: ModelLooks.Rgb(236, 232, 222), HindSocks: true, FrontSocks: false, Blaze: true,
        Leather: ModelLooks.Rgb(58, 36, 22), Metal: ModelLooks.Rgb(190, 190, 196), SaddleCloth: ModelLooks.Rgb(30, 52, 112),
        ClothTrim: ModelLooks.Rgb(232, 226, 210), Seat: ModelLooks.Rgb(70, 42, 24), MetalIsShiny: true);

    /// <summary>
    /// With both sock switches and Blaze off, the mesh code does not read Sock and the lower legs
    /// take Coat.
    /// </summary>
    public static readonly HorseLook Royal = new(
        "royal horse",
        Coat: ModelLooks.Rgb(238, 232, 220), CoatDark: ModelLooks.Rgb(214, 206, 192), Mane: ModelLooks.Rgb(246, 240, 226),
        Hoof: ModelLooks.Rgb(96, 90, 86), Sock: ModelLooks.Rgb(238, 232, 220), HindSocks: false, FrontSocks: false, Blaze: false,
        Leather: ModelLooks.Rgb(214, 170, 62), Metal: ModelLooks.Rgb(232, 190, 72), SaddleCloth: ModelLooks.Rgb(128, 20, 34),
        ClothTrim: ModelLooks.Rgb(236, 192, 70), Seat: ModelLooks.Rgb(104, 22, 30), MetalIsShiny: true);
}
