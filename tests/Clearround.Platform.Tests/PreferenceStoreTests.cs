using Clearround.Platform;

namespace Clearround.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "clearround-prefs-" + Guid.NewGuid().ToString("N"));
    private string File1 => Path.Combine(dir, "preferences.json");
    private readonly List<string> log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_missing_ints_read_zero()
    {
        var a = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(0, a.GetInt("Horse"));
        Assert.False(a.HasKey("Horse"));
        a.SetInt("Horse", 1);
        a.SetFloat("soundVolume", 0.25f);
        a.Flush();
        var text = File.ReadAllText(File1);
        Assert.Contains("\"version\": 1", text);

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
        p.SetInt("coins", 5);
        p.Flush();
        Assert.Equal(1, storage.Writes);
    }

    public static TheoryData<string> BadFiles => new()
    {
        "",
        "{\"version\": 1, \"ints\": {\"Horse\": 1",
        "this is not json",
        "[1, 2, 3]",
        "{\"ints\": [1, 2]}",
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
        Assert.Equal(content, File.ReadAllText(File1 + ".corrupt"));
        p.SetInt("Horse", 1);
        p.Flush();
        Assert.Equal(content, File.ReadAllText(File1 + ".corrupt")); // the kept copy is never overwritten
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_one_by_one()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(File1, "{\"version\":1,\"ints\":{\"Horse\":\"one\",\"coins\":20000,\"big\":99999999999},\"floats\":{\"FXVolume\":true,\"soundVolume\":0.25}}");
        var p = new PreferenceStore(new FilePrefsStorage(File1), log.Add);
        Assert.Equal(20000, p.GetInt("coins"));
        Assert.False(p.HasKey("Horse"));
        Assert.False(p.HasKey("big"));
        Assert.Equal(0.25f, p.GetFloat("soundVolume"));
        Assert.Equal(3, log.Count);
        Assert.False(File.Exists(File1 + ".corrupt"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_preferences_in_memory_and_says_so_once()
    {
        var p = new PreferenceStore(new FailingStorage(), log.Add);
        p.SetInt("coins", 1);
        p.Flush();
        p.SetInt("coins", 2);
        p.Flush();
        Assert.Equal(2, p.GetInt("coins"));
        Assert.Single(log);
        Assert.False(p.CanSave);
    }

    private sealed class FailingStorage : IPrefsStorage
    {
        public string Describe => "nowhere";
        public string? Read() => null;
        public void WriteAtomic(string text) => throw new UnauthorizedAccessException("read-only");
        public string? SetAside(string reason) => null;
    }
}
