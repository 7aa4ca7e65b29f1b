using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>Band-limited waveforms of a phase in [0, 1), with polyBLEP corrections at the jumps.</summary>
internal static class Osc
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Rising saw, -1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => 2f * phase - 1f - PolyBlep(phase, dt);

    /// <summary>Pulse of the given duty (0..1), zero mean.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(float phase, float dt, float duty)
    {
        float shifted = phase + (1f - duty);
        if (shifted >= 1f) shifted -= 1f;
        return 0.5f * (Saw(phase, dt) - Saw(shifted, dt));
    }

    /// <summary>Triangle, -1..1, zero at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(float phase)
    {
        float p = phase + 0.25f;
        if (p >= 1f) p -= 1f;
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>Advances a phase in cycles and keeps it in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Advance(ref float phase, float increment)
    {
        phase += increment;
        if (phase >= 1f) phase -= 1f;
        else if (phase < 0f) phase += 1f;
    }
}
