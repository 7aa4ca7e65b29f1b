/*
 * Places a Probe in a one-object scene and reads its Calls list to see how messages, routines and
 * physics steps are driven. Tests either send a message or start a routine and let time pass, then
 * look for the recorded names.
 */
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class RoutineAndMessageTests
{
    [Fact]
    public void A_message_naming_a_routine_starts_it_and_game_time_waits_hold_under_scale_zero()
    {
        Probe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<Probe>());
        h.Step();
        h.Engine.SendMessage(p!.GameObject, "Waiter");
        Assert.Contains("wait-begin", p.Calls);   // first step runs at once

        h.Engine.Time.TimeScale = 0f;
        // Three seconds would be ample for the one-second wait if it counted real time.
        h.RunSeconds(3);
        Assert.DoesNotContain("wait-end", p.Calls);

        h.Engine.Time.TimeScale = 1f;
        // 0.9 and then 0.2 seconds bracket the one-second wait, leaving room for it to end on a
        // frame boundary.
        h.RunSeconds(0.9);
        Assert.DoesNotContain("wait-end", p.Calls);
        h.RunSeconds(0.2);
        Assert.Contains("wait-end", p.Calls);
    }

    [Fact]
    public void Plain_messages_run_the_operation_and_unknown_ones_are_logged()
    {
        Probe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<Probe>());
        h.Engine.SendMessage(p!.GameObject, "Ping");
        h.Engine.SendMessage(p.GameObject, "Nope");
        Assert.Equal(1, p.Count("Ping"));
        Assert.Contains(h.Engine.Log.Messages, m => m.Contains("Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        Probe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<Probe>());
        h.Step();
        p!.StartRoutine(p.Waiter());
        h.Engine.Destroy(p.GameObject);
        // Twice the length of the wait, so a routine that had outlived its object would have
        // recorded its end.
        h.RunSeconds(2);
        Assert.DoesNotContain("wait-end", p.Calls);
        Assert.Equal(0, h.Engine.Routines.Count);
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_fifty_a_second()
    {
        Probe? p = null;
        using var h = TestEngine.WithScene(ctx => p = ctx.Create("p").AddComponent<Probe>());
        p!.Calls.Clear();
        h.Step(60);
        // Sixty frames make about one second, hence 50 steps; one either way allows for where the
        // frame boundaries fall.
        Assert.InRange(p.Count("FixedUpdate"), 49, 51);
        h.Engine.Time.TimeScale = 0f;
        p.Calls.Clear();
        h.Step(60);
        Assert.Equal(0, p.Count("FixedUpdate"));
    }
}
