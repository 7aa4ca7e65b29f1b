using Clearround.Platform;

namespace Clearround.Game.Tests;

/// <summary>
/// Draws pictures as the window does: screen elements and GUI pictures through a <see cref="PictureFetch"/>,
/// a kept copy of each picture drawn (its CPU copy let go), and fetches that finish at the end of the frame
/// they began in (a worker reading a picture back within a frame). Records per frame what each picture was
/// drawn as, what was asked for ahead, and which pictures a frame had to make itself. Pictures a scene's first
/// frame needs (<see cref="FetchFirst"/>) are fetched at once, as a build waiting for its workers finds them;
/// <see cref="LetGo"/> drops the kept copies of late pictures the last frame did not draw.
/// </summary>
public sealed class DrawingRenderer : IRenderer
{
    private readonly HashSet<int> held = new();
    private HashSet<int> drawnLast = new(), drawnNow = new();
    private readonly List<(Texture2D Picture, TaskCompletionSource<PixelBuffer?> Done)> fetching = new();
    public readonly PictureFetch Fetch;
    public readonly List<Dictionary<string, string>> Drawn = new();
    public readonly List<HashSet<string>> Made = new();
    public readonly HashSet<string> Asked = new();
    public readonly List<string> Offered = new();
    public RenderFrame? Last;

    public DrawingRenderer() => Fetch = new PictureFetch(t => held.Contains(t.Id), t =>
    {
        var done = new TaskCompletionSource<PixelBuffer?>();
        fetching.Add((t, done));
        return done.Task;
    });

    public void Render(RenderFrame frame)
    {
        Last = frame;
        var drawn = new Dictionary<string, string>();
        var made = new HashSet<string>();
        foreach (var item in frame.Items)
            if (item.Material.MainTexture is { } t) Upload(t, made);
        foreach (var q in frame.Quads)
            if (q.Texture != null) Draw(q.Texture, Fetch.Choose(q.Texture, q.Rect, PictureFetch.ScreenElement), drawn, made);
        foreach (var c in frame.Gui)
            if (c.Texture != null)
                Draw(c.Texture, Fetch.Choose(c.Texture, c.Rect, c.Kind is GuiCommandKind.Button or GuiCommandKind.Toggle ? c.StyleName : null, c.Normal), drawn, made);
        Drawn.Add(drawn);
        Made.Add(made);
        FinishFetches();
        Fetch.EndFrame();
        (drawnLast, drawnNow) = (drawnNow, drawnLast);
        drawnNow.Clear();
    }

    private void FinishFetches()
    {
        foreach (var (t, done) in fetching) done.SetResult(PictureFetch.Read(t));
        fetching.Clear();
    }

    private void Draw(Texture2D wanted, Texture2D? shown, Dictionary<string, string> drawn, HashSet<string> made)
    {
        drawn[wanted.Name] = shown?.Name ?? "-";
        if (shown != null) Upload(shown, made);
    }

    private void Upload(Texture2D t, HashSet<string> made)
    {
        drawnNow.Add(t.Id);
        if (held.Contains(t.Id)) return;
        // a fetch the frame waits for (a picture drawn in the frame it was asked for) ends while it waits, as a
        // worker's would: here the fetches only end when told to
        if (fetching.Exists(f => f.Picture == t)) FinishFetches();
        int times = t.TimesMade;
        // as the window uploads: from what was fetched into native memory, else from the CPU copy
        _ = Fetch.PixelsOf(t);
        if (t.TimesMade != times) made.Add(t.Name);
        held.Add(t.Id);
        t.ReleasePixels();
    }

    public bool SaveScreenshot(string path) => false;
    public void FetchAhead(IReadOnlyList<Texture2D> pictures)
    {
        foreach (var p in pictures) Asked.Add(p.Name);
        Fetch.Ahead(pictures);
    }
    public int HoldAhead(IReadOnlyList<Texture2D> pictures)
    {
        Offered.AddRange(pictures.Select(p => p.Name));
        return 0;
    }

    /// <summary>The pictures scenes' first frames draw, as their builds asked for them.</summary>
    public readonly List<string> First = new();

    public Task FetchFirst(IReadOnlyList<Texture2D> pictures)
    {
        First.AddRange(pictures.Select(p => p.Name));
        var task = Fetch.First(pictures);
        FinishFetches();
        return task;
    }

    public void LetGo(IReadOnlyList<Texture2D> pictures)
    {
        foreach (var p in pictures)
            if (p.MayShowLate && !drawnLast.Contains(p.Id)) held.Remove(p.Id);
    }

    /// <summary>Whether a copy of the picture is kept (drawn, and not let go since).</summary>
    public bool Holds(Texture2D picture) => held.Contains(picture.Id);

    /// <summary>The frame index from which <paramref name="picture"/> was drawn as itself, after <paramref name="from"/>.</summary>
    public int FirstDrawn(Texture2D picture, int from) =>
        Drawn.FindIndex(from, d => d.TryGetValue(picture.Name, out var s) && s == picture.Name);

    /// <summary>The first frame, after <paramref name="from"/>, that asked for <paramref name="picture"/> at all.</summary>
    public int FirstWanted(Texture2D picture, int from) => Drawn.FindIndex(from, d => d.ContainsKey(picture.Name));
}
