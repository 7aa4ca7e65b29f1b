/*
 * Turns hurdle profiles into a level's hurdles along two paths that must agree. Build makes the
 * scene objects of one hurdle: rails with colliders and fall clips, and the trigger boxes.
 * PaintStatics walks the whole level and bakes the parts that stay put into world-space meshes,
 * taking their shapes from StaticParts. Both read the same HurdleProfile, so rails meet their cups
 * and wings only if Build is given the position and heading that PaintStatics derives from the
 * layout. Rail meshes come from a static cache behind a lock, shared between builders.
 */
using System.Numerics;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>How the hurdles of a level are painted.</summary>
public sealed record HurdleStyle(
    Color[][] RailStripes,
    Color Standard,
    Color StandardTrim,
    Color Filler,
    Color FillerTrim,
    Color Brick,
    Color Mortar,
    Color Water,
    bool GlowingRails);

/// <summary>
/// Builds hurdles: a root object on the ground at the hurdle's centre facing along the path, with its falling
/// elements (each on a mount at its rest place, with a solid collider, <see cref="Rod_FallDown"/> and an
/// <see cref="Animation"/> whose default clip is the fall) and its trigger volumes (crash, hurdle pass, water or
/// ditch). Wings, fillers, wall bodies and water trays are merged for a whole level into shared meshes
/// (<see cref="PaintStatics"/>), painted apart from the hurdles' objects. Every object is on layer 2, which the floor
/// ray skips.
/// </summary>
public sealed class HurdleBuilder
{
    public const int HurdleLayer = 2;
    /// <summary>
    /// Shared by all builders, so it is read and written only while holding the gate. The int mixes
    /// the stripe or row index with the style's hash, and the bool is GlowingRails.
    /// </summary>
    private static readonly Dictionary<(HurdleKind, int, bool), Mesh> elementMeshes = new();
    private static readonly object gate = new();

    private readonly SceneBuildContext ctx;
    private readonly HurdleStyle style;
    private readonly Material railMaterial;

    public HurdleBuilder(SceneBuildContext ctx, HurdleStyle style)
    {
        this.ctx = ctx;
        this.style = style;
        // White, because the stripe and brick colours are tinted into the meshes; one material
        // then serves rails of any colour.
        railMaterial = new Material("HurdleRails", Color.White) { Glossiness = 0.35f };
        if (style.GlowingRails) railMaterial.Emission = new Color(0.32f, 0.32f, 0.3f);
    }

    public Material RailMaterial => railMaterial;

    /// <summary>
    /// Builds one hurdle under <paramref name="parent"/> at <paramref name="position"/> facing <paramref name="heading"/>
    /// (degrees); its static parts are in the level's <see cref="PaintStatics"/>.
    /// </summary>
    public CourseHurdle Build(Transform parent, int number, HurdleKind kind, Vector3 position, float heading, float pathDistance,
        TakeOffWindow? zone)
    {
        var profile = HurdleProfile.For(kind);
        var root = ctx.Create($"Hurdle{number:00}", parent);
        root.Layer = HurdleLayer;
        // Profile boxes are measured from the ground at the hurdle's centre, so with the root
        // placed there they serve unchanged as local positions and collider boxes for the
        // children.
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MathX.Euler(0, heading, 0);
        var info = root.AddComponent<CourseHurdle>();
        info.Number = number;
        info.Kind = kind;
        info.Profile = profile;
        info.PathDistance = pathDistance;
        info.Zone = zone;

        for (int i = 0; i < profile.Elements.Count; i++) AddElement(root.Transform, profile, i, number);
        AddTrigger<IsGameOverTrigger>(root.Transform, "Crash", profile.Crash);
        AddTrigger<IsHurdelPassTrigger>(root.Transform, "Pass", profile.Pass);
        // Only WaterVertical and DitchOxer profiles carry a splash box, so a splash on any other
        // kind than WaterVertical means a ditch.
        if (profile.Splash is { } splash)
            AddTrigger<IsFaultTrigger>(root.Transform, kind == HurdleKind.WaterVertical ? "Water" : "Ditch", splash);
        return info;
    }

