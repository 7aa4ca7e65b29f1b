using System.Runtime.InteropServices;

namespace Clearround.Bench;

/// <summary>CPU seconds the calling thread has used (the GL thread's own work, apart from the driver's raster threads).</summary>
internal static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    public static double Seconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : 0;
}

/// <summary>CPU seconds the whole process has used (every thread, the driver's raster threads too).</summary>
internal static class ProcessCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal
    {
        public long Seconds;
        public long Microseconds;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User;
        public TimeVal System;
        // the rest of struct rusage: fourteen longs
        public long F0, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, F13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux() || GetRUsage(0, out var u) != 0) return 0;
        return u.User.Seconds + u.System.Seconds + (u.User.Microseconds + u.System.Microseconds) * 1e-6;
    }
}
