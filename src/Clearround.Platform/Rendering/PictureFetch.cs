namespace Clearround.Platform;

/// <summary>
/// What a renderer draws for a picture that may show late (<see cref="Texture2D.MayShowLate"/>). One it holds a
/// copy of, or whose pixels are there, is drawn at once. For one it holds neither of, the pixels are fetched on
/// a worker and the picture is drawn from the first frame they are there; until then a control draws the look it
/// had in the last frame at the same place (else its normal look), so a look never blinks out, and anything else
/// is left out for that frame. Pictures asked for ahead (<see cref="Ahead"/>) are fetched the same way and kept
/// while they are asked for; fetched pixels that are then neither drawn nor asked for a while are let go again.
/// A picture that can be read back (<see cref="Texture2D.ReadBack"/>) is fetched into native memory
/// (<see cref="PixelsOf"/> gives the renderer those pixels), which is freed at the end of the frame that gave the
/// renderer its copy: a fetch in the middle of a screen, where nothing else allocates, leaves no garbage that
/// would stay resident until the next collection. The renderer says which pictures it holds copies of; the rest
/// knows nothing of how it draws.
/// </summary>
public sealed class PictureFetch : IDisposable
{
    /// <summary>Fetched pixels neither drawn nor asked for in this many frames are let go.</summary>
    public const int KeepFrames = 180;

    /// <summary>The control key of screen elements: pairs of them placed over each other make one control.</summary>
    public const string ScreenElement = "\0screen";

    private readonly Func<Texture2D, bool> held;
    private readonly Func<Texture2D, Task> fetch;
    private readonly Dictionary<int, Fetching> pending = new();
    private readonly List<int> settled = new();
    private Dictionary<(Rect, string), Texture2D> drawnLast = new(), drawnNow = new();
    private long frame;

    private sealed class Fetching(Texture2D texture, Task task, Action<PixelBuffer> free)
    {
        public readonly Texture2D Texture = texture;
        public Task Task = task;
        public long Wanted;

        /// <summary>The pixels read into native memory, once the fetch is done (null when it made the CPU copy).</summary>
        public PixelBuffer? Buffer => Task is Task<PixelBuffer?> { IsCompletedSuccessfully: true } t ? t.Result : null;

