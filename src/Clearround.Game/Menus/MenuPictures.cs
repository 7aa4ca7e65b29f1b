using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The pictures of the menu screens, by screen: what each screen's first frame draws, and every picture of the
/// menus. In a window with a disk cache they are held only while their screen shows: each menu scene fetches its
/// first frame's pictures while it is built (<see cref="IRenderer.FetchFirst"/>), its other looks are fetched when
/// a frame first draws them or when a pointer or key makes them likely next (<see cref="MenuPicturesAhead"/>),
/// and at every switch between menu screens the GPU's copies of those the new screen did not draw go, with any CPU
/// copy left (<see cref="SceneSwitched"/>). Without a disk cache nothing of this happens: they are made and kept.
/// </summary>
public static class MenuPictures
{
    private static IEnumerable<Texture2D> Looks(ButtonLooks l) => [l.Normal, l.Hover, l.Active];
    private static IEnumerable<Texture2D> Looks(TwoLooks l) => [l.Normal, l.Pressed];

    /// <summary>
    /// The main menu's first frame: the board, "Play" (it opens with the focus), the two toggles either way and the
    /// plate of the line shown without a sound device.
    /// </summary>
    public static Texture2D[] MainMenu =>
        [Pictures.MenuBox, Pictures.PlayMenu.Hover, Pictures.PlayMenu.Normal, Pictures.EffectsOn, Pictures.EffectsOff, Pictures.MusicOn, Pictures.MusicOff,
         Pictures.LabelBackground];

    /// <summary>The exit panel as it opens: the board and its buttons, "No" in focus.</summary>
    public static Texture2D[] ExitPanel =>
        [Pictures.ExitPanel, Pictures.Yes.Normal, Pictures.No.Hover, Pictures.No.Normal, Pictures.More.Normal, Pictures.TryIt.Normal];

    /// <summary>The horse choice's first frame.</summary>
    public static Texture2D[] HorseChoice =>
        [Pictures.LabelBackground, Pictures.GalleryPrev.Normal, Pictures.GalleryNext.Normal, Pictures.Back.Normal, Pictures.Next.Normal];

    /// <summary>The level gallery's first frame (it opens on the first level).</summary>
    public static Texture2D[] Gallery =>
        [Pictures.PanelBox, Pictures.LevelPicture(0), Pictures.Lock, Pictures.LabelBackground, Pictures.Coin, Pictures.GalleryPrev.Normal,
         Pictures.GalleryNext.Normal, Pictures.GalleryBuy.Normal, Pictures.GallerySelect.Normal, Pictures.GalleryBack.Normal];

    /// <summary>The settings screen's first frame (it opens with the focus on "Back"), both looks of its two toggles.</summary>
    public static Texture2D[] Settings =>
        [Pictures.SettingsBackground, Pictures.SwipeToggleOff, Pictures.SwipeToggleOn, Pictures.ButtonToggleOff, Pictures.ButtonToggleOn,
         Pictures.Back.Hover, Pictures.Back.Normal, Pictures.BarBackground, Pictures.BarFill, Pictures.Plus.Normal, Pictures.Minus.Normal];

    /// <summary>
    /// Every picture of the menu screens, their panels and the cover "Play" draws as the menu is left; not the label
    /// plate, which the courses show in the middle of a ride too (the fault notice, the course walk).
    /// </summary>
    public static IEnumerable<Texture2D> All()
    {
        var all = new HashSet<Texture2D>();
        all.UnionWith([.. MainMenu, .. ExitPanel, .. HorseChoice, .. Gallery, .. Settings, Pictures.Loading]);
        all.Remove(Pictures.LabelBackground);
        foreach (var l in new[] { Pictures.PlayMenu, Pictures.Yes, Pictures.No, Pictures.More, Pictures.TryIt, Pictures.Back, Pictures.Next, Pictures.Plus, Pictures.Minus })
            all.UnionWith(Looks(l));
        foreach (var l in new[] { Pictures.GalleryPrev, Pictures.GalleryNext, Pictures.GalleryBuy, Pictures.GallerySelect, Pictures.GalleryBack })
            all.UnionWith(Looks(l));
        for (int i = 0; i < Pictures.LevelCount; i++) all.Add(Pictures.LevelPicture(i));
        return all;
    }

    private static Texture2D[]? all;
    private static Texture2D[] Every => all ??= All().ToArray();

    /// <summary>Whether the menus' pictures are drawn late here: a window with a disk cache.</summary>
    public static bool Late(Engine engine) => !engine.Backends.Headless && ContentCache.Shared.Folder != null;

    /// <summary>
    /// For a menu scene's builder to yield: the pictures its first frame draws, fetched by the renderer unless it
    /// holds them (the foreground load waits for them, so that frame draws them whole). Headless or without a disk
    /// cache there is nothing to wait for: a frame makes what it draws, as before.
    /// </summary>
    public static Task First(SceneBuildContext ctx, IReadOnlyList<Texture2D> pictures)
    {
        // the first menu of a start draws what warm-up makes for it, as it always has
        if (!Late(ctx.Engine) || ctx.Engine.Scenes.ActiveName is null or Scenes.SceneNames.StartUp) return Task.CompletedTask;
        MarkLate();
        return ctx.Engine.Backends.Renderer.FetchFirst(pictures);
    }

    /// <summary>
    /// Marks each menu picture the disk cache holds as one that may show late (its pixels are read back when
    /// needed). One not on disk yet (warm-up still making it on a first start) is left as it is, and drawn the
    /// old way until a later call finds it there.
    /// </summary>
    public static void MarkLate() => MarkLate(Every);

    /// <summary>Marks each of these pictures the disk cache holds as one that may show late (as <see cref="MarkLate()"/>).</summary>
    public static void MarkLate(IReadOnlyList<Texture2D> pictures)
    {
        var cache = ContentCache.Shared;
        if (cache.Folder is null) return;
        foreach (var t in pictures)
            if (!t.MayShowLate && t.FromRecipe && cache.HoldsPixels(t.Name, t.Width, t.Height)) t.MayShowLate = true;
    }

    /// <summary>
    /// At the end of a switch's frame between two menu screens (a window with a disk cache): the renderer drops its
    /// copies of the menu pictures that frame did not draw, and the CPU copies still held go (warm-up's, or one made
    /// ahead and not drawn). True when any CPU copy went.
    /// </summary>
    public static bool SceneSwitched(IRenderer? renderer)
    {
        if (ContentCache.Shared.Folder is null) return false;
        MarkLate();
        renderer?.LetGo(Every);
        bool released = false;
        foreach (var t in Every)
            if (t.MayShowLate) released |= t.ReleasePixels();
        return released;
    }
}
