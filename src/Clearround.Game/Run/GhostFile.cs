using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>
/// The round that set a level's record, as it was ridden: one sample per physics step from "Play" to the finish
/// (the path progress, the horse's height above its ground point, the horse clip being played), and the horse.
/// </summary>
public sealed class GhostRound
{
    public GhostRound(int level, int horse, float bestTime, float[] progress, float[] height, byte[] clip, int count)
    {
        Level = level;
        Horse = horse;
        BestTime = bestTime;
        Progress = progress;
        Height = height;
        Clip = clip;
        Count = count;
    }

    public int Level { get; }
    /// <summary>0 the standard horse, 1 the royal horse.</summary>
    public int Horse { get; }
    /// <summary>The record's clock seconds.</summary>
    public float BestTime { get; }
    public float[] Progress { get; }
    public float[] Height { get; }
    /// <summary>Index into the horse's clip list.</summary>
    public byte[] Clip { get; }
    public int Count { get; }
}

/// <summary>
/// The ghost file of a level: a small binary file. It starts with "CRGHOST" and a version, then level, horse,
/// record time and sample count, the samples, and an FNV-1a checksum of everything before it (little-endian).
/// </summary>
public static class GhostFile
{
    public const ushort Version = 1;
    /// <summary>No ghost file is read beyond this size (a ride of hours would still fit).</summary>
    public const int MaxBytes = 8 << 20;
    public const int MaxSamples = (MaxBytes - HeaderBytes - 4) / SampleBytes;

    private static ReadOnlySpan<byte> Magic => "CRGHOST"u8;
    private const int HeaderBytes = 7 + 2 + 1 + 1 + 4 + 4;
    private const int SampleBytes = 4 + 4 + 1;

    public static string FileName(int level) => $"level{level.ToString(System.Globalization.CultureInfo.InvariantCulture)}.ghost";

    public static byte[] Write(GhostRound round)
    {
        int count = Math.Min(round.Count, MaxSamples);
        var data = new byte[HeaderBytes + count * SampleBytes + 4];
        var span = data.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[7..], Version);
        span[9] = (byte)round.Level;
        span[10] = (byte)round.Horse;
        BinaryPrimitives.WriteSingleLittleEndian(span[11..], round.BestTime);
        BinaryPrimitives.WriteInt32LittleEndian(span[15..], count);
        int at = HeaderBytes;
        for (int i = 0; i < count; i++, at += SampleBytes)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], round.Progress[i]);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], round.Height[i]);
            span[at + 8] = round.Clip[i];
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Checksum(span[..at]));
        return data;
    }

    /// <summary>The round in <paramref name="data"/>, or null with the reason it cannot be used.</summary>
    public static GhostRound? Read(ReadOnlySpan<byte> data, int level, out string? problem)
    {
        problem = Check(data, level);
        if (problem != null) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[15..]);
        var progress = new float[count];
        var height = new float[count];
        var clip = new byte[count];
        int at = HeaderBytes;
        for (int i = 0; i < count; i++, at += SampleBytes)
        {
            progress[i] = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            height[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(at + 4)..]);
            clip[i] = data[at + 8];
            if (!float.IsFinite(progress[i]) || progress[i] < 0f || !float.IsFinite(height[i]))
            {
                problem = $"sample {i} is out of range";
                return null;
            }
        }
        return new GhostRound(data[9], data[10], BinaryPrimitives.ReadSingleLittleEndian(data[11..]), progress, height, clip, count);
    }

    private static string? Check(ReadOnlySpan<byte> data, int level)
    {
        if (data.Length < HeaderBytes + 4 || !data[..7].SequenceEqual(Magic)) return "it is not a ghost file";
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[7..]);
        if (version != Version) return $"it is version {version}, this game reads version {Version}";
        if (data[9] != level) return $"it holds level {data[9]}";
        if (data[10] > 1) return $"it names horse {data[10]}";
        float best = BinaryPrimitives.ReadSingleLittleEndian(data[11..]);
        if (!float.IsFinite(best) || best < 0f) return "its record time is out of range";
        int count = BinaryPrimitives.ReadInt32LittleEndian(data[15..]);
        if (count < 1 || count > MaxSamples || data.Length != HeaderBytes + count * SampleBytes + 4) return "its length does not match its samples";
        int end = data.Length - 4;
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[end..]) != Checksum(data[..end])) return "its checksum does not match";
        return null;
    }

    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) h = (h ^ b) * 16777619;
        return h;
    }
}

