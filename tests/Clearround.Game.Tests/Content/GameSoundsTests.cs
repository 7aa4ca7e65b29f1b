/*
 * Checks the audio clips that GameSounds exposes as public static properties, by measuring their
 * samples rather than by listening, and a few rules of the note notation in Arrangement. One table
 * names each clip with its kind and length range, and it feeds the theories: general checks run on
 * every row, while Names filters the rows so that loops are tested at their seam and effects at
 * their silent ends. Clips are fetched by reflection from the name in the row, so table names must
 * match property names exactly.
 */
using System.Reflection;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

public sealed class GameSoundsTests
{
    public enum Kind { Loop, Effect }

    private const float PeakLimit = 0.95f;

    /// <summary>Every clip with its kind and the length range it must have (seconds).</summary>
    public static TheoryData<string, Kind, double, double> Clips => new()
    {
        { "MenuMusic", Kind.Loop, 16, 40 },
        { "GalleryMusic", Kind.Loop, 16, 40 },
        { "GamePlayMusic", Kind.Loop, 16, 40 },
        { "RunningLoop", Kind.Loop, 2, 4 },
        { "ButtonSound", Kind.Effect, 0.02, 0.5 },
        { "Click", Kind.Effect, 0.02, 0.3 },
        { "Jump", Kind.Effect, 0.2, 1.5 },
        { "Fall", Kind.Effect, 0.2, 1.5 },
        { "Swipe", Kind.Effect, 0.1, 1 },
        { "Collide", Kind.Effect, 0.2, 1.5 },
        { "Fault", Kind.Effect, 0.3, 2 },
        { "Win", Kind.Effect, 1, 5 },
        { "Death", Kind.Effect, 0.5, 3 },
        { "GameStart", Kind.Effect, 0.5, 3 },
        { "Footstep", Kind.Effect, 0.05, 0.6 },
        { "FootstepRun", Kind.Effect, 0.05, 0.6 },
        { "Swoosh", Kind.Effect, 0.15, 1 },
        { "ArrowRelease", Kind.Effect, 0.2, 1.5 },
    };

    public static TheoryData<string> Loops => Names(Kind.Loop);
    public static TheoryData<string> Effects => Names(Kind.Effect);

    private static TheoryData<string> Names(Kind kind)
    {
        var data = new TheoryData<string>();
        // Each row holds its values in column order: 0 is the name, 1 the kind. Reordering the
        // table's columns breaks these casts.
        foreach (var row in Clips)
            if ((Kind)row[1] == kind) data.Add((string)row[0]);
        return data;
    }

    private static AudioClip Get(string name) =>
        (AudioClip)typeof(GameSounds).GetProperty(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    /// <summary>
    /// Samples are interleaved by channel: in a stereo clip, frame 3 of channel 1 is at index 3 * 2
    /// + 1 = 7.
    /// </summary>
    private static float Sample(AudioClip clip, int frame, int channel) => clip.Samples[frame * clip.Channels + channel];

    [Fact]
    public void The_table_covers_every_clip_property()
    {
        var properties = typeof(GameSounds).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(p => p.Name);
        var listed = Clips.Select(row => (string)row[0]);
        // Both sides are sorted because reflection promises no order. A property without a row, a
        // row without a property or a duplicate row fails here.
        Assert.Equal(listed.Order(), properties.Order());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_well_formed(string name, Kind kind, double minSeconds, double maxSeconds)
    {
        var clip = Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Channels, 1, 2);
        Assert.Equal(0, clip.Samples.Length % clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // Must be checked separately: Max passes over NaN when other numbers are present, so the
        // peak check would miss it.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));

        float peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, kind == Kind.Loop ? 0.3f : 0.2f, PeakLimit);

        for (int c = 0; c < clip.Channels; c++)
        {
            double sum = 0;
            for (int f = 0; f < clip.FrameCount; f++) sum += Sample(clip, f, c);
            // The mean of each channel must be near zero, as a constant offset would click when
            // the clip starts or stops.
            Assert.InRange(sum / clip.FrameCount, -0.002, 0.002);
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_end_flows_into_its_start(string name)
    {
        var clip = Get(name);
        int n = clip.FrameCount;
        const int Window = 64;
        for (int c = 0; c < clip.Channels; c++)
        {
            // Sample-to-sample movement just before the end and just after the start; a click is a step far beyond it.
            double local = 0;
            for (int f = n - Window; f < n - 1; f++) local += Math.Abs(Sample(clip, f + 1, c) - Sample(clip, f, c));
            for (int f = 0; f < Window - 1; f++) local += Math.Abs(Sample(clip, f + 1, c) - Sample(clip, f, c));
            // Each of the two loops adds Window - 1 = 63 steps, so the mean is over 126.
            local /= 2 * (Window - 1);

            double jump = Math.Abs(Sample(clip, 0, c) - Sample(clip, n - 1, c));
            // The small constant keeps near-silent ends from failing on tiny steps. With a typical
            // step of 0.01, the wrap may be up to 0.041.
            Assert.True(jump <= 4 * local + 1e-3, $"channel {c}: wrap step {jump:0.0000}, typical step {local:0.0000}");
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_keeps_playing_through_its_ends(string name)
    {
        // A loop that fades out and in would pass the click check but leave a gap each time round.
        var clip = Get(name);
        // A quarter of a second in interleaved samples: 11025 frames at 44100 Hz, so 22050 values
        // in stereo.
        int edge = clip.SampleRate / 4 * clip.Channels;
        double Rms(IEnumerable<float> s) => Math.Sqrt(s.Average(x => (double)x * x));
        double whole = Rms(clip.Samples);
        Assert.True(Rms(clip.Samples.Take(edge)) > 0.25 * whole, "start is too quiet");
        Assert.True(Rms(clip.Samples.Skip(clip.Samples.Length - edge)) > 0.25 * whole, "end is too quiet");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        var clip = Get(name);
        // The last 5 ms: 220 frames at 44100 Hz.
        int tail = clip.SampleRate / 200;
        for (int c = 0; c < clip.Channels; c++)
        {
            Assert.InRange(Sample(clip, 0, c), -0.01f, 0.01f);
            for (int f = clip.FrameCount - tail; f < clip.FrameCount; f++) Assert.InRange(Sample(clip, f, c), -0.01f, 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_made_once_and_cached(string name, Kind kind, double minSeconds, double maxSeconds)
    {
        // The shared table passes four values per row, so the unused ones are taken and discarded.
        _ = (kind, minSeconds, maxSeconds);
        Assert.Same(Get(name), Get(name));
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#5", 73)]
    [InlineData("Bb2", 46)]
    [InlineData("F#3", 54)]
    [InlineData("E1", 28)]
    public void Note_names_map_to_midi_numbers(string name, int midi) => Assert.Equal(midi, Arrangement.NoteNumber(name));

    [Fact]
    public void A_bar_line_off_the_bar_is_rejected()
    {
        var song = new Arrangement(120, 8, loop: true, seed: 1);
        var track = new Track(new Partials([1f], [1f], [0.1f]));
        // The bar line comes after 1 + 2 = 3 beats, short of a four-beat bar.
        Assert.Throws<FormatException>(() => song.Line(track, "C4/1 D4/2 | E4/1", 0));
        // Bars end at 1 + 2 + 1 = 4 and 4 + 3 * 1/3 + 3 = 8. Thirds are inexact, hence the
        // comparison to six decimals.
        Assert.Equal(8, song.Line(track, "C4/1 D4/2 E4/1 | G4/1/3 A4/1/3 B4/1/3 C5/3 |", 0), 6);
    }
}
