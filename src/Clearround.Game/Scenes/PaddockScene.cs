/*
 * Builds the practice paddock as an iterator that yields after the ground and again after the path
 * and fences, so its caller regains control between those stages. The path's transforms tie the
 * scene together: the practice fences stand at points sampled from them, the rider starts at the
 * first one, and the keyboard follower gets the whole array along with the rider's transform,
 * which the camera also follows. BuildPath therefore has to run before any of these. The visible
 * track is computed separately from the same Loop radii, so changing Loop moves both.
 */
using System.Collections;
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Run;
using Clearround.Platform;
using KeyboardController = Clearround.Game.Run.Keyboard.Controller;

namespace Clearround.Game.Scenes;

/// <summary>
/// A practice paddock: a horse on a short closed loop with a few low fences inside a fenced grass paddock,
/// ridden with the arrow keys and Space by the keyboard path follower, a follow camera behind it.
/// </summary>
public static class PaddockScene
{
    /// <summary>Half-extents of the oval the horse rides, and of the paddock fence around it.</summary>
    public static readonly Vector2 Loop = new(9f, 6f);
    /// <summary>
    /// Leaves 6 m beyond the loop at the x ends and 5 m at the z ends, well outside the track's 1.3
    /// m half-width.
    /// </summary>
    public static readonly Vector2 Paddock = new(15f, 11f);
    public const int LoopPoints = 12;
    /// <summary>Fractions of the loop where the low fences stand.</summary>
    public static readonly float[] FenceAt = { 0.125f, 0.45f, 0.75f };
    public const string HelpText = "\u2190 \u2192 ride, Space jump, Esc back (pad: d-pad, A, B)";
    /// <summary>The pad buttons that ride as the keys do (B is Escape everywhere).</summary>
    public static readonly (string Pad, string Key)[] PadKeys = [("pad_left", "left"), ("pad_right", "right"), ("pad_a", "space")];

    private static readonly Color Grass = new(0.33f, 0.55f, 0.22f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.17f);
    private static readonly Color Paint = new(0.95f, 0.95f, 0.92f);

    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var rs = ctx.RenderSettings;
        rs.SkyTop = new Color(0.22f, 0.45f, 0.85f);
        rs.SkyHorizon = new Color(0.78f, 0.87f, 0.96f);
        rs.SkyBottom = new Color(0.4f, 0.5f, 0.35f);
        rs.AmbientSky = new Color(0.6f, 0.65f, 0.75f);
        rs.AmbientGround = new Color(0.3f, 0.32f, 0.22f);
        rs.FogStart = 40f;
        rs.FogEnd = 160f;
        rs.ShadowDistance = 40f;

        var sun = ctx.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        BuildGround(ctx);
        yield return null;

        var path = BuildPath(ctx);
        BuildFences(ctx, path);
        yield return null;

        var rider = ctx.Create("Rider");
        // The path points stand 1 m up, so the height is dropped to put the rider on the grass, at
        // (0, 0, 6).
        rider.Transform.Position = path[0].Position with { Y = 0f };
        rider.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // along the loop, which runs toward +x at its start
        var follower = ctx.Create("KeyboardRide").AddComponent<KeyboardController>();
        follower.controlPath = path;
        follower.character = rider.Transform;
        MountedHorse(ctx, rider.Transform, follower);

        var camera = ctx.Create("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 55f;
        cam.FarClip = 300f;
        // The rider faces +x, so -9 on x is behind it; 9 and 3 match the follow distance and
        // height set below.
        camera.Transform.Position = rider.Transform.Position + new Vector3(-9f, 3f, 0f);
        var follow = camera.AddComponent<SmoothFollow>();
        follow.target = rider.Transform;
        follow.distance = 9f;
        follow.height = 3;

        var help = ctx.Create("Help").AddComponent<ScreenText>();
        help.Text = HelpText;
        help.FontSize = 0.04f;
        help.Alignment = TextAnchor.MiddleCenter;
        help.Placement = new ScreenPlacement(new Vector2(0.5f, 1f), new Vector2(0f, -0.06f), new Vector2(1.2f, 0.06f), new Vector2(0.5f, 0.5f));

        ctx.Create("PaddockExit").AddComponent<PaddockExit>();
        Screens.MenuBackButton.Add(ctx);
        ctx.Create("PadKeys").AddComponent<Screens.PadAsKeys>().map = PadKeys;
        Audio.SoundSwitches.Add(ctx);
    }

    private static void BuildGround(SceneBuildContext ctx)
    {
        var ground = ctx.Create("Grass");
        var mesh = new MeshBuilder();
        mesh.WithTint(Grass, b => b.Plane(Vector3.Zero, new Vector2(160f, 160f), 0.25f));
        // a worn track under the loop
        mesh.WithTint(new Color(0.6f, 0.48f, 0.3f), b =>
        {
            // The strips are 1.3 m long and their centres at most 9 * 2π / 72, about 0.79 m,
            // apart, so they overlap into one track. The height of 0.01 keeps them from lying in
            // the same plane as the grass.
            for (int i = 0; i < 72; i++)
            {
                float a = i * MathF.Tau / 72;
                var p = new Vector3(Loop.X * MathF.Sin(a), 0.01f, Loop.Y * MathF.Cos(a));
                // Adding 90 turns a strip's length along the ride: at a = 0 the heading is 90
                // degrees, which is +x.
                b.With(MeshBuilder.Trs(p, new Vector3(0f, a * MathX.Rad2Deg + 90f, 0f)), m => m.Plane(Vector3.Zero, new Vector2(2.6f, 1.3f)));
            }
        });
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build("paddock ground");
        renderer.SetMaterial(new Material("grass", Color.White));
        renderer.CastShadows = false;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(160f, 1f, 160f);
        // Half the 1 m thickness below zero puts the collider's top face at y = 0, level with the
        // drawn grass.
        floor.Center = new Vector3(0f, -0.5f, 0f);
    }

