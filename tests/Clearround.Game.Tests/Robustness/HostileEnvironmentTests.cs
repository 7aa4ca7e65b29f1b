/*
 * Starts the game through GameHarness under bad conditions and checks what it logs, what it keeps
 * in memory and what is left on disk. Each test has its own temporary folder, sets up the obstacle
 * or damaged file there first, and only then boots the settings screen, since the preferences are
 * read at the start. Clicking the music plus button is the usual way to change a value and cause a
 * save. The sound device test instead uses a MonkeyRun and touches no save file.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Clearround.Game.Audio;
using Clearround.Game.Scenes;
using Clearround.Platform;
using Xunit.Abstractions;

namespace Clearround.Game.Tests.Robustness;

/// <summary>
/// The game on a machine without a sound device, with a save folder it cannot write, and with save files that
/// were damaged: it says so once in the log, goes on, and never loses what was saved before.
/// </summary>
[Collection("GameStatics")]
public sealed class HostileEnvironmentTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test instance a folder of its own, so files left by
    /// one case cannot be read by another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "clearround-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public HostileEnvironmentTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // An immutable folder cannot be deleted, so the flag is cleared first. The result is
        // ignored because the flag is set in one test only and the tool may be missing.
        Chattr("-i", dir);
        Directory.Delete(dir, true);
    }

    private string PrefsFile => Path.Combine(dir, "preferences.json");

    /// <summary>The settings screen at its design size, so design units are pixels.</summary>
    private static GameHarness Settings(IPrefsStorage storage)
    {
        var game = new GameHarness(storage: storage, width: 768, height: 1024);
        game.Boot(SceneNames.Settings);
        return game;
    }

    private static void MusicPlus(GameHarness game)
    {
        // One click here adds 30 to progressBarWidth_Sound, which the expected numbers rely on:
        // the default 30 becomes 60 and then 90, and a saved 120 becomes 180 after two clicks.
        game.Input.Click(650, 350);
        game.Step(2);
    }

    private static settingSoundVolumeController_Script Screen(GameHarness game) =>
        game.Engine.FindObjectOfType<settingSoundVolumeController_Script>()!;

    [Fact]
    public void Without_a_sound_device_every_scene_plays_silently_and_the_sounds_are_still_asked_for()
    {
        using var run = new MonkeyRun(17, audioAvailable: false);
        run.Monkey.StuckFrames = 600;
        run.Run(8_000);
        output.WriteLine(run.Monkey.Summary());
        Assert.False(run.Game.Engine.Audio.Available);
        // The pattern's "or" binds tighter than &&, so the clip must be set for both kinds of
        // request.
        Assert.Contains(run.Game.Engine.AudioRequests, r => r.Kind is AudioRequestKind.Play or AudioRequestKind.OneShot && r.Clip != null);
        // Except leaves the scenes that were never visited, so an empty result means the monkey
        // reached them all without sound.
        Assert.Empty(run.Game.Engine.Scenes.Names.Where(n => n != SceneNames.StartUp && !SceneCatalog.Game.IsAlias(n)).Except(run.Visited));
    }

    [Fact]
    public void A_save_folder_that_cannot_be_created_keeps_preferences_in_memory_and_says_so_once()
    {
        // a regular file where the folder should be: no one, root included, can create the folder
        var blocker = Path.Combine(dir, "data");
        File.WriteAllText(blocker, "not a folder");
        using var game = Settings(new FilePrefsStorage(Path.Combine(blocker, "clearround", "preferences.json")));
        MusicPlus(game);
        MusicPlus(game);
        // The default 30 plus two clicks of 30, held in memory although nothing could be written.
        Assert.Equal(90, game.Engine.Prefs.GetInt("progressBarWidth_Sound"));

        // the game goes on: back to the menu and into the settings again, which show what was chosen
        game.Input.Click(120, 880);
        game.Step(3);
        Assert.Equal(SceneNames.MainMenu, game.Engine.Scenes.ActiveName);
        game.Engine.Scenes.Load(SceneNames.Settings);
        game.Step(3);
        // The screen was built anew by the second load, so 90 can only have come from the
        // preferences in memory.
        Assert.Equal(90, Screen(game).progressBarWidth_Sound);
        MusicPlus(game);

        // The volume was changed three times by now, yet Single demands exactly one matching line.
        Assert.Single(game.Log, l => l.Contains("cannot be saved", StringComparison.Ordinal) && l.Contains("kept for this session only", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_save_folder_that_became_read_only_keeps_the_earlier_save_untouched()
    {
        // Both values differ from what a fresh game would show, so the checks below prove that the
        // file was read before the saving failed.
        var before = "{\"version\":1,\"ints\":{\"progressBarWidth_Sound\":120,\"totleCash\":700},\"floats\":{}}";
        File.WriteAllText(PrefsFile, before);
        // an immutable folder refuses new files and renames to root too; not every file system has the flag
        if (!Chattr("+i", dir))
        {
            output.WriteLine("chattr +i is not available here; the read-only folder case was not run");
            return;
        }
        using var game = Settings(new FilePrefsStorage(PrefsFile));
        Assert.Equal(120, Screen(game).progressBarWidth_Sound);
        MusicPlus(game);
        MusicPlus(game);
        game.Step(30);
        // 120 from the file plus two clicks of 30; the change lives in memory while the file keeps
        // 120.
        Assert.Equal(180, game.Engine.Prefs.GetInt("progressBarWidth_Sound"));
        Assert.Equal(700, game.Engine.Prefs.GetInt("totleCash"));
        Assert.Single(game.Log, l => l.Contains("cannot be saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllText(PrefsFile));
        // The save file is the only entry, so the failed saves left no temporary or set-aside file
        // behind.
        Assert.Equal(new[] { PrefsFile }, Directory.GetFileSystemEntries(dir));
    }

    /// <summary>
    /// Sound content that other cases spoil: cut in half it leaves its braces open, and padded it
    /// becomes too large.
    /// </summary>
    private static readonly string GoodSave =
        "{\n  \"version\": 1,\n  \"ints\": {\n    \"Horse\": 1,\n    \"progressBarWidth_Sound\": 210,\n    \"totleCash\": 1500\n  },\n  \"floats\": {\n    \"soundVolume\": 0.1\n  }\n}\n";

    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes(GoodSave[..(GoodSave.Length / 2)]) },
        { "not JSON", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0xFF, 0xFE, 0x00, 0x01 } },
        { "JSON of the wrong shape", Encoding.UTF8.GetBytes("[\"Horse\", 1, {\"ints\": 5}]") },
        { "ints that are not an object", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": [210], \"floats\": {}}") },
        { "half a surrogate pair in a name", Encoding.UTF8.GetBytes("{\"version\": 1, \"ints\": {\"Horse\": 1, \"x\\ud800\": 2}, \"floats\": {}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_file_is_kept_aside_byte_for_byte_and_the_game_plays_on_defaults(string kind, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        using var game = Settings(new FilePrefsStorage(PrefsFile));
        // First throws when no line matches, so a start that says nothing about the file already
        // fails here.
        output.WriteLine(kind + ": " + game.Log.First(l => l.StartsWith("Preferences at", StringComparison.Ordinal)));
        Assert.Single(game.Log, l => l.Contains("unreadable", StringComparison.Ordinal) && l.Contains(PrefsFile + ".corrupt", StringComparison.Ordinal));
        Assert.Equal(30, Screen(game).progressBarWidth_Sound); // the default
        Assert.Equal(0, game.Engine.Prefs.GetInt("Horse"));

        MusicPlus(game);
        game.Step(5);
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".corrupt"));
        // The default 30 plus one click, which shows that a fresh, readable file has taken the
        // place of the damaged one.
        Assert.Equal(60, (int)JsonNode.Parse(File.ReadAllText(PrefsFile))!["ints"]!["progressBarWidth_Sound"]!);

        // the next start reads the new file and leaves the kept one alone
        game.Dispose();
        // The first game is disposed by hand so that the second starts after it has ended. Its
        // using disposes it again at the end of the method, so GameHarness.Dispose must bear a
        // second call.
        using var again = Settings(new FilePrefsStorage(PrefsFile));
        Assert.Equal(60, Screen(again).progressBarWidth_Sound);
        // No line about the file means that the second start found nothing to complain of.
        Assert.DoesNotContain(again.Log, l => l.StartsWith("Preferences at", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(PrefsFile + ".corrupt"));
    }

    /// <summary>Not a file to read in the save file's place: refused before it is read, moved aside as it is.</summary>
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a character device")]
    [InlineData("over 1 MiB", "larger than 1 MiB")]
    public async Task A_save_file_of_the_wrong_kind_or_size_is_kept_aside_unread_and_the_game_plays_on_defaults(string kind, string reason)
    {
        // Stays null for the FIFO and the link, which have no content to compare; the checks at
        // the end use this to choose their branch.
        byte[]? big = null;
        switch (kind)
        {
            case "fifo":
                // Opening a FIFO for reading normally blocks until something opens it for writing,
                // and nothing here does. The wait makes sure that it exists before the game
                // starts.
                using (var p = Process.Start("mkfifo", new[] { PrefsFile })) p.WaitForExit();
                break;
            // Reading /dev/zero never reaches an end, so trying to read the whole file would not
            // finish.
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            default:
                // The padding alone is 1 MiB, so the save text in front takes the file over the
                // limit. Trailing newlines are valid in JSON, so only the size can be the reason
                // for refusing it.
                big = Encoding.UTF8.GetBytes(GoodSave + new string('\n', 1 << 20));
                File.WriteAllBytes(PrefsFile, big);
                break;
        }
        // a read that blocked would time out instead of holding the run
        using var game = await Task.Run(() => Settings(new FilePrefsStorage(PrefsFile))).WaitAsync(TimeSpan.FromSeconds(60));
        var line = Assert.Single(game.Log, l => l.StartsWith("Preferences at", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Contains("kept as " + PrefsFile + ".corrupt", line);
        Assert.Equal(30, Screen(game).progressBarWidth_Sound);
        MusicPlus(game);
        Assert.Equal(60, (int)JsonNode.Parse(File.ReadAllText(PrefsFile))!["ints"]!["progressBarWidth_Sound"]!);
        var kept = new FileInfo(PrefsFile + ".corrupt");
        // LinkTarget is set only if the link itself was moved, not a copy of what it points to.
        // For the FIFO, the refusal by OutsideFile shows that the kept entry is still no ordinary
        // file.
        if (kind == "link to /dev/zero") Assert.Equal("/dev/zero", kept.LinkTarget);
        else if (big != null) Assert.Equal(big, File.ReadAllBytes(kept.FullName));
        else Assert.Throws<UnreadableFileException>(() => OutsideFile.ReadBytes(kept.FullName));
    }

    [Theory]
    [InlineData("{\"version\": 2, \"ints\": {\"progressBarWidth_Sound\": 210, \"totleCash\": 1500}, \"floats\": {}, \"profiles\": [\"a\"]}", 210)]
    [InlineData("{\"version\": 1, \"ints\": {\"progressBarWidth_Sound\": 210, \"totleCash\": 1500, \"Horse\": \"\\ud800\"}, \"floats\": {}}", 210)]
    public void A_newer_file_or_one_with_a_broken_value_is_read_and_kept_aside_before_it_is_first_replaced(string content, int bar)
    {
        // The first row has a higher version and an unknown "profiles" entry, the second a Horse
        // value that cannot be read as text. In both, the bar and the cash are still usable, so
        // they must be taken over.
        File.WriteAllText(PrefsFile, content);
        using var game = Settings(new FilePrefsStorage(PrefsFile));
        Assert.Equal(bar, Screen(game).progressBarWidth_Sound);
        Assert.Equal(1500, game.Engine.Prefs.GetInt("totleCash"));
        MusicPlus(game);
        MusicPlus(game);
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        // Two clicks change the value twice, but only the first replacement may set the file
        // aside; the next check looks for a second copy.
        Assert.Single(game.Log, l => l.Contains("kept as " + PrefsFile + ".corrupt before it is replaced", StringComparison.Ordinal));
        Assert.False(File.Exists(PrefsFile + ".2.corrupt"));
        var saved = JsonNode.Parse(File.ReadAllText(PrefsFile))!;
        // The file is written as version 1 even when version 2 was read, so what only the newer
        // format held survives in the copy alone.
        Assert.Equal(1, (int)saved["version"]!);
        Assert.Equal(1500, (int)saved["ints"]!["totleCash"]!);
    }

    [Fact]
    public void Values_of_the_wrong_type_are_skipped_the_others_kept_and_the_file_as_read_is_kept_before_it_is_replaced()
    {
        // Only totleCash has a usable type. The other five are text, a fraction and a boolean
        // among the ints, and a list and text among the floats.
        var content = "{\"version\":1,\"ints\":{\"Horse\":\"royal\",\"progressBarWidth_Sound\":210.5,\"totleCash\":1500,\"swipControl\":true}," +
                      "\"floats\":{\"soundVolume\":[0.1],\"FXVolume\":\"0.3\"}}";
        File.WriteAllText(PrefsFile, content);
        using var game = Settings(new FilePrefsStorage(PrefsFile));
        // One line for each bad value: three ints and two floats.
        Assert.Equal(5, game.Log.Count(l => l.StartsWith("Preference \"", StringComparison.Ordinal) && l.EndsWith("was ignored.", StringComparison.Ordinal)));
        Assert.Equal(1500, game.Engine.Prefs.GetInt("totleCash"));
        // 210.5 is not rounded to 210; the whole value is dropped and the default 30 stands.
        Assert.Equal(30, Screen(game).progressBarWidth_Sound);
        Assert.False(Screen(game).swipControl);
        MusicPlus(game);
        game.Step(5);
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        var saved = JsonNode.Parse(File.ReadAllText(PrefsFile))!;
        Assert.Equal(1500, (int)saved["ints"]!["totleCash"]!);
        Assert.Equal(60, (int)saved["ints"]!["progressBarWidth_Sound"]!);
    }

    /// <summary>Sets or clears a file attribute; false when the tool or the flag is not available.</summary>
    private static bool Chattr(string flag, string path)
    {
        // Process.Start throws Win32Exception when the tool cannot be started, while a missing
        // right or an unsupported file system shows as a non-zero exit code. Both become false, so
        // callers need only one check.
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path })
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
