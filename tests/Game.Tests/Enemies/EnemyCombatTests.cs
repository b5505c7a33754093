/*
 * Exercises zombies in a running level: how they approach and strike, lose health, die and drop
 * things, and how they react to pausing and freezing. Tests set up the scene through options,
 * place zombies from a template, let ticks or seconds pass, and then read components, game
 * counters and recorded signals. A loaded level stays paused until StartLevel is called, so
 * Started does that after settling, and a test that needs the pause loads the fixture itself.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Enemies;

public class EnemyCombatTests
{
    /// <summary>
    /// The caller owns the returned level and must dispose it. Anything the scene needs from the
    /// start goes into configure, since it is applied while loading.
    /// </summary>
    private static LevelFixture Started(Action<LevelOptions>? configure = null)
    {
        var level = LevelFixture.Load(configure);
        level.Settle();
        level.StartLevel();
        return level;
    }

    /// <summary>Game times at which the hero's health dropped.</summary>
    private static List<double> HitTimes(LevelFixture level, float seconds)
    {
        var times = new List<double>();
        var last = level.Hero!.Health;
        // The condition always returns false, so the run lasts the full time and serves only to
        // sample health along the way. Two hits between samples would give one entry, which is why
        // the caller also checks the total damage.
        level.RunUntil(() =>
        {
            if (level.Hero.Health < last)
            {
                times.Add(level.Time);
                last = level.Hero.Health;
            }

            return false;
        }, seconds);
        return times;
    }

    /// <summary>
    /// The stop distance is 0.8 of the damage range: 0.8 × 2 = 1.6 and 0.8 × 10 = 8.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.6f)]
    [InlineData(10f, 8f)]
    public void A_zombie_stops_below_four_fifths_of_its_hit_radius_from_a_walkable_target(float range, float stop)
    {
        // Without a house the hero is the goal. He stands 25 units from the zombie, inside its
        // search range of 30.
        using var level = Started(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, -10f);
        });
        var zombie = level.PlaceZombie(new ZombieTemplate { DamageRange = range, CheckTargetsRange = 30f }, new Vector3(0f, 0f, 15f));
        var agent = zombie.GetComponent<NavAgent>()!;
        Assert.True(level.RunUntil(() => agent.IsStopped, 20f));
        // The zombie halts in the first step that takes it below the limit, so it may end slightly
        // nearer but never farther.
        Assert.InRange(agent.RemainingDistance, stop - 0.1f, stop);
    }

    [Fact]
    public void Attacks_start_once_per_attack_delay_and_each_hit_lands_at_the_hit_frame()
    {
        using var level = Started(o => o.House = false);
        level.PlaceZombie(new ZombieTemplate { AttackDelay = 1.25f, Damage = 7f, CheckTargetsRange = 30f }, new Vector3(0f, 0f, 0f));
        var times = HitTimes(level, 8f);

        Assert.InRange(times.Count, 5, 7);
        // Each hit time is paired with the next one. The gap may differ from 1.25 s by a little
        // because hits fall on whole steps.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 1.24, 1.27));
        // Ties the count to the damage: six hits must leave 1000 - 42 = 958, so a double hit
        // hidden in one sample would show here.
        Assert.Equal(1000f - (7f * times.Count), level.Hero!.Health);
    }

    [Fact]
    public void A_zombie_sent_to_the_house_centre_stops_at_its_wall_and_strikes_it()
    {
        // With no hero in the level the zombie goes for the house.
        using var level = Started(o => o.Hero = false);
        var zombie = level.PlaceZombie(new ZombieTemplate { DamageRange = 1.5f }, new Vector3(3f, 0f, 14f));
        Assert.True(level.RunUntil(() => level.House!.Health < level.House.MaxHealth, 15f));
        var houseBox = level.House!.GetComponent<BoxCollider>()!;
        // Reach is measured to the box's surface; the centre lies inside the walls, where the
        // zombie cannot stand.
        Assert.InRange(houseBox.DistanceTo(zombie.Transform.Position), 0f, 1.5f);
    }

    [Fact]
    public void One_hit_damages_every_target_within_reach()
    {
        // The hero and the fence stand 0.8 units from the zombie on opposite sides, both within
        // its range of 1.5.
        using var level = Started(o =>
        {
            o.HeroPosition = new Vector3(8f, 0f, 8.8f);
            o.Fences.Add(new Vector3(8f, 0f, 7.2f));
        });
        var zombie = level.PlaceZombie(new ZombieTemplate { DamageRange = 1.5f, Damage = 10f }, new Vector3(8f, 0f, 8f));
        level.Tick(2);
        // Strikes directly instead of waiting for the hit frame of an attack animation.
        zombie.CheckForEnemies();

        Assert.Equal(990f, level.Hero!.Health);
        // A fence's Health is a share from 0 to 1, so 10 points of damage take off 0.1.
        Assert.Equal(0.9f, level.Constructions.ReturnConstructableObjects()[0].Health, 4);
    }

    [Fact]
    public void A_zombie_dies_counts_and_drops_once_per_enabling()
    {
        using var level = Started(o => o.Pickups = true);
        // The last argument scales health: 10 × 1.25 = 12.5, cut to the whole number 12.
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 10, ResourcesOnDeath = 3 }, new Vector3(6f, 0f, 12f), 1.25f);
        level.Tick(2);
        Assert.Equal((12, 1), (zombie.Health, level.Game.EnemiesCount));

        zombie.TakeDamage(5);
        Assert.Equal(7, zombie.Health);
        // The first blow kills. The second comes at once and the third a second later, and neither
        // may add a kill or another set of drops.
        zombie.TakeDamage(20);
        zombie.TakeDamage(20);
        level.RunSeconds(1f);
        zombie.TakeDamage(20);

        Assert.Equal((0, 1), (level.Game.EnemiesCount, level.Game.EnemiesKilled));
        Assert.True(zombie.Died);
        // Jeton is itself a kind of Resource, so it has to be filtered out to count plain
        // resources.
        var resources = level.Scene.FindComponents<Resource>().FindAll(static r => r is not Jeton);
        Assert.Equal(3, resources.Count);
        Assert.All(resources, r => Assert.InRange(Vector3.Distance(r.Transform.Position, zombie.Transform.Position), 0f, 0.75f));

        var animator = zombie.GetComponent<AnimationController>()!;
        Assert.True(animator.IsInState("Death1") || animator.IsInState("Death2"));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        // A dying body must not block, steer or be pushed, so its collider and agent are off and
        // its rigid body is kinematic.
        Assert.False(zombie.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(zombie.GetComponent<NavAgent>()!.Enabled);
        Assert.True(zombie.GetComponent<RigidBody>()!.IsKinematic);

        // Brings the time since death to 2.1 s, by which point the object has been deactivated.
        level.RunSeconds(1.1f);
        Assert.False(zombie.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Every row has a certain outcome, so 20 kills give 0 or 20 drops without luck. In the third
    /// row a 40 % jeton chance becomes certain because extremeMode is set.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false, 20, 0)]
    [InlineData(0, 0, false, 0, 0)]
    [InlineData(0, 40, true, 0, 20)]
    [InlineData(0, 100, false, 0, 20)]
    public void Drop_chances_follow_their_settings(int healthProcent, int jetonProcent, bool survival, int healthPickups, int jetons)
    {
        using var level = Started(o =>
        {
            o.Pickups = true;
            o.Preferences = p => p.SetInt("extremeMode", survival ? 1 : 0);
        });
        var template = new ZombieTemplate { HealthDropProcent = healthProcent, JetonDropProcent = jetonProcent, JetonsOnDeath = 1 };
        for (var i = 0; i < 20; i++)
        {
            var zombie = level.PlaceZombie(template, new Vector3(-10f + i, 0f, 12f));
            level.Tick(2);
            zombie.TakeDamage(100);
        }

        // The last zombie was killed after its ticks, so one more lets the level process that
        // death before counting.
        level.Tick();
        Assert.Equal(healthPickups, level.Scene.FindComponents<AdditionalHealth>().Count);
        Assert.Equal(jetons, level.Scene.FindComponents<Jeton>().Count);
    }

    [Fact]
    public void About_one_death_in_ten_offers_a_bonus_crate_a_few_metres_away()
    {
        using var level = Started();
        for (var i = 0; i < 200; i++)
        {
            var zombie = level.PlaceZombie(new ZombieTemplate(), new Vector3(-10f + (i % 20), 0f, 12f));
            level.Tick(2);
            zombie.TakeDamage(100);
            // The places along X repeat after 20 zombies, so each row is given time to disappear
            // before the next one is placed.
            if (i % 20 == 19)
            {
                level.RunSeconds(2.1f);
            }
        }

        var crates = level.Signals.Of<TriggerInGameBonuses>();
        // One in ten of 200 deaths is 20 on average; the wide band leaves room for chance.
        Assert.InRange(crates.Count, 10, 35);
        Assert.All(crates, c =>
        {
            // The crate may lie on either side, but 2 to 4 units away on each axis, so between
            // about 2.8 and 5.7 in a straight line.
            var offset = c.crateAppearPosition - c.initPosition;
            Assert.InRange(MathF.Abs(offset.X), 2f, 4f);
            Assert.InRange(MathF.Abs(offset.Z), 2f, 4f);
            Assert.Equal(0f, offset.Y);
        });
    }

    [Fact]
    public void A_lost_zombie_or_one_in_a_death_zone_dies_without_drops_but_counts_as_killed()
    {
        using var level = Started(o =>
        {
            o.Pickups = true;
            o.More = (scene, _) =>
            {
                // The zone reaches from z = 8.5 to 11.5, so a zombie walking from z = 13 to z = 8
                // must cross it.
                var zone = scene.CreateObject("Pit", new Vector3(-10f, 0f, 10f));
                zone.AddComponent(new BoxCollider { Size = new Vector3(3f, 2f, 3f), Center = new Vector3(0f, 1f, 0f), IsTrigger = true });
                zone.AddComponent<DeathZone>();
            };
        });
        // Both chances are 100 %, so the absence of pickups proves that these deaths suppress
        // drops.
        var template = new ZombieTemplate { ResourcesOnDeath = 2, HealthDropProcent = 100, JetonDropProcent = 100 };
        var lost = level.PlaceZombie(template, new Vector3(10f, 0f, 10f));
        lost.SetupTargetPos(new Vector3(10f, 0f, -60f));
        var fallen = level.PlaceZombie(template, new Vector3(-10f, 0f, 13f));
        level.Tick(2);
        fallen.GetComponent<NavAgent>()!.Destination = new Vector3(-10f, 0f, 8f);

        Assert.True(level.RunUntil(() => fallen.Died, 3f));
        // The lost zombie must outlive the fallen one, which shows that the two die for separate
        // reasons.
        Assert.False(lost.Died);
        Assert.True(level.RunUntil(() => lost.Died, 1.5f));

        Assert.Equal((0, 2), (level.Game.EnemiesCount, level.Game.EnemiesKilled));
        Assert.Empty(level.Scene.FindComponents<Resource>());
        Assert.Empty(level.Scene.FindComponents<AdditionalHealth>());
        Assert.Empty(level.Signals.Of<TriggerInGameBonuses>());
    }

    [Fact]
    public void A_zombie_created_while_the_level_is_paused_stays_still_until_it_resumes()
    {
        // Loads without Started, because that would already end the pause.
        using var level = LevelFixture.Load();
        level.Settle();
        Assert.True(level.Game.IsOnPause);
        var zombie = level.PlaceZombie(new ZombieTemplate(), new Vector3(0f, 0f, 12f));
        level.RunSeconds(2f);
        Assert.True(zombie.IsActive);
        Assert.Equal(0f, zombie.GetComponent<AnimationController>()!.Speed);
        Assert.False(zombie.GetComponent<NavAgent>()!.Enabled);
        Assert.Equal(12f, zombie.Transform.Position.Z, 2);

        // The next target pass (every 1.5 s, skipped while paused) sets it going.
        level.StartLevel();
        // Waiting for the target pass takes up to 1.5 s, which leaves at least one second to walk
        // from z = 12 past 11.
        level.RunSeconds(2.5f);
        Assert.True(zombie.Transform.Position.Z < 11f);
        Assert.Equal(1f, zombie.GetComponent<AnimationController>()!.Speed);
    }

    [Fact]
    public void A_pause_never_wakes_a_dying_zombie()
    {
        using var level = Started();
        var zombie = level.PlaceZombie(new ZombieTemplate(), new Vector3(0f, 0f, 12f));
        level.Tick(2);
        zombie.TakeDamage(100);
        // Resuming normally switches agents back on, so the handler has to leave out a zombie that
        // is already dying.
        level.Bus.Fire(new Pause(true));
        level.Bus.Fire(new Pause(false));
        Assert.False(zombie.GetComponent<NavAgent>()!.Enabled);
        Assert.True(zombie.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void Freezing_halves_the_walking_speed_until_it_is_cleared()
    {
        using var level = Started();
        var zombie = level.PlaceZombie(new ZombieTemplate { Speed = 4f }, new Vector3(0f, 0f, 12f));
        var agent = zombie.GetComponent<NavAgent>()!;
        zombie.IsFrozen = true;
        // The agent's speed changes as soon as the flag is set, without a tick, and clearing it
        // brings back the full 4.
        Assert.Equal(2f, agent.Speed);
        zombie.IsFrozen = false;
        Assert.Equal(4f, agent.Speed);
    }
}
