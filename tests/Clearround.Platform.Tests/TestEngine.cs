/*
 * Gives tests a HeadlessEngine with their scene already loaded, and a Behaviour that records its
 * hooks. WithScene registers the supplied builder, wrapped by Once, and loads it before returning,
 * so objects the builder hands out through captured variables are ready to use. The caller owns
 * the engine and disposes it.
 */
using System.Collections;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

/// <summary>A headless engine with one scene whose builder the test supplies.</summary>
internal static class TestEngine
{
    public static HeadlessEngine WithScene(Action<SceneBuildContext> build, string name = "Test")
    {
        var h = new HeadlessEngine();
        h.Engine.Scenes.Register(name, ctx => Once(ctx, build));
        h.Load(name);
        return h;
    }

    /// <summary>
    /// As an iterator its body runs only when enumerated, so the builder is called during the load
    /// and not at registration.
    /// </summary>
    private static IEnumerable Once(SceneBuildContext ctx, Action<SceneBuildContext> build)
    {
        build(ctx);
        yield break;
    }
}

/// <summary>Records which hooks ran, in order.</summary>
internal sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public override void Awake() => Calls.Add("Awake");
    public override void Start() => Calls.Add("Start");
    public override void Update() => Calls.Add("Update");
    public override void LateUpdate() => Calls.Add("LateUpdate");
    public override void FixedUpdate() => Calls.Add("FixedUpdate");
    public override void OnTriggerEnter(Collider other) => Calls.Add("Trigger:" + other.Name);
    public override void OnCollisionEnter(Collision c) => Calls.Add("Collision:" + c.GameObject.Name);
    public override void OnMouseEnter() => Calls.Add("Enter");
    public override void OnMouseDown() => Calls.Add("Down");
    public override void OnMouseUp() => Calls.Add("Up");
    public override void OnMouseExit() => Calls.Add("Exit");

    /// <summary>
    /// Matches whole entries, so hooks recorded with a name after a colon must be asked for with
    /// that name.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>
    /// Returns an IEnumerator, so a message with its name starts it as a routine, whereas Ping
    /// simply runs.
    /// </summary>
    public IEnumerator Waiter()
    {
        Calls.Add("wait-begin");
        yield return new WaitForSeconds(1f);
        Calls.Add("wait-end");
    }

    public void Ping() => Calls.Add("Ping");
}
