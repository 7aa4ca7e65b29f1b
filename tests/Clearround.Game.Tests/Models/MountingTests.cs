/*
 * Builds a horse and a rider in one headless scene, hangs the rider on a spine bone of the horse
 * with a fixed offset and turn, poses both idle clips at time zero and measures the result. Each
 * row of Mounts gives the bone path, the height along the bone and the horse's clip, and the path
 * also decides which horse is built. The models are assigned by the stage's build callback, so
 * they can be used only after the stage exists.
 */
using System.Numerics;
using Clearround.Game.Content;
using Clearround.Platform;

namespace Clearround.Game.Tests.Models;

/// <summary>The rider fastened to a horse's seat bone as the scenes do it sits upright in the saddle, facing forward.</summary>
public class MountingTests
{
    public static TheoryData<string, float, string> Mounts => new()
    {
        { "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1", 1.45f, "horseIdle" },
        { "horse_BIP/horse Pelvis/horse Spine/horse Spine1", 0.85f, "horse_Idle" },
    };

    [Theory]
    [MemberData(nameof(Mounts))]
    public void Fastened_rider_is_upright_forward_and_on_the_saddle(string spinePath, float height, string idle)
    {
        GameObject? horse = null;
        RiderParts? rider = null;
        using var stage = new ModelStage(ctx =>
        {
            horse = spinePath.StartsWith("horse_") ? HorseModels.CreateRoyalHorse(ctx) : HorseModels.CreateStandardHorse(ctx);
            // any pose of the horse in the world
            horse.Transform.Position = new Vector3(3, 0.5f, -2);
            horse.Transform.EulerAngles = new Vector3(0, 37, 0);
            rider = RiderModel.Create(ctx);
        });
        var h = horse!.Transform;
        var r = rider!.Root.Transform;
        r.SetParent(h.Find(spinePath));
        r.LocalPosition = new Vector3(-0.4f, height, 0);
        // The direction checks below pass only if this turn cancels the bone's own orientation in
        // the idle pose.
        r.LocalRotation = MathX.Euler(180, 90, 0);

        stage.PoseAt(horse.GetComponent<Animation>()!, idle, 0f);
        stage.PoseAt(rider.Animation, "idleHorse", 0f);

        // A dot product of unit vectors above 0.99 allows a tilt of about 8 degrees.
        Assert.True(Vector3.Dot(r.Up, h.Up) > 0.99f, $"rider up {r.Up} vs horse up {h.Up}");
        Assert.True(Vector3.Dot(r.Forward, h.Forward) > 0.99f, $"rider forward {r.Forward} vs horse forward {h.Forward}");

        // the rider's hips sit on the middle of the saddle, just above its seat
        var hips = h.InverseTransformPoint(rider.Hips.Position);
        var saddle = h.Find("horseSaddle")!;
        var mesh = saddle.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        // Going through world space into the horse's space takes the horse's position and its 37
        // degree turn out of the numbers. Max throws on an empty sequence, so a saddle with no
        // vertex near the hips fails here too.
        var top = mesh.Positions.Select(p => h.InverseTransformPoint(saddle.TransformPoint(p)))
            .Where(p => MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z - hips.Z) < 0.06f).Max(p => p.Y);
        Assert.InRange(hips.X, -0.03f, 0.03f);
        Assert.InRange(hips.Y - top, 0.05f, 0.2f);
        Assert.InRange(hips.Z, -0.15f, 0.1f);
    }
}
