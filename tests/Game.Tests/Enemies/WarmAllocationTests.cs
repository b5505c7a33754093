using System.Numerics;
using Holdout.Content.Finale;
using Holdout.Engine.Core;
using Holdout.Game.Tests.Fixtures;
using Holdout.Game.Tests.Units;
using Xunit;

namespace Holdout.Game.Tests.Enemies;

/// <summary>
/// Play that builds what it needs up front allocates nothing once warm. Each case runs its measured piece of play
/// once to warm up, then again under the thread's allocation counter.
/// </summary>
public class WarmAllocationTests
{
    public static TheoryData<string> Cases => ["a reserved zombie's first life", "house climbers climbing again", "the boss's stones", "a soldier patrolling and standing guard in turns"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Warm_play_allocates_nothing(string name)
    {
        var (level, play) = name switch
        {
            "a reserved zombie's first life" => FirstLife(),
            "house climbers climbing again" => Climbers(),
            "a soldier patrolling and standing guard in turns" => Guard(),
            _ => Stones(),
        };
        using (level)
        {
            play();
            var before = GC.GetAllocatedBytesForCurrentThread();
            play();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    /// <summary>
    /// A zombie built with the level and never alive comes to life, walks to the hero, strikes him a few times and
    /// dies; its body goes back to the spawn point. Each round takes a zombie that has not lived yet.
    /// </summary>
    private static (LevelFixture, Action) FirstLife()
    {
        var level = LevelFixture.Load(o =>
        {
            o.House = false;
            o.HeroPosition = new Vector3(0f, 0f, 8f);
            o.Zombies[0] = new ZombieTemplate { Health = 1, JetonDropProcent = 0, Damage = 1f, AttackDelay = 0.5f };
        });
        level.Settle();
        level.StartLevel();
        level.Spawners!.Reserve(EnemyType.SlowZombie, 4);
        return (level, () =>
        {
            var zombie = level.Spawners!.SpawnByType(EnemyType.SlowZombie, Vector3.Zero)!;
            level.RunSeconds(6f);
            Assert.True(level.Hero!.Health < level.Hero.MaxHealth, "the zombie reached the hero and struck");
            zombie.TakeDamage(zombie.Health);
            level.RunSeconds(2.5f);
            Assert.False(zombie.SceneObject.ActiveSelf);
        }
        );
    }

    /// <summary>Both of a spot's reserved climbers come up, are shot down once alive, and hide to climb again.</summary>
    private static (LevelFixture, Action) Climbers()
    {
        VerticalSpawner spawner = null!;
        var template = new ZombieTemplate { Type = EnemyType.ClimbZombie, Create = static () => new HouseClimberZombie(), Health = 5, JetonDropProcent = 0 };
        var level = LevelFixture.Load(o =>
        {
            o.House = false;
            o.More = (scene, _) =>
            {
                var target = scene.CreateObject("ClimbTarget", Vector3.Zero);
                spawner = scene.CreateObject("ClimbSpot", new Vector3(0f, -2f, 3f)).AddComponent(new VerticalSpawner
                {
                    _target = target.Transform,
                    t1 = 7f,
                    t2 = 7f,
                    _zombie = new FuncBlueprint<HouseClimberZombie>("climber", template.Build),
                });
            };
        });
        level.Settle();
        level.StartLevel();
        var found = new List<HouseClimberZombie>(4);
        return (level, () =>
        {
            for (var second = 0; second < 21; second++)
            {
                level.RunSeconds(1f);
                found.Clear();
                level.Scene.FindComponents(found);
                foreach (var climber in found)
                {
                    if (climber.IsActive)
                    {
                        climber.TakeDamage(climber.Health);
                    }
                }
            }

            // Assert.Equal would allocate inside the measured play.
            Assert.True(spawner.ClimbersCreated == VerticalSpawner.Reserved, "no climber built beyond the reserved ones");
        }
        );
    }

    /// <summary>
    /// A soldier with nothing to shoot walks its patrol, stands and aims for five seconds, and walks again: the
    /// patrol, the attack and its firing routine are taken up again, not built anew.
    /// </summary>
    private static (LevelFixture, Action) Guard()
    {
        var level = UnitsLevel.Load(o =>
        {
            o.House = false;
            o.Wave = null;
            o.Extent = 40f;
        });
        level.Settle();
        level.StartLevel();
        var soldier = level.Recruit(1, new Vector3(0f, 0f, -2f)).Single();

        // Made once: a lambda written inside the measured play would be a new delegate each time.
        Func<bool> standing = () => soldier.State is MercenaryAttack;
        Func<bool> walking = () => soldier.State is MercenaryPatrol;

        // A few turns first: the physics world's pair table settles to the soldier's walks.
        for (var turn = 0; turn < 3; turn++)
        {
            level.RunUntil(standing, 20f);
            level.RunUntil(walking, 10f);
        }

        return (level, () =>
        {
            for (var turn = 0; turn < 2; turn++)
            {
                Assert.True(level.RunUntil(standing, 20f));
                Assert.True(level.RunUntil(walking, 10f));
            }
        }
        );
    }

    /// <summary>The boss's throw of three stones at the hero, their flight and landing.</summary>
    private static (LevelFixture, Action) Stones()
    {
        ThrowObjects thrower = null!;
        var level = LevelFixture.Load(o =>
        {
            o.House = false;
            o.More = (scene, _) => thrower = scene.CreateObject("Thrower").AddComponent(new ThrowObjects { _stoneBlueprint = BossContent.StoneBlueprint(1, 1.5f) });
        });
        level.Settle();
        var targets = new[] { new Vector3(0f, 0f, -6f), new Vector3(2f, 0f, -6f), new Vector3(-2f, 0f, -6f) };
        return (level, () =>
        {
            level.Bus.Fire(new ThrowObject(3, new Vector3(0f, 3f, 10f), targets, null));
            level.RunSeconds(2f);
            Assert.True(thrower.StonesCreated == BossBase.StonesPerThrow, "the landed stones are thrown again");
        }
        );
    }
}
