using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>How a button picture looks: at rest, under the pointer, or pressed.</summary>
public enum Look { Normal, Hover, Active }

/// <summary>Reusable pieces of the 2D art: glossy buttons, wooden boards, leather insets, ribbons.</summary>
public static class Widgets
{
    /// <summary>Draws a figure as a sign: soft shadow, dark outline, then the fill.</summary>
    public static void Emblem(Canvas c, Figure figure, Paint fill, Color outline, float outlineWidth, float shadowAlpha = 0.45f,
        float shadowDrop = -1)
    {
        var outer = outlineWidth > 0 ? figure.Build(c, outlineWidth) : figure.Build(c);
        if (shadowAlpha > 0)
        {
            float drop = shadowDrop >= 0 ? shadowDrop : MathF.Max(1, outlineWidth * 0.9f);
            c.Shadow(outer, 0, drop, MathF.Max(1.5f, outlineWidth * 1.3f), Color.Black.WithAlpha(shadowAlpha));
        }
        if (outlineWidth > 0) c.Fill(outer, outline);
        c.Fill(figure.Build(c), fill);
    }

    /// <summary>White-to-pale vertical sheen for icons on buttons, spanning the given rows.</summary>
    public static Paint IconWhite(float top, float bottom) =>
        Paint.Vertical(top, bottom, new Stop(0, Color.White), new Stop(1, Color.Hex(0xDCE8F5)));

    public static Paint GoldPaint(float top, float bottom) => Paint.Vertical(top, bottom,
        new Stop(0, Palette.GoldLight), new Stop(0.45f, Palette.Gold), new Stop(0.55f, Color.Hex(0xE3A21F)), new Stop(1, Color.Hex(0xFFD766)));

    /// <summary>Gold lettering with a dark outline.</summary>
    public static TextStyle GoldText(float size, TextAlign align = TextAlign.Center) => TextStyle.Sign(size, align) with
    {
        Color = Palette.GoldLight,
        ColorBottom = Color.Hex(0xF0A820),
    };

    /// <summary>Colour of a button for a look: brighter under the pointer, darker when pressed.</summary>
    public static Color Tint(Color color, Look look) => look switch
    {
        Look.Hover => color.Lighter(0.14f),
        Look.Active => color.Darker(0.16f),
        _ => color,
    };

    /// <summary>
    /// A rounded glossy button filling the design rectangle (x, y, w, h), with room for its shadow. The content
    /// callback gets the centre of the face and its height; pressed buttons move their face down.
    /// </summary>
    public static void Button(Canvas c, float x, float y, float w, float h, Color color, Look look,
        Action<Canvas, float, float, float>? content = null, float radius = -1)
    {
        float m = MathF.Max(2f, MathF.Min(w, h) * 0.07f);
        float depth = MathF.Max(2f, MathF.Min(w, h) * 0.075f);
        float bx = x + m, by = y + m * 0.6f, bw = w - 2 * m, bh = h - m * 2.1f;
        float r = radius >= 0 ? radius : MathF.Min(bh * 0.34f, 46);
        float shift = look == Look.Active ? depth * 0.65f : 0;
        float o = MathF.Max(1.2f, MathF.Min(w, h) * 0.022f);
        var col = Tint(color, look);

        var socket = c.RoundRect(bx - o, by - o, bw + 2 * o, bh + 2 * o, r + o);
        c.Shadow(socket, 0, look == Look.Active ? m * 0.35f : m * 0.8f, m * 1.1f, Color.Black.WithAlpha(look == Look.Active ? 0.4f : 0.5f));
        c.Fill(socket, Palette.Ink);
        c.Fill(c.RoundRect(bx, by + shift, bw, bh - shift, r), Paint.Vertical(by, by + bh, col.Darker(0.35f), col.Darker(0.55f)));

        float fy = by + shift, fh = bh - depth;
        var face = c.RoundRect(bx, fy, bw, fh, r);
        c.Fill(face, Paint.Vertical(fy, fy + fh,
            new Stop(0, col.Lighter(0.32f)), new Stop(0.5f, col), new Stop(1, col.Darker(0.1f))));
        // a thin bright rim round the top of the face
        float t = MathF.Max(1f, MathF.Min(w, h) * 0.022f);
        c.Fill(c.RoundRectRing(bx + t, fy + t, bw - 2 * t, fh - 2 * t, MathF.Max(0, r - t), t),
            Paint.Vertical(fy, fy + fh, new Stop(0, Color.White.WithAlpha(0.65f)), new Stop(0.5f, Color.White.WithAlpha(0)), new Stop(1, Color.White.WithAlpha(0.12f))));
        // gloss over the upper half
        var gloss = c.RoundRect(bx + bw * 0.035f, fy + fh * 0.06f, bw * 0.93f, fh * 0.46f, MathF.Max(0, r * 0.85f)).Intersect(face);
        c.Fill(gloss, Paint.Vertical(fy, fy + fh * 0.52f, Color.White.WithAlpha(look == Look.Hover ? 0.55f : 0.45f), Color.White.WithAlpha(0.06f)));
        if (look == Look.Active)
        {
            // pressed in: a soft shade along the top edge of the face
            c.Fill(face.Subtract(c.RoundRect(bx, fy + fh * 0.12f, bw, fh, r).Blur(fh * 0.12f)), Color.Black.WithAlpha(0.28f));
        }
        content?.Invoke(c, bx + bw / 2, fy + fh / 2, fh);
    }

