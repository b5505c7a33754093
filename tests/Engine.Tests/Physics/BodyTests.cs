/*
 * Checks how rigid bodies move, land, separate and answer forces, by running small scenes through
 * PhysicsKit and reading positions and velocities afterwards. Tests build the kit, place
 * colliders, attach bodies to them and only then run steps of 1/50 s, so step counts translate
 * directly into simulated time. The last test measures memory instead of motion: after a warm-up,
 * a moving crowd must step without allocating.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_body_falls_and_comes_to_rest_on_the_ground_plane()
    {
        var k = new PhysicsKit();
        var ball = k.Sphere("Ball", new Vector3(0, 5, 0), 0.5f);
        var body = k.Body(ball);
        // Ten steps are 0.2 s, in which free fall at about 9.81 m/s² gains nearly 2 m/s, so the
        // -1.5 bound leaves room for the integration method.
        k.Steps(10);
        Assert.True(body.Velocity.Y < -1.5f);
        Assert.False(body.IsResting);

        // The 4.5 m drop takes just under 1 s; 2 s in total leaves time to settle with the centre
        // one radius above y = 0.
        k.Steps(90);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 3);
        Assert.True(body.IsResting);
        Assert.True(body.Velocity.Length() < 0.25f);
    }

    [Fact]
    public void A_body_lands_on_a_ground_collider_and_reports_the_contact_once()
    {
        var k = new PhysicsKit();
        // With the plane off, only the box can stop the fall.
        k.World.UseGroundPlane = false;
        var ground = k.Box("Ground", new Vector3(0, 0.5f, 0), new Vector3(20, 1, 20), layer: Layers.Ground);
        var doll = k.Capsule("Doll", new Vector3(0, 4, 0), 0.3f, 1.6f);
        k.Body(doll);
        k.Record(doll);
        k.Steps(100);

        // The box top is at 0.5 + 0.5 = 1 and half the capsule's height is 0.8. Landing takes
        // under 1 s of the 2 s run, so a contact reported again while resting would add entries to
        // the log.
        Assert.Equal(1f + 0.8f, doll.Transform.Position.Y, 2);
        Assert.Equal(["Doll contact Ground"], k.Events);
        Assert.Equal(Layers.Ground, ground.Layer);
    }

    [Fact]
    public void A_body_inside_a_static_box_is_pushed_out_the_short_way_and_stays_out_while_driven_into_it()
    {
        var k = new PhysicsKit();
        k.Box("Wall", new Vector3(0, 1, 0), new Vector3(4, 2, 1), yaw: 90f); // turned: a wall along z, 1 thick in x
        // The way out along +x is 0.5 + 0.4 - 0.3 = 0.6, against 2 + 0.4 - 1.5 = 0.9 past the
        // wall's end in z, so x must change and z must not.
        var hero = k.Capsule("Hero", new Vector3(0.3f, 1, 1.5f), 0.4f, 2f);
        var body = k.Body(hero);
        k.Steps(1);
        Assert.Equal(0.5f + 0.4f, hero.Transform.Position.X, 3);
        Assert.Equal(1.5f, hero.Transform.Position.Z, 3);

        for (var i = 0; i < 50; i++)
        {
            // Each step drives the body 0.06 into the wall, which has to be undone within that
            // same step for the bound to hold.
            body.Velocity = new Vector3(-3, 0, 0); // as a movement handler writes it every step
            k.Steps(1);
            Assert.True(hero.Transform.Position.X >= 0.9f - 1e-3f);
        }
    }

    [Theory]
    [InlineData(ForceKind.Force, 0.1f)] // 10 N on 2 kg over 0.02 s
    [InlineData(ForceKind.Acceleration, 0.2f)]
    [InlineData(ForceKind.Impulse, 5f)]
    [InlineData(ForceKind.VelocityChange, 10f)]
    public void Force_kinds_change_velocity_as_named(ForceKind kind, float expected)
    {
        var k = new PhysicsKit();
        var ball = k.Sphere("Ball", new Vector3(0, 3, 0));
        var body = k.Body(ball, gravity: false);
        // A mass other than 1 separates the kinds: 10 gives 10 / 2 * 0.02 = 0.1, 10 * 0.02 = 0.2,
        // 10 / 2 = 5 and 10.
        body.Mass = 2f;
        body.AddForce(new Vector3(10, 0, 0), kind);
        k.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4);
        k.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4); // one push, not a lasting one
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_and_push_dynamic_ones_which_only_separate_from_each_other()
    {
        var k = new PhysicsKit();
        var paused = k.Capsule("Paused", new Vector3(0, 3, 0));
        k.Body(paused, kinematic: true);
        var a = k.Sphere("A", new Vector3(5, 0.5f, 0));
        // A and B overlap by 0.6. They must end 1 apart, the sum of their radii, while their
        // sideways velocity stays 0: separation moves positions only.
        var b = k.Sphere("B", new Vector3(5.4f, 0.5f, 0));
        var ba = k.Body(a);
        var bb = k.Body(b);
        // C sits level with the capsule's middle and has no gravity, so the push is purely along
        // x, from 0.6 to 0.5 + 0.5 = 1.
        var c = k.Sphere("C", new Vector3(0.6f, 3, 0));
        k.Body(c, gravity: false);
        k.Steps(1);

        Assert.Equal(3f, paused.Transform.Position.Y);
        Assert.Equal(1f, c.Transform.Position.X, 3); // out of the kinematic capsule
        Assert.Equal(1f, b.Transform.Position.X - a.Transform.Position.X, 3);
        Assert.Equal(0f, ba.Velocity.X);
        Assert.Equal(0f, bb.Velocity.X);
    }

    [Fact]
    public void Freezes_hold_axes_and_rotation()
    {
        var k = new PhysicsKit();
        var ball = k.Sphere("Ball", new Vector3(0, 3, 0));
        var body = k.Body(ball);
        body.Freeze = BodyFreeze.PositionY | BodyFreeze.Rotation;
        body.AngularVelocity = new Vector3(0, 5, 0);
        // The x part moves the ball about 0.2 in ten steps, while the equal y part and gravity
        // must leave the height exactly at 3.
        body.AddForce(new Vector3(1, 1, 0), ForceKind.VelocityChange);
        k.Steps(10);
        Assert.Equal(3f, ball.Transform.Position.Y);
        Assert.True(ball.Transform.Position.X > 0.1f);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);

        body.Freeze = BodyFreeze.None;
        // The spin is not set again: the angular velocity given before the freeze has to turn the
        // ball as soon as rotation is released.
        k.Steps(1);
        Assert.NotEqual(Quaternion.Identity, ball.Transform.Rotation);
        Assert.True(ball.Transform.Position.Y < 3f);
    }

    [Fact]
    public void Steps_with_bodies_triggers_and_contacts_allocate_nothing_once_warm()
    {
        var k = new PhysicsKit();
        k.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: Layers.Ground);
        k.Box("Zone", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 40; i++)
        {
            // Eight columns by five rows, 1 apart with 0.4 radii; the column at x = -4 starts
            // outside the zone, whose edge is at x = -3.
            bodies.Add(k.Body(k.Capsule($"Z{i}", new Vector3((i % 8) - 4, 1, (i / 8) - 2), 0.4f, 1.8f)));
        }

        void Step(int s)
        {
            // Everyone walks back and forth through the zone and into each other.
            var dir = (s / 50) % 2 == 0 ? 2f : -2f;
            foreach (var b in bodies)
            {
                // Keeping Y leaves falling and ground contact to the simulation.
                b.Velocity = new Vector3(dir, b.Velocity.Y, 0);
            }

            k.Steps(1);
        }

        // The direction flips every 50 steps, so warm-up covers three full there-and-back cycles
        // and the measured part two more.
        for (var s = 0; s < 300; s++)
        {
            Step(s);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 300; s < 500; s++)
        {
            Step(s);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
