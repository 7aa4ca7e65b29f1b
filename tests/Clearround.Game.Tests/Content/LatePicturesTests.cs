using Clearround.Game.Content;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Game.Screens;
using Clearround.Game.Tools;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

/// <summary>
/// In a window with a disk cache, a course holds no CPU copies of the pictures it shows only later: they are read
/// back when the run's screens open (asked for ahead) or when a frame first draws them, and drawn from the frame
/// they are there. Without a disk cache they are all held, as they are made.
/// </summary>
[Collection("GameStatics")]
public sealed class LatePicturesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "clearround-late-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly ContentCache saved = ContentCache.Shared;
    private static ScreenPictures P => ScreenPictures.Current;

    private static Texture2D[] Later => [P.PauseMenuBackground, P.GameOverPanel, P.GameOverNotice, P.LevelCompletePanel, P.Loading,
        P.Resume.Hover, P.Restart.Normal, P.Replay.Active, P.Next.Normal, P.Pause.Active];

    public LatePicturesTests() => ForgetLateness();

    public void Dispose()
    {
        ForgetLateness();
        ContentCache.Shared = saved;
        GameFlags.Reset();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>The pictures are the process's own: what an earlier test made or marked goes (made again through this test's cache).</summary>
    private static void ForgetLateness()
    {
        foreach (var t in Later.Concat([BottomUpTexture.Of(P.Loading), P.Pause.Normal, .. InstructionsPictures.Of()]))
        {
            t.MayShowLate = false;
            t.ReleasePixels();
        }
    }

    private sealed class Run : IDisposable
    {
        public readonly Engine Engine;
        public readonly DrawingRenderer Renderer = new();
        public readonly ScriptedInput Input = new();
        private double clock;

        public Run(AutoplayMode autoplay)
        {
            GameFlags.Reset();
            Engine = new Engine(new EngineBackends
            {
                Renderer = Renderer,
                Input = Input,
                Audio = new SilentAudioOut(() => clock),
                Storage = new MemoryPrefsStorage(),
                Host = new HeadlessHostServices(),
                RealTime = () => clock,
                LogToStdout = false,
            });
            Engine.SetScreenSize(1280, 720);
            ClearroundGame.Install(Engine, new GameOptions { Level = 1, Autoplay = autoplay });
            SwitchCollector.Install(Engine);
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                clock += HeadlessEngine.FrameSeconds;
                Engine.RunFrame(HeadlessEngine.FrameSeconds);
            }
        }

        public void Until(Func<bool> done, int frames = 6000)
        {
            for (int i = 0; i < frames && !done(); i++)
            {
                Step();
                if (Engine.Scenes.IsLoading) Thread.Sleep(1);
            }
            Assert.True(done());
        }

        /// <summary>Loads a scene and runs past the end of its switch's frame.</summary>
        public void Enter(string scene)
        {
            Engine.Scenes.LoadAsync(scene);
            Until(() => Engine.Scenes.ActiveName == scene && !Engine.Scenes.IsLoading);
            Step();
        }

        /// <summary>Clicks the GUI control last drawn with this picture.</summary>
        public void Click(Texture2D look)
        {
            var c = Renderer.Last!.Gui.Last(g => g.Texture == look || g.Normal == look);
            var centre = c.Rect.Center;
            Input.Click(centre.X, centre.Y);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Theory]
    // disk cache, second visit: held on the course, may show late
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(false, false, true, false)]
    public void On_a_course_the_later_pictures_are_held_only_without_a_disk_cache(bool diskCache, bool secondVisit, bool held, bool late)
    {
        ContentCache.Shared = new ContentCache(diskCache ? folder : null);
        using var run = new Run(AutoplayMode.Off);
        run.Enter(SceneNames.GamePlay);
        if (secondVisit)
        {
            // the loading scene goes on to the course by itself
            run.Engine.Scenes.LoadAsync(SceneNames.Loading);
            run.Until(() => run.Engine.Scenes.ActiveName == SceneNames.Loading);
            run.Until(() => run.Engine.Scenes.ActiveName == SceneNames.GamePlay && !run.Engine.Scenes.IsLoading);
            run.Step();
        }
        Assert.All(Later, t => Assert.Equal(held, t.HasPixels));
        Assert.All(Later, t => Assert.Equal(late, t.MayShowLate));
        // the pause button's look, shown from the moment the run starts, is kept until then
        Assert.True(P.Pause.Normal.HasPixels);
        Assert.False(P.Pause.Normal.MayShowLate);
        // nothing of them is offered to the renderer to keep a copy of instead
        Assert.DoesNotContain(run.Renderer.Offered, Later.Select(t => t.Name).Contains);
        // the first frames draw what they show without a fetch: no late picture is on them
        Assert.DoesNotContain(run.Renderer.Drawn.SelectMany(d => d), kv => kv.Value == "-");
    }

    [Fact]
    public void Pause_pressed_the_menu_s_pictures_come_ahead_and_the_menu_and_then_the_loading_picture_show_on_time()
    {
        ContentCache.Shared = new ContentCache(folder);
        using var run = new Run(AutoplayMode.Perfect);
        run.Enter(SceneNames.GamePlay);
        run.Until(() => Horse_Run.gameStart);
        run.Step(30);
        int before = run.Renderer.Drawn.Count;
        Assert.Empty(run.Renderer.Asked.Intersect([P.PauseMenuBackground.Name, P.Resume.Normal.Name]));
        run.Click(P.Pause.Normal);
        run.Until(() => PauseController_Script.paused, 10);
        Assert.Superset(new HashSet<string>([P.PauseMenuBackground.Name, P.Resume.Normal.Name, P.Restart.Hover.Name, P.Home.Active.Name,
            P.Loading.Name, BottomUpTexture.Of(P.Loading).Name]), run.Renderer.Asked);
        run.Step(3);
        int shown = run.Renderer.FirstWanted(P.PauseMenuBackground, before);
        Assert.True(shown > 0);
        // drawn in full from its first frame: asked for in the pass of the press, there by the next frame
        Assert.Equal(shown, run.Renderer.FirstDrawn(P.PauseMenuBackground, before));
        Assert.All(run.Renderer.Drawn[shown], kv => Assert.Equal(kv.Key, kv.Value));
        Assert.All(run.Renderer.Made.Skip(before), m => Assert.Empty(m));
        // read back into native memory, not as CPU copies left to the collector: those not drawn yet wait there
        Assert.All(new[] { P.PauseMenuBackground, P.Resume.Hover, P.Restart.Normal, P.Loading }, t => Assert.False(t.HasPixels, t.Name));
        Assert.True(run.Renderer.Fetch.BufferBytes >= (long)P.Loading.Width * P.Loading.Height * 4);

        // restart: the loading picture covers the screen in the pass of the press, and the loading scene's first
        // frame draws its own copy, fetched while the menu showed, without making it
        int pressed = run.Renderer.Drawn.Count;
        run.Click(P.Restart.Normal);
        run.Until(() => run.Engine.Scenes.ActiveName == SceneNames.Loading, 20);
        Assert.Equal(run.Renderer.FirstWanted(P.Loading, pressed), run.Renderer.FirstDrawn(P.Loading, pressed));
        Assert.All(run.Renderer.Made.Skip(pressed), m => Assert.DoesNotContain(BottomUpTexture.Of(P.Loading).Name, m));
    }

    [Theory]
    // with a disk cache the panel is read back in the frame the run ends and shows whole the frame after;
    // without one it is held, shows at once, and nothing is asked for
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_crash_s_panel_shows_whole_at_most_a_frame_late_and_replay_finds_the_loading_picture_made(bool diskCache, int framesLate)
    {
        ContentCache.Shared = new ContentCache(diskCache ? folder : null);
        using var run = new Run(AutoplayMode.None);
        run.Enter(SceneNames.GamePlay);
        int before = run.Renderer.Drawn.Count;
        run.Until(() => Horse_Run.IsGameOver);
        run.Step(5);
        int wanted = run.Renderer.FirstWanted(P.GameOverPanel, before);
        Assert.True(wanted > 0);
        Assert.Equal(wanted + framesLate, run.Renderer.FirstDrawn(P.GameOverPanel, before));
        Assert.All(run.Renderer.Drawn[wanted + framesLate], kv => Assert.Equal(kv.Key, kv.Value));
        Assert.Equal(diskCache, run.Renderer.Asked.Contains(P.Loading.Name));
        // from the frame the panel is there, every look of its buttons is drawn
        Assert.All(run.Renderer.Drawn.Skip(wanted + framesLate), d =>
            Assert.DoesNotContain(d, kv => kv.Value == "-" && kv.Key.StartsWith("Pictures/Replay", StringComparison.Ordinal)));
        Assert.All(run.Renderer.Made.Skip(before + 1), m => Assert.DoesNotContain(P.GameOverPanel.Name, m));

        // replay leads through the loading scene, whose first frame finds its picture made while the panel showed
        int pressed = run.Renderer.Drawn.Count;
        run.Click(P.Replay.Normal);
        run.Until(() => run.Engine.Scenes.ActiveName == SceneNames.Loading, 20);
        Assert.Equal(run.Renderer.FirstWanted(P.Loading, pressed), run.Renderer.FirstDrawn(P.Loading, pressed));
        if (diskCache) Assert.All(run.Renderer.Made.Skip(pressed), m => Assert.DoesNotContain(BottomUpTexture.Of(P.Loading).Name, m));
    }

    [Fact]
    public void The_how_to_play_screen_is_let_go_once_the_run_starts_and_shows_whole_from_the_next_visit_s_first_frame()
    {
        ContentCache.Shared = new ContentCache(folder);
        using var run = new Run(AutoplayMode.Off);
        run.Enter(SceneNames.GamePlay);
        Assert.True(run.Renderer.Holds(Pictures.Instructions));
        run.Click(Pictures.PlayWide.Normal);
        run.Until(() => Horse_Run.gameStart, 10);
        run.Step(3);
        Assert.False(run.Renderer.Holds(Pictures.Instructions));
        Assert.True(Pictures.Instructions.MayShowLate);

        // the next visit's build reads it back: its first frame draws it, and no frame makes it
        int from = run.Renderer.Drawn.Count;
        run.Engine.Scenes.LoadAsync(SceneNames.Loading);
        run.Until(() => run.Engine.Scenes.ActiveName == SceneNames.Loading);
        run.Until(() => run.Engine.Scenes.ActiveName == SceneNames.GamePlay && !run.Engine.Scenes.IsLoading);
        var first = run.Renderer.Drawn[^1];
        Assert.All(InstructionsPictures.FirstFrame().Where(t => first.ContainsKey(t.Name)), t => Assert.Equal(t.Name, first[t.Name]));
        Assert.Equal(Pictures.Instructions.Name, first[Pictures.Instructions.Name]);
        Assert.All(run.Renderer.Made.Skip(from), m => Assert.DoesNotContain(Pictures.Instructions.Name, m));
    }
}
