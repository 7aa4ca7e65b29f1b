using System.Numerics;
using Clearround.Platform;
using static Clearround.Game.Content.Courses.HurdleKind;

namespace Clearround.Game.Content.Courses;

/// <summary>A hurdle's place in a course: on straight <see cref="Straight"/>, <see cref="Offset"/> units in.</summary>
public readonly record struct HurdleSlot(int Straight, float Offset, HurdleKind Kind);

/// <summary>The light and air of a level.</summary>
public sealed record CourseLook(
    Color SunColor,
    float SunIntensity,
    Vector3 SunEuler,
    Color AmbientSky,
    Color AmbientGround,
    Color FogColor,
    float FogStart,
    float FogEnd,
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    float Exposure = 1f,
    float ShadowDistance = 70f);

/// <summary>One course level: its lap, its hurdles and finish, its look.</summary>
public sealed record CourseLevel(
    int Number,
    string Name,
    CourseLayout Layout,
    HurdleSlot[] Hurdles,
    int FinishStraight,
    float FinishOffset,
    CourseLook Look,
    HurdleStyle HurdleStyle)
{
    /// <summary>Sections of the follower's path: control points about 5 units apart.</summary>
    public int PathSections => (int)MathF.Round(Layout.Length / 5f);
    public float FinishDistance => Layout.OnStraight(FinishStraight, FinishOffset);
    public float HurdleDistance(int i) => Layout.OnStraight(Hurdles[i].Straight, Hurdles[i].Offset);
}

/// <summary>
/// The four course levels. Each lap is about 830 to 860 units long, so the follower's six speeds (0.01 to 0.03 of the
/// lap a second) give ground speeds of about 8.5 to 25.5 units a second; the hurdles stand on straights with at least
/// 18 units before and 15 after them and at least 44 units apart, and the finish gate comes after the last one.
/// </summary>
public static class CourseLevels
{
    private static Vector2[] P(params float[] xz)
    {
        var pts = new Vector2[xz.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xz[2 * i], xz[2 * i + 1]);
        return pts;
    }

