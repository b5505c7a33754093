/*
 * Plays the offers of a running level headlessly: bonus crates, side buttons, the gunship, the
 * reward chest, the free upgrade and the survival offers. OfferLevel assembles the level with
 * short delays; a test then settles it, usually starts it, fires signals on the bus as the game
 * would, and moves time on with Tick, RunSeconds or RunUntil. Results are read from components or
 * from lists made by Record, which has to subscribe before the signal is fired. A reward taken
 * from an offer, the chest or the free upgrade first shows a panel, and its signal is sent when
 * that panel is continued.
 */
using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Finale;
using Holdout.Content.Loading;
using Holdout.Content.Offers;
using Holdout.Content.Scenes;
using Holdout.Content.Units;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Fixtures;
using Template.Scripts.Ads;
using Template.Scripts.UI.WinLose;

namespace Holdout.Game.Tests.Services;

/// <summary>A headless level with the offers, the card panel and the gunship assembled as the game does, with short delays.</summary>
internal static class OfferLevel
{
    /// <summary>
    /// Seconds without a crate before the next may be thrown; short, so a test can wait it out.
    /// </summary>
    public const int BonusesDelay = 5;
    /// <summary>
    /// In seconds; the free upgrade waits twice this, ten seconds here.
    /// </summary>
    public const int FreeUpgradeDelay = 5;

    /// <summary>
    /// Three points in a line along X at height 6, passing over the origin. Tests take the flight
    /// time from Duration instead of repeating it.
    /// </summary>
    public static readonly GunshipLayout Gunship = new([new Vector3(-20f, 6f, 0f), new Vector3(0f, 6f, 0f), new Vector3(20f, 6f, 0f)], 8f, 12f, 20);

    /// <summary>
    /// The order matters: a test takes the first card and expects its label "Heal". With medium
    /// false there are only low cards left, which forces the chest to fill its second place with
    /// another low one.
    /// </summary>
    public static CardCatalog Cards(bool medium = true)
    {
        var cards = new List<CardData>
        {
            new("heal", UpgradeType.Personal, UpgradePriority.Low, "heart", "Heal", "Healed", WeaponType.AK47, new CardAmounts(PlayerHealProcent: 0.5f)),
            new("speed", UpgradeType.Personal, UpgradePriority.Low, "arrow-up", "Run faster", "Faster", WeaponType.AK47, new CardAmounts(MovingSpeed: 10f)),
            new("tough", UpgradeType.AI, UpgradePriority.Low, "heart", "Tougher soldiers", "Tougher", WeaponType.AK47, new CardAmounts()),
        };
        if (medium)
        {
            cards.Add(new("damage", UpgradeType.Personal, UpgradePriority.Medium, "skull", "More damage", "Harder", WeaponType.AK47, new CardAmounts(Damage: 5)));
        }

        return new CardCatalog(3, cards);
    }

    public static LevelFixture Load(Action<LevelOptions>? configure = null, bool medium = true) => LevelFixture.Load(o =>
    {
        // Set before the caller's options are applied, so a test has no zombie wave unless it asks
        // for one.
        o.Wave = null;
        configure?.Invoke(o);
        // Keeps the caller's own hook. Reading o.More inside the new lambda instead would make it
        // call itself without end.
        var more = o.More;
        o.More = (scene, system) =>
        {
            more?.Invoke(scene, system);
            system.AddComponent<AdsSystem>();
            system.AddComponent<UpgradesHandler>();
            LevelSpendPoints.BuildCards(scene, Cards(medium));
            GunshipContent.Build(scene, system, Gunship);
            // Only the two delays are replaced; the rest of the layout is the default one.
            OfferContent.Build(scene, system, OffersLayout.Default with { BonusesDelay = BonusesDelay, FreeUpgradeDelay = FreeUpgradeDelay }, Cards(medium).ToConfigs());
        };
    });

