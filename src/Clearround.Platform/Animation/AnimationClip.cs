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

/// <summary>A named animation: bone tracks sampled <see cref="SampleRate"/> times a second over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, float sampleRate, IReadOnlyList<BoneTrack> tracks, WrapMode wrapMode = WrapMode.Loop)
    {
        if (length <= 0f) throw new ArgumentOutOfRangeException(nameof(length));
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        Tracks = tracks;
        WrapMode = wrapMode;
    }

    public string Name { get; }
    public float Length { get; }
    public float SampleRate { get; }
    public IReadOnlyList<BoneTrack> Tracks { get; }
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
