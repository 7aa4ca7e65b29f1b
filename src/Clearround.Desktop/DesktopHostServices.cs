using System.Diagnostics;
using Clearround.Platform;

namespace Clearround.Desktop;

/// <summary>Quitting closes the window loop; addresses go to the desktop's opener, xdg-open, as one argument.</summary>
public sealed class DesktopHostServices : IHostServices
{
    private readonly TextWriter errors;

    public DesktopHostServices(TextWriter? errors = null) => this.errors = errors ?? Console.Error;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add(url);
            using var process = Process.Start(psi);
            if (process is null) errors.WriteLine($"Could not open {url}: xdg-open did not start");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            errors.WriteLine($"Could not open {url}: {e.Message}");
        }
    }
}
