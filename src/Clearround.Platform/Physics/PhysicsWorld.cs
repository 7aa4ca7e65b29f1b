using System.Runtime.CompilerServices;
using System.Numerics;

namespace Clearround.Platform;

/// <summary>
/// Overlap tests between moving bodies and every other collider at each physics step, raising trigger-entry
/// and collision hooks once when an overlap begins; and ray casts.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> bodyColliders = new();
    // the step's active convex colliders, in the world's order: the only ones a body can touch
    private readonly List<Collider> candidates = new();
    private int stepNumber;
    private HashSet<(int, int)> overlapping = new();
    private HashSet<(int, int)> nowOverlapping = new();
    private readonly List<(Collider Body, Collider Other)> began = new();
    private int serial;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public const int DefaultRaycastLayers = ~0;
    public int ColliderCount => colliders.Count;

    // which body each collider belongs to is worked out again only when it is next needed, once for a whole
    // burst of changes (a scene of hundreds of colliders coming alive, an object moved under another)
    private bool bodiesStale;

    internal void Add(Collider c)
    {
        c.Serial = ++serial;
        colliders.Add(c);
        c.InWorld = this;
        bodiesStale = true;
    }

    /// <summary>
    /// The collider leaves with the body it had (the engine brings the bodies up to date before an object is taken
    /// out of the hierarchy to be destroyed); no other collider's body changes.
    /// </summary>
    internal void Remove(Collider c)
    {
        if (!colliders.Remove(c)) return;
        c.InWorld = null;
    }

    internal void AddBody(Rigidbody b) { bodies.Add(b); bodiesStale = true; }
    internal void RemoveBody(Rigidbody b) { bodies.Remove(b); bodiesStale = true; }
    internal void OnHierarchyChanged() => bodiesStale = true;

    /// <summary>Works out each collider's body when something changed since the last time.</summary>
    internal void RefreshBodies()
    {
        if (!bodiesStale) return;
        bodiesStale = false;
        foreach (var c in colliders) c.Body = FindBody(c);
    }

    /// <summary>
    /// Brings the bodies of one object's colliders up to date (before the object leaves the hierarchy); the rest
    /// wait for the next refresh, so destroying a whole scene does not walk every collider once per object.
    /// </summary>
    internal void SettleBodies(GameObject go)
    {
        if (!bodiesStale) return;
        foreach (var component in go.Components)
            if (component is Collider c && c.InWorld == this) c.Body = FindBody(c);
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { } b) return b;
        return null;
    }

    /// <summary>One physics step's overlap tests and contact hooks.</summary>
    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step()
    {
        RefreshBodies();
        bodyColliders.Clear();
        candidates.Clear();
        int step = ++stepNumber;
        foreach (var c in colliders)
        {
            if (!c.Convex || !c.IsActiveAndEnabled) continue;
            candidates.Add(c);
            if (c.Body is { } b && b.IsActiveAndEnabled)
            {
                bodyColliders.Add(c);
                c.MovingInStep = step;
            }
        }
        nowOverlapping.Clear();
        began.Clear();
        foreach (var a in bodyColliders)
        {
            var (amin, amax) = a.WorldBounds();
            foreach (var o in candidates)
            {
                if (o == a || o.Body == a.Body) continue;
                // a pair of two bodies is visited from both sides; keep one
                if (o.Serial < a.Serial && o.MovingInStep == step) continue;
                var (omin, omax) = o.WorldBounds();
                if (amax.X < omin.X || amin.X > omax.X || amax.Y < omin.Y || amin.Y > omax.Y || amax.Z < omin.Z || amin.Z > omax.Z)
                    continue;
                if (!Gjk.Intersects(a, o)) continue;
                var key = (a.Serial, o.Serial);
                nowOverlapping.Add(key);
                if (!overlapping.Contains(key)) began.Add((a, o));
            }
        }
        (overlapping, nowOverlapping) = (nowOverlapping, overlapping);
        foreach (var (body, other) in began)
        {
            if (body.IsDestroyed || other.IsDestroyed) continue;
            if (body.IsTrigger || other.IsTrigger)
            {
                ObjectHooks.RaiseTrigger(other.GameObject, body);
                ObjectHooks.RaiseTrigger(body.AttachedBody!.GameObject, other);
            }
            else
            {
                ObjectHooks.RaiseCollision(other.GameObject, new Collision(body, other));
                ObjectHooks.RaiseCollision(body.AttachedBody!.GameObject, new Collision(other, body));
            }
        }
    }

    /// <summary>Nearest hit of a ray against solid colliders on the layers in <paramref name="layerMask"/>.</summary>
    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        float best = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            var t = c.Raycast(origin, dir, maxDistance);
            if (t is float d && d < best)
            {
                best = d;
                hit = new RaycastHit { Point = origin + dir * d, Distance = d, Collider = c };
            }
        }
        return hit.Collider != null;
    }

    internal void Clear()
    {
        overlapping.Clear();
        nowOverlapping.Clear();
    }
}

