/*
 * Draws the HUD badges, round controls, bars, menu, gallery and settings pieces and boards as
 * textures, out of shapes laid out in design units. Each picture sits in a private Lazy field
 * whose factory names it, sizes it and supplies a drawing function; the public property reads
 * Value, so drawing waits until the picture is first asked for. Families that differ only in icon,
 * word or state share a helper, which hands an icon callback the centre and size to draw at.
 * Inside a drawing function the order of calls is the layering: shadow, ink outline, face, gloss,
 * icon, lettering, each covering what came before.
 */
using System.Numerics;
using Clearround.Platform;
using static Clearround.Game.Content.Geo;

namespace Clearround.Game.Content;

public static partial class Pictures
{
    /// <summary>
    /// Both looks are drawn together, so asking for one makes two textures of the same size. The
    /// name suffix tells them apart, and the look is the only thing that differs between the two
    /// calls of draw.
    /// </summary>
    private static TwoLooks Pair(string name, float w, float h, Action<Canvas, Look> draw) =>
        new(Make(name + "/Normal", w, h, Sharp, c => draw(c, Look.Normal)),
            Make(name + "/Pressed", w, h, Sharp, c => draw(c, Look.Active)));

    // ---------------- HUD labels ----------------

    private static Texture2D HudBadge(string name, string word, Action<Canvas, float, float, float> icon) =>
        Make(name, 120, 44, Sharp, c =>
        {
            // The pill is 116 x 36 at (2, 3) in a 120 x 44 picture. That leaves 2 units at the
            // sides and 5 below for the outline and for the shadow, which falls 2 units down.
            float x = 2, y = 3, w = 116, h = 36;
            var pill = c.RoundRect(x, y, w, h, h / 2);
            c.Shadow(pill, 0, 2, 3, Color.Black.WithAlpha(0.5f));
            // Grown by 1.2 on every side, with the radius grown by the same 1.2 so the rim stays
            // even round the ends. It has to come before the pill, which covers all but that rim.
            c.Fill(c.RoundRect(x - 1.2f, y - 1.2f, w + 2.4f, h + 2.4f, h / 2 + 1.2f), Palette.Ink);
            c.Fill(pill, Paint.Vertical(y, y + h, new Stop(0, Color.Hex(0x3C6E9E)), new Stop(0.5f, Color.Hex(0x1F4A78)), new Stop(1, Color.Hex(0x163659))));
            c.Fill(c.RoundRect(x + 3, y + 2, w - 6, h * 0.42f, h * 0.3f), Color.White.WithAlpha(0.16f));
            // Inset by 1.5 with the radius cut by the same 1.5, so the gold line runs parallel to
            // the pill's edge.
            c.Fill(c.RoundRectRing(x + 1.5f, y + 1.5f, w - 3, h - 3, h / 2 - 1.5f, 1.4f), Palette.Gold.WithAlpha(0.85f));
            // The icon sits in the round left end. With h = 36 its centre is (21, 21), one unit
            // right of the middle of that end, and its size is about 28.
            icon(c, x + h / 2 + 1, y + h / 2, h * 0.78f);
            // The word gets what is left beside the icon: 116 - 36 - 10 = 70 units. It starts at x
            // = 42, so a word that keeps to the limit ends at 112, 6 short of the pill's right
            // edge.
            var style = Widgets.Fit(word, TextStyle.Sign(13, TextAlign.Left) with { OutlineWidth = 1.6f, ShadowBlur = 1.5f }, w - h - 10);
            // The baseline lies half the text size below the middle. The size is read from the
            // style that Fit returned, so the word stays centred if that is not 13.
            c.DrawText(word, x + h + 4, y + h / 2 + style.Size / 2, style);
        });

    private static readonly Lazy<Texture2D> hudTime = Once(() => HudBadge("HudTime", "Time", (c, cx, cy, s) => Icons.DrawClock(c, cx, cy, s, 1.6f)));
    private static readonly Lazy<Texture2D> hudHurdles = Once(() => HudBadge("HudHurdles", "Hurdles", (c, cx, cy, s) => Icons.DrawHurdle(c, cx, cy, s, 1.6f)));
    /// <summary>
    /// The half unit added to cy sets this icon slightly lower in the badge than the other two.
    /// </summary>
    private static readonly Lazy<Texture2D> hudFaults = Once(() => HudBadge("HudFaults", "Faults", (c, cx, cy, s) => Icons.DrawWarning(c, cx, cy + 0.5f, s, 1.6f)));

    /// <summary>HUD badge that goes with the clock (design 120 x 44).</summary>
    public static Texture2D HudTime => hudTime.Value;
    public static Texture2D HudHurdles => hudHurdles.Value;
    public static Texture2D HudFaults => hudFaults.Value;

    // ---------------- on-screen controls ----------------

    private static Texture2D Control(string name, Color color, bool pressed, Action<Canvas, float, float, float> content) =>
        Make(name, 160, 160, Sharp, c => Widgets.RoundButton(c, 80, 78, 68, color, pressed ? Look.Active : Look.Normal, content));

