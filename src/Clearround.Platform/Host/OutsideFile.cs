using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Clearround.Platform;

/// <summary>
/// A file that is there but is not one the game reads: not a regular file (a FIFO, a device, a directory...) or
/// larger than the game reads. The message says which, e.g. "a FIFO, not a regular file".
/// </summary>
public sealed class UnreadableFileException : IOException
{
    public UnreadableFileException(string reason, bool isDirectory = false) : base(reason) => IsDirectory = isDirectory;

    /// <summary>The path names a directory.</summary>
    public bool IsDirectory { get; }
}

/// <summary>
/// Reads a file the game did not write itself (preferences, settings, input timelines): only a regular file, at
/// most <see cref="MaxBytes"/>, and never blocking. The file is opened without waiting (a FIFO with no writer
/// would hold a plain open forever) and its type is asked of the opened handle, so what is read is what was
/// checked even if the name is swapped meanwhile; a device, a FIFO, a socket or a directory is refused before a
/// byte is read.
/// </summary>
public static partial class OutsideFile
{
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// The file's bytes, or null when nothing is there (no such file, or a path through something that is not a
    /// directory). Throws <see cref="UnreadableFileException"/> for a file of the wrong kind or size, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when reading fails.
    /// </summary>
    public static byte[]? ReadBytes(string path, int maxBytes = MaxBytes)
    {
        if (OperatingSystem.IsLinux()) return ReadLinux(path, maxBytes);
        return ReadPortable(path, maxBytes);
    }

    /// <summary>
    /// The file as text (UTF-8 unless a byte order mark says otherwise; bytes that are not valid text read as
    /// U+FFFD, as the framework's own text reading does), or null when nothing is there.
    /// </summary>
    public static string? ReadText(string path, int maxBytes = MaxBytes) =>
        ReadBytes(path, maxBytes) is { } bytes ? Decode(bytes) : null;

