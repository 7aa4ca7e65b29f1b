using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Clearround.Platform;

/// <summary>Where the preference file lives. Writes must replace the whole file atomically.</summary>
public interface IPrefsStorage
{
    /// <summary>The stored text, or null when nothing was saved yet.</summary>
    string? Read();
    void WriteAtomic(string text);
    /// <summary>Moves an unreadable file aside so it is kept; returns where it went, or null.</summary>
    string? SetAside(string reason);
    /// <summary>Copies the stored file aside (it stays in place); returns where the copy went, or null.</summary>
    string? CopyAside(string reason) => null;
    string Describe { get; }
}

/// <summary>
/// Saved preferences: 32-bit ints and floats by key. Reads see writes at once; the file is written
/// (atomically) at the end of a frame in which something changed.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly IPrefsStorage? storage;
    private readonly Action<string> log;
    private bool saveFailedReported;
    private readonly HashSet<string> unsavable = new(StringComparer.Ordinal);
    /// <summary>Why the file as read must be copied aside before it is first replaced (some of its values were skipped).</summary>
    private string? copyBeforeFirstWrite;

    public PreferenceStore(IPrefsStorage? storage, Action<string> log)
    {
        this.storage = storage;
        this.log = log;
        Load();
    }

    public bool IsDirty { get; private set; }
    /// <summary>False once a save failed: the game goes on with preferences in memory.</summary>
    public bool CanSave { get; private set; } = true;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        floats.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value) && unsavable.Add(key))
            log($"Preference \"{key}\" was set to {value}, which a preference file cannot hold; it is kept for this session only.");
        ints.Remove(key);
        if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        floats[key] = value;
        IsDirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (storage is null || !CanSave) return;
        try
        {
            if (copyBeforeFirstWrite is { } why)
            {
                copyBeforeFirstWrite = null;
                if (storage.CopyAside(why) is { } copy) log($"Preferences as they were read are kept as {copy} before they are replaced.");
            }
            storage.WriteAtomic(Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            if (!saveFailedReported)
            {
                saveFailedReported = true;
                log($"Preferences cannot be saved to {storage.Describe} ({e.Message}); they are kept for this session only.");
            }
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public string Serialize()
    {
        var root = new JsonObject { ["version"] = 1 };
        var io = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) io[kv.Key] = kv.Value;
        var fo = new JsonObject();
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal))
            if (float.IsFinite(kv.Value)) fo[kv.Key] = kv.Value; // JSON has no NaN or infinity
        root["ints"] = io;
        root["floats"] = fo;
        return root.ToJsonString(Indented) + "\n";
    }

    private void Load()
    {
        if (storage is null) return;
        string? text;
        try
        {
            text = storage.Read();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // what is there may be good: never replace it with defaults
            CanSave = false;
            saveFailedReported = true;
            log($"Preferences at {storage.Describe} cannot be read ({e.Message}); starting from defaults, which will not be saved.");
            return;
        }
        if (text is null) return;
        string? problem = Parse(text);
        if (problem is null) return;
        ints.Clear();
        floats.Clear();
        copyBeforeFirstWrite = null;
        string? aside = null;
        try { aside = storage.SetAside(problem); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (aside is null)
        {
            // it could not be moved aside: leave it where it is, untouched
            CanSave = false;
            saveFailedReported = true;
            log($"Preferences at {storage.Describe} are unreadable ({problem}) and could not be kept aside; starting from defaults, which will not be saved.");
        }
        else log($"Preferences at {storage.Describe} are unreadable ({problem}); kept as {aside}, starting from defaults.");
    }

    /// <summary>Fills the dictionaries; returns why the text is unusable, or null. Single bad values are skipped with a log line.</summary>
    private string? Parse(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        try
        {
            return Fill(root);
        }
        catch (ArgumentException e)
        {
            // a name given twice in one object (found when the object is first read)
            return "a repeated name: " + e.Message;
        }
    }

    private string? Fill(JsonNode? root)
    {
        if (root is not JsonObject obj) return "not a JSON object";
        if (obj["ints"] is not (null or JsonObject) || obj["floats"] is not (null or JsonObject))
            return "\"ints\" and \"floats\" must be objects";
        if (obj["ints"] is JsonObject io)
        {
            foreach (var kv in io)
            {
                if (kv.Value is JsonValue v && v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue)
                    ints[kv.Key] = (int)l;
                else
                {
                    log($"Preference \"{kv.Key}\" is not a 32-bit integer and was ignored.");
                    copyBeforeFirstWrite = "values that could not be read";
                }
            }
        }
        if (obj["floats"] is JsonObject fo)
        {
            foreach (var kv in fo)
            {
                if (kv.Value is JsonValue v && v.TryGetValue<double>(out var d) && float.IsFinite((float)d))
                    floats[kv.Key] = (float)d;
                else
                {
                    log($"Preference \"{kv.Key}\" is not a number and was ignored.");
                    copyBeforeFirstWrite = "values that could not be read";
                }
            }
        }
        return null;
    }
}