    public static InGameAdsView View(this LevelFixture level) => level.Scene.FindComponent<InGameAdsView>()!;

    public static T Crate<T>(this LevelFixture level)
        where T : BonusCrate => level.Scene.FindComponent<T>()!;

    /// <summary>
    /// Returns a live list that grows with each signal of the type fired from now on. Signals fired
    /// earlier are missing from it, and a test with several phases has to clear it between them.
    /// </summary>
    public static List<T> Record<T>(this LevelFixture level)
        where T : struct, ISignal
    {
        var list = new List<T>();
        level.Bus.Sub<T>(list.Add);
        return list;
    }
}

public sealed class BonusCrateTests
{
    [Fact]
    public void Two_close_rolls_throw_one_crate_and_the_next_may_come_only_a_cool_down_after_it_left_play()
    {
        using var level = OfferLevel.Load();
        var thrown = new List<string>();
        // A roll picks one of three kinds of crate, so all three signals go into one list and the
        // count holds whichever is chosen.
        level.Bus.Sub<TriggerAdCrate>(_ => thrown.Add("chest"));
        level.Bus.Sub<TriggerMagnet>(_ => thrown.Add("magnet"));
        level.Bus.Sub<TriggerDynamite>(_ => thrown.Add("dynamite"));
        level.Settle();
        level.StartLevel();
        var view = level.View();
        // The cool-down also runs at the start of a level, so no crate can come right away.
        Assert.False(view.CanTriggerInGameBonuses);
        Assert.True(level.RunUntil(() => view.CanTriggerInGameBonuses, OfferLevel.BonusesDelay + 1f));

        var at = new Vector3(6f, 0f, 8f);
        level.Bus.Fire(new TriggerInGameBonuses(at, at + new Vector3(1f, 0f, 1f)));
        // Fired in the same frame as the first; it has to be refused although the first crate is
        // still in the air.
        level.Bus.Fire(new TriggerInGameBonuses(at, at + new Vector3(-1f, 0f, 1f)));
        Assert.Single(thrown);
        Assert.False(view.CanTriggerInGameBonuses);

        // Untouched, the crate stays its thirty unpaused seconds, then the cool-down starts.
        BonusCrate crate = thrown[0] switch { "chest" => level.Crate<AdCrate>(), "magnet" => level.Crate<Magnet>(), _ => level.Crate<Dynamite>() };
        Assert.True(level.RunUntil(() => crate.IsWaiting, 2f));
        // Runs one second short of the crate's life, which counts from landing and not from the
        // throw.
        level.RunSeconds(BonusCrate.LifeSeconds - 1f);
        Assert.True(crate.IsWaiting);
        Assert.True(level.RunUntil(() => !crate.IsWaiting, 2f));
        // A crate that stops waiting still needs a moment to leave; the cool-down is measured from
        // when it is parked.
        Assert.True(level.RunUntil(() => crate.IsParked, 1f));
        var gone = level.Time;
        // The crate is gone but the cool-down has just begun, so this roll throws nothing.
        level.Bus.Fire(new TriggerInGameBonuses(at, at));
        Assert.Single(thrown);
        Assert.True(level.RunUntil(() => view.CanTriggerInGameBonuses, OfferLevel.BonusesDelay + 1f));
        // With a delay of 5 the accepted range is 4.5 to 5.1 seconds, which leaves room for whole
        // frames and for the moment the crate was seen as parked.
        Assert.InRange(level.Time - gone, OfferLevel.BonusesDelay - 0.5, OfferLevel.BonusesDelay + 0.1);
    }

    [Fact]
    public void A_pause_stops_the_crate_clock_and_a_crate_lands_on_open_ground_near_the_zombie()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        var magnet = level.Crate<Magnet>();

