using System.Collections;
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Game.Showcase;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>
/// The showcase: the archer on a sand ring (facing the camera, the horse saddled behind), the keyboard driving
/// the whole animation set through <see cref="showCaseAnimation"/>, the status line at the top of the screen.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Vector3 CameraStart = new(0.9f, 1.45f, -3.6f);
    public static readonly Vector3 CameraLookAt = new(0.15f, 1.0f, 0f);
    public static readonly Vector3 HorseAt = new(-1.2f, 0f, 3.0f);
    public const string HelpText =
        "1: sword   2: bow   3: mount / dismount   drag the mouse: turn the archer   Esc: main menu";
    /// <summary>The pad buttons that work the showcase as its keys do (B is Escape everywhere).</summary>
    public static readonly (string Pad, string Key)[] PadKeys =
        [("pad_left", "left"), ("pad_right", "right"), ("pad_x", "1"), ("pad_y", "2"), ("pad_a", "3")];
    public const float HorseHeading = 115f;

    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var rs = ctx.RenderSettings;
        rs.SkyTop = new Color(0.26f, 0.48f, 0.86f);
        rs.SkyHorizon = new Color(0.78f, 0.87f, 0.96f);
        rs.SkyBottom = new Color(0.5f, 0.56f, 0.46f);
        rs.AmbientSky = new Color(0.56f, 0.62f, 0.72f);
        rs.AmbientGround = new Color(0.34f, 0.32f, 0.26f);
        rs.FogColor = new Color(0.78f, 0.86f, 0.94f);
        rs.FogStart = 50f;
        rs.FogEnd = 260f;

        var sun = ctx.Create("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        sun.Transform.EulerAngles = new Vector3(48f, 35f, 0f);

        var camera = ctx.Create("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 55f;
        cam.NearClip = 0.1f;
        cam.FarClip = 500f;
        camera.Transform.Position = CameraStart;
        camera.Transform.LookAt(CameraLookAt);
        yield return null;

        StageProps.Create(ctx);
        yield return null;

        // the archer stands at the origin under the spin object, facing the camera
        var spin = ctx.Create("SpinScene");
        spin.Transform.EulerAngles = new Vector3(0, 180f, 0);
        spin.AddComponent<mouseSpin>();
        var rider = RiderModel.Create(ctx, spin.Transform);
        foreach (var a in rider.Arrows) a.GameObject.AddComponent<projectile>();
        var point = rider.BowStringHand.GameObject.AddComponent<stickTo>();
        point.target = rider.StringGrip;
        point.disabled = true;
        rider.Sword.GameObject.GetComponent<Renderer>()!.Enabled = false;

        var horse = HorseModels.CreateStandardHorse(ctx);
        horse.Transform.Position = HorseAt;
        horse.Transform.EulerAngles = new Vector3(0, HorseHeading, 0);
        // the saddle is put on when the archer mounts
        horse.Transform.Find(HorseModels.SaddleName)!.GameObject.GetComponent<Renderer>()!.Enabled = false;
        yield return null;

        var sounds = ctx.Create("ShowcaseSounds");
        Transform Source(string name)
        {
            var go = ctx.Create(name, sounds.Transform);
            var src = go.AddComponent<AudioSource>();
            src.Clip = ShowcaseSoundClips.For(name);
            return go.Transform;
        }

        var controller = ctx.Create("ShowcaseController");
        var text = controller.AddComponent<ScreenText>();
        text.Placement = new ScreenPlacement(new Vector2(0, 0), new Vector2(0.025f, 0.02f), new Vector2(1.7f, 0.05f), Vector2.Zero);
        text.FontSize = 0.03f;
        // dark ink too: the status line stands on the pale sky near the horizon
        text.Color = new Color(0.05f, 0.1f, 0.25f);
        var help = ctx.Create("ShowcaseHelp").AddComponent<ScreenText>();
        help.Text = HelpText;
        help.Placement = new ScreenPlacement(new Vector2(0, 1), new Vector2(0.025f, -0.02f), new Vector2(1.7f, 0.04f), new Vector2(0, 1));
        help.FontSize = 0.024f;
        // dark ink: the line stands on the sand of the floor, where a light one hardly shows
        help.Color = new Color(0.2f, 0.12f, 0.04f);

        ctx.Create("PadKeys").AddComponent<Screens.PadAsKeys>().map = PadKeys;
        Screens.MenuBackButton.Add(ctx, below: 0.09f); // under the status line

        var show = controller.AddComponent<showCaseAnimation>();
        show.animations = RiderModel.ShowcaseClipList;
        show.horseAnimations = HorseModels.StandardClipList;
        show.archer = rider.Root.Transform;
        show.sword = rider.Sword;
        show.bow = rider.Bow;
        show.quiver = rider.Quiver;
        show.arrows = rider.Arrows;
        show.rightHand = rider.RightHand;
        show.horse = horse.Transform;
        show.spinScene = spin.Transform;
        show.footStepAudio = new[] { Source("FootStep1"), Source("FootStep2") };
        show.footStepAudioRun = new[] { Source("FootStepRun1"), Source("FootStepRun2") };
        show.swooshAudio = Source("Swoosh");
        show.arrowAudio = Source("ArrowRelease");
    }
}
