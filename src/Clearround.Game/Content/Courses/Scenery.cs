using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content.Courses;

/// <summary>Pieces of course scenery, added to mesh builders in world coordinates (vertex-tinted, one material).</summary>
public static class Scenery
{
    private static Color Jitter(Color c, Random rng, float amount) =>
        c.Scaled(1f + (float)(rng.NextDouble() * 2 - 1) * amount);

    // ---- trees ------------------------------------------------------------------------------

    /// <summary>A broad-leaved tree: a trunk and a crown of a few lumps.</summary>
    public static void Tree(MeshBuilder b, Vector3 at, float height, Color leaves, Color bark, Random rng)
    {
        float trunk = height * 0.42f;
        b.WithTint(bark, bb => bb.Cylinder(at, height * 0.045f, height * 0.03f, trunk + height * 0.1f, 6, caps: false));
        int lumps = 3 + rng.Next(2);
        for (int i = 0; i < lumps; i++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = height * (0.1f + 0.12f * (float)rng.NextDouble());
            float size = height * (0.26f + 0.08f * (float)rng.NextDouble());
            var c = at + new Vector3(MathF.Cos(a) * r, trunk + height * 0.18f + i * height * 0.09f, MathF.Sin(a) * r);
            var tint = Jitter(leaves, rng, 0.12f);
            b.WithTint(tint, bb => bb.Sphere(c, new Vector3(size, size * 0.85f, size), 8, 5));
        }
    }

    /// <summary>A conifer: a trunk and three stacked cones.</summary>
    public static void Conifer(MeshBuilder b, Vector3 at, float height, Color needles, Color bark, Random rng)
    {
        b.WithTint(bark, bb => bb.Cylinder(at, height * 0.035f, height * 0.025f, height * 0.3f, 6, caps: false));
        for (int i = 0; i < 3; i++)
        {
            float y = height * (0.18f + i * 0.24f);
            float r = height * (0.26f - i * 0.06f);
            var tint = Jitter(needles, rng, 0.08f).Scaled(1f + i * 0.05f);
            b.WithTint(tint, bb => bb.Cylinder(at + new Vector3(0, y, 0), r, 0, height * 0.42f, 8, caps: true));
        }
    }

    // ---- fences, hedges, walls ----------------------------------------------------------------

