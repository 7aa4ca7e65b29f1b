/*
 * Draws the end panel in an immediate-mode GUI pass and carries out the player's choice to replay
 * or go home. OnGUI runs between BeginPass, which sets the skin and scale matrix, and EndPass,
 * which restores the matrix. A button only raises a request flag; further down the same pass that
 * flag triggers the sound and Leave, which loads the scene. Start must run first, as it finds the
 * sound controller and journal used here.
 */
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
public class GameOver_Script : EndOfRunPanel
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
    /// <summary>
    /// Raised by Leave and lowered only in Start, so EndPass keeps drawing the loading picture
    /// after the panel itself is gone.
    /// </summary>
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

    /// <summary>
    /// The scale factors are added as a small offset in design units: at 1920 x 1080, s is (1.875,
    /// 1.40625), so the box starts at (401.875, 231.40625).
    /// </summary>
    public static Rect TimeRect(Vector3 s) => new(400 + s.X, 230 + s.Y, 500, 120);
    public static Rect FaultsRect(Vector3 s) => new(400 + s.X, 360 + s.Y, 500, 120);
    public static Rect CashRect(Vector3 s) => new(400 + s.X, 450 + s.Y, 500, 120);

    public bool IsMobile() => GuiFrame.IsMobile(Engine);

    public override void Start()
    {
        PauseGameplayMusic = false;
        isTrueGUI = false;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        journal = FindObjectOfType<RunJournal>();
    }

    public override void OnGUI()
    {
        var matrix = BeginPass(skin!, originalWidth, originalHeight, out scale);

        // Read once, because Leave clears IsGameOver through its ref argument while this pass is
        // still drawing.
        bool drawn = Horse_Run.IsGameOver;
        if (drawn)
        {
            // Runs on the opening pass only, while panelShown still holds the previous pass's
            // state.
            if (!panelShown) HideRunControls();
            DrawResults(TimeRect(scale), FaultsRect(scale), CashRect(scale));
            if (IsLevelCompleteTrigger.isLevelCompleteCollide) Gui.Box(NoticeRect, "", "GO_Instruction");
            if (!panelShown) Gui.FocusNext(Gui.FocusSettleSeconds);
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
            journal?.DrawGameOverExtras(Gui);

            if (replay)
            {
                GatedSound("playButtonSound");
                Leave(SceneNames.Loading, ref replay, ref Horse_Run.IsGameOver, ref isTrueGUI);
            }
            if (called_mainMenu)
            {
                GatedSound("playButtonSound");
                Leave(SceneNames.MainMenu, ref called_mainMenu, ref Horse_Run.IsGameOver, ref isTrueGUI);
            }
            // The flag limits the music message to one send until Start resets it, although this
            // block runs on each pass.
            if (!PauseGameplayMusic)
            {
                ScreenMessages.Sound(Engine, startUpSoundController, "pauseGamePlayBGMusic");
                PauseGameplayMusic = true;
            }
        }

        panelShown = drawn;
        EndPass(isTrueGUI, LoadingTexture, matrix);
    }

    private void GatedSound(string operation) => ScreenMessages.GatedSound(Engine, startUpSoundController, operation);
}
