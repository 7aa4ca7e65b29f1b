using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>The surface a group of static meshes is drawn with.</summary>
public enum SurfaceKind
{
    /// <summary>Plain lit surface coloured by its vertex tints.</summary>
    Plain,
    /// <summary>The level's ground texture (grass or sand).</summary>
    Ground,
    /// <summary>Grass texture under vertex tints (outer terrain).</summary>
    Terrain,
    /// <summary>The road's dirt texture.</summary>
    Road,
    /// <summary>Painted take-off zones.</summary>
    Zone,
    /// <summary>Self-lit lamp panels.</summary>
    Lamp,
    /// <summary>Unlit clouds.</summary>
    Cloud,
    /// <summary>Still water.</summary>
    Water,
}

/// <summary>
/// What the scene needs of a level's ground and lights before its art is painted: worked out from the level's
/// layout and look alone, at once.
/// </summary>
public sealed class LevelGround
{
    public required List<(Vector3 Position, Color Color, float Range)> Lamps { get; init; }
    public required bool SandGround { get; init; }
    public required Color GroundTint { get; init; }
    /// <summary>Centre and size (x, z) of the flat ground the floor ray lands on.</summary>
    public required Vector2 GroundCentre { get; init; }
    public required Vector2 GroundSize { get; init; }
}

/// <summary>The static art of one level: meshes by surface, the hurdles' merged stands, and the lamps its dressing placed.</summary>
public sealed class LevelArt
{
    public required List<(string Name, SurfaceKind Surface, Mesh Mesh)> Road { get; init; }
    public required List<(string Name, SurfaceKind Surface, Mesh Mesh)> Environment { get; init; }
    /// <summary>The hurdles' wings, fillers, walls and trays (<see cref="HurdleBuilder.PaintStatics"/>), and their water.</summary>
    public required (Mesh Stands, Mesh? Water) HurdleStatics { get; init; }
    /// <summary>Where the painting put the lamps: the same as the level's <see cref="LevelGround.Lamps"/>.</summary>
    public required List<(Vector3 Position, Color Color, float Range)> Lamps { get; init; }
}

/// <summary>
/// Paints the static art of a level when it is first asked for and keeps it: road with take-off zones, ground and
/// hills, fences, trees, stands, flags, lights and clouds, merged into few meshes per surface, and the hurdles' stands. What a scene needs
/// before that (the ground's extent, the lamps) is described at once (<see cref="Ground"/>).
/// </summary>
public static class CourseScenery
{
    public const float RoadWidth = 5f;
    /// <summary>Where the horse's forelegs are, ahead of its root: the zones are painted for them.</summary>
    public const float ForelegOffset = 0.9f;

    private static readonly Lazy<LevelArt>[] arts = CourseLevels.All.Select(NewArt).ToArray();