    /// <summary>A round glossy button centred on (cx, cy); the content callback gets the face centre and diameter.</summary>
    public static void RoundButton(Canvas c, float cx, float cy, float r, Color color, Look look, Action<Canvas, float, float, float>? content = null)
    {
        float depth = r * 0.09f, o = MathF.Max(1.2f, r * 0.045f);
        float shift = look == Look.Active ? depth * 0.7f : 0;
        var col = Tint(color, look);
        float top = cy - r + depth / 2;
        var socket = c.Circle(cx, cy + depth / 2, r + o);
        c.Shadow(socket, 0, look == Look.Active ? r * 0.03f : r * 0.08f, r * 0.12f, Color.Black.WithAlpha(0.5f));
        c.Fill(socket, Palette.Ink);
        c.Fill(c.Circle(cx, cy + depth / 2 + shift / 2, r - shift / 2), Paint.Vertical(top, cy + r, col.Darker(0.35f), col.Darker(0.6f)));
        float fcy = cy - depth / 2 + shift, fr = r - depth / 2;
        var face = c.Circle(cx, fcy, fr);
        c.Fill(face, new RadialGradient(cx, fcy - fr * 0.45f, fr * 1.5f,
            new Stop(0, col.Lighter(0.35f)), new Stop(0.6f, col), new Stop(1, col.Darker(0.15f))));
        float t = MathF.Max(1f, r * 0.035f);
        c.Fill(c.Ring(cx, fcy, fr - t * 1.2f, t), Paint.Vertical(fcy - fr, fcy + fr,
            new Stop(0, Color.White.WithAlpha(0.6f)), new Stop(0.5f, Color.White.WithAlpha(0)), new Stop(1, Color.White.WithAlpha(0.15f))));
        var gloss = c.Ellipse(cx, fcy - fr * 0.45f, fr * 0.78f, fr * 0.48f).Intersect(face);
        c.Fill(gloss, Paint.Vertical(fcy - fr, fcy, Color.White.WithAlpha(look == Look.Hover ? 0.55f : 0.45f), Color.White.WithAlpha(0.04f)));
        if (look == Look.Active)
            c.Fill(face.Subtract(c.Circle(cx, fcy + fr * 0.12f, fr).Blur(fr * 0.12f)), Color.Black.WithAlpha(0.28f));
        content?.Invoke(c, cx, fcy, fr * 2);
    }

