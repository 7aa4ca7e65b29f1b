/*
 * Follows the courses' painted art through CourseScenery's static store: which levels are painted
 * after a switch, and which meshes a run places and draws. Some tests call the store or
 * ClearroundGame.ForgetCourseArt directly, while others start a whole game with Boot and list its
 * scene objects with Placed. The store and Horse_Run's level flags outlive a single test, so Boot
 * and the switch test begin with Forget, and tests that set the flags clear them in a finally
 * block.
 */
using Clearround.Game.Content.Courses;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tests.Courses;

/// <summary>
/// The levels' painted art: let go when the courses are left and painted again on the next visit, painted only
/// for the level ridden, and placed the same when a level is shown later.
/// </summary>
[Collection("GameStatics")]
public sealed class CourseArtTests
{
    /// <summary>
    /// Paints level 1 twice with Forget in between and compares the results mesh by mesh. NotSame
    /// shows that the second art really was painted anew and not handed back from the store.
    /// </summary>
    [Fact]
    public void Art_let_go_is_painted_again_the_same()
    {
        var level = CourseLevels.Get(1);
        var before = CourseScenery.For(level);
        Assert.True(CourseScenery.Forget());
        Assert.False(CourseScenery.IsPainted(level));
        var after = CourseScenery.For(level);
        Assert.NotSame(before, after);
        var meshes = before.Road.Concat(before.Environment).Zip(after.Road.Concat(after.Environment)).ToList();
        // Zip stops at the shorter list, so without this count a second painting with missing
        // meshes would pass unnoticed.
        Assert.Equal(before.Road.Count + before.Environment.Count, meshes.Count);
        foreach (var (a, b) in meshes)
        {
            Assert.Equal((a.Name, a.Surface, a.Mesh.Name, a.Mesh.BoundsMin, a.Mesh.BoundsMax), (b.Name, b.Surface, b.Mesh.Name, b.Mesh.BoundsMin, b.Mesh.BoundsMax));
            Assert.Equal(a.Mesh.Positions, b.Mesh.Positions);
            Assert.Equal(a.Mesh.Indices, b.Mesh.Indices);
        }
        Assert.Equal(before.Lamps, after.Lamps);
    }

    /// <summary>
    /// The last column says whether the switch let anything go, not whether art remains. Entering
    /// the gallery with 1 and 2 painted after riding 1 drops 2 and gives true; with only the ridden
    /// level painted it gives false. The menu and the horse choice drop the ridden level as well,
    /// and the last row shows that the call itself paints nothing.
    /// </summary>
    [Theory]
    // levels painted before the switch, the level ridden, the scene switched to -> levels painted after
    [InlineData("1,2", 2, SceneNames.GamePlay, "2", true)]
    [InlineData("2", 2, SceneNames.GamePlay, "2", false)]
    [InlineData("1,3,4", 1, SceneNames.GamePlay, "1", true)]
    [InlineData("1,2", 2, SceneNames.Loading, "2", true)]
    [InlineData("2", 2, SceneNames.Loading, "2", false)]
    [InlineData("1,2", 2, SceneNames.MainMenu, "", true)]
    [InlineData("2", 2, SceneNames.Gallery, "2", false)]
    [InlineData("1,2", 1, SceneNames.Gallery, "1", true)]
    [InlineData("2", 2, SceneNames.HorseChoice, "", true)]
    [InlineData("", 3, SceneNames.GamePlay, "", false)]
    public void A_switch_keeps_only_the_art_of_the_level_ridden(string paintedBefore, int ridden, string scene, string paintedAfter, bool letGo)
    {
        // Clears what an earlier test may have left painted, which would otherwise show up in the
        // expected lists.
        CourseScenery.Forget();
        foreach (var n in Levels(paintedBefore)) CourseScenery.For(CourseLevels.Get(n));
        (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4) = (ridden == 1, ridden == 2, ridden == 3, ridden == 4);
        try
        {
            Assert.Equal(letGo, ClearroundGame.ForgetCourseArt(scene));
            // The expected numbers are compared in order, so they must be written in the order of
            // CourseLevels.All.
            Assert.Equal(Levels(paintedAfter), CourseLevels.All.Where(CourseScenery.IsPainted).Select(l => l.Number));
        }
        finally
        {
            (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4) = (false, false, false, false);
            // Runs even when an assertion fails, so that neither the ridden level nor the art
            // reaches the next test.
            CourseScenery.Forget();
        }
    }

