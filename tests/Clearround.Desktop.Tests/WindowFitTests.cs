using Clearround.Desktop;

namespace Clearround.Desktop.Tests;

public class WindowFitTests
{
    /// <summary>
    /// The window the game opens by default on monitors of several sizes: left as asked when it fits, else shrunk at
    /// the same shape into nine tenths of the monitor (room for a panel and the title bar), and centred on it.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, 320, 180)]   // a common monitor: as asked, centred
    [InlineData(1280, 720, 1280, 720, 0, 0)]        // just fits
    [InlineData(1366, 768, 1280, 720, 43, 24)]
    [InlineData(1024, 600, 921, 518, 51, 41)]       // a small laptop: the whole menu on screen
    [InlineData(1024, 768, 921, 518, 51, 125)]
    [InlineData(800, 1280, 720, 405, 40, 437)]      // a portrait monitor
    public void The_default_window_fits_the_monitor(int monitorW, int monitorH, int w, int h, int x, int y)
    {
        var fit = WindowFit.Fit(1280, 720, monitorW, monitorH);
        Assert.Equal((w, h, x, y), (fit.Width, fit.Height, fit.X, fit.Y));
        Assert.Equal(w != 1280, fit.Shrunk);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 600)]
    public void An_unknown_monitor_leaves_the_window_as_asked(int monitorW, int monitorH)
    {
        var fit = WindowFit.Fit(1280, 720, monitorW, monitorH);
        Assert.Equal((1280, 720), (fit.Width, fit.Height));
        Assert.False(fit.Shrunk);
    }
}
