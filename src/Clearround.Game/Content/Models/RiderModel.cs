/*
 * Assembles the archer as a scene object: a skinned body on the rider skeleton, with bow, string,
 * sword, quiver and arrows hung from its hand and chest bones. RiderModel.Create asks Geometry for
 * the meshes, which are built on the first call and shared by later ones, then makes fresh objects
 * and components for the new rider and returns their handles in RiderParts. Body pieces are
 * authored in model space at the rest pose and pass through PartSet, while the props are authored
 * in their own frames and placed by local transforms. The same constants feed the meshes and the
 * placements, so a changed measure has to suit both.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>The handles of a rider made by <see cref="RiderModel.Create"/>.</summary>
public sealed record RiderParts(
    GameObject Root,
    Animation Animation,
    SkinnedMeshRenderer Body,
    Transform Hips,
    Transform Head,
    Transform LeftHand,
    Transform RightHand,
    /// <summary>The bow (child of the left hand, with its renderer); its parent also holds <see cref="BowStringHand"/>.</summary>
    Transform Bow,
    /// <summary>The string's pulling point, child "bowStringHand" of the bow's parent.</summary>
    Transform BowStringHand,
    /// <summary>The point on the right hand where a drawn string sits (a target for the string point).</summary>
    Transform StringGrip,
    Transform Sword,
    Transform Quiver,
    Transform[] Arrows);

/// <summary>
/// The mounted archer: helmet with a mail neck guard, green tunic with belt, trousers, riding boots and gloves;
/// a recurve bow in the left hand with a live string, a sword in the right hand, a quiver on the back with six
/// arrows (each its own object and renderer). Built on <see cref="RiderRig"/>; the root carries the rider's
/// <see cref="Animation"/> with all clips.
/// </summary>
public static class RiderModel
{
    public const string BowStringHandName = "bowStringHand";
    /// <summary>
    /// Sets the number of arrow objects and also their spacing in ArrowRest: six arrows stand 60
    /// degrees apart. An odd count would give the last and first arrows, which are neighbours, the
    /// same nock height.
    /// </summary>
    public const int ArrowCount = 6;

    /// <summary>The rider's clips on foot in the showcase's stepping order (base actions first).</summary>
    public static readonly string[] ShowcaseClipList =
    {
        "idle", "walk", "run", "sprint", "strafeR", "strafeL", "crouch", "crouchWalk", "crouchRun", "crouchStrafeR",
        "crouchStrafeL", "bowStance", "shoot", "swordStance", "swordStrike1", "swordStrike1Stuck", "swordStrike2",
        "swordStrike3", "strike1", "strike2", "jump", "die1", "die2",
    };

    /// <summary>
    /// The palette is baked into the vertices when Geometry first runs, over materials that are
    /// plain white. Several entries serve more than one piece: TunicTrim also colours the helmet
    /// band, boot cuffs, sword guard and quiver bands, and Gloves colours the bow's grip.
    /// </summary>
    public static readonly Color Skin = ModelLooks.Rgb(222, 176, 138);
    public static readonly Color Tunic = ModelLooks.Rgb(40, 92, 64);
    public static readonly Color TunicTrim = ModelLooks.Rgb(206, 168, 82);
    public static readonly Color Belt = ModelLooks.Rgb(74, 46, 26);
    public static readonly Color Trousers = ModelLooks.Rgb(84, 72, 60);
    public static readonly Color Boots = ModelLooks.Rgb(44, 30, 22);
    public static readonly Color Gloves = ModelLooks.Rgb(104, 66, 38);
    public static readonly Color Steel = ModelLooks.Rgb(128, 132, 142);
    public static readonly Color Mail = ModelLooks.Rgb(120, 122, 128);
    public static readonly Color Hair = ModelLooks.Rgb(52, 34, 22);
    public static readonly Color BowWood = ModelLooks.Rgb(92, 52, 26);
    public static readonly Color StringColour = ModelLooks.Rgb(236, 230, 214);
    public static readonly Color QuiverLeather = ModelLooks.Rgb(120, 70, 34);
    public static readonly Color ShaftWood = ModelLooks.Rgb(200, 166, 112);
    public static readonly Color Fletching = ModelLooks.Rgb(190, 40, 36);

    /// <summary>
    /// Builds the bones first, because the props are parented to them, then the props, and the
    /// animation last. Meshes come from the shared cache, so a further rider costs objects and
    /// components but no new geometry.
    /// </summary>
    public static RiderParts Create(SceneBuildContext ctx, Transform? parent = null)
    {
        var rig = RiderRig.Instance;
        var root = ctx.Create("Archer", parent);
        var bones = rig.Skeleton.Build(ctx, root.Transform);
        var g = Geometry();
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = bones;
        // A part's bone number comes from the same rig skeleton that produced the bones array, so
        // it indexes that array directly. Geometry made on another skeleton would attach to the
        // wrong bones.
        foreach (var p in g.Body) skin.AddPart(p.Bone, p.Mesh, p.Material);

        var lHand = bones[rig[RiderBone.LeftHand]];
        var rHand = bones[rig[RiderBone.RightHand]];
        var chest = bones[rig[RiderBone.Chest]];

        // bow in the left hand; the string point beside it under the same parent
        var bow = ctx.Create("Bow", lHand);
        // The grip offset goes in unrotated here, while the sword below has to undo the right
        // hand's rest rotation first.
        bow.Transform.LocalPosition = RiderRig.GripInHand;
        bow.Transform.LocalRotation = RiderRig.BowInHand;
        Render(bow, g.Bow, ModelLooks.Matte);
        // The tip markers repeat the end points of the curve in BuildBow, so the string meets the
        // wood. As children of the bow they follow it wherever it moves.
        var top = ctx.Create("bowTipTop", bow.Transform);
        top.Transform.LocalPosition = new Vector3(0, RiderRig.BowHalfLength, -RiderRig.BowTipSet);
        var bottom = ctx.Create("bowTipBottom", bow.Transform);
        bottom.Transform.LocalPosition = new Vector3(0, -RiderRig.BowHalfLength, -RiderRig.BowTipSet);
        var stringHand = ctx.Create(BowStringHandName, lHand);
        // The string point hangs from the hand and not from the bow, so the bow-frame point (0, 0,
        // -BraceHeight) is turned by the bow's rotation and shifted by the grip to express it in
        // the hand's frame.
        stringHand.Transform.LocalPosition = RiderRig.GripInHand + Vector3.Transform(new Vector3(0, 0, -RiderRig.BraceHeight), RiderRig.BowInHand);
        var upperString = ctx.Create("bowStringUpper", lHand);
        var lowerString = ctx.Create("bowStringLower", lHand);
        // Both halves draw the same unit-length mesh; their different spans come from their
        // transforms alone.
        var u = Render(upperString, g.StringPiece, ModelLooks.String);
        var d = Render(lowerString, g.StringPiece, ModelLooks.String);
        u.CastShadows = false;
        d.CastShadows = false;
        // All five transforms are assigned before Refresh is called, since the string is laid out
        // between the tips and the string point.
        var line = bow.AddComponent<BowString>();
        line.topTip = top.Transform;
        line.bottomTip = bottom.Transform;
        line.stringPoint = stringHand.Transform;
        line.upper = upperString.Transform;
        line.lower = lowerString.Transform;
        line.Refresh();

        var grip = ctx.Create("stringGrip", rHand);
        grip.Transform.LocalPosition = RiderRig.NockInHand;

        // sword in the right hand, blade along the fingers
        var sword = ctx.Create("Sword", rHand);
        // The right hand rests turned by RightHandRest, so a model-space offset or rotation must
        // be multiplied by the inverse to become local. At rest the two cancel, RightHandRest *
        // handInv * SwordInHand = SwordInHand, and the sword ends up with exactly that rotation in
        // model space.
        var handInv = Quaternion.Inverse(RiderRig.RightHandRest);
        sword.Transform.LocalPosition = Vector3.Transform(RiderRig.GripInHand, handInv);
        sword.Transform.LocalRotation = handInv * SwordInHand;
        Render(sword, g.Sword, ModelLooks.Shiny);

        // quiver on the back, opening over the right shoulder
        var quiver = ctx.Create("Quiver", chest);
        // QuiverAt is a model-space point, so the chest's rest position is taken off to make it
        // local. Plain subtraction is enough only while the chest bone rests unrotated.
        quiver.Transform.LocalPosition = QuiverAt - rig.Rest(RiderBone.Chest);
        quiver.Transform.LocalRotation = QuiverTilt;
        Render(quiver, g.Quiver, ModelLooks.Matte);
        var arrows = new Transform[ArrowCount];
        for (int i = 0; i < ArrowCount; i++)
        {
            // Names count from 1 and the array from 0: arrows[0] is "Arrow1".
            var a = ctx.Create("Arrow" + (i + 1), quiver.Transform);
            var (pos, rot) = ArrowRest(i);
            a.Transform.LocalPosition = pos;
            a.Transform.LocalRotation = rot;
            Render(a, g.Arrow, ModelLooks.Matte);
            arrows[i] = a.Transform;
        }

        var anim = root.AddComponent<Animation>();
        // Nothing plays until a caller starts a clip.
        anim.PlayAutomatically = false;
        foreach (var c in ClipLibrary.Rider) anim.AddClip(c);
        // The lookup goes by name through the clips just added, so it must follow the loop, and
        // the rider library has to contain "idleHorse". The default is the mounted idle, which
        // ShowcaseClipList leaves out.
        anim.Clip = anim["idleHorse"].Clip;

        // The arguments are positional and nine in a row are Transforms, so the compiler won't
        // notice two of them swapped.
        return new RiderParts(root, anim, skin, bones[rig[RiderBone.Hips]], bones[rig[RiderBone.Head]], lHand, rHand,
            bow.Transform, stringHand.Transform, grip.Transform, sword.Transform, quiver.Transform, arrows);
    }

    /// <summary>
    /// Returns the renderer so that the caller can adjust it, as the string halves do to switch off
    /// their shadows.
    /// </summary>
    private static MeshRenderer Render(GameObject go, Mesh mesh, Material m)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterial(m);
        return r;
    }

    /// <summary>The sword's rotation in the right hand: blade out of the fist along the hand's z (forward when the arm hangs).</summary>
    public static readonly Quaternion SwordInHand = MathX.Euler(90f, 0f, 0f);
    /// <summary>
    /// Model-space position of the quiver's origin at the rest pose, behind the back (negative z)
    /// and slightly to the right.
    /// </summary>
    public static readonly Vector3 QuiverAt = new(0.02f, 1.36f, -0.2f);
    /// <summary>
    /// Leans the top toward +x, the rider's right. The rim, 0.24 up the tube, lands near x = 0.12,
    /// y = 1.58, and the bottom, 0.38 down, near x = -0.13, y = 1.01, by the left hip.
    /// </summary>
    public static readonly Quaternion QuiverTilt = MathX.Euler(0f, 0f, -24f);
    /// <summary>
    /// Ends of the tube along the quiver's own y, measured from its origin. BuildQuiver shapes the
    /// leather from them, and ArrowRest uses the top to set how far the arrows stick out.
    /// </summary>
    public const float QuiverBottom = -0.38f;
    public const float QuiverTop = 0.24f;

    /// <summary>An arrow's rest pose in the quiver (shaft inside, nock and fletching above the rim).</summary>
    public static (Vector3 Position, Quaternion Rotation) ArrowRest(int i)
    {
        // Spreads the arrows evenly round a circle, with 0.4 radians added so that none lies
        // exactly on an axis. For i = 0 the shaft offset below is about (0.028, 0, 0.009).
        float a = i * MathF.Tau / ArrowCount + 0.4f;
        // The ellipse is narrower from front to back, like the quiver's own section.
        var shaft = new Vector3(MathF.Cos(a) * 0.03f, 0, MathF.Sin(a) * 0.022f);
        // fan the arrows a little
        var rot = MathX.Euler(MathF.Sin(a) * 3f, 0f, -MathF.Cos(a) * 3f);
        // Nocks stand 0.17 above the rim for even arrows and 0.19 for odd ones, at y = 0.41 and
        // 0.43, so neighbours are staggered.
        float nockY = QuiverTop + 0.17f + (i % 2) * 0.02f;
        var nock = shaft + new Vector3(0, nockY, 0);
        // Solves pos + rot * ArrowNock = nock for the position, which keeps the nock at its chosen
        // point whatever the tilt. The fan of up to 3 degrees leans the nock ends outward, so the
        // points draw together inside the quiver.
        var pos = nock - Vector3.Transform(RiderRig.ArrowNock, rot);
        return (pos, rot);
    }

    // ---- geometry ----------------------------------------------------------------------------

    public sealed record RiderGeometry(List<BonePart> Body, Mesh Bow, Mesh StringPiece, Mesh Sword, Mesh Quiver, Mesh Arrow);

    /// <summary>
    /// Null until the first Geometry call, then kept and handed to each caller. Create reads the
    /// Body list again for every rider, so a change to that list would reach the riders made after
    /// it.
    /// </summary>
    private static RiderGeometry? cached;
    private static readonly object gate = new();

    public static RiderGeometry Geometry()
    {
        // The lock makes callers on other threads wait for the first build instead of starting
        // their own. Should a builder throw, cached stays null and the next call tries again.
        lock (gate)
        {
            return cached ??= new RiderGeometry(BuildBody(), BuildBow(), BuildStringPiece(), BuildSword(), BuildQuiver(), BuildArrow());
        }
    }

    /// <summary>
    /// Places the pieces in model space, and PartSet turns them into bone space. Each piece moves
    /// rigidly with one bone, so neighbours overlap at the joints to keep gaps from opening when
    /// the body bends. Everything uses the matte material, which leaves one mesh per bone.
    /// </summary>
    private static List<BonePart> BuildBody()
    {
        var rig = RiderRig.Instance;
        var set = new PartSet(rig.Skeleton);
        var m = ModelLooks.Matte;
        int B(RiderBone b) => rig[b];

        // hips: trousers seat, belt and the tunic's short skirt
        var hips = set.On(B(RiderBone.Hips), m);
        // Tint applies to the shapes added after it, so the order of tints and shapes matters
        // throughout these builders.
        hips.Tint = Trousers;
        hips.Sphere(new Vector3(0, 0.96f, -0.01f), new Vector3(0.16f, 0.11f, 0.115f), 14, 8);
        hips.Tint = Tunic;
        // The skirt widens downward from 0.155 to 0.195 and stays open at both ends; its upper
        // edge is hidden inside the belly section.
        Shapes.Loft(hips, new[]
        {
            Ring.AlongY(1.1f, 0.155f, 0.11f), Ring.AlongY(1.0f, 0.175f, 0.13f), Ring.AlongY(0.9f, 0.195f, 0.15f),
        }, 16, capStart: false, capEnd: false);
        hips.Tint = TunicTrim;
        Shapes.Band(hips, Ring.AlongY(0.9f, 0.195f, 0.15f), 0.025f, 0.004f);
        hips.Tint = Belt;
        Shapes.Band(hips, Ring.AlongY(1.07f, 0.16f, 0.115f), 0.05f, 0.008f);
        hips.Tint = TunicTrim;
        // Centred at z = 0.128, ahead of the belt ring's 0.115, so the buckle isn't buried in the
        // belt.
        hips.Box(new Vector3(0, 1.07f, 0.128f), new Vector3(0.05f, 0.045f, 0.012f));

        // belly and chest
        var spine = set.On(B(RiderBone.Spine), m);
        spine.Tint = Tunic;
        // Runs from 1.06 to 1.32, overlapping the skirt's top (1.1) and the chest's start (1.28)
        // by 0.04 each. The end rings match those neighbours in width and depth, so the tunic
        // looks continuous.
        Shapes.Loft(spine, new[] { Ring.AlongY(1.06f, 0.155f, 0.11f), Ring.AlongY(1.2f, 0.16f, 0.11f), Ring.AlongY(1.32f, 0.17f, 0.115f) },
            16, capStart: false, capEnd: false);
        var chest = set.On(B(RiderBone.Chest), m);
        chest.Tint = Tunic;
        Shapes.Loft(chest, new[]
        {
            Ring.AlongY(1.28f, 0.17f, 0.115f), Ring.AlongY(1.4f, 0.19f, 0.125f), Ring.AlongY(1.49f, 0.18f, 0.115f),
            Ring.AlongY(1.545f, 0.1f, 0.08f),
        }, 16, capStart: false, capEnd: true);
        // The shoulder caps belong to the chest, not to the upper arms, so they stay in place and
        // cover the sleeve tops while the arms swing.
        foreach (float sx in new[] { -1f, 1f })
            chest.Sphere(new Vector3(0.175f * sx, 1.465f, 0), new Vector3(0.075f, 0.065f, 0.075f), 10, 6);
        chest.Tint = TunicTrim;
        Shapes.Band(chest, Ring.AlongY(1.52f, 0.12f, 0.09f), 0.02f, 0.006f);
        // the quiver's strap across the chest and back
        chest.Tint = Belt;
        // Runs from the right shoulder to the left ribs, matching the quiver's lean. The second
        // strap repeats it with z negated for the back.
        Shapes.Strap(chest, new Vector3(0.13f, 1.52f, 0.085f), new Vector3(-0.15f, 1.24f, 0.11f), Vector3.UnitZ, 0.045f, 0.012f);
        Shapes.Strap(chest, new Vector3(0.13f, 1.52f, -0.085f), new Vector3(-0.15f, 1.24f, -0.11f), Vector3.UnitZ, 0.045f, 0.012f);

        // head: neck, face, hair, helmet (shiny) and a mail guard
        var head = set.On(B(RiderBone.Head), m);
        head.Tint = Skin;
        // The neck moves with the head and starts at 1.5, below the chest's closing ring at 1.545,
        // so its lower end stays hidden.
        head.Limb(new Vector3(0, 1.5f, 0), new Vector3(0, 1.64f, 0.005f), 0.052f, 0.05f, 10);
        head.Sphere(new Vector3(0, 1.72f, 0.01f), new Vector3(0.09f, 0.112f, 0.1f), 14, 10);
        head.Sphere(new Vector3(0, 1.715f, 0.105f), new Vector3(0.016f, 0.025f, 0.02f), 6, 4);
        head.Tint = ModelLooks.Rgb(30, 22, 18);
        foreach (float sx in new[] { -1f, 1f })
            head.Sphere(new Vector3(0.035f * sx, 1.74f, 0.09f), 0.012f, 6, 4);
        head.Tint = Hair;
        head.Box(new Vector3(0, 1.66f, 0.085f), new Vector3(0.07f, 0.012f, 0.02f));
        head.Sphere(new Vector3(0, 1.635f, 0.07f), new Vector3(0.06f, 0.03f, 0.045f), 8, 6);
        head.Tint = Mail;
        Shapes.Loft(head, new[]
        {
            new Ring(new Vector3(0, 1.585f, -0.02f), Vector3.UnitX, Vector3.UnitZ, 0.125f, 0.115f),
            new Ring(new Vector3(0, 1.68f, -0.01f), Vector3.UnitX, Vector3.UnitZ, 0.1f, 0.105f),
        }, 14, capStart: false, capEnd: false);
        // Same bone and material as head, so On returns the same builder: the helmet merges into
        // the head's mesh, and its steel look comes from the tint alone.
        var helm = set.On(B(RiderBone.Head), m);
        helm.Tint = Steel;
        // Tapers from 1.76 up to 1.93, where the small knob at 1.935 covers the tip.
        helm.Cylinder(new Vector3(0, 1.76f, 0.005f), 0.104f, 0.02f, 0.17f, 16);
        helm.Tint = TunicTrim;
        Shapes.Band(helm, Ring.AlongY(1.775f, 0.1f, 0.1f), 0.03f, 0.008f);
        helm.Sphere(new Vector3(0, 1.935f, 0.005f), 0.022f, 8, 6);
        helm.Tint = Steel;
        helm.Box(new Vector3(0, 1.72f, 0.11f), new Vector3(0.018f, 0.1f, 0.012f));

        // arms: sleeves, leather bracers, gloves
        foreach (var (upper, lower, hand, sx) in new[]
        {
            (RiderBone.LeftUpperArm, RiderBone.LeftForearm, RiderBone.LeftHand, -1f),
            (RiderBone.RightUpperArm, RiderBone.RightForearm, RiderBone.RightHand, 1f),
        })
        {
            // Mirrors the right side's joint positions for the left. Only the end points are
            // flipped, not finished meshes, so the triangles keep their winding.
            var mx = new Vector3(sx, 1, 1);
            var sh = RiderRig.ShoulderR * mx;
            var el = RiderRig.ElbowR * mx;
            var wr = RiderRig.WristR * mx;
            var ub = set.On(B(upper), m);
            ub.Tint = Tunic;
            ub.Limb(sh, el, 0.058f, 0.047f, 10);
            var lb = set.On(B(lower), m);
            lb.Tint = Tunic;
            // The sleeve covers the first 35% of the forearm and the bracer the rest. The bracer
            // starts slightly thicker, 0.045 against 0.043, so its edge sits over the cloth.
            lb.Limb(el, Vector3.Lerp(el, wr, 0.35f), 0.046f, 0.043f, 10);
            lb.Tint = Gloves;
            lb.Limb(Vector3.Lerp(el, wr, 0.35f), wr, 0.045f, 0.037f, 10);
            var hb = set.On(B(hand), m);
            hb.Tint = Gloves;
            // Uses the offset at which Create places the bow and sword, so the glove closes round
            // their grips.
            var palm = wr + RiderRig.GripInHand;
            hb.Sphere(wr + new Vector3(0, -0.04f, 0.005f), new Vector3(0.026f, 0.045f, 0.04f), 8, 6);
            hb.Sphere(palm + new Vector3(0.0f, -0.02f, 0.0f), new Vector3(0.03f, 0.045f, 0.038f), 8, 6);
            // The thumb. Negating the side puts it toward the body's midline on both hands.
            hb.Sphere(wr + new Vector3(-0.02f * sx, -0.05f, 0.035f), new Vector3(0.015f, 0.03f, 0.015f), 6, 4);
        }

        // legs: trousers, riding boots
        foreach (var (thigh, shin, foot, sx) in new[]
        {
            (RiderBone.LeftThigh, RiderBone.LeftShin, RiderBone.LeftFoot, -1f),
            (RiderBone.RightThigh, RiderBone.RightShin, RiderBone.RightFoot, 1f),
        })
        {
            var mx = new Vector3(sx, 1, 1);
            var hip = RiderRig.HipR * mx;
            var knee = RiderRig.KneeR * mx;
            var ankle = RiderRig.AnkleR * mx;
            var tb = set.On(B(thigh), m);
            tb.Tint = Trousers;
            tb.Limb(hip, knee, 0.078f, 0.056f, 12);
            var sb = set.On(B(shin), m);
            sb.Tint = Trousers;
            // Has the radius of the thigh's lower end, so it fills the knee when the leg bends.
            sb.Sphere(knee, 0.056f, 10, 6);
            sb.Tint = Boots;
            sb.Limb(Vector3.Lerp(knee, ankle, 0.12f), ankle, 0.058f, 0.045f, 12);
            sb.Tint = TunicTrim;
            Shapes.Band(sb, Ring.AlongY(Vector3.Lerp(knee, ankle, 0.12f).Y, 0.056f, 0.056f, ankle.X), 0.02f, 0.006f);
            var fb = set.On(B(foot), m);
            fb.Tint = Boots;
            fb.Sphere(ankle + new Vector3(0, -0.01f, -0.005f), new Vector3(0.048f, 0.05f, 0.06f), 8, 6);
            // Heights here are absolute and only x follows the ankle: centred at 0.035 and 0.07
            // tall, the boot has its sole on the ground at y = 0.
            fb.Box(new Vector3(ankle.X, 0.035f, 0.05f), new Vector3(0.085f, 0.07f, 0.24f));
            fb.Sphere(new Vector3(ankle.X, 0.04f, 0.16f), new Vector3(0.042f, 0.035f, 0.05f), 8, 6);
        }
        return set.Build("rider");
    }

    /// <summary>A recurve bow in its own frame: grip at the origin, limbs along y, tips curving back toward -z.</summary>
    private static Mesh BuildBow()
    {
        var b = new MeshBuilder { Tint = BowWood };
        var pts = new List<Vector3>();
        var radii = new List<float>();
        // An even count puts a point exactly at the grip: the loop makes 15 points, and i = 7
        // gives t = 0.
        const int n = 14;
        for (int i = 0; i <= n; i++)
        {
            float t = -1f + 2f * i / n;
            float y = t * RiderRig.BowHalfLength;
            // The distance from the grip makes both limbs alike. In the curve below, the sine bows
            // the limb forward, and the sixth power stays small until near the tip, then pulls it
            // back. At a tip the sine terms cancel and z is exactly -BowTipSet, where Create puts
            // the tip markers.
            float at = MathF.Abs(t);
            // limbs bow forward (+z) then recurve back at the tips
            float z = 0.09f * MathF.Sin(at * MathF.PI * 0.8f) - (RiderRig.BowTipSet + 0.09f * MathF.Sin(0.8f * MathF.PI)) * MathF.Pow(at, 6f);
            pts.Add(new Vector3(0, y, z));
            // Thins from 0.028 at the grip to about 0.015 at the tips.
            radii.Add(0.022f * (1f - 0.6f * at) + 0.006f);
        }
        Shapes.Tube(b, pts, radii, Vector3.UnitX, 8, 0.7f);
        b.Tint = Gloves;
        b.Limb(new Vector3(0, -0.06f, 0), new Vector3(0, 0.06f, 0), 0.027f, 0.027f, 8);
        b.Tint = TunicTrim;
        b.Sphere(new Vector3(0, RiderRig.BowHalfLength, -RiderRig.BowTipSet), 0.012f, 6, 4);
        b.Sphere(new Vector3(0, -RiderRig.BowHalfLength, -RiderRig.BowTipSet), 0.012f, 6, 4);
        return b.Build("bow");
    }

    /// <summary>One half of the string: a thin cord of unit length along y (scaled to span its gap).</summary>
    private static Mesh BuildStringPiece()
    {
        var b = new MeshBuilder { Tint = StringColour };
        b.Cylinder(Vector3.Zero, 0.004f, 0.004f, 1f, 5, caps: false);
        return b.Build("bow string");
    }

    /// <summary>A straight sword in its own frame: grip at the origin, blade along +y.</summary>
    private static Mesh BuildSword()
    {
        var b = new MeshBuilder { Tint = Steel };
        // blade: a flat diamond section tapering to the point
        var rings = new[]
        {
            new Ring(new Vector3(0, 0.1f, 0), Vector3.UnitX, Vector3.UnitZ, 0.024f, 0.005f),
            new Ring(new Vector3(0, 0.6f, 0), Vector3.UnitX, Vector3.UnitZ, 0.02f, 0.005f),
            new Ring(new Vector3(0, 0.82f, 0), Vector3.UnitX, Vector3.UnitZ, 0.0035f, 0.002f),
        };
        // Four sides turn each elliptical ring into the diamond section, 0.048 wide and 0.01 thick
        // at the guard.
        Shapes.Loft(b, rings, 4);
        b.Tint = TunicTrim;
        b.Box(new Vector3(0, 0.085f, 0), new Vector3(0.15f, 0.018f, 0.026f));
        b.Sphere(new Vector3(0, -0.1f, 0), 0.022f, 8, 6);
        b.Tint = Belt;
        b.Limb(new Vector3(0, -0.085f, 0), new Vector3(0, 0.075f, 0), 0.015f, 0.015f, 8);
        return b.Build("sword");
    }

    /// <summary>The quiver in its own frame: a leather tube along y, open at the top.</summary>
    private static Mesh BuildQuiver()
    {
        var b = new MeshBuilder { Tint = QuiverLeather };
        var rings = new[]
        {
            new Ring(new Vector3(0, QuiverBottom, 0), Vector3.UnitX, Vector3.UnitZ, 0.05f, 0.04f),
            new Ring(new Vector3(0, QuiverBottom + 0.04f, 0), Vector3.UnitX, Vector3.UnitZ, 0.06f, 0.048f),
            new Ring(new Vector3(0, QuiverTop, 0), Vector3.UnitX, Vector3.UnitZ, 0.068f, 0.054f),
        };
        Shapes.Loft(b, rings, 14, capStart: true, capEnd: false);
        b.Tint = TunicTrim;
        // Copies the top ring and lowers it by 0.02, so the rim band follows the quiver's width.
        // It relies on the top ring being the third entry.
        Shapes.Band(b, rings[2] with { Centre = rings[2].Centre - new Vector3(0, 0.02f, 0) }, 0.03f, 0.006f);
        Shapes.Band(b, new Ring(new Vector3(0, QuiverBottom + 0.1f, 0), Vector3.UnitX, Vector3.UnitZ, 0.062f, 0.049f), 0.025f, 0.006f);
        // dark inside, seen through the opening
        b.Tint = ModelLooks.Rgb(28, 18, 12);
        b.Cylinder(new Vector3(0, QuiverTop - 0.03f, 0), 0.062f, 0.062f, 0.001f, 12, caps: true);
        return b.Build("quiver");
    }

    /// <summary>An arrow in its own frame: point along -y (the flight direction), nock at <see cref="RiderRig.ArrowNock"/>.</summary>
    private static Mesh BuildArrow()
    {
        var b = new MeshBuilder { Tint = ShaftWood };
        var nock = RiderRig.ArrowNock;
        var tip = nock - new Vector3(0, RiderRig.ArrowLength, 0);
        // The shaft stops 0.06 short of the point, and the head below is 0.065 long, so the two
        // overlap by 0.005.
        b.Limb(nock, tip + new Vector3(0, 0.06f, 0), 0.0055f, 0.0055f, 6, roundEnds: false);
        b.Tint = Steel;
        // Starts with zero radius at the point and widens upward to the shaft.
        b.Cylinder(tip, 0f, 0.014f, 0.065f, 6);
        b.Tint = Fletching;
        for (int i = 0; i < 3; i++)
        {
            var rot = MathX.Euler(0, i * 120f, 0);
            var dir = Vector3.Transform(Vector3.UnitX, rot);
            var centre = nock + new Vector3(0, -0.09f, 0) + dir * 0.014f;
            // Rotation comes before translation, because System.Numerics applies the left matrix
            // first. The vane turns about its own centre and is then moved out along dir, which is
            // already rotated; the reverse order would turn the offset a second time.
            b.With(Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre),
                mb => mb.Box(Vector3.Zero, new Vector3(0.026f, 0.11f, 0.003f)));
        }
        b.Tint = StringColour;
        b.Sphere(nock, 0.008f, 6, 4);
        return b.Build("arrow");
    }
}
