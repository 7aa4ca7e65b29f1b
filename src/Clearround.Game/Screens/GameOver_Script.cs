using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The game-over panel: shown while <see cref="Horse_Run.IsGameOver"/> is raised, with the run's time, faults
/// and cash, a notice when the run did reach the finish, and the replay and home buttons.
/// </summary>
public class GameOver_Script : Behaviour
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    /// <summary>Box and label styles and the styles "GO_Instruction", "Replay", "Home".</summary>
    public GuiSkin? skin;
    public GuiStyle? bestScoreLbl;
    public bool replay;
    public bool called_mainMenu;
    public bool called_Fb;
    public Texture2D? LoadingTexture;
    public bool isTrueGUI;
    public StartUpSoundController_Script? startUpSoundController;
    public bool PauseGameplayMusic;
    public bool hzFlag = true;
    // the panel was drawn in the last pass: as it opens "Replay" takes the focus
    private bool panelShown;

    public static readonly Rect FullRect = new(0, 0, 1024, 768);
    public static readonly Rect NoticeRect = new(540, 400, 330, 190);
    public static readonly Rect ReplayRect = new(220, 650, 217, 90);
    public static readonly Rect HomeRect = new(560, 650, 217, 90);

    public static Rect TimeRect(Vector3 s) => new(400 + s.X, 230 + s.Y, 500, 120);
    public static Rect FaultsRect(Vector3 s) => new(400 + s.X, 360 + s.Y, 500, 120);
    public static Rect CashRect(Vector3 s) => new(400 + s.X, 450 + s.Y, 500, 120);

    public bool IsMobile() => GuiFrame.IsMobile(Engine);

    public override void Start()
    {
        PauseGameplayMusic = false;
        isTrueGUI = false;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
    }

    public override void OnGUI()
    {
        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var matrix = Gui.Matrix;
        Gui.Skin = skin!;
        Gui.Matrix = GuiFrame.Matrix(scale);
        skin!.Button.FontSize = 30;

        bool drawn = Horse_Run.IsGameOver;
        if (drawn)
        {
            Gui.Box(FullRect, "");
            Gui.Label(TimeRect(scale), RunResultText.Time(Horse_Run.minutes, Horse_Run.seconds));
            Gui.Label(FaultsRect(scale), RunResultText.Number(Horse_Run.isFalutValue));
            Gui.Label(CashRect(scale), RunResultText.Number(Horse_Run.currentCash));
            if (IsLevelCompleteTrigger.isLevelCompleteCollide) Gui.Box(NoticeRect, "", "GO_Instruction");
            if (!panelShown) Gui.FocusNext();
            if (Gui.Button(ReplayRect, "", "Replay"))
            {
                replay = true;
                Time.TimeScale = 1f;
            }
            if (Gui.Button(HomeRect, "", "Home"))
            {
                called_mainMenu = true;
                Time.TimeScale = 1f;
            }

            if (replay)
            {
                GatedSound("playButtonSound");
                Time.TimeScale = 1f;
                Scenes.Load(SceneNames.Loading);
                replay = false;
                Horse_Run.IsGameOver = false;
                ScreenMessages.ShowAds(Engine);
                isTrueGUI = true;
            }
            if (called_mainMenu)
            {
                GatedSound("playButtonSound");
                Time.TimeScale = 1f;
                Scenes.Load(SceneNames.MainMenu);
                called_mainMenu = false;
                Horse_Run.IsGameOver = false;
                ScreenMessages.ShowAds(Engine);
                isTrueGUI = true;
            }
            if (!PauseGameplayMusic)
            {
                ScreenMessages.Sound(Engine, startUpSoundController, "pauseGamePlayBGMusic");
                PauseGameplayMusic = true;
            }
        }

        panelShown = drawn;
        if (isTrueGUI)
        {
            Gui.DrawTexture(FullRect, LoadingTexture);
            if (!Horse_Run.GameOverGUI) Horse_Run.GameOverGUI = true;
        }

        Gui.Matrix = matrix;
    }

    private void GatedSound(string operation) => ScreenMessages.GatedSound(Engine, startUpSoundController, operation);
}
