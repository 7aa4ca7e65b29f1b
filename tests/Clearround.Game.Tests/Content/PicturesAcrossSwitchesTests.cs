using System.Collections;
using Clearround.Game.Content;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Content;

/// <summary>
/// In a window, the pictures made ahead for one side of the game (the menus' hover looks and exit panel, a
/// course's pause and end panels) are let go at the switch that leaves that side; back in the menus theirs are not
/// read back but left to show late, the disk cache giving the same bytes when a frame needs them. Without a disk
/// cache nothing is let go.
/// </summary>
[Collection("GameStatics")]
public sealed class PicturesAcrossSwitchesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "clearround-switch-pictures-" + Guid.NewGuid().ToString("N"));
    private readonly ContentCache saved = ContentCache.Shared;

    public void Dispose()
    {
        // the menus' pictures marked late here are the process's own
        foreach (var t in Clearround.Game.Menus.MenuPictures.All()) t.MayShowLate = false;
        ContentCache.Shared = saved;
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>A picture made ahead that the disk cache does not keep (its recipe does not go through it).</summary>
    private static readonly Texture2D NotCached = new("Test/NotCached", 4, 4, () => new byte[64]);

    private static IEnumerable Course(SceneBuildContext ctx)
    {
        ctx.Create("course");
        yield return ScenePreload.Pictures(ctx, [Pictures.GameOverPanel, NotCached]);
    }

    private static IEnumerable Plain(SceneBuildContext ctx)
    {
        ctx.Create("plain");
        yield break;
    }

    /// <summary>
    /// Counts the renderer being asked to let go of what its last frame did not draw, and records the pictures it is
    /// offered to hold ahead (taking them as a window's renderer does, letting their CPU copies go, when it takes any).
    /// </summary>
    private sealed class CountingRenderer(bool takes = false) : IRenderer
    {
        private readonly RecordingRenderer inner = new();
        public int Releases { get; private set; }
        public int FetchReleases { get; private set; }
        public void ReleaseUnaskedFetches() => FetchReleases++;
        public List<string> Offered { get; } = new();
        public void Render(RenderFrame frame) => inner.Render(frame);
        public bool SaveScreenshot(string path) => false;
        public void ReleaseUndrawnPictures() => Releases++;
        public int HoldAhead(IReadOnlyList<Texture2D> pictures)
        {
            Offered.Add(string.Join(",", pictures.Select(p => p.Name)));
            if (!takes) return 0;
            foreach (var p in pictures) p.ReleasePixels();
            return pictures.Count;
        }
    }

    private static Engine Window(IRenderer? renderer = null)
    {
        var engine = StillEngine.Create(renderer);
        SwitchCollector.Install(engine);
        engine.Scenes.Register(SceneNames.MainMenu, Plain);
        engine.Scenes.Register(SceneNames.Paddock, Plain);
        engine.Scenes.Register(SceneNames.Loading, Plain);
        engine.Scenes.Register(SceneNames.GamePlay, Course);
        return engine;
    }

    private static void Switch(Engine engine, string scene)
    {
        var op = engine.Scenes.LoadAsync(scene);
        for (int i = 0; i < 500 && !op.IsDone; i++)
        {
            engine.RunFrame(1 / 60f);
            Thread.Sleep(1);
        }
        // the switch's frame has ended: what it lets go is gone now
        engine.RunFrame(1 / 60f);
        Assert.Equal(scene, engine.Scenes.ActiveName);
    }

    [Fact]
    public void Menus_pictures_go_on_the_courses_and_come_back_late_the_same_and_a_course_s_go_back_in_the_menus()
    {
        ContentCache.Shared = new ContentCache(folder);
        using var engine = Window();
        Switch(engine, SceneNames.MainMenu);
        var hover = Pictures.Yes.Hover;
        var exitPanel = Pictures.ExitPanel;
        var before = (byte[])hover.Pixels.Clone();
        _ = exitPanel.Pixels;

        Switch(engine, SceneNames.Loading);
        Assert.False(hover.HasPixels);
        Assert.False(exitPanel.HasPixels);
        Switch(engine, SceneNames.GamePlay);
        Assert.False(hover.HasPixels);
        // made ahead and kept on disk: let go until it shows, read back then
        Assert.False(Pictures.GameOverPanel.HasPixels);
        Assert.True(Pictures.GameOverPanel.MayShowLate);

        Switch(engine, SceneNames.Paddock);
        // not read back at the switch: drawn late when a frame needs them, from the same bytes
        Assert.False(hover.HasPixels);
        Assert.False(exitPanel.HasPixels);
        Assert.True(hover.MayShowLate);
        Assert.True(exitPanel.MayShowLate);
        Assert.Equal(before, hover.Pixels);
        Assert.False(Pictures.GameOverPanel.HasPixels);
    }

    [Fact]
    public void The_renderer_lets_go_of_undrawn_pictures_where_the_menus_and_the_courses_meet_and_at_every_switch_on_the_courses()
    {
        ContentCache.Shared = new ContentCache(folder);
        var renderer = new CountingRenderer();
        using var engine = Window(renderer);
        var releases = new List<int>();
        var fetchReleases = new List<int>();
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.Paddock, SceneNames.Loading, SceneNames.GamePlay, SceneNames.Loading,
                     SceneNames.GamePlay, SceneNames.Paddock, SceneNames.GamePlay })
        {
            Switch(engine, scene);
            releases.Add(renderer.Releases);
            fetchReleases.Add(renderer.FetchReleases);
        }
        // what was fetched ahead and not asked for goes at every switch, between the menus too
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], fetchReleases);
        // none between the menus; one into the loading scene from them, one into each run, one from a run into
        // the loading scene, one out to the menus
        Assert.Equal([0, 0, 1, 2, 3, 4, 5, 6], releases);
    }

    public static TheoryData<bool, bool, bool[], bool, bool> Offers => new()
    {
        // disk cache, the renderer takes what it is offered: at each switch whether the picture the disk cache does
        // not keep was offered, then whether it and the one kept on disk are held on the course. The one on disk is
        // let go, never offered; the other is offered once, at the switch into the course
        { true, true, [false, false, false, true, false, false], false, false },
        // a renderer that takes none leaves the course its copy, as before
        { true, false, [false, false, false, true, false, false], true, false },
        // without a disk cache nothing is offered or let go
        { false, true, [false, false, false, false, false, false], true, true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_pictures_a_course_made_ahead_are_let_go_or_offered_to_the_renderer_at_its_switch(bool diskCache, bool takes,
        bool[] offered, bool notCachedHeld, bool onDiskHeld)
    {
        ContentCache.Shared = new ContentCache(diskCache ? folder : null);
        Pictures.GameOverPanel.ReleasePixels();
        Pictures.GameOverPanel.MayShowLate = false;
        var renderer = new CountingRenderer(takes);
        using var engine = Window(renderer);
        var seen = new List<bool>();
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.Paddock, SceneNames.Loading, SceneNames.GamePlay, SceneNames.Loading, SceneNames.Paddock })
        {
            Switch(engine, scene);
            var names = renderer.Offered.SelectMany(o => o.Split(',')).ToList();
            Assert.DoesNotContain("Pictures/GameOverPanel", names);
            seen.Add(names.Contains(NotCached.Name));
            renderer.Offered.Clear();
            if (scene == SceneNames.GamePlay)
            {
                Assert.Equal(notCachedHeld, NotCached.HasPixels);
                Assert.Equal(onDiskHeld, Pictures.GameOverPanel.HasPixels);
                Assert.Equal(!onDiskHeld, Pictures.GameOverPanel.MayShowLate);
            }
        }
        Assert.Equal(offered, seen);
        Pictures.GameOverPanel.MayShowLate = false;
    }

    [Fact]
    public void The_preload_of_a_course_build_cancelled_before_it_showed_is_offered_to_no_other_scene()
    {
        ContentCache.Shared = new ContentCache(folder);
        var renderer = new CountingRenderer(takes: true);
        using var engine = Window(renderer);
        Switch(engine, SceneNames.MainMenu);
        engine.Scenes.LoadAsync(SceneNames.GamePlay);
        engine.RunFrame(1 / 60f); // the build has begun: its preload is under way
        for (int i = 0; i < 500 && !Pictures.GameOverPanel.HasPixels; i++) Thread.Sleep(2);
        Assert.True(Pictures.GameOverPanel.HasPixels);
        engine.Scenes.Load(SceneNames.Paddock);
        renderer.Offered.Clear();
        for (int i = 0; i < 3; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(SceneNames.Paddock, engine.Scenes.ActiveName);
        Assert.DoesNotContain(renderer.Offered, o => o.Split(',').Contains("Pictures/GameOverPanel"));
    }

    [Fact]
    public void Back_in_the_menus_their_pictures_are_neither_read_back_nor_offered_to_the_renderer()
    {
        ContentCache.Shared = new ContentCache(folder);
        var renderer = new CountingRenderer(takes: true);
        using var engine = Window(renderer);
        Switch(engine, SceneNames.MainMenu);
        var exitPanel = Pictures.ExitPanel;
        var before = (byte[])exitPanel.Pixels.Clone();
        Switch(engine, SceneNames.GamePlay);
        renderer.Offered.Clear();
        Switch(engine, SceneNames.Paddock);
        Assert.DoesNotContain(renderer.Offered, o => o.Split(',').Contains("Pictures/ExitPanel"));
        // no CPU copy, and the disk cache gives the same picture back when it is drawn
        Assert.False(exitPanel.HasPixels);
        Assert.True(exitPanel.MayShowLate);
        Assert.Equal(before, exitPanel.Pixels);
    }

    [Fact]
    public void Without_a_disk_cache_the_pictures_made_ahead_stay()
    {
        ContentCache.Shared = new ContentCache(null);
        using var engine = Window();
        Switch(engine, SceneNames.MainMenu);
        var hover = Pictures.No.Active;
        _ = hover.Pixels;
        Switch(engine, SceneNames.GamePlay);
        Assert.True(hover.HasPixels);
        Assert.True(Pictures.GameOverPanel.HasPixels);
        Switch(engine, SceneNames.MainMenu);
        Assert.True(Pictures.GameOverPanel.HasPixels);
    }
}
