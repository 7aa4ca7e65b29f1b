/*
 * Paints four landscape views as layers of filled shapes on a canvas, back to front: a later call
 * covers an earlier one, so the order of calls is the depth order. Paint picks the view by level
 * and, on request, adds a fence and a horse over the finished picture. The views derive their
 * horizon and layout from the design size and pass positions, sizes and seeds to shared helpers
 * for sky, ground, plants and jumps. Scattered details come from a Dice created inside the method
 * that uses it, or from seeded noise, so no random state carries over between calls. Y grows
 * downwards, so things nearer the viewer sit at larger y.
 */
using System.Numerics;
using static Clearround.Game.Content.Geo;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>Painted views of the four courses, used for the level gallery and the instructions screen.</summary>
public static class Scenes
{
    /// <summary>Small deterministic random numbers for scattering things.</summary>
    private sealed class Dice(int seed)
    {
        /// <summary>
        /// Multiplying by a large odd number spreads neighbouring seeds far apart, with the product
        /// wrapping at 32 bits. The added constant keeps seed 0 from giving state 0, which the
        /// shifts in Next would turn into 0 again on every call.
        /// </summary>
        private uint state = (uint)seed * 2654435761u + 12345u;
        public float Next()
        {
            // Each call advances the state, so results depend on how many draws came before.
            // Adding, removing or reordering a draw changes everything scattered after it from the
            // same Dice.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Keeps the low 24 bits, which a float holds exactly, so the result runs from 0 up to
            // but not including 1. That lets callers use (int)(Next() * length) as an array index.
            return (state & 0xFFFFFF) / 16777216f;
        }
        public float Range(float a, float b) => a + (b - a) * Next();
    }

    /// <summary>Paints course <paramref name="level"/> (0..3) over the whole canvas; its design size should be about 512 x 320.</summary>
    public static void Paint(Canvas c, int level, bool withJumper = false)
    {
        switch (level)
        {
            case 0: Meadow(c, withJumper); break;
            case 1: Arena(c); break;
            case 2: Sunset(c); break;
            case 3: Evening(c); break;
            // An unknown level throws here, before anything has been painted.
            default: throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 0 to 3");
        }
        // Runs after the view is complete, so the fence and horse cover the scenery. The horse
        // comes after the fence and therefore passes in front of it.
        if (withJumper)
        {
            // a horse in the air over a fence in the middle of the field
            float w = c.DesignWidth, h = c.DesignHeight;
            ShowJump(c, w * 0.5f, h * 0.9f, w * 0.3f, h * 0.2f, Palette.Blue, Color.White, Palette.Red);
            Horse.Draw(c, w * 0.47f, h * 0.64f, h / 400f, 0.88f, Horse.Bay, true, 2.6f, shadowY: h * 0.93f);
        }
    }