    private static Lazy<LevelArt> NewArt(CourseLevel level) => new(() => Paint(level), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Lets the painted art go, for when the courses are left for the menus: the four levels' meshes are the
    /// biggest thing the game holds. The next course paints it again, the same (the painting is seeded by level).
    /// True when there was art to let go.
    /// </summary>
    public static bool Forget() => ForgetAllBut(null);

    /// <summary>
    /// Lets go of every level's painted art but <paramref name="kept"/>'s, for a course scene about to ride that
    /// level: a run goes on from one level to the next without the menus between, and each level left behind
    /// would otherwise keep its meshes (on the GPU too) until the menus. True when there was art to let go.
    /// </summary>
    public static bool ForgetAllBut(CourseLevel? kept)
    {
        bool any = false;
        for (int i = 0; i < arts.Length; i++)
        {
            if (kept != null && kept.Number == i + 1) continue;
            if (!Volatile.Read(ref arts[i]).IsValueCreated) continue;
            Volatile.Write(ref arts[i], NewArt(CourseLevels.All[i]));
            any = true;
        }
        return any;
    }

    /// <summary>Whether the level's art is painted and held now.</summary>
    public static bool IsPainted(CourseLevel level) => Volatile.Read(ref arts[level.Number - 1]).IsValueCreated;

    /// <summary>The level's art, painted on first use (any thread; a second caller waits for the first).</summary>
    public static LevelArt For(CourseLevel level) => Volatile.Read(ref arts[level.Number - 1]).Value;

    private static readonly Lazy<LevelGround>[] grounds = CourseLevels.All.Select(l => new Lazy<LevelGround>(() => Describe(l))).ToArray();

    /// <summary>The level's ground and lamps, known without painting anything (worked out once, any thread).</summary>
    public static LevelGround Ground(CourseLevel level) => grounds[level.Number - 1].Value;

    private static LevelGround Describe(CourseLevel level)
    {
        var map = new CourseMap(level.Layout);
        var theme = Themes[level.Number - 1];
        var lamps = new List<(Vector3, Color, float)>();
        if (theme.Towers is { } towers)
            foreach (var t in towers(map)) lamps.Add((Scenery.LampOf(t, TowerHeight, new Vector3(map.Centre.X, 0, map.Centre.Y)), FloodColour, FloodRange));
        return new LevelGround
        {
            Lamps = lamps,
            SandGround = theme.Sand,
            GroundTint = theme.Ground,
            GroundCentre = map.Centre,
            GroundSize = map.Size + new Vector2(2 * theme.FlatMargin, 2 * theme.FlatMargin),
        };
    }

    private static Color C(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static LevelArt Paint(CourseLevel level)
    {
        var map = new CourseMap(level.Layout);
        var rng = new Random(1000 + level.Number);
        var road = new List<(string, SurfaceKind, Mesh)>();
        var env = new List<(string, SurfaceKind, Mesh)>();
        var lamps = new List<(Vector3, Color, float)>();

        var theme = Themes[level.Number - 1];
        road.Add(("RoadSurface", SurfaceKind.Road, RoadStrip(level.Layout, theme.Ground, theme.Road)));

        var plan = Ground(level);
        var ground = new MeshBuilder();
        ground.Plane(new Vector3(plan.GroundCentre.X, 0, plan.GroundCentre.Y), plan.GroundSize, 1f / 8f);
        env.Add(("Ground", SurfaceKind.Ground, ground.Build("Ground")));
        env.Add(("Terrain", SurfaceKind.Terrain, Terrain(map, theme, rng)));

        var scenery = new ChunkedMesh("Scenery");
        var lampPanels = new MeshBuilder();
        var clouds = new MeshBuilder();
        theme.Dress(new Dressing(level, map, scenery, lampPanels, clouds, lamps, rng));
        foreach (var m in scenery.Build()) env.Add((m.Name, SurfaceKind.Plain, m));
        if (!lampPanels.IsEmpty) env.Add(("Lamps", SurfaceKind.Lamp, lampPanels.Build("Lamps")));
        if (!clouds.IsEmpty) env.Add(("Clouds", SurfaceKind.Cloud, clouds.Build("Clouds")));
        // the zones last: working them out simulates jumps, which a thread painting ahead may be doing meanwhile
        road.Add(("TakeOffZones", SurfaceKind.Zone, Zones(level, theme.Zone)));

        return new LevelArt { Road = road, Environment = env, Lamps = lamps, HurdleStatics = HurdleBuilder.PaintStatics(level) };
    }

    // ---- the road -------------------------------------------------------------------------------

    private static Mesh RoadStrip(CourseLayout layout, Color ground, Color roadTint)
    {
        var b = new MeshBuilder();
        int n = (int)MathF.Ceiling(layout.Length);
        float[] across = { -RoadWidth / 2 - 0.6f, -RoadWidth / 2 + 0.5f, 0f, RoadWidth / 2 - 0.5f, RoadWidth / 2 + 0.6f };
        var edge = Color.Lerp(ground, roadTint, 0.35f);
        int prev = -1;
        for (int i = 0; i <= n; i++)
        {
            float s = layout.Length * i / n;
            var (p, d) = layout.Sample(s);
            var right = new Vector3(d.Z, 0, -d.X);
            int first = b.VertexCount;
            for (int k = 0; k < across.Length; k++)
            {
                b.Tint = k == 0 || k == across.Length - 1 ? edge : k == 2 ? roadTint.Scaled(0.93f) : roadTint;
                b.Vertex(p + right * across[k] + new Vector3(0, 0.02f, 0), Vector3.UnitY,
                    new Vector2((across[k] + RoadWidth / 2) / RoadWidth, s / 6f));
            }
            if (prev >= 0)
                for (int k = 0; k < across.Length - 1; k++)
                {
                    int a = prev + k, bq = prev + k + 1, c = first + k + 1, dd = first + k;
                    // front faces up: (b - a) x (c - a) must point along +y
                    b.Triangle(a, c, bq);
                    b.Triangle(a, dd, c);
                }
            prev = first;
        }
        b.Tint = Color.White;
        return b.Build("RoadSurface");
    }

    /// <summary>A chalk band across the road where a jump at the middle speeds clears the hurdle, with lines at both ends.</summary>
    private static Mesh Zones(CourseLevel level, Color tint)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < level.Hurdles.Length; i++)
        {
            var profile = HurdleProfile.For(level.Hurdles[i].Kind);
            if (JumpPlanner.PaintedZone(profile, level.Layout.Length) is not { } zone) continue;
            float centre = level.HurdleDistance(i);
            float from = centre - zone.Far + ForelegOffset, to = centre - zone.Near + ForelegOffset;
            Band(b, level.Layout, from, to, RoadWidth - 1.2f, 0.03f, tint);
            Band(b, level.Layout, from - 0.12f, from + 0.12f, RoadWidth - 0.6f, 0.035f, Color.White);
            Band(b, level.Layout, to - 0.12f, to + 0.12f, RoadWidth - 0.6f, 0.035f, Color.White);
        }
        return b.Build("TakeOffZones");
    }