    /// <summary>Whether a level's hurdles have water surfaces (a water tray) in their static parts.</summary>
    public static bool HasWater(CourseLevel level) =>
        level.Hurdles.Any(h => h.Kind == HurdleKind.WaterVertical && HurdleProfile.For(h.Kind).Splash is not null);

    /// <summary>
    /// The static parts of all the level's hurdles in one mesh, in the world frame (one draw), and their water surfaces
    /// (null when there are none): placed where the course puts its hurdles, numbered 1, 2, ... as it numbers them.
    /// </summary>
    public static (Mesh Stands, Mesh? Water) PaintStatics(CourseLevel level)
    {
        var parts = new StaticParts(level.HurdleStyle);
        var stands = new MeshBuilder();
        var water = new MeshBuilder();
        for (int i = 0; i < level.Hurdles.Length; i++)
        {
            var kind = level.Hurdles[i].Kind;
            var profile = HurdleProfile.For(kind);
            // The place is worked out from the layout, not read from built objects, so this can
            // run without a scene. A hurdle moved in Build alone would leave its wings and fillers
            // behind.
            var (position, d) = level.Layout.Sample(level.HurdleDistance(i));
            float heading = CourseLayout.Heading(d);
            // System.Numerics applies the left matrix first: the hurdle turns about its own centre
            // and is then moved to its spot. Swapped, it would swing around the world origin.
            var place = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 0)) * Matrix4x4.CreateTranslation(position);
            stands.With(place, b => parts.Add(b, profile, i + 1));
            // The tray's rim is 0.12 wide, which leaves an opening of 3.96 by 2.06 in a 4.2 by 2.3
            // splash box. Taking off 0.3 gives a 3.9 by 2.0 surface, 0.03 short of the rim on each
            // side. It lies at 0.06 to 0.08, above the tray floor (0.04) and below the rim's top
            // (0.12).
            if (kind == HurdleKind.WaterVertical && profile.Splash is { } w)
                water.With(place, b => b.Box(new Vector3(0, 0.07f, w.Centre.Z), new Vector3(w.Size.X - 0.3f, 0.02f, w.Size.Z - 0.3f)));
        }
        return (stands.Build("HurdleStands"), water.IsEmpty ? null : water.Build("WaterSurfaces"));
    }

    /// <summary>
    /// The box goes into the collider's centre and size, not the object's transform, so it stays in
    /// the hurdle's frame.
    /// </summary>
    private void AddTrigger<T>(Transform parent, string name, HurdleBox box) where T : Behaviour, new()
    {
        var go = ctx.Create(name, parent);
        go.Layer = HurdleLayer;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Center = box.Centre;
        c.Size = box.Size;
        go.AddComponent<T>();
    }

    private void AddElement(Transform parent, HurdleProfile profile, int index, int number)
    {
        var e = profile.Elements[index];
        // The mount holds the rest place and the rail hangs below it at local zero. The fall clip
        // can therefore start from zero whatever the element's position in the hurdle.
        var mount = ctx.Create($"RailMount{index + 1}", parent);
        mount.Layer = HurdleLayer;
        mount.Transform.LocalPosition = e.Centre;
        var rail = ctx.Create("Rail", mount.Transform);
        rail.Layer = HurdleLayer;
        var collider = rail.AddComponent<BoxCollider>();
        collider.Size = e.Size;
        var mr = rail.AddComponent<MeshRenderer>();
        // Adding the element's index to the hurdle's number steps through the palettes: with
        // three, hurdle 2 gives its rails palettes 2, 0, 1. RailStripes must not be empty, even
        // for a wall, whose mesh ignores the stripe, since the remainder is taken regardless.
        mr.Mesh = ElementMesh(profile.Kind, index, e, (number + index) % style.RailStripes.Length);
        mr.SetMaterial(railMaterial);
        rail.AddComponent<Rod_FallDown>();
        var anim = rail.AddComponent<Animation>();
        // The rail has to rest until something plays the clip. The drop is the height of the
        // element's underside: a rail centred at 1.5 and 0.12 thick falls 1.44.
        anim.PlayAutomatically = false;
        // the element rests at its mount's origin and falls until its underside meets the ground
        anim.Clip = ClipLibrary.RailFall("", Vector3.Zero, e.Centre.Y - e.Size.Y / 2);
        anim.AddClip(anim.Clip);
    }

    private Mesh ElementMesh(HurdleKind kind, int index, HurdleBox e, int stripe)
    {
        bool wall = kind == HurdleKind.Wall;
        // Kinds other than Wall share the Vertical key because their rails have one size, so only
        // the stripe tells them apart. Wall rows are keyed by index, since the upper row has a cap
        // and its own shading.
        var key = (wall ? HurdleKind.Wall : HurdleKind.Vertical, wall ? index : stripe, style.GlowingRails);
        // Held through the build as well as the lookup, so two threads asking for the same look
        // get one mesh and the dictionary is not changed while being read.
        lock (gate)
        {
            // element meshes are shared by every rail of the same look across builds (style set per level)
            var styleKey = (key.Item1, key.Item2 * 31 + StyleHash(), key.Item3);
            if (elementMeshes.TryGetValue(styleKey, out var m)) return m;
            var b = new MeshBuilder();
            if (wall) CopingBlocks(b, e, index);
            else StripedPole(b, style.RailStripes[stripe]);
            m = b.Build(wall ? "CopingBlocks" : "Rail");
            elementMeshes[styleKey] = m;
            return m;
        }
    }

    private int StyleHash()
    {
        unchecked
        {
            // Each step multiplies before adding, so the order of the colours counts as well as
            // their values. Overflow simply wraps in the unchecked block. GlowingRails is left out
            // because it has its own place in the key.
            int h = 17;
            foreach (var s in style.RailStripes)
                foreach (var c in s) h = h * 31 + c.GetHashCode();
            return h * 31 + style.Brick.GetHashCode();
        }
    }

    private static void StripedPole(MeshBuilder b, Color[] stripes)
    {
        // Half of HurdleProfile.RailThickness, so the round pole just fits the rail's square
        // collider; change the two together.
        const float r = 0.06f;
        float half = HurdleProfile.RailLength / 2;
        int n = 6;
        for (int i = 0; i < n; i++)
        {
            // Six stripes over 4.2 units are 0.7 long each, the first from -2.1 to -1.4.
            float x0 = -half + i * HurdleProfile.RailLength / n, x1 = x0 + HurdleProfile.RailLength / n;
            var tint = stripes[i % stripes.Length];
            // the stripes butt against each other and the ends sit inside the balls: no caps are ever seen
            b.WithTint(tint, bb => bb.Limb(new Vector3(x0, 0, 0), new Vector3(x1, 0, 0), r, r, 10, open: true));
        }
        // Both balls take the first colour. With two colours the last stripe has the second one,
        // so the far ball differs from the stripe beside it.
        b.WithTint(stripes[0], bb => bb.Sphere(new Vector3(-half, 0, 0), r, 8, 4).Sphere(new Vector3(half, 0, 0), r, 8, 4));
    }

    /// <summary>
    /// Makes one row of the wall's loose top, centred on the origin because the mount supplies the
    /// height. The row is one element, so its seven blocks fall together.
    /// </summary>
    private void CopingBlocks(MeshBuilder b, HurdleBox e, int row)
    {
        int blocks = 7;
        float w = e.Size.X / blocks;
        for (int i = 0; i < blocks; i++)
        {
            // The shade depends only on block and row, so walls of the same style look alike and
            // can share the cached mesh.
            float shade = 0.9f + 0.1f * Noise.Value(i * 1.7f + row * 5.3f, row * 2.1f, 64);
            var c = style.Brick.Scaled(shade);
            // Centre of block i: with 0.6 wide blocks, the first is at -1.8 and the last at 1.8.
            float x = -e.Size.X / 2 + w * (i + 0.5f);
            b.WithTint(c, bb => bb.Box(new Vector3(x, 0, 0), new Vector3(w - 0.03f, e.Size.Y - 0.03f, e.Size.Z - 0.02f)));
            // Wider than the brick box (0.595 against 0.57) but lower and shallower, so mortar
            // shows only in the joints between blocks.
            b.WithTint(style.Mortar, bb => bb.Box(new Vector3(x, 0, 0), new Vector3(w - 0.005f, e.Size.Y - 0.05f, e.Size.Z - 0.05f)));
        }
        // Row 1 is the upper row. Its cap belongs to the same mesh and so falls with it.
        if (row == 1)
            b.WithTint(style.Mortar.Scaled(1.1f), bb => bb.Box(new Vector3(0, e.Size.Y / 2 - 0.03f, 0), new Vector3(e.Size.X + 0.04f, 0.07f, e.Size.Z + 0.06f)));
    }

    // ---- static parts: wings, fillers, wall bodies, trays ------------------------------------

    private sealed class StaticParts(HurdleStyle style)
    {
        public void Add(MeshBuilder b, HurdleProfile p, int number)
        {
            // Sorted front to back, so planes[0] is the plane the horse meets first: an oxer gives
            // -0.6 and 0.6.
            var planes = p.Elements.Select(e => e.Centre.Z).Distinct().OrderBy(z => z).ToArray();
            float top = p.Top;
            if (p.Kind == HurdleKind.Wall)
            {
                WallBody(b, p);
                // Pillars are 0.5 wide, so at 2.38 their inner faces stand at 2.13, just clear of
                // the coping cap, which reaches 2.12.
                Pillar(b, -HurdleProfile.HalfWidth - 0.28f, top);
                Pillar(b, HurdleProfile.HalfWidth + 0.28f, top);
            }
            else
            {
                foreach (var z in planes)
                {
                    // Each plane's wings follow its own highest rail: an oxer's front plane tops
                    // out at 1.51 and its back at 1.56, giving posts of 1.81 and 1.86.
                    float planeTop = p.Elements.Where(e => MathF.Abs(e.Centre.Z - z) < 0.01f).Max(e => e.Top);
                    Wing(b, -1, z, planeTop + 0.3f);
                    Wing(b, 1, z, planeTop + 0.3f);
                    foreach (var e in p.Elements.Where(e => MathF.Abs(e.Centre.Z - z) < 0.01f))
                        Cups(b, e);
                }
                // Only the front plane gets a filler, chosen by the hurdle's number.
                Filler(b, planes[0], number);
            }
            if (p.Kind == HurdleKind.WaterVertical && p.Splash is { } w) WaterTray(b, w);
            if (p.Kind == HurdleKind.DitchOxer && p.Splash is { } d) Ditch(b, d);
        }

        /// <summary>
        /// Side is -1 or 1 and mirrors the wing across the road; the inner post stands at 2.2 and
        /// the outer at 3.1.
        /// </summary>
        private void Wing(MeshBuilder b, int side, float z, float height)
        {
            float x = side * (HurdleProfile.HalfWidth + 0.1f);
            float outer = side * (HurdleProfile.HalfWidth + 1.0f);
            b.WithTint(style.Standard, bb => bb.Box(new Vector3(x, height / 2, z), new Vector3(0.14f, height, 0.14f)));
            b.WithTint(style.StandardTrim, bb => bb.Box(new Vector3(x, height + 0.04f, z), new Vector3(0.2f, 0.08f, 0.2f)));
            // the wing: an outer post and a sloping panel with bars
            float oh = height * 0.62f;
            b.WithTint(style.Standard, bb => bb.Box(new Vector3(outer, oh / 2, z), new Vector3(0.12f, oh, 0.12f)));
            // The bars climb from the outer post to the inner one, each steeper than the one
            // below. At height 1.86 they run from 0.25 to 0.53, 0.64 to 1.13 and 1.03 to 1.73; the
            // Min keeps the top one at least 0.1 below the post's top.
            for (int i = 0; i < 3; i++)
            {
                float y0 = 0.25f + i * (oh - 0.3f) / 2.2f;
                float y1 = y0 + (height - oh) * (0.4f + 0.3f * i);
                var tint = i % 2 == 0 ? style.StandardTrim : style.Standard;
                b.WithTint(tint, bb => bb.Limb(new Vector3(outer, y0, z), new Vector3(x, MathF.Min(y1, height - 0.1f), z), 0.035f, 0.035f, 6, roundEnds: false));
            }
            // feet
            b.WithTint(style.Standard.Scaled(0.8f), bb => bb.Box(new Vector3((x + outer) / 2, 0.04f, z), new Vector3(MathF.Abs(outer - x) + 0.2f, 0.08f, 0.5f)));
        }

        /// <summary>
        /// Each cup spans 2.06 to 2.18 across, so it holds the last 0.04 of the rail and reaches
        /// into the post. Cups are static and stay up when the rail falls.
        /// </summary>
        private void Cups(MeshBuilder b, HurdleBox e)
        {
            foreach (var side in new[] { -1f, 1f })
                b.WithTint(new Color(0.25f, 0.25f, 0.28f), bb => bb.Box(new Vector3(side * (HurdleProfile.HalfWidth + 0.02f), e.Centre.Y - 0.08f, e.Centre.Z),
                    new Vector3(0.12f, 0.05f, 0.16f)));
        }

        private void Filler(MeshBuilder b, float z, int number)
        {
            float w = HurdleProfile.RailLength - 0.2f;
            // Numbers start at 1, so hurdles run flower boxes, plank, gate and then repeat.
            switch (number % 3)
            {
                case 0: // a painted gate panel
                    b.WithTint(style.Filler, bb => bb.Box(new Vector3(0, 0.33f, z), new Vector3(w, 0.5f, 0.06f)));
                    // Seven slats, 4/7 of a unit apart, set slightly forward so they stand out
                    // from the panel's front face.
                    for (int i = -3; i <= 3; i++)
                        b.WithTint(style.FillerTrim, bb => bb.Box(new Vector3(i * w / 7, 0.33f, z - 0.035f), new Vector3(0.05f, 0.46f, 0.02f)));
                    b.WithTint(style.FillerTrim, bb => bb.Box(new Vector3(0, 0.58f, z), new Vector3(w, 0.05f, 0.08f)));
                    break;
                case 1: // flower boxes
                    for (int i = 0; i < 3; i++)
                    {
                        float x = (i - 1) * w / 3;
                        b.WithTint(style.FillerTrim, bb => bb.Box(new Vector3(x, 0.16f, z - 0.2f), new Vector3(w / 3 - 0.1f, 0.32f, 0.45f)));
                        for (int f = 0; f < 6; f++)
                        {
                            // Spreads six flowers evenly, the outer ones 0.1 in from the ends of
                            // their box.
                            float fx = x - w / 6 + 0.15f + f * (w / 3 - 0.3f) / 5;
                            var bloom = f % 2 == 0 ? new Color(0.95f, 0.3f, 0.35f) : new Color(0.98f, 0.85f, 0.25f);
                            b.WithTint(new Color(0.2f, 0.55f, 0.2f), bb => bb.Sphere(new Vector3(fx, 0.4f, z - 0.2f), new Vector3(0.14f, 0.1f, 0.14f), 6, 4));
                            b.WithTint(bloom, bb => bb.Sphere(new Vector3(fx, 0.48f, z - 0.2f), 0.06f, 6, 3));
                        }
                    }
                    break;
                default: // a plank with the hurdle's colours
                    b.WithTint(style.FillerTrim, bb => bb.Box(new Vector3(0, 0.2f, z), new Vector3(w, 0.2f, 0.06f)));
                    b.WithTint(style.Filler, bb => bb.Box(new Vector3(0, 0.45f, z), new Vector3(w, 0.2f, 0.06f)));
                    break;
            }
        }

        private void WallBody(MeshBuilder b, HurdleProfile p)
        {
            float depth = p.Elements[0].Size.Z;
            float w = HurdleProfile.RailLength;
            int rows = 4, cols = 7;
            // The body ends at CrashTop, exactly where the lower coping row begins.
            float rh = HurdleProfile.CrashTop / rows;
            b.WithTint(style.Mortar, bb => bb.Box(new Vector3(0, HurdleProfile.CrashTop / 2, 0), new Vector3(w - 0.02f, HurdleProfile.CrashTop - 0.01f, depth - 0.04f)));
            for (int r = 0; r < rows; r++)
            {
                float offset = r % 2 == 0 ? 0 : w / cols / 2;
                // Odd rows are shifted by half a brick, so the count starts at -1 to fill the gap
                // on the left. In row 1, brick -1 runs from -2.4 to -1.8 and is cut to a half
                // brick from -2.1; brick 6 is cut likewise on the right.
                for (int c = -1; c <= cols; c++)
                {
                    float x0 = -w / 2 + c * w / cols + offset, x1 = x0 + w / cols;
                    x0 = MathF.Max(x0, -w / 2); x1 = MathF.Min(x1, w / 2);
                    // Drops bricks that the cut leaves with no width or a negative one, such as -1
                    // and 7 in even rows.
                    if (x1 - x0 < 0.05f) continue;
                    float shade = 0.85f + 0.2f * Noise.Value(c * 1.3f + r * 7.1f, r * 3.3f, 64);
                    var tint = style.Brick.Scaled(shade);
                    float y = rh * (r + 0.5f);
                    b.WithTint(tint, bb => bb.Box(new Vector3((x0 + x1) / 2, y, 0), new Vector3(x1 - x0 - 0.03f, rh - 0.03f, depth)));
                }
            }
        }

        /// <summary>
        /// Top is that of the coping, 1.55, so the shaft ends at 1.70, the slab at 1.78 and the
        /// ball at 2.04, its foot sunk into the slab.
        /// </summary>
        private void Pillar(MeshBuilder b, float x, float top)
        {
            b.WithTint(style.Brick.Scaled(0.9f), bb => bb.Box(new Vector3(x, (top + 0.15f) / 2, 0), new Vector3(0.5f, top + 0.15f, 0.8f)));
            b.WithTint(style.Mortar, bb => bb.Box(new Vector3(x, top + 0.19f, 0), new Vector3(0.6f, 0.08f, 0.9f)));
            b.WithTint(style.StandardTrim, bb => bb.Sphere(new Vector3(x, top + 0.33f, 0), 0.16f, 8, 6));
        }

        /// <summary>
        /// Only the floor and rim, with the rim kept inside the splash box; the water surface is a
        /// separate mesh made in PaintStatics.
        /// </summary>
        private void WaterTray(MeshBuilder b, HurdleBox w)
        {
            var edge = new Color(0.92f, 0.92f, 0.9f);
            b.WithTint(new Color(0.1f, 0.22f, 0.35f), bb => bb.Box(new Vector3(0, 0.02f, w.Centre.Z), new Vector3(w.Size.X, 0.04f, w.Size.Z)));
            b.WithTint(edge, bb => bb.Box(new Vector3(0, 0.06f, w.Front + 0.06f), new Vector3(w.Size.X, 0.12f, 0.12f)));
            b.WithTint(edge, bb => bb.Box(new Vector3(0, 0.06f, w.Back - 0.06f), new Vector3(w.Size.X, 0.12f, 0.12f)));
            b.WithTint(edge, bb => bb.Box(new Vector3(-w.Size.X / 2 + 0.06f, 0.06f, w.Centre.Z), new Vector3(0.12f, 0.12f, w.Size.Z)));
            b.WithTint(edge, bb => bb.Box(new Vector3(w.Size.X / 2 - 0.06f, 0.06f, w.Centre.Z), new Vector3(0.12f, 0.12f, w.Size.Z)));
        }

        /// <summary>
        /// The ditch is a dark slab lying on the ground, not a hole. It uses fixed colours, so it
        /// looks the same in each style.
        /// </summary>
        private static void Ditch(MeshBuilder b, HurdleBox d)
        {
            var wood = new Color(0.45f, 0.3f, 0.16f);
            b.WithTint(new Color(0.16f, 0.11f, 0.07f), bb => bb.Box(new Vector3(0, 0.015f, d.Centre.Z), new Vector3(d.Size.X + 0.4f, 0.03f, d.Size.Z)));
            for (int i = 0; i < 9; i++)
            {
                // Nine stones at even steps, from 0.2 behind the front edge to 0.2 before the back
                // one; only their place across the road comes from noise.
                float z = d.Front + 0.2f + i * (d.Size.Z - 0.4f) / 8;
                float x = (Noise.Value(i * 2.3f, 1.7f, 64) - 0.5f) * d.Size.X * 0.8f;
                b.WithTint(new Color(0.5f, 0.48f, 0.44f), bb => bb.Sphere(new Vector3(x, 0.05f, z), new Vector3(0.16f, 0.06f, 0.12f), 6, 3));
            }
            b.WithTint(wood, bb => bb.Box(new Vector3(0, 0.07f, d.Front), new Vector3(d.Size.X + 0.4f, 0.14f, 0.14f)));
            b.WithTint(wood, bb => bb.Box(new Vector3(0, 0.07f, d.Back), new Vector3(d.Size.X + 0.4f, 0.14f, 0.14f)));
        }
    }
}
