/*
 * Checks how PreferenceStore loads, changes and saves named ints and floats, and what it does when
 * the stored text or the place it lives in is unusable. A store reads its storage while it is
 * being constructed, setters change values in memory, and Flush passes the text to the storage.
 * The tests therefore prepare the storage first, build the store, and then judge it by its values,
 * the lines it logged, CanSave and what is left in storage. Real files in a temporary folder cover
 * moving, copying and renaming; in-memory storages and the private stubs at the end cover write
 * counts and failures that are hard to stage on disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder.
    /// The folder is not created here: a test that plants something at the file's place has to
    /// create it first, while the round-trip test leaves that to the save.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "clearround-prefs-" + Guid.NewGuid().ToString("N"));
    private string File1 => Path.Combine(dir, "preferences.json");
    /// <summary>
    /// Stores built in the same test share this list, so a count taken after a second store was
    /// built includes that store's lines too.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose()
    {
        // Tests that use only in-memory storage never create the folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_missing_ints_read_zero()
    {
        var a = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(0, a.GetInt("Horse"));
        // A missing int reads 0, so only HasKey can tell it from a stored 0.
        Assert.False(a.HasKey("Horse"));
        a.SetInt("Horse", 1);
        a.SetFloat("soundVolume", 0.25f);
        a.Flush();
        var text = File.ReadAllText(File1);
        Assert.Contains("\"version\": 1", text);

        // A second store over the same path shares no memory with the first, so what it returns
        // must have come from the file.
        var b = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(1, b.GetInt("Horse"));
        Assert.Equal(0.25f, b.GetFloat("soundVolume"));
        Assert.True(b.HasKey("soundVolume"));
        Assert.Empty(log);
        Assert.Single(Directory.GetFiles(dir)); // no temporary file left behind
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        var storage = new MemoryPrefsStorage();
        var p = new PreferenceStore(storage, log.Add);
        p.SetInt("coins", 5);
        p.Flush();
        // Setting the value already held does not count as a change, so the second Flush has
        // nothing to write and the count stays at 1.
        p.SetInt("coins", 5);
        p.Flush();
        Assert.Equal(1, storage.Writes);
    }

    /// <summary>
    /// Each text makes the whole file unusable: cut off, not JSON, an array at the root, a section
    /// that is not an object, a repeated name, or half a surrogate pair in a name. A bad value
    /// under a good name is milder and costs only that value, as other tests here show.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{\"version\": 1, \"ints\": {\"Horse\": 1",
        "this is not json",
        "[1, 2, 3]",
        "{\"ints\": [1, 2]}",
        "{\"ints\": {\"Horse\": 1, \"Horse\": 0}}",
        "{\"ints\": {}, \"ints\": {}}",
        "\0\0\0\0\0\0",
        "{\"version\": 1, \"ints\": {\"a\\ud800\": 1}}", // half of a surrogate pair in a name, as some writers produce
        "{\"version\": 1, \"floats\": {\"\\udc00b\": 0.5}}",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File1, content);
        var p = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(0, p.GetInt("Horse"));
        Assert.Single(log);
        // Checked before any Flush: the copy is made while the store loads, not when it first
        // saves.
        Assert.Equal(content, File.ReadAllText(File1 + ".corrupt"));
        p.SetInt("Horse", 1);
        p.Flush();
        Assert.Equal(content, File.ReadAllText(File1 + ".corrupt")); // the kept copy is never overwritten
    }

    /// <summary>
    /// What sits at the file's place is not a file to read: it is refused before a byte is read (a FIFO without a
    /// writer would block for good, /dev/zero never ends), said in one line, and moved aside as it is.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("over 1 MiB", "larger than 1 MiB")]
    public async Task A_file_of_the_wrong_kind_or_size_is_refused_without_blocking_and_kept_aside_as_it_is(string kind, string reason)
    {
        Directory.CreateDirectory(dir);
        var original = HostileFile.Place(kind, File1);
        // a read that blocks fails the test with a time-out instead of holding the run
        var p = await Task.Run(() => new PreferenceStore(new FilePrefsStorage(File1), log.Add)).WaitAsync(TimeSpan.FromSeconds(30));
        var line = Assert.Single(log);
        Assert.Contains(reason, line);
        Assert.Contains("kept as " + File1 + ".corrupt", line);
        Assert.Equal(0, p.GetInt("coins"));
        p.SetInt("coins", 7);
        p.Flush();
        // Once the refused thing has been moved away its place is free, so saving works again and
        // the next store reads 7 from an ordinary file.
        Assert.True(p.CanSave);
        Assert.Equal(7, new PreferenceStore(new FilePrefsStorage(File1), log.Add).GetInt("coins"));
        HostileFile.AssertKept(kind, original, File1 + ".corrupt");
    }

    [Fact]
    public void A_directory_in_the_file_place_is_refused_in_one_line_and_left_alone()
    {
        Directory.CreateDirectory(File1);
        var p = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Contains("a directory", Assert.Single(log));
        p.SetInt("coins", 7);
        p.Flush();
        // Unlike a bad file, a directory is not moved out of the way, so the save has nowhere to
        // go. The value stays in memory and the failed Flush adds no second line to the log.
        Assert.False(p.CanSave);
        Assert.True(Directory.Exists(File1));
        Assert.Single(log);
    }

    [Fact]
    public void A_device_in_the_file_place_is_never_moved_or_replaced_and_the_preferences_stay_in_memory()
    {
        Directory.CreateDirectory(dir);
        HostileFile.Place("null device", File1);
        var p = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Contains("a character device", Assert.Single(log));
        p.SetInt("coins", 7);
        p.Flush();
        Assert.False(p.CanSave);
        Assert.Equal(7, p.GetInt("coins"));
        Assert.True(OutsideFile.IsDeviceNode(File1));
        // The device is the only entry in the folder, so neither a kept copy nor a temporary file
        // was left beside it.
        Assert.Equal(new[] { File1 }, Directory.GetFileSystemEntries(dir));
        Assert.Single(log);
    }

    // the version as written in the file (null: none); whether the file is copied aside before it is replaced
    [Theory]
    [InlineData("2", true)]
    [InlineData("\"1\"", true)]
    [InlineData("1.5", true)]
    [InlineData("1", false)]
    [InlineData(null, false)]
    public void A_file_of_another_version_is_read_and_copied_aside_once_before_it_is_first_replaced(string? version, bool copied)
    {
        Directory.CreateDirectory(dir);
        // The version is pasted in as raw JSON, so "\"1\"" becomes a string and not the number 1.
        // The unknown "future" member is in each case, including those that expect no copy, so it
        // alone does not cause one.
        var content = "{" + (version is null ? "" : $"\"version\": {version}, ") + "\"ints\": {\"coins\": 5}, \"future\": [1]}";
        File.WriteAllText(File1, content);
        var p = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(5, p.GetInt("coins"));
        // Loading another version logs nothing; the copy and its one line come with the first
        // save.
        Assert.Empty(log);
        // Starts at 6 because the file holds 5: each pass is a real change and so a real save.
        // Three saves must still give one copy, which the missing .2.corrupt confirms below.
        for (int i = 6; i <= 8; i++)
        {
            p.SetInt("coins", i);
            p.Flush();
        }
        Assert.Equal(copied, File.Exists(File1 + ".corrupt"));
        if (copied)
        {
            Assert.Equal(content, File.ReadAllText(File1 + ".corrupt"));
            var line = Assert.Single(log);
            // The line quotes the version as the file wrote it, so the string case is expected to
            // read version "1" with its quotes.
            Assert.Contains($"version {version}", line);
            Assert.Contains("kept as " + File1 + ".corrupt", line);
        }
        else Assert.Empty(log);
        Assert.False(File.Exists(File1 + ".2.corrupt"));
        Assert.Equal(8, new PreferenceStore(new FilePrefsStorage(File1), log.Add).GetInt("coins"));
    }

    [Theory]
    [InlineData("{\"version\": 1, \"ints\": {\"Horse\": \"\\ud800\", \"coins\": 5}}", "Horse")]
    [InlineData("{\"version\": 1, \"ints\": {\"coins\": 5}, \"floats\": {\"FXVolume\": \"x\\udfff\"}}", "FXVolume")]
    public void Half_a_surrogate_pair_in_a_value_skips_that_value_only(string content, string skipped)
    {
        // The backslashes are doubled in C#, so the text holds the JSON escape itself and not a
        // broken character.
        var storage = new MemoryPrefsStorage { Text = content };
        var p = new PreferenceStore(storage, log.Add);
        Assert.Equal(5, p.GetInt("coins"));
        Assert.False(p.HasKey(skipped));
        Assert.Contains($"\"{skipped}\"", Assert.Single(log));
        p.SetInt("coins", 6);
        p.Flush();
        // Saving drops the skipped value for good, so the text as it was read is kept before the
        // save replaces it.
        Assert.Equal(content, storage.AsideText);
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_one_by_one()
    {
        Directory.CreateDirectory(dir);
        // Three values are bad, which gives the three log lines: a string and 99999999999 (above
        // int.MaxValue, 2147483647) among the ints, and a boolean among the floats. Their
        // neighbours still load.
        File.WriteAllText(File1, "{\"version\":1,\"ints\":{\"Horse\":\"one\",\"coins\":20000,\"big\":99999999999},\"floats\":{\"FXVolume\":true,\"soundVolume\":0.25}}");
        var p = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(20000, p.GetInt("coins"));
        Assert.False(p.HasKey("Horse"));
        Assert.False(p.HasKey("big"));
        Assert.Equal(0.25f, p.GetFloat("soundVolume"));
        Assert.Equal(3, log.Count);
        // Skipping values does not move the file: it stays in use, and is copied only when a save
        // is about to replace it.
        Assert.False(File.Exists(File1 + ".corrupt"));
        var original = File.ReadAllText(File1);
        p.SetInt("coins", 20001);
        p.Flush();
        p.SetInt("coins", 20002);
        p.Flush();
        // the file as it was read is kept before it is first replaced, and only then
        Assert.Equal(original, File.ReadAllText(File1 + ".corrupt"));
        Assert.False(File.Exists(File1 + ".2.corrupt"));
        Assert.Equal(20002, new PreferenceStore(new FilePrefsStorage(File1), log.Add).GetInt("coins"));
    }

    [Fact]
    public void Numbers_a_float_cannot_hold_are_skipped_and_never_break_a_save()
    {
        // 1e39 is valid JSON but above float.MaxValue, about 3.4e38, so it is skipped and not read
        // as infinity.
        var storage = new MemoryPrefsStorage { Text = "{\"floats\":{\"huge\":1e39,\"soundVolume\":0.5}}" };
        var p = new PreferenceStore(storage, log.Add);
        Assert.False(p.HasKey("huge"));
        p.SetFloat("nan", float.NaN);
        p.SetFloat("inf", float.PositiveInfinity);
        p.Flush();
        Assert.True(float.IsNaN(p.GetFloat("nan"))); // reads see writes for the session
        // Reads back what was just saved. This store logs to the same list, so the count of 4
        // below also shows that the saved text loads without a complaint.
        var again = new PreferenceStore(new MemoryPrefsStorage { Text = storage.Text }, log.Add);
        Assert.Equal(0.5f, again.GetFloat("soundVolume"));
        Assert.False(again.HasKey("nan"));
        // one skipped value, the file kept before it is replaced, two values that cannot be saved
        Assert.Equal(4, log.Count);
        Assert.Equal("{\"floats\":{\"huge\":1e39,\"soundVolume\":0.5}}", storage.AsideText);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_replaced()
    {
        // Reading throws here, so the contents are unknown and may be good. The store then gives
        // up saving for the session, where a file that was read and found broken is set aside and
        // replaced.
        var storage = new UnreadableStorage();
        var p = new PreferenceStore(storage, log.Add);
        p.SetInt("coins", 3);
        p.Flush();
        Assert.Equal(0, storage.Writes);
        Assert.False(p.CanSave);
        Assert.Contains("will not be saved", Assert.Single(log));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_left_untouched()
    {
        // The text can be read but is broken, and setting it aside throws. With no copy kept, a
        // save would destroy the only one, so none is made.
        var storage = new StuckStorage { Text = "{not json" };
        var p = new PreferenceStore(storage, log.Add);
        p.SetInt("coins", 3);
        p.Flush();
        Assert.Equal("{not json", storage.Text);
        Assert.Equal(0, storage.Writes);
        Assert.Contains("could not be kept aside", Assert.Single(log));
    }

    [Fact]
    public void Files_kept_aside_earlier_are_never_overwritten()
    {
        Directory.CreateDirectory(dir);
        // Building a store is enough to move the broken file, so no Flush is needed. The names run
        // .corrupt, .2.corrupt, .3.corrupt, each taking the next free one.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(File1, "broken " + i);
            _ = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        }
        Assert.Equal("broken 0", File.ReadAllText(File1 + ".corrupt"));
        Assert.Equal("broken 1", File.ReadAllText(File1 + ".2.corrupt"));
        Assert.Equal("broken 2", File.ReadAllText(File1 + ".3.corrupt"));
    }

    [Fact]
    public void Temporary_files_of_killed_processes_are_tidied_and_a_failed_save_leaves_none()
    {
        var storage = new FilePrefsStorage(File1);
        Directory.CreateDirectory(dir);
        // a process id above the kernel's limit is never running
        var leftover = storage.TemporaryPath(int.MaxValue - 1);
        File.WriteAllText(leftover, "{\"ints\":{\"coins\":");
        var p = new PreferenceStore(storage, log.Add);
        p.SetInt("coins", 1);
        p.Flush();
        Assert.False(File.Exists(leftover));

        // the file's place is taken by a folder: the rename fails, the temporary file goes
        File.Delete(File1);
        Directory.CreateDirectory(File1);
        // The value must differ from the saved 1, or Flush would skip the write and the failing
        // rename would never be reached.
        p.SetInt("coins", 2);
        p.Flush();
        Assert.False(p.CanSave);
        // The folder standing in the file's place is the only entry, so the failed save removed
        // its own temporary file.
        Assert.Equal(new[] { File1 }, Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Builds the expected text with JsonObject and compares it whole, so order, escaping, number
    /// format, indentation and the final line break are all pinned. A deliberate change of format
    /// has to be made on both sides.
    /// </summary>
    [Fact]
    public void The_file_text_is_what_a_json_object_tree_of_the_values_writes()
    {
        // names that need escaping or sort differently by culture, floats at the edges of their text form
        var ints = new Dictionary<string, int>
        {
            ["b"] = 1, ["a"] = int.MinValue, ["Z"] = int.MaxValue, ["\u00e9t\u00e9"] = -1, ["<tag> & 'q'"] = 0,
            ["quote\"back\\slash"] = 7, ["\u65e5\u672c"] = 3, ["tab\tnew\nline"] = 4, ["a10"] = 10, ["a9"] = 9,
        };
        var floats = new Dictionary<string, float>
        {
            ["soundVolume"] = 0.1f, ["tiny"] = 1e-7f, ["huge"] = float.MaxValue, ["negZero"] = -0f, ["third"] = 1f / 3f,
            ["whole"] = 2f, ["big"] = 123456.79f, ["eps"] = float.Epsilon,
        };
        var p = new PreferenceStore(new MemoryPrefsStorage(), log.Add);
        foreach (var kv in ints) p.SetInt(kv.Key, kv.Value);
        foreach (var kv in floats) p.SetFloat(kv.Key, kv.Value);
        p.SetFloat("notANumber", float.NaN); // kept for the session, never written

        var root = new JsonObject { ["version"] = 1 };
        var io = new JsonObject();
        // JsonObject writes members in the order they were added, so sorting here sets the
        // expected order. Ordinal compares character codes: "Z" comes before "a", and "a10" before
        // "a9" because '1' is below '9'.
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) io[kv.Key] = kv.Value;
        var fo = new JsonObject();
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal)) fo[kv.Key] = kv.Value;
        root["ints"] = io;
        root["floats"] = fo;
        Assert.Equal(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", p.Serialize());

        // Without any values both sections are still written, as empty objects.
        var empty = new PreferenceStore(new MemoryPrefsStorage(), log.Add);
        Assert.Equal(new JsonObject { ["version"] = 1, ["ints"] = new JsonObject(), ["floats"] = new JsonObject() }
            .ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", empty.Serialize());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_preferences_in_memory_and_says_so_once()
    {
        // Reading returns null, which the store takes as nothing saved yet, so the trouble appears
        // only at the first Flush. The second Flush follows a new change and must stay silent.
        var p = new PreferenceStore(new FailingStorage(), log.Add);
        p.SetInt("coins", 1);
        p.Flush();
        p.SetInt("coins", 2);
        p.Flush();
        Assert.Equal(2, p.GetInt("coins"));
        Assert.Single(log);
        Assert.False(p.CanSave);
    }

    /// <summary>
    /// Fails on reading but would accept a write, so a count of 0 shows that the store held back
    /// and was not merely stopped.
    /// </summary>
    private sealed class UnreadableStorage : IPrefsStorage
    {
        public int Writes;
        public string Describe => "locked";
        public string? Read() => throw new UnauthorizedAccessException("permission denied");
        public void WriteAtomic(string text) => Writes++;
        public string? SetAside(string reason) => null;
    }

    private sealed class StuckStorage : IPrefsStorage
    {
        public string? Text;
        public int Writes;
        public string Describe => "stuck";
        public string? Read() => Text;
        /// <summary>
        /// Really replaces the text, so a save that should not happen would show in both Text and
        /// Writes.
        /// </summary>
        public void WriteAtomic(string text) { Text = text; Writes++; }
        public string? SetAside(string reason) => throw new IOException("read-only file system");
    }

    /// <summary>
    /// Looks like an empty place to a reader and refuses each write, as a read-only folder does.
    /// </summary>
    private sealed class FailingStorage : IPrefsStorage
    {
        public string Describe => "nowhere";
        public string? Read() => null;
        public void WriteAtomic(string text) => throw new UnauthorizedAccessException("read-only");
        public string? SetAside(string reason) => null;
    }
}
