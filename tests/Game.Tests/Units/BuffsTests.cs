/*
 * Exercises buffs in a running level: timed debuffs, chain lightning, and the way won buffs reach
 * weapons and their projectiles. A test loads a UnitsLevel, settles and starts it, then acts
 * through the handler, the lightning object or bus events and steps time before asserting, since
 * ticks and projectiles need frames to take effect. Fake enemies record their hits as a list of
 * damage numbers, whereas placed zombies are judged by the health they have left. The expected
 * numbers rest on the level's config, where Freeze deals 1, Fire 2, Poison 3 and Bleed 4 per tick.
 */
using System.Numerics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Units;

public class BuffsTests
{
    /// <summary>
    /// Zero speed keeps the zombies at their placed distances, and 1000 health lets them survive
    /// the hits, so damage can be read off as the difference.
    /// </summary>
    private static readonly ZombieTemplate Tough = new() { Health = 1000, Speed = 0f, CheckTargetsRange = 1f };

    /// <summary>
    /// The tick count is the time divided by 0.25, rounded up, with a minimum of one: 0.3 / 0.25 =
    /// 1.2 gives 2, while 0.25 gives exactly 1 and 0 still gives 1. The first strike lands within
    /// 0.24 seconds rather than after a full interval has passed.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0f, 1)]
    public void A_debuff_strikes_once_per_quarter_second_of_its_lasting_time_and_at_least_once(float time, int ticks)
    {
        using var level = UnitsLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var enemy = level.FakeEnemy(new Vector3(5f, 0f, 5f));
        level.Handler().AddEnemy(new EnemyWithDebuff(enemy, [BuffTypes.Fire], time));
        level.RunSeconds(0.24f);
        Assert.Equal([2], enemy.Hits);
        level.RunSeconds(3f);
        Assert.Equal(ticks, enemy.Hits.Count);
        Assert.Empty(level.Handler().EnemiesWithDebuffs);
    }

    [Fact]
    public void Every_debuff_deals_its_own_damage_and_records_end_or_drop_without_disturbing_the_others()
    {
        using var level = UnitsLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var handler = level.Handler();
        var shortLived = level.FakeEnemy(new Vector3(2f, 0f, 5f));
        var mixed = level.FakeEnemy(new Vector3(4f, 0f, 5f));
        var dying = level.FakeEnemy(new Vector3(6f, 0f, 5f));
        var last = level.FakeEnemy(new Vector3(8f, 0f, 5f));
        handler.AddEnemy(new EnemyWithDebuff(shortLived, [BuffTypes.Freeze], 0.1f));
        handler.AddEnemy(new EnemyWithDebuff(mixed, [BuffTypes.Fire, BuffTypes.Poison, BuffTypes.Bleed], 1f));
        handler.AddEnemy(new EnemyWithDebuff(dying, [BuffTypes.Freeze, BuffTypes.Bleed], 1f));
        handler.AddEnemy(new EnemyWithDebuff(last, [BuffTypes.Poison], 0.5f));

        // A hit while a record lasts restarts it instead of adding a second one.
        level.RunSeconds(0.3f);
        handler.AddEnemy(new EnemyWithDebuff(mixed, [BuffTypes.Fire, BuffTypes.Poison, BuffTypes.Bleed], 1f));
        // Four records were added and the Freeze one has ended. The repeated hit on the mixed
        // enemy added none, which leaves three.
        Assert.Equal(3, handler.EnemiesWithDebuffs.Count);
        Assert.True(dying.IsFrozen);
        dying.Died = true;
        level.RunSeconds(3f);

        // The first record ended in the first tick; the ones after it still ticked in that tick.
        Assert.Equal([1], shortLived.Hits);
        Assert.False(shortLived.IsFrozen);
        // One tick fell before the restart at 0.3 seconds, and the renewed full second brings four
        // more. Five ticks of three debuffs make 15 hits; a second parallel record would have
        // given more, an ignored restart just 12.
        Assert.Equal(5 * 3, mixed.Hits.Count);
        Assert.Equal([2, 3, 4], mixed.Hits.Take(3));
        Assert.Equal([3, 3], last.Hits);

        // Dead at its second tick: no more damage, record dropped, and it does not stay slowed for its next life.
        Assert.Equal([1, 4], dying.Hits);
        Assert.False(dying.IsFrozen);
        Assert.Empty(handler.EnemiesWithDebuffs);
    }

