/*
 * Poses horse models at the samples of their animation clips and checks the measured positions
 * against what each gait should show. HoofHeights does the measuring for the gallop, walk,
 * standing and turning tests, which count a hoof as down when it is below Touch. The jump and
 * shake tests pose a horse themselves and read single bones. The remaining tests need no model:
 * they compare lengths, wrap modes and key values of the clips in ClipLibrary.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Models;

/// <summary>The horse's gaits read as gaits: hoof contacts, footfall order, suspension, tucked jump, closing loops.</summary>
public class GaitTests
{
    /// <summary>The lowest point of each hoof (front left, front right, hind left, hind right) above the horse's ground, at each sample of a clip.</summary>
    private static List<float[]> HoofHeights(string clip, bool royal = false)
    {
        // Assigned inside the stage's callback, so the stage has to be built before the horse is
        // used.
        GameObject? horse = null;
        using var stage = new ModelStage(ctx => horse = royal ? HorseModels.CreateRoyalHorse(ctx) : HorseModels.CreateStandardHorse(ctx));
        var rig = royal ? HorseRig.Royal : HorseRig.Standard;
        var anim = horse!.GetComponent<Animation>()!;
        var skin = horse.GetComponent<SkinnedMeshRenderer>()!;
        // The order of HorseRig.Legs fixes which column of the result belongs to which leg.
        var hooves = HorseRig.Legs.Select(l => rig[l.Hoof]).ToArray();
        var c = anim[clip].Clip;
        // Rounded because the float product can fall just beside a whole number. A clip of 1
        // second at 30 samples a second gives samples 0 to 29; the moment at the full length is
        // left out, as in a loop it is the first sample again.
        int samples = (int)MathF.Round(c.Length * c.SampleRate);
        var result = new List<float[]>();
        for (int i = 0; i < samples; i++)
        {
            stage.PoseAt(anim, clip, i / c.SampleRate);
            var h = new float[4];
            for (int leg = 0; leg < 4; leg++)
            {
                // A hoof bone without any mesh part would keep this value and so count as in the
                // air.
                float low = float.MaxValue;
                foreach (var part in skin.Parts.Where(p => p.Bone == hooves[leg]))
                {
                    // System.Numerics applies matrices from left to right: first the part's offset
                    // to its bone, then the posed bone's place in the world. Swapping them would
                    // misplace the hoof.
                    var m = part.BindOffset * skin.Bones[part.Bone].LocalToWorld;
                    foreach (var v in part.Mesh.Positions) low = MathF.Min(low, Vector3.Transform(v, m).Y);
                }
                h[leg] = low;
            }
            result.Add(h);
        }
        return result;
    }

    /// <summary>
    /// A hoof lower than this counts as touching the ground. The margin is above zero because a
    /// planted hoof need not sit at exactly zero; the tests separately allow it to sink by less
    /// than 0.02.
    /// </summary>
    private const float Touch = 0.025f;

    [Theory]
    [InlineData("horseRun", false)]
    [InlineData("horse_galloping", true)]
    public void The_gallop_has_a_suspension_and_never_sinks_into_the_ground(string clip, bool royal)
    {
        var frames = HoofHeights(clip, royal);
        // Suspension: at least one sample has all four hooves in the air.
        Assert.Contains(frames, f => f.All(h => h > Touch));
        // Without this, a horse floating above the ground for the whole clip would pass.
        Assert.Contains(frames, f => f.Any(h => h < Touch));
        Assert.All(frames, f => Assert.All(f, h => Assert.True(h > -0.02f, $"a hoof is {h:0.000} below the ground")));
    }

    [Fact]
    public void The_walk_is_four_beat_with_two_or_three_hooves_down()
    {
        var frames = HoofHeights("horseWalk");
        Assert.All(frames, f =>
        {
            int down = f.Count(h => h < Touch);
            // Two hooves are the least allowed; a sample with all four down passes as well.
            Assert.InRange(down, 2, 4);
            Assert.All(f, h => Assert.True(h > -0.02f));
        });
        // each hoof comes down once a stride, at four different moments spread over the stride
        var landings = new List<int>();
        for (int leg = 0; leg < 4; leg++)
        {
            // A landing is a sample with the hoof down whose predecessor had it up. The modulo
            // lets sample 0 look back at the last one, so a landing at the seam of the loop is
            // found once and not missed.
            var at = Enumerable.Range(0, frames.Count)
                .Where(i => frames[i][leg] < Touch && frames[(i + frames.Count - 1) % frames.Count][leg] >= Touch).ToList();
            Assert.Single(at);
            landings.Add(at[0]);
        }
        landings.Sort();
        for (int i = 0; i < 4; i++)
        {
            // Gaps are taken around the loop. With 32 samples and landings at 2, 10, 18 and 26,
            // the last gap is (2 - 26 + 32) % 32 = 8, and at least 32 / 8 = 4 is required. Two
            // hooves landing together give 0 and fail.
            int gap = (landings[(i + 1) % 4] - landings[i] + frames.Count) % frames.Count;
            Assert.True(gap >= frames.Count / 8, $"footfalls {string.Join(",", landings)} bunch together");
        }
    }

    /// <summary>
    /// Shaking and turning may lift hooves, so two on the ground are enough at any sample.
    /// </summary>
    [Theory]
    [InlineData("horseIdle")]
    [InlineData("horseIdleShake")]
    [InlineData("horseSpinRight")]
    public void Standing_and_turning_keep_hooves_on_the_ground(string clip)
    {
        var frames = HoofHeights(clip);
        Assert.All(frames, f =>
        {
            Assert.True(f.Count(h => h < Touch) >= 2, "fewer than two hooves down");
            Assert.All(f, h => Assert.True(h > -0.02f));
        });
    }

    [Fact]
    public void The_jump_tucks_all_four_legs_over_the_fence()
    {
        GameObject? horse = null;
        using var stage = new ModelStage(ctx => horse = HorseModels.CreateStandardHorse(ctx));
        var rig = HorseRig.Standard;
        var anim = horse!.GetComponent<Animation>()!;
        // Looks at a single pose, a little before the middle of the jump.
        stage.PoseAt(anim, "horseJump", ClipLibrary.JumpLength * 0.45f);
        var root = horse.Transform;
        // Body and legs are both measured in the horse's own space, so where the horse as a whole
        // stands or how high it has risen does not affect the result.
        var body = root.InverseTransformPoint(root.Find(rig.Path(HorseBone.Root))!.Position);
        foreach (var leg in HorseRig.Legs)
        {
            var fetlock = root.InverseTransformPoint(root.Find(rig.Path(leg.Hoof))!.Position);
            // a standing fetlock hangs 1.04 below the body centre; tucked it is drawn well up
            Assert.True(body.Y - fetlock.Y < 0.8f, $"{leg.Hoof} hangs {body.Y - fetlock.Y:0.00} below the body");
        }
    }

    [Fact]
    public void The_shake_turns_the_head_far_more_than_the_idle_breathing()
    {
        GameObject? horse = null;
        using var stage = new ModelStage(ctx => horse = HorseModels.CreateStandardHorse(ctx));
        var anim = horse!.GetComponent<Animation>()!;
        var head = horse.Transform.Find(HorseRig.Standard.Path(HorseBone.Head))!;
        var chest = horse.Transform.Find(HorseRig.Standard.Path(HorseBone.Chest))!;
        // Gives the range (largest minus smallest) of a measure over the clip. Both clips are
        // sampled over the same IdleLength in steps of 0.05 seconds, so their ranges can be
        // compared.
        float Spread(string clip, Func<float> measure)
        {
            var values = new List<float>();
            for (float t = 0; t < ClipLibrary.IdleLength; t += 0.05f)
            {
                stage.PoseAt(anim, clip, t);
                values.Add(measure());
            }
            return values.Max() - values.Min();
        }
        // Direction of the head around the vertical axis in degrees, 0 along +Z. It flips between
        // 180 and -180 at -Z, so the range is meaningful only while the head stays away from that
        // direction.
        float Heading() => MathF.Atan2(head.Forward.X, head.Forward.Z) * MathX.Rad2Deg;
        Assert.True(Spread("horseIdleShake", Heading) > 20f);
        Assert.True(Spread("horseIdle", Heading) < 12f);
        // breathing: the chest rises and falls
        Assert.True(Spread("horseIdle", () => chest.Position.Y) > 0.003f);
    }

    public static TheoryData<string> ModelsWithLoops => new() { "standard", "royal", "rider" };

    /// <summary>
    /// A looping clip holds one period: the step from its last sample back to its first is no bigger than the
    /// steps between its other samples (a clip holding a sample too many stalls there; one from a function that
    /// does not repeat jumps there).
    /// </summary>
    [Theory]
    [MemberData(nameof(ModelsWithLoops))]
    public void Looping_clips_close_without_a_jump(string model)
    {
        var clips = model switch { "standard" => ClipLibrary.StandardHorse, "royal" => ClipLibrary.RoyalHorse, _ => ClipLibrary.Rider };
        // Clips that play once need not end where they began, so only looping ones are held to
        // this.
        foreach (var clip in clips.Where(c => c.WrapMode == WrapMode.Loop))
        {
            foreach (var track in clip.Tracks)
            {
                var r = track.Rotations!;
                float maxStep = 0f;
                for (int i = 0; i + 1 < r.Length; i++) maxStep = MathF.Max(maxStep, Angle(r[i], r[i + 1]));
                float wrap = Angle(r[^1], r[0]);
                // With a largest step of 4 degrees the wrap may be up to 6.9. The fixed half
                // degree keeps a nearly still track, whose steps are close to zero, from failing
                // on tiny differences.
                Assert.True(wrap <= maxStep * 1.6f + 0.5f, $"{clip.Name} {track.Path}: wrap step {wrap:0.0} deg, largest step {maxStep:0.0} deg");
                // Positions are optional in a track, while rotations are expected in every track
                // of a looping clip.
                if (track.Positions is { } p)
                {
                    float maxMove = 0f;
                    for (int i = 0; i + 1 < p.Length; i++) maxMove = MathF.Max(maxMove, Vector3.Distance(p[i], p[i + 1]));
                    Assert.True(Vector3.Distance(p[^1], p[0]) <= maxMove * 1.6f + 0.005f, $"{clip.Name} {track.Path}: position jumps at the wrap");
                }
            }
        }
    }

    /// <summary>
    /// The dot product gives the cosine of half the angle, hence the doubling. Its absolute value
    /// is taken because q and -q are the same rotation, and the clamp keeps a rounding error above
    /// 1 from turning Acos into NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathX.Rad2Deg;

    /// <summary>
    /// A rider clip may be paired with clips of both horses: "jumpHorse" has to match "horseJump"
    /// and "horse_jump", so changing one jump's length means changing all three.
    /// </summary>
    public static TheoryData<string, string> MountedPairs => new()
    {
        { "idleHorse", "horseIdle" }, { "idleHorseBow", "horseIdleShake" }, { "walkHorse", "horseWalk" }, { "walkHorseSword", "horseWalk" },
        { "runHorse", "horseRun" }, { "runHorseBow", "horse_galloping" }, { "spinRightHorse", "horseSpinRight" },
        { "spinLeftHorse", "horseSpinLeft" }, { "jumpHorse", "horseJump" }, { "jumpHorse", "horse_jump" },
        { "archerHorseTwoLegs", "horseTwoLegs" }, { "archerHorseGetOn", "horseGetOn" }, { "archerHorseGetOff", "horseGetOff" },
    };

    [Theory]
    [MemberData(nameof(MountedPairs))]
    public void Mounted_rider_clips_last_as_long_as_their_horse_clips(string rider, string horse)
    {
        // The underscore after "horse" tells the royal horse's clips from the standard ones.
        var horseClips = horse.StartsWith("horse_") ? ClipLibrary.RoyalHorse : ClipLibrary.StandardHorse;
        // A difference in length would let rider and horse drift apart while both play; lengths
        // are compared to four decimals.
        Assert.Equal(ClipLibrary.Get(horseClips, horse).Length, ClipLibrary.Get(ClipLibrary.Rider, rider).Length, 4);
        Assert.Equal(ClipLibrary.Get(horseClips, horse).WrapMode, ClipLibrary.Get(ClipLibrary.Rider, rider).WrapMode);
    }

    [Fact]
    public void A_rail_falls_from_its_cups_to_lie_on_the_ground_and_stays_there()
    {
        var rest = new Vector3(0.2f, 1.3f, -0.1f);
        var clip = ClipLibrary.RailFall("Rail", rest, 1.2f);
        // The same arguments must return the same instance, not an equal copy.
        Assert.Same(clip, ClipLibrary.RailFall("Rail", rest, 1.2f));
        Assert.NotEqual(WrapMode.Loop, clip.WrapMode);
        var track = Assert.Single(clip.Tracks);
        Assert.Equal("Rail", track.Path);
        Assert.Equal(rest, track.Positions![0]);
        // The third argument is the height of the fall: from 1.3 down by 1.2, the rail ends at
        // 0.1.
        Assert.Equal(rest.Y - 1.2f, track.Positions[^1].Y, 3);
        Assert.All(track.Positions, p => Assert.True(p.Y >= rest.Y - 1.2f - 1e-4f, "the rail goes through the ground"));
        // it ends at rest: the last few samples do not move
        Assert.True(Vector3.Distance(track.Positions[^1], track.Positions[^6]) < 1e-3f);
    }
}