    /// <summary>
    /// Every length is a fraction of d, so the drawing scales with the button. The fence goes down
    /// first, then the arrow, then the word.
    /// </summary>
    private static void JumpContent(Canvas c, float cx, float cy, float d)
    {
        // a little fence, and an arrow arching over it
        float fy = cy + d * 0.1f, fw = d * 0.3f, post = d * 0.05f;
        // Two posts 0.16 d tall stand 0.3 d apart, joined by a rail 0.02 d above fy. They are
        // gathered in one figure so that Emblem gets the fence as a single shape.
        var fence = new Figure().Line(post, V(cx - fw / 2, fy - d * 0.08f), V(cx - fw / 2, fy + d * 0.08f))
            .Line(post, V(cx + fw / 2, fy - d * 0.08f), V(cx + fw / 2, fy + d * 0.08f))
            .Line(d * 0.055f, V(cx - fw / 2, fy - d * 0.02f), V(cx + fw / 2, fy - d * 0.02f));
        Widgets.Emblem(c, fence, Color.White, Palette.Ink, d * 0.022f, 0.3f);
        // The rail is built again as a mask, with the same ends and thickness as in the fence. A
        // change to the rail above has to be repeated here, or the red marks no longer line up
        // with it.
        var rail = c.Line(d * 0.055f, V(cx - fw / 2, fy - d * 0.02f), V(cx + fw / 2, fy - d * 0.02f));
        // Lines of 0.06 d are a little thicker than the 0.055 d rail, so the cut by Intersect sets
        // their upper and lower edges and the red fills the rail's whole height.
        c.Fill(c.Lines(d * 0.06f, [[V(cx - fw * 0.3f, fy - d * 0.02f), V(cx - fw * 0.08f, fy - d * 0.02f)], [V(cx + fw * 0.1f, fy - d * 0.02f), V(cx + fw * 0.32f, fy - d * 0.02f)]]).Intersect(rail), Palette.Red);
        var arc = Arc(cx, fy - d * 0.02f, d * 0.3f, d * 0.36f, 182, 335);
        var end = arc[^1];
        // The last two points of the arc give the direction in which the arrow ends. They must not
        // coincide, since normalising a zero vector gives NaN, which would spread to the corners
        // of the head.
        var dir = System.Numerics.Vector2.Normalize(end - arc[^2]);
        // A quarter turn of dir, used to place the two back corners of the head on either side of
        // the path.
        var n = new System.Numerics.Vector2(-dir.Y, dir.X);
        float hs = d * 0.13f;
        // The shaft leaves out the arc's last point so that it stops short of the tip. The head
        // runs from 0.2 hs behind that point to 0.9 hs past it and is 1.5 hs wide: with d = 100 it
        // is 14.3 long and 19.5 wide, against a shaft of 7.5.
        var arrow = new Figure().Line(d * 0.075f, arc[..^1])
            .RoundPolygon(d * 0.015f, end + dir * hs * 0.9f, end - dir * hs * 0.2f + n * hs * 0.75f, end - dir * hs * 0.2f - n * hs * 0.75f);
        Widgets.Emblem(c, arrow, Widgets.IconWhite(cy - d * 0.3f, cy + d * 0.1f), Palette.Ink, d * 0.026f);
        c.DrawText("Jump", cx, cy + d * 0.37f, TextStyle.Sign(d * 0.11f));
    }

    /// <summary>
    /// Returns a drawing function that remembers the direction and the word, so Push and Easy share
    /// one layout and Control can take it just like JumpContent.
    /// </summary>
    private static Action<Canvas, float, float, float> ChevronContent(bool up, string word) => (c, cx, cy, d) =>
    {
        float s = d * 0.5f;
        float iy = up ? cy - d * 0.1f : cy - d * 0.04f;
        // Whichever way they point, fig is the upper chevron at full size and fig2 the lower one
        // at 80 percent. Their centres are 0.34 s apart, which is 17 units when d = 100.
        var fig = Icons.Chevron(cx, iy - s * 0.12f, s, up);
        var fig2 = Icons.Chevron(cx, iy + s * 0.22f, s * 0.8f, up);
        // The leading chevron is drawn second, in pure white, over a slightly darker one: the
        // upper leads for Push, the lower for Easy. With a fixed order, one of the two buttons
        // would have its leading chevron covered where they overlap.
        Widgets.Emblem(c, up ? fig2 : fig, Color.White.Darker(0.1f), Palette.Ink, d * 0.028f);
        Widgets.Emblem(c, up ? fig : fig2, Color.White, Palette.Ink, d * 0.028f);
        c.DrawText(word, cx, cy + d * 0.36f, TextStyle.Sign(d * 0.13f));
    };

    /// <summary>
    /// Normal and pressed pictures share their content and differ in the look that Control passes
    /// on. They are separate lazies, so a pressed picture is not drawn until something asks for it.
    /// </summary>
    private static readonly Lazy<Texture2D> jump = Once(() => Control("JumpControl", Palette.Orange, false, JumpContent));
    private static readonly Lazy<Texture2D> jumpPressed = Once(() => Control("JumpControlPressed", Palette.Orange, true, JumpContent));
    private static readonly Lazy<Texture2D> push = Once(() => Control("PushControl", Palette.Green, false, ChevronContent(true, "Push")));
    private static readonly Lazy<Texture2D> pushPressed = Once(() => Control("PushControlPressed", Palette.Green, true, ChevronContent(true, "Push")));
    private static readonly Lazy<Texture2D> easy = Once(() => Control("EasyControl", Palette.Blue, false, ChevronContent(false, "Easy")));
    private static readonly Lazy<Texture2D> easyPressed = Once(() => Control("EasyControlPressed", Palette.Blue, true, ChevronContent(false, "Easy")));

