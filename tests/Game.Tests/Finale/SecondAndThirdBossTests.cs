/*
 * Tests the attacks of the second and third boss: the travelling earthquake, the stamp that raises
 * ground pieces, the painted arrow, and the charge that follows a telegraph. AddSecond and
 * AddThird build a boss by hand inside the level's More callback, and Activate then starts it.
 * Some tests wait for the boss to attack, while others call an attack step or fire its signal
 * directly. Positions and times follow from the speeds and distances set up here, and hits are
 * counted through the hero's health or the hit lists of TargetStandIn objects.
 */
using System.Numerics;
using Holdout.Content.Finale;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Finale;

public sealed class SecondAndThirdBossTests
{
    /// <summary>
    /// The activation distance of 100 lets the attack start with the hero about 9.5 units away. The
    /// cooldown of 30 seconds outlasts the test, so no second stamp interferes.
    /// </summary>
    private static BossAttack Stamp() => new() { AttackType = BossAttackType.RangeAttack, AttackCount = 2, Range = 1f, Cooldown = 30f, AnimationDuration = 2f, MinDistanceToActivate = 100f };

    /// <summary>
    /// Without attacks the boss does nothing of its own accord, which leaves a test free to call
    /// single steps such as Arrow.
    /// </summary>
    private static SecondBoss AddSecond(Scene scene, Vector3 at, params BossAttack[] attacks)
    {
        var o = scene.CreateObject("SecondBoss", at);
        o.AddComponent(new NavAgent { Speed = 2f, Radius = 0.8f });
        o.AddComponent(new CapsuleCollider { Radius = 0.8f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
        o.AddComponent(new RigidBody());
        var boss = new SecondBoss { _health = 100, _checkTargetsRange = 0.1f, _damageAreaBlueprint = BossContent.DamageArea(), _arrow = BossArrows.Arrow(9f, 1.1f) };
        // The attacks go in before the component is added to the object, so the boss has its full
        // list from the start.
        boss._attacks.AddRange(attacks);
        o.AddComponent(boss);
        // These two sit on the boss's own object: TerrainDestroyer sends the travelling wave and
        // AreaEarthquake raises the stamp's pieces.
        o.AddComponent(new TerrainDestroyer { _earthquakeBlueprint = SecondBossContent.Wave(scene, 10f, 6f) });
        o.AddComponent(new AreaEarthquake { _piece = SecondBossContent.Piece(7) });
        return boss;
    }

    private static ThirdBoss AddThird(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("ThirdBoss", at);
        o.AddComponent(new CapsuleCollider { Radius = 0.8f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f) });
        o.AddComponent(new RigidBody { Freeze = BodyFreeze.Rotation });
        var reach = scene.CreateObject("ChargeTrigger", o);
        // The trigger's radius of 1 reaches 0.2 beyond the body's 0.8, so contact can be sensed
        // just outside the solid capsule.
        reach.AddComponent(new CapsuleCollider { Radius = 1f, Height = 3f, Center = new Vector3(0f, 1.5f, 0f), IsTrigger = true });
        return o.AddComponent(new ThirdBoss { _health = 100, _damage = 10, _arrow = BossArrows.Arrow(1f, 1.6f) });
    }

    /// <summary>
    /// Activation takes effect at once for the third boss, which is already telegraphing when this
    /// returns; the second needs a tick or two before its attack begins.
    /// </summary>
    private static void Activate(BossBase boss)
    {
        boss.SceneObject.SetActive(true); // as the wave driver does
        boss.Activate();
    }

    [Fact]
    public void An_earthquake_at_six_metres_a_second_runs_sixty_metres_in_its_ten_seconds_and_hurts_each_target_it_passes_once()
    {
        TargetStandIn[] onPath = null!;
        TargetStandIn aside = null!;
        TerrainDestroyer destroyer = null!;
        using var level = FinaleLevel.Load(o =>
        {
            // Behind and well to the side of the wave's start, so the hero is not in its way.
            o.HeroPosition = new Vector3(20f, 0f, -25f);
            o.More = (scene, _) =>
            {
                destroyer = scene.CreateObject("Destroyer", new Vector3(0f, 0f, -20f)).AddComponent(new TerrainDestroyer { _earthquakeBlueprint = SecondBossContent.Wave(scene, 10f, 6f) });
                // These stand 8, 20 and 34 units from the start and 0.4 off the centre line, so
                // the wave has passed the last after about 34 / 6 = 5.7 seconds. The one five
                // units to the side should be missed.
                onPath = [.. new[] { -12f, 0f, 14f }.Select(z => TargetStandIn.Place(scene, new Vector3(0.4f, 0f, z), AttackPriorityForZombie.Fence))];
                aside = TargetStandIn.Place(scene, new Vector3(5f, 0f, 0f), AttackPriorityForZombie.Fence);
            };
        });
        level.Settle();
        // Lifts the pause without starting the level, so no waves run alongside the earthquake.
        level.Bus.Fire(new Pause(false));
        level.Bus.Fire(new TriggerEarthquake(Vector3.UnitZ));
        var wave = level.Scene.FindComponent<Earthquake>()!;
        Assert.Equal(6f, wave.Speed);
        level.RunSeconds(9.9f);
        Assert.True(wave.IsTravelling);
        // 9.9 seconds at 6 units a second is 59.4, counted from the start at -20.
        Assert.Equal(-20f + 59.4f, wave.Transform.Position.Z, 0.2f);
        Assert.All(onPath, t => Assert.Equal([10f], t.Hits));
        Assert.Empty(aside.Hits);

        level.RunSeconds(0.2f);
        Assert.False(wave.IsTravelling);
        Assert.Equal(-20f + 60f, wave.Transform.Position.Z, 0.01f);
        // The finished wave goes back to the destroyer's pool instead of being destroyed.
        Assert.Equal(1, destroyer.Idle);

        // The next wave is the same one, from the start again.
        level.Bus.Fire(new TriggerEarthquake(Vector3.UnitZ));
        // Still one created and none idle: the pooled wave was taken out again, which is why the
        // old reference can be checked below.
        Assert.Equal((1, 0), (destroyer.Created, destroyer.Idle));
        Assert.Equal(-20f, wave.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_stamp_after_marking_nine_spots_raises_nine_pieces_on_the_attack_point_and_the_square_round_it()
    {
        SecondBoss boss = null!;
        using var level = FinaleLevel.Load(o =>
        {
            o.HeroPosition = new Vector3(3f, 0f, 3f);
            o.More = (scene, _) => boss = AddSecond(scene, new Vector3(0f, 0f, 12f), Stamp());
        });
        level.Settle();
        level.StartLevel();
        Activate(boss);
        level.Tick(2); // the stamp starts: its point is the hero
        var health = level.Hero!.Health;
        // The spots have to be marked first, because the stamp raises its pieces on them.
        boss.ShowArea(9);
        boss.EarthQuakeStamp();

        var p = new Vector3(3f, 0.1f, 3f);
        var pieces = level.Scene.FindComponents<EarthPiece>();
        Assert.Equal(9, pieces.Count);
        // Compared in order, so the pieces have to appear in the sequence of SpreadOffsets.
        Assert.Equal(BossBase.SpreadOffsets[..9].Select(offset => p + offset), pieces.Select(piece => piece.Transform.Position));

        // Up two metres in half a second, back down in a second; the hero on the middle spot is hit once.
        level.RunSeconds(0.5f);
        Assert.All(pieces, piece => Assert.Equal(p.Y + 2f, piece.Transform.Position.Y, 0.05f));
        level.RunSeconds(1.1f);
        Assert.All(pieces, piece => Assert.False(piece.IsActive));
        // The 7 is the value given to Piece. A single loss of 7 shows that the eight neighbours,
        // and the middle piece on its way down, add no further hit.
        Assert.Equal(health - 7f, level.Hero.Health);
        Assert.Equal(9, level.Scene.FindComponent<AreaEarthquake>()!.Idle);
    }

    [Fact]
    public void The_arrow_lies_on_the_ground_the_way_the_boss_faces_shows_red_in_a_second_fades_in_the_next_and_is_reused()
    {
        SecondBoss boss = null!;
        using var level = FinaleLevel.Load(o => o.More = (scene, _) => boss = AddSecond(scene, new Vector3(2f, 0f, 12f)));
        level.Settle();
        Activate(boss);
        // A yaw of 90 degrees turns forward from +Z to +X, which tells the boss's facing from an
        // arrow's default direction.
        boss.Transform.Rotation = MathUtil.FromYawDegrees(90f);
        boss.Arrow();
        var arrow = Assert.Single(boss.Arrows);
        Assert.Equal(new Vector3(2f, 0.1f, 12f), arrow.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(arrow.Transform.Forward, Vector3.UnitX), 0.001f);
        Assert.Equal(arrow.BaseScale + Vector3.UnitX, arrow.Transform.LocalScale);
        var tint = arrow.GetComponentInChildren<ShapesTint>()!;

        level.RunSeconds(0.98f);
        Assert.InRange(tint.Color.A, 0.99f, 1f);
        Assert.Equal((1f, 0f, 0f), (tint.Color.R, tint.Color.G, tint.Color.B));
        level.RunSeconds(1.05f);
        Assert.Equal(0f, tint.Color.A, 0.001f);
        // Free again once faded, so the next Arrow call takes it instead of adding a second to the
        // list.
        Assert.False(arrow.InUse);
        boss.Arrow();
        Assert.Single(boss.Arrows);
    }

    /// <summary>
    /// In the third case the boss is 5 units away and the direction to the hero is (-0.6, -0.8);
    /// five units beyond him gives (-3, -4).
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 0f, -5f)]
    [InlineData(10f, 0f, 0f, 0f, -5f, 0f)]
    [InlineData(3f, 4f, 0f, 0f, -3f, -4f)]
    public void The_charge_ends_five_units_beyond_the_hero_on_the_line_from_the_boss(float bx, float bz, float hx, float hz, float ex, float ez)
    {
        var end = ThirdBoss.ChargeTarget(new Vector3(bx, 0f, bz), new Vector3(hx, 0f, hz), Vector3.UnitZ);
        Assert.Equal(ex, end.X, 1e-4f);
        Assert.Equal(ez, end.Z, 1e-4f);
    }

    [Fact]
    public void A_hero_ten_units_away_sees_the_line_for_a_second_then_the_boss_rushes_fifteen_units_through_him_hitting_him_once()
    {
        ThirdBoss boss = null!;
        using var level = FinaleLevel.Load(o =>
        {
            o.HeroPosition = Vector3.Zero;
            o.More = (scene, _) => boss = AddThird(scene, new Vector3(0f, 0f, 10f));
        });
        level.Settle();
        level.StartLevel();
        Activate(boss);
        var health = level.Hero!.Health;
        Assert.True(boss.IsTelegraphing);
        var arrow = Assert.Single(boss.Arrows);
        Assert.Equal(new Vector3(0f, 0.1f, 10f), arrow.Transform.Position);
        Assert.Equal(-1f, arrow.Transform.Forward.Z, 0.001f);
        // The line is as long as the whole charge: 10 units to the hero plus 5 beyond him.
        Assert.Equal(15f, arrow.Transform.LocalScale.Z, 0.001f);

        level.RunSeconds(0.95f);
        // Just before the telegraph's second is up the boss has not moved, so the hero has had the
        // full warning.
        Assert.Equal(0f, Vector3.Distance(new Vector3(0f, 0f, 10f), boss.Transform.Position), 1e-3f);
        Assert.True(level.RunUntil(() => boss.IsCharging, 0.2f));
        Assert.Equal(new Vector3(0f, 0f, -5f), boss.ChargeTo);

        // It gathers speed over its first second and covers the line in about a second and a half.
        Assert.True(level.RunUntil(() => !boss.IsCharging, 2.2f));
        Assert.Equal(0f, Vector3.Distance(boss.Transform.Position, new Vector3(0f, 0f, -5f)), 0.05f);
        // The boss passes right through the hero, yet the 10 damage is taken a single time.
        Assert.Equal(health - 10f, level.Hero.Health);
        Assert.Equal(1, boss.Charges);
    }

    [Fact]
    public void A_pause_during_the_telegraph_holds_the_charge_until_the_game_resumes_and_a_pause_during_the_charge_holds_the_boss_in_place()
    {
        ThirdBoss boss = null!;
        using var level = FinaleLevel.Load(o =>
        {
            o.HeroPosition = Vector3.Zero;
            o.More = (scene, _) => boss = AddThird(scene, new Vector3(0f, 0f, 12f));
        });
        level.Settle();
        level.StartLevel();
        Activate(boss);
        level.RunSeconds(0.5f);
        level.Bus.Fire(new Pause(true));
        // Half a second of telegraph and two of pause are well over its one second, so only the
        // pause is holding the charge back.
        level.RunSeconds(2f);
        Assert.True(boss.IsTelegraphing);
        Assert.False(boss.IsCharging);
        level.Bus.Fire(new Pause(false));
        // Had the telegraph's clock stopped too, half a second would remain, more than the 0.25
        // allowed. The clock runs on through the pause and only the start of the charge waits.
        Assert.True(level.RunUntil(() => boss.IsCharging, 0.25f));

        level.RunSeconds(0.8f);
        level.Bus.Fire(new Pause(true));
        // One tick lets the pause take hold before the position is noted.
        level.Tick();
        var held = boss.Transform.Position;
        // Strictly between start and end, so the pause really caught the boss in the middle of its
        // run.
        Assert.True(held.Z < 12f && held.Z > -5f, $"the boss is at {held}");
        level.RunSeconds(1.5f);
        Assert.Equal(held, boss.Transform.Position);
        Assert.True(boss.IsCharging);

        level.Bus.Fire(new Pause(false));
        Assert.True(level.RunUntil(() => !boss.IsCharging, 2f));
        // The end point stays the one fixed at the start: from 12 through the hero at 0 to -5.
        Assert.Equal(-5f, boss.Transform.Position.Z, 0.05f);
    }

    [Fact]
    public void A_unit_touched_during_a_charge_takes_the_damage_once_however_long_the_contact()
    {
        ThirdBoss boss = null!;
        TargetStandIn unit = null!;
        using var level = FinaleLevel.Load(o =>
        {
            o.HeroPosition = new Vector3(0f, 0f, 0f);
            o.More = (scene, _) =>
            {
                boss = AddThird(scene, new Vector3(0f, 0f, 10f));

                // Where the charge ends: the boss stops against it and stays in touch.
                unit = TargetStandIn.Place(scene, new Vector3(0.5f, 0f, -4.5f), AttackPriorityForZombie.AIHumans);
            };
        });
        level.Settle();
        level.StartLevel();
        Activate(boss);
        Assert.True(level.RunUntil(() => boss.Charges == 1 && !boss.IsCharging, 4f));
        // A further second of standing contact would add hits if the damage were dealt per tick or
        // per touch.
        level.RunSeconds(1f);
        Assert.Equal([10f], unit.Hits);
    }

    [Fact]
    public void The_autopilot_steps_sideways_off_a_painted_line_that_runs_through_the_hero()
    {
        using var level = FinaleLevel.Load(o => o.HeroPosition = new Vector3(0.3f, 0f, 0f));
        level.Settle();
        var arrow = BossArrows.Arrow(1f, 1.6f).Create(level.Scene, Vector3.Zero);
        // The line runs from z = 10 to z = -5 along x = 0, and the hero stands at x = 0.3, just
        // right of its middle. The shortest way off is therefore +X.
        arrow.Show(new Vector3(0f, 0.1f, 10f), MathUtil.YawRotation(-Vector3.UnitZ), new Vector3(1f, 1f, 15f), 1f);
        var way = level.Pilot().Decide();
        Assert.Equal(1f, way.X, 0.01f);

        // Once the line has faded the hero plays on as before.
        arrow.FadeOut(0.1f);
        // Twice the fade time, so the arrow is gone when the autopilot decides again.
        level.RunSeconds(0.2f);
        Assert.NotEqual(1f, level.Pilot().Decide().X, 0.01f);
    }
}
