using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The one-shot effects, layered from <see cref="Impacts"/>. Each starts and ends in silence.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// A mono effect of <paramref name="seconds"/>: its length is known at once, <paramref name="body"/> writes the
    /// sound into a silent buffer only when the samples are first needed, and it is mastered to <paramref name="peak"/>.
    /// </summary>
    private static AudioClip Mono(string name, float seconds, float peak, Action<float[]> body)
    {
        int frames = Dsp.Frames(seconds);
        return new AudioClip(name, frames, () => ContentCache.Shared.Samples(name, frames, 1, () =>
        {
            var b = new float[frames];
            body(b);
            return Mastering.FinishMono(b, peak);
        }), Dsp.SampleRate, 1);
    }

    /// <summary>A mono effect spread into a stereo room (see <see cref="Mono"/>).</summary>
    private static AudioClip Room(string name, float seconds, float peak, float wet, Action<float[]> body)
    {
        int frames = Dsp.Frames(seconds);
        return new AudioClip(name, frames, () => ContentCache.Shared.Samples(name, frames, 2, () =>
        {
            var b = new float[frames];
            body(b);
            return WithRoom(b, peak, wet);
        }), Dsp.SampleRate, 2);
    }

    /// <summary>Soft UI tick: a small wooden tock around 1 kHz.</summary>
    public static AudioClip ButtonSound() => Mono("ButtonSound", 0.12f, 0.5f, b =>
    {
        var rng = new Rng(101);
            Impacts.Modes(b, 0f, 1050f, [1f, 2.32f, 4.1f], [1f, 0.3f, 0.1f], [0.07f, 0.03f, 0.015f], 1f, ref rng, strike: 0.15f);
    });

    /// <summary>Crisp two-stage switch click.</summary>
    public static AudioClip Click() => Mono("Click", 0.07f, 0.7f, b =>
    {
        var rng = new Rng(102);
            Impacts.Noise(b, 0f, 0.0003f, 0.0015f, 2500f, 12000f, 0.9f, ref rng);
            Impacts.Modes(b, 0f, 3200f, [1f, 1.7f], [0.6f, 0.3f], [0.012f, 0.008f], 1f, ref rng, strike: 0f);
            Impacts.Modes(b, 0.0005f, 1100f, [1f], [0.4f], [0.015f], 1f, ref rng, strike: 0f);
            Impacts.Noise(b, 0.014f, 0.0003f, 0.001f, 3000f, 12000f, 0.35f, ref rng);
            Impacts.Modes(b, 0.014f, 3900f, [1f], [0.25f], [0.008f], 1f, ref rng, strike: 0f);
    });

    /// <summary>Take-off: a push-off thump and a rising whoosh of air.</summary>
    public static AudioClip Jump() => Mono("Jump", 0.65f, 0.8f, b =>
    {
        var rng = new Rng(103);
            Impacts.Hoof(b, 0f, 0.7f, 0.55f, ref rng);
            Impacts.Hoof(b, 0.05f, 0.7f, 0.45f, ref rng);
            Impacts.Sweep(b, 0.02f, 0.22f, 0.58f, 220f, 1300f, 700f, 0.8f, 1.1f, ref rng);
            Impacts.Sweep(b, 0.05f, 0.2f, 0.5f, 900f, 3800f, 2000f, 1.2f, 0.35f, ref rng);
    });

    /// <summary>Landing: fore and hind hooves thud down with a burst of dirt.</summary>
    public static AudioClip Fall() => Mono("Fall", 0.7f, 0.9f, b =>
    {
        var rng = new Rng(104);
            Impacts.Thud(b, 0f, 110f, 42f, 0.035f, 0.11f, 1f);
            Impacts.Hoof(b, 0f, 1.2f, 0.6f, ref rng);
            Impacts.Thud(b, 0.075f, 95f, 45f, 0.03f, 0.09f, 0.6f);
            Impacts.Hoof(b, 0.075f, 1.1f, 0.45f, ref rng);
            Impacts.Noise(b, 0.002f, 0.003f, 0.07f, 60f, 700f, 0.5f, ref rng);
            Impacts.Grains(b, 0.02f, 0.4f, 260f, 1800f, 8000f, 0.35f, ref rng);
    });

    /// <summary>Quick airy swipe for gestures.</summary>
    public static AudioClip Swipe() => Mono("Swipe", 0.3f, 0.6f, b =>
    {
        var rng = new Rng(105);
            Impacts.Sweep(b, 0f, 0.09f, 0.27f, 700f, 3500f, 2200f, 1.4f, 1f, ref rng);
            Impacts.Sweep(b, 0.01f, 0.08f, 0.22f, 2500f, 7000f, 5000f, 1f, 0.3f, ref rng);
    });

    /// <summary>The horse hits a hurdle: body thump, wooden knock and a rattle of the poles.</summary>
    public static AudioClip Collide() => Mono("Collide", 0.7f, 0.9f, b =>
    {
        var rng = new Rng(106);
            Impacts.Thud(b, 0f, 130f, 55f, 0.03f, 0.09f, 0.9f);
            Impacts.Modes(b, 0.003f, 310f, [1f, 2.57f, 4.1f, 6.3f], [1f, 0.5f, 0.3f, 0.15f], [0.2f, 0.1f, 0.06f, 0.035f], 0.8f, ref rng, strike: 0.6f);
            Impacts.Noise(b, 0f, 0.0005f, 0.008f, 1500f, 9000f, 0.4f, ref rng);
            Impacts.Modes(b, 0.12f, 380f, [1f, 2.57f, 4.1f], [1f, 0.4f, 0.2f], [0.15f, 0.08f, 0.04f], 0.35f, ref rng);
            Impacts.Modes(b, 0.19f, 350f, [1f, 2.57f], [1f, 0.4f], [0.1f, 0.05f], 0.2f, ref rng);
    });

    /// <summary>A rail is knocked: a hollow wooden knock with a metallic clang of its cup, then the pole bounces on the ground.</summary>
    public static AudioClip Fault() => Mono("Fault", 1.05f, 0.85f, b =>
    {
        var rng = new Rng(107);
            ReadOnlySpan<float> bar = [1f, 2.756f, 5.404f];
            Impacts.Modes(b, 0f, 420f, bar, [1f, 0.45f, 0.18f], [0.28f, 0.12f, 0.06f], 1f, ref rng, strike: 0.5f);
            Impacts.Modes(b, 0.002f, 1180f, [1f, 2.31f, 3.36f, 4.42f], [0.5f, 0.35f, 0.25f, 0.12f], [0.5f, 0.35f, 0.22f, 0.15f], 0.45f, ref rng, strike: 0.2f);
            float[] bounceAt = [0.33f, 0.53f, 0.66f, 0.74f, 0.79f];
            float gain = 0.75f;
            foreach (float t in bounceAt)
            {
                Impacts.Modes(b, t, rng.Range(380f, 440f), bar, [1f, 0.4f, 0.15f], [0.16f, 0.08f, 0.04f], gain, ref rng, strike: 0.4f);
                Impacts.Thud(b, t, 160f, 95f, 0.02f, 0.03f, 0.4f * gain);
                gain *= 0.62f;
            }
            Impacts.Noise(b, 0.33f, 0.004f, 0.06f, 200f, 2000f, 0.12f, ref rng);
    });

    /// <summary>The crash: a heavy body fall, splintering rails, rolling poles and settling dust.</summary>
    public static AudioClip Death() => Mono("Death", 1.9f, 0.92f, b =>
    {
        var rng = new Rng(108);
            Impacts.Thud(b, 0f, 90f, 36f, 0.06f, 0.3f, 1f);
            Impacts.Noise(b, 0f, 0.001f, 0.12f, 80f, 6000f, 0.6f, ref rng);
            Impacts.Modes(b, 0.004f, 300f, [1f, 2.57f, 4.1f, 6.3f], [1f, 0.5f, 0.3f, 0.2f], [0.22f, 0.1f, 0.05f, 0.03f], 0.7f, ref rng, strike: 0.8f);
            for (int i = 0; i < 16; i++)
            {
                float t = 0.02f + 0.8f * MathF.Pow(rng.NextFloat(), 1.6f);
                float level = 0.5f * (1f - t / 1.1f) * rng.Range(0.4f, 1f);
                Impacts.Modes(b, t, rng.Range(260f, 1300f), [1f, 2.4f, 4.3f], [1f, 0.4f, 0.2f], [0.09f, 0.05f, 0.03f], level, ref rng, strike: 0.7f);
            }
            Impacts.Thud(b, 0.28f, 75f, 34f, 0.05f, 0.22f, 0.7f);
            Impacts.Noise(b, 0.28f, 0.005f, 0.1f, 60f, 900f, 0.35f, ref rng);
            Impacts.Grains(b, 0.05f, 1.3f, 220f, 1200f, 7000f, 0.3f, ref rng);
            Impacts.Noise(b, 0.1f, 0.25f, 0.22f, 100f, 1200f, 0.12f, ref rng);
    });

    /// <summary>Starting bell: a hand bell rung twice, in a small room.</summary>
    public static AudioClip GameStart() => Room("GameStart", 2.3f, 0.85f, 0.35f, b =>
    {
        var rng = new Rng(109);
            ReadOnlySpan<float> ratios = [0.5f, 1f, 1.003f, 1.183f, 1.506f, 2f, 2.514f, 2.662f, 3.011f, 4.166f];
            ReadOnlySpan<float> levels = [0.3f, 0.7f, 0.5f, 0.55f, 0.35f, 0.45f, 0.22f, 0.18f, 0.14f, 0.08f];
            ReadOnlySpan<float> decays = [1.9f, 1.6f, 1.6f, 1.2f, 1.0f, 0.8f, 0.6f, 0.5f, 0.4f, 0.3f];
            Impacts.Modes(b, 0f, 1046.5f, ratios, levels, decays, 1f, ref rng, strike: 0.25f);
            Impacts.Modes(b, 0.42f, 1046.5f, ratios, levels, decays, 0.9f, ref rng, strike: 0.25f);
    });

    /// <summary>Short brass fanfare in C major: a triplet pickup into a held chord, timpani and cymbal.</summary>
    public static AudioClip Win()
    {
        var song = new Arrangement(132, 7.5, loop: false, seed: 110);
        var brass = new Track(new Brass()) { Gain = 0.28f, PanSpread = 0.35f, ReverbSend = 0.35f, Legato = 0.9f };
        var glock = new Track(Partials.Glock()) { Gain = 0.12f, Pan = 0.3f, ReverbSend = 0.4f };
        var timpani = new Track(new Tom()) { Gain = 0.5f, ReverbSend = 0.3f };
        var crash = new Track(Cymbal.Crash()) { Gain = 0.12f, Pan = -0.2f, ReverbSend = 0.2f };

        double third = 1.0 / 3.0;
        int[][] pickup = [[55, 64], [60, 67], [64, 72]];
        for (int i = 0; i < 3; i++) song.Chord(brass, i * third, third, pickup[i], 0.75f);
        song.Chord(brass, 1, 0.75, [60, 64, 67, 76], 0.9f);
        song.Chord(brass, 1.75, 0.25, [60, 64, 72], 0.8f);
        song.Chord(brass, 2, 3, [48, 60, 64, 67, 72, 79], 1f);
        song.Line(glock, "C6/.25 E6/.25 G6/.25 C7/1", 2, 0.7f);
        song.Note(timpani, 1, 0.5, 43, 0.8f);
        for (int i = 0; i < 6; i++) song.Note(timpani, 2 + i * 0.125, 0.125, 36, 0.45f + 0.08f * i);
        song.Note(timpani, 2.75, 1, 36, 1f);
        song.Note(crash, 2, 1, 60, 0.9f);
        return song.Mixdown("Win", () => new Reverb(1.2f, 0.82f, 0.35f), 0.8f, drive: 0.9f);
    }

    /// <summary>Hoof or boot on ground at a walk.</summary>
    public static AudioClip Footstep() => Mono("Footstep", 0.3f, 0.7f, b =>
    {
        var rng = new Rng(111);
            Impacts.Hoof(b, 0f, 0.55f, 1f, ref rng);
            Impacts.Grains(b, 0.015f, 0.15f, 200f, 2000f, 6000f, 0.25f, ref rng);
    });

    /// <summary>Running step: a heavier, shorter hit with a scuff.</summary>
    public static AudioClip FootstepRun() => Mono("FootstepRun", 0.25f, 0.85f, b =>
    {
        var rng = new Rng(112);
            Impacts.Thud(b, 0f, 120f, 50f, 0.02f, 0.05f, 0.7f);
            Impacts.Hoof(b, 0f, 1.1f, 1f, ref rng);
            Impacts.Sweep(b, 0.005f, 0.02f, 0.1f, 1500f, 3000f, 2000f, 0.9f, 0.25f, ref rng);
    });

    /// <summary>Sword swing: a narrow whistle of air passing up and down in pitch, with a faint ring of the blade.</summary>
    public static AudioClip Swoosh() => Mono("Swoosh", 0.45f, 0.75f, b =>
    {
        var rng = new Rng(113);
            Impacts.Sweep(b, 0f, 0.15f, 0.42f, 450f, 2600f, 900f, 5f, 1f, ref rng);
            Impacts.Sweep(b, 0f, 0.14f, 0.38f, 600f, 3000f, 1200f, 0.8f, 0.35f, ref rng);
            Impacts.Modes(b, 0.02f, 3300f, [1f, 1.55f], [0.06f, 0.04f], [0.25f, 0.18f], 1f, ref rng, strike: 0f);
    });

    /// <summary>Bow shot: string release click and twang, then the arrow's fluttering whizz flying away.</summary>
    public static AudioClip ArrowRelease() => Mono("ArrowRelease", 0.8f, 0.8f, b =>
    {
        var rng = new Rng(114);
            Impacts.Noise(b, 0f, 0.0003f, 0.002f, 1500f, 12000f, 0.5f, ref rng);
            Impacts.Pluck(b, 0.001f, 140f, 0.35f, 0.7f, 0.8f, ref rng);
            Impacts.Thud(b, 0f, 180f, 110f, 0.02f, 0.05f, 0.5f);
            Impacts.Sweep(b, 0.015f, 0.1f, 0.75f, 3200f, 2800f, 1500f, 3f, 0.55f, ref rng, flutterHz: 36f, flutterDepth: 0.35f);
    });

    /// <summary>Spreads a mono effect into a stereo room and masters it.</summary>
    private static float[] WithRoom(float[] mono, float peak, float wet)
    {
        var left = (float[])mono.Clone();
        var right = (float[])mono.Clone();
        new Reverb(1.1f, 0.8f, 0.35f).Process(mono, left, right, wet);
        return Mastering.Finish(left, right, peak, fadeEdges: true);
    }
}
