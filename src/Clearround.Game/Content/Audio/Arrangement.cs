using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>One part of an arrangement: an instrument with its place in the mix.</summary>
internal sealed class Track(Instrument instrument)
{
    public Instrument Instrument { get; } = instrument;
    public float Gain { get; init; } = 1f;
    public float Pan { get; init; }
    /// <summary>Random pan offset per note (+-).</summary>
    public float PanSpread { get; init; }
    public float ReverbSend { get; init; }
    /// <summary>Fraction of the written length a note is held.</summary>
    public float Legato { get; init; } = 0.92f;
    /// <summary>Random velocity change per note (+- fraction).</summary>
    public float Humanize { get; init; } = 0.06f;
    public double EchoBeats { get; init; }
    public float EchoFeedback { get; init; }
    public int EchoTaps { get; init; }
    /// <summary>Echo repeats alternate between this pan and its mirror.</summary>
    public float EchoPan { get; init; } = 0.6f;
}

/// <summary>
/// A tiny sequencer: notes and drum steps placed on a beat grid and mixed into a stereo bus with a reverb send.
/// A looping arrangement wraps everything that sounds past its end back onto its start, so the rendered loop is
/// exactly what continuous playback sounds like and its end flows into its start.
/// </summary>
internal sealed class Arrangement
{
    private float[] left = [], right = [], send = [];
    private readonly List<Action<float[], float[]>> layers = [];
    private readonly Dictionary<(Instrument, float, float, float, int), Take> takeCache = [];
    private readonly List<Take> takes = [];
    private readonly List<Placement> placements = [];
    private Rng rng;

    public Arrangement(double bpm, double lengthBeats, bool loop, uint seed)
    {
        Bpm = bpm;
        Loop = loop;
        Length = FrameAt(lengthBeats);
        rng = new Rng(seed);
    }

    public double Bpm { get; }
    public bool Loop { get; }
    public int Length { get; }
    public double SecondsPerBeat => 60.0 / Bpm;
    /// <summary>
    /// Adds a layer written straight into the dry buses (left, right) when the mix is made, before the notes
    /// are mixed in.
    /// </summary>
    public void Layer(Action<float[], float[]> add) => layers.Add(add);

    public int FrameAt(double beat) => (int)Math.Round(beat * SecondsPerBeat * Dsp.SampleRate);

    public ref Rng Random => ref rng;

    /// <summary>
    /// Plays one note of <paramref name="beats"/> length at <paramref name="beat"/>. The note is only written down
    /// here; all notes are rendered together (in parallel) and mixed by <see cref="Mixdown"/>.
    /// </summary>
    public void Note(Track track, double beat, double beats, double midi, float velocity)
    {
        var inst = track.Instrument;
        float gate = (float)(beats * SecondsPerBeat * track.Legato);
        float freq = Dsp.MidiToHz(midi);
        float vel = Math.Clamp(velocity * (1f + track.Humanize * rng.NextSigned()), 0f, 1.2f);
        float gain = track.Gain;
        Take? take;
        if (inst.Takes > 0)
        {
            float renderVel = inst.VelocityIsGain ? 1f : MathF.Round(vel * 16f) / 16f;
            if (inst.VelocityIsGain) gain *= vel;
            var key = (inst, freq, gate, renderVel, (int)(rng.NextUInt() % (uint)inst.Takes));
            if (!takeCache.TryGetValue(key, out take))
            {
                take = new Take(inst, freq, gate, renderVel, rng.NextUInt());
                takeCache[key] = take;
                takes.Add(take);
            }
        }
        else
        {
            take = new Take(inst, freq, gate, vel, rng.NextUInt());
            takes.Add(take);
        }

        int start = FrameAt(beat);
        float pan = track.Pan + track.PanSpread * rng.NextSigned();
        placements.Add(new Placement(take, start, gain, pan, track.ReverbSend));
        float echoGain = gain;
        for (int k = 1; k <= track.EchoTaps; k++)
        {
            echoGain *= track.EchoFeedback;
            float echoPan = k % 2 == 1 ? -track.EchoPan : track.EchoPan;
            placements.Add(new Placement(take, start + FrameAt(track.EchoBeats * k), echoGain, echoPan, track.ReverbSend));
        }
    }

    /// <summary>Plays the notes together, each <paramref name="strumBeats"/> after the one before.</summary>
    public void Chord(Track track, double beat, double beats, ReadOnlySpan<int> notes, float velocity, double strumBeats = 0)
    {
        for (int i = 0; i < notes.Length; i++) Note(track, beat + i * strumBeats, beats - i * strumBeats, notes[i], velocity);
    }

