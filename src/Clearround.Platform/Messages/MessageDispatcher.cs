using System.Collections;
using System.Reflection;

namespace Clearround.Platform;

/// <summary>
/// Named messages: an operation name sent to an object runs the parameterless operation of that name on each
/// of its behaviours; an operation that is a routine is started as one.
/// </summary>
internal sealed class MessageDispatcher
{
    private readonly Dictionary<(Type, string), MethodInfo?> cache = new();

    public bool Send(Engine engine, GameObject target, string operation)
    {
        bool received = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b) continue;
            var m = Lookup(b.GetType(), operation);
            if (m is null) continue;
            received = true;
            var result = m.Invoke(b, null);
            if (result is IEnumerator routine) engine.Routines.Start(b, routine);
        }
        return received;
    }

    private MethodInfo? Lookup(Type t, string name)
    {
        if (cache.TryGetValue((t, name), out var m)) return m;
        m = null;
        for (var c = t; c != null && c != typeof(Behaviour) && m is null; c = c.BaseType)
        {
            m = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                binder: null, types: Type.EmptyTypes, modifiers: null);
        }
        cache[(t, name)] = m;
        return m;
    }
}
