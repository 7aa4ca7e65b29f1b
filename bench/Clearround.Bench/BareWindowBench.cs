using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Clearround.Bench;

/// <summary>
/// The yardstick for start-up and memory: a plain Raylib-cs window with the game's size and flags that clears
/// and prints a line each frame. Reports its first frame from process start and its resident memory after the
/// first frame and at the end. With --msaa the window itself is multisampled 4× (what drawing with 4× samples
/// costs a bare window, the yardstick for the game's high level, which keeps a 4× multisampled picture of its own).
/// </summary>
internal static class BareWindowBench
{
    public static int Run(string[] args)
    {
        double seconds = 10;
        var flags = Clearround.Desktop.RaylibWindowHost.WindowFlags;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--msaa") flags |= ConfigFlags.Msaa4xHint;
            else
            {
                Console.Error.WriteLine("unknown option " + args[i]);
                return 2;
            }
        }
        var start = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double first = (DateTime.Now - start).TotalSeconds;
        long rssFirst = ResidentKb();
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.DrawText("frame " + frames, 20, 20, 20, Color.Black);
            Raylib.EndDrawing();
            frames++;
        }
        long rssEnd = ResidentKb();
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare window: first frame {first:0.000} s after process start; resident {rssFirst / 1024.0:0.0} MB after it, {rssEnd / 1024.0:0.0} MB after {frames} frames"));
        return 0;
    }

    public static long ResidentKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }
}
