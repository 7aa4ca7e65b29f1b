/*
 * Draws the help, loading, pause, end-of-run, settings and advertisement screens, plus one small
 * notice card, entirely from shape, paint and text calls. Every picture pairs a private Lazy
 * field, built by Once around Make, with a public property returning its Value; reading the
 * property creates the texture, and the drawing lambda runs only when pixels are needed and have
 * to be drawn. Later calls paint over earlier ones, so the order inside a lambda is the layering.
 * Positions are literal design units with y growing downwards, and some areas stay empty for
 * buttons and numbers placed on top elsewhere.
 */
using System.Numerics;
using Clearround.Platform;
using static Clearround.Game.Content.Geo;

namespace Clearround.Game.Content;

public static partial class Pictures
{
    /// <summary>
    /// Landscape design size. The drawing code uses literal positions for this size, so changing
    /// these values resizes the canvas without moving its content.
    /// </summary>
    private const float ScreenW = 1024, ScreenH = 768;

    /// <summary>A small glossy disc with an icon, used in lists of controls.</summary>
    private static void MiniControl(Canvas c, float cx, float cy, float r, Color color, Func<float, float, float, Figure> icon) =>
        Widgets.RoundButton(c, cx, cy, r, color, Look.Normal, (cc, x, y, d) =>
            Widgets.Emblem(cc, icon(x, y, d * 0.6f), Color.White, Palette.Ink, MathF.Max(1.2f, d * 0.04f), 0.3f));

    /// <summary>A key cap with a label on it.</summary>
    private static void KeyCap(Canvas c, float cx, float cy, float h, string label)
    {
        var style = TextStyle.Plain(h * 0.34f, Palette.Ink, TextAlign.Center, TextStyle.Bold);
        // At least square, otherwise the label plus a quarter of the height on each side. With h =
        // 36 the padding is 18, so a label wider than 18 units widens the cap.
        float w = MathF.Max(h, StrokeFont.Advance(label, style) + h * 0.5f);
        float x = cx - w / 2, y = cy - h / 2;
        c.Shadow(c.RoundRect(x, y, w, h, h * 0.2f), 0, 2, 3, Color.Black.WithAlpha(0.5f));
        // The corner radius grows by the same 1.5 as the rim, which keeps the dark line equally
        // thick around the corners.
        c.Fill(c.RoundRect(x - 1.5f, y - 1.5f, w + 3, h + 3, h * 0.2f + 1.5f), Palette.Ink);
        c.Fill(c.RoundRect(x, y, w, h, h * 0.2f), Color.Hex(0xA9B3BE));
        // The face stops 5.5 units above the cap's foot but only 1.5 below its top, so the grey
        // underneath shows as the key's front edge. This needs h well above 7.
        c.Fill(c.RoundRect(x + 2, y + 1.5f, w - 4, h - 7, h * 0.17f), Paint.Vertical(y, y + h, Color.White, Color.Hex(0xDDE3EA)));
        // Half the text size puts the baseline below the centre; the extra 2.5 lifts the label
        // because the face's middle lies 2 units above cy.
        c.DrawText(label, cx, cy + style.Size / 2 - 2.5f, style);
    }

    /// <summary>
    /// Paints a picture on a canvas of its own, then sets it in a gold frame. The callback draws in
    /// 0..w by 0..h, and (x, y) is the picture's top left corner; the frame reaches 8 units further
    /// out on each side.
    /// </summary>
    private static void Framed(Canvas c, float x, float y, float w, float h, Action<Canvas> paint)
    {
        var inner = Canvas.ForDesign(w, h, c.Scale);
        paint(inner);
        // The rectangle minus the rounded one leaves just the four corners. Erasing them must
        // follow the painting and precede the copy, and it needs the separate canvas, or it would
        // cut holes in the page itself.
        inner.Fill(inner.Rect(0, 0, w, h).Subtract(inner.RoundRect(0, 0, w, h, 14)), Color.Black, 1, Blend.Erase);
        // Margins of 8, 6 and 1.5 around the picture give, from outside in, a dark line of 2, a
        // gold band of 4.5 and a dark line of 1.5.
        var frame = c.RoundRect(x - 8, y - 8, w + 16, h + 16, 20);
        c.Shadow(frame, 0, 4, 8, Color.Black.WithAlpha(0.5f));
        c.Fill(frame, Palette.Ink);
        c.Fill(c.RoundRect(x - 6, y - 6, w + 12, h + 12, 18), Widgets.GoldPaint(y - 6, y + h + 6));
        c.Fill(c.RoundRect(x - 1.5f, y - 1.5f, w + 3, h + 3, 15), Palette.Ink);
        c.Draw(inner, x, y);
    }

