using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// The fall of a knocked rail or coping block: it tips off its cups, drops to the ground and rolls a little
/// away, over 0.7 seconds, and stays down. The clip moves the object it is played on (path ""), which rests at
/// its mount's origin; one clip per drop height, cached.
/// </summary>
public static class CourseClips
{
    public const string RailFallName = "railFall";
    private static readonly Dictionary<(int Drop, int Side), AnimationClip> cache = new();
    private static readonly object gate = new();

    /// <param name="drop">how far the element's centre falls to lie on the ground</param>
    /// <param name="awayForward">whether it falls toward the landing side (+z) or the take-off side</param>
    public static AnimationClip RailFall(float drop, bool awayForward)
    {
        var key = ((int)MathF.Round(drop * 100), awayForward ? 1 : -1);
        lock (gate)
        {
            if (cache.TryGetValue(key, out var clip)) return clip;
            clip = Make(drop, awayForward ? 1f : -1f);
            cache[key] = clip;
            return clip;
        }
    }

    private static AnimationClip Make(float drop, float side)
    {
        const int samples = 22;
        const float length = 0.7f;
        var pos = new Vector3[samples];
        var rot = new Quaternion[samples];
        for (int i = 0; i < samples; i++)
        {
            float t = i / (float)(samples - 1);
            // a short tip over the cup, then a free fall, then a small bounce and roll
            float fall = Math.Clamp((t - 0.12f) / 0.6f, 0f, 1f);
            float y = -drop * fall * fall;
            if (t > 0.72f) y = -drop + 0.06f * MathF.Sin((t - 0.72f) / 0.28f * MathF.PI) * (1 - t);
            float z = side * (0.15f * MathF.Min(1, t / 0.12f) + 0.55f * fall + 0.2f * MathF.Max(0, t - 0.72f) / 0.28f);
            pos[i] = new Vector3(0, y, z);
            float tilt = 8f * MathF.Min(1, t / 0.15f) * (1 - fall * 0.6f);
            float roll = side * 160f * fall + side * 40f * MathF.Max(0, t - 0.72f) / 0.28f;
            rot[i] = MathX.Euler(roll, 0, tilt);
        }
        return new AnimationClip(RailFallName, length, (samples - 1) / length,
            new[] { new BoneTrack("", pos, rot) }, WrapMode.Once);
    }
}
