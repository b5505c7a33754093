using System.Numerics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Hero;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_with_the_pistol_clears_the_first_waves()
    {
        using var level = HeroLevel.Load(o =>
        {
            o.Seed = 5;
            o.SpawnPoints.Clear();
            o.SpawnPoints.AddRange([new Vector3(-10f, 0f, 16f), new Vector3(10f, 0f, 16f)]);
            o.Zombies.Clear();
            o.Zombies.Add(new ZombieTemplate { Health = 50, Speed = 2.5f, Damage = 10f });
            o.Wave = LevelFixture.WaveOf(
                new WaveStage { type = EnemyType.SlowZombie, count = 4, delay = 0.8f, nextSubwaveDelay = 2 },
                new WaveStage { type = EnemyType.SlowZombie, count = 6, delay = 0.6f, nextSubwaveDelay = 2, waitBeforeAllZombiesDie = true });
            o.Boss = true;
        }, health: 300f);
        level.Hero!.SceneObject.AddComponent<Autopilot>();
        level.Settle();
        level.StartLevel();

        Assert.True(level.RunUntil(() => level.Boss!.Activations == 1, 120f), $"killed {level.Game.EnemiesKilled}, hero {level.Hero.Health}");
        Assert.Equal(10, level.Game.EnemiesKilled);
        Assert.True(level.Hero.Health > 0f);
        Assert.True(level.House!.Health > 0f);
        var mounted = level.Attack().ShootingModules.Where(m => m.Weapon is not null).Select(m => m.Weapon!.ReturnWeaponType());
        Assert.Equal([WeaponType.Pistol], mounted);

        // At least 20 hits were needed (two per zombie); the pistol's pool kept the projectiles in use far fewer.
        var pistol = level.Attack().ShootingModules[0].Weapon!;
        Assert.InRange(pistol.CreatedCount, 1, 19);
    }
}
