using System.Numerics;

namespace Clearround.Platform;

/// <summary>A volume of the physics world. Triggers report bodies entering them; solid colliders report contacts.</summary>
public abstract class Collider : ToggleableComponent
{
    public bool IsTrigger { get; set; }
    private Vector3 center;
    /// <summary>Centre of the shape in the object's own frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }
    private Rigidbody? attachedBody;

    // the world bounds as last worked out, and the world pose of the object they were worked out for
    private (Vector3 Min, Vector3 Max) bounds;
    private int boundsFor;
    private bool boundsKnown;

    /// <summary>The moving body this collider belongs to (on its object or an ancestor), if any.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            InWorld?.RefreshBodies();
            return attachedBody;
        }
    }

    /// <summary>The world the collider is in (while its object is live).</summary>
    internal PhysicsWorld? InWorld;

    /// <summary>The body as the world last worked it out (the world refreshes it before it reads it).</summary>
    internal Rigidbody? Body
    {
        get => attachedBody;
        set => attachedBody = value;
    }

    internal int Serial;
    /// <summary>The number of the last physics step in which this collider moved with an active body.</summary>
    internal int MovingInStep;

    /// <summary>Farthest point of the shape in a world direction (for the convex overlap test).</summary>
    internal abstract Vector3 Support(Vector3 direction);

    /// <summary>
    /// The shape's world bounds, worked out again only when the object (or an ancestor) moved or the shape changed
    /// since the last time: a physics step reads every collider's bounds, and most never move.
    /// </summary>
    internal (Vector3 Min, Vector3 Max) WorldBounds()
    {
        var t = Transform;
        if (boundsKnown && boundsFor == t.WorldVersion) return bounds;
        bounds = ComputeWorldBounds();
        // read after the work: working the bounds out brought the world pose up to date
        boundsFor = t.WorldVersion;
        boundsKnown = true;
        return bounds;
    }

    /// <summary>Worked-out bounds are no longer right (a size, radius or centre was set).</summary>
    protected void ShapeChanged() => boundsKnown = false;

    internal abstract (Vector3 Min, Vector3 Max) ComputeWorldBounds();
    /// <summary>Ray hit distance along a unit world direction, or null.</summary>
    internal abstract float? Raycast(Vector3 origin, Vector3 direction, float maxDistance);
    internal virtual bool Convex => true;

    internal override void OnAttachedToEngine() => Engine.Physics.Add(this);
    internal override void OnDetachedFromEngine() => Engine.Physics.Remove(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    private (Vector3 C, Vector3 X, Vector3 Y, Vector3 Z) Obb()
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(Center, m);
        var x = Vector3.TransformNormal(new Vector3(Size.X / 2, 0, 0), m);
        var y = Vector3.TransformNormal(new Vector3(0, Size.Y / 2, 0), m);
        var z = Vector3.TransformNormal(new Vector3(0, 0, Size.Z / 2), m);
        return (c, x, y, z);
    }

    internal override Vector3 Support(Vector3 d)
    {
        var (c, x, y, z) = Obb();
        return c + (Vector3.Dot(d, x) >= 0 ? x : -x) + (Vector3.Dot(d, y) >= 0 ? y : -y) + (Vector3.Dot(d, z) >= 0 ? z : -z);
    }

    internal override (Vector3 Min, Vector3 Max) ComputeWorldBounds()
    {
        var (c, x, y, z) = Obb();
        var e = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
        return (c - e, c + e);
    }

    internal override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var inv = Transform.WorldToLocal;
        var o = Vector3.Transform(origin, inv) - Center;
        var d = Vector3.TransformNormal(direction, inv);
        float scale = d.Length();
        if (scale < 1e-9f) return null;
        var half = Size / 2;
        float tmin = 0f, tmax = maxDistance * scale;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float ha = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        return tmin / scale;
    }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    private (Vector3 C, float R) World()
    {
        var s = Transform.LocalToWorld;
        var c = Vector3.Transform(Center, s);
        float k = MathF.Max(Vector3.TransformNormal(Vector3.UnitX, s).Length(),
            MathF.Max(Vector3.TransformNormal(Vector3.UnitY, s).Length(), Vector3.TransformNormal(Vector3.UnitZ, s).Length()));
        return (c, Radius * k);
    }

    internal override Vector3 Support(Vector3 d)
    {
        var (c, r) = World();
        float l = d.Length();
        return l < 1e-12f ? c : c + d / l * r;
    }

    internal override (Vector3 Min, Vector3 Max) ComputeWorldBounds()
    {
        var (c, r) = World();
        return (c - new Vector3(r), c + new Vector3(r));
    }

    internal override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var (c, r) = World();
        var m = origin - c;
        float b = Vector3.Dot(m, direction);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f) return null;
        float disc = b * b - cc;
        if (disc < 0f) return null;
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return t <= maxDistance ? t : null;
    }
}

