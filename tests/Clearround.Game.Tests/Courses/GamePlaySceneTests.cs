/*
 * Boots the gameplay scene in a headless game and inspects what was built: how loading is spread
 * over frames, which level is picked and shown, the floor under the path, the colliders and the
 * on-screen counters. Most tests go through Boot, which returns a running harness the caller must
 * dispose, and then reach the scene's objects through Horse_Run or the path Controller. Horse_Run
 * keeps the selected level in static state, so the class belongs to the GameStatics collection and
 * does not run alongside other tests of that collection.
 */
using System.Numerics;
using Clearround.Game.Content.Courses;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Courses;

[Collection("GameStatics")]
public sealed class GamePlaySceneTests
{
    /// <summary>
    /// A null level leaves the choice to the game. The caller owns the returned harness and should
    /// hold it in a using.
    /// </summary>
    private static GameHarness Boot(int? level, int horse = 0)
    {
        var game = new GameHarness(new GameOptions { Level = level, Horse = horse });
        game.Boot(SceneNames.GamePlay);
        return game;
    }

    private static Horse_Run Run(GameHarness game) => game.Engine.FindObjectOfType<Horse_Run>()!;

    [Fact]
    public void The_scene_builds_in_the_background_over_several_frames()
    {
        using var game = new GameHarness(new GameOptions { Level = 1 });
        // Starts from another scene, so that the switch to the gameplay scene shows up as a change
        // of the active name.
        game.Boot(SceneNames.Settings);
        var op = game.Engine.Scenes.LoadAsync(SceneNames.GamePlay);
        int frames = 0;
        // The limit of 400 frames keeps a load that never completes from hanging the test; the
        // check after the loop then fails.
        while (game.Engine.Scenes.ActiveName != SceneNames.GamePlay && frames < 400)
        {
            // The operation must not report itself done while the old scene is still active.
            Assert.False(op.IsDone && game.Engine.Scenes.ActiveName != SceneNames.GamePlay);
            game.Step();
            frames++;
        }
        Assert.Equal(SceneNames.GamePlay, game.Engine.Scenes.ActiveName);
        // the player and controls, each of the four levels, then the screens: at least six chunks, one a frame,
        // and never more than the 240 frames it may wait for its workers
        Assert.True(op.Steps >= 6, $"built in {op.Steps} chunks");
        Assert.InRange(frames, 6, 260);
    }

