using System.Numerics;
using Clearround.Platform;
using Raylib_cs;
using PlatformTexture = Clearround.Platform.Texture2D;
using RlTexture = Raylib_cs.Texture2D;
using Mesh = Clearround.Platform.Mesh;
using TextureFilter = Clearround.Platform.TextureFilter;
using TextureWrap = Clearround.Platform.TextureWrap;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one or more vertex arrays of at most 65535 vertices (rlgl draws 16-bit indices). A big
/// mesh (a course's merged scenery) is cut into pieces by area, each with its own bounds, so the passes can
/// skip the pieces they cannot see.
/// </summary>
internal sealed class GpuMesh
{
    public required GpuChunk[] Chunks;
    public Vector3 LocalCentre;
    public float LocalRadius;
    public long LastUsed;
    /// <summary>Set once the mesh's CPU arrays were let go: the upload then lives exactly as long as the mesh.</summary>
    public WeakReference<Mesh>? Owner;
    /// <summary>About what the driver holds for it (vertices and 16-bit indices).</summary>
    public long Bytes;
    /// <summary>The coarse copy drawn into the shadow maps instead, once asked for (null when it would not pay).</summary>
    public GpuChunk? ShadowCopy;
    public bool ShadowCopyTried;
    /// <summary>Places where the mesh has a near and a far version of its detail (see <see cref="DetailGroup"/>).</summary>
    public DetailGroup[] DetailGroups = Array.Empty<DetailGroup>();
}

/// <summary>
/// Triangles uploaded together. <paramref name="Group"/> is -1 for those always drawn; otherwise the chunk is the
/// near or the <paramref name="Far"/> version of the detail of that group of its mesh.
/// </summary>
internal readonly record struct GpuChunk(uint Vao, uint Vbo, uint Ebo, int IndexCount, Vector3 LocalCentre, float LocalRadius,
    int Group = -1, bool Far = false, int VertexBytes = 0);

internal sealed class GpuTexture
{
    public RlTexture Texture;
    public int Version;
    public TextureFilter Filter;
    public TextureWrap Wrap;
    public long LastUsed;
    public string Name = "";
    public string Kind = "";
    public float MinScale = float.MaxValue;
    /// <summary>Held from its first mip level down (a screen picture drawn at half its size or less).</summary>
    public bool Half;
    /// <summary>Its mip levels were made (a 1 x 1 picture has none beyond its own).</summary>
    public bool MipsMade;
    /// <summary>The full picture being made on a worker for a half copy now drawn larger.</summary>
    public Task? Making;
    /// <summary>Taken ahead for a later showing: kept however long it goes undrawn, until undrawn pictures are dropped.</summary>
    public bool Held;
    /// <summary>A big picture that may show late (read back on a worker when next drawn, a panel): dropped sooner once undrawn.</summary>
    public bool DropSooner;
}