public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f, height = 2f;
    private int direction = 1;
    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }
    /// <summary>0 = along x, 1 = along y, 2 = along z.</summary>
    public int Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    private (Vector3 A, Vector3 B, float R) World()
    {
        var m = Transform.LocalToWorld;
        var axis = Direction == 0 ? Vector3.UnitX : Direction == 1 ? Vector3.UnitY : Vector3.UnitZ;
        float half = MathF.Max(0f, Height / 2 - Radius);
        var a = Vector3.Transform(Center + axis * half, m);
        var b = Vector3.Transform(Center - axis * half, m);
        float k = MathF.Max(Vector3.TransformNormal(Vector3.UnitX, m).Length(),
            MathF.Max(Vector3.TransformNormal(Vector3.UnitY, m).Length(), Vector3.TransformNormal(Vector3.UnitZ, m).Length()));
        return (a, b, Radius * k);
    }

    internal override Vector3 Support(Vector3 d)
    {
        var (a, b, r) = World();
        var p = Vector3.Dot(d, a - b) >= 0 ? a : b;
        float l = d.Length();
        return l < 1e-12f ? p : p + d / l * r;
    }

    internal override (Vector3 Min, Vector3 Max) ComputeWorldBounds()
    {
        var (a, b, r) = World();
        return (Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        // March along the ray against the distance to the capsule's segment; good enough for the few rays that reach one.
        var (a, b, r) = World();
        float t = 0f;
        for (int i = 0; i < 64 && t <= maxDistance; i++)
        {
            var p = origin + direction * t;
            float dist = DistanceToSegment(p, a, b) - r;
            if (dist < 1e-4f) return t;
            t += dist;
        }
        return null;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}

/// <summary>
/// Static triangles for ray casts (ground, roads, terrain). Mesh colliders take no part in overlap tests.
/// The world triangles are cached and rebuilt when the object moves.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] tris = Array.Empty<Vector3>();
    private Matrix4x4 builtFor;
    private bool built;
    private Vector3 min, max;
    private float cell;
    private int gx, gz;
    private List<int>[] grid = Array.Empty<List<int>>();
    private Mesh? mesh;

    /// <summary>The triangles collided with; their arrays are kept from then on, since the collider reads them when it (re)builds.</summary>
    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            value?.KeepArrays();
            mesh = value;
            built = false;
            ShapeChanged();
        }
    }
    internal override bool Convex => false;

    internal override Vector3 Support(Vector3 direction) => Vector3.Zero;

    internal override (Vector3 Min, Vector3 Max) ComputeWorldBounds()
    {
        Build();
        return (min, max);
    }

    internal override float? Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        Build();
        if (tris.Length == 0) return null;
        var end = origin + direction * maxDistance;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        if (hi.X < min.X || lo.X > max.X || hi.Z < min.Z || lo.Z > max.Z || hi.Y < min.Y || lo.Y > max.Y) return null;
        int x0 = Math.Clamp((int)((lo.X - min.X) / cell), 0, gx - 1), x1 = Math.Clamp((int)((hi.X - min.X) / cell), 0, gx - 1);
        int z0 = Math.Clamp((int)((lo.Z - min.Z) / cell), 0, gz - 1), z1 = Math.Clamp((int)((hi.Z - min.Z) / cell), 0, gz - 1);
        float? best = null;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            foreach (var t in grid[z * gx + x])
            {
                var hit = RayTriangle(origin, direction, tris[t * 3], tris[t * 3 + 1], tris[t * 3 + 2]);
                if (hit is float h && h <= maxDistance && (best is null || h < best)) best = h;
            }
        }
        return best;
    }

    private void Build()
    {
        var m = Transform.LocalToWorld;
        if (built && m == builtFor) return;
        built = true;
        builtFor = m;
        if (Mesh is null) { tris = Array.Empty<Vector3>(); return; }
        var idx = Mesh.Indices;
        tris = new Vector3[idx.Length];
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < idx.Length; i++)
        {
            tris[i] = Vector3.Transform(Mesh.Positions[idx[i]], m);
            min = Vector3.Min(min, tris[i]);
            max = Vector3.Max(max, tris[i]);
        }
        int count = idx.Length / 3;
        float extent = MathF.Max(max.X - min.X, max.Z - min.Z);
        int side = Math.Clamp((int)MathF.Sqrt(count / 4f), 1, 128);
        cell = MathF.Max(extent / side, 1e-3f);
        gx = Math.Max(1, (int)((max.X - min.X) / cell) + 1);
        gz = Math.Max(1, (int)((max.Z - min.Z) / cell) + 1);
        grid = new List<int>[gx * gz];
        for (int i = 0; i < grid.Length; i++) grid[i] = new List<int>();
        for (int t = 0; t < count; t++)
        {
            var a = tris[t * 3]; var b = tris[t * 3 + 1]; var c = tris[t * 3 + 2];
            var lo = Vector3.Min(a, Vector3.Min(b, c));
            var hi = Vector3.Max(a, Vector3.Max(b, c));
            int x0 = (int)((lo.X - min.X) / cell), x1 = Math.Min(gx - 1, (int)((hi.X - min.X) / cell));
            int z0 = (int)((lo.Z - min.Z) / cell), z1 = Math.Min(gz - 1, (int)((hi.Z - min.Z) / cell));
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                grid[z * gx + x].Add(t);
        }
    }

    private static float? RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return null;
        float t = Vector3.Dot(e2, q) * inv;
        return t >= 0f ? t : null;
    }
}

/// <summary>Marks a moving body: its colliders (on its object and below) are tested against all others every physics step.</summary>
public sealed class Rigidbody : ToggleableComponent
{
    public bool IsKinematic { get; set; } = true;

    internal override void OnAttachedToEngine() => Engine.Physics.AddBody(this);
    internal override void OnDetachedFromEngine() => Engine.Physics.RemoveBody(this);
}

/// <summary>A contact between a moving body and a solid collider.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider own)
    {
        Collider = collider;
        OwnCollider = own;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; }
    /// <summary>This object's collider in the contact.</summary>
    public Collider OwnCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

public struct RaycastHit
{
    public Vector3 Point;
    public float Distance;
    public Collider? Collider;
    public readonly Transform? Transform => Collider?.Transform;
}