    /// <summary>
    /// Plays a written line such as "A4/.5 C#5/1 r/1 | G4/1/3": pitch (or r for rest), then the length in beats,
    /// optionally as a fraction. Bar lines are checked to fall on whole bars of four beats. Returns the end beat.
    /// </summary>
    public double Line(Track track, string notes, double beat, float velocity = 0.8f, int transpose = 0)
    {
        double start = beat;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                double into = (beat - start) % 4.0;
                if (Math.Abs(into) > 1e-6 && Math.Abs(into - 4.0) > 1e-6)
                    throw new FormatException($"Bar line {into:0.###} beats into a bar in \"{notes}\"");
                continue;
            }
            var parts = token.Split('/');
            double length = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts.Length == 3) length /= double.Parse(parts[2], CultureInfo.InvariantCulture);
            if (parts[0] != "r") Note(track, beat, length, NoteNumber(parts[0]) + transpose, velocity);
            beat += length;
        }
        return beat;
    }

    /// <summary>
    /// Plays a step pattern: X accent, x normal, o soft, anything else a rest. Spaces and bar lines are skipped.
    /// </summary>
    public void Steps(Track track, string pattern, double beat, double midi = 60, double stepBeats = 0.25)
    {
        foreach (char c in pattern)
        {
            if (c is ' ' or '|') continue;
            float vel = c switch { 'X' => 1f, 'x' => 0.72f, 'o' => 0.42f, _ => 0f };
            if (vel > 0f) Note(track, beat, stepBeats, midi, vel);
            beat += stepBeats;
        }
    }

    /// <summary>MIDI number of a name like "C#4", "Bb2" or "A4" (= 69).</summary>
    public static int NoteNumber(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"Bad note name \"{name}\""),
        };
        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) semitone += name[i] == '#' ? 1 : -1;
        int octave = int.Parse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }

    private void Mix(ReadOnlySpan<float> buf, int start, float gain, float pan, float sendLevel)
    {
        var (gl, gr) = Dsp.PanGains(pan);
        int n = Length;
        if (Loop)
        {
            start = (start % n + n) % n;
            // A voice never outlasts the loop, so it wraps at most once (the tail is clipped if it would).
            int head = Math.Min(buf.Length, n - start);
            MixSegment(buf[..head], start, gl * gain, gr * gain, sendLevel * gain);
            if (head < buf.Length) MixSegment(buf.Slice(head, Math.Min(buf.Length - head, n)), 0, gl * gain, gr * gain, sendLevel * gain);
        }
        else
        {
            int skip = Math.Max(0, -start);
            int count = Math.Min(buf.Length, n - start) - skip;
            if (count > 0) MixSegment(buf.Slice(skip, count), start + skip, gl * gain, gr * gain, sendLevel * gain);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixSegment(ReadOnlySpan<float> src, int at, float gl, float gr, float gs)
    {
        AddScaled(src, left.AsSpan(at, src.Length), gl);
        AddScaled(src, right.AsSpan(at, src.Length), gr);
        if (gs != 0f) AddScaled(src, send.AsSpan(at, src.Length), gs);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddScaled(ReadOnlySpan<float> src, Span<float> dst, float gain)
    {
        var vs = MemoryMarshal.Cast<float, Vector<float>>(src);
        var vd = MemoryMarshal.Cast<float, Vector<float>>(dst);
        for (int i = 0; i < vs.Length; i++) vd[i] += vs[i] * gain;
        for (int i = vs.Length * Vector<float>.Count; i < src.Length; i++) dst[i] += src[i] * gain;
    }

    /// <summary>
    /// The clip of this arrangement: its length is known at once; its samples are made when first needed by
    /// rendering and mixing every note, adding the send bus through a fresh reverb and mastering the result.
    /// </summary>
    public AudioClip Mixdown(string name, Func<Reverb> reverb, float wet, float drive = 1.1f) =>
        new(name, Length, () => ContentCache.Shared.Samples(name, Length, 2, () => Mix(reverb(), wet, drive)), Dsp.SampleRate, 2);

    private float[] Mix(Reverb reverb, float wet, float drive)
    {
        left = new float[Length];
        right = new float[Length];
        send = new float[Length];
        foreach (var layer in layers) layer(left, right);
        // Each take has its own seed, so rendering them in any order on any thread gives the same clip.
        Parallel.For(0, takes.Count, i => takes[i].Render());
        foreach (var p in placements) Mix(p.Take.Samples, p.Start, p.Gain, p.Pan, p.Send);
        foreach (var t in takes) t.Drop();

        if (Loop)
        {
            int prime = Math.Min(Length, Dsp.Frames(4.0));
            reverb.Prime(send.AsSpan(Length - prime));
        }
        reverb.Process(send, left, right, wet, Loop);
        var mixed = Mastering.Finish(left, right, drive, fadeEdges: !Loop);
        left = right = send = [];
        return mixed;
    }

    /// <summary>One rendered note, shared by every placement that sounds the same.</summary>
    private sealed class Take(Instrument instrument, float freq, float gate, float velocity, uint seed)
    {
        public float[] Samples { get; private set; } = [];

        public void Render()
        {
            Samples = new float[Dsp.Frames(gate + instrument.Tail)];
            var r = new Rng(seed);
            instrument.Render(Samples, freq, gate, velocity, ref r);
        }

        /// <summary>Lets the rendered note go once it is mixed (a remix renders it again).</summary>
        public void Drop() => Samples = [];
    }

    private readonly record struct Placement(Take Take, int Start, float Gain, float Pan, float Send);
}
