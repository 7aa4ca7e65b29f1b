using System.Globalization;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// The 3D pass's counts for the debug view, as the benchmark prints them: triangles to the surfaces and to the
/// shadow maps (of the last frame), the share of recent frames that drew the still shadows again, and how many
/// places drew their far detail. The counts are taken every <see cref="Every"/> frames, not each frame.
/// </summary>
internal sealed class RenderCounters
{
    public const int Every = 30;
    /// <summary>Frames the redraw share is taken over.</summary>
    public const int Window = 300;
    private readonly bool[] redrawn = new bool[Window];
    private int frames, redraws;

    private int surfaces, shadows, far, places;
    private bool due = true;
    private string? text;

    /// <summary>The line, made when read and at most once every <see cref="Every"/> frames (nothing is made while no one reads it).</summary>
    public string? Text
    {
        get
        {
            if (frames == 0) return null;
            if (!due && text != null) return text;
            due = false;
            int over = Math.Min(frames, Window);
            text = string.Create(CultureInfo.InvariantCulture,
                $"Triangles: {surfaces:N0} surfaces, {shadows:N0} shadows; still shadows redrawn {100.0 * redraws / over:0} % of {over} frames; far detail {far} of {places}");
            return text;
        }
    }

    public void Frame(int surfaceTriangles, int shadowTriangles, bool stillRedrawn, int farDetails, int detailPlaces)
    {
        int slot = frames % Window;
        if (frames >= Window && redrawn[slot]) redraws--;
        redrawn[slot] = stillRedrawn;
        if (stillRedrawn) redraws++;
        frames++;
        if (text != null && frames % Every != 0) return;
        (surfaces, shadows, far, places) = (surfaceTriangles, shadowTriangles, farDetails, detailPlaces);
        due = true;
    }
}
