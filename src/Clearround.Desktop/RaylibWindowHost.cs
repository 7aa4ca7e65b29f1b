using Clearround.Desktop.Audio;
using Clearround.Desktop.Input;
using Clearround.Desktop.Rendering;
using Clearround.Platform;
using Raylib_cs;

namespace Clearround.Desktop;

/// <summary>The level of raylib's own messages: errors only, unless --verbose asks for everything.</summary>
internal static class RaylibLog
{
    public static TraceLogLevel Level { get; set; } = TraceLogLevel.Error;
}

/// <summary>
/// The game's window: 1280x720 unless asked otherwise (shrunk to fit a smaller monitor), resizable, vsync. The window's buffer has no
/// multisampling: the renderer draws the 3D pass offscreen at the graphics level's own samples and size. Escape is left to
/// the game (it is the back key); F11 or Alt+Enter switches between the window and fullscreen.
/// </summary>
public sealed class RaylibWindowHost : IWindowHost
{
    private readonly RaylibRenderer renderer;
    private readonly RaylibInput input;
    private readonly IAudioOut audio;
    private readonly DesktopHostServices services = new();
    private readonly List<string> notes = new();
    private bool audioOpened;
    private bool disposed;

    /// <summary>
    /// The window's flags. No multisampled window: the 3D picture is multisampled in its own target when the
    /// graphics level asks for it, and the GUI is drawn over it unsmoothed.
    /// </summary>
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    public RaylibWindowHost(LaunchOptions options)
    {
        if (DisplayProbe.WhyNoWindow(out var probe) is { } why) throw new InvalidOperationException(why);

        RaylibLog.Level = options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error;
        Raylib.SetTraceLogLevel(RaylibLog.Level);
        // the texts' fonts are made on workers while the window opens (quietly only: see StartLoading)
        if (!options.Verbose) TextRenderer.StartLoading();
        var mouseButtons = GlfwMouseButtons.LocateAhead();
        Raylib.SetConfigFlags(WindowFlags);
        StartUpTrace.Mark("InitWindow ...");
        Raylib.InitWindow(options.Width, options.Height, "Clearround");
        StartUpTrace.Mark("InitWindow done");
        DisplayProbe.Close(probe);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (no display or no OpenGL 3.3 driver); use --headless to run without one");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(1, 1);
        if (!options.WidthGiven && !options.HeightGiven) FitToMonitor();
        if (options.Fullscreen) ToggleFullscreen();
        Splash();
        StartUpTrace.Mark("splash drawn");

        try
        {
            renderer = new RaylibRenderer();
            renderer.Init();
            StartUpTrace.Mark("renderer ready");
            notes.AddRange(renderer.Notes);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        if (GlfwMouseButtons.Install(mouseButtons) is { } noQueue) notes.Add("Clicks shorter than a frame may be lost: " + noQueue + ".");
        input = new RaylibInput();
        input.FullscreenToggled += ToggleFullscreen;

        if (MaySoundDeviceExist())
        {
            AlsaMessages.Quiet(options.Verbose);
            Raylib.InitAudioDevice();
            audioOpened = Raylib.IsAudioDeviceReady();
        }
        StartUpTrace.Mark("sound device asked");
        if (audioOpened) audio = new RaylibAudioOut();
        else
        {
            notes.Add("No sound device found: the game runs silent.");
            // no device: the sources still time their clips, and the game makes and keeps no samples
            audio = new SilentAudioOut(Raylib.GetTime, available: false);
        }
    }

    public IRenderer Renderer => renderer;
    public IInputSource Input => input;
    public IAudioOut Audio => audio;
    public IHostServices Services => services;
    public int Width => Math.Max(1, Raylib.GetScreenWidth());
    public int Height => Math.Max(1, Raylib.GetScreenHeight());
    public bool ShouldClose => services.QuitRequested || Raylib.WindowShouldClose();
    public double Now => Raylib.GetTime();
    public float FrameDelta => Raylib.GetFrameTime();
    public IReadOnlyList<string> StartupNotes => notes;

    /// <summary>
    /// The menu's sky, from its zenith blue to its pale horizon, shown the moment the window exists, while the
    /// renderer, the sound device and the first scene get ready.
    /// </summary>
    private void Splash()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(117, 148, 102, 255));
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h * 3 / 5, new Raylib_cs.Color(56, 117, 219, 255), new Raylib_cs.Color(184, 217, 247, 255));
        Raylib.EndDrawing();
        try
        {
            double seconds = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
            notes.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Start-up: splash shown {seconds:0.000} s after the process started"));
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// False only when Linux shows no trace of a sound system: no sound cards and no sound server socket.
    /// Probing then would just fill the terminal with the sound library's complaints.
    /// </summary>
    internal static bool MaySoundDeviceExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>
    /// The default window on a monitor too small for it (a small laptop's screen) is shrunk to fit and centred, so the
    /// menu's buttons at its bottom are on screen; one that fits, or a size asked for, is left alone.
    /// </summary>
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        var fit = WindowFit.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (!fit.Shrunk) return;
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowSize(fit.Width, fit.Height);
        Raylib.SetWindowPosition((int)origin.X + fit.X, (int)origin.Y + fit.Y);
    }

    /// <summary>Borderless fullscreen on the window's monitor (the desktop's video mode is left alone), and back.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        (audio as IDisposable)?.Dispose();
        if (audioOpened) Raylib.CloseAudioDevice();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