    /// <summary>Round jump button (design 160 x 160).</summary>
    public static Texture2D JumpControl => jump.Value;
    public static Texture2D JumpControlPressed => jumpPressed.Value;
    /// <summary>Round "Push" (faster) button (design 160 x 160).</summary>
    public static Texture2D PushControl => push.Value;
    public static Texture2D PushControlPressed => pushPressed.Value;
    /// <summary>Round "Easy" (slower) button (design 160 x 160).</summary>
    public static Texture2D EasyControl => easy.Value;
    public static Texture2D EasyControlPressed => easyPressed.Value;

    // ---------------- progress bars ----------------

    private static readonly Lazy<Texture2D> progressEmpty = Once(() => Make("ProgressBarEmpty", 36, 400, Sharp, c =>
    {
        float x = 3, y = 3, w = 30, h = 394;
        var outer = c.RoundRect(x, y, w, h, w / 2);
        c.Fill(outer, Palette.Ink);
        c.Fill(c.RoundRect(x + 1.5f, y + 1.5f, w - 3, h - 3, w / 2 - 1.5f), Paint.Horizontal(x, x + w,
            new Stop(0, Palette.WoodDark), new Stop(0.35f, Palette.WoodLight), new Stop(1, Palette.WoodDark)));
        // Insetting the frame by 6 gives a trough of 18 x 382 at (9, 9). The full bar has the same
        // picture size but no such margin, so the two share their outer size and not an inner
        // rectangle.
        float ix = x + 6, iy = y + 6, iw = w - 12, ih = h - 12;
        var trough = c.RoundRect(ix, iy, iw, ih, iw / 2);
        c.Fill(trough, Paint.Horizontal(ix, ix + iw, new Stop(0, Color.Hex(0x101820)), new Stop(0.5f, Color.Hex(0x2A3846)), new Stop(1, Color.Hex(0x101820))));
        // An inner shadow: a blurred copy of the trough, moved 2 right and 3 down, is taken away
        // from the trough, which leaves darkness along the left and top edges. Starting from the
        // trough itself keeps the shade off the wooden frame.
        c.Fill(trough.Subtract(c.RoundRect(ix + 2, iy + 3, iw, ih, iw / 2).Blur(3)), Color.Black.WithAlpha(0.6f));
        var ticks = new List<Vector2[]>();
        for (int i = 1; i < 10; i++)
        {
            // The marks split the trough into ten parts, so i runs from 1 to 9 and skips both
            // ends. With ih = 382 they are 38.2 apart, the first at y = 47.2.
            float ty = iy + ih * i / 10;
            ticks.Add([V(ix + iw * 0.2f, ty), V(ix + iw * 0.8f, ty)]);
        }
        c.Fill(c.Lines(1, ticks), Color.White.WithAlpha(0.22f));
    }));

    private static readonly Lazy<Texture2D> progressFull = Once(() => Make("ProgressBarFull", 36, 400, Sharp, c =>
    {
        // The body reaches all four edges of the picture, so a rectangle it is drawn into is
        // filled except at the rounded corners.
        var body = c.RoundRect(0, 0, 36, 400, 10);
        // The yellow peak lies at 0.55 x 400 = 220. Green has to stay at 0 and red at 1, since the
        // mirrored drawing on screen relies on that order.
        c.Fill(body, Paint.Vertical(0, 400, new Stop(0, Color.Hex(0x37B832)), new Stop(0.55f, Color.Hex(0xFFD21F)), new Stop(1, Color.Hex(0xE8321E))));
        // A second, translucent pass across the width makes the bar look round: dark at both
        // sides, with a light streak at 30 percent, near x = 11. The colour below still shows
        // through.
        c.Fill(body, Paint.Horizontal(0, 36, new Stop(0, Color.Black.WithAlpha(0.25f)), new Stop(0.3f, Color.White.WithAlpha(0.35f)),
            new Stop(0.5f, Color.White.WithAlpha(0.05f)), new Stop(1, Color.Black.WithAlpha(0.3f))));
        // diagonal sheen stripes
        var stripes = new List<Vector2[]>();
        // The stripes start above the picture, go on below it and reach 4 units past each side, so
        // the slant leaves no bare corner and no line end shows. Intersect then trims them to the
        // rounded body.
        for (float sy = -40; sy < 440; sy += 26) stripes.Add([V(-4, sy + 14), V(40, sy)]);
        c.Fill(c.Lines(7, stripes).Intersect(body), Color.White.WithAlpha(0.12f));
    }));

