using System.Diagnostics;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Finds TrueType font files: the faces the game asks for by name are first looked for in the usual font folders,
/// and anything else (or a face found in none of them) through fontconfig's fc-match, run directly, never through
/// a shell. Not running fc-match when the file is where distributions put it keeps the whole process machinery
/// (pipes, sockets, a child process) out of the game.
/// </summary>
internal static class FontLocator
{
    private const int TimeoutMs = 5000;

    /// <summary>The faces asked for by name and their files' names.</summary>
    private static readonly Dictionary<string, string> KnownFiles = new()
    {
        ["DejaVu Sans"] = "DejaVuSans.ttf",
        ["DejaVu Sans:style=Bold"] = "DejaVuSans-Bold.ttf",
    };

    /// <summary>Where distributions put the DejaVu faces (Debian and Ubuntu, Fedora, Arch, openSUSE), under each data folder.</summary>
    private static readonly string[] FontFolders =
    [
        "fonts/truetype/dejavu",
        "fonts/dejavu-sans-fonts",
        "fonts/TTF",
        "fonts/truetype",
        "fonts/dejavu",
    ];

    public static string? Find(string pattern) => FindKnown(pattern, Folders(Environment.GetEnvironmentVariable("XDG_DATA_DIRS"))) ?? Match(pattern);

    /// <summary>The font folders under the system's data folders (XDG_DATA_DIRS, by default /usr/local/share and /usr/share).</summary>
    internal static IEnumerable<string> Folders(string? dataDirs)
    {
        var roots = string.IsNullOrWhiteSpace(dataDirs) ? ["/usr/local/share", "/usr/share"] : dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var root in roots)
        {
            if (!Path.IsPathRooted(root)) continue;
            foreach (var folder in FontFolders) yield return Path.Combine(root, folder);
        }
    }

    /// <summary>The file of a face asked for by name, from the first of <paramref name="folders"/> that has it.</summary>
    internal static string? FindKnown(string pattern, IEnumerable<string> folders)
    {
        if (!KnownFiles.TryGetValue(pattern, out var name)) return null;
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            // both pipes are read in the background, so a fc-match that hangs (a stuck font cache) is given up on
            // after the timeout instead of holding the start-up on a blocking read
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeoutMs) || !Task.WaitAll([output, errors], TimeoutMs))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return null;
            }
            string path = output.Result.Trim();
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path)) return null;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
