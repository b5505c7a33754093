/*
 * Exercises the soldier, a Mercenary that alternates between a MercenaryPatrol state and a
 * MercenaryAttack state. Each test loads a level without a wave, settles and starts it, recruits
 * through the event bus and then places zombies by hand where needed. Most tests wait for a state
 * change with RunUntil instead of counting frames, since the length of a patrol is not fixed.
 * Upgrades, pauses, the helicopter call and the end of the level reach the soldier as bus signals.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Units;

public class SoldierTests
{
    /// <summary>
    /// Stands still and outlasts long shooting, so distances stay as placed and lost health can be
    /// read as a count of hits.
    /// </summary>
    private static readonly ZombieTemplate Tough = new() { Health = 100000, Speed = 0f, CheckTargetsRange = 1f };

    private static LevelFixture Level() => UnitsLevel.Load(o =>
    {
        o.Wave = null;
        o.Extent = 40f;
    });

    [Fact]
    public void Soldier_upgrades_add_up_and_reach_soldiers_recruited_afterwards()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var early = level.Recruit(1, new Vector3(-6f, 0f, 6f)).Single();
        level.RunSeconds(1f);
        early.TakeDamage(1f); // still invincible
        Assert.Equal(UnitsLevel.SoldierHealth, early.Health);
        // Together with the second above this makes 2.5 seconds, past the opening invincibility,
        // so the next hit counts.
        level.RunSeconds(1.5f);
        early.TakeDamage(30f);
        Assert.Equal(70f, early.Health);

        level.Bus.Fire(new UpdateSoldiersParameters(10, 50f, true));
        level.Bus.Fire(new UpdateSoldiersParameters(5, 0f, true));
        // The soldier had 70 left, and adding 50 would give only 120. At 150 it has been filled up
        // to its new maximum of 100 + 50.
        Assert.Equal(150f, early.Health);

        // Leaves the early soldier at 130, below its maximum, so that healing caused by the next
        // recruitment would be visible.
        early.TakeDamage(20f);
        var late = level.Recruit(1, new Vector3(6f, 0f, 6f)).Single();
        level.RunSeconds(1f);
        foreach (var soldier in new[] { early, late })
        {
            Assert.Equal(15, soldier.AdditionalDamage);
            Assert.Equal(150f, soldier.MaxHealth);
        }

        // The refresh after a recruit brings the bonuses without healing anyone.
        Assert.Equal(130f, early.Health);
        // The late soldier gets the higher maximum of 150 but still starts with the basic 100.
        Assert.Equal(UnitsLevel.SoldierHealth, late.Health);
        Assert.Equal(15, level.Manager().AdditionalSoldierDamage);
    }

    [Fact]
    public void A_soldier_patrols_near_the_defence_point_then_stands_and_gives_up_after_five_seconds_without_a_target()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var soldier = level.Recruit(1, new Vector3(-8f, 0f, 8f)).Single();
        var animator = soldier.GetComponent<AnimationController>()!;
        Assert.IsType<MercenaryPatrol>(soldier.State);
        // The patrol ends in the attack state even with no enemy around; the soldier takes up its
        // spot first and looks for targets afterwards.
        Assert.True(level.RunUntil(() => soldier.State is MercenaryAttack, 20f));
        var spot = soldier.Transform.Position;
        // The start at X -8 lies outside these limits, so the soldier must really have walked to
        // its spot.
        Assert.InRange(spot.X, -4.6f, 4.6f);
        Assert.InRange(spot.Z, -8.6f, 8.6f);
        Assert.Equal("Aim", animator.CurrentStateName());
        var attackStarted = level.Time;

        Assert.True(level.RunUntil(() => soldier.State is MercenaryPatrol, 10f));
        // One second of the loop's wait before the attack acts, then five seconds of frames without a target.
        Assert.InRange(level.Time - attackStarted, 5.9, 6.2);
        // Without a target not one projectile may have been created.
        Assert.Equal(0, soldier.Weapon!.CreatedCount);
    }

    [Fact]
    public void A_standing_soldier_shoots_the_nearest_living_zombie_around_its_spot_every_reload()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var soldier = level.Recruit(1, new Vector3(0f, 0f, -2f)).Single();
        Assert.True(level.RunUntil(() => soldier.State is MercenaryAttack, 20f));
        var spot = soldier.Transform.Position;
        // The zombies stand 6, 4 and 13 units from the spot, against a range of 10. The closest is
        // killed next, so the right choice is the one at 6: the search has to skip both the dead
        // one and the one out of range.
        var near = level.PlaceZombie(Tough, spot + new Vector3(0f, 0f, 6f));
        var nearer = level.PlaceZombie(Tough, spot + new Vector3(4f, 0f, 0f));
        level.PlaceZombie(Tough, spot + new Vector3(0f, 0f, UnitsLevel.SoldierRange + 3f));
        level.Tick(2);
        nearer.TakeDamage(100000);
        Assert.True(nearer.Died);

        var attack = (MercenaryAttack)soldier.State!;
        Assert.Same(near, attack.FindClosestEnemy(spot));
        level.RunSeconds(4f);
        var recoil = soldier.Weapon!.Recoil;
        Assert.Same(near, attack.Enemy);
        // Each hit takes 30 points and one shot falls due per Recoil. Four seconds have passed,
        // and the limits allow for three to five seconds of shooting to absorb the turn and the
        // flight of the shots. With a Recoil of 0.5 that would be 180 to 300 points.
        Assert.InRange(100000 - near.Health, (int)(3f / recoil) * 30, (int)(5f / recoil) * 30);

        // Facing the target after the turn.
        var to = near.Transform.Position - soldier.Transform.Position;
        // Height is dropped so that only the turn on the ground counts. A dot product above 0.95
        // means the soldier is within about 18 degrees of the target.
        to.Y = 0f;
        var facing = Vector3.Dot(soldier.Transform.Forward, Vector3.Normalize(to));
        Assert.True(facing > 0.95f, $"facing {facing}");

        // While a target lives the attack does not end; once none is left, five seconds later it does.
        level.RunSeconds(10f);
        // Ten seconds is twice the time allowed without a target. Comparing the instance also
        // rules out an attack that ended and was replaced by a new one.
        Assert.Same(attack, soldier.State);
        near.TakeDamage(100000);
        Assert.True(level.RunUntil(() => soldier.State is MercenaryPatrol, 7f));
        Assert.False(attack.IsFiring);
    }

    [Fact]
    public void Zombies_strike_soldiers_and_a_fallen_soldier_leaves_the_fight()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var soldier = level.Recruit(1, new Vector3(-10f, 0f, 10f)).Single();
        level.RunSeconds(2.5f);
        var body = soldier.GetComponent<CapsuleCollider>()!;
        var bar = soldier.SceneObject.GetComponentInChildren<HealthBar>(includeInactive: true)!;

        // The desktop shortcut P deals 10, only in dev mode.
        level.Loop.Input.SetKey(Key.P, true);
        level.Tick();
        Assert.Equal(UnitsLevel.SoldierHealth, soldier.Health);
        LaunchOptions.DevMode = true;
        // The key is still down from the first attempt, so it is released for one tick to make the
        // next press a new one.
        level.Loop.Input.SetKey(Key.P, false);
        level.Tick();
        level.Loop.Input.SetKey(Key.P, true);
        level.Tick();
        // The flag is static and would carry over into other tests, so it is cleared before the
        // assertion that could end this one.
        LaunchOptions.DevMode = false;
        Assert.Equal(UnitsLevel.SoldierHealth - 10f, soldier.Health);

        soldier.TakeDamage(30f);
        // 10 from the key and 30 from this hit leave 60 of 100.
        Assert.Equal(0.6f, bar.Fraction, 3);

        soldier.TakeDamage(70f);
        Assert.True(soldier.IsDead);
        Assert.False(body.Enabled);
        Assert.False(bar.IsShown);
        level.Tick(2);
        Assert.Equal("Die", soldier.GetComponent<AnimationController>()!.CurrentStateName());
        soldier.TakeDamage(10f);
        // The fatal hit took 70 from 60, and health is not cut off at zero. The later hit of 10 is
        // ignored, otherwise this would read -20.
        Assert.Equal(-10f, soldier.Health);

        // An upgrade does not bring it back.
        level.Bus.Fire(new UpdateSoldiersParameters(0, 50f, true));
        Assert.Equal(-10f, soldier.Health);
        level.RunSeconds(5.1f);
        Assert.True(soldier.IsDestroyed);
    }

    [Fact]
    public void A_zombie_strike_hits_a_soldier_in_reach_as_a_friendly_unit()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var soldier = level.Recruit(1, new Vector3(0f, 0f, -2f)).Single();
        Assert.Equal(AttackPriorityForZombie.AIHumans, soldier.Priority);
        Assert.Equal(AIType.Soldier, soldier.AIType);
        Assert.True(level.RunUntil(() => soldier.State is MercenaryAttack, 20f));
        level.RunSeconds(2f); // past its first two invincible seconds
        // At 0.9 units the soldier is just inside the zombie's CheckTargetsRange of 1.
        var zombie = level.PlaceZombie(Tough with { Damage = 12f }, soldier.Transform.Position + new Vector3(0.9f, 0f, 0f));
        level.Tick(2);
        // The strike is called directly, so the result does not depend on when the zombie would
        // attack by itself. Exactly one strike of 12 is expected.
        zombie.CheckForEnemies();
        Assert.Equal(UnitsLevel.SoldierHealth - 12f, soldier.Health);
    }

    [Fact]
    public void On_the_helicopter_call_soldiers_run_to_it_and_report_arrival_once_and_a_finished_level_keeps_them()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var soldiers = level.Recruit(2, new Vector3(-6f, 0f, 6f));
        level.RunSeconds(3f);
        var arrivals = 0;
        level.Bus.Sub<CheckIfArrivedAllPartners>(_ => arrivals++);
        var heli = new Vector3(12f, 0f, -10f);
        level.Bus.Fire(new WaitForPartners(heli));
        foreach (var s in soldiers)
        {
            Assert.True(s.IsInvincible);
            // The expression gives null unless the soldier is still in an attack that is firing,
            // so it fails only for someone who keeps shooting after the call.
            Assert.Null(s.State is MercenaryAttack a && a.IsFiring ? a : null);
        }

        Assert.True(level.RunUntil(() => soldiers.TrueForAll(s => s.ArrivedAtHeli), 20f));
        Assert.Equal(2, arrivals);
        foreach (var s in soldiers)
        {
            Assert.False(s.SceneObject.ActiveSelf);
            Assert.True(Vector3.Distance(s.Transform.Position with { Y = 0f }, heli) < 1.6f);
        }

        // After the level has ended the behaviour loop is over, so a later call moves nobody.
        using var finished = Level();
        finished.Settle();
        finished.StartLevel();
        var stays = finished.Recruit(1, new Vector3(-6f, 0f, 6f)).Single();
        finished.RunSeconds(1f);
        finished.Bus.Fire(new FinishSignal(true, 0, false, new FinishData()));
        // The position is taken after the level has finished, so the comparison covers just the
        // time after the helicopter call.
        var at = stays.Transform.Position;
        finished.Bus.Fire(new WaitForPartners(heli));
        finished.RunSeconds(5f);
        Assert.False(stays.ArrivedAtHeli);
        Assert.True(Vector3.Distance(at, stays.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Pausing_stops_the_patrol_and_the_shooting_until_resumed()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var soldier = level.Recruit(1, new Vector3(0f, 0f, -2f)).Single();
        Assert.True(level.RunUntil(() => soldier.State is MercenaryAttack, 20f));
        // Five units is well within the soldier's range, so shooting is under way before the
        // pause.
        var zombie = level.PlaceZombie(Tough, soldier.Transform.Position + new Vector3(0f, 0f, 5f));
        level.RunSeconds(2f);
        level.Bus.Fire(new Pause(true));
        level.RunSeconds(0.5f); // a shot already in flight lands
        var health = zombie.Health;
        level.RunSeconds(3f);
        Assert.Equal(health, zombie.Health);
        // The pause also freezes the animation by setting its speed to 0; resuming has to restore
        // it to 1.
        Assert.Equal(0f, soldier.GetComponent<AnimationController>()!.Speed);
        level.Bus.Fire(new Pause(false));
        level.RunSeconds(3f);
        Assert.True(zombie.Health < health);
        Assert.Equal(1f, soldier.GetComponent<AnimationController>()!.Speed);
    }
}