    /// <summary>The empty vertical trough of the progress bar (design 36 x 400).</summary>
    public static Texture2D ProgressBarEmpty => progressEmpty.Value;
    /// <summary>
    /// The vertical fill (design 36 x 400). It is drawn into a rectangle of negative height, which mirrors it so
    /// that its top row sits on the bar's bottom edge: the picture runs green at the top to red at the bottom, and
    /// the bar on screen shows green at its foot and red at full speed.
    /// </summary>
    public static Texture2D ProgressBarFull => progressFull.Value;

    // ---------------- main menu ----------------

    private static readonly Lazy<Texture2D> menuBox = Once(() => Make("MenuBox", 380, 400, Sharp, c =>
    {
        Widgets.Board(c, 8, 8, 364, 380, 34, seed: 11);
        // emblem: a gold horseshoe round a horse head on a green disc
        float cx = 190, cy = 140;
        c.Shadow(c.Circle(cx, cy, 80), 0, 3, 6, Color.Black.WithAlpha(0.5f));
        // The ink disc has a radius 3 larger than the green one drawn over it, which leaves an
        // outline 3 units wide.
        c.FillCircle(cx, cy, 80, Palette.Ink);
        // The gradient's centre is 30 above the disc's, as if lit from above. The top edge lies at
        // 47 / 110 = 0.43 of the gradient and the bottom edge at 107 / 110 = 0.97, almost fully
        // GrassDark.
        c.FillCircle(cx, cy, 77, new RadialGradient(cx, cy - 30, 110, new Stop(0, Palette.GrassLight), new Stop(1, Palette.GrassDark)));
        c.Fill(c.Ring(cx, cy, 70, 2.5f), Palette.Gold.WithAlpha(0.9f));
        var shoe = Icons.Horseshoe(cx, cy + 6, 150);
        Widgets.Emblem(c, shoe, Widgets.GoldPaint(cy - 70, cy + 70), Palette.Ink, 3.5f);
        // Drawn after the horseshoe, so the head lies in front of it.
        Icons.DrawHorseHead(c, cx - 2, cy + 4, 96, Color.Hex(0x9A5628), 3);
        // Centred on x = 190, a title at the limit of 320 leaves 22 units free at each side of the
        // 364 wide board.
        c.DrawText("Clearround", 190, 272, Widgets.Fit("Clearround", Widgets.GoldText(44) with { Slant = 0.12f, OutlineWidth = 4.5f, Weight = 0.22f }, 320));
        Widgets.Ribbon(c, 190, 326, 250, 46, Palette.Red, "Show Jumping", 20);
    }));

    /// <summary>The title board of the main menu (design 380 x 400).</summary>
    public static Texture2D MenuBox => menuBox.Value;

    /// <summary>
    /// One layout for the four menu toggles: on picks the colour and leaves out the slash, music
    /// picks the icon and the caption.
    /// </summary>
    private static Texture2D MenuToggle(string name, bool on, bool music) => Make(name, 110, 130, Sharp, c =>
    {
        var color = on ? Palette.Blue : Color.Hex(0x8A96A3);
        // The button takes the top 104 of the 130 units; the caption's baseline at 124 lies in the
        // strip below it.
        Widgets.Button(c, 0, 0, 110, 104, color, Look.Normal, (cc, cx, cy, fh) =>
        {
            float s = fh * 0.66f;
            // Speaker is also told whether the toggle is on, while Notes is not, so a music toggle
            // that is off shows it by the grey colour and the slash alone.
            var fig = music ? Icons.Notes(cx, cy, s) : Icons.Speaker(cx + s * 0.06f, cy, s, on);
            Widgets.Emblem(cc, fig, Widgets.IconWhite(cy - s / 2, cy + s / 2), Palette.Ink, fh * 0.04f);
            if (!on) Icons.DrawSlash(cc, cx, cy, s * 1.05f, fh * 0.035f);
        }, 24);
        c.DrawText(music ? "Music" : "Effects", 55, 124, TextStyle.Sign(17));
    });

    /// <summary>
    /// The flags are on, then music. Both are plain booleans, so swapping them still compiles but
    /// draws another toggle's picture.
    /// </summary>
    private static readonly Lazy<Texture2D> effectsOn = Once(() => MenuToggle("EffectsOn", true, false));
    private static readonly Lazy<Texture2D> effectsOff = Once(() => MenuToggle("EffectsOff", false, false));
    private static readonly Lazy<Texture2D> musicOn = Once(() => MenuToggle("MusicOn", true, true));
    private static readonly Lazy<Texture2D> musicOff = Once(() => MenuToggle("MusicOff", false, true));

    /// <summary>Main-menu effects toggle, on (design 110 x 130).</summary>
    public static Texture2D EffectsOn => effectsOn.Value;
    public static Texture2D EffectsOff => effectsOff.Value;
    /// <summary>Main-menu music toggle, on (design 110 x 130).</summary>
    public static Texture2D MusicOn => musicOn.Value;
    public static Texture2D MusicOff => musicOff.Value;

    // ---------------- toggle elements ----------------

