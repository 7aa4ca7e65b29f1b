using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Every animation clip of the game, shared by all model instances (clips are read-only data). A clip's poses are
/// baked from its motion once, when its keyframes are first asked for: a headless run bakes only the clips it
/// plays, the window bakes them all ahead (<see cref="Bake"/>) so no frame waits for one. Mounted rider clips have
/// the length of the horse clip they go with, so normalized times keep them in step.
/// </summary>
public static class ClipLibrary
{
    public const float IdleLength = 2.0f;
    public const float WalkLength = 1.0f;
    public const float RunLength = 0.6f;
    public const float JumpLength = 1.25f;
    public const float RearLength = 2.5f;
    public const float MountLength = 3.0f;

    /// <summary>The rider's base actions, each also made with a "Bow" and a "Sword" variant.</summary>
    public static readonly string[] BaseActions =
    {
        "idle", "walk", "run", "sprint", "strafeR", "strafeL", "crouch", "crouchWalk", "crouchRun", "crouchStrafeR", "crouchStrafeL",
    };

    /// <summary>The rider's clips named directly (on foot).</summary>
    public static readonly string[] DirectActions =
    {
        "shoot", "bowStance", "swordStance", "swordStrike1", "swordStrike1Stuck", "swordStrike2", "swordStrike3",
        "strike1", "strike2", "jump", "die1", "die2",
    };

    /// <summary>The rider's clips in the saddle.</summary>
    public static readonly string[] MountedActions =
    {
        "idleHorse", "idleHorseBow", "idleHorseSword", "idleHorseBowShoot", "walkHorse", "walkHorseBow", "walkHorseSword",
        "runHorse", "runHorseBow", "runHorseSword", "spinRightHorse", "spinLeftHorse", "jumpHorse", "archerHorseTwoLegs",
        "archerHorseGetOn", "archerHorseGetOff",
    };

    private static readonly Lazy<IReadOnlyList<AnimationClip>> standard = new(() => HorseClips(HorseRig.Standard, royal: false));
    private static readonly Lazy<IReadOnlyList<AnimationClip>> royal = new(() => HorseClips(HorseRig.Royal, royal: true));
    private static readonly Lazy<IReadOnlyList<AnimationClip>> rider = new(RiderClips);
    private static readonly Dictionary<(string, Vector3, float), AnimationClip> rails = new();

    /// <summary>The standard horse's clips (every name of <see cref="HorseModels.StandardClipList"/>).</summary>
    public static IReadOnlyList<AnimationClip> StandardHorse => standard.Value;
    /// <summary>The royal horse's clips (every name of <see cref="HorseModels.RoyalClipList"/>).</summary>
    public static IReadOnlyList<AnimationClip> RoyalHorse => royal.Value;
    /// <summary>The rider's clips: base actions with their variants, direct actions and mounted actions.</summary>
    public static IReadOnlyList<AnimationClip> Rider => rider.Value;

    /// <summary>Makes the keyframes of every clip of <paramref name="clips"/> now (the window, before a scene shows them).</summary>
    public static IReadOnlyList<AnimationClip> Bake(IReadOnlyList<AnimationClip> clips)
    {
        foreach (var c in clips) _ = c.Tracks;
        return clips;
    }

    public static AnimationClip Get(IReadOnlyList<AnimationClip> clips, string name)
    {
        foreach (var c in clips) if (c.Name == name) return c;
        throw new KeyNotFoundException($"no clip \"{name}\"");
    }

