using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The level-complete panel: shown while <see cref="Horse_Run.IsCongrulations"/> is raised, with the run's
/// time, faults and cash award and the replay, home and next buttons. It makes no sound.
/// </summary>
public class Congrulation_Script : EndOfRunPanel
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    /// <summary>Box and label styles and the styles "Replay", "Home", "Next".</summary>
    public GuiSkin? skin;
    public GuiStyle? bestScoreLbl;
    public bool replay;
    public bool called_mainMenu;
    public bool Called_NextLevel;
    public Texture2D? LoadingTexture;
    public bool isTrueGUI;
    public StartUpSoundController_Script? startUpSoundController;
    public bool PauseGameplayMusic;
    public bool hzFlag = true;
    // the panel was drawn in the last pass: as it opens "Next" takes the focus
    private bool panelShown;

    public static readonly Rect FullRect = new(0, 0, 1024, 768);
    public static readonly Rect ReplayRect = new(75, 680, 217, 90);
    public static readonly Rect HomeRect = new(410, 680, 217, 90);
    public static readonly Rect NextRect = new(745, 680, 217, 90);

    public static Rect TimeRect(Vector3 s) => new(400 + s.X, 230 + s.Y, 500, 90);
    public static Rect FaultsRect(Vector3 s) => new(410 + s.X, 360 + s.Y, 500, 90);
    public static Rect CashRect(Vector3 s) => new(400 + s.X, 450 + s.Y, 500, 90);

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

        bool drawn = Horse_Run.IsCongrulations;
        if (drawn)
        {
            if (!panelShown) HideRunControls();
            DrawResults(TimeRect(scale), FaultsRect(scale), CashRect(scale));
            if (Gui.Button(ReplayRect, "", "Replay"))
            {
                Time.TimeScale = 1f;
                replay = true;
            }
            if (Gui.Button(HomeRect, "", "Home"))
            {
                Time.TimeScale = 1f;
                called_mainMenu = true;
            }
            if (!panelShown) Gui.FocusNext(Gui.FocusSettleSeconds);
            if (Gui.Button(NextRect, "", "Next"))
            {
                Time.TimeScale = 1f;
                Called_NextLevel = true;
            }
            journal?.DrawLevelCompleteExtras(Gui);

            if (replay) Leave(SceneNames.GamePlay, ref replay, ref Horse_Run.IsCongrulations, ref isTrueGUI);
            if (called_mainMenu) Leave(SceneNames.MainMenu, ref called_mainMenu, ref Horse_Run.IsCongrulations, ref isTrueGUI);
            if (Called_NextLevel)
            {
                AdvanceLevel();
                // the next button clears the replay request, not its own, until after the load is asked for
                Leave(SceneNames.Loading, ref replay, ref Horse_Run.IsCongrulations, ref isTrueGUI);
                Called_NextLevel = false;
            }
        }

        panelShown = drawn;
        EndPass(isTrueGUI, LoadingTexture, matrix);
    }

    /// <summary>Level 1 to 2, 2 to 3, 3 to 4 (the first true flag decides); level 4, or no level, stays.</summary>
    public static void AdvanceLevel()
    {
        if (Horse_Run.isLevel1)
            (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4) = (false, true, false, false);
        else if (Horse_Run.isLevel2)
            (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4) = (false, false, true, false);
        else if (Horse_Run.isLevel3)
            (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4) = (false, false, false, true);
    }
}
