using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Clearround.Game.Content;

/// <summary>
/// Keeps made pictures (RGBA8) and sounds (16-bit PCM) on disk, so a second start reads them instead of drawing
/// and synthesising them again. Entries live in a folder named by the content's version and the build of the
/// code that made them; each file carries its description (kind, size) and a hash of its payload, and one that
/// is missing, cut short, of another size or damaged is made again and rewritten (atomically, via a temp file).
/// Without a folder (tests, a cache that cannot be written) it only makes things, as if every entry were missing.
/// </summary>
public sealed class ContentCache
{
    /// <summary>Bumped when what content looks or sounds like changes without the code's build changing.</summary>
    public const int ContentVersion = 1;

    private static readonly byte[] Magic = "CRC1"u8.ToArray();
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 4 + 32; // magic, kind, a, b, payload length, hash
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
        // the hash keeps two names that clean up alike apart
        var tag = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(name)), 0, 4);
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
            return header[..4].SequenceEqual(Magic)
                && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == kind
                && BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == a
                && BinaryPrimitives.ReadInt32LittleEndian(header[12..]) == b
                && BinaryPrimitives.ReadInt32LittleEndian(header[16..]) == length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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
            var pcm = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(0, samples.Length * 2));
            for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / 32768f;
        }
        else
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        return samples;
    }

    /// <summary>
    /// The payload of an intact entry, read straight into an array of its own size (reading the whole file and
    /// cutting the header off made every picture twice over as garbage, on workers that share the heap with
    /// the frame thread); null when it is missing, cut short, of another description or damaged.
    /// </summary>
    private byte[]? Read(string path, int kind, int a, int b, int length)
    {
        byte[] payload;
        Span<byte> header = stackalloc byte[HeaderBytes];
        try
        {
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            if (f.Length != HeaderBytes + length || f.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes
                || !header[..4].SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != kind
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != a
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != b
                || BinaryPrimitives.ReadInt32LittleEndian(header[16..]) != length)
            {
                Interlocked.Increment(ref rebuilt);
                return null;
            }
            payload = new byte[length];
            if (f.ReadAtLeast(payload, length, throwOnEndOfStream: false) != length)
            {
                Interlocked.Increment(ref rebuilt);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(payload, hash);
        if (!hash.SequenceEqual(header.Slice(20, 32)))
        {
            Interlocked.Increment(ref rebuilt);
            return null;
        }
        return payload;
    }

    private static void Write(string path, int kind, int a, int b, byte[] payload)
    {
        var file = new byte[HeaderBytes + payload.Length];
        Magic.CopyTo(file, 0);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), kind);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), a);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), b);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), payload.Length);
        SHA256.HashData(payload, file.AsSpan(20, 32));
        payload.CopyTo(file, HeaderBytes);
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, file);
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