/// <summary>Boolean convex overlap test (Gilbert-Johnson-Keerthi) on support functions.</summary>
internal static class Gjk
{
    public static bool Intersects(Collider a, Collider b)
    {
        var d = Vector3.UnitX;
        Span<Vector3> s = stackalloc Vector3[4];
        int n = 0;
        s[n++] = Support(a, b, d);
        d = -s[0];
        for (int iter = 0; iter < 48; iter++)
        {
            if (d.LengthSquared() < 1e-14f) return true;
            var p = Support(a, b, d);
            if (Vector3.Dot(p, d) < 0f) return false;
            s[n++] = p;
            if (DoSimplex(s, ref n, ref d)) return true;
        }
        return true;
    }

    private static Vector3 Support(Collider a, Collider b, Vector3 d) => a.Support(d) - b.Support(-d);

    private static bool DoSimplex(Span<Vector3> s, ref int n, ref Vector3 d)
    {
        switch (n)
        {
            case 2:
            {
                var a = s[1]; var b = s[0];
                var ab = b - a; var ao = -a;
                if (Vector3.Dot(ab, ao) > 0) d = Vector3.Cross(Vector3.Cross(ab, ao), ab);
                else { s[0] = a; n = 1; d = ao; }
                if (d.LengthSquared() < 1e-14f) return true;
                return false;
            }
            case 3:
            {
                var a = s[2]; var b = s[1]; var c = s[0];
                var ab = b - a; var ac = c - a; var ao = -a;
                var abc = Vector3.Cross(ab, ac);
                if (Vector3.Dot(Vector3.Cross(abc, ac), ao) > 0)
                {
                    if (Vector3.Dot(ac, ao) > 0) { s[0] = c; s[1] = a; n = 2; d = Vector3.Cross(Vector3.Cross(ac, ao), ac); }
                    else { s[0] = b; s[1] = a; n = 2; return DoSimplex(s, ref n, ref d); }
                }
                else if (Vector3.Dot(Vector3.Cross(ab, abc), ao) > 0)
                {
                    s[0] = b; s[1] = a; n = 2; return DoSimplex(s, ref n, ref d);
                }
                else
                {
                    if (Vector3.Dot(abc, ao) > 0) d = abc;
                    else { s[0] = b; s[1] = c; s[2] = a; d = -abc; }
                }
                return d.LengthSquared() < 1e-14f;
            }
            case 4:
            {
                var a = s[3]; var b = s[2]; var c = s[1]; var dd = s[0];
                var ao = -a;
                var abc = Vector3.Cross(b - a, c - a);
                var acd = Vector3.Cross(c - a, dd - a);
                var adb = Vector3.Cross(dd - a, b - a);
                if (Vector3.Dot(abc, ao) > 0) { s[0] = c; s[1] = b; s[2] = a; n = 3; return DoSimplex(s, ref n, ref d); }
                if (Vector3.Dot(acd, ao) > 0) { s[0] = dd; s[1] = c; s[2] = a; n = 3; return DoSimplex(s, ref n, ref d); }
                if (Vector3.Dot(adb, ao) > 0) { s[0] = b; s[1] = dd; s[2] = a; n = 3; return DoSimplex(s, ref n, ref d); }
                return true;
            }
        }
        return false;
    }
}
