/*
 * Checks the behaviour that soldier, doctor and bomber have in common through their base type
 * HelperUnit. The two theories run once for each entry in Kinds, each in a newly loaded level
 * without a wave. One follows a living unit from the helicopter call to boarding, the other a dead
 * unit until its object is destroyed. The last test covers the doctor's and the bomber's health
 * handling. Tests wait out the opening invincibility before dealing damage that must count.
 */
using System.Numerics;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Units;

/// <summary>What the soldier, the doctor and the bomber share: the fall and the run to the helicopter.</summary>
public class HelperUnitTests
{
    public static TheoryData<AIType> Kinds => new() { AIType.Soldier, AIType.Doctor, AIType.Bomber };

    private static LevelFixture Level() => UnitsLevel.Load(o =>
    {
        o.Wave = null;
        o.Extent = 30f;
    });

    /// <summary>
    /// Searches by the base type and takes the last unit of the wanted kind, so earlier units of
    /// other kinds do not matter. A failed recruitment shows up as a failed assertion here rather
    /// than as a null reference later.
    /// </summary>
    private static HelperUnit Recruit(LevelFixture level, AIType type, Vector3 at)
    {
        level.Bus.Fire(new CreateSoldiers(1, type, at));
        level.Tick(3);
        var unit = level.Scene.FindComponents<HelperUnit>().FindLast(u => u.AIType == type)!;
        Assert.NotNull(unit);
        return unit;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Called_to_the_helicopter_a_unit_runs_there_untouchable_boards_and_reports_once(AIType type)
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var unit = Recruit(level, type, new Vector3(-6f, 0f, 6f));
        // The opening protection has to be over first, or IsInvincible after the call would say
        // nothing about the evacuation.
        level.RunSeconds(3f);
        Assert.False(unit.IsInvincible);
        level.Signals.Record<CheckIfArrivedAllPartners>();
        var heli = new Vector3(10f, 0f, -10f);

        level.Bus.Fire(new WaitForPartners(heli));
        // No tick runs between the signal and these checks, so the unit has to react while the
        // signal is being fired.
        Assert.True(unit.IsEvacuating);
        Assert.True(unit.IsInvincible);
        unit.TakeDamage(1000f);
        Assert.False(unit.IsDead);
        Assert.Equal(heli.X, unit.GetComponent<Holdout.Engine.Navigation.NavAgent>()!.Destination.X, 3);

        Assert.True(level.RunUntil(() => unit.ArrivedAtHeli, 20f), $"{type} at {unit.Transform.Position}");
        Assert.Single(level.Signals.Of<CheckIfArrivedAllPartners>());
        Assert.False(unit.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(unit.Transform.Position with { Y = 0f }, heli) < 1.6f);

        // A second call to a unit already on board must not produce a second arrival report, as
        // listeners count these signals.
        level.Bus.Fire(new WaitForPartners(heli));
        level.RunSeconds(2f);
        Assert.Single(level.Signals.Of<CheckIfArrivedAllPartners>());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fallen_unit_is_no_target_lies_for_its_delay_and_never_answers_the_helicopter(AIType type)
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var unit = Recruit(level, type, new Vector3(6f, 0f, 6f));
        level.RunSeconds(2.5f);
        var bar = unit.SceneObject.GetComponentInChildren<HealthBar>()!;
        unit.TakeDamage(30f);
        Assert.Equal(unit.MaxHealth - 30f, unit.Health);
        // The bar shows the remaining share: a soldier with 100 health that loses 30 stands at
        // 0.7.
        Assert.Equal((unit.MaxHealth - 30f) / unit.MaxHealth, bar.Fraction, 3);

        unit.TakeDamage(1000f);
        Assert.True(unit.IsDead);
        Assert.False(unit.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(unit.GetComponent<Holdout.Engine.Navigation.NavAgent>()!.Enabled);
        Assert.False(bar.IsShown);
        level.Signals.Record<CheckIfArrivedAllPartners>();
        level.Bus.Fire(new WaitForPartners(new Vector3(10f, 0f, -10f)));
        Assert.False(unit.IsEvacuating);
        // Pausing and resuming must not switch a dead unit's navigation back on.
        level.Bus.Fire(new Pause(true));
        level.Bus.Fire(new Pause(false));
        Assert.False(unit.GetComponent<Holdout.Engine.Navigation.NavAgent>()!.Enabled);

        // Each kind has its own delay. The default arm stands for the bomber, so a new entry in
        // Kinds needs an arm of its own.
        var delay = type switch
        {
            AIType.Soldier => Mercenary.DestroyDelay,
            AIType.Doctor => Doctor.DestroyDelay,
            _ => Bomber.DestroyDelay,
        };
        // The two runs bracket the delay: the body must still exist half a second before it ends
        // and be gone half a second after.
        level.RunSeconds(delay - 0.5f);
        Assert.False(unit.IsDestroyed);
        level.RunSeconds(1f);
        Assert.True(unit.IsDestroyed);
        Assert.Empty(level.Signals.Of<CheckIfArrivedAllPartners>());
    }

    [Fact]
    public void A_doctor_that_falls_while_healing_gives_no_more_health_and_a_healed_bomber_shows_it()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var patient = TargetStandIn.Place(level.Scene, new Vector3(6f, 0f, 6f), AttackPriorityForZombie.AIHumans);
        patient.Health = 20f;
        var doctor = (Doctor)Recruit(level, AIType.Doctor, new Vector3(3f, 0f, 6f));
        Assert.True(level.RunUntil(() => doctor.Healed > 2, 10f), "the doctor began to heal");
        // The patient lacks 80 points, about eight seconds of healing at the doctor's pace, so it
        // is still wounded when the doctor dies. An unchanged value afterwards therefore means
        // that healing stopped, not that the patient was full.
        level.RunSeconds(2f);
        doctor.TakeDamage(1000f);
        var left = patient.Health;
        level.RunSeconds(3f);
        Assert.Equal(left, patient.Health);
        Assert.Null(doctor.Patient);

        var bomber = Recruit(level, AIType.Bomber, new Vector3(-6f, 0f, -6f));
        level.RunSeconds(2.5f);
        bomber.TakeDamage(50f);
        bomber.Health += 10f;
        // The bomber lost 50 and regained 10, so 40 are missing. Raising Health directly has to
        // move the bar just as damage does.
        Assert.Equal((bomber.MaxHealth - 40f) / bomber.MaxHealth, bomber.SceneObject.GetComponentInChildren<HealthBar>()!.Fraction, 3);
    }
}
