/*
 * Checks what Mesh promises when it is made and when a backend is done copying it. ReleaseArrays
 * returns true only if it let the arrays go; after that the name, counts and bounds still answer
 * while reading an array throws. A mesh in use by a collider answers false and stays readable. The
 * detail ranges are checked against the triangle count in the constructor.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>A mesh's CPU arrays let go once a backend holds its copy: what stays, what is refused, what keeps them.</summary>
public sealed class MeshArraysTests
{
    /// <summary>
    /// A 2 by 2 square lying at height 0: four corners and six indices, so two triangles. Without
    /// colours the mesh gets null, not an empty array.
    /// </summary>
    private static Mesh Quad(string name = "quad", bool colours = true) => new(name,
        [new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1), new(-1, 0, 1)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
        colours ? [Color.White, Color.White, Color.White, Color.White] : null,
        [0, 2, 1, 0, 3, 2]);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_released_mesh_keeps_its_name_counts_and_bounds_and_refuses_its_arrays(bool colours)
    {
        var m = Quad(colours: colours);
        Assert.True(m.ReleaseArrays());
        Assert.False(m.HasArrays);
        // The second call has nothing left to release, so it says false.
        Assert.False(m.ReleaseArrays());
        Assert.Equal(("quad", 4, 6, 2, colours), (m.Name, m.VertexCount, m.IndexCount, m.TriangleCount, m.HasColors));
        Assert.Equal((new Vector3(-1, 0, -1), new Vector3(1, 0, 1)), (m.BoundsMin, m.BoundsMax));
        foreach (var read in new Func<object?>[] { () => m.Positions, () => m.Normals, () => m.Uvs, () => m.Indices })
            Assert.Contains("'quad'", Assert.Throws<InvalidOperationException>(read).Message);
        // Only data that was there and is gone throws; a mesh made without colours goes on
        // answering null.
        if (colours) Assert.Throws<InvalidOperationException>(() => m.Colors);
        else Assert.Null(m.Colors);
        // Keeping has to be asked for before the release, since the arrays cannot be brought back.
        Assert.Throws<InvalidOperationException>(m.KeepArrays);
    }

    [Fact]
    public void A_mesh_collider_keeps_its_mesh_arrays_and_still_answers_rays_after_a_backend_offered_to_let_them_go()
    {
        var floor = Quad("floor");
        var h = new HeadlessEngine();
        h.Engine.CreateObject("ground").AddComponent<MeshCollider>().Mesh = floor;
        Assert.False(floor.ReleaseArrays());
        Assert.True(floor.HasArrays);
        // The ray falls from height 5 onto the square at height 0, beside the diagonal that its
        // two triangles share, so the distance must be 5.
        Assert.True(h.Engine.Physics.Raycast(new Vector3(0.2f, 5, 0.3f), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
    }
}

/// <summary>The ranges of a mesh's two detail versions are checked when it is made.</summary>
public sealed class MeshDetailTests
{
    private static Mesh Make(MeshDetail? d) => new("two",
        [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [Vector2.Zero, Vector2.Zero, Vector2.Zero], null, [0, 1, 2, 0, 2, 1], d);

    [Theory]
    [InlineData(0, 0, 1f, true)]
    [InlineData(0, 2, 1f, true)]
    [InlineData(1, 2, 0.5f, true)]
    [InlineData(2, 2, 1f, true)]
    [InlineData(-1, 1, 1f, false)]
    [InlineData(2, 1, 1f, false)]
    [InlineData(0, 3, 1f, false)]
    [InlineData(0, 1, 0f, false)]
    [InlineData(0, 1, float.NaN, false)]
    public void Ranges_within_the_triangles_and_a_positive_size_are_taken(int nearFrom, int farFrom, float size, bool taken)
    {
        // The mesh has two triangles, so the rule is 0 <= nearFrom <= farFrom <= 2 with a size
        // above zero. Both ends are allowed: 2, 2 passes, while 0, 3 runs past the end and 2, 1 is
        // out of order. NaN must be caught as well.
        var d = new MeshDetail(nearFrom, farFrom, size);
        if (taken) Assert.Equal(d, Make(d).Detail);
        else Assert.Contains("'two'", Assert.Throws<ArgumentException>(() => Make(d)).Message);
    }
}
