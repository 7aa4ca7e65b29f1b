namespace Clearround.Platform;

// The engine's scene graph: lookups, messages, creation and destruction of objects, and the life cycle of their
// components as objects become live, change activation or move in the hierarchy.
public sealed partial class Engine
{
    // ---- lookups and messages ----------------------------------------------------------------

    /// <summary>An active object of the live scene graph by name, or null.</summary>
    public GameObject? Find(string name)
    {
        // the same order as LiveObjects, walked without iterators: scripts call this every frame
        foreach (var k in Scenes.Kept)
            if (FindNamed(k, name) is { } kept) return kept;
        if (Scenes.Active != null)
            foreach (var go in Scenes.Active.objects)
                if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>The first component of type T on an active object of the live scene graph, or null.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var k in Scenes.Kept)
            if (FindComponent<T>(k) is { } kept) return kept;
        if (Scenes.Active != null)
            foreach (var go in Scenes.Active.objects)
                if (go.ActiveInHierarchy && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    private static GameObject? FindNamed(GameObject go, string name)
    {
        if (go.Name == name && go.ActiveInHierarchy) return go;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (FindNamed(children[i].GameObject, name) is { } found) return found;
        return null;
    }

    private static T? FindComponent<T>(GameObject go) where T : class
    {
        if (go.ActiveInHierarchy && go.GetComponent<T>() is { } c) return c;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (FindComponent<T>(children[i].GameObject) is { } found) return found;
        return null;
    }

    public IEnumerable<GameObject> LiveObjects()
    {
        foreach (var k in Scenes.Kept)
            foreach (var go in Subtree(k)) yield return go;
        if (Scenes.Active != null)
            foreach (var go in Scenes.Active.objects) yield return go;
    }

    private static IEnumerable<GameObject> Subtree(GameObject root)
    {
        yield return root;
        foreach (var c in root.Transform.Children)
            foreach (var g in Subtree(c.GameObject)) yield return g;
    }

    /// <summary>
    /// Runs the named operation on the object's behaviours; an operation that is a routine is started.
    /// A message nobody answers is logged.
    /// </summary>
    public void SendMessage(GameObject target, string operation)
    {
        if (target.IsDestroyed) throw new InvalidOperationException($"message \"{operation}\" sent to destroyed '{target.Name}'");
        if (!messages.Send(this, target, operation))
            Log.Write($"SendMessage {operation} has no receiver on {target.Name}");
    }

    /// <summary>Creates an object in the live scene at run time (its creation hook runs at once).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var scene = Scenes.Active;
        var go = new GameObject(this, name, scene) { IsLive = true };
        scene?.objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    public void Destroy(GameObject go) => DestroyImmediate(go);

    internal void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        bool wasLive = go.IsLive;
        if (wasLive)
        {
            foreach (var c in go.Components)
                if (c is Behaviour b && (b.hooks & HookSet.Destroy) != 0 && b.awoken) b.OnDestroy();
        }
        Routines.StopAllOf(go);
        go.MarkDestroyed();
        // its colliders leave with the bodies they belong to in the hierarchy they are taken out of
        if (wasLive) Physics.SettleBodies(go);
        go.Transform.DetachForDestroy();
        go.Scene?.objects.Remove(go);
        Scenes.Kept.Remove(go);
        if (wasLive)
        {
            foreach (var c in go.Components)
            {
                c.OnDetachedFromEngine();
                if (c is Behaviour b) Registry.Remove(b);
            }
        }
        pointer.Forget(go);
    }

    // ---- life cycle of components ------------------------------------------------------------

    internal void OnSceneSwitched(SceneInstance scene)
    {
        Prefs.SaveSoon();
        Gui.Reset();
        Physics.Clear();
        pointer.Reset();
        Input.ClearBindings();
        foreach (var (el, keys) in scene.bindings) Input.Bind(el, keys);
        // the new objects join the live graph; creation hooks in creation order
        awakeQueue.Clear();
        foreach (var go in scene.objects.ToArray()) Enliven(go);
        Physics.OnHierarchyChanged();
        foreach (var b in awakeQueue.ToArray()) TryAwake(b);
    }

    private void Enliven(GameObject go)
    {
        if (go.IsLive || go.IsDestroyed) return;
        go.IsLive = true;
        foreach (var c in go.Components) Register(c, queueAwake: true);
    }

    private void Register(Component c, bool queueAwake)
    {
        if (c is Behaviour b)
        {
            Registry.Add(b);
            if (queueAwake) awakeQueue.Add(b);
        }
        if (c is not Transform) c.OnAttachedToEngine();
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c, queueAwake: false);
        if (c is Behaviour b) TryAwake(b);
        if (c is Rigidbody or Collider) Physics.OnHierarchyChanged();
    }

    private void TryAwake(Behaviour b)
    {
        if (b.awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        b.awoken = true;
        if ((b.hooks & HookSet.Awake) != 0) b.Awake();
    }

    internal void OnActivationChanged(GameObject go, bool active)
    {
        if (active)
        {
            foreach (var b in SubtreeBehaviours(go)) TryAwake(b);
        }
        else
        {
            foreach (var b in SubtreeBehaviours(go)) Routines.StopAll(b);
        }
    }

    private static IEnumerable<Behaviour> SubtreeBehaviours(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b) yield return b;
        foreach (var child in go.Transform.Children.ToArray())
            foreach (var b in SubtreeBehaviours(child.GameObject)) yield return b;
    }

    internal void OnHierarchyChanged(GameObject go)
    {
        Physics.OnHierarchyChanged();
        if (go.ActiveInHierarchy) foreach (var b in SubtreeBehaviours(go)) TryAwake(b);
    }
}
