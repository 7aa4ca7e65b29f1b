using System.Collections;

namespace Clearround.Platform;

/// <summary>
/// Builds a scene: creates its objects through the context and sets the designer's values. Yield (any value)
/// between chunks of work: a background load continues from there in a later frame. Yield a <see cref="Task"/>
/// to wait for work on other threads: a background load in a window lets frames go by until it is done (at most
/// <see cref="SceneManager.MaxWorkerWaitFrames"/>, then it waits in one frame); a foreground load and a headless
/// run wait for it at once, so the number of frames a load takes never depends on the threads' timing.
/// </summary>
public delegate IEnumerable SceneBuilder(SceneBuildContext ctx);

/// <summary>The objects of one loaded (or loading) scene.</summary>
public sealed class SceneInstance
{
    internal readonly List<GameObject> objects = new();

    internal readonly List<(ScreenTexture Element, string[] Keys)> bindings = new();

    internal SceneInstance(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> Objects => objects;
    /// <summary>The look of this scene's world (ambient, fog, sky).</summary>
    public RenderSettings RenderSettings { get; } = new();
}

/// <summary>What a scene builder works with: object creation and the engine's services (settings, content).</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Engine engine, SceneInstance scene)
    {
        Engine = engine;
        Scene = scene;
    }

    public Engine Engine { get; }
    public SceneInstance Scene { get; }
    public RenderSettings RenderSettings => Scene.RenderSettings;

    /// <summary>Declares keys that hold an on-screen control of this scene as a touch would.</summary>
    public void BindKeys(ScreenTexture element, params string[] keys)
    {
        Scene.bindings.Add((element, keys));
        element.KeyHint ??= keys.Length > 0 ? InputState.KeyLabel(keys[0]) : null;
    }

    /// <summary>Creates an object of this scene (under <paramref name="parent"/> when given).</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(Engine, name, Scene);
        Scene.objects.Add(go);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }
}

/// <summary>A background scene load in progress.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    /// <summary>Chunks built so far (the builder's yields).</summary>
    public int Steps { get; internal set; }
    internal IEnumerator? Work;
    internal SceneInstance? Scene;
    internal bool Built;
    internal bool Cancelled;
    internal int WaitedFrames;
}

/// <summary>Scenes registered by name, loaded one at a time in the foreground or in the background.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    private string? pendingForeground;
    private SceneLoadOperation? background;

    /// <summary>Most frames a background load lets go by waiting for one piece of work it yielded.</summary>
    public const int MaxWorkerWaitFrames = 240;

    internal SceneManager(Engine engine) => this.engine = engine;

    public SceneInstance? Active { get; private set; }
    public string? ActiveName => Active?.Name;
    public IEnumerable<string> Names => builders.Keys.Concat(aliases.Keys);
    public bool IsLoading => pendingForeground != null || background != null;
    /// <summary>Objects kept across scene loads (their roots).</summary>
    public List<GameObject> Kept { get; } = new();
    /// <summary>Most background chunks built in one frame.</summary>
    public int BackgroundStepsPerFrame { get; set; } = 1;
    /// <summary>Raised after every switch, with the new scene's name.</summary>
    public event Action<string>? Switched;

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    /// <summary>Makes <paramref name="name"/> load the scene <paramref name="target"/>.</summary>
    public void RegisterAlias(string name, string target) => aliases[name] = target;

    public bool Exists(string name) => builders.ContainsKey(name) || aliases.ContainsKey(name);

    /// <summary>Requests a load; it happens at the start of a later frame, never inside a hook.</summary>
    public void Load(string name)
    {
        if (!Exists(name))
        {
            Missing(name);
            return;
        }
        pendingForeground = name;
    }

    /// <summary>Starts building a scene over later frames; it replaces the current scene when ready.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!Exists(name))
        {
            Missing(name);
            return new SceneLoadOperation(name) { IsDone = true, Cancelled = true };
        }
        var builder = Resolve(name);
        CancelBackground();
        var op = new SceneLoadOperation(name);
        op.Scene = new SceneInstance(Target(name));
        op.Work = builder(new SceneBuildContext(engine, op.Scene)).GetEnumerator();
        background = op;
        return op;
    }

    /// <summary>Keeps an object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (Kept.Contains(root)) return;
        Kept.Add(root);
        root.Scene?.objects.Remove(root);
        MarkKept(root);
    }

    private static void MarkKept(GameObject go)
    {
        go.Scene = null;
        foreach (var c in go.Transform.Children) MarkKept(c.GameObject);
    }

    /// <summary>A request for a scene this build does not have is refused with a log line; the game stays where it is.</summary>
    private void Missing(string name) =>
        engine.Log.Write($"Scene \"{name}\" is not in this build; staying in {ActiveName ?? "no scene"}");

    private string Target(string name) => aliases.TryGetValue(name, out var t) ? t : name;

    private SceneBuilder Resolve(string name)
    {
        if (builders.TryGetValue(Target(name), out var b)) return b;
        throw new KeyNotFoundException($"no scene named \"{name}\" is registered");
    }

    /// <summary>Frame step 1: carries out a requested foreground load or a finished background one.</summary>
    internal void ApplyPending()
    {
        if (pendingForeground is { } name)
        {
            pendingForeground = null;
            CancelBackground();
            var scene = new SceneInstance(Target(name));
            var ctx = new SceneBuildContext(engine, scene);
            foreach (var step in Resolve(name)(ctx))
                if (step is Task work) work.Wait();
            Switch(scene);
            return;
        }
        if (background is { Built: true } op)
        {
            background = null;
            op.IsDone = true;
            Switch(op.Scene!);
        }
    }

    /// <summary>Frame step 9: builds a background scene one chunk further.</summary>
    internal void StepBackground()
    {
        if (background is not { Built: false } op) return;
        for (int i = 0; i < BackgroundStepsPerFrame; i++)
        {
            if (op.Work!.Current is Task { IsCompleted: false } work)
            {
                if (!engine.Backends.Headless && ++op.WaitedFrames <= MaxWorkerWaitFrames) return;
                work.Wait();
            }
            op.WaitedFrames = 0;
            op.Steps++;
            if (!op.Work!.MoveNext())
            {
                op.Built = true;
                return;
            }
        }
    }

    private void CancelBackground()
    {
        if (background is null) return;
        var op = background;
        background = null;
        op.Cancelled = true;
        (op.Work as IDisposable)?.Dispose(); // the builder's finally blocks run; it builds no further
        // destroying an object takes it out of the list: go over a copy
        foreach (var go in op.Scene!.objects.ToArray()) engine.DestroyImmediate(go);
    }

    private void Switch(SceneInstance scene)
    {
        if (Active != null)
        {
            var old = Active.objects.ToList();
            foreach (var go in old)
                if (go.Transform.Parent is null) engine.DestroyImmediate(go);
        }
        Active = scene;
        engine.OnSceneSwitched(scene);
        engine.Log.Write($"Scene loaded: {scene.Name}");
        Switched?.Invoke(scene.Name);
    }
}
