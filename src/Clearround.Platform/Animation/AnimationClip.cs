using System.Numerics;

namespace Clearround.Platform;

public enum WrapMode { Once, Loop, PingPong, ClampForever }

/// <summary>
/// Keyframes of one bone, sampled at the clip's uniform rate. A null array leaves that channel to other clips
/// (and to the rest pose).
/// </summary>
public sealed class BoneTrack
{
    public BoneTrack(string path, Vector3[]? positions, Quaternion[]? rotations, Vector3[]? scales = null)
    {
        Path = path;
        Positions = positions;
        Rotations = rotations;
        Scales = scales;
    }

    /// <summary>Slash-separated path from the animated object to the bone ("" for the object itself).</summary>
    public string Path { get; }
    public Vector3[]? Positions { get; }
    public Quaternion[]? Rotations { get; }
    public Vector3[]? Scales { get; }
}

/// <summary>
/// A named animation: bone tracks sampled <see cref="SampleRate"/> times a second over <see cref="Length"/> seconds.
/// A clip made from a recipe knows its name, length and the bones it moves at once and makes its keyframes only
/// when they are first asked for (the first time it is posed), once, under a lock, so a clip never played costs
/// nothing beyond its description.
/// </summary>
public sealed class AnimationClip
{
    private readonly object gate = new();
    private Func<IReadOnlyList<BoneTrack>>? recipe;
    private IReadOnlyList<BoneTrack>? tracks;

    public AnimationClip(string name, float length, float sampleRate, IReadOnlyList<BoneTrack> tracks, WrapMode wrapMode = WrapMode.Loop)
        : this(name, length, sampleRate, wrapMode)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        this.tracks = tracks;
        var paths = new string[tracks.Count];
        for (int i = 0; i < paths.Length; i++) paths[i] = tracks[i].Path;
        TrackPaths = paths;
    }

    /// <summary>A clip whose keyframes <paramref name="recipe"/> makes on first use: one track per path of <paramref name="trackPaths"/>, in that order.</summary>
    public AnimationClip(string name, float length, float sampleRate, IReadOnlyList<string> trackPaths,
        Func<IReadOnlyList<BoneTrack>> recipe, WrapMode wrapMode = WrapMode.Loop)
        : this(name, length, sampleRate, wrapMode)
    {
        ArgumentNullException.ThrowIfNull(trackPaths);
        ArgumentNullException.ThrowIfNull(recipe);
        TrackPaths = trackPaths.ToArray();
        this.recipe = recipe;
    }

    private AnimationClip(string name, float length, float sampleRate, WrapMode wrapMode)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length));
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        WrapMode = wrapMode;
        TrackPaths = Array.Empty<string>();
    }

    public string Name { get; }
    public float Length { get; }
    public float SampleRate { get; }
    /// <summary>The path of each track, in track order (known without making the keyframes).</summary>
    public IReadOnlyList<string> TrackPaths { get; }

    /// <summary>The tracks with their keyframes (made from the recipe on first use).</summary>
    public IReadOnlyList<BoneTrack> Tracks => Volatile.Read(ref tracks) ?? Make();

    /// <summary>Whether the keyframes exist yet (always for a clip given its tracks).</summary>
    public bool IsBaked => Volatile.Read(ref tracks) != null;

    private IReadOnlyList<BoneTrack> Make()
    {
        lock (gate)
        {
            if (tracks != null) return tracks;
            var made = recipe!();
            if (made.Count != TrackPaths.Count)
                throw new InvalidOperationException($"clip \"{Name}\": the recipe made {made.Count} tracks for {TrackPaths.Count} paths");
            for (int i = 0; i < made.Count; i++)
                if (made[i].Path != TrackPaths[i])
                    throw new InvalidOperationException($"clip \"{Name}\": track {i} is \"{made[i].Path}\", not \"{TrackPaths[i]}\"");
            Volatile.Write(ref tracks, made);
            recipe = null;
            return made;
        }
    }

    public WrapMode WrapMode { get; set; }

    /// <summary>
    /// Sample position for a clip time. Looping clips treat the samples as one period (the last sample blends
    /// into the first); others clamp at the last sample.
    /// </summary>
    internal (int I0, int I1, float F) Locate(float time, int count, bool looping)
    {
        if (count <= 1) return (0, 0, 0f);
        float s = time * SampleRate;
        if (looping)
        {
            float period = count;
            s %= period;
            if (s < 0) s += period;
            int i0 = (int)s;
            if (i0 >= count) i0 = count - 1;
            return (i0, (i0 + 1) % count, s - i0);
        }
        if (s <= 0) return (0, 0, 0f);
        if (s >= count - 1) return (count - 1, count - 1, 0f);
        int j = (int)s;
        return (j, j + 1, s - j);
    }
}
