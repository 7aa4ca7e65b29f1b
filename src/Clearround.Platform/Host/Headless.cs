namespace Clearround.Platform;

/// <summary>A renderer that draws nothing and keeps what it was asked to draw (counts of the last frame).</summary>
public sealed class RecordingRenderer : IRenderer
{
    public int Frames { get; private set; }
    public int LastItemCount { get; private set; }
    public int LastGuiCount { get; private set; }
    /// <summary>The last frame, as the engine built it (valid until the next frame).</summary>
    public RenderFrame? Last { get; private set; }

    public void Render(RenderFrame frame)
    {
        Frames++;
        LastItemCount = frame.Items.Count;
        LastGuiCount = frame.Gui.Count;
        Last = frame;
    }

    public bool SaveScreenshot(string path) => false;
}

/// <summary>Input pushed by a test: events queued now are read by the next frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> queued = new();

    public void Add(InputEvent e) => queued.Add(e);
    public void KeyDown(string key) => Add(new InputEvent(InputEventKind.KeyDown, key));
    public void KeyUp(string key) => Add(new InputEvent(InputEventKind.KeyUp, key));
    public void PointerMove(float x, float y) => Add(new InputEvent(InputEventKind.PointerMove, X: x, Y: y));
    public void PointerDown(float x, float y) => Add(new InputEvent(InputEventKind.PointerDown, X: x, Y: y));
    public void PointerUp(float x, float y) => Add(new InputEvent(InputEventKind.PointerUp, X: x, Y: y));
    public void TouchBegin(int id, float x, float y) => Add(new InputEvent(InputEventKind.TouchBegin, Id: id, X: x, Y: y));
    public void TouchMove(int id, float x, float y) => Add(new InputEvent(InputEventKind.TouchMove, Id: id, X: x, Y: y));
    public void TouchEnd(int id, float x, float y) => Add(new InputEvent(InputEventKind.TouchEnd, Id: id, X: x, Y: y));

    /// <summary>A press and release at one point within the same frame.</summary>
    public void Click(float x, float y)
    {
        PointerMove(x, y);
        PointerDown(x, y);
        PointerUp(x, y);
    }

    public void Poll(double realTime, List<InputEvent> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }
}

/// <summary>
/// Host services of a headless run: quitting ends the loop; addresses are only recorded, and the opener fails with
/// <see cref="OpenerFailure"/> when a test sets it.
/// </summary>
public sealed class HeadlessHostServices : IHostServices
{
    public bool QuitRequested { get; private set; }
    public List<string> Opened { get; } = new();
    /// <summary>The reason every address fails to open with, at once; null opens them all.</summary>
    public string? OpenerFailure { get; set; }
    /// <summary>The failure report of the last address handed over, for a test to call later (from any thread).</summary>
    public Action<string>? LastFailureReport { get; private set; }
    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url, Action<string> failed)
    {
        Opened.Add(url);
        LastFailureReport = failed;
        if (OpenerFailure is { } why) failed(why);
    }
}

/// <summary>
/// A headless engine for tests: manual clock at 60 frames a second, recorded drawing, a silent audio device
/// that records requests, scripted input, preferences in memory (or a given storage), written at the end of
/// each frame that changed them (or by the background writer, after <c>prefsWriteDelay</c>).
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private double clock;

    public HeadlessEngine(IPrefsStorage? storage = null, int width = 1280, int height = 720, bool audioAvailable = true,
        IInputSource? extraInput = null, TimeSpan? prefsWriteDelay = null, bool drawsScene = true)
    {
        Input = new ScriptedInput();
        Renderer = new RecordingRenderer();
        Host = new HeadlessHostServices();
        Storage = storage ?? new MemoryPrefsStorage();
        Engine = new Engine(new EngineBackends
        {
            Renderer = Renderer,
            Input = extraInput is null ? Input : new CombinedInput(Input, extraInput),
            Audio = new SilentAudioOut(() => clock, audioAvailable),
            Storage = Storage,
            Host = Host,
            RealTime = () => clock,
            LogToStdout = false,
            Headless = true,
            DrawsScene = drawsScene,
            PrefsWriteDelay = prefsWriteDelay,
        });
        Engine.SetScreenSize(width, height);
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public RecordingRenderer Renderer { get; }
    public HeadlessHostServices Host { get; }
    public IPrefsStorage Storage { get; }
    public double Clock => clock;

    /// <summary>Runs one frame of 1/60 s.</summary>
    public void Step()
    {
        clock += FrameSeconds;
        Engine.RunFrame(FrameSeconds);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = clock + seconds - 1e-9;
        while (clock < end) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Loads a scene and runs the frame that switches to it.</summary>
    public void Load(string scene)
    {
        Engine.Scenes.Load(scene);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
