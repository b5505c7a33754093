/*
 * Plays short fights in a headless level and checks what the hero's weapon, figure, health bar and
 * shield do from moment to moment. The wave is switched off in each test, so the only zombies are
 * those placed by hand, with zero speed, and the timing depends on the test alone. State is read
 * between short runs of simulated time. Several internal fields are used directly, such as the
 * search delay and the hit flash, to speed up or observe a step.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Hero;

/// <summary>The hero in a fight: bursts against a target that slips away, walking away while shooting, the shield through a pause.</summary>
public class HeroCombatTests
{
    [Fact]
    public void A_burst_stops_once_the_search_finds_nothing_in_range()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        level.Tick(2);
        var module = level.Attack().ShootingModules[0];
        // A very short search delay lets the module notice a lost target before the next shot of
        // the burst.
        module._checkDelay = 0.01f;
        module.Upgrade(new UpgradeConfig { BulletsPerShoot = 2 });
        // The upgrade adds to the single shot the weapon starts with: 1 + 2 = 3.
        Assert.Equal(3, module.BulletsPerShoot);
        var pistol = module.Weapon!;

        // Projectiles out of the pool are those created minus those idle. As a function it is
        // worked out anew on every frame that RunUntil checks.
        int InFlight() => pistol.CreatedCount - pistol.IdleCount;

        // Control: a target that stays in range takes the whole burst.
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 100_000, Speed = 0f }, level.HeroPosition() + new Vector3(0f, 0f, 4f));
        Assert.True(level.RunUntil(() => InFlight() >= 1, 2f));
        // Long enough for the other two shots to be fired and land, yet over before the next
        // burst. With 25 damage a hit the zombie loses exactly 75.
        level.RunSeconds(0.5f);
        Assert.Equal(100_000 - (3 * module.FullDamage), zombie.Health);
        Assert.Equal(0, InFlight());

        // Next burst: the target leaves the range (to the side, out of the line of fire) right after its first shot.
        Assert.True(level.RunUntil(() => InFlight() >= 1, 2f));
        zombie.Transform.Position = level.HeroPosition() + new Vector3(60f, 0f, 0f);
        // Four intervals would be enough for the two shots still due. The count stays at 1 because
        // the first projectile has missed and is still flying, and no other has followed.
        level.RunSeconds(ShootingModule.BurstInterval * 4f);
        Assert.Equal(1, InFlight());
        Assert.Null(module.TargetEnemy);
    }

    [Fact]
    public void Walking_away_from_a_target_the_hero_keeps_facing_it_and_steps_backwards()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        level.Tick(2);
        var hero = level.Hero!;
        level.PlaceZombie(new ZombieTemplate { Health = 100_000, Speed = 0f }, level.HeroPosition() + new Vector3(0f, 0f, 5f));
        level.RunSeconds(0.7f);
        Assert.True(level.Attack().AtLeastOneTarget);

        var start = level.HeroPosition();
        level.Joystick().SimulatePress(new Vector2(0f, -1f));
        level.RunSeconds(0.5f);
        Assert.True(level.HeroPosition().Z < start.Z - 0.5f, "the hero walks away");
        // A dot product above 0.9 means he faces within about 26 degrees of the zombie, although
        // he is moving the opposite way.
        Assert.True(Vector3.Dot(hero.Transform.Forward, Vector3.UnitZ) > 0.9f, "he still faces the zombie");
        var animator = hero.GetComponentInChildren<AnimationController>()!;
        Assert.True(animator.GetFloat(AnimationHandler.ForwardId) < -0.9f, "the walk is played backwards");
        level.Joystick().SimulateRelease();
    }

    [Fact]
    public void A_hit_shows_the_hero_health_bar_and_washes_him_red_for_a_moment()
    {
        using var level = HeroLevel.Load(o => o.Wave = null, health: 100f);
        level.Settle();
        level.StartLevel();
        var hero = level.Hero!;
        var bar = hero._healthBar!;
        var shapes = hero.SceneObject.GetComponentsInChildren<ShapeRenderer>();
        // Assert.All passes on an empty collection, so without this check the colour comparisons
        // could succeed on a figure with no shapes.
        Assert.NotEmpty(shapes);
        Assert.False(bar.IsShown);
        Assert.All(shapes, s => Assert.Equal(s.Color, s.DrawnColor));

        hero.TakeDamage(30f);
        level.Tick();
        Assert.True(bar.IsShown);
        Assert.Equal(0.7f, bar.Fraction, 3);
        Assert.True(hero._hitFlash!.Strength > 0.5f);
        // A shape that is already almost fully red could not get visibly redder, so one with room
        // to change is chosen, and only among those really shown.
        var body = shapes.First(s => s.Visible && s.SceneObject.ActiveInHierarchy && s.Color.R < 0.9f);
        Assert.True(body.DrawnColor.R > body.Color.R, "the wash turns the figure red");

        // The flash ends before the bar does. The second wait counts a full bar time from here, so
        // it surely ends after the bar should have gone.
        level.RunSeconds(HitFlash.Seconds + 0.05f);
        Assert.All(shapes, s => Assert.Equal(s.Color, s.DrawnColor));
        Assert.True(bar.IsShown, "the bar stays a moment after the hit");
        level.RunSeconds(PlayerController.HealthBarSeconds);
        Assert.False(bar.IsShown);
    }

    [Fact]
    public void A_zombie_hit_washes_it_white()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 1000, Speed = 0f }, level.HeroPosition() + new Vector3(0f, 0f, 30f));
        // Gives the flash a shape to tint. Its red and blue are only 0.2, so values above 0.7 can
        // come only from the white wash.
        var part = level.Scene.CreateObject("Part", zombie.SceneObject).AddComponent<ShapeRenderer>().Set(ShapeKind.Box, Vector3.One, new Color(0.2f, 0.5f, 0.2f));
        var flash = zombie.SceneObject.AddComponent<HitFlash>();
        zombie._hitFlash = flash;

        zombie.TakeDamage(10);
        // Read without a tick in between: the flash starts at full strength inside TakeDamage.
        Assert.Equal((1f, Color.White), (flash.Strength, flash.Color));
        Assert.True(part.DrawnColor.R > 0.7f && part.DrawnColor.B > 0.7f);
        level.RunSeconds(HitFlash.Seconds + 0.05f);
        Assert.Equal(part.Color, part.DrawnColor);
    }

    [Fact]
    public void A_pause_stretches_the_revive_shield_effect_but_not_the_invulnerability()
    {
        using var level = HeroLevel.Load(o => o.Wave = null, health: 100f);
        level.Settle();
        level.StartLevel();
        var hero = level.Hero!;
        var effects = level.Scene.FindComponent<ParticlesHandler>()!;
        hero.TakeDamage(150f);
        level.Bus.Fire(new SecondChance());
        level.RunSeconds(1f);
        level.Bus.Fire(new Pause(true));
        level.RunSeconds(3f);
        // Four seconds have passed, three of them paused, so the effect should stand near 1. The
        // window leaves room for single frames.
        Assert.InRange(effects.ShieldElapsed, 0.6f, 1.4f);
        level.Bus.Fire(new Pause(false));
        level.RunSeconds(0.5f);
        // Unpaused time is now 1 + 0.5 = 1.5 seconds, below the 2 the effect lasts. The further
        // second below brings it to 2.5 and past the end.
        Assert.True(effects.ShieldElapsed is > 0f and < 2f, "the shield still plays: a pause does not count");
        level.RunSeconds(1f);
        Assert.False(effects.ShieldElapsed is > 0f and < 2f, "and it ends after two unpaused seconds");

        // The invulnerability itself runs on game time.
        hero.TakeDamage(10f);
        // The revive had refilled him to 100, so 90 shows both the refill and that the protection
        // is over.
        Assert.Equal(90f, hero.Health);
    }
}
