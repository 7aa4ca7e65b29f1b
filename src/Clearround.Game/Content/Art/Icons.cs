/*
 * Describes the game's icons in fractions of the size s, so each one scales freely. Methods that
 * return a Figure paint nothing; the caller builds the figure with whatever growth and paint it
 * wants. The Draw methods paint straight onto the canvas, usually by handing a base figure to
 * Widgets.Emblem and adding details on top, so their statement order is the layer order. The horse
 * head exists in both forms, and both take their shape from HeadOutline through HeadPoints.
 */
using System.Numerics;
using static Clearround.Game.Content.Geo;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Icon silhouettes as figures centred on (cx, cy) and about <c>s</c> design units tall, so that they can be drawn
/// with an outline through <see cref="Widgets.Emblem"/>. Coloured icons are drawn by the Draw... methods.
/// </summary>
public static class Icons
{
    public static Figure PlayTriangle(float cx, float cy, float s)
    {
        // The rounding is added outside the points: with s = 100 they lie 42 above and below the
        // centre, and 8 of rounding makes the icon 100 tall.
        float h = s * 0.42f, round = s * 0.08f;
        return new Figure().RoundPolygon(round, V(cx - h * 0.7f, cy - h), V(cx + h * 0.95f, cy), V(cx - h * 0.7f, cy + h));
    }

    public static Figure PauseBars(float cx, float cy, float s)
    {
        // With s = 100 the bars are 24 wide with 14 between them, so an outline of 7 or more
        // closes the gap.
        float bw = s * 0.24f, bh = s * 0.78f, gap = s * 0.14f;
        return new Figure()
            .RoundRect(cx - gap / 2 - bw, cy - bh / 2, bw, bh, bw * 0.3f)
            .RoundRect(cx + gap / 2, cy - bh / 2, bw, bh, bw * 0.3f);
    }

    /// <summary>A circular arrow running clockwise with its head at the top (restart, replay).</summary>
    public static Figure CircleArrow(float cx, float cy, float s)
    {
        float r = s * 0.32f, t = s * 0.15f;
        float ccy = cy + s * 0.03f;
        // Runs 275 degrees clockwise from just above the right side, through the bottom and left,
        // to just left of the top, leaving an 85 degree gap for the head.
        var arc = Arc(cx, ccy, r, r, -20, 255);
        // the head sits on the arc end near the top and points along the clockwise direction (towards the gap)
        var end = arc[^1];
        // On a circle the clockwise tangent is the angle plus 90, here 345 degrees: right and
        // slightly up.
        var dir = Vector2.Normalize(Polar(0, 0, 1, 255 + 90));
        var normal = new Vector2(-dir.Y, dir.X);
        float hs = s * 0.27f;
        var tip = end + dir * hs * 0.85f;
        // The base sits slightly behind the arc end, so head and stroke overlap. In all the head
        // is hs long and 1.5 hs wide before rounding.
        var b1 = end - dir * hs * 0.15f + normal * hs * 0.75f;
        var b2 = end - dir * hs * 0.15f - normal * hs * 0.75f;
        return new Figure().Line(t, arc).RoundPolygon(s * 0.03f, tip, b1, b2);
    }

    public static Figure House(float cx, float cy, float s)
    {
        float w = s * 0.78f, top = cy - s * 0.45f, eave = cy - s * 0.05f, bottom = cy + s * 0.42f;
        float bodyW = w * 0.72f;
        // Roof, walls and chimney overlap so that they merge into one silhouette. The door cut
        // runs half a unit past the bottom edge, leaving no sliver under it in the ungrown shape;
        // a larger growth shrinks the cut enough for the outline to pass below the door.
        return new Figure()
            .RoundPolygon(s * 0.05f, V(cx, top), V(cx + w / 2, eave), V(cx - w / 2, eave))
            .RoundRect(cx - bodyW / 2, eave - s * 0.08f, bodyW, bottom - eave + s * 0.08f, s * 0.05f)
            .RoundRect(cx + w * 0.18f, top + s * 0.1f, s * 0.11f, s * 0.26f, s * 0.02f)
            .CutRoundRect(cx - s * 0.09f, cy + s * 0.1f, s * 0.18f, s * 0.32f + 0.5f, s * 0.06f);
    }

