/*
 * Drives a turret gun through a simulated level: it ignores a zombie outside its radius, hits one
 * inside it, and deals no damage during a pause. The gun is built in the callback of
 * ConstructionsLevel.Start, then watched through zombie health and the weapon's counters.
 */
using System.Numerics;
using Holdout.Content.Constructions;
using Holdout.Content.Data;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public class TowerGunTests
{
    [Fact]
    public void A_tower_gun_shoots_the_zombie_in_its_radius_and_holds_fire_while_paused_or_out_of_range()
    {
        TowerGun gun = null!;
        using var level = ConstructionsLevel.Start((scene, system) =>
        {
            var tower = ConstructionsLevel.Plain(scene, system, new Vector3(10f, 0f, 0f), 100f, [0f], new Vector3(2f, 3f, 2f), objIndex: 5);
            gun = tower.SceneObject.AddComponent(new TowerGun
            {
                _shootingRadius = 6f,
                _shootDelay = 0.3f,
                _weaponBlueprint = ConstructionContent.TurretBlueprint(new TowerGunLayout(6f, 0.3f, 4)),
                _weaponAnchor = tower.SceneObject,
            });
        });
        Assert.NotNull(gun.Weapon);
        var still = new ZombieTemplate { Health = 1000, Speed = 0.01f };
        // The tower stands at x = 10 with a radius of 6, so this zombie is 10 away and out of
        // reach; the one placed later at x = 13 is only 3 away.
        var far = level.PlaceZombie(still, new Vector3(20f, 0f, 0f));
        level.RunSeconds(1f);
        Assert.Equal(0, gun.Weapon!.CreatedCount);

        var near = level.PlaceZombie(still, new Vector3(13f, 0f, 0f));
        Assert.True(level.RunUntil(() => near.Health < 1000, 3f), "the zombie in range was never hit");
        Assert.Equal(1000, far.Health);

        level.Bus.Fire(new Pause(true));
        level.RunSeconds(0.5f);
        var shots = gun.Weapon.CreatedCount + gun.Weapon.IdleCount;
        // Sampled half a second into the pause, so a hit landing right after the pause event does
        // not fail the comparison below.
        var health = near.Health;
        level.RunSeconds(1.5f);
        Assert.Equal(health, near.Health);
        level.Bus.Fire(new Pause(false));
        Assert.True(level.RunUntil(() => near.Health < health, 2f));
        Assert.True(shots > 0);
    }
}
