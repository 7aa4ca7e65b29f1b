using System.Numerics;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>The settings screen: music and effects bars with plus and minus, the control-style choice and back.</summary>
public class settingSoundVolumeController_Script : Behaviour
{
    public float originalWidth = 768;
    public float originalHeight = 1024;
    public Vector3 scale;
    public StartUpSoundController_Script? startUpSoundController;
    public Texture2D? progressBarTexture;
    public Texture2D? settingsTexture;
    public Texture2D? progressBarBGTexture;
    public int progressBarWidth_Sound = 443;
    public int progressBarWidth_FX = 443;
    public GuiStyle? bgLayerStyle;
    public GuiStyle? plusButtonStyle;
    public GuiStyle? minusButtonStyle;
    public GuiStyle? backButtonStyle;
    public GuiStyle? musicLabelStyle;
    public GuiStyle? fxLabelStyle;
    public GuiStyle? ButtonTouchStyle;
    public GuiStyle? SwiptoogleStyle;
    public bool swipControl;
    public bool btnControl;
    // the screen has drawn once: as it opens, back takes the focus, so the arrow keys go through its buttons at once
    private bool focusGiven;

    public override void Start()
    {
        progressBarWidth_Sound = Prefs.HasKey("progressBarWidth_Sound") ? Prefs.GetInt("progressBarWidth_Sound") : 30;
        progressBarWidth_FX = Prefs.HasKey("progressBarWidth_FX") ? Prefs.GetInt("progressBarWidth_FX") : 443;
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        swipControl = Prefs.GetInt("swipControl") == 1;
        btnControl = !swipControl;
    }

    public virtual void soundProgressInc()
    {
        if (progressBarWidth_Sound <= 442) progressBarWidth_Sound += 30;
    }

    public virtual void soundProgressDec()
    {
        if (progressBarWidth_Sound > 0) progressBarWidth_Sound -= 30;
    }

    public virtual void FXProgressInc()
    {
        if (progressBarWidth_FX <= 442) progressBarWidth_FX += 30;
    }

    public virtual void FXProgressDec()
    {
        if (progressBarWidth_FX > 0) progressBarWidth_FX -= 30;
    }

    /// <summary>
    /// The drawn width of a fill: the steps can leave a width one step past either end of the 443-unit bar (450, or
    /// -7), which is kept and saved as it is, but a fill wider than its bar would run past its end, and a negative one
    /// would be drawn mirrored to the left of an empty bar.
    /// </summary>
    private static int FillWidth(int width) => Math.Clamp(width, 0, 443);

    // screens loaded without the start-up scene (tools, tests) have no sound controller: nothing to tell
    private void Send(string message) => startUpSoundController?.GameObject.SendMessage(message);

    public override void OnGUI()
    {
        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(scale);
        Gui.Skin.Label.FontSize = 30;

        Gui.Label(new Rect(100, 450, 300, 100), "Control");
        Gui.Box(new Rect(0, 0, 768, 1024), "", bgLayerStyle!);

        if (Gui.Toggle(new Rect(120, 580, 535, 189), swipControl, "", SwiptoogleStyle!))
        {
            swipControl = true;
            btnControl = false;
            Prefs.SetInt("swipControl", 1);
            Prefs.SetInt("btnControl", 0);
        }
        if (Gui.Toggle(new Rect(120, 690, 535, 189), btnControl, "", ButtonTouchStyle!))
        {
            swipControl = false;
            btnControl = true;
            Prefs.SetInt("swipControl", 0);
            Prefs.SetInt("btnControl", 1);
        }

        if (!focusGiven)
        {
            focusGiven = true;
            Gui.FocusNext();
        }
        if (Gui.Button(new Rect(65, 836, 114, 96), "", backButtonStyle!))
        {
            Send("playButtonSound");
            Scenes.Load("mainMenu");
        }

        Gui.DrawTexture(new Rect(160, 335, 443, 37), progressBarBGTexture);
        Gui.DrawTexture(new Rect(160, 335, FillWidth(progressBarWidth_Sound), 37), progressBarTexture);
        if (Gui.Button(new Rect(620, 302, 64, 96), "", plusButtonStyle!))
        {
            Send("playButtonSound");
            soundProgressInc();
            Prefs.SetInt("progressBarWidth_Sound", progressBarWidth_Sound);
            Send("soundVolumeInc");
        }
        if (Gui.Button(new Rect(80, 302, 64, 96), "", minusButtonStyle!))
        {
            Send("playButtonSound");
            soundProgressDec();
            Prefs.SetInt("progressBarWidth_Sound", progressBarWidth_Sound);
            Send("soundVolumeDec");
        }

        Gui.DrawTexture(new Rect(160, 475, 443, 37), progressBarBGTexture);
        Gui.DrawTexture(new Rect(160, 475, FillWidth(progressBarWidth_FX), 37), progressBarTexture);
        if (Gui.Button(new Rect(620, 447, 64, 96), "", plusButtonStyle!))
        {
            Send("playButtonSound");
            FXProgressInc();
            Prefs.SetInt("progressBarWidth_FX", progressBarWidth_FX);
            Send("FXVolumeInc");
        }
        if (Gui.Button(new Rect(80, 447, 64, 96), "", minusButtonStyle!))
        {
            Send("playButtonSound");
            FXProgressDec();
            Prefs.SetInt("progressBarWidth_FX", progressBarWidth_FX);
            Send("FXVolumeDec");
        }

        Gui.Matrix = saved;
    }
}
