using System.Numerics;

namespace Clearround.Game.Content.Courses;

/// <summary>The kinds of obstacle a course is built from.</summary>
public enum HurdleKind
{
    /// <summary>Three rails in one plane.</summary>
    Vertical,
    /// <summary>Two planes of rails, a spread.</summary>
    Oxer,
    /// <summary>A solid wall with two rows of loose coping blocks on top.</summary>
    Wall,
    /// <summary>Three planes of rails stepping up, lowest in front.</summary>
    TripleBar,
    /// <summary>A vertical with a water tray on the take-off side.</summary>
    WaterVertical,
    /// <summary>An oxer with a ditch on the landing side.</summary>
    DitchOxer,
}

/// <summary>An axis-aligned box in a hurdle's frame: x across the road, y up from the ground, z along the direction of travel.</summary>
public readonly record struct HurdleBox(Vector3 Centre, Vector3 Size)
{
    public float Front => Centre.Z - Size.Z / 2;
    public float Back => Centre.Z + Size.Z / 2;
    public float Bottom => Centre.Y - Size.Y / 2;
    public float Top => Centre.Y + Size.Y / 2;

    public static HurdleBox FromExtents(float x0, float x1, float y0, float y1, float z0, float z1) =>
        new(new Vector3((x0 + x1) / 2, (y0 + y1) / 2, (z0 + z1) / 2), new Vector3(x1 - x0, y1 - y0, z1 - z0));
}

/// <summary>
/// The volumes of one hurdle that take part in a run, in the hurdle's frame (origin on the ground at its centre):
/// the falling elements (rails or coping blocks, solid, each a fault when touched), the crash volume filling the
/// body below them, the hurdle-pass volume above the top rail, and the water or ditch volume of the fault trigger.
/// </summary>
public sealed class HurdleProfile
{
    /// <summary>Rails are 4.2 long, resting in cups between the wings.</summary>
    public const float RailLength = 4.2f;
    /// <summary>Collider thickness of a rail (its look is a round pole of about this diameter).</summary>
    public const float RailThickness = 0.12f;
    /// <summary>Top of every crash volume: below it only a hurdle's body, above it only its rails.</summary>
    public const float CrashTop = 0.65f;
    /// <summary>How far the crash volume reaches beyond the rails, front and back.</summary>
    public const float CrashMargin = 0.15f;
    /// <summary>Bottom of every hurdle-pass volume, above the horse's back when it stands.</summary>
    public const float PassBottom = 1.7f;
    public const float PassTop = 8f;
    /// <summary>Top of the water and ditch volumes.</summary>
    public const float SplashTop = 0.55f;
    /// <summary>Least depth (along the path) of a hurdle-pass volume.</summary>
    public const float MinimumDepth = 1f;
    /// <summary>Half the width of the volumes across the road (the rails' length).</summary>
    public const float HalfWidth = RailLength / 2;

    private HurdleProfile(HurdleKind kind, IReadOnlyList<HurdleBox> elements, HurdleBox? splash)
    {
        Kind = kind;
        Elements = elements;
        float front = elements.Min(e => e.Front), back = elements.Max(e => e.Back);
        Crash = HurdleBox.FromExtents(-HalfWidth, HalfWidth, 0f, CrashTop, front - CrashMargin, back + CrashMargin);
        // at least a unit deep, so no step of the horse at its top speed can pass over it unseen
        float passGrow = MathF.Max(0f, (MinimumDepth - (back - front)) / 2);
        Pass = HurdleBox.FromExtents(-HalfWidth, HalfWidth, PassBottom, PassTop, front - passGrow, back + passGrow);
        Splash = splash;
        Top = elements.Max(e => e.Top);
    }

    public HurdleKind Kind { get; }
    /// <summary>The falling elements, front to back.</summary>
    public IReadOnlyList<HurdleBox> Elements { get; }
    public HurdleBox Crash { get; }
    public HurdleBox Pass { get; }
    /// <summary>The water tray or ditch volume (fault trigger), when the kind has one.</summary>
    public HurdleBox? Splash { get; }
    /// <summary>Height of the highest element's top.</summary>
    public float Top { get; }
    /// <summary>Front of everything a horse can touch (crash volume, or the water in front).</summary>
    public float Front => MathF.Min(Crash.Front, Splash?.Front ?? float.MaxValue);
    /// <summary>Back of everything a horse can touch (crash volume, or the ditch behind).</summary>
    public float Back => MathF.Max(Crash.Back, Splash?.Back ?? float.MinValue);

    private static HurdleBox Rail(float z, float height) =>
        new(new Vector3(0, height, z), new Vector3(RailLength, RailThickness, RailThickness));

    private static readonly Dictionary<HurdleKind, HurdleProfile> profiles = new()
    {
        [HurdleKind.Vertical] = new(HurdleKind.Vertical, VerticalRails(), null),
        [HurdleKind.Oxer] = new(HurdleKind.Oxer, OxerRails(), null),
        [HurdleKind.Wall] = new(HurdleKind.Wall,
            new[]
            {
                HurdleBox.FromExtents(-HalfWidth, HalfWidth, CrashTop, 1.1f, -0.3f, 0.3f),
                HurdleBox.FromExtents(-HalfWidth, HalfWidth, 1.1f, 1.55f, -0.3f, 0.3f),
            }, null),
        [HurdleKind.TripleBar] = new(HurdleKind.TripleBar,
            new[] { Rail(-0.8f, 1.0f), Rail(0f, 0.85f), Rail(0f, 1.25f), Rail(0.8f, 0.85f), Rail(0.8f, 1.15f), Rail(0.8f, 1.5f) }, null),
        [HurdleKind.WaterVertical] = new(HurdleKind.WaterVertical, VerticalRails(),
            HurdleBox.FromExtents(-HalfWidth, HalfWidth, 0f, SplashTop, -2.6f, -0.3f)),
        [HurdleKind.DitchOxer] = new(HurdleKind.DitchOxer, OxerRails(),
            HurdleBox.FromExtents(-HalfWidth, HalfWidth, 0f, SplashTop, 0.95f, 3.2f)),
    };

    private static HurdleBox[] VerticalRails() => new[] { Rail(0f, 0.85f), Rail(0f, 1.15f), Rail(0f, 1.5f) };

    private static HurdleBox[] OxerRails() => new[]
    {
        Rail(-0.6f, 0.85f), Rail(-0.6f, 1.15f), Rail(-0.6f, 1.45f),
        Rail(0.6f, 0.85f), Rail(0.6f, 1.15f), Rail(0.6f, 1.5f),
    };

    public static HurdleProfile For(HurdleKind kind) => profiles[kind];
}
