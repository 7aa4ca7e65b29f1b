using System.Runtime.CompilerServices;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The horse's gallop under the run: three-beat hoof falls, breathing, tack and wind, looping seamlessly.</summary>
internal static class GallopLoop
{
    private const int Strides = 6;

    /// <summary>Six strides of 0.5 s (3 s). Each stride: three hoof falls, the last one leading and loudest, then the suspension.</summary>
    public static AudioClip Build()
    {
        var song = new Arrangement(120, Strides, loop: true, seed: 0x5EED_0004);

        var hoof = new Track(new CustomVoice(0.2f, (Span<float> o, float f, float g, float v, ref Rng r) => Impacts.Hoof(o, 0f, 0.8f, v, ref r), takes: 0))
        { Gain = 0.9f, PanSpread = 0.15f, ReverbSend = 0.25f, Humanize = 0.08f };
        var breath = new Track(new CustomVoice(0f, (Span<float> o, float f, float g, float v, ref Rng r) =>
            Impacts.Sweep(o, 0f, g * 0.25f, g, 300f, 650f, 280f, 1.6f, v, ref r)))
        { Gain = 0.2f, Pan = 0.1f, ReverbSend = 0.2f, Legato = 1f };
        var tack = new Track(new Partials([1f, 1.41f, 1.93f, 2.6f], [0.6f, 0.5f, 0.35f, 0.2f], [0.09f, 0.07f, 0.05f, 0.04f], 0.0005f))
        { Gain = 0.035f, Pan = -0.2f, PanSpread = 0.2f, ReverbSend = 0.3f, Humanize = 0.3f };

        ref var rng = ref song.Random;
        for (int s = 0; s < Strides; s++)
        {
            double b = s;
            song.Note(hoof, b + Jitter(ref rng), 0.2, 60, 0.72f);
            song.Note(hoof, b + 0.24 + Jitter(ref rng), 0.2, 60, 0.82f);
            song.Note(hoof, b + 0.44 + Jitter(ref rng), 0.2, 60, 1f);
            song.Note(breath, b + 0.5, 0.42, 60, s % 2 == 0 ? 1f : 0.75f);
            song.Note(tack, b + 0.46, 0.2, 98 + (s % 3), 0.8f);
            song.Note(tack, b + 0.02, 0.2, 101, 0.5f);
        }

        var windRng = rng;
        song.Layer((left, right) =>
        {
            var r = windRng; // a remix starts the wind from the same state
            AddWind(left, right, ref r);
        });
        return song.Mixdown("RunningLoop", () => new Reverb(0.8f, 0.72f, 0.5f), 0.45f, drive: 1.0f);
    }

    private static double Jitter(ref Rng rng) => rng.Range(-0.012f, 0.012f);

    /// <summary>Soft wind: low-passed pink noise with gusts that complete whole cycles over the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddWind(Span<float> left, Span<float> right, ref Rng rng)
    {
        int n = left.Length;
        var l = LoopedNoise(n, 420f, ref rng);
        var r = LoopedNoise(n, 380f, ref rng);
        for (int i = 0; i < n; i++)
        {
            float x = (float)i / n;
            float gust = 0.7f + 0.2f * Dsp.Sine(2f * x) + 0.1f * Dsp.Sine(3f * x + 0.3f);
            float g = 0.07f * gust;
            left[i] += (0.75f * l[i] + 0.25f * r[i]) * g;
            right[i] += (0.75f * r[i] + 0.25f * l[i]) * g;
        }
    }

    /// <summary>Filtered noise whose filters are first run over the buffer's end, so it joins its start without a seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] LoopedNoise(int n, float cutoff, ref Rng rng)
    {
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = rng.NextSigned();
        var pink = new PinkNoise();
        var lp = new Svf(cutoff, 0.6f);
        var lp2 = new OnePole(cutoff * 1.5f);
        int prime = Math.Min(n, Dsp.Frames(1.0));
        for (int i = n - prime; i < n; i++) lp2.Lowpass(lp.Lowpass(pink.Filter(white[i])));
        var output = new float[n];
        for (int i = 0; i < n; i++) output[i] = lp2.Lowpass(lp.Lowpass(pink.Filter(white[i]))) * 4f;
        return output;
    }
}
