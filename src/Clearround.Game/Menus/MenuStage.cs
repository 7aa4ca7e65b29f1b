/*
 * Builds the menu scenery in code and hands it to a scene as game objects. Meshes and textures sit
 * in static Lazy fields, so each is made once and then shared; Prepare forces them early,
 * otherwise Build or Stage makes them on first use. Build puts grass, arena and props under one
 * root, then sets up the sun and the render settings. Camera copies its clear colour from those
 * settings, so it has to be called after Build. Stage stands apart and needs no earlier call.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The sunny paddock behind the menu screens: grass, a sand arena with a white fence, two show jumps, a stand with
/// a roof, trees and far hills, a sun and a camera. Built from few merged meshes (grass, sand, props).
/// </summary>
public static class MenuStage
{
    /// <summary>
    /// Half extents around the origin. The arena plane, the fence corners and the stand's position
    /// follow these two values; the jumps and trees have their own numbers and do not.
    /// </summary>
    public const float ArenaHalfWidth = 16f;
    public const float ArenaHalfDepth = 11f;

    private static readonly Lazy<Texture2D> grass = new(() => Noise("MenuStage/Grass", 128, 9,
        new Color(0.33f, 0.55f, 0.22f), new Color(0.45f, 0.66f, 0.28f)));
    private static readonly Lazy<Texture2D> sand = new(() => Noise("MenuStage/Sand", 128, 4,
        new Color(0.78f, 0.66f, 0.47f), new Color(0.88f, 0.78f, 0.58f)));
    /// <summary>
    /// Lazy's default mode lets one thread run the factory while others wait, so Prepare may
    /// overlap with a scene being built. The factories must stay deferred: BuildProps reads White
    /// and Wood, whose initialisers come later in the class and would still be unset here.
    /// </summary>
    private static readonly Lazy<Mesh> ground = new(BuildGround);
    private static readonly Lazy<Mesh> arena = new(BuildArena);
    private static readonly Lazy<Mesh> props = new(BuildProps);

    /// <summary>Builds the backdrop's meshes ahead of the first menu (any thread); returns its grass texture.</summary>
    public static Texture2D Prepare()
    {
        _ = ground.Value;
        _ = arena.Value;
        _ = props.Value;
        _ = stage.Value;
        _ = sand.Value;
        return grass.Value;
    }

    /// <summary>Adds the backdrop, the sun and the sky of a menu scene.</summary>
    public static GameObject Build(SceneBuildContext ctx)
    {
        var root = ctx.Create("Paddock");
        Part(ctx, root, "Grass", ground.Value, new Material("MenuGrass", Color.White, grass.Value) { Glossiness = 0.02f }, false);
        Part(ctx, root, "Arena", arena.Value, new Material("MenuSand", Color.White, sand.Value) { Glossiness = 0.02f }, false);
        // One white material can serve the whole mesh because the colours are tints baked in by
        // the builder. The props cast shadows; the two flat ground pieces do not.
        Part(ctx, root, "Props", props.Value, new Material("MenuProps", Color.White) { Glossiness = 0.15f }, true);

        var sun = ctx.Create("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        sun.Transform.Rotation = MathX.Euler(48f, -35f, 0f);

        var rs = ctx.RenderSettings;
        rs.SkyTop = new Color(0.22f, 0.46f, 0.86f);
        rs.SkyHorizon = new Color(0.72f, 0.85f, 0.97f);
        rs.SkyBottom = new Color(0.46f, 0.58f, 0.4f);
        rs.AmbientSky = new Color(0.58f, 0.64f, 0.74f);
        rs.AmbientGround = new Color(0.34f, 0.32f, 0.26f);
        rs.Fog = true;
        // Nearly the SkyHorizon colour, so the hills, centred 170 to 220 from the origin and
        // therefore inside the fog range, blend towards the sky.
        rs.FogColor = new Color(0.74f, 0.84f, 0.95f);
        rs.FogStart = 70f;
        rs.FogEnd = 320f;
        return root;
    }

    /// <summary>
    /// BuildStage splits this height into a 0.30 base and a 0.05 top disc, so changing it moves the
    /// disc and the trim along.
    /// </summary>
    public const float StageHeight = 0.35f;

    private static readonly Lazy<Mesh> stage = new(BuildStage);

    /// <summary>A round show stage with a rail of flags behind it, its top <see cref="StageHeight"/> above the ground.</summary>
    public static GameObject Stage(SceneBuildContext ctx, Vector3 position)
    {
        // Created without a parent, so it does not move with the root that Build returns.
        var go = ctx.Create("Stage");
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = stage.Value;
        r.SetMaterial(new Material("MenuStage", Color.White) { Glossiness = 0.35f });
        return go;
    }

    private static Mesh BuildStage()
    {
        var b = new MeshBuilder { Tint = new Color(0.55f, 0.36f, 0.2f) };
        b.Cylinder(Vector3.Zero, 2.6f, 2.5f, StageHeight - 0.05f, 40);
        b.Tint = new Color(0.72f, 0.14f, 0.16f);
        b.Cylinder(new Vector3(0, StageHeight - 0.05f, 0), 2.45f, 2.45f, 0.05f, 40);
        b.Tint = new Color(0.96f, 0.8f, 0.25f);
        // The trim spans 0.23 to 0.30 in height. Its radius of 2.62 exceeds the base's widest 2.6,
        // which keeps it from being buried in the base.
        b.Cylinder(new Vector3(0, StageHeight - 0.12f, 0), 2.62f, 2.62f, 0.07f, 40, caps: false);
        // a bunting line on posts behind the stage
        b.Tint = White;
        foreach (float x in new[] { -3.6f, 3.6f })
            b.Box(new Vector3(x, 1.4f, 2.6f), new Vector3(0.12f, 2.8f, 0.12f));
        var colours = new[] { new Color(0.85f, 0.15f, 0.12f), new Color(0.96f, 0.8f, 0.2f), new Color(0.12f, 0.3f, 0.8f) };
        for (int i = 0; i < 14; i++)
        {
            // Left edge of a slot 0.5 wide; the flag hangs at its middle, so the 14 flags run from
            // -3.25 to 3.25, inside the posts at 3.6.
            float x0 = -3.5f + i * 0.5f;
            b.Tint = colours[i % 3];
            // The sine makes the line sag: 2.62 high at i = 0 and 13, about 0.08 lower at 6 and 7.
            // A three-sided cylinder with bottom radius 0 gives a pennant pointing down.
            b.With(MeshBuilder.Trs(new Vector3(x0 + 0.25f, 2.62f - 0.08f * MathF.Sin(i / 13f * MathF.PI), 2.6f), Vector3.Zero), m =>
                m.Cylinder(new Vector3(0, -0.36f, 0), 0f, 0.2f, 0.36f, 3, caps: false));
        }
        b.Tint = Color.White;
        return b.Build("MenuStage/Stage");
    }

    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera Camera(SceneBuildContext ctx, Vector3 position, Vector3 target, float fieldOfView = 40f)
    {
        var go = ctx.Create("Main Camera");
        var cam = go.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = fieldOfView;
        cam.NearClip = 0.1f;
        cam.FarClip = 600f;
        // Read at the time of the call; a later change to SkyHorizon does not reach this camera.
        cam.ClearColor = ctx.RenderSettings.SkyHorizon;
        go.Transform.Position = position;
        // Must follow the position, since the direction to the target is worked out from there.
        go.Transform.LookAt(target);
        return cam;
    }

    private static void Part(SceneBuildContext ctx, GameObject root, string name, Mesh mesh, Material material, bool shadows)
    {
        var go = ctx.Create(name, root.Transform);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterial(material);
        r.CastShadows = shadows;
    }

    private static Mesh BuildGround()
    {
        var b = new MeshBuilder();
        b.Plane(Vector3.Zero, new Vector2(600, 600), 1f / 6f);
        return b.Build("MenuStage/Ground");
    }

    private static Mesh BuildArena()
    {
        var b = new MeshBuilder();
        // Raised 0.02 above the grass, which lies at 0; two planes at the same height would
        // flicker through each other.
        b.Plane(new Vector3(0, 0.02f, 0), new Vector2(ArenaHalfWidth * 2, ArenaHalfDepth * 2), 1f / 3f);
        return b.Build("MenuStage/Arena");
    }

    private static Mesh BuildProps()
    {
        var b = new MeshBuilder();
        // The fixed seed gives the same layout on each run. Trees and Hills draw from this one
        // generator in turn, so an extra draw or another tree count in Trees also reshapes the
        // hills.
        var rng = new Random(7);
        Fence(b);
        Jump(b, new Vector3(5.5f, 0, 4f), 12f, new Color(0.85f, 0.15f, 0.12f));
        Jump(b, new Vector3(-7f, 0, 6.5f), -20f, new Color(0.12f, 0.3f, 0.8f));
        Stand(b, new Vector3(0, 0, ArenaHalfDepth + 6.5f));
        Trees(b, rng);
        Hills(b, rng);
        return b.Build("MenuStage/Props");
    }

    private static readonly Color White = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.18f);

    private static void Fence(MeshBuilder b)
    {
        const float gap = 2.5f;
        float w = ArenaHalfWidth, d = ArenaHalfDepth;
        var corners = new[] { new Vector3(-w, 0, -d), new Vector3(w, 0, -d), new Vector3(w, 0, d), new Vector3(-w, 0, d) };
        b.Tint = White;
        for (int side = 0; side < 4; side++)
        {
            var a = corners[side];
            var c = corners[(side + 1) % 4];
            float len = Vector3.Distance(a, c);
            // Rounds to a whole number of posts and spreads them evenly: 32 / 2.5 = 12.8 gives 13
            // posts about 2.46 apart, 22 / 2.5 = 8.8 gives 9.
            int posts = (int)MathF.Round(len / gap);
            // Stops before corner c, because the next side starts with that post; the corners
            // would otherwise get two.
            for (int i = 0; i < posts; i++)
            {
                var p = Vector3.Lerp(a, c, i / (float)posts);
                b.Box(p + new Vector3(0, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f));
            }
            foreach (float y in new[] { 0.55f, 1.05f })
                b.Limb(a + new Vector3(0, y, 0), c + new Vector3(0, y, 0), 0.05f, 0.05f, 6, roundEnds: false);
        }
        b.Tint = Color.White;
    }

    private static void Jump(MeshBuilder b, Vector3 at, float heading, Color stripe)
    {
        // The lambda works in the jump's own space: x runs along the poles, and the heading in
        // degrees turns the whole jump about its foot.
        b.With(MeshBuilder.Trs(at, new Vector3(0, heading, 0)), m =>
        {
            foreach (float x in new[] { -1.9f, 1.9f })
            {
                m.Tint = White;
                m.Box(new Vector3(x, 0.85f, 0), new Vector3(0.16f, 1.7f, 0.16f));
                // Sign pushes the wing panel outwards on either side: for x = 1.9 it is centred at
                // 2.22 and spans 1.97 to 2.47, just meeting the upright.
                m.Box(new Vector3(x + MathF.Sign(x) * 0.32f, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.08f));
                m.Tint = stripe;
                m.Box(new Vector3(x + MathF.Sign(x) * 0.32f, 1.25f, 0), new Vector3(0.5f, 0.1f, 0.1f));
            }
            foreach (float y in new[] { 0.55f, 0.95f, 1.3f })
            {
                const int stripes = 6;
                for (int i = 0; i < stripes; i++)
                {
                    // The poles fill the gap between the inner faces of the uprights, 1.9 - 0.08 =
                    // 1.82 to each side. Each stripe is 3.64 / 6, about 0.61, long; the first runs
                    // from -1.82 to -1.21.
                    float x0 = -1.82f + 3.64f * i / stripes, x1 = -1.82f + 3.64f * (i + 1) / stripes;
                    m.Tint = i % 2 == 0 ? stripe : White;
                    m.Limb(new Vector3(x0, y, 0), new Vector3(x1, y, 0), 0.055f, 0.055f, 8, roundEnds: false);
                }
            }
            m.Tint = new Color(0.3f, 0.55f, 0.25f);
            m.Box(new Vector3(0, 0.15f, -0.45f), new Vector3(3.4f, 0.3f, 0.35f)); // hedge in front of the poles
        });
        b.Tint = Color.White;
    }

    private static void Stand(MeshBuilder b, Vector3 at)
    {
        b.With(MeshBuilder.Trs(at, Vector3.Zero), m =>
        {
            const float width = 18f;
            for (int row = 0; row < 5; row++)
            {
                m.Tint = row % 2 == 0 ? new Color(0.2f, 0.36f, 0.62f) : new Color(0.86f, 0.86f, 0.88f);
                // Height grows by twice the rise of the centre, so each row still starts at the
                // ground: row 0 is 0.6 high, row 4 is 4.6 high. The 0.8 depth equals the row
                // spacing and leaves no gaps.
                m.Box(new Vector3(0, 0.3f + row * 0.5f, row * 0.8f), new Vector3(width, 0.6f + row * 1.0f, 0.8f));
            }
            m.Tint = new Color(0.55f, 0.56f, 0.6f);
            foreach (float x in new[] { -8.6f, -2.9f, 2.9f, 8.6f })
                m.Box(new Vector3(x, 3.2f, 3.6f), new Vector3(0.25f, 6.4f, 0.25f));
            m.Tint = new Color(0.72f, 0.2f, 0.16f);
            m.With(MeshBuilder.Trs(new Vector3(0, 6.3f, 1.6f), new Vector3(-12f, 0, 0)), r =>
                r.Box(Vector3.Zero, new Vector3(width + 1f, 0.18f, 5f)));
            // flags on the roof
            m.Tint = new Color(0.96f, 0.8f, 0.2f);
            foreach (float x in new[] { -7f, 0f, 7f })
            {
                m.Limb(new Vector3(x, 6.4f, 0.4f), new Vector3(x, 8f, 0.4f), 0.04f, 0.04f, 6, roundEnds: false);
                m.Box(new Vector3(x + 0.45f, 7.7f, 0.4f), new Vector3(0.9f, 0.5f, 0.04f));
            }
        });
        b.Tint = Color.White;
    }

    private static void Trees(MeshBuilder b, Random rng)
    {
        for (int i = 0; i < 46; i++)
        {
            float angle = (float)(rng.NextDouble() * MathF.Tau);
            // At least 27 out, beyond the arena's corners at about 19.4. The 1.15 on x stretches
            // the ring sideways.
            float dist = 27f + (float)rng.NextDouble() * 38f;
            var p = new Vector3(MathF.Sin(angle) * dist * 1.15f, 0, MathF.Cos(angle) * dist);
            // Mirrors the tree instead of drawing again, so the tree count and the random sequence
            // stay the same: one at (0, 0, -40) moves to (0, 0, 40).
            if (p.Z < -20f && MathF.Abs(p.X) < 30f) p.Z = -p.Z; // keep the camera's side open
            float h = 3.5f + (float)rng.NextDouble() * 3f;
            b.Tint = Wood;
            b.Cylinder(p, 0.28f, 0.2f, h * 0.55f, 8);
            // One draw drives the three channels together, so the leaves vary from dark to lighter
            // green without drifting in hue.
            float g = (float)rng.NextDouble();
            b.Tint = new Color(0.16f + 0.08f * g, 0.38f + 0.12f * g, 0.14f + 0.05f * g);
            if (i % 3 == 0)
            {
                // The cone starts at 0.35 h, below the trunk's top at 0.55 h, so no gap shows. For
                // h = 5 it reaches from 1.75 to 6.25.
                b.Cylinder(p + new Vector3(0, h * 0.35f, 0), 1.8f, 0f, h * 0.9f, 10); // a conifer
            }
            else
            {
                b.Sphere(p + new Vector3(0, h * 0.75f, 0), new Vector3(1.7f, 1.5f, 1.7f) * (h / 5f), 10, 7);
                b.Sphere(p + new Vector3(0.7f, h * 0.62f, 0.3f), new Vector3(1.2f, 1.1f, 1.2f) * (h / 5f), 9, 6);
            }
        }
        b.Tint = Color.White;
    }

    private static void Hills(MeshBuilder b, Random rng)
    {
        for (int i = 0; i < 12; i++)
        {
            // Steps are about 0.52 rad and the jitter stays under 0.3, so neighbouring hills keep
            // their order around the horizon.
            float angle = i / 12f * MathF.Tau + (float)rng.NextDouble() * 0.3f;
            float dist = 170f + (float)rng.NextDouble() * 50f;
            // Centres lie 6 below the ground, leaving only the upper part of each ellipsoid in
            // view.
            var p = new Vector3(MathF.Sin(angle) * dist, -6f, MathF.Cos(angle) * dist);
            b.Tint = new Color(0.36f, 0.52f, 0.34f);
            b.Sphere(p, new Vector3(55f + (float)rng.NextDouble() * 30f, 24f + (float)rng.NextDouble() * 14f, 40f), 16, 8);
        }
        b.Tint = Color.White;
    }

    private static Texture2D Noise(string name, int size, int seed, Color dark, Color light) =>
        new(name, size, size, () => NoisePixels(size, seed, dark, light)) { Wrap = TextureWrap.Repeat };

    /// <summary>
    /// Returns size * size RGBA pixels. The generator first fills the grid, then gives one grain
    /// value per pixel in row order, so the same size and seed give the same picture.
    /// </summary>
    private static byte[] NoisePixels(int size, int seed, Color dark, Color light)
    {
        var rng = new Random(seed);
        var cells = new float[9 * 9];
        for (int i = 0; i < cells.Length; i++) cells[i] = (float)rng.NextDouble();
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // smooth value noise (tiling over 8 cells) plus a fine grain
            float fx = x / (float)size * 8, fy = y / (float)size * 8;
            int ix = (int)fx, iy = (int)fy;
            float tx = fx - ix, ty = fy - iy;
            // Smoothstep flattens the slope at cell borders, where plain linear blending would
            // show creases: 0.25 becomes about 0.156, 0.5 stays 0.5.
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            // Rows are 9 apart in the array, but indices wrap at 8 so that opposite edges match
            // under Repeat. With size 128, x = 127 lies in cell 7 and blends towards cell 0.
            float v00 = cells[iy % 8 * 9 + ix % 8], v10 = cells[iy % 8 * 9 + (ix + 1) % 8];
            float v01 = cells[(iy + 1) % 8 * 9 + ix % 8], v11 = cells[(iy + 1) % 8 * 9 + (ix + 1) % 8];
            float v = MathX.Lerp(MathX.Lerp(v00, v10, tx), MathX.Lerp(v01, v11, tx), ty);
            v = MathX.Clamp01(v * 0.7f + (float)rng.NextDouble() * 0.3f);
            var c = Color.Lerp(dark, light, v);
            int o = (y * size + x) * 4;
            // The cast truncates, so 0.45 becomes 114. Channels have to lie within 0 to 1, as a
            // byte cannot hold more than 255.
            px[o] = (byte)(c.R * 255);
            px[o + 1] = (byte)(c.G * 255);
            px[o + 2] = (byte)(c.B * 255);
            px[o + 3] = 255;
        }
        return px;
    }
}