    /// <summary>
    /// The pause holds back the duration as well as the damage: after two paused seconds the
    /// one-second record still delivers its full four ticks.
    /// </summary>
    [Fact]
    public void Damage_over_time_waits_while_the_level_is_paused()
    {
        using var level = UnitsLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var enemy = level.FakeEnemy(new Vector3(5f, 0f, 5f));
        level.Bus.Fire(new Pause(true));
        level.Handler().AddEnemy(new EnemyWithDebuff(enemy, [BuffTypes.Poison], 1f));
        level.RunSeconds(2f);
        Assert.Empty(enemy.Hits);
        level.Bus.Fire(new Pause(false));
        level.RunSeconds(2f);
        Assert.Equal(4, enemy.Hits.Count);
    }

    [Fact]
    public void A_buff_type_missing_from_the_numbers_acts_with_zeros()
    {
        var config = UnitsLevel.Config();
        // A lookup for an absent type returns a property with that type set and the rest at
        // defaults, not null, so callers can read its numbers directly.
        Assert.Equal(new BuffProperty { type = BuffTypes.Piercing }, config.ReturnPropertyByType(BuffTypes.Piercing));
        Assert.Equal(0f, new BuffsConfig().ReturnPropertyByType(BuffTypes.Fire).duration);

        // The first entry of a type wins.
        config.buffProperties.Add(new BuffProperty(BuffTypes.Fire, true, 0, 99, 9f, false));
        Assert.Equal(2, config.ReturnPropertyByType(BuffTypes.Fire).damage);
    }

    [Fact]
    public void Chain_lightning_strikes_the_struck_zombie_then_each_nearest_remaining_one_in_range()
    {
        using var level = UnitsLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var origin = new Vector3(10f, 0f, 12f);
        var main = level.PlaceZombie(Tough, origin);
        // Zombies are placed in a different order from their distances, so a chain in creation
        // order would fail. From the main one, first is 1 away, second 1.5 and far 3; outside is 8
        // away and beyond the range.
        var far = level.PlaceZombie(Tough, origin + new Vector3(3f, 0f, 0f));
        var first = level.PlaceZombie(Tough, origin + new Vector3(-1f, 0f, 0f));
        var second = level.PlaceZombie(Tough, origin + new Vector3(1.5f, 0f, 0f));
        var outside = level.PlaceZombie(Tough, origin + new Vector3(0f, 0f, -8f));
        level.Tick(2);
        var flashes = new List<TriggerParticles>();
        level.Bus.Sub<TriggerParticles>(s =>
        {
            if (s.particleType == ParticleType.Thunder)
            {
                flashes.Add(s);
            }
        });

        // The search is centred on the lightning's own object, which each strike moves to the struck zombie.
        level.Thunder().Transform.Position = origin;
        var chain = level.Thunder().ReturnEnemiesInRange(main);
        Assert.Equal<IEnemy>([first, second, far], chain);

        level.Thunder().Attack(main, 7);
        foreach (var z in new[] { main, first, second, far })
        {
            Assert.Equal(993, z.Health);
        }

        Assert.Equal(1000, outside.Health);

        // At the struck zombie towards the first link, then both ends of every further link.
        Assert.Equal(5, flashes.Count);
        var up = new Vector3(0f, 1f, 0f);
        Assert.Equal(origin + up, flashes[0].emitPosition);
        Assert.Equal(first.Transform.Position - main.Transform.Position, flashes[0].direction);
        Assert.Equal(first.Transform.Position + up, flashes[1].emitPosition);
        Assert.Equal(second.Transform.Position + up, flashes[2].emitPosition);
        Assert.Equal(far.Transform.Position + up, flashes[4].emitPosition);

        // Alone, the struck zombie flashes straight up.
        flashes.Clear();
        // The strike moves the search centre to this zombie, which leaves the other four at least
        // 8 away and the chain empty.
        level.Thunder().Attack(outside, 7);
        Assert.Equal(993, outside.Health);
        Assert.Single(flashes);
        Assert.Equal(Vector3.UnitY, flashes[0].direction);
    }

