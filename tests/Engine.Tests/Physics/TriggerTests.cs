/*
 * Drives a small physics world through PhysicsKit and checks which enter and exit events trigger
 * colliders raise. A test builds colliders, gives some of them a body, attaches recorders that
 * append lines such as "Zone enter Ball" to the shared k.Events list, steps the world and compares
 * the list. Most comparisons cover the whole list in order, so a repeated event, a missing one or
 * a changed order of delivery fails the test. A collider without a recorder still takes part in
 * pairs but leaves no line of its own.
 */
using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_enters_once_and_exits_once()
    {
        var k = new PhysicsKit();
        var zone = k.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var ball = k.Sphere("Ball", new Vector3(-3, 1, 0));
        // Without gravity the ball keeps a straight line at 5 units a second. From x = -3 it is
        // near x = -1 after 20 steps and near x = 3 after 60, well out on the far side.
        k.Body(ball, gravity: false).Velocity = new Vector3(5, 0, 0);
        k.Record(zone);
        k.Record(ball);

        k.Steps(20); // 0.4 s: inside
        Assert.Equal(["Zone enter Ball", "Ball enter Zone"], k.Events);
        k.Steps(40);
        // The ball spends many steps inside, so an enter repeated per step would show up here as
        // extra lines.
        Assert.Equal(["Zone enter Ball", "Ball enter Zone", "Zone exit Ball", "Ball exit Zone"], k.Events);
    }

    [Fact]
    public void Two_static_colliders_never_report_but_a_kinematic_body_does()
    {
        var k = new PhysicsKit();
        var zone = k.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        var wall = k.Box("Wall", Vector3.Zero, Vector3.One);
        k.Record(zone);
        k.Steps(3);
        // The two overlap from the start, so overlap alone must not be enough: neither has a body
        // yet.
        Assert.Empty(k.Events);

        // The body is the one thing that changes. Nothing moves, yet the existing overlap has to
        // be reported on the next step.
        k.Body(wall, kinematic: true);
        k.Steps(1);
        Assert.Equal(["Zone enter Wall"], k.Events);
    }

    [Fact]
    public void Colliders_whose_pair_masks_leave_out_each_others_layer_neither_report_nor_collide()
    {
        var k = new PhysicsKit();
        var a = k.Sphere("A", Vector3.Zero, 1f, layer: 8, trigger: true);
        var b = k.Sphere("B", new Vector3(0.5f, 0, 0), 1f, layer: 8, trigger: true);
        // The zone overlaps both A and B, but neither it nor B has a recorder, so A's view of the
        // zone is the one line expected.
        var zone = k.Sphere("Zone", new Vector3(-0.5f, 0, 0), 1f, trigger: true);
        var ball = k.Sphere("Ball", new Vector3(3, 3, 0), 0.5f, layer: 8);
        var wall = k.Box("Wall", new Vector3(4.5f, 3, 0), new Vector3(1, 4, 4));
        // A leaves out the layer that it shares with B, while B's mask is untouched. Their centres
        // are 0.5 apart with radii of 1, so silence between them comes from the mask and not from
        // distance.
        a.PairsWith = LayerMask.Everything.Without(8);
        k.Body(a, kinematic: true);
        k.Body(b, kinematic: true);
        // At 5 units a second for 20 steps (0.4 s) the ball travels from x = 3 to x = 5, beyond
        // the wall's centre at 4.5, unless the wall stops it.
        k.Body(ball, gravity: false).Velocity = new Vector3(5, 0, 0);
        ball.PairsWith = LayerMask.Everything.Without(0);
        k.Record(a);
        k.Record(ball);

        k.Steps(20);

        // One side leaving the other's layer out is enough; other layers still pair.
        Assert.Equal(["A enter Zone"], k.Events);
        Assert.True(ball.Transform.Position.X > 4.5f, "the ball passes through the wall it does not pair with");
    }

    [Fact]
    public void A_layer_changed_after_registration_decides_what_pairs_from_the_next_step()
    {
        var k = new PhysicsKit();
        var wall = k.Box("Wall", new Vector3(3, 3, 0), new Vector3(1, 4, 8));
        wall.PairsWith = LayerMask.Everything.Without(8);
        // The balls fly side by side at z = -2 and z = 2 toward the same wall. On these first
        // layers the wall would stop this one and let the other through; the swap below must
        // reverse that.
        var through = k.Sphere("Through", new Vector3(0, 3, -2), 0.5f);
        var stopped = k.Sphere("Stopped", new Vector3(0, 3, 2), 0.5f, layer: 8);
        k.Body(through, gravity: false).Velocity = new Vector3(5, 0, 0);
        k.Body(stopped, gravity: false).Velocity = new Vector3(5, 0, 0);
        // One step runs on the old layers, so the swap happens to colliders already simulated.
        // Both balls are then near x = 0.1, far short of the wall.
        k.Steps(1);

        through.SceneObject.Layer = 8;
        stopped.SceneObject.Layer = 0;
        k.Steps(40);

        Assert.True(through.Transform.Position.X > 3.5f, "the ball moved onto a layer the wall leaves out passes through it");
        Assert.True(stopped.Transform.Position.X < 3f, "the ball moved off that layer is stopped by the wall");
    }

    /// <summary>
    /// Ways to take the ball out of the overlap without moving it. The first three can be undone,
    /// and the test does so at its end; the two destroying ones cannot.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DeactivateParent,
        DestroyAtEndOfFrame,
        DestroyImmediate,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DeactivateParent)]
    [InlineData(Removal.DestroyAtEndOfFrame)]
    [InlineData(Removal.DestroyImmediate)]
    public void Removing_one_side_reports_exit_to_the_other_at_once(Removal removal)
    {
        var k = new PhysicsKit();
        var zone = k.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        var parent = k.Scene.CreateObject("Group");
        var ball = k.Sphere("Ball", new Vector3(0.5f, 0, 0));
        // The parent is there for DeactivateParent, where the ball must drop out through its
        // hierarchy while its own switches stay on.
        ball.SceneObject.SetParent(parent);
        k.Body(ball, gravity: false);
        k.Record(zone);
        k.Steps(1);
        Assert.Equal(["Zone enter Ball"], k.Events);

        switch (removal)
        {
            case Removal.DisableCollider: ball.Enabled = false; break;
            case Removal.DeactivateObject: ball.SceneObject.SetActive(false); break;
            case Removal.DeactivateParent: parent.SetActive(false); break;
            // This removal is deferred, so a step has to run before the exit can be expected. The
            // other cases are checked with no step in between.
            case Removal.DestroyAtEndOfFrame: k.Scene.Destroy(ball.SceneObject); k.Steps(1); break;
            case Removal.DestroyImmediate: k.Scene.DestroyImmediate(ball.SceneObject); break;
        }

        Assert.Equal(["Zone enter Ball", "Zone exit Ball"], k.Events);
        // Queries must forget the ball as well. The buffer has room for four, so a leftover ball
        // would be returned beside the zone.
        var buffer = new Collider[4];
        Assert.Equal(["Zone"], k.Names(buffer, k.World.SphereSweepUp(Vector3.Zero, 5f, buffer)));
        // Later steps must not report the same exit again.
        k.Steps(3);
        Assert.Equal(2, k.Events.Count);

        if (removal is Removal.DisableCollider or Removal.DeactivateObject or Removal.DeactivateParent)
        {
            // Switches everything back on whichever case ran. The ball never moved, so the fresh
            // enter shows that the old pair was forgotten and not merely muted.
            ball.Enabled = true;
            ball.SceneObject.SetActive(true);
            parent.SetActive(true);
            k.Steps(1);
            Assert.Equal("Zone enter Ball", k.Events[^1]);
        }
    }

    [Fact]
    public void Switching_a_trigger_on_over_a_body_reports_enter()
    {
        var k = new PhysicsKit();
        var zombie = k.Capsule("Zombie", new Vector3(0, 1, 0));
        k.Body(zombie);
        var heli = k.Box("Heli", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        // Disabled before the first step, so the zombie is already inside when the trigger comes
        // on and no movement across its edge can cause the enter.
        heli.Enabled = false;
        k.Record(heli);
        k.Steps(5);
        Assert.Empty(k.Events);

        heli.Enabled = true;
        k.Steps(1);
        Assert.Equal(["Heli enter Zombie"], k.Events);
    }

    [Fact]
    public void Events_reach_every_active_component_of_both_objects_and_of_the_body_above_a_child_collider()
    {
        var k = new PhysicsKit();
        var zone = k.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        k.Record(zone);
        var off = k.Record(zone);
        // The zone now has two recorders. If the disabled one were still told, "Zone enter Limb"
        // would appear twice.
        off.Enabled = false;
        var doll = k.Scene.CreateObject("Doll", new Vector3(0, 0.5f, 0));
        doll.AddComponent(new RigidBody { UseGravity = false });
        doll.AddComponent(new Recorder(k.Events));
        var limb = k.Sphere("Limb", new Vector3(0, 0.5f, 0), 0.2f);
        // The limb has no body of its own; being a child of the doll is what attaches it to the
        // doll's body and brings the doll into the delivery.
        limb.SceneObject.SetParent(doll);
        k.Record(limb);

        k.Steps(1);
        Assert.Same(doll.GetComponent<RigidBody>(), limb.AttachedBody);
        Assert.Equal(["Zone enter Limb", "Limb enter Zone", "Doll enter Zone"], k.Events);
    }

    [Fact]
    public void A_handler_that_disables_its_own_trigger_leaves_a_consistent_sequence()
    {
        var k = new PhysicsKit();
        var zone = k.Sphere("Zone", Vector3.Zero, 2f, trigger: true);
        var pickup = k.Sphere("Pickup", Vector3.Zero, 0.3f, trigger: true);
        k.Body(pickup, gravity: false);
        var rec = k.Record(zone);
        // Disables the zone in the middle of event delivery, before Pickup has been told about the
        // enter.
        rec.OnEnter = _ => zone.Enabled = false;
        k.Record(pickup);
        // Also overlaps the zone (1.5 apart, radii 2 and 0.3) but not the pickup, so it is a
        // second pair of the same step that must stay silent once the zone is off.
        var other = k.Sphere("Other", new Vector3(1.5f, 0, 0), 0.3f);
        k.Body(other, gravity: false);

        k.Steps(2);

        // The zone's first enter disables it: the side that heard the enter hears the exit, the rest hear nothing.
        Assert.Equal(["Zone enter Pickup", "Zone exit Pickup"], k.Events);
        Assert.False(zone.IsRegistered);
    }
}
