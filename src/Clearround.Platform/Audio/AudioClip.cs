namespace Clearround.Platform;

/// <summary>
/// A sound made of 32-bit float PCM samples in -1..1, interleaved when stereo.
/// A clip made from a recipe knows its length at once and synthesises its samples only when they are first
/// asked for, so a run that never plays it through a device (headless) never pays for them; a backend that
/// holds its own copy may let the samples go (<see cref="ReleaseSamples"/>), and the recipe makes them again.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;
    private readonly Remakeable<float> samples;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        Check(sampleRate, channels);
        Name = name;
        this.samples = new Remakeable<float>(samples);
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A clip of <paramref name="frameCount"/> frames whose samples <paramref name="recipe"/> makes when first needed.</summary>
    public AudioClip(string name, int frameCount, Func<float[]> recipe, int sampleRate = 44100, int channels = 1)
    {
        Check(sampleRate, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        ArgumentNullException.ThrowIfNull(recipe);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        this.samples = new Remakeable<float>(frameCount * channels, recipe,
            n => $"{name}: the recipe made {n} samples for {frameCount} frames of {channels} channel(s)");
        Id = Interlocked.Increment(ref nextId);
    }

    private static void Check(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
    }

    /// <summary>Process-unique id; backends key their uploaded copies by it.</summary>
    public int Id { get; }
    public string Name { get; }

    /// <summary>The interleaved samples (synthesised from the recipe on first use).</summary>
    public float[] Samples => samples.Value;

    /// <summary>Whether the samples exist now (false before a recipe ran, or after a release).</summary>
    public bool HasSamples => samples.Exists;

    /// <summary>How many times the recipe has run (0 for a clip made from samples, or one never synthesised).</summary>
    public int TimesMade => samples.TimesMade;

    /// <summary>Lets the samples go if a recipe can make them again. True when they were let go.</summary>
    public bool ReleaseSamples() => samples.Release();

    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount { get; }
    public float Length => (float)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
