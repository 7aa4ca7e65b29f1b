namespace Clearround.Platform;

/// <summary>A piece of a scene object. Components reach the engine's services through their object.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public bool IsDestroyed => gameObject is null || gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Called by the engine when the owning object becomes part of the live scene graph.</summary>
    internal virtual void OnAttachedToEngine() { }
    /// <summary>Called by the engine when the owning object is destroyed.</summary>
    internal virtual void OnDetachedFromEngine() { }
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class ToggleableComponent : Component
{
    private bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected virtual void OnEnabledChanged() { }
}