    /// <summary>
    /// The flag only leaves out this view's own jump, because Paint then sets one in the middle of
    /// the field and the two would overlap.
    /// </summary>
    private static void Meadow(Canvas c, bool withJumper)
    {
        float w = c.DesignWidth, h = c.DesignHeight, horizon = h * 0.5f;
        // Inside this class the bare name Paint means the method above, so the gradient type has
        // to be reached as Content.Paint.
        c.FillAll(Content.Paint.Vertical(0, horizon, Color.Hex(0x3F9BE6), Color.Hex(0xBFE6FF)));
        Sun(c, w * 0.82f, h * 0.16f, h * 0.07f, Color.Hex(0xFFF6C4), Color.Hex(0xFFE27A));
        Cloud(c, w * 0.2f, h * 0.17f, h * 0.07f, 1);
        Cloud(c, w * 0.55f, h * 0.1f, h * 0.05f, 2);
        Cloud(c, w * 0.95f, h * 0.3f, h * 0.04f, 3);
        // Each hill layer is filled down to the bottom of the canvas, so the far range must come
        // first, then the nearer one, then trees and grass.
        Hills(c, horizon, h * 0.1f, Color.Hex(0x7FBF6A), 4, 0.7f);
        Hills(c, horizon + h * 0.04f, h * 0.07f, Color.Hex(0x5DAA4A), 5, 1.2f);
        // Odd trees shift 18 units to the right and the sizes cycle through 0.07, 0.085 and 0.1 of
        // the height, which breaks up the even spacing. The index doubles as the seed, so each
        // crown differs.
        for (int i = 0; i < 6; i++) Tree(c, w * (0.06f + i * 0.17f) + (i % 2) * 18, horizon + h * 0.03f, h * (0.07f + (i % 3) * 0.015f), Color.Hex(0x3E8F3A), i);
        Grass(c, horizon + h * 0.05f, Color.Hex(0x63B843), Color.Hex(0x3F8F2C), 7, true);
        PaddockFence(c, horizon + h * 0.12f, h * 0.06f, Color.White);
        Flowers(c, horizon + h * 0.2f, h, 9, [Color.White, Color.Hex(0xFFE14D), Color.Hex(0xFF7FA8)]);
        if (!withJumper) ShowJump(c, w * 0.28f, h * 0.9f, w * 0.3f, h * 0.17f, Palette.Blue, Color.White, Palette.Red);
    }

    private static void Arena(Canvas c)
    {
        float w = c.DesignWidth, h = c.DesignHeight, wall = h * 0.5f;
        c.FillAll(Content.Paint.Vertical(0, h * 0.3f, Color.Hex(0x4FA6E8), Color.Hex(0xCBEBFF)));
        Cloud(c, w * 0.75f, h * 0.08f, h * 0.045f, 11);
        // grandstand: a roof and rows of spectators
        float top = h * 0.14f;
        c.Fill(c.Polygon(V(-10, top + 8), V(w + 10, top + 8), V(w + 10, top + 20), V(-10, top + 20)), Color.Hex(0x8C2F2B));
        c.Fill(c.Rect(0, top + 18, w, wall - top - 18), Content.Paint.Vertical(top, wall, Color.Hex(0x7A8696), Color.Hex(0x515B69)));
        var dice = new Dice(12);
        Color[] shirts = [Palette.Red, Color.Hex(0xFFD23F), Color.White, Palette.Blue, Palette.Green, Color.Hex(0xFF8FB1), Color.Hex(0x8E5BD1)];
        // Rows stop at the top edge of the boards, which are painted later and cover whatever the
        // last row hangs over. At a height of 320, top is 44.8 and wall is 160, so rows run from
        // 70.8 to 136.8, seven in all.
        for (float ry = top + 26; ry < wall - 22; ry += 11)
        {
            c.Fill(c.Rect(0, ry + 5, w, 2), Color.Black.WithAlpha(0.2f));
            // The step of 11 changes ry % 2 by one from row to row, so alternate rows start 4
            // units apart and the heads are staggered: 70.8 gives a start of 6.2, 81.8 gives 10.2.
            for (float rx = 3 + (ry % 2) * 4; rx < w; rx += 7.5f)
            {
                // About one seat in eight stays empty. An empty seat uses one draw and a taken one
                // three, so changing this share reshuffles the whole crowd.
                if (dice.Next() < 0.12f) continue;
                var shirt = shirts[(int)(dice.Next() * shirts.Length)];
                c.FillRoundRect(rx - 2.6f, ry, 5.2f, 6, 2, shirt.Darker(0.1f));
                c.FillCircle(rx, ry - 1.6f, 2.1f, Color.Hex(0xF0C8A0).Darker(dice.Next() * 0.4f));
            }
        }
        // arena wall with sponsor boards
        c.Fill(c.Rect(0, wall - 22, w, 22), Content.Paint.Vertical(wall - 22, wall, Color.Hex(0xFFFFFF), Color.Hex(0xD8DEE6)));
        // Insets inside a board are fixed units, not shares of the width. The white bar is boardW
        // - 46 wide, so it needs a canvas wider than 230; at 512 it is 56.4.
        float boardW = w / 5;
        for (int i = 0; i < 5; i++)
        {
            var col = i % 2 == 0 ? Palette.Green : Palette.Blue;
            c.FillRoundRect(i * boardW + 6, wall - 19, boardW - 12, 16, 3, col);
            c.FillCircle(i * boardW + 18, wall - 11, 4.5f, Palette.Gold);
            c.Fill(c.Rect(i * boardW + 28, wall - 13, boardW - 46, 4), Color.White.WithAlpha(0.85f));
        }
        c.Fill(c.Rect(0, wall - 1, w, 3), Color.Black.WithAlpha(0.25f));
        // sand with rake lines
        c.Fill(c.Rect(0, wall, w, h - wall), new NoisePaint(Content.Paint.Vertical(wall, h, Color.Hex(0xE2B676), Color.Hex(0xCF9A58)), 3, 3, 0.08f, 13, 2));
        var rakes = new List<Vector2[]>();
        // The gap widens with distance from the wall to suggest perspective: the first line is 8
        // units below it, the next 6.64 further on, and so on down to the bottom.
        for (float ry = wall + 8; ry < h; ry += 6 + (ry - wall) * 0.08f) rakes.Add([V(0, ry), V(w, ry + 4)]);
        c.Fill(c.Lines(1, rakes), Color.Hex(0xA8743C).WithAlpha(0.25f));
        c.Fill(c.Rect(0, wall, w, 14).Blur(6), Color.Black.WithAlpha(0.18f));
        // The three jumps run from far to near, with feet at 0.63, 0.7 and 0.93 of the height and
        // growing sizes, so a nearer one may cover one behind it.
        ShowJump(c, w * 0.72f, wall + h * 0.13f, w * 0.2f, h * 0.1f, Palette.Red, Color.White, Palette.Red);
        ShowJump(c, w * 0.25f, wall + h * 0.2f, w * 0.24f, h * 0.12f, Palette.Red, Color.White, Palette.Red);
        ShowJump(c, w * 0.55f, h * 0.93f, w * 0.34f, h * 0.17f, Palette.Red, Color.White, Palette.Red);
    }

