using System.Buffers.Binary;
using System.Reflection;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Clearround.Game.Content;

/// <summary>
/// Keeps made pictures (RGBA8) and sounds (16-bit PCM) on disk, so a second start reads them instead of drawing
/// and synthesising them again. Entries live in a folder named by the content's version and the build of the
/// code that made them; each file carries its description (kind, size) and a checksum of its payload, and one that
/// is missing, cut short, of another size or damaged is made again and rewritten (atomically, via a temp file).
/// Without a folder (tests, a cache that cannot be written) it only makes things, as if every entry were missing.
/// </summary>
public sealed class ContentCache
{
    /// <summary>Bumped when what content looks or sounds like changes without the code's build changing.</summary>
    public const int ContentVersion = 2;

    private static readonly byte[] Magic = "CRC2"u8.ToArray();
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 4 + 32; // magic, kind, a, b, payload length, checksum (8 bytes, then zeros)
    private const int KindPixels = 1, KindPcm16 = 2;
    private int hits, made, rebuilt;

    public ContentCache(string? folder, string? key = null)
    {
        Key = key ?? DefaultKey();
        Folder = folder is null ? null : Path.Combine(folder, Key);
    }

    /// <summary>The cache the game's content uses; none (make everything) until the window's start-up sets one.</summary>
    public static ContentCache Shared { get; set; } = new(null);

    /// <summary>The folder of this key's entries, or null when nothing is kept on disk.</summary>
    public string? Folder { get; }
    /// <summary>The content version and the build of the code, which together name the entries' folder.</summary>
    public string Key { get; }
    public int Hits => hits;
    public int Made => made;
    /// <summary>Entries that were on disk but unusable (damaged, cut short, another size) and were made again.</summary>
    public int Rebuilt => rebuilt;

    /// <summary>"v{version}-{build}": the build is the game assembly's module id, which a deterministic build keeps while the code is the same.</summary>
    public static string DefaultKey() =>
        $"v{ContentVersion}-{typeof(ContentCache).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..16]}";

    /// <summary>$XDG_CACHE_HOME/clearround (an absolute XDG_CACHE_HOME only), else ~/.cache/clearround; null without a home.</summary>
    public static string? DefaultFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var xdg = env("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "clearround");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "clearround");
    }

