/*
 * Defines what a synthesizer voice must provide and implements the pitched ones. A caller sizes a
 * cleared buffer from gate plus Tail and passes it to Render, which turns freq into a phase step
 * in cycles per sample, runs oscillators through optional filters, and scales by an envelope and
 * velocity. Running state lives in locals, so the built-in voices can be rendered repeatedly with
 * the same settings. Takes and VelocityIsGain tell the caller how far a render may be reused, so
 * they must stay true to what Render does. CustomVoice hands the whole job to a delegate.
 */
using System.Runtime.CompilerServices;

namespace Clearround.Game.Content;

/// <summary>A synthesizer voice: renders one note, from silence, into a mono buffer.</summary>
internal abstract class Instrument
{
    /// <summary>Seconds the voice keeps sounding after its note is released.</summary>
    public abstract float Tail { get; }

    /// <summary>
    /// How many different renders of one note (same pitch, length and velocity) a song may keep and reuse;
    /// 0 renders every note afresh. Voices whose randomness only adds texture reuse a few takes.
    /// </summary>
    public virtual int Takes => 1;

    /// <summary>True when velocity only scales the output, so one render serves every velocity.</summary>
    public virtual bool VelocityIsGain => false;

    /// <summary>Writes the note into <paramref name="output"/> (already cleared; gate plus tail long).</summary>
    public abstract void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng);
}

/// <summary>Two-operator FM electric piano with a short metallic tine on the attack.</summary>
internal sealed class FmPiano : Instrument
{
    public float Brightness { get; init; } = 1.6f;
    public float DecayTime { get; init; } = 2.4f;
    /// <summary>
    /// Slightly longer than the 0.3 s release in Render, so the note is more than 60 dB down when
    /// the buffer ends.
    /// </summary>
    public override float Tail => 0.35f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        // With sustain at 0 a held note keeps fading, reaching -60 dB about DecayTime after the
        // attack.
        var env = new Adsr(0.002f, DecayTime, 0f, 0.3f, gate);
        float inc = freq * Dsp.InvSampleRate;
        // Higher notes get less modulation to keep them from turning harsh: the factor is 1 at 440
        // Hz, 0.5 at 880 Hz and is capped at 1.6 for low notes.
        float keyScale = Math.Clamp(440f / freq, 0.4f, 1.6f);
        // Dividing by 2 pi turns the index from radians into the cycles that Sine expects; 1.6
        // becomes about 0.25. Velocity changes the index and so the timbre, which is why
        // VelocityIsGain stays false here.
        float baseIndex = Brightness * (0.4f + 0.6f * velocity) * keyScale / (2f * MathF.PI);
        var indexFall = new Decay(0.9f);
        // Velocity scales the tine here and again in the final product, so at half velocity the
        // tine is a quarter as loud while the body is halved.
        var tine = new Decay(0.12f, 0.12f * velocity);
        float pc = 0f, pm = 0f, pt = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            // The modulation falls towards 30% of its start, not to zero, so a long note mellows
            // without becoming a pure sine.
            float index = baseIndex * (0.3f + 0.7f * indexFall.Next());
            float s = Dsp.Sine(pc + index * Dsp.Sine(pm));
            float t = Dsp.Sine(pt) * tine.Next();
            output[i] = (s + t) * env.Next() * velocity;
            Osc.Advance(ref pc, inc);
            // The modulator runs at the carrier's own frequency, which puts the sidebands on whole
            // multiples of the note.
            Osc.Advance(ref pm, inc);
            Osc.Advance(ref pt, inc * 7f);
        }
    }
}