    // ---------------- instructions ----------------

    private static readonly Lazy<Texture2D> instructions = Once(() => Make("Instructions", ScreenW, ScreenH, 1, c =>
    {
        Widgets.Veil(c, 0.5f);
        Widgets.Board(c, 36, 44, 952, 708, 40, seed: 41);
        Widgets.Ribbon(c, 512, 62, 420, 74, Palette.Blue, "How to play", 38);
        c.DrawText("Ride the course and clear every hurdle!", 512, 152, Widgets.GoldText(24));

        Widgets.Leather(c, 66, 176, 570, 352, 22, seed: 42);
        c.DrawText("Controls", 100, 218, Widgets.GoldText(24, TextAlign.Left));
        (Action<float, float> icon, string text)[] rows =
        [
            ((x, y) => MiniControl(c, x, y, 19, Palette.Green, (a, b, s) => Icons.Chevron(a, b, s, true)), "Up / Push: faster"),
            ((x, y) => MiniControl(c, x, y, 19, Palette.Blue, (a, b, s) => Icons.Chevron(a, b, s, false)), "Down / Easy: slower"),
            ((x, y) => MiniControl(c, x, y, 19, Palette.Orange, Icons.JumpArrow), "Space / Jump: jump the hurdles"),
            ((x, y) => KeyCap(c, x, y, 36, "Esc"), "Esc: pause and resume the run"),
            ((x, y) => MiniControl(c, x, y, 19, Palette.Blue, Icons.PauseBars), "P or the pause button: pause"),
        ];
        // one size for every row: the largest that lets the longest line end clear of the panel's stitching (at
        // x 618, where 462 units let "hurdles" run into it)
        float rowSize = rows.Min(r => Widgets.Fit(r.text, TextStyle.Sign(22, TextAlign.Left), 446).Size);
        // Text starts at x 158, so a line of the full 446 units ends at 604, 14 short of the
        // stitching.
        var rowStyle = TextStyle.Sign(rowSize, TextAlign.Left);
        for (int i = 0; i < rows.Length; i++)
        {
            // Baselines run 272, 326, 380, 434, 488 in a panel that ends at y 528; a sixth row
            // would land at 542, outside it.
            float baseline = 272 + i * 54;
            rows[i].icon(122, baseline - 11);
            c.DrawText(rows[i].text, 158, baseline, rowStyle);
        }

        // With its 8-unit frame the scene ends at y 416, which leaves 8 units before the tip panel
        // at 424.
        Framed(c, 664, 186, 284, 222, f => Scenes.Paint(f, 0, withJumper: true));
        Widgets.Leather(c, 652, 424, 306, 132, 18, seed: 43);
        string[] tip = ["Tip: jump while the horse", "is on the pale strip", "before the fence!"];
        // The smallest fitted size is shared by the three lines so they match. A width of 280
        // around x 805, the panel's middle, leaves 13 units on each side.
        float tipSize = tip.Min(t => Widgets.Fit(t, TextStyle.Sign(20), 280).Size);
        for (int i = 0; i < tip.Length; i++) c.DrawText(tip[i], 805, 462 + i * 34, TextStyle.Sign(tipSize));

        Widgets.Leather(c, 70, 548, 560, 178, 22, seed: 44);
        c.DrawText("Rules", 100, 588, Widgets.GoldText(24, TextAlign.Left));
        (Action<float, float> icon, string text)[] rules =
        [
            ((x, y) => Icons.DrawWarning(c, x, y, 34, 2), "Touch a rail = a fault"),
            ((x, y) => Widgets.Emblem(c, new Figure().Circle(x, y, 15), Palette.Red, Palette.Ink, 2), "3 faults = game over"),
            ((x, y) => Icons.DrawHurdle(c, x, y, 34, 2), "Hit a hurdle = crash"),
        ];
        for (int i = 0; i < rules.Length; i++)
        {
            // the last row's icon clear of the stitching at the panel's foot (y 717)
            float baseline = 630 + i * 39;
            // Unlike the controls above, these texts have a fixed size and are not fitted, so a
            // longer rule must be checked against the panel's right edge at x 630.
            rules[i].icon(122, baseline - 10);
            // The second rule's icon is a plain red disc, and its digit is drawn here, after the
            // disc, to lie on top. The test goes by position, so reordering the rules means
            // changing the index.
            if (i == 1) c.DrawText("3", 122, baseline - 2, TextStyle.Sign(15) with { Shadow = null, OutlineWidth = 1.5f });
            c.DrawText(rules[i].text, 158, baseline, TextStyle.Sign(22, TextAlign.Left));
        }

        // the "Walk the course" button is drawn on top at (670, 590, 280, 57), the "Play" button at (670, 670, 280, 57)
    }));