    /// <summary>A fat arrow pointing right (or left when <paramref name="left"/>).</summary>
    public static Figure Arrow(float cx, float cy, float s, bool left = false)
    {
        float w = s * 0.86f, head = s * 0.44f, shaft = s * 0.2f, hh = s * 0.38f;
        float x0 = cx - w / 2, x1 = cx + w / 2;
        var pts = new[]
        {
            V(x0, cy - shaft), V(x1 - head, cy - shaft), V(x1 - head, cy - hh), V(x1, cy),
            V(x1 - head, cy + hh), V(x1 - head, cy + shaft), V(x0, cy + shaft),
        };
        // Mirrors about cx, so with cx = 50 a point at 93 moves to 7. Mirroring flips the winding,
        // and Reverse restores it.
        if (left) pts = pts.Select(p => V(2 * cx - p.X, p.Y)).Reverse().ToArray();
        return new Figure().RoundPolygon(s * 0.05f, pts);
    }

    /// <summary>Two chevrons pointing right (next).</summary>
    public static Figure DoubleChevron(float cx, float cy, float s)
    {
        float t = s * 0.17f, h = s * 0.3f, w = s * 0.24f;
        // The second chevron is the first moved right by 0.238 s, which exceeds the stroke width
        // of 0.17 s.
        return new Figure()
            .Line(t, V(cx - w * 1.1f, cy - h), V(cx - w * 0.1f, cy), V(cx - w * 1.1f, cy + h))
            .Line(t, V(cx + w * 0.1f - 0.05f * s, cy - h), V(cx + w * 1.1f - 0.05f * s, cy), V(cx + w * 0.1f - 0.05f * s, cy + h));
    }

    public static Figure Chevron(float cx, float cy, float s, bool up)
    {
        float t = s * 0.2f, w = s * 0.36f, h = s * 0.2f;
        // Since y grows downwards, k = 1 puts the tip above the centre and the ends below it.
        float k = up ? 1 : -1;
        return new Figure().Line(t, V(cx - w, cy + h * k), V(cx, cy - h * k), V(cx + w, cy + h * k));
    }

    public static Figure Check(float cx, float cy, float s)
    {
        float t = s * 0.2f;
        return new Figure().Line(t, V(cx - s * 0.34f, cy + s * 0.02f), V(cx - s * 0.1f, cy + s * 0.26f), V(cx + s * 0.36f, cy - s * 0.26f));
    }

    public static Figure Cross(float cx, float cy, float s)
    {
        float t = s * 0.2f, r = s * 0.28f;
        // Both strokes belong to one figure, so an outline follows the joined shape and does not
        // cross the middle.
        return new Figure().Line(t, V(cx - r, cy - r), V(cx + r, cy + r)).Line(t, V(cx + r, cy - r), V(cx - r, cy + r));
    }

    /// <summary>
    /// The thickness is a share of s, not a width in units: 0.22 at s = 100 gives a stroke of 22.
    /// </summary>
    public static Figure Plus(float cx, float cy, float s, float thickness = 0.22f)
    {
        float t = s * thickness, r = s * 0.3f;
        return new Figure().Line(t, V(cx - r, cy), V(cx + r, cy)).Line(t, V(cx, cy - r), V(cx, cy + r));
    }

    public static Figure Minus(float cx, float cy, float s, float thickness = 0.22f)
    {
        // Uses the same default thickness and arm length as Plus, so the two match when shown side
        // by side.
        float t = s * thickness, r = s * 0.3f;
        return new Figure().Line(t, V(cx - r, cy), V(cx + r, cy));
    }

