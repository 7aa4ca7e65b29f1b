namespace Clearround.Desktop;

/// <summary>
/// Where the window goes on its monitor when its size was not asked for: as it is when it fits, else shrunk at the
/// same shape into nine tenths of the monitor (room for a panel and a title bar), centred. A window larger than a small
/// laptop's screen would hide the menu's buttons below its bottom edge.
/// </summary>
internal readonly record struct WindowFit(int Width, int Height, int X, int Y, bool Shrunk)
{
    private const double Share = 0.9;

    public static WindowFit Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return new WindowFit(width, height, 0, 0, false);
        if (width <= monitorWidth && height <= monitorHeight)
            return new WindowFit(width, height, (monitorWidth - width) / 2, (monitorHeight - height) / 2, false);
        double scale = Math.Min(monitorWidth * Share / width, monitorHeight * Share / height);
        int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
        return new WindowFit(w, h, (monitorWidth - w) / 2, (monitorHeight - h) / 2, true);
    }
}
