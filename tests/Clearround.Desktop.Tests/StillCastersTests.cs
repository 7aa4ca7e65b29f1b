using Clearround.Desktop.Rendering;

namespace Clearround.Desktop.Tests;

/// <summary>
/// Which shadow casters stay in the kept depth map, and when that map must be drawn again, frame by frame.
/// A caster is named by a string standing for its mesh and place: "a1" and "a2" are one mesh in two places.
/// </summary>
public class StillCastersTests
{
    private const int Settle = 3;

    /// <summary>One frame: the casters (a trailing '-' marks one outside the box) and whether the box moved.</summary>
    public sealed record Frame(string Casters, bool BoxMoved = false);

    /// <summary>Runs the frames; for each, "-" when nothing was drawn again, else the kept casters drawn, in order.</summary>
    private static List<string> Run(params Frame[] frames)
    {
        var still = new StillCasters<string>(Settle);
        var log = new List<string>();
        foreach (var f in frames)
        {
            var casters = f.Casters.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(c => (Key: c.TrimEnd('-'), InBox: !c.EndsWith('-'))).ToList();
            still.Begin();
            foreach (var c in casters) still.Observe(c.Key, c.InBox);
            if (!still.MustRedraw(f.BoxMoved))
            {
                log.Add("-");
                continue;
            }
            still.StartRedraw();
            var drawn = new List<string>();
            foreach (var c in casters)
                if (c.InBox && still.Take(c.Key, out bool draw) && draw) drawn.Add(c.Key);
            log.Add(drawn.Count == 0 ? "(none)" : string.Join(" ", drawn));
        }
        return log;
    }

    private static Frame[] Repeat(string casters, int n) => Enumerable.Repeat(new Frame(casters), n).ToArray();

    [Fact]
    public void A_caster_that_keeps_its_place_is_kept_once_it_has_settled_and_then_costs_nothing()
    {
        // the first frame draws the (empty) kept map; the caster settles after three frames and is drawn in once
        Assert.Equal(new[] { "(none)", "-", "-", "a1", "-", "-", "-" }, Run(Repeat("a1", 7)));
    }

    [Fact]
    public void A_caster_that_moves_every_frame_never_enters_the_kept_map_and_never_forces_a_redraw()
    {
        var frames = Enumerable.Range(1, 8).Select(i => new Frame($"wall h{i}")).ToArray();
        Assert.Equal(new[] { "(none)", "-", "-", "wall", "-", "-", "-", "-" }, Run(frames));
    }

    public static TheoryData<string, Frame, string> Changes => new()
    {
        // what happens on the frame after "a1 b1" have settled and been kept
        { "nothing changed", new Frame("a1 b1"), "-" },
        { "a kept caster moved", new Frame("a2 b1"), "b1" },
        { "a kept caster is gone", new Frame("b1"), "b1" },
        { "a kept caster left the box (the box did not move, so something changed)", new Frame("a1- b1"), "b1" },
        { "the box moved", new Frame("a1 b1", BoxMoved: true), "a1 b1" },
        { "the box moved and takes in a caster that was still outside it", new Frame("a1 b1 c1", BoxMoved: true), "a1 b1 c1" },
        { "a new caster appeared: it is drawn as moving until it settles", new Frame("a1 b1 d1"), "-" },
        { "a still caster came into the box without the box moving", new Frame("a1 b1 c1"), "a1 b1 c1" },
        { "the same mesh twice in one place: kept once, no redraw", new Frame("a1 b1 a1"), "-" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_a_change_to_settled_casters_does(string change, Frame next, string expected)
    {
        _ = change;
        var frames = Repeat("a1 b1 c1-", 4).ToList();
        frames.Add(next);
        var log = Run(frames.ToArray());
        Assert.Equal("a1 b1", log[3]);
        Assert.Equal(expected, log[^1]);
    }

    [Fact]
    public void A_caster_that_comes_to_rest_later_brings_one_redraw()
    {
        var frames = Repeat("a1", 4).ToList();
        frames.AddRange(new[] { new Frame("a1 h1"), new Frame("a1 h2"), new Frame("a1 h3") });
        frames.AddRange(Repeat("a1 h3", 5));
        // h3 is first seen at frame 7 and has kept its place for three frames at frame 10
        Assert.Equal(new[] { "(none)", "-", "-", "a1", "-", "-", "-", "-", "-", "a1 h3", "-", "-" }, Run(frames.ToArray()));
    }

    [Fact]
    public void After_the_map_is_lost_the_next_frame_draws_it_again()
    {
        var still = new StillCasters<string>(1);
        for (int i = 0; i < 3; i++)
        {
            still.Begin();
            still.Observe("a1", true);
            if (still.MustRedraw(false))
            {
                still.StartRedraw();
                still.Take("a1", out _);
            }
        }
        still.Begin();
        Assert.True(still.Observe("a1", true));
        Assert.False(still.MustRedraw(false));
        still.Invalidate();
        Assert.True(still.MustRedraw(false));
    }
}