    /// <summary>
    /// Geo.Star has to be qualified because this method hides the imported one. A five-pointed star
    /// reaches further above its centre than below it, so the centre is lowered by 0.04 s to
    /// balance the icon.
    /// </summary>
    public static Figure Star(float cx, float cy, float s) =>
        new Figure().RoundPolygon(s * 0.04f, Geo.Star(cx, cy + s * 0.04f, s * 0.48f, s * 0.21f));

    public static Figure Dots(float cx, float cy, float s)
    {
        // Neighbouring dots are 0.06 s apart, so an outline of 0.03 s or more joins them.
        float r = s * 0.12f, d = s * 0.3f;
        return new Figure().Circle(cx - d, cy, r).Circle(cx, cy, r).Circle(cx + d, cy, r);
    }

    /// <summary>A U-turn arrow pointing left (back).</summary>
    public static Figure BackArrow(float cx, float cy, float s)
    {
        float t = s * 0.17f;
        float r = s * 0.22f;
        float right = cx + s * 0.25f;
        // One continuous stroke: right along the top, clockwise round the half circle and back
        // left along the bottom. The arc's ends lie at cy - r and cy + r, level with the two
        // straight runs.
        var path = new List<Vector2> { V(cx - s * 0.14f, cy - r) };
        path.AddRange(Arc(right - r, cy, r, r, -90, 90));
        path.Add(V(cx - s * 0.2f, cy + r));
        float hs = s * 0.26f;
        var tipX = cx - s * 0.44f;
        return new Figure().Line(t, path.ToArray())
            .RoundPolygon(s * 0.03f, V(tipX, cy - r), V(tipX + hs, cy - r - hs * 0.78f), V(tipX + hs, cy - r + hs * 0.78f));
    }

    /// <summary>An arrow arching up and over a small rail (jump).</summary>
    public static Figure JumpArrow(float cx, float cy, float s)
    {
        float t = s * 0.13f;
        // Rises from the left, passes its peak at 270 degrees and stops at 305, so the arrow
        // already points downwards.
        var arc = Arc(cx, cy + s * 0.22f, s * 0.34f, s * 0.5f, 180, 305);
        var end = arc[^1];
        // The radii differ, so the angle plus 90 used in CircleArrow would not be the tangent. The
        // direction comes from the chord over the last two segments instead.
        var prev = arc[^3];
        var dir = Vector2.Normalize(end - prev);
        var n = new Vector2(-dir.Y, dir.X);
        float hs = s * 0.22f;
        return new Figure().Line(t, arc)
            .RoundPolygon(s * 0.025f, end + dir * hs * 0.8f, end - dir * hs * 0.3f + n * hs * 0.75f, end - dir * hs * 0.3f - n * hs * 0.75f);
    }

    /// <summary>A speaker: box and cone, with two sound waves.</summary>
    public static Figure Speaker(float cx, float cy, float s, bool waves = true)
    {
        float x = cx - s * 0.4f;
        var f = new Figure()
            .RoundPolygon(s * 0.04f,
                V(x, cy - s * 0.12f), V(x + s * 0.14f, cy - s * 0.12f), V(x + s * 0.36f, cy - s * 0.32f),
                V(x + s * 0.36f, cy + s * 0.32f), V(x + s * 0.14f, cy + s * 0.12f), V(x, cy + s * 0.12f));
        if (waves)
        {
            float t = s * 0.085f;
            // Line changes f itself, so its return value can be ignored. Both waves share a centre
            // near the mouth of the cone.
            f.Line(t, Arc(x + s * 0.38f, cy, s * 0.2f, s * 0.2f, -45, 45))
             .Line(t, Arc(x + s * 0.38f, cy, s * 0.38f, s * 0.38f, -48, 48));
        }
        return f;
    }

