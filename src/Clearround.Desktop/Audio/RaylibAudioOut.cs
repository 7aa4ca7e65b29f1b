using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Clearround.Platform;
using Raylib_cs;

namespace Clearround.Desktop.Audio;

/// <summary>
/// The sound device through raylib. Each clip becomes one Sound (cached by clip id); each one-shot voice is
/// an alias of it, so voices of one clip overlap. Looping voices are streams fed from the audio thread
/// (<see cref="LoopFeeds"/>): the clip's samples wrap around with no seam and no dependence on the frame rate.
/// Loops are kept as 16-bit PCM (half the memory of the float samples); once the device holds a clip's sound,
/// the clip's own samples are let go (its recipe makes them again if they are ever needed).
/// </summary>
public sealed class RaylibAudioOut : IAudioOut, IDisposable
{
    private readonly Dictionary<int, Sound> sounds = new();
    private readonly Dictionary<int, short[]> loops = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int next;

    private sealed class Voice
    {
        public Sound Alias;
        public AudioStream Stream;
        public int LoopSlot = -1;
    }

    public bool Available => true;

    public int VoiceCount => voices.Count;

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.FrameCount == 0) return 0;
        var voice = new Voice();
        pitch = Math.Clamp(pitch, 0.05f, 8f);
        if (loop)
        {
            int slot = LoopFeeds.Acquire(LoopOf(clip), clip.Channels);
            if (slot < 0) return 0;
            voice.LoopSlot = slot;
            voice.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)clip.Channels);
            LoopFeeds.Attach(voice.Stream, slot);
            Raylib.SetAudioStreamVolume(voice.Stream, volume);
            Raylib.SetAudioStreamPitch(voice.Stream, pitch);
            Raylib.PlayAudioStream(voice.Stream);
        }
        else
        {
            voice.Alias = Raylib.LoadSoundAlias(SoundOf(clip));
            Raylib.SetSoundVolume(voice.Alias, volume);
            Raylib.SetSoundPitch(voice.Alias, pitch);
            Raylib.PlaySound(voice.Alias);
        }
        voices[++next] = voice;
        return next;
    }

    private short[] LoopOf(AudioClip clip)
    {
        if (loops.TryGetValue(clip.Id, out var pcm)) return pcm;
        var samples = clip.Samples;
        pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        loops[clip.Id] = pcm;
        clip.ReleaseSamples();
        return pcm;
    }

    private unsafe Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples into the device's format
        }
        sounds[clip.Id] = s;
        clip.ReleaseSamples();
        return s;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private static void Release(Voice v)
    {
        if (v.LoopSlot >= 0)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream); // waits out the mixer, so the feed can be reused after this
            LoopFeeds.Release(v.LoopSlot);
            v.LoopSlot = -1;
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.LoopSlot >= 0) Raylib.SetAudioStreamVolume(v.Stream, volume);
        else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        pitch = Math.Clamp(pitch, 0.05f, 8f);
        if (v.LoopSlot >= 0) Raylib.SetAudioStreamPitch(v.Stream, pitch);
        else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.LoopSlot >= 0 || Raylib.IsSoundPlaying(v.Alias));

    /// <summary>Reclaims one-shot voices that have played to their end.</summary>
    public void Update()
    {
        finished.Clear();
        foreach (var kv in voices)
            if (kv.Value.LoopSlot < 0 && !Raylib.IsSoundPlaying(kv.Value.Alias)) finished.Add(kv.Key);
        foreach (var id in finished)
        {
            Release(voices[id]);
            voices.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        loops.Clear();
    }
}

/// <summary>
/// Feeds for looping streams. raylib's stream callback carries no user pointer, so each slot has its own
/// callback function; the audio thread copies the clip's samples, wrapping at the end, straight into the mix.
/// </summary>
internal static unsafe class LoopFeeds
{
    public const int Slots = 8;
    private static readonly Feed[] feeds = new Feed[Slots];

    private sealed class Feed
    {
        public short[] Samples = Array.Empty<short>();
        public int Channels = 1;
        public long Frames;
        public long Cursor;
        public volatile bool InUse;
    }

    static LoopFeeds()
    {
        for (int i = 0; i < Slots; i++) feeds[i] = new Feed();
    }

    public static int Acquire(short[] samples, int channels)
    {
        for (int i = 0; i < Slots; i++)
        {
            var f = feeds[i];
            if (f.InUse) continue;
            f.Samples = samples;
            f.Channels = channels;
            f.Frames = samples.Length / channels;
            f.Cursor = 0;
            f.InUse = true;
            return i;
        }
        return -1;
    }

    public static void Release(int slot)
    {
        var f = feeds[slot];
        f.InUse = false;
        f.Samples = Array.Empty<short>();
    }

    public static void Attach(AudioStream stream, int slot)
    {
        delegate* unmanaged[Cdecl]<void*, uint, void> cb = slot switch
        {
            0 => &Feed0, 1 => &Feed1, 2 => &Feed2, 3 => &Feed3, 4 => &Feed4, 5 => &Feed5, 6 => &Feed6, _ => &Feed7,
        };
        Raylib.SetAudioStreamCallback(stream, cb);
    }

    /// <summary>Copies <paramref name="frames"/> frames of a looping clip from a cursor, wrapping at its end.</summary>
    public static void FillLooped<T>(Span<T> output, T[] samples, int channels, long frameCount, ref long cursor)
    {
        if (frameCount <= 0 || samples.Length == 0)
        {
            output.Clear();
            return;
        }
        int written = 0;
        while (written < output.Length)
        {
            int start = (int)(cursor * channels);
            int take = Math.Min(output.Length - written, (int)((frameCount - cursor) * channels));
            samples.AsSpan(start, take).CopyTo(output[written..]);
            written += take;
            cursor += take / channels;
            if (cursor >= frameCount) cursor = 0;
        }
    }

    private static void Fill(int slot, void* buffer, uint frames)
    {
        var f = feeds[slot];
        var output = new Span<short>(buffer, (int)frames * f.Channels);
        if (!f.InUse) { output.Clear(); return; }
        FillLooped(output, f.Samples, f.Channels, f.Frames, ref f.Cursor);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed0(void* b, uint n) => Fill(0, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed1(void* b, uint n) => Fill(1, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed2(void* b, uint n) => Fill(2, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed3(void* b, uint n) => Fill(3, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed4(void* b, uint n) => Fill(4, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed5(void* b, uint n) => Fill(5, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed6(void* b, uint n) => Fill(6, b, n);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Feed7(void* b, uint n) => Fill(7, b, n);
}
