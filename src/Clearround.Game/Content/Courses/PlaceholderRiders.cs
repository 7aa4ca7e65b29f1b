/*
 * Builds simple horses and a rider as trees of game objects, with meshes put together from boxes,
 * spheres and tubes. Both horse factories pass their own bone names, clip list and coat to one
 * shared routine, while the rider is built separately and is not attached to a horse here. Each
 * mesh is built on first use and then shared by all instances, so changing one in place changes
 * every figure that uses it; materials and clips are made anew for each figure.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// Stand-in horses and rider for the gameplay scene until the modelled ones are in: boxy bodies on the bone
/// paths the run controller looks up, with animation components that carry every clip name the run asks for
/// (the clips hold no motion).
/// </summary>
public static class PlaceholderRiders
{
    public static readonly string[] StandardClipList =
        { "horseIdle", "horseIdleShake", "horseWalk", "horseRun", "horseJump", "horseSpinRight", "horseSpinLeft",
          "horseTwoLegs", "horseGetOn", "horseGetOff", "horseIdleShoot" };

    /// <summary>
    /// These names differ from the standard horse's in spelling and in number: the gallop is
    /// "horse_galloping" where the other list has "horseRun", and there are no clips for mounting
    /// or dismounting. Code that plays clips by name has to know which horse it holds.
    /// </summary>
    public static readonly string[] RoyalClipList =
        { "horse_Idle", "horse_Walk", "horseSpinRight", "horse_galloping", "horse_jump", "horseSpinLeft" };

    private static readonly string[] riderClips =
        { "idleHorse", "walkHorse", "runHorse", "spinRightHorse", "spinLeftHorse", "jumpHorse", "archerHorseTwoLegs",
          "archerHorseGetOn", "archerHorseGetOff", "idleHorseBowShoot" };

    private static readonly Lazy<Mesh> horseBody = new(() => HorseMesh("PlaceholderHorse", new Color(0.55f, 0.36f, 0.2f)));
    private static readonly Lazy<Mesh> royalBody = new(() => HorseMesh("PlaceholderRoyalHorse", new Color(0.92f, 0.9f, 0.86f)));
    private static readonly Lazy<Mesh> saddle = new(() => new MeshBuilder().WithTint(new Color(0.35f, 0.18f, 0.1f),
        b => b.Box(new Vector3(0, 0, 0), new Vector3(0.6f, 0.12f, 0.7f))).Build("PlaceholderSaddle"));
    private static readonly Lazy<Mesh> riderBody = new(() =>
    {
        var b = new MeshBuilder();
        b.WithTint(new Color(0.2f, 0.3f, 0.55f), x => x.Box(new Vector3(0, 0.45f, 0), new Vector3(0.42f, 0.6f, 0.28f)));
        b.WithTint(new Color(0.95f, 0.95f, 0.92f), x => x.Box(new Vector3(0, 0.05f, 0.05f), new Vector3(0.5f, 0.25f, 0.45f)));
        b.WithTint(new Color(0.93f, 0.77f, 0.62f), x => x.Sphere(new Vector3(0, 0.9f, 0), 0.14f, 10, 6));
        // The cap is wider than the head (0.16 against 0.14) and tops out at 1.07 against 1.04, so
        // it encloses the crown without the two surfaces coinciding.
        b.WithTint(new Color(0.1f, 0.1f, 0.12f), x => x.Sphere(new Vector3(0, 0.97f, 0), new Vector3(0.16f, 0.1f, 0.17f), 10, 5));
        return b.Build("PlaceholderRider");
    });

    /// <summary>
    /// The origin is the middle of the barrel, not the ground, because the mesh hangs from the
    /// pelvis bone. The head points to +z.
    /// </summary>
    private static Mesh HorseMesh(string name, Color coat)
    {
        var dark = coat.Scaled(0.6f);
        var body = new MeshBuilder();
        // A capsule runs along y, so a quarter turn about x lays it along z, from -0.95 to 0.95.
        body.WithTint(coat, x => x.With(Matrix4x4.CreateRotationX(MathF.PI / 2), y => y.Capsule(Vector3.Zero, 0.38f, 1.9f)));
        body.WithTint(coat, x => x.Limb(new Vector3(0, 0.1f, 0.75f), new Vector3(0, 0.75f, 1.15f), 0.2f, 0.15f));
        body.WithTint(coat, x => x.Limb(new Vector3(0, 0.75f, 1.15f), new Vector3(0, 0.55f, 1.6f), 0.14f, 0.1f));
        // The legs start inside the barrel, which hides their upper ends. They reach down to -1.05
        // plus a round end of 0.06, so -1.11; with the pelvis at 1.15 they stop 0.04 above the
        // root.
        foreach (var (lx, lz) in new[] { (-0.2f, 0.6f), (0.2f, 0.6f), (-0.2f, -0.6f), (0.2f, -0.6f) })
            body.WithTint(dark, x => x.Limb(new Vector3(lx, -0.1f, lz), new Vector3(lx, -1.05f, lz), 0.09f, 0.06f));
        body.WithTint(dark, x => x.Limb(new Vector3(0, 0.15f, -0.95f), new Vector3(0, -0.5f, -1.2f), 0.08f, 0.03f));
        return body.Build(name);
    }

    public static GameObject CreateStandardHorse(SceneBuildContext ctx, Transform? parent = null) =>
        CreateHorse(ctx, parent, "horse", "Bip01", "Bip01 Pelvis", "Bip01 Spine", "Bip01 Spine1", StandardClipList, horseBody.Value, true);

    public static GameObject CreateRoyalHorse(SceneBuildContext ctx, Transform? parent = null) =>
        CreateHorse(ctx, parent, "horseRoyal", "horse_BIP", "horse Pelvis", "horse Spine", "horse Spine1", RoyalClipList, royalBody.Value, false);

    /// <summary>
    /// The nesting root, bip, pelvis, spine, spine1 forms the path by which bones are looked up, so
    /// renaming or inserting a level breaks those lookups. The body is a rigid mesh under the
    /// pelvis: turning a spine bone moves the saddle but not the barrel.
    /// </summary>
    private static GameObject CreateHorse(SceneBuildContext ctx, Transform? parent, string name, string bip, string pelvis, string spine,
        string spine1, string[] clips, Mesh mesh, bool saddled)
    {
        var root = ctx.Create(name, parent);
        var b0 = ctx.Create(bip, root.Transform);
        var b1 = ctx.Create(pelvis, b0.Transform);
        b1.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
        var b2 = ctx.Create(spine, b1.Transform);
        var b3 = ctx.Create(spine1, b2.Transform);
        b3.Transform.LocalPosition = new Vector3(0, 0f, 0.1f);
        var body = ctx.Create("Body", b1.Transform);
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SetMaterial(new Material("PlaceholderHorse", Color.White));
        if (saddled)
        {
            var s = ctx.Create("horseSaddle", b3.Transform);
            // The barrel's top is 0.38 above the pelvis and the saddle is 0.12 thick, so at 0.4 it
            // spans 0.34 to 0.46: sunk in slightly, with no gap along the middle.
            s.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            var sr = s.AddComponent<MeshRenderer>();
            sr.Mesh = saddle.Value;
            sr.SetMaterial(new Material("PlaceholderSaddle", Color.White));
        }
        var anim = root.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        foreach (var c in clips) anim.AddClip(Still(c));
        return root;
    }

    /// <summary>The rider: a seated figure whose animation component holds the rider clips.</summary>
    public static GameObject CreateRider(SceneBuildContext ctx, Transform? parent = null)
    {
        var root = ctx.Create("archer", parent);
        var body = ctx.Create("Body", root.Transform);
        // the rider is mounted with the rotation (180, 90, 0) on the spine bone; the body sits upright under it
        body.Transform.LocalRotation = Quaternion.Inverse(MathX.Euler(180, 90, 0));
        var mr = body.AddComponent<MeshRenderer>();
        mr.Mesh = riderBody.Value;
        mr.SetMaterial(new Material("PlaceholderRider", Color.White));
        var anim = root.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        foreach (var c in riderClips) anim.AddClip(Still(c));
        return root;
    }

    /// <summary>
    /// With no bone tracks, playing a clip leaves the pose as it is. All clips loop, jumps
    /// included, so none comes to an end by itself.
    /// </summary>
    private static AnimationClip Still(string name) => new(name, 1f, 30f, Array.Empty<BoneTrack>(), WrapMode.Loop);
}
