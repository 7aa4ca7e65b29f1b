using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The bones of a horse by what they do; both horses share the layout, each under its own names.</summary>
public enum HorseBone
{
    Root, Pelvis, Spine, Seat, Chest, Neck, Neck1, Head,
    FrontLeftUpper, FrontLeftLower, FrontLeftHoof,
    FrontRightUpper, FrontRightLower, FrontRightHoof,
    HindLeftUpper, HindLeftLower, HindLeftHoof,
    HindRightUpper, HindRightLower, HindRightHoof,
    Tail, Tail1, Tail2,
}

/// <summary>
/// The horse skeleton: a sport horse of about 1.6 units at the withers, standing at the model root (ground,
/// +z forward). The seat bone ("Bip01 Spine1" / "horse Spine1") carries the rider: its frame is turned so that a
/// rider fastened with local position (-0.4, h, 0) and local rotation Euler (180, 90, 0) sits upright, facing
/// forward, with the rider's root (the feet of a standing rider) at ground height, 0.4 ahead of the bone.
/// </summary>
public sealed class HorseRig
{
    /// <summary>Where a rider's root lands in model space once fastened to the seat bone.</summary>
    public static readonly Vector3 RiderRootAtRest = new(0f, 0f, 0.2f);

    /// <summary>
    /// The seat bone's model-space rotation: the inverse of the rider's fastening rotation Euler (180, 90, 0),
    /// so that the two cancel. In this frame the bone's +x points backward, +y down and +z to the horse's left.
    /// </summary>
    public static readonly Quaternion SeatFrame = Quaternion.Inverse(MathX.Euler(180f, 90f, 0f));

    private readonly int[] index;

    private HorseRig(Skeleton skeleton, int[] index, float seatHeight)
    {
        Skeleton = skeleton;
        this.index = index;
        SeatMountHeight = seatHeight;
    }

    public Skeleton Skeleton { get; }
    /// <summary>The y of the rider's local position on the seat bone (1.45 standard, 0.85 royal).</summary>
    public float SeatMountHeight { get; }
    public int this[HorseBone b] => index[(int)b];
    public string Path(HorseBone b) => Skeleton[index[(int)b]].Path;


    // Joint positions of the rest pose (model space).
    public static readonly Vector3 FrontElbow = new(0.17f, 0.98f, 0.52f);
    public static readonly Vector3 FrontKnee = new(0.17f, 0.52f, 0.55f);
    public static readonly Vector3 FrontFetlock = new(0.17f, 0.18f, 0.56f);
    public static readonly Vector3 HindStifle = new(0.19f, 1.0f, -0.45f);
    public static readonly Vector3 HindHock = new(0.17f, 0.58f, -0.74f);
    public static readonly Vector3 HindFetlock = new(0.17f, 0.18f, -0.70f);
    /// <summary>Height of the fetlock joint above the sole when the hoof stands flat.</summary>
    public const float FetlockHeight = 0.18f;

    // (declared after the joint positions: static initialisers run in text order)
    public static HorseRig Standard { get; } = Make(n => "Bip01" + (n.Length > 0 ? " " + n : ""), 1.45f);
    public static HorseRig Royal { get; } = Make(n => n.Length == 0 ? "horse_BIP" : "horse " + n, 0.85f);