    /// <summary>Two beamed notes.</summary>
    public static Figure Notes(float cx, float cy, float s)
    {
        float t = s * 0.09f;
        float hx1 = cx - s * 0.22f, hx2 = cx + s * 0.22f, hy1 = cy + s * 0.28f, hy2 = cy + s * 0.2f;
        float rx = s * 0.14f, ry = s * 0.1f;
        // Places the stem near the right edge of the tilted note head. It starts just above the
        // head's centre, so the two overlap.
        float stem1 = hx1 + rx * 0.8f, stem2 = hx2 + rx * 0.8f;
        // The heads are point outlines because Figure.Ellipse cannot rotate; -22 degrees lifts
        // their right side. The beam climbs 0.08 s from left to right, the same as the heads.
        return new Figure()
            .Polygon(Ellipse(hx1, hy1, rx, ry, -22))
            .Polygon(Ellipse(hx2, hy2, rx, ry, -22))
            .Line(t, V(stem1, hy1 - ry * 0.2f), V(stem1, cy - s * 0.3f))
            .Line(t, V(stem2, hy2 - ry * 0.2f), V(stem2, cy - s * 0.38f))
            .RoundPolygon(s * 0.02f, V(stem1, cy - s * 0.3f), V(stem2, cy - s * 0.38f), V(stem2, cy - s * 0.26f), V(stem1, cy - s * 0.18f));
    }

    /// <summary>A horseshoe opening downwards, with its nail holes cut out.</summary>
    public static Figure Horseshoe(float cx, float cy, float s)
    {
        float r = s * 0.34f, t = s * 0.2f, ccy = cy - s * 0.04f;
        // The stroke goes from 128 over the top at 270 to 412 degrees, which is 52, leaving a 76
        // degree opening at the bottom.
        var f = new Figure().Line(t, Arc(cx, ccy, r, r * 1.08f, 128, 412));
        // three nail holes down each branch
        foreach (float a in new[] { 150f, 185f, 220f, 320f, 355f, 390f })
        {
            // The holes use the radii of the arc, so they lie on the middle of the stroke. The
            // angles mirror about 270, for example 150 and 390; values above 360 simply wrap.
            float rad = a * MathF.PI / 180f;
            f.CutCircle(cx + r * MathF.Cos(rad), ccy + r * 1.08f * MathF.Sin(rad), s * 0.03f);
        }
        return f;
    }

    public static Figure Padlock(float cx, float cy, float s)
    {
        float bw = s * 0.7f, bh = s * 0.5f, top = cy - s * 0.04f;
        float r = s * 0.22f;
        // The arc ends at the right, so one added point extends it down as the right leg, while
        // the left leg is a separate stroke. Both reach 0.02 s into the body, so no gap shows.
        return new Figure()
            .Line(s * 0.11f, [.. Arc(cx, top - s * 0.12f, r, r * 1.05f, 180, 360), V(cx + r, top + s * 0.02f)])
            .Line(s * 0.11f, V(cx - r, top - s * 0.12f), V(cx - r, top + s * 0.02f))
            .RoundRect(cx - bw / 2, top, bw, bh, s * 0.09f);
    }

    // Horse head in profile facing left, on a 100 x 100 grid with the neck running off the bottom right.
    private static readonly Vector2[] HeadOutline =
    [
        V(56, 0), V(60, 8), V(65, 3), V(67, 12), V(74, 18), V(84, 28), V(92, 45), V(97, 68), V(99, 100), V(63, 100),
        V(64, 86), V(66, 76), V(69, 68), V(63, 73), V(53, 74), V(43, 71), V(33, 72), V(22, 78), V(13, 81), V(7, 78),
        V(4, 71), V(7, 63), V(16, 54), V(27, 44), V(37, 34), V(45, 24), V(50, 14), V(53, 6),
    ];

    /// <summary>
    /// Smooths on the 100 x 100 grid, then maps grid point (50, 50) to (cx, cy). With s = 200, a
    /// grid x of 75 lands 50 units right of cx.
    /// </summary>
    private static Vector2[] HeadPoints(float cx, float cy, float s, Vector2[] grid, bool closed, int steps = 6) =>
        Smooth(grid, closed, steps).Select(p => V(cx + (p.X - 50) / 100 * s, cy + (p.Y - 50) / 100 * s)).ToArray();

