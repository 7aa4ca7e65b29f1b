/*
 * Runs iterator-based routines cooperatively inside the engine's frame. Start runs a new routine
 * at once up to its first wait, and ResumeDue later gives each routine that is due one more step.
 * Both go through Step, which turns the yielded value into the earliest frame and game time for
 * going on, kept in the Routine. Stopping only sets IsDone; ResumeDue drops finished routines
 * after its pass, then takes in those started during it.
 */
using System.Runtime.CompilerServices;
using System.Collections;

namespace Clearround.Platform;

/// <summary>Yield this from a routine to wait seconds of game time (a time scale of 0 holds the wait).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>A resumable routine owned by a behaviour; it ends with its object.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost iterator is on top; when it ends, the one below goes on.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal float waitUntil = float.NegativeInfinity;
    internal long resumeFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }
}

/// <summary>Runs routines: the first step at once, later steps at frame step 5 when their wait is over.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private bool resuming;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => running.Count + added.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed) { r.IsDone = true; return r; }
        Step(r);
        if (!r.IsDone)
        {
            // A routine started from within a resumed step waits in added, so running does not
            // grow while ResumeDue walks it.
            if (resuming) added.Add(r); else running.Add(r);
        }
        return r;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in added) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOf(GameObject obj)
    {
        // IsDone is tested first because GameObject throws on an unattached owner.
        foreach (var r in running) if (!r.IsDone && r.Owner.GameObject == obj) r.IsDone = true;
        foreach (var r in added) if (!r.IsDone && r.Owner.GameObject == obj) r.IsDone = true;
    }

    // runs every frame: compiled fully at once (see Engine.RunFrame)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ResumeDue()
    {
        resuming = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                var r = running[i];
                if (r.IsDone) continue;
                // An inactive object ends its routines for good rather than pausing them; Enabled
                // is not looked at.
                if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.IsDone = true; continue; }
                if (engine.Time.FrameCount < r.resumeFrame) continue;
                if (engine.Time.Time < r.waitUntil) continue;
                Step(r);
            }
        }
        finally
        {
            // Reset even when a step throws, or later starts would keep going to added.
            resuming = false;
        }
        running.RemoveAll(static r => r.IsDone);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    private void Step(Routine r)
    {
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            if (!top.MoveNext())
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.waitUntil = float.NegativeInfinity;
                    r.resumeFrame = engine.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    // Yielding 0.5 at time 10 resumes on the first frame at 10.5 or later; a wait
                    // of 0 still costs one frame.
                    r.waitUntil = engine.Time.Time + w.Seconds;
                    r.resumeFrame = engine.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts within this same step, and its parent goes on in
                    // the step where it ends.
                    r.stack.Push(nested);
                    continue;
                default:
                    r.waitUntil = float.NegativeInfinity;
                    r.resumeFrame = engine.Time.FrameCount + 1;
                    return;
            }
        }
        r.IsDone = true;
    }
}
