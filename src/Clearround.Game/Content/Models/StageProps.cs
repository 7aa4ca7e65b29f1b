/*
 * Builds the scenery from code into three shared meshes, one each for ground, props and scenery,
 * each held in a Lazy field. The first Create call runs the builders; later calls make new scene
 * objects over the same meshes and materials, so changing one of those shows in each stage.
 * BuildProps and BuildScenery each fill a single MeshBuilder, with Jump and Target appending to
 * the one BuildProps passes in. Tint stays set on the builder until replaced, so it has to be
 * assigned before the shapes it colours. Fixed random seeds make the grass and trees come out
 * alike on each run.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// The showcase's stage: a grass field with a sand ring, a post-and-rail fence, two show jumps, archery targets,
/// a striped pavilion with pennants, trees and distant hills. Static pieces merge into a few meshes.
/// </summary>
public static class StageProps
{
    /// <summary>
    /// The sand disc (11.4) and the fence (11.5) follow this value. Jumps, targets, bales, tent and
    /// trees stand at fixed coordinates, so a larger ring needs those moved by hand: the nearest
    /// trees can stand at 22.
    /// </summary>
    public const float RingRadius = 11f;

    /// <summary>
    /// The factory runs when groundMaterial first asks for the value, not at type initialisation. A
    /// factory that throws has its exception cached, so later reads throw again instead of
    /// retrying.
    /// </summary>
    private static readonly Lazy<Texture2D> grass = new(MakeGrass);
    private static readonly Lazy<Material> groundMaterial = new(() =>
        new Material("stage grass", Color.White, grass.Value) { MainTextureScale = new Vector2(60, 60), Glossiness = 0.02f });
    private static readonly Lazy<Mesh> ground = new(BuildGround);
    private static readonly Lazy<Mesh> props = new(BuildProps);
    private static readonly Lazy<Mesh> scenery = new(BuildScenery);

    /// <summary>Adds the stage's objects under a new root object "Stage".</summary>
    public static GameObject Create(SceneBuildContext ctx)
    {
        var root = ctx.Create("Stage");
        Add(ctx, root, "Ground", ground.Value, groundMaterial.Value, shadows: false);
        Add(ctx, root, "Props", props.Value, ModelLooks.Matte, shadows: true);
        // The whole scenery mesh goes without shadows, including the tent and flagpoles merged
        // into it. A piece that must cast one belongs in BuildProps.
        Add(ctx, root, "Scenery", scenery.Value, ModelLooks.Matte, shadows: false);
        return root;
    }

    private static void Add(SceneBuildContext ctx, GameObject root, string name, Mesh mesh, Material m, bool shadows)
    {
        var go = ctx.Create(name, root.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterial(m);
        r.CastShadows = shadows;
    }

    private const int GrassSize = 64;

    /// <summary>
    /// Repeat wrapping goes with the material's 60 by 60 texture scale, which sends coordinates far
    /// past 1; clamping would smear the edge pixels over the field.
    /// </summary>
    private static Texture2D MakeGrass() => new("stage grass", GrassSize, GrassSize, GrassPixels) { Wrap = TextureWrap.Repeat };

    /// <summary>
    /// Fills rows of four bytes per pixel: red, green, blue, then an opaque alpha. Pixel (3, 2)
    /// starts at byte (2 * 64 + 3) * 4 = 524.
    /// </summary>
    private static byte[] GrassPixels()
    {
        const int n = GrassSize;
        var px = new byte[n * n * 4];
        var rng = new Random(7);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // soft clumps plus fine speckle; the pattern wraps at the edges
            float clump = 0.5f + 0.25f * MathF.Sin(x * MathF.Tau / n * 3) * MathF.Cos(y * MathF.Tau / n * 2)
                          + 0.15f * MathF.Sin((x + 2 * y) * MathF.Tau / n * 5);
            float speck = (float)rng.NextDouble();
            // The clump lies between 0.1 and 0.9, so k runs from about 0.83 to 1.03 and green from
            // about 114 to 141, well short of the clamp.
            float k = 0.82f + 0.12f * clump + 0.1f * speck;
            int i = (y * n + x) * 4;
            px[i] = (byte)Math.Clamp(86 * k, 0, 255);
            px[i + 1] = (byte)Math.Clamp(138 * k, 0, 255);
            px[i + 2] = (byte)Math.Clamp(58 * k, 0, 255);
            px[i + 3] = 255;
        }
        return px;
    }

    private static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        b.Plane(Vector3.Zero, new Vector2(400, 400), 1f / 400f);
        return b.Build("stage ground");
    }

    private static Mesh BuildProps()
    {
        var b = new MeshBuilder();
        var wood = ModelLooks.Rgb(236, 232, 224);
        var sand = ModelLooks.Rgb(176, 150, 112);
        // sand ring
        b.Tint = sand;
        // The disc starts just below the grass and ends at y = 0.01, so the two surfaces don't
        // coincide and flicker.
        b.Cylinder(new Vector3(0, -0.02f, 0), RingRadius + 0.4f, RingRadius + 0.4f, 0.03f, 48);
        // post-and-rail fence round the ring, open toward the camera
        int posts = 36;
        for (int i = 0; i < posts; i++)
        {
            float a = i * MathF.Tau / posts;
            // Posts stand 10 degrees apart, and this skips those near -z. At 260, 270 and 280
            // degrees the sum is at most 0.015, so posts 26 to 28 are dropped; at 250 degrees it
            // is 0.06 and the post stays. The gap is about 7.9 units wide.
            if (MathF.Abs(MathF.Sin(a) + 1f) < 0.05f) continue;
            var p = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (RingRadius + 0.5f);
            b.Tint = wood;
            b.Box(p + new Vector3(0, 0.6f, 0), new Vector3(0.12f, 1.2f, 0.12f));
            float a2 = (i + 1) * MathF.Tau / posts;
            // Post 25 stands but its neighbour doesn't, so it gets no rails into the gap. For the
            // last post a2 is a full turn, which closes the fence back to post 0.
            if (MathF.Abs(MathF.Sin(a2) + 1f) < 0.05f) continue;
            var q = new Vector3(MathF.Cos(a2), 0, MathF.Sin(a2)) * (RingRadius + 0.5f);
            b.Limb(p + new Vector3(0, 1.05f, 0), q + new Vector3(0, 1.05f, 0), 0.045f, 0.045f, 6, roundEnds: false);
            b.Limb(p + new Vector3(0, 0.6f, 0), q + new Vector3(0, 0.6f, 0), 0.045f, 0.045f, 6, roundEnds: false);
        }
        // two show jumps: wings and striped poles
        Jump(b, new Vector3(5.5f, 0, 6.5f), 30f, ModelLooks.Rgb(200, 40, 40));
        Jump(b, new Vector3(-6.5f, 0, 4.5f), -60f, ModelLooks.Rgb(40, 80, 190));
        // archery targets: on foot the shot goes to the archer's left, from the saddle to the front left
        Target(b, new Vector3(9f, 0, -0.5f), new Vector3(-1, 0, 0.05f));
        Target(b, new Vector3(8.5f, 0, 7.2f), new Vector3(-0.9f, 0, -0.45f));
        // a few barrels and straw bales near the fence
        b.Tint = ModelLooks.Rgb(214, 188, 110);
        // A bale is 0.9 high, so the third one, raised by 0.9, rests on top of the other two.
        foreach (var p in new[] { new Vector3(-8, 0, -5), new Vector3(-7.2f, 0, -6.1f), new Vector3(-8.4f, 0.9f, -5.6f) })
            b.With(MeshBuilder.Trs(p + new Vector3(0, 0.45f, 0), new Vector3(0, 25, 0)), mb => mb.Box(Vector3.Zero, new Vector3(1.1f, 0.9f, 0.6f)));
        b.Tint = ModelLooks.Rgb(120, 78, 44);
        foreach (var p in new[] { new Vector3(-3.5f, 0, 8.8f), new Vector3(-2.8f, 0, 9.3f) })
            b.Cylinder(p, 0.36f, 0.36f, 0.95f, 14);
        return b.Build("stage props");
    }

    private static void Jump(MeshBuilder b, Vector3 at, float yaw, Color stripe)
    {
        var rot = MathX.Euler(0, yaw, 0);
        // Takes a point from the jump's own frame (x along the poles, origin on the ground at its
        // middle) to the stage. It only places centres; the boxes below also need the yaw in their
        // own matrix to turn with the jump.
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rot);
        foreach (float side in new[] { -1.9f, 1.9f })
        {
            b.Tint = ModelLooks.Rgb(245, 245, 240);
            b.With(MeshBuilder.Trs(P(side, 0.75f, 0), new Vector3(0, yaw, 0)), mb => mb.Box(Vector3.Zero, new Vector3(0.14f, 1.5f, 0.14f)));
            b.With(MeshBuilder.Trs(P(side * 1.12f, 0.55f, 0), new Vector3(0, yaw, 0)), mb => mb.Box(Vector3.Zero, new Vector3(0.35f, 1.1f, 0.08f)));
        }
        foreach (float y in new[] { 0.55f, 0.95f, 1.3f })
        {
            const int parts = 8;
            for (int i = 0; i < parts; i++)
            {
                // Eight pieces of 0.4625 make up a pole from -1.85 to 1.85. The posts' inner faces
                // are at 1.83, so the pole's flat ends are buried in them.
                float x0 = -1.85f + 3.7f * i / parts, x1 = -1.85f + 3.7f * (i + 1) / parts;
                b.Tint = i % 2 == 0 ? stripe : ModelLooks.Rgb(245, 245, 240);
                b.Limb(P(x0, y, 0), P(x1, y, 0), 0.055f, 0.055f, 8, roundEnds: false);
            }
        }
    }

    /// <summary>An archery target on an easel, its face turned toward <paramref name="facing"/>.</summary>
    private static void Target(MeshBuilder b, Vector3 at, Vector3 facing)
    {
        // Only the horizontal part of the facing counts. It must not be zero, or normalising gives
        // NaN and spoils the whole target.
        var f = Vector3.Normalize(new Vector3(facing.X, 0, facing.Z));
        var side = Vector3.Cross(Vector3.UnitY, f);
        // Turns the cylinders' y axis to the facing, tipped up by about 11 degrees, then lifts the
        // face centre to 1.1. With row vectors the rotation has to come first.
        var face = Matrix4x4.CreateFromQuaternion(MeshBuilder.RotationFromY(Vector3.Normalize(f + new Vector3(0, 0.2f, 0)))) *
                   Matrix4x4.CreateTranslation(at + new Vector3(0, 1.1f, 0));
        // wooden easel
        b.Tint = ModelLooks.Rgb(120, 82, 48);
        foreach (float s in new[] { -0.45f, 0.45f })
            b.Limb(at + side * s + f * 0.2f, at + side * (s * 0.6f) + new Vector3(0, 1.6f, 0) - f * 0.1f, 0.04f, 0.035f, 6);
        b.Limb(at - f * 0.7f, at + new Vector3(0, 1.4f, 0) - f * 0.1f, 0.035f, 0.03f, 6);
        // straw boss and painted rings, stacked toward the front
        var rings = new (float R, Color C)[]
        {
            (0.62f, ModelLooks.Rgb(214, 186, 112)), (0.55f, ModelLooks.Rgb(240, 240, 236)), (0.45f, ModelLooks.Rgb(30, 30, 34)),
            (0.35f, ModelLooks.Rgb(40, 110, 200)), (0.25f, ModelLooks.Rgb(210, 40, 40)), (0.13f, ModelLooks.Rgb(250, 210, 40)),
        };
        for (int i = 0; i < rings.Length; i++)
        {
            var (r, c) = rings[i];
            b.Tint = c;
            // The straw boss is 0.2 thick with its front at height 0 in the face's frame. Each
            // painted disc ends 0.004 further out than the last, from 0.016 to 0.032, so the
            // smaller ones show in front and leave a band of the larger visible.
            float h = i == 0 ? 0.2f : 0.012f;
            float y = i == 0 ? -0.2f : i * 0.004f;
            b.With(face, mb => mb.Cylinder(new Vector3(0, y, 0), r, r, h, 28));
        }
    }

    private static Mesh BuildScenery()
    {
        var b = new MeshBuilder();
        // Each tree takes four draws in a fixed order: angle, distance, height, leaf colour.
        // Adding or moving a draw changes the trees after it too.
        var rng = new Random(11);
        // trees in a loose ring beyond the fence
        for (int i = 0; i < 40; i++)
        {
            // Trees are spaced 9 degrees apart and the jitter stays under 5.8, so they keep their
            // order round the ring.
            float a = i * MathF.Tau / 40 + (float)rng.NextDouble() * 0.1f;
            float d = 22f + (float)rng.NextDouble() * 18f;
            var p = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            float h = 4.5f + (float)rng.NextDouble() * 4f;
            b.Tint = ModelLooks.Rgb(92, 66, 44);
            b.Cylinder(p, 0.22f, 0.16f, h * 0.45f, 6);
            bool round = i % 3 == 0;
            var leaf = Color.Lerp(ModelLooks.Rgb(46, 96, 48), ModelLooks.Rgb(78, 128, 58), (float)rng.NextDouble());
            b.Tint = leaf;
            if (round)
            {
                b.Sphere(p + new Vector3(0, h * 0.62f, 0), new Vector3(h * 0.32f, h * 0.36f, h * 0.32f), 10, 7);
            }
            else
            {
                // Two overlapping cones, the upper ending at the full height h: for h = 6 they
                // span 1.5 to 4.8 and 3 to 6.
                b.Cylinder(p + new Vector3(0, h * 0.25f, 0), h * 0.3f, 0f, h * 0.55f, 9);
                b.Cylinder(p + new Vector3(0, h * 0.5f, 0), h * 0.22f, 0f, h * 0.5f, 9);
            }
        }
        // distant hills
        b.Tint = ModelLooks.Rgb(96, 132, 84);
        for (int i = 0; i < 9; i++)
        {
            float a = i * MathF.Tau / 9 + 0.3f;
            // The centres lie below the ground, so only the upper part of each hill shows.
            var p = new Vector3(MathF.Cos(a) * 140f, -6f, MathF.Sin(a) * 140f);
            b.Sphere(p, new Vector3(60f, 22f + 8f * (i % 3), 40f), 16, 8);
        }
        // a striped pavilion with pennants behind the ring
        var tent = new Vector3(-4f, 0, 15.5f);
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.Tau / 12, a1 = (i + 1) * MathF.Tau / 12;
            b.Tint = i % 2 == 0 ? ModelLooks.Rgb(236, 232, 220) : ModelLooks.Rgb(180, 30, 40);
            var c0 = tent + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 2.6f;
            var c1 = tent + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 2.6f;
            var top0 = c0 + new Vector3(0, 2.2f, 0);
            var top1 = c1 + new Vector3(0, 2.2f, 0);
            var apex = tent + new Vector3(0, 3.9f, 0);
            // Horizontal, from the tent's axis to the middle of the panel. It decides the winding,
            // and its normalised form shades the wall.
            var outward = (c0 + c1) / 2 - tent;
            ShellShapes.QuadOut(b, c0, c1, top1, top0, outward, Vector3.Normalize(outward));
            // The rim normals lean outward and the apex normal points straight up, so the light
            // shifts smoothly up the roof. The outward vector given to Tri only picks the winding.
            int i0 = b.Vertex(top0, Vector3.Normalize(outward + Vector3.UnitY), Vector2.Zero);
            int i1 = b.Vertex(top1, Vector3.Normalize(outward + Vector3.UnitY), Vector2.UnitX);
            int i2 = b.Vertex(apex, Vector3.UnitY, Vector2.One);
            Shapes.Tri(b, i0, i1, i2, top0, top1, apex, outward + Vector3.UnitY * 2);
        }
        b.Tint = ModelLooks.Rgb(120, 82, 48);
        // The pole starts 0.1 below the apex at 3.9, so no gap shows where it leaves the roof.
        b.Cylinder(tent + new Vector3(0, 3.8f, 0), 0.04f, 0.03f, 1.2f, 6);
        b.Tint = ModelLooks.Rgb(232, 190, 60);
        // The side hint of +y makes the cloth hang upright; its far end is 0.15 lower, so it
        // droops.
        Shapes.Strap(b, tent + new Vector3(0, 4.95f, 0), tent + new Vector3(0.7f, 4.8f, 0), Vector3.UnitY, 0.3f, 0.01f);
        foreach (var x in new[] { 6f, 9f, 12f })
        {
            var pole = new Vector3(x, 0, 14.5f);
            b.Tint = ModelLooks.Rgb(240, 240, 236);
            b.Cylinder(pole, 0.05f, 0.04f, 4.2f, 6);
            // Exact float comparison works here because x comes straight from the literals in the
            // array.
            b.Tint = x == 9f ? ModelLooks.Rgb(40, 80, 190) : ModelLooks.Rgb(180, 30, 40);
            Shapes.Strap(b, pole + new Vector3(0, 4.1f, 0), pole + new Vector3(0.9f, 3.9f, 0.1f), Vector3.UnitY, 0.45f, 0.01f);
        }
        return b.Build("stage scenery");
    }
}
