namespace Clearround.Platform;

/// <summary>
/// The live components an engine holds, by kind: the draw-side lists the frame reads, and the behaviours with
/// the hooks they override. Components join when their object becomes live and leave when it is destroyed.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> scratch = new();

    public readonly List<Renderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Animation> Animations = new();
    public readonly List<ScreenTexture> ScreenElements = new();
    public readonly List<ScreenText> ScreenTexts = new();

    public int BehaviourCount => behaviours.Count;

    public void Add(Behaviour b)
    {
        b.hooks = HookTable.For(b.GetType());
        behaviours.Add(b);
    }

    public void Remove(Behaviour b) => behaviours.Remove(b);

    /// <summary>The start hook of every behaviour that is awake, enabled and active and has not started yet.</summary>
    public void RunStarts()
    {
        scratch.Clear();
        foreach (var b in behaviours)
            if (!b.started && b.awoken && b.Enabled && b.GameObject.ActiveInHierarchy) scratch.Add(b);
        foreach (var b in scratch)
        {
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            if ((b.hooks & HookSet.Start) != 0) b.Start();
        }
    }

    /// <summary>
    /// Calls <paramref name="call"/> on every started, enabled and active behaviour that overrides
    /// <paramref name="hook"/>, in the order they joined; behaviours that join during the pass wait for the next.
    /// </summary>
    public void CallEach(HookSet hook, Action<Behaviour> call)
    {
        scratch.Clear();
        foreach (var b in behaviours)
            if ((b.hooks & hook) != 0) scratch.Add(b);
        foreach (var b in scratch)
        {
            if (!b.started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            call(b);
        }
    }

    /// <summary>The gizmo hook of every active, enabled behaviour that overrides it.</summary>
    public void DrawGizmos(Gizmos gizmos)
    {
        foreach (var b in behaviours)
            if ((b.hooks & HookSet.Gizmos) != 0 && b.IsActiveAndEnabled) b.OnDrawGizmos(gizmos);
    }
}
