namespace Clearround.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>What the host offers besides drawing: quitting and opening an address with the system's opener.</summary>
public interface IHostServices
{
    void Quit();
    /// <summary>Hands an already-checked address to the system's opener as one argument (no shell).</summary>
    void OpenUrl(string url);
}

/// <summary>The running application: its platform, quitting, and opening store pages.</summary>
public sealed class Application
{
    private readonly Engine engine;

    internal Application(Engine engine) => this.engine = engine;

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
    public bool QuitRequested { get; private set; }
    /// <summary>Addresses handed to the opener so far (tests read it).</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Decides whether an address may be opened; null refuses all. Set by the game from its configuration.</summary>
    public Func<string, string?>? UrlPolicy { get; set; }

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
        engine.Host?.OpenUrl(url);
        return true;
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
