namespace Clearround.Platform;

/// <summary>The game as the launcher sees it: its scenes, its start-up scene and its own options.</summary>
public interface IGameModule
{
    string Title { get; }
    IReadOnlyList<OptionSpec> Options { get; }
    /// <summary>Registers scenes and services, and applies the game's options, before the first frame.</summary>
    void Configure(Engine engine, LaunchOptions options);
    /// <summary>The scene loaded first.</summary>
    string StartupScene { get; }
    /// <summary>Checks the game's own options; a message for a bad one, or null.</summary>
    string? Validate(LaunchOptions options);
    /// <summary>The scenes <c>--scene</c> accepts, as the help lists them (nothing when the game does not say).</summary>
    string? SceneHelp => null;
    /// <summary>The exit code once the loop ended normally (tools may fail a run).</summary>
    int ExitCode(Engine engine) => 0;
    /// <summary>
    /// Called once the command line is read, before the game is configured: work may begin here. In a window it
    /// runs on a worker while the window opens, so it must not touch the window; headless it runs first, in line.
    /// </summary>
    void Starting(LaunchOptions options) { }
    /// <summary>Called after an exception ended the loop and was logged (tools add how to replay the run).</summary>
    void Failed(Engine engine, Exception e) { }
}

/// <summary>A window with its devices (the desktop host implements it).</summary>
public interface IWindowHost : IDisposable
{
    IRenderer Renderer { get; }
    IInputSource Input { get; }
    IAudioOut Audio { get; }
    IHostServices Services { get; }
    int Width { get; }
    int Height { get; }
    bool ShouldClose { get; }
    /// <summary>Real seconds since the window opened.</summary>
    double Now { get; }
    /// <summary>Real seconds the last frame took.</summary>
    float FrameDelta { get; }
    /// <summary>Lines the host has to say once the engine log exists (no sound device, no font...).</summary>
    IReadOnlyList<string> StartupNotes { get; }
}

