/*
 * Lets the Autopilot component play and checks what it buys, recruits and chooses. The first class
 * plays a whole level and counts the signals on its bus; the second loads a bare level with one
 * spend point of known price, so that each visit can be traced to the stock in the backpack. In
 * both, the test only ticks the loop and sets the scene, while the pilot makes the decisions.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Loading;
using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

public sealed class AutopilotEconomyTests
{
    [Fact]
    public void On_the_first_level_the_autopilot_pays_at_spend_points_recruits_and_takes_cards()
    {
        using var level = new AutoplayedLevel();
        var loop = level.Loop;
        var bus = level.Bus;
        var recruits = new List<CreateSoldiers>();
        var upgrades = new List<HandleUpgrades>();
        var dealt = 0;
        var scene = loop.Scenes.Active!;
        var pilot = scene.FindComponent<Autopilot>()!;
        var choices = scene.FindComponent<ChoiceController>()!;
        var fromDeals = 0;
        bus.Sub<CreateSoldiers>(recruits.Add);
        bus.Sub<HandleUpgrades>(u =>
        {
            upgrades.Add(u);
            // Upgrades can also arrive with no deal on screen, so those taken during a deal are
            // counted apart, to be compared with the pilot's own taps.
            fromDeals += choices.ChoosingNow ? 1 : 0;
        });
        bus.Sub<ShowChoiceUI>(_ => dealt++);

        // Allows up to 28,800 ticks, eight minutes of game time, but ends as soon as there are two
        // recruits and two cards.
        for (var frame = 0; frame < 60 * 480 && (recruits.Count < 2 || upgrades.Count < 2); frame++)
        {
            loop.Tick(1f / 60f);
        }

        Assert.True(recruits.Count >= 2, $"units recruited: {recruits.Count}");
        Assert.True(upgrades.Count >= 2, $"cards taken: {upgrades.Count} of {dealt} deals");
        Assert.Contains(recruits, r => r.type == AIType.Soldier);
        Assert.All(upgrades, u => Assert.False(u.HideParticles));
        Assert.Equal(upgrades.Count, scene.FindComponent<GameController>()!.ReturnUpgrades().Count);

        // Every deal was answered and play went on (an offer the autopilot takes meanwhile pauses it for a moment).
        var game = scene.FindComponent<GameController>()!;
        loop.Run(120, 1f / 60f);
        for (var frame = 0; frame < 60 * 10 && (game.IsOnPause || choices.ChoosingNow); frame++)
        {
            loop.Tick(1f / 60f);
        }

        Assert.False(choices.ChoosingNow);
        // Compared only after the wait, since cards taken during it raise both counts.
        Assert.Equal(fromDeals, pilot.CardsTapped);
        Assert.False(game.IsOnPause);
    }
}

public sealed class AutopilotSpendingTests
{
    [Fact]
    public void The_autopilot_walks_into_an_affordable_point_stands_until_the_sale_and_walks_out()
    {
        using var level = Load();
        var taker = level.Scene.FindComponent<ResourceTaker>()!;
        var store = level.Hero!.GetComponent<ResourcesController>()!;
        var pilot = level.Hero.SceneObject.AddComponent<Autopilot>();
        // Seven against a price of 5 leaves 2, while the next unit costs 10, so a second visit
        // would be pointless.
        for (var i = 0; i < 7; i++)
        {
            store.AddResource();
        }

        Assert.True(level.RunUntil(() => taker.UpgradesCount == 1, 20f));
        Assert.True(level.RunUntil(() => pilot.SpendTarget is null, 10f));
        Assert.False(store.IsSpending);
        // FlatDistance ignores height; the hero must have left the point, not merely finished
        // paying.
        Assert.True(MathUtil.FlatDistance(level.Hero.Transform.Position, taker.Transform.Position) > 1.2f);
        Assert.Equal(1, pilot.SpendVisits);

        // What is left pays for nothing more: the hero stays out.
        level.RunSeconds(3f);
        Assert.Equal((1, 1), (taker.UpgradesCount, pilot.SpendVisits));
    }

    [Fact]
    public void The_autopilot_does_not_go_to_pay_with_a_zombie_near_or_too_little_in_the_backpack()
    {
        using var level = Load();
        var taker = level.Scene.FindComponent<ResourceTaker>()!;
        var store = level.Hero!.GetComponent<ResourcesController>()!;
        level.Hero.SceneObject.AddComponent<Autopilot>();
        // One short of the price of 5, so the pilot has to stay away even with no zombie about.
        for (var i = 0; i < 4; i++)
        {
            store.AddResource();
        }

        level.RunSeconds(4f);
        Assert.Equal((0, 4), (taker.CurrentResourcesSpentCount, store.ResourceCount));

        // The fifth resource makes the point affordable, which leaves the zombie as the only
        // reason to stay away. It cannot move, hurt or easily die, so it remains a threat for the
        // whole run.
        store.AddResource();
        level.PlaceZombie(new ZombieTemplate { Health = 100000, Speed = 0f, Damage = 0f }, level.Hero.Transform.Position + new Vector3(-5f, 0f, 0f));
        level.RunSeconds(4f);
        Assert.Equal(0, taker.CurrentResourcesSpentCount);
    }

    /// <summary>
    /// One soldier point, priced 5 and rising by 5 a sale, and no cards. The level settles first
    /// and is then unpaused, so play starts from a finished scene.
    /// </summary>
    private static LevelFixture Load()
    {
        var level = Hero.HeroLevel.Load(o =>
        {
            o.NoStage = true;
            o.House = false;
            o.More = (scene, system) => LevelSpendPoints.Build(
                scene,
                system,
                new SpendPointsLayout([new SpendPointLayout("Soldiers", SpendPointKind.Unit, AIType.Soldier, new Vector3(5f, 0f, -6f), 2.4f, 5, 5, [])], []),
                CardCatalog.Empty);
        });
        level.Settle();
        level.Bus.Fire(new Pause(false));
        return level;
    }
}
