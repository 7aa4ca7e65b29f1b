using System.Runtime.CompilerServices;
using System.Numerics;

namespace Clearround.Platform;

/// <summary>The play state of one clip on an animation component.</summary>
public sealed class AnimationState
{
    /// <summary>Per track, the index of its bone in the component's bone table (-1 when the path finds no bone).</summary>
    internal int[] bound = Array.Empty<int>();
    internal float targetWeight;
    internal float fadeSpeed;
    internal bool fading;
    /// <summary>Faded out to nothing since the last pose: its bones go back to what the other clips and the rest pose make them.</summary>
    internal bool released;
    /// <summary>The component whose count of enabled states this one is part of (none once replaced).</summary>
    internal Animation? owner;
    private bool enabled;

    internal AnimationState(AnimationClip clip, Animation owner)
    {
        Clip = clip;
        WrapMode = clip.WrapMode;
        this.owner = owner;
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    /// <summary>Play position in seconds; keeps growing while a looping clip repeats.</summary>
    public float Time { get; set; }
    /// <summary>Play position in clip lengths (1.0 = one full play).</summary>
    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = value * Length;
    }
    public float Weight { get; set; }
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; }
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner != null) owner.enabledStates += value ? 1 : -1;
        }
    }
    public int Layer { get; set; }

    internal bool Looping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    internal float SampleTime()
    {
        if (WrapMode == WrapMode.PingPong)
        {
            float t = Time % (2 * Length);
            if (t < 0) t += 2 * Length;
            return t > Length ? 2 * Length - t : t;
        }
        return Time;
    }
}

/// <summary>
/// Clip playback on a bone hierarchy: named clip states blended by weight. Poses are applied by the engine
/// after the every-frame hooks; with a total weight below 1 the rest pose fills the remainder, and a clip faded out
/// to weight 0 leaves nothing of its pose behind (what only it moved is back at rest). Bones no clip moves keep
/// whatever pose scripts give them.
/// </summary>
public sealed class Animation : ToggleableComponent
{
    public const float DefaultFade = 0.3f;
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> order = new();
    // every bone any clip moves, numbered as first bound, with its pose from before any clip moved it; the
    // blend sums live in arrays by that number, so a frame's pose needs no look-ups
    private readonly Dictionary<Transform, int> boneIndex = new();
    private readonly List<Transform> bones = new();
    private RestPose[] rest = Array.Empty<RestPose>();
    private Accum[] accum = Array.Empty<Accum>();
    private int[] accumFrame = Array.Empty<int>();
    private int[] touched = Array.Empty<int>();
    private int poseCount;
    // states now enabled, and whether one was released since the last pose: with neither, a frame has nothing to
    // advance or pose (a rail at rest, a model between clips)
    internal int enabledStates;
    private bool releasedSincePose;

    private struct RestPose { public Vector3 P; public Quaternion R; public Vector3 S; }
    private struct Accum { public Vector3 P; public Vector4 R; public Vector3 S; public float WP, WR, WS; }

    /// <summary>The default clip (played by <see cref="Play()"/>).</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public IReadOnlyList<AnimationState> States => order;

    public AnimationState this[string name] => states.TryGetValue(name, out var s) ? s
        : throw new KeyNotFoundException($"'{Name}' has no animation clip \"{name}\"");

    public bool HasClip(string name) => states.ContainsKey(name);

    public void AddClip(AnimationClip clip)
    {
        var st = new AnimationState(clip, this);
        if (states.TryGetValue(clip.Name, out var old))
        {
            order.Remove(old);
            if (old.Enabled) enabledStates--;
            old.owner = null;
        }
        states[clip.Name] = st;
        order.Add(st);
        Bind(st);
    }

    /// <summary>Fades a clip toward a weight over <paramref name="fadeLength"/> seconds; other clips are left alone.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = DefaultFade)
    {
        var s = this[name];
        if (!s.Enabled)
        {
            s.Enabled = true;
            if (!s.Looping && s.Time >= s.Length) s.Time = 0f;
        }
        FadeTo(s, targetWeight, fadeLength);
    }

