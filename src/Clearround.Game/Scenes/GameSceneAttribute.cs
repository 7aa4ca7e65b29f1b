using System.Collections;
using System.Reflection;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// Marks a static class that builds a scene: it has a method <c>static IEnumerable Build(SceneBuildContext ctx)</c>.
/// Every marked class is registered under its scene name at start-up.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class GameSceneAttribute : Attribute
{
    public GameSceneAttribute(string name) => Name = name;
    public string Name { get; }
}

public static class SceneCatalog
{
    /// <summary>Scene names that lead to another scene.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>
    {
        ["MainMenuScene"] = "MainMenu_3D_Scene",
        ["MenuScene"] = "MainMenu_3D_Scene",
        ["mainMenu"] = "MainMenu_3D_Scene",
    };

    public static void RegisterAll(SceneManager scenes)
    {
        foreach (var type in typeof(SceneCatalog).Assembly.GetTypes())
        {
            var attr = type.GetCustomAttribute<GameSceneAttribute>();
            if (attr is null) continue;
            var build = type.GetMethod("Build", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static,
                new[] { typeof(SceneBuildContext) })
                ?? throw new InvalidOperationException($"{type.Name} has no static Build(SceneBuildContext)");
            var builder = (SceneBuilder)Delegate.CreateDelegate(typeof(SceneBuilder), build);
            scenes.Register(attr.Name, builder);
        }
        foreach (var (name, target) in Aliases)
            if (!scenes.Exists(name)) scenes.RegisterAlias(name, target);
    }
}