    private static void Band(MeshBuilder b, CourseLayout layout, float from, float to, float width, float y, Color tint)
    {
        var (p0, d) = layout.Sample(from);
        var p1 = layout.PointAt(to);
        var right = new Vector3(d.Z, 0, -d.X) * (width / 2);
        b.Tint = tint;
        var up = new Vector3(0, y, 0);
        int a = b.Vertex(p0 - right + up, Vector3.UnitY, new Vector2(0, 0));
        int c = b.Vertex(p0 + right + up, Vector3.UnitY, new Vector2(1, 0));
        int e = b.Vertex(p1 + right + up, Vector3.UnitY, new Vector2(1, 1));
        int f = b.Vertex(p1 - right + up, Vector3.UnitY, new Vector2(0, 1));
        b.Triangle(a, e, c);
        b.Triangle(a, f, e);
        b.Tint = Color.White;
    }

    // ---- ground beyond the course -----------------------------------------------------------------

    private static Mesh Terrain(CourseMap map, Theme theme, Random rng)
    {
        var b = new MeshBuilder();
        float extent = MathF.Max(map.Size.X, map.Size.Y) + 900f;
        int cells = 60;
        float cell = extent / cells;
        var origin = map.Centre - new Vector2(extent / 2);
        var heights = new float[(cells + 1) * (cells + 1)];
        float seed = (float)rng.NextDouble() * 100f;
        for (int j = 0; j <= cells; j++)
        for (int i = 0; i <= cells; i++)
        {
            var p = origin + new Vector2(i * cell, j * cell);
            float dx = MathF.Max(0, MathF.Max(map.Min.X - p.X, p.X - map.Max.X));
            float dz = MathF.Max(0, MathF.Max(map.Min.Y - p.Y, p.Y - map.Max.Y));
            float outside = MathF.Sqrt(dx * dx + dz * dz) - theme.FlatMargin - 10f;
            float ramp = Math.Clamp(outside / 140f, 0f, 1f);
            float n = Noise.Field(p.X / 160f + seed, p.Y / 160f + seed);
            heights[j * (cells + 1) + i] = outside <= 0 ? -0.08f : ramp * ramp * theme.HillHeight * (0.35f + n);
        }
        Vector3 Pos(int i, int j) => new(origin.X + i * cell, heights[j * (cells + 1) + i], origin.Y + j * cell);
        for (int j = 0; j <= cells; j++)
        for (int i = 0; i <= cells; i++)
        {
            var p = Pos(i, j);
            var dxv = Pos(Math.Min(cells, i + 1), j) - Pos(Math.Max(0, i - 1), j);
            var dzv = Pos(i, Math.Min(cells, j + 1)) - Pos(i, Math.Max(0, j - 1));
            var normal = Vector3.Normalize(Vector3.Cross(dzv, dxv));
            float k = Noise.Field(p.X / 60f + 7, p.Z / 60f + 3);
            b.Tint = Color.Lerp(theme.HillLow, theme.HillHigh, Math.Clamp(p.Y / MathF.Max(1, theme.HillHeight) + (k - 0.5f) * 0.5f, 0, 1));
            b.Vertex(p, normal, new Vector2(p.X / 8f, p.Z / 8f));
        }
        int row = cells + 1;
        for (int j = 0; j < cells; j++)
        for (int i = 0; i < cells; i++)
        {
            int a = j * row + i, c = a + 1, d = a + row, e = d + 1;
            b.Triangle(a, d, e);
            b.Triangle(a, e, c);
        }
        b.Tint = Color.White;
        return b.Build("Terrain");
    }

