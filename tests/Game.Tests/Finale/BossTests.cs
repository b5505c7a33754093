/*
 * Exercises the boss fight: choosing and cooling attacks, marking the ground, summoning, throwing
 * stones, area strikes, token drops, death and a lingering damage zone. Scenarios that need a
 * scene load one through FinaleLevel.Load, place their objects in the More callback, call Settle,
 * then advance simulated time with Tick, RunSeconds or RunUntil and read the state back. Where the
 * boss must act, the order is StartLevel, switching its object on, then Activate. Pure
 * calculations such as ChooseAttack and RingPositions are called without a level.
 */
using System.Numerics;
using Holdout.Content.Finale;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Finale;

public sealed class BossTests
{
    /// <summary>
    /// MinDistanceToActivate works as an upper limit: this strike is chosen while the path is
    /// shorter than 4. Range 3 and Damage 10 are the numbers the area strike test counts on.
    /// </summary>
    private static BossAttack Melee() => new() { AttackType = BossAttackType.MeleeAttack, AttackCount = 1, Range = 3f, Damage = 10f, Cooldown = 3f, AnimationDuration = 1f, MinDistanceToActivate = 4f };

    /// <summary>
    /// Chosen below 15 units of path. Its 8 s cooldown outlasts its 1 s animation by far, which
    /// leaves a stretch where the boss is free to act but this attack is not.
    /// </summary>
    private static BossAttack Throw() => new() { AttackType = BossAttackType.RangeAttack, AttackCount = 1, Range = 1.5f, Damage = 5f, Cooldown = 8f, AnimationDuration = 1f, MinDistanceToActivate = 15f };

    [Fact]
    public void Boss_throws_from_afar_walks_on_while_the_throw_cools_and_strikes_up_close()
    {
        FirstBoss boss = null!;
        using var level = FinaleLevel.Load(o =>
        {
            o.HeroPosition = new Vector3(0f, 0f, 0f);
            // The boss can only be made once the scene exists, so it is handed out through the
            // captured variable, which stays null until Load has run. At 10.5 units it starts
            // between the two reaches, 4 and 15.
            o.More = (scene, _) => boss = TestBossBuilder.Add(scene, new Vector3(0f, 0f, 10.5f), Melee(), Throw());
        });
        level.Settle();
        level.StartLevel();
        boss.SceneObject.SetActive(true); // as the wave driver does
        boss.Activate();
        Assert.Equal(1, level.Game.EnemiesCount);

        Assert.False(level.Game.IsOnPause);
        // At about 10 to go only the throw reaches.
        level.Tick(2);
        var agent = boss.GetComponent<Holdout.Engine.Navigation.NavAgent>()!;
        // The last argument is a tolerance: the start at 10.5 and two frames of movement must
        // leave between 9 and 11.
        Assert.Equal(10f, agent.RemainingDistance, 1f);
        var melee = boss.Attacks[0];
        var range = boss.Attacks[1];
        // Two separate locks are checked here: CanAttack is the cooldown of one attack, while
        // CanStartAttack on the boss is false as long as an attack is still playing.
        Assert.False(range.CanAttack);
        Assert.True(melee.CanAttack);
        Assert.False(boss.CanStartAttack);
        Assert.Equal(level.Hero!.Transform.Position, boss.AttackPosition);

        // After the throw's second the boss walks on; the throw is still cooling, so nothing starts until melee reach.
        level.RunSeconds(1.1f);
        Assert.True(boss.CanStartAttack);
        // The melee flag dropping shows that the strike has started. At the builder's agent speed
        // of 2, closing from 10 to 4 takes about 3 s, so 6 s is ample and the throw's 8 s are not
        // yet over.
        Assert.True(level.RunUntil(() => !melee.CanAttack, 6f));
        // Measured straight between the two positions, not along the agent's path, hence a bound a
        // little above the reach of 4.
        Assert.InRange(Vector3.Distance(boss.Transform.Position, level.Hero.Transform.Position), 0f, 4.9f);
        Assert.False(range.CanAttack);

        // Each attack cools on its own: the throw comes back 8 s after it started, the strike 3 s after its.
        Assert.True(level.RunUntil(() => range.CanAttack, 8f));
    }