    /// <summary>Button content: an icon followed by a word, centred together on (cx, cy).</summary>
    public static void IconAndWord(Canvas c, float cx, float cy, float faceHeight, Func<float, float, float, Figure>? icon, string word,
        float textScale = 0.36f, float iconScale = 0.62f, float maxWidth = 0)
    {
        var style = TextStyle.Sign(faceHeight * textScale, TextAlign.Left);
        if (maxWidth > 0)
            style = Fit(word, style, maxWidth - (icon is null ? 0 : faceHeight * (iconScale + 0.14f)));
        float textW = StrokeFont.Advance(word, style) + style.Weight * style.Size;
        float iconS = icon is null ? 0 : faceHeight * iconScale;
        float gap = icon is null || word.Length == 0 ? 0 : faceHeight * 0.14f;
        float total = iconS + gap + (word.Length > 0 ? textW : 0);
        float left = cx - total / 2;
        float outline = MathF.Max(1.2f, faceHeight * 0.045f);
        if (icon is not null)
            Emblem(c, icon(left + iconS / 2, cy, iconS), IconWhite(cy - iconS / 2, cy + iconS / 2), Palette.Ink, outline);
        if (word.Length > 0)
            c.DrawText(word, left + iconS + gap, cy + style.Size / 2, style);
    }

    // One tile of wood for every board: 1024 design units square, one texel per unit.
    private static readonly TiledPaint WoodGrain = new(new WoodPaint(Palette.WoodLight, Palette.Wood.Darker(0.1f), 5.5f, 1), 1024, 1);

    /// <summary>A wooden board with a dark edge, gold trim and brass studs in the corners.</summary>
    public static void Board(Canvas c, float x, float y, float w, float h, float r, int seed = 1, bool studs = true)
    {
        float o = MathF.Max(2, MathF.Min(w, h) * 0.012f);
        var outer = c.RoundRect(x, y, w, h, r);
        c.Shadow(outer, 0, 7, 14, Color.Black.WithAlpha(0.55f));
        c.Fill(outer, Palette.Ink);
        float ix = x + o, iy = y + o, iw = w - 2 * o, ih = h - 2 * o, ir = MathF.Max(0, r - o);
        var body = c.RoundRect(ix, iy, iw, ih, ir);
        c.Fill(body, WoodGrain.Shifted(seed * 37 % 61, seed * 53 % 47));
        // plank seams
        int planks = Math.Max(2, (int)MathF.Round(ih / 70));
        var seams = new List<Vector2[]>();
        var lights = new List<Vector2[]>();
        for (int i = 1; i < planks; i++)
        {
            float sy = iy + ih * i / planks;
            seams.Add([new Vector2(ix, sy), new Vector2(ix + iw, sy)]);
            lights.Add([new Vector2(ix, sy + 2.2f), new Vector2(ix + iw, sy + 2.2f)]);
        }
        if (seams.Count > 0)
        {
            // seams sit below the top corners, so they stay inside the board without clipping
            c.Fill(c.Lines(2.2f, seams), Palette.WoodDark.WithAlpha(0.7f));
            c.Fill(c.Lines(1.2f, lights), Color.White.WithAlpha(0.18f));
        }
        // bevel: light along the top, shade along the bottom
        float bevel = MathF.Max(4, MathF.Min(w, h) * 0.02f);
        c.Fill(c.RoundRectRing(ix + bevel / 2, iy + bevel / 2, iw - bevel, ih - bevel, MathF.Max(0, ir - bevel / 2), bevel),
            Paint.Vertical(iy, iy + ih, new Stop(0, Color.White.WithAlpha(0.4f)), new Stop(14 / ih, Color.White.WithAlpha(0.08f)),
                new Stop(0.5f, Color.White.WithAlpha(0)), new Stop(1 - 14 / ih, Color.Black.WithAlpha(0.1f)), new Stop(1, Color.Black.WithAlpha(0.4f))));
        // gold trim
        float inset = MathF.Min(w, h) * 0.035f + 4;
        float tw = MathF.Max(3, MathF.Min(w, h) * 0.012f);
        float tr = MathF.Max(2, ir - inset);
        c.Fill(c.RoundRectRing(ix + inset, iy + inset + 1.5f, iw - 2 * inset, ih - 2 * inset, tr, tw + 1), Color.Black.WithAlpha(0.35f));
        c.Fill(c.RoundRectRing(ix + inset, iy + inset, iw - 2 * inset, ih - 2 * inset, tr, tw), GoldPaint(iy, iy + ih));
        if (studs)
        {
            float sr = MathF.Max(3, tw * 1.4f);
            float sx0 = ix + inset * 0.5f + 1, sx1 = ix + iw - inset * 0.5f - 1, sy0 = iy + inset * 0.5f + 1, sy1 = iy + ih - inset * 0.5f - 1;
            foreach (var (sx, sy) in new[] { (sx0, sy0), (sx1, sy0), (sx0, sy1), (sx1, sy1) })
                Stud(c, sx, sy, sr);
        }
    }

