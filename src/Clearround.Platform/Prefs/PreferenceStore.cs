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
/// Saved preferences: 32-bit ints and floats by key. Reads see writes at once. At the end of a frame in which
/// something changed the store hands a snapshot to its writer (<see cref="Save"/>): either a background writer,
/// which writes the latest snapshot a short while later (a burst of changes makes one write) so the frame never
/// waits on the disk, or, without one, the frame itself (tests that read the file after a frame).
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>How long the background writer waits after a change for more changes before it writes.</summary>
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromSeconds(0.25);

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly IPrefsStorage? storage;
    private readonly Action<string> log;
    private readonly HashSet<string> unsavable = new(StringComparer.Ordinal);
    private readonly PrefsWriter? writer;
    /// <summary>Lines the writer has to say; the frame thread writes them to the log.</summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> reports = new();
    private long sequence;
    // written by whoever writes (the writer thread, or the frame thread without one)
    private volatile bool canSave = true;
    private bool saveFailedReported;
    /// <summary>Why the file as read must be copied aside before it is first replaced (a newer version, skipped values).</summary>
    private string? copyBeforeFirstWrite;

    /// <param name="writeDelay">
    /// Null: <see cref="Save"/> writes at once on the caller's thread. A value: a background thread writes, this
    /// long after the first change it has not written (<see cref="Timeout.InfiniteTimeSpan"/>: only when flushed).
    /// </param>
    public PreferenceStore(IPrefsStorage? storage, Action<string> log, TimeSpan? writeDelay = null)
    {
        this.storage = storage;
        this.log = log;
        Load();
        if (storage != null && writeDelay is { } delay) writer = new PrefsWriter(delay, reports.Enqueue, PrepareSerializer);
    }

    /// <summary>Something changed that was not handed to the writer yet.</summary>
    public bool IsDirty { get; private set; }
    /// <summary>
    /// Why the saved preferences could not be used and the game started from defaults (null when they loaded, or
    /// there were none), until <see cref="ForgetLoadProblem"/>: for the player to be told once.
    /// </summary>
    public string? LoadProblem { get; private set; }
    public void ForgetLoadProblem() => LoadProblem = null;
    /// <summary>False once a save failed: the game goes on with preferences in memory.</summary>
    public bool CanSave => canSave;
    /// <summary>Whether a background writer saves (false: the frame thread does).</summary>
    public bool WritesInBackground => writer != null;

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

    /// <summary>
    /// Hands what changed to the writer (the end of every frame). With a background writer this returns at once;
    /// without one it writes the file now.
    /// </summary>
    public void Save()
    {
        if (IsDirty)
        {
            IsDirty = false;
            if (storage != null && canSave) SubmitSnapshot();
        }
        Report();
    }

    // apart from Save, whose every-frame call would otherwise make the closure's object each time
    private void SubmitSnapshot()
    {
        var snapshot = TakeSnapshot();
        if (writer is null || !writer.Submit(this, say => WriteSnapshot(snapshot, say))) WriteSnapshot(snapshot, reports.Enqueue);
    }

    /// <summary>
    /// Hands the writing of a file the game keeps beside the preferences to the same writer, so the frame never
    /// waits on it and a quit or a scene switch writes it with the preferences. Only the latest job given under
    /// <paramref name="key"/> runs. The job returns a line for the log (said on the frame thread), or null; what
    /// it throws is said as a line too. Without a background writer the job runs now.
    /// </summary>
    public void WriteBeside(object key, Func<string?> job)
    {
        void Run(Action<string> say)
        {
            try
            {
                if (job() is { } line) say(line);
            }
            catch (Exception e)
            {
                say($"A file beside the preferences could not be written ({e.Message})");
            }
        }
        if (writer is null || !writer.Submit(key, Run)) Run(reports.Enqueue);
        Report();
    }

    /// <summary>Like <see cref="Save"/>, and the writer writes without waiting for more changes (a scene switch).</summary>
    public void SaveSoon()
    {
        Save();
        writer?.Hurry();
    }

    /// <summary>Writes what changed and returns once it is on disk (quitting, the end of the run).</summary>
    public void Flush()
    {
        Save();
        writer?.Flush();
        Report();
    }

    /// <summary>
    /// Waits, without hurrying the writer, until it has written everything it was given; false if that took
    /// longer than <paramref name="timeout"/>.
    /// </summary>
    public bool WaitUntilWritten(TimeSpan timeout)
    {
        bool done = writer?.WaitIdle(timeout) ?? true;
        Report();
        return done;
    }

    /// <summary>Flushes and stops the writer.</summary>
    public void Dispose()
    {
        Flush();
        writer?.Dispose();
    }

    private void Report()
    {
        while (reports.TryDequeue(out var line)) log(line);
    }

    private PrefsSnapshot TakeSnapshot()
    {
        var i = new KeyValuePair<string, int>[ints.Count];
        int n = 0;
        foreach (var kv in ints) i[n++] = kv;
        var f = new KeyValuePair<string, float>[floats.Count];
        n = 0;
        foreach (var kv in floats) f[n++] = kv;
        return new PrefsSnapshot(++sequence, i, f);
    }

    /// <summary>Writes one snapshot (on the writer's thread, or the frame's without one); never throws.</summary>
    private void WriteSnapshot(PrefsSnapshot snapshot, Action<string> say)
    {
        if (storage is null || !canSave) return;
        try
        {
            if (copyBeforeFirstWrite is { } why)
            {
                copyBeforeFirstWrite = null;
                if (storage.CopyAside(why) is { } copy)
                    say($"Preferences at {storage.Describe} {why}; the file as it was read is kept as {copy} before it is replaced.");
            }
            storage.WriteAtomic(Serialize(snapshot.Ints, snapshot.Floats));
        }
        catch (Exception e)
        {
            canSave = false;
            if (!saveFailedReported)
            {
                saveFailedReported = true;
                say($"Preferences cannot be saved to {storage.Describe} ({e.Message}); they are kept for this session only.");
            }
        }
    }

    /// <summary>The file as it would be written now.</summary>
    public string Serialize() => Serialize(ints, floats);

    // written straight through the JSON writer: the same text a JSON object tree would give, without building one
    // (at the end of a short run the tree's first use was most of the time the last save took)
    private static string Serialize(IEnumerable<KeyValuePair<string, int>> intValues, IEnumerable<KeyValuePair<string, float>> floatValues)
    {
        var i = intValues.ToArray();
        Array.Sort(i, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var f = floatValues.ToArray();
        Array.Sort(f, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256 + 48 * (i.Length + f.Length));
        // made here, not in a static field: the store's start (before any save) then loads nothing of the JSON code
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("ints");
            foreach (var kv in i) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in f)
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value); // JSON has no NaN or infinity
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    /// <summary>
    /// Runs the writing of an empty file's text once, so its code is ready before the first real save (on the
    /// writer's thread, while it waits for its delay).
    /// </summary>
    internal static void PrepareSerializer() => Serialize(Array.Empty<KeyValuePair<string, int>>(), Array.Empty<KeyValuePair<string, float>>());

    private void Load()
    {
        if (storage is null) return;
        string? text;
        string? problem;
        try
        {
            text = storage.Read();
            problem = text is null ? null : Parse(text);
        }
        catch (UnreadableFileException e)
        {
            // a FIFO, a device, a directory, a file too large: nothing of it was read
            text = null;
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // what is there may be good: never replace it with defaults
            canSave = false;
            saveFailedReported = true;
            log($"Preferences at {storage.Describe} cannot be read ({e.Message}); starting from defaults, which will not be saved.");
            LoadProblem = e.Message;
            return;
        }
        if (problem is null) return;
        LoadProblem = problem;
        ints.Clear();
        floats.Clear();
        copyBeforeFirstWrite = null;
        string? aside = null;
        try { aside = storage.SetAside(problem); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (aside is null)
        {
            // it could not be moved aside: leave it where it is, untouched
            canSave = false;
            saveFailedReported = true;
            log($"Preferences at {storage.Describe} are unreadable ({problem}) and could not be kept aside; starting from defaults, which will not be saved.");
        }
        else log($"Preferences at {storage.Describe} are unreadable ({problem}); kept as {aside}, starting from defaults.");
    }

    /// <summary>
    /// Fills the dictionaries; returns why the text is unusable, or null. Single bad values are skipped with a log
    /// line. Whatever the JSON reader throws (it decodes names and strings only when they are first read) makes
    /// the text unusable.
    /// </summary>
    private string? Parse(string text)
    {
        try
        {
            return Fill(JsonNode.Parse(text));
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        catch (ArgumentException e)
        {
            // a name given twice in one object (found when the object is first read)
            return "a repeated name: " + e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // e.g. a name with half of a surrogate pair, which cannot be decoded
            return "text that cannot be decoded: " + e.Message;
        }
    }

    private string? Fill(JsonNode? root)
    {
        if (root is not JsonObject obj) return "not a JSON object";
        if (obj["ints"] is not (null or JsonObject) || obj["floats"] is not (null or JsonObject))
            return "\"ints\" and \"floats\" must be objects";
        if (obj["version"] is { } version && !(version is JsonValue v1 && v1.TryGetValue<long>(out var number) && number == 1))
            copyBeforeFirstWrite = $"are of version {version.ToJsonString()}, which this game does not write (it writes 1)";
        if (obj["ints"] is JsonObject io)
        {
            foreach (var kv in io)
            {
                if (kv.Value is JsonValue v && v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue)
                    ints[kv.Key] = (int)l;
                else
                {
                    log($"Preference \"{kv.Key}\" is not a 32-bit integer and was ignored.");
                    copyBeforeFirstWrite ??= "had values that could not be read";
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
                    copyBeforeFirstWrite ??= "had values that could not be read";
                }
            }
        }
        return null;
    }
}

/// <summary>The preferences at one moment, numbered in the order they were taken.</summary>
internal sealed record PrefsSnapshot(long Sequence, KeyValuePair<string, int>[] Ints, KeyValuePair<string, float>[] Floats);

/// <summary>
/// One background thread that writes files for the frame thread: a job is given under a key (the preferences,
/// one ghost file), and only the latest job of a key is run (one given while another of its key is being run waits
/// for it, and replaces any of that key that waited before). What waits is run a given delay after the first of it
/// arrived, or at once when hurried. The jobs taken together (different files) run side by side; the lines they
/// have to say are said in the order their keys first arrived.
/// </summary>
internal sealed class PrefsWriter : IDisposable
{
    private readonly object gate = new();
    private readonly TimeSpan delay;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly List<KeyValuePair<object, Action<Action<string>>>> pending = new();
    private readonly Action<string> said;
    private readonly Action? prepare;
    private Thread? thread;
    private TimeSpan pendingSince;
    private bool hurry, writing, stopping;

    /// <param name="said">Takes the lines the jobs say (on the writer's thread).</param>
    /// <param name="prepare">Run once when the thread starts, before it waits (code the jobs will need).</param>
    public PrefsWriter(TimeSpan delay, Action<string> said, Action? prepare = null)
    {
        this.delay = delay;
        this.said = said;
        this.prepare = prepare;
        // with something to prepare the thread starts now, so it is ready long before the first save
        if (prepare != null) StartThread();
    }

    private void StartThread()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Preferences writer" };
        thread.Start();
    }

    /// <summary>
    /// Queues <paramref name="job"/> (it must not throw; it says its lines through the action it is given); false
    /// once the writer is stopped (nothing was queued).
    /// </summary>
    public bool Submit(object key, Action<Action<string>> job)
    {
        lock (gate)
        {
            if (stopping) return false;
            if (pending.Count == 0) pendingSince = clock.Elapsed;
            int at = pending.FindIndex(p => p.Key.Equals(key));
            if (at >= 0) pending[at] = new(key, job);
            else pending.Add(new(key, job));
            if (thread is null) StartThread();
            Monitor.PulseAll(gate);
            return true;
        }
    }
    /// <summary>What waits is written without waiting for the delay.</summary>
    public void Hurry()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            hurry = true;
            Monitor.PulseAll(gate);
        }
    }

    public void Flush()
    {
        Hurry();
        WaitIdle(Timeout.InfiniteTimeSpan);
    }

    public bool WaitIdle(TimeSpan timeout)
    {
        var until = timeout == Timeout.InfiniteTimeSpan ? TimeSpan.MaxValue : clock.Elapsed + timeout;
        lock (gate)
        {
            while (pending.Count > 0 || writing)
            {
                if (timeout == Timeout.InfiniteTimeSpan)
                {
                    Monitor.Wait(gate);
                    continue;
                }
                var left = until - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, Clamp(left));
            }
            return true;
        }
    }

    private static TimeSpan Clamp(TimeSpan t) => t > TimeSpan.FromDays(1) ? TimeSpan.FromDays(1) : t;

    private void Loop()
    {
        try { prepare?.Invoke(); } catch (Exception) { } // only a head start: the job itself runs the same code again
        while (true)
        {
            KeyValuePair<object, Action<Action<string>>>[] next;
            lock (gate)
            {
                while (true)
                {
                    if (pending.Count > 0)
                    {
                        var due = delay == Timeout.InfiniteTimeSpan ? TimeSpan.MaxValue : pendingSince + delay;
                        var now = clock.Elapsed;
                        if (hurry || stopping || now >= due)
                        {
                            next = pending.ToArray();
                            pending.Clear();
                            hurry = false;
                            writing = true;
                            break;
                        }
                        Monitor.Wait(gate, due == TimeSpan.MaxValue ? Timeout.InfiniteTimeSpan : Clamp(due - now));
                    }
                    else if (stopping) return;
                    else Monitor.Wait(gate);
                }
            }
            try
            {
                RunSideBySide(next);
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private void RunSideBySide(KeyValuePair<object, Action<Action<string>>>[] jobs)
    {
        if (jobs.Length == 1)
        {
            jobs[0].Value(said);
            return;
        }
        var lines = new List<string>[jobs.Length];
        var others = new Task[jobs.Length - 1];
        for (int i = 1; i < jobs.Length; i++)
        {
            var job = jobs[i].Value;
            var into = lines[i] = new List<string>();
            others[i - 1] = Task.Run(() => job(into.Add));
        }
        lines[0] = new List<string>();
        jobs[0].Value(lines[0].Add);
        Task.WaitAll(others);
        foreach (var l in lines)
            foreach (var line in l) said(line);
    }

    /// <summary>Writes what waits and ends the thread.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            t = thread;
        }
        t?.Join();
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
    /// <summary>The bytes last read, which <see cref="CopyAside"/> keeps (the name may hold something else by then).</summary>
    private byte[]? lastRead;

    public FilePrefsStorage(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }
    public string Describe => Path;

    /// <summary>The file's text; only a regular file of at most a mebibyte is read (see <see cref="OutsideFile"/>).</summary>
    public string? Read()
    {
        lastRead = OutsideFile.ReadBytes(Path);
        return lastRead is null ? null : OutsideFile.Decode(lastRead);
    }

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

    /// <summary>Renames what is there (a file, a FIFO, a link: never read) to a free ".corrupt" name; a directory or a device stays.</summary>
    public string? SetAside(string reason)
    {
        // a device in the file's place (--prefs /dev/null) is the system's: it is never moved, and so never replaced
        if (!File.Exists(Path) || OutsideFile.IsDeviceNode(Path)) return null;
        var target = FreeName();
        File.Move(Path, target);
        return target;
    }

    /// <summary>Keeps the bytes as they were read beside the file (a new file; an earlier one is never overwritten).</summary>
    public string? CopyAside(string reason)
    {
        if (lastRead is null) return null;
        var target = FreeName();
        using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(lastRead);
            fs.Flush(flushToDisk: true);
        }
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