/// <summary>Soft pulse lead through an enveloped low-pass, with delayed vibrato.</summary>
internal sealed class PulseLead : Instrument
{
    public float Duty { get; init; } = 0.32f;
    /// <summary>
    /// A multiple of the note's frequency, not Hz, so the tone keeps its character across the
    /// keyboard; EnvAmount uses the same unit.
    /// </summary>
    public float Cutoff { get; init; } = 5.0f;
    public float EnvAmount { get; init; } = 8f;
    public float SawMix { get; init; }
    /// <summary>
    /// In cents, and applied only to the saw, so it has no audible effect while SawMix is 0.
    /// </summary>
    public float Detune { get; init; }
    public override float Tail => 0.18f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Adsr(0.008f, 0.5f, 0.7f, 0.15f, gate);
        var filterEnv = new Decay(0.35f);
        var filter = new Svf(freq * Cutoff, 0.9f);
        float dt = freq * Dsp.InvSampleRate;
        float detune = MathF.Pow(2f, Detune / 1200f);
        // This draw happens even when the saw is off, so SawMix does not alter how far the
        // caller's generator moves.
        float p1 = 0f, p2 = rng.NextFloat(), lfo = 0f;
        float lfoInc = 5.5f * Dsp.InvSampleRate;
        // Vibrato waits 0.18 s, then deepens over 0.3 s to 0.6% of the frequency, about 10 cents.
        int vibStart = Dsp.Frames(0.18), vibRamp = Dsp.Frames(0.3);
        for (int i = 0; i < output.Length; i++)
        {
            // Stepped on every sample although the filter reads it only on every sixteenth; moving
            // it inside the condition would make the decay sixteen times slower.
            float fe = filterEnv.Next();
            // Set computes a tangent, so it runs once per 16 samples (0.36 ms). At 440 Hz and full
            // velocity the cutoff starts at 440 * 13 = 5720 Hz and settles at 2200 Hz.
            if ((i & 15) == 0) filter.Set(freq * (Cutoff + EnvAmount * fe * velocity), 0.9f);
            float vib = 0f;
            if (i > vibStart)
            {
                // The cast to float matters: integer division would give 0 until the ramp ended
                // and then jump to full depth.
                float depth = Math.Min(1f, (i - vibStart) / (float)vibRamp) * 0.006f;
                vib = depth * Dsp.Sine(lfo);
                Osc.Advance(ref lfo, lfoInc);
            }
            float d = dt * (1f + vib);
            float s = Osc.Pulse(p1, d, Duty);
            if (SawMix > 0f) s += SawMix * Osc.Saw(p2, d * detune);
            output[i] = filter.Lowpass(s) * env.Next() * velocity;
            Osc.Advance(ref p1, d);
            Osc.Advance(ref p2, d * detune);
        }
    }
}

/// <summary>Bass: saw plus sine sub through a plucked low-pass.</summary>
internal sealed class SynthBass : Instrument
{
    /// <summary>
    /// In Hz and the same for every note, unlike the lead's Cutoff, so higher notes lose more of
    /// their harmonics.
    /// </summary>
    public float Cutoff { get; init; } = 320f;
    public float EnvAmount { get; init; } = 900f;
    public float SawLevel { get; init; } = 0.5f;
    public float Sustain { get; init; } = 0.6f;
    public override float Tail => 0.06f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Adsr(0.004f, 0.5f, Sustain, 0.05f, gate);
        var filterEnv = new Decay(0.25f);
        var filter = new Svf(Cutoff, 0.8f);
        float dt = freq * Dsp.InvSampleRate;
        float p = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            float fe = filterEnv.Next();
            // Full velocity opens the filter to 320 + 900 = 1220 Hz and half velocity to 770 Hz,
            // so harder notes are brighter as well as louder.
            if ((i & 15) == 0) filter.Set(Cutoff + EnvAmount * fe * velocity, 0.8f);
            // Saw and sine share one phase, so they stay locked together and their sum does not
            // beat.
            float s = SawLevel * Osc.Saw(p, dt) + Dsp.Sine(p);
            output[i] = filter.Lowpass(s) * env.Next() * velocity;
            Osc.Advance(ref p, dt);
        }
    }
}

/// <summary>Warm pad: detuned saws through a gentle low-pass with slow attack and release.</summary>
internal sealed class SawPad : Instrument
{
    public float Cutoff { get; init; } = 1400f;
    public float Attack { get; init; } = 0.35f;
    public float Release { get; init; } = 0.8f;
    public float DecayTime { get; init; } = 1.5f;
    public float Sustain { get; init; } = 0.8f;
    /// <summary>
    /// Release is a time to -60 dB, so the fade has dropped to about a thousandth of its level
    /// after this tail.
    /// </summary>
    public override float Tail => Release;
    /// <summary>
    /// True because the cutoff is fixed and velocity only multiplies the finished sample; a filter
    /// that followed velocity would break it.
    /// </summary>
    public override bool VelocityIsGain => true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Adsr(Attack, DecayTime, Sustain, Release, gate);
        var filter = new Svf(Cutoff, 0.7f);
        var soft = new OnePole(Cutoff * 1.5f);
        float d0 = freq * Dsp.InvSampleRate;
        // About 10 cents up and down. At 220 Hz each outer saw drifts against the middle one about
        // 1.3 times a second, which gives the slow movement.
        float d1 = d0 * 1.0058f, d2 = d0 * 0.9942f;
        // Random phases stop the three saws from starting aligned, which would make every note
        // begin with the same strong peak.
        float p0 = rng.NextFloat(), p1 = rng.NextFloat(), p2 = rng.NextFloat();
        for (int i = 0; i < output.Length; i++)
        {
            float s = (Osc.Saw(p0, d0) + Osc.Saw(p1, d1) + Osc.Saw(p2, d2)) * 0.33f;
            output[i] = soft.Lowpass(filter.Lowpass(s)) * env.Next() * velocity;
            Osc.Advance(ref p0, d0);
            Osc.Advance(ref p1, d1);
            Osc.Advance(ref p2, d2);
        }
    }
}