    public static string Decode(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static UnreadableFileException TooLarge(int maxBytes) =>
        new(maxBytes % (1 << 20) == 0 ? $"larger than {maxBytes >> 20} MiB" : $"larger than {maxBytes} bytes");

    // ---- Linux: open(2) with O_NONBLOCK, then statx(2) of the opened descriptor --------------------------------

    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int ENOENT = 2, ENOTDIR = 20, EACCES = 13, EPERM = 1, ENOSYS = 38;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
        S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    // struct statx has one layout on every architecture: stx_mode is the u16 at 28, stx_size the u64 at 40
    private const int StatxBytes = 256, StatxModeOffset = 28, StatxSizeOffset = 40;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    private static byte[]? ReadLinux(string path, int maxBytes)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            return errno switch
            {
                ENOENT or ENOTDIR => null,
                EACCES or EPERM => throw new UnauthorizedAccessException($"{message}: '{path}'"),
                _ => throw new IOException($"{message}: '{path}'"),
            };
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Kind(fd, out long size) is { } refused) throw refused;
        if (size > maxBytes) throw TooLarge(maxBytes);
        return ReadAll(handle, maxBytes);
    }

    /// <summary>Null for a regular file (with its size), else why it is refused.</summary>
    private static UnreadableFileException? Kind(int fd, out long size)
    {
        switch (TryStatx(fd, "", AT_EMPTY_PATH, out int mode, out size, out int errno))
        {
            case StatxResult.Done: return Refusal(mode);
            // a C library or kernel without statx: the size cap still bounds what is read, and the descriptor
            // does not block
            case StatxResult.Missing: return null;
            default: return errno == ENOSYS ? null : throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
    }

    private enum StatxResult { Done, Failed, Missing }

    /// <summary>statx(2) of the type and size; Missing when the C library has no statx.</summary>
    private static unsafe StatxResult TryStatx(int dirfd, string path, int flags, out int mode, out long size, out int errno)
    {
        byte* buffer = stackalloc byte[StatxBytes];
        new Span<byte>(buffer, StatxBytes).Clear();
        mode = 0;
        size = 0;
        errno = 0;
        try
        {
            if (Statx(dirfd, path, flags, STATX_TYPE | STATX_SIZE, buffer) != 0)
            {
                errno = Marshal.GetLastPInvokeError();
                return StatxResult.Failed;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return StatxResult.Missing;
        }
        mode = *(ushort*)(buffer + StatxModeOffset);
        size = *(long*)(buffer + StatxSizeOffset);
        return StatxResult.Done;
    }

    /// <summary>Null for a regular file's mode, else why such a file is refused.</summary>
    private static UnreadableFileException? Refusal(int mode)
    {
        return (mode & S_IFMT) switch
        {
            S_IFREG => null,
            S_IFDIR => new UnreadableFileException("a directory, not a regular file", isDirectory: true),
            S_IFIFO => new UnreadableFileException("a FIFO, not a regular file"),
            S_IFCHR => new UnreadableFileException("a character device, not a regular file"),
            S_IFBLK => new UnreadableFileException("a block device, not a regular file"),
            S_IFSOCK => new UnreadableFileException("a socket, not a regular file"),
            _ => new UnreadableFileException("not a regular file"),
        };
    }

    private const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100;

    /// <summary>
    /// Why what the name leads to (through links) is not a regular file, e.g. "a FIFO, not a regular file"; null for a
    /// regular file, for nothing there, and where it cannot be told. Nothing is opened, so nothing blocks.
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a directory, not a regular file" : null;
        return TryStatx(AT_FDCWD, path, 0, out int mode, out _, out _) switch
        {
            StatxResult.Done => Refusal(mode)?.Message,
            StatxResult.Missing => Directory.Exists(path) ? "a directory, not a regular file" : null,
            _ => null,
        };
    }

    /// <summary>
    /// Whether the name itself (not what a link at it points to) is a character or block device, such as /dev/null:
    /// a name the game never moves, replaces or puts files beside.
    /// </summary>
    public static bool IsDeviceNode(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        return TryStatx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, out int mode, out _, out _) switch
        {
            StatxResult.Done => (mode & S_IFMT) is S_IFCHR or S_IFBLK,
            StatxResult.Missing => path.StartsWith("/dev/", StringComparison.Ordinal),
            _ => false,
        };
    }

    // ---- writing: a file the game is told to write (the log) -------------------------------------------------

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200;
    private const int ENXIO = 6, EISDIR = 21;
    private const int F_GETFL = 3, F_SETFL = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenCreating(string path, int flags, uint mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);

    /// <summary>
    /// Opens a file to write from its start (created, or emptied when it is a regular file) without waiting: a
    /// FIFO that no program reads would hold a plain open forever, so it is refused with that reason instead
    /// (<see cref="UnreadableFileException"/>); a FIFO with a reader, a terminal or a device like /dev/null is
    /// written as it is. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> otherwise.
    /// </summary>
    public static FileStream OpenForWriting(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        int fd = OpenCreating(path, O_WRONLY | O_CREAT | O_TRUNC | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, 0x1B6 /* 0666 less the umask */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            string message = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENXIO => new UnreadableFileException("a FIFO that no program is reading"),
                EISDIR => new UnreadableFileException("a directory, not a regular file", isDirectory: true),
                EACCES or EPERM => new UnauthorizedAccessException($"{message}: '{path}'"),
                _ => new IOException($"{message}: '{path}'"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // it is open: from here on it is written like standard output, waiting when a reader is slow
            int flags = Fcntl(fd, F_GETFL, 0);
            if (flags < 0 || Fcntl(fd, F_SETFL, flags & ~O_NONBLOCK) < 0)
                throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // ---- elsewhere: the framework's own checks --------------------------------------------------------------

    private static byte[]? ReadPortable(string path, int maxBytes)
    {
        if (Directory.Exists(path)) throw new UnreadableFileException("a directory, not a regular file", isDirectory: true);
        if (!File.Exists(path)) return null;
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadAll(handle, maxBytes);
    }

    /// <summary>Reads to the end, refusing more than <paramref name="maxBytes"/> (a file may grow after its size was seen).</summary>
    private static byte[] ReadAll(SafeFileHandle handle, int maxBytes)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
            }
            int n;
            try
            {
                n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            }
            catch (NotSupportedException)
            {
                // only regular files can be read at an offset
                throw new UnreadableFileException("not a regular file");
            }
            if (n == 0) break;
            filled += n;
        }
        if (filled > maxBytes) throw TooLarge(maxBytes);
        return buffer.AsSpan(0, filled).ToArray();
    }
}
