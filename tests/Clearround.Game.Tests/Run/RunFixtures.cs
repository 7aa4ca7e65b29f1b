/*
 * Builds the headless scenes that the run tests share. SceneFixture owns the game harness,
 * registers a scene whose builder is supplied by the caller, and adds a sound controller that
 * records calls. RunFixture adds horses, rider, level pieces and jump button, and wires them into
 * Horse_Run. The order matters: preferences and static flags first, then Load, which builds the
 * objects and runs the first frame, then input and steps. Disposing the fixture disposes the
 * harness and with it the game.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

/// <summary>A sound controller that records the named messages it receives instead of playing them.</summary>
public sealed class RecordingSound : StartUpSoundController_Script
{
    /// <summary>
    /// Entries are method names in call order, so a test can check the sequence as well as the
    /// number through Count.
    /// </summary>
    public List<string> Received { get; } = new();

    public int Count(string message) => Received.Count(m => m == message);

    /// <summary>
    /// Left empty so that the base controller's own start-up does not run and add to the record.
    /// </summary>
    public override void Start() { }
    public override void setMenuBGMusic() => Received.Add(nameof(setMenuBGMusic));
    public override void setGamePlayBGMusic() => Received.Add(nameof(setGamePlayBGMusic));
    public override void setGamePlayBGMusicPause() => Received.Add(nameof(setGamePlayBGMusicPause));
    public override void setRunningMusic() => Received.Add(nameof(setRunningMusic));
    public override void setRunningMusicPause() => Received.Add(nameof(setRunningMusicPause));
    public override void playButtonSound() => Received.Add(nameof(playButtonSound));
    public override void playGameStartSound() => Received.Add(nameof(playGameStartSound));
    public override void playJumpSound() => Received.Add(nameof(playJumpSound));
    public override void playFallSound() => Received.Add(nameof(playFallSound));
    public override void playFaultSound() => Received.Add(nameof(playFaultSound));
    public override void playWinSound() => Received.Add(nameof(playWinSound));
    public override void playDeathSound() => Received.Add(nameof(playDeathSound));
}

/// <summary>
/// A headless game with one small test scene: its builder gets the context and the fixture to fill in.
/// Preferences and flags are set before the scene goes live.
/// </summary>
public class SceneFixture : IDisposable
{
    public const string SceneName = "RunFixture";

    public SceneFixture(int width = 1024, int height = 768)
    {
        Harness = new GameHarness(width: width, height: height);
    }

    public GameHarness Harness { get; }
    public Engine Engine => Harness.Engine;
    public ScriptedInput Input => Harness.Input;
    /// <summary>
    /// Holds null until Load has built the scene, and belongs to the scene built last.
    /// </summary>
    public RecordingSound Sound { get; private set; } = null!;
    public IReadOnlyList<string> Log => Harness.Log;

    /// <summary>Builds the scene (with a recording sound controller) and runs the frame that makes it live.</summary>
    public void Load(Action<SceneBuildContext> build)
    {
        // The builder is an iterator, so its body runs when the engine walks through it and not at
        // this registration. Flags and preferences changed before the load are therefore in place
        // when the objects are made.
        Engine.Scenes.Register(SceneName, ctx => Build(ctx, build));
        Harness.Headless.Load(SceneName);
    }

    private IEnumerable Build(SceneBuildContext ctx, Action<SceneBuildContext> build)
    {
        // Created ahead of the caller's objects, so the builder passed in can already use Sound.
        Sound = ctx.Create("StartUpSoundController").AddComponent<RecordingSound>();
        build(ctx);
        yield break;
    }

    public void Step(int frames = 1) => Harness.Step(frames);

    public void RunSeconds(double seconds) => Harness.RunSeconds(seconds);

    /// <summary>
    /// The placement is relative to the screen, so a control's pixel position depends on the
    /// fixture's width and height. Tests should aim touches through Centre and not at fixed
    /// coordinates.
    /// </summary>
    public static ScreenTexture Control(SceneBuildContext ctx, string name, float anchorX, float anchorY)
    {
        var t = ctx.Create(name).AddComponent<ScreenTexture>();
        t.Placement = new ScreenPlacement(new Vector2(anchorX, anchorY), Vector2.Zero, new Vector2(0.15f, 0.15f), new Vector2(0.5f, 0.5f));
        return t;
    }

    /// <summary>
    /// Worked out from the current screen at each call, so it stays right if the placement or the
    /// size has changed since.
    /// </summary>
    public Vector2 Centre(ScreenTexture t) => t.GetScreenRect(Engine.Screen).Center;

    /// <summary>
    /// The clips carry no bone tracks and automatic play is off, so a clip that is playing was
    /// requested by the code under test. Names missing from the list are missing from the animation
    /// too.
    /// </summary>
    public static Animation ClipsOn(GameObject go, IEnumerable<string> names)
    {
        var anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        foreach (var n in names) anim.AddClip(new AnimationClip(n, 1f, 30f, Array.Empty<BoneTrack>()));
        return anim;
    }

    /// <summary>A chain of child objects along a slash-separated path; returns the last.</summary>
    public static Transform Chain(SceneBuildContext ctx, Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/'))
        {
            var c = ctx.Create(part, t).Transform;
            // Each link sits 0.2 above its parent, so the path "a/b/c" ends about 0.6 above an
            // upright root of normal scale, and a mix-up between links shows in the position.
            c.LocalPosition = new Vector3(0, 0.2f, 0);
            t = c;
        }
        return t;
    }

    public virtual void Dispose() => Harness.Dispose();
}

/// <summary>The gameplay pieces the run controller needs: two horses, the rider, four levels, the jump button.</summary>
public sealed class RunFixture : SceneFixture
{
    public static readonly string[] StandardClips = { "horseIdle", "horseWalk", "horseIdleShake", "horseRun", "horseJump" };
    public static readonly string[] RoyalClips = { "horse_Idle", "horse_Walk", "horseSpinLeft", "horse_galloping", "horse_jump" };
    public static readonly string[] RiderClips =
    {
        "idleHorse", "walkHorse", "runHorse", "spinRightHorse", "spinLeftHorse", "jumpHorse", "archerHorseTwoLegs",
        "archerHorseGetOn", "archerHorseGetOff", "idleHorseBowShoot",
    };

    /// <summary>
    /// Index 0 belongs to level 1, and LevelHeadings uses the same order. All entries differ, so a
    /// player put at the wrong level's start shows up in position and heading.
    /// </summary>
    public static readonly Vector3[] LevelStarts = { new(10, 0, 0), new(20, 0, 5), new(30, 1, 0), new(40, 0, -5) };
    public static readonly float[] LevelHeadings = { 45, 90, 180, 270 };

    /// <summary>Sets the preferences and level flag, then builds and starts the scene.</summary>
    public RunFixture(int horse = 0, int level = 1, bool music = true, int? totleCash = null, Action? before = null,
        Action<SceneBuildContext>? extra = null, int width = 1024, int height = 768)
        : base(width, height)
    {
        // Stored before Load, because start-up code in the scene may read it. Any value other than
        // 0 stands for the royal horse, as in Chosen.
        Engine.Prefs.SetInt("Horse", horse);
        Engine.Prefs.SetInt("IsMusicBtn", music ? 1 : 0);
        // With null the key is not written at all, which lets a test cover a game that has no
        // stored cash.
        if (totleCash is int cash) Engine.Prefs.SetInt("totleCash", cash);
        Horse_Run.isLevel1 = level == 1;
        Horse_Run.isLevel2 = level == 2;
        Horse_Run.isLevel3 = level == 3;
        Horse_Run.isLevel4 = level == 4;
        // Runs after the level flags, so it can override them, and before any object exists. The
        // extra callback is its counterpart: it runs once BuildRun has filled the properties.
        before?.Invoke();
        Load(ctx =>
        {
            BuildRun(ctx);
            extra?.Invoke(ctx);
        });
    }

    public Horse_Run Run { get; private set; } = null!;
    public Transform Player { get; private set; } = null!;
    public Transform Horse { get; private set; } = null!;
    public Transform Royal { get; private set; } = null!;
    public Transform Archer { get; private set; } = null!;
    public Animation HorseAnim => Horse.GetComponent<Animation>()!;
    public Animation RoyalAnim => Royal.GetComponent<Animation>()!;
    public Animation RiderAnim => Archer.GetComponent<Animation>()!;
    /// <summary>
    /// Reads the preference at each access, so it follows a change made after the scene was built,
    /// even if the run itself started with the other horse.
    /// </summary>
    public Transform Chosen => Engine.Prefs.GetInt("Horse") != 0 ? Royal : Horse;
    public ScreenTexture Jump { get; private set; } = null!;
    public ScreenTexture JumpPressed { get; private set; } = null!;
    public GameObject[][] LevelGroups { get; private set; } = null!;

    private void BuildRun(SceneBuildContext ctx)
    {
        Player = ctx.Create("Player").Transform;
        Player.Position = new Vector3(1, 0, 1);
        Player.EulerAngles = new Vector3(0, 10, 0);
        Horse = ctx.Create("horse", Player).Transform;
        Horse.LocalPosition = new Vector3(0, 0.5f, 0);
        ClipsOn(Horse.GameObject, StandardClips);
        Chain(ctx, Horse, Horse_Run.StandardSpinePath);
        // Both horses are left inactive, so one that is active later was switched on by the run.
        Horse.GameObject.SetActive(false);
        Royal = ctx.Create("horseRoyal", Player).Transform;
        Royal.LocalPosition = new Vector3(0, 0.7f, 0);
        ClipsOn(Royal.GameObject, RoyalClips);
        Chain(ctx, Royal, Horse_Run.RoyalSpinePath);
        Royal.GameObject.SetActive(false);
        // The rider starts at the scene root and not under the player, so a later parent shows
        // where the run has seated him.
        Archer = ctx.Create("archer").Transform;
        ClipsOn(Archer.GameObject, RiderClips);

        var starts = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            starts[i] = ctx.Create("Level" + (i + 1) + "Position");
            starts[i].Transform.Position = LevelStarts[i];
            starts[i].Transform.EulerAngles = new Vector3(0, LevelHeadings[i], 0);
        }
        // Replaces # with 1 to 4, so "Road#" gives Road1 to Road4. ToArray is needed: without it
        // each enumeration would create the objects again.
        GameObject[] Group(string prefix) => Enumerable.Range(1, 4).Select(i => ctx.Create(prefix.Replace("#", i.ToString()))).ToArray();
        var finish = Group("Level#CompleteTrigger");
        var roads = Group("Road#");
        var hurdles = Group("HurdelLevel#");
        var envs = Group("EnvLevel#");
        // The first index is the kind of piece in this order, the second is the level minus 1:
        // LevelGroups[1][2] is Road3.
        LevelGroups = new[] { finish, roads, hurdles, envs };
        // saved with a mix of active and inactive pieces, so "untouched" is visible
        foreach (var g in LevelGroups) { g[1].SetActive(false); g[3].SetActive(false); }

        Jump = Control(ctx, "JumpTexture", 0.85f, 0.3f);
        JumpPressed = Control(ctx, "JumpTexture_Clicker", 0.85f, 0.3f);
        JumpPressed.Enabled = false;

        // Styles are found by name, so "Play" and "Instructions" must be spelled as the run's GUI
        // asks for them.
        var skin = new GuiSkin("run");
        skin.Add(new GuiStyle("Instructions"));
        skin.Add(new GuiStyle("Play"));

        // The references are filled in after AddComponent returns, so code that ran inside that
        // call would find them unset.
        Run = ctx.Create("HorseRun").AddComponent<Horse_Run>();
        Run.archer = Archer;
        Run.archerAnimations = new[] { "idleHorse" };
        Run.horse = Horse;
        Run.horseRoyal = Royal;
        Run.horseAnimations = StandardClips;
        Run.horseRoyalAnimations = RoyalClips;
        Run.skin = skin;
        Run.JumpTexture = Jump;
        Run.JumpTexture_Clicker = JumpPressed;
        Run.Player = Player.GameObject;
        Run.Level1Position = starts[0];
        Run.Level2Position = starts[1];
        Run.Level3Position = starts[2];
        Run.Level4Position = starts[3];
        (Run.Level1CompleteTrigger, Run.Level2CompleteTrigger, Run.Level3CompleteTrigger, Run.Level4CompleteTrigger) = (finish[0], finish[1], finish[2], finish[3]);
        (Run.Road1, Run.Road2, Run.Road3, Run.Road4) = (roads[0], roads[1], roads[2], roads[3]);
        (Run.HurdelLevel1, Run.HurdelLevel2, Run.HurdelLevel3, Run.HurdelLevel4) = (hurdles[0], hurdles[1], hurdles[2], hurdles[3]);
        (Run.EnvLevel1, Run.EnvLevel2, Run.EnvLevel3, Run.EnvLevel4) = (envs[0], envs[1], envs[2], envs[3]);
    }

    /// <summary>Centre of the "Play" button on the 1024 x 768 screen (scale 1: design (671, 671, 280, 57)).</summary>
    public static readonly Vector2 PlayButton = new(671 + 140, 671 + 28);

    /// <summary>Clicks "Play" and runs until the run clip has been requested and started.</summary>
    public void PressPlay()
    {
        // The fixed point (811, 699) fits the default screen of 1024 x 768; a fixture made with
        // another size has to find the button itself.
        Input.Click(PlayButton.X, PlayButton.Y);
        Step(2); // the release is judged in the pass after the click
        Assert.True(Horse_Run.gameStart);
        Step(); // the frame that starts the run clip
    }

    public void TouchJump(int finger = 1)
    {
        // Puts the finger down without stepping, so the caller decides how many frames the press
        // lasts. ReleaseJump needs the same finger number to end it.
        var c = Centre(Jump);
        Input.TouchBegin(finger, c.X, c.Y);
    }

    public void ReleaseJump(int finger = 1)
    {
        var c = Centre(Jump);
        Input.TouchEnd(finger, c.X, c.Y);
    }

    /// <summary>The labels the GUI drew in the last frame, top to bottom.</summary>
    public List<string> Labels() => Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Label).Select(c => c.Text).ToList();
}
