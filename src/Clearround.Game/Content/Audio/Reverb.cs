using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>
/// Small stereo room after the classic Schroeder/Moorer layout: four damped feedback combs in parallel per side,
/// then two all-pass diffusers, with slightly different delays per side for width. Mono in, stereo out.
/// The room runs at half the sample rate (its tail is dark anyway), which halves its cost.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1277, 1422, 1557];
    private static readonly int[] AllpassTuning = [556, 341];
    private const int StereoSpread = 23;

    private readonly float[][] combs = new float[8][];
    private readonly int[] combIndex = new int[8];
    private readonly float[] combStore = new float[8];
    private readonly Allpass[] allpassLeft, allpassRight;
    private readonly float feedback;
    private readonly float damping;
    private float[] blockIn = [], blockLeft = [], blockRight = [];

    /// <param name="size">Scales the comb delays (1 = small room).</param>
    /// <param name="feedback">Comb feedback, 0.7 (short) .. 0.9 (long tail).</param>
    /// <param name="damping">High-frequency loss per pass, 0 (bright) .. 0.6 (dark).</param>
    public Reverb(float size, float feedback, float damping)
    {
        this.feedback = feedback;
        this.damping = damping;
        for (int k = 0; k < 4; k++)
        {
            combs[k] = new float[(int)(CombTuning[k] * size / 2)];
            combs[k + 4] = new float[(int)((CombTuning[k] * size + StereoSpread) / 2)];
        }
        allpassLeft = AllpassTuning.Select(t => new Allpass(t / 2)).ToArray();
        allpassRight = AllpassTuning.Select(t => new Allpass((t + StereoSpread) / 2)).ToArray();
    }

    /// <summary>Runs the input through the room without output, so a loop's start hears its own end.</summary>
    public void Prime(ReadOnlySpan<float> input)
    {
        var scratch = new float[input.Length];
        Process(input, scratch, scratch, 0f);
    }

    /// <summary>
    /// Adds the wet signal of <paramref name="input"/> to both outputs. For a <paramref name="loop"/> the
    /// last sample is interpolated towards the first, which is what follows it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(ReadOnlySpan<float> input, Span<float> left, Span<float> right, float wet, bool loop = false)
    {
        int m = (input.Length + 1) / 2;
        if (blockIn.Length < m)
        {
            blockIn = new float[m];
            blockLeft = new float[m];
            blockRight = new float[m];
        }
        var half = blockIn.AsSpan(0, m);
        // Four-tap half-band smoothing before dropping every other sample.
        int last = input.Length - 1;
        for (int i = 0; i < m; i++)
        {
            int j = 2 * i;
            float a = j > 0 ? input[j - 1] : 0f;
            float b = input[j];
            float c = j + 1 <= last ? input[j + 1] : 0f;
            float d = j + 2 <= last ? input[j + 2] : 0f;
            half[i] = 0.125f * (a + d) + 0.375f * (b + c);
        }
        var accL = blockLeft.AsSpan(0, m);
        var accR = blockRight.AsSpan(0, m);
        RunCombs(half, accL, accR);
        foreach (var ap in allpassLeft) ap.Run(accL);
        foreach (var ap in allpassRight) ap.Run(accR);
        // Back to the full rate: odd samples halfway between neighbours, even samples lightly smoothed,
        // which keeps the images of the half-rate signal near the top of the band far down.
        float gain = wet * 0.075f;
        for (int i = 0; i < m; i++)
        {
            int prev = i > 0 ? i - 1 : loop ? m - 1 : -1;
            int next = i + 1 < m ? i + 1 : loop ? 0 : -1;
            float lp = prev >= 0 ? accL[prev] : 0f, rp = prev >= 0 ? accR[prev] : 0f;
            float ln = next >= 0 ? accL[next] : 0f, rn = next >= 0 ? accR[next] : 0f;
            float l0 = accL[i], r0 = accR[i];
            left[2 * i] += (0.75f * l0 + 0.125f * (lp + ln)) * gain;
            right[2 * i] += (0.75f * r0 + 0.125f * (rp + rn)) * gain;
            if (2 * i + 1 < left.Length)
            {
                left[2 * i + 1] += 0.5f * (l0 + ln) * gain;
                right[2 * i + 1] += 0.5f * (r0 + rn) * gain;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunCombs(ReadOnlySpan<float> input, Span<float> accL, Span<float> accR)
    {
        float fb = feedback, damp = damping, keep = 1f - damping;
        float[] c0 = combs[0], c1 = combs[1], c2 = combs[2], c3 = combs[3];
        float[] c4 = combs[4], c5 = combs[5], c6 = combs[6], c7 = combs[7];
        int i0 = combIndex[0], i1 = combIndex[1], i2 = combIndex[2], i3 = combIndex[3];
        int i4 = combIndex[4], i5 = combIndex[5], i6 = combIndex[6], i7 = combIndex[7];
        float s0 = combStore[0], s1 = combStore[1], s2 = combStore[2], s3 = combStore[3];
        float s4 = combStore[4], s5 = combStore[5], s6 = combStore[6], s7 = combStore[7];
        for (int j = 0; j < input.Length; j++)
        {
            float x = input[j];
            float y0 = c0[i0], y1 = c1[i1], y2 = c2[i2], y3 = c3[i3];
            float y4 = c4[i4], y5 = c5[i5], y6 = c6[i6], y7 = c7[i7];
            s0 = y0 * keep + s0 * damp; c0[i0] = x + s0 * fb;
            s1 = y1 * keep + s1 * damp; c1[i1] = x + s1 * fb;
            s2 = y2 * keep + s2 * damp; c2[i2] = x + s2 * fb;
            s3 = y3 * keep + s3 * damp; c3[i3] = x + s3 * fb;
            s4 = y4 * keep + s4 * damp; c4[i4] = x + s4 * fb;
            s5 = y5 * keep + s5 * damp; c5[i5] = x + s5 * fb;
            s6 = y6 * keep + s6 * damp; c6[i6] = x + s6 * fb;
            s7 = y7 * keep + s7 * damp; c7[i7] = x + s7 * fb;
            accL[j] = y0 + y1 + y2 + y3;
            accR[j] = y4 + y5 + y6 + y7;
            if (++i0 == c0.Length) i0 = 0;
            if (++i1 == c1.Length) i1 = 0;
            if (++i2 == c2.Length) i2 = 0;
            if (++i3 == c3.Length) i3 = 0;
            if (++i4 == c4.Length) i4 = 0;
            if (++i5 == c5.Length) i5 = 0;
            if (++i6 == c6.Length) i6 = 0;
            if (++i7 == c7.Length) i7 = 0;
        }
        combIndex[0] = i0; combIndex[1] = i1; combIndex[2] = i2; combIndex[3] = i3;
        combIndex[4] = i4; combIndex[5] = i5; combIndex[6] = i6; combIndex[7] = i7;
        combStore[0] = s0; combStore[1] = s1; combStore[2] = s2; combStore[3] = s3;
        combStore[4] = s4; combStore[5] = s5; combStore[6] = s6; combStore[7] = s7;
    }

    private sealed class Allpass(int length)
    {
        private readonly float[] buffer = new float[length];
        private int index;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(Span<float> data)
        {
            var buf = buffer;
            int i = index, n = buf.Length;
            for (int j = 0; j < data.Length; j++)
            {
                float x = data[j];
                float b = buf[i];
                data[j] = b - x;
                buf[i] = x + b * 0.5f;
                if (++i == n) i = 0;
            }
            index = i;
        }
    }
}
