using Clearround.Bench;

// dotnet run -c Release --project bench/Clearround.Bench -- [headless|headless-run|window|showcase-bare|audio] [options]
var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "headless";
var rest = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[1..] : args;
return mode switch
{
    "headless" => HeadlessBench.Run(rest),
    "headless-run" => HeadlessRunBench.Run(rest),
    "window" => WindowBench.Run(rest),
    "showcase-bare" => ShowcaseBareBench.Run(rest),
    "audio" => AudioBench.Run(rest),
    "bare-window" => BareWindowBench.Run(rest),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: Clearround.Bench [headless|headless-run|window|showcase-bare|audio] [options]");
    Console.Error.WriteLine("  headless [--frames N]              frame cost and allocations without a window");
    Console.Error.WriteLine("  headless-run [--level L] [--horse H]  whole autoplayed runs: simulated against wall and CPU seconds");
    Console.Error.WriteLine("  window [--scene NAME] [--count N] [--seconds S] [launcher options]");
    Console.Error.WriteLine("                                     real frame times in the window (scenes: " + string.Join(", ", BenchScenes.All) + ")");
    Console.Error.WriteLine("  showcase-bare [--shadows|--renderer] [--width W] [--height H] [--seconds S]");
    Console.Error.WriteLine("                                     the showcase's frozen draw list in a plain window, without the engine");
    Console.Error.WriteLine("  audio [--seconds S]                a looping tone through the sound device, with main-thread stalls");
    Console.Error.WriteLine("  bare-window [--seconds S]          a plain window: first frame from process start and resident memory");
    return 2;
}