    // ---- the look of each level ---------------------------------------------------------------

    /// <summary>What a level's dressing works with.</summary>
    private sealed record Dressing(CourseLevel Level, CourseMap Map, ChunkedMesh Scenery, MeshBuilder Lamps, MeshBuilder Clouds,
        List<(Vector3, Color, float)> Lights, Random Rng);

    private sealed record Theme(bool Sand, Color Ground, Color Road, Color Zone, float FlatMargin, float HillHeight,
        Color HillLow, Color HillHigh, Action<Dressing> Dress, Func<CourseMap, Vector3[]>? Towers = null);

    private static readonly Theme[] Themes =
    {
        new(false, C(0x74A84A), C(0xC9A878), C(0xCFC39A), 70, 34, C(0x5E9C3C), C(0x8DB65A), DressMeadow),
        new(true, C(0xB89E72), C(0xA88A60), C(0x9FAAB0), 30, 26, C(0x6E9E48), C(0x96AE62), DressArena),
        new(false, C(0x9DAE4C), C(0xA8865A), C(0xC9A87E), 60, 48, C(0x7C8A3A), C(0xB09A52), DressCountryside),
        new(true, C(0xB0A084), C(0x9C8868), C(0x8FB8D6), 30, 30, C(0x243424), C(0x2E3A2A), DressFloodlit, FloodTowers),
    };

    /// <summary>Scatters trees over the ground round the course, away from the road and blocked areas.</summary>
    private static void ScatterTrees(Dressing d, int count, float inner, float outer, float clearance, Color leaves, Color needles,
        float coniferShare, Func<Vector2, bool>? allowed = null)
    {
        var map = d.Map;
        var bark = C(0x6B4A2E);
        int placed = 0;
        for (int attempt = 0; attempt < count * 20 && placed < count; attempt++)
        {
            var p = new Vector2(
                map.Min.X - outer + (float)d.Rng.NextDouble() * (map.Size.X + 2 * outer),
                map.Min.Y - outer + (float)d.Rng.NextDouble() * (map.Size.Y + 2 * outer));
            if (!map.InsideBounds(p, outer) || (inner > 0 && map.InsideBounds(p, inner))) continue;
            if (map.IsBlocked(p) || (allowed != null && !allowed(p))) continue;
            if (map.DistanceToRoad(p) < clearance) continue;
            float h = 7f + (float)d.Rng.NextDouble() * 7f;
            var at = new Vector3(p.X, -0.1f, p.Y);
            var b = d.Scenery.Next(400);
            if (d.Rng.NextDouble() < coniferShare) Scenery.Conifer(b, at, h * 1.2f, needles, bark, d.Rng);
            else Scenery.Tree(b, at, h, leaves, bark, d.Rng);
            placed++;
        }
    }