    /// <summary>
    /// Full-screen "How to play" picture (1024 x 768); the "Play" button goes on top at (670, 670, 280, 57) and
    /// "Walk the course" at (670, 590, 280, 57).
    /// </summary>
    public static Texture2D Instructions => instructions.Value;

    // ---------------- loading ----------------

    private static readonly Lazy<Texture2D> loading = Once(() => Make("Loading", ScreenW, ScreenH, 1, c =>
    {
        c.FillAll(Paint.Vertical(0, 540, new Stop(0, Palette.SkyDeep), new Stop(0.7f, Palette.Sky), new Stop(1, Palette.SkyLight)));
        // The glow reaches zero alpha exactly at the circle's radius of 330, so no edge shows
        // against the sky.
        c.Fill(c.Circle(512, 300, 330), new RadialGradient(512, 300, 330, new Stop(0, Color.White.WithAlpha(0.45f)), new Stop(1, Color.White.WithAlpha(0))));
        var clouds = new[] { (140f, 110f, 34f), (860f, 90f, 28f), (700f, 200f, 20f), (260f, 230f, 18f) };
        foreach (var (x, y, s) in clouds)
        {
            // Joining the base and three puffs into one mask lets a single gradient run over the
            // whole cloud without seams. All parts scale with s: at 34 the base is about 150 wide
            // and 31 high.
            var m = c.RoundRect(x - s * 2.2f, y - s * 0.3f, s * 4.4f, s * 0.9f, s * 0.45f)
                .Union(c.Circle(x - s, y - s * 0.2f, s * 0.7f)).Union(c.Circle(x + s * 0.2f, y - s * 0.5f, s)).Union(c.Circle(x + s * 1.2f, y - s * 0.1f, s * 0.6f));
            c.Fill(m, Paint.Vertical(y - s * 1.5f, y + s * 0.6f, Color.White, Color.Hex(0xDCEAF7)));
        }
        // The outline runs 10 units past both sides, keeping its ends out of view, and its lower
        // part is covered by the grass from y 545 down.
        var hills = Smooth([V(-10, 768), V(-10, 520), V(200, 480), V(420, 510), V(640, 470), V(860, 500), V(1034, 480), V(1034, 768)], false, 8);
        c.Fill(c.Polygon(hills), Paint.Vertical(470, 560, Color.Hex(0x74BD5E), Color.Hex(0x4F9C3E)));
        c.Fill(c.Rect(0, 545, 1024, 223), new NoisePaint(Paint.Vertical(545, 768, Palette.Grass, Palette.GrassDark), 3, 2, 0.1f, 52, 3));
        // a white fence along the field
        var posts = new List<Vector2[]>();
        // Gives 16 posts, from x 10 to 970.
        for (float x = 10; x < 1024; x += 64) posts.Add([V(x, 540), V(x, 582)]);
        var rails = c.Lines(5, [[V(0, 550), V(1024, 550)], [V(0, 568), V(1024, 568)]]);
        var postMask = c.Lines(7, posts);
        // Rails and posts are merged before the translucent fill; filled separately, their
        // crossings would come out darker.
        c.Fill(rails.Union(postMask).Offset(0, 3).Blur(2), Color.Black.WithAlpha(0.25f));
        c.Fill(rails.Union(postMask), Color.White);
        // hoof prints across the grass
        for (int i = 0; i < 9; i++)
        {
            // Prints go from x 90 to 954 with y switching between 690 and 724, which makes two
            // staggered lines like a trail.
            float x = 90 + i * 108, y = 690 + (i % 2) * 34;
            var print = Icons.Horseshoe(x, y, 34).Build(c);
            c.Fill(print, Color.Hex(0x1E4A16).WithAlpha(0.45f));
        }
        // gold horseshoe emblem with a halo
        var shoe = Icons.Horseshoe(512, 290, 290);
        // Laid down before the emblem, so the shoe covers the middle and the light shows around
        // it.
        c.Glow(shoe.Build(c, 6), 26, Color.Hex(0xFFF3B0).WithAlpha(0.9f));
        Widgets.Emblem(c, shoe, Widgets.GoldPaint(150, 430), Palette.Ink, 7, 0.5f, 6);
        // Four points with an inner radius of only 22% of the outer one turn these stars into thin
        // sparkles.
        foreach (var (x, y, s) in new[] { (372f, 170f, 30f), (660f, 160f, 22f), (690f, 400f, 26f) })
            c.FillPolygon(Color.White.WithAlpha(0.95f), Geo.Star(x, y, s, s * 0.22f, 4, 0));
        c.DrawText("Loading...", 512, 540, TextStyle.Sign(64) with { Slant = 0.1f, OutlineWidth = 7, ShadowBlur = 8, ShadowOffset = new Vector2(0, 5) });
        c.DrawText("Saddling up your horse", 512, 610, Widgets.GoldText(26));
    }));

