using System.Reflection;
using Clearround.Game;
using Clearround.Platform;

namespace Clearround.Bench;

/// <summary>The game's process-wide flags, put back to their start values between runs in one process.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        foreach (var t in typeof(ClearroundGame).Assembly.GetTypes())
        {
            if (!typeof(Behaviour).IsAssignableFrom(t)) continue;
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
            }
        }
    }
}