    private static void ScatterClouds(Dressing d, int count, Color tint, float height)
    {
        var c = d.Map.Centre;
        for (int i = 0; i < count; i++)
        {
            float a = (float)(d.Rng.NextDouble() * MathF.Tau);
            float r = 250f + (float)d.Rng.NextDouble() * 250f;
            var at = new Vector3(c.X + MathF.Cos(a) * r, height + (float)d.Rng.NextDouble() * 40f, c.Y + MathF.Sin(a) * r);
            Scenery.Cloud(d.Clouds, at, 18f + (float)d.Rng.NextDouble() * 22f, tint, d.Rng);
        }
    }

    /// <summary>The outward normal (x, z) of straight <paramref name="index"/>: the side away from the lap's inside.</summary>
    private static Vector2 Outward(CourseLevel level, int index, out Vector2 from, out Vector2 to)
    {
        var (start, length) = level.Layout.Straights[index];
        var p0 = level.Layout.PointAt(start);
        var p1 = level.Layout.PointAt(start + length);
        from = new Vector2(p0.X, p0.Z);
        to = new Vector2(p1.X, p1.Z);
        var dir = Vector2.Normalize(to - from);
        var right = new Vector2(dir.Y, -dir.X);
        // the lap turns mostly one way; the inside lies on that side
        float turn = 0;
        for (int i = 0; i < level.Layout.Corners.Count; i++)
        {
            var a = level.Layout.Corners[i];
            var b = level.Layout.Corners[(i + 1) % level.Layout.Corners.Count];
            turn += a.X * b.Y - b.X * a.Y;
        }
        // positive signed area (x, z) means the lap runs anticlockwise seen from above: inside on the left
        return turn > 0 ? right : -right;
    }

    private static bool ClearOfRoad(CourseMap map, Vector2 a, Vector2 b, float clearance)
    {
        int n = Math.Max(2, (int)(Vector2.Distance(a, b) / 2f));
        for (int i = 0; i <= n; i++)
            if (map.DistanceToRoad(Vector2.Lerp(a, b, i / (float)n)) < clearance) return false;
        return true;
    }

