/*
 * Synthesizes drum hits one at a time. Each Render builds its decays, filters and phases as
 * locals, then fills the buffer sample by sample with tone or noise under an envelope, so a voice
 * carries nothing from one hit to the next. Velocity enters as a plain factor on the finished
 * sample, which is what allows VelocityIsGain to be true. Gate is not read, so a hit fades at its
 * own pace, and only Tom reads freq. Noise is drawn from the caller's generator, so adding,
 * removing or reordering draws changes the sound and whatever the caller draws next.
 */
using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>Kick drum: sine with a falling pitch, a soft click and gentle saturation.</summary>
internal sealed class Kick : Instrument
{
    public override int Takes => 3;
    /// <summary>
    /// Holds only while velocity is applied after the saturation in Render; applied before it,
    /// velocity would change the tone as well as the level.
    /// </summary>
    public override bool VelocityIsGain => true;
    public float StartHz { get; init; } = 160f;
    public float EndHz { get; init; } = 48f;
    public float DecayTime { get; init; } = 0.45f;
    public float ClickLevel { get; init; } = 0.25f;
    public override float Tail => DecayTime;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var amp = new Decay(DecayTime);
        // The pitch settles sooner than the level: with the defaults it is 160 Hz at the start,
        // about 89 Hz after 23 ms and almost 48 Hz by 0.16 s.
        var sweep = new Decay(0.16f);
        var click = new Decay(0.012f, ClickLevel);
        var clickFilter = new Svf(3000f, 0.7f);
        // These are 66 and 1323 samples. The click is 60 dB down after 12 ms, so by 30 ms it is
        // inaudible and its filter and noise draws can stop.
        int attack = Dsp.Frames(0.0015), clickFrames = Dsp.Frames(0.03);
        float p = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float f = EndHz + (StartHz - EndHz) * sweep.Next();
            float a = i < attack ? (float)i / attack : 1f;
            float body = Dsp.Sine(p) * amp.Next();
            float c = i < clickFrames ? clickFilter.Lowpass(rng.NextSigned()) * click.Next() : 0f;
            float s = (body + c) * a * 1.6f;
            // The quotient stays between -1 and 1, so the output stays under 1.3 times velocity; a
            // sum of 1.6 gives 1.6 / 2.6 * 1.3 = 0.8.
            output[i] = s / (1f + MathF.Abs(s)) * 1.3f * velocity;
            // The phase moves on by the current step after the sample is taken, so the hit starts
            // at sine zero and stays continuous while f falls.
            Osc.Advance(ref p, f * Dsp.InvSampleRate);
        }
    }
}

/// <summary>Snare: two tuned body modes plus a band of noise for the wires.</summary>
internal sealed class Snare : Instrument
{
    public override int Takes => 4;
    public override bool VelocityIsGain => true;
    public float Wires { get; init; } = 0.8f;
    public float DecayTime { get; init; } = 0.22f;
    public override float Tail => DecayTime;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        // The body always fades in 0.12 s; DecayTime and Wires shape only the noise.
        var body = new Decay(0.12f, 0.55f);
        var noise = new Decay(DecayTime, Wires);
        var hp = new Svf(1400f, 0.7f);
        var lp = new OnePole(9000f);
        int attack = Dsp.Frames(0.001);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float a = i < attack ? (float)i / attack : 1f;
            float b = (Dsp.Sine(p1) + 0.6f * Dsp.Sine(p2)) * body.Next();
            float n = lp.Lowpass(hp.Highpass(rng.NextSigned())) * noise.Next();
            output[i] = (b + n) * a * velocity;
            Osc.Advance(ref p1, 185f * Dsp.InvSampleRate);
            // Each mode needs its own phase because 330 Hz is no whole multiple of 185 Hz, so
            // neither wave can be read from the other's wrapped phase.
            Osc.Advance(ref p2, 330f * Dsp.InvSampleRate);
        }
    }
}

/// <summary>Hand clap: a few quick noise bursts and a short room tail.</summary>
internal sealed class Clap : Instrument
{
    public override int Takes => 4;
    public override bool VelocityIsGain => true;
    public override float Tail => 0.25f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var bp = new Svf(1150f, 1.4f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i * Dsp.InvSampleRate;
            // Hit is 0 for negative t, so the shifted calls stay silent until 11 ms and 22 ms. The
            // third argument is a time constant, not a time to -60 dB: when the second burst peaks
            // at 12 ms, the first has fallen to 0.75 * exp(-11 / 4), about 0.05. The last burst,
            // with 45 ms, forms the tail.
            float e = 0.75f * Shape.Hit(t, 0.001f, 0.004f) + 0.8f * Shape.Hit(t - 0.011f, 0.001f, 0.004f)
                      + Shape.Hit(t - 0.022f, 0.001f, 0.045f);
            output[i] = bp.Bandpass(rng.NextSigned()) * e * 1.4f * velocity;
        }
    }
}

/// <summary>Hi-hat and cymbals: noise mixed with inharmonic square partials, high-passed.</summary>
internal sealed class Cymbal : Instrument
{
    public override int Takes => 4;
    public override bool VelocityIsGain => true;
    /// <summary>
    /// Base frequencies before scaling; their uneven ratios keep the partials from fusing into one
    /// note.
    /// </summary>
    private static readonly float[] MetalHz = [205.3f, 304.4f, 369.6f, 522.7f, 540f, 800f];

