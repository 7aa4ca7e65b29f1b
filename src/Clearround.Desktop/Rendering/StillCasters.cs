namespace Clearround.Desktop.Rendering;

/// <summary>
/// Which shadow casters can stay in a depth map that is kept from frame to frame. A caster is known by its mesh
/// and its matrix; one that has kept both for <c>settleFrames</c> frames is still. The kept map must be drawn
/// again when its box has moved, when one of its casters has moved or gone, or when another caster in the box
/// has come to rest; the caller draws every other caster into the map of moving things each frame.
/// Usage each frame: <see cref="Begin"/>, <see cref="Observe"/> for every caster, then <see cref="MustRedraw"/>;
/// when it must, <see cref="StartRedraw"/> and <see cref="Take"/> for the casters in the box.
/// </summary>
internal sealed class StillCasters<TKey> where TKey : IEquatable<TKey>
{
    private readonly int settleFrames;
    private readonly Dictionary<TKey, long> kept = new();
    private Dictionary<TKey, long> since = new();
    private Dictionary<TKey, long> sinceBefore = new();
    private long frame;
    private int matched;
    private bool restingOutside;
    private bool valid;

    public StillCasters(int settleFrames) => this.settleFrames = Math.Max(1, settleFrames);

    /// <summary>Casters in the kept map.</summary>
    public int Count => kept.Count;

    public void Begin()
    {
        frame++;
        (sinceBefore, since) = (since, sinceBefore);
        since.Clear();
        matched = 0;
        restingOutside = false;
    }

    /// <summary>
    /// Notes a caster of this frame (those outside the box too, so what a moved box takes in is already known to
    /// be still); for one in the box, whether the kept map holds it.
    /// </summary>
    public bool Observe(TKey key, bool inBox)
    {
        long first = sinceBefore.TryGetValue(key, out var s) ? s : frame;
        since[key] = first;
        if (!inBox) return false;
        if (kept.TryGetValue(key, out var stamp))
        {
            if (stamp != frame)
            {
                kept[key] = frame;
                matched++;
            }
            return true;
        }
        if (frame - first >= settleFrames) restingOutside = true;
        return false;
    }

    public bool MustRedraw(bool boxMoved) => boxMoved || !valid || matched != kept.Count || restingOutside;

    public void StartRedraw()
    {
        kept.Clear();
        valid = true;
    }

    /// <summary>
    /// During a redraw, for a caster in the box: whether it belongs in the kept map (<paramref name="draw"/>: it
    /// is the first of its mesh and place, so it is to be drawn there).
    /// </summary>
    public bool Take(TKey key, out bool draw)
    {
        draw = false;
        if (!since.TryGetValue(key, out var first) || frame - first < settleFrames) return false;
        draw = kept.TryAdd(key, frame);
        return true;
    }

    /// <summary>The kept map is gone or holds other casters (a new size, a new context, the moving ones): the next frame draws it again.</summary>
    public void Invalidate() => valid = false;
}
