using System.Numerics;
using Clearround.Game.Showcase;
using Clearround.Platform;

namespace Clearround.Game.Tests.Showcase;

public class ArrowSequenceTests
{
    private static ShowcaseRun Shooting()
    {
        var run = new ShowcaseRun();
        run.Press("right", 12);
        Assert.Equal("shoot", run.Show.CurrentAnimationName);
        Assert.True(run.Show.IsShooting);
        return run;
    }

    private static projectile Shot(Transform arrow) => arrow.GameObject.GetComponent<projectile>()!;

    /// <summary>One play of "shoot", frame by frame: grab, hold in the hand, string drawn, loose on the first frame after 0.75.</summary>
    [Fact]
    public void One_play_of_shoot_takes_an_arrow_draws_and_looses_it()
    {
        using var run = Shooting();
        var show = run.Show;
        var state = run.Rider["shoot"];
        // wait for the fade-in and the clip's start
        Assert.True(run.Headless.RunUntil(() => state.Weight == 1f && state.NormalizedTime < 0.05f, 400));
        var first = show.arrows[show.CurrentArrow];
        int index = show.CurrentArrow;
        var point = run.StringPoint;
        bool sawHand = false, sawFollow = false;
        float lastNt = 0f;
        while (true)
        {
            // the controller reads the phase before the animation advances it in the same frame
            float nt = state.NormalizedTime;
            if (nt > 1f) nt = 0f;
            if (nt < lastNt) break; // the clip started over
            lastNt = nt;
            run.Headless.Step();
            if (nt <= 0.12f)
            {
                Assert.Same(show.quiver, first.Parent);
            }
            else if (nt > 0.23f && nt < 0.74f)
            {
                // held: parented to the hand at the grip, turned into it once past about 0.377
                Assert.Same(show.rightHand, first.Parent);
                Assert.True(Vector3.Distance(first.LocalPosition, new Vector3(-0.19f, 0.04f, 0.05f)) < 1e-3f);
                if (nt > 0.38f)
                {
                    var want = MathX.Euler(0f, 4.8f, 269.3f);
                    Assert.True(MathF.Abs(Quaternion.Dot(first.LocalRotation, want)) > 0.9999f);
                }
                sawHand = true;
            }
            Assert.Equal(!(nt > 0.4375f && nt < 0.74f), point.disabled);
            if (!point.disabled) sawFollow = true;
            if (nt > 0.75f)
            {
                Assert.False(Shot(first).Disabled);
                Assert.Equal(index + 1, show.CurrentArrow);
                Assert.Same(show.quiver, show.arrows[index + 1].Parent);
            }
            else if (nt > 0.12f) Assert.True(Shot(first).Disabled);
        }
        Assert.True(sawHand && sawFollow);
        Assert.True(lastNt > 0.9f);
        // the loosed arrow flies along its down axis, away from the archer
        Assert.Null(first.Parent);
        Assert.True(Shot(first).Flying);
    }

    [Fact]
    public void After_the_last_arrow_all_return_to_the_quiver_and_the_first_comes_next()
    {
        using var run = Shooting();
        var show = run.Show;
        var state = run.Rider["shoot"];
        int n = show.arrows.Length;
        var last = show.arrows[n - 1];
        // shoot n - 1 arrows, then stop just before the last is loosed
        Assert.True(run.Headless.RunUntil(() => show.CurrentArrow == n - 1, 60 * 2 * (n + 1)));
        Assert.True(run.Headless.RunUntil(() => state.NormalizedTime < 0.5f, 200));
        Assert.True(run.Headless.RunUntil(() => state.NormalizedTime > 0.7f, 200));
        Assert.True(run.Headless.RunUntil(() => show.CurrentArrow == 0, 60));
        // everything is back in the quiver; the last arrow is armed there and flies from it
        Assert.All(show.arrows.Take(n - 1), a => Assert.Same(show.quiver, a.Parent));
        Assert.False(Shot(last).Disabled);
        run.Headless.Step();
        Assert.True(Shot(last).Flying);
        // its flight ends back in the quiver
        Assert.True(run.Headless.RunUntil(() => Shot(last).Disabled, 200));
        Assert.Same(show.quiver, last.Parent);
    }

    [Fact]
    public void Arrows_wait_in_the_quiver_while_the_shot_fades_in_and_when_another_clip_plays()
    {
        using var run = Shooting();
        var show = run.Show;
        Assert.True(run.Rider["shoot"].Weight < 1f);
        run.Headless.Step();
        Assert.All(show.arrows, a => Assert.Same(show.quiver, a.Parent));
        run.Headless.RunSeconds(0.9);
        Assert.Same(show.rightHand, show.arrows[0].Parent);
        run.Press("right");
        Assert.False(show.IsShooting);
        Assert.Same(show.quiver, show.arrows[0].Parent);
        Assert.True(run.StringPoint.disabled);
    }
}
