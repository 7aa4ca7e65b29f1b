/*
 * Writes a one-line settings file into a temporary folder, loads it and checks both GhostEnabled
 * and whether the log names the entry.
 */
using Clearround.Game.Config;

namespace Clearround.Game.Tests.Extras;

public sealed class GhostSettingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("clearround-ghost-setting-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("", true, false)]
    [InlineData(", \"ghostEnabled\": false", false, false)]
    [InlineData(", \"ghostEnabled\": true", true, false)]
    [InlineData(", \"ghostEnabled\": \"no\"", true, true)]
    public void The_ghost_is_on_unless_the_settings_file_switches_it_off(string entry, bool on, bool reported)
    {
        var file = Path.Combine(dir, GameSettings.FileName);
        // The entry brings its own comma, so an empty one still leaves valid JSON. The text "no"
        // is not a boolean: the ghost stays on and the log says so.
        File.WriteAllText(file, "{ \"storeHost\": \"store.example.com\"" + entry + " }");
        var log = new List<string>();
        var s = SettingsLoader.Load([file], log.Add);
        Assert.Equal(on, s.GhostEnabled);
        Assert.Equal(reported, log.Any(l => l.Contains("\"ghostEnabled\"")));
    }
}
