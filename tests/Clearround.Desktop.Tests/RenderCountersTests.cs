using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>The debug view's line of the 3D pass's counts: what it says and how often it is made again.</summary>
public class RenderCountersTests
{
    [Fact]
    public void The_line_shows_the_first_frame_at_once_then_every_few_frames()
    {
        var c = new RenderCounters();
        Assert.Null(c.Text);
        c.Frame(79021, 4569, stillRedrawn: true, farDetails: 12, detailPlaces: 40);
        Assert.Equal("Triangles: 79,021 surfaces, 4,569 shadows; still shadows redrawn 100 % of 1 frames; far detail 12 of 40", c.Text);
        var first = c.Text;
        for (int i = 2; i < RenderCounters.Every; i++)
        {
            c.Frame(1, 2, false, 0, 0);
            Assert.Same(first, c.Text);
        }
        c.Frame(1, 2, false, 0, 0);
        Assert.Equal($"Triangles: 1 surfaces, 2 shadows; still shadows redrawn 3 % of {RenderCounters.Every} frames; far detail 0 of 0", c.Text);
    }

    [Fact]
    public void The_redraw_share_is_taken_over_the_latest_frames_only()
    {
        var c = new RenderCounters();
        // a burst of redraws at a scene's start, then one frame in ten
        for (int i = 0; i < RenderCounters.Window; i++) c.Frame(0, 0, stillRedrawn: i < 60, 0, 0);
        Assert.Contains("redrawn 20 % of 300 frames", c.Text);
        for (int i = 0; i < RenderCounters.Window; i++) c.Frame(0, 0, stillRedrawn: i % 10 == 0, 0, 0);
        Assert.Contains("redrawn 10 % of 300 frames", c.Text);
    }

    [Fact]
    public void Unread_the_line_is_not_made_and_first_read_it_shows_the_latest_frame()
    {
        var c = new RenderCounters();
        int n = 3 * RenderCounters.Every;
        for (int i = 0; i < n; i++) c.Frame(i, 0, false, 0, 0);
        Assert.StartsWith($"Triangles: {n - 1} surfaces", c.Text);
        // from then on the counts are taken every few frames
        for (int i = n; i < n + RenderCounters.Every - 1; i++) c.Frame(i, 0, false, 0, 0);
        Assert.StartsWith($"Triangles: {n - 1} surfaces", c.Text);
        c.Frame(n + RenderCounters.Every - 1, 0, false, 0, 0);
        Assert.StartsWith($"Triangles: {n + RenderCounters.Every - 1} surfaces", c.Text);
    }
}
