using System.Runtime;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// Gives memory back at scene switches only, never in the middle of a screen: when the managed heap has grown
/// by more than <see cref="Threshold"/> since the last collection it made (pictures drawn, their CPU copies let
/// go after upload, a scene's build left behind), a switch runs one full compacting collection, which also
/// returns the freed pages to the system. The frame of a switch is a load frame already.
/// </summary>
public sealed class SwitchCollector
{
    public const long Threshold = 32L << 20;
    private long baseline;

    public int Collections { get; private set; }

    public static SwitchCollector Install(Engine engine)
    {
        var c = new SwitchCollector { baseline = GC.GetTotalMemory(false) };
        engine.Scenes.Switched += _ => c.OnSwitch();
        return c;
    }

    private void OnSwitch()
    {
        if (GC.GetTotalMemory(false) - baseline < Threshold) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        baseline = GC.GetTotalMemory(false);
        Collections++;
    }
}
