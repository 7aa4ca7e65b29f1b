using System.Collections;
using System.Numerics;
using Clearround.Game.Ads;
using Clearround.Game.Content;
using Clearround.Game.Content.Courses;
using Clearround.Game.Run;
using Clearround.Game.Screens;
using Clearround.Game.Tools;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The gameplay scene: the run controller and the path follower with every reference set, the player with both
/// horses (saved inactive) and the rider, the four course levels (level 1 saved active; only the ridden level's
/// scenery painted and placed, another's when it is first shown), the on-screen controls,
/// the HUD label pictures, the follow camera, the overlay screens and the ads object. The builder yields after
/// each chunk (the player, every level, the screens), so a background load spreads over several frames.
/// </summary>
public static class GamePlayScene
{
    /// <summary>
    /// Follow camera: 9 units behind the horse and 3 above a point 1.5 over its hooves (4.5 over the ground), looking
    /// at that point: the next hurdle stays in view and the rider stays in the picture at the top of a jump.
    /// </summary>
    public const float CameraDistance = 9f;
    public const int CameraHeight = 3;
    public const float CameraAim = 1.5f;

    /// <summary>Design rectangles (1024 x 768) of the HUD's clock, hurdle and fault labels.</summary>
    public static readonly Vector2[] HudLabelCorners = { new(140, 70), new(140, 123), new(140, 172) };
    /// <summary>Font size of the HUD labels, in design units.</summary>
    public const int HudFontSize = 32;

    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var options = ctx.Engine.Services.Require<GameOptions>();
        // the models, pictures and the levels' scenery are made on worker threads while the frames go on
        // (a foreground load and a headless run just wait for them: the engine waits for the tasks yielded)
        // only the level to be ridden is painted: the others' art is placed if a script ever shows them
        // (a run whose scene nobody draws paints none and places none: its art has no collider and no script in it)
        bool drawn = ctx.Engine.Backends.DrawsScene;
        int ridden = drawn ? RiddenLevel() : NoArt;
        var (parts, painting) = TakePrepared(!ctx.Engine.Backends.Headless, ridden);
        yield return parts;
        CourseAtmosphere.Apply(ctx.RenderSettings, CourseLevels.Meadow.Look);

        // the run controller first, so its start lays the level out before the level's own scripts start
        var runObject = ctx.Create("Horse_Run");
        var run = runObject.AddComponent<Horse_Run>();
        var followerObject = ctx.Create("Controller");
        var follower = followerObject.AddComponent<Controller>();

        var skin = RunSkin();
        run.skin = skin;
        follower.skin = skin;
        follower.progressBarEmpty = Pictures.ProgressBarEmpty;
        follower.progressBarFull = Pictures.ProgressBarFull;

        // the player: both horses saved inactive, the rider beside them until the run mounts it
        var first = CourseLevels.Meadow.Layout.Sample(0);
        var player = ctx.Create("Player");
        player.Transform.Position = first.Position;
        player.Transform.Rotation = MathX.Euler(0, CourseLayout.Heading(first.Direction), 0);
        var horse = HorseModels.CreateStandardHorse(ctx, player.Transform);
        var royal = HorseModels.CreateRoyalHorse(ctx, player.Transform);
        foreach (var h in new[] { horse, royal })
        {
            h.AddComponent<Rigidbody>();
            var body = ctx.Create("HorseBody", h.Transform);
            var box = body.AddComponent<BoxCollider>();
            box.Center = JumpPlanner.BodyCentre;
            box.Size = JumpPlanner.BodySize;
            h.SetActive(false);
        }
        var rider = RiderModel.Create(ctx, player.Transform).Root;
        var aim = ctx.Create("CameraTarget", player.Transform);
        aim.Transform.LocalPosition = new Vector3(0, CameraAim, 0);
        SetLayer(player.Transform, HurdleBuilder.HurdleLayer);

        run.Player = player;
        run.horse = horse.Transform;
        run.horseRoyal = royal.Transform;
        run.archer = rider.Transform;
        run.horseAnimations = HorseModels.StandardClipList;
        run.horseRoyalAnimations = HorseModels.RoyalClipList;
        run.archerAnimations = new[] { "idleHorse" };
        follower.character = player.Transform;

        // the camera behind the player
        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 55f;
        camera.NearClip = 0.3f;
        camera.FarClip = 900f;
        camera.ClearColor = CourseLevels.Meadow.Look.SkyHorizon;
        cameraObject.Transform.Position = first.Position - first.Direction * CameraDistance + new Vector3(0, CameraAim + CameraHeight, 0);
        cameraObject.Transform.LookAt(aim.Transform.Position);
        var follow = cameraObject.AddComponent<SmoothFollow>();
        follow.target = aim.Transform;
        follow.distance = CameraDistance;
        follow.height = CameraHeight;

