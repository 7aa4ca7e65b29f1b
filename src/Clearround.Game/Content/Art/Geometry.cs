/*
 * Builds the vector shapes that the art code paints. Geo returns plain point arrays, which Figure
 * and the canvas take as outlines or strokes. Figure stores each shape as a function of canvas and
 * growth, so nothing is rasterised until Build runs. Callers usually build one figure twice: first
 * grown by the outline width for the dark silhouette, then ungrown for the fill on top.
 */
using System.Numerics;

namespace Clearround.Game.Content;

/// <summary>Point lists for shapes. Screen coordinates: y grows downwards; angles in degrees, clockwise on screen from +x.</summary>
public static class Geo
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Because y grows downwards, 90 degrees lies below the centre and -90 above it.
    /// </summary>
    public static Vector2 Polar(float cx, float cy, float r, float degrees) =>
        new(cx + r * MathF.Cos(degrees * MathF.PI / 180f), cy + r * MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>Points along an elliptic arc from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    public static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to, int steps = 0)
    {
        // Without a step count there is one segment per 6 degrees, but at least 6: a 180 degree
        // sweep gets 30 segments and so 31 points.
        if (steps <= 0) steps = Math.Max(6, (int)MathF.Ceiling(MathF.Abs(to - from) / 6f));
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy + ry * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>
    /// The first point is not repeated at the end, so the result only makes sense as a closed
    /// outline.
    /// </summary>
    public static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float rotation = 0, int steps = 48)
    {
        var pts = new Vector2[steps];
        float c = MathF.Cos(rotation * MathF.PI / 180f), s = MathF.Sin(rotation * MathF.PI / 180f);
        for (int i = 0; i < steps; i++)
        {
            float a = i * MathF.Tau / steps;
            float x = rx * MathF.Cos(a), y = ry * MathF.Sin(a);
            pts[i] = new Vector2(cx + x * c - y * s, cy + x * s + y * c);
        }
        return pts;
    }

    /// <summary>Outline of a rounded rectangle, clockwise from the top-left corner.</summary>
    public static Vector2[] RoundRect(float x, float y, float w, float h, float r)
    {
        // Limits the radius to half the shorter side so opposite corners cannot overlap: a 100 x
        // 20 box with r = 15 gets r = 10.
        r = MathF.Min(r, MathF.Min(w, h) / 2);
        var pts = new List<Vector2>();
        pts.AddRange(Arc(x + r, y + r, r, r, 180, 270, 8));
        pts.AddRange(Arc(x + w - r, y + r, r, r, 270, 360, 8));
        pts.AddRange(Arc(x + w - r, y + h - r, r, r, 0, 90, 8));
        pts.AddRange(Arc(x + r, y + h - r, r, r, 90, 180, 8));
        return pts.ToArray();
    }

    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var pts = new Vector2[points * 2];
        // Even indices are tips and odd ones notches. Five points give ten vertices 36 degrees
        // apart, the first pointing straight up by default.
        for (int i = 0; i < pts.Length; i++)
            pts[i] = Polar(cx, cy, i % 2 == 0 ? outer : inner, rotation + i * 180f / points);
        return pts;
    }

    /// <summary>Catmull-Rom curve through the points, <paramref name="steps"/> segments between each pair.</summary>
    public static Vector2[] Smooth(Vector2[] points, bool closed, int steps = 8)
    {
        var result = new List<Vector2>();
        int n = points.Length;
        int segments = closed ? n : n - 1;
        // A closed curve wraps its neighbours; the second modulo handles i = -1, which becomes n -
        // 1. An open curve repeats its end points instead.
        Vector2 At(int i) => closed ? points[((i % n) + n) % n] : points[Math.Clamp(i, 0, n - 1)];
        for (int i = 0; i < segments; i++)
        {
            var p0 = At(i - 1); var p1 = At(i); var p2 = At(i + 1); var p3 = At(i + 2);
            for (int k = 0; k < steps; k++)
            {
                float t = k / (float)steps, t2 = t * t, t3 = t2 * t;
                // At t = 0 this reduces to p1, so the curve passes through each given point.
                result.Add(0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3));
            }
        }
        // t stops short of 1, as the next segment supplies that point. An open curve has no next
        // segment, so its last point is added here.
        if (!closed) result.Add(points[^1]);
        return result.ToArray();
    }

    /// <summary>Cuts a polyline into dashes of the given length with gaps between them.</summary>
    public static List<Vector2[]> Dashes(Vector2[] path, bool closed, float dash, float gap)
    {
        var pts = closed ? [.. path, path[0]] : path;
        var result = new List<Vector2[]>();
        var current = new List<Vector2>();
        bool drawing = true;
        // What is left of the current dash or gap carries over from edge to edge, so the pattern
        // runs round corners without restarting.
        float left = dash;
        current.Add(pts[0]);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            float len = Vector2.Distance(a, b);
            float pos = 0;
            // A 10 long edge with dash 4 and gap 2 is cut at 4 and 6; the second dash then reaches
            // the end with nothing left and is closed by the next edge or after the loop. A
            // zero-length edge never enters, which avoids dividing by len = 0.
            while (len - pos > left)
            {
                pos += left;
                var p = Vector2.Lerp(a, b, pos / len);
                if (drawing) { current.Add(p); result.Add(current.ToArray()); current.Clear(); }
                else current.Add(p);
                drawing = !drawing;
                left = drawing ? dash : gap;
            }
            left -= len - pos;
            if (drawing) current.Add(b);
            else current.Clear();
        }
        if (drawing && current.Count > 1) result.Add(current.ToArray());
        return result;
    }
}