    /// <summary>A round brass stud with a highlight.</summary>
    public static void Stud(Canvas c, float cx, float cy, float r)
    {
        c.Shadow(c.Circle(cx, cy, r), 0, r * 0.3f, r * 0.5f, Color.Black.WithAlpha(0.5f));
        c.FillCircle(cx, cy, r, new RadialGradient(cx - r * 0.35f, cy - r * 0.35f, r * 1.4f,
            new Stop(0, Palette.GoldLight.Lighter(0.5f)), new Stop(0.45f, Palette.Gold), new Stop(1, Palette.GoldDark)));
    }

    /// <summary>A sunken leather panel with stitching along its edge.</summary>
    public static void Leather(Canvas c, float x, float y, float w, float h, float r, int seed = 3, Color? tone = null)
    {
        var col = tone ?? Palette.Leather;
        var body = c.RoundRect(x, y, w, h, r);
        c.Fill(c.RoundRect(x, y + 1.5f, w, h, r), Color.White.WithAlpha(0.25f));
        c.Fill(body, new NoisePaint(new RadialGradient(x + w / 2, y + h * 0.4f, w * 0.7f, h * 0.9f,
            new Stop(0, col.Lighter(0.08f)), new Stop(1, col.Darker(0.25f))), 2.2f, 2.2f, 0.12f, seed, 2));
        float rim = 7;
        c.Fill(c.RoundRectRing(x + rim / 2, y + rim / 2, w - rim, h - rim, MathF.Max(0, r - rim / 2), rim),
            Paint.Vertical(y, y + h, new Stop(0, Color.Black.WithAlpha(0.5f)), new Stop(12 / h, Color.Black.WithAlpha(0.12f)), new Stop(0.5f, Color.Black.WithAlpha(0.05f)), new Stop(1, Color.Black.WithAlpha(0.15f))));
        float inset = MathF.Max(5, MathF.Min(w, h) * 0.05f);
        var path = Geo.RoundRect(x + inset, y + inset, w - 2 * inset, h - 2 * inset, MathF.Max(1, r - inset * 0.7f));
        var stitches = Geo.Dashes(path, true, 6, 4.5f);
        c.Fill(c.Lines(2.4f, stitches).Offset(0, 1), Color.Black.WithAlpha(0.35f));
        c.Fill(c.Lines(2f, stitches), Palette.Cream.WithAlpha(0.85f));
    }

    /// <summary>A recessed strip for numbers to sit on.</summary>
    public static void Slot(Canvas c, float x, float y, float w, float h)
    {
        float r = h * 0.3f;
        c.Fill(c.RoundRect(x, y + 1.5f, w, h, r), Color.White.WithAlpha(0.22f));
        var body = c.RoundRect(x, y, w, h, r);
        c.Fill(body, Color.Hex(0x1E0F05).WithAlpha(0.55f));
        c.Fill(body.Subtract(c.RoundRect(x, y + 4, w, h, r).Blur(5)), Color.Black.WithAlpha(0.4f));
    }