/// <summary>Parses the command line, builds the engine on the chosen backends and runs the frame loop.</summary>
public static class Launcher
{
    public static int Run(string[] args, IGameModule game, Func<LaunchOptions, IWindowHost> openWindow,
        TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, game.Options);
            if (game.Validate(options) is { } bad) throw new CommandLineException(bad);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine(LaunchOptions.Usage("Clearround.Desktop", game.Options, game.SceneHelp));
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(LaunchOptions.Usage("Clearround.Desktop", game.Options, game.SceneHelp));
            return 0;
        }

        InputTimeline? timeline = null;
        if (options.InputFile != null)
        {
            try
            {
                var text = OutsideFile.ReadText(options.InputFile)
                    ?? throw new FileNotFoundException("there is no such file");
                timeline = InputTimeline.Parse(text, options.InputFile);
            }
            catch (TimelineFormatException e)
            {
                stderr.WriteLine("error: " + e.Message);
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"error: cannot read the input timeline {options.InputFile}: {e.Message}");
                return 2;
            }
        }
        if (options.Screenshot != null && ScreenshotFile.Problem(options.Screenshot) is { } unusable)
        {
            stderr.WriteLine($"error: cannot save the screenshot {options.Screenshot}: {unusable}");
            return 2;
        }

        StartUpTrace.Mark("command line read");
        // the frame's loops are compiled on a worker from now, while the window opens, not from the engine's making
        FrameCode.PrepareInBackground();
        // in a window, the game's early work runs beside the window's opening (it does not touch the window), so the
        // window shows sooner; a headless run has nothing to overlap it with
        Task? starting = null;
        if (options.Headless) game.Starting(options);
        else starting = Task.Run(() =>
        {
            game.Starting(options);
            StartUpTrace.Mark("game started its early work");
        });
        // the log file is open before anything is said, so it has the whole story (the preferences speak first)
        IWindowHost? window = null;
        double clock = 0;
        var log = new EngineLog(() => window?.Now ?? clock, stdout: stdout);
        if (options.LogFile != null)
        {
            try
            {
                log.OpenFile(options.LogFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"error: cannot write the log file {options.LogFile}: {e.Message}");
                return 2;
            }
        }

        var storage = new FilePrefsStorage(options.PrefsFile ?? FilePrefsStorage.DefaultPath());
        Engine engine;
        try
        {
            if (options.Headless)
            {
                var services = new HeadlessHostServices();
                engine = new Engine(new EngineBackends
                {
                    Renderer = new RecordingRenderer(),
                    Input = timeline ?? (IInputSource)new ScriptedInput(),
                    Audio = new SilentAudioOut(() => clock),
                    Storage = storage,
                    Host = services,
                    RealTime = () => clock,
                    Headless = true,
                    // nobody draws or reads the scene of a command-line run: its frames hold only the GUI and the HUD
                    DrawsScene = false,
                    Log = log,
                    PrefsWriteDelay = PreferenceStore.DefaultWriteDelay,
                });
            }
            else
            {
                window = openWindow(options);
                StartUpTrace.Mark("window open");
                var w = window;
                engine = new Engine(new EngineBackends
                {
                    Renderer = w.Renderer,
                    Input = timeline is null ? w.Input : new CombinedInput(w.Input, timeline),
                    Audio = w.Audio,
                    Storage = storage,
                    Host = w.Services,
                    RealTime = () => w.Now,
                    Log = log,
                    PrefsWriteDelay = PreferenceStore.DefaultWriteDelay,
                });
            }
        }
        catch (Exception e)
        {
            stderr.WriteLine("error: the game could not start: " + e.Message);
            window?.Dispose();
            log.Dispose();
            return 1;
        }

        using var _ = engine;

        try
        {
            starting?.GetAwaiter().GetResult();
            if (window != null) foreach (var note in window.StartupNotes) engine.Log.Write(note);
            engine.Application.Platform = options.Platform;
            engine.SetScreenSize(window?.Width ?? options.Width, window?.Height ?? options.Height);
            StartUpTrace.Mark("engine made");
            game.Configure(engine, options);
            StartUpTrace.Mark("game configured");
            engine.Scenes.Load(game.StartupScene);

            bool shotTaken = options.Screenshot is null;
            bool shotFailed = false;
            var stats = options.Stats ? new FrameStats() : null;
            stats?.Mark();
            var startUp = window is null ? null : new StartUpClock(game.StartupScene);
            while (true)
            {
                if (window != null)
                {
                    if (window.ShouldClose) break;
                    engine.SetScreenSize(window.Width, window.Height);
                    if (StartUpTrace.On && engine.Time.FrameCount < 12) StartUpTrace.Mark($"frame {engine.Time.FrameCount + 1} ...");
                    engine.RunFrame(window.FrameDelta);
                    if (StartUpTrace.On && engine.Time.FrameCount <= 12) StartUpTrace.Mark($"frame {engine.Time.FrameCount} done ({engine.Scenes.ActiveName})");
                    stats?.Mark();
                    startUp?.Frame(engine);
                    if (engine.Input.GetKeyDown("f3")) engine.ShowGizmos = !engine.ShowGizmos;
                }
                else
                {
                    clock += HeadlessEngine.FrameSeconds;
                    engine.RunFrame(HeadlessEngine.FrameSeconds);
                    stats?.Mark();
                }
                double now = window?.Now ?? clock;
                if (!shotTaken && now >= options.ScreenshotAt)
                {
                    shotTaken = true;
                    if (window is null)
                    {
                        engine.Log.Write("Screenshots need the window; none was saved");
                        shotFailed = true;
                    }
                    else if (ScreenshotFile.Save(engine.Backends.Renderer, options.Screenshot!) is { } why)
                    {
                        engine.Log.Write($"Screenshot not saved: {options.Screenshot}: {why}");
                        shotFailed = true;
                    }
                    else engine.Log.Write("Screenshot saved: " + options.Screenshot);
                }
                if (engine.Application.QuitRequested) break;
                if (options.Frames is long f && engine.Time.FrameCount >= f) break;
                if (options.Seconds is double s && now >= s) break;
            }
            engine.Prefs.Flush();
            StartUpTrace.Write();
            if (!shotTaken)
            {
                engine.Log.Write($"Screenshot not saved: {options.Screenshot}: the run ended before {options.ScreenshotAt.ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
                shotFailed = true;
            }
            if (stats != null) stdout.WriteLine(stats.Summary(engine.GraphicsUsed, FrameStats.PeakResidentBytes()));
            int code = game.ExitCode(engine);
            return code == 0 && shotFailed ? 1 : code;
        }
        catch (Exception e)
        {
            engine.Log.Write("Unhandled exception: " + e);
            try { game.Failed(engine, e); } catch (Exception) { }
            try { engine.Prefs.Flush(); } catch (Exception) { }
            return 1;
        }
        finally
        {
            window?.Dispose();
        }
    }
}

/// <summary>
/// Logs, once each, how long after the process started the window showed its first frame and the first scene
/// after the start-up scene showed its first (the menu answering input), for start-up measurements.
/// </summary>
internal sealed class StartUpClock(string startupScene)
{
    private readonly DateTime processStart = ProcessStart();
    private bool first, ready;

    private static DateTime ProcessStart()
    {
        try { return System.Diagnostics.Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.Now; }
    }

    private double Seconds => (DateTime.Now - processStart).TotalSeconds;

    public void Frame(Engine engine)
    {
        if (ready) return;
        if (!first)
        {
            first = true;
            engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Start-up: first frame {Seconds:0.000} s after the process started"));
        }
        var scene = engine.Scenes.ActiveName;
        if (scene != null && scene != startupScene && !engine.Scenes.IsLoading)
        {
            ready = true;
            engine.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Start-up: {scene} drawn and taking input {Seconds:0.000} s after the process started"));
        }
    }
}
