using System.Runtime.InteropServices;

namespace Clearround.Platform;

/// <summary>
/// Fills <paramref name="into"/> (exactly a picture's RGBA bytes) from wherever the pixels are kept, with no copy of
/// its own; false when they are not there (missing or damaged), and the buffer's contents are then undefined.
/// </summary>
public delegate bool PixelReader(Span<byte> into);

/// <summary>
/// A picture's pixels in native memory, outside the collected heap: read back for a single upload and freed as
/// soon as the renderer has them, so a picture fetched in the middle of a screen never lingers as garbage until a
/// collection. On Linux the buffer is pages of its own, mapped for it and unmapped when freed, so they go back to
/// the system at once: taken from the C heap, they would stay resident there (the host keeps the heap from trimming
/// itself between frames) and leave holes among the driver's buffers. Freed once (by <see cref="Dispose"/>, or by
/// the finalizer if it was lost).
/// </summary>
public sealed unsafe partial class PixelBuffer : IDisposable
{
    private byte* data;
    private readonly bool mapped;
    private static long live;
    private static bool canMap = true;

    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        Length = length;
        if (OperatingSystem.IsLinux() && canMap)
        {
            try
            {
                var p = Map(null, (nuint)length, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
                if (p != MapFailed)
                {
                    data = (byte*)p;
                    mapped = true;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // no C library to map pages with: the C heap it is
                canMap = false;
            }
        }
        if (data == null) data = (byte*)NativeMemory.Alloc((nuint)length);
        Interlocked.Add(ref live, length);
    }

    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;
    private static readonly void* MapFailed = (void*)-1;

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial void* Map(void* addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int Unmap(void* addr, nuint length);

    public int Length { get; }

    /// <summary>Bytes of every buffer not freed yet, for memory reports.</summary>
    public static long LiveBytes => Interlocked.Read(ref live);

    public bool Freed => data == null;

    public Span<byte> Span => data == null ? throw new ObjectDisposedException(nameof(PixelBuffer)) : new Span<byte>(data, Length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~PixelBuffer() => Free();

    private void Free()
    {
        var p = data;
        if (p == null) return;
        data = null;
        if (mapped) Unmap(p, (nuint)Length);
        else NativeMemory.Free(p);
        Interlocked.Add(ref live, -Length);
    }
}
