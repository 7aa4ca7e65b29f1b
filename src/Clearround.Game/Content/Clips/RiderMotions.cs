using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>What the rider holds in a clip: nothing, the bow (left hand) or the sword (right hand).</summary>
public enum Held { None, Bow, Sword }

/// <summary>
/// A biped gait on the spot: period, share of the period a foot is down, stride along a direction, and how the
/// body carries itself. The right heel strikes at 0.95 of the period and the left at 0.45.
/// </summary>
public sealed record Stepping(
    float Period, float Duty, float Stride, float Lift, float HipHeight, float Bob, float Lean, float ArmSwing,
    Vector3 Direction, float Width = 0.11f, bool Running = false, float ElbowBend = 15f);

/// <summary>
/// The rider's motions on foot and in the saddle. Feet and hands are placed by solving the limbs toward targets
/// in the rider's model space (root at the ground between the feet, +z forward); in the saddle the root sits
/// where the horse's seat bone puts it (<see cref="HorseRig.RiderRootAtRest"/>), so the seat and the stirrups
/// are fixed places in the rider's space.
/// </summary>
public static class RiderMotions
{
    private static int B(RiderBone b) => RiderRig.Instance[b];

    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3 - 2 * x); }
    private static float Frac(float x) => x - MathF.Floor(x);
    private static float Bump(float u, float a, float b) => Smooth((u - a) / MathF.Max(1e-4f, b - a));
    /// <summary>Rises over [a, b], holds, falls over [c, d].</summary>
    private static float Window(float u, float a, float b, float c, float d) => Bump(u, a, b) * (1 - Bump(u, c, d));
    private static float Cos(float x) => MathF.Cos(MathF.Tau * x);
    private static float Sin(float x) => MathF.Sin(MathF.Tau * x);

    // ---- places in the saddle (rider space) -----------------------------------------------------

    /// <summary>The hips bone's offset that sits the rider in the saddle.</summary>
    public static readonly Vector3 SeatOffset = new Vector3(0, 1.74f, -0.02f) - HorseRig.RiderRootAtRest - RiderRig.HipsAt;
    /// <summary>Ankle places with the feet in the stirrups.</summary>
    public static Vector3 StirrupAnkle(bool left)
    {
        var tread = (left ? HorseModels.StirrupLeft : HorseModels.StirrupRight) - HorseRig.RiderRootAtRest;
        return tread + new Vector3(left ? 0.02f : -0.02f, 0.07f, -0.05f);
    }
    /// <summary>Where the hands hold the reins above the withers.</summary>
    public static Vector3 ReinGrip(bool left) => new Vector3(left ? -0.1f : 0.1f, 1.83f, 0.34f) - HorseRig.RiderRootAtRest;

    // ---- building blocks ------------------------------------------------------------------------

    /// <summary>Hips: offset from rest, and turns: pitch (lean forward positive), yaw (to the right), roll (right side up).</summary>
    public static void HipsAt(Pose p, Vector3 offset, float pitch = 0f, float yaw = 0f, float roll = 0f)
    {
        p.SetOffset(B(RiderBone.Hips), offset);
        p.SetTurn(B(RiderBone.Hips), MathX.Euler(pitch, yaw, roll));
    }

    /// <summary>The trunk above the hips: lean, twist and side bend shared out over spine and chest.</summary>
    public static void Trunk(Pose p, float lean, float twist = 0f, float bend = 0f)
    {
        p.SetTurn(B(RiderBone.Spine), MathX.Euler(lean * 0.5f, twist * 0.45f, bend * 0.5f));
        p.SetTurn(B(RiderBone.Chest), MathX.Euler(lean * 0.5f, twist * 0.55f, bend * 0.5f));
    }

    /// <summary>Neck and head turned relative to the chest.</summary>
    public static void Look(Pose p, float pitch, float yaw, float tilt = 0f)
    {
        p.SetTurn(B(RiderBone.Neck), MathX.Euler(pitch * 0.4f, yaw * 0.4f, tilt * 0.4f));
        p.SetTurn(B(RiderBone.Head), MathX.Euler(pitch * 0.6f, yaw * 0.6f, tilt * 0.6f));
    }

    /// <summary>Turns neck and head so that the face looks along <paramref name="dir"/> (rider space).</summary>
    public static void LookAlong(Pose p, Vector3 dir)
    {
        var want = MathX.LookRotation(dir, Vector3.UnitY);
        var chest = p.Carry(B(RiderBone.Chest));
        p.SetCarry(B(RiderBone.Neck), Quaternion.Slerp(chest, want, 0.45f));
        p.SetCarry(B(RiderBone.Head), want);
    }

    /// <summary>Puts a foot's ankle at a place (rider space), the knee bending toward <paramref name="knee"/>, the foot pitched (toe up negative).</summary>
    public static void Foot(Pose p, bool left, Vector3 ankle, float pitch = 0f, float yaw = 0f, Vector3? knee = null, float roll = 0f)
    {
        var thigh = B(left ? RiderBone.LeftThigh : RiderBone.RightThigh);
        var shin = B(left ? RiderBone.LeftShin : RiderBone.RightShin);
        var foot = B(left ? RiderBone.LeftFoot : RiderBone.RightFoot);
        var pole = knee ?? Vector3.Transform(new Vector3(left ? -0.15f : 0.15f, 0, 1), MathX.Euler(0, yaw, 0));
        p.ReachTwo(thigh, shin, foot, ankle, pole, Vector3.UnitZ);
        p.SetCarry(foot, MathX.Euler(pitch, yaw, roll));
    }

    /// <summary>Puts a hand's wrist at a place, the elbow pointing toward <paramref name="elbow"/>; the hand's rotation is given or follows the forearm.</summary>
    public static void Hand(Pose p, bool left, Vector3 wrist, Vector3 elbow, Quaternion? hand = null)
    {
        var upper = B(left ? RiderBone.LeftUpperArm : RiderBone.RightUpperArm);
        var fore = B(left ? RiderBone.LeftForearm : RiderBone.RightForearm);
        var h = B(left ? RiderBone.LeftHand : RiderBone.RightHand);
        p.ReachTwo(upper, fore, h, wrist, elbow, -Vector3.UnitZ);
        if (hand is Quaternion q) p.SetCarry(h, q);
    }

    /// <summary>Puts a hand so that its palm (grip) is at <paramref name="grip"/> with the hand turned as given.</summary>
    public static void Grip(Pose p, bool left, Vector3 grip, Quaternion hand, Vector3 elbow) =>
        Hand(p, left, grip - Vector3.Transform(RiderRig.GripInHand, hand), elbow, hand);

    public static Vector3 Shoulder(Pose p, bool left) => p.WorldPosition(B(left ? RiderBone.LeftUpperArm : RiderBone.RightUpperArm));

    /// <summary>An arm hanging and swinging (degrees forward), the elbow bent a little.</summary>
    public static void SwingArm(Pose p, bool left, float swing, float bend = 15f, float spread = 6f)
    {
        float side = left ? -1f : 1f;
        var upper = B(left ? RiderBone.LeftUpperArm : RiderBone.RightUpperArm);
        var fore = B(left ? RiderBone.LeftForearm : RiderBone.RightForearm);
        p.SetTurn(upper, MathX.Euler(-swing, 0, spread * side));
        p.SetTurn(fore, MathX.Euler(-bend - MathF.Max(0f, swing) * 0.5f, 0, 0));
        p.SetTurn(B(left ? RiderBone.LeftHand : RiderBone.RightHand), MathX.Euler(-5f, 0, 0));
    }

    /// <summary>The rotation of a hand that holds the bow upright, its back toward <paramref name="aim"/>, canted by <paramref name="cant"/> degrees.</summary>
    public static Quaternion BowHand(Vector3 aim, float cant = 0f, Vector3? up = null)
    {
        var f = Vector3.Normalize(aim);
        var u = Pose.Perpendicular(up ?? Vector3.UnitY, f);
        var bow = Quaternion.CreateFromAxisAngle(f, -cant * MathX.Deg2Rad) * MathX.LookRotation(f, u);
        return Quaternion.Normalize(bow * Quaternion.Inverse(RiderRig.BowInHand));
    }

    /// <summary>The rotation of the right hand that holds the sword's blade along <paramref name="blade"/>, its flat toward <paramref name="flat"/>.</summary>
    public static Quaternion SwordHand(Vector3 blade, Vector3 flat)
    {
        var b = Vector3.Normalize(blade);
        var sword = MathX.LookRotation(Pose.Perpendicular(flat, b), b);
        return Quaternion.Normalize(sword * Quaternion.Inverse(RiderModel.SwordInHand));
    }

    /// <summary>Carries the weapon of the variant in a relaxed way (bow at the left side, sword forward and down).</summary>
    public static void CarryWeapon(Pose p, Held held, float sway = 0f, float low = 0f)
    {
        if (held == Held.Bow)
        {
            var s = Shoulder(p, true);
            var fwd = BodyForward(p);
            var grip = s + new Vector3(-0.06f, -0.5f + low, 0) + fwd * (0.14f + 0.03f * sway);
            Grip(p, true, grip, BowHand(fwd, 8f), new Vector3(-0.4f, -0.3f, -1f));
        }
        else if (held == Held.Sword)
        {
            var s = Shoulder(p, false);
            var fwd = BodyForward(p);
            var grip = s + new Vector3(0.04f, -0.46f + low, 0) + fwd * (0.22f + 0.03f * sway);
            var blade = Vector3.Normalize(fwd + new Vector3(0, -0.55f, 0) + BodyRight(p) * 0.1f);
            Grip(p, false, grip, SwordHand(blade, BodyRight(p)), new Vector3(0.4f, -0.3f, -1f));
        }
    }

    private static Vector3 BodyForward(Pose p)
    {
        var f = Vector3.Transform(Vector3.UnitZ, p.Carry(B(RiderBone.Chest)));
        f.Y = 0;
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    private static Vector3 BodyRight(Pose p) => Vector3.Cross(Vector3.UnitY, BodyForward(p));

    // ---- on foot ------------------------------------------------------------------------------

    public static readonly Stepping WalkGait = new(1.0f, 0.62f, 0.62f, 0.11f, 0.985f, 0.022f, 3f, 22f, Vector3.UnitZ);
    public static readonly Stepping RunGait = new(0.7f, 0.38f, 1.0f, 0.24f, 0.95f, 0.04f, 10f, 40f, Vector3.UnitZ, 0.1f, true, 75f);
    public static readonly Stepping SprintGait = new(0.56f, 0.32f, 1.3f, 0.32f, 0.94f, 0.05f, 18f, 55f, Vector3.UnitZ, 0.09f, true, 85f);
    public static Stepping Strafe(bool right) => new(1.0f, 0.62f, 0.4f, 0.1f, 0.98f, 0.018f, 2f, 6f, right ? Vector3.UnitX : -Vector3.UnitX, 0.13f);
    public static readonly Stepping CrouchWalkGait = new(1.2f, 0.65f, 0.55f, 0.1f, 0.74f, 0.015f, 24f, 10f, Vector3.UnitZ, 0.14f);
    public static readonly Stepping CrouchRunGait = new(0.8f, 0.45f, 0.85f, 0.16f, 0.76f, 0.03f, 30f, 25f, Vector3.UnitZ, 0.13f, true, 70f);
    public static Stepping CrouchStrafe(bool right) => new(1.2f, 0.65f, 0.36f, 0.09f, 0.74f, 0.012f, 24f, 4f, right ? Vector3.UnitX : -Vector3.UnitX, 0.15f);

    /// <summary>A foot's ankle place and pitch for a stepping gait at time t.</summary>
    public static (Vector3 Ankle, float Pitch) StepFoot(Stepping g, bool left, float t)
    {
        float strike = left ? 0.45f : 0.95f;
        float phase = Frac(t / g.Period - strike);
        var home = new Vector3(left ? -g.Width : g.Width, RiderRig.AnkleR.Y, 0);
        var dir = g.Direction;
        if (phase < g.Duty)
        {
            float u = phase / g.Duty;
            var ankle = home + dir * (g.Stride * (0.5f - u));
            float heel = Bump(u, 0.6f, 1f);
            ankle.Y += 0.07f * heel;
            float pitch = dir.Z > 0.5f ? -12f * (1 - Bump(u, 0f, 0.15f)) + 30f * heel : 8f * heel;
            return (ankle, pitch);
        }
        else
        {
            float v = (phase - g.Duty) / (1 - g.Duty);
            var ankle = home + dir * (g.Stride * (-0.5f + Smooth(v)));
            ankle.Y += g.Lift * MathF.Sin(MathF.PI * v) + 0.07f * (1 - Bump(v, 0f, 0.3f));
            float pitch = dir.Z > 0.5f ? 30f * (1 - Bump(v, 0f, 0.35f)) - 12f * Bump(v, 0.7f, 1f) : 8f * (1 - Bump(v, 0f, 0.3f));
            return (ankle, pitch);
        }
    }

    public static Motion Locomote(Stepping g, Held held) => (p, t, len) =>
    {
        float u = t / g.Period;
        float low = g.Running ? 0.95f + g.Duty / 2 : 0.95f;
        float bob = -g.Bob * Cos(2 * (u - low));
        float sway = (g.Direction.Z > 0.5f ? 0.025f : 0.012f) * Sin(u - 0.7f);
        float hipYaw = g.Direction.Z > 0.5f ? 8f * Sin(u - 0.7f) : 0f;
        HipsAt(p, new Vector3(sway, g.HipHeight - RiderRig.HipsAt.Y + bob, 0), g.Lean * 0.4f, hipYaw, 2f * Sin(u - 0.7f));
        Trunk(p, g.Lean * 0.6f + (g.Running ? 2f * Cos(2 * u) : 0f), -hipYaw * 1.6f, 0f);
        Look(p, -g.Lean * 0.7f, 0f);
        foreach (bool left in new[] { true, false })
        {
            var (ankle, pitch) = StepFoot(g, left, t);
            Foot(p, left, ankle, pitch);
        }
        // arms swing against the legs: the left arm is forward as the right heel strikes
        float swingL = g.ArmSwing * Cos(u - 0.95f);
        if (held != Held.Bow) SwingArm(p, true, swingL, g.ElbowBend, 7f);
        if (held != Held.Sword) SwingArm(p, false, -swingL, g.ElbowBend, 7f);
        CarryWeapon(p, held, Cos(u - 0.95f) * (g.Running ? 1.5f : 1f), g.HipHeight < 0.8f ? 0.06f : 0f);
    };

    public static Motion Idle(Held held) => (p, t, len) =>
    {
        float breath = 0.5f - 0.5f * Cos(t / len);
        float shift = Sin(t / len);
        HipsAt(p, new Vector3(0.012f * shift, -0.012f, 0), 0f, 3f * shift, 1.5f * shift);
        Trunk(p, 1f - 1.5f * breath, -3f * shift, -1.5f * shift);
        Look(p, -1f + breath, 6f * MathF.Sin(MathF.Tau * (t / len) + 1f));
        Foot(p, true, new Vector3(-0.12f, RiderRig.AnkleR.Y, 0.03f), 0f, -8f);
        Foot(p, false, new Vector3(0.13f, RiderRig.AnkleR.Y, -0.04f), 0f, 10f);
        if (held != Held.Bow) SwingArm(p, true, 3f + 2f * breath, 12f, 6f + 2f * breath);
        if (held != Held.Sword) SwingArm(p, false, 2f + 2f * breath, 14f, 6f + 2f * breath);
        CarryWeapon(p, held, breath);
    };

    public static Motion Crouch(Held held) => (p, t, len) =>
    {
        float breath = 0.5f - 0.5f * Cos(t / len);
        HipsAt(p, new Vector3(0, -0.3f - 0.01f * breath, -0.06f), 18f, 0f);
        Trunk(p, 12f - 2f * breath, 0f);
        Look(p, -22f, 8f * Sin(t / len));
        Foot(p, true, new Vector3(-0.15f, RiderRig.AnkleR.Y, 0.12f), 0f, -10f);
        Foot(p, false, new Vector3(0.15f, RiderRig.AnkleR.Y, -0.12f), 0f, 12f);
        if (held != Held.Bow) SwingArm(p, true, 12f, 35f, 10f);
        if (held != Held.Sword) SwingArm(p, false, 12f, 35f, 10f);
        CarryWeapon(p, held, breath, 0.05f);
    };

    // ---- bow ------------------------------------------------------------------------------------

    /// <summary>The aim of a shot on foot: to the archer's left (the bow arm's side), a little up.</summary>
    public static readonly Vector3 FootAim = Vector3.Normalize(new Vector3(-1, 0.03f, 0));
    /// <summary>The aim of a shot from the saddle: forward and to the left.</summary>
    public static readonly Vector3 SaddleAim = Vector3.Normalize(new Vector3(-1, 0.02f, 1));

    /// <summary>
    /// The archer's arms through one shot, by normalized time: reach for an arrow over the right shoulder (0.1),
    /// bring it to the bow (to 0.4), draw the string (0.44 to 0.62), hold and aim, loose at 0.75, follow through
    /// and lower the bow (0.82 to 1).
    /// </summary>
    public static void ShootArms(Pose p, float u, Vector3 aim)
    {
        var f = Vector3.Normalize(aim);
        float raise = Window(u, 0.18f, 0.4f, 0.84f, 0.98f);
        // bow arm: from low and relaxed up to the line of the shot
        var sL = Shoulder(p, true);
        var up = Vector3.UnitY;
        var lowGrip = sL + new Vector3(-0.05f, -0.48f, 0) + BodyForward(p) * 0.16f;
        var aimGrip = sL + f * 0.6f + up * 0.1f;
        var grip = Vector3.Lerp(lowGrip, aimGrip, raise);
        var handL = Quaternion.Slerp(BowHand(BodyForward(p), 8f), BowHand(f, 10f), raise);
        Grip(p, true, grip, handL, Vector3.Lerp(new Vector3(-0.4f, -0.3f, -1f), new Vector3(0, -1f, 0) + Vector3.Cross(up, f) * 0.4f, raise));

        // string hand
        var sR = Shoulder(p, false);
        var chest = p.Carry(B(RiderBone.Chest));
        var quiverTop = p.PointOn(B(RiderBone.Chest), RiderModel.QuiverAt + Vector3.Transform(new Vector3(0, RiderModel.QuiverTop + 0.18f, 0), RiderModel.QuiverTilt));
        var drawHand = RiderRig.DrawHand(f, -BodyForward(p) + new Vector3(0, -0.3f, 0));
        // the grip's string point (rest) and the anchor under the chin
        var bowGrip = grip;
        var stringRest = bowGrip - f * RiderRig.BraceHeight;
        var anchor = bowGrip - f * 0.72f;
        float draw = Bump(u, 0.44f, 0.62f);
        var nock = Vector3.Lerp(stringRest, anchor, draw);
        var held = nock - Vector3.Transform(RiderRig.NockInHand, drawHand * RiderRig.RightHandRest);
        Vector3 wrist;
        Quaternion hand;
        var rest = sR + new Vector3(0.05f, -0.5f, 0.02f);
        var restHand = chest;
        var reachHand = Quaternion.Normalize(chest * MathX.Euler(-150f, 0, 20f));
        if (u < 0.12f)
        {
            float k = Bump(u, 0.0f, 0.12f);
            wrist = Vector3.Lerp(rest, quiverTop + new Vector3(0, 0.05f, 0), k);
            hand = Quaternion.Slerp(restHand, reachHand, k);
        }
        else if (u < 0.4f)
        {
            float k = Bump(u, 0.12f, 0.38f);
            var mid = Vector3.Lerp(quiverTop, held, 0.5f) + new Vector3(0.15f, 0.12f, 0) + f * 0.1f;
            var a = Vector3.Lerp(quiverTop + new Vector3(0, 0.05f, 0), mid, Bump(k, 0f, 0.5f));
            wrist = Vector3.Lerp(a, held, Bump(k, 0.4f, 1f));
            hand = Quaternion.Slerp(reachHand, drawHand, Bump(k, 0.3f, 1f));
        }
        else if (u < 0.75f)
        {
            wrist = held;
            hand = drawHand;
        }
        else
        {
            // the loose: the hand flies back past the ear, then drops
            float k = Bump(u, 0.75f, 0.8f);
            float drop = Bump(u, 0.84f, 1f);
            var back = held - f * 0.12f + new Vector3(0, 0.02f, 0);
            wrist = Vector3.Lerp(Vector3.Lerp(held, back, k), rest, drop);
            hand = Quaternion.Slerp(drawHand, restHand, drop);
        }
        var elbowOut = -f * 0.5f - BodyForward(p) + new Vector3(0, 0.1f, 0);
        var elbow = u < 0.2f ? new Vector3(0.6f, 0.3f, -0.6f) : elbowOut;
        Hand(p, false, wrist, elbow, hand);
    }

    public static Motion BowStance => (p, t, len) =>
    {
        float breath = 0.5f - 0.5f * Cos(t / len);
        ArcherFeet(p);
        Trunk(p, 3f, 0f, 0f);
        LookAlong(p, Vector3.Normalize(FootAim + new Vector3(0.3f, -0.1f, 0.4f)));
        // the bow held low toward the target, an arrow hand resting on the string
        var sL = Shoulder(p, true);
        var down = Vector3.Normalize(FootAim * 0.55f + new Vector3(0, -0.8f, 0.15f));
        var grip = sL + down * 0.58f + new Vector3(0, 0.012f * breath, 0);
        var hand = BowHand(Vector3.Normalize(FootAim + new Vector3(0, -0.6f, 0)), 30f);
        Grip(p, true, grip, hand, new Vector3(-0.3f, -0.6f, -1f));
        var stringRest = grip - Vector3.Transform(new Vector3(0, 0, RiderRig.BraceHeight), hand * RiderRig.BowInHand);
        Hand(p, false, stringRest + new Vector3(0.03f, 0.12f + 0.01f * breath, 0.03f), new Vector3(0.5f, -0.5f, -1f));
    };

    /// <summary>An archer's stance on foot: feet apart along the line of the shot, facing forward, the left side to the target.</summary>
    private static void ArcherFeet(Pose p)
    {
        HipsAt(p, new Vector3(0, -0.03f, 0), 0f, -4f, 0f);
        Foot(p, true, new Vector3(-0.21f, RiderRig.AnkleR.Y, 0.03f), 0f, -12f);
        Foot(p, false, new Vector3(0.19f, RiderRig.AnkleR.Y, -0.03f), 0f, 6f);
    }

    public static Motion Shoot => (p, t, len) =>
    {
        float u = t / len;
        ArcherFeet(p);
        float set = Window(u, 0.15f, 0.4f, 0.85f, 1f);
        Trunk(p, 2f - 3f * set, -4f * set, -2f * set);
        LookAlong(p, Vector3.Lerp(Vector3.Normalize(FootAim + new Vector3(0.6f, -0.2f, 1.2f)), FootAim,
            Bump(u, 0.1f, 0.35f) * (1 - Bump(u, 0.85f, 1f))));
        ShootArms(p, u, FootAim);
    };

    // ---- sword and fists ----------------------------------------------------------------------

    private static void FightFeet(Pose p, float lunge = 0f, float drop = 0f)
    {
        HipsAt(p, new Vector3(0, -0.06f - drop, 0.05f * lunge), 8f + 6f * lunge, 15f, 0f);
        Foot(p, true, new Vector3(-0.17f, RiderRig.AnkleR.Y, 0.2f + 0.15f * lunge), 0f, 5f);
        Foot(p, false, new Vector3(0.16f, RiderRig.AnkleR.Y, -0.22f), 0f, 35f);
    }

    /// <summary>Holds the sword with its grip at a place and its blade along a direction.</summary>
    private static void SwordAt(Pose p, Vector3 grip, Vector3 blade, Vector3 flat, Vector3? elbow = null) =>
        Grip(p, false, grip, SwordHand(blade, flat), elbow ?? new Vector3(0.6f, -0.6f, -0.6f));

    public static Motion SwordStance => (p, t, len) =>
    {
        float breath = 0.5f - 0.5f * Cos(t / len);
        FightFeet(p, 0f, 0.01f * breath);
        Trunk(p, 4f, -10f, 0f);
        Look(p, -6f, -6f);
        var sR = Shoulder(p, false);
        SwordAt(p, sR + new Vector3(-0.12f, -0.28f + 0.01f * breath, 0.32f), new Vector3(-0.15f, 0.85f, 0.5f), Vector3.UnitX);
        SwingArm(p, true, 25f, 60f, 18f);
    };

    /// <summary>An overhead chop: wind up (to 0.25), cut down through 0.3, finish low; stuck: the blade stays in the ground and is worked free.</summary>
    public static Motion SwordChop(bool stuck) => (p, t, len) =>
    {
        float u = t / len;
        float cut = stuck ? u * 1.5f : u;
        float wind = Window(cut, 0.0f, 0.22f, 0.24f, 0.34f);
        float down = Bump(cut, 0.24f, 0.36f);
        float back = stuck ? Bump(u, 0.75f, 0.95f) : Bump(u, 0.6f, 0.95f);
        float tug = stuck ? Window(u, 0.3f, 0.4f, 0.65f, 0.75f) * MathF.Sin(MathF.Tau * 3f * u) : 0f;
        FightFeet(p, down * (1 - back), 0.08f * down * (1 - back));
        Trunk(p, -10f * wind + 25f * down * (1 - back) - 4f * tug, -15f * wind + 10f * down * (1 - back), 0f);
        Look(p, -10f - 10f * down * (1 - back), 0f);
        var sR = Shoulder(p, false);
        var guard = sR + new Vector3(-0.12f, -0.28f, 0.32f);
        var high = sR + new Vector3(-0.05f, 0.3f, -0.05f);
        var low = sR + new Vector3(-0.15f, -0.5f, 0.45f) + new Vector3(0, 0.02f * tug, -0.03f * tug);
        var grip = Vector3.Lerp(Vector3.Lerp(Vector3.Lerp(guard, high, wind), low, down), guard, back);
        var blade = Vector3.Normalize(Vector3.Lerp(Vector3.Lerp(Vector3.Lerp(new Vector3(-0.15f, 0.85f, 0.5f), new Vector3(0, 0.3f, -1f), wind),
            new Vector3(0, -0.75f, 0.7f), down), new Vector3(-0.15f, 0.85f, 0.5f), back));
        SwordAt(p, grip, blade, Vector3.UnitX);
        // the free hand joins the grip for the cut
        var gripL = Vector3.Lerp(Shoulder(p, true) + new Vector3(0.05f, -0.4f, 0.2f), grip - blade * 0.09f, Window(u, 0.1f, 0.25f, 0.6f, 0.8f));
        Hand(p, true, gripL - new Vector3(0, -0.075f, 0), new Vector3(-0.6f, -0.6f, -0.6f));
    };

    /// <summary>A flat slash from right to left, the body turning through it (the blade passes at 0.4).</summary>
    public static Motion SwordSlash => (p, t, len) =>
    {
        float u = t / len;
        float wind = Window(u, 0f, 0.3f, 0.32f, 0.5f);
        float sweep = Bump(u, 0.32f, 0.5f);
        float back = Bump(u, 0.65f, 0.98f);
        FightFeet(p, 0.5f * sweep * (1 - back), 0.04f * sweep * (1 - back));
        Trunk(p, 6f, 35f * wind - 45f * sweep * (1 - back), 0f);
        Look(p, -6f, -20f * wind + 15f * sweep * (1 - back));
        var sR = Shoulder(p, false);
        var guard = sR + new Vector3(-0.12f, -0.28f, 0.32f);
        var right = sR + new Vector3(0.25f, -0.05f, 0.05f);
        var left = sR + new Vector3(-0.55f, -0.12f, 0.35f);
        var grip = Vector3.Lerp(Vector3.Lerp(Vector3.Lerp(guard, right, wind), left, sweep), guard, back);
        var blade = Vector3.Normalize(Vector3.Lerp(Vector3.Lerp(Vector3.Lerp(new Vector3(-0.15f, 0.85f, 0.5f), new Vector3(0.8f, 0.2f, -0.5f), wind),
            new Vector3(-0.8f, 0f, 0.5f), sweep), new Vector3(-0.15f, 0.85f, 0.5f), back));
        SwordAt(p, grip, blade, Vector3.UnitY);
        SwingArm(p, true, 20f - 30f * sweep * (1 - back), 50f, 20f);
    };

    /// <summary>A lunge and thrust, then a rising cut on the way back.</summary>
    public static Motion SwordThrust => (p, t, len) =>
    {
        float u = t / len;
        float draw = Window(u, 0f, 0.2f, 0.22f, 0.35f);
        float lunge = Window(u, 0.22f, 0.38f, 0.55f, 0.8f);
        float rise = Window(u, 0.55f, 0.7f, 0.8f, 1f);
        FightFeet(p, 1.4f * lunge, 0.12f * lunge);
        Trunk(p, 10f * lunge, 20f * draw - 15f * lunge, 0f);
        Look(p, -8f - 8f * lunge, 0f);
        var sR = Shoulder(p, false);
        var guard = sR + new Vector3(-0.12f, -0.28f, 0.32f);
        var pulled = sR + new Vector3(0.1f, -0.2f, -0.15f);
        var thrust = sR + new Vector3(-0.15f, -0.1f, 0.6f);
        var risen = sR + new Vector3(-0.1f, 0.25f, 0.3f);
        var grip = Vector3.Lerp(Vector3.Lerp(Vector3.Lerp(guard, pulled, draw), thrust, lunge), risen, rise);
        var blade = Vector3.Normalize(Vector3.Lerp(Vector3.Lerp(Vector3.Lerp(new Vector3(-0.15f, 0.85f, 0.5f), new Vector3(0, 0.1f, 1f), draw + lunge),
            new Vector3(0.1f, 0.9f, 0.2f), rise), new Vector3(-0.15f, 0.85f, 0.5f), Bump(u, 0.85f, 1f)));
        SwordAt(p, grip, blade, Vector3.UnitX);
        SwingArm(p, true, -20f * lunge + 10f, 40f, 25f * lunge + 10f);
    };

    /// <summary>A left jab then a right cross, fists up.</summary>
    public static Motion Punch => (p, t, len) =>
    {
        float u = t / len;
        float jab = Window(u, 0.1f, 0.22f, 0.3f, 0.45f);
        float cross = Window(u, 0.45f, 0.58f, 0.66f, 0.85f);
        FightFeet(p, 0.3f * cross, 0.03f);
        Trunk(p, 6f, -20f * jab + 30f * cross - 5f, 0f);
        Look(p, -8f, 10f * jab - 20f * cross);
        var sL = Shoulder(p, true);
        var sR = Shoulder(p, false);
        Hand(p, true, Vector3.Lerp(sL + new Vector3(0.12f, -0.12f, 0.25f), sL + new Vector3(0.12f, 0.02f, 0.55f), jab), new Vector3(-0.5f, -1f, -0.2f),
            p.Carry(B(RiderBone.Chest)) * MathX.Euler(-90f, 0, 0));
        Hand(p, false, Vector3.Lerp(sR + new Vector3(-0.1f, -0.15f, 0.2f), sR + new Vector3(-0.2f, 0.02f, 0.58f), cross), new Vector3(0.5f, -1f, -0.2f),
            p.Carry(B(RiderBone.Chest)) * MathX.Euler(-90f, 0, 0));
    };

    /// <summary>A front kick with the right leg.</summary>
    public static Motion Kick => (p, t, len) =>
    {
        float u = t / len;
        float chamber = Window(u, 0.1f, 0.3f, 0.42f, 0.6f);
        float kick = Window(u, 0.3f, 0.42f, 0.5f, 0.7f);
        HipsAt(p, new Vector3(0, -0.03f, -0.03f * kick), -8f * kick, 10f, 0f);
        Trunk(p, -6f * kick + 4f, -10f, 0f);
        Look(p, -10f, -5f);
        Foot(p, true, new Vector3(-0.12f, RiderRig.AnkleR.Y, 0.02f), 0f, 10f);
        var rest = new Vector3(0.12f, RiderRig.AnkleR.Y, -0.05f);
        var up = new Vector3(0.1f, 0.55f, 0.25f);
        var outK = new Vector3(0.08f, 0.85f, 0.72f);
        var ankle = Vector3.Lerp(Vector3.Lerp(rest, up, chamber), outK, kick);
        Foot(p, false, ankle, 40f * kick - 10f * chamber, 0f, new Vector3(0, 1f, 0.6f));
        var sL = Shoulder(p, true);
        var sR = Shoulder(p, false);
        Hand(p, true, sL + new Vector3(0.1f, -0.15f, 0.25f), new Vector3(-0.5f, -1f, -0.2f));
        Hand(p, false, sR + new Vector3(0.02f, -0.25f, 0.12f - 0.1f * kick), new Vector3(0.5f, -1f, -0.4f));
    };

    /// <summary>A standing jump: dip (to 0.25), take off (0.3), in the air, land (0.55) and recover.</summary>
    public static Motion Jump(Held held) => (p, t, len) =>
    {
        float u = t / len;
        float dip = Window(u, 0.05f, 0.24f, 0.26f, 0.32f) + Window(u, 0.53f, 0.6f, 0.66f, 0.85f) * 0.8f;
        float air = MathF.Sin(MathF.PI * Math.Clamp((u - 0.3f) / 0.25f, 0f, 1f));
        float tuck = air * air;
        HipsAt(p, new Vector3(0, -0.22f * dip + 0.45f * air, 0), 14f * dip + 6f * tuck, 0f);
        Trunk(p, 10f * dip - 4f * air, 0f);
        Look(p, -12f * dip, 0f);
        foreach (bool left in new[] { true, false })
        {
            float sx = left ? -0.12f : 0.12f;
            var hips = p.WorldPosition(B(RiderBone.Hips));
            var ground = new Vector3(sx, RiderRig.AnkleR.Y, 0.02f);
            var tucked = new Vector3(sx, hips.Y - 0.62f, 0.02f);
            bool airborne = u > 0.3f && u < 0.55f;
            var ankle = airborne ? Vector3.Lerp(ground, tucked, tuck) : ground;
            ankle.Y = MathF.Max(ground.Y, ankle.Y);
            Foot(p, left, ankle, u > 0.28f && u < 0.55f ? 25f * (1 - tuck) : 0f);
        }
        float armUp = Window(u, 0.22f, 0.32f, 0.45f, 0.6f);
        if (held != Held.Bow) SwingArm(p, true, -30f * dip + 70f * armUp, 25f, 15f);
        if (held != Held.Sword) SwingArm(p, false, -30f * dip + 70f * armUp, 25f, 15f);
        CarryWeapon(p, held, 0f, 0.05f * armUp);
    };

    /// <summary>A death falling backward: hit (0.1), stagger, fall to the seat (0.5), back hits the ground (0.64, 0.72), lie, and back up for the next play.</summary>
    public static Motion DieBackward => (p, t, len) =>
    {
        float u = t / len;
        float k = 1 - Bump(u, 0.88f, 1f);
        float hit = Window(u, 0.05f, 0.12f, 0.2f, 0.35f) * k;
        float sit = Bump(u, 0.3f, 0.55f) * k;
        float lie = Bump(u, 0.55f, 0.66f) * k;
        HipsAt(p, new Vector3(0, -0.05f * hit - 0.78f * sit - 0.06f * lie, -0.08f * hit - 0.25f * sit - 0.1f * lie),
            -12f * hit - 25f * sit - 50f * lie, 0f, 5f * lie);
        Trunk(p, -15f * hit + 10f * sit - 20f * lie, 8f * hit, 0f);
        Look(p, -20f * hit + 25f * sit - 10f * lie, 20f * lie);
        var kneeUp = Vector3.Lerp(Vector3.UnitZ, new Vector3(0, 1, 0.5f), sit);
        Foot(p, true, new Vector3(-0.14f, RiderRig.AnkleR.Y, 0.05f + 0.1f * sit), -30f * lie, -10f * sit, kneeUp + new Vector3(-0.3f, 0, 0));
        Foot(p, false, new Vector3(0.16f, RiderRig.AnkleR.Y + 0.04f * lie, -0.1f * hit + 0.35f * sit + 0.1f * lie), -20f * sit - 30f * lie,
            12f * sit, kneeUp + new Vector3(0.3f, 0, 0));
        SwingArm(p, true, 40f * hit - 20f * sit + 70f * lie, 30f + 20f * sit, 15f + 40f * lie);
        SwingArm(p, false, 30f * hit - 10f * sit + 80f * lie, 30f + 10f * sit, 15f + 50f * lie);
    };

    /// <summary>A death falling forward: knees hit the ground (0.2), the body topples onto its front (0.7), lies, and back up.</summary>
    public static Motion DieForward => (p, t, len) =>
    {
        float u = t / len;
        float k = 1 - Bump(u, 0.88f, 1f);
        float knees = Bump(u, 0.02f, 0.2f) * k;
        float topple = Bump(u, 0.4f, 0.7f) * k;
        HipsAt(p, new Vector3(0, -0.42f * knees - 0.32f * topple, 0.05f * knees + 0.15f * topple), 10f * knees + 60f * topple, 0f, 0f);
        Trunk(p, 15f * knees + 15f * topple, 0f, 0f);
        Look(p, 15f * knees - 45f * topple, 25f * topple);
        // knees on the ground: ankles behind, shins flat
        foreach (bool left in new[] { true, false })
        {
            float sx = left ? -0.13f : 0.13f;
            var standing = new Vector3(sx, RiderRig.AnkleR.Y, 0.02f);
            var kneeling = new Vector3(sx, 0.07f, -0.42f - 0.35f * topple);
            Foot(p, left, Vector3.Lerp(standing, kneeling, knees), 70f * knees, 0f, new Vector3(0, -0.6f * knees, 1f));
        }
        SwingArm(p, true, 20f * knees + 120f * topple, 20f + 30f * topple, 10f + 40f * topple);
        SwingArm(p, false, 25f * knees + 110f * topple, 20f + 30f * topple, 10f + 35f * topple);
    };

    // ---- in the saddle --------------------------------------------------------------------------

    /// <summary>The seated rider: hips on the saddle, feet in the stirrups, moved by <paramref name="bounce"/>.</summary>
    public static void Seat(Pose p, Vector3 bounce, float lean = 4f, float hipPitch = -6f, float roll = 0f, float yaw = 0f, float stand = 0f)
    {
        HipsAt(p, SeatOffset + bounce + new Vector3(0, 0.2f * stand, 0.1f * stand), hipPitch + 30f * stand, yaw, roll);
        Trunk(p, lean + 10f * stand, -yaw * 0.5f, -roll * 0.6f);
        foreach (bool left in new[] { true, false })
        {
            float side = left ? -1f : 1f;
            Foot(p, left, StirrupAnkle(left), -8f, 8f * side, new Vector3(0.55f * side, 0.05f, 1f));
        }
    }

    /// <summary>Hands on the reins (or holding a weapon), moving with <paramref name="give"/> toward the horse's mouth.</summary>
    public static void Reins(Pose p, Held held, float give = 0f, float lift = 0f)
    {
        var fwd = new Vector3(0, lift, give);
        var chest = p.Carry(B(RiderBone.Chest));
        var fist = chest * MathX.Euler(-70f, 0, 0);
        if (held == Held.Bow)
        {
            // the bow upright in the left hand, which still holds the reins
            var grip = ReinGrip(true) + fwd + new Vector3(-0.03f, 0.06f, -0.02f);
            Grip(p, true, grip, BowHand(Vector3.Normalize(new Vector3(-0.35f, 0.1f, 1f)), -18f), new Vector3(-0.6f, -0.6f, -0.5f));
        }
        else Hand(p, true, ReinGrip(true) + fwd + new Vector3(0, 0.07f, -0.04f), new Vector3(-0.6f, -0.6f, -0.5f), fist);
        if (held == Held.Sword)
        {
            var s = Shoulder(p, false);
            var grip = s + new Vector3(0.1f, -0.38f, 0.22f) + fwd * 0.5f;
            Grip(p, false, grip, SwordHand(new Vector3(0.12f, 0.95f, 0.3f), Vector3.UnitX), new Vector3(0.6f, -0.5f, -0.6f));
        }
        else Hand(p, false, ReinGrip(false) + fwd + new Vector3(0, 0.07f, -0.04f), new Vector3(0.6f, -0.6f, -0.5f), fist);
    }

    public static Motion IdleHorse(Held held) => (p, t, len) =>
    {
        float breath = 0.5f - 0.5f * Cos(t / len);
        Seat(p, new Vector3(0, 0.004f * breath, 0), 3f + 1.5f * breath);
        Look(p, -4f + breath, 10f * Sin(t / len + 0.2f));
        Reins(p, held, 0.01f * breath);
    };

    /// <summary>
    /// Mounted walk: the hips follow the saddle's roll and the horse's nod, the hands give with the head
    /// (two nods a stride, in step with the horse's walk clip of the same length).
    /// </summary>
    public static Motion WalkHorse(Held held) => (p, t, len) =>
    {
        float u = t / len;
        float nod = Cos(2 * u - 0.1f);
        Seat(p, new Vector3(0.008f * Sin(u), 0.008f * Cos(2 * u - 0.15f), 0.012f * Cos(2 * u - 0.2f)), 4f + 1.5f * nod, -6f + 3f * Cos(2 * u), 2f * Sin(u), 3f * Sin(u - 0.1f));
        Look(p, -5f, 4f * Sin(u));
        Reins(p, held, 0.03f * Cos(2 * u - 0.05f));
    };

    /// <summary>
    /// Mounted gallop in a light seat: the rider rises a little out of the saddle and folds forward, absorbing the
    /// horse's rocking in hip and knee; hands follow the horse's head (one cycle a stride, in step with the gallop clip).
    /// </summary>
    public static Motion RunHorse(Held held) => (p, t, len) =>
    {
        float u = t / len;
        // the horse is lowest around 0.4 of its stride and highest in the suspension
        float give = Cos(u - 0.4f);
        Seat(p, new Vector3(0, 0.06f - 0.03f * give, -0.03f * give), 14f + 5f * give, 4f + 8f * give, 1.5f * Sin(u), 0f, 0.35f);
        Look(p, -18f - 4f * give, 0f);
        Reins(p, held, 0.12f + 0.08f * Cos(u - 0.45f), -0.08f);
    };

    public static Motion SpinHorse(bool right) => (p, t, len) =>
    {
        float u = t / len;
        float side = right ? 1f : -1f;
        // two small dips a step of the horse, whose steps fill the clip a whole number of times
        float steps = MathF.Round(len / HorseMotions.Spin(0f).Period);
        Seat(p, new Vector3(0.02f * side, 0.005f * Cos(2f * steps * u), 0), 6f, -6f, 8f * side, 12f * side);
        Look(p, -8f, 25f * side);
        Reins(p, Held.None, 0.02f, 0f);
    };

    /// <summary>Over a fence: two-point seat, hands forward up the neck (crest release), back upright for the landing.</summary>
    public static Motion JumpHorse => (p, t, len) =>
    {
        float u = t / len;
        float fold = Window(u, 0.02f, 0.22f, 0.62f, 0.9f);
        float land = Window(u, 0.75f, 0.9f, 0.92f, 1f);
        Seat(p, new Vector3(0, 0.05f * fold - 0.02f * land, 0.1f * fold), 6f + 30f * fold - 8f * land, -4f + 20f * fold, 0f, 0f, 0.7f * fold);
        Look(p, -25f * fold + 10f * land, 0f);
        Reins(p, Held.None, 0.38f * fold, -0.2f * fold);
    };

    /// <summary>While the horse rears: lean forward onto the neck and hold on.</summary>
    public static Motion TwoLegsHorse => (p, t, len) =>
    {
        float u = t / len;
        float up = Bump(u, 0.0f, 0.3f) * (1 - Bump(u, 0.7f, 0.98f));
        Seat(p, new Vector3(0, 0.02f * up, 0.08f * up), 4f + 45f * up, -6f + 10f * up, 0f, 0f, 0.25f * up);
        Look(p, -6f - 20f * up, 0f);
        Reins(p, Held.None, 0.25f * up, -0.1f * up);
    };

    /// <summary>
    /// Getting on from the horse's left: stand facing the saddle (0), left foot into the stirrup (to 0.25), spring up
    /// (to 0.5), swing the right leg over the croup (to 0.72), sit down and find the right stirrup and the reins (to 1).
    /// </summary>
    public static void Mount(Pose p, float u)
    {
        // standing beside the horse, facing it (turned to the right)
        var standHips = new Vector3(-0.62f, 0f, -0.12f);
        float footIn = Bump(u, 0.05f, 0.25f);
        float spring = Bump(u, 0.25f, 0.5f);
        float over = Bump(u, 0.48f, 0.72f);
        float sit = Bump(u, 0.68f, 0.88f);
        float reins = Bump(u, 0.8f, 1f);
        var upHigh = new Vector3(-0.36f, SeatOffset.Y + 0.28f, SeatOffset.Z - 0.05f);
        var hips = Vector3.Lerp(Vector3.Lerp(standHips, upHigh, spring), SeatOffset + new Vector3(0, 0.15f * (1 - sit), 0), over);
        float yaw = 90f * (1 - over);
        HipsAt(p, hips + new Vector3(0, -0.05f * footIn * (1 - spring), 0), (10f + 15f * spring) * (1 - sit) - 6f * sit, yaw, 0f);
        Trunk(p, (8f + 20f * spring) * (1 - sit) + 4f * sit, 0f);
        Look(p, -10f * (1 - reins), -40f * (1 - over));
        // left foot: from the ground beside the horse into the stirrup
        var leftGround = new Vector3(-0.68f, RiderRig.AnkleR.Y, 0.05f);
        var leftAnkle = Vector3.Lerp(leftGround, StirrupAnkle(true), footIn);
        Foot(p, true, leftAnkle, 0f, yaw * (1 - footIn) + 8f * -1f * footIn, new Vector3(-0.2f + 0.7f * over, 0.3f * (1 - over), 1f));
        // right foot: pushes off, swings high over the croup, comes down into its stirrup
        var rightGround = new Vector3(-0.7f, RiderRig.AnkleR.Y, -0.25f);
        var overCroup = new Vector3(0.05f, SeatOffset.Y + 0.55f, -0.75f);
        Vector3 rightAnkle;
        if (over < 0.5f)
            rightAnkle = Vector3.Lerp(Vector3.Lerp(rightGround, rightGround + new Vector3(0.05f, 0.25f, -0.1f), spring), overCroup, over * 2f);
        else rightAnkle = Vector3.Lerp(overCroup, StirrupAnkle(false), Bump(over, 0.5f, 1f) * 0.6f + sit * 0.4f);
        Foot(p, false, rightAnkle, 20f * spring * (1 - sit) - 8f * sit, yaw * (1 - over), new Vector3(0.4f * over, 0.5f * spring * (1 - sit), 1f));
        // hands: on the pommel and the cantle, then to the reins
        var pommel = new Vector3(0, 1.66f, 0.2f) - HorseRig.RiderRootAtRest;
        var cantle = new Vector3(0, 1.66f, -0.24f) - HorseRig.RiderRootAtRest;
        var chest = p.Carry(B(RiderBone.Chest));
        var fist = chest * MathX.Euler(-70f, 0, 0);
        float hold = Window(u, 0.02f, 0.12f, 0.8f, 0.95f);
        var lRest = Shoulder(p, true) + new Vector3(-0.03f, -0.5f, 0.05f);
        var rRest = Shoulder(p, false) + new Vector3(0.03f, -0.5f, 0.05f);
        var lOn = Vector3.Lerp(lRest, pommel + new Vector3(-0.06f, 0.08f, 0), hold);
        var rOn = Vector3.Lerp(rRest, Vector3.Lerp(cantle, pommel + new Vector3(0.12f, 0.05f, 0), over) + new Vector3(0.06f, 0.08f, 0), hold);
        Hand(p, true, Vector3.Lerp(lOn, ReinGrip(true) + new Vector3(0, 0.07f, -0.04f), reins), new Vector3(-0.6f, -0.6f, -0.5f), Quaternion.Slerp(chest, fist, reins));
        Hand(p, false, Vector3.Lerp(rOn, ReinGrip(false) + new Vector3(0, 0.07f, -0.04f), reins), new Vector3(0.6f, -0.6f, -0.5f), Quaternion.Slerp(chest, fist, reins));
    }

    public static Motion GetOn => (p, t, len) => Mount(p, t / len);
    /// <summary>Getting off is getting on played backward.</summary>
    public static Motion GetOff => (p, t, len) => Mount(p, 1f - t / len);

    /// <summary>Shooting to the left from the saddle while the horse stands.</summary>
    public static Motion IdleHorseShoot => (p, t, len) =>
    {
        float u = t / len;
        float set = Window(u, 0.12f, 0.35f, 0.85f, 1f);
        Seat(p, Vector3.Zero, 3f, -6f, 0f, 0f);
        Trunk(p, 3f, 40f * set, 2f * set);
        LookAlong(p, Vector3.Lerp(Vector3.UnitZ, SaddleAim, Bump(u, 0.1f, 0.35f) * (1 - Bump(u, 0.85f, 1f))));
        ShootArms(p, u, SaddleAim);
    };
}
