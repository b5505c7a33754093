using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Enemies;

/// <summary>
/// Zombies are built with the level and reused: a wave's crowd waits at the spawn points from the start, and a
/// zombie that falls and comes back (placed, enabled, hunting, watched, dying, put away) takes no new objects.
/// </summary>
public class SteadyAllocationTests
{
    private static Wave TwoWaves() => new()
    {
        subWave =
        [
            new WaveStage { type = EnemyType.SlowZombie, count = 3, delay = 0.1f, nextSubwaveDelay = 1 },
            new WaveStage { type = EnemyType.FastZombie, count = 2, delay = 0.1f, nextSubwaveDelay = 1 },
            new WaveStage { type = EnemyType.SlowZombie, count = 2, delay = 0.1f, nextSubwaveDelay = 1, waitBeforeAllZombiesDie = true },
            new WaveStage { type = EnemyType.SlowZombie, count = 4, delay = 0.1f, nextSubwaveDelay = 1, waitBeforeAllZombiesDie = true },
        ],
    };

    private static LevelFixture Level(Wave wave) => LevelFixture.Load(o =>
    {
        o.Zombies.Clear();
        o.Zombies.Add(new ZombieTemplate { JetonDropProcent = 0 });
        o.Zombies.Add(new ZombieTemplate { Type = EnemyType.FastZombie, Create = static () => new FastZombie(), JetonDropProcent = 0 });
        o.Wave = wave;
    });

    [Fact]
    public void As_many_zombies_as_one_wave_has_alive_at_once_wait_from_the_start()
    {
        using var level = Level(TwoWaves());
        level.Settle();

        // The first wave holds five slow zombies at once (its sub-waves add up), the second four; and two fast.
        var kept = level.Spawners!.EnemySpawners[0].PooledEnemies;
        Assert.Equal(5, kept.Count(z => z.EnemyType == EnemyType.SlowZombie));
        Assert.Equal(2, kept.Count(z => z.EnemyType == EnemyType.FastZombie));
        Assert.All(kept, z => Assert.False(z.SceneObject.ActiveSelf));

        // The whole level's waves then build no zombie.
        var built = level.Zombies(activeOnly: false).Count;
        level.StartLevel();
        Assert.True(level.RunKillingUntil(() => level.Game.EnemiesKilled >= 11, 60f), $"{level.Game.EnemiesKilled} killed");
        Assert.Equal(built, level.Zombies(activeOnly: false).Count);
    }

    [Fact]
    public void Placing_a_kept_zombie_again_allocates_nothing_once_warm()
    {
        // No waves of the level's own: only these zombies come and go.
        using var level = Level(new Wave());
        level.Settle();
        level.StartLevel();
        var spawners = level.Spawners!;
        var placed = new List<Enemy>(8);
        long spawnBytes = 0;

        // Placed from the reuse list (the spawn call measured), enabled and hunting for a while; then killed, and put
        // away two seconds later.
        void Round()
        {
            placed.Clear();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 5; i++)
            {
                placed.Add(spawners.SpawnByType(i % 2 == 0 ? EnemyType.SlowZombie : EnemyType.FastZombie, 1f)!);
            }

            spawnBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            level.RunSeconds(1.5f);
            foreach (var zombie in placed)
            {
                zombie.TakeDamage(zombie.Health);
            }

            level.RunSeconds(2.5f);
        }

        // The first lives build each zombie's own calls and passes, and the pools of waits and routines fill.
        for (var i = 0; i < 4; i++)
        {
            Round();
        }

        var built = level.Zombies(activeOnly: false).Count;
        var killed = level.Game.EnemiesKilled;
        spawnBytes = 0;
        Round();
        Round();

        Assert.Equal(10, level.Game.EnemiesKilled - killed);
        Assert.Equal(built, level.Zombies(activeOnly: false).Count);
        Assert.Equal(0, spawnBytes);
    }
}
