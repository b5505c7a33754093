/*
 * Follows a recruited builder through its working life: claiming a broken fence, repairing it,
 * walking home, dying, pausing and leaving by helicopter. Each test starts a level with one fence
 * through ConstructionsLevel.Start and then recruits the builder with a bus signal, as the game
 * does. Progress is read from the fence's health and from IsAvailable, which is false while a
 * builder holds the fence reserved. Distances and starting health are chosen so that the builder
 * is in a known phase when the test steps in.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public class ConstructorTests
{
    [Fact]
    public void The_builder_runs_to_a_broken_fence_and_builds_it_from_zero_to_full_in_a_hundred_physics_steps()
    {
        ConstructableObject fence = null!;
        using var level = ConstructionsLevel.Start((scene, system) => fence = ConstructionsLevel.Fence(scene, system, new Vector3(6f, 0f, 0f), 10, health: 0f));
        var builder = ConstructionsLevel.Recruit(level, new Vector3(0f, 0f, 0f));
        // The claim is made during recruitment itself, since no tick has run yet.
        Assert.Same(fence, builder.CurrentObject);
        Assert.False(fence.IsAvailable);

        Assert.True(level.RunUntil(() => fence._health > 0f, 10f), "the builder never started");
        // Counting starts at the step that brings the first point of health.
        var first = level.Loop.Time.PhysicsStepCount;
        Assert.Equal(1f, fence._health);
        Assert.True(level.RunUntil(() => fence.Health >= 1f, 5f));
        // Each physics step adds one point, so after the first point 99 more steps lead from 1 to
        // 100.
        Assert.Equal(99, level.Loop.Time.PhysicsStepCount - first);
        Assert.Equal(100f, fence._health);
        Assert.True(fence.Constructed);
        Assert.True(MathUtil.FlatDistance(builder.Transform.Position, fence.Position) < 1.5f);

        // Whole: the assignment is cleared, and a second later the builder heads home.
        level.Tick();
        Assert.True(fence.IsAvailable);
        level.RunSeconds(1.2f);
        Assert.Null(builder.CurrentObject);
        // Home is the post where the builder was recruited, here the origin.
        Assert.Equal(Vector3.Zero, builder._pathAgent!.Destination);
    }

    [Fact]
    public void A_builder_that_dies_on_the_way_keeps_the_fence_reserved_for_at_most_five_seconds()
    {
        ConstructableObject fence = null!;
        // Forty units lie between post and fence, so after one second the builder is still walking
        // and has added nothing to the 40 health.
        using var level = ConstructionsLevel.Start((scene, system) => fence = ConstructionsLevel.Fence(scene, system, new Vector3(20f, 0f, 0f), 10, health: 40f));
        var builder = ConstructionsLevel.Recruit(level, new Vector3(-20f, 0f, 0f));
        level.RunSeconds(1f);
        Assert.False(fence.IsAvailable);

        builder.TakeDamage(1000f);
        Assert.True(builder.IsDead);
        var died = level.Time;
        Assert.False(fence.IsAvailable);
        Assert.True(level.RunUntil(() => fence.IsAvailable, 5f), "the fence stayed reserved");
        // The lower bound shows that the reservation outlives the death for a while; the upper
        // bound shows that a dead builder cannot block the fence for good.
        Assert.InRange(level.Time - died, 0.5, 5.0);
        Assert.Equal(40f, fence._health);
        level.RunSeconds(Constructor.DestroyDelay);
        Assert.True(builder.IsDestroyed);
    }

    [Fact]
    public void The_builder_walking_home_turns_round_within_a_second_when_a_fence_is_hit()
    {
        ConstructableObject fence = null!;
        var post = new Vector3(-12f, 0f, 0f);
        // The fence lies at x 8 and the post at x -12, so the sign of the agent's X velocity gives
        // the direction: positive to the fence, negative to home. Starting at 90 keeps the first
        // repair short.
        using var level = ConstructionsLevel.Start((scene, system) => fence = ConstructionsLevel.Fence(scene, system, new Vector3(8f, 0f, 0f), 10, health: 90f));
        var builder = ConstructionsLevel.Recruit(level, post);
        var agent = builder._pathAgent!;
        Assert.True(level.RunUntil(() => fence.Health >= 1f, 15f));
        Assert.True(level.RunUntil(() => agent.Velocity.X < -0.5f, 3f), "the builder did not head home");
        level.RunSeconds(0.5f);

        // The hit must land while the builder is walking home, which the wait above ensures; it
        // has to drop the walk and claim the same fence again.
        fence.TakeDamage(30f);
        var hit = level.Time;
        Assert.True(level.RunUntil(() => agent.Velocity.X > 0.5f, 1.5f), "the builder kept walking home");
        Assert.InRange(level.Time - hit, 0.0, 1.5);
        Assert.Same(fence, builder.CurrentObject);
        Assert.True(level.RunUntil(() => fence.Health >= 1f, 10f));
    }

    [Fact]
    public void The_builder_pauses_with_the_level_and_takes_no_damage_once_dead()
    {
        ConstructableObject fence = null!;
        using var level = ConstructionsLevel.Start((scene, system) => fence = ConstructionsLevel.Fence(scene, system, new Vector3(3f, 0f, 0f), 10, health: 1f));
        var builder = ConstructionsLevel.Recruit(level, Vector3.Zero);
        // Waiting for the health to pass its starting value of 1 makes sure that building is under
        // way before the pause.
        Assert.True(level.RunUntil(() => fence._health > 1f, 5f));
        level.Bus.Fire(new Pause(true));
        var during = fence._health;
        level.RunSeconds(1f);
        Assert.Equal(during, fence._health);
        level.Bus.Fire(new Pause(false));
        level.RunSeconds(0.5f);
        Assert.True(fence._health > during);

        // A hit equal to the remaining health kills. The next hit must leave the health as it is,
        // whatever value death left it at.
        builder.TakeDamage(builder.Health);
        var health = builder.Health;
        builder.TakeDamage(50f);
        Assert.Equal(health, builder.Health);
        // Death also stops the work: the unfinished fence gains nothing in the next half second.
        var building = fence._health;
        level.RunSeconds(0.5f);
        Assert.Equal(building, fence._health);
    }

    [Fact]
    public void A_builder_killed_at_its_post_stays_down_through_a_pause_and_claims_no_fence_broken_afterwards()
    {
        ConstructableObject fence = null!;
        using var level = ConstructionsLevel.Start((scene, system) => fence = ConstructionsLevel.Fence(scene, system, new Vector3(6f, 0f, 0f), 10));
        var builder = ConstructionsLevel.Recruit(level, Vector3.Zero);
        // The fence is whole, so the builder finds no work and stands at its post without a
        // target.
        level.RunSeconds(1.5f);
        Assert.Null(builder.CurrentObject);

        builder.TakeDamage(builder.Health);
        fence.TakeDamage(50f);
        // Resuming must not switch the dead builder's path agent on again, or it could set off for
        // the fence that has just been damaged.
        level.Bus.Fire(new Pause(true));
        level.Tick();
        level.Bus.Fire(new Pause(false));
        level.RunSeconds(2.5f);
        Assert.True(fence.IsAvailable);
        Assert.False(builder._pathAgent!.Enabled);
        Assert.Equal(Vector3.Zero, builder.Transform.Position);
        // The fence keeps the 50 left by the hit, so nobody has repaired it.
        Assert.Equal(50f, fence._health);
    }

    /// <summary>
    /// The call has to work both during a running level and after FinishSignal; only what happens
    /// to the builder on arrival differs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_helicopters_call_the_builder_runs_to_it_invincible_and_reports_its_arrival(bool levelFinished)
    {
        using var level = ConstructionsLevel.Start((scene, system) => ConstructionsLevel.Fence(scene, system, new Vector3(3f, 0f, 0f), 10, health: 20f));
        var builder = ConstructionsLevel.Recruit(level, Vector3.Zero);
        level.RunSeconds(1f);
        var arrivals = 0;
        // Counts the arrival reports, so that a report repeated after the builder has arrived
        // would show up.
        level.Bus.Sub<CheckIfArrivedAllPartners>(_ => arrivals++);
        if (levelFinished)
        {
            level.Bus.Fire(new FinishSignal(true, 0, false, default));
        }

        var heli = new Vector3(-8f, 0f, -6f);
        level.Bus.Fire(new WaitForPartners(heli));
        var health = builder.Health;
        builder.TakeDamage(500f);
        Assert.Equal(health, builder.Health);

        Assert.True(level.RunUntil(() => builder.ArrivedAtHeli, 10f), "the builder never reached the helicopter");
        Assert.Equal(1, arrivals);
        Assert.True(MathUtil.FlatDistance(builder.Transform.Position, heli) <= 1.3f);
        // With the level still running the builder is deactivated on arrival; after the finish it
        // stays active.
        Assert.Equal(!levelFinished, !builder.SceneObject.ActiveSelf);

        // The fence it left is free again (its reservation was given up).
        level.RunSeconds(1f);
        Assert.True(level.Constructions.ReturnConstructableObjects()[0].IsAvailable);
        Assert.Equal(1, arrivals);
    }
}
