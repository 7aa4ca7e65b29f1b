using System.Reflection;

namespace Clearround.Game.Content;

/// <summary>
/// Makes the sounds and pictures on worker threads while the first scenes start, so the first frames wait less.
/// Everything it touches is cached behind thread-safe lazies; a scene that needs a piece first simply waits for it.
/// </summary>
public static class ContentWarmUp
{
    private static int started;
    private static int pending;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var work = new List<Action>();
        Collect(typeof(GameSounds), work);
        Collect(typeof(Pictures), work);
        for (int i = 0; i < Pictures.LevelCount; i++)
        {
            int level = i;
            work.Add(() => Pictures.LevelPicture(level));
        }
        pending = work.Count;
        foreach (var w in work)
        {
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try { w(); }
                catch (Exception) { /* the scene that needs it will raise the same error itself */ }
                // the pictures' scratch memory is not needed once they are all made
                if (Interlocked.Decrement(ref pending) == 0) Release();
            });
        }
    }

    private static void Release()
    {
        Arena.ReleasePool();
        // hand the drawing buffers back to the system once, instead of keeping them for the whole session
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static void Collect(Type type, List<Action> into)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (p.GetIndexParameters().Length != 0) continue;
            var property = p;
            into.Add(() => property.GetValue(null));
        }
    }
}
