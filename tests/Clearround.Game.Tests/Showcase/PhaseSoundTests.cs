/*
 * Checks when the showcase rider's clips start sounds, and at what pitch and volume. Each test
 * brings a ShowcaseRun to a clip with key presses, lets it settle, then has Listen step the engine
 * and turn new entries of the engine's audio request log into Heard records. The assertions
 * compare the recorded phases with the expected ones and, for steps, the time between sounds with
 * the 0.35 s re-arm time. Settling first keeps sounds from the change of clip out of the record.
 */
using Clearround.Platform;

namespace Clearround.Game.Tests.Showcase;

/// <summary>Footsteps, swooshes and the arrow sound at fixed phases of the rider's clip, with re-arming.</summary>
public class PhaseSoundTests
{
    /// <summary>
    /// Phase is the fraction of the clip, from 0 up to 1, before the frame ran; Time is the engine
    /// time after it.
    /// </summary>
    private sealed record Heard(string Source, float Phase, float Time, float Pitch, float Volume);

    /// <summary>Runs frames and notes every sound started, with the phase of the rider's clip the controller saw.</summary>
    private static List<Heard> Listen(ShowcaseRun run, string clip, double seconds)
    {
        var heard = new List<Heard>();
        var state = run.Rider[clip];
        // Sources are looked up by name below the parent of whichever one is found first, so they
        // must all hang under that same object.
        var sources = run.Engine.FindObjectOfType<AudioSource>()!.GameObject.Transform.Parent!;
        // Starting at the log's present length leaves out sounds requested before listening began.
        int seen = run.Engine.AudioRequests.Count;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            // Read before the step, because the animation moves on within the frame and would give
            // a later phase than the one that set off the sound.
            float nt = state.NormalizedTime;
            run.Headless.Step();
            var log = run.Engine.AudioRequests;
            for (int k = seen; k < log.Count; k++)
            {
                if (log[k].Kind != AudioRequestKind.Play) continue;
                var src = sources.Find(log[k].Source)!.GameObject.GetComponent<AudioSource>()!;
                // Normalized time can run past 1 on a repeating clip, so the whole plays are taken
                // off: 2.45 becomes 0.45.
                heard.Add(new Heard(log[k].Source, nt - MathF.Floor(nt), run.Engine.Time.Time, src.Pitch, src.Volume));
            }
            seen = log.Count;
        }
        return heard;
    }

    [Theory]
    [InlineData(1, "walkBow", "FootStep", 0.65f, 0.75f, 0.45f, 0.55f)]
    [InlineData(3, "sprintBow", "FootStepRun", 0.75f, 0.85f, 0.65f, 0.75f)]
    [InlineData(8, "crouchRunBow", "FootStepRun", 0.75f, 0.85f, 0.65f, 0.75f)]
    [InlineData(9, "crouchStrafeRBow", "FootStep", 0.65f, 0.75f, 0.45f, 0.55f)]
    public void Steps_sound_at_their_phases_and_never_closer_than_the_re_arm_time(int presses, string clip, string kind, float pitchLo, float pitchHi, float volLo, float volHi)
    {
        using var run = new ShowcaseRun();
        run.Press("right", presses);
        run.Settle();
        var heard = Listen(run, clip, 4.0);
        float length = run.Rider[clip].Length;
        // two windows a cycle; a quick clip (the sprint) skips steps that come within 0.35 s of the last
        Assert.InRange(heard.Count, (int)(4.0 / length), (int)(2 * 4.0 / length) + 1);
        Assert.All(heard, h =>
        {
            // The pattern needs the digit straight after the kind, so FootStepRun1 doesn't pass as
            // a FootStep.
            Assert.Matches("^" + kind + "[12]$", h.Source);
            // The distance isn't wrapped, so a step just after the clip starts over, say at 0.02,
            // would fail against 0.95.
            Assert.True(MathF.Abs(h.Phase - 0.95f) < 0.1f || MathF.Abs(h.Phase - 0.45f) < 0.1f, $"a step at phase {h.Phase}");
            Assert.InRange(h.Pitch, pitchLo, pitchHi);
            Assert.InRange(h.Volume, volLo, volHi);
        });
        for (int i = 1; i < heard.Count; i++) Assert.True(heard[i].Time - heard[i - 1].Time > 0.35f);
        // both sources of the kind get used
        Assert.Equal(2, heard.Select(h => h.Source).Distinct().Count());
    }

    [Fact]
    public void A_slow_clip_sounds_again_within_one_window_once_re_armed()
    {
        using var run = new ShowcaseRun();
        run.Press("right");
        run.Settle();
        // Slowed only after settling, so the fade-in isn't affected. The 6 s that follow cover 0.6
        // of a 10 s play, enough to meet a step window.
        run.Rider["walkBow"].Speed = 0.1f;
        var heard = Listen(run, "walkBow", 6.0);
        // a window of 0.2 of a 10 s play lasts 2 s: re-armed every 0.35 s it fires several times
        Assert.True(heard.Count >= 4, $"{heard.Count} steps");
        // Here sounds follow each other right at the re-arm time, so a small allowance absorbs
        // float rounding.
        for (int i = 1; i < heard.Count; i++) Assert.True(heard[i].Time - heard[i - 1].Time > 0.35f - 1e-4f);
    }

    [Theory]
    [InlineData(14, "swordStrike1", new[] { "Swoosh", "FootStepRun" }, new[] { 0.3f, 0.3f })]
    [InlineData(16, "swordStrike2", new[] { "Swoosh" }, new[] { 0.4f })]
    [InlineData(12, "shoot", new[] { "ArrowRelease" }, new[] { 0.75f })]
    [InlineData(21, "die1", new[] { "FootStepRun", "FootStep" }, new[] { 0.64f, 0.72f })]
    [InlineData(22, "die2", new[] { "FootStepRun", "FootStep" }, new[] { 0.2f, 0.7f })]
    [InlineData(20, "jump", new[] { "FootStep" }, new[] { 0.55f })]
    public void Actions_sound_at_their_phases(int presses, string clip, string[] kinds, float[] phases)
    {
        // Entries of kinds and phases belong together by index: for die1, FootStepRun is due at
        // 0.64 and FootStep at 0.72.
        using var run = new ShowcaseRun();
        run.Press("right", presses);
        Assert.Equal(clip, run.Show.CurrentAnimationName);
        run.Settle();
        // Slightly more than two plays, so sounds must return at the same phases when the clip
        // repeats.
        var heard = Listen(run, clip, run.Rider[clip].Length * 2.05);
        Assert.NotEmpty(heard);
        Assert.All(heard, h =>
        {
            // A bare prefix would take FootStepRun2 for a FootStep and check it against the wrong
            // phase, so the name must end there or go on with a digit.
            int k = Array.FindIndex(kinds, kind => h.Source.StartsWith(kind, StringComparison.Ordinal) &&
                                                  (h.Source.Length == kind.Length || char.IsDigit(h.Source[kind.Length])));
            Assert.True(k >= 0, $"unexpected {h.Source}");
            Assert.True(MathF.Abs(h.Phase - phases[k]) < 0.1f, $"{h.Source} at phase {h.Phase}");
        });
        foreach (var kind in kinds.Distinct())
            Assert.Contains(heard, h => h.Source.StartsWith(kind, StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_sounds_in_the_saddle_or_while_standing()
    {
        using var run = new ShowcaseRun();
        run.Settle();
        Assert.Empty(Listen(run, "idleBow", 3.0));
        // The horse walks here, yet the rider's steps must stay silent.
        run.Press("3");
        run.Press("right", 2);
        run.Settle();
        Assert.Empty(Listen(run, "walkHorseBow", 3.0));
    }
}
