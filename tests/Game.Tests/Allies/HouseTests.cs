/*
 * Checks how damage to the house reaches the player, through the revive request, haptics and the
 * off-screen danger warning, along with related display rules for the helipad marker, the health
 * bar and a fence's stages. Most tests load a level, let it settle, cause a hit or turn the
 * camera, and then read the signals recorded by the fixture. The health bar is tested alone,
 * without a level. One test also covers the debug keys, which depend on the static
 * LaunchOptions.DevMode.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

public class HouseTests
{
    [Fact]
    public void A_house_at_no_health_asks_for_the_revive_at_every_hit_and_the_revive_restores_it()
    {
        using var level = LevelFixture.Load(o => o.HouseHealth = 100f);
        level.Settle();
        var house = level.House!;
        house.TakeDamage(90f);
        Assert.Empty(level.Signals.Of<ActivateRevievCanvas>());
        house.TakeDamage(15f);
        // 100 - 90 - 15 gives -5: the house's health is not cut off at zero.
        Assert.Equal(-5f, house.Health);
        house.TakeDamage(1f);
        // The hits that left -5 and -6 each asked for a revive, so a repeated request has to be
        // expected by whoever listens.
        Assert.Equal(2, level.Signals.Of<ActivateRevievCanvas>().Count);
        Assert.Equal(3, ((RecordingHaptics)level.Platform.Haptics).LightCount);

        level.Bus.Fire(new SecondChance());
        Assert.Equal((100f, 100f), (house.Health, house.MaxHealth));
    }

    [Fact]
    public void Vibration_switched_off_keeps_hits_silent()
    {
        // The stored value 1 means that vibration is off.
        using var level = LevelFixture.Load(o => o.Preferences = p => p.SetInt("Haptic", 1));
        level.Settle();
        level.House!.TakeDamage(1f);
        Assert.Equal(0, ((RecordingHaptics)level.Platform.Haptics).LightCount);
    }

    [Fact]
    public void A_hit_off_screen_warns_with_the_health_left_and_the_warning_goes_within_a_second_of_coming_into_view()
    {
        using var level = LevelFixture.Load(o =>
        {
            o.HouseHealth = 200f;
            // Looking along negative z keeps the house out of view, which is the condition for a
            // warning.
            o.CameraLooksAt = new Vector3(0f, 14f, -40f);
        });
        level.Settle();
        level.Signals.Clear();
        level.House!.TakeDamage(50f);
        level.RunSeconds(2f);
        var warning = Assert.Single(level.Signals.Of<WarningAboutHouseDanger>());
        // 150 of 200 health is left, hence 0.75. Only one warning is sent even though the house
        // stays out of view for two seconds.
        Assert.Equal((true, 0.75f), (warning.show, warning.healthProcent));

        level.Scene.FindObject("Camera")!.Transform.LookAt(Vector3.Zero);
        // Slightly more than a second, so that a check made once a second is sure to have run.
        level.RunSeconds(1.05f);
        Assert.Equal(new WarningAboutHouseDanger(false, 0f), level.Signals.Of<WarningAboutHouseDanger>()[^1]);
        level.Signals.Clear();
        level.House.TakeDamage(1f);
        Assert.DoesNotContain(level.Signals.Of<WarningAboutHouseDanger>(), w => w.show);
    }

    [Fact]
    public void A_helipad_shows_its_marker_every_second_while_it_is_out_of_view()
    {
        using var level = LevelFixture.Load(o => o.More = (scene, _) =>
        {
            var pad = scene.CreateObject("Helipad", new Vector3(0f, 0f, -40f));
            var collider = pad.AddComponent(new Holdout.Engine.Physics.BoxCollider { Size = new Vector3(4f, 0.2f, 4f), IsTrigger = true });
            pad.AddComponent(new IsVisible { _isHelipad = true, _collider = collider });
        });
        var icons = new List<bool>();
        level.Bus.Sub<ShowHelicopterIcon>(s => icons.Add(s.show));
        level.RunSeconds(2.05f);
        // Three signals in 2.05 seconds fit one at the start and one after each full second.
        Assert.Equal([true, true, true], icons);
        level.Scene.FindObject("Camera")!.Transform.LookAt(new Vector3(0f, 0f, -40f));
        level.RunSeconds(1f);
        Assert.False(icons[^1]);
    }

    /// <summary>
    /// The first row holds the untouched values. In dev mode the two keys together cost the house
    /// one point and shorten the climbers' times from 5 and 10 to 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, 5f, 10f)]
    [InlineData(true, 499f, 1f, 2f)]
    public void Debug_keys_answer_only_in_dev_mode(bool dev, float houseAfter, float t1, float t2)
    {
        VerticalSpawner? climbers = null;
        using var level = LevelFixture.Load(o =>
        {
            o.HouseHealth = 500f;
            o.More = (scene, _) => climbers = scene.CreateObject("Climbers").AddComponent<VerticalSpawner>();
        });
        level.Settle();
        LaunchOptions.DevMode = dev;
        level.Loop.Input.SetKey(Key.T, true);
        level.Loop.Input.SetKey(Key.Q, true);
        level.Tick();
        level.Loop.Input.SetKey(Key.T, false);
        level.Loop.Input.SetKey(Key.Q, false);
        level.Tick(3);
        Assert.Equal(houseAfter, level.House!.Health);
        Assert.Equal((t1, t2), (climbers!.t1, climbers.t2));
    }

    [Fact]
    public void The_bar_grows_its_full_value_to_the_largest_health_and_never_shows_less_than_empty()
    {
        var bar = new HealthBar();
        bar.SaveFullHealth(100f);
        bar.UpdateHealthBar(50f);
        Assert.Equal(0.5f, bar.Fraction);
        bar.UpdateHealthBar(150f);
        // A value above the full health raises the full health with it, so the fraction stays at 1
        // and later values are measured against 150.
        Assert.Equal((1f, 150f), (bar.Fraction, bar.FullHealth));
        bar.UpdateHealthBar(75f);
        Assert.Equal(0.5f, bar.Fraction);
        bar.UpdateHealthBar(-20f);
        // Negative health, which the house can reach, is shown as an empty bar.
        Assert.Equal(0f, bar.Fraction);
    }

    [Fact]
    public void A_fence_reports_its_health_as_a_fraction_and_its_stages_follow_it()
    {
        using var level = LevelFixture.Load(o => o.More = (scene, system) =>
        {
            var constructions = system.Transform.Find("Constructions")!.SceneObject;
            var gate = scene.CreateObject("Gate", constructions);
            var stages = new List<StagePart>();
            foreach (var threshold in new[] { 0f, 0.5f, 1f })
            {
                stages.Add(new StagePart(scene.CreateObject("Stage" + threshold, gate), threshold));
            }

            gate.AddComponent(new ConstructableObject { _maxHealth = 120f, _health = 120f, _stages = stages });
        });
        level.Settle();
        var fence = level.Constructions.ReturnConstructableObjects()[0];
        fence.TakeDamage(90f);
        // 120 - 90 leaves 30, and 30 / 120 is 0.25. Health is a fraction here, while TakeDamage
        // and MaxHealth count in points.
        Assert.Equal((0.25f, 120f), (fence.Health, fence.MaxHealth));
        // Assigning the fraction has no effect; the fence's health stays where the damage left it.
        fence.Health = 1f;
        Assert.Equal(0.25f, fence.Health);
        var shown = fence._stages.Select(s => s._stageObject!.ActiveSelf).ToArray();
        // At 0.25 only the stage with threshold 0 is reached; those at 0.5 and 1 are hidden.
        Assert.Equal([true, false, false], shown);
        fence.TakeDamage(100f);
        Assert.False(fence.Constructed);
        // A broken fence hides even the stage with threshold 0, so that threshold alone does not
        // keep it visible.
        Assert.All(fence._stages, s => Assert.False(s._stageObject!.ActiveSelf));
        Assert.Equal(0f, fence.Health);
    }
}
