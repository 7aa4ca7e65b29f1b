/*
 * Paints one frame of a galloping horse, using nothing but the arguments: the caller animates it
 * by passing a changing phase. Draw turns the phase into bob, pitch and nod, and Leg works out
 * hip, knee and hoof for each leg. Local functions then map body coordinates to the canvas, with
 * an extra rotation for the neck and head. Layers go from back to front: shadow, far legs, tail,
 * body with near legs, face, tack. DrawRider comes last and receives the same mapping functions,
 * so the rider follows the horse's motion.
 */
using System.Numerics;
using static Clearround.Game.Content.Geo;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// A cartoon show-jumping horse with its rider in side view, facing right, posed at a point of the gallop cycle.
/// Body coordinates: x forward, y down, the body centre at (0, 0); the hooves reach the ground near y = 94.
/// </summary>
public static class Horse
{
    public sealed record Coat(Color Body, Color Mane, Color Saddle, Color Jacket);

    public static readonly Coat Bay = new(Color.Hex(0xA0582A), Color.Hex(0x2E1608), Color.Hex(0x2F6FC0), Color.Hex(0xC8342B));

    /// <summary>
    /// Share of the cycle in which a leg sweeps back on the ground; the other 0.6 brings it forward
    /// again.
    /// </summary>
    private const float StanceShare = 0.4f;

    // Hoof-strike times of the transverse gallop: hind pair, then fore pair, then the gathered suspension.
    private static readonly (float Strike, bool Fore, bool Near)[] Legs =
    [
        (0.00f, false, false), (0.09f, false, true), (0.24f, true, false), (0.33f, true, true),
    ];

    /// <summary>
    /// Positions are in unscaled body units. The offsets from Hip to Knee and Hoof already include
    /// the pitch, so only Hip may go through the body mapping; sending the others through it would
    /// pitch them twice.
    /// </summary>
    private readonly record struct LegPose(Vector2 Hip, Vector2 Knee, Vector2 Hoof, float Lift);

    /// <summary>
    /// Eases u from 0 to 1 with zero slope at both ends, so the swing starts and stops gently.
    /// </summary>
    private static float Smoothstep(float u) => u * u * (3 - 2 * u);

