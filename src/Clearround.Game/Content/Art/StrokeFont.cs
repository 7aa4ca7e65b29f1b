using System.Globalization;
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// How a line of text is lettered. <see cref="Size"/> is the cap height in design units (digits and capitals
/// stand that tall above the baseline). <see cref="Weight"/> is the stroke thickness as a share of the cap height.
/// </summary>
public sealed record TextStyle(float Size)
{
    public const float Regular = 0.14f;
    public const float Bold = 0.2f;
    public const float Heavy = 0.25f;

    /// <summary>Colour at the top of the capitals.</summary>
    public Color Color { get; init; } = Color.White;
    /// <summary>When set, the fill fades from <see cref="Color"/> at cap height to this colour at the baseline.</summary>
    public Color? ColorBottom { get; init; }
    /// <summary>When set, fills the letters instead of the colours above (positions in design units).</summary>
    public Paint? Paint { get; init; }
    public float Weight { get; init; } = Bold;
    public TextAlign Align { get; init; } = TextAlign.Left;
    /// <summary>Ring of this colour around every stroke, <see cref="OutlineWidth"/> design units wide.</summary>
    public Color? Outline { get; init; }
    public float OutlineWidth { get; init; }
    /// <summary>Soft shadow under the lettering (and its outline).</summary>
    public Color? Shadow { get; init; }
    public Vector2 ShadowOffset { get; init; } = new(0, 2);
    public float ShadowBlur { get; init; } = 3;
    /// <summary>Horizontal shear: x moves right by slant times the height above the baseline.</summary>
    public float Slant { get; init; }
    /// <summary>Extra space between letters as a share of the cap height.</summary>
    public float Tracking { get; init; }

    /// <summary>White sign lettering with a dark outline and a soft shadow.</summary>
    public static TextStyle Sign(float size, TextAlign align = TextAlign.Center) => new(size)
    {
        Color = Color.White,
        ColorBottom = Color.Hex(0xE8F0FF),
        Weight = Bold,
        Align = align,
        Outline = Palette.Ink,
        OutlineWidth = MathF.Max(1.2f, size * 0.11f),
        Shadow = Color.Black.WithAlpha(0.45f),
        ShadowOffset = new Vector2(0, MathF.Max(1, size * 0.07f)),
        ShadowBlur = MathF.Max(1.5f, size * 0.12f),
    };

    /// <summary>Plain lettering without outline or shadow.</summary>
    public static TextStyle Plain(float size, Color color, TextAlign align = TextAlign.Left, float weight = Regular) =>
        new(size) { Color = color, Align = align, Weight = weight };
}

/// <summary>
/// A stroke font of our own: every glyph is a few polylines and elliptic arcs on a grid where the cap height is
/// 12 units, the x-height 8 and descenders reach down to -4. Strokes are drawn with round caps, so the letters
/// keep clean rounded ends at every size, the way painted sign lettering looks.
/// </summary>
public static class StrokeFont
{
    public const float CapUnits = 12f;
    private const float LetterGap = 2.3f;

    internal sealed record Glyph(float Width, Vector2[][] Strokes);

