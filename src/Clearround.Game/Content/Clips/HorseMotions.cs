using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// A footfall pattern: period, share of the period a hoof is on the ground, and when each leg's stance begins
/// (legs in the order of <see cref="HorseRig.Legs"/>: front left, front right, hind left, hind right).
/// The ground runs backward under the hooves at <see cref="Speed"/> (the horse moves on the spot), and the
/// horse may turn on the spot at <see cref="TurnRate"/> degrees a second.
/// </summary>
public sealed record Gait(
    float Period, float Duty, float[] Touchdown, float Speed, float LiftFront, float LiftHind, float FlexFront, float FlexHind,
    float TurnRate = 0f);

/// <summary>
/// The horse's motions, written once for the shared skeleton layout and baked for each horse's bone names.
/// Hooves are placed by solving each leg toward its fetlock target, so planted hooves stay on the ground while
/// the body bobs and rocks.
/// </summary>
public static class HorseMotions
{
    /// <summary>Four-beat walk: left hind, left fore, right hind, right fore, each a quarter period apart.</summary>
    public static readonly Gait Walk = new(1.0f, 0.64f, new[] { 0.25f, 0.75f, 0.0f, 0.5f }, 0.9f, 0.16f, 0.12f, 70f, 55f);

    /// <summary>
    /// Right-lead gallop: left hind, right hind, left fore, right fore, then a suspension with every hoof off the
    /// ground (from 0.75 to 1.0 of the stride).
    /// </summary>
    public static readonly Gait Gallop = new(0.6f, 0.3f, new[] { 0.33f, 0.45f, 0.0f, 0.1f }, 3.0f, 0.34f, 0.24f, 110f, 80f);

    /// <summary>Stepping round on the spot (the walk's footfalls, no travel, a full turn a clip).</summary>
    public static Gait Spin(float turnRate) => new(0.64f, 0.62f, new[] { 0.25f, 0.75f, 0.0f, 0.5f }, 0f, 0.14f, 0.1f, 60f, 45f, turnRate);

    public const float SpinLength = 3.2f;

    private static float Smooth(float x) { x = Math.Clamp(x, 0f, 1f); return x * x * (3 - 2 * x); }
    private static float Frac(float x) => x - MathF.Floor(x);
    private static float Wave(float t, float period, float phase = 0f) => MathF.Cos(MathF.Tau * (t / period - phase));

    // ---- building blocks -----------------------------------------------------------------------

    /// <summary>The fetlock's place for a standing leg (model space).</summary>
    public static Vector3 Neutral(int leg)
    {
        var l = HorseRig.Legs[leg];
        var p = l.Front ? HorseRig.FrontFetlock : HorseRig.HindFetlock;
        return new Vector3(p.X * l.Side, HorseRig.FetlockHeight, p.Z);
    }

