using System.Runtime.CompilerServices;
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
    /// <summary>The log to use (the launcher opens its file before the preferences are read); null: a new one.</summary>
    public EngineLog? Log { get; init; }
    /// <summary>
    /// Null: changed preferences are written at the end of the frame, on the frame thread (tests read the file
    /// after a frame). A value: a background writer writes them this long after a change.
    /// </summary>
    public TimeSpan? PrefsWriteDelay { get; init; }
    /// <summary>
    /// Frames take no real time (headless runs): a background load waits for the work its builder yields at once,
    /// so a run replays frame for frame.
    /// </summary>
    public bool Headless { get; init; }
    /// <summary>
    /// False when nothing ever reads the frame's 3D part (a command-line run without a window): the frame then
    /// leaves out the camera, the lights and the meshes, and keeps what tools read (GUI commands, screen quads and
    /// labels). A test backend or a window keeps the whole frame.
    /// </summary>
    public bool DrawsScene { get; init; } = true;
}

/// <summary>
/// One engine instance: the scene graph, the services scripts use, and the frame in its fixed order.
/// Nothing here is static, so two engines (two tests) never share state.
/// </summary>
public sealed partial class Engine : IDisposable
{
    private readonly List<InputEvent> rawEvents = new();
    private readonly List<Behaviour> awakeQueue = new();
    private readonly MessageDispatcher messages = new();
    private readonly List<AudioRequest> audioLog = new();
    private readonly Gizmos gizmos = new();
    private int nextInstanceId;
    private readonly PointerDispatch pointer;

    public Engine(EngineBackends backends)
    {
        FrameCode.PrepareInBackground();
        Backends = backends;
        Time = new GameTime();
        Log = backends.Log ?? new EngineLog(backends.RealTime, backends.LogToStdout);
        Input = new InputState();
        Gui = new Gui();
        Input.KeyClaimed = Gui.ClaimsKey;
        Screen = new Screen();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(this);
        Application = new Application(this);
        Audio = backends.Audio;
        Host = backends.Host;
        Prefs = new PreferenceStore(backends.Storage, Log.Write, backends.PrefsWriteDelay);
        Frame = new RenderFrame();
        pointer = new PointerDispatch(this);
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

    /// <summary>The live components by kind, and the behaviours by hook.</summary>
    internal ComponentRegistry Registry { get; } = new();

    /// <summary>Everything the scripts asked of audio sources, in order.</summary>
    public IReadOnlyList<AudioRequest> AudioRequests => audioLog;
    public int BehaviourCount => Registry.BehaviourCount;

    /// <summary>How many of each kind of thing the engine holds now (a growing count between equal moments is a leak).</summary>
    public EngineCensus Census()
    {
        var r = Registry;
        return new(LiveObjects().Count(), r.BehaviourCount, r.Renderers.Count, r.Cameras.Count, r.Lights.Count,
            r.Animations.Count, r.ScreenElements.Count, r.ScreenTexts.Count, Routines.Count, Physics.ColliderCount, Scenes.Kept.Count);
    }

    internal int NextInstanceId() => ++nextInstanceId;

    public void SetScreenSize(int width, int height) => Screen.Set(width, height);

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds, in the engine's fixed order.</summary>
    // The frame's own loops (this, the hooks, physics, animation, the draw list) are compiled fully at once: left to
    // the tiers they would run unoptimised until the background compiler has worked through everything start-up
    // made hot, which in a short run (headless above all) is most of it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
        // the player's presses only: what the tools add (autoplay) is not meant for an advertisement
        if (Time.RealTimeSinceStartup < pressesAfterModal) DropPresses(rawEvents);
        InputPolled?.Invoke(rawEvents);
        Input.BeginFrame(rawEvents, Screen);
        Gui.BeginFrame(Input, Time.RealTimeSinceStartup);
        pointer.Dispatch();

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
            Registry.CallEach(HookSet.FixedUpdate, static b => b.FixedUpdate());
            Physics.Step();
            Time.InFixedStep = false;
        }
        if (steps == Time.MaxStepsPerFrame && Time.Accumulator > Time.FixedDeltaTime) Time.Accumulator = Time.FixedDeltaTime;