        // Aimed into the house: the view finds open ground beside it instead.
        var view = level.View();
        // The origin lies inside the house. The spot has to be more than 2 units away along X or
        // Z, which puts it outside.
        var spot = view.FindFreeSpot(Vector3.Zero, new Vector3(9f, 0f, 9f));
        Assert.True(MathF.Max(MathF.Abs(spot.X), MathF.Abs(spot.Z)) > 2f, $"spot {spot}");

        level.Bus.Fire(new TriggerMagnet(new Vector3(8f, 0f, 8f), new Vector3(9f, 0f, 9f)));
        Assert.True(level.RunUntil(() => magnet.IsWaiting, 2f));
        Assert.Equal(9f, magnet.Transform.Position.X, 2);
        level.RunSeconds(10f);
        level.Bus.Fire(new Pause(true));
        level.RunSeconds(40f);
        Assert.True(magnet.IsWaiting);
        level.Bus.Fire(new Pause(false));
        // The unpaused time is now 10 + 19 = 29 of the crate's 30 seconds. Had the 40 paused
        // seconds counted, it would have gone long ago.
        level.RunSeconds(19f);
        Assert.True(magnet.IsWaiting);
        Assert.True(level.RunUntil(() => !magnet.IsWaiting, 2f));
    }

    [Fact]
    public void Touching_the_magnet_with_20_resources_on_the_ground_adds_20_at_once()
    {
        using var level = OfferLevel.Load(o => o.Pickups = true);
        level.Settle();
        level.StartLevel();
        var store = level.Hero!.GetComponent<ResourcesController>()!;
        for (var i = 0; i < 20; i++)
        {
            var pickup = level.Game.ReturnResource()!;
            // Lays the twenty pickups in a row from X -12 to 7 at Z 14, so the magnet has to reach
            // across the level and not just around the hero.
            pickup.Transform.Position = new Vector3(-12f + i, 0.3f, 14f);
            pickup.EnableResource();
        }

        level.Tick(2);
        // Read after the pickups are out, so the difference below comes from the magnet.
        var before = store.ResourceCount;
        var hero = level.Hero.Transform.Position;
        var magnet = level.Crate<Magnet>();
        // Aimed at the hero's own position, so it is touched as soon as it lands.
        level.Bus.Fire(new TriggerMagnet(hero + new Vector3(4f, 0f, 0f), hero));
        Assert.True(level.RunUntil(() => !magnet.IsFlying, 2f));
        // No time passes after the landing: the resources are credited at once, not when each
        // pickup has flown to the hero.
        Assert.Equal(before + 20, store.ResourceCount);
        Assert.True(level.RunUntil(() => magnet.IsParked, 1f));
    }

    [Fact]
    public void Dynamite_touched_next_to_a_boss_deals_it_100000_and_blows_up_the_zombies_around()
    {
        using var level = OfferLevel.Load(o =>
        {
            o.Boss = true;
            // One point below 100000, so a full hit kills the boss.
            o.BossHealth = 99999;
        });
        level.Settle();
        level.StartLevel();
        var boss = level.Boss!;
        // The boss starts switched off; its object has to be active before Activate is called.
        boss.SceneObject.SetActive(true);
        boss.Activate();
        // Speed 0 keeps the zombie beside the boss. At the throw it is 5 units along X and 2 along
        // Z from the landing point, about 5.4 in all, against 2.8 for the boss.
        var zombie = level.PlaceZombie(new ZombieTemplate { Health = 5000, Speed = 0f }, boss.Transform.Position + new Vector3(3f, 0f, 0f));
        var dynamite = level.Crate<Dynamite>();
        level.Bus.Fire(new TriggerDynamite(boss.Transform.Position + new Vector3(-2f, 0f, 0f), boss.Transform.Position + new Vector3(-2f, 0f, -2f)));
        Assert.True(level.RunUntil(() => dynamite.IsWaiting, 2f));
        // Puts the hero on the crate, because touching it is what sets it off.
        level.Hero!.Transform.Position = dynamite.Transform.Position;
        // Waits for both blasts before the deaths are checked; after the first one a target could
        // still be alive.
        Assert.True(level.RunUntil(() => dynamite.Blasts == 2, 2f), $"blasts {dynamite.Blasts}, waiting {dynamite.IsWaiting}, at {dynamite.Transform.Position}, hero {level.Hero.Transform.Position}");
        Assert.True(boss.Died);
        Assert.True(zombie.Died);
    }
}