    /// <summary>
    /// Reaches exclude their end: 3.9 still gives the strike, 4.0 goes to the throw, and 15 gives
    /// nothing. At 1.0 both would reach, and the strike wins because it is first in the list. The
    /// expected names are the attack type followed by its count.
    /// </summary>
    [Theory]
    [InlineData(1.0f, "MeleeAttack1")]
    [InlineData(3.9f, "MeleeAttack1")]
    [InlineData(4.0f, "RangeAttack1")]
    [InlineData(14.9f, "RangeAttack1")]
    [InlineData(15f, null)]
    [InlineData(float.PositiveInfinity, null)]
    public void First_available_attack_in_order_whose_reach_covers_the_path(float distance, string? trigger)
    {
        // No scene is needed, since the choice rests on the list, the cooldown flags and the
        // distance passed in.
        var boss = new FirstBoss();
        boss._attacks.AddRange([Melee(), Throw()]);
        Assert.Equal(trigger, boss.ChooseAttack(distance)?.TriggerName);

        // A cooling attack is passed over.
        boss._attacks[0].CanAttack = false;
        // With the strike cooling, 1.0 and 3.9 fall through to the throw, whose reach covers them
        // too; 15 and infinity still get null.
        Assert.Equal(distance < 15f ? "RangeAttack1" : null, boss.ChooseAttack(distance)?.TriggerName);
    }

    /// <summary>
    /// The rings do not gain points as they widen: 1 + 25 x 8 = 201. Corners come first, then edge
    /// midpoints, so index 9 opens the second ring at -4 and index 200 closes the 25th at 25 x 2 =
    /// 50 units.
    /// </summary>
    [Fact]
    public void Spreading_grid_is_the_centre_then_rings_of_eight_two_units_apart()
    {
        var g = BossBase.SpreadOffsets;
        Assert.Equal(201, g.Length);
        Assert.Equal(
            [Vector3.Zero, new(-2, 0, -2), new(-2, 0, 2), new(2, 0, 2), new(2, 0, -2), new(-2, 0, 0), new(0, 0, 2), new(2, 0, 0), new(0, 0, -2), new(-4, 0, -4)],
            g[..10]);
        Assert.Equal(new Vector3(0, 0, -50), g[200]);
    }

    [Fact]
    public void Show_area_marks_the_raised_point_and_the_first_square_with_decals_that_fill_and_go()
    {
        FirstBoss boss = null!;
        using var level = FinaleLevel.Load(o =>
        {
            // About 10.4 units from the boss, so out of melee reach but within the throw's. The
            // uneven position also shows that the areas follow the hero and not the origin.
            o.HeroPosition = new Vector3(3f, 0f, 3f);
            o.More = (scene, _) => boss = TestBossBuilder.Add(scene, new Vector3(0f, 0f, 13f), Melee(), Throw());
        });
        level.Settle();
        level.StartLevel();
        boss.SceneObject.SetActive(true); // as the wave driver does
        boss.Activate();
        level.Tick(2); // the throw starts: its point is the hero
        // Five areas are the attack point, raised by 0.1, plus the four corners of the first ring
        // in SpreadOffsets order.
        boss.ShowArea(5);
        var p = new Vector3(3f, 0.1f, 3f);
        Assert.Equal([p, p + new Vector3(-2, 0, -2), p + new Vector3(-2, 0, 2), p + new Vector3(2, 0, 2), p + new Vector3(2, 0, -2)], boss.AttackPositions);
        var areas = level.Scene.FindComponents<BossDamageArea>();
        Assert.Equal(5, areas.Count);
        // The 3 units across are twice the throw's Range of 1.5.
        Assert.Equal(new Vector3(3f, 3f, 1f), areas[0].Transform.LocalScale);

        // Fill 1 s, hold 0.5 s, shrink 1 s, then gone.
        level.RunSeconds(2.4f);
        // The phases add up to 2.5 s, so the areas still exist at 2.4 s and are gone at 2.7 s.
        Assert.Equal(5, level.Scene.FindComponents<BossDamageArea>().Count);
        level.RunSeconds(0.3f);
        Assert.Empty(level.Scene.FindComponents<BossDamageArea>());
    }

