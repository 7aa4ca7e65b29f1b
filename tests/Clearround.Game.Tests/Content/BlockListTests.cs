/*
 * Checks BlockList against a plain List as its model, and the trimming of hidden pieces in
 * MeshBuilder on a mesh that spans several blocks. The first test puts the same adds, writes and
 * cut through both lists and compares them after the steps. The second builds one mesh with a
 * hiding test and one that leaves the hidden boxes out, and expects identical arrays.
 */
using System.Numerics;
using Clearround.Game.Content;

namespace Clearround.Game.Tests.Content;

public class BlockListTests
{
    [Theory]
    // counts inside the first block's doublings, at its end, across one and several full blocks
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(17, 16)]
    [InlineData(BlockList<int>.BlockSize, 100)]
    [InlineData(BlockList<int>.BlockSize + 1, BlockList<int>.BlockSize)]
    [InlineData(3 * BlockList<int>.BlockSize + 5, BlockList<int>.BlockSize - 1)]
    public void Holds_what_a_list_holds_through_adds_writes_and_cuts(int count, int keep)
    {
        var blocks = new BlockList<int>();
        var list = new List<int>();
        for (int i = 0; i < count; i++)
        {
            blocks.Add(i * 7);
            list.Add(i * 7);
        }
        Assert.Equal(list, blocks.ToArray());
        for (int i = 0; i < count; i += 3)
        {
            blocks[i] = -i;
            list[i] = -i;
        }
        blocks.Truncate(keep);
        list.RemoveRange(keep, list.Count - keep);
        // added again after a cut: over the items cut, into blocks already there
        for (int i = 0; i < count / 2 + 2; i++)
        {
            // With 17 items cut to 16, ten adds (17 / 2 + 2) bring the count to 26, the first
            // landing where the cut item was. A count of 0 still gets two.
            blocks.Add(1000 + i);
            list.Add(1000 + i);
        }
        Assert.Equal(list.Count, blocks.Count);
        Assert.Equal(list, blocks.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => blocks[blocks.Count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => blocks.Truncate(blocks.Count + 1));
    }

    [Fact]
    public void A_mesh_over_several_blocks_drops_the_pieces_inside_as_if_they_were_never_added()
    {
        // 400 boxes of 24 vertices: 9,600 vertices, over three blocks; every third box is hidden
        static bool Hidden(int i) => i % 3 == 1;
        static Vector3 At(int i) => new(i * 2f, 0, 0);
        var trimmed = new MeshBuilder();
        trimmed.Box(new Vector3(-5, 0, 0), Vector3.One);
        // Boxes stand 2 apart, so X / 2 rounds to the box's index for points in or near it: around
        // x = 8 it gives 4, which is hidden.
        trimmed.OutsideOf(p => Hidden((int)MathF.Round(p.X / 2f)), b =>
        {
            for (int i = 0; i < 400; i++) b.Box(At(i), new Vector3(0.5f));
        });
        trimmed.Box(new Vector3(-9, 0, 0), Vector3.One);
        var expected = new MeshBuilder();
        expected.Box(new Vector3(-5, 0, 0), Vector3.One);
        for (int i = 0; i < 400; i++)
            if (!Hidden(i)) expected.Box(At(i), new Vector3(0.5f));
        expected.Box(new Vector3(-9, 0, 0), Vector3.One);

        var a = trimmed.Build("a");
        var b = expected.Build("b");
        // Indices 1, 4, ... 397 are hidden, 133 of 400, which leaves 267; the other 2 are the
        // boxes added before and after the trimmed run.
        Assert.Equal(24 * (2 + 267), a.VertexCount);
        Assert.Equal(b.Positions, a.Positions);
        Assert.Equal(b.Normals, a.Normals);
        Assert.Equal(b.Uvs, a.Uvs);
        Assert.Equal(b.Colors, a.Colors);
        Assert.Equal(b.Indices, a.Indices);
    }
}