public sealed class SideOfferTests
{
    /// <summary>
    /// Fires the offer and lets 0.3 seconds pass before it returns the button, so that much of the
    /// countdown is already used when a test starts measuring.
    /// </summary>
    private static AdsButtonView Offer(LevelFixture level, AdType type, List<ChoiceConfig>? cards = null, int soldiers = 0)
    {
        level.Bus.Fire(new TriggerInGameAdButton(type, cards ?? [], soldiers));
        level.RunSeconds(0.3f);
        var view = level.View();
        return type switch { AdType.HelicopterHelp => view.HelicopterButton!, AdType.RandomUpgrade => view.RandomButton!, _ => view.SoldiersButton! };
    }

    [Fact]
    public void A_pause_freezes_the_offer_countdown_and_an_unpressed_offer_goes_after_about_ten_seconds()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        var button = Offer(level, AdType.HelicopterHelp);
        var view = level.View();
        Assert.True(InGameAdsView.IsOffered(button));
        // 9.7 seconds are left and the display rounds up to 10. Three seconds later 6.7 are left,
        // shown as 7.
        Assert.Equal(10, view.Countdown(button));
        level.RunSeconds(3f);
        var shown = view.Countdown(button);
        Assert.Equal(7, shown);
        level.Bus.Fire(new Pause(true));
        // Twice as long as the whole countdown, so an offer that kept counting in a pause would be
        // gone.
        level.RunSeconds(20f);
        Assert.Equal(shown, view.Countdown(button));
        Assert.True(InGameAdsView.IsOffered(button));
        level.Bus.Fire(new Pause(false));
        // Unpaused time is now 0.3 + 3 + 6.5 = 9.8 seconds, just inside the ten; one more second
        // ends the offer.
        level.RunSeconds(6.5f);
        Assert.True(InGameAdsView.IsOffered(button));
        level.RunSeconds(1f);
        Assert.False(InGameAdsView.IsOffered(button));
    }

    [Fact]
    public void Pressing_an_offer_shows_the_reward_and_continuing_grants_it_each_kind_its_own()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        var calls = level.Record<CallHelpHelicopter>();
        var recruits = level.Record<CreateSoldiers>();
        var upgrades = level.Record<HandleUpgrades>();
        var view = level.View();
        // Converted once and reused, so the test can check that the granted card is this very
        // object and not an equal one.
        var card = OfferLevel.Cards().Cards[0].ToConfig();
        var cases = new (AdType Type, List<ChoiceConfig> Cards, int Soldiers, string Label)[]
        {
            (AdType.HelicopterHelp, [], 0, "HELICOPTER SUPPORT"),
            (AdType.RandomUpgrade, [card], 0, "Heal"),
            (AdType.SoldiersRecruit, [], 2, "+2 SOLDIERS"),
        };
        foreach (var (type, cards, soldiers, label) in cases)
        {
            var button = Offer(level, type, cards, soldiers);
            Assert.True(button.GetComponent<UiButton>()!.Click());
            // A press pauses the game, hides the button and shows the reward; continuing is what
            // resumes play.
            Assert.True(level.Game.IsOnPause);
            Assert.False(InGameAdsView.IsOffered(button));
            Assert.Equal(label, Assert.Single(view.ShownRevenues).Text);
            level.Tick();
            Assert.True(view.ContinueButton!.Click());
            Assert.False(level.Game.IsOnPause);
            Assert.False(view.RevenuesShown);
        }

        // Checked after all three kinds were taken, so a single entry in each list shows that no
        // kind also grants another's reward.
        Assert.Single(calls);
        Assert.Equal(new CreateSoldiers(2, AIType.Soldier, Vector3.Zero), Assert.Single(recruits));
        Assert.Same(card, Assert.Single(upgrades).ChoiceConfig);
        Assert.Equal("+2", view.SoldiersButton!._additionalText!.Text);
    }

    [Fact]
    public void A_rewards_panel_over_the_finish_screen_is_continued_before_the_screen_is_answered()
    {
        // A reward taken just before the end: its panel lies over the finish screen and keeps every tap off it.
        FinishView? finish = null;
        // The finish screen is built through the fixture's hook, so the variable is set by the
        // time Load returns.
        using var level = OfferLevel.Load(o => o.More = (scene, _) => finish = EndScreens.BuildFinish(scene));
        level.Settle();
        level.StartLevel();
        var view = level.View();
        Offer(level, AdType.HelicopterHelp).GetComponent<UiButton>()!.Click();
        // The hero's autopilot is present but idle, so it does not play on while the end screens
        // are being handled.
        level.Scene.FindComponent<PlayerController>()!.SceneObject.AddComponent(new Autopilot { Idle = true });
        var pilot = level.Scene.CreateObject("EndScreens").AddComponent(new EndScreenPilot { DoubleEarnings = false });
        finish!.Show("Wave 1/1", "0:10", "3", 10);
        Assert.True(view.RevenuesShown);

        level.RunSeconds(5f);
        Assert.False(view.RevenuesShown);
        // Within the five seconds the pilot has closed the panel but has not yet chosen anything
        // on the finish screen, which proves the order.
        Assert.Equal(EndScreenChoice.None, pilot.Choice);
    }

    [Fact]
    public void With_no_video_to_show_an_offer_is_grey_says_so_and_still_gives_its_reward()
    {
        using var level = OfferLevel.Load();
        ((HeadlessReachability)level.Platform.Reachability).IsReachable = false;
        level.Settle();
        level.StartLevel();
        var calls = level.Record<CallHelpHelicopter>();
        var button = Offer(level, AdType.HelicopterHelp);
        // The colour and the "NoVideo" label tell the player that there is no video; the button
        // can still be pressed.
        Assert.Equal(InGameAdsView.Grey, button.GetComponent<UiButton>()!.NormalTint);
        Assert.True(button.SceneObject.FindChild("NoVideo")!.ActiveSelf);
        button.GetComponent<UiButton>()!.Click();
        level.Tick();
        level.View().ContinueButton!.Click();
        // The reward is granted although the network was unreachable from the start.
        Assert.Single(calls);
    }
}