    /// <summary>
    /// Poses a two-segment leg. Angles are measured from straight down, positive towards the nose,
    /// which is why x uses the sine and y the cosine.
    /// </summary>
    private static LegPose Leg(float phase, float strike, bool fore, Vector2 hip, float pitch)
    {
        float p = phase - strike;
        // Wraps the time since this leg's strike into 0..1: phase 0.1 with strike 0.33 gives
        // -0.23, which becomes 0.77 and falls in the swing.
        p -= MathF.Floor(p);
        float swingForward = fore ? 34 : 26, swingBack = fore ? -30 : -36;
        float angle, flex;
        if (p < StanceShare)
        {
            float u = p / StanceShare;
            // Linear in u, so the leg turns at a steady rate while on the ground; a fore leg goes
            // from 34 to -30 degrees.
            angle = swingForward + (swingBack - swingForward) * u;
            flex = fore ? 4 : 10;
        }
        else
        {
            float u = (p - StanceShare) / (1 - StanceShare);
            angle = swingBack + (swingForward - swingBack) * Smoothstep(u);
            flex = MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1, u * 1.15f)), 0.8f) * (fore ? 105 : 80) + (fore ? 4 : 10);
        }
        float upper = fore ? 40 : 44, lower = fore ? 42 : 40;
        // The hind upper segment is tilted 14 degrees back, and the lower one adds those 14 again,
        // so the hind cannon ends up at angle + pitch + flex.
        float a1 = (angle + pitch + (fore ? 0 : -14)) * MathF.PI / 180f;
        var knee = hip + new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * upper;
        // fore legs fold the cannon backwards at the knee, hind legs fold it forwards at the hock
        float a2 = a1 + (fore ? -flex : flex + 14) * MathF.PI / 180f;
        var hoof = knee + new Vector2(MathF.Sin(a2), MathF.Cos(a2)) * lower;
        return new LegPose(hip, knee, hoof, flex);
    }

    /// <summary>Draws the horse (and rider) at gallop phase 0..1 with the ground at <paramref name="groundY"/>.</summary>
    /// <remarks>The soft shadow falls on <paramref name="shadowY"/> when given (a horse in the air), else under the hooves.</remarks>
    public static void Draw(Canvas c, float cx, float groundY, float scale, float phase, Coat coat, bool rider = true, float outline = 2.4f,
        float? shadowY = null)
    {
        // Any phase is accepted: 1.25 becomes 0.25 and -0.1 becomes 0.9.
        phase -= MathF.Floor(phase);
        // Negative values raise the body. At phase 0.82 bob is -7 and the centre stands 101 units
        // above the ground; at 0.32 it is 7 and the height is 87. The high point falls between the
        // end of the last stance at 0.73 and the next strike at 1.
        float bob = -7 * MathF.Cos(MathF.Tau * (phase - 0.82f));
        float pitch = 7 * MathF.Sin(MathF.Tau * (phase - 0.08f));
        // A positive nod turns the neck clockwise on screen, lowering the head; it is lowest
        // against the body at phase 0.55.
        float nod = 8 * MathF.Sin(MathF.Tau * (phase - 0.3f));
        // Scale is applied here and once more in B, so shape coordinates below stay in unscaled
        // body units.
        var origin = new Vector2(cx, groundY - (94 - bob) * scale);
        float cp = MathF.Cos(pitch * MathF.PI / 180f), sp = MathF.Sin(pitch * MathF.PI / 180f);
        // pitch > 0 lifts the nose
        Vector2 B(float x, float y) => origin + new Vector2(x * cp + y * sp, -x * sp + y * cp) * scale;
        Vector2 Bv(Vector2 v) => B(v.X, v.Y);
        // Smooths in body coordinates first and maps the result, so the points it returns are
        // final canvas positions and must not go through B again.
        Vector2[] Path(Vector2[] pts, bool closed = true, int steps = 5) => Smooth(pts, closed, steps).Select(Bv).ToArray();

        // neck and head turn about the base of the neck
        float cn = MathF.Cos(nod * MathF.PI / 180f), sn = MathF.Sin(nod * MathF.PI / 180f);
        // N turns a point about this pivot and then passes it to B, so the head gets the nod on
        // top of the body's pitch.
        var neckBase = new Vector2(40, -10);
        Vector2 N(float x, float y)
        {
            var d = new Vector2(x, y) - neckBase;
            return B(neckBase.X + d.X * cn - d.Y * sn, neckBase.Y + d.X * sn + d.Y * cn);
        }

        var body = Path([V(64, -2), V(56, 20), V(24, 30), V(-14, 28), V(-42, 22), V(-62, 4), V(-60, -18), V(-44, -28), V(-10, -24), V(26, -30), V(52, -22)]);
        // Neck and head are one outline that overlaps the body, so their union hides the joint.
        Vector2[] neckGrid =
        [
            V(20, -28), V(44, -52), V(66, -76), V(70, -88), V(76, -80), V(92, -74), V(112, -50), V(114, -40), V(106, -34),
            V(92, -40), V(82, -46), V(70, -30), V(62, 0), V(40, 4),
        ];
        var neck = Smooth(neckGrid, true, 5).Select(p => N(p.X, p.Y)).ToArray();
        // The root points of the tail ignore the sway and the tip takes all of it, which keeps the
        // tail attached while its end swings.
        float sway = 6 * MathF.Sin(MathF.Tau * (phase - 0.1f));
        var tail = Path([V(-56, -20), V(-74, -22), V(-94, -10 + sway * 0.5f), V(-106, 10 + sway), V(-102, 26 + sway), V(-92, 12 + sway * 0.6f), V(-78, -4), V(-60, -8)]);

        // Near and far hips are set 6 units apart so the pairs do not cover each other exactly.
        var poses = Legs.Select(l => (l, pose: Leg(phase, l.Strike, l.Fore, l.Fore ? V(l.Near ? 44 : 38, 8) : V(l.Near ? -38 : -44, 0), pitch))).ToArray();
        Figure LegFigure(LegPose pose, bool fore)
        {
            var hip = B(pose.Hip.X, pose.Hip.Y);
            // leg positions are in the pitched body frame for the hip only; the leg hangs in world space
            var knee = hip + (pose.Knee - pose.Hip) * scale;
            var hoof = hip + (pose.Hoof - pose.Hip) * scale;
            // The thick upper stroke stops 45 percent of the way to the knee, which gives the
            // thigh its taper.
            var mid = Vector2.Lerp(hip, knee, 0.45f);
            return new Figure()
                .Line((fore ? 17 : 24) * scale, hip, mid)
                .Line((fore ? 12 : 14) * scale, mid, knee)
                .Line(8.5f * scale, knee, hoof);
        }
        Vector2 HoofAt(LegPose pose) => B(pose.Hip.X, pose.Hip.Y) + (pose.Hoof - pose.Hip) * scale;
        Vector2 KneeAt(LegPose pose) => B(pose.Hip.X, pose.Hip.Y) + (pose.Knee - pose.Hip) * scale;

        float o = outline * scale;
        var coatPaint = new RadialGradient(origin.X - 10 * scale, origin.Y - 30 * scale, 120 * scale,
            new Stop(0, coat.Body.Lighter(0.22f)), new Stop(0.55f, coat.Body), new Stop(1, coat.Body.Darker(0.25f)));

        // ground shadow shrinks while the horse is in the air
        float air = MathF.Max(0, bob) / 7f;
        float sy = shadowY ?? groundY + 2 * scale;
        // With a given shadow line the bob no longer matters: the fixed 1.5 gives a half width of
        // 71 units and an alpha of 0.16.
        if (shadowY is not null) air = 1.5f;
        c.Fill(c.Ellipse(cx - 4 * scale, sy, (92 - 14 * air) * scale, 7 * scale).Blur(4 * scale), Color.Black.WithAlpha(0.28f - 0.08f * air));

        void Hoof(LegPose pose, Color color)
        {
            var knee = KneeAt(pose);
            var hoof = HoofAt(pose);
            // Points down the cannon, so the hoof tilts with the leg. It needs knee and hoof
            // apart, which the fixed segment length ensures at any positive scale.
            var dir = Vector2.Normalize(hoof - knee);
            c.Fill(c.Line(9.5f * scale, hoof - dir * 5 * scale, hoof + dir * 1.5f * scale), color);
        }

        // far legs behind everything
        foreach (var (l, pose) in poses.Where(p => !p.l.Near))
        {
            // Each far leg gets its own ink before its fill, so the two stay distinct where they
            // cross.
            var f = LegFigure(pose, l.Fore);
            c.Fill(f.Build(c, o), Palette.Ink);
            c.Fill(f.Build(c), coat.Body.Darker(0.35f));
            Hoof(pose, Palette.Ink.Lighter(0.15f));
        }
        // tail
        var tailFig = new Figure().Polygon(tail);
        c.Fill(tailFig.Build(c, o), Palette.Ink);
        c.Fill(tailFig.Build(c), coat.Mane);

        var near = poses.Where(p => p.l.Near).Select(p => LegFigure(p.pose, p.l.Fore)).ToArray();
        var silhouette = new Figure().Polygon(body).Polygon(neck);
        // Body, neck and near legs are inked as a single silhouette. The fills painted later
        // therefore meet without a dark line where a leg joins the body.
        var outer = silhouette.Build(c, o);
        foreach (var f in near) outer = outer.Union(f.Build(c, o));
        c.Fill(outer, Palette.Ink);
        var fill = silhouette.Build(c);
        c.Fill(fill, coatPaint);
        // Also serves as a clip. Subtracting a blurred copy moved up by 7 units leaves a strip
        // along the lower edge, which becomes the belly shade.
        var bodyMask = c.Polygon(body);
        // belly shade and a sheen along the back
        c.Fill(bodyMask.Subtract(c.Polygon(body).Offset(0, -7 * scale).Blur(6 * scale)), coat.Body.Darker(0.45f).WithAlpha(0.55f));
        c.Fill(c.Line(5 * scale, Path([V(-44, -22), V(-14, -18), V(22, -24)], false)).Intersect(bodyMask).Blur(2 * scale), Color.White.WithAlpha(0.22f));
        // near legs, with white socks
        foreach (var (l, pose) in poses.Where(p => p.l.Near))
        {
            var f = LegFigure(pose, l.Fore);
            var m = f.Build(c);
            c.Fill(m, l.Fore ? coat.Body.Darker(0.08f) : coat.Body);
            var knee = KneeAt(pose);
            var hoof = HoofAt(pose);
            // The sock covers the lower 45 percent of the cannon and must come before the hoof,
            // which is painted over its end.
            c.Fill(c.Line(8.5f * scale, Vector2.Lerp(knee, hoof, 0.55f), hoof), Color.Hex(0xF4EFE6));
            Hoof(pose, Palette.Ink.Lighter(0.1f));
        }
        // mane along the crest
        Vector2[] maneGrid = [V(18, -30), V(40, -52), V(60, -74), V(68, -84), V(62, -70), V(46, -50), V(30, -34), V(24, -24)];
        c.Fill(c.Polygon(Smooth(maneGrid, true, 4).Select(p => N(p.X, p.Y)).ToArray()), coat.Mane);
        // face details: blaze, eye, nostril
        c.Fill(c.Polygon(Smooth([V(88, -72), V(102, -56), V(110, -44), V(106, -44), V(96, -56), V(86, -68)], true, 3).Select(p => N(p.X, p.Y)).ToArray()), Color.White.WithAlpha(0.92f));
        var eye = N(84, -68);
        c.FillCircle(eye.X, eye.Y, 3.2f * scale, Palette.Ink);
        c.FillCircle(eye.X + 0.8f * scale, eye.Y - 1 * scale, 1.1f * scale, Color.White);
        var nostril = N(108, -44);
        c.FillCircle(nostril.X, nostril.Y, 1.8f * scale, Palette.Ink.WithAlpha(0.8f));
        // ear
        var earTip = N(70, -92);
        c.Fill(c.Line(3 * scale, N(70, -80), earTip), coat.Body.Darker(0.3f));

        // bridle and saddle cloth
        c.Fill(c.Lines(2.2f * scale, [[N(78, -78), N(80, -54), N(96, -40)], [N(98, -60), N(102, -42)]]), Palette.Ink.WithAlpha(0.85f));
        var cloth = Path([V(-22, -26), V(18, -30), V(22, -6), V(-18, -2)]);
        // Grows the cloth by o by hand, the same way Figure.Polygon does, as the stroke adds half
        // its width on each side.
        c.Fill(c.Polygon(cloth).Union(c.Outline(2 * o, cloth)), Palette.Ink);
        // The gradient limits come from the mapped points because pitch and bob move the cloth on
        // the canvas.
        c.Fill(c.Polygon(cloth), Paint.Vertical(cloth.Min(p => p.Y), cloth.Max(p => p.Y), coat.Saddle.Lighter(0.2f), coat.Saddle.Darker(0.2f)));
        c.Fill(c.Outline(1.6f * scale, Path([V(-18, -24), V(14, -27), V(18, -9), V(-14, -6)])), Color.White.WithAlpha(0.8f));
        var saddle = Path([V(-16, -30), V(12, -32), V(10, -24), V(-14, -22)]);
        c.Fill(c.Polygon(saddle).Union(c.Outline(o * 2, saddle)), Palette.LeatherDark);

        if (rider) DrawRider(c, B, N, phase, scale, coat, o);
    }

    /// <summary>
    /// B maps body points and N points on the neck. Here o is already multiplied by scale, unlike
    /// the coordinates and widths.
    /// </summary>
    private static void DrawRider(Canvas c, Func<float, float, Vector2> B, Func<float, float, Vector2> N, float phase, float scale, Coat coat, float o)
    {
        // the rider rises a little out of the saddle with the stride
        float rise = 3 * MathF.Sin(MathF.Tau * (phase - 0.6f));
        var seat = B(-2, -34 - rise);
        var knee = B(14, -14);
        var heel = B(6, 8);
        var shoulder = B(20, -62 - rise);
        var head = B(31, -75 - rise);
        // Mapped through N so the hand moves with the neck and the reins keep their length.
        var hand = N(50, -50);
        // Starts halfway between shoulder and hand, then drops 8 units in canvas axes to bend the
        // arm.
        var elbow = Vector2.Lerp(shoulder, hand, 0.5f) + new Vector2(-2, 8) * scale;

        var legFig = new Figure().Line(10 * scale, seat, knee).Line(8 * scale, knee, heel);
        c.Fill(legFig.Build(c, o), Palette.Ink);
        c.Fill(legFig.Build(c), Color.Hex(0xF2F0EA));
        c.Fill(c.Line(8.5f * scale, Vector2.Lerp(knee, heel, 0.35f), heel).Union(c.Line(7 * scale, heel, heel + new Vector2(6, 1) * scale)), Color.Hex(0x1B1B1F));
        // The middle point is pushed back a little, which rounds the rider's back.
        var torso = new Figure().Line(17 * scale, seat, Vector2.Lerp(seat, shoulder, 0.5f) + new Vector2(-2.5f, -1) * scale, shoulder);
        var arm = new Figure().Line(6.5f * scale, shoulder, elbow, hand);
        // Torso and arm share one ink silhouette, so only the darker jacket shade separates the
        // arm from the torso.
        c.Fill(torso.Build(c, o).Union(arm.Build(c, o)), Palette.Ink);
        c.Fill(torso.Build(c), Paint.Vertical(shoulder.Y, seat.Y, coat.Jacket.Lighter(0.15f), coat.Jacket.Darker(0.15f)));
        c.Fill(arm.Build(c), coat.Jacket.Darker(0.1f));
        c.FillCircle(hand.X, hand.Y, 3.2f * scale, Color.Hex(0xF2F0EA));
        // reins from the hand to the bit
        c.Fill(c.Line(1.6f * scale, hand, N(98, -42)), Palette.Ink.WithAlpha(0.9f));
        // head with a riding helmet
        var headFig = new Figure().Circle(head.X, head.Y, 8.5f * scale);
        c.Fill(headFig.Build(c, o), Palette.Ink);
        c.FillCircle(head.X, head.Y, 8.5f * scale, Color.Hex(0xF1C29A));
        // The rectangle removes everything below the middle of the head, leaving a dome; at 20
        // units high it reaches well past the bottom of the 9.2 circle.
        var helmet = c.Circle(head.X - 0.5f * scale, head.Y - 2 * scale, 9.2f * scale).Subtract(c.Rect(head.X - 20 * scale, head.Y + 0.2f * scale, 40 * scale, 20 * scale));
        c.Fill(helmet, Color.Hex(0x1E2430));
        c.Fill(c.Line(3 * scale, head + new Vector2(0, -1.5f) * scale, head + new Vector2(11, -0.5f) * scale), Color.Hex(0x1E2430));
        c.FillCircle(head.X - 3 * scale, head.Y - 7 * scale, 2 * scale, Color.White.WithAlpha(0.35f));
    }
}
