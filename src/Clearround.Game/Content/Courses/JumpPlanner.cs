using System.Numerics;
using System.Runtime.CompilerServices;

namespace Clearround.Game.Content.Courses;

/// <summary>What a jump started at some point before a hurdle does.</summary>
public enum JumpOutcome
{
    /// <summary>Over everything, into the hurdle-pass volume.</summary>
    Clear,
    /// <summary>A falling element touched, the crash volume not.</summary>
    Fault,
    /// <summary>Into the crash volume.</summary>
    Crash,
}

/// <summary>A stretch of take-off distances (horse to hurdle centre, along the path) with one outcome.</summary>
public readonly record struct TakeOffWindow(float Near, float Far)
{
    public float Middle => (Near + Far) / 2;
    public float Width => Far - Near;
    public bool Contains(float d) => d >= Near && d <= Far;
}

/// <summary>
/// Works out where a jump must start to clear a hurdle. It replays the run controller's fixed jump arc
/// (rise 4 units a second to 3 units up, then fall 6 (standard horse) or 5 (royal horse) units a second) frame by
/// frame while the horse's body box moves along the straight at a constant ground speed, and tests the box
/// against the hurdle's volumes. The same sums paint the take-off zones on the road and drive the autoplay.
/// </summary>
public static class JumpPlanner
{
    public const float RiseSpeed = 4f;
    public const float Apex = 3f;
    public const float StandardFallSpeed = 6f;
    public const float RoyalFallSpeed = 5f;
    /// <summary>The follower's six speeds, in path fractions per second.</summary>
    public static readonly float[] Speeds = { 0.01f, 0.014f, 0.018f, 0.022f, 0.026f, 0.03f };

    /// <summary>The horse's body box relative to the horse's root on the ground (x across, y up, z forward).</summary>
    public static readonly Vector3 BodyCentre = new(0f, 1.0f, 0.1f);
    public static readonly Vector3 BodySize = new(0.7f, 1.0f, 2.0f);

    private const float Frame = 1f / 60f;
    private const float Step = 0.25f;

    public static float FallSpeed(int horse) => horse == 1 ? RoyalFallSpeed : StandardFallSpeed;

    /// <summary>
    /// The outcome of a jump started when the horse's root is <paramref name="distance"/> before the hurdle's centre,
    /// at ground speed <paramref name="groundSpeed"/> (units per second), with the given fall speed. A water or ditch
    /// volume entered makes an otherwise clear jump count as a fault here (it sounds like one).
    /// </summary>
    // made once per course at load, in one long loop: compiled fully at once rather than in the quick first tier
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static JumpOutcome Simulate(HurdleProfile hurdle, float groundSpeed, float fallSpeed, float distance)
    {
        float z0 = BodyCentre.Z - BodySize.Z / 2, z1 = BodyCentre.Z + BodySize.Z / 2;
        float y0 = BodyCentre.Y - BodySize.Y / 2, y1 = BodyCentre.Y + BodySize.Y / 2;
        float s = -distance, lift = 0f;
        bool rising = true, flying = true, touched = false, passed = false;
        float end = hurdle.Back + 0.5f;
        // no volume can be touched before the box's front is past the nearest volume's front: until then only the
        // arc and the move are summed (the same sums, so the outcome is the same as testing every frame)
        var elements = hurdle.Elements;
        float first = MathF.Min(hurdle.Crash.Front, hurdle.Pass.Front);
        for (int i = 0; i < elements.Count; i++) first = MathF.Min(first, elements[i].Front);
        if (hurdle.Splash is { } splash) first = MathF.Min(first, splash.Front);
        for (int f = 0; f < 100_000; f++)
        {
            // the frame: the arc, then the move along the path
            if (flying)
            {
                if (rising)
                {
                    lift += RiseSpeed * Frame;
                    if (lift >= Apex) rising = false;
                }
                if (!rising)
                {
                    lift -= fallSpeed * Frame;
                    if (lift < 0f) { lift = 0f; flying = false; }
                }
            }
            s += groundSpeed * Frame;
            float bz0 = s + z0, bz1 = s + z1;
            if (bz1 > first)
            {
                float by0 = lift + y0, by1 = lift + y1;
                if (Overlaps(hurdle.Crash, bz0, bz1, by0, by1)) return JumpOutcome.Crash;
                for (int i = 0; i < elements.Count; i++) // by index: an enumerator of the list would be garbage every simulated frame
                    if (Overlaps(elements[i], bz0, bz1, by0, by1)) touched = true;
                if (hurdle.Splash is { } w && Overlaps(w, bz0, bz1, by0, by1)) touched = true;
                if (Overlaps(hurdle.Pass, bz0, bz1, by0, by1)) passed = true;
            }
            if (bz0 > end) break;
        }
        return touched || !passed ? JumpOutcome.Fault : JumpOutcome.Clear;
    }

    private static bool Overlaps(HurdleBox b, float z0, float z1, float y0, float y1) =>
        z0 < b.Back && z1 > b.Front && y0 < b.Top && y1 > b.Bottom;

    private static readonly Dictionary<(HurdleKind, int, int), List<(TakeOffWindow, JumpOutcome)>> windows = new();
    private static readonly Dictionary<(HurdleKind, int), TakeOffWindow?> zones = new();
    private static readonly object gate = new();