    /// <summary>Points of a rectangle with rounded corners (x, z), about <paramref name="step"/> apart, closed.</summary>
    public static List<Vector2> RoundedRect(Vector2 min, Vector2 max, float radius, float step)
    {
        var corners = new[] { new Vector2(min.X, min.Y), new Vector2(min.X, max.Y), new Vector2(max.X, max.Y), new Vector2(max.X, min.Y) };
        var layout = new CourseLayout(corners, new[] { radius, radius, radius, radius });
        int n = Math.Max(8, (int)(layout.Length / step));
        var pts = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var p = layout.PointAt(layout.Length * i / n);
            pts.Add(new Vector2(p.X, p.Z));
        }
        return pts;
    }

    /// <summary>A post-and-rail fence along a closed line of points (posts at the points), with gaps where <paramref name="open"/> says.</summary>
    public static void RailFence(MeshBuilder b, IReadOnlyList<Vector2> line, float height, Color color, Func<Vector2, bool>? open = null)
    {
        for (int i = 0; i < line.Count; i++)
        {
            var a = line[i];
            var c = line[(i + 1) % line.Count];
            if (open != null && (open(a) || open(c))) continue;
            var pa = new Vector3(a.X, 0, a.Y);
            var pc = new Vector3(c.X, 0, c.Y);
            b.WithTint(color, bb => bb.Box(pa + new Vector3(0, height / 2 + 0.05f, 0), new Vector3(0.14f, height + 0.1f, 0.14f)));
            for (int r = 1; r <= 2; r++)
            {
                float y = height * (r == 1 ? 0.45f : 0.92f);
                b.WithTint(color, bb => bb.Limb(pa + new Vector3(0, y, 0), pc + new Vector3(0, y, 0), 0.045f, 0.045f, 5, roundEnds: false));
            }
        }
    }

    /// <summary>A solid board fence (arena boards) with panels in turn of two colours, along a closed line.</summary>
    public static void BoardFence(MeshBuilder b, IReadOnlyList<Vector2> line, float height, Color a, Color c2, Color cap)
    {
        for (int i = 0; i < line.Count; i++)
        {
            var p0 = line[i];
            var p1 = line[(i + 1) % line.Count];
            var d = p1 - p0;
            float len = d.Length();
            if (len < 0.01f) continue;
            var mid = (p0 + p1) / 2;
            float heading = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
            var tint = (i / 2) % 2 == 0 ? a : c2;
            var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 0)) * Matrix4x4.CreateTranslation(mid.X, 0, mid.Y);
            b.With(m, bb =>
            {
                bb.WithTint(tint, x => x.Box(new Vector3(0, height / 2, 0), new Vector3(0.12f, height, len + 0.02f)));
                bb.WithTint(cap, x => x.Box(new Vector3(0, height + 0.04f, 0), new Vector3(0.2f, 0.08f, len + 0.04f)));
            });
        }
    }

    /// <summary>A hedge from one point to another: lumpy green, about <paramref name="height"/> high.</summary>
    public static void Hedge(MeshBuilder b, Vector2 from, Vector2 to, float height, Color leaves, Random rng)
    {
        var d = to - from;
        float len = d.Length();
        int n = Math.Max(1, (int)(len / 2.2f));
        for (int i = 0; i < n; i++)
        {
            var p = from + d * ((i + 0.5f) / n);
            float h = height * (0.85f + 0.3f * (float)rng.NextDouble());
            var tint = Jitter(leaves, rng, 0.1f);
            b.WithTint(tint, bb => bb.Sphere(new Vector3(p.X, h * 0.5f, p.Y), new Vector3(1.5f, h * 0.6f, 1.5f), 7, 4));
        }
    }

    /// <summary>A dry-stone wall from one point to another.</summary>
    public static void StoneWall(MeshBuilder b, Vector2 from, Vector2 to, Color stone, Random rng)
    {
        var d = to - from;
        float len = d.Length();
        float heading = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 0)) * Matrix4x4.CreateTranslation(from.X, 0, from.Y);
        b.With(m, bb =>
        {
            bb.WithTint(stone.Scaled(0.7f), x => x.Box(new Vector3(0, 0.4f, len / 2), new Vector3(0.7f, 0.8f, len)));
            for (float z = 0.3f; z < len; z += 0.55f)
                for (int row = 0; row < 3; row++)
                {
                    float zz = z + (row % 2) * 0.27f;
                    if (zz > len - 0.2f) continue;
                    var tint = Jitter(stone, rng, 0.15f);
                    float y = 0.16f + row * 0.27f;
                    bb.WithTint(tint, x => x.Box(new Vector3(((float)rng.NextDouble() - 0.5f) * 0.06f, y, zz),
                        new Vector3(0.74f, 0.24f, 0.5f)));
                }
            bb.WithTint(stone.Scaled(0.85f), x => x.Box(new Vector3(0, 0.88f, len / 2), new Vector3(0.5f, 0.16f, len)));
        });
    }

    public static void HayBale(MeshBuilder b, Vector3 at, float heading, Color hay)
    {
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 90)) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.7f, 0));
        b.With(m, bb => bb.WithTint(hay, x => x.Cylinder(new Vector3(0, -0.6f, 0), 0.7f, 0.7f, 1.2f, 12)));
    }

    // ---- stands, flags, lights -----------------------------------------------------------

    /// <summary>
    /// A grandstand along the line from <paramref name="from"/> to <paramref name="to"/> (x, z), rising away from the
    /// course on the side <paramref name="outward"/> points to, with a crowd and a roof.
    /// </summary>
    public static void Stand(MeshBuilder b, Vector2 from, Vector2 to, Vector2 outward, int rows, Color structure, Color seats,
        Color roof, Random rng, float crowd = 0.7f)
    {
        var along = Vector2.Normalize(to - from);
        float len = Vector2.Distance(from, to);
        var o = Vector2.Normalize(outward);
        float heading = MathF.Atan2(along.X, along.Y) * 180f / MathF.PI;
        // local frame: z along the stand, x outward (positive away from the course), or mirrored
        bool mirrored = along.Y * o.X - along.X * o.Y < 0;
        var m = Matrix4x4.CreateScale(mirrored ? -1 : 1, 1, 1) * Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 0)) *
                Matrix4x4.CreateTranslation(from.X, 0, from.Y);
        const float rowDepth = 0.9f, rowRise = 0.45f;
        float baseH = 1.2f;
        Color[] shirts =
        {
            new(0.85f, 0.2f, 0.2f), new(0.2f, 0.35f, 0.8f), new(0.95f, 0.85f, 0.3f), new(0.95f, 0.95f, 0.95f),
            new(0.25f, 0.6f, 0.3f), new(0.9f, 0.5f, 0.2f), new(0.55f, 0.3f, 0.6f), new(0.2f, 0.2f, 0.25f),
        };
        Color[] skins = { new(0.95f, 0.78f, 0.62f), new(0.8f, 0.6f, 0.45f), new(0.55f, 0.38f, 0.26f) };
        b.With(m, bb =>
        {
            float depth = rows * rowDepth;
            bb.WithTint(structure, x => x.Box(new Vector3(depth / 2, baseH / 2, len / 2), new Vector3(depth + 0.4f, baseH, len)));
            for (int r = 0; r < rows; r++)
            {
                float y = baseH + r * rowRise;
                float xr = r * rowDepth + rowDepth / 2;
                bb.WithTint(structure.Scaled(0.92f), x => x.Box(new Vector3(xr, y - rowRise / 2 + 0.05f, len / 2), new Vector3(rowDepth, rowRise + 0.1f, len)));
                bb.WithTint(seats, x => x.Box(new Vector3(xr + 0.15f, y + 0.12f, len / 2), new Vector3(0.45f, 0.14f, len - 0.2f)));
                for (float z = 0.5f; z < len - 0.4f; z += 0.75f)
                {
                    if (rng.NextDouble() > crowd) continue;
                    var shirt = shirts[rng.Next(shirts.Length)];
                    var skin = skins[rng.Next(skins.Length)];
                    float zz = z + ((float)rng.NextDouble() - 0.5f) * 0.2f;
                    Person(bb, new Vector3(xr + 0.1f, y + 0.19f, zz), shirt, skin);
                }
            }
            float backX = rows * rowDepth + 0.2f;
            float topY = baseH + rows * rowRise + 2.6f;
            bb.WithTint(structure.Scaled(0.85f), x => x.Box(new Vector3(backX, topY / 2, len / 2), new Vector3(0.3f, topY, len)));
            for (float z = 0; z <= len + 0.01f; z += len / MathF.Max(1, MathF.Round(len / 12)))
                bb.WithTint(structure.Scaled(0.8f), x => x.Box(new Vector3(-0.3f, topY * 0.5f, z), new Vector3(0.18f, topY, 0.18f)));
            bb.WithTint(roof, x => x.With(Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(backX / 2 - 0.3f, topY + 0.15f, len / 2),
                y => y.Box(Vector3.Zero, new Vector3(backX + 1.4f, 0.18f, len + 0.6f))));
        });
    }

    /// <summary>
    /// A spectator facing the course (local -x). The faces no one sees are left out: the backs (toward the stand's
    /// back wall) and the undersides (just over the seat and the shoulders). From far away the body keeps its
    /// front and sides (its outline from the course) and the head only its front: what that loses is at most a
    /// head across.
    /// </summary>
    private static void Person(MeshBuilder b, Vector3 seat, Color shirt, Color skin)
    {
        const BoxFaces near = BoxFaces.All & ~(BoxFaces.PlusX | BoxFaces.MinusY);
        const BoxFaces farBody = BoxFaces.MinusX | BoxFaces.PlusZ | BoxFaces.MinusZ;
        b.Detail(HeadSize.X, x => Body(x, near, near), x => Body(x, farBody, BoxFaces.MinusX));

        void Body(MeshBuilder x, BoxFaces body, BoxFaces head)
        {
            x.WithTint(shirt, y => y.Box(seat + new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.5f, 0.4f), body));
            x.WithTint(skin, y => y.Box(seat + new Vector3(-0.02f, 0.68f, 0), HeadSize, head));
        }
    }

    private static readonly Vector3 HeadSize = new(0.2f, 0.22f, 0.2f);

    /// <summary>A flag pole with a flag flying toward <paramref name="wind"/> (a horizontal direction).</summary>
    public static void FlagPole(MeshBuilder b, Vector3 at, float height, Color flag, Color pole, Vector3 wind)
    {
        b.WithTint(pole, x => x.Cylinder(at, 0.07f, 0.05f, height, 6));
        b.WithTint(pole, x => x.Sphere(at + new Vector3(0, height, 0), 0.1f, 6, 4));
        var w = Vector3.Normalize(new Vector3(wind.X, 0, wind.Z));
        float heading = MathF.Atan2(w.X, w.Z) * 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 0)) * Matrix4x4.CreateTranslation(at + new Vector3(0, height - 0.6f, 0));
        b.With(m, x =>
        {
            // two slightly bent panels make it wave
            x.WithTint(flag, y => y.With(Matrix4x4.CreateRotationY(0.2f), z => z.Box(new Vector3(0, 0, 0.55f), new Vector3(0.03f, 0.9f, 1.1f))));
            x.WithTint(flag.Scaled(0.9f), y => y.With(Matrix4x4.CreateRotationY(-0.25f) * Matrix4x4.CreateTranslation(0.2f, 0, 1.05f),
                z => z.Box(new Vector3(0, -0.03f, 0.45f), new Vector3(0.03f, 0.85f, 0.9f))));
        });
    }

    /// <summary>A flood-light tower; its lamp panel goes into <paramref name="lamps"/>. Returns the lamp's position.</summary>
    public static Vector3 LightTower(MeshBuilder b, MeshBuilder lamps, Vector3 at, float height, Vector3 lookAt, Color steel)
    {
        b.WithTint(steel, x => x.Cylinder(at, 0.35f, 0.2f, height, 8));
        var top = at + new Vector3(0, height, 0);
        var toward = Vector3.Normalize(new Vector3(lookAt.X - at.X, 0, lookAt.Z - at.Z));
        float heading = MathF.Atan2(toward.X, toward.Z) * 180f / MathF.PI;
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(25, heading, 0)) * Matrix4x4.CreateTranslation(top);
        b.With(m, x => x.WithTint(steel.Scaled(0.8f), y => y.Box(new Vector3(0, 0, -0.2f), new Vector3(4.2f, 2.6f, 0.4f))));
        lamps.With(m, x =>
        {
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 2; j++)
                    x.Box(new Vector3(-1.4f + i * 1.4f, -0.6f + j * 1.2f, 0.05f), new Vector3(1.2f, 1.0f, 0.12f));
        });
        return LampOf(at, height, lookAt);
    }

    /// <summary>Where a light tower's lamp shines from: a metre out from its top toward what it lights, half a metre down.</summary>
    public static Vector3 LampOf(Vector3 at, float height, Vector3 lookAt)
    {
        var toward = Vector3.Normalize(new Vector3(lookAt.X - at.X, 0, lookAt.Z - at.Z));
        return at + new Vector3(0, height, 0) + toward * 1.0f - new Vector3(0, 0.5f, 0);
    }

    /// <summary>A cloud of a few flattened lumps.</summary>
    public static void Cloud(MeshBuilder b, Vector3 at, float size, Color tint, Random rng)
    {
        int n = 4 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            var off = new Vector3(((float)rng.NextDouble() - 0.5f) * size * 1.6f, ((float)rng.NextDouble() - 0.3f) * size * 0.25f,
                ((float)rng.NextDouble() - 0.5f) * size * 0.6f);
            float r = size * (0.35f + 0.3f * (float)rng.NextDouble());
            b.WithTint(tint, x => x.Sphere(at + off, new Vector3(r, r * 0.45f, r * 0.8f), 8, 5));
        }
    }

    /// <summary>A small wooden hut (judges' box, barn) with a pitched roof.</summary>
    public static void Hut(MeshBuilder b, Vector3 at, float heading, Vector3 size, Color walls, Color roof, Color trim)
    {
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(0, heading, 0)) * Matrix4x4.CreateTranslation(at);
        b.With(m, x =>
        {
            x.WithTint(walls, y => y.Box(new Vector3(0, size.Y / 2, 0), size));
            x.WithTint(trim, y => y.Box(new Vector3(0, size.Y * 0.62f, -size.Z / 2 - 0.02f), new Vector3(size.X * 0.6f, size.Y * 0.3f, 0.05f)));
            float half = size.X / 2 + 0.3f;
            for (int s = -1; s <= 1; s += 2)
            {
                float side = s;
                x.WithTint(roof, y => y.With(Matrix4x4.CreateRotationZ(side * -0.5f) * Matrix4x4.CreateTranslation(side * half * 0.45f, size.Y + half * 0.24f, 0),
                    z => z.Box(Vector3.Zero, new Vector3(half * 1.1f, 0.15f, size.Z + 0.6f))));
            }
        });
    }
}