    private static Color C(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static readonly Color White = C(0xF4F4F0);

    /// <summary>Level 1: a green meadow by day, white fences, trees, a small stand.</summary>
    public static readonly CourseLevel Meadow = new(1, "Meadow",
        new CourseLayout(P(0, -60, 0, 120, -50, 170, -150, 150, -190, 60, -140, -10, -175, -110, -80, -150),
            new float[] { 20, 22, 22, 22, 20, 20, 22, 22 }),
        new[]
        {
            new HurdleSlot(0, 25, Vertical), new HurdleSlot(0, 80, Oxer), new HurdleSlot(0, 135, TripleBar),
            new HurdleSlot(1, 25, Wall), new HurdleSlot(2, 18, Vertical), new HurdleSlot(2, 62, Oxer),
            new HurdleSlot(3, 38, WaterVertical), new HurdleSlot(4, 32, Vertical), new HurdleSlot(5, 37, TripleBar),
            new HurdleSlot(6, 33, Oxer), new HurdleSlot(7, 18, Wall), new HurdleSlot(7, 62, Vertical),
        },
        7, 88,
        new CourseLook(C(0xFFF4DE), 0.85f, new Vector3(52, 35, 0),
            C(0x7890B0), C(0x4E5A38), C(0xC4DBEF), 140, 520,
            C(0x2F7FD8), C(0xCFE6F7), C(0x7E9A6A)),
        new HurdleStyle(
            new[]
            {
                new[] { White, C(0xD8342C) },
                new[] { White, C(0x2B5FC7) },
                new[] { White, C(0x2E9B45) },
            },
            White, C(0x2B5FC7), C(0x2B5FC7), White, C(0xB5553A), C(0xD9D2C4), C(0x3D7FB8), false));

    /// <summary>Level 2: a sand arena with stands and flags, 13 hurdles on a lap with two crossing diagonals.</summary>
    public static readonly CourseLevel SandArena = new(2, "Sand arena",
        new CourseLayout(P(0, -85, 0, 85, -240, -85, -240, 85), new float[] { 11, 11, 11, 11 }),
        new[]
        {
            new HurdleSlot(0, 20, Vertical), new HurdleSlot(0, 75, Oxer),
            new HurdleSlot(1, 18, TripleBar), new HurdleSlot(1, 63, Vertical), new HurdleSlot(1, 153, Wall), new HurdleSlot(1, 198, Oxer),
            new HurdleSlot(2, 18, Vertical), new HurdleSlot(2, 63, Oxer), new HurdleSlot(2, 107, TripleBar),
            new HurdleSlot(3, 18, Vertical), new HurdleSlot(3, 63, Wall), new HurdleSlot(3, 153, DitchOxer), new HurdleSlot(3, 198, Vertical),
        },
        3, 228,
        new CourseLook(C(0xFFF0D8), 0.9f, new Vector3(60, -30, 0),
            C(0x8090A8), C(0x6A5E48), C(0xE6E0D2), 160, 560,
            C(0x5A96D6), C(0xEAE6DC), C(0xB9A684), 1.02f),
        new HurdleStyle(
            new[]
            {
                new[] { C(0xF2C530), C(0x1E4FA8) },
                new[] { White, C(0xE0452B) },
                new[] { C(0x1E4FA8), White },
            },
            C(0x1E4FA8), C(0xF2C530), C(0xE0452B), C(0xF2C530), C(0xA8493A), C(0xE4DCCB), C(0x3A86C8), false));

    /// <summary>Level 3: countryside at sunset, hedges and stone walls, rustic hurdles, water and ditches.</summary>
    public static readonly CourseLevel Countryside = new(3, "Countryside",
        new CourseLayout(P(0, -60, 0, 125, 85, 185, 180, 125, 140, 40, 200, -40, 115, -125, 20, -135),
            new float[] { 24, 26, 24, 22, 22, 26, 24, 24 }),
        new[]
        {
            new HurdleSlot(0, 19, Vertical), new HurdleSlot(0, 63, Oxer), new HurdleSlot(0, 108, TripleBar), new HurdleSlot(0, 153, Wall),
            new HurdleSlot(1, 37, WaterVertical), new HurdleSlot(2, 38, DitchOxer), new HurdleSlot(3, 30, Wall), new HurdleSlot(4, 32, Vertical),
            new HurdleSlot(5, 20, TripleBar), new HurdleSlot(5, 68, Oxer), new HurdleSlot(6, 33, WaterVertical), new HurdleSlot(7, 20, Vertical),
        },
        7, 47,
        new CourseLook(C(0xFFB070), 1.05f, new Vector3(11, -65, 0),
            C(0xB08EA8), C(0x6A5238), C(0xE9A878), 110, 460,
            C(0x3B4D8C), C(0xF6A25E), C(0x6B5A3E), 1.0f, 90f),
        new HurdleStyle(
            new[]
            {
                new[] { C(0xC89B62), C(0xA87A45) },
                new[] { C(0xE8D8B4), C(0x8E5E32) },
                new[] { C(0xB8874E) },
            },
            C(0x7A5230), C(0x5A3A20), C(0x6E8F3A), C(0x8A6038), C(0x9C9890), C(0x6E6A62), C(0x4A6E86), false));

    /// <summary>Level 4: an arena in the evening under flood lights, with glowing rails.</summary>
    public static readonly CourseLevel Floodlit = new(4, "Floodlit arena",
        new CourseLayout(P(0, -95, 0, 75, -55, 75, -55, -35, -110, -35, -110, 75, -165, 75, -165, -95),
            new float[] { 14, 14, 14, 14, 14, 14, 14, 14 }),
        new[]
        {
            new HurdleSlot(0, 25, Vertical), new HurdleSlot(0, 70, Oxer), new HurdleSlot(0, 115, TripleBar),
            new HurdleSlot(2, 18, Wall), new HurdleSlot(2, 64, Vertical), new HurdleSlot(4, 18, DitchOxer), new HurdleSlot(4, 64, Vertical),
            new HurdleSlot(6, 18, TripleBar), new HurdleSlot(6, 63, Oxer), new HurdleSlot(6, 108, Wall),
            new HurdleSlot(7, 18, Vertical), new HurdleSlot(7, 63, Oxer),
        },
        7, 100,
        new CourseLook(C(0x9DB4FF), 0.35f, new Vector3(38, 140, 0),
            C(0x2A3A66), C(0x20262E), C(0x1A2238), 90, 380,
            C(0x070B1E), C(0x2E3C6E), C(0x141820), 1.1f),
        new HurdleStyle(
            new[]
            {
                new[] { White, C(0xFF3B6B) },
                new[] { White, C(0x35C4FF) },
                new[] { C(0xFFD23A), White },
            },
            C(0xE8E8F0), C(0xFF3B6B), C(0x2A3E8C), C(0xD8D8E8), C(0x8A4A44), C(0xC8C0B8), C(0x2A6EA8), true));

    public static readonly CourseLevel[] All = { Meadow, SandArena, Countryside, Floodlit };

    /// <summary>The level of a number 1..4.</summary>
    public static CourseLevel Get(int number) => All[number - 1];
}
