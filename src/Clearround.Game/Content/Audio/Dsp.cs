using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>Shared constants and small math helpers of the synthesizers.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;
    public const float InvSampleRate = 1f / SampleRate;

    private const int TableSize = 4096;
    private const int TableMask = TableSize - 1;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return table;
    }

    /// <summary>Sine of a phase measured in cycles (any value; 0.25 gives 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        float p = phase - MathF.Floor(phase);
        float x = p * TableSize;
        int i = (int)x;
        float f = x - i;
        i &= TableMask;
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * f;
    }

    public static float MidiToHz(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    public static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Per-sample factor of an exponential fall of 60 dB over the given time.</summary>
    public static float DecayCoef(float seconds) =>
        seconds <= 0f ? 0f : MathF.Exp(-6.9077554f / (seconds * SampleRate));

    /// <summary>Equal-power pan gains, pan -1 (left) .. 1 (right).</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(a), MathF.Sin(a));
    }
}

/// <summary>Small deterministic xorshift generator; every clip seeds its own so results never change.</summary>
internal struct Rng
{
    private uint state;

    public Rng(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