    /// <summary>A horse head seen from the side, facing left, with its eye cut out.</summary>
    public static Figure HorseHead(float cx, float cy, float s) =>
        new Figure().Polygon(HeadPoints(cx, cy, s, HeadOutline, true)).CutCircle(cx, cy - s * 0.16f, s * 0.045f);

    /// <summary>A coloured horse head: coat, mane, blaze, eye and nostril.</summary>
    public static void DrawHorseHead(Canvas c, float cx, float cy, float s, Color coat, float outline)
    {
        // The same mapping as HeadPoints for single points; the two must agree or the face details
        // drift off the head.
        Vector2 P(float x, float y) => V(cx + (x - 50) / 100 * s, cy + (y - 50) / 100 * s);
        var head = new Figure().Polygon(HeadPoints(cx, cy, s, HeadOutline, true));
        Vector2[] maneGrid = [V(62, 8), V(72, 14), V(84, 24), V(94, 43), V(100, 68), V(103, 100), V(91, 100), V(87, 70), V(79, 46), V(69, 28), V(60, 18)];
        var mane = new Figure().Polygon(HeadPoints(cx, cy, s, maneGrid, true));
        // Head and mane are inked as one silhouette, so no outline runs between them.
        var outer = head.Build(c, outline).Union(mane.Build(c, outline));
        c.Shadow(outer, 0, outline, outline * 1.5f, Color.Black.WithAlpha(0.45f));
        c.Fill(outer, Palette.Ink);
        // Kept as a mask to clip the cheek shade, blaze and highlight to the head.
        var body = head.Build(c);
        c.Fill(body, new RadialGradient(cx - s * 0.1f, cy - s * 0.15f, s * 0.75f, new Stop(0, coat.Lighter(0.25f)), new Stop(0.6f, coat), new Stop(1, coat.Darker(0.3f))));
        // cheek shading and a blaze down the face
        c.Fill(c.Ring(cx + s * 0.06f, cy + s * 0.05f, s * 0.16f, s * 0.025f).Intersect(c.Rect(cx - s, cy + s * 0.06f, 2 * s, s)).Intersect(body).Blur(s * 0.01f), coat.Darker(0.35f).WithAlpha(0.6f));
        Vector2[] blaze = [P(47, 22), P(38, 32), P(26, 45), P(14, 58), P(17, 62), P(30, 49), P(42, 36), P(50, 25)];
        c.Fill(c.Polygon(Smooth(blaze, true, 4)).Intersect(body), Color.White.WithAlpha(0.9f));
        c.Fill(mane.Build(c), Paint.Vertical(cy - s / 2, cy + s / 2, coat.Darker(0.55f), coat.Darker(0.7f)));
        // forelock
        var forelock = new Figure().Polygon(Smooth([P(56, 8), P(50, 14), P(44, 22), P(49, 21), P(54, 16), P(60, 12)], true, 4));
        c.Fill(forelock.Build(c), coat.Darker(0.6f));
        // eye, nostril, mouth
        var eye = P(50, 34);
        c.FillEllipse(eye.X, eye.Y, s * 0.05f, s * 0.04f, Palette.Ink);
        c.FillCircle(eye.X - s * 0.012f, eye.Y - s * 0.012f, s * 0.012f, Color.White);
        // The floor of 1 keeps the mouth visible on small icons; it takes over below an s of about
        // 45.
        c.StrokeLine(MathF.Max(1, s * 0.022f), Palette.Ink.WithAlpha(0.85f), Smooth([P(13, 63), P(10, 67), P(13, 70)], false, 4));
        c.StrokeLine(MathF.Max(1, s * 0.018f), Palette.Ink.WithAlpha(0.7f), Smooth([P(8, 75), P(13, 76), P(19, 74)], false, 4));
        // ear line
        c.StrokeLine(MathF.Max(1, s * 0.018f), coat.Darker(0.45f), P(58, 5), P(60, 14));
        // highlight along the face
        c.Fill(c.Line(s * 0.03f, Smooth([P(52, 14), P(46, 23), P(38, 32)], false, 4)).Intersect(body), Color.White.WithAlpha(0.3f));
    }