    /// <summary>
    /// The count is rounded up to 3, but the angle step uses the unrounded value: 360 / 2.5 = 144.
    /// The ring is therefore uneven, with 72 degrees between the last zombie and the first.
    /// </summary>
    [Fact]
    public void Summon_of_two_and_a_half_makes_three_zombies_at_0_144_and_288_degrees()
    {
        var spots = CastEnemies.RingPositions(Vector3.Zero, 2.5f, 2f);
        Assert.Equal(3, spots.Count);
        // Atan2 gives angles from -180 to 180, so 288 arrives as -72; adding 360 and taking the
        // remainder brings it back.
        float[] angles = [.. spots.Select(s => (MathF.Atan2(s.Z, s.X) * 180f / MathF.PI + 360f) % 360f)];
        Assert.Equal(0f, angles[0], 0.01f);
        Assert.Equal(144f, angles[1], 0.01f);
        Assert.Equal(288f, angles[2], 0.01f);
        Assert.All(spots, s => Assert.Equal(2f, s.Length(), 0.001f));
    }

    [Fact]
    public void Summoned_zombies_come_to_life_a_tenth_of_a_second_later_without_a_spawner()
    {
        using var level = FinaleLevel.Load(o => o.More = (scene, _) =>
        {
            var caster = scene.CreateObject("Caster");
            // Equal minimum and maximum pin the random count at 2.5, which makes three zombies.
            caster.AddComponent(new CastEnemies { _enemyBlueprint = new ZombieTemplate().Blueprint(), _enemiesSpawnCount = new Vector2(2.5f, 2.5f), _spawnRadius = 3f });
        });
        level.Settle();
        level.Bus.Fire(new CastEnemiesAround(new Vector3(0f, 0f, 10f), null));
        Assert.Equal(3, level.Zombies(activeOnly: false).Count);
        // They exist as soon as the signal is fired but are still inactive, so the default
        // active-only search finds none.
        Assert.Empty(level.Zombies());
        level.RunSeconds(0.2f);
        var alive = level.Zombies();
        Assert.Equal(3, alive.Count);
        Assert.All(alive, z => Assert.Null(z.Spawner));

        // With nothing in reach they make for the house (here, with none, the hero), as spawned zombies do, not for
        // the spot they rose on, where they would stand once the boss had fallen.
        var fallback = level.House?.Transform.Position ?? level.Hero!.Transform.Position;
        // Guards the next check, which would prove nothing if the fallback were the summoning spot
        // itself.
        Assert.NotEqual(new Vector3(0f, 0f, 10f), fallback);
        Assert.All(alive, z => Assert.Equal(fallback, z.FallbackTargetPos));
    }

    [Fact]
    public void Stone_thrown_thirty_units_lands_after_a_second_and_a_half_and_hurts_what_is_there()
    {
        TargetStandIn target = null!;
        using var level = FinaleLevel.Load(o => o.More = (scene, _) =>
        {
            var thrower = scene.CreateObject("Thrower");
            thrower.AddComponent(new ThrowObjects { _stoneBlueprint = BossContent.StoneBlueprint(7, 1.5f) });
            target = TargetStandIn.Place(scene, new Vector3(30f, 0f, 0f), AttackPriorityForZombie.AIHumans);
        });
        level.Settle();
        Assert.Equal(1.5f, ThrowObjects.FlightTime(Vector3.Zero, new Vector3(30f, 0f, 0f)), 1e-5f);
        var before = target.Health;
        level.Bus.Fire(new ThrowObject(5, Vector3.Zero, [new Vector3(30f, 0f, 0f)], null));
        Assert.Single(level.Scene.FindComponents<Stone>());
        level.RunSeconds(1.45f);
        // The checks at 1.45 s and 1.55 s bracket the landing at 1.5 s. The damage taken is the 7
        // given to the stone's blueprint.
        Assert.Equal(before, target.Health);
        level.RunSeconds(0.1f);
        Assert.Equal(before - 7f, target.Health);
        Assert.Empty(level.Scene.FindComponents<Stone>());
    }

    [Fact]
    public void Area_strike_hurts_solid_targets_in_range_once_and_skips_a_missing_variant()
    {
        FirstBoss boss = null!;
        TargetStandIn near = null!, far = null!;
        using var level = FinaleLevel.Load(o =>
        {
            // Keeps the hero 40 units from the boss, well clear of the strike.
            o.HeroPosition = new Vector3(0f, 0f, -30f);
            o.More = (scene, _) =>
            {
                boss = TestBossBuilder.Add(scene, new Vector3(0f, 0f, 10f), Melee(), Throw());
                near = TargetStandIn.Place(scene, new Vector3(2f, 0f, 10f), AttackPriorityForZombie.AIHumans);
                far = TargetStandIn.Place(scene, new Vector3(6f, 0f, 10f), AttackPriorityForZombie.AIHumans);
            };
        });
        level.Settle();
        var (n, f) = (near.Health, far.Health);
        boss.AOEAttack1();
        boss.AOEAttack2(); // no melee attack 2 is authored
        // One strike of 10 and no more, so the second call added nothing. The near target stands 2
        // units away, inside Range 3, and the far one 6.
        Assert.Equal(n - 10f, near.Health);
        Assert.Equal(f, far.Health);
    }