public sealed class GunshipTests
{
    [Fact]
    public void The_gunship_fires_first_two_seconds_after_it_shows_then_every_tenth_of_a_second_and_leaves()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        // Health 100000 and speed 0 keep one target alive and in place for the whole measurement.
        level.PlaceZombie(new ZombieTemplate { Health = 100000, Speed = 0f }, new Vector3(-8f, 0f, 6f));
        var heli = level.Scene.FindComponent<HelpHelicopter>()!;
        var gun = heli.Model!.GetComponent<HeliWeapon>()!;
        var times = new List<double>();
        var shots = 0;
        level.Bus.Fire(new CallHelpHelicopter());
        var called = level.Time;
        // The signal is handled while it is fired, so the model is visible before any tick.
        Assert.True(heli.Model.ActiveSelf);
        // 240 ticks, four seconds at sixty a second: two of waiting and about two of firing.
        for (var i = 0; i < 60 * 4; i++)
        {
            level.Tick();
            // The gun only exposes a count, so a shot is timed by the tick in which the count
            // changed.
            if (gun.Shots != shots)
            {
                shots = gun.Shots;
                times.Add(level.Time - called);
            }
        }

        // The margin is a tick or two; a tick lasts about 0.017 seconds.
        Assert.InRange(times[0], 1.98, 2.04);
        for (var i = 1; i < times.Count; i++)
        {
            // Six ticks make a tenth of a second; the range lets a shot fall about one tick late.
            Assert.InRange(times[i] - times[i - 1], 0.09, 0.12);
        }