    private static Texture2D Element(string name, bool on, bool music) => Make(name, 96, 96, Sharp, c =>
        Widgets.RoundButton(c, 48, 46, 40, on ? Palette.Green : Color.Hex(0x8A96A3), Look.Normal, (cc, cx, cy, d) =>
        {
            // The icon is chosen as in MenuToggle but scaled from d, and there is no caption; the
            // on colour is green here and blue there. A change to the shared icon layout has to be
            // made in both.
            float s = d * 0.6f;
            var fig = music ? Icons.Notes(cx, cy, s) : Icons.Speaker(cx + s * 0.06f, cy, s, on);
            Widgets.Emblem(cc, fig, Widgets.IconWhite(cy - s / 2, cy + s / 2), Palette.Ink, d * 0.035f);
            if (!on) Icons.DrawSlash(cc, cx, cy, s * 1.05f, d * 0.03f);
        }));

    private static readonly Lazy<Texture2D> musicElementOn = Once(() => Element("MusicElementOn", true, true));
    private static readonly Lazy<Texture2D> musicElementOff = Once(() => Element("MusicElementOff", false, true));
    private static readonly Lazy<Texture2D> soundElementOn = Once(() => Element("SoundElementOn", true, false));
    private static readonly Lazy<Texture2D> soundElementOff = Once(() => Element("SoundElementOff", false, false));

    /// <summary>Screen-space music switch, on (design 96 x 96).</summary>
    public static Texture2D MusicElementOn => musicElementOn.Value;
    public static Texture2D MusicElementOff => musicElementOff.Value;
    /// <summary>Screen-space sound switch, on (design 96 x 96).</summary>
    public static Texture2D SoundElementOn => soundElementOn.Value;
    public static Texture2D SoundElementOff => soundElementOff.Value;

    // ---------------- level gallery pieces ----------------

    private static readonly Lazy<Texture2D> coin = Once(() => Make("Coin", 64, 64, Sharp, c => Icons.DrawCoin(c, 32, 31, 58, 2.2f)));

    /// <summary>A gold coin (design 64 x 64).</summary>
    public static Texture2D Coin => coin.Value;

    private static readonly Lazy<Texture2D> lockOverlay = Once(() => Make("Lock", 512, 320, 1, c =>
    {
        // The size and the corner radius of 18 match the level pictures, so the overlay covers one
        // exactly and leaves its cut corners clear.
        c.FillRoundRect(0, 0, 512, 320, 18, Color.Hex(0x0B1422).WithAlpha(0.55f));
        var stripes = new List<Vector2[]>();
        // Each stripe goes 320 across for 320 up, at 45 degrees. The first starts at -320 and ends
        // in the top-left corner; starting at 0 would leave the triangle above that diagonal bare.
        for (float sx = -320; sx < 512; sx += 36) stripes.Add([V(sx, 320), V(sx + 320, 0)]);
        c.Fill(c.Lines(10, stripes).Intersect(c.RoundRect(0, 0, 512, 320, 18)), Color.Black.WithAlpha(0.12f));
        float cx = 256, cy = 138;
        var lockFig = Icons.Padlock(cx, cy, 150);
        Widgets.Emblem(c, lockFig, Widgets.GoldPaint(cy - 70, cy + 70), Palette.Ink, 5, 0.6f, 5);
        // The slot starts at cy + 26, inside the circle that reaches down to cy + 33, so the two
        // join without a gap. It widens from 10 to 14 units towards its foot.
        var keyhole = new Figure().Circle(cx, cy + 22, 11).RoundPolygon(2, V(cx - 5, cy + 26), V(cx + 5, cy + 26), V(cx + 7, cy + 50), V(cx - 7, cy + 50));
        c.Fill(keyhole.Build(c), Palette.Ink);
        c.DrawText("Locked", cx, 270, TextStyle.Sign(40));
    }));

    /// <summary>Overlay for a locked level picture: padlock and "Locked" (512 x 320).</summary>
    public static Texture2D Lock => lockOverlay.Value;

    /// <summary>
    /// The icon callback takes a centre and a size and returns a figure, so a function of that
    /// shape, such as Icons.BackArrow, can be passed as it is. The scale is the icon's share of d.
    /// </summary>
    private static TwoLooks RoundIconPair(string name, Color color, Func<float, float, float, Figure> icon, float iconScale = 0.55f) =>
        Pair(name, 100, 100, (c, look) => Widgets.RoundButton(c, 50, 48, 42, color, look, (cc, cx, cy, d) =>
        {
            float s = d * iconScale;
            Widgets.Emblem(cc, icon(cx, cy, s), Widgets.IconWhite(cy - s / 2, cy + s / 2), Palette.Ink, d * 0.035f);
        }));

