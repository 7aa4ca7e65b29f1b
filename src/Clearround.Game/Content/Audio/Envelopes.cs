namespace Clearround.Game.Content;

/// <summary>
/// Attack-decay-sustain-release envelope stepped one sample at a time. The attack is linear from zero,
/// decay and release are exponential (times are to -60 dB), release starts when the gate closes.
/// </summary>
internal struct Adsr
{
    private readonly int attackFrames;
    private readonly float decayCoef;
    private readonly float sustain;
    private readonly float releaseCoef;
    private readonly int gateFrames;
    private int frame;
    private float level;

    public Adsr(float attack, float decay, float sustain, float release, float gate)
    {
        attackFrames = Math.Max(1, Dsp.Frames(attack));
        decayCoef = Dsp.DecayCoef(decay);
        this.sustain = sustain;
        releaseCoef = Dsp.DecayCoef(release);
        gateFrames = Math.Max(1, Dsp.Frames(gate));
        frame = 0;
        level = 0f;
    }

    public float Next()
    {
        int f = frame++;
        if (f >= gateFrames) level *= releaseCoef;
        else if (f < attackFrames) level = (float)f / attackFrames;
        else level = sustain + (level - sustain) * decayCoef;
        return level;
    }
}

/// <summary>Plain exponential fall from a start level (time to -60 dB).</summary>
internal struct Decay
{
    private readonly float coef;
    private float level;

    public Decay(float seconds, float start = 1f)
    {
        coef = Dsp.DecayCoef(seconds);
        level = start;
    }

    public float Next()
    {
        float v = level;
        level *= coef;
        return v;
    }
}

/// <summary>Shapes of time used by the effects, t in seconds.</summary>
internal static class Shape
{
    /// <summary>Fast linear rise over <paramref name="attack"/>, then exponential fall (time constant tau).</summary>
    public static float Hit(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Smooth bump that is 0 at <paramref name="start"/> and <paramref name="end"/> and 1 at <paramref name="peak"/>.</summary>
    public static float Bump(float t, float start, float peak, float end)
    {
        if (t <= start || t >= end) return 0f;
        float x = t < peak ? (t - start) / (peak - start) : (end - t) / (end - peak);
        return x * x * (3f - 2f * x);
    }

    public static float Lerp(float a, float b, float x) => a + (b - a) * x;
}