        // the on-screen controls: jump bottom right, push over easy bottom left (right of the speed bar)
        (run.JumpTexture, run.JumpTexture_Clicker) = ControlPair(ctx, "Jump", Pictures.JumpControl, Pictures.JumpControlPressed,
            new ScreenPlacement(new Vector2(1, 1), new Vector2(-0.04f, -0.04f), new Vector2(0.3f, 0.3f), new Vector2(1, 1)),
            "space", "pad_a");
        (follower.PushTexture, follower.PushTexture_Clicker) = ControlPair(ctx, "Push", Pictures.PushControl, Pictures.PushControlPressed,
            new ScreenPlacement(new Vector2(0, 1), new Vector2(0.17f, -0.26f), new Vector2(0.2f, 0.2f), new Vector2(0, 1)),
            "up", "pad_up");
        (follower.EasyTexture, follower.EasyTexture_Clicker) = ControlPair(ctx, "Easy", Pictures.EasyControl, Pictures.EasyControlPressed,
            new ScreenPlacement(new Vector2(0, 1), new Vector2(0.17f, -0.04f), new Vector2(0.2f, 0.2f), new Vector2(0, 1)),
            "down", "pad_down");

        var beside = ctx.Create("PaceControls").AddComponent<PaceControlsBesideBar>();
        beside.follower = follower;
        beside.left = follower.PushTexture.Placement.Offset.X;
        beside.controls = [follower.PushTexture, follower.PushTexture_Clicker, follower.EasyTexture, follower.EasyTexture_Clicker];

        // the HUD label pictures, each just left of its label
        var timerLabel = HudPicture(ctx, "TimeLabel", Pictures.HudTime, 0);
        var hurdleLabel = HudPicture(ctx, "HurdlesLabel", Pictures.HudHurdles, 1);
        var faultLabel = HudPicture(ctx, "FaultsLabel", Pictures.HudFaults, 2);
        yield return null;

        // the four levels, level 1 saved active
        var course = ctx.Create("Course");
        var levels = new BuiltCourse[4];
        for (int i = 0; i < 4; i++)
        {
            bool rides = i + 1 == ridden;
            if (rides) yield return painting;
            levels[i] = CourseBuilder.Build(ctx, CourseLevels.All[i], course.Transform, active: i == 0, placeArt: rides);
            yield return null;
        }
        if (drawn) course.AddComponent<CourseArtOnShow>().slots = levels.Select(l => l.Art).ToArray();
        (run.Level1Position, run.Level2Position, run.Level3Position, run.Level4Position) =
            (levels[0].Position, levels[1].Position, levels[2].Position, levels[3].Position);
        (run.Level1CompleteTrigger, run.Level2CompleteTrigger, run.Level3CompleteTrigger, run.Level4CompleteTrigger) =
            (levels[0].Finish, levels[1].Finish, levels[2].Finish, levels[3].Finish);
        (run.Road1, run.Road2, run.Road3, run.Road4) = (levels[0].Road, levels[1].Road, levels[2].Road, levels[3].Road);
        (run.HurdelLevel1, run.HurdelLevel2, run.HurdelLevel3, run.HurdelLevel4) =
            (levels[0].Hurdles, levels[1].Hurdles, levels[2].Hurdles, levels[3].Hurdles);
        (run.EnvLevel1, run.EnvLevel2, run.EnvLevel3, run.EnvLevel4) =
            (levels[0].Environment, levels[1].Environment, levels[2].Environment, levels[3].Environment);
        (follower.controlPath, follower.controlPath2, follower.controlPath3, follower.controlPath4) =
            (levels[0].Path, levels[1].Path, levels[2].Path, levels[3].Path);