    /// <summary>
    /// Both gallery arrows are moved by 4 percent of their size the way they point: at s = 50, Next
    /// goes 2 units right and Prev 2 units left.
    /// </summary>
    private static readonly Lazy<TwoLooks> galleryNext = Once(() => RoundIconPair("GalleryNext", Palette.Green, (x, y, s) => Icons.Arrow(x + s * 0.04f, y, s)));
    private static readonly Lazy<TwoLooks> galleryPrev = Once(() => RoundIconPair("GalleryPrev", Palette.Green, (x, y, s) => Icons.Arrow(x - s * 0.04f, y, s, left: true)));
    private static readonly Lazy<TwoLooks> galleryBack = Once(() => RoundIconPair("GalleryBack", Palette.Blue, Icons.BackArrow, 0.6f));
    private static readonly Lazy<TwoLooks> galleryBuy = Once(() => Pair("GalleryBuy", 200, 80, (c, look) =>
        Widgets.Button(c, 0, 0, 200, 80, Palette.Gold.Darker(0.05f), look, (cc, cx, cy, fh) =>
        {
            float s = fh * 0.7f;
            var style = TextStyle.Sign(fh * 0.38f, TextAlign.Left);
            float tw = StrokeFont.Advance("Buy", style);
            // Coin, gap and word are centred as one row, which is why the word is measured first.
            // With fh = 60 and a word 40 wide the row is 42 + 8.4 + 40 = 90.4, so it starts 45.2
            // left of cx and the word begins 50.4 further on.
            float left = cx - (s + fh * 0.14f + tw) / 2;
            Icons.DrawCoin(cc, left + s / 2, cy, s, fh * 0.04f);
            cc.DrawText("Buy", left + s + fh * 0.14f, cy + style.Size / 2, style);
        })));
    private static readonly Lazy<TwoLooks> gallerySelect = Once(() => Pair("GallerySelect", 200, 80, (c, look) =>
        Widgets.Button(c, 0, 0, 200, 80, Palette.Green, look, Labelled(Icons.HorseHead, "Ride!", 0.38f, 0.66f))));

    /// <summary>Gallery arrow to the next level (design 100 x 100).</summary>
    public static TwoLooks GalleryNext => galleryNext.Value;
    public static TwoLooks GalleryPrev => galleryPrev.Value;
    /// <summary>Gallery "Buy" with a coin (design 200 x 80).</summary>
    public static TwoLooks GalleryBuy => galleryBuy.Value;
    /// <summary>Gallery "Ride!" (design 200 x 80).</summary>
    public static TwoLooks GallerySelect => gallerySelect.Value;
    /// <summary>Gallery back arrow (design 100 x 100).</summary>
    public static TwoLooks GalleryBack => galleryBack.Value;

    // ---------------- settings pieces ----------------

    private static readonly Lazy<ButtonLooks> plus = Once(() => Buttons("Plus", 64, 96, Palette.Green, (c, cx, cy, fh) =>
        Widgets.Emblem(c, Icons.Plus(cx, cy, 46, 0.26f), Widgets.IconWhite(cy - 23, cy + 23), Palette.Ink, 3), 18));
    /// <summary>
    /// The icon is a fixed 46 units and not a share of fh, and the paint spans half of that each
    /// way, 23 up and 23 down. Change these together, and in plus as well, to keep the pair alike.
    /// </summary>
    private static readonly Lazy<ButtonLooks> minus = Once(() => Buttons("Minus", 64, 96, Palette.Red, (c, cx, cy, fh) =>
        Widgets.Emblem(c, Icons.Minus(cx, cy, 46, 0.26f), Widgets.IconWhite(cy - 23, cy + 23), Palette.Ink, 3), 18));
    /// <summary>
    /// Here the icon does follow fh, and 0.33 is half of its 0.66, so the paint spans the arrow's
    /// size.
    /// </summary>
    private static readonly Lazy<ButtonLooks> back = Once(() => Buttons("Back", 114, 96, Palette.Blue, (c, cx, cy, fh) =>
        Widgets.Emblem(c, Icons.BackArrow(cx, cy, fh * 0.66f), Widgets.IconWhite(cy - fh * 0.33f, cy + fh * 0.33f), Palette.Ink, 3), 22));

    /// <summary>Settings plus button (design 64 x 96).</summary>
    public static ButtonLooks Plus => plus.Value;
    public static ButtonLooks Minus => minus.Value;
    /// <summary>Settings back button (design 114 x 96).</summary>
    public static ButtonLooks Back => back.Value;

    private static readonly Lazy<Texture2D> barBackground = Once(() => Make("BarBackground", 443, 37, Sharp, c =>
    {
        var outer = c.RoundRect(0.5f, 0.5f, 442, 36, 18);
        c.Fill(outer, Palette.Ink);
        // The same rectangle is used for the body in barFill. Keep the two equal, or the fill will
        // not sit in the trough when one picture is laid over the other.
        var trough = c.RoundRect(3, 3, 437, 31, 15.5f);
        c.Fill(trough, Paint.Vertical(3, 34, Color.Hex(0x0E1722), Color.Hex(0x2C3C4E)));
        // The blurred copy is moved straight down by 4, so the inner shadow falls along the top
        // edge only and does not favour one side.
        c.Fill(trough.Subtract(c.RoundRect(3, 7, 437, 31, 15.5f).Blur(4)), Color.Black.WithAlpha(0.6f));
        var ticks = new List<Vector2[]>();
        // Fourteen marks make fifteen parts about 29.1 units wide, the first mark at x = 32.1. The
        // f on 437 matters: with whole numbers the division would drop the fraction.
        for (int i = 1; i < 15; i++) ticks.Add([V(3 + 437f * i / 15, 12), V(3 + 437f * i / 15, 25)]);
        c.Fill(c.Lines(1.2f, ticks), Color.White.WithAlpha(0.12f));
    }));

