using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// The pictures of a scene are made, or read back from the disk cache, while the scene loads in the background,
/// so its first frame never waits for one. Those it shows only later (pressed looks of its controls, the pause
/// and end-of-run panels) are only made sure of on disk: held until then they would be most of what a ride
/// keeps in memory, and the window reads one back on a worker when a frame first needs it or when the scene
/// says it soon will. Without a disk cache they are all made and kept. Headless runs draw nothing and make none.
/// </summary>
public static class ScenePreload
{
    /// <summary>
    /// The textures of the scene's screen elements and renderers, <paramref name="extra"/> (shown only later) and
    /// <paramref name="soon"/> (shown from the first moments, not always on the first frame: kept until drawn),
    /// gathered now on the frame thread; their pixels are made on a worker (the task the scene's builder yields).
    /// </summary>
    public static Task Pictures(SceneBuildContext ctx, IEnumerable<Texture2D> extra, IEnumerable<Texture2D>? soon = null)
    {
        if (ctx.Engine.Backends.Headless) return Task.CompletedTask;
        var later = new HashSet<Texture2D>(extra);
        var kept = new HashSet<Texture2D>(soon ?? []);
        later.ExceptWith(kept);
        var textures = new HashSet<Texture2D>(later);
        textures.UnionWith(kept);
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
        var cache = ContentCache.Shared;
        var work = textures.Select(t => (Entry: new Ahead(t), Picture: t)).ToList();
        lock (heldAhead)
        {
            // only a disk cache lets them go later (ReleaseAhead): without one, nothing would ever read or prune these
            if (cache.Folder != null)
                foreach (var t in textures) heldAhead[t.Id] = new WeakReference<Texture2D>(t);
            latest.Clear();
            foreach (var (entry, _) in work) latest.Add(entry);
            latestScene = ctx.Scene.Name;
        }
        return Task.Run(() =>
        {
            foreach (var (e, t) in work)
            {
                // a picture shown only later that the disk cache holds is not read now: it is read back when shown
                if (cache.Folder != null && t.FromRecipe && later.Contains(t) && cache.HoldsPixels(t.Name, t.Width, t.Height))
                    e.OnDisk = true;
                else
                {
                    if (!t.HasPixels) _ = t.Pixels;
                    e.OnDisk = cache.Folder != null && t.FromRecipe && !kept.Contains(t) && cache.HoldsPixels(t.Name, t.Width, t.Height);
                }
            }
        });
    }

    /// <summary>A picture a scene made ahead, and whether the disk cache gives its pixels back (set by the preload's worker).</summary>
    private sealed class Ahead(Texture2D picture)
    {
        public readonly WeakReference<Texture2D> Weak = new(picture);
        public volatile bool OnDisk;
    }

    /// <summary>Every picture a course scene made ahead, by id, as long as it lives (a preload still running when the courses are left is let go at the next leaving).</summary>
    private static readonly Dictionary<int, WeakReference<Texture2D>> heldAhead = new();
    /// <summary>The pictures of the last scene's preload, until they are handed to the renderer at its switch.</summary>
    private static readonly List<Ahead> latest = new();
    private static string? latestScene;

    /// <summary>
    /// At the end of the switch's frame to <paramref name="scene"/> (its preload has finished: its build waited for
    /// it). What the scene's first frame did not draw is not kept where the disk cache gives it back: its CPU copy
    /// goes and it may show late, its pixels read back on a worker when a frame first draws it (or when the scene
    /// says it soon will, <see cref="IRenderer.FetchAhead"/>). The rest is offered to the renderer, which may keep
    /// copies of its own until the scene's side of the game is left and let the CPU copies go. Without a disk
    /// cache everything is kept as it was made. The preload of a build that never became the active scene is
    /// dropped, not offered to another scene. Returns how many pictures were let go or taken.
    /// </summary>
    public static int HandToRenderer(IRenderer? renderer, string scene)
    {
        var ahead = new List<Texture2D>();
        int released = 0;
        lock (heldAhead)
        {
            if (latestScene == scene && ContentCache.Shared.Folder != null)
                foreach (var e in latest)
                {
                    if (!e.Weak.TryGetTarget(out var t)) continue;
                    if (e.OnDisk)
                    {
                        t.MayShowLate = true;
                        if (t.ReleasePixels()) released++;
                    }
                    else if (t.HasPixels) ahead.Add(t);
                }
            latest.Clear();
            latestScene = null;
        }
        if (renderer is null || ahead.Count == 0) return released;
        return released + renderer.HoldAhead(ahead);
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
