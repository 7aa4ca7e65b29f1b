/*
 * Picks one benchmark from the command line, hands it the remaining arguments and returns its
 * result as the process's exit code. A name that matches no benchmark prints the usage text
 * instead.
 */
using Clearround.Bench;

// dotnet run -c Release --project bench/Clearround.Bench -- [headless|headless-run|ghost|window|showcase-bare|audio|prefs-burst|bare-window] [options]
var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "headless";
// Uses the same test as the mode, so the name is dropped only when one was given. "ghost --level
// 2" runs ghost with "--level 2", while "--frames 600" runs headless and keeps both arguments.
var rest = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[1..] : args;
// The match is case-sensitive, so "Ghost" ends in Usage.
return mode switch
{
    "headless" => HeadlessBench.Run(rest),
    "headless-run" => HeadlessRunBench.Run(rest),
    "ghost" => GhostBench.Run(rest),
    "window" => WindowBench.Run(rest),
    "showcase-bare" => ShowcaseBareBench.Run(rest),
    "audio" => AudioBench.Run(rest),
    "prefs-burst" => PrefsBurstBench.Run(rest),
    "bare-window" => BareWindowBench.Run(rest),
    "course-paint" => CoursePaintBench.Run(rest),
    _ => Usage(),
};

// Writes to standard error, which keeps the help out of redirected results, and returns 2, a code
// distinct from the 1 that headless-run gives for failed rides.
static int Usage()
{
    Console.Error.WriteLine("usage: Clearround.Bench [headless|headless-run|ghost|window|showcase-bare|audio|prefs-burst|bare-window] [options]");
    Console.Error.WriteLine("  headless [--frames N]              frame cost and allocations without a window");
    Console.Error.WriteLine("  headless-run [--level L] [--horse H]  whole autoplayed runs: simulated against wall and CPU seconds");
    Console.Error.WriteLine("  ghost [--level L] [--frames N] [--rounds R]  riding frame cost with and without the best round's ghost");
    Console.Error.WriteLine("  window [--scene NAME] [--count N] [--seconds S] [launcher options]");
    // The scene names come from BenchScenes.All, so this line follows that list without an edit
    // here.
    Console.Error.WriteLine("                                     real frame times in the window (scenes: " + string.Join(", ", BenchScenes.All) + ")");
    Console.Error.WriteLine("  showcase-bare [--shadows|--renderer|--whole] [--graphics G] [--level L [--ride S]] [--list] [--width W] [--height H] [--seconds S]");
    Console.Error.WriteLine("                                     the showcase's (or a riding) frozen draw list in a plain window, without the engine");
    Console.Error.WriteLine("  audio [--seconds S]                a looping tone through the sound device, with main-thread stalls");
    Console.Error.WriteLine("  prefs-burst [--rounds N] [--frames N]  a headless settings session with a burst of clicks against one without");
    Console.Error.WriteLine("  bare-window [--seconds S] [--msaa] a plain window: first frame from process start and resident memory (--msaa: 4× samples)");
    return 2;
}