    private static readonly Lazy<Texture2D> barFill = Once(() => Make("BarFill", 443, 37, Sharp, c =>
    {
        var body = c.RoundRect(3, 3, 437, 31, 15.5f);
        c.Fill(body, Paint.Horizontal(0, 443, new Stop(0, Color.Hex(0x2FA84A)), new Stop(0.6f, Color.Hex(0x7ED23A)), new Stop(1, Color.Hex(0xC9E845))));
        // The stops at 0.45 and 0.55 turn light into shade within a tenth of the height, about 3
        // units, which gives the fill a glossy break near its middle.
        c.Fill(body, Paint.Vertical(3, 34, new Stop(0, Color.White.WithAlpha(0.45f)), new Stop(0.45f, Color.White.WithAlpha(0.08f)),
            new Stop(0.55f, Color.Black.WithAlpha(0.02f)), new Stop(1, Color.Black.WithAlpha(0.25f))));
        var stripes = new List<Vector2[]>();
        // The lines run from y = 40 to y = -3, past the body's 3 to 34, and start left of the
        // picture, so Intersect does the trimming and no line end shows.
        for (float sx = -40; sx < 480; sx += 24) stripes.Add([V(sx, 40), V(sx + 30, -3)]);
        c.Fill(c.Lines(7, stripes).Intersect(body), Color.White.WithAlpha(0.12f));
    }));

    /// <summary>Trough of the settings volume bars (design 443 x 37).</summary>
    public static Texture2D BarBackground => barBackground.Value;
    /// <summary>Fill of the settings volume bars (design 443 x 37).</summary>
    public static Texture2D BarFill => barFill.Value;

    // The toggles are drawn 535 x 189 but overlap each other on the screen, so the plate keeps to the middle band.
    private static Texture2D ControlToggle(string name, string word, bool on, bool swipe) => Make(name, 535, 189, Sharp, c =>
    {
        // With the offsets in the call below, the plate is 495 x 106 from (20, 42). That keeps 42
        // units above it and 41 below it clear for the overlap.
        float x = 20, y = 46, w = 495, h = 96;
        Widgets.Button(c, x, y - 4, w, h + 10, on ? Color.Hex(0x3C8FD6) : Color.Hex(0x7B8794), Look.Normal, (cc, cx, cy, fh) =>
        {
            // check box on the left
            float bx = x + 40, bs = fh * 0.62f;
            var box = cc.RoundRect(bx - bs / 2, cy - bs / 2, bs, bs, bs * 0.22f);
            cc.Shadow(box, 0, 1.5f, 2.5f, Color.Black.WithAlpha(0.4f));
            // The ink goes on after the shadow and before the white box, so just its border of 2.5
            // units stays visible.
            cc.Fill(cc.RoundRect(bx - bs / 2 - 2.5f, cy - bs / 2 - 2.5f, bs + 5, bs + 5, bs * 0.22f + 2.5f), Palette.Ink);
            cc.Fill(box, Paint.Vertical(cy - bs / 2, cy + bs / 2, Color.White, Color.Hex(0xD3DEE8)));
            // The tick is slightly larger than the box and is drawn over it and its border. When
            // the choice is off the box stays empty.
            if (on) Widgets.Emblem(cc, Icons.Check(bx + 2, cy - 3, bs * 1.05f), Paint.Vertical(cy - bs / 2, cy + bs / 2, Palette.GrassLight, Palette.GrassDark), Palette.Ink, 2.5f);
            // gesture icon on the right
            float gx = x + w - 52;
            if (swipe)
            {
                // The shaft ends at (gx + 6, cy - 10), inside the triangle of the head, so the two
                // parts join. The arrow points up and to the right.
                var arrow = new Figure().Line(6, V(gx - 26, cy + 12), V(gx + 6, cy - 10))
                    .RoundPolygon(1.5f, V(gx + 18, cy - 18), V(gx - 2, cy - 17), V(gx + 12, cy));
                Widgets.Emblem(cc, arrow, Color.White, Palette.Ink, 2.5f);
            }
            else
            {
                var dot = new Figure().Circle(gx, cy, 17);
                // The gradient's centre is 7.8 units up and left of the dot's. The far edge of the
                // dot is then 24.8 away, past the gradient's radius of 24, so the lower right rim
                // is plain orange and the upper left stays lighter.
                Widgets.Emblem(cc, dot, new RadialGradient(gx - 5, cy - 6, 24, new Stop(0, Color.Hex(0xFFD08A)), new Stop(1, Palette.Orange)), Palette.Ink, 2.5f);
                cc.Fill(cc.Ring(gx, cy, 24, 2.5f), Color.White.WithAlpha(0.8f));
            }
            cc.DrawText(word, x + 86, cy + 12, TextStyle.Sign(25, TextAlign.Left));
        }, 30);
    });

    /// <summary>
    /// The flags are on, then swipe. Each control has its own pair of pictures, and nothing here
    /// ties the state of one to the other.
    /// </summary>
    private static readonly Lazy<Texture2D> swipeOn = Once(() => ControlToggle("SwipeToggleOn", "Swipe control", true, true));
    private static readonly Lazy<Texture2D> swipeOff = Once(() => ControlToggle("SwipeToggleOff", "Swipe control", false, true));
    private static readonly Lazy<Texture2D> buttonOn = Once(() => ControlToggle("ButtonToggleOn", "Button control", true, false));
    private static readonly Lazy<Texture2D> buttonOff = Once(() => ControlToggle("ButtonToggleOff", "Button control", false, false));

