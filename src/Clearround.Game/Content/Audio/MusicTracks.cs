/*
 * Builds three looping songs as code. Each method creates an Arrangement with a tempo, a length in
 * beats and a seed, then wraps instruments in Tracks that carry their mix settings. The melody is
 * written as one text line, and a loop over the bars places chords, bass and drums at beat offsets
 * from the bar's start. Chord and root tables are indexed by bar, so they must stay in step with
 * the bar count and the melody. Mixdown comes last and returns the clip.
 */
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The game's music loops, composed on the beat grid of <see cref="Arrangement"/>.</summary>
internal static class MusicTracks
{
    /// <summary>Main menu: D major, 120 BPM, 16 bars (32 s). E-piano, pulse lead with echo, bass, glockenspiel, light drums.</summary>
    public static AudioClip Menu()
    {
        const int bars = 16;
        // The bar count fixes the loop at 64 beats. Changing it also means resizing chords and
        // roots, rewriting the melody and moving the bar numbers tested in the loop below.
        var song = new Arrangement(120, bars * 4, loop: true, seed: 0x5EED_0001);

        var lead = new Track(new PulseLead { Duty = 0.3f, Cutoff = 4f, EnvAmount = 8f })
        { Gain = 0.30f, Pan = 0.05f, ReverbSend = 0.25f, Legato = 0.88f, EchoBeats = 0.75, EchoFeedback = 0.3f, EchoTaps = 3, EchoPan = 0.55f };
        var keys = new Track(new FmPiano { Brightness = 1.8f })
        { Gain = 0.17f, Pan = -0.2f, PanSpread = 0.25f, ReverbSend = 0.3f, Legato = 0.95f };
        // Gets one chord per bar, four beats long, so with Legato 1 and Humanize 0 neighbouring
        // chords can meet without a gap.
        var pad = new Track(new SawPad { Cutoff = 1100f, Attack = 0.5f })
        { Gain = 0.07f, PanSpread = 0.6f, ReverbSend = 0.4f, Legato = 1f, Humanize = 0f };
        var bass = new Track(new SynthBass { Cutoff = 260f, EnvAmount = 700f }) { Gain = 0.38f, Legato = 0.85f };
        var glock = new Track(Partials.Glock())
        { Gain = 0.07f, Pan = 0.4f, ReverbSend = 0.45f, EchoBeats = 0.5, EchoFeedback = 0.35f, EchoTaps = 1, EchoPan = -0.4f };
        var kick = new Track(new Kick { DecayTime = 0.4f }) { Gain = 0.45f, Humanize = 0.03f };
        var clap = new Track(new Clap()) { Gain = 0.2f, Pan = 0.05f, ReverbSend = 0.25f };
        var snare = new Track(new Snare { Wires = 0.7f }) { Gain = 0.16f, Pan = 0.1f, ReverbSend = 0.2f };
        // Hat and shaker sit at opposite pans, 0.3 and -0.3, which keeps them apart when both play
        // in the last four bars.
        var hat = new Track(Cymbal.ClosedHat()) { Gain = 0.15f, Pan = 0.3f };
        var shaker = new Track(new Shaker()) { Gain = 0.13f, Pan = -0.3f };
        var crash = new Track(Cymbal.Crash()) { Gain = 0.09f, Pan = -0.25f, ReverbSend = 0.2f };

        // Note numbers count semitones, with 60 as middle C. The chords are inverted to stay
        // between 57 and 67, so hands move little from bar to bar; D is 57, 62, 66 with its A
        // lowest, and the bass supplies the root.
        int[] d = [57, 62, 66], a = [57, 61, 64], bm = [59, 62, 66], g = [59, 62, 67], em7 = [59, 62, 64, 67];
        int[][] chords = [d, a, bm, g, d, a, g, a, bm, g, d, a, bm, g, em7, a];
        // One bass root per bar, matching chords entry by entry: 38 is the D under the first
        // chord. Change both tables together.
        int[] roots = [38, 33, 35, 31, 38, 33, 31, 33, 35, 31, 38, 33, 35, 31, 40, 33];
        // Positions within a chord, one for each half beat. Position 3 goes beyond a three-note
        // chord and is handled where the table is read.
        int[] arp = [0, 1, 2, 3, 1, 2, 3, 2];

        // Sixteen bars of note/length pairs, with r as a rest. The lengths between two bars lines
        // add up to 4 beats, as in 1.5 + 0.5 + 2 for the second bar; a wrong sum would shift the
        // rest of the tune against the chords.
        song.Line(lead,
            "A4/.5 D5/.5 F#5/1 E5/.5 D5/.5 F#5/1 | E5/1.5 C#5/.5 A4/2 | B4/.5 D5/.5 F#5/1 A5/.5 G5/.5 F#5/1 | " +
            "G5/1.5 F#5/.5 E5/1 D5/.5 E5/.5 | F#5/1 A5/1 B5/.5 A5/.5 F#5/1 | E5/1 C#5/.5 E5/.5 A5/2 | " +
            "B5/1 A5/.5 G5/.5 F#5/1 E5/.5 D5/.5 | E5/2 r/1 A4/.5 C#5/.5 | " +
            "D5/1.5 C#5/.5 B4/1 F#5/1 | G5/1.5 F#5/.5 E5/1 D5/1 | F#5/1.5 E5/.5 D5/1 A4/1 | C#5/1 E5/1 A5/1.5 r/.5 | " +
            "B5/1 A5/.5 F#5/.5 D5/1 F#5/1 | G5/1 B5/1 D6/1 B5/.5 G5/.5 | E5/.5 F#5/.5 G5/1 B5/1 A5/1 | A5/2 G5/.5 F#5/.5 E5/1 |",
            0, 0.8f);

        for (int bar = 0; bar < bars; bar++)
        {
            double b = bar * 4;
            var chord = chords[bar];
            // Bars count from zero, so this is the ninth to twelfth bar, where the drums thin out
            // and the shaker replaces the hat.
            bool bridge = bar is >= 8 and < 12;

            song.Chord(keys, b, 1.5, chord, 0.75f, 0.01);
            song.Chord(keys, b + 1.5, 1.5, chord, 0.6f, 0.01);
            song.Chord(keys, b + 3, 1, chord, 0.55f, 0.01);
            if (bar >= 8) song.Chord(pad, b, 4, chord, 0.8f);

            int r = roots[bar];
            // Root, root, fifth, octave, root: the first bar plays 38, 38, 45, 50, 38. Adding 7 or
            // 12 semitones fits each chord here, major or minor.
            song.Note(bass, b, 1, r, 0.9f);
            song.Note(bass, b + 1.5, 0.5, r, 0.6f);
            song.Note(bass, b + 2, 1, r + 7, 0.75f);
            song.Note(bass, b + 3, 0.5, r + 12, 0.65f);
            song.Note(bass, b + 3.5, 0.5, r, 0.7f);

            // "and" binds tighter than "or", so this means bars 4 to 7 and 12 to 15; the bridge
            // between them stays free of the glockenspiel.
            if (bar is >= 4 and < 8 or >= 12)
            {
                for (int s = 0; s < 8; s++)
                {
                    int k = arp[s];
                    // A three-note chord borrows its lowest note an octave up as the fourth tone:
                    // D gives 57, 62, 66, 69. The four-note em7 uses its own 67.
                    int note = k < chord.Length ? chord[k] : chord[0] + 12;
                    song.Note(glock, b + s * 0.5, 0.5, note + 24, s % 2 == 0 ? 0.7f : 0.45f);
                }
            }

            if (bridge)
            {
                // Patterns hold 16 characters for a four-beat bar, so each character is a quarter
                // beat and every fourth one falls on a beat.
                song.Steps(kick, "X.......x.......", b);
                song.Steps(clap, "....x.......x...", b);
                song.Steps(shaker, "o.xoo.xoo.xoo.xo", b);
            }
            else
            {
                song.Steps(kick, "X.....x.X.......", b);
                song.Steps(clap, "....X.......X...", b);
                song.Steps(hat, "o.x.o.x.o.x.o.x.", b);
                if (bar >= 12) song.Steps(shaker, "..o...o...o...o.", b);
            }
            // Four snare hits fill the last beat and lead back to bar 0, where the crash marks the
            // restart.
            if (bar == bars - 1) song.Steps(snare, "............oxxX", b);
            if (bar is 0 or 8) song.Note(crash, b, 1, 60, 0.8f);
        }

        return song.Mixdown("MenuMusic", () => new Reverb(1.2f, 0.84f, 0.3f), 0.9f);
    }