    private static IReadOnlyList<AnimationClip> HorseClips(HorseRig rig, bool royal)
    {
        var s = rig.Skeleton;
        AnimationClip Loop(string n, float len, Motion m) => ClipBaker.Bake(n, s, len, true, m);
        AnimationClip Once(string n, float len, Motion m) => ClipBaker.Bake(n, s, len, false, m);
        var spinR = Loop("horseSpinRight", HorseMotions.SpinLength, HorseMotions.SpinMotion(rig, true));
        var spinL = Loop("horseSpinLeft", HorseMotions.SpinLength, HorseMotions.SpinMotion(rig, false));
        if (royal)
        {
            return new[]
            {
                Loop("horse_Idle", IdleLength, HorseMotions.Idle(rig)),
                Loop("horse_Walk", WalkLength, HorseMotions.WalkMotion(rig)),
                spinR,
                Loop("horse_galloping", RunLength, HorseMotions.GallopMotion(rig)),
                Once("horse_jump", JumpLength, HorseMotions.Jump(rig)),
                spinL,
            };
        }
        return new[]
        {
            Loop("horseIdle", IdleLength, HorseMotions.Idle(rig)),
            Loop("horseIdleShake", IdleLength, HorseMotions.Shake(rig)),
            Loop("horseWalk", WalkLength, HorseMotions.WalkMotion(rig)),
            Loop("horseRun", RunLength, HorseMotions.GallopMotion(rig)),
            Once("horseJump", JumpLength, HorseMotions.Jump(rig)),
            Loop("horseIdleShoot", IdleLength, HorseMotions.IdleAlert(rig)),
            spinR,
            spinL,
            Once("horseTwoLegs", RearLength, HorseMotions.Rear(rig)),
            Once("horseGetOn", MountLength, HorseMotions.Mounting(rig, 0.45f)),
            Once("horseGetOff", MountLength, HorseMotions.Mounting(rig, 0.55f)),
        };
    }

    private static IReadOnlyList<AnimationClip> RiderClips()
    {
        var s = RiderRig.Instance.Skeleton;
        var clips = new List<AnimationClip>();
        void Loop(string n, float len, Motion m) => clips.Add(ClipBaker.Bake(n, s, len, true, m));
        void Once(string n, float len, Motion m) => clips.Add(ClipBaker.Bake(n, s, len, false, m));

        foreach (var (suffix, held) in new[] { ("", Held.None), ("Bow", Held.Bow), ("Sword", Held.Sword) })
        {
            Loop("idle" + suffix, IdleLength, RiderMotions.Idle(held));
            Loop("walk" + suffix, RiderMotions.WalkGait.Period, RiderMotions.Locomote(RiderMotions.WalkGait, held));
            Loop("run" + suffix, RiderMotions.RunGait.Period, RiderMotions.Locomote(RiderMotions.RunGait, held));
            Loop("sprint" + suffix, RiderMotions.SprintGait.Period, RiderMotions.Locomote(RiderMotions.SprintGait, held));
            Loop("strafeR" + suffix, RiderMotions.Strafe(true).Period, RiderMotions.Locomote(RiderMotions.Strafe(true), held));
            Loop("strafeL" + suffix, RiderMotions.Strafe(false).Period, RiderMotions.Locomote(RiderMotions.Strafe(false), held));
            Loop("crouch" + suffix, IdleLength, RiderMotions.Crouch(held));
            Loop("crouchWalk" + suffix, RiderMotions.CrouchWalkGait.Period, RiderMotions.Locomote(RiderMotions.CrouchWalkGait, held));
            Loop("crouchRun" + suffix, RiderMotions.CrouchRunGait.Period, RiderMotions.Locomote(RiderMotions.CrouchRunGait, held));
            Loop("crouchStrafeR" + suffix, RiderMotions.CrouchStrafe(true).Period, RiderMotions.Locomote(RiderMotions.CrouchStrafe(true), held));
            Loop("crouchStrafeL" + suffix, RiderMotions.CrouchStrafe(false).Period, RiderMotions.Locomote(RiderMotions.CrouchStrafe(false), held));
        }
        // the showcase plays these over and over, so they loop too (each ends where it began)
        Loop("shoot", 2.0f, RiderMotions.Shoot);
        Loop("bowStance", 2.0f, RiderMotions.BowStance);
        Loop("swordStance", 2.0f, RiderMotions.SwordStance);
        Loop("swordStrike1", 1.2f, RiderMotions.SwordChop(false));
        Loop("swordStrike1Stuck", 1.8f, RiderMotions.SwordChop(true));
        Loop("swordStrike2", 1.0f, RiderMotions.SwordSlash);
        Loop("swordStrike3", 1.4f, RiderMotions.SwordThrust);
        Loop("strike1", 0.9f, RiderMotions.Punch);
        Loop("strike2", 1.1f, RiderMotions.Kick);
        Loop("jump", 1.2f, RiderMotions.Jump(Held.None));
        Loop("die1", 2.6f, RiderMotions.DieBackward);
        Loop("die2", 2.6f, RiderMotions.DieForward);

        Loop("idleHorse", IdleLength, RiderMotions.IdleHorse(Held.None));
        Loop("idleHorseBow", IdleLength, RiderMotions.IdleHorse(Held.Bow));
        Loop("idleHorseSword", IdleLength, RiderMotions.IdleHorse(Held.Sword));
        Loop("idleHorseBowShoot", IdleLength, RiderMotions.IdleHorseShoot);
        Loop("walkHorse", WalkLength, RiderMotions.WalkHorse(Held.None));
        Loop("walkHorseBow", WalkLength, RiderMotions.WalkHorse(Held.Bow));
        Loop("walkHorseSword", WalkLength, RiderMotions.WalkHorse(Held.Sword));
        Loop("runHorse", RunLength, RiderMotions.RunHorse(Held.None));
        Loop("runHorseBow", RunLength, RiderMotions.RunHorse(Held.Bow));
        Loop("runHorseSword", RunLength, RiderMotions.RunHorse(Held.Sword));
        Loop("spinRightHorse", HorseMotions.SpinLength, RiderMotions.SpinHorse(true));
        Loop("spinLeftHorse", HorseMotions.SpinLength, RiderMotions.SpinHorse(false));
        Once("jumpHorse", JumpLength, RiderMotions.JumpHorse);
        Once("archerHorseTwoLegs", RearLength, RiderMotions.TwoLegsHorse);
        Once("archerHorseGetOn", MountLength, RiderMotions.GetOn);
        Once("archerHorseGetOff", MountLength, RiderMotions.GetOff);
        return clips;
    }

