/*
 * Checks how zombies enter a level: through the spawn points of SpawnersHandler, through the
 * evacuation, and up the house wall through VerticalSpawner. Most tests take a started level from
 * Started, ask for zombies by call or by signal, run game time and count what is in the scene.
 * Dead zombies go back to the spawner that made them and are used again, so several checks compare
 * object identity and not only numbers. Pausing and finishing the level change what may still
 * spawn, so the order of the signals fired matters.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Tweening;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

public class SpawnerTests
{
    /// <summary>
    /// Settling comes before starting, because the level is paused when it has settled and
    /// StartLevel is what sets it running. Tests that need to look at the time before the start
    /// load the fixture themselves.
    /// </summary>
    private static LevelFixture Started(Action<LevelOptions>? configure = null)
    {
        var level = LevelFixture.Load(configure);
        level.Settle();
        level.StartLevel();
        return level;
    }

    /// <summary>
    /// A zero hint means no hint: the zombie takes the spawn point (5, 0, 16). Any other hint, such
    /// as (3, 0, 4), is used as the place itself. Both are raised by 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0.1f, 16f)]
    [InlineData(3f, 0f, 4f, 3f, 0.1f, 4f)]
    public void A_zombie_is_placed_just_above_the_hint_or_its_spawn_point_and_enabled_a_moment_later(float hx, float hy, float hz, float x, float y, float z)
    {
        using var level = Started(o =>
        {
            o.SpawnPoints[0] = new Vector3(5f, 0f, 16f);
            o.Zombies[0] = new ZombieTemplate { EnablingDelay = 0.2f };
        });
        var zombie = level.Spawners!.SpawnByType(EnemyType.SlowZombie, new Vector3(hx, hy, hz))!;
        Assert.Equal(new Vector3(x, y, z), zombie.Transform.Position);
        Assert.Equal(Vector3.Zero, zombie.HousePosition);
        Assert.Same(level.Spawners.EnemySpawners[0], zombie.Spawner);

        // Alive only after the spawner's 0.1 s and the zombie's own enabling delay.
        level.RunSeconds(0.25f);
        // The two delays add up to 0.1 + 0.2 = 0.3 s, so the zombie is not counted at 0.25 s and
        // is at 0.35 s.
        Assert.Equal(0, level.Game.EnemiesCount);
        level.RunSeconds(0.1f);
        Assert.Equal(1, level.Game.EnemiesCount);
    }

    [Fact]
    public void A_spawn_point_reuses_the_first_dead_zombie_of_the_kind_asked_for()
    {
        using var level = Started(o =>
        {
            // Two kinds share one spawn point, so its pool holds a mix and a request has to pick
            // by kind.
            o.Zombies.Clear();
            o.Zombies.Add(new ZombieTemplate { Type = EnemyType.FastZombie, Create = static () => new FastZombie() });
            o.Zombies.Add(new ZombieTemplate { Type = EnemyType.FatZombie, Create = static () => new FatZombie() });
        });
        var spawners = level.Spawners!;
        var first = spawners.SpawnByType(EnemyType.FastZombie, Vector3.Zero)!;
        var fat = spawners.SpawnByType(EnemyType.FatZombie, Vector3.Zero)!;
        var second = spawners.SpawnByType(EnemyType.FastZombie, Vector3.Zero)!;
        // These frames let the enabling delay pass, so the zombies are alive when they are hit.
        level.Tick(8);
        // One death per frame fixes the order in which the bodies reach the pool.
        first.TakeDamage(100);
        level.Tick();
        fat.TakeDamage(100);
        level.Tick();
        second.TakeDamage(100);
        // A dead zombie is not pooled at once; this leaves time for the last one to get there.
        level.RunSeconds(2.1f);

        var point = spawners.EnemySpawners[0];
        Assert.Equal([first, fat, second], point.PooledEnemies);
        // Both fast zombies would fit. The earlier one is taken, and the fat one and the second
        // keep their order in the pool.
        var reused = spawners.SpawnByType(EnemyType.FastZombie, new Vector3(2f, 0f, 2f))!;
        Assert.Same(first, reused);
        Assert.True(reused.SceneObject.ActiveSelf);
        Assert.Equal([fat, second], point.PooledEnemies);

        // It comes back whole: full health, counted once more, its hit parts on again.
        level.RunSeconds(0.2f);
        Assert.Equal((10, 1, false), (reused.Health, level.Game.EnemiesCount, reused.Died));
        Assert.True(reused.GetComponent<CapsuleCollider>()!.Enabled);
        // Three objects in the scene plus two in the pool, less one, makes 4. A newly created
        // zombie would have made it 5.
        Assert.Equal(4, level.Zombies(activeOnly: false).Count + point.PooledEnemies.Count - 1);
    }

    [Fact]
    public void After_the_finish_only_the_evacuation_and_doll_requests_still_spawn()
    {
        using var level = Started(o =>
        {
            o.EvacuationKinds.Add(EnemyType.SlowZombie);
            o.EvacuationDelay = 1f;
        });
        var spawners = level.Spawners!;
        // The helicopter is called before the finish, so the evacuation is already running when
        // ordinary spawning closes.
        level.Bus.Fire(new CallHeli([EnemyType.SlowZombie], 1f));
        level.Bus.Fire(new FinishSignal(true, 0, false, default));
        Assert.Null(spawners.SpawnByType(EnemyType.SlowZombie, Vector3.Zero));
        Assert.Null(spawners.SpawnByType(EnemyType.SlowZombie, 2f));
        // A SpawnEnemy signal takes another way in than SpawnByType and still works after the
        // finish.
        level.Bus.Fire(new SpawnEnemy(EnemyType.SlowZombie, new Vector3(6f, 0f, 6f)));
        Assert.Single(level.Zombies(activeOnly: false));

        // One evacuee a second gives three in 3.05 s; with the one from the signal that makes 4.
        level.RunSeconds(3.05f);
        Assert.Equal(4, level.Zombies(activeOnly: false).Count);
    }

    [Fact]
    public void While_the_helicopter_comes_the_crowd_stops_growing_at_the_levels_own_size()
    {
        using var level = Started(o =>
        {
            o.EvacuationKinds.Add(EnemyType.SlowZombie);
            o.EvacuationDelay = 0.1f;
            // With no hero to shoot, the size of the crowd depends on the spawning and on the two
            // kills made below.
            o.Hero = false;
        });
        var spawners = level.Spawners!;
        level.Bus.Fire(new CallHeli([EnemyType.SlowZombie], 0.1f));

        // Ten a second for ten seconds would be a hundred; one more may be on its way in while the last is counted.
        level.RunSeconds(10f);
        var crowd = spawners.EvacuationCrowd;
        Assert.InRange(level.Zombies().Count, crowd, crowd + 1);
        // A second stretch as long as the first shows that the number holds and was not just
        // passing through.
        level.RunSeconds(10f);
        Assert.InRange(level.Zombies().Count, crowd, crowd + 1);

        // Those that fall are made up for.
        level.Zombies()[0].TakeDamage(100000);
        level.Zombies()[1].TakeDamage(100000);
        // At ten a second, 2 s is time for twenty, ample to replace two but still not to pass the
        // limit.
        level.RunSeconds(2f);
        Assert.InRange(level.Zombies().Count, crowd, crowd + 1);
    }

    [Fact]
    public void Requests_for_a_kind_without_a_blueprint_or_without_spawn_points_are_dropped()
    {
        // The two handlers each lack one thing: the level's own has spawn points but no thrower
        // blueprint, the added one has a blueprint but no spawn points.
        using var level = Started(o => o.More = (scene, _) => scene.CreateObject("Empty").AddComponent<SpawnersHandler>()._enemiesBlueprints.Add(new ZombieTemplate().Blueprint()));
        Assert.Null(level.Spawners!.SpawnByType(EnemyType.ThrowerZombie, Vector3.Zero));
        var empty = level.Scene.FindObject("Empty")!.GetComponent<SpawnersHandler>()!;
        Assert.Null(empty.SpawnByType(EnemyType.SlowZombie, Vector3.Zero));
        Assert.Empty(level.Zombies(activeOnly: false));
    }

    [Fact]
    public void Climbers_rise_next_to_the_house_and_hold_still_while_the_game_is_paused()
    {
        VerticalSpawner? spawner = null;
        var climberTemplate = new ZombieTemplate { Type = EnemyType.SlowZombie, Create = static () => new HouseClimberZombie() };
        using var level = LevelFixture.Load(o => o.More = (scene, _) =>
        {
            // The climber starts 2 below the target's height and 3 in front of it, so its rise can
            // be read from Y alone.
            var target = scene.CreateObject("ClimbTarget", new Vector3(0f, 0f, 0f));
            var spot = scene.CreateObject("ClimbSpot", new Vector3(0f, -2f, 3f));
            spawner = spot.AddComponent(new VerticalSpawner
            {
                _target = target.Transform,
                t1 = 4f,
                t2 = 4f,
                _zombie = new FuncBlueprint<HouseClimberZombie>("climber", climberTemplate.Build),
            });
        });
        level.Settle();
        // Nothing climbs before the start, however long the settled level waits.
        level.RunSeconds(3f);
        Assert.Empty(level.Zombies(activeOnly: false));

        level.StartLevel();
        // Both t1 and t2 are 4, so the first climb begins 4 s after the start; the extra 0.2 s
        // allows for whole frames.
        Assert.True(level.RunUntil(() => spawner!.Climbs.Count == 1, 4.2f));
        var climber = level.Scene.FindComponent<HouseClimberZombie>()!;
        // The spawner creates its reserve in one go, though only one of them is climbing yet.
        Assert.Equal(VerticalSpawner.Reserved, spawner!.ClimbersCreated);
        // Gravity is off during the climb, or the body would fall while it is being raised. It has
        // to be back on once the zombie is active.
        Assert.False(climber.GetComponent<RigidBody>()!.UseGravity);
        level.RunSeconds(2f);
        var halfway = climber.Transform.Position.Y;
        // From -2 this is a rise of 0.6 to 0.9 in two seconds, so the climber is clearly moving
        // and not yet at the top.
        Assert.InRange(halfway, -1.4f, -1.1f);

        level.Bus.Fire(new Pause(true));
        // The 2 s of climbing and this 3 s pause exceed the 4 s interval, so a second climber
        // would appear here if the pause did not hold the spawner too.
        level.RunSeconds(3f);
        Assert.Equal(halfway, climber.Transform.Position.Y, 3);
        Assert.Single(level.Zombies(activeOnly: false), z => z.SceneObject.ActiveSelf);
        Assert.False(climber.GetComponent<AnimationController>()!.IsTriggerSet("ClimbUp"));

        level.Bus.Fire(new Pause(false));
        level.RunSeconds(2.2f);
        // The trigger may already have been used up by the time of this check, so an active
        // climber counts as well.
        Assert.True(climber.GetComponent<AnimationController>()!.IsTriggerSet("ClimbUp") || climber.IsActive);
        Assert.True(level.RunUntil(() => climber.IsActive, 1.5f));
        Assert.True(climber.GetComponent<RigidBody>()!.UseGravity);
        Assert.Equal(0f, climber.Transform.Position.X, 2);
        Assert.Equal(2.9f, climber.Transform.Position.Z, 1);

        // The next one came as soon as the pause ended; it is still on its way up.
        Assert.Single(spawner!.Climbs);

        level.Bus.Fire(new FinishSignal(false, 0, false, default));
        // A lost level ends the climbing too. Four seconds is a full interval, so the next climber
        // would have been due.
        var count = level.Zombies(activeOnly: false).Count;
        level.RunSeconds(4f);
        Assert.Equal(count, level.Zombies(activeOnly: false).Count);
    }

    [Fact]
    public void A_house_climber_that_died_climbs_again_instead_of_a_new_one()
    {
        VerticalSpawner spawner = null!;
        var climberTemplate = new ZombieTemplate { Type = EnemyType.ClimbZombie, Create = static () => new HouseClimberZombie(), Health = 5 };
        using var level = LevelFixture.Load(o => o.More = (scene, _) =>
        {
            var target = scene.CreateObject("ClimbTarget", Vector3.Zero);
            spawner = scene.CreateObject("ClimbSpot", new Vector3(0f, -2f, 3f)).AddComponent(new VerticalSpawner
            {
                _target = target.Transform,
                _zombie = new FuncBlueprint<HouseClimberZombie>("climber", climberTemplate.Build),
            });
        });
        level.Settle();
        level.Bus.Fire(new Pause(false)); // the progress save's pause ends; no start, so no climbers of the spawner's own
        // The climber is asked for by hand, which keeps the spawner's own timing out of the test.
        var first = spawner.SpawnClimber()!;
        Assert.True(level.RunUntil(() => first.IsActive, 6f));
        first.TakeDamage(5);
        // Long enough for the dead climber to be switched off, which is what makes it free to
        // climb again.
        level.RunSeconds(2.1f);
        Assert.False(first.SceneObject.ActiveSelf);

        var second = spawner.SpawnClimber();
        Assert.Same(first, second);
        // The count of created climbers stays at 1, so the second request made nothing new; the
        // health of 5 below shows the old one was restored.
        Assert.Equal(1, spawner.ClimbersCreated);
        Assert.True(level.RunUntil(() => first.IsActive, 6f));
        Assert.Equal(5, first.Health);

        // One still climbing or alive is not taken again.
        Assert.NotSame(first, spawner.SpawnClimber());
    }
}
