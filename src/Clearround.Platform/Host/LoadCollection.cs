using System.Runtime;

namespace Clearround.Platform;

/// <summary>
/// The one collection the game makes of its own accord, and only in a load frame (a scene switch, a course's first
/// frame): full, blocking and compacting, the large-object heap included, so that what a build or an upload let go
/// is freed and its pages go back to the system at once rather than through the next screen.
/// </summary>
public static class LoadCollection
{
    public static void Run()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
