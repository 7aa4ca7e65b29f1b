using System.Numerics;
using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>The coarse copies of meshes drawn into the sun's depth maps.</summary>
public class ShadowStandInTests
{
    /// <summary>A flat grid of n × n quads over one unit square in x/z, two triangles each.</summary>
    private static (Vector3[] Positions, int[] Indices) Grid(int n)
    {
        var p = new List<Vector3>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++) p.Add(new Vector3(x / (float)n, 0, z / (float)n));
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        return (p.ToArray(), idx.ToArray());
    }

    [Theory]
    // grid quads per side, cell: the cell is finer than the vertex spacing (nothing welds) or coarser (it does)
    [InlineData(4, 0.1f)]
    [InlineData(40, 0.1f)]
    [InlineData(40, 0.3f)]
    public void Welded_vertices_stay_within_a_cell_and_fine_meshes_lose_triangles(int n, float cell)
    {
        var (positions, indices) = Grid(n);
        var (welded, kept) = ShadowStandIn.Simplify(positions, indices, cell);

        foreach (var w in welded)
            Assert.Contains(positions, p => Vector3.Distance(p, w) <= cell * MathF.Sqrt(3));
        Assert.All(kept, i => Assert.InRange(i, 0, welded.Length - 1));
        float spacing = 1f / n;
        if (spacing >= cell) Assert.Equal(indices.Length, kept.Length);
        else Assert.True(kept.Length < indices.Length / 4, $"{kept.Length / 3} of {indices.Length / 3} triangles kept");
        // the outline is kept: the copy still reaches out to the grid's far corner to within a cell
        Assert.Contains(welded, w => Vector3.Distance(w, new Vector3(1, 0, 1)) <= cell * MathF.Sqrt(3));
    }

    [Fact]
    public void Collapsed_and_repeated_triangles_are_dropped()
    {
        Vector3[] p = { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0.001f, 0, 0) };
        int[] idx =
        {
            0, 1, 2, // kept
            2, 1, 0, // the same triangle facing the other way: the depth map draws both faces anyway
            0, 3, 1, // 0 and 3 weld into one vertex
        };
        var (welded, kept) = ShadowStandIn.Simplify(p, idx, 0.01f);
        Assert.Equal(3, welded.Length);
        Assert.Equal(3, kept.Length);
    }

    [Fact]
    public void A_cell_that_is_not_positive_is_refused()
    {
        var (p, idx) = Grid(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => ShadowStandIn.Simplify(p, idx, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShadowStandIn.Simplify(p, idx, float.NaN));
    }
}
