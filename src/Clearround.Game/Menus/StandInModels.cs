/*
 * Builds two horses and a rider from primitives, each with its bone objects and looping clips.
 * Both horses go through Horse, which differs only in the names and meshes passed in; Rider builds
 * its own small hierarchy. The meshes are static Lazy values, made on first use and shared by
 * later instances, while objects, materials and clips are new for each call. Clips find their
 * bones by path below the root, so object names and track paths must agree.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// Plain horses and rider for the menu scenes until the real models arrive: the same bone paths and clip names
/// ("horseIdle", "horseIdleShake" on the horses, "idleHorse" on the rider), built from a few primitives.
/// </summary>
public static class StandInModels
{
    private static readonly Lazy<Mesh> standardBody = new(() => HorseBody(new Color(0.45f, 0.27f, 0.14f), new Color(0.15f, 0.1f, 0.07f)));
    private static readonly Lazy<Mesh> royalBody = new(() => HorseBody(new Color(0.93f, 0.92f, 0.9f), new Color(0.85f, 0.78f, 0.62f)));
    private static readonly Lazy<Mesh> saddle = new(() => Saddle(new Color(0.2f, 0.12f, 0.08f)));
    private static readonly Lazy<Mesh> royalSaddle = new(() => Saddle(new Color(0.62f, 0.1f, 0.14f)));
    private static readonly Lazy<Mesh> riderBody = new(RiderBody);

    /// <summary>
    /// The bone names differ between the two horses, so code that looks up a bone by path needs the
    /// set belonging to that horse.
    /// </summary>
    public static GameObject StandardHorse(SceneBuildContext ctx, Transform? parent = null) =>
        Horse(ctx, parent, "StandardHorse", "Bip01", "Bip01 Pelvis", "Bip01 Spine", "Bip01 Spine1", standardBody.Value, saddle.Value);

    public static GameObject RoyalHorse(SceneBuildContext ctx, Transform? parent = null) =>
        Horse(ctx, parent, "RoyalHorse", "horse_BIP", "horse Pelvis", "horse Spine", "horse Spine1", royalBody.Value, royalSaddle.Value);

    /// <summary>The rider: its root carries the <see cref="Animation"/> with "idleHorse".</summary>
    public static GameObject Rider(SceneBuildContext ctx, Transform? parent = null)
    {
        var root = ctx.Create("Archer", parent);
        // the seat turns the root by (180, 90, 0) on the spine bone; the body is turned back upright under it
        var body = ctx.Create("Body", root.Transform);
        // Also the rest pose of the clip below: the track sets this same rotation, so its keys
        // have to include the 180.
        body.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        Renderer(body, riderBody.Value, "RiderStandIn");
        var anim = root.AddComponent<Animation>();
        var sway = new Quaternion[9];
        // Nine keys make eight steps of one full turn; the last key equals the first, so the loop
        // has no jump. Pitch and roll are a quarter turn apart: key 0 is (180, 0, 1.5), key 2 is
        // (182.5, 0, 0).
        for (int i = 0; i < sway.Length; i++)
            sway[i] = MathX.Euler(180 + 2.5f * MathF.Sin(i / 8f * MathF.Tau), 0, 1.5f * MathF.Cos(i / 8f * MathF.Tau));
        // At 8 / 2.4 keys a second the ninth key falls exactly at 2.4, the clip's length. A
        // different key count needs a different rate.
        anim.AddClip(new AnimationClip("idleHorse", 2.4f, 8 / 2.4f, new[] { new BoneTrack("Body", null, sway) }));
        anim.Clip = anim["idleHorse"].Clip;
        return root;
    }

    private static GameObject Horse(SceneBuildContext ctx, Transform? parent, string name, string b0, string b1, string b2, string b3,
        Mesh body, Mesh saddleMesh)
    {
        var root = ctx.Create(name, parent);
        Renderer(root, body, name + "StandIn");
        var bip = ctx.Create(b0, root.Transform);
        // With this offset the seat position named below comes out at (0, 1.75, -0.3) under the
        // root, and 1.75 is the top of the saddle mesh.
        bip.Transform.LocalPosition = new Vector3(0, 0.3f, 0.1f);
        var pelvis = ctx.Create(b1, bip.Transform);
        var spine = ctx.Create(b2, pelvis.Transform);
        var spine1 = ctx.Create(b3, spine.Transform);
        // a rider seated at (-0.4, 1.45, 0) with (180, 90, 0) on this bone sits on the saddle
        spine1.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        // Body and saddle meshes hang from the root, outside the bone chain. The clips move the
        // pelvis, and so whatever is attached to spine1, but not these two meshes.
        var saddleGo = ctx.Create("horseSaddle", root.Transform);
        Renderer(saddleGo, saddleMesh, name + "Saddle");

        var anim = root.AddComponent<Animation>();
        // Built from the same names as the objects above, so the tracks fit either horse.
        string pelvisPath = b0 + "/" + b1;
        var bob = new Vector3[9];
        var shake = new Quaternion[9];
        for (int i = 0; i < 9; i++)
        {
            float t = i / 8f * MathF.Tau;
            // The pelvis rests at local zero, so the keys swing around it: 0.015 up at key 2,
            // 0.015 down at key 6, zero at both ends.
            bob[i] = new Vector3(0, 0.015f * MathF.Sin(t), 0);
            // Doubling t fits two swings into one clip. Keys 1 and 5 reach 2.5 degrees, keys 3 and
            // 7 reach -2.5, and the even keys are level.
            shake[i] = MathX.Euler(0, 0, 2.5f * MathF.Sin(t * 2));
        }
        anim.AddClip(new AnimationClip("horseIdle", 3f, 8 / 3f, new[] { new BoneTrack(pelvisPath, bob, null) }));
        anim.AddClip(new AnimationClip("horseIdleShake", 1.5f, 8 / 1.5f, new[] { new BoneTrack(pelvisPath, null, shake) }));
        // The clip has to be added before it can be looked up by name.
        anim.Clip = anim["horseIdle"].Clip;
        return root;
    }

    private static void Renderer(GameObject go, Mesh mesh, string material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterial(new Material(material, Color.White) { Glossiness = 0.3f });
    }

    /// <summary>
    /// Modelled facing +z with the ground at y = 0. The tint applies to the shapes that follow it,
    /// so everything in the coat colour comes first, then hooves, tail, mane and ears.
    /// </summary>
    private static Mesh HorseBody(Color coat, Color hair)
    {
        var b = new MeshBuilder { Tint = coat };
        b.Limb(new Vector3(0, 1.3f, -0.75f), new Vector3(0, 1.35f, 0.65f), 0.36f, 0.38f, 14);
        b.Limb(new Vector3(0, 1.5f, 0.75f), new Vector3(0, 2.05f, 1.1f), 0.24f, 0.16f, 12);
        b.Limb(new Vector3(0, 2.08f, 1.12f), new Vector3(0, 1.8f, 1.55f), 0.14f, 0.09f, 12);
        foreach (var (x, z) in new[] { (-0.2f, 0.55f), (0.2f, 0.55f), (-0.2f, -0.6f), (0.2f, -0.6f) })
        {
            // Upper and lower leg share the joint at y = 0.55; the lower one ends at 0.08, where
            // the hoof begins.
            b.Limb(new Vector3(x, 1.15f, z), new Vector3(x, 0.55f, z + 0.03f), 0.1f, 0.065f, 10);
            b.Limb(new Vector3(x, 0.55f, z + 0.03f), new Vector3(x, 0.08f, z), 0.055f, 0.05f, 8);
        }
        b.Tint = hair;
        foreach (var (x, z) in new[] { (-0.2f, 0.55f), (0.2f, 0.55f), (-0.2f, -0.6f), (0.2f, -0.6f) })
            b.Cylinder(new Vector3(x, 0, z), 0.065f, 0.06f, 0.08f, 8);
        b.Limb(new Vector3(0, 1.45f, -0.95f), new Vector3(0, 0.75f, -1.15f), 0.09f, 0.05f, 8);
        b.Limb(new Vector3(0, 1.72f, 0.86f), new Vector3(0, 2.17f, 1.08f), 0.05f, 0.05f, 6);
        b.Limb(new Vector3(-0.06f, 2.15f, 1.12f), new Vector3(-0.08f, 2.32f, 1.08f), 0.03f, 0.01f, 6);
        b.Limb(new Vector3(0.06f, 2.15f, 1.12f), new Vector3(0.08f, 2.32f, 1.08f), 0.03f, 0.01f, 6);
        return b.Build("StandIn/HorseBody");
    }

    private static Mesh Saddle(Color leather)
    {
        var b = new MeshBuilder { Tint = leather };
        b.Box(new Vector3(0, 1.7f, -0.1f), new Vector3(0.6f, 0.1f, 0.6f));
        // At 0.8 wide it is slightly broader than the horse's barrel, about 0.75, so the flaps
        // show on both sides.
        b.Box(new Vector3(0, 1.45f, -0.1f), new Vector3(0.8f, 0.45f, 0.5f));
        return b.Build("StandIn/Saddle");
    }

    private static Mesh RiderBody()
    {
        // the root is at the seat; the rider faces +z
        var b = new MeshBuilder { Tint = new Color(0.2f, 0.25f, 0.45f) };
        b.Limb(new Vector3(0, 0.25f, 0), new Vector3(0, 0.75f, 0.05f), 0.17f, 0.19f, 12);
        b.Tint = new Color(0.9f, 0.88f, 0.82f);
        foreach (float x in new[] { -0.22f, 0.22f })
        {
            // Scaling x keeps its sign, so one body of code serves both legs. For 0.22 the hip is
            // at 0.132 and the knee at 0.319, spreading the legs around the horse.
            b.Limb(new Vector3(x * 0.6f, 0.2f, 0.05f), new Vector3(x * 1.45f, 0.05f, 0.35f), 0.08f, 0.07f, 8);
            b.Limb(new Vector3(x * 1.45f, 0.05f, 0.35f), new Vector3(x * 1.5f, -0.45f, 0.3f), 0.065f, 0.055f, 8);
        }
        b.Tint = new Color(0.2f, 0.25f, 0.45f);
        foreach (float x in new[] { -0.24f, 0.24f })
            b.Limb(new Vector3(x, 0.7f, 0.05f), new Vector3(x * 0.8f, 0.42f, 0.35f), 0.06f, 0.05f, 8);
        b.Tint = new Color(0.93f, 0.76f, 0.62f);
        b.Sphere(new Vector3(0, 0.98f, 0.06f), 0.13f, 12, 8);
        b.Tint = new Color(0.1f, 0.1f, 0.12f);
        b.Sphere(new Vector3(0, 1.03f, 0.05f), new Vector3(0.145f, 0.1f, 0.15f), 12, 6);
        return b.Build("StandIn/Rider");
    }
}