    /// <summary>A ribbon banner with folded tails and a title on it, centred on (cx, cy).</summary>
    public static void Ribbon(Canvas c, float cx, float cy, float w, float h, Color color, string text, float textSize = -1)
    {
        float left = cx - w / 2, right = cx + w / 2, top = cy - h / 2, bottom = cy + h / 2;
        float tail = h * 0.95f, drop = h * 0.28f, fold = h * 0.32f;
        var dark = color.Darker(0.38f);
        Vector2[] LeftTail() =>
        [
            new(left + fold, top + drop), new(left - tail, top + drop), new(left - tail + h * 0.38f, cy + drop),
            new(left - tail, bottom + drop), new(left + fold, bottom + drop),
        ];
        Vector2[] Mirror(Vector2[] pts) => pts.Select(p => new Vector2(2 * cx - p.X, p.Y)).ToArray();
        var tails = c.Polygon(LeftTail()).Union(c.Polygon(Mirror(LeftTail())));
        var band = c.RoundRect(left, top, w, h, h * 0.12f);
        c.Shadow(tails.Union(band), 0, 5, 9, Color.Black.WithAlpha(0.45f));
        c.Fill(tails.Union(c.Outline(3.5f, LeftTail())).Union(c.Outline(3.5f, Mirror(LeftTail()))), Palette.Ink);
        c.Fill(tails, Paint.Vertical(top + drop, bottom + drop, color.Darker(0.12f), color.Darker(0.3f)));
        // folds where the tails go behind the band
        Vector2[] foldL = [new(left, bottom), new(left + fold, bottom), new(left + fold, bottom + drop)];
        c.Fill(c.Polygon(foldL).Union(c.Polygon(Mirror(foldL))), dark.Darker(0.3f));
        c.Fill(c.RoundRect(left - 1.75f, top - 1.75f, w + 3.5f, h + 3.5f, h * 0.12f + 1.75f), Palette.Ink);
        c.Fill(band, Paint.Vertical(top, bottom, new Stop(0, color.Lighter(0.3f)), new Stop(0.55f, color), new Stop(1, color.Darker(0.18f))));
        c.Fill(band.Intersect(c.Rect(left, top, w, h * 0.42f)), Color.White.WithAlpha(0.18f));
        // gold piping along both edges
        float pipe = MathF.Max(2, h * 0.055f);
        c.Fill(c.Lines(pipe, [[new(left + 5, top + h * 0.12f), new(right - 5, top + h * 0.12f)], [new(left + 5, bottom - h * 0.12f), new(right - 5, bottom - h * 0.12f)]]),
            Palette.Gold.WithAlpha(0.9f));
        float size = textSize > 0 ? textSize : h * 0.46f;
        c.DrawText(text, cx, cy + size / 2, TextStyle.Sign(size));
    }

    /// <summary>The style shrunk (outline and shadow with it) so the text is at most <paramref name="maxWidth"/> wide.</summary>
    public static TextStyle Fit(string text, TextStyle style, float maxWidth)
    {
        float w = StrokeFont.Advance(text, style) + style.Weight * style.Size + 2 * style.OutlineWidth;
        if (w <= maxWidth) return style;
        float k = maxWidth / w;
        return style with
        {
            Size = style.Size * k,
            OutlineWidth = style.OutlineWidth * k,
            ShadowBlur = style.ShadowBlur * k,
            ShadowOffset = style.ShadowOffset * k,
        };
    }

    /// <summary>Darkens everything under it by a translucent veil.</summary>
    public static void Veil(Canvas c, float alpha)
    {
        c.FillAll(new RadialGradient(c.DesignWidth / 2, c.DesignHeight / 2, c.DesignWidth * 0.75f, c.DesignHeight * 0.85f,
            new Stop(0, Color.Hex(0x0A1420, alpha * 0.8f)), new Stop(1, Color.Hex(0x05080D, MathF.Min(1, alpha * 1.25f)))));
    }
}
