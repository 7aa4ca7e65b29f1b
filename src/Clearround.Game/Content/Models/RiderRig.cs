using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The rider's bones by what they do.</summary>
public enum RiderBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftForearm, LeftHand,
    RightUpperArm, RightForearm, RightHand,
    LeftThigh, LeftShin, LeftFoot,
    RightThigh, RightShin, RightFoot,
}

/// <summary>
/// The rider's skeleton: a person of about 1.85 units with helmet, standing on the model root (the ground between
/// the feet), facing +z. Every bone's rest frame is aligned with the root's, so a bone's turn is its local rotation.
/// </summary>
public sealed class RiderRig
{
    private readonly int[] index;

    private RiderRig(Skeleton skeleton, int[] index)
    {
        Skeleton = skeleton;
        this.index = index;
    }

    public Skeleton Skeleton { get; }
    public int this[RiderBone b] => index[(int)b];
    public string Path(RiderBone b) => Skeleton[index[(int)b]].Path;
    public Vector3 Rest(RiderBone b) => Skeleton[index[(int)b]].RestPosition;

    public const string Prefix = "Archer ";

    // joint positions of the rest pose, right side (the left mirrors x)
    public static readonly Vector3 HipsAt = new(0, 1.0f, 0);
    public static readonly Vector3 ShoulderR = new(0.2f, 1.47f, 0);
    public static readonly Vector3 ElbowR = new(0.22f, 1.18f, -0.01f);
    public static readonly Vector3 WristR = new(0.23f, 0.93f, 0);
    public static readonly Vector3 HipR = new(0.1f, 0.95f, 0);
    public static readonly Vector3 KneeR = new(0.1f, 0.52f, 0.01f);
    public static readonly Vector3 AnkleR = new(0.1f, 0.09f, 0);
    /// <summary>The palm's centre in a hand's frame (below the wrist joint): where a grip holds things.</summary>
    public static readonly Vector3 GripInHand = new(0, -0.075f, 0.005f);

    /// <summary>
    /// The right hand's frame: its -x runs down the fingers and its +y out of the palm, so a held arrow (placed
    /// in this frame) lies along the fingers.
    /// </summary>
    public static readonly Quaternion RightHandRest = MathX.Euler(0f, 0f, 90f);

    public static RiderRig Instance { get; } = Make();

    private static RiderRig Make()
    {
        var s = new Skeleton();
        var ix = new int[Enum.GetValues<RiderBone>().Length];
        void Add(RiderBone role, string n, RiderBone? parent, Vector3 p, Quaternion? r = null) =>
            ix[(int)role] = s.Add(Prefix + n, parent is null ? null : s[ix[(int)parent.Value]].Name, p, r);

        Add(RiderBone.Hips, "Hips", null, HipsAt);
        Add(RiderBone.Spine, "Spine", RiderBone.Hips, new Vector3(0, 1.12f, 0));
        Add(RiderBone.Chest, "Chest", RiderBone.Spine, new Vector3(0, 1.3f, 0));
        Add(RiderBone.Neck, "Neck", RiderBone.Chest, new Vector3(0, 1.52f, 0));
        Add(RiderBone.Head, "Head", RiderBone.Neck, new Vector3(0, 1.6f, 0));
        var l = new Vector3(-1, 1, 1);
        Add(RiderBone.LeftUpperArm, "L UpperArm", RiderBone.Chest, ShoulderR * l);
        Add(RiderBone.LeftForearm, "L Forearm", RiderBone.LeftUpperArm, ElbowR * l);
        Add(RiderBone.LeftHand, "L Hand", RiderBone.LeftForearm, WristR * l);
        Add(RiderBone.RightUpperArm, "R UpperArm", RiderBone.Chest, ShoulderR);
        Add(RiderBone.RightForearm, "R Forearm", RiderBone.RightUpperArm, ElbowR);
        Add(RiderBone.RightHand, "R Hand", RiderBone.RightForearm, WristR, RightHandRest);
        Add(RiderBone.LeftThigh, "L Thigh", RiderBone.Hips, HipR * l);
        Add(RiderBone.LeftShin, "L Shin", RiderBone.LeftThigh, KneeR * l);
        Add(RiderBone.LeftFoot, "L Foot", RiderBone.LeftShin, AnkleR * l);
        Add(RiderBone.RightThigh, "R Thigh", RiderBone.Hips, HipR);
        Add(RiderBone.RightShin, "R Shin", RiderBone.RightThigh, KneeR);
        Add(RiderBone.RightFoot, "R Foot", RiderBone.RightShin, AnkleR);
        return new RiderRig(s, ix);
    }

    // ---- weapon frames ------------------------------------------------------------------------

    /// <summary>The bow's rotation in the left hand: its limbs along the hand's z, its back along the fingers.</summary>
    public static readonly Quaternion BowInHand = MathX.Euler(90f, 0f, 0f);
    /// <summary>Distance from the bow's grip back to the string at rest (brace height).</summary>
    public const float BraceHeight = 0.15f;
    /// <summary>Half the bow's tip-to-tip length along its limbs.</summary>
    public const float BowHalfLength = 0.62f;
    /// <summary>How far the bow tips curve back toward the string.</summary>
    public const float BowTipSet = 0.1f;

    /// <summary>Where the showcase holds a drawn arrow in the right hand (position and Euler angles, hand frame).</summary>
    public static readonly Vector3 ArrowInHandPosition = new(-0.19f, 0.04f, 0.05f);
    public static readonly Vector3 ArrowInHandEuler = new(0f, 4.8f, 269.3f);

    /// <summary>The arrow's nock in its own frame: the shaft runs along its y, point toward -y.</summary>
    public static readonly Vector3 ArrowNock = new(0f, 0.09f, 0f);
    /// <summary>Length of the arrow from nock to point.</summary>
    public const float ArrowLength = 0.8f;

    /// <summary>The arrow's rotation in the right hand's frame while it is held there.</summary>
    public static Quaternion ArrowInHand => MathX.Euler(ArrowInHandEuler);

    /// <summary>The nock in the right hand's frame while an arrow is held there.</summary>
    public static Vector3 NockInHand => ArrowInHandPosition + Vector3.Transform(ArrowNock, ArrowInHand);

    /// <summary>
    /// The right hand's turn from its rest pose (rider space) that holds the arrow level toward <paramref name="aim"/>,
    /// the palm facing <paramref name="palm"/>.
    /// </summary>
    public static Quaternion DrawHand(Vector3 aim, Vector3 palm)
    {
        var held = RightHandRest * ArrowInHand;
        var flight = Vector3.Transform(-Vector3.UnitY, held);
        var side = Pose.Perpendicular(Vector3.Transform(-Vector3.UnitX, held), flight);
        var f = Vector3.Normalize(aim);
        return Pose.FrameTurn(flight, side, f, Pose.Perpendicular(palm, f));
    }
}