    /// <summary>
    /// Puts a leg's fetlock at <paramref name="target"/> (model space) and sets its hoof: as <paramref name="plant"/>
    /// goes to 1 the hoof takes the ground's heading and a toe-down <paramref name="pitch"/> (the break-over at the end
    /// of a stance); as it goes to 0 it folds by <paramref name="flex"/> degrees against the cannon (in the air).
    /// </summary>
    public static void PlaceLeg(Pose p, HorseRig rig, int leg, Vector3 target, float plant, float flex, float groundYaw = 0f, float pitch = 0f)
    {
        var l = HorseRig.Legs[leg];
        int upper = rig[l.Upper], lower = rig[l.Lower], hoof = rig[l.Hoof];
        var bodyForward = Vector3.Transform(Vector3.UnitZ, p.Carry(rig[HorseBone.Root]));
        var pole = l.Front ? bodyForward : -bodyForward;
        var restPole = l.Front ? Vector3.UnitZ : -Vector3.UnitZ;
        p.ReachTwo(upper, lower, hoof, target, pole + new Vector3(0, l.Front ? 0.1f : -0.1f, 0), restPole);
        // folding turns the sole backward: a turn about the leg's side axis
        var folded = p.Carry(lower) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, flex * MathX.Deg2Rad);
        var ground = MathX.Euler(pitch, groundYaw, 0f);
        p.SetCarry(hoof, Quaternion.Slerp(folded, ground, Math.Clamp(plant, 0f, 1f)));
    }

    /// <summary>How far the fetlock rises when the hoof tips toe-down by <paramref name="pitch"/> degrees about its toe.</summary>
    public static float BreakoverRise(float pitch)
    {
        float a = pitch * MathX.Deg2Rad;
        return HorseRig.FetlockHeight * (MathF.Cos(a) - 1f) + ToeAhead * MathF.Sin(a);
    }

    /// <summary>The toe's distance ahead of the fetlock in the standing hoof.</summary>
    public const float ToeAhead = 0.12f;

    /// <summary>Stands all four legs at their neutral places (optionally turned about the model's vertical).</summary>
    public static void StandLegs(Pose p, HorseRig rig, float yaw = 0f)
    {
        var r = MathX.Euler(0, yaw, 0);
        for (int leg = 0; leg < 4; leg++) PlaceLeg(p, rig, leg, Vector3.Transform(Neutral(leg), r), 1f, 0f, yaw);
    }

    /// <summary>
    /// Where a gait puts a leg at time t: the fetlock target, how planted the hoof is, its fold in the air, the
    /// ground's heading under it and its toe-down pitch while on the ground.
    /// </summary>
    public static (Vector3 Target, float Plant, float Flex, float Yaw, float Pitch) Step(Gait g, int leg, float t)
    {
        bool front = HorseRig.Legs[leg].Front;
        float phase = Frac(t / g.Period - g.Touchdown[leg]);
        float stance = g.Duty * g.Period;
        float since = phase * g.Period;
        var neutral = Neutral(leg);
        float breakMax = front ? 25f : 18f;
        if (phase < g.Duty)
        {
            float centre = t - since + stance / 2f; // middle of this stance
            var place = Planted(g, neutral, centre, t);
            float u = phase / g.Duty;
            // the heel comes up as the hoof breaks over its toe at the end of the stance
            float pitch = breakMax * Smooth((u - 0.75f) / 0.25f);
            return (place + new Vector3(0, BreakoverRise(pitch), 0), 1f, 0f, g.TurnRate * centre, pitch);
        }
        else
        {
            float v = (phase - g.Duty) / (1f - g.Duty);
            float prevCentre = t - since + stance / 2f;
            float nextCentre = prevCentre + g.Period;
            var from = Planted(g, neutral, prevCentre, t);
            var to = Planted(g, neutral, nextCentre, t);
            float s = Smooth(v);
            var target = Vector3.Lerp(from, to, s);
            float lift = front ? g.LiftFront : g.LiftHind;
            // front hooves rise early and high, hind hooves swing lower and longer
            float arc = front ? MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(v, 0.8f)), 0.9f) : MathF.Sin(MathF.PI * v);
            float leave = 1f - Smooth(v / 0.2f);
            target.Y += lift * arc + BreakoverRise(breakMax) * leave;
            float flex = (front ? g.FlexFront : g.FlexHind) * MathF.Sin(MathF.PI * MathF.Min(1f, v * 1.15f));
            // the hoof leaves the ground toe last and meets it flat
            float plant = MathF.Max(leave, Smooth((v - 0.85f) / 0.15f));
            float yaw = g.TurnRate * (prevCentre + (nextCentre - prevCentre) * s);
            return (target, plant, MathF.Max(0f, flex), yaw, v < 0.5f ? breakMax : 0f);
        }
    }

    /// <summary>A hoof planted for the stance centred at <paramref name="centre"/>, seen at time t (model space).</summary>
    private static Vector3 Planted(Gait g, Vector3 neutral, float centre, float t)
    {
        var turned = Vector3.Transform(neutral, MathX.Euler(0, g.TurnRate * centre, 0));
        return turned + new Vector3(0, 0, g.Speed * (centre - t));
    }

    /// <summary>Moves the legs through a gait (each leg toward its <see cref="Step"/>).</summary>
    public static void GaitLegs(Pose p, HorseRig rig, Gait g, float t)
    {
        for (int leg = 0; leg < 4; leg++)
        {
            var s = Step(g, leg, t);
            PlaceLeg(p, rig, leg, s.Target, s.Plant, s.Flex, s.Yaw, s.Pitch);
        }
    }

    /// <summary>Body pose: lift of the whole body, pitch (nose up positive), roll and heading.</summary>
    public static void Body(Pose p, HorseRig rig, float lift, float pitch, float roll = 0f, float yaw = 0f, float forward = 0f)
    {
        p.SetOffset(rig[HorseBone.Root], new Vector3(0, lift, forward));
        p.SetTurn(rig[HorseBone.Root], MathX.Euler(-pitch, yaw, roll));
    }

    /// <summary>Neck and head: raise (positive lifts the head), turn (positive to the right), tilt of the head.</summary>
    public static void NeckHead(Pose p, HorseRig rig, float raise, float turn = 0f, float headNod = 0f, float tilt = 0f)
    {
        p.SetTurn(rig[HorseBone.Neck], MathX.Euler(-raise * 0.55f, turn * 0.4f, 0));
        p.SetTurn(rig[HorseBone.Neck1], MathX.Euler(-raise * 0.45f, turn * 0.35f, 0));
        p.SetTurn(rig[HorseBone.Head], MathX.Euler(headNod + raise * 0.3f, turn * 0.25f, tilt));
    }

    public static void TailSwing(Pose p, HorseRig rig, float lift, float swing)
    {
        p.SetTurn(rig[HorseBone.Tail], MathX.Euler(-lift, swing * 0.4f, 0));
        p.SetTurn(rig[HorseBone.Tail1], MathX.Euler(-lift * 0.5f, swing * 0.6f, 0));
        p.SetTurn(rig[HorseBone.Tail2], MathX.Euler(-lift * 0.3f, swing, 0));
    }

    /// <summary>A gentle swelling of the barrel and chest with each breath.</summary>
    private static void Breathe(Pose p, HorseRig rig, float t, float period, float depth = 1f)
    {
        float b = 0.5f - 0.5f * Wave(t, period);
        p.AddTurn(rig[HorseBone.Spine], MathX.Euler(-0.6f * b * depth, 0, 0));
        p.AddTurn(rig[HorseBone.Chest], MathX.Euler(0.9f * b * depth, 0, 0));
        p.AddOffset(rig[HorseBone.Root], new Vector3(0, 0.006f * b * depth, 0));
    }

    // ---- the clips ------------------------------------------------------------------------------

    public static Motion Idle(HorseRig rig) => (p, t, len) =>
    {
        Body(p, rig, 0f, 0f);
        Breathe(p, rig, t, len);
        NeckHead(p, rig, 2f * Wave(t, len, 0.3f) - 1f, 4f * MathF.Sin(MathF.Tau * t / len), 1.5f * MathF.Sin(MathF.Tau * 2 * t / len));
        TailSwing(p, rig, 0f, 6f * MathF.Sin(MathF.Tau * t / len));
        StandLegs(p, rig);
        // the left hind rests on its toe for part of the breath
        float rest = 0.5f - 0.5f * Wave(t, len, 0.6f);
        var n = Neutral(2);
        PlaceLeg(p, rig, 2, n + new Vector3(0.01f, 0.03f * rest, 0.04f * rest), 1f - 0.4f * rest, 18f * rest);
    };

    /// <summary>Idle with ears pricked and the head held still and high, for shooting from the saddle.</summary>
    public static Motion IdleAlert(HorseRig rig) => (p, t, len) =>
    {
        Body(p, rig, 0f, 0f);
        Breathe(p, rig, t, len, 0.7f);
        NeckHead(p, rig, 6f + 0.5f * Wave(t, len), -3f, 0f);
        TailSwing(p, rig, 2f, 3f * MathF.Sin(MathF.Tau * t / len));
        StandLegs(p, rig);
    };

    /// <summary>A shake of head and neck in the middle of the clip (calm at both ends, so it loops).</summary>
    public static Motion Shake(HorseRig rig) => (p, t, len) =>
    {
        float u = t / len;
        float env = MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp((u - 0.15f) / 0.7f, 0f, 1f)), 2f);
        float shake = MathF.Sin(MathF.Tau * 4.5f * t);
        Body(p, rig, 0f, 0f, 1.5f * env * shake);
        Breathe(p, rig, t, len);
        NeckHead(p, rig, -8f * env, 22f * env * shake, 6f * env * MathF.Sin(MathF.Tau * 9f * u), 14f * env * shake);
        TailSwing(p, rig, 5f * env, 20f * env * MathF.Sin(MathF.Tau * 3f * u));
        StandLegs(p, rig);
    };

    public static Motion WalkMotion(HorseRig rig) => (p, t, len) =>
    {
        var g = Walk;
        // two dips a stride, one per fore footfall; the head nods with them
        Body(p, rig, -0.012f + 0.014f * Wave(t, g.Period / 2, 0.1f), 0.8f * Wave(t, g.Period / 2, 0.35f), 1.2f * MathF.Sin(MathF.Tau * t / g.Period));
        NeckHead(p, rig, -3f + 3.5f * Wave(t, g.Period / 2, 0.05f), 2f * MathF.Sin(MathF.Tau * (t / g.Period - 0.1f)), 1f);
        TailSwing(p, rig, 3f, 8f * MathF.Sin(MathF.Tau * (t / g.Period - 0.2f)));
        GaitLegs(p, rig, g, t);
    };

    public static Motion GallopMotion(HorseRig rig) => (p, t, len) =>
    {
        var g = Gallop;
        float u = t / g.Period;
        // highest in the suspension (about 0.88), lowest while the fores carry the weight
        float lift = 0.02f + 0.07f * Wave(u, 1f, 0.88f);
        // rocking: croup low and nose up while the hinds push, nose down as the fores land
        float pitch = 5f * Wave(u, 1f, 0.12f);
        Body(p, rig, lift, pitch, 1.5f * MathF.Sin(MathF.Tau * u));
        p.AddTurn(rig[HorseBone.Spine], MathX.Euler(-3f * Wave(u, 1f, 0.1f), 0, 0));
        NeckHead(p, rig, -6f - 9f * Wave(u, 1f, 0.45f), 0f, -4f * Wave(u, 1f, 0.6f));
        TailSwing(p, rig, 18f + 8f * Wave(u, 1f, 0.5f), 5f * MathF.Sin(MathF.Tau * u));
        GaitLegs(p, rig, g, t);
    };

    public static Motion SpinMotion(HorseRig rig, bool right) => (p, t, len) =>
    {
        float rate = (right ? 360f : -360f) / len;
        var g = Spin(rate);
        Body(p, rig, -0.035f + 0.008f * Wave(t, g.Period / 2), 1f, (right ? 3f : -3f), rate * t);
        NeckHead(p, rig, -4f, right ? 18f : -18f, 2f);
        TailSwing(p, rig, 6f, right ? -15f : 15f);
        GaitLegs(p, rig, g, t);
    };

    /// <summary>
    /// A jump over a fence from a canter: push off with the hinds (0 to 0.15), nose up, fores tucked; all four legs
    /// tucked over the fence (to 0.7); the fores reach for the landing (0.75 to 1).
    /// </summary>
    public static Motion Jump(HorseRig rig) => (p, t, len) =>
    {
        float u = t / len;
        float air = MathF.Sin(MathF.PI * Math.Clamp((u - 0.05f) / 0.9f, 0f, 1f));
        float pitch = u < 0.5f ? 24f * MathF.Sin(MathF.PI * Math.Clamp(u / 0.5f, 0f, 1f) * 0.9f + 0.3f) * (1 - Smooth((u - 0.3f) / 0.25f))
            : -14f * MathF.Sin(MathF.PI * Math.Clamp((u - 0.5f) / 0.5f, 0f, 1f));
        float lift = 0.45f * air;
        Body(p, rig, lift, pitch);
        p.AddTurn(rig[HorseBone.Spine], MathX.Euler(6f * air, 0, 0));
        // the neck stretches forward and down over the fence (bascule), head up at landing
        float bascule = MathF.Sin(MathF.PI * Math.Clamp((u - 0.15f) / 0.7f, 0f, 1f));
        NeckHead(p, rig, -16f * bascule + 6f * Smooth((u - 0.8f) / 0.2f), 0f, 6f * bascule);
        TailSwing(p, rig, 20f * air, 0f);

        for (int leg = 0; leg < 4; leg++)
        {
            var l = HorseRig.Legs[leg];
            var n = Neutral(leg);
            Vector3 target;
            float plant, flex;
            if (l.Front)
            {
                // tuck: fetlock drawn up and back toward the elbow, then reach forward and down to land
                float tuck = Smooth(u / 0.12f) * (1 - Smooth((u - 0.68f) / 0.2f));
                float reach = Smooth((u - 0.7f) / 0.25f);
                var bodyTuck = BodyPoint(p, rig, new Vector3(n.X, 0.62f, 0.5f));
                var bodyReach = BodyPoint(p, rig, new Vector3(n.X, 0.2f, 0.78f + 0.04f * l.Side));
                var ground = new Vector3(n.X, HorseRig.FetlockHeight, n.Z + 0.3f);
                target = Vector3.Lerp(Vector3.Lerp(ground, bodyTuck, tuck), bodyReach, reach * (1 - Smooth((u - 0.93f) / 0.07f)));
                if (u > 0.93f) target = Vector3.Lerp(bodyReach, new Vector3(n.X, HorseRig.FetlockHeight, Math.Max(n.Z, bodyReach.Z)), Smooth((u - 0.93f) / 0.07f));
                plant = u < 0.04f ? 1f : Smooth((u - 0.9f) / 0.1f);
                flex = 120f * tuck;
            }
            else
            {
                // push off behind, fold up under the belly, hang down and forward to land after the fores
                float push = 1 - Smooth(u / 0.2f);
                float tuck = Smooth((u - 0.1f) / 0.2f) * (1 - Smooth((u - 0.65f) / 0.3f));
                var ground = new Vector3(n.X, HorseRig.FetlockHeight, n.Z - 0.25f);
                var bodyTuck = BodyPoint(p, rig, new Vector3(n.X, 0.55f, -0.35f));
                var bodyHang = BodyPoint(p, rig, new Vector3(n.X, 0.18f, -0.55f));
                target = u < 0.2f ? Vector3.Lerp(bodyHang, ground, push) : Vector3.Lerp(bodyHang, bodyTuck, tuck);
                if (u > 0.95f) target = Vector3.Lerp(target, new Vector3(n.X, HorseRig.FetlockHeight, target.Z), Smooth((u - 0.95f) / 0.05f));
                plant = push;
                flex = 90f * tuck;
            }
            PlaceLeg(p, rig, leg, target, plant, flex);
        }
    };

    /// <summary>A point fixed to the body (given at the rest pose, model space) in the current pose.</summary>
    private static Vector3 BodyPoint(Pose p, HorseRig rig, Vector3 rest) => p.PointOn(rig[HorseBone.Root], rest);

    /// <summary>Rearing on the hind legs: up over 0.8 s, pawing the air, down again.</summary>
    public static Motion Rear(HorseRig rig) => (p, t, len) =>
    {
        float u = t / len;
        float up = Smooth(u / 0.3f) * (1 - Smooth((u - 0.7f) / 0.28f));
        float angle = 42f * up;
        // turn about a point between the hind hocks so the hind hooves stay where they are
        var pivot = new Vector3(0, 0.75f, -0.7f);
        var rootRest = rig.Skeleton[rig[HorseBone.Root]].RestPosition;
        var rot = MathX.Euler(-angle, 0, 0);
        var moved = pivot + Vector3.Transform(rootRest - pivot, rot);
        p.SetOffset(rig[HorseBone.Root], moved - rootRest);
        p.SetTurn(rig[HorseBone.Root], rot);
        p.AddTurn(rig[HorseBone.Spine], MathX.Euler(-5f * up, 0, 0));
        NeckHead(p, rig, 14f * up - 8f * up * up, 6f * up * MathF.Sin(MathF.Tau * 1.5f * u), -10f * up);
        TailSwing(p, rig, -10f * up, 8f * MathF.Sin(MathF.Tau * 2f * u));
        for (int leg = 0; leg < 4; leg++)
        {
            var l = HorseRig.Legs[leg];
            var n = Neutral(leg);
            if (l.Front)
            {
                // paw: alternate the fores up and down while in the air
                float paw = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 2.2f * u + (l.Side > 0 ? MathF.PI : 0f));
                var tucked = BodyPoint(p, rig, new Vector3(n.X, 0.55f + 0.12f * paw, 0.5f + 0.18f * paw));
                var target = Vector3.Lerp(n, tucked, Smooth(up * 1.4f));
                PlaceLeg(p, rig, leg, target, 1f - Smooth(up * 2f), 110f * Smooth(up * 1.5f) * (0.6f + 0.4f * (1 - paw)));
            }
            else
            {
                var target = n + new Vector3(0, 0, 0.12f * up);
                PlaceLeg(p, rig, leg, target, 1f, 0f);
            }
        }
    };

    /// <summary>Standing while a rider mounts or dismounts: a shift of weight as the rider's weight comes on at <paramref name="loadAt"/>.</summary>
    public static Motion Mounting(HorseRig rig, float loadAt) => (p, t, len) =>
    {
        float u = t / len;
        float load = MathF.Exp(-MathF.Pow((u - loadAt) / 0.12f, 2f));
        Body(p, rig, -0.025f * load, -1f * load, -2.5f * load);
        Breathe(p, rig, t, len);
        NeckHead(p, rig, -2f, -12f * load, 0f);
        TailSwing(p, rig, 0f, 10f * MathF.Sin(MathF.Tau * u));
        StandLegs(p, rig);
    };
}
