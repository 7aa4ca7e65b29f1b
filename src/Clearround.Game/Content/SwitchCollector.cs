using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Gives memory back at scene switches only, never in the middle of a screen: when more than
/// <see cref="Threshold"/> was allocated since the last collection it made (pictures drawn, a scene's build whose
/// meshes and pictures the GPU now holds, what the last scene left behind), a switch runs one full compacting collection, which also
/// returns the freed pages to the system. Every switch also lets the host hand back what its native heap holds
/// free (the GL driver frees a scene's buffers there), and the pictures' scratch memory goes once warm-up is over.
/// The pictures a scene made ahead for a later showing (and, in the menus, those warm-up kept) are offered to
/// the renderer, which may hold copies of its own instead until that side of the game is left.
/// All of it runs at the end of the switch's frame, once that frame has drawn the new scene: the renderer has
/// then taken the scene's meshes and pictures and let their CPU copies go, so the collection frees them too
/// (into a run, what the course's build left behind is collected before that frame draws as well).
/// The frame of a switch is a load frame already.
/// </summary>
public sealed class SwitchCollector
{
    public const long Threshold = 16L << 20;
    private long baseline;
    private Action? trimNative;

    public int Collections { get; private set; }

    public static SwitchCollector Install(Engine engine, Action? trimNative = null)
    {
        var c = new SwitchCollector { baseline = GC.GetTotalAllocatedBytes(), trimNative = trimNative, renderer = engine.Backends.Renderer };
        engine.Scenes.Switched += name =>
        {
            c.switched = true;
            c.scene = name;
            c.BeforeFirstFrame();
        };
        engine.FrameEnded += () =>
        {
            if (!c.switched) return;
            c.switched = false;
            c.OnSwitch();
        };
        return c;
    }

    private bool switched;
    private string scene = "";
    private IRenderer? renderer;
    private bool? onCourses;
    private bool collectNow;

    /// <summary>Something big was let go at this switch (little was allocated for it): collect at its end all the same.</summary>
    public void CollectAtThisSwitch() => collectNow = true;

    /// <summary>
    /// Into a run: the course's build leaves its working lists behind (tens of MB, most of them large arrays), and
    /// the run's first frame then uploads every mesh, with the driver's own scratch on top, all in one peak.
    /// Collected before that frame draws, the build's leftovers are not held through it; the collection at the
    /// frame's end still runs for the meshes' CPU arrays the uploads let go. Both are in the switch's frame.
    /// </summary>
    private void BeforeFirstFrame()
    {
        if (scene != Game.Scenes.SceneNames.GamePlay || GC.GetTotalAllocatedBytes() - baseline < Threshold) return;
        Collect();
        collectNow = true;
    }

    private void Collect()
    {
        LoadCollection.Run();
        baseline = GC.GetTotalAllocatedBytes();
        Collections++;
    }

    private void OnSwitch()
    {
        // the start-up scene lives for one frame and goes straight on to the first real scene, whose switch
        // collects: collecting here too only held that scene's first frame back (50-70 ms at a start)
        if (scene == Game.Scenes.SceneNames.StartUp) return;
        // pictures a scene made for itself leave scratch buffers and baked paint behind
        if (!ContentWarmUp.Running) Arena.ReleasePool();
        // what the screen left behind read ahead and this first frame did not ask for (the next screens of its
        // buttons, its panels) goes now rather than through the new scene's first seconds
        renderer?.ReleaseUnaskedFetches();
        // from the menus to the courses or back: the side left behind shares almost no pictures with this one, so
        // the GPU's copies of what this first frame did not draw go now rather than a few hundred frames later;
        // so do they when a run starts after the loading scene (the last run's end panel, the loading picture), and
        // when a run is left for the loading scene (its pause and end panels, the picture they cover the run with,
        // which the loading scene draws a copy of its own of)
        bool course = Game.Scenes.SceneNames.IsCourse(scene);
        if (onCourses is { } was && (was || course)) renderer?.ReleaseUndrawnPictures();
        onCourses = course;
        // the pictures the new scene made ahead: the renderer may hold them itself (a smaller copy when drawn small)
        if (ScenePreload.HandToRenderer(renderer, scene) > 0) collectNow = true;
        trimNative?.Invoke();
        // pictures made ahead for scenes left behind are let go
        if (!course && ScenePreload.ReleaseAhead() > 0) collectNow = true;
        if (ContentWarmUp.SceneSwitched(scene)) collectNow = true;
        // in the menus, the GPU and CPU copies of the menu pictures this frame did not draw go (read back when needed)
        if (!course && Menus.MenuPictures.SceneSwitched(renderer)) collectNow = true;
        // in the menus, their pictures kept for a first showing may be held by the renderer instead
        if (!course && renderer != null && ContentCache.Shared.Folder != null
            && ContentWarmUp.MenuPicturesHeld() is { Count: > 0 } menus && renderer.HoldAhead(menus) > 0)
            collectNow = true;
        bool asked = collectNow;
        collectNow = false;
        if (!asked && GC.GetTotalAllocatedBytes() - baseline < Threshold) return;
        Collect();
    }
}
