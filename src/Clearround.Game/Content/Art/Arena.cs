using System.Buffers;

namespace Clearround.Game.Content;

/// <summary>
/// Scratch memory for drawing one picture. Inside a scope, canvases and masks made on this thread take their
/// buffers from a shared pool and give them all back when the scope ends, so drawing many pictures in a row
/// reuses warm memory instead of asking the system for fresh pages. Outside a scope buffers are plain arrays.
/// Nothing drawn inside a scope may be used after it ends, apart from what was copied out of it.
/// </summary>
internal sealed class Arena : IDisposable
{
    [ThreadStatic] private static Arena? current;
    // A pool of our own rather than the shared one: the shared pool keeps big arrays per core and per thread for
    // the life of the process, which held hundreds of megabytes after the pictures were made.
    private static ArrayPool<float> pool = NewPool();
    private readonly List<float[]> rented = [];
    private readonly Arena? outer;
    private readonly ArrayPool<float> from;

    private Arena(Arena? outer)
    {
        this.outer = outer;
        from = Volatile.Read(ref pool);
    }

    public static Arena Begin() => current = new Arena(current);

    /// <summary>
    /// Lets the pool's arrays go once the pictures are made (those drawn later start a fresh, empty pool), and
    /// the baked paint tiles with them.
    /// </summary>
    public static void ReleasePool()
    {
        Volatile.Write(ref pool, NewPool());
        TiledPaint.ReleaseTiles();
    }

    private static ArrayPool<float> NewPool() => ArrayPool<float>.Create(maxArrayLength: 1 << 25, maxArraysPerBucket: 2);

    /// <summary>A zeroed buffer of at least <paramref name="count"/> floats.</summary>
    public static float[] Floats(int count)
    {
        if (current is null || count < 4096) return new float[count];
        var a = current.from.Rent(count);
        Array.Clear(a, 0, count);
        current.rented.Add(a);
        return a;
    }

    public void Dispose()
    {
        current = outer;
        foreach (var a in rented) from.Return(a);
        rented.Clear();
    }
}
