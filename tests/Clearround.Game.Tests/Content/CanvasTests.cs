/*
 * Checks the 2D drawing code by measuring its output instead of comparing stored pictures.
 * CanvasTests sums mask coverage and compares it with the area known from geometry, then looks at
 * blending, gradients and blur at chosen points. LetteringTests draws or measures text and
 * compares the ink with the bounds, alignment and sizes that the layout reports. Allowances are
 * kept small but not zero where edges are antialiased, so a change in rasterising may shift values
 * a little without failing.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

public class CanvasTests
{
    /// <summary>
    /// Adds up the mask over its own rectangle, indexed in canvas coordinates, so a pixel half
    /// covered counts 0.5 and the sum is the area in pixels.
    /// </summary>
    private static float Coverage(Mask m)
    {
        float sum = 0;
        for (int y = m.Y; y < m.Y + m.Height; y++)
            for (int x = m.X; x < m.X + m.Width; x++) sum += m[x, y];
        return sum;
    }

    /// <summary>
    /// Rounding four corners of radius r removes (4 - π)r²: for r = 12 about 124 of 3,200. A stroke
    /// lies half on each side of its path, so the ring of radius 30 and width 6 runs from 27 to 33,
    /// and the rounded ring has corner radii 12 outside and 8 inside. Two round caps make one full
    /// circle, 25π for width 10. The polyline's formula ignores the few pixels by which its corner
    /// differs; the tolerance takes them up.
    /// </summary>
    public static TheoryData<string, Func<Canvas, Mask>, float> Areas() => new()
    {
        { "rectangle off the pixel grid", c => c.Rect(10.3f, 20.6f, 50.5f, 30.25f), 50.5f * 30.25f },
        { "rounded rectangle", c => c.RoundRect(10, 10, 80, 40, 12), 80 * 40 - (4 - MathF.PI) * 144 },
        { "circle", c => c.Circle(60, 60, 25.5f), MathF.PI * 25.5f * 25.5f },
        { "ellipse", c => c.Ellipse(60, 60, 40, 15), MathF.PI * 40 * 15 },
        { "ring", c => c.Ring(60, 60, 30, 6), MathF.PI * (33 * 33 - 27 * 27) },
        { "rounded ring", c => c.RoundRectRing(20, 20, 80, 60, 10, 4), (84 * 64 - (4 - MathF.PI) * 144) - (76 * 56 - (4 - MathF.PI) * 64) },
        { "triangle", c => c.Polygon(new Vector2(10, 10), new Vector2(90.5f, 10), new Vector2(10, 70.25f)), 0.5f * 80.5f * 60.25f },
        { "square with a hole wound the other way", c => c.Polygons([
            [new(10, 10), new(90, 10), new(90, 90), new(10, 90)],
            [new(30, 30), new(30, 70), new(70, 70), new(70, 30)]]), 80 * 80 - 40 * 40 },
        { "round-capped line", c => c.Line(20, 50, 100, 50, 10), 80 * 10 + MathF.PI * 25 },
        { "polyline joints counted once", c => c.Line(8, new Vector2(20, 20), new Vector2(80, 20), new Vector2(80, 80)), 120 * 8 + MathF.PI * 16 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Shapes_cover_their_area(string name, Func<Canvas, Mask> shape, float area)
    {
        var m = shape(new Canvas(128, 128));
        // One percent plus two pixels: the circle, about 2,043 pixels in area, may be off by about
        // 22.
        Assert.True(MathF.Abs(Coverage(m) - area) < area * 0.01f + 2, $"{name}: covered {Coverage(m)}, expected {area}");
    }

    [Fact]
    public void Shapes_scale_with_the_canvas()
    {
        var one = new Canvas(100, 100, 1).Circle(40, 40, 20);
        var two = new Canvas(200, 200, 2).Circle(40, 40, 20);
        // The same design coordinates at scale 2 double both directions, so the area grows
        // fourfold.
        Assert.InRange(Coverage(two) / Coverage(one), 3.97f, 4.03f);
    }

    [Fact]
    public void Shapes_are_clipped_to_the_canvas()
    {
        // Centred on the canvas corner, a quarter of the circle is left, about 707 pixels.
        var m = new Canvas(50, 40).Circle(0, 0, 30);
        Assert.True(m.X >= 0 && m.Y >= 0 && m.X + m.Width <= 50 && m.Y + m.Height <= 40);
        Assert.InRange(Coverage(m), MathF.PI * 900 / 4 - 3, MathF.PI * 900 / 4 + 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(9f)]
    [InlineData(30f)]
    public void Blur_spreads_coverage_without_losing_it(float radius)
    {
        // The canvas leaves wide room around the rectangle, as coverage blurred past the edge
        // would be lost from the sum.
        var c = new Canvas(256, 256);
        var m = c.Rect(100, 100, 40, 30);
        var soft = m.Blur(radius);
        Assert.InRange(Coverage(soft), Coverage(m) * 0.97f, Coverage(m) * 1.03f);
        // Samples the left edge, x = 100, at mid-height: for radius 9, pixel 95 outside must have
        // gained coverage and pixel 103 inside must have lost some.
        Assert.True(soft[(int)(100 - radius / 2), 115] > 0.02f, "blur did not spread outwards");
        Assert.True(soft[(int)(100 + radius / 3), 115] < 0.98f, "blur left the edge sharp");
    }

    [Fact]
    public void Mask_combinations_follow_their_meaning()
    {
        var c = new Canvas(100, 100);
        var a = c.Rect(10, 10, 40, 40);
        var b = c.Rect(30, 30, 40, 40);
        // The squares share 20 x 20 = 400 pixels of their 1,600 each: the union is 3,200 - 400 and
        // the difference 1,600 - 400.
        Assert.InRange(Coverage(a.Intersect(b)), 399, 401);
        Assert.InRange(Coverage(a.Union(b)), 2799, 2801);
        Assert.InRange(Coverage(a.Subtract(b)), 1199, 1201);
        var moved = a.Offset(5, -3);
        Assert.Equal((a.X + 5, a.Y - 3), (moved.X, moved.Y));
        Assert.Equal(a[20, 20], moved[25, 17]);
    }

    [Fact]
    public void Pixels_come_out_with_straight_alpha()
    {
        var c = new Canvas(4, 1);
        c.Fill(c.Rect(0, 0, 1, 1), new Color(1, 0, 0, 0.5f));
        c.Fill(c.Rect(1, 0, 1, 1), new Color(0, 0, 1));
        c.Fill(c.Rect(1, 0, 1, 1), new Color(1, 1, 1, 0.5f));
        c.Fill(c.Rect(2, 0, 1, 1), new Color(0, 1, 0));
        c.Fill(c.Rect(2, 0, 1, 1), Color.Black, 1, Blend.Erase);
        // Half-transparent red keeps R at 255 with alpha 128; premultiplied output would give R
        // 128. Half white over opaque blue mixes to 128, 128, 255. Bytes 11 and 15 are the alphas
        // of the erased pixel and of the one that was not drawn on.
        var px = c.ToRgba8();
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, px[0..4]);
        Assert.Equal(new byte[] { 128, 128, 255, 255 }, px[4..8]);
        Assert.Equal(0, px[11]);
        Assert.Equal(0, px[15]);
    }

    [Fact]
    public void Gradients_run_between_their_stops()
    {
        var g = new LinearGradient(0, 0, 100, 0, new Stop(0, Color.Black), new Stop(1, Color.White));
        // Outside the two stops the nearest stop's colour holds, at -10 as at 200.
        Assert.Equal(0, g.At(-10, 0).R, 0.01f);
        Assert.Equal(0.5f, g.At(50, 0).R, 0.01f);
        Assert.Equal(1, g.At(200, 0).R, 0.01f);
        // Halfway, the premultiplied colour is (0.5, 0, 0) with alpha 0.5, and dividing by alpha
        // gives red 1 again; mixing straight colours would give 0.5.
        var fade = Paint.Vertical(0, 10, new Color(1, 0, 0, 1), new Color(0, 0, 1, 0));
        // premultiplied interpolation: fading to transparent keeps the colour instead of going muddy
        Assert.Equal(1, fade.At(0, 5).R, 0.02f);
        Assert.Equal(0.5f, fade.At(0, 5).A, 0.02f);
        var radial = new RadialGradient(50, 50, 10, new Stop(0, Color.White), new Stop(1, Color.Black));
        // Both points lie 10 from the centre in different directions, so they must match.
        Assert.Equal(radial.At(60, 50).R, radial.At(50, 40).R, 0.01f);
    }
}

public class LetteringTests
{
    public static TheoryData<string, TextAlign, float, float, bool, float> Lines() => new()
    {
        // text, alignment, cap height, slant, outline and shadow, canvas scale
        { "Game Over", TextAlign.Center, 40, 0, true, 1 },
        { "Touch a rail = a fault; 3 faults = game over!", TextAlign.Left, 18, 0, false, 1 },
        { "Faults", TextAlign.Right, 30, 0, true, 2 },
        { "jumpy gqy, (x/y) 'quoted' ?!", TextAlign.Left, 26, 0.15f, true, 1 },
        { "Level 4", TextAlign.Center, 12, 0.1f, true, 2 },
        { "ÄÖ unknown ☃", TextAlign.Left, 20, 0, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Text_draws_inside_its_bounds_and_nowhere_else(string text, TextAlign align, float size, float slant, bool decorated, float scale)
    {
        var c = Canvas.ForDesign(640, 160, scale);
        var style = decorated ? TextStyle.Sign(size, align) with { Slant = slant } : TextStyle.Plain(size, Color.White, align) with { Slant = slant };
        // The anchor leaves a margin of 20 on the side the text starts from, or centres it.
        float x = align switch { TextAlign.Center => 320, TextAlign.Right => 620, _ => 20 };
        c.DrawText(text, x, 100, style);
        var (l, t, r, b) = Canvas.TextBounds(text, x, 100, style, scale);
        // Ink beyond the canvas would be clipped and could not be caught below, so the bounds have
        // to fit first.
        Assert.True(l >= 0 && r <= 640 && t >= 0 && b <= 160, "test line does not fit its canvas");
        int inside = 0;
        for (int py = 0; py < c.Height; py++)
            for (int px = 0; px < c.Width; px++)
            {
                if (c.GetPixel(px, py).A <= 0) continue;
                float dx = (px + 0.5f) / scale, dy = (py + 0.5f) / scale;
                // Pixel centres are turned back into design units: at scale 2, pixel 101 is at
                // 50.75. A pixel touched at its rim may have its centre just past the bound, hence
                // half a pixel of allowance.
                float half = 0.5f / scale;
                Assert.True(dx >= l - half && dx <= r + half && dy >= t - half && dy <= b + half, $"ink at ({dx}, {dy}) outside ({l}, {t}, {r}, {b})");
                inside++;
            }
        // Without a minimum, a call that drew nothing would pass. For "Level 4" at size 12 and
        // scale 2 it is 7 * 12 * 4 * 0.5 = 168 pixels.
        Assert.True(inside > text.Length * size * scale * scale * 0.5f, $"only {inside} pixels of ink");
    }

    [Theory]
    [InlineData(TextAlign.Left)]
    [InlineData(TextAlign.Center)]
    [InlineData(TextAlign.Right)]
    public void Alignment_puts_the_ink_where_asked(TextAlign align)
    {
        var style = TextStyle.Plain(30, Color.White, align);
        var (l, _, r, _) = Canvas.TextBounds("Hurdles", 300, 100, style);
        switch (align)
        {
            case TextAlign.Left: Assert.Equal(300, l, 0.5f); break;
            case TextAlign.Right: Assert.Equal(300, r, 0.5f); break;
            default: Assert.Equal(300, (l + r) / 2, 0.5f); break;
        }
    }

    [Fact]
    public void Every_character_of_the_font_leaves_ink_and_sizes_follow_the_cap_height()
    {
        foreach (char ch in StrokeFont.Characters)
        {
            if (ch == ' ') continue;
            var strokes = StrokeFont.Layout(ch.ToString(), 0, 0, TextStyle.Plain(12, Color.White));
            Assert.True(strokes.Count > 0, $"'{ch}' has no strokes");
        }
        // every capital but Q (whose tail dips) and every digit sits on the baseline and reaches the cap height
        foreach (char ch in "ABCDEFGHIJKLMNOPRSTUVWXYZ0123456789")
        {
            // Weight 0 keeps stroke thickness out of the measure. Y grows downwards from the
            // baseline at 100, so 100 - top is the height, close to the 24 asked for.
            var (_, top, _, bottom) = Canvas.TextBounds(ch.ToString(), 0, 100, TextStyle.Plain(24, Color.White) with { Weight = 0 });
            Assert.InRange(100 - top, 23, 25.5f);
            Assert.InRange(bottom, 99, 101);
        }
        var plain = TextStyle.Plain(20, Color.White);
        Assert.Equal(0, StrokeFont.Advance("", plain));
        // A character the font lacks takes the width of the question mark.
        Assert.Equal(StrokeFont.Advance("?", plain), StrokeFont.Advance("☃", plain));
        Assert.True(StrokeFont.Advance("Faults", plain with { Size = 40 }) > 1.99f * StrokeFont.Advance("Faults", plain));
        Assert.True(StrokeFont.Advance("Faults", plain with { Weight = TextStyle.Heavy }) > StrokeFont.Advance("Faults", plain));
    }

    [Fact]
    public void Fit_shrinks_long_text_to_the_width_and_leaves_short_text_alone()
    {
        var style = TextStyle.Sign(40, TextAlign.Left);
        // Text that fits gets the very same style object back, not an equal copy.
        Assert.Same(style, Widgets.Fit("Yes", style, 500));
        var fitted = Widgets.Fit("Space / Jump: jump the hurdles", style, 300);
        var (l, _, r, _) = Canvas.TextBounds("Space / Jump: jump the hurdles", 0, 50, fitted with { Shadow = null });
        // The shadow is taken off before measuring, as it would widen the bounds. The lower limit
        // of 250 catches a style shrunk much further than the width requires.
        Assert.InRange(r - l, 250, 300.5f);
    }

    [Fact]
    public void A_tiled_paint_let_go_is_baked_again_to_the_same_colours()
    {
        var tiled = new TiledPaint(new WoodPaint(Palette.WoodLight, Palette.Wood, 2.5f, 3), 16, 1);
        var points = new[] { (0.2f, 0.7f), (5.5f, 9.25f), (15.9f, 15.9f), (-3.3f, 40.1f) };
        Assert.False(tiled.Baked);
        // The first call to At bakes the tile, not the constructor. The colours are compared
        // exactly after the release, so baking has to be repeatable.
        var before = points.Select(p => tiled.At(p.Item1, p.Item2)).ToArray();
        Assert.True(tiled.Baked);

        TiledPaint.ReleaseTiles();
        Assert.False(tiled.Baked);
        Assert.Equal(before, points.Select(p => tiled.At(p.Item1, p.Item2)).ToArray());
        Assert.True(tiled.Baked);
    }
}