    /// <summary>
    /// Turns "1,3,4" into 1, 3, 4. Dropping empty entries makes "" an empty array; otherwise
    /// int.Parse would throw on the empty piece.
    /// </summary>
    private static int[] Levels(string list) => list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    /// <summary>
    /// Compares the figures from CourseScenery.Ground with the painted mesh, so the two cannot
    /// drift apart when one of them is changed.
    /// </summary>
    [Fact]
    public void The_described_ground_and_lamps_are_where_the_painting_puts_them()
    {
        foreach (var level in CourseLevels.All)
        {
            var ground = CourseScenery.Ground(level);
            var art = CourseScenery.For(level);
            Assert.Equal(art.Lamps, ground.Lamps);
            // Single also requires that the environment has exactly one ground mesh; none or two
            // would throw.
            var plane = art.Environment.Single(e => e.Surface == SurfaceKind.Ground).Mesh;
            // The centre is the midpoint of the mesh's bounds. GroundCentre and GroundSize are
            // flat, so their Y is compared with the mesh's Z. Values need to agree to three
            // decimals.
            Assert.Equal(ground.GroundCentre.X, (plane.BoundsMin.X + plane.BoundsMax.X) / 2, 3);
            Assert.Equal(ground.GroundCentre.Y, (plane.BoundsMin.Z + plane.BoundsMax.Z) / 2, 3);
            Assert.Equal(ground.GroundSize.X, plane.BoundsMax.X - plane.BoundsMin.X, 3);
            Assert.Equal(ground.GroundSize.Y, plane.BoundsMax.Z - plane.BoundsMin.Z, 3);
        }
        Assert.Equal(new[] { 0, 0, 0, 6 }, CourseLevels.All.Select(l => CourseScenery.Ground(l).Lamps.Count));
    }

    /// <summary>
    /// Forgets all art before the game is built, so whatever is painted afterwards was painted by
    /// this run. The caller owns the returned harness and disposes it.
    /// </summary>
    private static GameHarness Boot(int level, AutoplayMode autoplay = AutoplayMode.None, bool drawsScene = true)
    {
        CourseScenery.Forget();
        var game = new GameHarness(new GameOptions { Level = level, Autoplay = autoplay }, drawsScene: drawsScene);
        game.Boot(SceneNames.GamePlay);
        return game;
    }

    /// <summary>
    /// Any number other than 1, 2 or 3 gets level 4's groups, so callers must pass 1 to 4.
    /// </summary>
    private static GameObject[] Groups(Horse_Run run, int level) => level switch
    {
        1 => [run.Road1, run.HurdelLevel1, run.EnvLevel1],
        2 => [run.Road2, run.HurdelLevel2, run.EnvLevel2],
        3 => [run.Road3, run.HurdelLevel3, run.EnvLevel3],
        _ => [run.Road4, run.HurdelLevel4, run.EnvLevel4],
    };