    private static void DressMeadow(Dressing d)
    {
        var map = d.Map;
        var s = d.Scenery;
        var white = C(0xF2F2EE);
        // the white post-and-rail fence round the field
        var fence = Scenery.RoundedRect(map.Min - new Vector2(26), map.Max + new Vector2(26), 24, 3.2f);
        Scenery.RailFence(s.Next(30000), fence, 1.25f, white);
        // a little stand and the judges' hut beside the start straight, outside it
        var outward = Outward(d.Level, 0, out var a, out var b);
        var along = Vector2.Normalize(b - a);
        var standFrom = a + along * 40 + outward * 9;
        var standTo = a + along * 100 + outward * 9;
        Scenery.Stand(s.Next(20000), standFrom, standTo, outward, 5, C(0xE8E2D6), C(0x2B5FC7), C(0xC8423A), d.Rng, 0.55f);
        map.Block(Vector2.Min(standFrom, standTo) - new Vector2(8), Vector2.Max(standFrom, standTo) + new Vector2(8) + outward * 8);
        var hut = a + along * 120 + outward * 11;
        Scenery.Hut(s.Next(), new Vector3(hut.X, 0, hut.Y), MathF.Atan2(-outward.X, -outward.Y) * 180f / MathF.PI,
            new Vector3(4, 2.8f, 3.2f), C(0xF0EBDD), C(0x3A6E3A), C(0x6A8ED8));
        map.Block(hut - new Vector2(5), hut + new Vector2(5));
        // flags along the start straight
        Color[] flags = { C(0xD8342C), C(0x2B5FC7), C(0xF2C530), C(0x2E9B45), C(0xF2F2EE) };
        for (int i = 0; i < 9; i++)
        {
            var p = a + along * (30 + i * 12) + outward * 6.5f;
            Scenery.FlagPole(s.Next(), new Vector3(p.X, 0, p.Y), 6.5f, flags[i % flags.Length], white, new Vector3(1, 0, 0.4f));
        }
        ScatterTrees(d, 150, 0, 160, 11, C(0x4E8F34), C(0x2F5E2C), 0.15f);
        ScatterClouds(d, 14, C(0xFFFFFF), 120);
    }

    private static void DressArena(Dressing d)
    {
        var map = d.Map;
        var s = d.Scenery;
        var min = map.Min - new Vector2(16);
        var max = map.Max + new Vector2(16);
        // sponsor boards round the sand
        var boards = Scenery.RoundedRect(min, max, 6, 4f);
        Scenery.BoardFence(s.Next(20000), boards, 1.3f, C(0x1E4FA8), C(0xF2F2EE), C(0xF2C530));
        // two long stands facing the sand, with flags on their roofs
        for (int side = -1; side <= 1; side += 2)
        {
            float z = side < 0 ? min.Y - 3f : max.Y + 3f;
            var from = new Vector2(min.X + 20, z);
            var to = new Vector2(max.X - 20, z);
            var outward = new Vector2(0, side);
            Scenery.Stand(s.Next(50000), from, to, outward, 9, C(0xD9D4C8), side < 0 ? C(0xE0452B) : C(0x1E4FA8), C(0xF2F2EE), d.Rng, 0.8f);
            for (float x = from.X; x <= to.X + 0.1f; x += (to.X - from.X) / 8)
            {
                var top = new Vector3(x, 0, z + side * 10.6f);
                Scenery.FlagPole(s.Next(), top + new Vector3(0, 0, 0), 12.5f, (int)(x / 10) % 2 == 0 ? C(0xF2C530) : C(0xE0452B), C(0xF2F2EE),
                    new Vector3(1, 0, 0.2f));
            }
        }
        map.Block(min - new Vector2(20), max + new Vector2(20));
        // a judges' box at one end
        Scenery.Hut(s.Next(), new Vector3(max.X + 9, 0, 0), -90, new Vector3(8, 4, 5), C(0xF2F2EE), C(0x1E4FA8), C(0xF2C530));
        ScatterTrees(d, 90, 40, 200, 14, C(0x4A8A36), C(0x2F5E2C), 0.3f);
        ScatterClouds(d, 10, C(0xFBFBF6), 130);
    }

