/*
 * Checks which objects count as active, and which behaviours get their hooks, while flags, parents
 * and the set of behaviours change. Each test builds a scene through TestEngine.WithScene, keeps
 * the objects its builder made in captured locals, makes changes, and compares what it sees after
 * stepping frames by hand. The two table-driven tests read their changes from small scripts in the
 * test data. Hook calls are observed through Probe, which counts them by name, and through Mover,
 * which writes update order to a log shared by all movers.
 */
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class ActivationAndHookTests
{
    // root ─ mid ─ leaf ─ tip, and a second root "other"; a probe on tip tells whether its hooks still run
    [Theory]
    [InlineData("", "root mid leaf tip other")]
    [InlineData("root-", "other")]
    [InlineData("root- root+", "root mid leaf tip other")]
    [InlineData("leaf- mid- mid+", "root mid other")]
    [InlineData("mid- leaf>other", "root leaf tip other")]
    [InlineData("other- leaf>other", "root mid")]
    [InlineData("other- leaf>other leaf>root", "root mid leaf tip")]
    [InlineData("other- leaf>other other+", "root mid leaf tip other")]
    [InlineData("root- tip>", "tip other")]
    [InlineData("mid- tip>root", "root tip other")]
    [InlineData("other- tip>other tip>", "root mid leaf tip")]
    public void Active_in_hierarchy_follows_flags_and_reparenting(string steps, string expectedActive)
    {
        // The expected strings list names in the order they are added here: nothing is removed, so
        // enumeration keeps that order.
        var objects = new Dictionary<string, GameObject>();
        Probe? probe = null;
        using var h = TestEngine.WithScene(ctx =>
        {
            objects["root"] = ctx.Create("root");
            objects["mid"] = ctx.Create("mid", objects["root"].Transform);
            objects["leaf"] = ctx.Create("leaf", objects["mid"].Transform);
            objects["tip"] = ctx.Create("tip", objects["leaf"].Transform);
            objects["other"] = ctx.Create("other");
            probe = objects["tip"].AddComponent<Probe>();
        });
        // One frame first, so the start-up hooks are over and the count taken next is a steady
        // base.
        h.Step();
        int updatesBefore = probe!.Count("Update");

        // A step is "x+" or "x-" for the object's own flag, or "x>y" for a new parent. In "leaf-
        // mid- mid+" only mid's flag comes back on; leaf's stays off and keeps tip inactive as
        // well. The empty script yields no steps and checks the starting state.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.EndsWith('+')) objects[step[..^1]].SetActive(true);
            else if (step.EndsWith('-')) objects[step[..^1]].SetActive(false);
            else
            {
                // "tip>" splits into "tip" and an empty name, which makes tip a root object.
                var parts = step.Split('>');
                objects[parts[0]].Transform.SetParent(parts[1].Length == 0 ? null : objects[parts[1]].Transform);
            }
        }

        var active = objects.Where(o => o.Value.ActiveInHierarchy).Select(o => o.Key);
        Assert.Equal(expectedActive, string.Join(' ', active));
        bool tipActive = expectedActive.Split(' ').Contains("tip");
        Assert.Equal(tipActive, probe.IsActiveAndEnabled);
        Assert.Equal(tipActive, h.Engine.Find("tip") != null);
        h.Step();
        // An active probe gets exactly one more Update from the single frame, an inactive one
        // none.
        Assert.Equal(tipActive ? updatesBefore + 1 : updatesBefore, probe.Count("Update"));
    }

    [Fact]
    public void A_destroyed_object_and_its_children_are_inactive()
    {
        GameObject? parent = null, child = null;
        using var h = TestEngine.WithScene(ctx =>
        {
            parent = ctx.Create("parent");
            child = ctx.Create("child", parent.Transform);
        });
        // No frame is stepped before the checks, so both objects must turn inactive within the
        // call itself.
        h.Engine.Destroy(parent!);
        Assert.False(parent!.ActiveInHierarchy);
        Assert.False(child!.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_moved_under_an_active_parent_from_an_inactive_one_wakes_up()
    {
        GameObject? hidden = null, shown = null;
        Probe? probe = null;
        using var h = TestEngine.WithScene(ctx =>
        {
            hidden = ctx.Create("hidden");
            shown = ctx.Create("shown");
            var go = ctx.Create("moved", hidden.Transform);
            probe = go.AddComponent<Probe>();
            // Switched off while the scene is still being built, so the probe has not had even its
            // Awake when the first frame runs.
            hidden.SetActive(false);
        });
        h.Step();
        Assert.Empty(probe!.Calls);
        probe.Transform.SetParent(shown!.Transform);
        h.Step();
        // Other recorded hooks are filtered out; what matters is that the late waking still goes
        // through Awake and Start before the first Update.
        Assert.Equal(new[] { "Awake", "Start", "Update" }, probe.Calls.Where(c => c is "Awake" or "Start" or "Update").Take(3));
    }

    // four behaviours a b c d log their update; on its first update b changes the list: the frame it does so and
    // the next one log what each pass called
    [Theory]
    [InlineData("destroy b", "a b c d", "a c d")]
    [InlineData("destroy a", "a b c d", "b c d")]
    [InlineData("destroy c", "a b d", "a b d")]
    [InlineData("destroy d", "a b c", "a b c")]
    [InlineData("destroy a c", "a b d", "b d")]
    [InlineData("disable c", "a b d", "a b d")]
    [InlineData("deactivate c", "a b d", "a b d")]
    [InlineData("add e", "a b c d", "a b c d e")]
    [InlineData("add e destroy e", "a b c d", "a b c d")]
    [InlineData("destroy a add e", "a b c d", "b c d e")]
    public void Behaviours_added_or_removed_during_a_hook_pass(string actions, string actingFrame, string nextFrame)
    {
        var log = new List<string>();
        var movers = new Dictionary<string, Mover>();
        using var h = TestEngine.WithScene(ctx =>
        {
            foreach (var name in new[] { "a", "b", "c", "d" })
                movers[name] = ctx.Create(name).AddComponent<Mover>();
        });
        // Until this is set Calls is null and a mover logs nothing.
        foreach (var m in movers.Values) m.Calls = log;
        h.Step();
        // Set only after a first full frame, so b acts in the middle of an ordinary pass: a has
        // already run, c and d have not.
        movers["b"].Act = () =>
        {
            var words = actions.Split(' ');
            string verb = "";
            foreach (var w in words)
            {
                // A verb holds until the next one, so "destroy a c" destroys both, and "destroy a
                // add e" changes verb halfway.
                if (w is "destroy" or "disable" or "deactivate" or "add") { verb = w; continue; }
                switch (verb)
                {
                    case "destroy": h.Engine.Destroy(movers[w].GameObject); break;
                    case "disable": movers[w].Enabled = false; break;
                    case "deactivate": movers[w].GameObject.SetActive(false); break;
                    case "add":
                        var added = h.Engine.CreateObject(w).AddComponent<Mover>();
                        added.Calls = log;
                        // Stored under its name so that a later "destroy e" in the same script can
                        // find it.
                        movers[w] = added;
                        break;
                }
            }
        };

        log.Clear();
        h.Step();
        // A removal shows at once only for behaviours still to come: "destroy c" gives "a b d" in
        // this frame, while "destroy a" still gives "a b c d" and loses a in the next. An added e
        // waits for the next frame.
        Assert.Equal(actingFrame, string.Join(' ', log));
        log.Clear();
        h.Step();
        Assert.Equal(nextFrame, string.Join(' ', log));
        // Disabled and deactivated movers still count; only destroyed ones leave. For "destroy a
        // add e" that is five movers less one, so four.
        Assert.Equal(movers.Values.Count(m => !m.IsDestroyed), h.Engine.BehaviourCount);
    }

    private sealed class Mover : Behaviour
    {
        public List<string>? Calls;
        public Action? Act;

        public override void Update()
        {
            // Logged before acting, so b appears in the frame in which it destroys others.
            Calls?.Add(Name);
            var act = Act;
            // Cleared before the call so the action runs in one frame only; the following frame
            // shows just its after-effects.
            Act = null;
            act?.Invoke();
        }
    }
}
