/*
 * Builds horse objects from code: bones, coloured meshes, saddle and clips. Both public creators
 * go through Create, which gets its meshes from Geometry; that makes them once per look name and
 * then hands out the same ones. Body shapes are given in model space in the rest pose and added to
 * the builder of the bone that carries them, while the saddle becomes one mesh in the seat bone's
 * frame. Torso's sections shape both body and saddle, so editing them also moves the cloth, girth
 * and seat. Tint colours the shapes added after it, so statement order matters.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// The two horses: a brown standard horse with a dark saddle and bridle, and a cream royal horse with golden
/// tack. Each is a root object (standing on the ground, facing +z) with an <see cref="Animation"/> holding all its
/// clips, a bone hierarchy with the rider's seat bone, its body drawn by one skinned renderer and the saddle as
/// the child "horseSaddle" with its own renderer.
/// </summary>
public static class HorseModels
{
    /// <summary>The standard horse's clips: idle at 0, run at 3, jump at 4.</summary>
    public static readonly string[] StandardClipList =
    {
        "horseIdle", "horseIdleShake", "horseWalk", "horseRun", "horseJump", "horseIdleShoot",
        "horseSpinRight", "horseSpinLeft", "horseTwoLegs", "horseGetOn", "horseGetOff",
    };

    /// <summary>The royal horse's clips: idle at 0, run at 3, jump at 4.</summary>
    public static readonly string[] RoyalClipList =
    {
        "horse_Idle", "horse_Walk", "horseSpinRight", "horse_galloping", "horse_jump", "horseSpinLeft",
    };

    public const string StandardSpinePath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1";
    public const string RoyalSpinePath = "horse_BIP/horse Pelvis/horse Spine/horse Spine1";
    /// <summary>
    /// Create gives the saddle's child object this name, so code that looks the saddle up by name
    /// depends on it.
    /// </summary>
    public const string SaddleName = "horseSaddle";

    public static GameObject CreateStandardHorse(SceneBuildContext ctx, Transform? parent = null) =>
        Create(ctx, parent, "StandardHorse", HorseRig.Standard, HorseLook.Standard, ClipLibrary.StandardHorse);

    public static GameObject CreateRoyalHorse(SceneBuildContext ctx, Transform? parent = null) =>
        Create(ctx, parent, "RoyalHorse", HorseRig.Royal, HorseLook.Royal, ClipLibrary.RoyalHorse);

    /// <summary>
    /// The clip list must hold at least one clip, because its first entry becomes the default. The
    /// rig's bone numbers index both the skeleton and the array of built transforms, so the two
    /// must keep the same order.
    /// </summary>
    private static GameObject Create(SceneBuildContext ctx, Transform? parent, string name, HorseRig rig, HorseLook look,
        IReadOnlyList<AnimationClip> clips)
    {
        var root = ctx.Create(name, parent);
        var bones = rig.Skeleton.Build(ctx, root.Transform);
        var model = Geometry(rig, look);

        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.Bones = bones;
        foreach (var p in model.Body) skin.AddPart(p.Bone, p.Mesh, p.Material);

        // The saddle hangs under the root and not under the bone. The seat bone's rest pose puts
        // it in the right place until the follower first runs in LateUpdate.
        var saddle = ctx.Create(SaddleName, root.Transform);
        var seat = rig.Skeleton[rig[HorseBone.Seat]];
        saddle.Transform.LocalPosition = seat.RestPosition;
        saddle.Transform.LocalRotation = seat.RestRotation;
        var sr = saddle.AddComponent<MeshRenderer>();
        sr.Mesh = model.Saddle;
        sr.SetMaterial(ModelLooks.Matte);
        // The follower's offsets stay at zero and identity because the saddle mesh is already in
        // the seat bone's frame. Following another bone here means building the mesh for that bone
        // in BuildSaddle too.
        var follow = saddle.AddComponent<BoneFollower>();
        follow.bone = bones[rig[HorseBone.Seat]];

        var anim = root.AddComponent<Animation>();
        // Nothing plays until a caller starts a clip; the default set below is only the one at
        // index 0.
        anim.PlayAutomatically = false;
        foreach (var c in clips) anim.AddClip(c);
        anim.Clip = clips[0];
        return root;
    }

    /// <summary>The horse's meshes: body parts per bone and the saddle (in the seat bone's frame).</summary>
    public sealed record HorseGeometry(List<BonePart> Body, Mesh Saddle);

    /// <summary>
    /// Keyed by look name alone, so a name must stand for one rig and one set of colours: a second
    /// rig passed with a known name gets the first rig's meshes. Entries stay for the life of the
    /// process and are shared by the horses that use them, so changing a returned mesh or list
    /// changes them all.
    /// </summary>
    private static readonly Dictionary<string, HorseGeometry> cache = new();

    public static HorseGeometry Geometry(HorseRig rig, HorseLook look)
    {
        // The lock is held while the meshes are built, so a second thread asking for the same look
        // waits and then finds the finished entry instead of building it again.
        lock (cache)
        {
            if (cache.TryGetValue(look.Name, out var g)) return g;
            g = new HorseGeometry(BuildBody(rig, look), BuildSaddle(rig, look));
            cache[look.Name] = g;
            return g;
        }
    }

    // ---- body --------------------------------------------------------------------------------

    /// <summary>The torso's sections from the buttock to the chest.</summary>
    internal static readonly Ring[] Torso =
    {
        Ring.AlongZ(-0.96f, 1.33f, 0.08f, 0.1f),
        Ring.AlongZ(-0.92f, 1.31f, 0.2f, 0.25f),
        Ring.AlongZ(-0.8f, 1.29f, 0.28f, 0.31f),
        Ring.AlongZ(-0.62f, 1.285f, 0.3f, 0.31f),
        Ring.AlongZ(-0.40f, 1.27f, 0.29f, 0.28f),
        Ring.AlongZ(-0.15f, 1.23f, 0.3f, 0.31f),
        Ring.AlongZ(0.10f, 1.21f, 0.3f, 0.345f),
        Ring.AlongZ(0.32f, 1.23f, 0.28f, 0.37f),
        Ring.AlongZ(0.50f, 1.22f, 0.25f, 0.34f),
        Ring.AlongZ(0.64f, 1.21f, 0.21f, 0.28f),
        Ring.AlongZ(0.74f, 1.21f, 0.15f, 0.19f),
        Ring.AlongZ(0.8f, 1.21f, 0.05f, 0.06f),
    };

    private static readonly Vector3 Poll = new(0, 1.98f, 1.06f);
    private static readonly Vector3 HeadAxis = Vector3.Normalize(new Vector3(0, -0.68f, 0.73f));
    /// <summary>
    /// Derived from HeadAxis, so it has to stay below it: static fields are initialised in the
    /// order they are written.
    /// </summary>
    private static readonly Vector3 FaceUp = Pose.Perpendicular(new Vector3(0, 1, 1), HeadAxis);

    /// <summary>
    /// Turns head coordinates into model space: s runs from the poll towards the muzzle, up leaves
    /// the face along FaceUp, and x goes sideways. For example, s = 0.6 with no other offset gives
    /// about (0, 1.571, 1.499).
    /// </summary>
    private static Vector3 OnHead(float s, float up, float x = 0f) => Poll + HeadAxis * s + FaceUp * up + new Vector3(x, 0, 0);

    private static List<BonePart> BuildBody(HorseRig rig, HorseLook look)
    {
        var set = new PartSet(rig.Skeleton);
        var mat = ModelLooks.Matte;
        var metal = look.MetalIsShiny ? ModelLooks.Shiny : ModelLooks.Matte;

        // torso over three bones; the middle piece reaches into its neighbours a little inside them, so no
        // gap opens when the back bends
        // the muscles over the torso leave out what lies inside the torso piece of their own bone
        const int round = 18;
        var pelvis = set.On(rig[HorseBone.Pelvis], mat);
        pelvis.Tint = look.Coat;
        var pelvisRings = Torso.Take(5).Append(TorsoAt(-0.34f, 0f)).ToArray();
        Shapes.Loft(pelvis, pelvisRings, round, capStart: true, capEnd: false);
        // The inside test gets the same rings and the same side count as the loft above, so it
        // matches the surface really drawn. Change them together, or muscle faces go missing or
        // stay hidden inside the torso.
        pelvis.OutsideOf(p => Shapes.InsideLoftAlongZ(pelvisRings, round, p), x =>
        {
            foreach (float sx in new[] { -1f, 1f })
            {
                x.Sphere(new Vector3(0.165f * sx, 1.2f, -0.64f), new Vector3(0.15f, 0.27f, 0.26f), 14, 10);
                x.Sphere(new Vector3(0.14f * sx, 1.06f, -0.76f), new Vector3(0.12f, 0.25f, 0.17f), 12, 8);
            }
        });
        var seat = set.On(rig[HorseBone.Seat], mat);
        seat.Tint = look.Coat;
        // The seat piece runs from z = -0.46 to 0.4, while the pelvis ends at -0.34 and the chest
        // begins at 0.26, giving overlaps of 0.12 and 0.14. Its end sections are 0.002 to 0.004
        // smaller than the torso, which keeps the overlapping skins from lying in the same place.
        var seatRings = new[] { TorsoAt(-0.46f, -0.004f), TorsoAt(-0.4f, -0.002f) }.Concat(Torso.Skip(5).Take(2))
            .Append(TorsoAt(0.32f, -0.002f)).Append(TorsoAt(0.4f, -0.004f)).ToArray();
        Shapes.Loft(seat, seatRings, round, capStart: false, capEnd: false);
        var chest = set.On(rig[HorseBone.Chest], mat);
        chest.Tint = look.Coat;
        var chestRings = new[] { TorsoAt(0.26f, 0f) }.Concat(Torso.Skip(7)).ToArray();
        Shapes.Loft(chest, chestRings, round, capStart: false, capEnd: true);
        chest.OutsideOf(p => Shapes.InsideLoftAlongZ(chestRings, round, p), x =>
        {
            x.Sphere(new Vector3(0, 1.55f, 0.36f), new Vector3(0.1f, 0.07f, 0.22f), 12, 8);
            foreach (float sx in new[] { -1f, 1f })
                x.Sphere(new Vector3(0.165f * sx, 1.2f, 0.5f), new Vector3(0.11f, 0.29f, 0.18f), 12, 8);
            // the breast between the forelegs
            x.Sphere(new Vector3(0, 1.12f, 0.63f), new Vector3(0.19f, 0.2f, 0.14f), 12, 8);
        });
        // a slightly darker belly line
        seat.Tint = look.CoatDark;
        // Only a thin strip shows below the barrel: at z = -0.05 the torso's underside is at 1.222
        // - 0.324 = 0.898 and the sphere's lowest point at 0.95 - 0.07 = 0.88.
        seat.OutsideOf(p => Shapes.InsideLoftAlongZ(seatRings, round, p),
            x => x.Sphere(new Vector3(0, 0.95f, -0.05f), new Vector3(0.2f, 0.07f, 0.45f), 12, 6));

        Neck(set, rig, look);
        Head(set, rig, look, metal);
        foreach (var leg in HorseRig.Legs) Leg(set, rig, look, leg.Upper, leg.Lower, leg.Hoof, leg.Front, leg.Side);
        Tail(set, rig, look);
        return set.Build(look.Name);
    }

    private static Ring[] NeckRings()
    {
        var centres = new[]
        {
            new Vector3(0, 1.33f, 0.58f), new Vector3(0, 1.52f, 0.74f), new Vector3(0, 1.70f, 0.87f),
            new Vector3(0, 1.85f, 0.97f), new Vector3(0, 1.96f, 1.04f),
        };
        var size = new[] { (0.2f, 0.33f), (0.17f, 0.27f), (0.14f, 0.215f), (0.12f, 0.175f), (0.105f, 0.15f) };
        var rings = new Ring[centres.Length];
        for (int i = 0; i < centres.Length; i++)
        {
            // The direction at a ring is taken from its two neighbours, so rings turn smoothly
            // along the curve. Clamping the indices makes the end rings use their single
            // neighbour: ring 0 gets centre 1 minus centre 0, or (0, 0.19, 0.16).
            var along = centres[Math.Min(centres.Length - 1, i + 1)] - centres[Math.Max(0, i - 1)];
            rings[i] = Ring.Across(centres[i], along, new Vector3(0, 0.6f, -0.8f), size[i].Item1, size[i].Item2);
        }
        return rings;
    }

    /// <summary>
    /// Blending two unit vectors shortens them, so the axes are normalised again. The rings must
    /// face roughly the same way, since opposite axes would cancel to zero length halfway. The grow
    /// amount is added to both radii after blending, as a distance and not a factor.
    /// </summary>
    private static Ring LerpRing(Ring a, Ring b, float t, float grow) =>
        new(Vector3.Lerp(a.Centre, b.Centre, t), Vector3.Normalize(Vector3.Lerp(a.Right, b.Right, t)), Vector3.Normalize(Vector3.Lerp(a.Up, b.Up, t)),
            a.Rx + (b.Rx - a.Rx) * t + grow, a.Ry + (b.Ry - a.Ry) * t + grow);

    private static void Neck(PartSet set, HorseRig rig, HorseLook look)
    {
        var rings = NeckRings();
        var neck = set.On(rig[HorseBone.Neck], ModelLooks.Matte);
        var neck1 = set.On(rig[HorseBone.Neck1], ModelLooks.Matte);
        neck.Tint = look.Coat;
        neck1.Tint = look.Coat;
        // the two neck pieces overlap across their joint so bending opens no gap
        Shapes.Loft(neck, rings.Take(3).Append(LerpRing(rings[2], rings[3], 0.3f, 0f)).ToArray(), 16, capStart: true, capEnd: false);
        // Ring 2 is the middle of the overlap: the lower piece runs 30% of the way on towards ring
        // 3, and this one starts 30% of a step before ring 2. Being 0.004 smaller there, its open
        // end stays hidden in the lower piece.
        Shapes.Loft(neck1, new[] { LerpRing(rings[1], rings[2], 0.7f, -0.004f) }.Concat(rings.Skip(2)).ToArray(), 16, capStart: false, capEnd: true);
        // the mane: a fin along the crest
        var mane = new Ring[rings.Length + 1];
        for (int i = 0; i < rings.Length; i++)
        {
            var r = rings[i];
            float h = i == 0 ? 0.03f : 0.06f;
            // Sinks the fin's root into the neck so no gap shows. With h = 0.06 the centre lies
            // 0.026 above the crest, so the fin reaches from 0.034 below it to 0.086 above.
            mane[i] = r with { Centre = r.Centre + r.Up * (r.Ry - 0.01f + h * 0.6f), Rx = 0.035f, Ry = h };
        }
        var last = rings[^1];
        // The extra ring sits just above the poll, at (0, 2.04, 1.04), and carries the mane over
        // the joint to the head.
        mane[^1] = last with { Centre = Poll + new Vector3(0, 0.06f, -0.02f), Rx = 0.03f, Ry = 0.04f };
        neck.Tint = look.Mane;
        neck1.Tint = look.Mane;
        // Both mane pieces use ring 2 as their border and leave it uncapped, so they meet there in
        // the rest pose while following their own bones.
        Shapes.Loft(neck, mane, 8, capStart: true, capEnd: false, from: 0, to: 2);
        Shapes.Loft(neck1, mane, 8, capStart: false, capEnd: true, from: 2, to: mane.Length - 1);
    }

    private static void Head(PartSet set, HorseRig rig, HorseLook look, Material metal)
    {
        var head = set.On(rig[HorseBone.Head], ModelLooks.Matte);
        head.Tint = look.Coat;
        var profile = new (float S, float Off, float Rx, float Ry)[]
        {
            (-0.05f, -0.02f, 0.08f, 0.09f), (0.05f, -0.045f, 0.112f, 0.165f), (0.18f, -0.02f, 0.12f, 0.15f),
            (0.32f, 0f, 0.095f, 0.11f), (0.46f, 0f, 0.083f, 0.097f), (0.56f, -0.005f, 0.088f, 0.097f),
            (0.62f, -0.01f, 0.066f, 0.07f), (0.645f, -0.01f, 0.032f, 0.036f),
        };
        // The sections share FaceUp as their up axis, so they stand square to the sloping head and
        // not to the ground.
        var rings = profile.Select(p => new Ring(OnHead(p.S, p.Off), Vector3.UnitX, FaceUp, p.Rx, p.Ry)).ToArray();
        Shapes.Loft(head, rings, 16);
        // ears
        foreach (float sx in new[] { -1f, 1f })
        {
            var baseP = OnHead(0.0f, 0.07f, 0.055f * sx);
            head.Limb(baseP, baseP + new Vector3(0.02f * sx, 0.15f, 0.03f), 0.03f, 0.006f, 8);
        }
        // eyes and nostrils
        head.Tint = ModelLooks.Rgb(20, 14, 12);
        foreach (float sx in new[] { -1f, 1f })
        {
            head.Sphere(OnHead(0.17f, 0.045f, 0.105f * sx), 0.024f, 8, 6);
            head.Sphere(OnHead(0.6f, 0.02f, 0.042f * sx), 0.016f, 6, 4);
        }
        // forelock
        head.Tint = look.Mane;
        head.Sphere(OnHead(0.06f, 0.12f), new Vector3(0.04f, 0.03f, 0.08f), 8, 6);
        if (look.Blaze)
        {
            // The blaze borrows the sock colour, so a look with Blaze set needs a fitting Sock
            // even if its legs have none.
            head.Tint = look.Sock;
            Shapes.Strap(head, OnHead(0.13f, 0.142f), OnHead(0.6f, 0.088f), Vector3.UnitX, 0.045f, 0.012f);
        }
        // bridle: headpiece, browband, cheek pieces, noseband, reins
        head.Tint = look.Leather;
        Shapes.Band(head, new Ring(OnHead(0.0f, -0.02f), Vector3.UnitX, FaceUp, 0.08f, 0.09f), 0.025f, 0.006f);
        Shapes.Band(head, new Ring(OnHead(0.41f, 0f), Vector3.UnitX, FaceUp, 0.083f, 0.097f), 0.03f, 0.006f);
        foreach (float sx in new[] { -1f, 1f })
        {
            Shapes.Strap(head, OnHead(0.0f, 0.0f, 0.088f * sx), OnHead(0.41f, -0.02f, 0.09f * sx), FaceUp, 0.022f, 0.01f);
            Shapes.Strap(head, OnHead(0.05f, 0.1f, 0.0f), OnHead(0.05f, 0.04f, 0.11f * sx), HeadAxis, 0.02f, 0.01f);
            // reins from the bit back along the neck to in front of the saddle
            Shapes.Tube(head, new[] { OnHead(0.53f, -0.05f, 0.085f * sx), new Vector3(0.13f * sx, 1.55f, 1.0f),
                new Vector3(0.15f * sx, 1.6f, 0.62f) }, new[] { 0.008f, 0.008f, 0.008f }, Vector3.UnitY, 5);
        }
        // A part carries one material, so the metal gets its own builder on the head bone.
        var bit = set.On(rig[HorseBone.Head], metal);
        bit.Tint = look.Metal;
        foreach (float sx in new[] { -1f, 1f })
            bit.Sphere(OnHead(0.53f, -0.05f, 0.085f * sx), 0.018f, 8, 6);
        // The trim depends on the name as well as the shine, so another look with golden metal
        // does not get it.
        if (look.MetalIsShiny && look.Name == HorseLook.Royal.Name)
        {
            // golden browband and noseband trim on the royal bridle
            Shapes.Band(bit, new Ring(OnHead(0.41f, 0f), Vector3.UnitX, FaceUp, 0.083f, 0.097f), 0.01f, 0.012f);
            bit.Sphere(OnHead(0.1f, 0.15f), 0.022f, 8, 6);
        }
    }

    private static void Leg(PartSet set, HorseRig rig, HorseLook look, HorseBone upperB, HorseBone lowerB, HorseBone hoofB,
        bool front, float side)
    {
        // The rig gives the joints for one side, and multiplying x by side puts them on the other.
        // Offsets added afterwards have x = 0, which is why the same numbers serve left and right.
        var m = new Vector3(side, 1, 1);
        var upper = set.On(rig[upperB], ModelLooks.Matte);
        var lower = set.On(rig[lowerB], ModelLooks.Matte);
        var hoof = set.On(rig[hoofB], ModelLooks.Matte);
        bool sock = front ? look.FrontSocks : look.HindSocks;
        upper.Tint = look.Coat;
        lower.Tint = look.Coat;
        if (front)
        {
            var elbow = HorseRig.FrontElbow * m;
            var knee = HorseRig.FrontKnee * m;
            var fet = HorseRig.FrontFetlock * m;
            upper.Sphere(elbow + new Vector3(0, 0.0f, -0.01f), new Vector3(0.095f, 0.16f, 0.12f), 12, 8);
            upper.Limb(elbow, knee, 0.092f, 0.056f, 12);
            lower.Sphere(knee, new Vector3(0.052f, 0.06f, 0.055f), 10, 6);
            // The cannon is split halfway so that a sock can begin there. Both halves have radius
            // 0.044 at the split, so without a sock the join leaves no step.
            var mid = Vector3.Lerp(knee, fet, 0.5f);
            lower.Limb(knee, mid, 0.047f, 0.044f, 10, roundEnds: false);
            lower.Tint = sock ? look.Sock : look.Coat;
            lower.Limb(mid, fet, 0.044f, 0.046f, 10, roundEnds: false);
            LowerFoot(hoof, look, fet, sock);
        }
        else
        {
            var stifle = HorseRig.HindStifle * m;
            var hock = HorseRig.HindHock * m;
            var fet = HorseRig.HindFetlock * m;
            upper.Limb(stifle, hock, 0.11f, 0.06f, 12);
            upper.Sphere(Vector3.Lerp(stifle, hock, 0.3f) + new Vector3(0, 0, -0.03f), new Vector3(0.095f, 0.19f, 0.13f), 12, 8);
            lower.Sphere(hock, 0.058f, 10, 6);
            lower.Sphere(hock + new Vector3(0, 0.04f, -0.06f), 0.035f, 8, 6);
            // Split like the foreleg, here with radius 0.047 on both sides of the join.
            var mid = Vector3.Lerp(hock, fet, 0.5f);
            lower.Limb(hock, mid, 0.05f, 0.047f, 10, roundEnds: false);
            lower.Tint = sock ? look.Sock : look.Coat;
            lower.Limb(mid, fet, 0.047f, 0.047f, 10, roundEnds: false);
            LowerFoot(hoof, look, fet, sock);
        }
    }

    /// <summary>Fetlock, pastern and hoof below a fetlock joint; the sole sits at y = 0 in the rest pose.</summary>
    private static void LowerFoot(MeshBuilder hoof, HorseLook look, Vector3 fet, bool sock)
    {
        hoof.Tint = sock ? look.Sock : look.Coat;
        hoof.Sphere(fet, new Vector3(0.055f, 0.06f, 0.062f), 10, 6);
        var coronet = fet + new Vector3(0, -0.1f, 0.045f);
        hoof.Limb(fet, coronet, 0.046f, 0.05f, 10);
        hoof.Tint = look.Hoof;
        // The hoof takes only X and Z from the fetlock and stands on y = 0, while the pastern
        // above hangs from the joint. Raising a fetlock in the rig therefore lifts the pastern
        // away from the hoof.
        hoof.Cylinder(new Vector3(fet.X, 0f, fet.Z + 0.055f), 0.066f, 0.05f, 0.085f, 12);
    }

    private static void Tail(PartSet set, HorseRig rig, HorseLook look)
    {
        var dock = set.On(rig[HorseBone.Tail], ModelLooks.Matte);
        dock.Tint = look.Coat;
        dock.Limb(new Vector3(0, 1.53f, -0.88f), new Vector3(0, 1.38f, -1.0f), 0.055f, 0.045f, 10);
        dock.Tint = look.Mane;
        dock.Limb(new Vector3(0, 1.5f, -0.93f), new Vector3(0, 1.37f, -1.02f), 0.06f, 0.07f, 10);
        var t1 = set.On(rig[HorseBone.Tail1], ModelLooks.Matte);
        t1.Tint = look.Mane;
        Shapes.Tube(t1, new[] { new Vector3(0, 1.38f, -1.0f), new Vector3(0, 1.24f, -1.04f), new Vector3(0, 1.08f, -1.06f) },
            new[] { 0.065f, 0.085f, 0.095f }, -Vector3.UnitZ, 10, 0.7f);
        var t2 = set.On(rig[HorseBone.Tail2], ModelLooks.Matte);
        t2.Tint = look.Mane;
        // Starts at y = 1.1, just above the previous piece's end at 1.08, and with the same 0.095
        // radius, so the tail looks unbroken across the joint.
        Shapes.Tube(t2, new[] { new Vector3(0, 1.1f, -1.06f), new Vector3(0, 0.92f, -1.07f), new Vector3(0, 0.76f, -1.065f),
            new Vector3(0, 0.66f, -1.06f) }, new[] { 0.095f, 0.1f, 0.08f, 0.03f }, -Vector3.UnitZ, 10, 0.7f);
    }

    // ---- saddle ------------------------------------------------------------------------------

    /// <summary>Stirrup tread positions in model space (where a mounted rider's feet go).</summary>
    public static readonly Vector3 StirrupLeft = new(-0.36f, 0.98f, 0.12f);
    /// <summary>
    /// Mirrored from the left tread, so moving that one moves both feet and both irons.
    /// </summary>
    public static Vector3 StirrupRight => StirrupLeft * new Vector3(-1, 1, 1);

    /// <summary>
    /// Gives the torso's section at any z by blending the two rings around it, with grow added to
    /// both radii. It needs Torso sorted by strictly rising z, since equal neighbours would divide
    /// by zero.
    /// </summary>
    private static Ring TorsoAt(float z, float grow)
    {
        // Stopping at Length - 2 keeps ring i + 1 in range, even for a z beyond the chest.
        int i = 0;
        while (i < Torso.Length - 2 && Torso[i + 1].Centre.Z < z) i++;
        var a = Torso[i];
        var b = Torso[i + 1];
        // For z = -0.34 the rings are those at -0.40 and -0.15, so t = 0.06 / 0.25 = 0.24 and the
        // centre's height is about 1.26. Clamping makes a z outside the torso return the end ring.
        float t = Math.Clamp((z - a.Centre.Z) / (b.Centre.Z - a.Centre.Z), 0f, 1f);
        return new Ring(Vector3.Lerp(a.Centre, b.Centre, t), Vector3.UnitX, Vector3.UnitY,
            a.Rx + (b.Rx - a.Rx) * t + grow, a.Ry + (b.Ry - a.Ry) * t + grow);
    }

    /// <summary>
    /// Both ends are included, so count must be at least 2; with 1 the step becomes 0 / 0. From
    /// -0.24 to 0.22 with 6 sections the step is 0.092.
    /// </summary>
    private static Ring[] TorsoRange(float z0, float z1, int count, float grow) =>
        Enumerable.Range(0, count).Select(i => TorsoAt(z0 + (z1 - z0) * i / (count - 1), grow)).ToArray();

    private static Mesh BuildSaddle(HorseRig rig, HorseLook look)
    {
        var seat = rig.Skeleton[rig[HorseBone.Seat]];
        // Shapes below are still written in model space; the seat bone's rest matrix brings them
        // into that bone's frame, which is what the saddle object follows.
        var b = LocalMesh.For(seat.RestMatrix);
        // saddle cloth with a trim along its edges
        b.Tint = look.SaddleCloth;
        // The last argument sets the layers: 0.006 for the cloth, 0.012 for the girth, 0.022 for
        // the seat and 0.03 for the flaps. Keep that order, or one layer cuts through another.
        var cloth = TorsoRange(-0.34f, 0.3f, 7, 0.006f);
        ShellShapes.Shell(b, cloth, -28f, 208f, 0.004f, 0.012f, 24, onBody: true);
        b.Tint = look.ClothTrim;
        var trim = TorsoRange(-0.36f, 0.32f, 7, 0.006f);
        // Angles are in degrees with 90 at the top of the back, so a mirrored pair adds up to 180,
        // as -31 and 211 do. The strips are centred on the cloth's edges at -28 and 208 and are
        // thicker than the cloth, so they wrap its rim.
        ShellShapes.Shell(b, trim, -31f, -25f, 0.002f, 0.016f, 2, onBody: true);
        ShellShapes.Shell(b, trim, 205f, 211f, 0.002f, 0.016f, 2, onBody: true);
        // girth round the barrel
        b.Tint = look.Leather;
        Shapes.Band(b, TorsoAt(0.16f, 0.012f), 0.07f, 0.004f, 20);
        // seat, pommel, cantle and flaps
        b.Tint = look.Seat;
        var seatRings = TorsoRange(-0.24f, 0.22f, 6, 0.022f);
        ShellShapes.Shell(b, seatRings, 40f, 140f, 0.0f, 0.035f, 10, onBody: true);
        var top = TorsoAt(0.2f, 0.06f);
        // Only the section's height matters here, so the grow value simply lifts the pommel: at z
        // = 0.2 its centre comes to about 1.219 + 0.416 - 0.01 = 1.625.
        b.Sphere(top.Centre + new Vector3(0, top.Ry - 0.01f, 0), new Vector3(0.1f, 0.05f, 0.06f), 10, 6);
        var back = TorsoAt(-0.22f, 0.07f);
        b.Sphere(back.Centre + new Vector3(0, back.Ry - 0.01f, 0), new Vector3(0.15f, 0.06f, 0.05f), 10, 6);
        var flaps = TorsoRange(-0.02f, 0.22f, 4, 0.03f);
        ShellShapes.Shell(b, flaps, -10f, 36f, 0.0f, 0.016f, 6, onBody: true);
        ShellShapes.Shell(b, flaps, 144f, 190f, 0.0f, 0.016f, 6, onBody: true);
        if (look.Name == HorseLook.Royal.Name)
        {
            b.Tint = look.Metal;
            // These strips are centred on the seat's side edges at 40 and 140 degrees. The saddle
            // has one matte material, so the metal here is a colour only.
            ShellShapes.Shell(b, TorsoRange(-0.25f, 0.23f, 6, 0.024f), 38f, 42f, 0.0f, 0.04f, 1, onBody: true);
            ShellShapes.Shell(b, TorsoRange(-0.25f, 0.23f, 6, 0.024f), 138f, 142f, 0.0f, 0.04f, 1, onBody: true);
        }
        // stirrup leathers and irons
        foreach (float sx in new[] { -1f, 1f })
        {
            // StirrupLeft has a negative x, so the sign is turned to put the tread on the same
            // side as the hanging point: sx = -1 gives x = -0.36 under -0.28.
            var tread = StirrupLeft * new Vector3(-sx, 1, 1);
            var hang = new Vector3(0.28f * sx, 1.5f, tread.Z);
            b.Tint = look.Leather;
            Shapes.Strap(b, hang, tread + new Vector3(0, 0.12f, 0), Vector3.UnitZ, 0.025f, 0.008f);
            b.Tint = look.Metal;
            // The two sides of the iron lean in from 0.06 to 0.02 either way and end 0.12 above
            // the tread, the point where the leather stops. Change that height in all three straps
            // together.
            Shapes.Strap(b, tread + new Vector3(0, 0, -0.06f), tread + new Vector3(0, 0.12f, -0.02f), Vector3.UnitX, 0.012f, 0.012f);
            Shapes.Strap(b, tread + new Vector3(0, 0, 0.06f), tread + new Vector3(0, 0.12f, 0.02f), Vector3.UnitX, 0.012f, 0.012f);
            b.Box(tread, new Vector3(0.05f, 0.012f, 0.13f));
        }
        return b.Build(look.Name + " saddle");
    }
}
