/*
 * Steps headless levels through simulated time and checks the visible effects of a fight against
 * the duration and strength constants of the components themselves, so retuning those constants
 * does not by itself break a test. The damage number and shake tests use HeroLevel, the boss test
 * FinaleLevel, and the joystick test builds its controls through HeroContent.AddToLevel. Each
 * follows the same order: load, Settle, StartLevel, cause the effect, then look at it before and
 * after it should have ended.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Finale;
using Holdout.Content.Hero;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Finale;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Hero;

/// <summary>What a fight shows and shakes: damage numbers, the view's shake on a hit, a boss's body going, the joystick giving way to keys.</summary>
public class FeedbackTests
{
    [Fact]
    public void The_heros_hits_float_their_damage_from_a_pool_that_the_setting_switches_off()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var creator = level.Scene.FindComponent<DamageTextCreator>()!;
        var module = level.Attack().ShootingModules[0];
        // Zero speed and a huge health keep one target in place and alive for the whole test, so
        // the hits never dry up by themselves.
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 100_000, Speed = 0f }, level.HeroPosition() + new Vector3(0f, 0f, 4f));

        Assert.True(level.RunUntil(() => creator.ShownCount > 0, 3f));
        var shown = level.Scene.FindComponents<DamageText>().First(t => t.IsPlaying);
        var text = shown.GetComponent<WorldText>()!;
        Assert.Equal(module.FullDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        Assert.True(text.Visible);
        Assert.True(shown.Transform.Position.Y > 1.5f, "the number floats over the zombie");

        // With the mount stopped the numbers fade and go back to the pool; the next hits take them out again.
        level.RunSeconds(1.5f);
        // Stopping the mount ends new shots. The extra second in the wait lets projectiles already
        // in the air land and their numbers run out too.
        module.EnableModule(false);
        level.RunSeconds(DamageText.Seconds + 1f);
        Assert.Equal(0, creator.ShownCount);
        // Taken while every number is back in the pool. The same total after the next hits proves
        // that those reused old numbers instead of creating more.
        var made = creator.CreatedCount;
        Assert.All(level.Scene.FindComponents<DamageText>(), t => Assert.False(t.GetComponent<WorldText>()!.Visible));
        module.EnableModule(true);
        Assert.True(level.RunUntil(() => creator.ShownCount > 0, 3f));
        level.RunSeconds(0.5f);
        Assert.Equal(made, creator.CreatedCount);

        // A number costs nothing once the pool is warm.
        module.EnableModule(false);
        var at = new Vector3(0f, 2f, 0f);
        // Two warm-up calls, one for each value of the flag, pay the first-call costs. After the
        // wait both numbers are idle again, so the measured pair below can be served from the
        // pool.
        creator.ShowDamage(at, 12, false);
        creator.ShowDamage(at, 12, true);
        level.RunSeconds(DamageText.Seconds + 0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        creator.ShowDamage(at, 12, false);
        creator.ShowDamage(at, 12, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Switched off: the hits go on, no number shows.
        module.EnableModule(true);
        DamageTextCreator.IsOn = false;
        // The default passed here is 1, so reading 0 proves that the switch was really written to
        // the preferences and is not just missing.
        Assert.Equal(0, level.Prefs.GetInt(PrefsKeys.DamageNumbers, 1));
        // Numbers that were already floating when the switch went off get time to end, otherwise
        // the count below could still include them.
        level.RunSeconds(DamageText.Seconds + 0.1f);
        // Falling health proves that shots still land, so a count of zero cannot come from a lack
        // of hits.
        var health = zombie.Health;
        level.RunSeconds(1f);
        Assert.True(zombie.Health < health);
        Assert.Equal(0, creator.ShownCount);
    }

    [Fact]
    public void A_hit_on_the_hero_shakes_the_view_for_a_moment_and_other_damage_does_not()
    {
        using var level = HeroLevel.Load(o => o.Wave = null);
        level.Settle();
        level.StartLevel();
        var camera = level.Scene.GetSystem<RenderWorld>().MainCamera!;
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 1000, Speed = 0f }, level.HeroPosition() + new Vector3(0f, 0f, 30f));

        // The hits that must not shake come first, because a shake already started by the hero's
        // own hit would hide a wrong one.
        zombie.TakeDamage(10);
        level.House!.TakeDamage(10f);
        level.Tick();
        Assert.False(camera.IsShaking(level.Time));

        level.Hero!.TakeDamage(10f);
        Assert.True(camera.IsShaking(level.Time));
        level.Tick(3);
        var early = camera.ShakeOffset(level.Time).Length();
        // The lower bound shows that the view really moves, the upper one that it stays within the
        // set amplitude.
        Assert.InRange(early, 1e-4f, PlayerController.HitShakeMetres);
        // Together with the three frames already run this passes the end of the shake, after which
        // the offset must be exactly zero, not merely small.
        level.RunSeconds(PlayerController.HitShakeSeconds);
        Assert.False(camera.IsShaking(level.Time));
        Assert.Equal(Vector3.Zero, camera.ShakeOffset(level.Time));
        Assert.Equal(level.Scene.FindComponent<FollowCamera>()?.Transform.Position ?? camera.Transform.Position, camera.Transform.Position);

        // With vibration switched off in the settings, a hit does not shake either.
        SettingsHandler.IsHaptic = false;
        level.Hero.TakeDamage(10f);
        Assert.False(camera.IsShaking(level.Time));
    }

    [Theory]
    [InlineData(BossKind.First)]
    [InlineData(BossKind.Second)]
    [InlineData(BossKind.Third)]
    public void A_fallen_boss_lies_still_then_sinks_into_the_ground_and_is_put_away(BossKind kind)
    {
        // Filled by the build callback while Load runs, so it may be used only after Load has
        // returned.
        BossBase? boss = null;
        using var level = FinaleLevel.Load(more: (scene, system) =>
        {
            boss = BossContent.Build(scene, BossLayout.Default with { Kind = kind, Health = 50, Position = new Vector3(0f, 0f, 12f) }, null);
        });
        level.Settle();
        level.StartLevel();
        boss!.SceneObject.SetActive(true);
        boss.Activate();
        level.Tick();
        boss.TakeDamage(1000);
        Assert.True(boss.Died);
        var fallen = boss.Transform.Position;

        // The three runs add up to the lying time, the sinking time and 0.1 seconds more. The
        // first stops 0.1 before the sinking begins, the second 60% into it, the third just after
        // its end, when the object must be inactive and at least 2 units lower.
        level.RunSeconds(BossBase.LieSeconds - 0.1f);
        Assert.Equal(fallen.Y, boss.Transform.Position.Y, 3);
        Assert.True(boss.SceneObject.ActiveInHierarchy);

        level.RunSeconds(0.1f + (BossBase.SinkSeconds * 0.6f));
        Assert.True(boss.Transform.Position.Y < fallen.Y - 0.5f, "the body sinks");
        Assert.True(boss.SceneObject.ActiveInHierarchy);

        level.RunSeconds(BossBase.SinkSeconds * 0.4f + 0.1f);
        Assert.False(boss.SceneObject.ActiveInHierarchy);
        Assert.True(boss.Transform.Position.Y <= fallen.Y - 2f);
    }

    [Fact]
    public void The_joystick_fades_while_keys_steer_and_comes_back_at_a_touch()
    {
        UiJoystick? joystick = null;
        using var level = LevelFixture.Load(o =>
        {
            o.Wave = null;
            o.Hero = false;
            o.More = (scene, system) => joystick = HeroContent.AddToLevel(scene, system, o.HeroPosition, o.HousePosition).Joystick;
        });
        level.Settle();
        level.StartLevel();
        var fade = joystick!.GetComponent<JoystickFade>()!;
        var group = joystick.GetComponent<UiGroup>()!;
        Assert.Equal(1f, group.Alpha);

        var input = level.Loop.Input;
        input.SetKey(Key.W, true);
        level.RunSeconds(JoystickFade.FadeOutSeconds + 0.1f);
        Assert.True(fade.IsHidden);
        Assert.Equal(0f, group.Alpha);
        Assert.True(level.Hero!.Transform.Position.Z > level.Options.HeroPosition.Z + 0.5f, "the keys steer the hero");
        input.SetKey(Key.W, false);
        // A second without any key shows that letting go does not bring the joystick back.
        level.RunSeconds(1f);
        Assert.Equal(0f, group.Alpha);

        // A touch on the faded joystick takes it and shows it again.
        input.SetPointer(joystick.Rect.ScreenRect.Center, true);
        level.RunSeconds(JoystickFade.FadeInSeconds + 0.05f);
        Assert.False(fade.IsHidden);
        Assert.True(joystick.IsHeldByPointer);
        Assert.Equal(1f, group.Alpha);
        input.SetPointer(joystick.Rect.ScreenRect.Center, false);
        level.Tick();
    }
}