    private static void Sunset(Canvas c)
    {
        float w = c.DesignWidth, h = c.DesignHeight, horizon = h * 0.55f;
        c.FillAll(Content.Paint.Vertical(0, horizon, new Stop(0, Color.Hex(0x3B2C6B)), new Stop(0.45f, Color.Hex(0xD9587A)),
            new Stop(0.8f, Color.Hex(0xFF9A3D)), new Stop(1, Color.Hex(0xFFD07A))));
        // The disc reaches 0.04 of the height below the horizon; the hills painted afterwards hide
        // its lower edge so that it appears to be setting.
        Sun(c, w * 0.62f, horizon - h * 0.06f, h * 0.1f, Color.Hex(0xFFF1B8), Color.Hex(0xFFB347));
        foreach (var (x, y, s) in new[] { (0.15f, 0.2f, 0.05f), (0.42f, 0.12f, 0.035f), (0.88f, 0.25f, 0.045f) })
        {
            // Takes the bare mask instead of calling Cloud, because these clouds need sunset
            // colours. The seed comes from the x share, giving 15, 42 and 88 and so three
            // different shapes.
            var m = CloudMask(c, w * x, h * y, h * s, (int)(x * 100));
            c.Fill(m, Content.Paint.Vertical(h * (y - s), h * (y + s), Color.Hex(0xFFC59A), Color.Hex(0xB0507A)));
        }
        Hills(c, horizon - h * 0.02f, h * 0.12f, Color.Hex(0x6A3F6E), 21, 0.8f);
        Hills(c, horizon + h * 0.03f, h * 0.08f, Color.Hex(0x4F3A58), 22, 1.4f);
        Grass(c, horizon + h * 0.05f, Color.Hex(0x8DA54A), Color.Hex(0x3F5A2A), 23, false);
        // warm light across the field
        c.Fill(c.Rect(0, horizon, w, h - horizon), new RadialGradient(w * 0.62f, horizon, w * 0.7f, h * 0.5f,
            new Stop(0, Color.Hex(0xFFB060, 0.45f)), new Stop(1, Color.Hex(0xFFB060, 0))));
        // Painted after the warm light, so hedge, tree and wall keep their own darker colours
        // instead of being tinted with the field.
        Hedge(c, horizon + h * 0.09f, h * 0.05f, Color.Hex(0x3C6A2E), 24);
        Tree(c, w * 0.12f, horizon + h * 0.1f, h * 0.16f, Color.Hex(0x2F4A25), 25);
        StoneWall(c, w * 0.08f, w * 0.92f, h * 0.86f, h * 0.14f, 26);
    }