    /// <summary>Control points of the closed oval, a metre above the grass; the last one closes the loop.</summary>
    private static Transform[] BuildPath(SceneBuildContext ctx)
    {
        var root = ctx.Create("LoopPath").Transform;
        var points = new Transform[LoopPoints + 1];
        for (int i = 0; i <= LoopPoints; i++)
        {
            // The remainder gives the last index, 12, the angle of index 0, so the end point
            // coincides with the start but is a transform of its own. Angles grow from +z toward
            // +x: index 3 lies at (9, 1, 0).
            float a = (i % LoopPoints) * MathF.Tau / LoopPoints;
            var t = ctx.Create("point" + i, root).Transform;
            t.Position = new Vector3(Loop.X * MathF.Sin(a), 1f, Loop.Y * MathF.Cos(a));
            points[i] = t;
        }
        return points;
    }

    private static void BuildFences(SceneBuildContext ctx, Transform[] path)
    {
        // the paddock fence: posts every 2.5 m and two rails
        var wood = new MeshBuilder();
        void Side(Vector3 from, Vector3 to)
        {
            var d = to - from;
            // Rounding up keeps the gaps at 2.5 m or less: a 30 m side gets 12 gaps and 13 posts,
            // a 22 m side 9 gaps of about 2.44 m. Sides that meet each make the corner post.
            int posts = (int)MathF.Ceiling(d.Length() / 2.5f);
            for (int i = 0; i <= posts; i++)
                wood.Box(from + d * i / posts + new Vector3(0f, 0.6f, 0f), new Vector3(0.15f, 1.2f, 0.15f));
            // Atan2(x, z) is the turn about y that brings a rail's long z axis onto its side; the
            // first side, along +x, gives 90 degrees.
            float heading = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
            foreach (float h in new[] { 0.55f, 1.0f })
                wood.With(MeshBuilder.Trs((from + to) / 2 + new Vector3(0f, h, 0f), new Vector3(0f, heading, 0f)),
                    b => b.Box(Vector3.Zero, new Vector3(0.06f, 0.12f, d.Length())));
        }
        var c = new[] { new Vector3(-Paddock.X, 0, -Paddock.Y), new Vector3(Paddock.X, 0, -Paddock.Y), new Vector3(Paddock.X, 0, Paddock.Y), new Vector3(-Paddock.X, 0, Paddock.Y) };
        for (int i = 0; i < 4; i++) Side(c[i], c[(i + 1) % 4]);

        // low practice fences across the track: two wings and two painted rails
        var rails = new MeshBuilder();
        foreach (float t in FenceAt)
        {
            var p = CatmullRomPath.PointOnPath(path, t) with { Y = 0f };
            // A second point slightly further on gives the direction of travel, so the fence
            // stands square across the track. With the listed fractions the sample reaches 0.76 at
            // most, short of the loop's end.
            var ahead = CatmullRomPath.PointOnPath(path, t + 0.01f) with { Y = 0f };
            float heading = MathF.Atan2(ahead.X - p.X, ahead.Z - p.Z) * MathX.Rad2Deg;
            var place = MeshBuilder.Trs(p, new Vector3(0f, heading, 0f));
            wood.With(place, b =>
            {
                b.Box(new Vector3(-1.5f, 0.45f, 0f), new Vector3(0.18f, 0.9f, 0.3f));
                b.Box(new Vector3(1.5f, 0.45f, 0f), new Vector3(0.18f, 0.9f, 0.3f));
            });
            rails.With(place, b =>
            {
                // The rails reach 1.45 m to either side and the wings begin at 1.41, so the rail
                // ends are buried in the wings.
                b.WithTint(Paint, r => r.Box(new Vector3(0f, 0.3f, 0f), new Vector3(2.9f, 0.08f, 0.08f)));
                b.WithTint(new Color(0.85f, 0.15f, 0.12f), r => r.Box(new Vector3(0f, 0.6f, 0f), new Vector3(2.9f, 0.08f, 0.08f)));
            });
        }

        var fence = ctx.Create("Fences").AddComponent<MeshRenderer>();
        // Built only now because the loop above adds the practice fences' wings to the same wood
        // mesh as the paddock fence.
        fence.Mesh = wood.Build("paddock fences");
        fence.SetMaterial(new Material("wood", Wood));
        var poles = ctx.Create("Rails").AddComponent<MeshRenderer>();
        poles.Mesh = rails.Build("practice rails");
        poles.SetMaterial(new Material("painted rails", Color.White));
    }

    /// <summary>The standard horse under the ridden object with the archer on its spine bone, and their clips.</summary>
    private static void MountedHorse(SceneBuildContext ctx, Transform parent, KeyboardController ride)
    {
        var horse = HorseModels.CreateStandardHorse(ctx, parent);
        var rider = RiderModel.Create(ctx);
        var seat = rider.Root.Transform;
        // Parented before the position and angles are set, since those are local and have to be
        // relative to the spine bone.
        seat.SetParent(horse.Transform.Find(HorseModels.StandardSpinePath));
        seat.LocalPosition = Horse_Run.StandardRiderPosition;
        seat.LocalEulerAngles = Horse_Run.RiderMountEuler;
        rider.Sword.GameObject.SetActive(false);

        var gait = ctx.Create("PaddockGait").AddComponent<PaddockGait>();
        gait.horse = horse.GetComponent<Animation>()!;
        gait.rider = rider.Animation;
        gait.ride = ride;
    }
}
