using System.Numerics;

namespace Clearround.Game.Content.Courses;

/// <summary>
/// The ground plan of a level for placing scenery: the road's centre line sampled every 2 units, its bounds,
/// the distance of a ground point to the road, and areas kept free (stands, buildings).
/// </summary>
public sealed class CourseMap
{
    private readonly Vector2[] road;
    private readonly List<(Vector2 Min, Vector2 Max)> blocked = new();

    public CourseMap(CourseLayout layout)
    {
        int n = (int)MathF.Ceiling(layout.Length / 2f);
        road = new Vector2[n];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = layout.PointAt(layout.Length * i / n);
            road[i] = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, road[i]);
            max = Vector2.Max(max, road[i]);
        }
        Min = min;
        Max = max;
    }

    /// <summary>Corners of the rectangle (x, z) round the road's centre line.</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Vector2 Centre => (Min + Max) / 2;
    public Vector2 Size => Max - Min;

    /// <summary>Distance from a ground point (x, z) to the nearest point of the road's centre line.</summary>
    public float DistanceToRoad(Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < road.Length; i++)
        {
            var a = road[i];
            var b = road[(i + 1) % road.Length];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best) best = d;
        }
        return MathF.Sqrt(best);
    }

    /// <summary>Keeps an area (x, z rectangle) free of scattered scenery.</summary>
    public void Block(Vector2 min, Vector2 max) => blocked.Add((Vector2.Min(min, max), Vector2.Max(min, max)));

    public bool IsBlocked(Vector2 p)
    {
        foreach (var (lo, hi) in blocked)
            if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y) return true;
        return false;
    }

    /// <summary>Whether a point lies inside the rectangle round the road grown by <paramref name="margin"/>.</summary>
    public bool InsideBounds(Vector2 p, float margin) =>
        p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;
}
