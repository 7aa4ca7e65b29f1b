using System.Runtime.CompilerServices;
namespace Clearround.Platform;

/// <summary>
/// The live components an engine holds, by kind: the draw-side lists the frame reads, and the behaviours by the
/// hooks they override. Components join when their object becomes live and leave when it is destroyed.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly HookList fixedUpdate = new();
    private readonly HookList update = new();
    private readonly HookList lateUpdate = new();
    private readonly HookList onGui = new();
    private readonly HookList gizmos = new();
    // behaviours that have not run their start hook yet, in the order they joined
    private readonly List<Behaviour> unstarted = new();
    private readonly List<Behaviour> starting = new();

    public readonly List<Renderer> Renderers = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<Animation> Animations = new();
    public readonly List<ScreenTexture> ScreenElements = new();
    public readonly List<ScreenText> ScreenTexts = new();

    public int BehaviourCount { get; private set; }

    public void Add(Behaviour b)
    {
        b.hooks = HookTable.For(b.GetType());
        BehaviourCount++;
        unstarted.Add(b);
        for (int i = 0; i < Hooked.Length; i++)
            if ((b.hooks & Hooked[i]) != 0) ListOf(Hooked[i]).Add(b);
    }

    public void Remove(Behaviour b)
    {
        BehaviourCount--;
        if (!b.started) unstarted.Remove(b);
        for (int i = 0; i < Hooked.Length; i++)
            if ((b.hooks & Hooked[i]) != 0) ListOf(Hooked[i]).Remove(b);
    }

    // the hooks called on every behaviour that overrides them, each with its own list
    private static readonly HookSet[] Hooked = [HookSet.FixedUpdate, HookSet.Update, HookSet.LateUpdate, HookSet.OnGUI, HookSet.Gizmos];

    private HookList ListOf(HookSet hook) => hook switch
    {
        HookSet.FixedUpdate => fixedUpdate,
        HookSet.Update => update,
        HookSet.LateUpdate => lateUpdate,
        HookSet.OnGUI => onGui,
        HookSet.Gizmos => gizmos,
        _ => throw new ArgumentOutOfRangeException(nameof(hook), hook, "not a hook called on every behaviour"),
    };

    /// <summary>
    /// The start hook of every behaviour that is awake, enabled and active and has not started yet; one that
    /// becomes ready while others start waits for the next frame.
    /// </summary>
    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RunStarts()
    {
        if (unstarted.Count == 0) return;
        starting.Clear();
        foreach (var b in unstarted)
            if (b.awoken && b.Enabled && b.GameObject.ActiveInHierarchy) starting.Add(b);
        foreach (var b in starting)
        {
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            if ((b.hooks & HookSet.Start) != 0) b.Start();
        }
        if (starting.Count > 0) unstarted.RemoveAll(static b => b.started);
    }

    /// <summary>
    /// Calls <paramref name="call"/> on every started, enabled and active behaviour that overrides
    /// <paramref name="hook"/>, in the order they joined; behaviours that join during the pass wait for the next.
    /// </summary>
    public void CallEach(HookSet hook, Action<Behaviour> call) => ListOf(hook).Each(call, requireStarted: true);

    /// <summary>The gizmo hook of every active, enabled behaviour that overrides it.</summary>
    public void DrawGizmos(Gizmos into) => gizmos.Each(b => b.OnDrawGizmos(into), requireStarted: false);
}

/// <summary>
/// The behaviours that override one hook, in the order they joined. Safe to change during a pass: one that
/// leaves is blanked and the list closes up once no pass is under way; one that joins is not called until the next.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour?> items = new();
    private int passes;
    private int blanks;

    public int Count => items.Count - blanks;

    public void Add(Behaviour b) => items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = items.IndexOf(b);
        if (i < 0) return;
        if (passes == 0)
        {
            items.RemoveAt(i);
            return;
        }
        items[i] = null;
        blanks++;
    }

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Each(Action<Behaviour> call, bool requireStarted)
    {
        passes++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b is null || (requireStarted && !b.started) || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
                call(b);
            }
        }
        finally
        {
            if (--passes == 0 && blanks > 0)
            {
                items.RemoveAll(static b => b is null);
                blanks = 0;
            }
        }
    }
}