        public void Free()
        {
            if (Task.IsCompleted)
            {
                if (Buffer is { } b) free(b);
            }
            // still being read: freed when the read is done
            else Task.ContinueWith(static t => (t as Task<PixelBuffer?>)?.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }

    /// <param name="held">Whether the renderer holds a copy of its own of the picture (drawn before and kept).</param>
    /// <param name="fetch">
    /// Fetches the picture's pixels away from the frame (by default on a pool thread, as <see cref="Read"/>): a task
    /// that gives a <see cref="PixelBuffer"/> hands them over in it, any other makes the picture's CPU copy.
    /// </param>
    /// <param name="free">
    /// Frees a buffer the renderer is done with (by default on a pool thread: unmapping a picture's pages took
    /// 0.8 ms a 3 MB picture here, up to 5 ms on a busy machine, and a panel's pictures go in the same frame).
    /// </param>
    public PictureFetch(Func<Texture2D, bool> held, Func<Texture2D, Task>? fetch = null, Action<PixelBuffer>? free = null)
    {
        this.held = held;
        this.fetch = fetch ?? FetchOnWorker;
        this.free = free ?? FreeOnWorker;
    }

    private readonly Action<PixelBuffer> free;

    private static void FreeOnWorker(PixelBuffer buffer) =>
        ThreadPool.UnsafeQueueUserWorkItem(static b => b.Dispose(), buffer, preferLocal: false);

    /// <summary>How many fetches were started.</summary>
    public int Fetches { get; private set; }
    /// <summary>How many times a control was drawn with another of its looks while the one asked for was fetched.</summary>
    public int StandIns { get; private set; }
    /// <summary>How many times a picture was left out of a frame while it was fetched.</summary>
    public int LeftOut { get; private set; }
    /// <summary>Pictures being fetched or fetched and not drawn yet.</summary>
    public int Pending => pending.Count;
    /// <summary>Frames ended so far.</summary>
    public long Frame => frame;

    /// <summary>Bytes of fetched pixels held in native memory now, for memory reports.</summary>
    public long BufferBytes
    {
        get
        {
            long bytes = 0;
            foreach (var p in pending.Values)
                if (p.Buffer is { Freed: false } b) bytes += b.Length;
            return bytes;
        }
    }

    /// <summary>For memory reports: the fetches held, with what each holds in native memory and frames since last asked for.</summary>
    public IEnumerable<string> Describe() =>
        pending.Values.Select(p => $"  fetch {p.Texture.Name} {(p.Buffer is { Freed: false } b ? b.Length >> 10 : 0)} KB wanted={frame - p.Wanted} frames ago{(p.Task.IsCompleted ? "" : " reading")}");

    // apart from Ready, so that its every call does not allocate the closure
    private static Task FetchOnWorker(Texture2D texture) => Task.Run(() => Read(texture));

    /// <summary>
    /// The picture's pixels as a fetch reads them: into native memory when the picture can be read back and its
    /// pixels are there, else (none to read back, or the read failed) made as its CPU copy, and null returned.
    /// </summary>
    public static PixelBuffer? Read(Texture2D texture)
    {
        if (texture.ReadBack is { } read && !texture.HasPixels)
        {
            var buffer = new PixelBuffer(texture.Width * texture.Height * 4);
            bool ok = false;
            try
            {
                ok = read(buffer.Span);
            }
            finally
            {
                if (!ok) buffer.Dispose();
            }
            if (ok) return buffer;
        }
        _ = texture.Pixels;
        return null;
    }

    /// <summary>
    /// The pixels the renderer uploads the picture from: those fetched into native memory when there are, else its
    /// CPU copy (made now if it does not exist). A fetch still running for a picture drawn now is waited for, as
    /// the frame would have waited for the picture's own making; one that failed leaves the frame to make it.
    /// </summary>
    public ReadOnlySpan<byte> PixelsOf(Texture2D texture)
    {
        if (pending.TryGetValue(texture.Id, out var p) && !texture.HasPixels)
        {
            if (!p.Task.IsCompleted)
            {
                try
                {
                    p.Task.Wait();
                }
                catch (AggregateException)
                {
                    // made below, meeting the same fault
                }
            }
            if (p.Buffer is { Freed: false } b) return b.Span;
        }
        return texture.Pixels;
    }

    /// <summary>
    /// Whether the picture can be drawn in this frame without waiting for its pixels; when not, they are being
    /// fetched (a fetch that failed lets the frame make them itself, which meets the same fault as before).
    /// </summary>
    public bool Ready(Texture2D texture)
    {
        if (!texture.MayShowLate || texture.HasPixels || held(texture)) return true;
        if (pending.TryGetValue(texture.Id, out var p))
        {
            p.Wanted = frame;
            if (!p.Task.IsCompleted) return false;
            if (p.Task.IsFaulted)
            {
                pending.Remove(texture.Id);
                return true;
            }
            if (p.Buffer != null) return true;
            // fetched, then let go before it was drawn: fetched again
            p.Task = fetch(texture);
            Fetches++;
            return texture.HasPixels;
        }
        Start(texture);
        // a fetch may be quick enough to be there already
        return texture.HasPixels;
    }

    /// <summary>
    /// The picture to draw in place of <paramref name="wanted"/> at <paramref name="rect"/> in this frame, or null
    /// to leave it out. <paramref name="control"/> names the control the picture is a look of (its style, or
    /// <see cref="ScreenElement"/>), null for a plain picture; <paramref name="normal"/> is the control's look at rest.
    /// </summary>
    public Texture2D? Choose(Texture2D wanted, Rect rect, string? control = null, Texture2D? normal = null)
    {
        Texture2D? shown = null;
        if (Ready(wanted)) shown = wanted;
        else if (control != null)
        {
            if (drawnLast.TryGetValue((rect, control), out var had) && had != wanted && Ready(had)) shown = had;
            else if (normal != null && normal != wanted && Ready(normal)) shown = normal;
            if (shown != null) StandIns++;
        }
        if (shown is null) LeftOut++;
        else if (control != null) drawnNow[(rect, control)] = shown;
        return shown;
    }

    /// <summary>
    /// Pictures the next frames will probably draw: fetched now when neither held nor there, and kept while asked
    /// for. Any picture made from a recipe is fetched, also one that may not show late (a picture the next scene's
    /// first frame draws: that frame then finds it made).
    /// </summary>
    public void Ahead(IReadOnlyList<Texture2D> pictures)
    {
        for (int i = 0; i < pictures.Count; i++)
        {
            var t = pictures[i];
            if (!t.FromRecipe) continue;
            if (pending.TryGetValue(t.Id, out var p))
            {
                p.Wanted = frame;
                // fetched, then let go by another owner before it was drawn (a copy made from it): fetched again
                if (p.Task.IsCompleted && !p.Task.IsFaulted && p.Buffer is null && !t.HasPixels && !held(t))
                {
                    p.Task = fetch(t);
                    Fetches++;
                }
            }
            else if (!t.HasPixels && !held(t)) Start(t);
        }
    }

    /// <summary>
    /// Pictures a scene's first frame draws: fetched as <see cref="Ahead"/> fetches them; the task ends once each
    /// is there (or its fetch failed, which the frame then meets itself).
    /// </summary>
    public Task First(IReadOnlyList<Texture2D> pictures)
    {
        Ahead(pictures);
        List<Task>? waits = null;
        for (int i = 0; i < pictures.Count; i++)
            if (pending.TryGetValue(pictures[i].Id, out var p) && !p.Task.IsCompleted) (waits ??= new()).Add(p.Task);
        return waits is null ? Task.CompletedTask : Task.WhenAll(waits).ContinueWith(static _ => { }, TaskScheduler.Default);
    }

    /// <summary>
    /// Called once the frame is drawn: the looks drawn in it become the ones controls had, and fetched pixels the
    /// renderer now holds a copy of are done with (those in native memory freed), while those not drawn nor asked
    /// for a while are let go.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        (drawnLast, drawnNow) = (drawnNow, drawnLast);
        drawnNow.Clear();
        if (pending.Count == 0) return;
        settled.Clear();
        foreach (var (id, p) in pending)
        {
            if (!p.Task.IsCompleted) continue;
            if (held(p.Texture))
            {
                p.Free();
                settled.Add(id);
            }
            else if (frame - p.Wanted > KeepFrames)
            {
                p.Free();
                p.Texture.ReleasePixels();
                settled.Add(id);
            }
        }
        foreach (var id in settled) pending.Remove(id);
    }

