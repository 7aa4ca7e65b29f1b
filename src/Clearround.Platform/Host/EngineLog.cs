using System.Globalization;

namespace Clearround.Platform;

/// <summary>
/// The engine log: one line per entry, "[12.345] message", the message exactly as written,
/// to standard output and optionally to a file. The lines of the run are also kept in memory for tests.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly Func<double> realTime;
    private readonly List<string> messages = new();
    private TextWriter? file;

    public EngineLog(Func<double> realTime, bool toStdout = true)
    {
        this.realTime = realTime;
        ToStdout = toStdout;
    }

    public bool ToStdout { get; set; }
    /// <summary>The messages written so far, without their time stamps.</summary>
    public IReadOnlyList<string> Messages => messages;
    /// <summary>Most messages kept in memory; older ones are dropped (files and stdout keep all).</summary>
    public int MemoryLimit { get; set; } = 200_000;

    /// <summary>Raised with each message after it is written.</summary>
    public event Action<string>? Written;

    public void OpenFile(string path)
    {
        file?.Dispose();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(string message)
    {
        string line = string.Create(CultureInfo.InvariantCulture, $"[{realTime():0.000}] {message}");
        if (ToStdout) Console.Out.WriteLine(line);
        file?.WriteLine(line);
        if (messages.Count >= MemoryLimit) messages.RemoveRange(0, MemoryLimit / 2);
        messages.Add(message);
        Written?.Invoke(message);
    }

    public void Write(object? value) => Write(Convert.ToString(value, CultureInfo.InvariantCulture) ?? "Null");

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
