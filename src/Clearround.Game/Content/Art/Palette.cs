/*
 * Holds the shared colours of the 2D art as read-only values, each parsed by Color.Hex from a
 * number whose bytes run red, green, blue. Several hues come with a light and a dark partner that
 * serve as gradient ends: the menu emblem runs from GrassLight to GrassDark, and the progress bar
 * frame goes WoodDark, WoodLight, WoodDark across its width.
 */
using Clearround.Platform;
namespace Clearround.Game.Content;

/// <summary>The colours of the game's 2D art.</summary>
public static class Palette
{
    /// <summary>Dark outline of lettering and icons.</summary>
    public static readonly Color Ink = Color.Hex(0x2A1708);
    public static readonly Color Navy = Color.Hex(0x12304F);

    public static readonly Color Grass = Color.Hex(0x4FAE3B);
    public static readonly Color GrassDark = Color.Hex(0x2E7A25);
    public static readonly Color GrassLight = Color.Hex(0x8BD35A);

    public static readonly Color Sky = Color.Hex(0x4BB3F0);
    public static readonly Color SkyLight = Color.Hex(0xBFE7FF);
    public static readonly Color SkyDeep = Color.Hex(0x1D78C9);

    public static readonly Color Gold = Color.Hex(0xF4C02E);
    public static readonly Color GoldLight = Color.Hex(0xFFE9A0);
    public static readonly Color GoldDark = Color.Hex(0xB57A12);

    public static readonly Color Wood = Color.Hex(0xB06F34);
    public static readonly Color WoodLight = Color.Hex(0xD49358);
    public static readonly Color WoodDark = Color.Hex(0x70401B);

    public static readonly Color Leather = Color.Hex(0x7C3F1E);
    public static readonly Color LeatherDark = Color.Hex(0x4E2410);
    public static readonly Color Cream = Color.Hex(0xFFF3D6);

    /// <summary>
    /// These also colour the buttons: Orange for jump, Green for push, Blue for easy, Red for
    /// minus.
    /// </summary>
    public static readonly Color Red = Color.Hex(0xE0442E);
    public static readonly Color Orange = Color.Hex(0xF38B1C);
    public static readonly Color Green = Color.Hex(0x4CBB2E);
    public static readonly Color Blue = Color.Hex(0x2F95E0);
}
