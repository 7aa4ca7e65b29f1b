/*
 * Checks the path followers that carry the horse along a course: speed steps, bar level, position
 * on the curve, heading, and the flags that stop or hide things. The generic fixture builds one
 * scene for either follower type, so Controller and Controller_MainMenu can be held against each
 * other. A test sets static run flags or follower fields, presses controls by touch, steps frames,
 * and reads the follower, the textures, the GUI commands or the log. The flags are shared by the
 * whole process, so the test class sits in the same xUnit collection as the others that use them.
 */
using System.Numerics;
using Clearround.Game.Run;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Tests.Run;

/// <summary>A flat ground, a path a metre above it, the character with a body of its own, and the four controls.</summary>
public sealed class FollowerFixture<T> : SceneFixture where T : CoursePathFollower, new()
{
    public static readonly Vector3[] StraightPath = { new(0, 1, 0), new(0, 1, 10), new(0, 1, 20), new(0, 1, 30) };
    public static readonly Vector3[] LoopPath =
        { new(0, 1, 0), new(20, 1, 0), new(20, 1, 20), new(0, 1, 20), new(0, 1, 0) };

    public FollowerFixture(Vector3[]? path = null, bool gameStart = true, int level = 1, bool gizmos = false)
        : base(768, 1024)
    {
        // The static flags are written before Load, so the first live frame already sees them. A
        // level other than 1 or 2, such as 0, leaves both level flags false, and then no path is
        // selected.
        Horse_Run.gameStart = gameStart;
        Horse_Run.isLevel1 = level == 1;
        Horse_Run.isLevel2 = level == 2;
        Engine.ShowGizmos = gizmos;
        Load(ctx =>
        {
            var ground = ctx.Create("Ground");
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(400, 1, 400);
            box.Center = new Vector3(0, -0.5f, 0);

            Character = ctx.Create("Player").Transform;
            Character.Position = new Vector3(5, 0, 5);
            Body = ctx.Create("horseBody", Character);
            var own = Body.AddComponent<BoxCollider>();
            // The box reaches from y = 0 to y = 2 and so encloses the path height of 1. If the
            // floor ray hit it, the character would be placed on its own body and not on the
            // ground.
            own.Size = new Vector3(1, 2, 1);
            own.Center = new Vector3(0, 1, 0);

            var points = (path ?? StraightPath).Select((p, i) =>
            {
                var t = ctx.Create("point" + i).Transform;
                t.Position = p;
                return t;
            }).ToArray();

            Push = Control(ctx, "PushTexture", 0.2f, 0.8f);
            PushPressed = Control(ctx, "PushTexture_Clicker", 0.2f, 0.8f);
            Easy = Control(ctx, "EasyTexture", 0.8f, 0.8f);
            EasyPressed = Control(ctx, "EasyTexture_Clicker", 0.8f, 0.8f);
            // A control is two textures in one place, a normal and a pressed look. The scene
            // starts with the normal ones showing, and tests read a switch of looks from Enabled.
            PushPressed.Enabled = EasyPressed.Enabled = false;

            Follower = ctx.Create("PathFollower").AddComponent<T>();
            Follower.controlPath = points;
            // The second path is just the first two points of the first, so the two differ in
            // length; the tests here ride with level 1 or with no level.
            Follower.controlPath2 = points.Take(2).ToArray();
            Follower.character = Character;
            Follower.PushTexture = Push;
            Follower.PushTexture_Clicker = PushPressed;
            Follower.EasyTexture = Easy;
            Follower.EasyTexture_Clicker = EasyPressed;
            Follower.skin = new GuiSkin("bar");
            Follower.progressBarEmpty = new Texture2D("empty", 2, 2);
            Follower.progressBarFull = new Texture2D("full", 2, 2);
            Path = points;
        });
    }

    public T Follower { get; private set; } = null!;
    public Transform Character { get; private set; } = null!;
    public GameObject Body { get; private set; } = null!;
    public Transform[] Path { get; private set; } = null!;
    public ScreenTexture Push { get; private set; } = null!;
    public ScreenTexture PushPressed { get; private set; } = null!;
    public ScreenTexture Easy { get; private set; } = null!;
    public ScreenTexture EasyPressed { get; private set; } = null!;

