using System.Numerics;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>The scene objects of one course level, as the run controller and the path follower are given them.</summary>
public sealed class BuiltCourse
{
    public required CourseLevel Level { get; init; }
    /// <summary>The start pose (on the ground, facing along the lap).</summary>
    public required GameObject Position { get; init; }
    /// <summary>The finish gate with its trigger volume.</summary>
    public required GameObject Finish { get; init; }
    public required GameObject Road { get; init; }
    public required GameObject Hurdles { get; init; }
    public required GameObject Environment { get; init; }
    /// <summary>The follower's control points, 1 unit above the ground, the last on top of the first.</summary>
    public required Transform[] Path { get; init; }
    public required CourseInfo Info { get; init; }
    public required Light Sun { get; init; }
    /// <summary>The level's painted art: placed at the build, or when the road or environment is first shown.</summary>
    public required CourseArtSlot Art { get; init; }
}

/// <summary>
/// Where a level's painted art goes: its road's meshes under the road, the hurdles' merged stands under the hurdles,
/// the ground, hills and dressing under the environment, each with the material the build made for it. Placed once; the art is painted first if it is not yet.
/// </summary>
public sealed class CourseArtSlot
{
    private GameObject? road, env, hurdles;
    private Func<SurfaceKind, Material>? roadMaterial, envMaterial;
    private Material? standMaterial, waterMaterial;
    private bool roadPlaced, envPlaced, hurdlesPlaced;

    internal CourseArtSlot(CourseLevel level) => Level = level;

    public CourseLevel Level { get; }
    public bool Placed => roadPlaced && envPlaced && hurdlesPlaced;
    /// <summary>The road, the hurdles or the environment is active in the hierarchy, so its art would be drawn.</summary>
    public bool Shown => road is { ActiveInHierarchy: true } || env is { ActiveInHierarchy: true } || hurdles is { ActiveInHierarchy: true };

    internal void SetRoad(GameObject road, Func<SurfaceKind, Material> material) => (this.road, roadMaterial) = (road, material);
    internal void SetEnvironment(GameObject env, Func<SurfaceKind, Material> material) => (this.env, envMaterial) = (env, material);
    internal void SetHurdles(GameObject hurdles, Material stands, Material? water) => (this.hurdles, standMaterial, waterMaterial) = (hurdles, stands, water);

    /// <summary>Puts the art's mesh objects under the road, the hurdles and the environment, made with <paramref name="create"/> (name, parent).</summary>
    public void Place(Func<string, Transform, GameObject> create)
    {
        PlaceRoad(create);
        PlaceHurdles(create);
        PlaceEnvironment(create);
    }

    internal void PlaceRoad(Func<string, Transform, GameObject> create)
    {
        if (roadPlaced || road is null || road.IsDestroyed) return;
        roadPlaced = true;
        foreach (var (name, surface, mesh) in CourseScenery.For(Level).Road)
            CourseBuilder.AddMesh(create(name, road.Transform), mesh, roadMaterial!(surface), shadows: false);
    }

    internal void PlaceHurdles(Func<string, Transform, GameObject> create)
    {
        if (hurdlesPlaced || hurdles is null || hurdles.IsDestroyed) return;
        hurdlesPlaced = true;
        var (stands, water) = CourseScenery.For(Level).HurdleStatics;
        CourseBuilder.AddMesh(create("HurdleStands", hurdles.Transform), stands, standMaterial!, shadows: true, layer: HurdleBuilder.HurdleLayer);
        if (water != null && waterMaterial != null)
            CourseBuilder.AddMesh(create("WaterSurfaces", hurdles.Transform), water, waterMaterial, shadows: false, layer: HurdleBuilder.HurdleLayer);
    }

    internal void PlaceEnvironment(Func<string, Transform, GameObject> create)
    {
        if (envPlaced || env is null || env.IsDestroyed) return;
        envPlaced = true;
        foreach (var (name, surface, mesh) in CourseScenery.For(Level).Environment)
            CourseBuilder.AddMesh(create(name, env.Transform), mesh, envMaterial!(surface), shadows: surface == SurfaceKind.Plain);
    }
}

/// <summary>
/// On the course's root: places a level's art before the first frame that would draw it, for a level whose art
/// was not placed at the build (the scene places the ridden level's at once, painted ahead on a worker).
/// </summary>
public sealed class CourseArtOnShow : Behaviour
{
    public CourseArtSlot[] slots = [];

    // runs after the frame's scripts and before its draw: a level shown by a script this frame is drawn whole
    public override void LateUpdate()
    {
        foreach (var slot in slots)
            if (!slot.Placed && slot.Shown) slot.Place((name, parent) => Engine.CreateObject(name, parent));
    }
}

