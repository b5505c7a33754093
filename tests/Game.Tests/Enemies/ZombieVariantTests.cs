/*
 * Puts the special zombie kinds into a loaded level and checks how they climb, stop, shoot, throw,
 * spawn and die. Started builds the level and logs particle and spawn signals; a test then places
 * a zombie or fires a request, runs simulated time until something happens, and reads the log or
 * the objects. For throwers, ThrowerGraph supplies the clip whose events name SpawnDoll and
 * ThrowDoll, and a landed doll fires SpawnEnemy to bring its zombie. The allocation test loads its
 * level directly, because a signal log would add to its count.
 */
using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Enemies;

public class ZombieVariantTests
{
    private static readonly ZombieLook DollLook = new(ZombieSilhouette.Ragdoll, 1f, Color.White, Color.Gray, Color.Gray, Color.White, false, ZombieMarks.None);

    /// <summary>
    /// The caller owns the returned level and must dispose it. Recording is switched on before
    /// Settle and StartLevel, so signals fired by those two steps are in the log as well, and a
    /// test that expects a single signal counts from there.
    /// </summary>
    private static LevelFixture Started(Action<LevelOptions>? configure = null)
    {
        var level = LevelFixture.Load(configure);
        level.Signals.Record<TriggerParticles>();
        level.Signals.Record<SpawnEnemy>();
        level.Settle();
        level.StartLevel();
        return level;
    }

    /// <summary>A thrower's clip: the doll into the hand early, thrown at the middle.</summary>
    private static AnimatorGraph ThrowerGraph()
    {
        // The attack clip lasts one second, so the doll appears 0.1 s in and leaves the hand at
        // 0.5 s. Attack can be entered only from Idle, and the exit at the clip's end leads back
        // there, so the thrower can attack again. The deaths can cut in from any state.
        var graph = new AnimatorGraph("test thrower").AddFloat("Run").AddTrigger("Attack").AddTrigger("Death 1").AddTrigger("Death 2");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", 1f, Looping: true));
        var attack = layer.AddState("Attack", new MotionClip("attack", 1f));
        attack.AddEvent(nameof(ThrowerZombie.SpawnDoll), 0.1f);
        attack.AddEvent(nameof(ThrowerZombie.ThrowDoll), 0.5f);
        idle.AddTransition(attack).WhenTrigger("Attack");
        attack.AddTransition(idle).AtExitTime(1f);
        layer.AddAnyStateTransition(layer.AddState("Death1", new MotionClip("death1", 1f))).WhenTrigger("Death 1");
        layer.AddAnyStateTransition(layer.AddState("Death2", new MotionClip("death2", 1f))).WhenTrigger("Death 2");
        return graph;
    }

    [Fact]
    public void A_climbing_zombie_shot_during_its_climb_takes_no_damage_and_rises_in_a_spray_of_earth()
    {
        using var level = Started(o => o.House = false);
        var climber = level.PlaceZombie(new ZombieTemplate { Create = static () => new ClimbZombie(), EnablingDelay = 2f, Health = 10 }, new Vector3(3f, 0f, 5f));
        // The burst has to be in the log as soon as the zombie is placed, before the test runs any
        // time of its own.
        var burst = Assert.Single(level.Signals.Of<TriggerParticles>());
        Assert.Equal((ParticleType.ClimbZombie, 50, Vector3.UnitY), (burst.particleType, burst.emitCount, burst.direction));
        Assert.Equal(climber.Transform.Position, burst.emitPosition);

        // One second is halfway through the two-second enabling delay. The hit of 50 is five times
        // the zombie's health, so a climb that let even part of it through would show.
        level.RunSeconds(1f);
        climber.TakeDamage(50);
        Assert.Equal(10, climber.Health);
        Assert.False(climber.IsActive);

        // 1 + 1.1 = 2.1 seconds, just past the delay. The same zombie now takes damage: 10 - 4 =
        // 6.
        level.RunSeconds(1.1f);
        Assert.True(climber.IsActive);
        climber.TakeDamage(4);
        Assert.Equal(6, climber.Health);
    }