    /// <summary>A whole press of a control: touch, hold a few frames, release, and the frames after.</summary>
    public void Press(ScreenTexture control, int holdFrames = 3)
    {
        // The finger that begins the touch must also end it. The two frames after the release give
        // the follower time to restore the looks before a test reads them.
        var c = Centre(control);
        Input.TouchBegin(7, c.X, c.Y);
        Step(holdFrames);
        Input.TouchEnd(7, c.X, c.Y);
        Step(2);
    }
}

[Collection("GameStatics")]
public sealed class PathFollowerTests
{
    private static float Heading(Transform t) => t.EulerAngles.Y;

    /// <summary>
    /// The same speed can show two bar levels: 0.022 gives 0.7 when a push led there and 0.5 when
    /// an easy did. The speeds run from 0.010 to 0.030 in steps of 0.004, which makes six.
    /// </summary>
    [Fact]
    public void Controller_has_six_speeds_and_the_bar_level_depends_on_the_control_that_made_the_step()
    {
        using var f = new FollowerFixture<Controller>();
        f.Step();
        Assert.Equal(0.014f, f.Follower.speed);
        Assert.Equal(0.3f, f.Follower.progress);

        // the speeds as 32-bit sums
        float s = 0.014f;
        // Expected values are summed one step at a time in 32-bit floats, because the speeds are
        // compared exactly. Four pushes from 0.014 end at or just above 0.03, so the fifth is
        // refused; five easy steps then land on 0.01.
        var steps = new List<(ScreenTexture Control, float Speed, float Level)>();
        foreach (var level in new[] { 0.5f, 0.7f, 0.8f, 1.0f }) { s += 0.004f; steps.Add((f.Push, s, level)); }
        Assert.True(s >= 0.03f && s > 0.030);
        steps.Add((f.Push, s, 1.0f)); // a fifth push does nothing
        foreach (var level in new[] { 0.8f, 0.5f, 0.3f, 0.2f, 0.2f }) { s -= 0.004f; steps.Add((f.Easy, s, level)); }
        Assert.Equal(0.01f, s);
        steps.Add((f.Easy, s, 0.2f)); // below 0.01 the easy control stops
        foreach (var level in new[] { 0.3f, 0.5f }) { s += 0.004f; steps.Add((f.Push, s, level)); }

        // The list is replayed in order on one fixture, since an expected speed includes the
        // presses before it.
        foreach (var (control, speed, level) in steps)
        {
            f.Press(control);
            Assert.Equal(speed, f.Follower.speed);
            Assert.Equal(level, f.Follower.progress);
            // released: the normal looks come back except at the end of the range
            Assert.Equal(speed < 0.03f, f.Push.Enabled);
            Assert.Equal(speed >= 0.03f, f.PushPressed.Enabled);
            Assert.Equal(speed > 0.01f, f.Easy.Enabled);
            Assert.Equal(speed <= 0.01f, f.EasyPressed.Enabled);
        }
    }

    [Fact]
    public void One_press_held_for_many_frames_makes_one_step()
    {
        using var f = new FollowerFixture<Controller>();
        var c = f.Centre(f.Push);
        f.Input.TouchBegin(1, c.X, c.Y);
        f.Step(60);
        // Two float statements, not one literal 0.018, so that the value and its text in the log
        // match the follower's own sum exactly.
        float once = 0.014f;
        once += 0.004f;
        Assert.Equal(once, f.Follower.speed);
        Assert.False(f.Push.Enabled);
        Assert.True(f.PushPressed.Enabled);
        // The follower writes a line when the speed changes, so a single line after 60 held frames
        // shows that the press was not repeated.
        Assert.Single(f.Log, l => l.StartsWith("speed", StringComparison.Ordinal));
        Assert.Contains("speed" + once.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Log);
        f.Input.TouchEnd(1, c.X, c.Y);
        f.Step(2);
        f.Press(f.Push);
        Assert.Equal(once + 0.004f, f.Follower.speed);
    }

