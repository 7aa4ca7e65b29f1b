using System.Reflection;
using System.Runtime.CompilerServices;

namespace Clearround.Platform;

/// <summary>
/// The engine's own frame loops are compiled fully at once (they are marked so); this compiles them on a worker
/// thread as the first engine of the process is made, so the first frames do not wait for the compiler. A frame
/// that needs one still being compiled simply waits for that one.
/// </summary>
internal static class FrameCode
{
    private static int started;

    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Prepare(), null);
    }

    private static void Prepare()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        try
        {
            foreach (var type in typeof(FrameCode).Assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all))
                    if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0
                        && !method.IsAbstract && !method.ContainsGenericParameters)
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or ArgumentException or NotSupportedException)
        {
            // a method the runtime cannot compile ahead is compiled when it is first called, as always
        }
    }
}
