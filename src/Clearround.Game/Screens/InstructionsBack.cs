using Clearround.Game.Audio;
using Clearround.Game.Content;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The way back from the how-to-play screen before the run: a back button in its top left corner, and on the desktop
/// Escape (or pad B) released on it, both lead back to the level gallery. On a phone the back key keeps doing
/// nothing before the run, as the run's own back key does. Gone once the run has started and while the course is
/// being walked (a key that ends the walk does not lead back as well).
/// </summary>
public sealed class InstructionsBack : Behaviour
{
    public static readonly Rect ButtonRect = new(16, 14, 114, 96);

    private readonly OwnKeyPress escape = new("escape");
    private StartUpSoundController_Script? startUpSoundController;
    private GuiStyle? style;
    private bool leaving;

    private static bool Showing => !Horse_Run.gameStart && !CourseWalk.isWalking && !Horse_Run.GameOverGUI;

    public override void Start() => startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();

    public override void Update()
    {
        if (!Showing)
        {
            escape.Reset(); // a press from the walk or the run ends nothing here
            return;
        }
        if (escape.Released(Input) && !GuiFrame.IsMobile(Engine)) Leave();
    }

    public override void OnGUI()
    {
        if (!Showing || leaving) return;
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(GuiFrame.Scale(Screen, 1024f, 768f));
        style ??= GuiStyle.FromPictures("InstructionsBack", Pictures.Back.Normal, Pictures.Back.Hover, Pictures.Back.Active);
        if (Gui.Button(ButtonRect, "", style)) Leave();
        Gui.Matrix = saved;
    }

    private void Leave()
    {
        if (leaving) return;
        leaving = true;
        ScreenMessages.GatedSound(Engine, startUpSoundController, "playButtonSound");
        Log.Write("How to play: back to the level gallery");
        Scenes.Load(SceneNames.Gallery);
    }
}
