using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>A motion: writes the pose of time <c>t</c> (seconds into a clip of the given length).</summary>
public delegate void Motion(Pose pose, float t, float length);

/// <summary>
/// Samples a motion into an animation clip: about 30 samples a second, a rotation track for every bone (so a
/// clip fully owns the pose while it plays) and position tracks for the bones the motion moves.
/// Looping clips hold exactly one period (the engine blends the last sample into the first); other clips hold
/// both ends.
/// </summary>
public static class ClipBaker
{
    public const float SampleRate = 30f;

    /// <summary>
    /// The clip of <paramref name="motion"/>: its name, length, rate and bones are known at once; the poses are
    /// solved when its keyframes are first asked for (see <see cref="ClipLibrary.Bake"/> to make them ahead).
    /// </summary>
    public static AnimationClip Bake(string name, Skeleton skeleton, float length, bool loop, Motion motion,
        WrapMode? wrap = null)
    {
        int intervals = Math.Max(2, (int)MathF.Round(length * SampleRate));
        int count = loop ? intervals : intervals + 1;
        float rate = intervals / length;
        var paths = new string[skeleton.Count];
        for (int b = 0; b < paths.Length; b++) paths[b] = skeleton[b].Path;
        return new AnimationClip(name, length, rate, paths, () => Tracks(skeleton, length, count, rate, motion),
            wrap ?? (loop ? WrapMode.Loop : WrapMode.ClampForever));
    }

    private static List<BoneTrack> Tracks(Skeleton skeleton, float length, int count, float rate, Motion motion)
    {
        int n = skeleton.Count;
        var rot = new Quaternion[n][];
        var pos = new Vector3[n][];
        var moved = new bool[n];
        for (int b = 0; b < n; b++)
        {
            rot[b] = new Quaternion[count];
            pos[b] = new Vector3[count];
        }
        var pose = new Pose(skeleton);
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            pose.Reset();
            motion(pose, t, length);
            for (int b = 0; b < n; b++)
            {
                var q = pose.LocalRotation(b);
                // keep neighbouring samples in one hemisphere so interpolation takes the short way
                if (i > 0 && Quaternion.Dot(q, rot[b][i - 1]) < 0) q = -q;
                rot[b][i] = q;
                pos[b][i] = pose.LocalPosition(b);
                if (pose.Offset(b).LengthSquared() > 1e-10f) moved[b] = true;
            }
        }
        var tracks = new List<BoneTrack>(n);
        for (int b = 0; b < n; b++)
            tracks.Add(new BoneTrack(skeleton[b].Path, moved[b] ? pos[b] : null, rot[b]));
        return tracks;
    }
}
