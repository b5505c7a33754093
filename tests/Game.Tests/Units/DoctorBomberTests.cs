/*
 * Plays out the doctor and the bomber in a headless level with the enemy wave switched off, so
 * whatever reaches them is placed by the test itself. Each test loads a level, settles it, starts
 * it and only then recruits units through the event bus. From there it steps simulated time with
 * RunSeconds or RunUntil and reads the units' counters. Level and Recruit carry that set-up, while
 * Enemy supplies zombies that merely write down the damage they receive.
 */
using System.Numerics;
using Holdout.Content.Units;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Units;

public class DoctorBomberTests
{
    /// <summary>
    /// The defaults are set before the caller's options run, so a test can still override the wave
    /// or the extent.
    /// </summary>
    private static LevelFixture Level(Action<LevelOptions>? more = null) => UnitsLevel.Load(o =>
    {
        o.Wave = null;
        o.Extent = 30f;
        more?.Invoke(o);
    });

    /// <summary>
    /// Fires the same signal the game uses for recruiting, gives the new unit three ticks to
    /// appear, and takes the last component found. It relies on the newest unit coming last in the
    /// scene's search order.
    /// </summary>
    private static T Recruit<T>(LevelFixture level, AIType type, Vector3 at)
        where T : Component
    {
        level.Bus.Fire(new CreateSoldiers(1, type, at));
        level.Tick(3);
        return level.Scene.FindComponents<T>()[^1];
    }

    [Fact]
    public void The_doctor_heals_a_unit_standing_still_from_40_to_100_in_six_seconds_once_beside_it()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var patient = TargetStandIn.Place(level.Scene, new Vector3(6f, 0f, 6f), AttackPriorityForZombie.AIHumans);
        patient.Health = 40f;
        var doctor = Recruit<Doctor>(level, AIType.Doctor, new Vector3(3f, 0f, 6f));