    /// <summary>
    /// The take-off distances, nearest first, split into runs of one outcome (boundaries found to 0.01 units).
    /// Results are kept per hurdle kind, ground speed and fall speed.
    /// </summary>
    public static IReadOnlyList<(TakeOffWindow Window, JumpOutcome Outcome)> Windows(HurdleProfile hurdle, float groundSpeed, float fallSpeed)
    {
        var key = (hurdle.Kind, (int)MathF.Round(groundSpeed * 1000f), (int)MathF.Round(fallSpeed * 1000f));
        lock (gate)
            if (windows.TryGetValue(key, out var known)) return known;
        var list = Scan(hurdle, groundSpeed, fallSpeed);
        lock (gate) windows[key] = list;
        return list;
    }

    // made once per course at load, in one long loop: compiled fully at once rather than in the quick first tier
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<(TakeOffWindow, JumpOutcome)> Scan(HurdleProfile hurdle, float groundSpeed, float fallSpeed)
    {
        var list = new List<(TakeOffWindow, JumpOutcome)>();
        float near = Math.Max(0f, -hurdle.Front - BodyCentre.Z - BodySize.Z / 2);
        float far = groundSpeed * 1.6f + hurdle.Back - hurdle.Front + 4f;
        var current = Simulate(hurdle, groundSpeed, fallSpeed, near);
        float start = near, last = near;
        for (float d = near + Step; d <= far; d += Step)
        {
            var o = Simulate(hurdle, groundSpeed, fallSpeed, d);
            if (o != current)
            {
                // the change lies between the last distance and this one: halve down to 0.01
                float lo = last, hi = d;
                while (hi - lo > 0.01f)
                {
                    float mid = (lo + hi) / 2;
                    if (Simulate(hurdle, groundSpeed, fallSpeed, mid) == current) lo = mid; else hi = mid;
                }
                list.Add((new TakeOffWindow(start, lo), current));
                current = o;
                start = hi;
            }
            last = d;
        }
        list.Add((new TakeOffWindow(start, far), current));
        return list;
    }

    /// <summary>The widest run of take-off distances that clears the hurdle.</summary>
    public static TakeOffWindow? ClearWindow(HurdleProfile hurdle, float groundSpeed, float fallSpeed)
    {
        TakeOffWindow? best = null;
        foreach (var (w, o) in Windows(hurdle, groundSpeed, fallSpeed))
            if (o == JumpOutcome.Clear && (best is null || w.Width > best.Value.Width)) best = w;
        return best;
    }

    /// <summary>The faulting take-off distances just nearer than the clear window (a jump started too late).</summary>
    public static TakeOffWindow? LateWindow(HurdleProfile hurdle, float groundSpeed, float fallSpeed)
    {
        var clear = ClearWindow(hurdle, groundSpeed, fallSpeed);
        if (clear is null) return null;
        TakeOffWindow? late = null;
        foreach (var (w, o) in Windows(hurdle, groundSpeed, fallSpeed))
            if (o == JumpOutcome.Fault && w.Far < clear.Value.Near) late = w;
        return late;
    }

    /// <summary>The faulting take-off distances just farther than the clear window (a jump started too early).</summary>
    public static TakeOffWindow? EarlyWindow(HurdleProfile hurdle, float groundSpeed, float fallSpeed)
    {
        var clear = ClearWindow(hurdle, groundSpeed, fallSpeed);
        if (clear is null) return null;
        foreach (var (w, o) in Windows(hurdle, groundSpeed, fallSpeed))
            if (o == JumpOutcome.Fault && w.Near > clear.Value.Far) return w;
        return null;
    }

    /// <summary>
    /// The take-off zone painted before a hurdle: where a jump clears it for both horses at the middle speeds
    /// 0.018 and 0.022, narrowed to the stretch that also clears at 0.014 and 0.026 when that leaves room.
    /// </summary>
    public static TakeOffWindow? PaintedZone(HurdleProfile hurdle, float pathLength)
    {
        var key = (hurdle.Kind, (int)MathF.Round(pathLength * 100f));
        lock (gate)
            if (zones.TryGetValue(key, out var known)) return known;
        var zone = Zone(hurdle, pathLength);
        lock (gate) zones[key] = zone;
        return zone;
    }

    private static TakeOffWindow? Zone(HurdleProfile hurdle, float pathLength)
    {
        var middle = Common(hurdle, pathLength, 0.018f, 0.022f);
        if (middle is null) return null;
        var wide = Common(hurdle, pathLength, 0.014f, 0.018f, 0.022f, 0.026f);
        return wide is { Width: >= 2f } ? wide : middle;
    }

    private static TakeOffWindow? Common(HurdleProfile hurdle, float pathLength, params float[] speeds)
    {
        float near = float.MinValue, far = float.MaxValue;
        foreach (var sp in speeds)
            for (int horse = 0; horse < 2; horse++)
            {
                if (ClearWindow(hurdle, sp * pathLength, FallSpeed(horse)) is not { } w) return null;
                near = MathF.Max(near, w.Near);
                far = MathF.Min(far, w.Far);
            }
        return far > near ? new TakeOffWindow(near, far) : null;
    }
}