    /// <summary>
    /// With a range of 10 the sniper should halt at 10 and the common zombie at 10 × 0.8 = 8. Each
    /// band reaches 0.15 below that, room for the step that crosses the line.
    /// </summary>
    [Theory]
    [InlineData(true, 9.85f, 10f)]
    [InlineData(false, 7.85f, 8f)]
    public void A_sniper_stops_at_its_whole_range_where_a_common_zombie_comes_on_to_four_fifths(bool sniper, float least, float most)
    {
        using var level = Started(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, -10f);
        });
        var template = new ZombieTemplate
        {
            DamageRange = 10f,
            CheckTargetsRange = 40f,
            Create = sniper ? static () => new SniperZombie() : static () => new SlowZombie(),
        };
        // It starts 25 units from the hero, inside the search range of 40 but well outside the
        // damage range, so it has to walk. An agent that counted as stopped before setting off
        // would fail the distance check.
        var zombie = level.PlaceZombie(template, new Vector3(0f, 0f, 15f));
        var agent = zombie.GetComponent<NavAgent>()!;
        Assert.True(level.RunUntil(() => agent.IsStopped, 20f));
        Assert.InRange(agent.RemainingDistance, least, most);
    }

    [Fact]
    public void A_sniper_shot_flies_to_where_the_target_stood_hurts_it_there_and_misses_it_once_it_has_stepped_aside()
    {
        using var level = Started(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, 0f);
        });
        // The sniper stands 12 units away with a range of 8, so it comes closer before it shoots.
        // Dress gives it the blueprint that its shots are made from.
        var sniper = (SniperZombie)level.PlaceZombie(
            new ZombieTemplate
            {
                Create = static () => new SniperZombie(),
                DamageRange = 8f,
                CheckTargetsRange = 30f,
                Damage = 9f,
                AttackDelay = 3f,
                Dress = static (_, e) => ((SniperZombie)e)._missile = ZombieVariants.ShotBlueprint(),
            },
            new Vector3(0f, 0f, 12f));
        var hero = level.Hero!;
        var health = hero.Health;

        // The first shot meets the hero where he stands: it starts a metre above the sniper.
        Assert.True(level.RunUntil(() => level.Scene.FindComponent<SniperShot>() is { IsFlying: true }, 10f));
        // The waits below all watch this one object. That works only because the second shot uses
        // the same glob; a new glob for it would leave this one idle and the next wait would time
        // out.
        var shot = level.Scene.FindComponent<SniperShot>()!;
        Assert.Equal(sniper.Transform.Position.Z, shot.Transform.Position.Z, 0.5f);
        // Heights differ between a landing point and the hero's position, so only the flat
        // distance is compared.
        Assert.Equal(0f, MathUtil.FlatDistance(shot.LandingPoint, hero.Transform.Position), 0.3f);
        Assert.True(level.RunUntil(() => !shot.IsFlying, 3f));
        Assert.Equal(health - 9f, hero.Health);

        // The next one is on its way to the same spot; the hero steps aside and it splashes on the ground.
        Assert.True(level.RunUntil(() => shot.IsFlying, 5f));
        // The hero moves only once the shot is in the air, when its landing point is already set.
        // Four units aside is out of its reach, so his health stays at the value after the first
        // hit, health - 9.
        hero.Transform.Position = new Vector3(4f, 0f, 0f);
        Assert.True(level.RunUntil(() => !shot.IsFlying, 3f));
        Assert.Equal(health - 9f, hero.Health);

        // The same glob each time: shots are kept, not made anew.
        Assert.Equal(1, sniper.ShotsCreated);
    }

    [Fact]
    public void Snipers_share_their_idle_globs_so_a_sniper_new_to_the_fight_makes_none()
    {
        using var level = Started(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, 0f);
        });
        // The delay of 60 seconds is longer than all the waits in this test together (10 + 3 +
        // 10), so the first sniper shoots only once and the glob's second flight must belong to
        // the second sniper.
        var template = new ZombieTemplate
        {
            Create = static () => new SniperZombie(),
            DamageRange = 8f,
            CheckTargetsRange = 30f,
            Damage = 1f,
            AttackDelay = 60f,
            Dress = static (_, e) => ((SniperZombie)e)._missile = ZombieVariants.ShotBlueprint(),
        };
        var first = (SniperZombie)level.PlaceZombie(template, new Vector3(0f, 0f, 10f));
        Assert.True(level.RunUntil(() => level.Scene.FindComponent<SniperShot>() is { IsFlying: true }, 10f));
        var glob = level.Scene.FindComponent<SniperShot>()!;
        Assert.True(level.RunUntil(() => !glob.IsFlying, 3f));

        // The first glob has landed and is idle by now. Placing the second sniper earlier could
        // find it still in flight, with nothing to share.
        var second = (SniperZombie)level.PlaceZombie(template, new Vector3(0f, 0f, -10f));
        Assert.True(level.RunUntil(() => glob.IsFlying, 10f));
        // The second sniper comes from z = -10 and stops about 8 from the hero, so a glob near z =
        // -8 was launched by it and not by the first sniper, on the positive side.
        Assert.InRange(glob.Transform.Position.Z, -9f, -6f);
        Assert.Equal((1, 0), (first.ShotsCreated, second.ShotsCreated));
        // Inactive objects are counted too, so a spare glob that was made and hidden would also
        // fail the test.
        Assert.Single(level.Scene.FindComponents<SniperShot>(includeInactive: true));
    }

    /// <summary>
    /// The first case falls under the floor (3 × 100 = 300, raised to 500), the second sits exactly
    /// on it (5 × 100 = 500), and the third is above it (12 × 100 = 1200).
    /// </summary>
    [Theory]
    [InlineData(3f, 500f)]
    [InlineData(5f, 500f)]
    [InlineData(12f, 1200f)]
    public void A_throw_is_a_hundred_per_metre_of_path_and_at_least_five_hundred(float remaining, float strength) =>
        Assert.Equal(strength, ThrowerZombie.ThrowStrength(remaining));

    [Fact]
    public void A_thrown_doll_flies_in_an_arc_lands_near_the_target_and_becomes_one_zombie_of_its_kind()
    {
        using var level = Started(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, 0f);
            // The level needs a template of the doll's own kind, or the spawn request at the end
            // would have nothing to build.
            o.Zombies.Add(new ZombieTemplate { Type = EnemyType.TYPE2RagdollZombie, Create = static () => new RagdollZombie() });
        });
        // After the first throw the test runs at most 4 + 1.5 seconds, far less than the attack
        // delay of 20, so the single spawn signal and the single doll both come from one throw.
        var thrower = (ThrowerZombie)level.PlaceZombie(
            new ZombieTemplate
            {
                Type = EnemyType.TYPE2ThrowerZombie,
                Create = static () => new ThrowerZombie(),
                Animator = ThrowerGraph(),
                DamageRange = 10f,
                CheckTargetsRange = 30f,
                AttackDelay = 20f,
                Dress = static (_, e) => ((ThrowerZombie)e).doll = ZombieVariants.DollBlueprint(EnemyType.TYPE2RagdollZombie, DollLook),
            },
            new Vector3(0f, 0f, 14f));

        Assert.True(level.RunUntil(() => level.Scene.FindComponent<Doll>() is { IsFlying: true }, 10f));
        var doll = level.Scene.FindComponent<Doll>()!;
        var from = doll.Transform.Position;
        var peak = from.Y;
        // The condition also does the measuring: it is checked as the level runs, so it keeps the
        // highest point seen up to the landing. Rising more than a unit above the release point is
        // what makes the flight an arc.
        Assert.True(level.RunUntil(() =>
        {
            peak = MathF.Max(peak, doll.Transform.Position.Y);
            return doll.Collided;
        }, 4f));
        Assert.True(peak > from.Y + 1f, $"the doll rose only to {peak} from {from.Y}");
        var landed = doll.Transform.Position;

        // Thrown from 8 m out (four fifths of its reach), it comes down within a few metres of the hero.
        Assert.InRange(MathUtil.FlatDistance(landed, level.Hero!.Transform.Position), 0f, 3.5f);
        // The zombie is asked for some time after the landing, not at the touch itself, so the
        // level runs on before the log is read.
        level.RunSeconds(1.5f);
        var spawn = Assert.Single(level.Signals.Of<SpawnEnemy>());
        Assert.Equal(EnemyType.TYPE2RagdollZombie, spawn.Type);
        Assert.Equal(0f, MathUtil.FlatDistance(spawn.Pos, landed), 2f); // after its bounce
        Assert.Contains(level.Zombies(), z => z.EnemyType == EnemyType.TYPE2RagdollZombie);

        // The doll has gone back to the idle dolls for the next throw.
        Assert.False(doll.SceneObject.ActiveSelf);
        Assert.Equal(1, thrower.DollsCreated);
    }

    [Fact]
    public void Globs_dolls_and_the_dolls_zombies_come_and_go_without_allocating_once_warm()
    {
        // No signal log: recording would allocate.
        using var level = LevelFixture.Load(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, 0f);
            o.Zombies.Add(new ZombieTemplate { Type = EnemyType.RagdollZombie, Create = static () => new RagdollZombie(), Health = 1, JetonDropProcent = 0 });
        });
        level.Settle();
        level.StartLevel();
        // Zombies put aside now spare the fight from building them later, which would show up in
        // the measured bytes.
        level.Spawners!.Reserve(EnemyType.RagdollZombie, 8);
        var sniper = (SniperZombie)level.PlaceZombie(
            new ZombieTemplate
            {
                Create = static () => new SniperZombie(),
                DamageRange = 8f,
                CheckTargetsRange = 30f,
                Damage = 1f,
                AttackDelay = 1f,
                Dress = static (_, e) => ((SniperZombie)e)._missile = ZombieVariants.ShotBlueprint(),
            },
            new Vector3(-4f, 0f, 12f));
        var thrower = (ThrowerZombie)level.PlaceZombie(
            new ZombieTemplate
            {
                Type = EnemyType.ThrowerZombie,
                Create = static () => new ThrowerZombie(),
                Animator = ThrowerGraph(),
                DamageRange = 10f,
                CheckTargetsRange = 30f,
                AttackDelay = 1.5f,
                Dress = static (_, e) => ((ThrowerZombie)e).doll = ZombieVariants.DollBlueprint(EnemyType.RagdollZombie, DollLook),
            },
            new Vector3(4f, 0f, 14f));

        // The dolls' zombies are shot down as they stand, and put away for the next doll.
        var found = new List<RagdollZombie>(16);
        void Fight()
        {
            // Twelve seconds hold several attacks of both zombies, whose delays are 1 and 1.5
            // seconds. Killing once a second keeps the dolls' zombies returning to be used again.
            for (var second = 0; second < 12; second++)
            {
                level.RunSeconds(1f);
                found.Clear();
                level.Scene.FindComponents(found);
                foreach (var zombie in found)
                {
                    if (zombie.IsActive)
                    {
                        zombie.TakeDamage(zombie.Health);
                    }
                }
            }
        }

        // Each one's glob and doll are made by its first throws; the reused zombie's first life builds its calls.
        Fight();
        Fight();
        // These counts are read before the byte counter, since asking the level for its zombies
        // may allocate a list.
        var (shots, dolls, built) = (sniper.ShotsCreated, thrower.DollsCreated, level.Zombies(activeOnly: false).Count);
        var killed = level.Game.EnemiesKilled;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Fight();
        // The difference is stored before any assertion, because the message strings below
        // allocate.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Zero bytes would prove nothing if nothing had happened, so at least three dolls' zombies
        // must have lived and died in the measured fight.
        Assert.True(level.Game.EnemiesKilled >= killed + 3, $"{level.Game.EnemiesKilled - killed} of the dolls' zombies killed");
        Assert.Equal((shots, dolls, built), (sniper.ShotsCreated, thrower.DollsCreated, level.Zombies(activeOnly: false).Count));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_doll_that_bounces_and_touches_the_ground_again_still_makes_one_zombie()
    {
        using var level = Started(o => o.House = false);
        // No thrower is needed here: the doll is made straight from its blueprint, 3 units up, and
        // thrown by hand.
        var doll = ZombieVariants.DollBlueprint(EnemyType.RagdollZombie, DollLook).Create(level.Scene, new Vector3(0f, 3f, 0f));
        level.Tick();
        doll.ThrowRigidbodies(new Vector3(0f, 0f, 600f));
        Assert.True(level.RunUntil(() => doll.Collided, 4f));
        // Five more landings over 1.5 seconds stand in for the bounces, both before and after the
        // delayed spawn could fire. The log must still hold one request.
        for (var i = 0; i < 5; i++)
        {
            doll.Land();
            level.RunSeconds(0.3f);
        }

        level.RunSeconds(1f);
        Assert.Single(level.Signals.Of<SpawnEnemy>());
    }

    /// <summary>
    /// One point lies far off the level, the other off to its side. Neither is walkable, so the
    /// spawner has to move the zombie to ground that is.
    /// </summary>
    [Theory]
    [InlineData(0f, -500f)]
    [InlineData(90f, 3f)]
    public void A_zombie_asked_for_off_the_walkable_ground_comes_up_on_its_nearest_walkable_spot(float x, float z)
    {
        using var level = Started();
        var before = level.Zombies(activeOnly: false);
        level.Bus.Fire(new SpawnEnemy(EnemyType.SlowZombie, new Vector3(x, 0f, z)));
        level.Tick();
        // The new zombie is recognised as the one missing from the earlier list, which includes
        // inactive ones.
        var zombie = Assert.Single(level.Zombies(activeOnly: false), e => !before.Contains(e));
        var grid = level.Scene.GetSystem<NavigationSystem>().Grid!;
        Assert.True(grid.IsWalkable(zombie.Transform.Position), $"placed at {zombie.Transform.Position}");
    }

    [Fact]
    public void A_doll_with_a_landing_sensor_asks_once_for_a_rag_doll_zombie_at_the_sensor_and_is_done()
    {
        Doll doll = null!;
        using var level = Started(o =>
        {
            o.House = false;
            o.More = (scene, _) =>
            {
                var ground = scene.CreateObject("Ground");
                ground.Layer = Layers.Ground;
                // The box is 1 high and centred at -0.5, so its top is at y = 0. The sensor's
                // lowest point is 0.3 + 0.3 = 0.6 below the doll's root and touches first.
                ground.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f), Center = new Vector3(0f, -0.5f, 0f) });
                var root = scene.CreateObject("Doll", new Vector3(0f, 4f, 0f));
                root.AddComponent(new RigidBody { IsKinematic = true });
                // With _landsItself off, the landing is left to the sensor. The type given here
                // differs on purpose from the one expected below.
                doll = root.AddComponent(new Doll { _landsItself = false, _spawnedType = EnemyType.TYPE3RagdollZombie });
                var sensor = scene.CreateObject("Sensor", root);
                sensor.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
                sensor.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
                sensor.AddComponent(new DollTrigger { _parent = root, _doll = doll });
            };
        });
        // A throw with no strength just lets the kinematic doll drop from its 4 units.
        doll.ThrowRigidbodies(Vector3.Zero);
        Assert.True(level.RunUntil(() => level.Scene.FindComponent<DollTrigger>() is { Collided: true }, 3f));
        level.RunSeconds(1.2f);
        var spawn = Assert.Single(level.Signals.Of<SpawnEnemy>());
        // The request carries the plain rag-doll type and not the doll's own TYPE3, so this path
        // takes its type from the sensor's side. The doll is then destroyed, unlike a thrower's
        // doll, which is kept.
        Assert.Equal(EnemyType.RagdollZombie, spawn.Type);
        Assert.True(doll.IsDestroyed);
    }

    [Fact]
    public void A_house_climber_bursts_where_it_dies()
    {
        using var level = Started(o => o.House = false);
        var climber = level.PlaceZombie(new ZombieTemplate { Create = static () => new HouseClimberZombie(), Health = 5 }, new Vector3(2f, 0f, 2f));
        level.RunSeconds(0.2f);
        // The position is read before the killing blow, so the burst is compared with where the
        // climber stood when it was hit.
        var at = climber.Transform.Position;
        climber.TakeDamage(5);
        // The log may also hold other particle bursts, so only the death burst is counted.
        var burst = Assert.Single(level.Signals.Of<TriggerParticles>(), p => p.particleType == ParticleType.EnemyDeath);
        Assert.Equal((at + Vector3.UnitY, -Vector3.UnitY, 1), (burst.emitPosition, burst.direction, burst.emitCount));
    }
}