/// <summary>
/// Where the ghost files live: the folder "ghosts" beside the preferences file (so a preferences file named on the
/// command line takes its ghosts along), or, when the preferences are not in a file, memory kept with their storage.
/// Files are written atomically (a temporary file renamed over the old one) by the preferences' background writer,
/// so the frame that sets a record never waits on the disk and quitting writes them with the preferences; a ghost
/// handed over and not yet on disk is what <see cref="Load"/> returns. Files are read only when they are regular
/// files no larger than <see cref="GhostFile.MaxBytes"/>; an unusable file is ignored with one log line.
/// </summary>
public sealed class GhostStore
{
    public const string FolderName = "ghosts";

    private static readonly ConditionalWeakTable<object, Dictionary<int, byte[]>> memories = new();
    private readonly string? folder;
    private readonly Dictionary<int, byte[]>? memory;
    private readonly PreferenceStore? writer;
    /// <summary>Files handed to the writer and not on disk yet, by level (guarded by itself).</summary>
    private readonly Dictionary<int, byte[]> unwritten = new();

    private GhostStore(string? folder, Dictionary<int, byte[]>? memory, PreferenceStore? writer)
    {
        this.folder = folder;
        this.memory = memory;
        this.writer = writer;
    }

    /// <summary>
    /// The store that goes with a preferences storage; its files are written by <paramref name="writer"/>'s
    /// background writer (null: by the caller, at once).
    /// </summary>
    public static GhostStore For(IPrefsStorage? storage, PreferenceStore? writer = null) => storage switch
    {
        // beside a device (--prefs /dev/null) no folder is made: the ghosts of the session stay in memory
        FilePrefsStorage file when OutsideFile.IsDeviceNode(file.Path) => new GhostStore(null, new Dictionary<int, byte[]>(), null),
        FilePrefsStorage file => new GhostStore(Path.Combine(Path.GetDirectoryName(file.Path)!, FolderName), null, writer),
        null => new GhostStore(null, new Dictionary<int, byte[]>(), null),
        _ => new GhostStore(null, memories.GetValue(storage, _ => new Dictionary<int, byte[]>()), null),
    };

    /// <summary>The folder of the files, or null when the ghosts are kept in memory.</summary>
    public string? Folder => folder;

    public string PathOf(int level) => folder is null ? "memory:" + GhostFile.FileName(level) : Path.Combine(folder, GhostFile.FileName(level));

    /// <summary>The level's ghost, or null when there is none or it cannot be used (said once in the log).</summary>
    public GhostRound? Load(int level, EngineLog log)
    {
        byte[]? data;
        lock (unwritten) data = unwritten.GetValueOrDefault(level);
        if (data is null && memory != null) data = memory.GetValueOrDefault(level);
        else if (data is null)
        {
            var path = PathOf(level);
            try
            {
                data = OutsideFile.ReadBytes(path, GhostFile.MaxBytes);
            }
            catch (UnreadableFileException e)
            {
                log.Write($"Ghost file {path} is {e.Message}; ignored");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write($"Ghost file {path} could not be read ({e.Message}); ignored");
                return null;
            }
        }
        if (data is null) return null;
        var round = GhostFile.Read(data, level, out var problem);
        if (round is null) log.Write($"Ghost file {PathOf(level)} is ignored: {problem}");
        return round;
    }

    /// <summary>
    /// Keeps the level's ghost. With a writer the file is written in the background and true means it was handed
    /// over ("Ghost saved", or why it could not be written, is logged once it is done); without one it is written
    /// now, and false (with a log line) says it could not be.
    /// </summary>
    public bool Save(GhostRound round, EngineLog log)
    {
        var data = GhostFile.Write(round);
        if (memory != null)
        {
            memory[round.Level] = data;
            log.Write(Saved(round));
            return true;
        }
        int level = round.Level;
        if (writer is null)
        {
            var line = WriteFile(level, data, out bool written);
            log.Write(written ? Saved(round) : line);
            return written;
        }
        lock (unwritten) unwritten[level] = data;
        writer.WriteBeside(PathOf(level), () =>
        {
            var line = WriteFile(level, data, out bool written);
            lock (unwritten)
                if (unwritten.TryGetValue(level, out var waiting) && ReferenceEquals(waiting, data)) unwritten.Remove(level);
            return written ? Saved(round) : line;
        });
        return true;
    }

    private static string Saved(GhostRound round) => $"Ghost saved: level {round.Level}, {round.Count} steps";

    /// <summary>Writes the file atomically; the line to log when it failed.</summary>
    private string WriteFile(int level, byte[] data, out bool written)
    {
        var path = PathOf(level);
        var tmp = Path.Combine(folder!, "." + GhostFile.FileName(level) + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp");
        try
        {
            Directory.CreateDirectory(folder!);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(data);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            written = true;
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            written = false;
            return $"Ghost file {path} could not be written ({e.Message})";
        }
    }
}
