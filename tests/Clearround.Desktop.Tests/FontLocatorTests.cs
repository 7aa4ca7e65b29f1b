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

public class FontFolderTests
{
    [Theory]
    // unset or empty: the XDG default data folders
    [InlineData(null, "/usr/local/share|/usr/share")]
    [InlineData("", "/usr/local/share|/usr/share")]
    // in the order given; empty entries and relative ones (which would depend on the working folder) are skipped
    [InlineData("/opt/share::/usr/share", "/opt/share|/usr/share")]
    [InlineData("share:/usr/share", "/usr/share")]
    public void The_font_folders_follow_the_data_folders(string? dataDirs, string roots)
    {
        var folders = FontLocator.Folders(dataDirs).ToList();
        var expectedRoots = roots.Split('|');
        Assert.Equal(expectedRoots, folders.Select(f => f[..f.IndexOf("/fonts/", StringComparison.Ordinal)]).Distinct());
        Assert.Contains(Path.Combine(expectedRoots[^1], "fonts/truetype/dejavu"), folders);
    }
}