        var pictures = Screens.ScreenPictures.Current;
        var screens = GamePlayScreens.Build(ctx, timerLabel, hurdleLabel, faultLabel, pictures);
        ctx.Create("PanelPicturesAhead").AddComponent<PanelPicturesAhead>().Set(pictures);
        var swipe = ctx.Create("SwipeJump").AddComponent<SwipeJump>();
        swipe.controls = [run.JumpTexture, run.JumpTexture_Clicker, follower.PushTexture!, follower.PushTexture_Clicker!,
            follower.EasyTexture!, follower.EasyTexture_Clicker!];
        swipe.pause = screens.Pause;
        run.swipeJump = swipe;
        ctx.Create("RunJournal").AddComponent<RunJournal>();
        ctx.Create("GhostRecorder").AddComponent<GhostRecorder>();
        GhostRider.Build(ctx);
        ctx.Create("CourseWalk").AddComponent<CourseWalk>();
        AdsObject.Create(ctx);
        if (options.Autoplay != AutoplayMode.Off) ctx.Create("Autoplay").AddComponent<Autoplay>().mode = options.Autoplay;
        // the pause button shows from the moment "Play" is pressed, which may be the run's first frames
        yield return ScenePreload.Pictures(ctx, ScenePreload.Looks(pictures.Resume, pictures.Restart, pictures.Home, pictures.Replay,
                pictures.HomeSmall, pictures.Next, pictures.Pause)
            .Concat([pictures.PauseMenuBackground, pictures.GameOverPanel, pictures.GameOverNotice, pictures.LevelCompletePanel, pictures.Loading]),
            // the how-to-play screen shows from the first frame; after a ride it may show late (InstructionsPictures)
            soon: [pictures.Pause.Normal, .. InstructionsPictures.FirstFrame()]);
    }

    private sealed record Prepared(Task Parts, Task Painting, int Level, bool Window);
    private static Prepared? prepared;

    /// <summary>The level to paint ahead when the scene is not drawn at all: none.</summary>
    public const int NoArt = 0;

    /// <summary>The level the next run rides: the first level flag set, level 1 when none is.</summary>
    public static int RiddenLevel() => Horse_Run.SelectedLevel is var l and > 0 ? l : 1;

    /// <summary>
    /// Starts making the scene's parts and the scenery of the level it will ride (1..4) on worker threads before
    /// the scene is loaded (a run that starts in this scene calls it while the engine starts); the next build of the
    /// scene uses that work when it is for the same backend and level.
    /// </summary>
    public static void Prepare(bool window, int level) => Interlocked.Exchange(ref prepared, Start(window, level));

    // the painting first: it is the longest
    private static Prepared Start(bool window, int level)
    {
        // the art another level left (the gallery keeps the last ridden level's) goes before this one is painted:
        // the build's own collections take it, so two levels' meshes are never held at once
        if (level != NoArt) CourseScenery.ForgetAllBut(CourseLevels.Get(level));
        var painting = level == NoArt ? Task.CompletedTask : OnOwnThread(() => CourseScenery.For(CourseLevels.Get(level)));
        // the levels' take-off zones, which the hurdles are built with and the ridden level's painting ends with:
        // worked out ahead, the ridden level's first, a build or a painting finds them known (one not yet known it
        // works out itself)
        OnOwnThread(() => PlanZones(CourseLevels.All.OrderBy(l => l.Number == level ? 0 : 1)));
        return new(OnOwnThread(() => PrepareParts(window)), painting, level, window);
    }

    private static void PlanZones(IEnumerable<CourseLevel> levels)
    {
        foreach (var l in levels)
            foreach (var h in l.Hurdles)
                _ = JumpPlanner.PaintedZone(HurdleProfile.For(h.Kind), l.Layout.Length);
    }

    private static Task OnOwnThread(Action work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The work started ahead, when it was started for this backend and level, or new work.</summary>
    private static (Task Parts, Task Painting) TakePrepared(bool window, int level)
    {
        var early = Interlocked.Exchange(ref prepared, null);
        var work = early is { } e && e.Window == window && e.Level == level ? e : Start(window, level);
        return (work.Parts, work.Painting);
    }

    /// <summary>
    /// Makes (and caches) what the player's chunk needs: the horses' and rider's meshes and clips, the run's
    /// pictures. The window bakes every clip's keyframes now, so no frame waits for one; a headless run bakes a
    /// clip when it is first played.
    /// </summary>
    private static void PrepareParts(bool window)
    {
        _ = HorseModels.Geometry(HorseRig.Standard, HorseLook.Standard);
        _ = HorseModels.Geometry(HorseRig.Royal, HorseLook.Royal);
        _ = RiderModel.Geometry();
        foreach (var clips in new[] { ClipLibrary.StandardHorse, ClipLibrary.RoyalHorse, ClipLibrary.Rider })
            if (window) ClipLibrary.Bake(clips);
        _ = new[]
        {
            Pictures.Instructions, Pictures.PlayWide.Normal, Pictures.JumpControl, Pictures.JumpControlPressed,
            Pictures.PushControl, Pictures.PushControlPressed, Pictures.EasyControl, Pictures.EasyControlPressed,
            Pictures.ProgressBarEmpty, Pictures.ProgressBarFull,
        };
        foreach (var badge in new[] { Pictures.HudTime, Pictures.HudHurdles, Pictures.HudFaults }) _ = WithPlate(badge);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    /// <summary>The run's skin: white bold HUD labels and the instructions screen with its "Play" button.</summary>
    private static GuiSkin RunSkin()
    {
        var skin = new GuiSkin("GamePlaySkin");
        skin.Label.FontSize = HudFontSize;
        skin.Label.Bold = true;
        skin.Label.Normal.TextColor = Color.White;
        skin.Add(GuiStyle.FromPictures("Instructions", Pictures.Instructions));
        var play = Pictures.PlayWide;
        skin.Add(GuiStyle.FromPictures("Play", play.Normal, play.Hover, play.Active));
        return skin;
    }

    private static (ScreenTexture Normal, ScreenTexture Pressed) ControlPair(SceneBuildContext ctx, string name, Texture2D normal,
        Texture2D pressed, ScreenPlacement placement, params string[] keys)
    {
        var a = ctx.Create(name + "Control").AddComponent<ScreenTexture>();
        a.Texture = normal;
        a.Placement = placement;
        a.Order = 10;
        // saved hidden: the instructions panel leaves a margin at the window's edge, where the jump control and its key
        // badge would show; the run shows each control from its first frame after "Play"
        a.Enabled = false;
        var b = ctx.Create(name + "Control_Clicker").AddComponent<ScreenTexture>();
        b.Texture = pressed;
        b.Placement = placement;
        b.Order = 10;
        b.Enabled = false;
        ctx.BindKeys(a, keys);
        b.KeyHint = a.KeyHint;
        return (a, b);
    }

    /// <summary>Width of the see-through plate under a label's numbers, in the badge's design units (its height is 44).</summary>
    public const float PlateWidth = 130f;

    private static readonly Dictionary<int, Texture2D> withPlates = new();

    /// <summary>
    /// A HUD picture for label <paramref name="row"/>: the badge ends 6 design units left of the label's left edge and a dark
    /// see-through plate carries on under the label's numbers, so they read on sand and sky alike; its middle is on the
    /// middle of the label's text line, 42 design units tall (in proportion to the window's height, or to its width when narrower).
    /// </summary>
    private static ScreenTexture HudPicture(SceneBuildContext ctx, string name, Texture2D badge, int row)
    {
        var corner = HudLabelCorners[row];
        var t = ctx.Create(name).AddComponent<ScreenTexture>();
        var picture = WithPlate(badge);
        t.Texture = picture;
        float height = 42f / 768f;
        float width = height * picture.Width / picture.Height;
        float split = badge.Width / (float)picture.Width;
        // the label's line starts at its corner and is as tall as its font, which (like the picture) shrinks with the width
        // in a window narrower than 4:3: the middle of the line is below the corner in the picture's own unit
        t.Placement = new ScreenPlacement(new Vector2((corner.X - 6f) / 1024f, corner.Y / 768f), new Vector2(0f, HudFontSize * 0.55f / 768f),
            new Vector2(width, height), new Vector2(split, 0.5f));
        t.Order = 5;
        // saved hidden, so none shows in the instructions panel's margin: the pause screen shows them once the run is live
        t.Enabled = false;
        return t;
    }

    /// <summary>The badge with the plate joined on its right.</summary>
    private static Texture2D WithPlate(Texture2D badge)
    {
        lock (withPlates)
        {
            if (withPlates.TryGetValue(badge.Id, out var known)) return known;
            float unit = badge.Height / 44f;
            int plateW = (int)MathF.Round(PlateWidth * unit);
            int w = badge.Width + plateW, h = badge.Height;
            var tex = new Texture2D(badge.Name + "+Plate", w, h, () => JoinPlate(badge, plateW, unit)) { Filter = badge.Filter };
            withPlates[badge.Id] = tex;
            return tex;
        }
    }

    private static byte[] JoinPlate(Texture2D badge, int plateW, float unit)
    {
        int w = badge.Width + plateW, h = badge.Height;
        var c = new Canvas(plateW, h);
        float inset = 5 * unit;
        c.Fill(c.RoundRect(0, inset, plateW - unit, h - 2 * inset, (h - 2 * inset) / 2), Color.Black.WithAlpha(0.4f));
        var plate = c.ToRgba8();
        var from = badge.Pixels;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(from, y * badge.Width * 4, px, y * w * 4, badge.Width * 4);
            Array.Copy(plate, y * plateW * 4, px, (y * w + badge.Width) * 4, plateW * 4);
        }
        return px;
    }
}