/// <summary>
/// Puts a course level into a scene: its start pose, road, hurdles, environment (ground with the floor collider,
/// scenery, sun and lamps, atmosphere), finish gate and path. The road's, hurdles' and environment's static meshes
/// are painted once per process (<see cref="CourseScenery"/>) and shared by every build; a build places them at once
/// or leaves them to its <see cref="BuiltCourse.Art"/> slot.
/// </summary>
public static class CourseBuilder
{
    /// <summary>Height of the control points above the ground (the floor ray reaches 5 units down).</summary>
    public const float PathHeight = 1f;
    private static readonly Lazy<Texture2D> banner = new(PaintBanner);
    private static readonly Lazy<(Mesh Posts, Mesh Banner)> gate = new(GateMeshes);

    /// <param name="placeArt">Place the painted art now (it is painted here if it is not yet).</param>
    public static BuiltCourse Build(SceneBuildContext ctx, CourseLevel level, Transform parent, bool active, bool placeArt = true)
    {
        var ground = CourseScenery.Ground(level);
        var layout = level.Layout;
        string n = level.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var start = layout.Sample(0);
        var position = ctx.Create($"Level{n}Position", parent);
        position.Transform.LocalPosition = start.Position;
        position.Transform.LocalRotation = MathX.Euler(0, CourseLayout.Heading(start.Direction), 0);

        // the road with its take-off zones
        var road = ctx.Create($"Road{n}", parent);
        var roadMaterial = new Material($"Road{n}", Color.White, CourseTextures.Dirt) { Glossiness = 0.02f };
        var zoneMaterial = new Material($"TakeOffZones{n}", Color.White) { Glossiness = 0.05f };
        var slot = new CourseArtSlot(level);
        slot.SetRoad(road, surface => surface == SurfaceKind.Zone ? zoneMaterial : roadMaterial);
        if (placeArt) slot.PlaceRoad(ctx.Create);

        // the hurdles, each with its rails and volumes; their stands and fillers in one mesh
        var hurdles = ctx.Create($"HurdelLevel{n}", parent);
        hurdles.Layer = HurdleBuilder.HurdleLayer;
        var info = hurdles.AddComponent<CourseInfo>();
        info.Level = level.Number;
        info.PathLength = layout.Length;
        info.FinishDistance = level.FinishDistance;
        var builder = new HurdleBuilder(ctx, level.HurdleStyle);
        var list = new List<CourseHurdle>();
        for (int i = 0; i < level.Hurdles.Length; i++)
        {
            float s = level.HurdleDistance(i);
            var (p, d) = layout.Sample(s);
            var profile = HurdleProfile.For(level.Hurdles[i].Kind);
            list.Add(builder.Build(hurdles.Transform, i + 1, level.Hurdles[i].Kind, p, CourseLayout.Heading(d), s,
                JumpPlanner.PaintedZone(profile, layout.Length)));
        }
        info.Hurdles = list.ToArray();
        var standMaterial = new Material($"HurdleStands{n}", Color.White) { Glossiness = 0.2f };
        var waterMaterial = HurdleBuilder.HasWater(level) ? new Material($"Water{n}", level.HurdleStyle.Water) { Glossiness = 0.9f } : null;
        slot.SetHurdles(hurdles, standMaterial, waterMaterial);
        if (placeArt) slot.PlaceHurdles(ctx.Create);

        // the environment: ground and floor collider, scenery, lamps, sun and the level's air
        var env = ctx.Create($"EnvLevel{n}", parent);
        env.AddComponent<CourseAtmosphere>().look = level.Look;
        var groundMaterial = new Material($"Ground{n}", ground.GroundTint, ground.SandGround ? CourseTextures.Sand : CourseTextures.Grass)
            { Glossiness = 0.02f };
        var terrainMaterial = new Material($"Terrain{n}", Color.White, CourseTextures.Grass) { Glossiness = 0.02f };
        var sceneryMaterial = new Material($"Scenery{n}", Color.White) { Glossiness = 0.15f };
        var lampMaterial = new Material($"Lamps{n}", Color.White) { Unlit = true, Emission = new Color(1f, 0.97f, 0.9f) };
        var cloudMaterial = new Material($"Clouds{n}", Color.White) { Unlit = true };
        slot.SetEnvironment(env, surface => surface switch
        {
            SurfaceKind.Ground => groundMaterial,
            SurfaceKind.Terrain => terrainMaterial,
            SurfaceKind.Lamp => lampMaterial,
            SurfaceKind.Cloud => cloudMaterial,
            _ => sceneryMaterial,
        });
        if (placeArt) slot.PlaceEnvironment(ctx.Create);
        var floor = ctx.Create("Floor", env.Transform);
        var box = floor.AddComponent<BoxCollider>();
        box.Center = new Vector3(ground.GroundCentre.X, -0.5f, ground.GroundCentre.Y);
        box.Size = new Vector3(ground.GroundSize.X + 200f, 1f, ground.GroundSize.Y + 200f);
        var sunObject = ctx.Create("Sun", env.Transform);
        sunObject.Transform.LocalRotation = MathX.Euler(level.Look.SunEuler);
        var sun = sunObject.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = level.Look.SunColor;
        sun.Intensity = level.Look.SunIntensity;
        sun.Shadows = true;
        int lampNumber = 0;
        foreach (var (at, color, range) in ground.Lamps)
        {
            var lamp = ctx.Create($"FloodLight{++lampNumber}", env.Transform);
            lamp.Transform.LocalPosition = at;
            var l = lamp.AddComponent<Light>();
            l.Kind = LightKind.Point;
            l.Color = color;
            l.Intensity = 2.4f;
            l.Range = range;
            l.Shadows = false;
        }

        // the finish gate over the road after the last hurdle
        var (fp, fd) = layout.Sample(level.FinishDistance);
        var finish = ctx.Create($"FinishGate{n}", parent);
        finish.Layer = HurdleBuilder.HurdleLayer;
        finish.Transform.LocalPosition = fp;
        finish.Transform.LocalRotation = MathX.Euler(0, CourseLayout.Heading(fd), 0);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 3f, 0);
        trigger.Size = new Vector3(CourseScenery.RoadWidth + 3f, 6f, 3f);
        finish.AddComponent<IsLevelCompleteTrigger>();
        var postsMaterial = new Material($"FinishPosts{n}", Color.White) { Glossiness = 0.3f };
        var bannerMaterial = new Material($"FinishBanner{n}", Color.White, banner.Value);
        if (level.HurdleStyle.GlowingRails) bannerMaterial.Emission = new Color(0.45f, 0.45f, 0.45f);
        AddMesh(ctx.Create("Posts", finish.Transform), gate.Value.Posts, postsMaterial, shadows: true, layer: HurdleBuilder.HurdleLayer);
        AddMesh(ctx.Create("Banner", finish.Transform), gate.Value.Banner, bannerMaterial, shadows: true, layer: HurdleBuilder.HurdleLayer);