        Assert.True(level.RunUntil(() => doctor.Healed > 0, 10f), "the doctor came and began to heal");
        // The clock starts at the first healing rather than at recruitment, so the walk to the
        // patient is left out of the measured time.
        var began = level.Time;
        Assert.True(level.RunUntil(() => patient.Health >= 100f, 8f));
        // From 40 to 100 is 60 points, so six seconds means about 10 points a second.
        Assert.InRange(level.Time - began, 5.8, 6.2);
        Assert.Equal(100f, patient.Health);
        // Three more seconds show that healing stops at the maximum and that the doctor lets go of
        // a full patient.
        level.RunSeconds(3f);
        Assert.Equal(100f, patient.Health);
        Assert.Null(doctor.Patient);
    }

    [Fact]
    public void The_doctor_heals_a_wounded_hero_but_never_a_fence_and_strolls_near_the_house_otherwise()
    {
        using var level = Level(o =>
        {
            o.Fences.Add(new Vector3(4f, 0f, -3f));
            o.HeroPosition = new Vector3(-7f, 0f, -7f);
            o.HeroHealth = 100f;
        });
        level.Settle();
        level.StartLevel();
        var fence = level.Constructions.ReturnConstructableObjects()[0];
        // Half of MaxHealth is taken off, yet Health is compared with 0.5 below: a fence reports
        // its health as a share of the whole, not in points.
        fence.TakeDamage(fence.MaxHealth * 0.5f);
        var doctor = Recruit<Doctor>(level, AIType.Doctor, new Vector3(4f, 0f, -5f));
        level.RunSeconds(8f);
        Assert.Equal(0, doctor.Healed);
        Assert.Equal(0.5f, fence.Health, 3);
        var strolled = doctor.GetComponent<Holdout.Engine.Navigation.NavAgent>()!.Destination;
        // The stroll point may lie on either side of the origin, hence the absolute values. The
        // fence at X 4 is outside this band, so a doctor heading for the fence would fail here.
        Assert.InRange(MathF.Abs(strolled.X), 2f, 3f);
        Assert.InRange(MathF.Abs(strolled.Z), 3f, 5f);

        level.Hero!.Health = 60f;
        Assert.True(level.RunUntil(() => level.Hero.Health >= level.Hero.MaxHealth, 15f), $"hero at {level.Hero.Health}");
        Assert.Equal(0.5f, fence.Health, 3);
    }

    [Fact]
    public void A_bomb_hurts_more_the_farther_a_zombie_stands_and_goes_off_when_a_zombie_steps_on_it()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var bomb = AllyContent.BombBlueprint(BomberSpec.Default with { BombRange = 5f, BombCenterDamage = 100f }).Create(level.Scene, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        var near = Enemy(level, new Vector3(1f, 0f, 10f));
        var far = Enemy(level, new Vector3(0f, 0f, 13f));
        var outside = Enemy(level, new Vector3(0f, 0f, 16f));
        bomb.Explode();
        // Damage grows with distance: 100 at a range of 5 gives 100 * 1 / 5 = 20 at one unit and
        // 100 * 3 / 5 = 60 at three. The third enemy stands six units away, beyond the range.
        Assert.Equal([20], near.Hits);
        Assert.Equal([60], far.Hits);
        Assert.Empty(outside.Hits);
        Assert.Equal(1, bomb.Explosions);

        var lying = AllyContent.BombBlueprint(BomberSpec.Default).Create(level.Scene, new Vector3(-6f, 0f, 10f), Quaternion.Identity);
        // A bomb left alone for a second must not go off by itself, otherwise the explosion below
        // would prove nothing about the zombie.
        level.RunSeconds(1f);
        Assert.Equal(0, lying.Explosions);
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 1000, Speed = 2f }, new Vector3(-6f, 0f, 14f));
        // The target lies beyond the bomb on the same line, so the straight way from Z 14 to Z 0
        // crosses it at Z 10.
        zombie.SetupTargetPos(new Vector3(-6f, 0f, 0f));
        Assert.True(level.RunUntil(() => lying.Explosions == 1, 6f), "the zombie walked onto the bomb");
        Assert.True(zombie.Health < 1000);
    }

    [Fact]
    public void The_bomber_fires_from_spots_four_to_six_units_from_the_house_along_both_axes()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var bomber = Recruit<Bomber>(level, AIType.Bomber, new Vector3(8f, 0f, -8f));
        // Many draws are checked because the spot varies from call to call. The limits hold for
        // each axis separately, so the straight distance from the origin runs from about 5.7 to
        // 8.5.
        for (var i = 0; i < 200; i++)
        {
            var spot = bomber.ReturnSpot();
            Assert.InRange(MathF.Abs(spot.X), 4f, 6f);
            Assert.InRange(MathF.Abs(spot.Z), 4f, 6f);
        }

        Assert.True(level.RunUntil(() => bomber.Shots >= 2, 20f), $"shots {bomber.Shots}");
        var bombs = level.Scene.FindComponents<Bomb>();
        Assert.NotEmpty(bombs);
        // Bombs still in the air when the list was taken get two seconds to come down.
        level.RunSeconds(2f);
        Assert.All(bombs, b => Assert.True(b.Transform.Position.Y < 0.3f, "a bomb lies on the ground"));
        Assert.Equal(AttackPriorityForZombie.AIHumans, bomber.Priority);
        Assert.Equal(AIType.Bomber, bomber.AIType);
    }

    [Fact]
    public void Doctor_and_bomber_take_no_hits_at_first_then_die_and_otherwise_run_to_the_helicopter()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var doctor = Recruit<Doctor>(level, AIType.Doctor, new Vector3(-8f, 0f, -8f));
        var bomber = Recruit<Bomber>(level, AIType.Bomber, new Vector3(8f, 0f, -8f));
        var doomed = Recruit<Bomber>(level, AIType.Bomber, new Vector3(8f, 0f, 8f));
        // A fresh recruit ignores damage. The same call after 2.5 seconds counts, which shows that
        // the protection runs out.
        doctor.TakeDamage(50f);
        Assert.Equal(doctor.MaxHealth, doctor.Health);
        level.RunSeconds(2.5f);
        doctor.TakeDamage(30f);
        Assert.Equal(doctor.MaxHealth - 30f, doctor.Health);
        doomed.TakeDamage(1000f);
        Assert.True(doomed.IsDead);
        level.RunSeconds(4.5f);
        Assert.True(doomed.IsDestroyed);

        level.Signals.Record<CheckIfArrivedAllPartners>();
        level.Bus.Fire(new WaitForPartners(new Vector3(0f, 0f, -12f)));
        // The helicopter call makes the unit untouchable again, so this hit must not stop its run.
        doctor.TakeDamage(500f);
        Assert.False(doctor.IsDead);
        Assert.True(level.RunUntil(() => doctor.ArrivedAtHeli && bomber.ArrivedAtHeli, 15f));
        // Three units were recruited but one has died, so two arrivals are expected.
        Assert.Equal(2, level.Signals.Of<CheckIfArrivedAllPartners>().Count);
        Assert.False(doctor.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// FakeEnemy has no shape of its own, so a capsule is added as its body. Its centre at 0.9 is
    /// half the height of 1.8, which puts the feet at the given position.
    /// </summary>
    private static FakeEnemy Enemy(LevelFixture level, Vector3 at)
    {
        var enemy = level.FakeEnemy(at);
        enemy.SceneObject.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        return enemy;
    }
}