    /// <summary>
    /// What the road, the hurdles' stands and the environment draw: each mesh object's name, mesh, material, shadow
    /// flag and layer (the rails, on meshes of their own, are the hurdles' and always there).
    /// </summary>
    private static List<(string, string, int, string, bool, int)> Placed(Horse_Run run, int level)
    {
        // The three calls add to the same list, which ends up holding the renderers of road,
        // hurdles and environment together.
        var renderers = new List<MeshRenderer>();
        foreach (var g in Groups(run, level)) g.GetComponentsInChildren(renderers);
        renderers.RemoveAll(r => r.Name == "Rail");
        // The parent's name goes in front, as in "Road2/RoadSurface", and sorting by it keeps the
        // order of creation out of comparisons. Because the mesh id is included, two lists are
        // equal only if they use the very same meshes.
        return renderers.Select(r => (r.GameObject.Transform.Parent!.GameObject.Name + "/" + r.Name, r.Mesh!.Name, r.Mesh.Id,
            r.Material!.Name, r.CastShadows, r.GameObject.Layer)).OrderBy(x => x.Item1).ToList();
    }

    [Fact]
    public void Only_the_ridden_level_is_painted_and_another_level_shown_later_is_drawn_in_that_frame_as_if_built_with_it()
    {
        // riding level 2: level 1 is saved active and hidden as the run starts, so neither it nor 3 and 4 are painted
        List<(string, string, int, string, bool, int)> built;
        // This block disposes the first game before the second one boots; only the list of what it
        // placed is kept for the comparison.
        using (var game = Boot(2))
        {
            var run = game.Engine.FindObjectOfType<Horse_Run>()!;
            Assert.Equal(new[] { false, true, false, false }, CourseLevels.All.Select(CourseScenery.IsPainted));
            foreach (int other in new[] { 1, 3, 4 }) Assert.Empty(Placed(run, other));
            built = Placed(run, 2);
            Assert.Contains(built, p => p.Item1 == "EnvLevel2/Terrain");
            Assert.Contains(built, p => p.Item1 == "Road2/RoadSurface");
            Assert.Contains(built, p => p.Item1 == "HurdelLevel2/HurdleStands");
        }

        // riding level 1 and showing level 2's environment between frames: its art is placed before that frame's draw
        using (var game = Boot(1))
        {
            var run = game.Engine.FindObjectOfType<Horse_Run>()!;
            Assert.False(CourseScenery.IsPainted(CourseLevels.Get(2)));
            // Nothing is painted by this call alone being made in the test; the step after it has
            // to paint, place and draw the art within one frame.
            run.EnvLevel2.SetActive(true);
            game.Step();
            // If the step had not painted level 2, this call would do so now, and its new meshes
            // would be missing from the frame already drawn, failing the check below.
            var art = CourseScenery.For(CourseLevels.Get(2));
            var drawn = game.Headless.Renderer.Last!.Items.Select(i => i.Mesh).ToHashSet();
            Assert.All(art.Environment, e => Assert.Contains(e.Mesh, drawn));
            // The road is placed along with the environment, as the comparison with the first
            // build shows, but its group is still hidden and so is not drawn.
            Assert.DoesNotContain(art.Road[0].Mesh, drawn);
            // the same objects as a build that rides level 2 makes (the art is painted again after Forget, so
            // compare all but the mesh ids)
            static object Key((string, string, int, string, bool, int) p) => (p.Item1, p.Item2, p.Item4, p.Item5, p.Item6);
            Assert.Equal(built.Select(Key), Placed(run, 2).Select(Key));
            // and placed once: showing the road later adds nothing more
            int count = Placed(run, 2).Count;
            run.Road2.SetActive(true);
            game.Step();
            Assert.Equal(count, Placed(run, 2).Count);
            Assert.Contains(art.Road[0].Mesh, game.Headless.Renderer.Last!.Items.Select(i => i.Mesh));
        }
    }