    /// <summary>Full-screen loading picture with a golden horseshoe and "Loading..." (1024 x 768, opaque).</summary>
    public static Texture2D Loading => loading.Value;

    // ---------------- pause ----------------

    private static readonly Lazy<Texture2D> pauseBackground = Once(() => Make("PauseMenuBackground", ScreenW, ScreenH, 1, c =>
    {
        Widgets.Veil(c, 0.6f);
        // The board spans x 338 to 686 and y 226 to 702, enclosing the area the buttons use;
        // moving either one means moving the other.
        Widgets.Board(c, 338, 226, 348, 476, 36, seed: 51);
        Widgets.Ribbon(c, 512, 150, 360, 84, Palette.Blue, "Paused", 46);
    }));

    /// <summary>Translucent full-screen pause veil with a "Paused" title; the buttons (x 370..670, y 260..670) go on top.</summary>
    public static Texture2D PauseMenuBackground => pauseBackground.Value;

    // ---------------- end screens ----------------

    private static void ResultRows(Canvas c, float slotRight)
    {
        (float row, string caption, Action<float, float> icon)[] rows =
        [
            (230, "Time", (x, y) => Icons.DrawClock(c, x, y, 46, 2.5f)),
            (360, "Faults", (x, y) => Icons.DrawWarning(c, x, y, 46, 2.5f)),
            (450, "Cash", (x, y) => Icons.DrawCoin(c, x, y, 44, 2.5f)),
        ];
        // Each row value is the line's reference y: the slot starts 6 above it and is 60 high, so
        // its middle, where the icon is centred, is row + 24. For "Time" at 230 that is a slot
        // from 224 to 284, icon at 254 and baseline at 270.
        foreach (var (row, caption, icon) in rows)
        {
            // slotRight is an x position, not a width: 532 gives slots 140 wide, 660 gives 268.
            Widgets.Slot(c, 392, row - 6, slotRight - 392, 60);
            icon(172, row + 24);
            c.DrawText(caption, 380, row + 40, TextStyle.Sign(30, TextAlign.Right));
        }
    }

    /// <summary>
    /// The number slots end at x 532 here, which keeps them clear of the fallen poles that begin at
    /// x 590.
    /// </summary>
    private static readonly Lazy<Texture2D> gameOverPanel = Once(() => Make("GameOverPanel", ScreenW, ScreenH, 1, c =>
    {
        Widgets.Veil(c, 0.55f);
        Widgets.Board(c, 110, 62, 804, 630, 40, seed: 61);
        Widgets.Ribbon(c, 512, 88, 420, 84, Palette.Red, "Game Over", 46);
        c.DrawText("Better luck next round!", 512, 186, Widgets.GoldText(24));
        ResultRows(c, 532);
        // a knocked-down fence in the corner the finish notice leaves free
        float gx = 720, gy = 366;
        c.Fill(c.Ellipse(gx, gy + 4, 130, 12).Blur(5), Color.Black.WithAlpha(0.35f));
        Scenes.ShowJump(c, gx + 40, gy, 120, 110, Palette.Blue, Color.White, Palette.Red);
        // End points of the two loose poles. Their x values are absolute while y follows gy, so
        // changing gx moves the standing fence and its shadow but not these.
        foreach (var (a, b) in new[] { (V(590, gy - 4), V(760, gy + 2)), (V(610, gy - 40), V(700, gy - 4)) })
        {
            // A dark line of 12 under a white one of 9 leaves an outline of 1.5 on each side.
            c.Fill(c.Line(a.X, a.Y, b.X, b.Y, 12), Palette.Ink);
            var bar = c.Line(a.X, a.Y, b.X, b.Y, 9);
            c.Fill(bar, Color.White);
            var stripes = new List<Vector2[]>();
            // Steps 0, 2 and 4 colour the first, third and fifth sixth of the pole, so it starts
            // red at a and ends white at b.
            for (int i = 0; i < 6; i += 2) stripes.Add([Vector2.Lerp(a, b, i / 6f), Vector2.Lerp(a, b, (i + 1) / 6f)]);
            // The stripes are drawn wider than the pole and cut to its shape, so they fill its
            // full thickness without spilling onto the outline.
            c.Fill(c.Lines(11, stripes).Intersect(bar), Palette.Red);
        }
    }));