    /// <summary>Gallery: F major, 90 BPM, 12 bars (32 s). Warm pad, kalimba arpeggio, flute, soft bass and brushes.</summary>
    public static AudioClip Gallery()
    {
        const int bars = 12;
        var song = new Arrangement(90, bars * 4, loop: true, seed: 0x5EED_0002);

        var flute = new Track(new Flute()) { Gain = 0.3f, Pan = 0.1f, ReverbSend = 0.45f, Legato = 0.95f, EchoBeats = 1.5, EchoFeedback = 0.25f, EchoTaps = 2, EchoPan = 0.5f };
        var pad = new Track(new SawPad { Cutoff = 1300f, Attack = 0.8f, Release = 1.2f })
        { Gain = 0.09f, PanSpread = 0.7f, ReverbSend = 0.5f, Legato = 1f, Humanize = 0f };
        var kalimba = new Track(Partials.Mallet()) { Gain = 0.2f, Pan = -0.3f, PanSpread = 0.2f, ReverbSend = 0.4f };
        var bass = new Track(new SynthBass { Cutoff = 200f, EnvAmount = 250f, SawLevel = 0.15f, Sustain = 0.7f }) { Gain = 0.38f, Legato = 0.9f };
        var kick = new Track(new Kick { DecayTime = 0.35f, ClickLevel = 0.1f, StartHz = 120f }) { Gain = 0.3f };
        var rim = new Track(new Rim()) { Gain = 0.12f, Pan = 0.2f, ReverbSend = 0.4f };
        var shaker = new Track(new Shaker()) { Gain = 0.11f, Pan = -0.35f };

        // Each chord has exactly four notes, which the kalimba loop relies on.
        int[] fmaj7 = [53, 57, 60, 64], am7 = [55, 57, 60, 64], bbmaj7 = [53, 57, 58, 62], cadd9 = [55, 60, 62, 64],
              dm7 = [53, 57, 60, 62], gm7 = [55, 58, 62, 65], c7sus4 = [55, 58, 60, 65], csus4 = [55, 60, 65, 67], c = [55, 60, 64, 67];
        // The plain c chord is missing from this table because it only appears halfway through the
        // last bar, where the loop places it by hand.
        int[][] chords = [fmaj7, am7, bbmaj7, cadd9, dm7, am7, gm7, c7sus4, bbmaj7, am7, gm7, csus4];
        int[] roots = [41, 45, 46, 36, 38, 45, 43, 36, 46, 45, 43, 36];
        int[] arp = [0, 1, 2, 3, 1, 2, 3, 2];

        song.Line(flute,
            "C5/1.5 A4/.5 E5/2 | D5/.5 C5/.5 A4/1 G4/2 | F4/1 A4/1 D5/1.5 C5/.5 | E5/1 D5/.5 C5/.5 D5/2 | " +
            "F5/1.5 E5/.5 D5/1 A4/1 | C5/1.5 E5/.5 G5/2 | F5/1 D5/1 Bb4/1 D5/1 | C5/2 r/1 G4/.5 A4/.5 | " +
            "D5/1.5 F5/.5 A5/2 | G5/1 E5/1 C5/1.5 D5/.5 | Bb4/1 D5/1 F5/1 E5/1 | F5/1 E5/1 C5/2 |",
            0, 0.75f);

        for (int bar = 0; bar < bars; bar++)
        {
            double b = bar * 4;
            var chord = chords[bar];
            // The last bar resolves its suspended chord after two beats. From csus4 to c a single
            // note moves, 65 down to 64.
            if (bar == bars - 1)
            {
                song.Chord(pad, b, 2, csus4, 0.8f);
                song.Chord(pad, b + 2, 2, c, 0.8f);
            }
            else song.Chord(pad, b, 4, chord, 0.8f);

            for (int s = 0; s < 8; s++)
            {
                // Switches at s = 4, which is beat 2, so the arpeggio changes chord together with
                // the pad.
                var tones = bar == bars - 1 && s >= 4 ? c : chord;
                // Reads positions 0 to 3 without a fallback, so a three-note chord would throw
                // here. The first note of the bar is strongest, then the other even steps, then
                // the odd ones.
                song.Note(kalimba, b + s * 0.5, 0.5, tones[arp[s]] + 12, s == 0 ? 0.8f : s % 2 == 0 ? 0.6f : 0.45f);
            }

            int r = roots[bar];
            // Root, fifth and octave, for example 41, 48, 53 in the first bar, with a half-beat
            // gap before the fifth.
            song.Note(bass, b, 2, r, 0.8f);
            song.Note(bass, b + 2.5, 1, r + 7, 0.6f);
            song.Note(bass, b + 3.5, 0.5, r + 12, 0.5f);

            song.Steps(kick, "X.........x.....", b);
            song.Steps(rim, "....x.......x..o", b);
            song.Steps(shaker, "o.x.o.x.o.x.o.x.", b);
        }

        return song.Mixdown("GalleryMusic", () => new Reverb(1.5f, 0.87f, 0.4f), 1.1f, drive: 0.85f);
    }