    /// <summary>The file an entry of this name is kept in (names are content paths such as "Pictures/Loading").</summary>
    public string? PathOf(string name, string extension)
    {
        if (Folder is null) return null;
        var safe = new StringBuilder(name.Length);
        foreach (char c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_');
        // the checksum of the name keeps two names that clean up alike apart
        var tag = ((uint)Checksum(Encoding.UTF8.GetBytes(name))).ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(Folder, $"{safe}-{tag}.{extension}");
    }

    /// <summary>RGBA8 pixels of a picture of this size: from disk when an intact entry is there, else made and stored.</summary>
    public byte[] Pixels(string name, int width, int height, Func<byte[]> make)
    {
        int length = checked(width * height * 4);
        var path = PathOf(name, "rgba");
        if (path != null && Read(path, KindPixels, width, height, length) is { } kept)
        {
            Interlocked.Increment(ref hits);
            return kept;
        }
        var px = make();
        Interlocked.Increment(ref made);
        if (path != null && px.Length == length) Write(path, KindPixels, width, height, px);
        return px;
    }

    /// <summary>
    /// Reads a picture's RGBA8 pixels from its intact entry straight into <paramref name="into"/> (exactly its
    /// bytes), with no copy of its own; false when the entry is missing or damaged (then <see cref="Pixels"/> makes
    /// it again), or when nothing is kept on disk.
    /// </summary>
    public bool ReadPixels(string name, int width, int height, Span<byte> into)
    {
        int length = checked(width * height * 4);
        if (into.Length != length) throw new ArgumentException($"{name}: {into.Length} bytes for {width} x {height}", nameof(into));
        var path = PathOf(name, "rgba");
        if (path is null || !Read(path, KindPixels, width, height, into)) return false;
        Interlocked.Increment(ref hits);
        return true;
    }

    /// <summary>
    /// Float samples of a sound, kept as 16-bit PCM: what is returned is always the 16-bit value, so a sound read
    /// back sounds exactly like the one made the first time.
    /// </summary>
    public float[] Samples(string name, int frames, int channels, Func<float[]> make)
    {
        int count = checked(frames * channels);
        var path = PathOf(name, "pcm16");
        if (path != null && Read(path, KindPcm16, frames, channels, count * 2) is { } kept)
        {
            Interlocked.Increment(ref hits);
            return Decode(kept);
        }
        var samples = make();
        Interlocked.Increment(ref made);
        if (Folder is null) return samples;
        var bytes = Encode(samples);
        if (path != null && samples.Length == count) Write(path, KindPcm16, frames, channels, bytes);
        return Decode(bytes);
    }

    /// <summary>
    /// Whether an entry of this picture's size is on disk, judged by its header and length alone (its hash is
    /// checked when it is read, and a damaged one made again then): enough for warm-up to leave it unread.
    /// </summary>
    public bool HoldsPixels(string name, int width, int height) =>
        Holds(PathOf(name, "rgba"), KindPixels, width, height, checked(width * height * 4));

    /// <summary>Whether an entry of this sound's length is on disk (header and length, as <see cref="HoldsPixels"/>).</summary>
    public bool HoldsSamples(string name, int frames, int channels) =>
        Holds(PathOf(name, "pcm16"), KindPcm16, frames, channels, checked(frames * channels * 2));

    private static bool Holds(string? path, int kind, int a, int b, int length)
    {
        if (path is null) return false;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (f.Length != HeaderBytes + length) return false;
            Span<byte> header = stackalloc byte[20];
            f.ReadExactly(header);
            return Describes(header, kind, a, b, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether an entry's header (magic, kind, a, b, payload length) is the one asked for.</summary>
    private static bool Describes(ReadOnlySpan<byte> header, int kind, int a, int b, int length) =>
        header[..4].SequenceEqual(Magic)
        && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == kind
        && BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == a
        && BinaryPrimitives.ReadInt32LittleEndian(header[12..]) == b
        && BinaryPrimitives.ReadInt32LittleEndian(header[16..]) == length;

    public static short ToPcm16(float s) => (short)Math.Clamp((int)MathF.Round(s * 32768f), short.MinValue, short.MaxValue);

    private static byte[] Encode(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), ToPcm16(samples[i]));
        return bytes;
    }

    private static float[] Decode(byte[] bytes)
    {
        var samples = new float[bytes.Length / 2];
        if (BitConverter.IsLittleEndian)
        {
            // the file's order is the machine's: read the values in place (a music loop is millions of them)
            var pcm = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, samples.Length * 2));
            for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / 32768f;
        }
        else
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        return samples;
    }

    /// <summary>
    /// The entry's payload when the file is intact, read straight into the array that is returned (a picture
    /// read back leaves no copy of itself behind as garbage); null when it is missing or damaged.
    /// </summary>
    private byte[]? Read(string path, int kind, int a, int b, int length)
    {
        byte[]? payload = null;
        return Read(path, kind, a, b, length, () => payload = new byte[length], default) ? payload : null;
    }

    /// <summary>As <see cref="Read(string, int, int, int, int)"/>, into a buffer of the caller's (its length the payload's).</summary>
    private bool Read(string path, int kind, int a, int b, Span<byte> into) => Read(path, kind, a, b, into.Length, null, into);

    /// <summary>
    /// Reads an intact entry's payload into <paramref name="into"/>, or into the array <paramref name="allocate"/>
    /// makes once the header is found good (so a wrong entry costs no payload-sized array).
    /// </summary>
    private bool Read(string path, int kind, int a, int b, int length, Func<byte[]>? allocate, Span<byte> into)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        try
        {
            if (!File.Exists(path)) return false;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (f.Length != HeaderBytes + length)
            {
                Interlocked.Increment(ref rebuilt);
                return false;
            }
            f.ReadExactly(header);
            if (!Describes(header, kind, a, b, length))
            {
                Interlocked.Increment(ref rebuilt);
                return false;
            }
            if (allocate != null) into = allocate();
            f.ReadExactly(into);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        Span<byte> sum = stackalloc byte[32];
        WriteChecksum(into, sum);
        if (!sum.SequenceEqual(header.Slice(20, 32)))
        {
            Interlocked.Increment(ref rebuilt);
            return false;
        }
        return true;
    }

    /// <summary>The checksum field: the payload's 64-bit checksum, then zeros.</summary>
    private static void WriteChecksum(ReadOnlySpan<byte> payload, Span<byte> into)
    {
        into.Clear();
        BinaryPrimitives.WriteUInt64LittleEndian(into, Checksum(payload));
    }

    /// <summary>
    /// A 64-bit checksum against damage (a flipped bit, a swapped block, a cut), not against tampering: four
    /// multiply-rotate lanes over 8-byte words, fast enough that reading a picture back costs little beyond the
    /// read itself. Fixed by the file format: it is never seeded per process.
    /// </summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong P1 = 0x9E3779B185EBCA87, P2 = 0xC2B2AE3D27D4EB4F, P3 = 0x165667B19E3779F9;
        ulong h0 = P1, h1 = P2, h2 = P3, h3 = P1 ^ P2;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            h0 = BitOperations.RotateLeft(h0 ^ (words[i] * P2), 31) * P1;
            h1 = BitOperations.RotateLeft(h1 ^ (words[i + 1] * P2), 31) * P1;
            h2 = BitOperations.RotateLeft(h2 ^ (words[i + 2] * P2), 31) * P1;
            h3 = BitOperations.RotateLeft(h3 ^ (words[i + 3] * P2), 31) * P1;
        }
        ulong h = BitOperations.RotateLeft(h0, 1) + BitOperations.RotateLeft(h1, 7) + BitOperations.RotateLeft(h2, 12) + BitOperations.RotateLeft(h3, 18);
        for (; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ (words[i] * P2), 27) * P1 + P3;
        for (int k = words.Length * 8; k < data.Length; k++) h = BitOperations.RotateLeft(h ^ (data[k] * P3), 11) * P1;
        h ^= (ulong)data.Length;
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        h *= P3;
        return h ^ (h >> 32);
    }

    private static void Write(string path, int kind, int a, int b, byte[] payload)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], kind);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], a);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], b);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], payload.Length);
        WriteChecksum(payload, header.Slice(20, 32));
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // header and payload are written one after the other: no file-sized copy is made
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                f.Write(header);
                f.Write(payload);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a cache that cannot be written only costs the next start its time
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>
    /// Deletes the folders of other keys (older versions and builds) beside this one's, once they have not been
    /// written for an hour (another build of the game may be running beside this one).
    /// </summary>
    public void RemoveOtherKeys()
    {
        if (Folder is null) return;
        try
        {
            var parent = Path.GetDirectoryName(Folder)!;
            if (!Directory.Exists(parent)) return;
            foreach (var dir in Directory.GetDirectories(parent))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(Folder), StringComparison.Ordinal)
                    && Path.GetFileName(dir).StartsWith('v')
                    && DateTime.UtcNow - Directory.GetLastWriteTimeUtc(dir) > TimeSpan.FromHours(1))
                    Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
