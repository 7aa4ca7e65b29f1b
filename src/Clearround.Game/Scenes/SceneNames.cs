namespace Clearround.Game.Scenes;

/// <summary>The scenes of the game by name (the builders are in <see cref="SceneCatalog"/>).</summary>
public static class SceneNames
{
    public const string StartUp = "StartUp";
    public const string MainMenu = "MainMenu_3D_Scene";
    public const string HorseChoice = "anotherLevel";
    public const string Gallery = "Select_Level";
    public const string GamePlay = "GamePlayScene";
    public const string Loading = "LoadingScene";
    public const string Settings = "Settings";
    public const string Showcase = "Showcase";
    public const string Paddock = "Paddock";

    /// <summary>
    /// Whether a scene belongs to the courses (the run and the loading scene before it) rather than the menus:
    /// the two sides share almost no content, so what one side holds can go while the other is shown.
    /// </summary>
    public static bool IsCourse(string? scene) => scene is GamePlay or Loading;
}
