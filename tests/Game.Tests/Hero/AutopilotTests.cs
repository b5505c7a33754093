/*
 * Runs the hero under Autopilot in a headless level and checks that he wins a short fight, gets
 * past a wall and finds a way round one. Each test shapes the level through the HeroLevel.Load
 * options, adds the Autopilot to the hero's object and calls Settle. The fight and the wall test
 * then start the level and step simulated time, while the navigation test only asks TryToward for
 * a direction.
 */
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
            // The default spawn points, and the templates below, are cleared first so that the
            // fight depends on nothing but the values given here.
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

        // The run ends as soon as the boss is activated, or fails after 120 simulated seconds. The
        // expected kills are the two stages together, 4 + 6 = 10.
        Assert.True(level.RunUntil(() => level.Boss!.Activations == 1, 120f), $"killed {level.Game.EnemiesKilled}, hero {level.Hero.Health}");
        Assert.Equal(10, level.Game.EnemiesKilled);
        Assert.True(level.Hero.Health > 0f);
        Assert.True(level.House!.Health > 0f);
        var mounted = level.Attack().ShootingModules.Where(m => m.Weapon is not null).Select(m => m.Weapon!.ReturnWeaponType());
        Assert.Equal([WeaponType.Pistol], mounted);

        // At least 20 hits were needed (two per zombie); the pistol's pool kept the projectiles in use far fewer.
        var pistol = level.Attack().ShootingModules[0].Weapon!;
        // With 20 hits needed, a count of 19 or less is possible only if some projectile flew more
        // than once.
        Assert.InRange(pistol.CreatedCount, 1, 19);
    }

    [Fact]
    public void Pushing_into_a_wall_the_hero_gets_by()
    {
        // A wall straight across the hero's way: he is told to walk on into it.
        using var level = HeroLevel.Load(o =>
        {
            o.Wave = null;
            o.House = false;
            o.More = (scene, _) =>
            {
                var wall = scene.CreateObject("Wall", new Vector3(0f, 0f, -4f));
                wall.Layer = LevelFixture.BlockerLayer;
                wall.AddComponent(new Holdout.Engine.Physics.BoxCollider { Size = new Vector3(3f, 2f, 0.4f), Center = new Vector3(0f, 1f, 0f) });
            };
        });
        var pilot = level.Hero!.SceneObject.AddComponent<Autopilot>();
        // Replaces the pilot's own choice with a constant push along +Z, so any sidestep comes
        // from his way of getting unstuck.
        pilot.ChooseAction = _ => Vector3.UnitZ;
        level.Settle();
        level.StartLevel();
        level.RunSeconds(6f);
        // The wall spans z -4.2 to -3.8 and x -1.5 to 1.5, so a Z above -3 lies clearly beyond its
        // far face.
        Assert.True(level.HeroPosition().Z > -3f, $"the hero got past the wall: {level.HeroPosition()} escapes {pilot.Escapes} last {pilot.LastDirection} pressed {level.Joystick().IsPressed} state {level.Hero.CurrentState}");
    }

    [Fact]
    public void The_way_to_a_target_follows_the_navigation_grid_round_a_wall()
    {
        using var level = HeroLevel.Load(o =>
        {
            o.Wave = null;
            o.House = false;
            o.More = (scene, _) =>
            {
                var wall = scene.CreateObject("Wall", new Vector3(0f, 0f, -3f));
                wall.Layer = LevelFixture.BlockerLayer;
                wall.AddComponent(new Holdout.Engine.Physics.BoxCollider { Size = new Vector3(8f, 2f, 0.4f), Center = new Vector3(0f, 1f, 0f) });
            };
        });
        var pilot = level.Hero!.SceneObject.AddComponent<Autopilot>();
        level.Settle();
        var me = level.HeroPosition();
        Assert.True(pilot.TryToward(me, new Vector3(0f, 0f, 2f), out var way));
        // The target lies straight behind a wall reaching from x -4 to 4. The sign is left open
        // because either end will do.
        Assert.True(MathF.Abs(way.X) > 0.4f, $"the way bends round the wall: {way}");

        // A target off the grid has no complete path.
        Assert.False(pilot.TryToward(me, new Vector3(0f, 0f, 60f), out _));
    }
}