    // Each entry: width ; strokes separated by '|'. A stroke is points "x,y" and arcs "a:cx,cy,rx,ry,from,to"
    // (degrees, counter-clockwise with y up, going from 'from' to 'to').
    private static readonly Dictionary<char, string> Source = new()
    {
        ['A'] = "8;0,0 4,12 8,0|1.4,4.2 6.6,4.2",
        ['B'] = "7;0,6 0,12 3.6,12 a:3.6,9,2.9,3,90,-90 0,6|0,6 3.9,6 a:3.9,3,3.1,3,90,-90 0,0 0,6",
        ['C'] = "8;a:4.4,6,4.4,6,48,312",
        ['D'] = "8;0,0 0,12 2.4,12 a:2.4,6,5.6,6,90,-90 0,0",
        ['E'] = "7;7,12 0,12 0,0 7,0|0,6.2 5.4,6.2",
        ['F'] = "7;7,12 0,12 0,0|0,6.2 5.4,6.2",
        ['G'] = "8.4;a:4.4,6,4.4,6,50,355 8.4,5.6|8.4,5.6 8.4,0.8|8.4,5.6 5,5.6",
        ['H'] = "8;0,0 0,12|8,0 8,12|0,6.2 8,6.2",
        ['I'] = "0;0,0 0,12",
        ['J'] = "6;6,12 6,3.6 a:3,3.6,3,3.6,0,-165",
        ['K'] = "7.4;0,0 0,12|7.4,12 0,4.2|2.6,6.6 7.4,0",
        ['L'] = "6.4;0,12 0,0 6.4,0",
        ['M'] = "10;0,0 0,12 5,3.2 10,12 10,0",
        ['N'] = "8;0,0 0,12 8,0 8,12",
        ['O'] = "9.4;a:4.7,6,4.7,6,0,360",
        ['P'] = "7.2;0,0 0,12 3.8,12 a:3.8,8.6,3.4,3.4,90,-90 0,5.2",
        ['Q'] = "9.4;a:4.7,6,4.7,6,0,360|5.6,3 9.4,-0.6",
        ['R'] = "7.4;0,0 0,12 3.8,12 a:3.8,8.8,3.4,3.2,90,-90 0,5.6|3.6,5.6 7.4,0",
        ['S'] = "7.4;a:3.7,9,3.5,3,35,270 a:3.7,3,3.7,3,90,-145",
        ['T'] = "8;0,12 8,12|4,12 4,0",
        ['U'] = "8;0,12 0,4.2 a:4,4.2,4,4.2,180,360 8,12",
        ['V'] = "8.4;0,12 4.2,0 8.4,12",
        ['W'] = "12.4;0,12 3,0 6.2,9.4 9.4,0 12.4,12",
        ['X'] = "8;0,0 8,12|0,12 8,0",
        ['Y'] = "8.4;0,12 4.2,6 8.4,12|4.2,6 4.2,0",
        ['Z'] = "7.6;0,12 7.6,12 0,0 7.6,0",

        ['a'] = "6.4;a:3.1,4,3.1,4,0,360|6.2,8 6.2,0",
        ['b'] = "6.4;0,12 0,0|a:3.3,4,3.1,4,0,360",
        ['c'] = "6.2;a:3.4,4,3.4,4,45,315",
        ['d'] = "6.4;6.4,12 6.4,0|a:3.1,4,3.1,4,0,360",
        ['e'] = "6.6;0.1,4.1 6.6,4.1 a:3.3,4,3.3,4,0,310",
        ['f'] = "4.6;1.5,0 1.5,9.4 a:3.6,9.4,2.1,2.6,180,55|0,7.8 4.4,7.8",
        ['g'] = "6.4;a:3.1,4,3.1,4,0,360|6.2,8 6.2,-1 a:3.1,-1,3.1,3,0,-165",
        ['h'] = "6.2;0,12 0,0|0,4.8 a:3.1,4.8,3.1,3.2,180,0 6.2,0",
        ['i'] = "0;0,0 0,8|0,11.2",
        ['j'] = "3;3,8 3,-1.6 a:1,-1.6,2,2.4,0,-150|3,11.2",
        ['k'] = "6;0,12 0,0|6,8 0,2.6|2.3,4.6 6,0",
        ['l'] = "1.2;0,12 0,1.6 a:1.6,1.6,1.6,1.6,180,270",
        ['m'] = "10;0,0 0,8|0,4.8 a:2.5,4.8,2.5,3.2,180,0 5,0|5,4.8 a:7.5,4.8,2.5,3.2,180,0 10,0",
        ['n'] = "6.2;0,0 0,8|0,4.8 a:3.1,4.8,3.1,3.2,180,0 6.2,0",
        ['o'] = "7;a:3.5,4,3.5,4,0,360",
        ['p'] = "6.4;0,8 0,-4|a:3.3,4,3.1,4,0,360",
        ['q'] = "6.4;6.2,8 6.2,-4|a:3.1,4,3.1,4,0,360",
        ['r'] = "4.6;0,0 0,8|0,4.4 a:4,4.4,4,3.6,180,75",
        ['s'] = "5.8;a:2.9,6,2.7,2,35,270 a:2.9,2,2.9,2,90,-145",
        ['t'] = "4.6;1.5,11 1.5,2.2 a:3.6,2.2,2.1,2.2,180,300|0,8 4.4,8",
        ['u'] = "6.2;0,8 0,3.2 a:3.1,3.2,3.1,3.2,180,360|6.2,8 6.2,0",
        ['v'] = "6.4;0,8 3.2,0 6.4,8",
        ['w'] = "9.6;0,8 2.4,0 4.8,6.2 7.2,0 9.6,8",
        ['x'] = "6.2;0,0 6.2,8|0,8 6.2,0",
        ['y'] = "6.4;0,8 3.2,0|6.4,8 1.6,-4",
        ['z'] = "6;0,8 6,8 0,0 6,0",

        ['0'] = "7;a:3.5,6,3.5,6,0,360",
        ['1'] = "7;1.2,9.4 4.4,12 4.4,0",
        ['2'] = "7;a:3.5,8.5,3.5,3.5,155,-35 0,0 7,0",
        ['3'] = "7;a:3.4,9.1,3.1,2.9,155,-90 2.4,6.2|2.4,6.2 3.4,6.2 a:3.5,3.1,3.5,3.1,90,-155",
        ['4'] = "7.6;5.4,0 5.4,12 0,3.6 7.6,3.6",
        ['5'] = "7;6.6,12 1.2,12 0.9,6.9 a:3.5,3.8,3.5,3.8,128,-155",
        ['6'] = "7;a:3.5,3.8,3.5,3.8,0,360|a:6.8,3.8,6.8,8,100,180",
        ['7'] = "7;0,12 7,12 2.4,0",
        ['8'] = "7;a:3.5,9.1,3,2.9,0,360|a:3.5,3.1,3.5,3.1,0,360",
        ['9'] = "7;a:3.5,8.2,3.5,3.8,0,360|a:0.2,8.2,6.8,8,-80,0",

        [' '] = "4.2;",
        ['.'] = "0;0,0",
        [','] = "0;0.2,0.2 -0.8,-2.4",
        [':'] = "0;0,0|0,7",
        [';'] = "0;0.2,0.2 -0.8,-2.4|0,7",
        ['!'] = "0;0,12 0,4.4|0,0",
        ['?'] = "6.4;a:3.2,8.8,3.2,3.2,155,-50 3.2,4.6 3.2,4|3.2,0",
        ['/'] = "6;0,-1 6,13",
        ['-'] = "4.4;0,5 4.4,5",
        ['–'] = "6.4;0,5 6.4,5",
        ['—'] = "9;0,5 9,5",
        ['+'] = "6.4;0,5 6.4,5|3.2,1.8 3.2,8.2",
        ['='] = "6.4;0,6.6 6.4,6.6|0,3.4 6.4,3.4",
        ['\''] = "0;0,12 0,9",
        ['’'] = "0;0.2,12 -0.4,9",
        ['"'] = "2.4;0,12 0,9|2.4,12 2.4,9",
        ['('] = "3;a:6,6,6,7.6,125,235",
        [')'] = "3;a:-3,6,6,7.6,55,-55",
        ['%'] = "9;0,0 9,12|a:1.6,10,1.6,2,0,360|a:7.4,2,1.6,2,0,360",
        ['*'] = "5;2.5,12 2.5,7|0,10.6 5,8.4|0,8.4 5,10.6",
        ['#'] = "8;2.6,0 3.6,12|5.4,0 6.4,12|0,4 8,4|0,8 8,8",
        ['$'] = "7;a:3.5,9,3.3,2.6,30,270 a:3.5,3.4,3.5,2.6,90,-150|3.5,13 3.5,-1",
        ['&'] = "8.4;8.4,0 1.6,8.6 a:3.4,10,1.9,2,200,-20 0.2,2.8 a:3,2.8,2.9,2.8,180,270 8.2,6",
        ['<'] = "6;6,9.6 0,5 6,0.4",
        ['>'] = "6;0,9.6 6,5 0,0.4",
        ['_'] = "7;0,-2 7,-2",
    };