/// <summary>
/// A vector figure that can be drawn grown by a margin: growing by the outline width gives the exact
/// outline silhouette, so icons get clean dark outlines and shadows like sign lettering.
/// </summary>
public sealed class Figure
{
    private readonly List<Func<Canvas, float, Mask>> parts = [];
    private readonly List<Func<Canvas, float, Mask>> cuts = [];

    public Figure Polygon(params Vector2[] points)
    {
        // The stroke is centred on the edge, so a width of 2g adds g outside.
        parts.Add((c, g) => g > 0 ? c.Polygon(points).Union(c.Outline(2 * g, points)) : c.Polygon(points));
        return this;
    }

    /// <summary>The polygon grown by <paramref name="round"/>: a polygon with rounded corners.</summary>
    public Figure RoundPolygon(float round, params Vector2[] points)
    {
        parts.Add((c, g) => c.Polygon(points).Union(c.Outline(2 * (round + g), points)));
        return this;
    }

    public Figure Line(float thickness, params Vector2[] points)
    {
        parts.Add((c, g) => c.Line(thickness + 2 * g, points));
        return this;
    }

    public Figure Circle(float cx, float cy, float r)
    {
        parts.Add((c, g) => c.Circle(cx, cy, r + g));
        return this;
    }

    public Figure Ellipse(float cx, float cy, float rx, float ry)
    {
        parts.Add((c, g) => c.Ellipse(cx, cy, rx + g, ry + g));
        return this;
    }

    public Figure Ring(float cx, float cy, float r, float thickness)
    {
        parts.Add((c, g) => c.Ring(cx, cy, r, thickness + 2 * g));
        return this;
    }

    public Figure RoundRect(float x, float y, float w, float h, float r)
    {
        parts.Add((c, g) => c.RoundRect(x - g, y - g, w + 2 * g, h + 2 * g, r + g));
        return this;
    }

    public Figure Text(string text, float x, float baseline, TextStyle style)
    {
        parts.Add((c, g) => c.TextMask(text, x, baseline, style, g));
        return this;
    }

    /// <summary>Removes a circle (shrunk by the growth, so the outline runs round the hole too).</summary>
    public Figure CutCircle(float cx, float cy, float r)
    {
        // The floor keeps the radius positive when the growth exceeds the hole.
        cuts.Add((c, g) => c.Circle(cx, cy, MathF.Max(0.01f, r - g)));
        return this;
    }

    public Figure CutRoundRect(float x, float y, float w, float h, float r)
    {
        cuts.Add((c, g) => c.RoundRect(x + g, y + g, MathF.Max(0.01f, w - 2 * g), MathF.Max(0.01f, h - 2 * g), MathF.Max(0, r - g)));
        return this;
    }

    /// <summary>
    /// All parts are joined before any cut is taken out, so a cut also bites into parts added after
    /// it. The lists stay unchanged, so a figure can be built repeatedly with different growth.
    /// </summary>
    public Mask Build(Canvas c, float grow = 0)
    {
        Mask m = Mask.Empty(c.Scale);
        foreach (var p in parts) m = m.Union(p(c, grow));
        foreach (var cut in cuts) m = m.Subtract(cut(c, grow));
        return m;
    }
}
