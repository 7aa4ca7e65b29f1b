using System.Collections;
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Tests.Models;

/// <summary>A headless engine showing one scene built by the test (with a camera, so drawing is recorded).</summary>
internal sealed class ModelStage : IDisposable
{
    public ModelStage(Action<SceneBuildContext> build)
    {
        Headless = new HeadlessEngine();
        Headless.Engine.Scenes.Register("stage", ctx => Build(ctx, build));
        Headless.Load("stage");
    }

    public HeadlessEngine Headless { get; }
    public Engine Engine => Headless.Engine;

    private static IEnumerable Build(SceneBuildContext ctx, Action<SceneBuildContext> build)
    {
        var cam = ctx.Create("Camera");
        cam.AddComponent<Camera>().IsMain = true;
        cam.Transform.Position = new Vector3(0, 2, -8);
        build(ctx);
        yield break;
    }

    /// <summary>Poses an animation at one time of a clip (alone at full weight) and applies it.</summary>
    public void PoseAt(Animation anim, string clip, float time)
    {
        anim.Stop();
        anim.Play(clip);
        var s = anim[clip];
        s.Time = time;
        s.Speed = 0f;
        Headless.Step();
    }

    public void Dispose() => Headless.Dispose();
}