    /// <summary>Fades a clip in and every other clip of its layer out.</summary>
    public void CrossFade(string name, float fadeLength = DefaultFade)
    {
        var s = this[name];
        foreach (var o in order)
            if (o != s && o.Layer == s.Layer && o.Enabled) FadeTo(o, 0f, fadeLength);
        Blend(name, 1f, fadeLength);
    }

    /// <summary>Plays a clip at full weight and stops the other clips of its layer. A clip already playing is not rewound.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        foreach (var o in order)
            if (o != s && o.Layer == s.Layer) StopState(o);
        if (!s.Enabled || (!s.Looping && s.Time >= s.Length)) s.Time = 0f;
        s.Enabled = true;
        s.Weight = 1f;
        s.fading = false;
        return true;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip != null && (HasClip(Clip.Name) || AddAndTrue(Clip)) && Play(Clip.Name);

    private bool AddAndTrue(AnimationClip c) { AddClip(c); return true; }

    public void Stop()
    {
        foreach (var s in order) StopState(s);
    }

    public void Stop(string name) => StopState(this[name]);

    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.Enabled;

    public bool IsPlayingAny
    {
        get { foreach (var s in order) if (s.Enabled) return true; return false; }
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.Time = 0f;
        s.fading = false;
    }

    private void FadeTo(AnimationState s, float target, float fade)
    {
        s.targetWeight = target;
        if (fade <= 0f)
        {
            s.Weight = target;
            s.fading = false;
            if (target <= 0f && s.Enabled)
            {
                s.Enabled = false;
                s.released = true;
                releasedSincePose = true;
            }
            return;
        }
        s.fadeSpeed = 1f / fade;
        s.fading = true;
    }

    private void Bind(AnimationState s)
    {
        // binding needs only the paths: a clip's keyframes are made when it is first posed
        var paths = s.Clip.TrackPaths;
        s.bound = new int[paths.Count];
        for (int i = 0; i < s.bound.Length; i++)
        {
            var path = paths[i];
            var t = path.Length == 0 ? Transform : Transform.Find(path);
            s.bound[i] = t is null ? -1 : BoneIndex(t);
        }
    }

    private int BoneIndex(Transform t)
    {
        if (boneIndex.TryGetValue(t, out int index)) return index;
        index = bones.Count;
        bones.Add(t);
        boneIndex[t] = index;
        if (rest.Length <= index)
        {
            int size = Math.Max(8, rest.Length * 2);
            Array.Resize(ref rest, size);
            Array.Resize(ref accum, size);
            Array.Resize(ref accumFrame, size);
            Array.Resize(ref touched, size);
        }
        rest[index] = new RestPose { P = t.LocalPosition, R = t.LocalRotation, S = t.LocalScale };
        return index;
    }

    internal override void OnAttachedToEngine()
    {
        Engine.Registry.Animations.Add(this);
        if (Clip != null && !HasClip(Clip.Name)) AddClip(Clip);
        if (PlayAutomatically && Clip != null) Play(Clip.Name);
    }

    internal override void OnDetachedFromEngine() => Engine.Registry.Animations.Remove(this);

