namespace Clearround.Platform;

/// <summary>The sound device as the engine sees it: voices started, stopped and re-levelled by id.</summary>
public interface IAudioOut
{
    /// <summary>False when there is no sound device (the game then runs silent).</summary>
    bool Available { get; }
    int Start(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame (streams refill, finished voices are reclaimed).</summary>
    void Update();
}

public enum AudioRequestKind { Play, Stop, OneShot, Volume }

/// <summary>What a script asked of a source (kept by the engine for tests and diagnostics).</summary>
public readonly record struct AudioRequest(long Frame, string Source, AudioRequestKind Kind, string? Clip, float Volume);

/// <summary>A sound source on a scene object: a clip, looping, volume, pitch, play/stop, and overlapping one-shots.</summary>
public sealed class AudioSource : ToggleableComponent
{
    private int voice;
    private float volume = 1f;
    private float pitch = 1f;
    private bool playingWithoutDevice;
    private double startedAt;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Engine.Audio.SetVolume(voice, volume);
            Engine.RecordAudio(this, AudioRequestKind.Volume, null, volume);
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice != 0) Engine.Audio.SetPitch(voice, pitch);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (voice != 0) return Engine.Audio.IsPlaying(voice);
            if (!playingWithoutDevice || Clip is null) return false;
            // Without a device the source still reports the clip's length of play, so scripts behave the same.
            return Loop || Engine.Time.RealTimeSinceStartup - startedAt < Clip.Length / Math.Max(0.01f, pitch);
        }
    }

    /// <summary>Plays the clip from its beginning (restarting it when it plays already).</summary>
    public void Play()
    {
        StopVoice();
        Engine.RecordAudio(this, AudioRequestKind.Play, Clip?.Name, volume);
        if (Clip is null) return;
        if (Engine.Audio.Available) voice = Engine.Audio.Start(Clip, volume, pitch, Loop);
        playingWithoutDevice = voice == 0;
        startedAt = Engine.Time.RealTimeSinceStartup;
    }

    public void Stop()
    {
        Engine.RecordAudio(this, AudioRequestKind.Stop, Clip?.Name, volume);
        StopVoice();
    }

    /// <summary>Plays a clip once at the source's volume times <paramref name="volumeScale"/>; overlaps and stops nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        Engine.RecordAudio(this, AudioRequestKind.OneShot, clip?.Name, volume * volumeScale);
        if (clip is null || !Engine.Audio.Available) return;
        Engine.Audio.Start(clip, volume * volumeScale, pitch, false);
    }

    private void StopVoice()
    {
        if (voice != 0) Engine.Audio.Stop(voice);
        voice = 0;
        playingWithoutDevice = false;
    }

    internal override void OnAttachedToEngine()
    {
        if (PlayOnAwake && GameObject.ActiveInHierarchy) Play();
    }

    internal override void OnDetachedFromEngine() => StopVoice();
}

/// <summary>A silent device: voices play for their clip's length of the engine's real-time clock.</summary>
public sealed class SilentAudioOut : IAudioOut
{
    private readonly Func<double> clock;
    private readonly Dictionary<int, (double Ends, bool Loop)> voices = new();
    private readonly List<int> ended = new();
    private int next;

    public SilentAudioOut(Func<double> clock, bool available = true)
    {
        this.clock = clock;
        Available = available;
    }

    public bool Available { get; }
    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        voices[++next] = (clock() + clip.Length / Math.Max(0.01f, pitch), loop);
        return next;
    }
    public void Stop(int voice) => voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || clock() < v.Ends);
    public void Update()
    {
        if (voices.Count < 256) return;
        double now = clock();
        ended.Clear();
        foreach (var kv in voices)
            if (!kv.Value.Loop && kv.Value.Ends < now) ended.Add(kv.Key);
        foreach (var id in ended) voices.Remove(id);
    }
}