    private static HorseRig Make(Func<string, string> name, float seatHeight)
    {
        var s = new Skeleton();
        var ix = new int[Enum.GetValues<HorseBone>().Length];
        void Add(HorseBone role, string n, HorseBone? parent, Vector3 p, Quaternion? r = null) =>
            ix[(int)role] = s.Add(name(n), parent is null ? null : name(Suffix(parent.Value)), p, r);

        Add(HorseBone.Root, "", null, new Vector3(0, 1.22f, -0.05f));
        Add(HorseBone.Pelvis, "Pelvis", HorseBone.Root, new Vector3(0, 1.3f, -0.55f));
        Add(HorseBone.Spine, "Spine", HorseBone.Pelvis, new Vector3(0, 1.32f, -0.32f));
        // the seat bone sits seatHeight above the rider's root, 0.4 behind it
        Add(HorseBone.Seat, "Spine1", HorseBone.Spine, RiderRootAtRest + new Vector3(0, seatHeight, -0.4f), SeatFrame);
        Add(HorseBone.Chest, "Spine2", HorseBone.Seat, new Vector3(0, 1.3f, 0.3f));
        Add(HorseBone.Neck, "Neck", HorseBone.Chest, new Vector3(0, 1.42f, 0.62f));
        Add(HorseBone.Neck1, "Neck1", HorseBone.Neck, new Vector3(0, 1.7f, 0.86f));
        Add(HorseBone.Head, "Head", HorseBone.Neck1, new Vector3(0, 1.98f, 1.06f));
        foreach (var (side, sx) in new[] { ("L", -1f), ("R", 1f) })
        {
            var m = new Vector3(sx, 1, 1);
            bool left = side == "L";
            Add(left ? HorseBone.FrontLeftUpper : HorseBone.FrontRightUpper, side + " UpperArm", HorseBone.Chest, FrontElbow * m);
            Add(left ? HorseBone.FrontLeftLower : HorseBone.FrontRightLower, side + " Forearm",
                left ? HorseBone.FrontLeftUpper : HorseBone.FrontRightUpper, FrontKnee * m);
            Add(left ? HorseBone.FrontLeftHoof : HorseBone.FrontRightHoof, side + " Hand",
                left ? HorseBone.FrontLeftLower : HorseBone.FrontRightLower, FrontFetlock * m);
            Add(left ? HorseBone.HindLeftUpper : HorseBone.HindRightUpper, side + " Thigh", HorseBone.Pelvis, HindStifle * m);
            Add(left ? HorseBone.HindLeftLower : HorseBone.HindRightLower, side + " Calf",
                left ? HorseBone.HindLeftUpper : HorseBone.HindRightUpper, HindHock * m);
            Add(left ? HorseBone.HindLeftHoof : HorseBone.HindRightHoof, side + " Foot",
                left ? HorseBone.HindLeftLower : HorseBone.HindRightLower, HindFetlock * m);
        }
        Add(HorseBone.Tail, "Tail", HorseBone.Pelvis, new Vector3(0, 1.52f, -0.9f));
        Add(HorseBone.Tail1, "Tail1", HorseBone.Tail, new Vector3(0, 1.36f, -1.0f));
        Add(HorseBone.Tail2, "Tail2", HorseBone.Tail1, new Vector3(0, 1.08f, -1.05f));
        return new HorseRig(s, ix, seatHeight);
    }

    private static string Suffix(HorseBone b) => b switch
    {
        HorseBone.Root => "",
        HorseBone.Pelvis => "Pelvis",
        HorseBone.Spine => "Spine",
        HorseBone.Seat => "Spine1",
        HorseBone.Chest => "Spine2",
        HorseBone.Neck => "Neck",
        HorseBone.Neck1 => "Neck1",
        HorseBone.Head => "Head",
        HorseBone.FrontLeftUpper => "L UpperArm",
        HorseBone.FrontLeftLower => "L Forearm",
        HorseBone.FrontRightUpper => "R UpperArm",
        HorseBone.FrontRightLower => "R Forearm",
        HorseBone.HindLeftUpper => "L Thigh",
        HorseBone.HindLeftLower => "L Calf",
        HorseBone.HindRightUpper => "R Thigh",
        HorseBone.HindRightLower => "R Calf",
        HorseBone.Tail => "Tail",
        HorseBone.Tail1 => "Tail1",
        _ => throw new ArgumentOutOfRangeException(nameof(b)),
    };

    /// <summary>The four legs: upper, lower and hoof bones, whether it is a front leg, and its side (-1 left, +1 right).</summary>
    public static readonly (HorseBone Upper, HorseBone Lower, HorseBone Hoof, bool Front, float Side)[] Legs =
    {
        (HorseBone.FrontLeftUpper, HorseBone.FrontLeftLower, HorseBone.FrontLeftHoof, true, -1f),
        (HorseBone.FrontRightUpper, HorseBone.FrontRightLower, HorseBone.FrontRightHoof, true, 1f),
        (HorseBone.HindLeftUpper, HorseBone.HindLeftLower, HorseBone.HindLeftHoof, false, -1f),
        (HorseBone.HindRightUpper, HorseBone.HindRightLower, HorseBone.HindRightHoof, false, 1f),
    };
}