    /// <summary>Advances time and fades by <paramref name="dt"/> game seconds, then poses the bones.</summary>
    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Sample(float dt)
    {
        if (enabledStates == 0 && !releasedSincePose) return;
        foreach (var s in order)
        {
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            if (s.fading)
            {
                float step = s.fadeSpeed * dt;
                if (s.Weight < s.targetWeight) s.Weight = MathF.Min(s.targetWeight, s.Weight + step);
                else s.Weight = MathF.Max(s.targetWeight, s.Weight - step);
                if (s.Weight == s.targetWeight)
                {
                    s.fading = false;
                    if (s.Weight <= 0f)
                    {
                        s.Enabled = false;
                        s.released = true;
                        releasedSincePose = true;
                        continue;
                    }
                }
            }
            if (s.WrapMode == WrapMode.Once && s.Time >= s.Length)
            {
                StopState(s);
            }
        }
        Pose();
    }

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Pose()
    {
        // a number per pose marks which sums this pose has begun, so none need clearing
        int stamp = ++poseCount;
        int touchedCount = 0;
        // normalise when the weights add up to more than one
        float total = 0f;
        foreach (var s in order) if (s.Enabled) total += s.Weight;
        float norm = total > 1f ? 1f / total : 1f;
        foreach (var s in order)
        {
            if (!s.Enabled || s.Weight <= 0f) continue;
            float w = s.Weight * norm;
            float time = s.SampleTime();
            var clip = s.Clip;
            var tracks = clip.Tracks;
            // the channels of a clip mostly share one sample count: where it is known, so is the sample position
            int known = -1;
            (int I0, int I1, float F) at = default;
            for (int i = 0; i < tracks.Count; i++)
            {
                int bone = s.bound[i];
                if (bone < 0) continue;
                var tr = tracks[i];
                ref var a = ref accum[bone];
                if (accumFrame[bone] != stamp)
                {
                    accumFrame[bone] = stamp;
                    a = default;
                    touched[touchedCount++] = bone;
                }
                if (tr.Positions is { Length: > 0 } ps)
                {
                    if (ps.Length != known) { known = ps.Length; at = clip.Locate(time, known, s.Looping); }
                    var (i0, i1, f) = at;
                    a.P += Vector3.Lerp(ps[i0], ps[i1], f) * w;
                    a.WP += w;
                }
                if (tr.Rotations is { Length: > 0 } rs)
                {
                    if (rs.Length != known) { known = rs.Length; at = clip.Locate(time, known, s.Looping); }
                    var (i0, i1, f) = at;
                    var q = Quaternion.Slerp(rs[i0], rs[i1], f);
                    var v = new Vector4(q.X, q.Y, q.Z, q.W);
                    if (a.WR > 0f && Vector4.Dot(v, a.R) < 0f) v = -v;
                    a.R += v * w;
                    a.WR += w;
                }
                if (tr.Scales is { Length: > 0 } ss)
                {
                    if (ss.Length != known) { known = ss.Length; at = clip.Locate(time, known, s.Looping); }
                    var (i0, i1, f) = at;
                    a.S += Vector3.Lerp(ss[i0], ss[i1], f) * w;
                    a.WS += w;
                }
            }
        }
        for (int k = 0; k < touchedCount; k++)
        {
            int index = touched[k];
            var bone = bones[index];
            ref readonly var a = ref accum[index];
            ref readonly var r = ref rest[index];
            if (a.WP > 0f) bone.LocalPosition = a.P + r.P * (1f - MathF.Min(1f, a.WP));
            if (a.WR > 0f)
            {
                var restV = new Vector4(r.R.X, r.R.Y, r.R.Z, r.R.W);
                if (Vector4.Dot(restV, a.R) < 0f) restV = -restV;
                var v = a.R + restV * (1f - MathF.Min(1f, a.WR));
                bone.LocalRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
            }
            if (a.WS > 0f) bone.LocalScale = a.S + r.S * (1f - MathF.Min(1f, a.WS));
        }
        // a clip that has just faded out stops contributing: what only it moved goes back to the rest pose
        if (!releasedSincePose) return;
        releasedSincePose = false;
        foreach (var s in order)
        {
            if (!s.released) continue;
            s.released = false;
            var tracks = s.Clip.Tracks;
            for (int i = 0; i < tracks.Count; i++)
            {
                int index = s.bound[i];
                if (index < 0) continue;
                var bone = bones[index];
                var tr = tracks[i];
                // the sums of this pose, if any clip moved the bone in it
                var a = accumFrame[index] == stamp ? accum[index] : default;
                ref readonly var r = ref rest[index];
                if (tr.Positions is { Length: > 0 } && a.WP <= 0f) bone.LocalPosition = r.P;
                if (tr.Rotations is { Length: > 0 } && a.WR <= 0f) bone.LocalRotation = r.R;
                if (tr.Scales is { Length: > 0 } && a.WS <= 0f) bone.LocalScale = r.S;
            }
        }
    }
}