    /// <summary>A clock with a white face and dark hands.</summary>
    public static void DrawClock(Canvas c, float cx, float cy, float s, float outline)
    {
        float r = s * 0.42f;
        // The short diagonal stroke starts just outside the circle, at about 1.02 r, and makes the
        // side knob.
        var f = new Figure().Circle(cx, cy, r).RoundRect(cx - s * 0.08f, cy - r - s * 0.12f, s * 0.16f, s * 0.12f, s * 0.03f)
            .Line(s * 0.08f, V(cx + r * 0.72f, cy - r * 0.72f), V(cx + r * 0.95f, cy - r * 0.95f));
        Widgets.Emblem(c, f, Palette.Gold, Palette.Ink, outline);
        // Covers only 0.8 of the radius, so the gold beneath remains as a rim.
        c.FillCircle(cx, cy, r * 0.8f, new RadialGradient(cx - r * 0.3f, cy - r * 0.3f, r * 1.3f, new Stop(0, Color.White), new Stop(1, Color.Hex(0xD7E3EE))));
        var ticks = new List<Vector2[]>();
        // Steps by three hours, giving ticks at 0, 90, 180 and 270 degrees.
        for (int i = 0; i < 12; i += 3)
            ticks.Add([Polar(cx, cy, r * 0.62f, i * 30), Polar(cx, cy, r * 0.7f, i * 30)]);
        c.Fill(c.Lines(MathF.Max(1, s * 0.05f), ticks), Palette.Ink.WithAlpha(0.8f));
        // Both hands are one polyline bent at the centre; the red cap painted next covers the
        // bend.
        c.StrokeLine(MathF.Max(1.2f, s * 0.075f), Palette.Ink, V(cx, cy - r * 0.56f), V(cx, cy), V(cx + r * 0.4f, cy + r * 0.12f));
        c.FillCircle(cx, cy, MathF.Max(1, s * 0.055f), Palette.Red);
    }

    /// <summary>A show-jumping fence: two wings and striped rails.</summary>
    public static void DrawHurdle(Canvas c, float cx, float cy, float s, float outline)
    {
        float w = s * 0.9f, h = s * 0.8f, pt = s * 0.13f, rt = s * 0.13f;
        // The post centres are inset by half a post, so the outer edges are exactly w apart: with
        // s = 100 they lie 45 either side of cx.
        float x0 = cx - w / 2 + pt / 2, x1 = cx + w / 2 - pt / 2, top = cy - h / 2, bottom = cy + h / 2;
        float r1 = cy - h * 0.12f, r2 = cy + h * 0.2f;
        var f = new Figure()
            .Line(pt, V(x0, top), V(x0, bottom)).Line(pt, V(x1, top), V(x1, bottom))
            .Line(rt, V(x0, r1), V(x1, r1)).Line(rt, V(x0, r2), V(x1, r2));
        Widgets.Emblem(c, f, Color.White, Palette.Ink, outline);
        // red stripes on the rails
        var stripes = new List<Vector2[]>();
        int n = 4;
        for (int i = 0; i < n; i++)
        {
            // Each rail is divided into n cells, with a stripe from 0.25 to 0.6 of each. The lower
            // rail's stripes move on by half a cell to stagger the pattern, which takes the last
            // one slightly beyond x1.
            float a = x0 + (x1 - x0) * (i + 0.25f) / n, b = x0 + (x1 - x0) * (i + 0.6f) / n;
            stripes.Add([V(a, r1), V(b, r1)]);
            stripes.Add([V(a + (x1 - x0) * 0.5f / n, r2), V(b + (x1 - x0) * 0.5f / n, r2)]);
        }
        var rails = c.Line(rt, V(x0, r1), V(x1, r1)).Union(c.Line(rt, V(x0, r2), V(x1, r2)));
        // The stripes are wider than the rail and then clipped to it, so they fill its full height
        // and the overrun is cut off.
        c.Fill(c.Lines(rt * 1.2f, stripes).Intersect(rails), Palette.Red);
        // Repaints the posts over the rail ends, a little narrower than the white base so a pale
        // edge remains.
        c.Fill(c.Line(pt * 0.9f, V(x0, top), V(x0, bottom)).Union(c.Line(pt * 0.9f, V(x1, top), V(x1, bottom))), Palette.Blue);
        c.Fill(c.Circle(x0, top, pt * 0.55f).Union(c.Circle(x1, top, pt * 0.55f)), Palette.Gold);
    }

