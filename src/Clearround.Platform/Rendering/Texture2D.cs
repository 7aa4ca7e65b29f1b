namespace Clearround.Platform;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Clamp, Repeat }

/// <summary>
/// An RGBA8 picture held on the CPU. Row 0 is the top row of the picture.
/// Backends upload it on first use and again whenever <see cref="Version"/> changes.
/// A texture made from a recipe knows its size at once and draws its pixels only when they are first asked
/// for, so a run that never uploads it (headless) never pays for them; once a backend holds a copy it may
/// let the CPU copy go (<see cref="ReleasePixels"/>), and the recipe makes it again if it is asked for later.
/// </summary>
public sealed class Texture2D
{
    private static int nextId;
    private readonly Remakeable<byte> pixels;

    public Texture2D(string name, int width, int height, byte[]? rgba = null)
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        pixels = new Remakeable<byte>(rgba);
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A texture of a known size whose pixels <paramref name="recipe"/> makes when they are first needed.</summary>
    public Texture2D(string name, int width, int height, Func<byte[]> recipe)
    {
        CheckSize(width, height);
        ArgumentNullException.ThrowIfNull(recipe);
        Name = name;
        Width = width;
        Height = height;
        pixels = new Remakeable<byte>(width * height * 4, recipe, n => $"{name}: the recipe made {n} bytes for {width} x {height}");
        Id = Interlocked.Increment(ref nextId);
        lock (madeFromRecipes)
        {
            // the dead are dropped now and then, so the list stays the size of what lives
            if (madeFromRecipes.Count >= pruneAt)
            {
                madeFromRecipes.RemoveAll(w => !w.TryGetTarget(out _));
                pruneAt = Math.Max(256, 2 * madeFromRecipes.Count);
            }
            madeFromRecipes.Add(new WeakReference<Texture2D>(this));
        }
    }

    private static readonly List<WeakReference<Texture2D>> madeFromRecipes = new();
    private static int pruneAt = 256;

    /// <summary>
    /// The living textures made from recipes whose pixels exist now (those a backend has not taken, or that were
    /// made again), for memory reports.
    /// </summary>
    public static List<Texture2D> HoldingPixels()
    {
        var held = new List<Texture2D>();
        lock (madeFromRecipes)
            madeFromRecipes.RemoveAll(w =>
            {
                if (!w.TryGetTarget(out var t)) return true;
                if (t.HasPixels) held.Add(t);
                return false;
            });
        return held;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture must be at least 1 x 1");
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row-major from the top-left pixel (made from the recipe on first use).</summary>
    public byte[] Pixels => pixels.Value;

    /// <summary>Whether the CPU copy of the pixels exists now (false before a recipe ran, or after a release).</summary>
    public bool HasPixels => pixels.Exists;

    /// <summary>How many times the recipe has run (0 for a texture made from bytes, or one never drawn).</summary>
    public int TimesMade => pixels.TimesMade;

    /// <summary>Whether the pixels come from a recipe, so the CPU copy can be let go and made again.</summary>
    public bool FromRecipe => pixels.FromRecipe;

    /// <summary>
    /// Lets the CPU copy go once a backend holds its own (only a texture made from a recipe, which can make it
    /// again; one made from bytes keeps them, since nothing else could give them back). True when it was let go.
    /// </summary>
    public bool ReleasePixels() => pixels.Release();

    /// <summary>
    /// Set by the content's owner when the recipe gives the pixels back quickly (from a cache on disk) and the
    /// picture's first showing may come a frame or two late: a backend that holds neither its own copy nor the
    /// pixels then fetches them on a worker and draws the picture from the first frame they are there, rather
    /// than hold that frame for them (see <see cref="PictureFetch"/>).
    /// </summary>
    public bool MayShowLate { get; set; }

    /// <summary>
    /// Reads the pixels straight into a buffer of the caller's from where they are kept (the disk cache), without
    /// making the CPU copy: a backend fetching a picture for a single upload reads it into native memory with this,
    /// so nothing of it is left for the collector. Null when the pixels can only be made (<see cref="Pixels"/>).
    /// </summary>
    public PixelReader? ReadBack { get; init; }

    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;
    /// <summary>Level-of-detail bias for mip-mapped sampling; belongs to the texture, so every user sees it.</summary>
    public float MipMapBias { get; set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; backends re-upload when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels were edited in place: they are the texture's own from now on and are never let go.</summary>
    public void MarkChanged()
    {
        pixels.Pin();
        Version++;
    }

    public override string ToString() => $"Texture2D({Name}, {Width}x{Height})";
}