    /// <summary>
    /// Full-screen game-over panel (1024 x 768): "Game Over" with the captions "Time", "Faults" and "Cash" left of
    /// x 400 on the rows 230, 360 and 450, with dark slots for the numbers from x 392 to 532.
    /// </summary>
    public static Texture2D GameOverPanel => gameOverPanel.Value;

    /// <summary>
    /// Sharp doubles the pixels per design unit, while the positions below remain within 330 x 190.
    /// </summary>
    private static readonly Lazy<Texture2D> gameOverNotice = Once(() => Make("GameOverNotice", 330, 190, Sharp, c =>
    {
        // The inset of 6 leaves room inside the picture for the dark rim and the soft shadow,
        // which would otherwise be cut off at the edges.
        var card = c.RoundRect(6, 6, 318, 176, 20);
        c.Shadow(card, 0, 4, 7, Color.Black.WithAlpha(0.5f));
        c.Fill(c.RoundRect(4, 4, 322, 180, 22), Palette.Ink);
        c.Fill(card, new NoisePaint(Paint.Vertical(6, 182, Color.Hex(0xFFF6DF), Color.Hex(0xF1DDB0)), 3, 3, 0.04f, 71, 2));
        c.Fill(c.RoundRectRing(14, 14, 302, 160, 13, 3), Palette.Red);
        Icons.DrawWarning(c, 62, 94, 78, 3);
        // Dark letters with a white outline and no shadow, to read on the cream card; the red
        // style below is copied from this one and so has no shadow either.
        var style = TextStyle.Sign(24) with { Color = Palette.Ink, ColorBottom = Palette.Ink.Lighter(0.2f), Outline = Color.White, OutlineWidth = 2.5f, Shadow = null };
        // Each line is fitted on its own, so sizes may differ between lines. A width of 210 around
        // x 204 covers 99 to 309, inside the red ring's right edge at 316.
        c.DrawText("Finished - but", 204, 78, Widgets.Fit("Finished - but", style, 210));
        var red = style with { Color = Palette.Red.Lighter(0.1f), ColorBottom = Palette.Red.Darker(0.2f), Outline = Palette.Ink, OutlineWidth = 2.5f };
        c.DrawText("3 or more", 204, 118, Widgets.Fit("3 or more", red, 210));
        c.DrawText("faults!", 204, 156, Widgets.Fit("faults!", red, 210));
    }));

    /// <summary>Notice for a run that reached the finish with too many faults (design 330 x 190).</summary>
    public static Texture2D GameOverNotice => gameOverNotice.Value;

