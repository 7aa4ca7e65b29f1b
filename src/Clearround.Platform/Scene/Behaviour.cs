using System.Collections;
using System.Reflection;

namespace Clearround.Platform;

/// <summary>
/// Base class of every script. Override the hooks you need; the engine calls only overridden ones.
/// Public fields are the designer's values, set by scene builders before the creation hook runs.
/// </summary>
public abstract class Behaviour : ToggleableComponent
{
    internal bool awoken;
    internal bool started;
    internal HookSet hooks;

    // ---- hooks -------------------------------------------------------------------------------
    /// <summary>Creation: once, when the object first becomes active in a live scene.</summary>
    public virtual void Awake() { }
    /// <summary>Once, before the first every-frame hook, while the object is active.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnGUI() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnMouseEnter() { }
    public virtual void OnMouseDown() { }
    public virtual void OnMouseUp() { }
    public virtual void OnMouseExit() { }
    /// <summary>Debug view of the course designer (the engine's gizmo pass).</summary>
    public virtual void OnDrawGizmos(Gizmos gizmos) { }
    public virtual void OnDestroy() { }

    // ---- services ----------------------------------------------------------------------------
    protected GameTime Time => Engine.Time;
    protected InputState Input => Engine.Input;
    protected Gui Gui => Engine.Gui;
    protected Screen Screen => Engine.Screen;
    protected EngineLog Log => Engine.Log;
    protected PreferenceStore Prefs => Engine.Prefs;
    protected SceneManager Scenes => Engine.Scenes;
    protected PhysicsWorld Physics => Engine.Physics;
    protected Application Application => Engine.Application;

    /// <summary>An active scene object by name, or null.</summary>
    protected GameObject? Find(string name) => Engine.Find(name);
    /// <summary>The first component of type T on an active object, or null.</summary>
    protected T? FindObjectOfType<T>() where T : class => Engine.FindObjectOfType<T>();

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    public void StopAllRoutines() => Engine.Routines.StopAll(this);
}

[Flags]
internal enum HookSet
{
    None = 0,
    Awake = 1, Start = 2, Update = 4, LateUpdate = 8, FixedUpdate = 16, OnGUI = 32,
    Trigger = 64, Collision = 128, Pointer = 256, Gizmos = 512, Destroy = 1024,
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, HookSet> cache = new();
    private static readonly object gate = new();

    public static HookSet For(Type t)
    {
        lock (gate)
        {
            if (cache.TryGetValue(t, out var set)) return set;
            set = HookSet.None;
            if (Overrides(t, nameof(Behaviour.Awake))) set |= HookSet.Awake;
            if (Overrides(t, nameof(Behaviour.Start))) set |= HookSet.Start;
            if (Overrides(t, nameof(Behaviour.Update))) set |= HookSet.Update;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) set |= HookSet.LateUpdate;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) set |= HookSet.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.OnGUI))) set |= HookSet.OnGUI;
            if (Overrides(t, nameof(Behaviour.OnTriggerEnter))) set |= HookSet.Trigger;
            if (Overrides(t, nameof(Behaviour.OnCollisionEnter))) set |= HookSet.Collision;
            if (Overrides(t, nameof(Behaviour.OnMouseEnter)) || Overrides(t, nameof(Behaviour.OnMouseDown)) ||
                Overrides(t, nameof(Behaviour.OnMouseUp)) || Overrides(t, nameof(Behaviour.OnMouseExit)))
                set |= HookSet.Pointer;
            if (Overrides(t, nameof(Behaviour.OnDrawGizmos))) set |= HookSet.Gizmos;
            if (Overrides(t, nameof(Behaviour.OnDestroy))) set |= HookSet.Destroy;
            cache[t] = set;
            return set;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        for (var c = t; c != null && c != typeof(Behaviour); c = c.BaseType)
        {
            var m = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
