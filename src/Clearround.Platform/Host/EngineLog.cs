using System.Globalization;

namespace Clearround.Platform;

/// <summary>
/// The engine log: one line per entry, "[12.345] message", the message exactly as written,
/// to standard output and optionally to a file. The lines of the run are also kept in memory for tests.
/// Writing a line never fails: a sink that fails once (a full disk, a closed output) is dropped, the other one
/// says so in a line, and the game goes on.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly Func<double> realTime;
    private readonly List<string> messages = new();
    private readonly object gate = new();
    private readonly TextWriter stdout;
    private TextWriter? file;
    private string? filePath;
    private bool stdoutFailed;

    public EngineLog(Func<double> realTime, bool toStdout = true, TextWriter? stdout = null)
    {
        this.realTime = realTime;
        this.stdout = stdout ?? Console.Out;
        ToStdout = toStdout;
    }

    public bool ToStdout { get; set; }
    /// <summary>The messages written so far, without their time stamps.</summary>
    public IReadOnlyList<string> Messages => messages;
    /// <summary>Most messages kept in memory; older ones are dropped (files and stdout keep all).</summary>
    public int MemoryLimit { get; set; } = 200_000;
    /// <summary>True once the file copy failed and stopped.</summary>
    public bool FileFailed { get; private set; }

    /// <summary>Raised with each message after it is written.</summary>
    public event Action<string>? Written;

    /// <summary>
    /// Starts copying the log to a file (created or emptied); throws when it cannot be opened, without waiting for
    /// a reader when it is a FIFO (see <see cref="OutsideFile.OpenForWriting"/>).
    /// </summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(OutsideFile.OpenForWriting(path)) { AutoFlush = true };
            filePath = path;
            FileFailed = false;
        }
    }

    public void Write(string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"[{realTime():0.000}] {message}");
        lock (gate)
        {
            if (ToStdout && !ToStandardOutput(line) && file != null)
                ToFile(string.Create(CultureInfo.InvariantCulture,
                    $"[{realTime():0.000}] Standard output cannot be written; the log goes on in this file only."));
            ToFile(line);
            if (messages.Count >= MemoryLimit) messages.RemoveRange(0, MemoryLimit / 2);
            messages.Add(message);
        }
        Written?.Invoke(message);
    }

    private void ToFile(string line)
    {
        if (file is null) return;
        try
        {
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            CloseFile();
            FileFailed = true;
            // said on standard output even when the log is not copied there: the file will not say it
            ToStandardOutput(string.Create(CultureInfo.InvariantCulture,
                $"[{realTime():0.000}] The log file {filePath} cannot be written ({e.Message}); the log is no longer copied to it."));
        }
    }

    public void Write(object? value) => Write(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "Null");

    /// <summary>False only the first time writing fails (the caller says so elsewhere); nothing is written after that.</summary>
    private bool ToStandardOutput(string line)
    {
        if (stdoutFailed) return true;
        try
        {
            stdout.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            stdoutFailed = true;
            return false;
        }
    }

    /// <summary>Closes the file; what it could not take any more is lost, never thrown.</summary>
    private void CloseFile()
    {
        var f = file;
        file = null;
        if (f is null) return;
        try
        {
            f.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // the buffered tail could not be written either; the failure was (or will be) said
        }
    }

    public void Dispose()
    {
        lock (gate) CloseFile();
    }
}
