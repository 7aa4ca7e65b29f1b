using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>A scene of the table: its name, its builder and the other names that load it.</summary>
public sealed record SceneEntry(string Name, SceneBuilder Build, params string[] Aliases);

/// <summary>
/// The scenes a game knows, each once. Registration on the engine, the check of <c>--scene</c> and the help all
/// read this table, so a scene added to it is known everywhere.
/// </summary>
public sealed class SceneTable
{
    private readonly SceneEntry[] entries;

    public SceneTable(IEnumerable<SceneEntry> entries)
    {
        this.entries = entries.ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in this.entries.SelectMany(e => e.Aliases.Prepend(e.Name)))
            if (!seen.Add(n)) throw new ArgumentException($"the scene name '{n}' is in the table twice", nameof(entries));
    }

    public IReadOnlyList<SceneEntry> Entries => entries;
    /// <summary>The scenes' own names, in table order.</summary>
    public IEnumerable<string> Names => entries.Select(e => e.Name);
    /// <summary>Every name that loads a scene: the scenes' own names, then their aliases.</summary>
    public IEnumerable<string> AllNames => Names.Concat(entries.SelectMany(e => e.Aliases));

    public bool Knows(string name) => AllNames.Contains(name, StringComparer.Ordinal);
    public bool IsAlias(string name) => entries.Any(e => e.Aliases.Contains(name, StringComparer.Ordinal));

    /// <summary>This table with one more scene.</summary>
    public SceneTable With(SceneEntry entry) => new(entries.Append(entry));

    public void RegisterOn(SceneManager scenes)
    {
        foreach (var e in entries) scenes.Register(e.Name, e.Build);
        foreach (var e in entries)
            foreach (var alias in e.Aliases) scenes.RegisterAlias(alias, e.Name);
    }

    /// <summary>The names for a message or the help: "a, b, c (also: x for a)".</summary>
    public string Describe()
    {
        var aliases = entries.Where(e => e.Aliases.Length > 0).Select(e => $"{string.Join(", ", e.Aliases)} for {e.Name}");
        var also = string.Join("; ", aliases);
        return string.Join(", ", Names) + (also.Length > 0 ? $" (also {also})" : "");
    }
}

public static class SceneCatalog
{
    /// <summary>The game's scenes.</summary>
    public static readonly SceneTable Game = new(
    [
        new(SceneNames.StartUp, StartUpScene.Build),
        new(SceneNames.MainMenu, MainMenuScene.Build, "MainMenuScene", "MenuScene", "mainMenu"),
        new(SceneNames.HorseChoice, HorseChoiceScene.Build),
        new(SceneNames.Gallery, GalleryScene.Build),
        new(SceneNames.GamePlay, GamePlayScene.Build),
        new(SceneNames.Loading, LoadingScene.Build),
        new(SceneNames.Settings, SettingsScene.Build),
        new(SceneNames.Showcase, ShowcaseScene.Build),
        new(SceneNames.Paddock, PaddockScene.Build),
    ]);
}
