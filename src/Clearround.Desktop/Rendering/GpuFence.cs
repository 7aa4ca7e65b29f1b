using System.Runtime.InteropServices;

namespace Clearround.Desktop.Rendering;

/// <summary>
/// Waits until the GL driver has carried out everything asked of it (glFinish), so a stopwatch around a pass
/// counts its drawing and not only its submission. Only timing runs use it: it stalls the pipeline.
/// </summary>
internal static class GpuFence
{
    private delegate void FinishFn();
    private static FinishFn? finish;
    private static bool looked;

    public static void Wait()
    {
        if (!looked)
        {
            looked = true;
            finish = Load();
        }
        finish?.Invoke();
    }

    private static FinishFn? Load()
    {
        string name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glFinish", out var fn)) return null;
        return Marshal.GetDelegateForFunctionPointer<FinishFn>(fn);
    }
}
