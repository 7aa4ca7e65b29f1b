/*
 * Checks the table that maps scene names and aliases to builders, both directly and through the
 * command line. The command line tests run the launcher on a copy of the game's table with one
 * scene added, and read the exit code, the two text outputs and the log. The others compare the
 * table with the SceneNames constants and try to add names that are taken.
 */
using System.Collections;
using System.Reflection;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Scenes;

[Collection("GameStatics")]
public sealed class SceneTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own folder, which Dispose
    /// deletes with the log and preferences in it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "clearround-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneTableTests()
    {
        Directory.CreateDirectory(dir);
        GameFlags.Reset();
    }

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Being an iterator, the method creates its object when the result is enumerated, not when it
    /// is called. The yield break is what makes it one.
    /// </summary>
    private static IEnumerable BuildExtra(SceneBuildContext ctx)
    {
        ctx.Create("extra thing");
        yield break;
    }

    /// <summary>The game's table with one scene more, as a new scene would be added.</summary>
    private static readonly SceneTable WithExtra = SceneCatalog.Game.With(new SceneEntry("Extra", BuildExtra, "ExtraAlias"));

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The window factory throws, so a run that asks for a window fails instead of opening one.
        int code = Launcher.Run(args, new ClearroundGame(WithExtra), _ => throw new InvalidOperationException("no window in tests"), o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("Extra")]
    [InlineData("ExtraAlias")]
    public void A_scene_added_to_the_table_loads_from_the_command_line(string name)
    {
        var log = Path.Combine(dir, "log.txt");
        var (code, _, err) = Run("--headless", "--scene", name, "--frames", "240", "--log", log, "--prefs", Path.Combine(dir, "p.json"));
        Assert.True(code == 0, err);
        // The alias row expects the same line, so a scene is logged under its own name even when
        // loaded by its alias.
        Assert.Contains(File.ReadAllLines(log), l => l.EndsWith("] Scene loaded: Extra", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_help_and_an_unknown_scene_list_every_scene_of_the_table(bool help)
    {
        var (code, stdout, stderr) = help ? Run("--help") : Run("--scene", "NoSuchScene");
        Assert.Equal(help ? 0 : 2, code);
        var text = help ? stdout : stderr;
        if (!help) Assert.Contains("there is no scene named 'NoSuchScene'", text);
        foreach (var name in WithExtra.AllNames) Assert.Contains(name, text);
    }

    [Fact]
    public void Every_scene_name_of_the_game_has_a_builder_in_the_table()
    {
        // IsLiteral keeps the constants. Both lists are sorted, so order does not matter, but a
        // constant without a table entry, or an entry without a constant, fails the test.
        var names = typeof(SceneNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.Equal(names.Order(StringComparer.Ordinal), SceneCatalog.Game.Names.Order(StringComparer.Ordinal));
        using var game = new GameHarness();
        foreach (var name in SceneCatalog.Game.AllNames) Assert.True(game.Engine.Scenes.Exists(name), name);
    }

    /// <summary>
    /// The rows cover a scene name already taken, an alias equal to an existing scene name, an
    /// alias equal to an existing alias, and an alias equal to the entry's own name.
    /// </summary>
    [Theory]
    [InlineData("Settings", "")]
    [InlineData("Other", "Settings")]
    [InlineData("Other", "MenuScene")]
    [InlineData("Other", "Other")]
    public void A_name_given_twice_is_refused(string name, string alias)
    {
        var entry = alias.Length == 0 ? new SceneEntry(name, BuildExtra) : new SceneEntry(name, BuildExtra, alias);
        Assert.Throws<ArgumentException>(() => SceneCatalog.Game.With(entry));
    }
}
