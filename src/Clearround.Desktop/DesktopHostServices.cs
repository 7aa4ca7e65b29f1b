using System.ComponentModel;
using System.Diagnostics;
using Clearround.Platform;

namespace Clearround.Desktop;

/// <summary>
/// Quitting closes the window loop; addresses go to the desktop's opener, xdg-open, as one argument. An opener that
/// is not there, or that exits with an error, is reported back (and printed), so the game can say so.
/// </summary>
public sealed class DesktopHostServices : IHostServices
{
    /// <summary>How long the opener is watched for an error exit; one still running then is taken to have worked.</summary>
    internal static readonly TimeSpan OpenerWatch = TimeSpan.FromSeconds(20);

    private readonly TextWriter errors;
    private readonly string opener;

    public DesktopHostServices(TextWriter? errors = null) : this(errors, "xdg-open") { }

    internal DesktopHostServices(TextWriter? errors, string opener)
    {
        this.errors = errors ?? Console.Error;
        this.opener = opener;
    }

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url, Action<string> failed)
    {
        Process? process;
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add(url);
            process = Process.Start(psi);
        }
        catch (Win32Exception e) when (e.NativeErrorCode == 2)
        {
            Fail(url, $"{opener} is not installed", failed);
            return;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Fail(url, $"{opener} did not start ({e.Message})", failed);
            return;
        }
        if (process is null)
        {
            Fail(url, $"{opener} did not start", failed);
            return;
        }
        _ = WatchAsync(process, url, failed);
    }

    // the opener answers with its exit code, which may take a while (it may start a browser first)
    private async Task WatchAsync(Process process, string url, Action<string> failed)
    {
        using (process)
        {
            using var watch = new CancellationTokenSource(OpenerWatch);
            try
            {
                await process.WaitForExitAsync(watch.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (process.ExitCode != 0) Fail(url, $"{opener} could not open it (exit code {process.ExitCode})", failed);
        }
    }

    private void Fail(string url, string why, Action<string> failed)
    {
        lock (errors) errors.WriteLine($"Could not open {url}: {why}");
        failed(why);
    }
}
