using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>
/// Building blocks of the sound effects. Each adds one layer into a mono buffer starting at a time in seconds;
/// every layer rises from zero, so effects start from silence.
/// </summary>
internal static class Impacts
{
    private static int Start(float at) => Math.Max(0, Dsp.Frames(at));

    /// <summary>Body thump: a sine gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thud(Span<float> buf, float at, float fromHz, float toHz, float glide, float decay, float gain)
    {
        int start = Start(at);
        int attack = Dsp.Frames(0.0015);
        int n = Math.Min(buf.Length - start, Dsp.Frames(decay * 7f));
        float p = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.InvSampleRate;
            float f = toHz + (fromHz - toHz) * MathF.Exp(-t / glide);
            float a = i < attack ? (float)i / attack : MathF.Exp(-t / decay);
            buf[start + i] += Dsp.Sine(p) * a * gain;
            Osc.Advance(ref p, f * Dsp.InvSampleRate);
        }
    }

    /// <summary>Noise between <paramref name="lowHz"/> and <paramref name="highHz"/> with a hit envelope.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(Span<float> buf, float at, float attack, float decay, float lowHz, float highHz, float gain, ref Rng rng)
    {
        int start = Start(at);
        int n = Math.Min(buf.Length - start, Dsp.Frames(attack + decay * 7f));
        var hp = new Svf(lowHz, 0.7f);
        var lp = new Svf(highHz, 0.7f);
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.InvSampleRate;
            buf[start + i] += lp.Lowpass(hp.Highpass(rng.NextSigned())) * Shape.Hit(t, attack, decay) * gain;
        }
    }

    /// <summary>
    /// Air moving past: band-passed noise whose centre glides from <paramref name="fromHz"/> through
    /// <paramref name="peakHz"/> (at the loudest moment) to <paramref name="toHz"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Sweep(Span<float> buf, float at, float peakAt, float length, float fromHz, float peakHz, float toHz,
        float q, float gain, ref Rng rng, float flutterHz = 0f, float flutterDepth = 0f)
    {
        int start = Start(at);
        int n = Math.Min(buf.Length - start, Dsp.Frames(length));
        var bp = new Svf(fromHz, q);
        float flutter = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i * Dsp.InvSampleRate;
            float env = Shape.Bump(t, 0f, peakAt, length);
            if ((i & 7) == 0)
            {
                float f = t < peakAt
                    ? fromHz * MathF.Pow(peakHz / fromHz, t / peakAt)
                    : peakHz * MathF.Pow(toHz / peakHz, (t - peakAt) / (length - peakAt));
                bp.Set(f, q);
            }
            float am = 1f;
            if (flutterDepth > 0f)
            {
                am = 1f - flutterDepth * (0.5f + 0.5f * Dsp.Sine(flutter));
                Osc.Advance(ref flutter, flutterHz * Dsp.InvSampleRate);
            }
            buf[start + i] += bp.Bandpass(rng.NextSigned()) * env * am * gain;
        }
    }

    /// <summary>Struck object: decaying sine modes with a short noise excitation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Modes(Span<float> buf, float at, float baseHz, ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels,
        ReadOnlySpan<float> decays, float gain, ref Rng rng, float strike = 0.3f)
    {
        int start = Start(at);
        int attack = Dsp.Frames(0.0006);
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = baseHz * ratios[k];
            if (f > Dsp.SampleRate * 0.45f) continue;
            int n = Math.Min(buf.Length - start, Dsp.Frames(decays[k] * 1.2f));
            var amp = new Decay(decays[k], levels[k] * gain);
            float p = rng.NextFloat() * 0.1f, inc = f * Dsp.InvSampleRate;
            for (int i = 0; i < n; i++)
            {
                float a = i < attack ? (float)i / attack : 1f;
                buf[start + i] += Dsp.Sine(p) * amp.Next() * a;
                Osc.Advance(ref p, inc);
            }
        }
        if (strike > 0f) Noise(buf, at, 0.0005f, 0.004f, baseHz, Math.Min(baseHz * 12f, 15000f), strike * gain, ref rng);
    }

    /// <summary>Plucked string (Karplus-Strong) of the given pitch and decay time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(Span<float> buf, float at, float freq, float decay, float brightness, float gain, ref Rng rng)
    {
        int start = Start(at);
        int period = Math.Max(2, (int)MathF.Round(Dsp.SampleRate / freq));
        var line = new float[period];
        var lp = new OnePole(freq * 8f * brightness);
        for (int i = 0; i < period; i++) line[i] = lp.Lowpass(rng.NextSigned());
        float loss = MathF.Pow(0.001f, 1f / (decay * freq));
        int n = Math.Min(buf.Length - start, Dsp.Frames(decay * 1.1f));
        int attack = Dsp.Frames(0.0008);
        float prev = 0f, mix = 0.5f + 0.45f * Math.Clamp(brightness, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            int j = i % period;
            float x = line[j];
            float y = (mix * x + (1f - mix) * prev) * loss;
            prev = x;
            line[j] = y;
            float a = i < attack ? (float)i / attack : 1f;
            buf[start + i] += x * a * gain;
        }
    }

    /// <summary>
    /// A hoof on turf: a low thump, a short clop and a spray of dirt. <paramref name="weight"/> about 0.5 (walk) .. 1.2 (landing).
    /// </summary>
    public static void Hoof(Span<float> buf, float at, float weight, float gain, ref Rng rng)
    {
        float pitch = rng.Range(0.92f, 1.08f);
        Thud(buf, at, 150f * pitch, (62f - 8f * weight) * pitch, 0.018f, 0.03f + 0.03f * weight, 0.75f * gain);
        Noise(buf, at, 0.0008f, 0.010f, 500f * pitch, 2200f * pitch, 1f * gain, ref rng);
        Modes(buf, at, 420f * pitch, [1f, 2.3f], [0.25f, 0.1f], [0.04f, 0.02f], gain, ref rng, strike: 0f);
        Grains(buf, at + 0.004f, 0.05f + 0.04f * weight, 140f, 2500f, 7000f, 0.22f * gain, ref rng);
    }

    /// <summary>Gravel and dirt: many tiny clicks at random moments, thinning out over <paramref name="length"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Grains(Span<float> buf, float at, float length, float perSecond, float lowHz, float highHz, float gain, ref Rng rng)
    {
        int start = Start(at);
        int n = Math.Min(buf.Length - start, Dsp.Frames(length));
        var hp = new Svf(lowHz, 0.7f);
        var lp = new OnePole(highHz);
        float chance = perSecond * Dsp.InvSampleRate, grain = 0f, grainCoef = Dsp.DecayCoef(0.004f);
        for (int i = 0; i < n; i++)
        {
            float life = 1f - (float)i / n;
            if (rng.NextFloat() < chance * life) grain = Math.Max(grain, rng.Range(0.3f, 1f));
            grain *= grainCoef;
            buf[start + i] += lp.Lowpass(hp.Highpass(rng.NextSigned())) * grain * life * gain;
        }
    }
}
