using System.Globalization;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The 3D pass's counts for the debug view, as the benchmark prints them: triangles to the surfaces and to the
/// shadow maps (of the last frame), the share of recent frames that drew the still shadows again, and how many
/// places drew their far detail. The line is made again every <see cref="Every"/> frames, not each frame.
/// </summary>
internal sealed class RenderCounters
{
    public const int Every = 30;
    /// <summary>Frames the redraw share is taken over.</summary>
    public const int Window = 300;
    private readonly bool[] redrawn = new bool[Window];
    private int frames, redraws;

    public string? Text { get; private set; }

    public void Frame(int surfaceTriangles, int shadowTriangles, bool stillRedrawn, int farDetails, int detailPlaces)
    {
        int slot = frames % Window;
        if (frames >= Window && redrawn[slot]) redraws--;
        redrawn[slot] = stillRedrawn;
        if (stillRedrawn) redraws++;
        frames++;
        if (Text != null && frames % Every != 0) return;
        int over = Math.Min(frames, Window);
        Text = string.Create(CultureInfo.InvariantCulture,
            $"Triangles: {surfaceTriangles:N0} surfaces, {shadowTriangles:N0} shadows; still shadows redrawn {100.0 * redraws / over:0} % of {over} frames; far detail {farDetails} of {detailPlaces}");
    }
}
