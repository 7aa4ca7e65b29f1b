using System.Numerics;
using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>
/// The surface pass's packed vertices: normals as signed 10-bit fractions, texture coordinates as 16-bit
/// fractions when a chunk's all lie in 0..1. The bits are read back here as GL defines the formats, so a shifted
/// field, a lost sign or a coordinate packed outside its range shows.
/// </summary>
public sealed class VertexLayoutTests
{
    // GL's signed normalized 2_10_10_10 reversed: x in bits 0-9, y in 10-19, z in 20-29, each max(c / 511, -1)
    private static Vector3 Decode(uint bits)
    {
        return new Vector3(Field(bits), Field(bits >> 10), Field(bits >> 20));

        static float Field(uint b)
        {
            int v = (int)(b & 0x3FF);
            if (v >= 512) v -= 1024;
            return MathF.Max(v / 511f, -1f);
        }
    }

    public static TheoryData<float, float, float> Normals => new()
    {
        { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 },
        { -1, 0, 0 }, { 0, -1, 0 }, { 0, 0, -1 },
        { 0.577f, -0.577f, 0.577f },
        { -0.3f, 0.9f, -0.1f },
        // not unit: made so before packing (the fraction has no room above 1)
        { 0, 2, 0 }, { 0.1f, 0.05f, -0.2f },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_packed_normal_reads_back_in_the_same_direction_within_a_tenth_of_a_degree(float x, float y, float z)
    {
        uint bits = GpuCache.PackNormal(new Vector3(x, y, z));
        Assert.Equal(0u, bits >> 30);
        var back = Decode(bits);
        var want = Vector3.Normalize(new Vector3(x, y, z));
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(back), want), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 0.1f, $"{want} came back as {back}, {degrees} degrees off");
        Assert.InRange(back.Length(), 0.998f, 1.002f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 1f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    public void A_normal_without_a_direction_is_stored_as_zero(float x, float y, float z)
    {
        Assert.Equal(0u, GpuCache.PackNormal(new Vector3(x, y, z)));
    }

    [Theory]
    // the chunk's vertices' coordinates; packed expected
    [InlineData(new[] { 0f, 0f, 1f, 1f, 0.5f, 0.25f }, true)]
    [InlineData(new[] { 0f, 0f, 1.0001f, 0.5f }, false)]
    [InlineData(new[] { 0.5f, -0.001f }, false)]
    [InlineData(new[] { 0.5f, 8f }, false)]
    [InlineData(new[] { float.NaN, 0.5f }, false)]
    public void Coordinates_are_packed_only_when_every_vertex_of_the_chunk_has_them_in_0_to_1(float[] flat, bool packed)
    {
        var uvs = new Vector2[flat.Length / 2];
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(flat[2 * i], flat[2 * i + 1]);
        var all = Enumerable.Range(0, uvs.Length).ToArray();
        var layout = GpuCache.VertexLayout.For(uvs, all, all.Length);
        Assert.Equal(packed, layout.PackedUv);
        Assert.Equal(packed ? 24 : 28, layout.Stride);
    }

    [Fact]
    public void Only_the_chunks_own_vertices_decide_its_layout()
    {
        // vertex 1 tiles past 1, but the chunk holds vertices 0 and 2 only
        var uvs = new[] { new Vector2(0.2f, 0.3f), new Vector2(6f, 0f), new Vector2(1f, 1f) };
        Assert.True(GpuCache.VertexLayout.For(uvs, new[] { 0, 2, 1 }, 2).PackedUv);
        Assert.False(GpuCache.VertexLayout.For(uvs, new[] { 0, 2, 1 }, 3).PackedUv);
    }

    [Fact]
    public void The_fields_of_either_layout_sit_side_by_side_inside_the_stride()
    {
        foreach (var layout in new[] { new GpuCache.VertexLayout(true), new GpuCache.VertexLayout(false) })
        {
            int uvBytes = layout.PackedUv ? 4 : 8;
            Assert.Equal(12, layout.UvOffset);
            Assert.Equal(layout.UvOffset + uvBytes, layout.NormalOffset);
            Assert.Equal(layout.NormalOffset + 4, layout.ColorOffset);
            Assert.Equal(layout.ColorOffset + 4, layout.Stride);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 65535)]
    [InlineData(0.5f, 32768)]
    [InlineData(1f / 65535, 1)]
    public void A_coordinate_in_0_to_1_becomes_the_nearest_16_bit_fraction(float v, int expected)
    {
        Assert.Equal(expected, GpuCache.Unorm16(v));
    }
}