    /// <summary>
    /// Award ribbon centred on (cx, cy), where r is the outer radius of the pleats. Shapes scale
    /// with r but outlines don't, and the tails hang to 1.9 r below the centre: with r = 86 at y
    /// 320 they end near y 483.
    /// </summary>
    private static void Rosette(Canvas c, float cx, float cy, float r)
    {
        // two tails, a pleated ring and a gold centre
        foreach (float dx in new[] { -0.35f, 0.35f })
        {
            // The sign of dx mirrors the tail, which slants outwards: with r = 86 its middle moves
            // from 18 to 39 units off centre. The point at 1.65 r between the tips at 1.9 r cuts
            // the notch.
            var tail = new[] { V(cx + dx * r * 0.6f - r * 0.22f, cy), V(cx + dx * r * 0.6f + r * 0.22f, cy), V(cx + dx * r * 1.3f + r * 0.22f, cy + r * 1.9f),
                V(cx + dx * r * 1.3f, cy + r * 1.65f), V(cx + dx * r * 1.3f - r * 0.22f, cy + r * 1.9f) };
            // Filling the shape together with its stroked outline makes a slightly larger dark
            // copy, of which only the rim remains after the blue fill.
            c.Fill(c.Polygon(tail).Union(c.Outline(4, tail)), Palette.Ink);
            c.Fill(c.Polygon(tail), Paint.Vertical(cy, cy + r * 1.9f, Palette.Blue.Lighter(0.1f), Palette.Blue.Darker(0.25f)));
        }
        // Eighteen points alternating between r and 0.82 r make the pleated edge.
        var pleats = Geo.Star(cx, cy, r, r * 0.82f, 18, 0);
        c.Shadow(c.Polygon(pleats), 0, 3, 6, Color.Black.WithAlpha(0.5f));
        c.Fill(c.Polygon(pleats).Union(c.Outline(4, pleats)), Palette.Ink);
        c.Fill(c.Polygon(pleats), new RadialGradient(cx, cy - r * 0.3f, r * 1.2f, new Stop(0, Palette.Blue.Lighter(0.35f)), new Stop(1, Palette.Blue.Darker(0.2f))));
        c.Fill(c.Ring(cx, cy, r * 0.72f, 3), Color.White.WithAlpha(0.7f));
        c.FillCircle(cx, cy, r * 0.58f + 2, Palette.Ink);
        c.FillCircle(cx, cy, r * 0.58f, new RadialGradient(cx - r * 0.2f, cy - r * 0.25f, r * 0.8f, new Stop(0, Palette.GoldLight), new Stop(1, Palette.GoldDark)));
        // Lowering the baseline by 0.17 r, half the text size, centres the label on the gold disc.
        c.DrawText("1st", cx, cy + r * 0.17f, TextStyle.Sign(r * 0.34f));
    }

    private static readonly Lazy<Texture2D> levelCompletePanel = Once(() => Make("LevelCompletePanel", ScreenW, ScreenH, 1, c =>
    {
        Widgets.Veil(c, 0.45f);
        // An oval glow, 520 by 260 in radius, that fades to nothing; the board drawn next hides
        // the part behind it.
        c.FillAll(new RadialGradient(512, 120, 520, 260, new Stop(0, Color.Hex(0xFFF2B0, 0.35f)), new Stop(1, Color.Hex(0xFFF2B0, 0))));
        Widgets.Board(c, 60, 62, 904, 648, 40, seed: 81);
        Widgets.Ribbon(c, 512, 88, 580, 84, Palette.Green, "Level Complete!", 42);
        // The middle star is larger and sits 6 units higher. All three are a fixed part of the
        // picture and don't depend on the result.
        foreach (var (x, y, s) in new[] { (440f, 172f, 44f), (512f, 166f, 56f), (584f, 172f, 44f) })
            Widgets.Emblem(c, Icons.Star(x, y, s), Widgets.GoldPaint(y - s / 2, y + s / 2), Palette.Ink, 3);
        ResultRows(c, 660);
        // The pleats reach left to x 704, clear of the slots that end at 660.
        Rosette(c, 790, 320, 86);
        c.DrawText("Well ridden!", 790, 560, Widgets.Fit("Well ridden!", Widgets.GoldText(30) with { Slant = 0.1f }, 215));
    }));

    /// <summary>
    /// Full-screen level-complete panel (1024 x 768): "Level Complete!" with "Time", "Faults" and "Cash" on the rows
    /// 230, 360 and 450 left of x 400; the three buttons go on top at y 680.
    /// </summary>
    public static Texture2D LevelCompletePanel => levelCompletePanel.Value;

    // ---------------- settings ----------------