    private static void Evening(Canvas c)
    {
        float w = c.DesignWidth, h = c.DesignHeight, horizon = h * 0.52f;
        c.FillAll(Content.Paint.Vertical(0, horizon, Color.Hex(0x0B1030), Color.Hex(0x27407A)));
        // Stars and windows share this one sequence. Each star takes four draws, so changing the
        // number of stars also moves the lit windows.
        var dice = new Dice(31);
        for (int i = 0; i < 70; i++)
        {
            float sx = dice.Range(0, w), sy = dice.Range(0, horizon * 0.8f), r = dice.Range(0.5f, 1.4f);
            c.FillCircle(sx, sy, r, Color.White.WithAlpha(dice.Range(0.4f, 1f)));
        }
        c.FillCircle(w * 0.67f, h * 0.13f, h * 0.05f, Color.Hex(0xF4F1DC));
        // A slightly smaller disc in a night-sky colour, shifted right and up, covers most of the
        // moon and leaves a crescent at its lower left.
        c.FillCircle(w * 0.67f + h * 0.02f, h * 0.12f, h * 0.045f, Color.Hex(0x111A42));
        // stands in silhouette with a few lit windows
        c.Fill(c.Polygon(V(0, horizon - h * 0.12f), V(w * 0.35f, horizon - h * 0.16f), V(w * 0.35f, horizon), V(0, horizon)), Color.Hex(0x141A33));
        c.Fill(c.Polygon(V(w * 0.62f, horizon - h * 0.15f), V(w, horizon - h * 0.11f), V(w, horizon), V(w * 0.62f, horizon)), Color.Hex(0x141A33));
        for (int i = 0; i < 30; i++)
        {
            // The first 15 windows fall on the left stand and the rest on the right one. They sit
            // at most 0.1 of the height above the horizon, below the lowest roof edge at 0.11, so
            // none floats in the sky.
            float wx = i < 15 ? dice.Range(0.02f, 0.33f) * w : dice.Range(0.64f, 0.98f) * w;
            c.FillRect(wx, horizon - dice.Range(0.03f, 0.1f) * h, 3, 2, Color.Hex(0xFFE08A).WithAlpha(0.7f));
        }
        // ground, lit in pools
        c.Fill(c.Rect(0, horizon, w, h - horizon), new NoisePaint(Content.Paint.Vertical(horizon, h, Color.Hex(0x10281A), Color.Hex(0x1D4427)), 4, 4, 0.08f, 32, 2));
        foreach (float fx in new[] { 0.5f, 0.84f })
            c.Fill(c.Ellipse(w * fx, horizon + h * 0.3f, w * 0.2f, h * 0.1f).Blur(h * 0.08f), Color.Hex(0xBFEFA0).WithAlpha(0.16f), 1, Blend.Add);
        // floodlight towers
        foreach (float fx in new[] { 0.5f, 0.84f })
        {
            float tx = w * fx, ty = h * 0.12f;
            var beam = c.Polygon(V(tx - 10, ty + 6), V(tx + 10, ty + 6), V(tx + w * 0.16f, h), V(tx - w * 0.16f, h));
            // The beam goes down before mast, housing and lamps, which keeps those crisp on top of
            // it. The x shares match the light pools above, so a change to one list belongs in
            // both.
            c.Fill(beam.Blur(14), Content.Paint.Vertical(ty, h, Color.Hex(0xFFF3C0, 0.16f), Color.Hex(0xFFF3C0, 0.05f)), 1, Blend.Add);
            c.StrokeLine(3, Color.Hex(0x5A6478), V(tx, ty + 6), V(tx, horizon));
            c.FillRoundRect(tx - 14, ty - 6, 28, 12, 3, Color.Hex(0x3B4356));
            c.Glow(c.RoundRect(tx - 12, ty - 4, 24, 8, 2), 16, Color.Hex(0xFFF2B0).WithAlpha(0.9f), Blend.Add);
            for (int k = 0; k < 4; k++) c.FillCircle(tx - 9 + k * 6, ty, 2.4f, Color.Hex(0xFFFDF0));
        }
        // glowing rails
        GlowJump(c, w * 0.3f, horizon + h * 0.2f, w * 0.22f, h * 0.1f, Color.Hex(0x7FE3FF));
        GlowJump(c, w * 0.64f, h * 0.92f, w * 0.34f, h * 0.16f, Color.Hex(0xFFE36A));
    }