    [Fact]
    public void Weapons_share_the_buffs_won_and_a_weapon_created_later_starts_with_all_of_them()
    {
        using var level = UnitsLevel.Load(o => o.Wave = null, realHero: true);
        level.Settle();
        level.StartLevel();
        var removed = new List<RemoveUpgradeFromList>();
        level.Bus.Sub<RemoveUpgradeFromList>(removed.Add);
        var fire = new UpgradeConfig { BuffType = BuffTypes.Fire };
        var piercing = new UpgradeConfig { BuffType = BuffTypes.Piercing };
        level.Bus.Fire(new AcquireBuff(fire));
        level.Bus.Fire(new AcquireBuff(piercing));
        // Winning a buff also announces its config for removal from the upgrade list, once per
        // buff and in the order won.
        Assert.Equal([fire, piercing], removed.Select(r => r.config));

        level.Bus.Fire(new CreateNewWeapon(WeaponType.AK47));
        level.Tick(2);
        var weapons = level.Scene.FindComponents<Weapon>();
        Assert.Contains(weapons, w => w.ReturnWeaponType() == WeaponType.AK47);
        foreach (var weapon in weapons)
        {
            Assert.Equal([BuffTypes.Fire, BuffTypes.Piercing], weapon._buffs);
            // Identity matters here, not just equal contents: weapons hold the manager's own list,
            // so a buff added to it shows up in them at once. Replacing that list instead of
            // adding to it would cut them off.
            Assert.Same(level.Manager().BuffsAcquired, weapon._buffs);
        }
    }

    [Fact]
    public void A_hero_projectile_applies_its_buffs_and_a_soldier_projectile_none()
    {
        using var level = UnitsLevel.Load(o => o.Wave = null, realHero: true);
        level.Settle();
        level.StartLevel();
        foreach (var type in new[] { BuffTypes.Poison, BuffTypes.Fire, BuffTypes.Lighting })
        {
            level.Bus.Fire(new AcquireBuff(new UpgradeConfig { BuffType = type }));
        }

        var hero = level.Hero!;
        var target = level.PlaceZombie(Tough, hero.Transform.Position + new Vector3(0f, 0f, 5f));
        // About 1.6 units from the target, close enough for the lightning to jump across.
        var neighbour = level.PlaceZombie(Tough, hero.Transform.Position + new Vector3(1.5f, 0f, 5.5f));
        // Single requires that the hero's pistol is the one weapon in the scene, so this lookup
        // has to come before the soldier is recruited.
        var pistol = level.Scene.FindComponents<Weapon>().Single();
        level.Tick(2);
        pistol.DamageEnemy(target, 10);
        Assert.True(level.RunUntil(() => level.Handler().EnemiesWithDebuffs.Count > 0, 2f));

        // Fire leads, so the record lasts as long as Fire does; it carries the debuffs in the order won.
        var record = level.Handler().EnemiesWithDebuffs.Single();
        Assert.Same(target, record.enemy);
        // Lighting was won too but is no debuff: it acts through the chain strike and stays out of
        // the record.
        Assert.Equal([BuffTypes.Poison, BuffTypes.Fire], record.buffTypes);
        Assert.Equal(1f, record.time, 3);
        Assert.True(neighbour.Health < 1000, "the chain lightning reached the neighbour");

        // Far out of the hero's reach, only the soldier shoots this one.
        var far = level.PlaceZombie(Tough, hero.Transform.Position + new Vector3(20f, 0f, 12f));
        var soldier = level.Recruit(1, far.Transform.Position + new Vector3(-4f, 0f, 0f)).Single();
        level.RunSeconds(1.5f);
        soldier.Weapon!.DamageEnemy(far, 10);
        level.RunSeconds(1f);
        // An upper bound rather than an exact value, because the soldier may land more than one
        // shot in this time.
        Assert.True(far.Health <= 990);
        Assert.DoesNotContain(level.Handler().EnemiesWithDebuffs, r => ReferenceEquals(r.enemy, far));
        // Shots of 10 keep the health a multiple of ten. One shot plus a strike would leave 983,
        // with remainder 3.
        Assert.Equal(0, far.Health % 10); // no lightning strike (7) either
    }
}
