using Clearround.Desktop.Rendering;
using Xunit;

namespace Clearround.Desktop.Tests;

public class FontLocatorTests
{
    [Theory]
    // the folder that has the file wins, in the order given
    [InlineData("DejaVu Sans", new[] { "b/DejaVuSans.ttf" }, "b/DejaVuSans.ttf")]
    [InlineData("DejaVu Sans", new[] { "a/DejaVuSans.ttf", "b/DejaVuSans.ttf" }, "a/DejaVuSans.ttf")]
    [InlineData("DejaVu Sans:style=Bold", new[] { "a/DejaVuSans.ttf", "b/DejaVuSans-Bold.ttf" }, "b/DejaVuSans-Bold.ttf")]
    // the bold face is not taken for the regular one, nor the regular for the bold
    [InlineData("DejaVu Sans", new[] { "a/DejaVuSans-Bold.ttf" }, null)]
    [InlineData("DejaVu Sans:style=Bold", new[] { "a/DejaVuSans.ttf" }, null)]
    // a pattern with no known file is fontconfig's to answer
    [InlineData("sans-serif", new[] { "a/DejaVuSans.ttf" }, null)]
    public void Known_faces_are_found_in_the_font_folders(string pattern, string[] files, string? expected)
    {
        var root = Directory.CreateTempSubdirectory("fonts").FullName;
        try
        {
            foreach (var f in files)
            {
                var path = Path.Combine(root, f);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, [0]);
            }
            string[] folders = [Path.Combine(root, "a"), Path.Combine(root, "missing"), Path.Combine(root, "b")];
            Assert.Equal(expected is null ? null : Path.Combine(root, expected), FontLocator.FindKnown(pattern, folders));
        }
        finally { Directory.Delete(root, true); }
    }
}