    // ---------- pieces ----------

    private static void Sun(Canvas c, float x, float y, float r, Color core, Color halo)
    {
        // Both stops use the halo colour and only alpha falls to 0 at the rim, so the glow melts
        // into the sky without a visible edge.
        c.Fill(c.Circle(x, y, r * 2.6f), new RadialGradient(x, y, r * 2.6f, new Stop(0, halo.WithAlpha(0.55f)), new Stop(1, halo.WithAlpha(0))));
        c.FillCircle(x, y, r, new RadialGradient(x - r * 0.3f, y - r * 0.3f, r * 1.3f, new Stop(0, Color.White), new Stop(1, core)));
    }

    /// <summary>
    /// Joins a flat pill with five circles spaced 0.85 s apart, the middle one enlarged by 1.3 so
    /// the cloud peaks in the centre. Returns only the shape, leaving the colours to the caller.
    /// </summary>
    private static Mask CloudMask(Canvas c, float x, float y, float s, int seed)
    {
        var dice = new Dice(seed);
        var m = c.RoundRect(x - s * 2.2f, y - s * 0.3f, s * 4.4f, s * 0.9f, s * 0.45f);
        for (int i = 0; i < 5; i++)
        {
            float px = x + (i - 2) * s * 0.85f, r = s * dice.Range(0.55f, 0.9f) * (i == 2 ? 1.3f : 1);
            m = m.Union(c.Circle(px, y - r * 0.3f, r));
        }
        return m;
    }

    private static void Cloud(Canvas c, float x, float y, float s, int seed)
    {
        var m = CloudMask(c, x, y, s, seed);
        c.Fill(m, Content.Paint.Vertical(y - s * 1.3f, y + s * 0.6f, Color.White, Color.Hex(0xDCEAF7)));
        // Removing a copy moved down by a quarter of s leaves just the strips along the upper
        // edges, which become the bright rim.
        c.Fill(m.Subtract(m.Offset(0, s * 0.25f)), Color.White.WithAlpha(0.6f));
    }

