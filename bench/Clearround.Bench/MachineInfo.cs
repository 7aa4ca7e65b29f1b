using System.Runtime.InteropServices;

namespace Clearround.Bench;

/// <summary>What the figures ran on: the GL driver's own name for what renders (GL_RENDERER, read once a window's
/// context is current) and how busy the machine was.</summary>
internal static class MachineInfo
{
    private const uint GlRenderer = 0x1F01;
    private delegate IntPtr GetStringFn(uint name);

    /// <summary>The one-minute load average as the kernel reports it (other work on the machine), or "?".</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }

    public static string Renderer()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) return "unknown";
        var s = Marshal.GetDelegateForFunctionPointer<GetStringFn>(fn)(GlRenderer);
        return s == IntPtr.Zero ? "unknown" : Marshal.PtrToStringAnsi(s) ?? "unknown";
    }
}
