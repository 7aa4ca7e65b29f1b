using System.Reflection;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// In the window, makes the pictures and sounds on a few worker threads ahead of need, the main menu's first:
/// its pictures, its music and the button sound are made and kept for the first frames; everything else is only
/// made sure of in the content cache on disk (drawn and stored if missing, then let go), so a later first use
/// reads a file instead of drawing. A headless run never calls this: it makes no pixels and no samples at all.
/// Every piece is a recipe behind a lock, so a frame that needs one first simply makes or waits for that one.
/// </summary>
public static class ContentWarmUp
{
    private static int started;
    private static int pending;

    /// <summary>How many workers draw at once: enough to finish early, few enough to leave the main thread its core.</summary>
    /// <summary>Sounds up to this long are kept in memory once made (music loops are longer and go to disk).</summary>
    private const int KeptEffectSeconds = 5;

    private static volatile bool silent;

    /// <summary>
    /// There is no sound device: nothing will ever play a sound, so warm-up makes none from now on and the ones
    /// made already are let go (their recipes would make them again if anything asked).
    /// </summary>
    public static void NoSound()
    {
        silent = true;
        // on a worker: letting a clip go waits for a worker still making it (the menu's music takes a while)
        ThreadPool.QueueUserWorkItem(_ =>
        {
            foreach (var p in typeof(GameSounds).GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (p.GetIndexParameters().Length == 0 && p.GetValue(null) is AudioClip clip) clip.ReleaseSamples();
        });
    }

    /// <summary>Whether warm-up workers are still making content.</summary>
    public static bool Running => Volatile.Read(ref pending) > 0;

    public static int Workers => Math.Clamp(Environment.ProcessorCount / 3, 1, 4);

    /// <param name="menusFirst">
    /// False when the run starts in a course: the menus' pictures are then only made sure of on disk, and read
    /// back at the switch to the menus like after any ride.
    /// </param>
    public static void Start(bool menusFirst = true)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        menuPicturesAway = !menusFirst;
        var first = new List<Func<object>>
        {
            () => Menus.MenuStage.Prepare(),
            () => ClipLibrary.Bake(ClipLibrary.StandardHorse),
            () => ClipLibrary.Bake(ClipLibrary.Rider),
            () => GameSounds.MenuMusic,
            () => GameSounds.ButtonSound,
            () => ClipLibrary.Bake(ClipLibrary.RoyalHorse),
        };
        if (menusFirst) first.InsertRange(4, MenuPictures);
        // the pictures the menus show only later: on disk early, so they can be drawn late (fetched when needed)
        var rest = new List<Func<object>>(LaterMenuPictures);
        if (!menusFirst) rest.AddRange(MenuPictures);
        Collect(typeof(Pictures), rest);
        for (int i = 0; i < Pictures.LevelCount; i++)
        {
            int level = i;
            rest.Add(() => Pictures.LevelPicture(level));
        }
        Collect(typeof(GameSounds), rest);

        var jobs = new Queue<(Func<object> Get, bool Keep)>();
        foreach (var f in first) jobs.Enqueue((f, true));
        foreach (var f in rest) jobs.Enqueue((f, false));
        pending = Workers;
        for (int w = 0; w < Workers; w++)
        {
            var thread = new Thread(() => Work(jobs)) { IsBackground = true, Name = "content warm-up", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
    }

    /// <summary>The main menu's pictures warm-up keeps for its first frames (its board, "Play" and the toggles' looks).</summary>
    private static readonly Func<object>[] MenuPictures =
    [
        () => Pictures.MenuBox,
        () => Pictures.PlayMenu,
        () => Pictures.EffectsOn, () => Pictures.EffectsOff, () => Pictures.MusicOn, () => Pictures.MusicOff,
    ];

    /// <summary>What the menus show only later (the exit panel, the cover "Play" draws): made sure of on disk first.</summary>
    private static readonly Func<object>[] LaterMenuPictures =
    [
        () => Pictures.ExitPanel, () => Pictures.Yes, () => Pictures.No, () => Pictures.More, () => Pictures.TryIt,
        () => Pictures.Loading,
    ];

    private static bool menuPicturesAway;

    /// <summary>
    /// Called at the end of a switch's frame: the menus' pictures are let go while the courses are ridden, where
    /// nothing shows them. Back in the menus they are read from the disk cache when a screen needs them (the main
    /// menu's while it is built, see <see cref="Menus.MenuPictures"/>). Without a disk cache they stay (making them
    /// again would mean drawing them). True when pictures were let go.
    /// </summary>
    public static bool SceneSwitched(string scene)
    {
        if (ContentCache.Shared.Folder is null) return false;
        bool course = Game.Scenes.SceneNames.IsCourse(scene);
        if (course == menuPicturesAway) return false;
        menuPicturesAway = course;
        bool released = false;
        if (!course) return false;
        foreach (var piece in MenuPictures.Concat(LaterMenuPictures))
            foreach (var t in Textures(piece()))
                released |= t.ReleasePixels();
        return released;
    }

    /// <summary>The menus' pictures warm-up keeps that still hold their pixels (for the renderer to hold instead).</summary>
    public static List<Texture2D> MenuPicturesHeld()
    {
        var held = new List<Texture2D>();
        foreach (var piece in MenuPictures)
            foreach (var t in Textures(piece()))
                if (t.HasPixels) held.Add(t);
        return held;
    }

    private static void Work(Queue<(Func<object> Get, bool Keep)> jobs)
    {
        while (true)
        {
            (Func<object> Get, bool Keep) job;
            lock (jobs)
            {
                if (!jobs.TryDequeue(out job)) break;
            }
            long began = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                var piece = job.Get();
                Make(piece, job.Keep);
                if (StartUpTrace.On) StartUpTrace.Mark($"warm-up {Describe(piece)} {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds:0.0} ms");
            }
            catch (Exception) { /* the scene that needs it will raise the same error itself */ }
        }
        // the pictures' scratch memory is not needed once they are all made
        if (Interlocked.Decrement(ref pending) == 0) Arena.ReleasePool();
    }

    /// <summary>Makes every texture and clip in <paramref name="piece"/>; unless kept, lets what it made go again once it is on disk.</summary>
    private static void Make(object piece, bool keep)
    {
        bool onDisk = ContentCache.Shared.Folder != null;
        var cache = ContentCache.Shared;
        foreach (var t in Textures(piece))
        {
            if (t.HasPixels) continue;
            // one only made sure of on disk is not read back just to be let go (that left its size twice over as garbage)
            if (!keep && onDisk && t.FromRecipe && cache.HoldsPixels(t.Name, t.Width, t.Height)) continue;
            _ = t.Pixels;
            if (!keep && onDisk) t.ReleasePixels();
        }
        if (piece is AudioClip clip && !silent && !clip.HasSamples)
        {
            bool kept = keep || !onDisk || clip.FrameCount <= clip.SampleRate * KeptEffectSeconds;
            if (!kept && cache.HoldsSamples(clip.Name, clip.FrameCount, clip.Channels)) return;
            _ = clip.Samples;
            if (silent)
            {
                clip.ReleaseSamples();
                return;
            }
            // effects are short and first played in the middle of a screen: they stay, so that frame reads no disk
            if (!keep && onDisk && clip.FrameCount > clip.SampleRate * KeptEffectSeconds) clip.ReleaseSamples();
        }
    }

    private static string Describe(object piece) => piece switch
    {
        Texture2D t => t.Name,
        ButtonLooks b => b.Normal.Name + " looks",
        TwoLooks two => two.Normal.Name + " looks",
        AudioClip c => c.Name,
        _ => piece.GetType().Name,
    };

    private static IEnumerable<Texture2D> Textures(object piece)
    {
        switch (piece)
        {
            case Texture2D t: yield return t; break;
            case ButtonLooks b: yield return b.Normal; yield return b.Hover; yield return b.Active; break;
            case TwoLooks two: yield return two.Normal; yield return two.Pressed; break;
        }
    }

    private static void Collect(Type type, List<Func<object>> into)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (p.GetIndexParameters().Length != 0) continue;
            var property = p;
            into.Add(() => property.GetValue(null)!);
        }
    }
}
