using System.Numerics;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// What the game-over and level-complete panels do alike: the GUI frame of their pass, the background box with
/// the run's time, faults and cash, the steps of leaving the run, and the loading picture while it is left.
/// </summary>
public abstract class EndOfRunPanel : Behaviour
{
    /// <summary>The run's journal, for the panels' extra lines (none in a scene without a run).</summary>
    protected RunJournal? journal;

    /// <summary>
    /// Puts away the run's on-screen controls (jump, push, easy, both looks of each) as the panel opens: the run is
    /// over, and where the panel leaves the window's edges uncovered they would show beside it with their key badges.
    /// </summary>
    protected void HideRunControls()
    {
        foreach (var e in RunControls.Of(FindObjectOfType<Horse_Run>(), FindObjectOfType<CoursePathFollower>())) e.Enabled = false;
    }


    /// <summary>
    /// Step 1 of the pass: the scale for the design size, the skin, the scale matrix and the button font size 30.
    /// Returns the GUI matrix to put back at the end of the pass.
    /// </summary>
    protected Matrix4x4 BeginPass(GuiSkin skin, float originalWidth, float originalHeight, out Vector3 scale)
    {
        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var matrix = Gui.Matrix;
        Gui.Skin = skin;
        Gui.Matrix = GuiFrame.Matrix(scale);
        skin.Button.FontSize = 30;
        return matrix;
    }

    /// <summary>The background box and the three labels with the run's time, faults and cash.</summary>
    protected void DrawResults(Rect time, Rect faults, Rect cash)
    {
        Gui.Box(new Rect(0, 0, 1024, 768), "");
        int m = Horse_Run.minutes, s = Horse_Run.seconds;
        if (timeText is null || m != shownMinutes || s != shownSeconds)
        {
            (shownMinutes, shownSeconds) = (m, s);
            timeText = RunResultText.Time(m, s);
        }
        Gui.Label(time, timeText);
        Gui.Label(faults, faultsText.Of(Horse_Run.isFalutValue));
        Gui.Label(cash, cashText.Of(Horse_Run.currentCash));
    }

    // the panel stays up for many frames with the same numbers: their texts are made when a number changes
    private string? timeText;
    private int shownMinutes, shownSeconds;
    private NumberText faultsText, cashText;

    private struct NumberText
    {
        private string? text;
        private int value;

        public string Of(int v)
        {
            if (text is null || v != value)
            {
                value = v;
                text = RunResultText.Number(v);
            }
            return text;
        }
    }

    /// <summary>
    /// Leaves the run for <paramref name="scene"/>: game time back to 1, the load, the leave request and the panel's
    /// flag cleared, an advertisement, and the loading picture from now on.
    /// </summary>
    protected void Leave(string scene, ref bool request, ref bool panelFlag, ref bool isTrueGUI)
    {
        Time.TimeScale = 1f;
        Scenes.Load(scene);
        request = false;
        panelFlag = false;
        ScreenMessages.ShowAds(Engine);
        isTrueGUI = true;
    }

    /// <summary>Steps 3 and 4: the loading picture over everything while leaving, then the saved matrix back.</summary>
    protected void EndPass(bool isTrueGUI, Texture2D? loading, Matrix4x4 matrix)
    {
        if (isTrueGUI)
        {
            Gui.DrawTexture(new Rect(0, 0, 1024, 768), loading);
            if (!Horse_Run.GameOverGUI) Horse_Run.GameOverGUI = true;
        }
        Gui.Matrix = matrix;
    }
}