    /// <summary>A yellow warning triangle with an exclamation mark.</summary>
    public static void DrawWarning(Canvas c, float cx, float cy, float s, float outline)
    {
        float h = s * 0.8f, w = s * 0.92f, round = s * 0.08f;
        // Insets the corners by the rounding that RoundPolygon adds back: with s = 100 the points
        // lie 32 from the centre and the finished sign reaches 40.
        float top = cy - h / 2 + round, bottom = cy + h / 2 - round;
        var f = new Figure().RoundPolygon(round, V(cx, top), V(cx + w / 2 - round, bottom), V(cx - w / 2 + round, bottom));
        Widgets.Emblem(c, f, Paint.Vertical(top, bottom, Color.Hex(0xFFE36A), Color.Hex(0xF5A623)), Palette.Ink, outline);
        c.StrokeLine(s * 0.11f, Palette.Ink, V(cx, cy - h * 0.16f), V(cx, cy + h * 0.16f));
        c.FillCircle(cx, cy + h * 0.33f, s * 0.06f, Palette.Ink);
    }

    /// <summary>A gold coin with a raised rim and a horseshoe stamped on it.</summary>
    public static void DrawCoin(Canvas c, float cx, float cy, float s, float outline)
    {
        float r = s * 0.46f;
        var f = new Figure().Circle(cx, cy, r);
        Widgets.Emblem(c, f, new RadialGradient(cx - r * 0.35f, cy - r * 0.4f, r * 1.6f,
            new Stop(0, Color.Hex(0xFFF1B0)), new Stop(0.5f, Palette.Gold), new Stop(1, Palette.GoldDark)), Palette.Ink, outline);
        c.StrokeCircle(cx, cy, r * 0.78f, MathF.Max(1, s * 0.05f), Palette.GoldDark.WithAlpha(0.8f));
        c.Fill(c.Ring(cx, cy + s * 0.02f, r * 0.78f, MathF.Max(1, s * 0.03f)), Color.White.WithAlpha(0.35f));
        // One mask is painted twice, first in white and shifted down, then dark on top. Only a
        // light lower edge is left showing, which makes the horseshoe look stamped in.
        var shoe = Horseshoe(cx, cy + s * 0.03f, s * 0.52f).Build(c);
        c.Fill(shoe.Offset(0, s * 0.02f), Color.White.WithAlpha(0.45f));
        c.Fill(shoe, Palette.GoldDark);
        // glint
        c.Fill(c.Ellipse(cx - r * 0.42f, cy - r * 0.48f, r * 0.18f, r * 0.1f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>A red slash with a white edge, for switched-off toggles.</summary>
    public static void DrawSlash(Canvas c, float cx, float cy, float s, float outline)
    {
        float r = s * 0.4f;
        var f = new Figure().Line(s * 0.12f, V(cx - r, cy - r), V(cx + r, cy + r));
        // The white edge separates the slash from an icon beneath it, so it has to be drawn after
        // that icon.
        Widgets.Emblem(c, f, Palette.Red, Color.White, outline);
    }
}