        // Allows the flight, the climb away and a second to spare; afterwards the model has to be
        // hidden again.
        Assert.True(level.RunUntil(() => !heli.IsFlying, OfferLevel.Gunship.Duration + HelpHelicopter.ClimbSeconds + 1f));
        Assert.False(heli.Model.ActiveSelf);
    }

    [Fact]
    public void A_boss_alone_under_the_gunship_is_never_shot_at()
    {
        using var level = OfferLevel.Load(o => o.Boss = true);
        level.Settle();
        level.StartLevel();
        var boss = level.Boss!;
        // Right under the middle of the flight path. There is no wave in this level, so the boss
        // is the only enemy the gun could choose.
        boss.Transform.Position = new Vector3(0f, 0f, 2f);
        boss.SceneObject.SetActive(true);
        boss.Activate();
        var heli = level.Scene.FindComponent<HelpHelicopter>()!;
        level.Bus.Fire(new CallHelpHelicopter());
        level.RunSeconds(OfferLevel.Gunship.Duration);
        Assert.Equal(0, heli.Model!.GetComponent<HeliWeapon>()!.Shots);
    }
}

public sealed class RewardChestTests
{
    [Fact]
    public void The_chest_offers_a_low_and_a_medium_card_take_one_gives_the_first_and_take_both_gives_both()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        var upgrades = level.Record<HandleUpgrades>();
        var removed = level.Record<RemoveUpgradeFromList>();
        var chest = level.Scene.FindComponent<RewardChestView>()!;
        var view = level.View();

        // Take one: only after two seconds, and only the low card.
        level.Bus.Fire(new TriggerAdCrateView(true));
        // The chest is opened by hand here, so the pause that comes with walking into a crate is
        // fired by hand too.
        level.Bus.Fire(new Pause(true));
        level.Tick();
        Assert.True(chest.IsShown);
        Assert.Equal(UpgradePriority.Low, chest.Low!.UpgradePriority);
        Assert.Equal(UpgradePriority.Medium, chest.Medium!.UpgradePriority);
        // The button opens after two seconds, and they have to pass although the game is paused:
        // at 1.9 the click is refused, at 2.1 accepted.
        level.RunSeconds(1.9f);
        Assert.False(chest.GetOneButton!.Click());
        level.RunSeconds(0.2f);
        // Kept before the click, because the click closes the chest and the next opening deals new
        // cards.
        var low = chest.Low;
        Assert.True(chest.GetOneButton.Click());
        Assert.False(chest.IsShown);
        Assert.Equal(low.upgradeText, Assert.Single(view.ShownRevenues).Text);
        view.ContinueButton!.Click();
        Assert.Same(low, Assert.Single(upgrades).ChoiceConfig);
        Assert.False(level.Game.IsOnPause);