    [Fact]
    public void A_run_started_without_a_level_rides_the_first_and_the_menus_choose_none()
    {
        // This harness is only constructed, not booted, and is disposed before the next one
        // because SelectedLevel is static.
        using (var menus = new GameHarness(new GameOptions()))
            Assert.Equal(0, Horse_Run.SelectedLevel);
        using var game = new GameHarness(new GameOptions { FirstScene = SceneNames.GamePlay });
        game.Boot();
        var run = Run(game);
        Assert.Equal(1, Horse_Run.SelectedLevel);
        Assert.True(run.HurdelLevel1.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_level_shows_only_its_own_road_hurdles_environment_and_finish(int level)
    {
        using var game = Boot(level);
        var run = Run(game);
        // Four objects per group, in level order, so the position within a group stands for the
        // level.
        var groups = new[]
        {
            new[] { run.Level1CompleteTrigger, run.Level2CompleteTrigger, run.Level3CompleteTrigger, run.Level4CompleteTrigger },
            new[] { run.Road1, run.Road2, run.Road3, run.Road4 },
            new[] { run.HurdelLevel1, run.HurdelLevel2, run.HurdelLevel3, run.HurdelLevel4 },
            new[] { run.EnvLevel1, run.EnvLevel2, run.EnvLevel3, run.EnvLevel4 },
        };
        foreach (var g in groups)
            Assert.Equal(Enumerable.Range(1, 4).Select(i => i == level), g.Select(o => o.ActiveInHierarchy));
        Assert.Equal($"Level{level}Position", new[] { run.Level1Position, run.Level2Position, run.Level3Position, run.Level4Position }[level - 1].Name);
        // The player has to begin at distance 0 of the layout, where the lap starts.
        Assert.True(Vector3.Distance(CourseLevels.Get(level).Layout.PointAt(0), run.Player.Transform.Position) < 1e-3f);

        // the level's own sky and sun
        var look = CourseLevels.Get(level).Look;
        Assert.Equal(look.SkyTop, game.Engine.RenderSettings.SkyTop);
        var frame = game.Headless.Renderer.Last!;
        Assert.True(frame.HasSun);
        Assert.Equal(look.SunColor.Scaled(look.SunIntensity), frame.SunColor);
        Assert.True(frame.SunShadows);
        // merged scenery keeps the frame's draw list short
        Assert.InRange(frame.Items.Count, 20, 249);
        // Level 4 is the one level lit by point lights, six of them.
        Assert.Equal(level == 4 ? 6 : 0, frame.PointLights.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_control_point_lies_within_the_floor_rays_reach_above_the_ground(int level)
    {
        using var game = Boot(level);
        var follower = game.Engine.FindObjectOfType<Controller>()!;
        // The follower holds one path per level; index level - 1 selects the one in use.
        var path = new[] { follower.controlPath, follower.controlPath2, follower.controlPath3, follower.controlPath4 }[level - 1];
        Assert.True(path.Length > 100);
        Assert.Equal(path[0].Position, path[^1].Position); // a closed loop
        foreach (var p in path)
        {
            // Casts straight down for at most 5 units with a mask of all layers except layer 2. A
            // hurdle part on another layer could be hit in place of the floor, which is why the
            // next test pins the layers.
            Assert.True(game.Engine.Physics.Raycast(p.Position, -Vector3.UnitY, out var hit, 5f, ~(1 << 2)), $"no floor under {p.Name}");
            Assert.Equal("Floor", hit.Collider!.GameObject.Name);
            Assert.InRange(hit.Distance, 0.5f, 5f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_horse_and_every_hurdle_part_are_on_the_layer_the_floor_ray_skips(int horse)
    {
        using var game = Boot(1, horse);
        var run = Run(game);
        // Horse 1 is the royal one; the checks must look at the horse that was chosen.
        var chosen = horse == 1 ? run.horseRoyal : run.horse;
        var colliders = new List<Collider>();
        chosen.GameObject.GetComponentsInChildren(colliders);
        // At least one collider has to be solid, since triggers alone would give the horse no
        // body.
        Assert.Contains(colliders, c => !c.IsTrigger);
        Assert.NotNull(chosen.GameObject.GetComponent<Rigidbody>());
        var hurdleColliders = new List<Collider>();
        run.HurdelLevel1.GetComponentsInChildren(hurdleColliders);
        run.Level1CompleteTrigger.GetComponentsInChildren(hurdleColliders);
        // More than 48 colliders for the 12 hurdles and the finish, so the layer loop below cannot
        // pass on a nearly empty list.
        Assert.True(hurdleColliders.Count > 12 * 4);
        foreach (var c in colliders.Concat(hurdleColliders)) Assert.Equal(2, c.GameObject.Layer);

        // every hurdle has falling rails with the fall as default clip, a crash and a pass volume
        foreach (var h in run.HurdelLevel1.GetComponent<CourseInfo>()!.Hurdles)
        {
            var rails = new List<Rod_FallDown>();
            h.GameObject.GetComponentsInChildren(rails);
            // One rail object for each element box of the profile, the same boxes the jump
            // planner's tests count as faults.
            Assert.Equal(h.Profile.Elements.Count, rails.Count);
            foreach (var rail in rails)
            {
                var anim = rail.GetComponent<Animation>()!;
                Assert.Equal("railFall", anim.Clip!.Name);
                // The fall is ready as the default clip but must not play before the rail is
                // knocked.
                Assert.False(anim.IsPlayingAny);
                Assert.False(rail.GetComponent<BoxCollider>()!.IsTrigger);
            }
            var crash = new List<IsGameOverTrigger>();
            var pass = new List<IsHurdelPassTrigger>();
            h.GameObject.GetComponentsInChildren(crash);
            h.GameObject.GetComponentsInChildren(pass);
            Assert.Single(crash);
            Assert.Single(pass);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(900, 900)] // narrower than 4:3: the labels' text shrinks with the width
    [InlineData(600, 900)]
    public void The_hud_pictures_sit_just_left_of_their_labels(int width, int height)
    {
        // Runs without jumps at the given screen size, as the layout depends on width and height.
        using var game = new GameHarness(new GameOptions { Level = 1, Autoplay = AutoplayMode.None }, width: width, height: height);
        game.Boot(SceneNames.GamePlay);
        game.Headless.RunUntil(() => Horse_Run.gameStart, 30);
        game.Step(2);
        var frame = game.Headless.Renderer.Last!;
        // Sorting from top to bottom puts the labels in the order of the names below: time,
        // hurdles, faults.
        var labels = frame.Gui.Where(c => c.Kind == GuiCommandKind.Label).OrderBy(c => c.Rect.Y).ToList();
        Assert.Equal(3, labels.Count);
        var names = new[] { "TimeLabel", "HurdlesLabel", "FaultsLabel" };
        for (int i = 0; i < 3; i++)
        {
            var element = game.Engine.Find(names[i])!.GetComponent<ScreenTexture>()!;
            var picture = element.GetScreenRect(game.Engine.Screen);
            // The pivot's X marks, as a fraction of the picture's width, where the badge ends. A
            // picture at X = 20, 200 wide with a pivot of 0.25, ends its badge at 70, so the label
            // must start between 70 and 82.
            float badgeEnd = picture.X + picture.Width * element.Placement.Pivot.X;
            var label = labels[i].Rect;
            Assert.InRange(label.X - badgeEnd, 0f, 12f);
            Assert.True(picture.X > 0, "the picture is cut off at the left");
            // the plate under the numbers reaches past four characters of them
            Assert.True(picture.XMax - label.X > labels[i].FontPixels * 2.2f);
            // The text is taken to start at the top of the label's rectangle, so its middle lies
            // half a font height down, whatever the rectangle's own height.
            float textMiddle = label.Y + labels[i].FontPixels / 2;
            Assert.InRange(textMiddle, picture.Y, picture.YMax);
            // The two middles may differ by a tenth of the picture's height, 6 pixels for a
            // picture 60 high, so the tolerance scales with the screen.
            Assert.InRange(picture.Y + picture.Height / 2 - textMiddle, -0.1f * picture.Height, 0.1f * picture.Height);
        }
    }
}