    [Theory]
    [InlineData(100, 200, 200)]
    [InlineData(0, 200, 0)]
    public void Token_chance_of_100_always_drops_and_0_never(int procent, int rolls, int expected)
    {
        using var level = FinaleLevel.Load();
        var boss = level.Scene.CreateObject("B").AddComponent(new FirstBoss { _jetonDropProcent = procent });
        Assert.Equal(expected, Enumerable.Range(0, rolls).Count(_ => boss.RollJetonDrop()));
    }

    [Fact]
    public void Token_chance_of_1_drops_about_once_in_a_hundred()
    {
        using var level = FinaleLevel.Load();
        var boss = level.Scene.CreateObject("B").AddComponent(new FirstBoss { _jetonDropProcent = 1 });
        // The mean is 20000 x 1 % = 200 with a standard deviation of about 14, so the margin of 60
        // lies more than four deviations out.
        Assert.InRange(Enumerable.Range(0, 20000).Count(_ => boss.RollJetonDrop()), 140, 260);
    }

    [Fact]
    public void Boss_dies_once_announcing_its_defeat_and_drops_its_tokens_one_by_one()
    {
        FirstBoss boss = null!;
        using var level = FinaleLevel.Load(o =>
        {
            o.Pickups = true;
            o.More = (scene, _) =>
            {
                boss = TestBossBuilder.Add(scene, new Vector3(0f, 0f, 12f), Melee());
                boss._jetonDropProcent = 100;
                boss._jetonsOnDeath = 3;
            };
        });
        level.Settle();
        level.StartLevel();
        boss.SceneObject.SetActive(true); // as the wave driver does
        boss.Activate();
        boss.TakeDamage(60);
        // Of the builder's 100 health, 40 is left. The second hit kills, and the third lands on a
        // dead boss to show that the defeat and the kill are counted once.
        Assert.False(boss.Died);
        boss.TakeDamage(60);
        boss.TakeDamage(60);
        Assert.True(boss.Died);
        Assert.Single(level.Signals.Of<BossDefeated>());
        Assert.Equal((0, 1), (level.Game.EnemiesCount, level.Game.EnemiesKilled));
        Assert.False(boss.GetComponent<CapsuleCollider>()!.Enabled);
        level.RunSeconds(0.2f);
        // Tokens come one at a time, hence the 0.2 s wait; inactive ones are counted as well.
        Assert.Equal(3, level.Scene.FindComponents<Jeton>(includeInactive: true).Count);
    }

    [Fact]
    public void Damage_zone_hurts_each_target_in_range_once_per_cycle_then_shrinks_away()
    {
        DamageZone zone = null!;
        TargetStandIn inside = null!, outside = null!;
        using var level = FinaleLevel.Load(o => o.More = (scene, _) =>
        {
            zone = scene.CreateObject("Zone", new Vector3(5f, 0f, 5f)).AddComponent(new DamageZone { _damage = 4f, _range = 2f });
            inside = TargetStandIn.Place(scene, new Vector3(6f, 0f, 5f), AttackPriorityForZombie.AIHumans);
            outside = TargetStandIn.Place(scene, new Vector3(9f, 0f, 5f), AttackPriorityForZombie.AIHumans);
        });
        level.Settle();
        // 2 s of damage in cycles of 0.5 s makes four hits of 4. The zone is at x = 5 with range
        // 2, so the target at 6 is inside and the one at 9 is outside.
        zone.StartDamage(2f, 0.5f);
        level.RunSeconds(2.1f);
        Assert.Equal([4f, 4f, 4f, 4f], inside.Hits);
        Assert.Empty(outside.Hits);
        level.RunSeconds(0.6f);
        // The reference is kept after the zone leaves the scene, so its destruction can be read
        // directly, 2.7 s after the start.
        Assert.True(zone.IsDestroyed);
    }
}
