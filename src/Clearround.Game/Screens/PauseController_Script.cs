using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The pause button drawn over the live run and the pause menu it opens (resume, restart through the loading
/// scene, home). Pausing stops game time; the screen drives the music and switches the HUD label pictures.
/// On the desktop Escape, "p" (or the pad's start button) press the pause button, and the same keys while paused
/// press "Resume"; the buttons themselves keep their pointer semantics.
/// </summary>
public class PauseController_Script : Behaviour
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    /// <summary>Skin of the pause menu: styles "Resume", "Restart", "Home" and the box of the full-screen box.</summary>
    public GuiSkin? skin;
    /// <summary>Skin of the pause button: its button style draws it.</summary>
    public GuiSkin? skin2;
    public static bool paused;
    public bool resumed;
    public bool restarted;
    public bool called_mainMenu;
    public Texture2D? LoadingTexture;
    public bool isTrueGUI;
    public bool PauseGameplayMusic;
    public bool isSHowlabel;
    public ScreenTexture? TimerLableTexture;
    public ScreenTexture? HurdelLableTexture;
    public ScreenTexture? FaultLableTexture;
    public bool hzFlag = true;
    public StartUpSoundController_Script? startUpSoundController;
    // the pause menu was drawn in the last pass: as it opens "Resume" takes the focus
    private bool menuShown;

    /// <summary>Keys that press the pause button on the desktop.</summary>
    public static readonly string[] PauseKeys = { "escape", "p", "pad_start" };
    /// <summary>Keys that press "Resume" on the desktop while paused.</summary>
    public static readonly string[] ResumeKeys = { "escape", "p", "pad_start" };

    public static readonly Rect ResumeRect = new(370, 260, 300, 130);
    public static readonly Rect HomeRect = new(370, 400, 300, 130);
    public static readonly Rect RestartRect = new(370, 540, 300, 130);
    public static readonly Rect FullRect = new(0, 0, 1024, 768);

    /// <summary>The pause button's rectangle for a scale: the left edge is originalWidth - 70 + scale.x.</summary>
    public Rect PauseButtonRect(Vector3 s) => new(originalWidth - 70 + s.X, 68 + s.Y, 67, 75);

    public bool IsMobile() => GuiFrame.IsMobile(Engine);

    public override void Start()
    {
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        isSHowlabel = false;
    }

    public override void OnGUI()
    {
        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var matrix = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(scale);
        Gui.Skin.Button.FontSize = 30;

        bool menuDrawn = paused;
        if (paused)
        {
            Gui.Skin = skin!;
            Gui.Box(FullRect, "");
            if (!menuShown) Gui.FocusNext();
            if (Gui.Button(ResumeRect, "", "Resume")) resumed = true;
            if (Gui.Button(RestartRect, "", "Restart")) restarted = true;
            if (Gui.Button(HomeRect, "", "Home")) called_mainMenu = true;
            if (DesktopKeyWentDown(ResumeKeys)) resumed = true;

            if (resumed)
            {
                Time.TimeScale = 1f;
                isSHowlabel = false;
                GatedSound("setRunningMusic");
                Sound("playButtonSound");
                ScreenMessages.ShowAds(Engine);
                resumed = false;
                paused = false;
            }
            if (restarted)
            {
                Time.TimeScale = 1f;
                GatedSound("playButtonSound");
                restarted = false;
                Scenes.Load(SceneNames.Loading);
                ScreenMessages.ShowAds(Engine);
                paused = false;
                isTrueGUI = true;
            }
            if (called_mainMenu)
            {
                Time.TimeScale = 1f;
                GatedSound("playButtonSound");
                Scenes.Load(SceneNames.MainMenu);
                ScreenMessages.ShowAds(Engine);
                paused = false;
                isTrueGUI = true;
            }
            if (!PauseGameplayMusic)
            {
                Sound("pauseGamePlayBGMusic");
                PauseGameplayMusic = true;
            }
        }
        else if (Horse_Run.gameStart && !Horse_Run.IsGameOver && !Horse_Run.IsCongrulations && !Horse_Run.GameOverGUI)
        {
            Gui.Skin = skin2!;
            bool pressed = Gui.Button(PauseButtonRect(scale), "");
            if (DesktopKeyWentDown(PauseKeys)) pressed = true;
            if (pressed)
            {
                paused = true;
                Time.TimeScale = 0f;
                ScreenMessages.ShowAds(Engine);
                GatedSound("playButtonSound");
                Sound("setRunningMusicPause");
            }
            if (!isSHowlabel)
            {
                isSHowlabel = true;
                SetLabels(true);
            }
            if (PauseGameplayMusic)
            {
                Sound("setGamePlayBGMusic");
                Sound("setRunningMusic");
                PauseGameplayMusic = false;
            }
        }

        menuShown = menuDrawn;
        if (paused || Horse_Run.IsGameOver || Horse_Run.IsCongrulations) SetLabels(false);

        if (isTrueGUI)
        {
            Gui.DrawTexture(FullRect, LoadingTexture);
            if (!Horse_Run.GameOverGUI) Horse_Run.GameOverGUI = true;
        }

        Gui.Matrix = matrix;
    }

    private void SetLabels(bool on)
    {
        TimerLableTexture!.Enabled = on;
        HurdelLableTexture!.Enabled = on;
        FaultLableTexture!.Enabled = on;
    }

    private bool DesktopKeyWentDown(string[] keys)
    {
        if (IsMobile()) return false;
        foreach (var k in keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private void Sound(string operation) => ScreenMessages.Sound(Engine, startUpSoundController, operation);
    private void GatedSound(string operation) => ScreenMessages.GatedSound(Engine, startUpSoundController, operation);
}
