namespace Clearround.Game.Scenes;

/// <summary>The scenes of the game by name.</summary>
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

    public static readonly string[] All =
    {
        StartUp, MainMenu, HorseChoice, Gallery, GamePlay, Loading, Settings, Showcase, Paddock,
        "MainMenuScene", "MenuScene", "mainMenu",
    };

    public static bool Known(string name) => Array.IndexOf(All, name) >= 0;
}