    public float DecayTime { get; init; } = 0.06f;
    public float HighpassHz { get; init; } = 7000f;
    public float Metal { get; init; } = 0.5f;
    public override float Tail => DecayTime;

    public static Cymbal ClosedHat() => new() { DecayTime = 0.05f };
    public static Cymbal OpenHat() => new() { DecayTime = 0.35f };
    public static Cymbal Crash() => new() { DecayTime = 2.2f, HighpassHz = 3800f, Metal = 0.7f };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Decay(DecayTime);
        var hp1 = new Svf(HighpassHz, 0.7f);
        // The one-pole stage adds 6 dB/oct to the 12 dB/oct of hp1, for a steeper cut of the lows.
        var hp2 = new OnePole(HighpassHz * 0.7f);
        int attack = Dsp.Frames(0.0015);
        Span<float> phase = stackalloc float[MetalHz.Length];
        Span<float> inc = stackalloc float[MetalHz.Length];
        // The partials follow the high-pass: at 7000 Hz the factor is 1.7 and 800 Hz becomes 1360
        // Hz, while the crash at 3800 Hz gets about 0.92. The fundamentals lie below the cutoff,
        // so mostly their upper harmonics are heard.
        float scale = HighpassHz / 7000f * 1.7f;
        for (int k = 0; k < inc.Length; k++)
        {
            inc[k] = MetalHz[k] * scale * Dsp.InvSampleRate;
            // Random starting phases keep the squares from switching together at the onset and
            // make each take differ.
            phase[k] = rng.NextFloat();
        }
        for (int i = 0; i < output.Length; i++)
        {
            float metal = 0f;
            for (int k = 0; k < inc.Length; k++)
            {
                float ph = phase[k] + inc[k];
                // One subtraction is enough only while a step is below one cycle; the largest
                // default step is about 0.03.
                if (ph >= 1f) ph -= 1f;
                phase[k] = ph;
                metal += ph < 0.5f ? 1f : -1f;
            }
            // Six squares sum to at most 6 either way, so with Metal at 0.5 they add up to 0.75
            // beside noise of up to 1.
            float s = rng.NextSigned() + Metal * metal * 0.25f;
            float a = i < attack ? (float)i / attack : 1f;
            output[i] = hp2.Highpass(hp1.Highpass(s)) * env.Next() * a * 0.6f * velocity;
        }
    }
}

/// <summary>Shaker: band-passed noise with a soft swell.</summary>
internal sealed class Shaker : Instrument
{
    public override int Takes => 4;
    public override bool VelocityIsGain => true;
    public override float Tail => 0.09f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var bp = new Svf(6500f, 1.2f);
        for (int i = 0; i < output.Length; i++)
        {
            float t = i * Dsp.InvSampleRate;
            // The 12 ms rise is much slower than the 1 ms of the clap, which makes a swell instead
            // of a strike; the fall then has a 25 ms time constant.
            output[i] = bp.Bandpass(rng.NextSigned()) * Shape.Hit(t, 0.012f, 0.025f) * 0.6f * velocity;
        }
    }
}

/// <summary>Rim click: a short woody knock.</summary>
internal sealed class Rim : Instrument
{
    public override int Takes => 4;
    public override bool VelocityIsGain => true;
    public override float Tail => 0.06f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var bp = new Svf(2500f, 2f);
        float p1 = 0f, p2 = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float t = i * Dsp.InvSampleRate;
            float tone = (Dsp.Sine(p1) * 0.7f + Dsp.Sine(p2) * 0.5f) * Shape.Hit(t, 0.0008f, 0.012f);
            // The noise fades three times as fast as the tone (4 ms against 12 ms), so it colours
            // only the strike.
            float n = bp.Bandpass(rng.NextSigned()) * Shape.Hit(t, 0.0005f, 0.004f);
            output[i] = (tone + n) * velocity;
            Osc.Advance(ref p1, 1750f * Dsp.InvSampleRate);
            Osc.Advance(ref p2, 880f * Dsp.InvSampleRate);
        }
    }
}

/// <summary>Tom: a pitched kick with more ring, tuned by the note.</summary>
internal sealed class Tom : Instrument
{
    public override int Takes => 4;
    public override bool VelocityIsGain => true;
    public override float Tail => 0.4f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var amp = new Decay(0.4f);
        var sweep = new Decay(0.2f);
        var noise = new Decay(0.05f, 0.2f);
        var lp = new OnePole(2500f);
        int attack = Dsp.Frames(0.001);
        float p = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            // The pitch starts at one and a half times the note and falls to it: for 110 Hz, from
            // 165 Hz to about 112 Hz after 0.1 s.
            float f = freq * (1f + 0.5f * sweep.Next());
            float a = i < attack ? (float)i / attack : 1f;
            output[i] = (Dsp.Sine(p) * amp.Next() + lp.Lowpass(rng.NextSigned()) * noise.Next()) * a * velocity;
            Osc.Advance(ref p, f * Dsp.InvSampleRate);
        }
    }
}