        Time.FrameTime = frameStart + scaled;
        Time.Time = Time.FrameTime;
        Time.DeltaTime = scaled;

        // 4. start and every-frame hooks
        Registry.RunStarts();
        Registry.CallEach(HookSet.Update, static b => b.Update());

        // 5. routines
        Routines.ResumeDue();

        // 6. animation
        foreach (var a in Registry.Animations)
            if (a.IsActiveAndEnabled) a.Sample(scaled);

        // 7. after-frame hooks
        Registry.CallEach(HookSet.LateUpdate, static b => b.LateUpdate());

        // 8. draw
        TrackGraphics(realDelta);
        BuildFrame();
        Backends.Renderer.Render(Frame);

        // 9. save and background loads
        Prefs.Save();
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

    /// <summary>Real seconds after a full-screen overlay closed in which a new press still counts as meant for it.</summary>
    public const double ModalAfterCloseSeconds = 0.25;
    private double pressesAfterModal = double.NegativeInfinity;

    private static void DropPresses(List<InputEvent> events) =>
        // a release whose press was dropped finds nothing held and does nothing
        events.RemoveAll(static e => e.Kind is InputEventKind.KeyDown or InputEventKind.PointerDown or InputEventKind.TouchBegin);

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
            // nor a press meant for it that comes just after it went (it closed itself as the player pressed,
            // or a double click on it)
            pressesAfterModal = Time.RealTimeSinceStartup + ModalAfterCloseSeconds;
        }
        // the last frame stays on screen under the overlay
        Graphics.Restart();
        Frame.Overlay = Overlays;
        Backends.Renderer.Render(Frame);
        Prefs.Save();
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

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildFrame()
    {
        var f = Frame;
        var registry = Registry;
        f.Clear();
        f.ScreenWidth = Screen.Width;
        f.ScreenHeight = Screen.Height;
        f.Settings = RenderSettings;
        Camera? main = null;
        bool scene = Backends.DrawsScene;
        if (scene)
            foreach (var c in registry.Cameras)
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
            f.AllowMsaa = main.AllowMsaa;
        }
        if (scene)
            foreach (var l in registry.Lights)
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
            foreach (var r in registry.Renderers)
                if (r.IsActiveAndEnabled) r.Collect(f.Items);

        foreach (var e in registry.ScreenElements)
            if (e.IsActiveAndEnabled) f.Quads.Add(new ScreenQuad(e.GetScreenRect(Screen), e.Texture, e.Tint, e.KeyHint, e.Order));
        SortQuads();
        foreach (var t in registry.ScreenTexts)
            if (t.IsActiveAndEnabled)
                f.Labels.Add(new ScreenLabel(t.GetScreenRect(Screen), t.Text, t.FontSize * ScreenPlacement.Unit(Screen.Width, Screen.Height), t.Color, t.Alignment, t.Shadow));

        // GUI passes, each with this frame's pointer state
        long guiStart = MeasureGuiPasses ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        registry.CallEach(HookSet.OnGUI, static b =>
        {
            b.Engine.Gui.BeginOwner(b.GameObject.InstanceId);
            b.OnGUI();
        });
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
            if (Backends.Renderer.Counters is { } counters)
                f.Labels.Add(new ScreenLabel(new Rect(10, Screen.Height - 62, Screen.Width - 20, 28), counters, 20,
                    Color.White, TextAnchor.LowerLeft, true));
            gizmos.Clear();
            registry.DrawGizmos(gizmos);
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

    internal void RecordAudio(AudioSource source, AudioRequestKind kind, string? clip, float volume)
    {
        if (audioLog.Count > 100_000) audioLog.RemoveRange(0, 50_000);
        audioLog.Add(new AudioRequest(Time.FrameCount, source.Name, kind, clip, volume));
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Log.Dispose();
    }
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
