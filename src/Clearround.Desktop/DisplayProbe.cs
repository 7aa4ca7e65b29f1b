using System.Runtime.InteropServices;

namespace Clearround.Desktop;

/// <summary>
/// Checks that the X display can be opened before raylib tries: raylib's window set-up does not survive a
/// display that fails to open, so the game would crash instead of saying what is wrong.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Null when a window can be tried; otherwise why not. The probe's connection stays open in
    /// <paramref name="connection"/> until <see cref="Close"/>: an X server with no client left resets itself,
    /// and a window opened during that reset fails.
    /// </summary>
    public static string? WhyNoWindow(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display to open a window on (DISPLAY is not set); use --headless to run without one";
        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
                return $"the X display '{display}' cannot be opened; use --headless to run without one";
            connection = handle;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing, so no window can be opened; use --headless to run without one";
        }
    }

    public static void Close(IntPtr connection)
    {
        if (connection != IntPtr.Zero) XCloseDisplay(connection);
    }
}
