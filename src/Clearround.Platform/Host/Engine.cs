using System.Numerics;

namespace Clearround.Platform;

/// <summary>The backends an engine runs on, chosen once at start-up.</summary>
public sealed class EngineBackends
{
    public required IRenderer Renderer { get; init; }
    public required IInputSource Input { get; init; }
    public required IAudioOut Audio { get; init; }
    public IPrefsStorage? Storage { get; init; }
    public IHostServices? Host { get; init; }
    /// <summary>Real seconds since start, for log stamps and the silent audio device.</summary>
    public required Func<double> RealTime { get; init; }
    public bool LogToStdout { get; init; } = true;
    /// <summary>
    /// Frames take no real time (headless runs): a background load waits for the work its builder yields at once,
    /// so a run replays frame for frame.
    /// </summary>
    public bool Headless { get; init; }
}

/// <summary>
/// One engine instance: the scene graph, the services scripts use, and the frame in its fixed order.
/// Nothing here is static, so two engines (two tests) never share state.
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> scratch = new();
    private readonly List<InputEvent> rawEvents = new();
    private readonly List<Behaviour> awakeQueue = new();
    private readonly MessageDispatcher messages = new();
    private readonly List<AudioRequest> audioLog = new();
    private readonly Gizmos gizmos = new();
    private int nextInstanceId;
    private GameObject? hovered;
    private GameObject? pressed;

    public Engine(EngineBackends backends)
    {
        Backends = backends;
        Time = new GameTime();
        Log = new EngineLog(backends.RealTime, backends.LogToStdout);
        Input = new InputState();
        Gui = new Gui();
        Screen = new Screen();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        Application = new Application(this);
        Audio = backends.Audio;
        Host = backends.Host;
        Prefs = new PreferenceStore(backends.Storage, Log.Write);
        Frame = new RenderFrame();
        Graphics = new QualityController(GraphicsNames.IsSoftwareRenderer(backends.Renderer.DeviceName));
    }

    public EngineBackends Backends { get; }
    public GameTime Time { get; }
    public EngineLog Log { get; }
    public InputState Input { get; }
    public Gui Gui { get; }
    public Screen Screen { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public Application Application { get; }
    public PreferenceStore Prefs { get; }
    public IAudioOut Audio { get; }
    public IHostServices? Host { get; }
    public RenderFrame Frame { get; }
    /// <summary>The graphics level the renderer draws at, and (on auto) what picks it from the frame times.</summary>
    public QualityController Graphics { get; }
    /// <summary>Every graphics level drawn at so far (for the exit statistics).</summary>
    public IReadOnlyList<string> GraphicsUsed => graphicsUsed;
    private readonly List<string> graphicsUsed = new();
    private SceneInstance? graphicsScene;
    private GraphicsLevel loggedLevel;
    private bool loggedAuto;
    private bool graphicsLogged;
    private string graphicsLabel = "";
    private double graphicsLabelMedian = -1;
    /// <summary>The debug view: scripts' gizmo hooks run and their lines are drawn.</summary>
    public bool ShowGizmos { get; set; }
    /// <summary>Banners and full-screen advertisements the host draws over the frame.</summary>
    public OverlayStack Overlays { get; } = new();
    /// <summary>True while a full-screen overlay suspends the game.</summary>
    public bool Suspended => Overlays.Modal != null;
    private Action? modalClosed;
    /// <summary>Services the game registers for its scripts (configuration, ad services), by type.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>
    /// When set, the engine times its GUI passes each frame (<see cref="LastGuiPassSeconds"/>); off, they cost
    /// nothing extra. Benchmarks turn it on.
    /// </summary>
    public bool MeasureGuiPasses { get; set; }
    /// <summary>Seconds the last frame spent in the scripts' GUI passes (0 unless <see cref="MeasureGuiPasses"/>).</summary>
    public double LastGuiPassSeconds { get; private set; }
    /// <summary>Raised at the end of every frame (tools such as autoplay and the monkey hook in here).</summary>
    public event Action? FrameEnded;
    /// <summary>Raised before input is read; tools may add raw events for this frame.</summary>
    public event Action<List<InputEvent>>? InputPolled;

    public RenderSettings RenderSettings => Scenes.Active?.RenderSettings ?? fallbackSettings;
    private readonly RenderSettings fallbackSettings = new();

    internal readonly List<Renderer> Renderers = new();
    internal readonly List<Camera> Cameras = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<Animation> Animations = new();
    internal readonly List<ScreenTexture> ScreenElements = new();
    internal readonly List<ScreenText> ScreenTexts = new();

    /// <summary>Everything the scripts asked of audio sources, in order.</summary>
    public IReadOnlyList<AudioRequest> AudioRequests => audioLog;
    public int BehaviourCount => behaviours.Count;

    /// <summary>How many of each kind of thing the engine holds now (a growing count between equal moments is a leak).</summary>
    public EngineCensus Census() => new(LiveObjects().Count(), behaviours.Count, Renderers.Count, Cameras.Count, Lights.Count,
        Animations.Count, ScreenElements.Count, ScreenTexts.Count, Routines.Count, Physics.ColliderCount, Scenes.Kept.Count);

    internal int NextInstanceId() => ++nextInstanceId;

    public void SetScreenSize(int width, int height) => Screen.Set(width, height);

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the engine's fixed order.</summary>
    public void RunFrame(float realDelta)
    {
        Time.FrameCount++;
        Time.RealTimeSinceStartup = Backends.RealTime();
        float dt = Math.Clamp(realDelta, 0f, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = dt;

        if (Overlays.Modal is { } modal)
        {
            RunSuspendedFrame(modal);
            return;
        }

        // 1. scene switch
        Scenes.ApplyPending();

        // 2. input
        rawEvents.Clear();
        Backends.Input.Poll(Time.RealTimeSinceStartup, rawEvents);
        InputPolled?.Invoke(rawEvents);
        Input.BeginFrame(rawEvents, Screen);
        Gui.BeginFrame(Input);
        DispatchPointer();

        // 3. physics steps
        float scaled = dt * Time.TimeScale;
        Time.Accumulator += scaled;
        int steps = 0;
        float frameStart = Time.FrameTime;
        while (Time.Accumulator >= Time.FixedDeltaTime && steps < Time.MaxStepsPerFrame)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            Time.Time = frameStart + steps * Time.FixedDeltaTime;
            Time.DeltaTime = Time.FixedDeltaTime;
            CallEach(HookSet.FixedUpdate, static b => b.FixedUpdate());
            Physics.Step();
            Time.InFixedStep = false;
        }
        if (steps == Time.MaxStepsPerFrame && Time.Accumulator > Time.FixedDeltaTime) Time.Accumulator = Time.FixedDeltaTime;

        Time.FrameTime = frameStart + scaled;
        Time.Time = Time.FrameTime;
        Time.DeltaTime = scaled;

        // 4. start and every-frame hooks
        RunStarts();
        CallEach(HookSet.Update, static b => b.Update());

        // 5. routines
        Routines.ResumeDue();

        // 6. animation
        foreach (var a in Animations)
            if (a.IsActiveAndEnabled) a.Sample(scaled);

        // 7. after-frame hooks
        CallEach(HookSet.LateUpdate, static b => b.LateUpdate());

        // 8. draw
        TrackGraphics(realDelta);
        BuildFrame();
        Backends.Renderer.Render(Frame);

        // 9. save and background loads
        Prefs.Flush();
        Audio.Update();
        Scenes.StepBackground();
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Shows a full-screen overlay: from the next frame the game is suspended (no game time, hooks, physics or
    /// routines) and input goes to the overlay until it closes.
    /// </summary>
    public bool ShowModal(IModalOverlay overlay, Action? onClosed)
    {
        if (!Overlays.ShowModal(overlay)) return false;
        modalClosed = onClosed;
        Frame.Overlay = Overlays;
        Log.Write("Advertisement shown; the game is suspended");
        return true;
    }

    private void RunSuspendedFrame(IModalOverlay modal)
    {
        rawEvents.Clear();
        Backends.Input.Poll(Time.RealTimeSinceStartup, rawEvents);
        InputPolled?.Invoke(rawEvents);
        if (modal.Update(rawEvents, Time.RealTimeSinceStartup))
        {
            Overlays.CloseModal();
            Log.Write("Advertisement closed; the game resumes");
            var closed = modalClosed;
            modalClosed = null;
            closed?.Invoke();
            // what was held before the advertisement is released, nothing of its input reaches the game
            Input.Suspended = true;
            rawEvents.Clear();
            Input.BeginFrame(rawEvents, Screen);
            Input.Suspended = false;
        }
        // the last frame stays on screen under the overlay
        Graphics.Restart();
        Frame.Overlay = Overlays;
        Backends.Renderer.Render(Frame);
        Prefs.Flush();
        Audio.Update();
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Feeds the last frame's duration to the graphics controller (a scene switch or a load in progress starts
    /// its window again) and logs the level whenever it or the setting changes.
    /// </summary>
    private void TrackGraphics(float realDelta)
    {
        var active = Scenes.Active;
        if (!ReferenceEquals(active, graphicsScene) || Scenes.IsLoading)
        {
            graphicsScene = active;
            Graphics.Restart();
        }
        else Graphics.Observe(realDelta);
        Frame.Graphics = Graphics.Level;
        if (!graphicsLogged || loggedLevel != Graphics.Level || loggedAuto != Graphics.IsAuto)
        {
            graphicsLogged = true;
            loggedLevel = Graphics.Level;
            loggedAuto = Graphics.IsAuto;
            var described = Graphics.Describe();
            if (!graphicsUsed.Contains(described)) graphicsUsed.Add(described);
            Log.Write("Graphics: " + described);
            graphicsLabelMedian = -1;
        }
    }

    private void RunStarts()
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

    private void CallEach(HookSet hook, Action<Behaviour> call)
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

    private void BuildFrame()
    {
        var f = Frame;
        f.Clear();
        f.ScreenWidth = Screen.Width;
        f.ScreenHeight = Screen.Height;
        f.Settings = RenderSettings;
        Camera? main = null;
        foreach (var c in Cameras)
            if (c.IsMain && c.IsActiveAndEnabled) { main = c; break; }
        if (main != null)
        {
            f.HasCamera = true;
            f.CameraPosition = main.Transform.Position;
            f.CameraRotation = main.Transform.Rotation;
            f.FieldOfView = main.FieldOfView;
            f.NearClip = main.NearClip;
            f.FarClip = main.FarClip;
            f.ClearColor = main.ClearColor;
        }
        foreach (var l in Lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            if (l.Kind == LightKind.Directional && !f.HasSun)
            {
                f.HasSun = true;
                f.SunDirection = l.Transform.Forward;
                f.SunColor = l.Color.Scaled(l.Intensity);
                f.SunShadows = l.Shadows;
            }
            else if (l.Kind == LightKind.Point) f.PointLights.Add((l.Transform.Position, l.Color.Scaled(l.Intensity), l.Range));
        }
        if (main != null)
            foreach (var r in Renderers)
                if (r.IsActiveAndEnabled) r.Collect(f.Items);

        foreach (var e in ScreenElements)
            if (e.IsActiveAndEnabled) f.Quads.Add(new ScreenQuad(e.GetScreenRect(Screen), e.Texture, e.Tint, e.KeyHint, e.Order));
        SortQuads();
        foreach (var t in ScreenTexts)
            if (t.IsActiveAndEnabled)
                f.Labels.Add(new ScreenLabel(t.GetScreenRect(Screen), t.Text, t.FontSize * Screen.Height, t.Color, t.Alignment, t.Shadow));

        // GUI passes, each with this frame's pointer state
        long guiStart = MeasureGuiPasses ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        scratch.Clear();
        foreach (var b in behaviours)
            if ((b.hooks & HookSet.OnGUI) != 0) scratch.Add(b);
        foreach (var b in scratch)
        {
            if (!b.started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            Gui.BeginOwner(b.GameObject.InstanceId);
            b.OnGUI();
        }
        Gui.EndFrame();
        f.Gui.AddRange(Gui.Commands);
        if (MeasureGuiPasses) LastGuiPassSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(guiStart).TotalSeconds;

        if (ShowGizmos)
        {
            if (graphicsLabelMedian != Graphics.LastMedianSeconds)
            {
                graphicsLabelMedian = Graphics.LastMedianSeconds;
                graphicsLabel = "Graphics: " + Graphics;
            }
            f.Labels.Add(new ScreenLabel(new Rect(10, Screen.Height - 36, Screen.Width - 20, 28), graphicsLabel, 20,
                Color.White, TextAnchor.LowerLeft, true));
            gizmos.Clear();
            foreach (var b in behaviours)
                if ((b.hooks & HookSet.Gizmos) != 0 && b.IsActiveAndEnabled) b.OnDrawGizmos(gizmos);
            f.GizmoLines.AddRange(gizmos.Lines);
        }
        f.Overlay = Overlays.IsEmpty ? null : Overlays;
    }

    private void SortQuads()
    {
        // stable by Order (creation order within one Order); insertion sort stays allocation-free on these short lists
        var q = Frame.Quads;
        for (int i = 1; i < q.Count; i++)
        {
            var item = q[i];
            int j = i - 1;
            while (j >= 0 && q[j].Order > item.Order)
            {
                q[j + 1] = q[j];
                j--;
            }
            q[j + 1] = item;
        }
    }

    // ---- pointer events on screen elements ---------------------------------------------------

    private void DispatchPointer()
    {
        GameObject? over = null;
        int best = int.MinValue;
        var p = Input.MousePosition;
        foreach (var e in ScreenElements)
        {
            if (!e.IsActiveAndEnabled || e.Order < best) continue;
            if (!e.GetScreenRect(Screen).Contains(p)) continue;
            best = e.Order;
            over = e.GameObject;
        }
        if (over != hovered)
        {
            if (hovered != null && !hovered.IsDestroyed) CallPointer(hovered, static b => b.OnMouseExit());
            hovered = over;
            if (over != null) CallPointer(over, static b => b.OnMouseEnter());
        }
        if (Input.MouseButtonWentDown && hovered != null)
        {
            pressed = hovered;
            CallPointer(hovered, static b => b.OnMouseDown());
        }
        if (Input.MouseButtonWentUp && pressed != null)
        {
            var target = pressed;
            pressed = null;
            if (!target.IsDestroyed) CallPointer(target, static b => b.OnMouseUp());
        }
    }

    private void CallPointer(GameObject go, Action<Behaviour> call)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && (b.hooks & HookSet.Pointer) != 0 && b.started && b.Enabled) call(b);
    }

    internal void RaiseTrigger(GameObject target, Collider other)
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
            if (c is Behaviour b && (b.hooks & HookSet.Trigger) != 0 && b.started && b.Enabled) b.OnTriggerEnter(other);
    }

    internal void RaiseCollision(GameObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
            if (c is Behaviour b && (b.hooks & HookSet.Collision) != 0 && b.started && b.Enabled) b.OnCollisionEnter(collision);
    }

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
        go.Transform.DetachForDestroy();
        go.Scene?.objects.Remove(go);
        Scenes.Kept.Remove(go);
        if (wasLive)
        {
            foreach (var c in go.Components)
            {
                c.OnDetachedFromEngine();
                if (c is Behaviour b) behaviours.Remove(b);
            }
        }
        if (hovered == go) hovered = null;
        if (pressed == go) pressed = null;
    }

    // ---- life cycle of components ------------------------------------------------------------

    internal void OnSceneSwitched(SceneInstance scene)
    {
        Gui.Reset();
        Physics.Clear();
        hovered = pressed = null;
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
            b.hooks = HookTable.For(b.GetType());
            behaviours.Add(b);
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

    internal void OnBehaviourEnabledChanged(Behaviour b) { }

    internal void OnHierarchyChanged(GameObject go)
    {
        Physics.OnHierarchyChanged();
        if (go.ActiveInHierarchy) foreach (var b in SubtreeBehaviours(go)) TryAwake(b);
    }

    internal void RecordAudio(AudioSource source, AudioRequestKind kind, string? clip, float volume)
    {
        if (audioLog.Count > 100_000) audioLog.RemoveRange(0, 50_000);
        audioLog.Add(new AudioRequest(Time.FrameCount, source.Name, kind, clip, volume));
    }

    public void Dispose() => Log.Dispose();
}

/// <summary>Counts of what an engine holds, for leak checks.</summary>
public readonly record struct EngineCensus(int Objects, int Behaviours, int Renderers, int Cameras, int Lights, int Animations,
    int ScreenElements, int ScreenTexts, int Routines, int Colliders, int KeptRoots);

/// <summary>Services by type (the game's configuration, the ad services).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();

    public void Add<T>(T service) where T : class => services[typeof(T)] = service;
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T Require<T>() where T : class => Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is registered");
}