        // Take both: at once, the medium card then leaves the pool.
        upgrades.Clear();
        level.Bus.Fire(new TriggerAdCrateView(true));
        level.Tick();
        var (first, second) = (chest.Low!, chest.Medium!);
        // Taking both has no waiting time, unlike taking one.
        Assert.True(chest.GetAllButton!.Click());
        Assert.Equal(2, view.ShownRevenues.Count);
        level.Tick();
        view.ContinueButton!.Click();
        // Both cards are granted by one continue, the low card first.
        Assert.Equal([first, second], upgrades.Select(u => u.ChoiceConfig));
        Assert.Same(second.upgradeConfig, Assert.Single(removed).config);
        Assert.False(level.Game.IsOnPause);
        // The medium card can be had once; after this it is not offered again from the pool.
        Assert.DoesNotContain(second, level.Scene.FindComponent<ChoiceController>()!.UpgradesList);
    }

    [Fact]
    public void Without_medium_cards_the_chest_offers_two_low_ones_and_taking_both_keeps_the_pool()
    {
        using var level = OfferLevel.Load(medium: false);
        level.Settle();
        level.StartLevel();
        var upgrades = level.Record<HandleUpgrades>();
        var removed = level.Record<RemoveUpgradeFromList>();
        var chest = level.Scene.FindComponent<RewardChestView>()!;
        level.Bus.Fire(new TriggerAdCrateView(true));
        level.Tick();
        // Medium is the name of the second place, not a promise about the card: without medium
        // cards it holds a low one.
        Assert.Equal(UpgradePriority.Low, chest.Medium!.UpgradePriority);
        chest.GetAllButton!.Click();
        level.Tick();
        level.View().ContinueButton!.Click();
        Assert.Equal(2, upgrades.Count);
        // Low cards can be drawn repeatedly, so taking them asks for no removal.
        Assert.Empty(removed);
    }

    [Fact]
    public void Walking_into_a_chest_crate_opens_its_panel_and_taking_a_card_puts_the_crate_away()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        var crate = level.Crate<AdCrate>();
        var chest = level.Scene.FindComponent<RewardChestView>()!;
        var hero = level.Hero!.Transform.Position;
        // Start and target are the same point, three units from the hero, so the crate lands
        // without being touched.
        level.Bus.Fire(new TriggerAdCrate(hero + new Vector3(3f, 0f, 0f), hero + new Vector3(3f, 0f, 0f)));
        // The crate reacts to a touch only once this is true, so the hero is moved after it.
        Assert.True(level.RunUntil(() => crate.CanTriggerAd, 2f));
        level.Hero.Transform.Position = crate.Transform.Position;
        Assert.True(level.RunUntil(() => chest.IsShown, 2f));
        Assert.True(level.Game.IsOnPause);
        // The crate stops waiting when its panel opens, so its lifetime cannot run out behind the
        // panel.
        Assert.False(crate.IsWaiting);
        chest.GetAllButton!.Click();
        // The crate is put away as soon as the cards are taken, without the reward panel having
        // been continued.
        Assert.True(level.RunUntil(() => crate.IsParked, 2f));
    }
}

public sealed class FreeUpgradeTests
{
    [Fact]
    public void The_free_upgrade_comes_only_after_twice_its_delay_of_unpaused_time_and_not_again_until_that_passed_once_more()
    {
        // A later stage, where the cool-down starts with the level; the first stage has a rule of
        // its own, tested below.
        using var level = OfferLevel.Load(o => o.BuildIndex = 3);
        level.Settle();
        level.StartLevel();
        var free = level.Scene.FindComponent<FreeUpgradeForAdView>()!;
        var cooldown = 2 * OfferLevel.FreeUpgradeDelay;
        // Eight of the ten seconds have passed, so the request is refused. The refusal does not
        // restart the wait.
        level.RunSeconds(cooldown - 2f);
        level.Bus.Fire(new TriggerFreeUpgradeView(true));
        level.Tick();
        Assert.False(free.IsShown);

        level.Bus.Fire(new Pause(true));
        level.RunSeconds(5f);
        level.Bus.Fire(new Pause(false));
        Assert.False(free.CanTriggerAD);
        // Unpaused time is 8 + 2.5 = 10.5 seconds, past the ten; the five paused seconds did not
        // help.
        level.RunSeconds(2.5f);
        level.Bus.Fire(new TriggerFreeUpgradeView(true));
        level.Tick();
        Assert.True(free.IsShown);
        Assert.True(level.Game.IsOnPause);
        Assert.Equal(UpgradePriority.Low, free.Card!.UpgradePriority);

        // No thanks only after three seconds; declining resumes play and starts the cool-down again.
        level.RunSeconds(2.9f);
        // The offer has paused the game, yet its three seconds run on: the click is refused at 2.9
        // and accepted at 3.1.
        Assert.False(free.NoThanksButton!.Click());
        level.RunSeconds(0.2f);
        Assert.True(free.NoThanksButton.Click());
        Assert.False(level.Game.IsOnPause);
        // Nine seconds after declining the request is still refused; with 1.5 more it is 10.5 and
        // the offer returns.
        level.RunSeconds(cooldown - 1f);
        level.Bus.Fire(new TriggerFreeUpgradeView(true));
        level.Tick();
        Assert.False(free.IsShown);
        level.RunSeconds(1.5f);
        level.Bus.Fire(new TriggerFreeUpgradeView(true));
        level.Tick();
        Assert.True(free.IsShown);
        var upgrades = level.Record<HandleUpgrades>();
        // Taking the card pauses on the reward panel like the other offers; the upgrade is granted
        // by the continue below.
        free.TakeButton!.Click();
        level.Tick();
        level.View().ContinueButton!.Click();
        Assert.Single(upgrades);
        Assert.False(level.Game.IsOnPause);
    }

