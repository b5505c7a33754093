/*
 * Checks the rules behind the hero in numbers: movement filter and speed cap, damage, healing and
 * revival, weapon mounts, projectile pools, grenade flight and pellet spread. Apart from the pure
 * movement filter, each test loads a level without a wave, so nothing happens that the test has
 * not caused. Upgrades, pauses and revival go in as signals on the level's bus, while weapon tests
 * call the module or the weapon directly. Counts of created and idle projectiles show whether a
 * pool was used.
 */
using System.Numerics;
using Holdout.Content.Hero;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Hero;

public class HeroTests
{
    /// <summary>
    /// An axis at 0.05 or 0.09 is dropped and one at 0.3 is kept. What remains is scaled to length
    /// 1, so 0.5 becomes 1 and the pair 0.3, 0.3 becomes 0.7071 each. The last row loses both axes
    /// and must give zero, not the NaN of a normalised zero vector.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(0.3f, 0.3f, 0.70710677f, 0.70710677f)]
    [InlineData(0.09f, -0.05f, 0f, 0f)]
    public void Movement_drops_small_axes_and_ignores_how_far_the_knob_is_pushed(float x, float z, float ex, float ez)
    {
        var d = MovementHandler.Filter(new Vector3(x, 0f, z));
        Assert.Equal(ex, d.X, 4);
        Assert.Equal(ez, d.Z, 4);
    }

    [Fact]
    public void The_hero_walks_with_the_joystick_faces_its_walk_and_bonuses_stop_at_220()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var hero = level.Hero!;
        var move = hero.GetComponent<MovementHandler>()!;
        level.Bus.Fire(new UpgradePlayerStatsByClothes(0, 0, 150));
        level.Bus.Fire(new UpgradePlayerStats(new UpgradeConfig { MovingSpeed = 150f }));
        // The two bonuses of 150 add up to 300 and would pass the limit even without a base speed.
        Assert.Equal(220f, move.MoveSpeed);

        var start = level.HeroPosition();
        level.Joystick().SimulatePress(new Vector2(1f, 0f));
        Assert.Equal(State.Run, hero.CurrentState);
        level.RunSeconds(1f);
        var walked = level.HeroPosition() - start;
        // At the capped speed one second covers 220 × 0.02 = 4.4 units, and 10% either way allows
        // for starting up and frame steps.
        Assert.InRange(walked.X, 220f * 0.02f * 0.9f, 220f * 0.02f * 1.1f);
        Assert.True(Vector3.Dot(hero.Transform.Forward, Vector3.UnitX) > 0.99f);

