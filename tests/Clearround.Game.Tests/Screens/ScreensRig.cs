using System.Collections;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Screens;

/// <summary>A sound controller that writes down every message it answers (and still does what the real one does).</summary>
public sealed class RecordingSoundController : StartUpSoundController_Script
{
    public List<string> Record { get; set; } = new();

    public override void setGamePlayBGMusic() { Record.Add(nameof(setGamePlayBGMusic)); base.setGamePlayBGMusic(); }
    public override void setGamePlayBGMusicPause() { Record.Add(nameof(setGamePlayBGMusicPause)); base.setGamePlayBGMusicPause(); }
    public override void pauseGamePlayBGMusic() { Record.Add(nameof(pauseGamePlayBGMusic)); base.pauseGamePlayBGMusic(); }
    public override void setRunningMusic() { Record.Add(nameof(setRunningMusic)); base.setRunningMusic(); }
    public override void setRunningMusicPause() { Record.Add(nameof(setRunningMusicPause)); base.setRunningMusicPause(); }
    public override void setMenuBGMusic() { Record.Add(nameof(setMenuBGMusic)); base.setMenuBGMusic(); }
    public override void playButtonSound() { Record.Add(nameof(playButtonSound)); base.playButtonSound(); }
}

/// <summary>Stands in for the ads object: writes "ShowAds" into the same record as the sound messages.</summary>
public sealed class RecordingAds : Behaviour
{
    public List<string> Record { get; set; } = new();
    public void ShowAds() => Record.Add("ShowAds");
}

/// <summary>
/// A headless game with a small run scene of its own: a recording sound controller (kept across loads), a
/// recording ads object, three HUD label pictures and the overlay screens. "GamePlayScene" is replaced by a
/// tiny scene that builds over <see cref="GamePlayChunks"/> frames, so loads through the loading scene can be
/// followed frame by frame.
/// </summary>
public sealed class ScreensRig : IDisposable
{
    public const string RunScene = "ScreensTestRun";
    public const int GamePlayChunks = 14;

    public ScreensRig(int width = 1280, int height = 720, int musicBtn = 1, RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        Game = new GameHarness(width: width, height: height);
        Engine.Application.Platform = platform;
        Engine.Prefs.SetInt("IsMusicBtn", musicBtn);
        Engine.Scenes.Register(RunScene, BuildRun);
        Engine.Scenes.Register(SceneNames.GamePlay, BuildGamePlay);
        Engine.Scenes.Switched += name => SceneSwitches.Add(name);
        Game.Headless.Load(RunScene);
        SceneSwitches.Clear();
    }

    public GameHarness Game { get; }
    public Engine Engine => Game.Engine;
    public ScriptedInput Input => Game.Input;
    /// <summary>Sound messages and "ShowAds" requests, in the order they arrived.</summary>
    public List<string> Messages { get; } = new();
    public List<string> SceneSwitches { get; } = new();
    public ScreenPictures Pictures { get; } = ScreenPictures.Current;
    public GamePlayScreens.Screens Screens { get; private set; } = null!;
    public ScreenTexture[] Labels { get; private set; } = Array.Empty<ScreenTexture>();
    /// <summary>Frames in which the gameplay scene was being built in the background.</summary>
    public int GamePlayBuildSteps { get; private set; }

    public PauseController_Script Pause => Screens.Pause;
    public GameOver_Script GameOver => Screens.GameOver;
    public Congrulation_Script LevelComplete => Screens.LevelComplete;
    public IReadOnlyList<GuiCommand> Gui => Engine.Gui.Commands;

    private IEnumerable BuildRun(SceneBuildContext ctx)
    {
        var sound = ctx.Create("StartUpSoundController").AddComponent<RecordingSoundController>();
        sound.Record = Messages;
        ctx.Create("GameObjectAds").AddComponent<RecordingAds>().Record = Messages;
        Labels = new[] { "TimerLabel", "HurdleLabel", "FaultLabel" }.Select(n =>
        {
            var t = ctx.Create(n).AddComponent<ScreenTexture>();
            t.Placement = new ScreenPlacement(Vector2.Zero, Vector2.Zero, new Vector2(0.1f, 0.05f), Vector2.Zero);
            t.Enabled = false; // off until the run is live, as the run scene has them
            return t;
        }).ToArray();
        Screens = GamePlayScreens.Build(ctx, Labels[0], Labels[1], Labels[2], Pictures);
        yield break;
    }

    private IEnumerable BuildGamePlay(SceneBuildContext ctx)
    {
        for (int i = 0; i < GamePlayChunks; i++)
        {
            ctx.Create("Chunk" + i);
            GamePlayBuildSteps++;
            yield return null;
        }
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Clicks the centre of a design-space rectangle and runs the two frames after which the button has fired.</summary>
    public void ClickDesign(Rect design)
    {
        var s = GuiFrame.Scale(Engine.Screen, 1024, 768);
        var c = design.Center;
        Input.Click(c.X * s.X, c.Y * s.Y);
        Step(2);
    }

    /// <summary>Presses and releases a key in one frame, then lets go.</summary>
    public void Tap(string key)
    {
        Input.KeyDown(key);
        Step();
        Input.KeyUp(key);
        Step();
    }

    public Rect PauseButtonDesignRect => Pause.PauseButtonRect(GuiFrame.Scale(Engine.Screen, 1024, 768));

    public bool Drew(string styleName) => Gui.Any(c => c.StyleName == styleName);
    public bool DrewTexture(Texture2D t) => Gui.Any(c => c.Texture == t);
    public bool PauseButtonShown => Gui.Any(c => c.Kind == GuiCommandKind.Button && IsLook(c.Texture, Pictures.Pause));

    public static bool IsLook(Texture2D? t, Clearround.Game.Content.ButtonLooks looks) => t == looks.Normal || t == looks.Hover || t == looks.Active;
    public bool LabelsOn => Labels.All(l => l.Enabled);
    public bool LabelsOff => Labels.All(l => !l.Enabled);

    /// <summary>Runs until the active scene is <paramref name="name"/> and no load is pending.</summary>
    public bool RunUntilScene(string name, int maxFrames = 200) =>
        Game.Headless.RunUntil(() => Engine.Scenes.ActiveName == name && !Engine.Scenes.IsLoading, maxFrames);

    public void Dispose() => Game.Dispose();
}
