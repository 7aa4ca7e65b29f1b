using System.Globalization;
using System.Text.RegularExpressions;
using Clearround.EndToEnd.Robustness;

namespace Clearround.EndToEnd;

/// <summary>
/// The real window's picture uploads, read from its memory report: a screen that shows still makes none of its
/// pictures again frame after frame (each remake is a large array, and a collection that stops the frame soon after).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class PictureChurnTests(XvfbDisplay display) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-churn-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"^(\d+\.\d)s .*\bgcs=(\d+)/.*\bmade_on_workers=(\d+)", RegexOptions.Multiline)]
    private static partial Regex ReportLine();

    [XvfbFact]
    public void The_settings_screen_makes_its_bars_once_while_it_shows()
    {
        // the two volume bars draw one fill picture at two widths: one wide, one squeezed to a sliver
        var report = Path.Combine(dir, "memory.txt");
        var run = ProgramUnderTest.Run(["--scene", "Settings", "--seconds", "11", "--prefs", Path.Combine(dir, "p.json")], display.Display,
            new Dictionary<string, string?> { ["CLEARROUND_MEMORY_REPORT"] = report });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var lines = ReportLine().Matches(File.ReadAllText(report))
            .Select(m => (At: double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Gcs: int.Parse(m.Groups[2].Value), Made: int.Parse(m.Groups[3].Value)))
            .ToList();
        Assert.True(lines.Count >= 2, File.ReadAllText(report));
        var (first, last) = (lines[0], lines[^1]);
        // from the first report on (the screen built and drawing), five seconds of frames make nothing again and
        // collect nothing
        Assert.Equal(first.Made, last.Made);
        Assert.Equal(first.Gcs, last.Gcs);
    }
}