/// <summary>Tuned percussion from a few decaying partials (mallet, kalimba, glockenspiel, bell).</summary>
internal sealed class Partials : Instrument
{
    /// <summary>
    /// Parallel arrays: entry k of each describes one partial, so levels and decays need at least
    /// as many entries as ratios. They are kept by reference, so a caller that edits them later
    /// changes the voice.
    /// </summary>
    private readonly float[] ratios, levels, decays;
    private readonly float tail;

    public Partials(float[] ratios, float[] levels, float[] decays, float attack = 0.0015f, float release = 0.45f)
    {
        this.ratios = ratios;
        this.levels = levels;
        this.decays = decays;
        Attack = attack;
        Release = release;
        // The sound ends with the longest partial or the release fade, whichever is shorter:
        // Mallet gives min(1.3, 0.45) = 0.45 s. Max throws on an empty decays array.
        tail = Math.Min(decays.Max(), release);
    }

    public float Attack { get; }
    /// <summary>Time to fade out once the note is released (a damped bar).</summary>
    public float Release { get; }
    public override float Tail => tail;
    public override bool VelocityIsGain => true;

    /// <summary>Wooden kalimba/marimba: fundamental with a fast-dying bright overtone.</summary>
    public static Partials Mallet() => new([1f, 4f, 9.8f], [1f, 0.22f, 0.06f], [1.3f, 0.25f, 0.06f]);

    /// <summary>Glockenspiel bar (free-bar partial ratios).</summary>
    public static Partials Glock() => new([1f, 2.756f, 5.404f, 8.933f], [1f, 0.35f, 0.15f, 0.06f], [1.6f, 0.6f, 0.25f, 0.1f]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        int attack = Math.Max(1, Dsp.Frames(Attack));
        // The note is released at this sample; with a gate of 0 the fade starts at once.
        int release = Dsp.Frames(gate);
        float releaseCoef = Dsp.DecayCoef(Release);
        for (int k = 0; k < ratios.Length; k++)
        {
            float f = freq * ratios[k];
            // Skips partials above 19845 Hz, close to half the sample rate, beyond which they
            // would fold back as false tones. The top Glock partial drops out for notes above
            // about 2220 Hz.
            if (f > Dsp.SampleRate * 0.45f) continue;
            float inc = f * Dsp.InvSampleRate;
            float coef = Dsp.DecayCoef(decays[k]);
            // Level, phase and release fade restart for each partial, since each one passes over
            // the whole buffer separately.
            float amp = levels[k] * velocity, p = 0f, held = 1f;
            for (int i = 0; i < output.Length; i++)
            {
                float a = i < attack ? (float)i / attack : 1f;
                if (i >= release) held *= releaseCoef;
                // Adds to the buffer so that the partials sum, which makes the cleared buffer a
                // real requirement here: old content would stay in the note.
                output[i] += Dsp.Sine(p) * amp * a * held;
                amp *= coef;
                Osc.Advance(ref p, inc);
            }
        }
    }
}

/// <summary>Breathy flute: a few harmonics, band-passed breath noise and delayed vibrato.</summary>
internal sealed class Flute : Instrument
{
    public float Breath { get; init; } = 0.12f;
    public override float Tail => 0.25f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Adsr(0.07f, 0.6f, 0.8f, 0.22f, gate);
        // The breath is centred an octave above the note, so it follows the pitch instead of
        // sounding like separate hiss.
        var breath = new Svf(freq * 2f, 1.2f);
        // Starts at 2.5, so the breath begins at 1 + 2.5 = 3.5 times its steady level and settles
        // within 0.08 s, marking the onset.
        var chiff = new Decay(0.08f, 2.5f);
        float dt = freq * Dsp.InvSampleRate;
        float p = 0f, lfo = 0f;
        float lfoInc = 4.8f * Dsp.InvSampleRate;
        int vibStart = Dsp.Frames(0.25), vibRamp = Dsp.Frames(0.4);
        for (int i = 0; i < output.Length; i++)
        {
            float vib = 0f;
            if (i > vibStart)
            {
                vib = Math.Min(1f, (i - vibStart) / (float)vibRamp) * 0.005f * Dsp.Sine(lfo);
                Osc.Advance(ref lfo, lfoInc);
            }
            // The harmonics read multiples of one phase, which works because Sine accepts values
            // above 1 and whole multiples stay continuous when p wraps.
            float tone = Dsp.Sine(p) + 0.18f * Dsp.Sine(2f * p) + 0.06f * Dsp.Sine(3f * p);
            float noise = breath.Bandpass(rng.NextSigned()) * Breath * (1f + chiff.Next());
            output[i] = (tone + noise) * env.Next() * velocity;
            Osc.Advance(ref p, dt * (1f + vib));
        }
    }
}

