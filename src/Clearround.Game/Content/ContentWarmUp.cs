using System.Reflection;

namespace Clearround.Game.Content;

/// <summary>
/// Makes the sounds and pictures on worker threads while the first scenes start, so the first frames wait less.
/// Everything it touches is cached behind thread-safe lazies; a scene that needs a piece first simply waits for it.
/// </summary>
public static class ContentWarmUp
{
    private static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Touch(typeof(GameSounds));
        Touch(typeof(Pictures));
    }

    private static void Touch(Type type)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (p.GetIndexParameters().Length != 0) continue;
            var property = p;
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try { property.GetValue(null); }
                catch (Exception) { /* the scene that needs it will raise the same error itself */ }
            });
        }
    }
}