    /// <summary>Game play: A minor, 144 BPM, 16 bars (26.7 s). Driving saw bass, four-on-the-floor, stabs, arpeggio, bright lead.</summary>
    public static AudioClip GamePlay()
    {
        const int bars = 16;
        var song = new Arrangement(144, bars * 4, loop: true, seed: 0x5EED_0003);

        var lead = new Track(new PulseLead { Duty = 0.45f, Cutoff = 4f, EnvAmount = 8f, SawMix = 0.6f, Detune = 9f })
        { Gain = 0.26f, ReverbSend = 0.2f, Legato = 0.85f, EchoBeats = 0.75, EchoFeedback = 0.3f, EchoTaps = 2, EchoPan = 0.6f };
        var stabs = new Track(new SawPluck { Cutoff = 600f, EnvAmount = 3000f, DecayTime = 0.25f, Sustain = 0.1f })
        { Gain = 0.13f, Pan = -0.25f, PanSpread = 0.2f, ReverbSend = 0.3f, Legato = 0.6f };
        var arpSynth = new Track(new SawPluck { Cutoff = 900f, EnvAmount = 4500f, DecayTime = 0.15f, Sustain = 0f, FilterDecay = 0.1f })
        { Gain = 0.09f, Pan = 0.35f, ReverbSend = 0.2f, EchoBeats = 0.75, EchoFeedback = 0.35f, EchoTaps = 1, EchoPan = -0.5f };
        var pad = new Track(new SawPad { Cutoff = 1200f, Attack = 0.3f }) { Gain = 0.05f, PanSpread = 0.6f, ReverbSend = 0.4f, Legato = 1f, Humanize = 0f };
        var bass = new Track(new SynthBass { Cutoff = 300f, EnvAmount = 1400f, SawLevel = 0.9f, Sustain = 0.5f }) { Gain = 0.33f, Legato = 0.8f };
        var kick = new Track(new Kick { DecayTime = 0.35f, ClickLevel = 0.35f }) { Gain = 0.6f, Humanize = 0.02f };
        var snare = new Track(new Snare()) { Gain = 0.3f, Pan = 0.05f, ReverbSend = 0.25f };
        var hat = new Track(Cymbal.ClosedHat()) { Gain = 0.14f, Pan = 0.3f };
        // Shares the closed hat's pan, so the two sound like one cymbal pair.
        var openHat = new Track(Cymbal.OpenHat()) { Gain = 0.1f, Pan = 0.3f };
        var crash = new Track(Cymbal.Crash()) { Gain = 0.12f, Pan = -0.3f, ReverbSend = 0.2f };
        var tom = new Track(new Tom()) { Gain = 0.35f, PanSpread = 0.4f, ReverbSend = 0.2f };

        int[] am = [57, 60, 64], f = [57, 60, 65], c = [55, 60, 64], g = [55, 59, 62], em = [55, 59, 64], e7 = [56, 59, 62, 64];
        int[][] chords = [am, f, c, g, am, f, c, g, f, g, em, am, f, g, e7, e7];
        int[] roots = [33, 29, 36, 31, 33, 29, 36, 31, 29, 31, 28, 33, 29, 31, 28, 28];
        // Semitones added to the root for each half beat. The octave ends groups of 3, 3 and 2
        // notes, so bar 0 runs 33, 33, 45, 33, 33, 45, 33, 45.
        int[] bassOctaves = [0, 0, 12, 0, 0, 12, 0, 12];

        // Again one 4-beat bar between separators, sixteen in all, to line up with the chord
        // table.
        song.Line(lead,
            "A4/.5 C5/.5 E5/.5 A5/1 G5/.5 E5/.5 C5/.5 | F5/1 E5/.5 D5/.5 C5/1 A4/1 | G4/.5 C5/.5 E5/.5 G5/1 F5/.5 E5/.5 D5/.5 | " +
            "D5/1.5 B4/.5 G4/1 B4/.5 D5/.5 | E5/.5 A5/.5 C6/.5 B5/.5 A5/1 E5/1 | F5/.5 A5/.5 C6/1 A5/.5 F5/.5 C5/1 | " +
            "E5/.5 G5/.5 C6/1 B5/.5 G5/.5 E5/1 | D5/.5 G5/.5 B5/1 A5/.5 G5/.5 F5/.5 D5/.5 | " +
            "A5/1.5 G5/.5 F5/1 C5/1 | D5/1.5 E5/.5 G5/1 B5/1 | B5/1.5 A5/.5 G5/1 E5/1 | A5/2 C6/1 B5/.5 A5/.5 | " +
            "C6/1.5 A5/.5 F5/1 A5/1 | B5/1.5 G5/.5 D5/1 G5/1 | G#5/1 B5/1 E6/1.5 D6/.5 | B5/1 G#5/.5 E5/.5 D5/.5 B4/.5 G#4/1 |",
            0, 0.8f);

        for (int bar = 0; bar < bars; bar++)
        {
            double b = bar * 4;
            var chord = chords[bar];
            // The extra 0.5 puts the stabs halfway between the kicks, which fall on all four
            // beats. The last one is stronger and pushes into the next bar.
            for (int s = 0; s < 4; s++) song.Chord(stabs, b + s + 0.5, 0.5, chord, s == 3 ? 0.8f : 0.65f);
            song.Chord(pad, b, 4, chord, 0.7f);

            int r = roots[bar];
            for (int s = 0; s < 8; s++) song.Note(bass, b + s * 0.5, 0.5, r + bassOctaves[s], s % 2 == 0 ? 0.9f : 0.7f);

            // The second half adds four quarter-beat notes per beat, climbing through the chord.
            if (bar >= 8)
            {
                for (int s = 0; s < 16; s++)
                {
                    int k = s % 4;
                    // Same fallback as in the menu song: in bar 8 the F chord 57, 60, 65 gains 69,
                    // and the octave shift below makes it 69, 72, 77, 81. The four-note e7 needs
                    // no fallback.
                    int note = k < chord.Length ? chord[k] : chord[0] + 12;
                    song.Note(arpSynth, b + s * 0.25, 0.25, note + 12, k == 0 ? 0.8f : 0.55f);
                }
            }

            song.Steps(kick, "X...X...X...X...", b);
            // The fill replaces the normal pattern instead of being added to it, so the hit on the
            // second beat isn't doubled. It fills the last two beats before the loop restarts.
            if (bar == bars - 1) song.Steps(snare, "....X...xoxoxxXX", b);
            else song.Steps(snare, "....X.......X...", b);
            // Every fourth bar (3, 7, 11, 15) leaves out the closed hat's last hit and puts the
            // open hat in that same slot.
            if (bar % 4 == 3)
            {
                song.Steps(hat, "o.X.o.X.o.X.o...", b);
                song.Steps(openHat, "..............x.", b);
            }
            else song.Steps(hat, "o.X.o.X.o.X.o.X.", b);
            // Four falling toms, 52 to 40, fill the last beat before the second half, which opens
            // with the crash and the arpeggio.
            if (bar == 7)
            {
                song.Note(tom, b + 3, 0.25, 52, 0.9f);
                song.Note(tom, b + 3.25, 0.25, 47, 0.9f);
                song.Note(tom, b + 3.5, 0.25, 43, 0.95f);
                song.Note(tom, b + 3.75, 0.25, 40, 1f);
            }
            if (bar is 0 or 8) song.Note(crash, b, 1, 60, 0.9f);
        }

        return song.Mixdown("GamePlayMusic", () => new Reverb(1.1f, 0.82f, 0.35f), 0.8f, drive: 1.2f);
    }
}