/// <summary>Brass section voice: saws whose low-pass opens with the swell, with a small pitch scoop.</summary>
internal sealed class Brass : Instrument
{
    public override float Tail => 0.25f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Adsr(0.035f, 0.4f, 0.75f, 0.22f, gate);
        var filter = new Svf(freq, 0.8f);
        // The note begins 3% flat, about half a semitone, and slides up to pitch within 0.12 s.
        var scoop = new Decay(0.12f, 0.03f);
        float p0 = 0f, p1 = rng.NextFloat(), lfo = 0f;
        float lfoInc = 5.2f * Dsp.InvSampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            // Kept in a local because Next moves the envelope on, and both the filter and the
            // output need the same value.
            float e = env.Next();
            // The cutoff follows loudness: at 220 Hz and full velocity it peaks near 220 * 7.2 =
            // 1584 Hz and sits near 1254 Hz at the 0.75 sustain.
            if ((i & 15) == 0) filter.Set(freq * (1.2f + 6f * e * velocity), 0.8f);
            // Vibrato enters after 8000 samples, about 0.18 s, when the scoop is over. It has no
            // ramp, and the oscillator has been running since the first sample.
            float vib = i > 8000 ? 0.004f * Dsp.Sine(lfo) : 0f;
            Osc.Advance(ref lfo, lfoInc);
            float d = freq * Dsp.InvSampleRate * (1f - scoop.Next() + vib);
            float s = 0.5f * (Osc.Saw(p0, d) + Osc.Saw(p1, d * 1.004f));
            output[i] = filter.Lowpass(s) * e * velocity;
            Osc.Advance(ref p0, d);
            Osc.Advance(ref p1, d * 1.004f);
        }
    }
}

/// <summary>Short plucked synth for arpeggios and chord stabs: saws with a snapping low-pass.</summary>
internal sealed class SawPluck : Instrument
{
    public float Cutoff { get; init; } = 700f;
    /// <summary>
    /// In Hz on top of Cutoff. With the defaults a full-velocity note opens at 5700 Hz and closes
    /// towards 700 Hz, and this fast closing makes the pluck.
    /// </summary>
    public float EnvAmount { get; init; } = 5000f;
    public float DecayTime { get; init; } = 0.35f;
    public float Sustain { get; init; } = 0.2f;
    public float FilterDecay { get; init; } = 0.2f;
    public override float Tail => 0.08f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng)
    {
        var env = new Adsr(0.002f, DecayTime, Sustain, 0.07f, gate);
        var filterEnv = new Decay(FilterDecay);
        var filter = new Svf(Cutoff, 1.1f);
        // The second saw is about 12 cents sharp, which thickens the short note.
        float d0 = freq * Dsp.InvSampleRate, d1 = d0 * 1.007f;
        float p0 = 0f, p1 = rng.NextFloat();
        for (int i = 0; i < output.Length; i++)
        {
            float fe = filterEnv.Next();
            if ((i & 15) == 0) filter.Set(Cutoff + EnvAmount * fe * velocity, 1.1f);
            float s = 0.5f * (Osc.Saw(p0, d0) + Osc.Saw(p1, d1));
            output[i] = filter.Lowpass(s) * env.Next() * velocity;
            Osc.Advance(ref p0, d0);
            Osc.Advance(ref p1, d1);
        }
    }
}

/// <summary>Renders one note of a <see cref="CustomVoice"/>.</summary>
internal delegate void VoiceRenderer(Span<float> output, float freq, float gate, float velocity, ref Rng rng);

/// <summary>An instrument made from a render function, for one-off voices such as hooves or breaths.</summary>
internal sealed class CustomVoice(float tail, VoiceRenderer render, int takes = 0) : Instrument
{
    public override float Tail => tail;
    /// <summary>
    /// The default of 0 differs from the base class's 1: each note is rendered afresh unless the
    /// creator allows reuse. VelocityIsGain stays false because the delegate may use velocity for
    /// more than level.
    /// </summary>
    public override int Takes => takes;

    public override void Render(Span<float> output, float freq, float gate, float velocity, ref Rng rng) =>
        render(output, freq, gate, velocity, ref rng);
}
