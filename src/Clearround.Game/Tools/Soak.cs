using System.Diagnostics;
using Clearround.Game.Run;
using Clearround.Game.Scenes;
using Clearround.Platform;

namespace Clearround.Game.Tools;

/// <summary>
/// Loads the gameplay scene and the loading scene (which loads the gameplay scene again) in turn, with the main
/// menu in between, and reports the managed heap after a full collection and the resident memory.
/// </summary>
public sealed class Soak
{
    private static readonly string[] Cycle = { SceneNames.GamePlay, SceneNames.Loading, SceneNames.MainMenu };
    private readonly Engine engine;
    private readonly int total;
    private int index;
    private int settleFrames;
    private string? expected;

    private Soak(Engine engine, int loads)
    {
        this.engine = engine;
        total = loads;
    }

    public int Loads { get; private set; }
    /// <summary>Managed heap after a full collection, sampled after each load.</summary>
    public List<long> Heap { get; } = new();
    public bool Done { get; private set; }

    public static Soak Install(Engine engine, int loads)
    {
        var s = new Soak(engine, loads);
        engine.FrameEnded += s.Tick;
        return s;
    }

    private void Tick()
    {
        if (Done) return;
        var scenes = engine.Scenes;
        if (scenes.IsLoading) return;
        if (expected != null && scenes.ActiveName != expected) return;
        if (++settleFrames < 5) return;
        settleFrames = 0;
        if (expected != null)
        {
            Loads++;
            Heap.Add(GC.GetTotalMemory(forceFullCollection: true));
            if (Loads == 1) Report("start");
            if (Loads >= total)
            {
                Report("end");
                if (Heap.Count >= 200)
                {
                    double first = Heap.Take(100).Average(), last = Heap.Skip(Heap.Count - 100).Average();
                    engine.Log.Write($"Soak: managed heap mean of the first 100 loads {first / 1048576.0:0.00} MB, of the last 100 {last / 1048576.0:0.00} MB, growth {(last - first) / 1048576.0:0.00} MB");
                }
                Done = true;
                engine.Application.Quit();
                return;
            }
        }
        var next = Cycle[index++ % Cycle.Length];
        // the loading scene switches to the gameplay scene by itself
        expected = next == SceneNames.Loading ? SceneNames.GamePlay : next;
        Horse_Run.IsGameOver = Horse_Run.IsCongrulations = false;
        scenes.Load(next);
    }

    private void Report(string when)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        long rss = Process.GetCurrentProcess().WorkingSet64;
        engine.Log.Write($"Soak {when}: {Loads} loads, managed heap {heap / 1048576.0:0.00} MB, resident {rss / 1048576.0:0.00} MB");
    }
}
