namespace Clearround.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>What the host offers besides drawing: quitting and opening an address with the system's opener.</summary>
public interface IHostServices
{
    void Quit();
    /// <summary>
    /// Hands an already-checked address to the system's opener as one argument (no shell). When there is no opener, or
    /// it reports that it could not open the address, <paramref name="failed"/> is called with a short reason: at once,
    /// or later from another thread.
    /// </summary>
    void OpenUrl(string url, Action<string> failed);
}

/// <summary>The running application: its platform, quitting, and opening store pages.</summary>
public sealed class Application
{
    private readonly Engine engine;

    internal Application(Engine engine)
    {
        this.engine = engine;
        openFailed = why => Volatile.Write(ref openFailure, why);
    }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
    public bool QuitRequested { get; private set; }
    /// <summary>Addresses handed to the opener so far (tests read it).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Decides whether an address may be opened; null refuses all. Set by the game from its configuration.</summary>
    public Func<string, string?>? UrlPolicy { get; set; }

    // why the last address handed to the opener did not open; written by the opener's thread
    private string? openFailure;
    private readonly Action<string> openFailed;

    /// <summary>Consulted before quitting; returning false keeps the game running (random-input runs use it).</summary>
    public Func<bool>? QuitFilter { get; set; }

    public void Quit()
    {
        if (QuitRequested) return;
        if (QuitFilter != null && !QuitFilter()) return;
        QuitRequested = true;
        engine.Log.Write("Application quit requested");
        engine.Prefs.Flush();
        engine.Host?.Quit();
    }

    /// <summary>Opens an address when the policy allows it; otherwise logs why not. Returns whether it was opened.</summary>
    public bool OpenUrl(string url)
    {
        string? refusal = UrlPolicy is null ? "no address is allowed" : UrlPolicy(url);
        if (refusal != null)
        {
            engine.Log.Write($"Refused to open address: {refusal}");
            return false;
        }
        OpenedUrls.Add(url);
        engine.Log.Write("Opening " + url);
        Volatile.Write(ref openFailure, null);
        engine.Host?.OpenUrl(url, openFailed);
        return true;
    }

    /// <summary>
    /// Why the last address handed to the opener did not open (no opener, or it failed), once, and logged as it is
    /// taken; null while nothing has failed. A screen that offers addresses asks every frame and shows the reason.
    /// </summary>
    public string? TakeOpenFailure()
    {
        var why = Interlocked.Exchange(ref openFailure, null);
        if (why != null) engine.Log.Write("Could not open the address: " + why);
        return why;
    }
}

/// <summary>The window's drawable size in pixels.</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 1280;
    public int Height { get; internal set; } = 720;

    internal void Set(int w, int h)
    {
        Width = Math.Max(1, w);
        Height = Math.Max(1, h);
    }
}
