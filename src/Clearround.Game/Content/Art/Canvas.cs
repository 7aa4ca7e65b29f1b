using System.Runtime.CompilerServices;
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

public enum Blend { Normal, Add, Erase }

/// <summary>
/// A CPU raster with premultiplied float colour. Every coordinate and length passed in is in design units;
/// <see cref="Scale"/> pixels make one unit, so a picture can be drawn at twice its design size from the
/// same code. Shapes are turned into anti-aliased <see cref="Mask"/>s and then filled with a <see cref="Paint"/>.
/// </summary>
public sealed class Canvas
{
    private readonly float[] px;

    public Canvas(int width, int height, float scale = 1)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "canvas must be at least 1 x 1");
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), "scale must be positive");
        Width = width;
        Height = height;
        Scale = scale;
        px = Arena.Floats(width * height * 4);
    }

    /// <summary>Canvas for a design size drawn at <paramref name="scale"/> pixels per unit.</summary>
    public static Canvas ForDesign(float designWidth, float designHeight, float scale)
    {
        var (w, h) = DesignPixels(designWidth, designHeight, scale);
        return new Canvas(w, h, scale);
    }

    /// <summary>The pixel size of a canvas for a design size drawn at <paramref name="scale"/> pixels per unit.</summary>
    public static (int Width, int Height) DesignPixels(float designWidth, float designHeight, float scale) =>
        ((int)MathF.Round(designWidth * scale), (int)MathF.Round(designHeight * scale));

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    /// <summary>Width in design units.</summary>
    public float DesignWidth => Width / Scale;
    /// <summary>Height in design units.</summary>
    public float DesignHeight => Height / Scale;

    // ---------- shapes as masks ----------

    public Mask RoundRect(float x, float y, float w, float h, float radius)
    {
        float s = Scale;
        return Mask.RoundRectShape((x + w / 2) * s, (y + h / 2) * s, w / 2 * s, h / 2 * s, radius * s, Width, Height, s);
    }

    public Mask Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    /// <summary>A band of <paramref name="thickness"/> centred on the outline of the rounded rectangle.</summary>
    public Mask RoundRectRing(float x, float y, float w, float h, float radius, float thickness)
    {
        float s = Scale;
        return Mask.RoundRectBand((x + w / 2) * s, (y + h / 2) * s, w / 2 * s, h / 2 * s, radius * s, thickness / 2 * s, Width, Height, s);
    }

    public Mask Ellipse(float cx, float cy, float rx, float ry)
    {
        float s = Scale;
        return Mask.EllipseShape(cx * s, cy * s, MathF.Max(rx * s, 0.01f), MathF.Max(ry * s, 0.01f), Width, Height, s);
    }

    public Mask Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>A band of <paramref name="thickness"/> centred on the circle of radius <paramref name="r"/>.</summary>
    public Mask Ring(float cx, float cy, float r, float thickness)
    {
        float t = thickness / 2;
        var outer = Circle(cx, cy, r + t);
        return r - t <= 0 ? outer : outer.Minus(Circle(cx, cy, r - t));
    }

    public Mask Polygon(params Vector2[] points) => Polygons([points]);

    /// <summary>Several closed contours filled together; a contour wound the other way cuts a hole.</summary>
    public Mask Polygons(IEnumerable<Vector2[]> contours) =>
        Mask.Polygons(contours.Select(c => c.Select(p => p * Scale).ToArray()).ToList(), Width, Height, Scale);

    /// <summary>Thick polyline with round caps and joins.</summary>
    public Mask Line(float thickness, params Vector2[] points) => Lines(thickness, [points]);

    public Mask Line(float x0, float y0, float x1, float y1, float thickness) =>
        Lines(thickness, [[new Vector2(x0, y0), new Vector2(x1, y1)]]);

    public Mask Lines(float thickness, IEnumerable<Vector2[]> polylines) =>
        Mask.Stroke(polylines.Select(l => l.Select(p => p * Scale).ToArray()).ToList(), thickness * Scale / 2, Width, Height, Scale);

    /// <summary>A closed polyline stroked all round.</summary>
    public Mask Outline(float thickness, params Vector2[] points) => Line(thickness, [.. points, points[0]]);

    // ---------- filling ----------

    /// <summary>Composites the paint through the mask with the given opacity and blend.</summary>
    public void Fill(Mask mask, Paint paint, float opacity = 1, Blend blend = Blend.Normal)
    {
        if (mask.IsEmpty || opacity <= 0) return;
        int y0 = Math.Max(0, mask.Y), y1 = Math.Min(Height, mask.Y + mask.Height);
        if (y1 <= y0) return;
        // Paints that vary along a row cost far more per pixel than plain colours.
        long work = (long)mask.Width * (y1 - y0) * (paint.SameAlongRows ? 1 : 12);
        Bands.For(y0, y1, work, (a, b) => FillRows(mask, paint, opacity, blend, a, b));
    }

    private const int SmoothStep = 4;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillRows(Mask mask, Paint paint, float opacity, Blend blend, int y0, int y1)
    {
        int x0 = Math.Max(0, mask.X), x1 = Math.Min(Width, mask.X + mask.Width);
        if (x1 <= x0) return;
        int n = x1 - x0;
        bool perRow = paint.SameAlongRows;
        float inv = 1 / Scale;
        for (int y = y0; y < y1; y++)
        {
            var cov = mask.A.AsSpan((y - mask.Y) * mask.Width + (x0 - mask.X), n);
            var dst = px.AsSpan((y * Width + x0) * 4, n * 4);
            float dy = (y + 0.5f) * inv;
            if (perRow && blend == Blend.Normal)
            {
                var c = paint.At(0, dy);
                float r = c.R, g = c.G, b = c.B, ca = c.A * opacity;
                if (ca <= 0) continue;
                for (int x = 0; x < cov.Length; x++)
                {
                    float m = cov[x];
                    if (m <= 0) continue;
                    float al = ca * m;
                    if (al > 1) al = 1;
                    float k = 1 - al;
                    int i = x * 4;
                    dst[i] = r * al + dst[i] * k;
                    dst[i + 1] = g * al + dst[i + 1] * k;
                    dst[i + 2] = b * al + dst[i + 2] * k;
                    dst[i + 3] = al + dst[i + 3] * k;
                }
                continue;
            }
            bool smooth = paint.Smooth;
            Color from = default, to = default;
            int segment = -1;
            for (int x = 0; x < cov.Length; x++)
            {
                float m = cov[x];
                if (m <= 0) continue;
                Color c;
                if (smooth)
                {
                    // ask every SmoothStep pixels and blend in between
                    int sgm = x / SmoothStep;
                    if (sgm != segment)
                    {
                        segment = sgm;
                        from = paint.At((x0 + sgm * SmoothStep + 0.5f) * inv, dy);
                        to = paint.At((x0 + (sgm + 1) * SmoothStep + 0.5f) * inv, dy);
                    }
                    float t = (x - sgm * SmoothStep) * (1f / SmoothStep);
                    c = new Color(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
                }
                else c = paint.At((x0 + x + 0.5f) * inv, dy);
                float al = c.A * m * opacity;
                if (al <= 0) continue;
                if (al > 1) al = 1;
                int i = x * 4;
                switch (blend)
                {
                    case Blend.Normal:
                        {
                            float k = 1 - al;
                            dst[i] = c.R * al + dst[i] * k;
                            dst[i + 1] = c.G * al + dst[i + 1] * k;
                            dst[i + 2] = c.B * al + dst[i + 2] * k;
                            dst[i + 3] = al + dst[i + 3] * k;
                            break;
                        }
                    case Blend.Add:
                        dst[i] = MathF.Min(1, dst[i] + c.R * al);
                        dst[i + 1] = MathF.Min(1, dst[i + 1] + c.G * al);
                        dst[i + 2] = MathF.Min(1, dst[i + 2] + c.B * al);
                        dst[i + 3] = MathF.Min(1, dst[i + 3] + al);
                        break;
                    default:
                        {
                            float k = 1 - al;
                            dst[i] *= k;
                            dst[i + 1] *= k;
                            dst[i + 2] *= k;
                            dst[i + 3] *= k;
                            break;
                        }
                }
            }
        }
    }

    /// <summary>Paints the whole canvas.</summary>
    public void FillAll(Paint paint, float opacity = 1) => Fill(Rect(0, 0, DesignWidth, DesignHeight), paint, opacity);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Color color)
    {
        float a = color.A;
        for (int i = 0; i < Width * Height * 4; i += 4)
        {
            px[i] = color.R * a;
            px[i + 1] = color.G * a;
            px[i + 2] = color.B * a;
            px[i + 3] = a;
        }
    }

    /// <summary>A blurred, offset copy of the mask in the shadow colour.</summary>
    public void Shadow(Mask mask, float dx, float dy, float blur, Color color) =>
        Fill((blur > 0 ? mask.Blur(blur) : mask).Offset(dx, dy), color);

    /// <summary>A soft halo around the mask.</summary>
    public void Glow(Mask mask, float radius, Color color, Blend blend = Blend.Normal) =>
        Fill(mask.Blur(radius), color, 1, blend);

    public void FillRoundRect(float x, float y, float w, float h, float r, Paint paint) => Fill(RoundRect(x, y, w, h, r), paint);
    public void StrokeRoundRect(float x, float y, float w, float h, float r, float thickness, Paint paint) =>
        Fill(RoundRectRing(x, y, w, h, r, thickness), paint);
    public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(Rect(x, y, w, h), paint);
    public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(Circle(cx, cy, r), paint);
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(Ellipse(cx, cy, rx, ry), paint);
    public void StrokeCircle(float cx, float cy, float r, float thickness, Paint paint) => Fill(Ring(cx, cy, r, thickness), paint);
    public void FillPolygon(Paint paint, params Vector2[] points) => Fill(Polygon(points), paint);
    public void StrokeLine(float thickness, Paint paint, params Vector2[] points) => Fill(Line(thickness, points), paint);

    // ---------- text ----------

    /// <summary>The lettering strokes as a mask, thickened by <paramref name="extra"/> design units each side.</summary>
    public Mask TextMask(string text, float x, float baseline, TextStyle style, float extra = 0) =>
        Lines(style.Weight * style.Size + 2 * extra, StrokeFont.Layout(text, x, baseline, style));

    /// <summary>
    /// Letters the text with its baseline at <paramref name="baseline"/>; x is the left end, the centre or the
    /// right end according to the style's alignment. Draws shadow, outline and fill in that order.
    /// </summary>
    public void DrawText(string text, float x, float baseline, TextStyle style)
    {
        if (text.Length == 0) return;
        var body = TextMask(text, x, baseline, style);
        var outer = style.Outline is not null && style.OutlineWidth > 0 ? TextMask(text, x, baseline, style, style.OutlineWidth) : body;
        if (style.Shadow is { } shadow) Shadow(outer, style.ShadowOffset.X, style.ShadowOffset.Y, style.ShadowBlur, shadow);
        if (style.Outline is { } outline && style.OutlineWidth > 0) Fill(outer, outline);
        Fill(body, TextPaint(style, baseline));
    }

    private static Paint TextPaint(TextStyle style, float baseline)
    {
        if (style.Paint is { } paint) return paint;
        if (style.ColorBottom is not { } bottom) return style.Color;
        return new LinearGradient(0, baseline - style.Size, 0, baseline, new Stop(0, style.Color), new Stop(1, bottom));
    }

    /// <summary>
    /// Rectangle (left, top, right, bottom, design units) that holds every pixel <see cref="DrawText"/> may touch
    /// on a canvas of the given scale (the shadow's soft edge depends on it).
    /// </summary>
    public static (float Left, float Top, float Right, float Bottom) TextBounds(string text, float x, float baseline, TextStyle style, float scale = 1)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var stroke in StrokeFont.Layout(text, x, baseline, style))
            foreach (var p in stroke)
            {
                minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
            }
        if (minX > maxX) return (x, baseline, x, baseline);
        float pad = style.Weight * style.Size / 2 + (style.Outline is not null ? style.OutlineWidth : 0);
        float l = minX - pad, t = minY - pad, r = maxX + pad, b = maxY + pad;
        if (style.Shadow is not null)
        {
            float spread = Mask.BlurReach(style.ShadowBlur, scale) + 1 / scale;
            l = MathF.Min(l, l + style.ShadowOffset.X - spread);
            r = MathF.Max(r, r + style.ShadowOffset.X + spread);
            t = MathF.Min(t, t + style.ShadowOffset.Y - spread);
            b = MathF.Max(b, b + style.ShadowOffset.Y + spread);
        }
        return (l, t, r, b);
    }

    // ---------- pictures ----------

    /// <summary>Draws another canvas with its top-left corner at (x, y) design units (whole pixels).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas other, float x, float y, float opacity = 1)
    {
        int ox = (int)MathF.Round(x * Scale), oy = (int)MathF.Round(y * Scale);
        for (int sy = 0; sy < other.Height; sy++)
        {
            int ty = oy + sy;
            if (ty < 0 || ty >= Height) continue;
            for (int sx = 0; sx < other.Width; sx++)
            {
                int tx = ox + sx;
                if (tx < 0 || tx >= Width) continue;
                int si = (sy * other.Width + sx) * 4, ti = (ty * Width + tx) * 4;
                float a = other.px[si + 3] * opacity;
                if (a <= 0) continue;
                float k = 1 - a;
                px[ti] = other.px[si] * opacity + px[ti] * k;
                px[ti + 1] = other.px[si + 1] * opacity + px[ti + 1] * k;
                px[ti + 2] = other.px[si + 2] * opacity + px[ti + 2] * k;
                px[ti + 3] = a + px[ti + 3] * k;
            }
        }
    }

    /// <summary>Straight-alpha colour of a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        return a <= 1e-6f ? Color.Clear : new Color(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    /// <summary>Straight-alpha RGBA8 bytes, row 0 at the top.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        Bands.For(0, Height, (long)Width * Height, (y0, y1) => ToBytes(bytes, y0 * Width * 4, y1 * Width * 4));
        return bytes;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ToBytes(byte[] bytes, int from, int to)
    {
        var src = px.AsSpan(from, to - from);
        var dst = bytes.AsSpan(from, to - from);
        for (int i = 0; i + 3 < src.Length; i += 4)
        {
            float a = src[i + 3];
            if (a <= 1e-5f) continue;
            // premultiplied channels never exceed alpha, so the straight values stay within 0..255
            float inv = 255f / a;
            dst[i] = (byte)MathF.Min(255f, src[i] * inv + 0.5f);
            dst[i + 1] = (byte)MathF.Min(255f, src[i + 1] * inv + 0.5f);
            dst[i + 2] = (byte)MathF.Min(255f, src[i + 2] * inv + 0.5f);
            dst[i + 3] = (byte)MathF.Min(255f, a * 255f + 0.5f);
        }
    }

    public Texture2D ToTexture(string name) => new(name, Width, Height, ToRgba8());
}
