using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Pictures a scene shows only later (pressed looks of its controls, the pause and end-of-run panels, course
/// pieces that come into view mid-run) are made or read back from the disk cache while the scene loads in the
/// background, so the frame that first draws one never waits for it. Headless runs draw nothing and make none.
/// </summary>
public static class ScenePreload
{
    /// <summary>
    /// The textures of the scene's screen elements and renderers, and <paramref name="extra"/>, gathered now on
    /// the frame thread; their pixels are made on a worker (the task the scene's builder yields).
    /// </summary>
    public static Task Pictures(SceneBuildContext ctx, IEnumerable<Texture2D> extra)
    {
        if (ctx.Engine.Backends.Headless) return Task.CompletedTask;
        var textures = new HashSet<Texture2D>(extra);
        var renderers = new List<Renderer>();
        foreach (var go in ctx.Scene.Objects)
            foreach (var c in go.Components)
                switch (c)
                {
                    case ScreenTexture { Texture: { } t }: textures.Add(t); break;
                    case Renderer r: renderers.Add(r); break;
                }
        foreach (var r in renderers)
            if (r is MeshRenderer { HasMaterial: true, Material.MainTexture: { } t }) textures.Add(t);
            else if (r is SkinnedMeshRenderer s)
                foreach (var part in s.Parts)
                    if (part.Material.MainTexture is { } pt) textures.Add(pt);
        lock (heldAhead)
        {
            // only a disk cache lets them go later (ReleaseAhead): without one, nothing would ever read or prune these
            if (ContentCache.Shared.Folder != null)
                foreach (var t in textures) heldAhead[t.Id] = new WeakReference<Texture2D>(t);
            latest.Clear();
            foreach (var t in textures) latest.Add(new WeakReference<Texture2D>(t));
            latestScene = ctx.Scene.Name;
        }
        return Task.Run(() =>
        {
            foreach (var t in textures)
                if (!t.HasPixels) _ = t.Pixels;
        });
    }

    /// <summary>Every picture a course scene made ahead, by id, as long as it lives (a preload still running when the courses are left is let go at the next leaving).</summary>
    private static readonly Dictionary<int, WeakReference<Texture2D>> heldAhead = new();
    /// <summary>The pictures of the last scene's preload, until they are handed to the renderer at its switch.</summary>
    private static readonly List<WeakReference<Texture2D>> latest = new();
    private static string? latestScene;

    /// <summary>
    /// At the end of the switch's frame to <paramref name="scene"/> (its preload has finished: its build waited for
    /// it): the pictures it made ahead are offered to the renderer, which may keep copies of its own until the
    /// scene's side of the game is left and let the CPU copies go. Only with a disk cache, which gives them back
    /// cheaply for the next visit. The preload of a build that never became the active scene is dropped, not
    /// offered to another scene. Returns how many the renderer took.
    /// </summary>
    public static int HandToRenderer(IRenderer? renderer, string scene)
    {
        var ahead = new List<Texture2D>();
        lock (heldAhead)
        {
            if (latestScene == scene)
                foreach (var weak in latest)
                    if (weak.TryGetTarget(out var t) && t.HasPixels) ahead.Add(t);
            latest.Clear();
            latestScene = null;
        }
        if (renderer is null || ahead.Count == 0 || ContentCache.Shared.Folder is null) return 0;
        return renderer.HoldAhead(ahead);
    }

    /// <summary>
    /// Lets go of the CPU copies a course scene made ahead and never showed (its pause and end panels, its
    /// buttons' looks), once the courses are left for the menus: the next course scene makes them ahead again
    /// while it loads. Only pictures the disk cache can give back cheaply are let go. Returns how many.
    /// </summary>
    public static int ReleaseAhead()
    {
        if (ContentCache.Shared.Folder is null) return 0;
        var ahead = new List<Texture2D>();
        lock (heldAhead)
        {
            var gone = new List<int>();
            foreach (var (id, weak) in heldAhead)
                if (weak.TryGetTarget(out var t)) ahead.Add(t);
                else gone.Add(id);
            foreach (var id in gone) heldAhead.Remove(id);
        }
        int released = 0;
        foreach (var t in ahead)
            if (t.ReleasePixels()) released++;
        return released;
    }

    public static IEnumerable<Texture2D> Looks(params ButtonLooks[] looks) =>
        looks.SelectMany(l => new[] { l.Normal, l.Hover, l.Active });
}
