namespace Clearround.Platform;

/// <summary>
/// A buffer of content (a picture's pixels, a sound's samples) that a recipe makes on first use, once, under a
/// lock, so a worker and the frame thread share one run. A buffer with a recipe can be let go and made again; one
/// given as data, or pinned after an edit, is kept.
/// </summary>
internal sealed class Remakeable<T>
{
    private readonly object gate = new();
    private readonly int length;
    private readonly Func<int, string> mismatch;
    private Func<T[]>? recipe;
    private T[]? data;
    private int made;

    public Remakeable(T[] data)
    {
        this.data = data;
        length = data.Length;
        mismatch = static n => $"the recipe made {n}";
    }

    /// <param name="length">How many elements the recipe must make.</param>
    /// <param name="mismatch">The error's text when a recipe makes another length (given the length it made).</param>
    public Remakeable(int length, Func<T[]> recipe, Func<int, string> mismatch)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        this.length = length;
        this.recipe = recipe;
        this.mismatch = mismatch;
    }

    public T[] Value
    {
        get
        {
            var d = Volatile.Read(ref data);
            if (d != null) return d;
            lock (gate)
            {
                if (data != null) return data;
                var fresh = recipe!();
                if (fresh.Length != length) throw new InvalidOperationException(mismatch(fresh.Length));
                Volatile.Write(ref data, fresh);
                Interlocked.Increment(ref made);
                return fresh;
            }
        }
    }

    public bool Exists => Volatile.Read(ref data) != null;
    public int TimesMade => Volatile.Read(ref made);
    public bool FromRecipe => recipe != null;

    /// <summary>Lets the buffer go when the recipe can make it again; true when it was let go.</summary>
    public bool Release()
    {
        if (recipe is null) return false;
        lock (gate)
        {
            if (data is null || recipe is null) return false;
            Volatile.Write(ref data, null);
            return true;
        }
    }

    /// <summary>The buffer was edited in place: from now on it is its own and never let go.</summary>
    public void Pin()
    {
        lock (gate)
            if (data != null) recipe = null;
    }
}
