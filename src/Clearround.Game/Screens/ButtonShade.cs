/*
 * Makes brighter and darker copies of a button picture on first request and keeps them in weak
 * tables keyed by the source, so caching doesn't keep that picture alive.
 */
using System.Runtime.CompilerServices;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>Hover and pressed looks made from a button picture (lighter and darker copies, made once per picture).</summary>
internal static class ButtonShade
{
    private static readonly ConditionalWeakTable<Texture2D, Texture2D> lighter = new();
    private static readonly ConditionalWeakTable<Texture2D, Texture2D> darker = new();

    public static Texture2D Lighter(Texture2D t) => lighter.GetValue(t, s => Shade(s, 1.18f, 0.1f));
    public static Texture2D Darker(Texture2D t) => darker.GetValue(t, s => Shade(s, 0.75f, 0f));

    private static Texture2D Shade(Texture2D src, float k, float lift)
    {
        var px = (byte[])src.Pixels.Clone();
        for (int i = 0; i < px.Length; i += 4)
            for (int c = 0; c < 3; c++)
            {
                float v = px[i + c] / 255f;
                // The lift raises dark values most: for Lighter, 0 becomes 26 and 128 becomes 164.
                // White would reach 301, which the clamp holds at 255 instead of letting the byte
                // cast wrap. Alpha, the fourth byte, is untouched.
                v = v * k + lift * (1 - v);
                px[i + c] = (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
            }
        return new Texture2D(src.Name + (k > 1 ? " hover" : " pressed"), src.Width, src.Height, px) { Filter = src.Filter };
    }
}