    private static readonly Lazy<Texture2D> settingsBackground = Once(() => Make("SettingsBackground", 768, 1024, 1, c =>
    {
        // The stops at 0.55 and 0.56 lie about 10 units apart, so sky turns to grass at a crisp
        // horizon between y 563 and 573.
        c.FillAll(Paint.Vertical(0, 1024, new Stop(0, Palette.SkyDeep), new Stop(0.55f, Palette.SkyLight), new Stop(0.56f, Palette.GrassLight), new Stop(1, Palette.GrassDark)));
        Widgets.Board(c, 28, 60, 712, 936, 40, seed: 91);
        Widgets.Ribbon(c, 384, 82, 380, 84, Palette.Blue, "Settings", 44);
        Widgets.Leather(c, 56, 214, 656, 338, 24, seed: 92);
        // captions centred over the bars with their icon to the left
        foreach (var (word, baseline, music) in new[] { ("Music", 292f, true), ("Effects", 440f, false) })
        {
            var style = Widgets.GoldText(30);
            float half = StrokeFont.Advance(word, style) / 2;
            // The word alone is centred on x 384, and the icon's centre goes 40 units left of
            // where the word begins, so it follows the caption's measured width.
            float ix = 384 - half - 40, iy = baseline - 15;
            Widgets.Emblem(c, music ? Icons.Notes(ix, iy, 40) : Icons.Speaker(ix + 3, iy, 40), Color.White, Palette.Ink, 2.5f);
            c.DrawText(word, 384, baseline, style);
        }
        Widgets.Leather(c, 56, 566, 656, 284, 24, seed: 93);
        // Only the heading is drawn; the panel below it, down to y 850, stays free for the control
        // toggles.
        c.DrawText("Control", 384, 614, Widgets.GoldText(30));
        Widgets.Emblem(c, Icons.Horseshoe(384, 946, 54), Widgets.GoldPaint(920, 972), Palette.Ink, 3);
    }));

    /// <summary>
    /// Portrait settings screen (768 x 1024) with "Settings", "Music", "Effects" and "Control"; the bars at
    /// (160, 335) and (160, 475), their buttons and the control toggles go on top.
    /// </summary>
    public static Texture2D SettingsBackground => settingsBackground.Value;

    // ---------------- test advertisement ----------------

    private static readonly Lazy<Texture2D> testAdvertisement = Once(() => Make("TestAdvertisement", ScreenW, ScreenH, 1, c =>
    {
        // The corners are exactly 640 units from the centre, so a radius of 700 keeps the gradient
        // running right across the picture.
        c.FillAll(new RadialGradient(512, 384, 700, new Stop(0, Color.Hex(0x6C4BD8)), new Stop(1, Color.Hex(0x1E1450))));
        var rays = new List<Vector2[]>();
        // Twelve wedges of 15 degrees with equal gaps between them. Their radius of 900 passes the
        // corners at 640, so the outer ends are never seen.
        for (int i = 0; i < 24; i += 2)
            rays.Add([V(512, 384), Polar(512, 384, 900, i * 15), Polar(512, 384, 900, (i + 1) * 15)]);
        c.Fill(c.Polygons(rays), Color.White.WithAlpha(0.06f));
        var card = c.RoundRect(152, 214, 720, 340, 36);
        c.Shadow(card, 0, 10, 20, Color.Black.WithAlpha(0.6f));
        c.Fill(c.RoundRect(148, 210, 728, 348, 40), Palette.Ink);
        c.Fill(card, Paint.Vertical(214, 554, Color.White, Color.Hex(0xE4E9F5)));
        c.FillRoundRect(176, 236, 70, 34, 8, Palette.Gold);
        c.DrawText("AD", 211, 262, TextStyle.Plain(20, Palette.Ink, TextAlign.Center, TextStyle.Bold));
        // Fitting to 660 keeps at least 30 units free on each side of the 720-wide card.
        c.DrawText("Test advertisement", 512, 370, Widgets.Fit("Test advertisement", TextStyle.Sign(56) with { Color = Color.Hex(0xFFD84A), ColorBottom = Color.Hex(0xF39A1C), OutlineWidth = 6 }, 660));
        c.DrawText("click or press any key to close", 512, 452, TextStyle.Plain(26, Color.Hex(0x2C2F4A), TextAlign.Center, TextStyle.Bold));
        // Disc and cross share one centre and are only painted here; the cross comes second so
        // that it lies on the red.
        Widgets.Emblem(c, new Figure().Circle(940, 84, 34), Palette.Red, Color.White, 5);
        Widgets.Emblem(c, Icons.Cross(940, 84, 44), Color.White, Palette.Ink, 0, 0);
    }));

    /// <summary>The stand-in full-screen advertisement (1024 x 768).</summary>
    public static Texture2D TestAdvertisement => testAdvertisement.Value;
}