    private static void DressCountryside(Dressing d)
    {
        var level = d.Level;
        var s = d.Scenery;
        var hedge = C(0x46682C);
        var stone = C(0xA8A294);
        // hedges and stone walls along the straights, a little off the road, with gaps
        for (int i = 0; i < level.Layout.Straights.Count; i++)
        {
            var outward = Outward(level, i, out var a, out var b);
            var dir = Vector2.Normalize(b - a);
            float len = Vector2.Distance(a, b);
            for (int side = -1; side <= 1; side += 2)
            {
                float off = side > 0 ? 9f : 11f;
                var n = outward * side;
                for (float t = 6; t < len - 6; t += 26)
                {
                    var p0 = a + dir * t + n * off;
                    var p1 = a + dir * MathF.Min(len - 6, t + 20) + n * off;
                    if (!ClearOfRoad(d.Map, p0, p1, 6.5f)) continue;
                    if ((i + side + (int)(t / 26)) % 3 == 0) Scenery.StoneWall(s.Next(6000), p0, p1, stone, d.Rng);
                    else Scenery.Hedge(s.Next(3000), p0, p1, 1.6f, hedge, d.Rng);
                }
            }
        }
        // hay bales and a barn in the fields
        for (int i = 0; i < 24; i++)
        {
            var p = new Vector2(d.Map.Min.X - 40 + (float)d.Rng.NextDouble() * (d.Map.Size.X + 80),
                d.Map.Min.Y - 40 + (float)d.Rng.NextDouble() * (d.Map.Size.Y + 80));
            if (d.Map.DistanceToRoad(p) < 16) continue;
            Scenery.HayBale(s.Next(), new Vector3(p.X, 0, p.Y), (float)d.Rng.NextDouble() * 180, C(0xD8B45A));
        }
        var centre = d.Map.Centre;
        while (d.Map.DistanceToRoad(centre) < 24) centre += new Vector2(-4, 0);
        Scenery.Hut(s.Next(), new Vector3(centre.X + 10, 0, centre.Y + 5), 20, new Vector3(14, 7, 9), C(0x9A3A2A), C(0x4A4440), C(0xE8E0D0));
        d.Map.Block(new Vector2(centre.X, centre.Y - 5), new Vector2(centre.X + 20, centre.Y + 15));
        ScatterTrees(d, 170, 0, 220, 13, C(0x5E7A2E), C(0x34502A), 0.4f);
        ScatterClouds(d, 16, C(0xFFC9A0), 90);
    }

    private static void DressFloodlit(Dressing d)
    {
        var map = d.Map;
        var s = d.Scenery;
        var min = map.Min - new Vector2(16);
        var max = map.Max + new Vector2(16);
        var boards = Scenery.RoundedRect(min, max, 6, 4f);
        Scenery.BoardFence(s.Next(20000), boards, 1.3f, C(0x2A3E8C), C(0x8C2A4A), C(0xE8E8F0));
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side < 0 ? min.X - 3f : max.X + 3f;
            var from = new Vector2(x, min.Y + 15);
            var to = new Vector2(x, max.Y - 15);
            Scenery.Stand(s.Next(50000), from, to, new Vector2(side, 0), 8, C(0x8A8A96), C(0x2A3E8C), C(0x3A3A46), d.Rng, 0.75f);
        }
        map.Block(min - new Vector2(24), max + new Vector2(24));
        var centre = new Vector3(map.Centre.X, 0, map.Centre.Y);
        foreach (var t in FloodTowers(map))
        {
            var lamp = Scenery.LightTower(s.Next(), d.Lamps, t, TowerHeight, centre, C(0x9A9AA6));
            d.Lights.Add((lamp, FloodColour, FloodRange));
        }
        ScatterTrees(d, 70, 40, 180, 14, C(0x233A24), C(0x1C2E1E), 0.5f);
    }

    private const float TowerHeight = 24f;
    private const float FloodRange = 210f;
    private static readonly Color FloodColour = new(1f, 0.95f, 0.85f);

    /// <summary>The flood-light towers: at the corners and the middle of the long sides, outside the boards.</summary>
    private static Vector3[] FloodTowers(CourseMap map)
    {
        var min = map.Min - new Vector2(16);
        var max = map.Max + new Vector2(16);
        return
        [
            new Vector3(min.X - 8, 0, min.Y - 8), new Vector3(max.X + 8, 0, min.Y - 8),
            new Vector3(min.X - 8, 0, max.Y + 8), new Vector3(max.X + 8, 0, max.Y + 8),
            new Vector3(min.X - 8, 0, map.Centre.Y), new Vector3(max.X + 8, 0, map.Centre.Y),
        ];
    }
}
