/*
 * Turns the frame's mouse state into enter, exit, down and up calls on behaviours. Dispatch picks
 * one screen element by hit test, compares it with the object remembered from the previous call,
 * and sends the differences through ObjectHooks. It reads InputState, so it must run after that
 * frame's BeginFrame. ObjectHooks also delivers trigger and collision events, under the same
 * conditions.
 */
namespace Clearround.Platform;

/// <summary>
/// Pointer events on screen elements: the topmost element under the pointer is hovered; a press on it and the
/// release that follows go to its object's behaviours.
/// </summary>
internal sealed class PointerDispatch
{
    private readonly Engine engine;
    private GameObject? hovered;
    private GameObject? pressed;

    public PointerDispatch(Engine engine) => this.engine = engine;

    public void Dispatch()
    {
        var input = engine.Input;
        GameObject? over = null;
        int best = int.MinValue;
        var p = input.MousePosition;
        foreach (var e in engine.Registry.ScreenElements)
        {
            // Only a hit raises best, and an equal Order still passes, so of two hits with Order 5
            // the later in the list wins.
            if (!e.IsActiveAndEnabled || e.Order < best) continue;
            if (!e.GetScreenRect(engine.Screen).Contains(p)) continue;
            best = e.Order;
            over = e.GameObject;
        }
        if (over != hovered)
        {
            if (hovered != null && !hovered.IsDestroyed) ObjectHooks.Call(hovered, HookSet.Pointer, static b => b.OnMouseExit());
            hovered = over;
            if (over != null) ObjectHooks.Call(over, HookSet.Pointer, static b => b.OnMouseEnter());
        }
        // Press comes before release, so a click within one frame gives down, then up. hovered is
        // read again because a hook above may have led to Forget or Reset.
        if (input.MouseButtonWentDown && hovered != null)
        {
            pressed = hovered;
            ObjectHooks.Call(hovered, HookSet.Pointer, static b => b.OnMouseDown());
        }
        if (input.MouseButtonWentUp && pressed != null)
        {
            // The release goes to the pressed object even if the pointer has since left it.
            var target = pressed;
            pressed = null;
            if (!target.IsDestroyed) ObjectHooks.Call(target, HookSet.Pointer, static b => b.OnMouseUp());
        }
    }

    /// <summary>A destroyed object is neither hovered nor pressed any more.</summary>
    public void Forget(GameObject go)
    {
        if (hovered == go) hovered = null;
        if (pressed == go) pressed = null;
    }

    public void Reset() => hovered = pressed = null;
}

/// <summary>Events aimed at one object (pointer, trigger, collision) go to its started, enabled behaviours.</summary>
internal static class ObjectHooks
{
    public static void Call(GameObject go, HookSet hook, Action<Behaviour> call)
    {
        if (!go.ActiveInHierarchy) return;
        // Iterates over a copy, so a hook may add or remove components; started and Enabled are
        // tested just before each call.
        foreach (var c in go.Components.ToArray())
            if (c is Behaviour b && (b.hooks & hook) != 0 && b.started && b.Enabled) call(b);
    }

    public static void RaiseTrigger(GameObject target, Collider other)
    {
        if (!target.ActiveInHierarchy) return;
        foreach (var c in target.Components.ToArray())
            if (c is Behaviour b && (b.hooks & HookSet.Trigger) != 0 && b.started && b.Enabled) b.OnTriggerEnter(other);
    }

    public static void RaiseCollision(GameObject target, Collision collision)
    {
        if (!target.ActiveInHierarchy) return;
        // As in Call, an earlier behaviour's hook can disable a later one before its turn.
        foreach (var c in target.Components.ToArray())
            if (c is Behaviour b && (b.hooks & HookSet.Collision) != 0 && b.started && b.Enabled) b.OnCollisionEnter(collision);
    }
}
