namespace Clearround.Game.Content;

/// <summary>The colours of the game's 2D art.</summary>
public static class Palette
{
    /// <summary>Dark outline of lettering and icons.</summary>
    public static readonly Rgba Ink = Rgba.Hex(0x2A1708);
    public static readonly Rgba Navy = Rgba.Hex(0x12304F);

    public static readonly Rgba Grass = Rgba.Hex(0x4FAE3B);
    public static readonly Rgba GrassDark = Rgba.Hex(0x2E7A25);
    public static readonly Rgba GrassLight = Rgba.Hex(0x8BD35A);

    public static readonly Rgba Sky = Rgba.Hex(0x4BB3F0);
    public static readonly Rgba SkyLight = Rgba.Hex(0xBFE7FF);
    public static readonly Rgba SkyDeep = Rgba.Hex(0x1D78C9);

    public static readonly Rgba Gold = Rgba.Hex(0xF4C02E);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFE9A0);
    public static readonly Rgba GoldDark = Rgba.Hex(0xB57A12);

    public static readonly Rgba Wood = Rgba.Hex(0xB06F34);
    public static readonly Rgba WoodLight = Rgba.Hex(0xD49358);
    public static readonly Rgba WoodDark = Rgba.Hex(0x70401B);

    public static readonly Rgba Leather = Rgba.Hex(0x7C3F1E);
    public static readonly Rgba LeatherDark = Rgba.Hex(0x4E2410);
    public static readonly Rgba Cream = Rgba.Hex(0xFFF3D6);

    public static readonly Rgba Red = Rgba.Hex(0xE0442E);
    public static readonly Rgba Orange = Rgba.Hex(0xF38B1C);
    public static readonly Rgba Green = Rgba.Hex(0x4CBB2E);
    public static readonly Rgba Blue = Rgba.Hex(0x2F95E0);
}