/// <summary>
/// Meshes and textures uploaded once (by id, textures again when their version moves) and dropped once they
/// have not been drawn for a while, so scene after scene does not pile up GPU memory. A mesh's CPU arrays go
/// once it is uploaded (unless kept for a collider); such an upload cannot be made again, so it is dropped only
/// once the mesh itself is gone (its scene left and collected), however long it goes undrawn.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    /// <summary>The RGBA bytes to upload a picture from.</summary>
    public delegate ReadOnlySpan<byte> PixelSource(PlatformTexture texture);

    private const long EvictAfterFrames = 900;
    /// <summary>
    /// A big picture that may show late (a panel) is read back on a worker when drawn again: its upload goes
    /// sooner. Small ones (a control's pressed look, shown again and again) keep the usual time.
    /// </summary>
    private const long EvictLateAfterFrames = 240;
    private const int DropSoonerFromBytes = 1 << 20;
    private readonly Dictionary<int, GpuMesh> meshes = new();
    private readonly Dictionary<int, GpuTexture> textures = new();
    private readonly List<int> stale = new();
    private readonly List<(Mesh Mesh, GpuMesh Gpu)> uploaded = new();
    /// <summary>
    /// The scales each screen picture was last drawn at (the smallest, and the largest along its larger side),
    /// remembered past its upload's eviction and as long as the picture lives, so one made ahead again for a
    /// later scene can be uploaded as it will be drawn.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<PlatformTexture, DrawnScale> drawnAt = new();
    private long frame;
    private int seenCollections = GC.CollectionCount(GC.MaxGeneration);

    public RlTexture White { get; private set; }

    /// <summary>Where a picture's pixels are uploaded from (those fetched for it into native memory); its CPU copy when unset.</summary>
    public PixelSource? PixelsFrom { get; set; }
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    /// <summary>For the memory report: what the uploads hold, about (textures with their mip levels).</summary>
    public string Describe()
    {
        long meshBytes = 0, texBytes = 0, mipBytes = 0;
        foreach (var m in meshes.Values) meshBytes += m.Bytes;
        foreach (var t in textures.Values)
        {
            long b = (long)t.Texture.Width * t.Texture.Height * 4;
            texBytes += b;
            if (t.Texture.Mipmaps > 1) mipBytes += b / 3;
        }
        return $"uploads={uploads} held_ahead={heldAhead} made_on_workers={madeOnWorkers} mips_later={mipsLater} gpu_meshes={meshes.Count}/{meshBytes >> 20}MB gpu_textures={textures.Count}/{texBytes >> 20}MB+mips{mipBytes >> 20}MB";
    }

    private static long Bytes(RlTexture t)
    {
        long b = (long)t.Width * t.Height * 4;
        return t.Mipmaps > 1 ? b + b / 3 : b;
    }

    public IEnumerable<string> DescribeTextures() =>
        textures.Values.Select(t => $"  tex {t.Name} {t.Texture.Width}x{t.Texture.Height} {t.Texture.Width * t.Texture.Height * 4 >> 10} KB mips={t.Texture.Mipmaps} kind={t.Kind} scale={t.MinScale:0.00}");

    /// <summary>Whether the GPU holds a copy of the picture as it is now (drawn before and not dropped since).</summary>
    public bool Holds(PlatformTexture texture) => textures.TryGetValue(texture.Id, out var gpu) && gpu.Version == texture.Version;

    /// <summary>For the memory report: the smallest scale a picture was drawn at on screen (0 for a 3D material).</summary>
    public void NoteScale(PlatformTexture texture, float scale)
    {
        if (textures.TryGetValue(texture.Id, out var gpu)) gpu.MinScale = MathF.Min(gpu.MinScale, scale);
    }

    public unsafe void Init()
    {
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        uint id = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        White = new RlTexture { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Called once a frame: every so often, and at once after a full collection (a scene left behind has just
    /// been collected), unused uploads and those of meshes gone are released. Returns the bytes of meshes released;
    /// <paramref name="textureBytes"/> is about what the pictures released held (with their mip levels).
    /// </summary>
    public long NextFrame() => NextFrame(out _);

    /// <inheritdoc cref="NextFrame()"/>
    public long NextFrame(out long textureBytes)
    {
        frame++;
        textureBytes = 0;
        int collections = GC.CollectionCount(GC.MaxGeneration);
        if (frame % 300 != 0 && collections == seenCollections) return 0;
        seenCollections = collections;
        long freed = 0;
        stale.Clear();
        foreach (var kv in meshes)
            if (kv.Value.Owner is { } owner ? !owner.TryGetTarget(out _) : frame - kv.Value.LastUsed > EvictAfterFrames)
                stale.Add(kv.Key);
        foreach (var id in stale)
        {
            freed += meshes[id].Bytes;
            Release(meshes[id]);
            meshes.Remove(id);
        }
        stale.Clear();
        foreach (var kv in textures)
            if (frame - kv.Value.LastUsed > (kv.Value.DropSooner ? EvictLateAfterFrames : EvictAfterFrames) && !kv.Value.Held) stale.Add(kv.Key);
        foreach (var id in stale)
        {
            textureBytes += Bytes(textures[id].Texture);
            Rlgl.UnloadTexture(textures[id].Texture.Id);
            textures.Remove(id);
        }
        return freed;
    }

    /// <summary>
    /// Drops the textures the current frame did not draw (at a switch between parts of the game that share few
    /// pictures, where the 900 frames of the usual eviction would keep the part left behind on the GPU through
    /// most of the next screen). A dropped picture is uploaded again when next drawn. Returns how many went.
    /// </summary>
    public int DropUndrawnTextures()
    {
        stale.Clear();
        foreach (var kv in textures)
            if (kv.Value.LastUsed != frame) stale.Add(kv.Key);
        foreach (var id in stale)
        {
            Rlgl.UnloadTexture(textures[id].Texture.Id);
            textures.Remove(id);
        }
        return stale.Count;
    }

    /// <summary>Drops the GPU's copy of one picture unless the current frame drew it; true when it went.</summary>
    public bool DropIfUndrawn(PlatformTexture texture)
    {
        if (!textures.TryGetValue(texture.Id, out var gpu) || gpu.LastUsed == frame) return false;
        Rlgl.UnloadTexture(gpu.Texture.Id);
        textures.Remove(texture.Id);
        return true;
    }

    /// <summary>
    /// Takes a picture made ahead for a later showing: uploaded now as it was drawn the last time (held at half
    /// size if it was drawn at half its size or less) and kept until undrawn pictures are dropped, its CPU copy
    /// let go. A picture never drawn yet stays with its owner (how it will be drawn is not known); so does one
    /// whose CPU copy cannot be made again. True when taken.
    /// </summary>
    public bool HoldAhead(PlatformTexture texture)
    {
        if (!texture.FromRecipe) return false;
        if (textures.TryGetValue(texture.Id, out var gpu) && gpu.Version == texture.Version && gpu.Making is not { IsCompleted: false })
        {
            gpu.Held = true;
            gpu.LastUsed = frame;
            texture.ReleasePixels();
            return true;
        }
        if (!texture.HasPixels || !drawnAt.TryGetValue(texture, out var scale)) return false;
        Texture(texture, scale.Smallest, scale.Largest);
        if (!textures.TryGetValue(texture.Id, out gpu)) return false;
        gpu.Held = true;
        heldAhead++;
        return true;
    }

    private sealed class DrawnScale
    {
        public float Smallest = float.MaxValue, Largest;
    }

    private static int heldAhead;

    /// <summary>
    /// Uploads every mesh and texture of the frame's list, seen or not, so a scene's content reaches the GPU on
    /// its first frame (its CPU arrays go then, before the switch's collection) rather than when it comes into view.
    /// </summary>
    public void Prepare(List<DrawItem> items)
    {
        foreach (var item in items)
        {
            Mesh(item.Mesh);
            if (item.Material.MainTexture is { } t) Texture(t);
        }
    }

    public GpuMesh? Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh.Id, out var gpu))
        {
            if (mesh.IndexCount == 0) return null;
            gpu = Upload(mesh, scratch);
            meshes[mesh.Id] = gpu;
            uploaded.Add((mesh, gpu));
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    /// <summary>About what the CPU arrays of the meshes uploaded so far in this frame hold (those still held).</summary>
    public long UploadedArrayBytes
    {
        get
        {
            long bytes = 0;
            foreach (var (mesh, _) in uploaded)
                if (mesh.HasArrays) bytes += mesh.ArrayBytes;
            return bytes;
        }
    }

    /// <summary>
    /// Called once the frame is drawn: the meshes uploaded in it let their CPU arrays go (the GPU holds the
    /// triangles now, and the arrays are half again its copy's size). A scene's first frame lets them go earlier,
    /// once its items are uploaded and their shadow copies (the frame's own readers of the vertices) made.
    /// </summary>
    /// <returns>How many meshes were uploaded in the frame.</returns>
    public int ReleaseUploadedArrays()
    {
        int count = uploaded.Count;
        if (count > 0) scratch.Drop();
        foreach (var (mesh, gpu) in uploaded)
            if (mesh.ReleaseArrays()) gpu.Owner = new WeakReference<Mesh>(mesh);
        uploaded.Clear();
        return count;
    }

    /// <summary>
    /// The GPU's copy of a picture, uploaded on first use. <paramref name="screenScale"/> is the size it is drawn
    /// at on screen against its own, along its more shrunk side (0 for a 3D material, whose size on screen
    /// varies), <paramref name="largerScale"/> along the other. Mip levels are only
    /// made for trilinear pictures that are drawn smaller than 0.9 of their size or in 3D: a picture drawn near
    /// 1:1 never reads them, nor does one sampled without mips. A screen picture drawn at half its size or less
    /// (the pictures are made at twice their design size) is held from its first mip level down: the sampler
    /// never reads the full level there, and the driver's copy is a quarter of the size. Drawn larger later
    /// (a bigger window), it is uploaded again in full.
    /// </summary>
    public unsafe RlTexture Texture(PlatformTexture? texture, float screenScale = 0, float largerScale = 0)
    {
        if (texture is null) return White;
        if (screenScale > 0)
        {
            var drawn = drawnAt.GetOrCreateValue(texture);
            drawn.Smallest = MathF.Min(drawn.Smallest, screenScale);
            drawn.Largest = MathF.Max(drawn.Largest, MathF.Max(screenScale, largerScale));
        }
        bool trilinear = texture.Filter == TextureFilter.Trilinear;
        bool needMips = trilinear && (screenScale <= 0 || screenScale < NoMipsFromScale);
        // a picture squeezed along one side only (a bar filling up) keeps its full level: it grows out of half
        bool needFull = !trilinear || screenScale <= 0 || MathF.Max(screenScale, largerScale) > HalfUpToScale
            || texture.Width < 2 || texture.Height < 2;
        textures.TryGetValue(texture.Id, out var gpu);
        if (gpu != null && gpu.Half && needFull && gpu.Version == texture.Version && !texture.HasPixels)
        {
            // drawn larger than the half-size copy serves (a bigger window, a picture growing in): the full
            // picture is made on a worker, never on this frame, and the half copy drawn until it is there
            if (gpu.Making is not { IsCompleted: false }) gpu.Making = MakeOnWorker(texture);
            gpu.LastUsed = frame;
            return gpu.Texture;
        }
        if (gpu != null && (gpu.Version != texture.Version || (gpu.Half && needFull)))
        {
            // edited in place, or the full picture is here for one drawn too large for its half copy
            Rlgl.UnloadTexture(gpu.Texture.Id);
            textures.Remove(texture.Id);
            gpu = null;
        }
        if (gpu is null)
        {
            gpu = new GpuTexture { Version = texture.Version, Name = texture.Name, Half = !needFull, DropSooner = texture.MayShowLate && texture.Width * texture.Height * 4 >= DropSoonerFromBytes };
            uploads++;
            var pixels = PixelsFrom is { } from ? from(texture) : texture.Pixels;
            if (MemoryReport.On) gpu.Kind = Classify(pixels);
            if (gpu.Half) gpu.Texture = LoadHalf(pixels, texture.Width, texture.Height, needMips);
            else gpu.Texture = Load(pixels, texture.Width, texture.Height, needMips);
            gpu.MipsMade = needMips;
            ApplySampling(gpu, texture);
            textures[texture.Id] = gpu;
            // the GPU holds the picture now; one made from a recipe makes its pixels again if they are asked for
            texture.ReleasePixels();
        }
        else if (needMips && gpu.Texture.Mipmaps <= 1 && !gpu.MipsMade)
        {
            gpu.MipsMade = true;
            mipsLater++;
            // drawn smaller than before (or in 3D now): the levels are made from the GPU's own copy
            Raylib.GenTextureMipmaps(ref gpu.Texture);
            ApplySampling(gpu, texture);
        }
        else if (gpu.Filter != texture.Filter || gpu.Wrap != texture.Wrap)
        {
            ApplySampling(gpu, texture);
        }
        // a copy made again while the GPU already held the picture (a scene's preload) is not needed either; one made
        // on a worker for a half copy drawn too large waits for that draw's full upload (a second draw of the picture
        // in the frame, still small, let it go, and the next large draw had it made again: every frame, a settings
        // bar and its empty twin)
        if (texture.FromRecipe && texture.HasPixels && !(gpu.Half && gpu.Making != null)) texture.ReleasePixels();
        gpu.LastUsed = frame;
        return gpu.Texture;
    }

    // apart from Texture, so that its every call does not allocate the closure
    private static Task MakeOnWorker(PlatformTexture texture)
    {
        Interlocked.Increment(ref madeOnWorkers);
        return Task.Run(() => _ = texture.Pixels);
    }

    private static int madeOnWorkers, uploads, mipsLater;

    /// <summary>How many pictures were uploaded so far (any made again counted again).</summary>
    public static int TextureUploads => uploads;

    /// <summary>Screen pictures drawn at this share of their size or more are sampled from their full level only.</summary>
    internal const float NoMipsFromScale = 0.9f;
    /// <summary>Screen pictures drawn at this share of their size or less never sample their full level.</summary>
    internal const float HalfUpToScale = 0.5f;

    private static unsafe RlTexture Load(ReadOnlySpan<byte> rgba, int width, int height, bool mips)
    {
        if (mips) return LoadWithMips(rgba, width, height);
        fixed (byte* p = rgba)
        {
            uint id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            return new RlTexture { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    /// <summary>Uploads the picture's next mip level, made in native memory so that no frame leaves garbage.</summary>
    private static unsafe RlTexture LoadHalf(ReadOnlySpan<byte> rgba, int width, int height, bool mips)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        byte* half = NativeHeap.AllocScratch((nuint)(w * h * 4));
        try
        {
            var halved = new Span<byte>(half, w * h * 4);
            Halve(rgba, width, height, halved);
            if (mips) return LoadWithMips(halved, w, h);
            uint id = Rlgl.LoadTexture(half, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            return new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            NativeHeap.FreeScratch(half, (nuint)(w * h * 4));
        }
    }

    /// <summary>
    /// Uploads a picture with its whole chain of mip levels, each halved from the one above (as
    /// <see cref="Halve(byte[], int, int)"/>, the driver's own rule) in native memory. The driver's mip making
    /// draws each level with a shader: llvmpipe compiles that on first use, which took about 0.1 s of the
    /// first menu frame, and it was 10-90 ms a picture after that, against a few here.
    /// </summary>
    private static unsafe RlTexture LoadWithMips(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var (levels, total) = MipChain(width, height);
        byte* chain = NativeHeap.AllocScratch((nuint)total);
        try
        {
            rgba.CopyTo(new Span<byte>(chain, width * height * 4));
            long offset = 0;
            for (int w = width, h = height; w > 1 || h > 1;)
            {
                int size = w * h * 4;
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                Halve(new ReadOnlySpan<byte>(chain + offset, size), w, h, new Span<byte>(chain + offset + size, nw * nh * 4));
                offset += size;
                (w, h) = (nw, nh);
            }
            uint id = Rlgl.LoadTexture(chain, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
            return new RlTexture { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        finally
        {
            NativeHeap.FreeScratch(chain, (nuint)total);
        }
    }

    /// <summary>How many levels a picture of this size has down to 1 x 1 (each side halved, rounded down, at least 1), and their bytes together.</summary>
    internal static (int Levels, long Bytes) MipChain(int width, int height)
    {
        int levels = 1;
        long bytes = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * 4;
        }
        return (levels, bytes);
    }

    /// <summary>
    /// The picture's next mip level as the driver makes it from an even size: each pixel the mean of a 2 x 2
    /// block, rounded to nearest (of an odd size, the last row or column is left out).
    /// </summary>
    internal static (byte[] Rgba, int Width, int Height) Halve(byte[] src, int width, int height)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        var dst = new byte[w * h * 4];
        Halve(src, width, height, dst);
        return (dst, w, h);
    }

    private static void Halve(ReadOnlySpan<byte> src, int width, int height, Span<byte> dst)
    {
        int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
        for (int y = 0; y < h; y++)
        {
            int y0 = 2 * y, y1 = Math.Min(2 * y + 1, height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = 2 * x, x1 = Math.Min(2 * x + 1, width - 1);
                int a = (y0 * width + x0) * 4, b = (y0 * width + x1) * 4, c = (y1 * width + x0) * 4, d = (y1 * width + x1) * 4;
                int o = (y * w + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }

    private static string Classify(ReadOnlySpan<byte> p)
    {
        bool grey = true, opaque = true;
        for (int i = 0; i < p.Length; i += 4)
        {
            if (p[i] != p[i + 1] || p[i] != p[i + 2]) grey = false;
            if (p[i + 3] != 255) opaque = false;
        }
        return (grey ? "grey" : "colour") + (opaque ? "-opaque" : "-alpha");
    }

    private static void ApplySampling(GpuTexture gpu, PlatformTexture texture)
    {
        gpu.Filter = texture.Filter;
        gpu.Wrap = texture.Wrap;
        Raylib.SetTextureFilter(gpu.Texture, texture.Filter switch
        {
            TextureFilter.Point => Raylib_cs.TextureFilter.Point,
            TextureFilter.Bilinear => Raylib_cs.TextureFilter.Bilinear,
            _ => Raylib_cs.TextureFilter.Trilinear,
        });
        Raylib.SetTextureWrap(gpu.Texture, texture.Wrap == TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    /// <summary>
    /// The working arrays of mesh uploads, reused from mesh to mesh through a frame and let go at its end: a scene's
    /// first frame uploads all of its meshes, and arrays of their own (the sort by area, the vertex maps, the packed
    /// vertices) came to about twice the meshes' size in garbage, on top of that frame's peak. An array taken may be
    /// longer than asked for and holds what the last mesh left in it.
    /// </summary>
    private sealed class UploadScratch
    {
        public int[]? Order, CellOf, Remap, Vertices;
        public ushort[]? Indices;
        public byte[]? Packed;

        public static T[] Take<T>(ref T[]? slot, int length)
        {
            if (slot is null || slot.Length < length) slot = new T[length];
            return slot;
        }

        public void Drop() => (Order, CellOf, Remap, Vertices, Indices, Packed) = (null, null, null, null, null, null);
    }

    private readonly UploadScratch scratch = new();

    private static GpuMesh Upload(Mesh mesh, UploadScratch scratch)
    {
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2;
        var chunks = Split(mesh, scratch, out var groups);
        long bytes = 0;
        foreach (var c in chunks) bytes += c.VertexBytes + (long)c.IndexCount * sizeof(ushort);
        var gpu = new GpuMesh
        {
            Chunks = chunks,
            DetailGroups = groups,
            Bytes = bytes,
            LocalCentre = centre,
            LocalRadius = ((mesh.BoundsMax - mesh.BoundsMin) / 2).Length(),
        };
        return gpu;
    }

    /// <summary>Meshes with at least this many triangles are cut into pieces by area.</summary>
    internal const int AreaSplitTriangles = 3000;
    /// <summary>A piece of a cut mesh holds about this many triangles (fewer where the mesh is sparse).</summary>
    private const int PieceTriangles = 1500;

    /// <summary>
    /// Uploads the triangles as chunks. A big mesh is first sorted into square cells of its ground plan (by
    /// each triangle's centre); every cell becomes its own chunks. The triangle order is reversed here: the
    /// engine's front faces wind the other way once z is mirrored into GL's frame.
    /// </summary>
    private static GpuChunk[] Split(Mesh mesh, UploadScratch scratch, out DetailGroup[] groups)
    {
        var idx = mesh.Indices;
        int triangles = idx.Length / 3;
        var chunks = new List<GpuChunk>();
        var order = UploadScratch.Take(ref scratch.Order, triangles);
        for (int t = 0; t < triangles; t++) order[t] = t;
        groups = Array.Empty<DetailGroup>();
        if (triangles < AreaSplitTriangles && mesh.Detail is null)
        {
            Runs(mesh, order, 0, triangles, chunks, NewRemap(mesh, scratch), scratch);
            return chunks.ToArray();
        }

        // each cell's triangles in three runs: always drawn, the detail's near version, its far version
        var detail = mesh.Detail ?? new MeshDetail(triangles, triangles, 1);
        var min = mesh.BoundsMin;
        var size = mesh.BoundsMax - mesh.BoundsMin;
        int side = triangles < AreaSplitTriangles ? 1 : Math.Clamp((int)MathF.Round(MathF.Sqrt(triangles / (float)PieceTriangles)), 2, 16);
        float cellX = MathF.Max(size.X, 1e-3f) / side, cellZ = MathF.Max(size.Z, 1e-3f) / side;
        var cellOf = UploadScratch.Take(ref scratch.CellOf, triangles);
        var counts = new int[side * side * 3 + 1];
        for (int t = 0; t < triangles; t++)
        {
            var c = (mesh.Positions[idx[3 * t]] + mesh.Positions[idx[3 * t + 1]] + mesh.Positions[idx[3 * t + 2]]) / 3;
            int cx = Math.Clamp((int)((c.X - min.X) / cellX), 0, side - 1);
            int cz = Math.Clamp((int)((c.Z - min.Z) / cellZ), 0, side - 1);
            int level = t < detail.NearFrom ? 0 : t < detail.FarFrom ? 1 : 2;
            cellOf[t] = (cz * side + cx) * 3 + level;
            counts[cellOf[t] + 1]++;
        }
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        var fill = (int[])counts.Clone();
        for (int t = 0; t < triangles; t++) order[fill[cellOf[t]]++] = t;
        var found = new List<DetailGroup>();
        var remap = NewRemap(mesh, scratch);
        for (int cell = 0; cell < side * side; cell++)
        {
            int b = cell * 3;
            if (counts[b + 1] > counts[b]) Runs(mesh, order, counts[b], counts[b + 1] - counts[b], chunks, remap, scratch);
            if (counts[b + 3] == counts[b + 1]) continue;
            found.Add(DetailGroup.Around(mesh, order, counts[b + 1], counts[b + 3], detail.Size));
            Runs(mesh, order, counts[b + 1], counts[b + 2] - counts[b + 1], chunks, remap, scratch, found.Count - 1, far: false);
            Runs(mesh, order, counts[b + 2], counts[b + 3] - counts[b + 2], chunks, remap, scratch, found.Count - 1, far: true);
        }
        groups = found.ToArray();
        return chunks.ToArray();
    }

    /// <summary>A vertex map for <see cref="Runs"/>: no vertex mapped yet.</summary>
    private static int[] NewRemap(Mesh mesh, UploadScratch scratch)
    {
        var remap = UploadScratch.Take(ref scratch.Remap, mesh.VertexCount);
        Array.Fill(remap, -1, 0, mesh.VertexCount);
        return remap;
    }

    /// <summary>
    /// Uploads the listed triangles (in order) as runs of at most 65535 distinct vertices. <paramref name="remap"/>
    /// (from <see cref="NewRemap"/>) is left as it was given, so one map serves every run of a mesh.
    /// </summary>
    private static void Runs(Mesh mesh, int[] order, int start, int count, List<GpuChunk> into, int[] remap, UploadScratch scratch,
        int group = -1, bool far = false)
    {
        if (count == 0) return;
        var idx = mesh.Indices;
        int vertsRoom = Math.Min(ushort.MaxValue, 3 * count), indicesRoom = Math.Min(3 * count, 3 * 200_000);
        var verts = UploadScratch.Take(ref scratch.Vertices, vertsRoom);
        var indices = UploadScratch.Take(ref scratch.Indices, indicesRoom);
        int vCount = 0, iCount = 0;
        for (int k = start; k < start + count; k++)
        {
            int t = 3 * order[k];
            int needed = (remap[idx[t]] < 0 ? 1 : 0) + (remap[idx[t + 1]] < 0 ? 1 : 0) + (remap[idx[t + 2]] < 0 ? 1 : 0);
            if (vCount + needed > vertsRoom || iCount + 3 > indicesRoom)
            {
                into.Add(UploadChunk(mesh, verts, vCount, indices, iCount, scratch) with { Group = group, Far = far });
                for (int i = 0; i < vCount; i++) remap[verts[i]] = -1;
                vCount = 0;
                iCount = 0;
            }
            int a = Map(idx[t]), b = Map(idx[t + 1]), c = Map(idx[t + 2]);
            indices[iCount++] = (ushort)a;
            indices[iCount++] = (ushort)c;
            indices[iCount++] = (ushort)b;
        }
        if (iCount > 0) into.Add(UploadChunk(mesh, verts, vCount, indices, iCount, scratch) with { Group = group, Far = far });
        for (int i = 0; i < vCount; i++) remap[verts[i]] = -1;

        int Map(int v)
        {
            if (remap[v] < 0)
            {
                remap[v] = vCount;
                verts[vCount++] = v;
            }
            return remap[v];
        }
    }

    /// <summary>
    /// The vertex layout of the surface pass. Positions stay full floats; the normal is packed into 4 bytes as
    /// three signed 10-bit fractions (the shader normalizes it after the normal matrix anyway, and 10 bits put it
    /// within a twentieth of a degree); texture coordinates are 16-bit fractions when every vertex of the chunk has
    /// them inside 0..1 (a 4096-texel picture is then addressed to a sixteenth of a texel), full floats otherwise
    /// (a tiled surface whose coordinates run past 1). 24 bytes a vertex, or 28 with float coordinates, against
    /// the 36 of all floats: a third less for the driver to hold.
    /// </summary>
    internal readonly record struct VertexLayout(bool PackedUv)
    {
        public int Stride => PackedUv ? 24 : 28;
        public int UvOffset => 12;
        public int NormalOffset => PackedUv ? 16 : 20;
        public int ColorOffset => PackedUv ? 20 : 24;

        /// <summary>The layout for these vertices of the mesh: packed coordinates when all of them lie in 0..1.</summary>
        public static VertexLayout For(Vector2[] uvs, int[] vertices, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var uv = uvs[vertices[i]];
                // written so that a NaN falls to the float layout too
                if (!(uv.X >= 0f && uv.X <= 1f && uv.Y >= 0f && uv.Y <= 1f)) return new VertexLayout(false);
            }
            return new VertexLayout(true);
        }
    }

    private const int GlUnsignedShort = 0x1403, GlInt2101010Rev = 0x8D9F;

    /// <summary>
    /// A normal as GL's signed 2_10_10_10 reversed format: x in the low 10 bits, then y and z, each a fraction
    /// of 511, the top two bits 0. A normal of no length is stored as zero; a longer or shorter one is made unit
    /// first (the fraction has no room above 1).
    /// </summary>
    internal static uint PackNormal(Vector3 n)
    {
        float len = n.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return 0;
        n /= len;
        return Snorm10(n.X) | Snorm10(n.Y) << 10 | Snorm10(n.Z) << 20;

        static uint Snorm10(float v) => (uint)Math.Clamp((int)MathF.Round(v * 511f), -511, 511) & 0x3FF;
    }

    /// <summary>A texture coordinate in 0..1 as a 16-bit fraction.</summary>
    internal static ushort Unorm16(float v) => (ushort)Math.Clamp((int)MathF.Round(v * 65535f), 0, 65535);

    private static unsafe GpuChunk UploadChunk(Mesh mesh, int[] vertices, int vertexCount, ushort[] indices, int indexCount, UploadScratch scratch)
    {
        var layout = VertexLayout.For(mesh.Uvs, vertices, vertexCount);
        int stride = layout.Stride;
        // every byte of a vertex's stride is written below
        int dataBytes = vertexCount * stride;
        var data = UploadScratch.Take(ref scratch.Packed, dataBytes);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < vertexCount; i++)
        {
            lo = Vector3.Min(lo, mesh.Positions[vertices[i]]);
            hi = Vector3.Max(hi, mesh.Positions[vertices[i]]);
        }
        fixed (byte* bytes = data)
        {
            for (int i = 0; i < vertexCount; i++)
            {
                int v = vertices[i];
                byte* at = bytes + i * stride;
                float* f = (float*)at;
                var p = mesh.Positions[v];
                var uv = mesh.Uvs[v];
                f[0] = p.X; f[1] = p.Y; f[2] = p.Z;
                if (layout.PackedUv)
                {
                    ushort* t = (ushort*)(at + layout.UvOffset);
                    t[0] = Unorm16(uv.X); t[1] = Unorm16(uv.Y);
                }
                else
                {
                    f[3] = uv.X; f[4] = uv.Y;
                }
                *(uint*)(at + layout.NormalOffset) = PackNormal(mesh.Normals[v]);
                byte* c = at + layout.ColorOffset;
                var col = mesh.Colors is { } cs ? cs[v] : Clearround.Platform.Color.White;
                c[0] = ToByte(col.R); c[1] = ToByte(col.G); c[2] = ToByte(col.B); c[3] = ToByte(col.A);
            }
            uint vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            uint vbo = Rlgl.LoadVertexBuffer(bytes, dataBytes, false);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            if (layout.PackedUv) Rlgl.SetVertexAttribute(1, 2, GlUnsignedShort, true, stride, layout.UvOffset);
            else Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, layout.UvOffset);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 4, GlInt2101010Rev, true, stride, layout.NormalOffset);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, layout.ColorOffset);
            Rlgl.EnableVertexAttribute(3);
            uint ebo;
            fixed (ushort* ip = indices) ebo = Rlgl.LoadVertexBufferElement(ip, indexCount * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            return new GpuChunk(vao, vbo, ebo, indexCount, (lo + hi) / 2, ((hi - lo) / 2).Length(), VertexBytes: dataBytes);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The welded copy of a one-piece mesh for the shadow maps, vertices within <paramref name="cell"/> merged
    /// (made the first time it is asked for, while the frame that uploaded the mesh still has its arrays, and let go
    /// with the upload), or null when the mesh has no arrays left or welding would not save a quarter.
    /// </summary>
    public GpuChunk? ShadowCopy(Mesh mesh, GpuMesh gpu, float cell)
    {
        if (gpu.ShadowCopyTried) return gpu.ShadowCopy;
        gpu.ShadowCopyTried = true;
        if (gpu.Chunks.Length != 1 || mesh.VertexCount > ushort.MaxValue || !mesh.HasArrays) return null;
        var (positions, indices) = ShadowStandIn.Simplify(mesh.Positions, mesh.Indices, cell);
        if (indices.Length == 0 || indices.Length > mesh.IndexCount * 3 / 4) return null;
        gpu.ShadowCopy = UploadPositions(positions, indices);
        return gpu.ShadowCopy;
    }

    private static unsafe GpuChunk UploadPositions(Vector3[] positions, int[] indices)
    {
        var shorts = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++) shorts[i] = (ushort)indices[i];
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (Vector3* p = positions) vbo = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, sizeof(Vector3), 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (ushort* ip = shorts) ebo = Rlgl.LoadVertexBufferElement(ip, shorts.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuChunk(vao, vbo, ebo, indices.Length, Vector3.Zero, 0, VertexBytes: positions.Length * sizeof(Vector3));
    }

    private static void Release(GpuMesh mesh)
    {
        foreach (var c in mesh.Chunks) Release(c);
        if (mesh.ShadowCopy is { } copy) Release(copy);
    }

    private static void Release(GpuChunk c)
    {
        Rlgl.UnloadVertexArray(c.Vao);
        Rlgl.UnloadVertexBuffer(c.Vbo);
        Rlgl.UnloadVertexBuffer(c.Ebo);
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Release(m);
        meshes.Clear();
        foreach (var t in textures.Values) Rlgl.UnloadTexture(t.Texture.Id);
        textures.Clear();
        if (White.Id != 0) Rlgl.UnloadTexture(White.Id);
        White = default;
    }
}