    /// <summary>
    /// The fall of a hurdle rail knocked by a horse: the rail (a pole along its local x) is pushed off its cups,
    /// one end drops first, it hits the ground, bounces once and comes to rest lying on the ground, rolled a little
    /// forward. Non-looping; it holds its last pose. Positions are absolute local positions of the rail: give its
    /// rest position in its parent and its height above the ground (the rail's centre line to the ground).
    /// </summary>
    /// <param name="railPath">Path from the animated object to the rail ("" when the rail carries the animation itself).</param>
    /// <param name="restPosition">The rail's local position before the fall.</param>
    /// <param name="dropHeight">How far the rail's centre falls to lie on the ground.</param>
    public static AnimationClip RailFall(string railPath = "", Vector3 restPosition = default, float dropHeight = 1f)
    {
        lock (rails)
        {
            var key = (railPath, restPosition, dropHeight);
            if (rails.TryGetValue(key, out var clip)) return clip;
            clip = BakeRailFall(railPath, restPosition, dropHeight);
            rails[key] = clip;
            return clip;
        }
    }

    private static AnimationClip BakeRailFall(string path, Vector3 rest, float drop)
    {
        const float rate = 30f;
        const float g = 9.8f;
        float fallTime = MathF.Sqrt(2 * MathF.Max(0.01f, drop) / g);
        // the fall, a bounce and a short roll, then a still moment on the ground
        float length = MathF.Ceiling((fallTime + 0.6f) * rate) / rate;
        int count = (int)MathF.Round(length * rate) + 1;
        var pos = new Vector3[count];
        var rot = new Quaternion[count];
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            float y, z, tilt, roll;
            float tf = MathF.Min(t, fallTime);
            // knocked forward off the cups, then free fall
            z = 0.35f * MathF.Min(1f, t / (fallTime + 0.15f));
            y = -0.5f * g * tf * tf;
            // the far end drops first: the rail tips about its length and levels as it lands
            float tip = MathF.Sin(MathF.PI * MathF.Min(1f, t / fallTime));
            tilt = 14f * tip;
            roll = 60f * MathF.Min(1f, t / fallTime);
            if (t > fallTime)
            {
                // one small bounce, then still
                float b = t - fallTime;
                float bounceLen = 0.22f;
                y = -drop + (b < bounceLen ? 0.06f * MathF.Sin(MathF.PI * b / bounceLen) : 0f);
                float settle = MathF.Sin(MathF.PI / 2 * MathF.Min(1f, b / 0.35f));
                z = 0.35f + 0.1f * settle;
                roll = 60f + 30f * settle;
                tilt = 0f;
            }
            pos[i] = rest + new Vector3(0, MathF.Max(-drop, y), z);
            rot[i] = MathX.Euler(roll, 0, tilt);
        }
        for (int i = 1; i < count; i++) if (Quaternion.Dot(rot[i], rot[i - 1]) < 0) rot[i] = -rot[i];
        return new AnimationClip("railFall", length, rate, new[] { new BoneTrack(path, pos, rot) }, WrapMode.ClampForever);
    }
}