    [Fact]
    public void A_touch_and_the_mouse_on_one_control_make_one_press()
    {
        using var f = new FollowerFixture<Controller>();
        var c = f.Centre(f.Push);
        f.Input.TouchBegin(1, c.X, c.Y);
        f.Input.PointerMove(c.X, c.Y);
        f.Input.PointerDown(c.X, c.Y);
        // Finger and mouse are both down on the control in the same frames; counting them
        // separately would give 0.022 instead of 0.018.
        f.Step(3);
        float once = 0.014f;
        once += 0.004f;
        Assert.Equal(once, f.Follower.speed);
    }

    [Fact]
    public void Push_and_easy_at_once_apply_both_steps_and_the_bar_takes_the_easy_level()
    {
        using var f = new FollowerFixture<Controller>();
        var p = f.Centre(f.Push);
        var e = f.Centre(f.Easy);
        f.Input.TouchBegin(1, p.X, p.Y);
        f.Input.TouchBegin(2, e.X, e.Y);
        f.Step();
        // The sum keeps the order push, then easy, as rounding may leave it a little off 0.014.
        // The bar shows 0.2, the easy level for this speed, where a push to 0.018 would have set
        // 0.5.
        float s = 0.014f;
        s += 0.004f;
        s -= 0.004f;
        Assert.Equal(s, f.Follower.speed);
        Assert.Equal(0.2f, f.Follower.progress);
        Assert.Equal(2, f.Log.Count(l => l.StartsWith("speed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In this twin neither control changes the speed of 0.007. Easy still drops the bar from 0.4
    /// to 0.2, and a later push cannot bring it back.
    /// </summary>
    [Fact]
    public void Controller_MainMenu_starts_below_its_windows_and_logs_its_speed_every_frame()
    {
        using var f = new FollowerFixture<Controller_MainMenu>();
        f.Step(4);
        Assert.Equal(0.4f, f.Follower.progress);
        f.Press(f.Push);
        Assert.Equal(0.007f, f.Follower.speed);
        Assert.Equal(0.4f, f.Follower.progress);
        Assert.True(f.Push.Enabled); // its release rule always restores the look
        f.Press(f.Easy);
        Assert.Equal(0.007f, f.Follower.speed);
        Assert.Equal(0.2f, f.Follower.progress);
        f.Press(f.Push);
        Assert.Equal(0.2f, f.Follower.progress); // the push table cannot raise it below 0.0125
        // Four frames plus three presses of five frames each make 19, so the limit of 15 leaves
        // some slack while still ruling out one line per press.
        Assert.True(f.Log.Count(l => l == "speed0.007") >= 15);
    }

    [Fact]
    public void The_character_rides_laps_and_stands_on_the_floor_under_the_curve()
    {
        using var f = new FollowerFixture<Controller>(FollowerFixture<Controller>.LoopPath);
        f.Step();
        Assert.All(f.Character.Children, c => Assert.Equal(2, c.GameObject.Layer));
        // Speed 0 keeps the follower at the position set next, so the expected points can be
        // worked out exactly. Position 2.25 means two full laps and a quarter, and the curve is
        // read at 0.25.
        f.Follower.speed = 0f;
        f.Follower.pathPosition = 2.25f;
        f.Step(2); // the heading is taken from where the last frame put the character
        var point = CatmullRomPath.PointOnPath(f.Path, 0.25f);
        Assert.Equal(point, f.Follower.coordinateOnPath);
        // the floor ray skips the character's own body (layer 2) and finds the ground
        Assert.Equal(new Vector3(point.X, 0, point.Z), f.Character.Position);
        // The look-ahead is 0.01 of the path. Atan2 takes x before z because heading 0 faces +Z
        // and 90 faces +X.
        var ahead = CatmullRomPath.PointOnPath(f.Path, 0.26f);
        float expected = MathF.Atan2(ahead.X - point.X, ahead.Z - point.Z) * MathX.Rad2Deg;
        Assert.Equal(0f, MathX.DeltaAngle(expected, Heading(f.Character)), 2);
        // The curve runs a metre above the floor, so this confirms that the character turns
        // without tilting up toward the look-ahead point.
        Assert.Equal(0f, f.Character.EulerAngles.X, 3);
    }

    [Fact]
    public void The_path_position_advances_by_speed_times_frame_time()
    {
        using var f = new FollowerFixture<Controller>();
        f.Step();
        float p0 = f.Follower.pathPosition;
        f.Step(60);
        // Sixty frames are one second, so the position gains the speed itself, 0.014. The step
        // before p0 keeps the first frame out of the measurement.
        Assert.Equal(0.014f, f.Follower.pathPosition - p0, 4);
        Assert.Equal("forward", f.Follower.characterDirection);
    }

    [Fact]
    public void Near_the_end_the_look_ahead_extrapolates_and_the_character_still_faces_forward()
    {
        using var f = new FollowerFixture<Controller>();
        f.Follower.speed = 0f;
        f.Follower.pathPosition = 0.995f;
        f.Step();
        // Position 0.995 plus the look-ahead of 0.01 is 1.005, past the last point at z = 30. The
        // curve is carried on beyond it, which gives the character something to face.
        Assert.True(f.Follower.lookTarget.Z > 30f);
        Assert.Equal(0f, MathX.DeltaAngle(0f, Heading(f.Character)), 2);
    }

    [Fact]
    public void Without_a_level_the_character_holds_its_place_while_the_position_counts()
    {
        // Level 0 clears both level flags: the counter goes on, but no path is there to place the
        // character.
        using var f = new FollowerFixture<Controller>(level: 0);
        f.Step();
        var pose = (f.Character.Position, Heading(f.Character));
        float p0 = f.Follower.pathPosition;
        f.Step(30);
        Assert.True(f.Follower.pathPosition > p0);
        Assert.Equal(pose, (f.Character.Position, Heading(f.Character)));
    }

    /// <summary>
    /// A null flag is the plain running case. Before the start the character stands still with its
    /// controls visible; pausing, crashing or finishing also hides them.
    /// </summary>
    public static TheoryData<string?, bool, bool> RunStates => new()
    {
        // flag raised, the character moves, the controls are hidden
        { null, true, false },
        { "notStarted", false, false },
        { nameof(PauseController_Script.paused), false, true },
        { "crash", false, true },
        { nameof(Horse_Run.IsGameOver), false, true }, // game over at the finish: the ride ends at its verdict
        { nameof(Horse_Run.IsCongrulations), false, true },
    };

    [Theory]
    [MemberData(nameof(RunStates))]
    public void The_follower_moves_while_the_run_condition_holds(string? flag, bool moves, bool hidden)
    {
        using var f = new FollowerFixture<Controller>(gameStart: flag != "notStarted");
        f.Step(5);
        // The flags are raised after five moving frames, so the test sees a ride being stopped.
        // The "notStarted" case is settled in the constructor instead and falls through this
        // switch, as does null.
        switch (flag)
        {
            case nameof(PauseController_Script.paused): PauseController_Script.paused = true; break;
            case "crash": IsGameOverTrigger.isHurdelCollide = true; Horse_Run.IsGameOver = true; break;
            case nameof(Horse_Run.IsGameOver): Horse_Run.IsGameOver = true; break;
            case nameof(Horse_Run.IsCongrulations): Horse_Run.IsCongrulations = true; break;
        }
        var before = f.Character.Position;
        f.Step(30);
        Assert.Equal(moves, f.Character.Position != before);
        var controls = new[] { f.Push, f.PushPressed, f.Easy, f.EasyPressed };
        // The order is push, pushed look, easy, eased look, so the visible case shows the two
        // normal textures alone.
        Assert.Equal(hidden ? new[] { false, false, false, false } : new[] { true, false, true, false },
            controls.Select(c => c.Enabled));
    }

    [Fact]
    public void The_bar_is_drawn_in_the_portrait_design_space_growing_upward()
    {
        using var f = new FollowerFixture<Controller>();
        f.Step();
        var textures = f.Engine.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Texture).ToList();
        Assert.Equal(2, textures.Count);
        Assert.Equal(new Rect(20, 576, 36, 400), textures[0].Rect);
        Assert.Equal("empty", textures[0].Texture!.Name);
        Assert.Equal("full", textures[1].Texture!.Name);
        Assert.True(textures[1].FlipY);
        Assert.Equal(20f, textures[1].Rect.X);
        // The starting level of 0.3 times the full height of 400 gives 120. The bottom edge is at
        // 978.4, so the top is at 858.4.
        Assert.Equal(978.4f - 120f, textures[1].Rect.Y, 3);
        Assert.Equal(120f, textures[1].Rect.Height, 3);
        Assert.Equal(20, f.Engine.Gui.DefaultSkin.Button.FontSize);
    }

    /// <summary>
    /// A game over without a crash hides the bar in Controller but not in the main-menu twin. A
    /// crash, which sets two flags at once, hides it in both.
    /// </summary>
    public static TheoryData<bool, string, bool> BarConditions => new()
    {
        // main-menu twin, flag, drawn
        { false, nameof(Horse_Run.IsGameOver), false },
        { false, nameof(Horse_Run.GameOverGUI), false },
        { false, "crash", false },
        { true, nameof(Horse_Run.IsGameOver), true },
        { true, nameof(Horse_Run.GameOverGUI), true },
        { true, "crash", false },
        { true, nameof(Horse_Run.IsCongrulations), false },
    };

    [Theory]
    [MemberData(nameof(BarConditions))]
    public void Each_twin_draws_its_bar_under_its_own_condition(bool mainMenuTwin, string flag, bool drawn)
    {
        using var f = mainMenuTwin
            ? (SceneFixture)new FollowerFixture<Controller_MainMenu>()
            : new FollowerFixture<Controller>();
        switch (flag)
        {
            case "crash": IsGameOverTrigger.isHurdelCollide = Horse_Run.IsGameOver = true; break;
            // The flag is set by reflection from its name, so it must stay a public static field
            // of Horse_Run; a property would make GetField return null.
            default: typeof(Horse_Run).GetField(flag)!.SetValue(null, true); break;
        }
        f.Step();
        Assert.Equal(drawn ? 2 : 0, f.Engine.Gui.Commands.Count(c => c.Kind == GuiCommandKind.Texture));
    }

    [Fact]
    public void The_debug_view_draws_the_selected_path_in_blue_and_the_floor_ray()
    {
        using var f = new FollowerFixture<Controller>(gizmos: true);
        f.Step(2);
        var lines = f.Harness.Headless.Renderer.Last!.GizmoLines;
        Assert.True(lines.Count(l => l.Color == new Color(0, 0, 1)) >= 20);
        // Assert.Single also returns its match, so one call proves that a single non-blue line
        // exists and hands it over as the floor ray, from the curve point down to the character.
        var ray = Assert.Single(lines, l => l.Color != new Color(0, 0, 1));
        Assert.Equal(f.Follower.coordinateOnPath, ray.From);
        Assert.Equal(f.Character.Position, ray.To);
    }

    [Fact]
    public void No_path_is_drawn_without_a_selected_level()
    {
        using var f = new FollowerFixture<Controller>(level: 0, gizmos: true);
        f.Step(2);
        Assert.Empty(f.Harness.Headless.Renderer.Last!.GizmoLines);
    }

    [Fact]
    public void MoveCamera_eases_the_main_camera_toward_a_point_high_above_and_behind()
    {
        using var f = new FollowerFixture<Controller>();
        var cam = f.Engine.CreateObject("Main Camera");
        cam.AddComponent<Camera>().IsMain = true;
        f.Step(3);
        Assert.Equal(Vector3.Zero, cam.Transform.Position); // not part of the cycle
        var c = f.Character.Position;
        // The method is called by hand, because the frames above left the camera at the origin.
        // Each call closes part of the gap, and 300 calls bring it within 0.01.
        for (int i = 0; i < 300; i++) f.Follower.MoveCamera();
        Assert.True(Vector3.Distance(new Vector3(c.X, 135.6801f, c.Z - 5f), cam.Transform.Position) < 0.01f);
    }
}