    private static void Hills(Canvas c, float baseY, float height, Color color, int seed, float waves)
    {
        float w = c.DesignWidth;
        var pts = new List<Vector2> { V(-5, c.DesignHeight) };
        for (int i = 0; i <= 32; i++)
        {
            float x = w * i / 32f;
            // Dividing by w makes the noise span 3 * waves units at any canvas width, so the
            // outline keeps its form when the canvas is resized.
            float n = Noise.Fbm(x / w * 3 * waves, 0.5f, seed, 3);
            // The ridge rises above baseY by height times 0.3 + n; with height 32 and n 0.5 that
            // is 25.6 units.
            pts.Add(V(x, baseY - height * (0.3f + n)));
        }
        pts.Add(V(w + 5, c.DesignHeight));
        var m = c.Polygon(Smooth(pts.ToArray(), false, 3));
        c.Fill(m, Content.Paint.Vertical(baseY - height * 1.3f, baseY + height, color.Lighter(0.1f), color.Darker(0.12f)));
    }

    private static void Grass(Canvas c, float top, Color light, Color dark, int seed, bool stripes)
    {
        float w = c.DesignWidth, h = c.DesignHeight;
        var field = c.Rect(0, top, w, h - top);
        c.Fill(field, new NoisePaint(Content.Paint.Vertical(top, h, light, dark), 2.5f, 1.6f, 0.1f, seed, 3));
        if (stripes)
        {
            var bands = new List<Vector2[]>();
            // Nine mown bands, each 0.02 w wide at the top and 0.16 w at the bottom, fan out
            // towards the viewer. Stepping by 2 leaves an unpainted gap as wide as a band, and the
            // outer ones run off the canvas.
            for (int i = -6; i < 12; i += 2)
            {
                float x0 = w * 0.5f + i * w * 0.02f, x1 = w * 0.5f + i * w * 0.16f;
                bands.Add([V(x0, top), V(x1, h), V(x1 + w * 0.16f, h), V(x0 + w * 0.02f, top)]);
            }
            c.Fill(c.Polygons(bands), Color.White.WithAlpha(0.07f));
        }
        c.Fill(c.Rect(0, top, w, 6).Blur(4), Color.Black.WithAlpha(0.12f));
    }

    private static void Tree(Canvas c, float x, float groundY, float size, Color leaf, int seed)
    {
        var dice = new Dice(seed + 100);
        c.Fill(c.Ellipse(x, groundY, size * 0.5f, size * 0.08f), Color.Black.WithAlpha(0.2f));
        c.FillRoundRect(x - size * 0.07f, groundY - size * 0.9f, size * 0.14f, size * 0.9f, size * 0.04f, Color.Hex(0x6B4423));
        // The crown starts 0.63 of the size above the ground while the trunk reaches 0.9, so
        // painting it second hides the trunk's top.
        var crown = c.Circle(x, groundY - size * 1.05f, size * 0.42f);
        for (int i = 0; i < 4; i++)
            crown = crown.Union(c.Circle(x + dice.Range(-0.35f, 0.35f) * size, groundY - size * dice.Range(0.8f, 1.35f), size * dice.Range(0.25f, 0.35f)));
        c.Fill(crown, new RadialGradient(x - size * 0.2f, groundY - size * 1.3f, size * 0.9f, new Stop(0, leaf.Lighter(0.3f)), new Stop(1, leaf.Darker(0.3f))));
    }

    private static void Hedge(Canvas c, float y, float height, Color color, int seed)
    {
        float w = c.DesignWidth;
        var dice = new Dice(seed);
        var m = c.Rect(-5, y - height * 0.5f, w + 10, height * 0.8f);
        // Bumps are 0.7 of the height apart and have radii of at least 0.4, so neighbours overlap.
        // The step comes from height, which must be above 0 for the loop to end.
        for (float x = 0; x < w + 10; x += height * 0.7f)
            m = m.Union(c.Circle(x, y - height * 0.4f, height * dice.Range(0.4f, 0.6f)));
        c.Fill(m, new NoisePaint(Content.Paint.Vertical(y - height, y + height * 0.3f, color.Lighter(0.2f), color.Darker(0.3f)), 1.5f, 1.5f, 0.2f, seed, 2));
    }

