namespace Clearround.Platform;

/// <summary>Where a screenshot goes, checked before the run (what can be told from the name) and when it is taken.</summary>
public static class ScreenshotFile
{
    /// <summary>Why <paramref name="path"/> cannot take a screenshot, as far as can be told before the run; null when it may.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "it is a directory";
        // a FIFO would hold the frame that opens it until something reads it; a device is not the game's to write
        if (OutsideFile.NotRegular(path) is { } kind) return "it is " + kind;
        var extension = Path.GetExtension(path);
        if (!string.Equals(extension, ".png", StringComparison.OrdinalIgnoreCase))
            return extension.Length == 0 ? "screenshots are PNG files and the name has no .png extension"
                : $"screenshots are PNG files, not {extension}";
        for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) break;
            if (File.Exists(dir)) return $"{dir} is a file, not a directory";
        }
        return null;
    }

    /// <summary>Saves the renderer's last frame; null when saved, otherwise why not.</summary>
    public static string? Save(IRenderer renderer, string path)
    {
        if (Problem(path) is { } problem) return problem;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // the renderer only says whether it managed: ask the file system first, which says why not
            using (new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the place cannot be written (" + e.Message + ")";
        }
        return renderer.SaveScreenshot(path) ? null : "the renderer could not save the frame";
    }
}