    private static readonly Lazy<Dictionary<char, Glyph>> Glyphs = new(() =>
        Source.ToDictionary(kv => kv.Key, kv => Parse(kv.Value)));

    /// <summary>Every character the font can letter.</summary>
    public static IReadOnlyCollection<char> Characters => Source.Keys;

    public static bool Supports(char c) => Source.ContainsKey(c);

    internal static Glyph GlyphFor(char c) =>
        Glyphs.Value.TryGetValue(c, out var g) ? g : Glyphs.Value['?'];

    private static Glyph Parse(string source)
    {
        var parts = source.Split(';', 2);
        float width = float.Parse(parts[0], CultureInfo.InvariantCulture);
        var strokes = new List<Vector2[]>();
        foreach (var strokeText in parts[1].Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var points = new List<Vector2>();
            foreach (var token in strokeText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (token.StartsWith("a:", StringComparison.Ordinal))
                {
                    var n = token[2..].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                    float from = n[4], to = n[5];
                    int steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(to - from) / 7.5f));
                    for (int i = 0; i <= steps; i++)
                    {
                        float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
                        var p = new Vector2(n[0] + n[2] * MathF.Cos(a), n[1] + n[3] * MathF.Sin(a));
                        if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-6f) points.Add(p);
                    }
                }
                else
                {
                    var xy = token.Split(',');
                    var p = new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
                    if (points.Count == 0 || Vector2.DistanceSquared(points[^1], p) > 1e-6f) points.Add(p);
                }
            }
            if (points.Count > 0) strokes.Add(points.ToArray());
        }
        return new Glyph(width, strokes.ToArray());
    }

    /// <summary>Advance of the text in design units for the style (no outline, no shadow).</summary>
    public static float Advance(string text, TextStyle style)
    {
        float k = style.Size / CapUnits;
        float gap = (LetterGap + style.Weight * CapUnits + style.Tracking * CapUnits) * k;
        float total = 0;
        for (int i = 0; i < text.Length; i++)
        {
            total += GlyphFor(text[i]).Width * k;
            if (i + 1 < text.Length) total += gap;
        }
        return total;
    }

    /// <summary>
    /// The strokes of the text as polylines in design units, laid out from the baseline point (x, baseline)
    /// according to the style's alignment, slant and tracking.
    /// </summary>
    public static List<Vector2[]> Layout(string text, float x, float baseline, TextStyle style)
    {
        float k = style.Size / CapUnits;
        float width = Advance(text, style);
        float half = style.Weight * style.Size * 0.5f;
        float pen = style.Align switch
        {
            TextAlign.Center => x - width / 2,
            TextAlign.Right => x - width,
            _ => x,
        } + half;
        // Centre alignment measures ink, so shift back by half a stroke to stay symmetric.
        if (style.Align == TextAlign.Center) pen -= half;
        else if (style.Align == TextAlign.Right) pen -= 2 * half;
        float gap = (LetterGap + style.Weight * CapUnits + style.Tracking * CapUnits) * k;
        var result = new List<Vector2[]>();
        foreach (char c in text)
        {
            var g = GlyphFor(c);
            foreach (var stroke in g.Strokes)
            {
                var pts = new Vector2[stroke.Length];
                for (int i = 0; i < stroke.Length; i++)
                {
                    var p = stroke[i];
                    pts[i] = new Vector2(pen + (p.X + style.Slant * p.Y) * k, baseline - p.Y * k);
                }
                result.Add(pts);
            }
            pen += g.Width * k + gap;
        }
        return result;
    }
}
