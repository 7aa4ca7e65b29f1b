/*
 * Draws the overlay and loading pictures pixel by pixel, without any image files. Reading a
 * picture property goes through Cached, which runs the property's drawing function on the first
 * request and afterwards hands out the same texture. A drawing function fills a Raster in
 * painter's order, later shapes covering earlier ones, and ends with ToTexture. Within Raster the
 * shape methods pass an inside test to Shape, which measures how much of each pixel is covered and
 * leaves the colour mixing to Blend. Coordinates are texels from the top left corner, with y
 * growing downwards.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// Plain stand-in pictures for the overlay screens and the loading scene, drawn on the CPU: rounded panels,
/// simple icons and block-letter captions. Made once and cached.
/// </summary>
internal static class ScreenPlaceholderArt
{
    /// <summary>
    /// Finished pictures by key. Callers share the stored instance, so a change to a returned
    /// texture shows wherever that picture is used. Two pictures under one key would both come out
    /// as whichever was asked for first.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> cache = new();
    /// <summary>
    /// Held over both the lookup and the drawing, so two threads asking for the same picture at
    /// once get one texture and the dictionary is never changed by both.
    /// </summary>
    private static readonly object gate = new();

    private static readonly Color Green = new(0.22f, 0.62f, 0.25f);
    private static readonly Color Blue = new(0.2f, 0.45f, 0.8f);
    private static readonly Color Orange = new(0.9f, 0.55f, 0.15f);
    private static readonly Color Cream = new(0.98f, 0.94f, 0.84f);
    private static readonly Color Dark = new(0.12f, 0.1f, 0.09f);

    /// <summary>
    /// The three pause menu buttons have the size of their rectangles in PauseController_Script,
    /// 300 by 130 design units, so one texel is one design unit there.
    /// </summary>
    public static Texture2D Resume => Cached("ph_resume", () => Button(300, 130, Green, DrawPlay));
    public static Texture2D Restart => Cached("ph_restart", () => Button(300, 130, Orange, DrawRestart));
    public static Texture2D Home => Cached("ph_home", () => Button(300, 130, Blue, DrawHome));
    public static Texture2D Replay => Cached("ph_replay", () => Button(217, 90, Orange, DrawRestart));
    public static Texture2D HomeSmall => Cached("ph_home_small", () => Button(217, 90, Blue, DrawHome));
    public static Texture2D Next => Cached("ph_next", () => Button(217, 90, Green, DrawNext));
    public static Texture2D Pause => Cached("ph_pause", () => Button(67, 75, new Color(0.2f, 0.2f, 0.25f, 0.85f), DrawPause));

    public static Texture2D PauseMenuBackground => Cached("ph_pause_bg", () =>
    {
        // A quarter of the 1024 x 768 design size. The caption covers rows 28 to 56, which is 112
        // to 224 once stretched over the full screen, so it stays above the "Resume" button that
        // starts at 260.
        var c = new Raster(256, 192);
        c.Fill(new Color(0.05f, 0.08f, 0.12f, 0.72f));
        c.Text("PAUSED", 128, 28, 4, Cream, centred: true);
        return c.ToTexture("ph_pause_bg");
    });

    public static Texture2D GameOverPanel => Cached("ph_gameover", () => Panel("GAME OVER", new Color(0.55f, 0.12f, 0.1f), 120));
    public static Texture2D LevelCompletePanel => Cached("ph_levelcomplete", () => Panel("LEVEL COMPLETE", new Color(0.15f, 0.45f, 0.2f), 90));

    public static Texture2D GameOverNotice => Cached("ph_notice", () =>
    {
        var c = new Raster(330, 190);
        // The second rectangle lies 6 texels inside this one on each side, which leaves the yellow
        // showing as a border.
        c.RoundRect(4, 4, 322, 182, 18, new Color(0.95f, 0.8f, 0.3f));
        c.RoundRect(10, 10, 310, 170, 14, new Color(0.3f, 0.2f, 0.05f));
        c.Text("FINISH", 165, 40, 6, Cream, centred: true);
        c.Text("TOO MANY", 165, 100, 4, Cream, centred: true);
        c.Text("FAULTS", 165, 136, 4, Cream, centred: true);
        return c.ToTexture("ph_notice");
    });

    public static Texture2D Loading => Cached("ph_loading", () =>
    {
        var c = new Raster(256, 192);
        c.VerticalGradient(new Color(0.2f, 0.35f, 0.2f), new Color(0.05f, 0.1f, 0.05f));
        c.Text("LOADING", 128, 88, 4, Cream, centred: true);
        return c.ToTexture("ph_loading");
    });

    /// <summary>A 4 x 4 sheet of cells, each a horse-like silhouette in a different pose, numbered.</summary>
    public static Texture2D GallopSheet => Cached("ph_gallop", () =>
    {
        const int cell = 128;
        var c = new Raster(cell * 4, cell * 4);
        for (int i = 0; i < 16; i++)
        {
            // Cells run left to right, then down: i = 6 gives column 2 and row 1, so the corner is
            // at (256, 128).
            int x0 = i % 4 * cell, y0 = i / 4 * cell;
            // Sixteen frames make one full turn, so the last pose leads back into the first
            // without a jump.
            float phase = i / 16f * MathF.Tau;
            // Doubling the phase makes the body rise and sink twice per cycle. Nothing clips a
            // drawing to its cell, so the offsets must keep every pose inside 128 texels: across,
            // the figure reaches from 12 at the tail to 114 at the head.
            var body = new Vector2(x0 + 64, y0 + 62 - 6 * MathF.Sin(phase * 2));
            c.Ellipse(body.X, body.Y, 36, 16, Cream);
            c.Ellipse(body.X + 38, body.Y - 20, 12, 9, Cream);
            c.Line(body + new Vector2(28, -8), body + new Vector2(38, -20), 7, Cream);
            for (int leg = 0; leg < 4; leg++)
            {
                // Legs 0 and 1 hang from the front of the body, 2 and 3 from the back. Each leg is
                // a quarter turn behind its neighbour in the swing, so legs 0 and 2 always move in
                // opposite directions.
                float hip = leg < 2 ? 24 : -24;
                float swing = MathF.Sin(phase + leg * MathF.PI / 2) * 14;
                c.Line(body + new Vector2(hip, 8), body + new Vector2(hip + swing, 44), 4, Cream);
            }
            c.Line(body + new Vector2(-34, -4), body + new Vector2(-50, 14), 4, Cream);
            c.Text((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x0 + 6, y0 + 6, 2, Orange);
        }
        return c.ToTexture("ph_gallop");
    });

    /// <summary>
    /// Returns the picture stored under the key, or makes and stores it. If the drawing function
    /// throws, nothing is stored and the next request tries again.
    /// </summary>
    private static Texture2D Cached(string key, Func<Texture2D> make)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var t)) cache[key] = t = make();
            return t;
        }
    }

    /// <summary>A panel at half the design size; the numbers stand in label rows of the given height from design y 230, 360, 450.</summary>
    private static Texture2D Panel(string title, Color band, float rowHeight)
    {
        // Positions are design units halved. A caption of size 3 is 21 texels high, so taking off
        // 10.5 centres it in its row: top 230 with row height 120 gives (230 + 60) / 2 - 10.5 =
        // 134.5.
        var c = new Raster(512, 384);
        c.Fill(new Color(0, 0, 0, 0.6f));
        c.RoundRect(56, 40, 400, 300, 20, Cream);
        c.RoundRect(60, 44, 392, 292, 17, new Color(0.1f, 0.12f, 0.16f));
        c.RoundRect(60, 44, 392, 50, 17, band);
        c.Text(title, 256, 58, 3, Cream, centred: true);
        // captions to the left of the numbers, which the screens write from design x = 400 on
        foreach (var (caption, top) in new[] { ("TIME", 230f), ("FAULTS", 360f), ("CASH", 450f) })
            c.Text(caption, 190, (top + rowHeight / 2) / 2 - 10.5f, 3, Cream, alignRight: true);
        return c.ToTexture("panel " + title);
    }

    /// <summary>
    /// Draws a dark rim, the coloured face 3 texels inside it, and then the icon, which receives
    /// the centre and a size taken from the shorter side. For 300 x 130 the corner radius is 32.5
    /// and the icon size 41.6.
    /// </summary>
    private static Texture2D Button(int w, int h, Color face, Action<Raster, float, float, float> icon)
    {
        var c = new Raster(w, h);
        float r = MathF.Min(w, h) * 0.25f;
        c.RoundRect(0, 0, w, h, r, Dark.WithAlpha(0.8f));
        c.RoundRect(3, 3, w - 6, h - 6, r - 2, face);
        icon(c, w / 2f, h / 2f, MathF.Min(w, h) * 0.32f);
        return c.ToTexture("button");
    }

    private static void DrawPlay(Raster c, float cx, float cy, float s) =>
        c.Polygon(Cream, new(cx - s * 0.7f, cy - s), new(cx + s, cy), new(cx - s * 0.7f, cy + s));

    /// <summary>
    /// The first triangle's tip reaches past the second one's base. Both have the same opaque
    /// colour, so the overlap does not show.
    /// </summary>
    private static void DrawNext(Raster c, float cx, float cy, float s)
    {
        c.Polygon(Cream, new(cx - s * 1.2f, cy - s), new(cx + s * 0.2f, cy), new(cx - s * 1.2f, cy + s));
        c.Polygon(Cream, new(cx - s * 0.2f, cy - s), new(cx + s * 1.2f, cy), new(cx - s * 0.2f, cy + s));
    }

    private static void DrawPause(Raster c, float cx, float cy, float s)
    {
        c.RoundRect(cx - s * 0.8f, cy - s, s * 0.55f, s * 2, 2, Cream);
        c.RoundRect(cx + s * 0.25f, cy - s, s * 0.55f, s * 2, 2, Cream);
    }

    private static void DrawHome(Raster c, float cx, float cy, float s)
    {
        c.Polygon(Cream, new(cx - s * 1.15f, cy - s * 0.05f), new(cx, cy - s * 1.1f), new(cx + s * 1.15f, cy - s * 0.05f));
        // The walls begin slightly above the roof's lower edge, so no gap opens between the two
        // shapes.
        c.RoundRect(cx - s * 0.8f, cy - s * 0.1f, s * 1.6f, s * 1.05f, 1, Cream);
    }

    private static void DrawRestart(Raster c, float cx, float cy, float s)
    {
        c.Arc(cx, cy, s * 0.85f, s * 0.28f, 0.6f, MathF.Tau - 0.2f, Cream);
        // Must equal the start angle given to Arc above, because the arrowhead sits on that end of
        // the ring. The sine is subtracted below since y grows downwards while the angles turn
        // counterclockwise.
        float a = 0.6f;
        var tip = new Vector2(cx + MathF.Cos(a) * s * 0.85f, cy - MathF.Sin(a) * s * 0.85f);
        c.Polygon(Cream, tip + new Vector2(-s * 0.45f, -s * 0.1f), tip + new Vector2(s * 0.45f, -s * 0.25f), tip + new Vector2(s * 0.1f, s * 0.45f));
    }

    /// <summary>A small CPU raster with alpha blending, 4x supersampled edges.</summary>
    private sealed class Raster
    {
        private readonly int w, h;
        /// <summary>
        /// Four floats per pixel, red, green, blue and alpha from 0 to 1, row by row from the top.
        /// Colour is not multiplied by alpha. A new raster is fully transparent.
        /// </summary>
        private readonly float[] px;

        public Raster(int width, int height)
        {
            w = width;
            h = height;
            px = new float[w * h * 4];
        }

        public void Fill(Color col)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++) Blend(x, y, col, 1);
        }

        /// <summary>
        /// Dividing by h - 1 gives the last row exactly the bottom colour, so the raster must be at
        /// least 2 rows high.
        /// </summary>
        public void VerticalGradient(Color top, Color bottom)
        {
            for (int y = 0; y < h; y++)
            {
                var col = Color.Lerp(top, bottom, y / (float)(h - 1));
                for (int x = 0; x < w; x++) Blend(x, y, col, 1);
            }
        }

        /// <summary>
        /// Measures how far a sample lies beyond the corner circles' centres; along the straight
        /// edges one of the two distances is 0. With r = 0 the test is a plain rectangle, which
        /// Text relies on. In the lambda px is the sample's x and hides the pixel array.
        /// </summary>
        public void RoundRect(float x, float y, float rw, float rh, float r, Color col) =>
            Shape(x, y, x + rw, y + rh, col, (px, py) =>
            {
                float qx = MathF.Max(MathF.Max(x + r - px, px - (x + rw - r)), 0);
                float qy = MathF.Max(MathF.Max(y + r - py, py - (y + rh - r)), 0);
                return px >= x && px <= x + rw && py >= y && py <= y + rh && qx * qx + qy * qy <= r * r;
            });

        public void Ellipse(float cx, float cy, float rx, float ry, Color col) =>
            Shape(cx - rx, cy - ry, cx + rx, cy + ry, col, (px, py) =>
            {
                float dx = (px - cx) / rx, dy = (py - cy) / ry;
                return dx * dx + dy * dy <= 1;
            });

        /// <summary>
        /// Angles are radians counterclockwise from the right. Atan2's negative results are moved
        /// up by a full turn, so from and to must lie between 0 and Tau with from the smaller; one
        /// call cannot draw an arc across angle 0.
        /// </summary>
        public void Arc(float cx, float cy, float r, float thickness, float from, float to, Color col) =>
            Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, col, (px, py) =>
            {
                float dx = px - cx, dy = cy - py;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (MathF.Abs(d - r) > thickness / 2) return false;
                float a = MathF.Atan2(dy, dx);
                if (a < 0) a += MathF.Tau;
                return a >= from && a <= to;
            });

        public void Line(Vector2 a, Vector2 b, float width, Color col)
        {
            var min = Vector2.Min(a, b) - new Vector2(width);
            var max = Vector2.Max(a, b) + new Vector2(width);
            Shape(min.X, min.Y, max.X, max.Y, col, (px, py) =>
            {
                var p = new Vector2(px, py);
                var ab = b - a;
                // Finds the nearest point on the segment. Clamping to the ends gives the line
                // round caps, and the small minimum avoids a division by zero when a equals b,
                // which draws a dot.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0, 1);
                return Vector2.DistanceSquared(p, a + ab * t) <= width * width / 4;
            });
        }

        /// <summary>
        /// Even-odd test: each edge crossed to the right of the sample flips the result, so either
        /// winding order works. Horizontal edges fail the first comparison, which keeps the
        /// division below from being by zero. An empty point list throws in Aggregate.
        /// </summary>
        public void Polygon(Color col, params Vector2[] pts)
        {
            var min = pts.Aggregate(Vector2.Min);
            var max = pts.Aggregate(Vector2.Max);
            Shape(min.X, min.Y, max.X, max.Y, col, (px, py) =>
            {
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    if ((pts[i].Y > py) != (pts[j].Y > py) &&
                        px < (pts[j].X - pts[i].X) * (py - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                        inside = !inside;
                }
                return inside;
            });
        }

        /// <summary>Block letters of a 5 x 7 font, each font pixel <paramref name="size"/> texels wide.</summary>
        public void Text(string text, float x, float y, float size, Color col, bool centred = false, bool alignRight = false)
        {
            // A letter takes 5 font pixels plus 1 of spacing, and the last spacing is left out:
            // "TIME" at size 3 is (24 - 1) * 3 = 69 texels wide.
            float width = (text.Length * 6 - 1) * size;
            if (centred) x -= width / 2;
            if (alignRight) x -= width;
            foreach (char ch in text)
            {
                // A character without an entry, such as the space, draws nothing but still
                // advances x.
                if (Font.TryGetValue(ch, out var rows))
                    for (int r = 0; r < 7; r++)
                        for (int k = 0; k < 5; k++)
                            if (rows[r][k] == '#') RoundRect(x + k * size, y + r * size, size, size, 0, col);
                x += 6 * size;
            }
        }

        /// <summary>
        /// Cuts the bounds to the raster, so shapes may reach over its edge, and blends a pixel at
        /// most once per shape.
        /// </summary>
        private void Shape(float x0, float y0, float x1, float y1, Color col, Func<float, float, bool> inside)
        {
            int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(0, (int)MathF.Floor(y0));
            int ix1 = Math.Min(w - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(h - 1, (int)MathF.Ceiling(y1));
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    int hits = 0;
                    // Takes 16 samples on a 4 x 4 grid within the pixel; 8 hits give a coverage of
                    // 0.5, which softens edges.
                    for (int s = 0; s < 16; s++)
                        if (inside(x + (s % 4 + 0.5f) / 4f, y + (s / 4 + 0.5f) / 4f)) hits++;
                    if (hits > 0) Blend(x, y, col, hits / 16f);
                }
        }

        /// <summary>
        /// Lays the colour over what is there: alpha 0.5 on alpha 0.5 gives 0.75. Coordinates are
        /// not checked here, so callers must stay inside the raster.
        /// </summary>
        private void Blend(int x, int y, Color col, float coverage)
        {
            int i = (y * w + x) * 4;
            float a = col.A * coverage;
            float outA = a + px[i + 3] * (1 - a);
            // Both layers are fully transparent here, and the divisions below would be by zero.
            if (outA <= 0) return;
            px[i] = (col.R * a + px[i] * px[i + 3] * (1 - a)) / outA;
            px[i + 1] = (col.G * a + px[i + 1] * px[i + 3] * (1 - a)) / outA;
            px[i + 2] = (col.B * a + px[i + 2] * px[i + 3] * (1 - a)) / outA;
            // Written last, because the three colour lines still need the old alpha.
            px[i + 3] = outA;
        }

        /// <summary>
        /// Rounds into a new byte array, so later drawing does not reach the texture; an alpha of
        /// 0.72 becomes 184.
        /// </summary>
        public Texture2D ToTexture(string name)
        {
            var bytes = new byte[px.Length];
            for (int i = 0; i < px.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(px[i] * 255), 0, 255);
            return new Texture2D(name, w, h, bytes) { Filter = TextureFilter.Bilinear };
        }
    }

    /// <summary>
    /// Each entry needs 7 rows of 5 characters, since Text indexes them all. A new caption may need
    /// letters added here. Static fields are initialised in textual order, so a picture drawn by a
    /// field initialiser further up would find this still null; the properties draw only on
    /// request.
    /// </summary>
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".###." },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['2'] = new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        ['3'] = new[] { "####.", "....#", "....#", ".###.", "....#", "....#", "####." },
        ['4'] = new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        ['5'] = new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        ['6'] = new[] { ".###.", "#....", "#....", "####.", "#...#", "#...#", ".###." },
        ['7'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        ['8'] = new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        ['9'] = new[] { ".###.", "#...#", "#...#", ".####", "....#", "....#", ".###." },
    };
}
