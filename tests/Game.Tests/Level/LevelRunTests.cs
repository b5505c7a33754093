/*
 * Plays one short level from start to win, as a check that waves, spawners, boss, evacuation and
 * saved progress work together. The options describe three waves, a boss and an evacuation, and an
 * AutoShooter on the hero does the killing. The test then runs the level until each stage is
 * reached and compares the signals, counters and preferences. The stages depend on each other, so
 * a later check means little if an earlier one failed.
 */
using System.Numerics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Level;

public class LevelRunTests
{
    [Fact]
    public void A_small_level_plays_through_its_waves_to_the_boss_and_the_evacuation()
    {
        var fast = new ZombieTemplate { Type = EnemyType.FastZombie, Speed = 5f, Health = 15, Create = static () => new FastZombie() };
        using var level = LevelFixture.Load(o =>
        {
            // A fixed seed makes the random choices of the run repeat, so the time limits and
            // counts below hold from run to run.
            o.Seed = 11;
            o.SpawnPoints.Clear();
            o.SpawnPoints.AddRange([new Vector3(-12f, 0f, 18f), new Vector3(12f, 0f, 18f), new Vector3(0f, 0f, 22f)]);
            o.Zombies.Add(fast);
            // The counts 4, 3 and 6 add up to the 13 kills expected before the boss. The last two
            // waves also wait for their zombies to die.
            o.Wave = LevelFixture.WaveOf(
                new WaveStage { type = EnemyType.SlowZombie, count = 4, delay = 0.5f, nextSubwaveDelay = 1 },
                new WaveStage { type = EnemyType.FastZombie, count = 3, delay = 0.4f, nextSubwaveDelay = 3, waitBeforeAllZombiesDie = true },
                new WaveStage { type = EnemyType.SlowZombie, count = 6, delay = 0.3f, nextSubwaveDelay = 2, waitBeforeAllZombiesDie = true });
            o.Boss = true;
            o.BossHealth = 40;
            o.EvacuationKinds.Add(EnemyType.SlowZombie);
            o.EvacuationDelay = 2f;
            o.More = (scene, _) => scene.FindObject("Hero")!.AddComponent(new AutoShooter { EveryFrames = 12, Damage = 5 });
        });
        level.Settle();
        Assert.True(level.Game.IsOnPause);
        level.StartLevel();

        // The limit is game time, not real time. On failure the message lists the wave texts,
        // which shows where the level got stuck.
        Assert.True(level.RunUntil(() => level.Boss!.Activations == 1, 120f), $"waves: {string.Join(",", level.Signals.Of<UpdateWave>().Select(w => w.text))}");
        Assert.Equal(["0/3", "1/3", "2/3", "3/3"], level.Signals.Of<UpdateWave>().Select(w => w.text));
        Assert.Equal(13, level.Game.EnemiesKilled);
        Assert.Equal(1, level.Game.EnemiesCount); // the boss

        Assert.True(level.RunUntil(() => level.Signals.Of<BossDefeated>().Count == 1, 30f));
        var heli = Assert.Single(level.Signals.Of<CallHeli>());
        Assert.Equal([EnemyType.SlowZombie], heli._enemiesList);

        // The helicopter is not built yet: the evacuation spawns until its stand-in ends the level with a win.
        level.RunSeconds(6.5f);
        // Killed plus living counts everyone who ever came; taking off 13 wave zombies and the
        // boss leaves the evacuees. At one every 2 s, 6.5 s brings about three, and the range
        // allows one either way.
        var evacuees = level.Game.EnemiesKilled + level.Game.EnemiesCount - 14;
        Assert.InRange(evacuees, 2, 4);
        level.Bus.Fire(new FinishSignal(true, 0, false, level.Waves.ReturnFinishData()));
        // The finish has closed ordinary spawning, so a direct request gets null.
        Assert.Null(level.Spawners!.SpawnByType(EnemyType.SlowZombie, Vector3.Zero));

        Assert.True(level.Game.IsWin);
        Assert.True(level.House!.Health > 0f);
        Assert.Equal(3, level.Prefs.GetInt("stage0bestWave"));
        Assert.Equal(3, level.Prefs.GetInt("level0_waves"));
        Assert.Equal((1, 2, 2), (level.Prefs.GetInt("lastProgressLevelID"), level.Prefs.GetInt("lastProgressWaveID"), level.Prefs.GetInt("lastProgressInternalWaveID")));
        Assert.Equal("3/3", level.Waves.ReturnFinishData().waves);

        // Zombies were reused by their spawn points rather than created for every spawn.
        Assert.True(level.Scene.FindComponents<Enemy>(includeInactive: true).Count < 13 + evacuees);
    }
}
