using Clearround.Game.Menus;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// The how-to-play screen's pictures (its full-screen picture and its three buttons' looks) are let go from the renderer
/// once the run has started, and asked for ahead while the course is walked, after which the screen opens again.
/// Only where they may show late (a window with a disk cache); the course's build reads them back for its first
/// frame on a later visit.
/// </summary>
public sealed class InstructionsPictures : Behaviour
{
    public Texture2D[] pictures = [];
    private int startedFor;

    /// <summary>The how-to-play screen's picture and its two buttons' looks.</summary>
    public static Texture2D[] Of()
    {
        var play = Content.Pictures.PlayWide;
        var walk = Content.Pictures.WalkCourse;
        var back = Content.Pictures.Back;
        return [Content.Pictures.Instructions, play.Normal, play.Hover, play.Active, walk.Normal, walk.Hover, walk.Active,
            back.Normal, back.Hover, back.Active];
    }

    /// <summary>What the screen's first frame draws: its picture, "Play" (in focus), the course walk's button and the way back.</summary>
    public static Texture2D[] FirstFrame()
    {
        var play = Content.Pictures.PlayWide;
        return [Content.Pictures.Instructions, play.Normal, play.Hover, Content.Pictures.WalkCourse.Normal, Content.Pictures.Back.Normal];
    }

    public override void Update()
    {
        if (pictures.Length == 0 || !MenuPictures.Late(Engine)) return;
        if (CourseWalk.isWalking)
        {
            Engine.Backends.Renderer.FetchAhead(pictures);
            startedFor = 0;
            return;
        }
        startedFor = Horse_Run.gameStart ? startedFor + 1 : 0;
        // once a whole frame has been drawn without the screen
        if (startedFor != 2) return;
        MenuPictures.MarkLate(pictures);
        Engine.Backends.Renderer.LetGo(pictures);
    }
}
