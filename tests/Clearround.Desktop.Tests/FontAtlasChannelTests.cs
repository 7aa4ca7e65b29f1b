using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

public class FontAtlasChannelTests
{
    [Theory]
    [InlineData(new byte[] { 255, 0, 255, 128, 255, 255 }, new byte[] { 0, 128, 255 })]
    // only the alpha counts, whatever the gray holds
    [InlineData(new byte[] { 7, 200, 0, 1 }, new byte[] { 200, 1 })]
    [InlineData(new byte[0], new byte[0])]
    public void TheDistanceIsTheAlphaOfEachPair(byte[] grayAlpha, byte[] expected)
    {
        var distance = new byte[expected.Length];
        TextRenderer.DistanceFromGrayAlpha(grayAlpha, distance);
        Assert.Equal(expected, distance);
    }

    [Theory]
    [InlineData(6, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void SizesThatAreNotTwoBytesToOneAreRefused(int pairs, int texels) =>
        Assert.Throws<ArgumentException>(() => TextRenderer.DistanceFromGrayAlpha(new byte[pairs], new byte[texels]));
}

public class FontAtlasHeightTests
{
    [Theory]
    // the lowest glyph ends at row 240: one clear row under it, then up to a multiple of 4
    [InlineData(new float[] { 56, 240, 120 }, 1024, 244)]
    [InlineData(new float[] { 239.5f }, 1024, 244)]
    [InlineData(new float[] { 243 }, 1024, 244)]
    [InlineData(new float[] { 244 }, 1024, 248)]
    // a full atlas, or glyphs past its end or not numbers, keep every row
    [InlineData(new float[] { 1024 }, 1024, 1024)]
    [InlineData(new float[] { 1022 }, 1024, 1024)]
    [InlineData(new float[] { 10, 2000 }, 1024, 1024)]
    [InlineData(new float[] { 10, float.NaN }, 1024, 1024)]
    // no glyphs: a row
    [InlineData(new float[0], 1024, 4)]
    public void TheAtlasKeepsTheRowsDownToTheLowestGlyph(float[] bottoms, int height, int expected) =>
        Assert.Equal(expected, TextRenderer.UsedHeight(bottoms, height));
}
