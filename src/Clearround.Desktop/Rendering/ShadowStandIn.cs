using System.Numerics;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// A coarser copy of a mesh for the sun's depth map, which only needs its shape to within a fraction of a map
/// texel: vertices closer than a grid cell are welded into one at their mean, and the triangles that collapse
/// (or repeat another) are dropped. Positions only; the depth pass needs nothing else.
/// </summary>
internal static class ShadowStandIn
{
    public static (Vector3[] Positions, int[] Indices) Simplify(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, float cell)
    {
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell));
        var clusters = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var remap = new int[positions.Length];
        float inv = 1f / cell;
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv));
            if (!clusters.TryGetValue(key, out int id))
            {
                id = sums.Count;
                clusters[key] = id;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[id] += p;
            counts[id]++;
            remap[i] = id;
        }
        var welded = new Vector3[sums.Count];
        for (int i = 0; i < welded.Length; i++) welded[i] = sums[i] / counts[i];

        var kept = new List<int>(indices.Length);
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = remap[indices[t]], b = remap[indices[t + 1]], c = remap[indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            // the depth map takes both faces, so a triangle and its reverse are the same
            int lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c)), mid = a + b + c - lo - hi;
            if (!seen.Add((lo, mid, hi))) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        return (welded, kept.ToArray());
    }
}