    private static void StoneWall(Canvas c, float x0, float x1, float bottom, float height, int seed)
    {
        var dice = new Dice(seed);
        float top = bottom - height;
        c.Fill(c.RoundRect(x0, top, x1 - x0, height, 6).Offset(0, 4).Blur(5), Color.Black.WithAlpha(0.35f));
        int rows = 3;
        float rh = height / rows;
        for (int r = 0; r < rows; r++)
        {
            float y = top + r * rh;
            // Odd rows start 0.7 of a row height further left, so the upright joints do not line
            // up from row to row.
            float x = x0 - (r % 2) * rh * 0.7f;
            while (x < x1)
            {
                // Widths follow the row height: a wall 44.8 high has rows of 14.9 and stones from
                // about 16.4 to 28.4 wide. Height must be above 0 or x would not advance.
                float sw = rh * dice.Range(1.1f, 1.9f);
                // Stones are cut to the ends of the wall, and remainders of 3 units or less are
                // skipped because the joint inset would leave hardly anything. The position still
                // moves on by the full width.
                float sx0 = MathF.Max(x0, x), sx1 = MathF.Min(x1, x + sw);
                if (sx1 - sx0 > 3)
                {
                    var tone = Color.Hex(0x9A948C).Times(dice.Range(0.8f, 1.12f));
                    var stone = c.RoundRect(sx0 + 0.8f, y + 0.8f, sx1 - sx0 - 1.6f, rh - 1.6f, rh * 0.3f);
                    c.Fill(stone, Content.Paint.Vertical(y, y + rh, tone.Lighter(0.25f), tone.Darker(0.25f)));
                }
                x += sw;
            }
        }
        // The cap comes last: it sticks out 3 units at each end and covers the top 2 units of the
        // first row.
        c.Fill(c.RoundRect(x0 - 3, top - 6, x1 - x0 + 6, 8, 4), Content.Paint.Vertical(top - 6, top + 2, Color.Hex(0xC8C2B8), Color.Hex(0x8E887F)));
    }

    private static void PaddockFence(Canvas c, float y, float height, Color color)
    {
        float w = c.DesignWidth;
        var shade = color.Darker(0.25f);
        var posts = new List<Vector2[]>();
        for (float x = 6; x < w; x += height * 2.4f) posts.Add([V(x, y - height), V(x, y + height * 0.15f)]);
        float t = MathF.Max(1.2f, height * 0.13f);
        var rails = c.Lines(t, [[V(0, y - height * 0.8f), V(w, y - height * 0.8f)], [V(0, y - height * 0.35f), V(w, y - height * 0.35f)]]);
        var postMask = c.Lines(t * 1.3f, posts);
        // Rails and posts are joined before the see-through shadow is filled, otherwise their
        // crossings would be darkened twice.
        c.Fill(rails.Union(postMask).Offset(0, 1.5f), Color.Black.WithAlpha(0.2f));
        c.Fill(rails, color);
        c.Fill(postMask, Content.Paint.Vertical(y - height, y, color, shade));
    }

    private static void Flowers(Canvas c, float top, float bottom, int seed, Color[] colors)
    {
        var dice = new Dice(seed);
        float w = c.DesignWidth;
        for (int i = 0; i < 90; i++)
        {
            float y = dice.Range(top, bottom);
            // Depth from 0 at the top to 1 at the bottom; the radius grows with it from 0.8 to
            // 2.4, so near flowers look larger. Bottom must differ from top.
            float k = (y - top) / (bottom - top);
            c.FillCircle(dice.Range(0, w), y, 0.8f + 1.6f * k, colors[(int)(dice.Next() * colors.Length)].WithAlpha(0.9f));
        }
    }

