/*
 * Takes the helicopter finale through a loaded test level: a CallHeli signal brings it in, it
 * lands, the hero boards, partners get a limited time to join, and its departure leads to the win.
 * A test loads a level, brings the helicopter down with CallAndLand or the same calls written out,
 * and then puts the hero on the pad with WalkHeroIn. Results are read from the helicopter's flags,
 * the level clock and the signals the level recorded. The order matters: boarding works only some
 * 0.3 seconds after the landing, when the landing trigger comes on.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Finale;

public sealed class HelicopterTests
{
    /// <summary>
    /// The hero starts away from the pad, so that he boards only when a test moves him there. The
    /// callback passes on just the scene, and a null one adds nothing.
    /// </summary>
    private static LevelFixture Level(Action<Scene>? more = null) => FinaleLevel.Load(
        o => o.HeroPosition = new Vector3(-6f, 0f, -6f),
        helicopter: true,
        more: (scene, _) => more?.Invoke(scene));

    /// <summary>Calls the helicopter and steps until it has landed.</summary>
    private static void CallAndLand(LevelFixture level)
    {
        level.Settle();
        level.StartLevel();
        // The landing takes about 15.5 seconds from this signal, so the limit of 17 leaves a
        // second and a half of slack. A helicopter that fails to land stops the test here with a
        // clear message.
        level.Bus.Fire(new CallHeli([], 1f));
        Assert.True(level.RunUntil(() => level.Heli().Arrived, 17f), "the helicopter did not land");
    }

    private static void WalkHeroIn(LevelFixture level)
    {
        // Setting the position directly keeps boarding times independent of his walking speed. The
        // ticks after it give the contact time to register.
        level.Hero!.Transform.Position = FinaleLevel.PadPosition;
        level.Tick(3);
    }

    [Fact]
    public void Called_after_the_boss_it_comes_at_once_lands_in_fifteen_seconds_and_the_hero_boards()
    {
        using var level = Level();
        level.Settle();
        level.StartLevel();
        var heli = level.Heli();
        Assert.False(heli.SceneObject.ActiveSelf);
        var called = level.Time;
        level.Bus.Fire(new CallHeli([], 1f));

        // The pad's panel drops in for half a second; then the helicopter is on its way, no payment asked.
        level.RunSeconds(0.55f);
        Assert.True(heli.SceneObject.ActiveSelf);
        Assert.Equal("0/1", level.Scene.FindComponent<Helipad>()!._resourceView!.Text);

        // Touching it on the way in does nothing.
        level.Hero!.Transform.Position = heli.Transform.Position;
        level.Tick(3);
        Assert.True(level.Hero.SceneObject.ActiveSelf);
        // He goes back before the landing, so that the boarding further down comes from WalkHeroIn
        // and not from a hero who was there already.
        level.Hero.Transform.Position = new Vector3(-6f, 0f, -6f);

        Assert.True(level.RunUntil(() => heli.Arrived, 16f));
        // Measured from the signal, so the panel's half second counts too: 0.5 + 15 = 15.5.
        Assert.Equal(15.5, level.Time - called, 0.1);
        Assert.Equal(FinaleLevel.PadPosition, heli.Transform.Position);
        Assert.Empty(level.Signals.Of<WaitForPartners>());

        // The landing trigger comes on between 0.25 and 0.35 seconds after touchdown, as the
        // crushing test below pins down, so 0.4 is just past it.
        level.RunSeconds(0.4f);
        var hero = level.Hero;
        WalkHeroIn(level);
        Assert.False(hero.SceneObject.ActiveSelf);
        var call = Assert.Single(level.Signals.Of<WaitForPartners>());
        Assert.Equal(FinaleLevel.PadPosition, call.HeliPosition);
    }

    [Fact]
    public void The_autopilot_runs_for_the_landed_helicopter_through_a_sniper_glob_aimed_at_him()
    {
        using var level = Level();
        var hero = level.Hero!;
        var shot = level.Scene.CreateObject("Glob").AddComponent(new SniperShot());
        level.Settle();
        level.StartLevel();
        // The unit direction from the hero to the pad. Its dot product with the autopilot's
        // decision tells approach (positive) from retreat (negative).
        var toPad = Vector3.Normalize(FinaleLevel.PadPosition - hero.Transform.Position);

        // A glob coming down just ahead of him, on his way to the pad: on the way in he steps back from it.
        var ahead = hero.Transform.Position + (toPad * 0.5f);
        shot.Launch(null, new Vector3(-16f, 0f, 6f), ahead, 0f);
        Assert.True(Vector3.Dot(level.Pilot().Decide(), toPad) < 0f, "the autopilot does not step aside");

        // Once it has landed, the run for it comes first: dodging each glob of a sniper crowd would keep him off it.
        level.Bus.Fire(new CallHeli([], 1f));
        Assert.True(level.RunUntil(() => level.Heli().Arrived, 17f), "the helicopter did not land");
        ahead = hero.Transform.Position + (toPad * 0.5f);
        // The same shot object is launched a second time, so it is switched on again in case its
        // first flight left it inactive.
        shot.SceneObject.SetActive(true);
        shot.Launch(null, new Vector3(-16f, 0f, 6f), ahead, 0f);
        // For a unit-length decision, 0.5 means within 60 degrees of the line to the pad, so a
        // small swerve is still accepted.
        Assert.True(Vector3.Dot(level.Pilot().Decide(), toPad) > 0.5f, "the autopilot does not head for the helicopter");
    }

    [Fact]
    public void With_no_units_it_takes_off_at_once_and_the_win_follows_three_seconds_later()
    {
        using var level = Level();
        CallAndLand(level);
        level.RunSeconds(0.4f);
        WalkHeroIn(level);
        var heli = level.Heli();
        Assert.True(heli.StartedFlying);
        // Read after the ticks in WalkHeroIn, so the measured delay can come out a few ticks
        // short; the tolerance below covers that.
        var boarded = level.Time;
        var height = heli.Transform.Position.Y;

        Assert.True(level.RunUntil(() => level.Signals.Of<FinishSignal>().Count > 0, 4f));
        Assert.Equal(3.0, level.Time - boarded, 0.05);
        var win = Assert.Single(level.Signals.Of<FinishSignal>());
        Assert.Equal((true, 0, false), (win.IsWin, win.AmountOfPoints, win.ShowPoints));
        Assert.Equal(level.Waves.ReturnFinishData(), win.Data);
        // Quintic easing: it has only begun to climb when the win comes.
        Assert.True(heli.Transform.Position.Y > height + 0.05f, "it climbs away");

        // The nose dips forward on the way out.
        Assert.True(heli.Transform.Forward.Y < -0.05f);
    }

    /// <summary>
    /// The first soldier boards after 2 seconds and the helicopter leaves then. The second has no
    /// arrival time and stays out, so the five-second limit decides.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(null, 5f)]
    public void A_soldier_delays_the_take_off_until_it_boards_or_at_most_five_seconds(float? arrives, float takeOff)
    {
        TestPartner soldier = null!;
        using var level = Level(scene => soldier = scene.CreateObject("Soldier", new Vector3(-10f, 0f, 5f)).AddComponent(new TestPartner { ArrivesAfter = arrives }));
        CallAndLand(level);
        level.RunSeconds(0.4f);
        WalkHeroIn(level);
        var boarded = level.Time;
        Assert.False(level.Heli().StartedFlying);
        Assert.True(level.RunUntil(() => level.Heli().StartedFlying, 6f));
        Assert.Equal(takeOff, level.Time - boarded, 0.06);
        Assert.Equal(arrives is not null, soldier.ArrivedAtHeli);
    }

    [Fact]
    public void A_doctor_still_walking_does_not_hold_the_helicopter_once_soldiers_and_builders_are_in()
    {
        using var level = Level(scene =>
        {
            // Arrivals at 1 and 1.5 seconds put the take-off at the later one, 1.5. The doctor has
            // no arrival time, so if he counted, the helicopter would wait for the full five
            // seconds.
            scene.CreateObject("Soldier").AddComponent(new TestPartner { ArrivesAfter = 1f });
            scene.CreateObject("Builder").AddComponent(new TestPartner { Kind = AIType.Constructor, ArrivesAfter = 1.5f });
            scene.CreateObject("Doctor").AddComponent(new TestPartner { Kind = AIType.Doctor });
        });
        CallAndLand(level);
        level.RunSeconds(0.4f);
        WalkHeroIn(level);
        var boarded = level.Time;
        level.RunSeconds(1.2f);
        // At 1.2 seconds the soldier is in and the builder is not, which shows that one arrival is
        // not enough.
        Assert.False(level.Heli().StartedFlying);
        Assert.True(level.RunUntil(() => level.Heli().StartedFlying, 2f));
        Assert.Equal(1.5, level.Time - boarded, 0.06);

        // A late arrival after take-off changes nothing.
        level.Bus.Fire(new CheckIfArrivedAllPartners());
        Assert.True(level.RunUntil(() => level.Signals.Of<FinishSignal>().Count > 0, 4f));
        // Another four seconds is longer than the three between take-off and win, so a second win
        // started by the late signal would show up here.
        level.RunSeconds(4f);
        Assert.Single(level.Signals.Of<FinishSignal>());
    }

    [Fact]
    public void Zombies_on_the_landing_spot_are_crushed_when_its_trigger_comes_on_not_during_the_approach()
    {
        Enemy onPad = null!, onPath = null!;
        using var level = FinaleLevel.Load(
            o => o.HeroPosition = new Vector3(-6f, 0f, -6f),
            helicopter: true,
            more: (scene, _) => { });
        level.Settle();
        level.StartLevel();
        // At a speed of 0.01 the zombie stays practically where it is put, so it is still on the
        // landing spot some 15 seconds later.
        onPad = level.PlaceZombie(new ZombieTemplate { Speed = 0.01f, Health = 50 }, FinaleLevel.PadPosition + new Vector3(0.5f, 0f, 0.5f));
        level.Bus.Fire(new CallHeli([], 1f));
        level.RunSeconds(8f);
        // Height is set to zero to put this zombie on the ground right under the flying
        // helicopter, where a trigger active during the approach would be likeliest to catch it.
        onPath = level.PlaceZombie(new ZombieTemplate { Speed = 0.01f, Health = 50 }, level.Heli().Transform.Position with { Y = 0f });
        level.RunSeconds(0.5f);
        Assert.False(onPath.Died);
        Assert.True(level.RunUntil(() => level.Heli().Arrived, 10f));
        level.RunSeconds(0.25f);
        // Alive at 0.25 seconds after landing and dead at 0.35: the two checks bracket the moment
        // the trigger comes on.
        Assert.False(onPad.Died);
        level.RunSeconds(0.1f);
        Assert.True(onPad.Died);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_house_falling_while_the_helicopter_waits_ends_the_level_once(bool decline)
    {
        // This soldier has no arrival time, so the helicopter waits its full five seconds and the
        // win falls at 5 + 3 = 8 seconds after boarding.
        using var level = Level(scene => scene.CreateObject("Soldier").AddComponent(new TestPartner()));
        CallAndLand(level);
        level.RunSeconds(0.4f);
        WalkHeroIn(level);

        // Three seconds into the wait for the soldier: the offer's countdown would run past the win, 8 s after boarding.
        level.RunSeconds(3f);
        level.Bus.Fire(new ActivateRevievCanvas());
        level.RunSeconds(0.3f);
        Assert.True(level.Game.IsOnPause);
        if (decline)
        {
            // The decline lands at about 3 + 0.3 + 3.2 = 6.5 seconds after boarding, ahead of the
            // win at 8, so the loss is the first finish.
            level.RunSeconds(3.2f);
            Assert.True(level.Pilot().TapDecline());
        }

        // Long enough in both cases for the win and the offer's countdown to have run out, so a
        // second finish would be caught.
        level.RunSeconds(12f);
        var finish = Assert.Single(level.Signals.Of<FinishSignal>());

        // Declined first: lost, and the helicopter leaving later does not turn it into a win. Otherwise the win
        // closes the offer unanswered and nothing holds the level paused or reports a loss afterwards.
        Assert.Equal(!decline, finish.IsWin);
        Assert.Equal(!decline, level.Game.IsWin);
        Assert.False(level.Game.IsOnPause);
        Assert.False(level.Revive().IsShown);
        Assert.Equal(decline ? 1 : 0, level.Signals.Of<TriggerLoseAnalytics>().Count);
    }
}
