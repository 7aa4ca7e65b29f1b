/*
 * Checks the level layouts, the hurdle profiles and the jump planner by calculation, creating an
 * engine only where the path follower needs transforms. The first tests measure a level's hurdles
 * against its layout: spacing, straights, the lap passing close to itself, and the curve a
 * follower moves along. The later ones turn to the hurdles' volumes and the take-off windows;
 * speeds there are laps per second and become units per second when multiplied by the lap length.
 * The frame-by-frame replay at the end is a second, plainer calculation that the planner's own
 * simulation must agree with at closely spaced take-off distances.
 */
using System.Numerics;
using Clearround.Game.Content.Courses;
using Clearround.Platform;

namespace Clearround.Game.Tests.Courses;

/// <summary>The geometry of the laps and hurdles, checked without running the game.</summary>
public sealed class CourseDesignTests
{
    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4 };

    /// <summary>
    /// Pairs each hurdle kind with horses 0 and 1; a kind added to the enum is picked up without a
    /// change here.
    /// </summary>
    public static TheoryData<HurdleKind, int> KindsAndHorses()
    {
        var d = new TheoryData<HurdleKind, int>();
        foreach (var k in Enum.GetValues<HurdleKind>())
            for (int horse = 0; horse <= 1; horse++) d.Add(k, horse);
        return d;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Hurdles_stand_on_straights_in_order_apart_with_the_finish_after_the_last(int number)
    {
        var level = CourseLevels.Get(number);
        var layout = level.Layout;
        float previous = 0;
        for (int i = 0; i < level.Hurdles.Length; i++)
        {
            float s = level.HurdleDistance(i);
            // straight from well before the take-off zone to beyond the landing
            Assert.True(layout.IsStraight(s - 18f, s + 15f), $"hurdle {i + 1} is too near a bend");
            // The first hurdle has no predecessor to measure from. For later ones a hurdle listed
            // out of order gives a negative gap and fails here as well.
            if (i > 0) Assert.True(s - previous >= 43.9f, $"hurdles {i} and {i + 1} are {s - previous:0.0} apart");
            previous = s;
        }
        // After the loop previous holds the last hurdle's distance, so this bounds the run-in to
        // the finish.
        Assert.InRange(level.FinishDistance - previous, 25f, layout.Length);
        Assert.True(level.FinishDistance < layout.Length - 5f);
        Assert.InRange(layout.Length, 820f, 870f);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_other_part_of_the_lap_runs_through_a_hurdle(int number)
    {
        var level = CourseLevels.Get(number);
        var layout = level.Layout;
        for (int i = 0; i < level.Hurdles.Length; i++)
        {
            float s = level.HurdleDistance(i);
            var (centre, dir) = layout.Sample(s);
            // A quarter turn of the travel direction in the ground plane; the dot products below
            // then split an offset into its part across the hurdle (x) and its part along the lap
            // (z).
            var right = new Vector3(dir.Z, 0, -dir.X);
            var p = HurdleProfile.For(level.Hurdles[i].Kind);
            const float halfWidth = HurdleProfile.HalfWidth + 1.2f; // with the wings
            for (float t = 0; t < layout.Length; t += 0.5f)
            {
                float along = MathF.Abs(t - s);
                // Skips the hurdle's own stretch of road, measuring the short way round the closed
                // lap. With a lap of 850 and a hurdle at 100, t = 90 is 10 away and skipped; t =
                // 849 is 749 away one way but 101 the other, and is checked.
                if (MathF.Min(along, layout.Length - along) < 12f) continue;
                var q = layout.PointAt(t) - centre;
                float x = MathF.Abs(Vector3.Dot(q, right)), z = Vector3.Dot(q, dir);
                // Distance from the lap point to the hurdle's footprint rectangle: each part is
                // zero while the point is within that side's extent, so a point inside gives 0 and
                // fails. The result must exceed half the road's width, because the sampled points
                // lie on the centre line.
                float dx = MathF.Max(0, x - halfWidth);
                float dz = MathF.Max(0, MathF.Max(p.Front - 0.5f - z, z - p.Back - 0.5f));
                Assert.True(MathF.Sqrt(dx * dx + dz * dz) > CourseScenery.RoadWidth / 2,
                    $"the lap passes hurdle {i + 1} of level {number} again {t:0} along");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_follower_crosses_each_hurdle_square_at_the_speed_times_the_lap_length(int number)
    {
        var level = CourseLevels.Get(number);
        using var headless = new HeadlessEngine();
        var points = level.Layout.ControlPoints(level.PathSections, CourseBuilder.PathHeight);
        var path = points.Select(p =>
        {
            var t = headless.Engine.CreateObject("p").Transform;
            t.Position = p;
            return t;
        }).ToArray();
        float length = level.Layout.Length;
        for (int i = 0; i < level.Hurdles.Length; i++)
        {
            float s = level.HurdleDistance(i);
            var p = HurdleProfile.For(level.Hurdles[i].Kind);
            // Samples before the front, at the centre and beyond the back, so the whole crossing
            // is covered and not just its middle.
            foreach (float at in new[] { s + p.Front - 3f, s, s + p.Back + 3f })
            {
                float t = at / length;
                var here = CatmullRomPath.PointOnPath(path, t);
                var ahead = CatmullRomPath.PointOnPath(path, t + 1e-4f);
                // on the centre line, one unit up, moving straight along it at the lap length per path fraction
                Assert.True(Vector3.Distance(here, level.Layout.PointAt(at) + Vector3.UnitY) < 0.02f);
                // On a lap of 850 the fraction 1e-4 should move the point 0.085 units; dividing by
                // the fraction and the length gives a ratio of 1, allowed to drift by one percent.
                Assert.InRange((ahead - here).Length() / 1e-4f / length, 0.99f, 1.01f);
                var dir = Vector3.Normalize(ahead - here);
                Assert.True(Vector3.Dot(dir, level.Layout.DirectionAt(s)) > 0.9999f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_volume_is_thin_enough_for_the_horse_at_top_speed_to_step_over_it(int number)
    {
        var level = CourseLevels.Get(number);
        // The distance covered in 0.02 s at the last entry of Speeds, which has to stay the
        // fastest for this check to mean anything.
        float step = JumpPlanner.Speeds[^1] * level.Layout.Length * 0.02f;
        foreach (var slot in level.Hurdles)
        {
            var p = HurdleProfile.For(slot.Kind);
            foreach (var box in new[] { p.Crash, p.Pass }.Concat(p.Elements).Concat(p.Splash is { } w ? new[] { w } : Array.Empty<HurdleBox>()))
                Assert.True(box.Size.Z + JumpPlanner.BodySize.Z > step * 2, $"{slot.Kind}: a {box.Size.Z:0.00} deep volume");
            Assert.True(p.Pass.Size.Z >= HurdleProfile.MinimumDepth);
        }
    }

    [Theory]
    [MemberData(nameof(KindsAndHorses))]
    public void Every_hurdle_has_a_clear_take_off_at_every_speed_with_rails_on_either_side_and_a_crash_without_a_jump(HurdleKind kind, int horse)
    {
        var hurdle = HurdleProfile.For(kind);
        foreach (var length in CourseLevels.All.Select(l => l.Layout.Length))
            foreach (var speed in JumpPlanner.Speeds)
            {
                float v = speed * length;
                float fall = JumpPlanner.FallSpeed(horse);
                var windows = JumpPlanner.Windows(hurdle, v, fall);
                var clear = JumpPlanner.ClearWindow(hurdle, v, fall);
                Assert.NotNull(clear);
                // Dividing a window's width by the speed gives the rider's time in seconds: at 10
                // units per second a clear window must be at least 2.5 units wide.
                Assert.True(clear!.Value.Width / v >= 0.25f, $"{kind} at {speed}: only {clear.Value.Width / v:0.00} s to take off");
                // too late: a rail, and later still a crash; too early: a rail, then a crash
                var late = JumpPlanner.LateWindow(hurdle, v, fall);
                var early = JumpPlanner.EarlyWindow(hurdle, v, fall);
                Assert.NotNull(late);
                Assert.NotNull(early);
                Assert.True(late!.Value.Width / v >= 0.04f && early!.Value.Width / v >= 0.05f);
                Assert.Equal(JumpOutcome.Crash, windows[0].Outcome);
                Assert.Equal(JumpOutcome.Crash, JumpPlanner.Simulate(hurdle, v, fall, early.Value.Far + 0.5f));
                // a horse that does not jump at all crashes
                Assert.Equal(JumpOutcome.Crash, JumpPlanner.Simulate(hurdle, v, fall, 1000f));
            }
    }
    [Theory]
    [MemberData(nameof(KindsAndHorses))]
    public void A_jump_has_the_outcome_of_testing_the_body_against_every_volume_in_every_frame(HurdleKind kind, int horse)
    {
        var hurdle = HurdleProfile.For(kind);
        float fall = JumpPlanner.FallSpeed(horse);
        foreach (var speed in new[] { JumpPlanner.Speeds[0], JumpPlanner.Speeds[3], JumpPlanner.Speeds[^1] })
        {
            float v = speed * CourseLevels.Meadow.Layout.Length;
            // Moves the take-off back in steps of 0.05, with a range that grows with speed since a
            // faster jump carries further.
            for (float d = 0f; d <= v * 1.6f + 8f; d += 0.05f)
                Assert.True(EveryFrame(hurdle, v, fall, d) == JumpPlanner.Simulate(hurdle, v, fall, d), $"{kind} at {v:0.0}, {d:0.00} before");
        }
    }

    /// <summary>The jump played frame by frame with every volume tested in every frame, as plainly as it can be said.</summary>
    private static JumpOutcome EveryFrame(HurdleProfile hurdle, float v, float fall, float distance)
    {
        // Must advance in the same frame length as the planner's simulation, or outcomes near the
        // window edges would differ.
        const float frame = 1f / 60f;
        var c = JumpPlanner.BodyCentre;
        var size = JumpPlanner.BodySize;
        // Edges of the body box relative to the horse's own position; s and lift are added when
        // testing.
        float z0 = c.Z - size.Z / 2, z1 = c.Z + size.Z / 2, y0 = c.Y - size.Y / 2, y1 = c.Y + size.Y / 2;
        float s = -distance, lift = 0f;
        bool rising = true, flying = true, touched = false, passed = false;
        // Strict comparisons: a body that merely touches a face of the box does not hit it. The
        // function reads the current s and lift, so it has to be called after both have moved.
        bool Hits(HurdleBox b) => s + z0 < b.Back && s + z1 > b.Front && lift + y0 < b.Top && lift + y1 > b.Bottom;
        while (true)
        {
            if (flying)
            {
                if (rising) { lift += JumpPlanner.RiseSpeed * frame; if (lift >= JumpPlanner.Apex) rising = false; }
                // Not an else: the frame that reaches the apex also takes its first step down.
                // Landing clamps the lift to 0 and ends the flight.
                if (!rising) { lift -= fall * frame; if (lift < 0f) { lift = 0f; flying = false; } }
            }
            s += v * frame;
            // A crash outranks everything, even a rail touched in an earlier frame.
            if (Hits(hurdle.Crash)) return JumpOutcome.Crash;
            if (hurdle.Elements.Any(Hits) || (hurdle.Splash is { } w && Hits(w))) touched = true;
            if (Hits(hurdle.Pass)) passed = true;
            // Ends once the rear of the body is half a unit past the hurdle; this relies on v
            // being positive.
            if (s + z0 > hurdle.Back + 0.5f) break;
        }
        return touched || !passed ? JumpOutcome.Fault : JumpOutcome.Clear;
    }
}