    /// <summary>A show jump: two wing standards and two striped rails, its feet at groundY.</summary>
    public static void ShowJump(Canvas c, float cx, float groundY, float width, float height, Color wing, Color railA, Color railB)
    {
        float post = width * 0.055f, rail = MathF.Max(2, height * 0.09f);
        float x0 = cx - width / 2, x1 = cx + width / 2;
        c.Fill(c.Ellipse(cx, groundY, width * 0.55f, height * 0.08f).Blur(3), Color.Black.WithAlpha(0.28f));
        var ink = Palette.Ink.WithAlpha(0.9f);
        foreach (float px in new[] { x0, x1 })
        {
            var standard = c.RoundRect(px - post / 2, groundY - height, post, height, post * 0.3f);
            var feet = c.RoundRect(px - post * 1.8f, groundY - post * 0.5f, post * 3.6f, post * 0.7f, post * 0.3f);
            c.Fill(standard.Union(feet), ink);
            // The coloured post is 1 unit smaller on each side than the ink shape beneath it, and
            // that margin is the outline. This needs a post wider than 2, so a jump wider than
            // about 36.
            c.Fill(c.RoundRect(px - post / 2 + 1, groundY - height + 1, post - 2, height - 2, post * 0.3f), Content.Paint.Horizontal(px - post / 2, px + post / 2,
                new Stop(0, wing.Lighter(0.3f)), new Stop(1, wing.Darker(0.25f))));
            c.FillCircle(px, groundY - height, post * 0.55f, Palette.Gold);
        }
        foreach (float ry in new[] { groundY - height * 0.8f, groundY - height * 0.45f })
        {
            var bar = c.Line(x0, ry, x1, ry, rail);
            // The ink line is 2.2 thicker than the rail, leaving a 1.1 outline above and below
            // once the bar is painted over it.
            c.Fill(c.Line(x0, ry, x1, ry, rail + 2.2f), ink);
            c.Fill(bar, railA);
            var stripes = new List<Vector2[]>();
            int n = 6;
            // Every second sixth of the rail is striped: from 0 to 60 that gives 0–10, 20–30 and
            // 40–50, so the left end shows railB and the right end railA.
            for (int i = 0; i < n; i += 2) stripes.Add([V(x0 + (x1 - x0) * i / n, ry), V(x0 + (x1 - x0) * (i + 1) / n, ry)]);
            // Stripes are drawn thicker than the rail so they fill its full height, then cut back
            // to the bar so nothing spills over the outline.
            c.Fill(c.Lines(rail * 1.2f, stripes).Intersect(bar), railB);
            c.Fill(c.Line(x0, ry - rail * 0.2f, x1, ry - rail * 0.2f, rail * 0.3f).Intersect(bar), Color.White.WithAlpha(0.4f));
        }
    }

    private static void GlowJump(Canvas c, float cx, float groundY, float width, float height, Color glow)
    {
        float x0 = cx - width / 2, x1 = cx + width / 2, post = width * 0.05f, rail = MathF.Max(2, height * 0.09f);
        var rails = c.Line(x0, groundY - height * 0.8f, x1, groundY - height * 0.8f, rail)
            .Union(c.Line(x0, groundY - height * 0.45f, x1, groundY - height * 0.45f, rail));
        var posts = c.RoundRect(x0 - post / 2, groundY - height, post, height, post * 0.3f).Union(c.RoundRect(x1 - post / 2, groundY - height, post, height, post * 0.3f));
        c.Fill(c.Ellipse(cx, groundY, width * 0.6f, height * 0.1f).Blur(4), glow.WithAlpha(0.25f), 1, Blend.Add);
        c.Fill(posts, Color.Hex(0x2A3350));
        // The halo is added over the posts, so they catch some light. The rails follow on top,
        // mixed 60 percent towards white, to read as the bright core of the glow.
        c.Glow(rails, height * 0.25f, glow.WithAlpha(0.9f), Blend.Add);
        c.Fill(rails, Color.Mix(glow, Color.White, 0.6f));
    }
}
