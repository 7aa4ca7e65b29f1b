namespace Clearround.Platform;

/// <summary>A named node of the scene graph: active flag, layer 0..31, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    // kept up to date when this object's flag, an ancestor's flag or the parent chain changes: read at every hook call
    private bool activeInHierarchy = true;
    private int layer;

    internal GameObject(Engine engine, string name, SceneInstance? scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        InstanceId = engine.NextInstanceId();
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public int InstanceId { get; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;
    /// <summary>The scene this object belongs to; null once it is kept across loads.</summary>
    public SceneInstance? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>True once the object's scene is live (built objects of a background load are not yet).</summary>
    internal bool IsLive { get; set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        if (wasActive != activeInHierarchy && IsLive) Engine.OnActivationChanged(this, activeInHierarchy);
    }

    /// <summary>Works this object's state out from its flag and its parent's state, and passes a change down.</summary>
    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = activeSelf && !IsDestroyed && (parent is null || parent.GameObject.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (c is Transform) throw new InvalidOperationException("an object has exactly one transform");
        c.Attach(this);
        components.Add(c);
        if (IsLive) Engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into);
    }

    /// <summary>Runs the named operation on this object's behaviours (see <see cref="Engine.SendMessage"/>).</summary>
    public void SendMessage(string operation) => Engine.SendMessage(this, operation);

    internal void OnParentChanged()
    {
        RefreshActiveInHierarchy();
        if (IsLive) Engine.OnHierarchyChanged(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        RefreshActiveInHierarchy();
    }

    public override string ToString() => $"GameObject({Name})";
}
