/*
 * Turns rendered float buffers into finished sample data with a controlled peak. Finish
 * interleaves two channels into a new array and passes it to Level, which removes offset, scales,
 * limits, removes offset again, fades if asked and trims the peak. FinishMono runs a shorter chain
 * without the limiter, in the caller's own array. The helpers hold no state between calls, and
 * those that change samples do so in place, so the order of the calls decides the result.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>Final stage of every clip: DC removal, level, soft limiting and (for one-shots) edge fades.</summary>
internal static class Mastering
{
    public const float Ceiling = 0.92f;

    /// <summary>Masters a stereo mix. Loops get only sample-wise processing so the wrap stays seamless.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Finish(float[] left, float[] right, float drive, bool fadeEdges)
    {
        // The left channel alone sets the frame count, so right must be at least as long; extra
        // samples in right are ignored.
        var data = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            data[2 * i] = left[i];
            data[2 * i + 1] = right[i];
        }
        Level(data, 2, drive, fadeEdges);
        return data;
    }

    /// <summary>Masters a mono one-shot to the given peak and fades its edges to silence.</summary>
    public static float[] FinishMono(float[] data, float peak)
    {
        RemoveDcWindowed(data);
        // The peak is set before the fades, so a clip whose loudest sample lies inside a fade ends
        // below the requested peak.
        Scale(data, peak / Math.Max(Peak(data), 1e-9f));
        FadeEdges(data, 1, 0.0015f, 0.012f);
        return data;
    }

    private static void Level(float[] data, int channels, float drive, bool fadeEdges)
    {
        if (fadeEdges) RemoveDcWindowed(data, channels);
        else RemoveDc(data, channels);
        // Sets how hard the limiter works: drive 1.2 brings the peak to 1.2, which SoftLimit bends
        // to about 0.905, while a drive of 0.6 or less leaves the limiter idle. The 1e-9 floor
        // avoids dividing by zero on silence.
        Scale(data, drive / Math.Max(Peak(data), 1e-9f));
        SoftLimit(data, 0.6f, Ceiling);
        if (fadeEdges)
        {
            // Limiting an uneven waveform bends one side more than the other and brings an offset
            // back, hence the second removal. The fades follow it so that the outermost frames end
            // at zero.
            RemoveDcWindowed(data, channels);
            FadeEdges(data, channels, 0.0015f, 0.02f);
        }
        else RemoveDc(data, channels);
        float peak = Peak(data);
        // Removing the offset can push samples past the limit again. This step only ever lowers
        // the level.
        if (peak > Ceiling) Scale(data, Ceiling / peak);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> data)
    {
        // The cast drops samples that don't fill a vector, so a scalar loop handles the tail: with
        // 8 lanes and 20 samples, two vectors cover 0 to 15 and the loop takes 16 to 19.
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(data);
        var vmax = Vector<float>.Zero;
        foreach (var v in vectors) vmax = Vector.Max(vmax, Vector.Abs(v));
        float peak = 0f;
        for (int k = 0; k < Vector<float>.Count; k++) peak = MathF.Max(peak, vmax[k]);
        for (int i = vectors.Length * Vector<float>.Count; i < data.Length; i++) peak = MathF.Max(peak, MathF.Abs(data[i]));
        return peak;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Scale(Span<float> data, float gain)
    {
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(data);
        for (int i = 0; i < vectors.Length; i++) vectors[i] *= gain;
        for (int i = vectors.Length * Vector<float>.Count; i < data.Length; i++) data[i] *= gain;
    }

    /// <summary>Subtracts each channel's mean (keeps a loop's wrap intact). Channels are interleaved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDc(Span<float> data, int channels)
    {
        // Vector lanes hold whole frames (the lane count is even), so lane k always sees channel k % channels.
        int frames = data.Length / channels;
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(data);
        // Two slots, so channels must be 1 or 2.
        Span<double> sums = stackalloc double[2];
        // Float lanes lose small samples once their running sum grows large, so they are emptied
        // into the double sums after each 4096 vectors.
        const int Chunk = 4096;
        for (int start = 0; start < vectors.Length; start += Chunk)
        {
            var vsum = Vector<float>.Zero;
            foreach (var v in vectors.Slice(start, Math.Min(Chunk, vectors.Length - start))) vsum += v;
            for (int k = 0; k < Vector<float>.Count; k++) sums[k % channels] += vsum[k];
        }
        for (int i = vectors.Length * Vector<float>.Count; i < data.Length; i++) sums[i % channels] += data[i];
        Span<float> offset = stackalloc float[Vector<float>.Count];
        for (int k = 0; k < offset.Length; k++) offset[k] = (float)(sums[k % channels] / frames);
        var voff = new Vector<float>(offset);
        for (int i = 0; i < vectors.Length; i++) vectors[i] -= voff;
        for (int i = vectors.Length * Vector<float>.Count; i < data.Length; i++) data[i] -= offset[i % channels];
    }

    /// <summary>Removes each channel's mean with a Hann-shaped correction, so silent edges stay silent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RemoveDcWindowed(Span<float> data, int channels = 1)
    {
        int frames = data.Length / channels;
        // A single frame would make Hann divide by zero.
        if (frames < 2) return;
        double wsum = 0;
        for (int i = 0; i < frames; i++) wsum += Hann(i, frames);
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = 0; i < frames; i++) sum += data[i * channels + c];
            // Scaled so that the subtracted curve adds up to the channel's sum. Five samples of
            // 0.1 sum to 0.5, the window 0, 0.5, 1, 0.5, 0 sums to 2, so k is 0.25 and the curve
            // removes 0.5.
            float k = (float)(sum / wsum);
            for (int i = 0; i < frames; i++) data[i * channels + c] -= k * Hann(i, frames);
        }
    }

    private static float Hann(int i, int n) => 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / (n - 1));

    /// <summary>Linear below <paramref name="knee"/>, then bends smoothly towards <paramref name="ceiling"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftLimit(Span<float> data, float knee, float ceiling)
    {
        float range = ceiling - knee;
        var vectors = MemoryMarshal.Cast<float, Vector<float>>(data);
        var vknee = new Vector<float>(knee);
        int w = Vector<float>.Count;
        for (int i = 0; i < data.Length; i++)
        {
            // Skips a whole vector when no lane exceeds the knee; the loop's own increment
            // supplies the last step of the jump.
            if (i % w == 0 && i / w < vectors.Length && Vector.LessThanOrEqualAll(Vector.Abs(vectors[i / w]), vknee))
            {
                i += w - 1;
                continue;
            }
            float x = data[i];
            float a = MathF.Abs(x);
            if (a <= knee) continue;
            // The slope is 1 at the knee, so the curve joins without a corner. With knee 0.6 and
            // ceiling 0.92, an input of 0.92 gives 0.6 + 0.32 * tanh(1), about 0.844.
            float y = knee + range * MathF.Tanh((a - knee) / range);
            data[i] = x < 0f ? -y : y;
        }
    }

    /// <summary>Fades in over <paramref name="fadeIn"/> and out over <paramref name="fadeOut"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeEdges(Span<float> data, int channels, float fadeIn, float fadeOut)
    {
        int frames = data.Length / channels;
        // Each fade gets at most half the clip, so the two can't overlap on short clips. A length
        // of zero skips its loop and the division in it.
        int fin = Math.Min(frames / 2, Dsp.Frames(fadeIn));
        int fout = Math.Min(frames / 2, Dsp.Frames(fadeOut));
        for (int i = 0; i < fin; i++)
        {
            float g = (float)i / fin;
            for (int c = 0; c < channels; c++) data[i * channels + c] *= g;
        }
        for (int i = 0; i < fout; i++)
        {
            float g = (float)i / fout;
            int f = frames - 1 - i;
            for (int c = 0; c < channels; c++) data[f * channels + c] *= g;
        }
    }
}
