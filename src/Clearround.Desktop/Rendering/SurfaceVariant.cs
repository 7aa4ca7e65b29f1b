using System.Text;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// What the frame offers the surface shader: the sun and its shadow maps, the maps' filter taps, whether anything
/// was drawn into the moving casters' map, the fog, and how many point lights were picked.
/// </summary>
internal readonly record struct SurfaceFrame(bool Sun, bool Shadows, int ShadowTaps, bool MovingCasters, bool Fog, int PointLights);

/// <summary>
/// Which compiled surface program a draw gets. Each field is a part of the shader left in or out at compile time
/// (see <see cref="Shaders.SurfaceFragment"/>), so a draw pays only for what the frame and its material use.
/// The choice is per frame and material only: splitting finer (by pieces inside the sun's box or under the
/// moving casters, by point lights in reach) measured no gain and makes more programs for the driver to compile
/// while riding.
/// </summary>
internal readonly record struct SurfaceVariant(bool Unlit, bool Sun, bool Shadows, bool FourTaps, bool Moving, bool Fog, int PointLights)
{
    /// <summary>Distinct variants: <see cref="Index"/> is below this.</summary>
    public const int Count = 64 * (Shaders.MaxPointLights + 1);

    public static readonly SurfaceVariant UnlitSurface = new(true, false, false, false, false, false, 0);

    /// <summary>
    /// The variant for a draw: unlit materials get the texture and colours only; lit ones the sun (its map only
    /// when the frame has one, the moving casters' map only when something was drawn into it), the fog and the
    /// frame's point lights.
    /// </summary>
    public static SurfaceVariant For(in SurfaceFrame frame, bool unlit)
    {
        if (unlit) return UnlitSurface;
        bool shadows = frame.Sun && frame.Shadows;
        return new SurfaceVariant(
            Unlit: false,
            Sun: frame.Sun,
            Shadows: shadows,
            FourTaps: shadows && frame.ShadowTaps > 1,
            Moving: shadows && frame.MovingCasters,
            Fog: frame.Fog,
            PointLights: Math.Clamp(frame.PointLights, 0, Shaders.MaxPointLights));
    }

    public int Index =>
        (Unlit ? 1 : 0) | (Sun ? 2 : 0) | (Shadows ? 4 : 0) | (FourTaps ? 8 : 0) | (Moving ? 16 : 0) | (Fog ? 32 : 0)
        | Math.Clamp(PointLights, 0, Shaders.MaxPointLights) * 64;

    /// <summary>The <c>#define</c> lines that select this variant in the shared source.</summary>
    public string Defines()
    {
        var b = new StringBuilder();
        if (Unlit) b.Append("#define UNLIT\n");
        if (Sun) b.Append("#define SUN\n");
        if (Shadows) b.Append("#define SHADOWS\n");
        if (FourTaps) b.Append("#define TAPS4\n");
        if (Moving) b.Append("#define MOVING\n");
        if (Fog) b.Append("#define FOG\n");
        b.Append("#define POINT_LIGHTS ").Append(PointLights).Append('\n');
        return b.ToString();
    }

    public override string ToString() => Unlit ? "unlit"
        : $"{(Sun ? "sun" : "no sun")}{(Shadows ? FourTaps ? " shadows 4" : " shadows 1" : "")}{(Moving ? " moving" : "")}" +
          $"{(Fog ? " fog" : "")}{(PointLights > 0 ? " points " + PointLights : "")}";
}
