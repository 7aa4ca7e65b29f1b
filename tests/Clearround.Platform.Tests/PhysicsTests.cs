/*
 * Checks the physics world from three sides: the trigger and collision hooks raised while
 * stepping, the exact overlap test called directly, and rays and body ownership asked of a scene.
 * Hook tests build a horse with a body and a gate with a collider, put a Probe on both and count
 * what each one heard after some steps. A hook is raised on entry, not once per step of contact,
 * so the counts tell a missed entry from a repeated one.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public class PhysicsTests
{
    /// <summary>
    /// The horse stands at the origin and the gate 5 along z. The shape callback must add a
    /// collider to the gate, because the trigger flag is set on it right after. The caller owns the
    /// returned engine and has to dispose of it.
    /// </summary>
    private static (HeadlessEngine H, GameObject Body, Probe BodyProbe, Probe TriggerProbe) Setup(Action<GameObject> shape, bool trigger)
    {
        GameObject? body = null, target = null;
        Probe? bp = null, tp = null;
        var h = TestEngine.WithScene(ctx =>
        {
            body = ctx.Create("horse");
            body.AddComponent<Rigidbody>();
            body.AddComponent<CapsuleCollider>().Direction = 2;
            bp = body.AddComponent<Probe>();
            target = ctx.Create("gate");
            target.Transform.Position = new Vector3(0, 0, 5);
            shape(target);
            target.GetComponent<Collider>()!.IsTrigger = trigger;
            tp = target.AddComponent<Probe>();
        });
        return (h, body!, bp!, tp!);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void A_body_entering_a_trigger_raises_the_hook_once_on_both_sides(string kind)
    {
        var (h, body, bp, tp) = Setup(g =>
        {
            if (kind == "box") g.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.5f);
            else g.AddComponent<SphereCollider>().Radius = 0.5f;
        }, trigger: true);
        using var _ = h;
        // Steps while the two are apart, to show that nothing is raised before they meet.
        h.Step(5);
        Assert.Equal(0, tp.Calls.Count(c => c.StartsWith("Trigger", StringComparison.Ordinal)));
        // 60 steps of 0.2 carry the horse 12 along z, through the gate at 5 and out on the far
        // side. It overlaps the gate for several steps, yet the count must stay at one.
        for (int i = 0; i < 60; i++)
        {
            body.Transform.Position += new Vector3(0, 0, 0.2f);
            h.Step();
        }
        Assert.Equal(1, tp.Count("Trigger:horse"));
        Assert.Equal(1, bp.Count("Trigger:gate"));
    }

    [Fact]
    public void Touching_a_solid_collider_raises_the_collision_hook()
    {
        var (h, body, bp, tp) = Setup(g => g.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 0.2f), trigger: false);
        using var _ = h;
        body.Transform.Position = new Vector3(0, 0, 5);
        // Three steps in contact still have to give one call on each side.
        h.Step(3);
        Assert.Equal(1, tp.Count("Collision:horse"));
        Assert.Equal(1, bp.Count("Collision:gate"));
    }

    /// <summary>
    /// They touch when the sphere's centre is within 0.5 of the box. At (1.3, 1.3, 1.3) the nearest
    /// corner is sqrt(3 * 0.09) = 0.52 away, so the answer is no, although their axis-aligned
    /// bounds overlap; comparing bounds alone would fail this row.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.2f, 0f, 0f, true)]     // box half extent 1 + sphere radius 0.5
    [InlineData(1.6f, 0f, 0f, false)]
    [InlineData(1.2f, 1.2f, 0f, true)]   // 0.28 from the edge
    [InlineData(1.4f, 1.4f, 0f, false)]  // 0.57 from the edge
    [InlineData(1.3f, 1.3f, 1.3f, false)]
    public void The_convex_overlap_test_matches_the_exact_distance(float x, float y, float z, bool expected)
    {
        using var h = TestEngine.WithScene(_ => { });
        var box = h.Engine.CreateObject("box").AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        var sphereGo = h.Engine.CreateObject("sphere");
        sphereGo.Transform.Position = new Vector3(x, y, z);
        var sphere = sphereGo.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        Assert.Equal(expected, Gjk.Intersects(sphere, box));
        // The answer must not depend on the order of the arguments.
        Assert.Equal(expected, Gjk.Intersects(box, sphere));
    }

    [Fact]
    public void Rotated_boxes_overlap_only_when_they_really_touch()
    {
        using var h = TestEngine.WithScene(_ => { });
        var a = h.Engine.CreateObject("a").AddComponent<BoxCollider>();
        a.Size = new Vector3(2, 2, 2);
        var bgo = h.Engine.CreateObject("b");
        // Turned by 45 degrees, b points a corner at a. Unrotated, the two would reach only 1 + 1
        // = 2, so the overlap at 2.3 shows that the rotation counts.
        bgo.Transform.Rotation = MathX.Euler(0, 45, 0);
        var b = bgo.AddComponent<BoxCollider>();
        b.Size = new Vector3(2, 2, 2);
        bgo.Transform.Position = new Vector3(2.3f, 0, 0);   // 1 + sqrt(2) = 2.414 reach
        Assert.True(Gjk.Intersects(a, b));
        bgo.Transform.Position = new Vector3(2.5f, 0, 0);
        Assert.False(Gjk.Intersects(a, b));
    }

    [Fact]
    public void Downward_rays_skip_the_masked_layer_and_triggers()
    {
        using var h = TestEngine.WithScene(_ => { });
        var ground = h.Engine.CreateObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        // The box is 1 high and centred at -0.5, so its top is at height 0, where the hit is
        // expected.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var hurdle = h.Engine.CreateObject("hurdle");
        hurdle.Layer = 2;
        hurdle.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
        hurdle.Transform.Position = new Vector3(0, 1, 0);
        var trig = h.Engine.CreateObject("trigger");
        var tc = trig.AddComponent<BoxCollider>();
        tc.IsTrigger = true;
        trig.Transform.Position = new Vector3(0, 2.5f, 0);

        // The mask has every bit but that of layer 2, so the ray passes the hurdle, and it passes
        // the trigger at 2.5 without being told to. From height 4 a length of 5 reaches down to
        // -1.
        Assert.True(h.Engine.Physics.Raycast(new Vector3(0, 4, 0), -Vector3.UnitY, out var hit, 5f, ~(1 << 2)));
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.Equal(0f, hit.Point.Y, 4);
        // With no mask given the hurdle stops the ray, while the trigger above it is still
        // skipped.
        Assert.True(h.Engine.Physics.Raycast(new Vector3(0, 4, 0), -Vector3.UnitY, out hit, 5f));
        Assert.Equal("hurdle", hit.Collider!.Name);
        // From height 8 the ray ends at 3, short of the ground, so the length limit must hold.
        Assert.False(h.Engine.Physics.Raycast(new Vector3(0, 8, 0), -Vector3.UnitY, out _, 5f, ~(1 << 2)));
    }
    [Fact]
    public void A_collider_belongs_to_the_nearest_body_above_it_through_moves_new_bodies_and_its_destruction()
    {
        using var h = TestEngine.WithScene(_ => { });
        var e = h.Engine;
        var horse = e.CreateObject("horse");
        var horseBody = horse.AddComponent<Rigidbody>();
        var cart = e.CreateObject("cart");
        var saddle = e.CreateObject("saddle");
        saddle.Transform.SetParent(horse.Transform);
        var strap = e.CreateObject("strap");
        strap.Transform.SetParent(saddle.Transform);
        var collider = strap.AddComponent<BoxCollider>();
        var loose = e.CreateObject("loose").AddComponent<SphereCollider>();
        // The body is two levels up, past the saddle that has none.
        Assert.Same(horseBody, collider.AttachedBody);
        Assert.Null(loose.AttachedBody);

        saddle.Transform.SetParent(cart.Transform);
        // Only the saddle was moved, not the collider's own object, so a change anywhere above
        // must reach it.
        Assert.Null(collider.AttachedBody);
        var cartBody = cart.AddComponent<Rigidbody>();
        // A body added later to an object above is picked up, and the nearer one added next on the
        // saddle takes over from it.
        Assert.Same(cartBody, collider.AttachedBody);
        var saddleBody = saddle.AddComponent<Rigidbody>();
        Assert.Same(saddleBody, collider.AttachedBody);
        h.Step();

        // a destroyed collider keeps the body it belonged to as it went, even when it was moved just before
        strap.Transform.SetParent(cart.Transform);
        e.Destroy(strap);
        Assert.Same(cartBody, collider.AttachedBody);
        // Moving a live collider after the destruction must change its own body only; the
        // destroyed one keeps its last answer.
        loose.Transform.SetParent(horse.Transform);
        Assert.Same(cartBody, collider.AttachedBody);
        Assert.Same(horseBody, loose.AttachedBody);
    }

    /// <summary>
    /// A still volume is reached by the still body through each kind of change to the volume; bounds the world kept
    /// from earlier steps must not hide it, and moving it off and back on makes a second entry.
    /// </summary>
    [Theory]
    [InlineData("move the volume")]
    [InlineData("move its parent")]
    [InlineData("rotate its parent")]
    [InlineData("re-parent it")]
    [InlineData("grow it")]
    [InlineData("shift its centre")]
    [InlineData("a sphere's radius")]
    public void A_still_collider_changed_between_steps_is_seen_where_it_now_is(string change)
    {
        GameObject? holder = null, volume = null, anchor = null;
        Probe? probe = null;
        using var h = TestEngine.WithScene(ctx =>
        {
            var body = ctx.Create("horse");
            body.AddComponent<Rigidbody>();
            body.AddComponent<SphereCollider>().Radius = 0.5f;
            holder = ctx.Create("holder");
            holder.Transform.Position = new Vector3(0, 0, 10);
            anchor = ctx.Create("anchor");
            volume = ctx.Create("gate", holder.Transform);
            // World position 20 at first; when the parent at 10 turns by 180 degrees the offset
            // points the other way and 10 - 10 brings the volume to the origin.
            if (change == "rotate its parent") volume.Transform.LocalPosition = new Vector3(0, 0, 10);
            if (change == "a sphere's radius") volume.AddComponent<SphereCollider>().Radius = 1f;
            else volume.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            volume.GetComponent<Collider>()!.IsTrigger = true;
            probe = volume.AddComponent<Probe>();
        });
        // Null in the sphere case, which is the one case of Apply that does not use it.
        var box = volume!.GetComponent<BoxCollider>();
        // On brings the volume over the horse at the origin, and off restores the starting state
        // exactly, so that the change can be made twice.
        void Apply(bool on)
        {
            switch (change)
            {
                case "move the volume": volume.Transform.LocalPosition = on ? new Vector3(0, 0, -10) : Vector3.Zero; break;
                case "move its parent": holder!.Transform.Position = on ? Vector3.Zero : new Vector3(0, 0, 10); break;
                // the volume sits 10 beyond its parent, which turns round to bring it onto the body
                case "rotate its parent": holder!.Transform.Rotation = on ? MathX.Euler(0, 180, 0) : Quaternion.Identity; break;
                // Without keeping the world position the local offset of zero stays, so the volume
                // jumps from the holder at 10 to the anchor at the origin.
                case "re-parent it": volume.Transform.SetParent(on ? anchor!.Transform : holder!.Transform, worldPositionStays: false); break;
                // Half of 21 is 10.5, so from its centre at 10 the box reaches to -0.5, across the
                // horse; at size 2 it ends at 9.
                case "grow it": box!.Size = on ? new Vector3(2, 2, 21) : new Vector3(2, 2, 2); break;
                case "shift its centre": box!.Center = on ? new Vector3(0, 0, -10) : Vector3.Zero; break;
                case "a sphere's radius": volume.GetComponent<SphereCollider>()!.Radius = on ? 10f : 1f; break;
            }
        }
        // Still steps first, so that the world has had the chance to keep bounds for the old place
        // before the change.
        h.Step(5);
        Assert.Equal(0, probe!.Count("Trigger:horse"));
        Apply(on: true);
        h.Step(2);
        Assert.Equal(1, probe.Count("Trigger:horse"));
        Apply(on: false);
        // The world must step while they are apart, or it would not notice the exit and the return
        // would not count as a second entry.
        h.Step(2);
        Apply(on: true);
        h.Step(2);
        Assert.Equal(2, probe.Count("Trigger:horse"));
    }
}
