/*
 * Provides the sample-by-sample filters that shape the synthesizer voices and noise layers.
 * Coefficients come from the constructor or a setter, and each filter call then consumes one input
 * sample and updates the stored state. These are mutable structs, so a copy continues with its own
 * state, and a filter must be kept in one writable variable for the whole signal.
 */
using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>One-pole low-pass (6 dB/oct); high-pass is the input minus it.</summary>
internal struct OnePole
{
    private float a;
    private float z;

    /// <summary>
    /// Chaining to this() zeroes z, so filtering starts from silence.
    /// </summary>
    public OnePole(float cutoff) : this() => SetCutoff(cutoff);

    /// <summary>
    /// The clamp keeps a between 0 and 1, where the filter is stable; 2500 Hz gives about 0.30. z
    /// is left alone, so the cutoff can move mid-signal.
    /// </summary>
    public void SetCutoff(float cutoff) =>
        a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Dsp.SampleRate * 0.49f) / Dsp.SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Lowpass(float x)
    {
        z += a * (x - z);
        return z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Highpass(float x)
    {
        // Advances the same z as Lowpass, so calling both for one sample would step the filter
        // twice.
        z += a * (x - z);
        return x - z;
    }
}

/// <summary>
/// Trapezoidal state-variable filter (12 dB/oct) giving low-pass, band-pass and high-pass at once;
/// stable under per-sample cutoff changes.
/// </summary>
internal struct Svf
{
    private float k, a1, a2, a3;
    private float ic1, ic2;

    public Svf(float cutoff, float q) : this() => Set(cutoff, q);

    public void Set(float cutoff, float q)
    {
        // The upper limit, 19845 Hz, keeps the tangent below its pole at half the sample rate.
        float fc = Math.Clamp(cutoff, 10f, Dsp.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Dsp.SampleRate);
        // k is the damping, the inverse of q; the floor on q limits it to 20 and avoids division
        // by zero.
        k = 1f / Math.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Step(float v0, out float low, out float band)
    {
        float v3 = v0 - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        // Both states are updated only after v1 and v2 have been computed from the old ones.
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Lowpass(float x)
    {
        Step(x, out float low, out _);
        return low;
    }

    /// <summary>Band-pass normalised to unity gain at the centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Bandpass(float x)
    {
        Step(x, out _, out float band);
        // The raw band output peaks at 1 / k, so multiplying by k brings the centre to 1.
        return band * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Highpass(float x)
    {
        Step(x, out float low, out float band);
        // The input equals high plus k times band plus low, so the high part is what remains.
        return x - k * band - low;
    }
}

/// <summary>Pink-ish noise (Paul Kellet's economy filter over white noise), roughly -1..1.</summary>
internal struct PinkNoise
{
    private float b0, b1, b2;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(ref Rng rng) => Filter(rng.NextSigned());

    /// <summary>
    /// Taking the white sample as an argument lets a caller feed the same noise through twice, as a
    /// seamless loop needs when it primes its filters.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Filter(float white)
    {
        b0 = 0.99765f * b0 + white * 0.0990460f;
        b1 = 0.96300f * b1 + white * 0.2965164f;
        b2 = 0.57000f * b2 + white * 1.0526913f;
        return (b0 + b1 + b2 + white * 0.1848f) * 0.25f;
    }
}
