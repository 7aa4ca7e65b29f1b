using Clearround.Bench;

// dotnet run -c Release --project bench/Clearround.Bench -- [headless|window] [options]
var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "headless";
var rest = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[1..] : args;
return mode switch
{
    "headless" => HeadlessBench.Run(rest),
    "window" => WindowBench.Run(rest),
    "audio" => AudioBench.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Clearround.Bench [headless|window] [options]");
    Console.Error.WriteLine("  headless [--frames N]              frame cost and allocations without a window");
    Console.Error.WriteLine("  window [--scene NAME] [--count N] [--seconds S] [launcher options]");
    Console.Error.WriteLine("                                     real frame times in the window (scenes: " + string.Join(", ", BenchScenes.All) + ")");
    Console.Error.WriteLine("  audio [--seconds S]                a looping tone through the sound device, with main-thread stalls");
    return 2;
}
