using System.Runtime.InteropServices;

namespace Clearround.Desktop;

/// <summary>
/// glibc trims the top of the heap whenever free space there passes 128 KiB and grows it again on the next
/// allocation; a GL frame loop frees and allocates large driver buffers every frame, so the default
/// thresholds make it give memory back and fetch it again each frame. Raising them halves the frame time
/// of a plain loop on the software GL here.
/// </summary>
internal static partial class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_TOP_PAD = -2;
    private const int M_ARENA_MAX = -8;

    /// <summary>
    /// At most this many malloc arenas. glibc gives threads arenas of their own, up to eight a core: the driver's
    /// rasterizer threads, the pool's workers and the audio thread each kept the chunks they freed in theirs, and
    /// with the trim threshold raised (below) none of it was given back. Two arenas held 6-8 MB less riding.
    /// </summary>
    private const int Arenas = 2;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mmap", SetLastError = true)]
    private static partial nint MMap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int MUnmap(nint address, nuint length);

    private const int ProtReadWrite = 0x1 | 0x2, MapPrivateAnonymous = 0x02 | 0x20;

    /// <summary>Buffers at least this big are mapped on their own rather than taken from the C heap.</summary>
    internal const int OwnMappingFromBytes = 256 << 10;

    /// <summary>
    /// A working buffer of one upload (a picture's mip chain): with the top pad below, malloc serves even a big
    /// one from the heap's top, whose pages then stay resident after the free until a trim, on top of the copy
    /// the driver keeps. A big one is mapped on its own instead and goes back to the system at its free.
    /// Free it with <see cref="FreeScratch"/> and the same size.
    /// </summary>
    public static unsafe byte* AllocScratch(nuint bytes)
    {
        if (bytes >= OwnMappingFromBytes && OperatingSystem.IsLinux())
        {
            nint at = MMap(0, bytes, ProtReadWrite, MapPrivateAnonymous, -1, 0);
            // the size alone tells the free which way a buffer came, so there is no falling back to malloc here
            return at != -1 ? (byte*)at : throw new OutOfMemoryException($"no mapping of {bytes} bytes for an upload");
        }
        return (byte*)NativeMemory.Alloc(bytes);
    }

    /// <inheritdoc cref="AllocScratch"/>
    public static unsafe void FreeScratch(byte* buffer, nuint bytes)
    {
        if (bytes >= OwnMappingFromBytes && OperatingSystem.IsLinux()) MUnmap((nint)buffer, bytes);
        else NativeMemory.Free(buffer);
    }

    /// <summary>
    /// Gives the heap's free pages back to the system at once (the raised threshold stops glibc doing it on its
    /// own between frames); called at scene switches, where the driver has just freed a scene's buffers.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc: nothing to trim by hand
        }
    }

    private static int trimming;
    private static readonly TrimWork Work = new();

    /// <summary>
    /// The same trim on a pool thread, for the middle of a scene: the frame goes on meanwhile (it waits only if it
    /// asks the heap for memory while the trim holds it, a few ms at most). A trim still running is not doubled.
    /// </summary>
    public static void TrimOnWorker()
    {
        if (Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(Work, preferLocal: false);
    }

    // one work item for every trim, so asking for one allocates nothing
    private sealed class TrimWork : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                Trim();
            }
            finally
            {
                Volatile.Write(ref trimming, 0);
            }
        }
    }

    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(M_TRIM_THRESHOLD, 512 * 1024 * 1024);
            MallOpt(M_TOP_PAD, 64 * 1024 * 1024);
            MallOpt(M_ARENA_MAX, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl has no tunable trim): nothing to do
        }
    }
}