    /// <summary>
    /// Frees at once the pixels read into native memory that the last frame ended neither drew nor asked for (at a
    /// switch to another part of the game, whose first frame has just asked for what it draws: what the screens
    /// left behind read ahead would otherwise stay resident through the new scene's first KeepFrames frames).
    /// Reads still running and CPU copies a fetch made are left to the usual course. Returns the bytes freed.
    /// </summary>
    public long LetGoUnasked()
    {
        long bytes = 0;
        settled.Clear();
        foreach (var (id, p) in pending)
        {
            // Wanted is the frame's number while it runs; EndFrame has counted it since
            if (p.Wanted >= frame - 1 || p.Buffer is not { Freed: false } buffer) continue;
            bytes += buffer.Length;
            p.Free();
            settled.Add(id);
        }
        foreach (var id in settled) pending.Remove(id);
        return bytes;
    }

    /// <summary>Frees the fetched pixels still held (those still being read once they are).</summary>
    public void Dispose()
    {
        foreach (var p in pending.Values)
            if (p.Task.IsCompleted) p.Buffer?.Dispose();
            else p.Free();
        pending.Clear();
    }

    private void Start(Texture2D texture)
    {
        pending[texture.Id] = new Fetching(texture, fetch(texture), free) { Wanted = frame };
        Fetches++;
    }
}