/// <summary>
/// Preferences in a JSON file, replaced atomically: the text goes to a temporary file beside it (named after the
/// process, so two running games never share one), which is flushed to disk and renamed over the file. A process
/// killed at any moment leaves either the old file or the new one, and at most a temporary file the next save
/// of another process tidies away.
/// </summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    private bool tidied;

    public FilePrefsStorage(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }
    public string Describe => Path;

    public string? Read() => File.Exists(Path) ? File.ReadAllText(Path) : null;

    /// <summary>The temporary file a process writes before renaming it over the file.</summary>
    public string TemporaryPath(int processId) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(Path)!, "." + System.IO.Path.GetFileName(Path) + "." + processId + ".tmp");

    public void WriteAtomic(string text)
    {
        var dir = System.IO.Path.GetDirectoryName(Path)!;
        Directory.CreateDirectory(dir);
        var tmp = TemporaryPath(Environment.ProcessId);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception) when (File.Exists(tmp))
        {
            TryDelete(tmp);
            throw;
        }
        if (!tidied)
        {
            tidied = true;
            RemoveLeftovers(dir);
        }
    }

    /// <summary>Deletes temporary files that processes no longer running left behind (they were killed mid-save).</summary>
    private void RemoveLeftovers(string dir)
    {
        string prefix = "." + System.IO.Path.GetFileName(Path) + ".";
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = System.IO.Path.GetFileName(f)[prefix.Length..^4];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == Environment.ProcessId) continue;
                if (!IsRunning(pid)) TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string f)
    {
        try { File.Delete(f); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public string? SetAside(string reason)
    {
        if (!File.Exists(Path)) return null;
        var target = FreeName();
        File.Move(Path, target);
        return target;
    }

    public string? CopyAside(string reason)
    {
        if (!File.Exists(Path)) return null;
        var target = FreeName();
        File.Copy(Path, target);
        return target;
    }

    /// <summary>"FILE.corrupt", or the first of "FILE.2.corrupt", "FILE.3.corrupt"... not taken yet.</summary>
    private string FreeName()
    {
        var target = Path + ".corrupt";
        for (int n = 2; File.Exists(target); n++) target = Path + "." + n.ToString(CultureInfo.InvariantCulture) + ".corrupt";
        return target;
    }

    /// <summary>The default file: $XDG_DATA_HOME/clearround/preferences.json (or the platform's data folder).</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // a relative XDG path is to be ignored: it would put the file wherever the game was started from
        string baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "clearround", "preferences.json");
    }
}

/// <summary>Preferences kept in memory only (tests).</summary>
public sealed class MemoryPrefsStorage : IPrefsStorage
{
    public string? Text { get; set; }
    public int Writes { get; private set; }
    public string? AsideText { get; private set; }
    public string Describe => "memory";
    public string? Read() => Text;
    public void WriteAtomic(string text) { Text = text; Writes++; }
    public string? SetAside(string reason) { AsideText = Text; Text = null; return "memory.corrupt"; }
    public string? CopyAside(string reason) { AsideText = Text; return Text is null ? null : "memory.corrupt"; }
}