        level.Joystick().SimulateRelease();
        // Two frames let the release take effect before the resting position is taken.
        level.Tick(2);
        var stopped = level.HeroPosition();
        level.RunSeconds(0.5f);
        Assert.Equal(State.Attack, hero.CurrentState);
        Assert.True(Vector3.Distance(stopped, level.HeroPosition()) < 1e-3f);
    }

    [Fact]
    public void Damage_heal_and_the_revive_shield()
    {
        using var level = HeroLevel.Load(o => o.Wave = null, health: 100f);
        level.Settle();
        var hero = level.Hero!;
        hero.TakeDamage(130f);
        // Health is not cut off at zero: 100 - 130 stays at -30.
        Assert.Equal(-30f, hero.Health);
        Assert.False(hero.Joystick!.SceneObject.ActiveSelf);
        Assert.Single(level.Signals.Of<ActivateRevievCanvas>());

        level.Bus.Fire(new SecondChance());
        Assert.Equal(100f, hero.Health);
        Assert.True(hero.Joystick.SceneObject.ActiveSelf);
        Assert.Equal(State.Attack, hero.CurrentState);
        // Right after the revival even a deadly hit is ignored. The run of 2.1 seconds below
        // outlasts the protection, and the next hit counts again.
        hero.TakeDamage(500f);
        Assert.Equal(100f, hero.Health);
        level.RunSeconds(2.1f);
        hero.TakeDamage(10f);
        Assert.Equal(90f, hero.Health);
        // The argument is a share of health, not points, since 90 + 0.5 would not reach 100. What
        // exceeds full health is dropped.
        hero.AddHealth(0.5f);
        Assert.Equal(100f, hero.Health);
    }

    [Fact]
    public void Shot_damage_with_the_revive_boost_and_the_reload_floor()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.Tick(2);
        var module = level.Attack().ShootingModules[0];
        Assert.Equal(WeaponType.Pistol, module.Weapon!.ReturnWeaponType());
        Assert.Equal(25, module.FullDamage);
        level.Bus.Fire(new BoostPlayerWhenRevive(0.5f));
        // The boost doubles 25 to 50 for ten seconds. Afterwards the damage does not fall back to
        // 25 but stays at 25 × 1.5 = 37.5, cut to the whole number 37.
        Assert.Equal(50, module.FullDamage);
        level.RunSeconds(10.1f);
        Assert.Equal(37, module.FullDamage);

        module.Upgrade(new UpgradeConfig { ReloadTime = 5f });
        Assert.Equal(ShootingModule.MinReload, module.ReloadDelay);
    }

    [Fact]
    public void Mounts_take_the_first_free_slot_for_a_kind_and_reopen_once_all_are_used()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.Tick(2);
        var attack = level.Attack();
        Assert.Equal([WeaponType.AK47, WeaponType.M4A4, WeaponType.P90, WeaponType.Shotgun, WeaponType.Arbalet, WeaponType.GrenadeLauncher], attack.ReturnPossibleWeaponTypes());
        // The Uzi is not among the types on offer above, and asking for it leaves the pistol on
        // its mount.
        level.Bus.Fire(new CreateNewWeapon(WeaponType.Uzi));
        Assert.Equal(WeaponType.Pistol, attack.ShootingModules[0].Weapon!.ReturnWeaponType());

        level.Bus.Fire(new CreateNewWeapon(WeaponType.Shotgun));
        var first = attack.ShootingModules[1].Weapon!;
        level.Bus.Fire(new CreateNewWeapon(WeaponType.Arbalet));
        // All three mounts are used: the two that may reopen do, keeping their weapons.
        Assert.True(attack.CanEquipNewWeapon());
        // Reopening a mount only marks it as available. The old weapon stays until a new one takes
        // its place.
        Assert.Same(first, attack.ShootingModules[1].Weapon);
        level.Bus.Fire(new CreateNewWeapon(WeaponType.AK47));
        // The AK47 goes to the first reopened mount and pushes out the shotgun, whose destruction
        // is checked after a frame has passed.
        level.Tick();
        Assert.True(first.IsDestroyed);
        Assert.Equal(WeaponType.AK47, attack.ShootingModules[1].Weapon!.ReturnWeaponType());
    }

    [Fact]
    public void Projectiles_are_pooled_oldest_first_live_eight_seconds_and_die_with_their_weapon()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.Tick(2);
        var attack = level.Attack();
        // The hero's own shots would change the pool counts, so his mount is stopped and the
        // weapon is fired by hand.
        attack.ShootingModules[0].EnableModule(false);
        var pistol = attack.ShootingModules[0].Weapon!;
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 1000 }, new Vector3(0f, 0f, 40f));
        // An inactive zombie cannot be hit, so the projectiles fly out their whole lifetime.
        // FarTarget still gives the weapon a position to aim at.
        zombie.SceneObject.SetActive(false);
        var target = new FarTarget(zombie);

        // Never started, the level is still paused, and so are the projectiles made with the weapon.
        level.Bus.Fire(new Pause(false));

        // The pool is made with the weapon: as many as its fastest fire keeps in the air for a whole lifetime.
        var reserved = pistol.CreatedCount;
        Assert.True(reserved > 2, $"{reserved} projectiles made with the pistol");
        Assert.Equal(reserved, pistol.IdleCount);
        pistol.DamageEnemy(target, 1);
        level.Tick();
        pistol.DamageEnemy(target, 1);
        Assert.Equal(reserved, pistol.CreatedCount);
        // At 7.9 seconds both shots are still out, and 0.2 later both have passed their eight
        // seconds and are idle again.
        level.RunSeconds(7.9f);
        Assert.Equal(reserved - 2, pistol.IdleCount);
        level.RunSeconds(0.2f);
        Assert.Equal(reserved, pistol.IdleCount);
        // The front of the list is the next to be handed out, and a returned projectile goes to
        // the back. After this round trip another one is in front, and the shot below takes it.
        var oldest = pistol._missiles[0];
        Assert.Same(oldest, pistol.ReturnBullet());
        pistol.AddInPool(oldest);
        var next = pistol._missiles[0];

        pistol.DamageEnemy(target, 1);
        var flying = pistol.CreatedCount;
        // The pistol is replaced while its projectile is in the air. The following 8.2 seconds
        // cover that projectile's whole life, after which it and the weapon must be gone.
        attack.ShootingModules[0].CreateWeapon(attack.ReturnWeaponByType(WeaponType.Uzi)!);
        level.RunSeconds(8.2f);
        Assert.True(pistol.SceneObject.IsDestroyed, $"{pistol.SceneObject.Name} {attack.ShootingModules[0].Weapon?.Name}");
        Assert.Equal(reserved, flying);
        Assert.True(next.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_weapon_lends_its_idle_projectiles_only_to_one_of_its_kind()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        // Builds a weapon that sits on no mount, so nothing but the test fires it or touches its
        // pool.
        Weapon Gun(WeaponType kind) => HeroContent.WeaponBlueprintOf(HeroContent.Weapons.First(w => w.Kind == kind)).Create(level.Scene, new Vector3(5f, 1f, 5f));
        var lender = Gun(WeaponType.AK47);
        var borrower = Gun(WeaponType.AK47);
        var other = Gun(WeaponType.Uzi);
        lender.Reserve(2);
        var borrowed = borrower.IdleCount;

        // The refused loans, to another kind and to itself, come first. The counts after the
        // accepted one then also prove that they moved nothing: the borrower gains one and the
        // lender goes from 2 to 1.
        Assert.False(lender.LendIdle(other));
        Assert.False(lender.LendIdle(lender));
        Assert.True(lender.LendIdle(borrower));
        Assert.Equal(borrowed + 1, borrower.IdleCount);
        Assert.Equal(1, lender.IdleCount);

        // The borrowed projectile flies for its new weapon and goes back to that one's pool.
        var created = borrower.CreatedCount;
        // The loop takes one more than the borrower had of its own, so the last one out has to be
        // the lent projectile. An unchanged total shows that none was created for it.
        for (var i = 0; i <= borrowed; i++)
        {
            borrower.ReturnBullet();
        }

        Assert.Equal(created, borrower.CreatedCount);
    }

    [Fact]
    public void A_short_grenade_throw_still_flies_half_a_second_and_damages_zombies_in_range()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        var launcher = HeroContent.WeaponBlueprintOf(HeroContent.Weapons.First(w => w.Kind == WeaponType.GrenadeLauncher)).Create(level.Scene, new Vector3(5f, 0f, 5f));
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 1000 }, new Vector3(5f, 0f, 5.5f));
        launcher.DamageEnemy(zombie, 40);
        var grenade = level.Scene.FindComponent<Granade>()!;
        // The target is only half a unit away, so the flight time comes from the lower limit and
        // not from the distance.
        Assert.Equal(Granade.MinFlightTime, grenade.FlightTime);
        // After 0.3 seconds the grenade is still flying. At 0.6 it has landed, taken 40 from the
        // zombie's 1000 and gone back to the launcher's pool.
        level.RunSeconds(0.3f);
        Assert.Equal(1000, zombie.Health);
        level.RunSeconds(0.3f);
        Assert.Equal(960, zombie.Health);
        Assert.Equal(1, launcher.IdleCount);
    }

    [Fact]
    public void Shotgun_pellets_spread_across_the_line_of_fire_wherever_the_target_stands()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        var shotgun = HeroContent.WeaponBlueprintOf(HeroContent.Weapons.First(w => w.Kind == WeaponType.Shotgun)).Create(level.Scene, Vector3.Zero);
        // One target straight ahead and one about 63 degrees to the side. Offsets along a fixed
        // world axis would look right for the first and shrink for the second.
        foreach (var at in new[] { new Vector3(0f, 0f, 10f), new Vector3(20f, 0f, 10f) })
        {
            var zombie = level.PlaceZombie(new ZombieTemplate(), at);
            shotgun.DamageEnemy(zombie, 5);
            var pellets = level.Scene.FindComponents<Bullet>().TakeLast(3).ToList();
            // Both directions are flattened to the ground before the angle is measured. Clamp is
            // needed because rounding can push the dot product just above 1, where Acos returns
            // NaN. The angles carry no sign, so after sorting the pellet on the line comes first
            // and an outer one, about 0.1 radians off, comes last.
            var angles = pellets.Select(p => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(p.Transform.Forward.X, 0f, p.Transform.Forward.Z)), Vector3.Normalize(at)), -1f, 1f))).OrderBy(a => a).ToList();
            Assert.InRange(angles[0], 0f, 0.01f);
            Assert.InRange(angles[2], 0.09f, 0.11f);
            zombie.SceneObject.SetActive(false);
        }
    }

    /// <summary>A target that reports a zombie's position but takes no part in collisions.</summary>
    private sealed class FarTarget(Enemy zombie) : IEnemy
    {
        public Holdout.Engine.Core.SceneObject SceneObject => zombie.SceneObject;

        public bool Died { get; set; }

        public bool IsFrozen { get; set; }

        public bool IsBoss => false;

        /// <summary>
        /// Hits are swallowed on purpose, so a shot at this target cannot change the zombie behind
        /// it.
        /// </summary>
        public void TakeDamage(int value)
        {
        }
    }
}
