/*
 * Runs the main menu through three hooks. Start restores the two sound toggles from the
 * preferences and arms the idle animation. Update then seats the rider and starts one horse clip
 * at a time, handing over to a timed routine that reopens it for the other clip. OnGUI draws the
 * buttons and acts on presses: the toggles change their field, style and preference together and
 * message the sound controller, while "Play" requests the horse choice scene and brings up a
 * loading cover.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Ads;
using Clearround.Game.Audio;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The main menu: the rider idling on the horse, "Play" and the effects and music toggles, drawn in the
/// 1024 x 768 design space while the exit panel is closed.
/// </summary>
public class MenuScene : Behaviour
{
    public const string SpineBonePath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1";
    /// <summary>
    /// In the local space of the spine bone. MenuModels.Seat also reads it for the standard horse,
    /// and the rotation below for both horses, so a change here moves riders seated there too.
    /// </summary>
    public static readonly Vector3 RiderSeatPosition = new(-0.4f, 1.45f, 0f);
    public static readonly Vector3 RiderSeatRotation = new(180f, 90f, 0f);

    public float originalWidth = 1024;
    public float originalHeight = 768;
    public Vector3 scale;
    public static bool isPlayingBtn;
    /// <summary>
    /// 1 once "Play" is pressed, which keeps the loading cover drawn. Being static it outlives this
    /// component, so Start has to set it back to 0 or a reopened menu would start covered.
    /// </summary>
    public static int sceneChange;
    public GuiSkin? mySkin;
    public GuiSkin? LoadingSkin;
    public StartUpSoundController_Script? startUpSoundController;
    public string[] archerAnimations = Array.Empty<string>();
    public int curentAnimationID;
    public string currentAnimationName = "";
    public string previousAnimationName = "";
    /// <summary>
    /// One-shot request for the shake clip, as idleAnim is for the idle clip: a routine sets it and
    /// Update clears it when the clip starts.
    /// </summary>
    public bool Shake;
    public bool idleAnim;
    public Transform? archer;
    public Transform? horse;
    public int currentHorseAnimationID;
    public string currentHorseAnimationName = "";
    public string previousHorseAnimationName = "";
    public string[] horseAnimations = Array.Empty<string>();
    public bool newHorseAnimation;
    public bool helpBtn;
    /// <summary>
    /// True while a clip's wait is running; Update does nothing until a routine clears it.
    /// </summary>
    public bool isTrueAnim;
    public GuiStyle? soundOff;
    public GuiStyle? soundOn;
    public GuiStyle? soundGUIStyle;
    public bool soundBool;
    public GuiStyle? MusicOff;
    public GuiStyle? MusicOn;
    public GuiStyle? MusicGUIStyle;
    public bool MusicBool;
    // the menu was drawn in the last pass: when it opens (or comes back from the exit panel) "Play" takes the focus
    private bool drawnLastPass;

    public override void Start()
    {
        sceneChange = 0;
        idleAnim = true;
        isTrueAnim = false;
        helpBtn = false;

        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        Send("setMenuBGMusic");

        // Zero means the first start: the else branch turns both toggles on and stores 1, so later
        // starts read the saved choices here.
        if (Prefs.GetInt("GameRunFirstTime") != 0)
        {
            // Only the off case assigns a style, so soundGUIStyle must already hold the on look
            // before Start runs. The music toggle below relies on the same.
            if (Prefs.GetInt("IsSound") != 0) soundBool = true;
            else
            {
                soundBool = false;
                soundGUIStyle = soundOff;
            }
            if (Prefs.GetInt("IsMusicBtn") != 0) MusicBool = true;
            else
            {
                MusicBool = false;
                MusicGUIStyle = MusicOff;
            }
        }
        else
        {
            soundBool = true;
            MusicBool = true;
            MusicGUIStyle = MusicOn;
            soundGUIStyle = soundOn;
            Prefs.SetInt("IsSound", 1);
            Prefs.SetInt("IsMusicBtn", 1);
            Prefs.SetInt("GameRunFirstTime", 1);
        }
    }

    /// <summary>The animation cycle: re-seats the rider and alternates the horse's idle and shake clips.</summary>
    public override void Update()
    {
        if (isTrueAnim) return;

        // The parent comes first because the position and angles that follow are relative to the
        // spine bone.
        archer!.SetParent(horse!.Find(SpineBonePath));
        archer.LocalPosition = RiderSeatPosition;
        archer.LocalEulerAngles = RiderSeatRotation;
        archer.GameObject.GetComponent<Animation>()!.Play("idleHorse");

        var horseAnimation = horse.GameObject.GetComponent<Animation>()!;
        if (Shake)
        {
            horseAnimation.Blend("horseIdleShake");
            StartRoutine(idleAnimationPlay());
            Shake = false;
        }
        if (idleAnim)
        {
            horseAnimation.Blend("horseIdle");
            StartRoutine(shackeAnimationPlay());
            idleAnim = false;
        }
        // Closes the gate until the routine just started has waited. From Start: idle at 0 s,
        // shake at about 3 s, idle again at about 6 s.
        isTrueAnim = true;
    }

    /// <summary>
    /// Started with the idle clip; after 3 seconds it asks for the shake. Both flags are needed:
    /// the gate lets Update run, Shake tells it which clip to start.
    /// </summary>
    public IEnumerator shackeAnimationPlay()
    {
        yield return new WaitForSeconds(3f);
        isTrueAnim = false;
        Shake = true;
    }

    public IEnumerator idleAnimationPlay()
    {
        yield return new WaitForSeconds(3f);
        isTrueAnim = false;
        idleAnim = true;
    }

    public override void OnGUI()
    {
        // Returning before the matrix is touched leaves nothing to restore, and clearing
        // drawnLastPass makes "Play" take the focus again when the panel closes.
        if (ExitPanelScript.MenuOff != false)
        {
            drawnLastPass = false;
            return;
        }

        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(scale);
        Gui.Skin = mySkin!;

        Gui.Box(new Rect(580, 5, 380, 400), "");

        // Has to stay directly before the "Play" button, as the focus goes to the next control.
        // Asking only on the first pass lets the player move the focus afterwards.
        if (!drawnLastPass) Gui.FocusNext();
        drawnLastPass = true;
        if (Gui.Button(new Rect(400, 600, 210, 140), "", "Play"))
        {
            Send("playButtonSound");
            sceneChange = 1;
            AdsObject.ShowAds(Engine);
            Scenes.Load(SceneNames.HorseChoice);
        }

        if (Gui.Button(new Rect(670, 600, 110, 130), "", soundGUIStyle!))
        {
            if (soundBool)
            {
                // The button is already drawn in this pass, so the new style shows from the next
                // one.
                soundBool = false;
                soundGUIStyle = soundOff;
                Send("playButtonSound");
                Send("FXVolumeDec");
                Prefs.SetInt("IsSound", 0);
            }
            else
            {
                soundBool = true;
                soundGUIStyle = soundOn;
                Send("playButtonSound");
                Send("FXVolumeInc");
                Prefs.SetInt("IsSound", 1);
            }
        }

        if (Gui.Button(new Rect(250, 600, 110, 130), "", MusicGUIStyle!))
        {
            if (MusicBool)
            {
                MusicBool = false;
                MusicGUIStyle = MusicOff;
                Send("playButtonSound");
                Send("soundVolumeDec");
                Prefs.SetInt("IsMusicBtn", 0);
            }
            else
            {
                MusicBool = true;
                MusicGUIStyle = MusicOn;
                Send("playButtonSound");
                Send("soundVolumeInc");
                Prefs.SetInt("IsMusicBtn", 1);
            }
        }

        // Checked after the buttons so that the cover lies over them, already in the pass where
        // "Play" was pressed.
        if (sceneChange == 1)
        {
            Gui.Skin = LoadingSkin!;
            Gui.Box(new Rect(0, 0, 1024, 768), "");
        }

        Gui.Matrix = saved;
    }

    public string GetAnimationName(string name) => name;

    public bool IsMobile() => Application.IsMobile;

    /// <summary>Sends a named message to the sound controller (a scene opened without one stays silent).</summary>
    private void Send(string message) => startUpSoundController?.GameObject.SendMessage(message);
}
