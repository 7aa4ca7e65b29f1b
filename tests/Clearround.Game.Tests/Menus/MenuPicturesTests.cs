using Clearround.Game.Content;
using Clearround.Game.Menus;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Menus;

/// <summary>
/// In a window with a disk cache, the menus hold only the pictures of the screen on show: each screen's first frame
/// finds its pictures fetched while it was built and draws them whole, the next screen's are asked for while the
/// pointer is over the button that leads there, and at each switch the kept copies and CPU copies of the other
/// screens' pictures go. Without a disk cache nothing of this happens.
/// </summary>
[Collection("GameStatics")]
public sealed class MenuPicturesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "clearround-menu-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly ContentCache saved = ContentCache.Shared;
    private Engine? started;
    private readonly DrawingRenderer renderer = new();
    private readonly ScriptedInput input = new();
    private double clock;

    private Engine engine => started!;

    /// <summary>The game in a window-like engine drawing through <see cref="renderer"/>, with this content cache.</summary>
    private void Start(ContentCache cache)
    {
        Forget();
        ContentCache.Shared = cache;
        // as warm-up leaves them on a second start: on disk (where there is a disk cache), none held
        foreach (var t in MenuPictures.All())
        {
            _ = t.Pixels;
            t.ReleasePixels();
        }
        GameFlags.Reset();
        var e = new Engine(new EngineBackends
        {
            Renderer = renderer,
            Input = input,
            Audio = new SilentAudioOut(() => clock),
            Storage = new MemoryPrefsStorage(),
            Host = new HeadlessHostServices(),
            RealTime = () => clock,
            LogToStdout = false,
        });
        e.SetScreenSize(1280, 720);
        ClearroundGame.Install(e, new GameOptions());
        SwitchCollector.Install(e);
        e.Scenes.Load(SceneNames.StartUp);
        started = e;
    }

    public void Dispose()
    {
        started?.Dispose();
        Forget();
        ContentCache.Shared = saved;
        GameFlags.Reset();
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>The pictures are the process's own: what an earlier test made or marked goes.</summary>
    private static void Forget()
    {
        foreach (var t in MenuPictures.All())
        {
            t.MayShowLate = false;
            t.ReleasePixels();
        }
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock += HeadlessEngine.FrameSeconds;
            engine.RunFrame(HeadlessEngine.FrameSeconds);
        }
    }

    private void Until(Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames && !done(); i++) Step();
        Assert.True(done());
    }

    private void Key(string key)
    {
        input.KeyDown(key);
        Step();
        input.KeyUp(key);
    }

    /// <summary>A point of the 1024 x 768 design space of the main menu and the horse choice, in window pixels.</summary>
    private static (float X, float Y) At(float x, float y) => (x * 1280 / 1024f, y * 720 / 768f);

    private void Hover(float x, float y)
    {
        var (sx, sy) = At(x, y);
        input.PointerMove(sx, sy);
        Step();
    }

    private void Click(float x, float y)
    {
        var (sx, sy) = At(x, y);
        input.Click(sx, sy);
    }

    /// <summary>Runs until <paramref name="scene"/> shows; returns the index of its first frame.</summary>
    private int Reach(string scene)
    {
        Until(() => engine.Scenes.ActiveName == scene && !engine.Scenes.IsLoading);
        return renderer.Drawn.Count - 1;
    }

    /// <summary>
    /// The screen's first frame drew every picture as itself (none left out, none stood in for), no frame since
    /// <paramref name="from"/> made a picture itself, and once that frame ended only pictures it drew are kept
    /// of the menus' and no late menu picture has a CPU copy.
    /// </summary>
    private void ShownWhole(int first, int from, string[] pictures)
    {
        var drawn = renderer.Drawn[first];
        Assert.All(pictures, p => Assert.Equal(p, drawn.GetValueOrDefault(p, p)));
        Assert.All(drawn, kv => Assert.Equal(kv.Key, kv.Value));
        Assert.Equal("", string.Join(",", renderer.Made.Skip(from).SelectMany(m => m)));
        var kept = MenuPictures.All().Where(renderer.Holds).Select(t => t.Name);
        Assert.All(kept, name => Assert.Contains(name, drawn.Values));
        Assert.Empty(MenuPictures.All().Where(t => t.MayShowLate && t.HasPixels).Select(t => t.Name));
    }

    private static string[] Names(IEnumerable<Texture2D> pictures) => pictures.Select(p => p.Name).ToArray();

    [Fact]
    public void A_tour_of_the_menus_draws_each_screen_whole_from_its_first_frame_and_keeps_only_the_screen_on_show()
    {
        Start(new ContentCache(folder));
        Reach(SceneNames.MainMenu);
        Step(10);
        Assert.Contains(Pictures.MenuBox, MenuPictures.All().Where(t => t.MayShowLate));

        // over the settings button, the settings screen's pictures are asked for; its first frame finds them
        int from = renderer.Drawn.Count;
        Hover(20 + 85, 20 + 23);
        Assert.Superset(Names(MenuPictures.Settings).ToHashSet(), renderer.Asked);
        Click(20 + 85, 20 + 23);
        ShownWhole(Reach(SceneNames.Settings), from, Names(MenuPictures.Settings));
        Assert.False(renderer.Holds(Pictures.MenuBox));

        // Escape leaves it: the main menu's pictures are asked for from the key's going down
        from = renderer.Drawn.Count;
        renderer.Asked.Clear();
        input.PointerMove(640, 300);
        Key("escape");
        Assert.Contains(Pictures.MenuBox.Name, renderer.Asked);
        ShownWhole(Reach(SceneNames.MainMenu), from, Names(MenuPictures.MainMenu));
        Assert.False(renderer.Holds(Pictures.SettingsBackground));

        // the exit panel: asked for in the frame of the Escape that opens it, whole at most a frame later (here the
        // fetch ends with the frame; in the window it ends while the 3D pass draws), and let go once it is closed
        from = renderer.Drawn.Count;
        input.KeyDown("escape");
        Step();
        Assert.Contains(Pictures.ExitPanel.Name, renderer.Asked);
        input.KeyUp("escape");
        Step(2);
        int opened = renderer.FirstWanted(Pictures.ExitPanel, from);
        Assert.InRange(renderer.FirstDrawn(Pictures.ExitPanel, from) - opened, 0, 1);
        Assert.All(renderer.Drawn.Skip(opened + 1), d => Assert.DoesNotContain(d, kv => kv.Value == "-"));
        Assert.True(renderer.Holds(Pictures.ExitPanel));
        Key("escape");
        Step(3);
        Assert.False(renderer.Holds(Pictures.ExitPanel));
        Assert.True(renderer.Holds(Pictures.MenuBox));
        Assert.All(renderer.Made.Skip(from), m => Assert.Empty(m));

        // "Play": the cover it draws and the horse choice come ahead while the pointer is over it
        from = renderer.Drawn.Count;
        Hover(505, 670);
        Click(505, 670);
        int cover = renderer.Drawn.Count;
        ShownWhole(Reach(SceneNames.HorseChoice), from, Names(MenuPictures.HorseChoice));
        Assert.Equal(renderer.FirstWanted(Pictures.Loading, cover), renderer.FirstDrawn(Pictures.Loading, cover));

        // the keyboard's way on: Enter goes down, the gallery's pictures are asked for, its first frame finds them
        Step(5);
        from = renderer.Drawn.Count;
        input.PointerMove(640, 100);
        Key("enter");
        ShownWhole(Reach(SceneNames.Gallery), from, Names(MenuPictures.Gallery));
        Assert.False(renderer.Holds(Pictures.Next.Normal));

        Step(5);
        from = renderer.Drawn.Count;
        Key("escape");
        ShownWhole(Reach(SceneNames.MainMenu), from, Names(MenuPictures.MainMenu));
        Assert.False(renderer.Holds(Pictures.PanelBox));
    }

    [Theory]
    // reached with nothing asked ahead (no pointer over a button, no key): the build's own fetch is what they find
    [InlineData(SceneNames.Settings)]
    [InlineData(SceneNames.HorseChoice)]
    [InlineData(SceneNames.Gallery)]
    [InlineData(SceneNames.MainMenu)]
    public void A_menu_screen_loaded_with_nothing_asked_ahead_still_draws_whole_from_its_first_frame(string scene)
    {
        Start(new ContentCache(folder));
        Reach(SceneNames.MainMenu);
        Step(10);
        engine.Scenes.Load(SceneNames.Settings == scene ? SceneNames.Gallery : SceneNames.Settings);
        Step(5);
        int from = renderer.Drawn.Count;
        renderer.Asked.Clear();
        engine.Scenes.Load(scene);
        int first = Reach(scene);
        // nothing but the main menu's own toggles' looks, which it asks for from its first frame on
        Assert.Empty(renderer.Asked.Except(Names([Pictures.EffectsOn, Pictures.EffectsOff, Pictures.MusicOn, Pictures.MusicOff])));
        var pictures = scene switch
        {
            SceneNames.Settings => MenuPictures.Settings,
            SceneNames.HorseChoice => MenuPictures.HorseChoice,
            SceneNames.Gallery => MenuPictures.Gallery,
            _ => MenuPictures.MainMenu,
        };
        Assert.Superset(Names(pictures).ToHashSet(), renderer.First.ToHashSet());
        ShownWhole(first, from, Names(pictures));
    }

    [Fact]
    public void The_effects_toggle_pressed_by_key_shows_a_look_in_every_frame()
    {
        Start(new ContentCache(folder));
        Reach(SceneNames.MainMenu);
        Step(5);
        int from = renderer.Drawn.Count;
        // from "Play" the focus moves right to the effects toggle; Enter turns the effects off, with no pointer over it
        Key("tab");
        Step();
        Key("enter");
        Step(3);
        Assert.Contains(renderer.Drawn.Skip(from), d => d.ContainsKey(Pictures.EffectsOff.Name));
        Assert.All(renderer.Drawn.Skip(from), d => Assert.DoesNotContain(d, kv => kv.Value == "-"));
    }

    [Fact]
    public void Without_a_disk_cache_the_menus_mark_nothing_late_ask_for_nothing_and_keep_what_they_drew()
    {
        Start(new ContentCache(null));
        Reach(SceneNames.MainMenu);
        Step(10);
        Hover(20 + 85, 20 + 23);
        Click(20 + 85, 20 + 23);
        Reach(SceneNames.Settings);
        Step(5);
        Assert.Empty(renderer.Asked);
        Assert.Empty(renderer.First);
        Assert.DoesNotContain(MenuPictures.All(), t => t.MayShowLate);
        Assert.True(renderer.Holds(Pictures.MenuBox));
    }
}