    /// <summary>
    /// Rides level 2, visits the gallery, rides 2 again and then 3, watching at each stage which
    /// art is still held.
    /// </summary>
    [Fact]
    public void The_gallery_keeps_the_last_ridden_levels_art_for_a_ride_of_it_and_another_levels_build_lets_it_go_first()
    {
        static void Ride(int level) =>
            (Horse_Run.isLevel1, Horse_Run.isLevel2, Horse_Run.isLevel3, Horse_Run.isLevel4) = (level == 1, level == 2, level == 3, level == 4);
        // Gives a switch up to 600 frames and asserts that it happened, so a stuck load fails
        // here; one more step then lets the new scene run a frame.
        void StepUntil(GameHarness game, string scene)
        {
            for (int i = 0; i < 600 && game.Engine.Scenes.ActiveName != scene; i++) game.Step();
            Assert.Equal(scene, game.Engine.Scenes.ActiveName);
            game.Step();
        }
        using var game = Boot(2);
        try
        {
            var art = CourseScenery.For(CourseLevels.Get(2));
            var built = Placed(game.Engine.FindObjectOfType<Horse_Run>()!, 2);
            game.Engine.Scenes.Load(SceneNames.Gallery);
            StepUntil(game, SceneNames.Gallery);
            Assert.Equal(new[] { false, true, false, false }, CourseLevels.All.Select(CourseScenery.IsPainted));

            // the same level again: built on the very meshes of the last ride
            Ride(2);
            game.Engine.Scenes.LoadAsync(SceneNames.GamePlay);
            StepUntil(game, SceneNames.GamePlay);
            Assert.Same(art, CourseScenery.For(CourseLevels.Get(2)));
            // Mesh ids are part of this comparison, so it also proves that the second ride reused
            // the meshes.
            Assert.Equal(built, Placed(game.Engine.FindObjectOfType<Horse_Run>()!, 2));

            // another level: level 2's art is let go as the build starts, before level 3's is painted
            game.Engine.Scenes.Load(SceneNames.Gallery);
            StepUntil(game, SceneNames.Gallery);
            Ride(3);
            game.Engine.Scenes.LoadAsync(SceneNames.GamePlay);
            // One step is enough to start the build while the gallery is still the active scene.
            // Finding level 2 unpainted at this point shows that its art goes at the build's start
            // and not at the switch.
            game.Step();
            Assert.Equal(SceneNames.Gallery, game.Engine.Scenes.ActiveName);
            Assert.False(CourseScenery.IsPainted(CourseLevels.Get(2)));
            StepUntil(game, SceneNames.GamePlay);
            Assert.Equal(new[] { false, false, true, false }, CourseLevels.All.Select(CourseScenery.IsPainted));
            Assert.NotEmpty(Placed(game.Engine.FindObjectOfType<Horse_Run>()!, 3));
        }
        finally
        {
            // Level 0 matches none of the four comparisons, so this clears all the flags.
            Ride(0);
            CourseScenery.Forget();
        }
    }

    /// <summary>
    /// Rides level 2 on perfect autoplay once drawn and once undrawn, and expects the same log line
    /// for line, so nothing logged may depend on the art being there.
    /// </summary>
    [Fact]
    public void A_run_whose_scene_nobody_draws_paints_and_places_no_art_and_rides_the_same()
    {
        List<string> Ride(bool drawsScene)
        {
            using var game = Boot(2, AutoplayMode.Perfect, drawsScene);
            var run = game.Engine.FindObjectOfType<Horse_Run>()!;
            if (!drawsScene)
            {
                Assert.All(CourseLevels.All, l => Assert.False(CourseScenery.IsPainted(l)));
                Assert.All(CourseLevels.All, l => Assert.Empty(Placed(run, l.Number)));
            }
            // Stops at the finish, at a game over or after 7200 steps, whichever comes first. The
            // assertion below accepts only the finish, so a run that fails or stalls cannot pass
            // by matching another like it.
            for (int i = 0; i < 60 * 120 && !Horse_Run.IsCongrulations && !Horse_Run.IsGameOver; i++) game.Step();
            Assert.True(Horse_Run.IsCongrulations);
            // Checked again at the end, since art could also have been painted during the ride.
            if (!drawsScene) Assert.All(CourseLevels.All, l => Assert.False(CourseScenery.IsPainted(l)));
            return game.Log.ToList();
        }

        Assert.Equal(Ride(drawsScene: true), Ride(drawsScene: false));
    }
}