    [Fact]
    public void In_the_first_stage_the_cool_down_starts_with_the_first_chosen_card()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        level.StartLevel();
        var free = level.Scene.FindComponent<FreeUpgradeForAdView>()!;
        // Fifteen seconds would be more than enough in a later stage, but here the clock has not
        // even started.
        level.RunSeconds((2 * OfferLevel.FreeUpgradeDelay) + 5f);
        Assert.False(free.CooldownRunning);
        // The first request starts the cool-down and shows nothing; only one made more than ten
        // seconds later opens the offer.
        level.Bus.Fire(new TriggerFreeUpgradeView(true));
        level.Tick();
        Assert.False(free.IsShown);
        Assert.True(free.CooldownRunning);
        level.RunSeconds((2 * OfferLevel.FreeUpgradeDelay) + 0.5f);
        level.Bus.Fire(new TriggerFreeUpgradeView(true));
        level.Tick();
        Assert.True(free.IsShown);
    }
}

public sealed class SurvivalOfferTests
{
    [Fact]
    public void A_survival_offer_is_a_card_from_its_list_a_few_soldiers_or_the_gunship()
    {
        using var level = OfferLevel.Load();
        level.Settle();
        var handler = level.Scene.FindComponent<InfinityLevelAdsHandler>()!;
        var offers = level.Record<TriggerInGameAdButton>();
        // Each kind is drawn at random. At equal odds, the chance that sixty draws miss one of the
        // three is below one in a billion.
        for (var i = 0; i < 60; i++)
        {
            level.Bus.Fire(new TriggerRandomAD());
        }

        // One offer for each request, sent while the request is being handled, since no tick runs
        // in the loop.
        Assert.Equal(60, offers.Count);
        // Order sorts by enum value, so the expected list has to follow the order in which AdType
        // declares its members.
        Assert.Equal([AdType.HelicopterHelp, AdType.RandomUpgrade, AdType.SoldiersRecruit], offers.Select(o => o.AdType).Distinct().Order());
        Assert.All(offers, o =>
        {
            switch (o.AdType)
            {
                case AdType.RandomUpgrade:
                    // Exactly one card, and it has to come from the handler's own list, not from
                    // the level's card pool.
                    Assert.Contains(Assert.Single(o.Configs), handler._choiceConfigs);
                    Assert.Equal(0, o.SoldiersCount);
                    break;
                case AdType.SoldiersRecruit:
                    Assert.Empty(o.Configs);
                    // Both ends are allowed, so the highest count can be drawn as well.
                    Assert.InRange(o.SoldiersCount, 1, handler._maxSoldiersCount);
                    break;
                // The helicopter carries neither cards nor soldiers; the list of kinds checked
                // above leaves no other type for this branch.
                default:
                    Assert.Empty(o.Configs);
                    Assert.Equal(0, o.SoldiersCount);
                    break;
            }
        });
    }
}
