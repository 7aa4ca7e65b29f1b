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