        // the follower's path
        var pathRoot = ctx.Create($"PathLevel{n}", parent);
        var points = layout.ControlPoints(level.PathSections, PathHeight);
        var path = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var pt = ctx.Create($"Point{i:000}", pathRoot.Transform);
            pt.Transform.LocalPosition = points[i];
            path[i] = pt.Transform;
        }

        foreach (var go in new[] { road, hurdles, env, finish }) go.SetActive(active);
        return new BuiltCourse
        {
            Level = level, Position = position, Finish = finish, Road = road, Hurdles = hurdles, Environment = env, Path = path,
            Info = info, Sun = sun, Art = slot,
        };
    }

    internal static void AddMesh(GameObject go, Mesh mesh, Material material, bool shadows, int layer = 0)
    {
        go.Layer = layer;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SetMaterial(material);
        r.CastShadows = shadows;
    }

    private static (Mesh, Mesh) GateMeshes()
    {
        var posts = new MeshBuilder();
        float half = CourseScenery.RoadWidth / 2 + 1.2f;
        foreach (var x in new[] { -half, half })
        {
            for (int i = 0; i < 10; i++)
            {
                var tint = i % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.1f, 0.1f, 0.1f);
                posts.WithTint(tint, b => b.Cylinder(new Vector3(x, i * 0.55f, 0), 0.16f, 0.16f, 0.55f, 10, caps: i == 9));
            }
            posts.WithTint(new Color(0.95f, 0.8f, 0.2f), b => b.Sphere(new Vector3(x, 5.65f, 0), 0.25f, 10, 6));
            posts.WithTint(new Color(0.3f, 0.3f, 0.32f), b => b.Box(new Vector3(x, 0.08f, 0), new Vector3(0.8f, 0.16f, 0.8f)));
        }
        var bannerMesh = new MeshBuilder();
        var u = new Vector3(half, 0, 0);
        var v = new Vector3(0, 0.65f, 0);
        var front = new Vector3(0, 4.6f, -0.04f);
        var back = new Vector3(0, 4.6f, 0.04f);
        // the face toward the coming horse (-z) and the one behind, each reading left to right
        bannerMesh.Quad(front - u - v, front + u - v, front + u + v, front - u + v, -Vector3.UnitZ, Vector2.Zero, Vector2.One);
        bannerMesh.Quad(back + u - v, back - u - v, back - u + v, back + u + v, Vector3.UnitZ, Vector2.Zero, Vector2.One);
        return (posts.Build("FinishPosts"), bannerMesh.Build("FinishBanner"));
    }

    /// <summary>The finish banner: its size is known at once, its pixels are painted when a backend first asks for them.</summary>
    private static Texture2D PaintBanner() => new("Courses/FinishBanner", 512, 64, () =>
    {
        var c = new Canvas(512, 64);
        c.Clear(Color.White);
        for (int i = 0; i < 64; i++)
        {
            float x = i * 8f, shift = (i % 2) * 8f;
            c.Fill(c.Rect(x, shift, 8f, 8f), Color.Black);
            c.Fill(c.Rect(x, 48f + shift, 8f, 8f), Color.Black);
        }
        c.Fill(c.Rect(0, 16, 512, 32), Color.Hex(0xC8242C));
        c.DrawText("FINISH", 256, 43, TextStyle.Sign(26));
        return c.ToRgba8();
    });
}
