using System.Runtime.InteropServices;

namespace Clearround.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error lines ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'" and a
/// dozen more for each device it probes) off the terminal: on a machine without a sound card they say, many times
/// over and in the library's terms, what the game says once ("No sound device found: the game runs silent.").
/// With --verbose each one is printed, shortened to where it came from and its message text.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool verbose;
    private static bool installed;

    /// <summary>
    /// Hands the library an error handler of the game's own, if the library is there to take one (Linux only).
    /// Returns whether it was installed.
    /// </summary>
    public static bool Quiet(bool printEach)
    {
        verbose = printEach;
        if (installed) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return false;
        // the handler is declared variadic (file, line, function, err, fmt, ...); the fixed arguments come in the
        // same registers either way, and the ones after fmt are never read here
        var set = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)export;
        installed = set(&Handle) == 0;
        return installed;
    }

    [UnmanagedCallersOnly]
    private static void Handle(byte* file, int line, byte* function, int err, byte* fmt)
    {
        if (!verbose) return;
        try
        {
            string where = Marshal.PtrToStringUTF8((nint)function) ?? "?";
            string what = Marshal.PtrToStringUTF8((nint)fmt) ?? "";
            Console.Error.WriteLine($"ALSA: {where}: {what}");
        }
        catch (Exception)
        {
            // nothing may leave a native callback
        }
    }
}