    /// <summary>"Swipe control" choice with a check mark (design 535 x 189, plate in the middle band).</summary>
    public static Texture2D SwipeToggleOn => swipeOn.Value;
    public static Texture2D SwipeToggleOff => swipeOff.Value;
    /// <summary>"Button control" choice with a check mark (design 535 x 189, plate in the middle band).</summary>
    public static Texture2D ButtonToggleOn => buttonOn.Value;
    public static Texture2D ButtonToggleOff => buttonOff.Value;

    // ---------------- boards ----------------

    private static readonly Lazy<Texture2D> exitPanel = Once(() => Make("ExitPanel", 600, 360, Sharp, c =>
    {
        Widgets.Board(c, 10, 24, 580, 326, 32, seed: 21);
        Widgets.Ribbon(c, 300, 44, 330, 58, Palette.Red, "Leave the game?", 24);
        // The leather ends at y = 222, which leaves 128 units of bare board down to y = 350 for
        // the buttons.
        Widgets.Leather(c, 50, 96, 500, 126, 18, seed: 5);
        Icons.DrawHorseHead(c, 118, 158, 88, Color.Hex(0x9A5628), 3);
        // The limit of 356 ends the line at x = 532, 18 short of the leather's right edge. The
        // sentence is written twice, and both copies have to match for the fit to be right.
        c.DrawText("Your horse will miss you!", 176, 152, Widgets.Fit("Your horse will miss you!", TextStyle.Sign(19, TextAlign.Left), 356));
        c.DrawText("Ride again soon.", 176, 188, TextStyle.Sign(17, TextAlign.Left) with { Color = Palette.GoldLight, ColorBottom = Palette.Gold });
    }));

    /// <summary>The board behind the exit question and its buttons (design 600 x 360).</summary>
    public static Texture2D ExitPanel => exitPanel.Value;

    private static readonly Lazy<Texture2D> panelBox = Once(() => Make("PanelBox", 400, 300, Sharp, c => Widgets.Board(c, 6, 6, 388, 286, 28, seed: 31)));

    /// <summary>A plain wooden board with gold trim, to stretch behind anything (design 400 x 300).</summary>
    public static Texture2D PanelBox => panelBox.Value;

    private static readonly Lazy<Texture2D> labelBackground = Once(() => Make("LabelBackground", 300, 60, Sharp, c =>
    {
        var pill = c.RoundRect(3, 4, 294, 50, 25);
        c.Shadow(pill, 0, 2, 4, Color.Black.WithAlpha(0.45f));
        // The same build as in HudBadge: 1.5 larger on every side, with the radius going from 25
        // to 26.5. It ends at y = 55.5, so the shadow has 4.5 units left below it.
        c.Fill(c.RoundRect(1.5f, 2.5f, 297, 53, 26.5f), Palette.Ink);
        c.Fill(pill, Paint.Vertical(4, 54, Color.Hex(0x2B557F), Color.Hex(0x14314F)));
        c.Fill(c.RoundRect(8, 6, 284, 20, 10), Color.White.WithAlpha(0.14f));
        c.Fill(c.RoundRectRing(5.5f, 6.5f, 289, 45, 22.5f, 1.5f), Palette.Gold.WithAlpha(0.8f));
    }));

    /// <summary>A dark pill with a gold edge behind a line of text (design 300 x 60).</summary>
    public static Texture2D LabelBackground => labelBackground.Value;

    // ---------------- ads ----------------

    private static readonly Lazy<Texture2D> testBanner = Once(() => Make("TestBanner", 320, 50, Sharp, c =>
    {
        // Unlike the other boards, the banner is filled right into its corners, with no rounded
        // edge or margin.
        c.FillAll(Paint.Vertical(0, 50, Color.Hex(0xFFF6D8), Color.Hex(0xF1D48A)));
        c.Fill(c.RoundRectRing(1.5f, 1.5f, 317, 47, 4, 2), Palette.GoldDark);
        Icons.DrawCoin(c, 26, 25, 34, 1.5f);
        // The sign style is turned round for a pale ground: dark letters with a white outline and
        // no shadow. Both the top and the bottom colour are set, so no gradient is left in the
        // lettering.
        c.DrawText("Test banner", 166, 33, TextStyle.Sign(20) with { Color = Palette.Navy, ColorBottom = Palette.Navy, Outline = Color.White, OutlineWidth = 2, Shadow = null });
        c.FillRoundRect(292, 6, 22, 14, 3, Palette.Navy.WithAlpha(0.75f));
        // The tag is 22 x 14 from (292, 6), so its middle is (303, 13). The baseline is that
        // middle plus half the text size, 13 + 3.5 = 16.5.
        c.DrawText("AD", 303, 16.5f, TextStyle.Plain(7, Color.White, TextAlign.Center, TextStyle.Bold));
    }));

    /// <summary>The stand-in banner advertisement (design 320 x 50).</summary>
    public static Texture2D TestBanner => testBanner.Value;
}
