/*
 * Covers the choice panel from deal to effect: drawing cards, tapping or keying one, applying it
 * and resuming the level. Most tests call Load with a small catalog, fire ShowChoiceUI on the bus,
 * run 0.3 s for the panel to appear, then act through the input snapshot and read the
 * ChoiceController or the recorded signals. Recording has to begin before the signal is fired.
 * Card, Weapon and Buff build cards whose text identifies them, and CardTests shares Load, Card
 * and Tap within the assembly.
 */
using System.Numerics;
using Holdout.Content.Loading;
using Holdout.Content.Scenes;
using Holdout.Engine.Input;
using Holdout.Engine.UI;
using Holdout.Game.Tests.Fixtures;
using Holdout.Game.Tests.Hero;

namespace Holdout.Game.Tests.Economy;

public sealed class CardTests
{
    [Fact]
    public void A_deal_pauses_the_level_and_shows_distinct_cards_in_random_order()
    {
        var seen = new HashSet<string>();
        // Each seed gets a level of its own, disposed at the end of the pass, so the seed is what
        // makes the deals differ.
        for (ulong seed = 1; seed <= 6; seed++)
        {
            using var level = Load([Card("a"), Card("b"), Card("c")], seed);
            var pauses = SpendPointTests.Record<Pause>(level);
            level.Bus.Fire(new ShowChoiceUI(true, false));
            level.RunSeconds(0.3f);

            var dealt = Dealt(level);
            Assert.Equal(["a", "b", "c"], dealt.Order());
            // Load fires its Pause(false) before the recording starts, so only the pause made by
            // the deal is in the list.
            Assert.Equal(new Pause(true), Assert.Single(pauses));
            Assert.True(level.Game.IsOnPause);
            Assert.Equal(1f, Controller(level)._upgradesCanvasGroup!.Alpha, 3);
            // Joins the cards in dealt order, such as "bca"; the set then holds one entry for each
            // order seen.
            seen.Add(string.Concat(dealt));
        }

        Assert.True(seen.Count > 1, "the order never changed over six seeds");
    }

    [Fact]
    public void Weapon_cards_are_dealt_only_for_a_weapon_a_free_mount_takes()
    {
        using var level = Load([Weapon(WeaponType.AK47), Weapon(WeaponType.HeliGun), Card("a"), Card("b")]);
        var attack = level.Attack();
        var controller = Controller(level);
        // Refills OnlyOurUpgrades from the current state of the mounts, so it has to be called
        // again after they change.
        controller.FindPossibleUpgrades();
        var open = controller.OnlyOurUpgrades.Select(c => c.upgradeText).ToList();
        Assert.Contains("AK47", open);
        Assert.DoesNotContain("HeliGun", open); // no mount takes it

        // Every mount armed, and none reopens once all are.
        foreach (var module in attack.ShootingModules)
        {
            // With this flag left on, a full set of mounts could still accept a new weapon, and
            // weapon cards would stay open.
            module._overrideWeaponWhenAllModulesSelected = false;
            if (module.Weapon is null || !module.ReturnIsUnlocked())
            {
                // Arms the mount with the first weapon type it accepts; mounts already unlocked
                // and armed are left as they are.
                module.CreateWeapon(attack.ReturnWeaponByType(module._weaponTypes[0])!);
            }
        }

        Assert.False(attack.CanEquipNewWeapon());
        controller.FindPossibleUpgrades();
        // The AK47 card was open before and is now gone, because no mount is left to take it.
        Assert.Equal(["a", "b"], controller.OnlyOurUpgrades.Select(c => c.upgradeText));
    }

    [Fact]
    public void A_tap_on_a_card_applies_it_shows_its_explanation_and_resumes_the_level()
    {
        using var level = Load([Card("a"), Card("b"), Card("c")]);
        var applied = SpendPointTests.Record<HandleUpgrades>(level);
        var offers = SpendPointTests.Record<TriggerFreeUpgradeView>(level);
        var controller = Controller(level);
        // The second argument asks for a free-upgrade offer afterwards, seen below as
        // TriggerFreeUpgradeView(true).
        level.Bus.Fire(new ShowChoiceUI(true, true));
        level.RunSeconds(0.3f);
        var card = controller.ChoiceList[1];
        // The raycast returns what a pointer would hit there, so this shows that nothing covers
        // the card before it is tapped.
        Assert.Equal("UpgradeCards", UiSystem.Of(level.Scene)!.Raycast(Centre(card))!.Rect.Canvas!.SceneObject.Name);

        Tap(level, card);
        var chosen = Assert.Single(applied);
        Assert.Same(card.ChoiceConfig, chosen.ChoiceConfig);
        Assert.False(chosen.HideParticles);
        // All the cards lock at the tap, not just the chosen one, so a quick second tap during the
        // fade cannot choose again.
        Assert.All(controller.ChoiceList, c => Assert.False(c.CanClick));
        Assert.Equal("explains " + card.ChoiceConfig!.upgradeText, controller._explanationText!.Text);

        level.RunSeconds(0.4f);
        Assert.False(level.Game.IsOnPause);
        Assert.Equal(new TriggerFreeUpgradeView(true), Assert.Single(offers));
        // The two panels fade separately: the cards are gone once play resumes, while the
        // explanation stays up and fades within the next two seconds.
        Assert.Equal((0f, 1f), (controller._upgradesCanvasGroup!.Alpha, controller._explanationCanvasGroup!.Alpha));
        Assert.False(controller.ChoosingNow);

        // A second tap on the hidden panel chooses nothing more, and taps pass through it to the controls below.
        Tap(level, card);
        Assert.Single(applied);
        var hit = UiSystem.Of(level.Scene)!.Raycast(Centre(card));
        Assert.True(hit is null || hit.Rect.Canvas!.SceneObject.Name != "UpgradeCards", hit?.SceneObject.Name);

        level.RunSeconds(2f);
        Assert.Equal(0f, controller._explanationCanvasGroup.Alpha, 3);
    }

    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    [InlineData(Key.Digit3, 2)]
    public void A_number_key_picks_the_card_in_its_slot_once(Key key, int slot)
    {
        using var level = Load([Card("a"), Card("b"), Card("c")]);
        var applied = SpendPointTests.Record<HandleUpgrades>(level);
        var controller = Controller(level);
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.RunSeconds(0.3f);
        // Read before the key is pressed, while the slot surely still holds the card that was
        // dealt to it.
        var expected = controller.ChoiceList[slot].ChoiceConfig;

        // The key is released between the presses, so the second one is a new press and not a held
        // key; it must still choose nothing.
        for (var i = 0; i < 2; i++)
        {
            level.Loop.Input.SetKey(key, true);
            level.Tick();
            level.Loop.Input.SetKey(key, false);
            level.Tick();
        }

        Assert.Same(expected, Assert.Single(applied).ChoiceConfig);
        level.RunSeconds(0.5f);
        Assert.False(level.Game.IsOnPause);

        // With no cards on screen the keys do nothing.
        level.Loop.Input.SetKey(Key.Digit1, true);
        level.Tick();
        Assert.Single(applied);
    }

    [Fact]
    public void A_resting_mouse_lifts_the_card_under_it_and_a_finger_does_not()
    {
        using var level = Load([Card("a"), Card("b"), Card("c")]);
        var controller = Controller(level);
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.RunSeconds(0.3f);
        var card = controller.ChoiceList[1];

        // PointerHovers is still off here, so an unpressed pointer over the card counts as a
        // lifted finger and leaves the scale at 1.
        level.Loop.Input.SetPointer(Centre(card), false);
        level.RunSeconds(0.3f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 2);

        level.Loop.Input.PointerHovers = true;
        level.RunSeconds(0.3f);
        Assert.Equal(Choice.HoverScale, card.Transform.LocalScale.X, 2);
        Assert.Equal(1f, controller.ChoiceList[0].Transform.LocalScale.X, 2);
        // Moves the pointer to a corner away from the cards, which must bring the lifted card back
        // to its normal size.
        level.Loop.Input.SetPointer(new Vector2(5f, 5f), false);
        level.RunSeconds(0.3f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_dealt_card_shows_its_effect_with_the_figure_of_its_own_amounts()
    {
        var report = new ContentReport();
        // The effect texts hold placeholders filled from the card's own amounts. A plain name
        // prints the number, so 20 becomes "+20"; a name ending in % prints it times 100, so 0.5
        // becomes 50.
        var catalog = CardLoader.Parse(
            "cards:\n  - { id: s, type: personal, icon: star, text: Run faster, effect: 'Move speed +{movingSpeed}', upgrade: { movingSpeed: 20 } }\n" +
            "  - { id: h, type: personal, icon: heart, text: Heal, effect: 'Heal {playerHealProcent%} %', upgrade: { playerHealProcent: 0.5 } }\n" +
            "  - { id: r, type: personal, icon: gear, text: Reload, effect: 'Reload -{reloadTime} s', upgrade: { reloadTime: 0.15 } }\n",
            "cards.yaml",
            report);
        Assert.Empty(report.Errors);
        using var level = Load([.. catalog.Cards]);
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.RunSeconds(0.3f);

        // The deal order is random, so the texts are sorted before they are compared.
        var shown = Controller(level).ChoiceList.Select(c => c.ChoiceConfig!.upgradeText + ": " + c._effect!.Text).Order();
        Assert.Equal(["Heal: Heal 50 %", "Reload: Reload -0.15 s", "Run faster: Move speed +20"], shown);
    }

    [Fact]
    public void A_finger_lifted_outside_the_pressed_card_chooses_nothing()
    {
        using var level = Load([Card("a"), Card("b"), Card("c")]);
        var applied = SpendPointTests.Record<HandleUpgrades>(level);
        var controller = Controller(level);
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.RunSeconds(0.3f);
        var pressed = controller.ChoiceList[0];

        Press(level, Centre(pressed));
        level.RunSeconds(0.2f);
        Assert.Equal(Choice.PressedScale, pressed.Transform.LocalScale.X, 2);
        // Released over another card: neither the card pressed nor the one under the finger may be
        // chosen. The second attempt releases away from the cards.
        Release(level, Centre(controller.ChoiceList[2]));
        level.RunSeconds(0.2f);
        Press(level, Centre(pressed));
        Release(level, new Vector2(20f, 20f));
        level.RunSeconds(0.2f);

        Assert.Empty(applied);
        Assert.All(controller.ChoiceList, c => Assert.True(c.CanClick));
        Assert.Equal(1f, pressed.Transform.LocalScale.X, 2);
        Assert.True(level.Game.IsOnPause);
    }

    [Fact]
    public void The_autopilot_taps_a_card_through_the_pointer_even_while_the_host_reports_its_own_mouse_every_frame()
    {
        using var level = Load([Card("a"), Card("b"), Card("c")]);
        var applied = SpendPointTests.Record<HandleUpgrades>(level);
        var pilot = level.Hero!.SceneObject.AddComponent<Autopilot>();
        level.Bus.Fire(new ShowChoiceUI(true, false));
        for (var frame = 0; frame < 120 && pilot.CardsTapped == 0; frame++)
        {
            // A window host copies its idle mouse into the snapshot before each frame.
            level.Loop.Input.SetPointer(new Vector2(5f, 5f), false);
            level.Tick();
        }

        Assert.Single(applied);
        Assert.Equal(1, pilot.CardsTapped);
        // The pilot must give the pointer back after its tap; the host's position then reaches the
        // snapshot again, as the last assertion shows.
        Assert.False(level.Loop.Input.IsPointerScripted);
        level.Loop.Input.SetPointer(new Vector2(5f, 5f), false);
        level.Tick();
        Assert.Equal(new Vector2(5f, 5f), level.Loop.Input.Pointer.Position);
    }

    [Fact]
    public void Deals_asked_for_while_cards_are_shown_come_one_after_another()
    {
        using var level = Load([Card("a"), Card("b"), Card("c"), Card("d")]);
        var applied = SpendPointTests.Record<HandleUpgrades>(level);
        var controller = Controller(level);
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.RunSeconds(0.3f);
        // The count includes the deal on screen, so three requests give 3 and not 2.
        Assert.Equal(3, controller.QueueCount);

        for (var deal = 1; deal <= 3; deal++)
        {
            Assert.True(controller.ChoosingNow);
            Assert.True(level.Game.IsOnPause);
            Assert.All(controller.ChoiceList, c => Assert.True(c.CanClick));
            Tap(level, controller.ChoiceList[0]);
            Assert.Equal(deal, applied.Count);
            // The queue shrinks at the tap itself: after the first choice one card is applied and
            // 2 deals remain.
            Assert.Equal(3 - deal, controller.QueueCount);
            // Waits out the delay before the next deal plus 0.3 s for it to appear, so the next
            // pass finds clickable cards. After the third choice no deal is left and the level
            // resumes.
            level.RunSeconds(ChoiceController.QueuedDealDelay + 0.3f);
        }

        Assert.False(controller.ChoosingNow);
        Assert.False(level.Game.IsOnPause);
        Assert.Equal(0f, controller._upgradesCanvasGroup!.Alpha, 3);
    }

    [Fact]
    public void Fewer_drawable_cards_than_slots_are_all_dealt_and_the_empty_slots_hidden()
    {
        using var level = Load([Card("a"), Card("b")]);
        var controller = Controller(level);
        level.Bus.Fire(new ShowChoiceUI(true, false));
        level.RunSeconds(0.3f);

        Assert.Equal(["a", "b"], Dealt(level).Order());
        Assert.Single(controller.ChoiceList, c => !c.SceneObject.ActiveSelf);
        // Picks an active slot by search, so the test does not depend on which of the slots was
        // hidden.
        Tap(level, controller.ChoiceList.First(c => c.SceneObject.ActiveSelf));
        level.RunSeconds(0.5f);
        Assert.False(level.Game.IsOnPause);
    }

    [Fact]
    public void With_nothing_to_draw_the_deal_is_skipped_and_the_sale_stands()
    {
        // The only card is for a weapon that no mount takes, so the draw comes up empty. The spend
        // point costs 3 and rises by 2 a sale.
        using var level = Load([Weapon(WeaponType.HeliGun)], more: (scene, _) =>
            LevelSpendPoints.BuildTaker(scene, new SpendPointLayout("PowerUp", SpendPointKind.PowerUp, AIType.Null, new Vector3(8f, 0f, -6f), 2.4f, 3, 2, [])));
        var power = level.Scene.FindComponent<ResourceTaker>()!;
        var controller = Controller(level);
        var store = level.Hero!.GetComponent<ResourcesController>()!;
        for (var i = 0; i < 3; i++)
        {
            store.AddResource();
        }

        // Puts the hero straight onto the point with exactly the 3 resources it costs.
        level.Hero.Transform.Position = power.Transform.Position;
        level.RunSeconds(2f);

        // One sale made, the price raised from 3 to 5 and the paid amount back at 0: the sale
        // counts although no card was shown.
        Assert.Equal((1, 5, 0), (power.UpgradesCount, power.Price, power.CurrentResourcesSpentCount));
        Assert.Equal("0/5", power._resourceCount!.Text);
        Assert.False(controller.ChoosingNow);
        Assert.Equal(0, controller.QueueCount);
        Assert.False(level.Game.IsOnPause);
    }

    [Fact]
    public void A_taken_buff_card_is_never_dealt_again()
    {
        var buff = Buff(BuffTypes.Fire);
        using var level = Load([buff, Card("a"), Card("b"), Card("c")]);
        var controller = Controller(level);

        // As the buff manager does for every buff acquired.
        level.Bus.Sub<AcquireBuff>(s => level.Bus.Fire(new RemoveUpgradeFromList(s.config)));
        // The buff is the only Global card in this catalog, so Single finds it by type.
        var fire = controller.UpgradesList.Single(c => c.upgradeType == UpgradeType.Global);
        level.Bus.Fire(new HandleUpgrades(fire, false));
        Assert.DoesNotContain(fire, controller.UpgradesList);

        // One deal could miss the card by luck. If three of four cards were drawn evenly, eight
        // deals in a row would all miss it about once in 65,000 runs.
        for (var deal = 0; deal < 8; deal++)
        {
            level.Bus.Fire(new ShowChoiceUI(true, false));
            level.RunSeconds(0.3f);
            Assert.DoesNotContain("Fire", Dealt(level));
            Tap(level, controller.ChoiceList[0]);
            level.RunSeconds(0.5f);
        }
    }

    /// <summary>
    /// The last column lists the signals expected, separated by spaces. Both lists are sorted
    /// before comparison, so the test fixes which signals fire and how often, but not their order.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.Weapon, false, "CreateNewWeapon OnChose TriggerParticles")]
    [InlineData(UpgradeType.Personal, false, "UpgradePlayerStats OnChose TriggerParticles")]
    [InlineData(UpgradeType.AI, false, "UpdateSoldiersParameters BuffEffectSoldiers OnChose")]
    [InlineData(UpgradeType.Global, false, "AcquireBuff OnChose TriggerParticles")]
    [InlineData(UpgradeType.Weapon, true, "CreateNewWeapon")]
    [InlineData(UpgradeType.Personal, true, "UpgradePlayerStats")]
    [InlineData(UpgradeType.AI, true, "UpdateSoldiersParameters")]
    [InlineData(UpgradeType.Global, true, "AcquireBuff")]
    public void Applying_a_card_fires_its_effect_and_a_replay_shows_no_banner_or_effects(UpgradeType type, bool replay, string expected)
    {
        // The stand-in hero: only this applier's own signals are counted, not what a real hero does with them.
        using var level = Load([Card("a")], realHero: false);
        var fired = new List<string>();
        level.Bus.Sub<CreateNewWeapon>(_ => fired.Add(nameof(CreateNewWeapon)));
        level.Bus.Sub<UpgradePlayerStats>(_ => fired.Add(nameof(UpgradePlayerStats)));
        // Checks the amounts along with the signal: wrong values add a text that no row expects,
        // so the final comparison fails.
        level.Bus.Sub<UpdateSoldiersParameters>(s => fired.Add(s is { damage: 7, health: 40f, reheal: true } ? nameof(UpdateSoldiersParameters) : "wrong soldier amounts"));
        level.Bus.Sub<BuffEffectSoldiers>(_ => fired.Add(nameof(BuffEffectSoldiers)));
        level.Bus.Sub<AcquireBuff>(_ => fired.Add(nameof(AcquireBuff)));
        level.Bus.Sub<OnChose>(_ => fired.Add(nameof(OnChose)));
        level.Bus.Sub<TriggerParticles>(s =>
        {
            // The hero's own heal effect answers a personal card too; only the card's effect counts here.
            if (s.particleType == ParticleType.PlayerBuff)
            {
                fired.Add(nameof(TriggerParticles));
            }
        });
        var hero = level.Hero!.Transform.Position;
        // Runs for every particle signal, including those not counted above, and requires it to be
        // emitted at the hero.
        level.Bus.Sub<TriggerParticles>(s => Assert.Equal(hero, s.emitPosition));
        var card = new ChoiceConfig
        {
            upgradeType = type,
            upgradeText = "x",
            weaponType = WeaponType.AK47,
            upgradeConfig = new UpgradeConfig { SoldierDamage = 7, SoldierHealth = 40f, BuffType = BuffTypes.Freeze },
        };

        level.Bus.Fire(new HandleUpgrades(card, replay));
        level.RunSeconds(0.2f);

        Assert.Equal(expected.Split(' ').Order(), fired.Order());
        Assert.Equal(replay ? 0f : 1f, Controller(level)._explanationCanvasGroup!.Alpha, 3);
        // A replayed card is recorded by the game just as a newly chosen one is; only the banner
        // and the effects are left out.
        Assert.Same(card, Assert.Single(level.Game.ReturnUpgrades()));
    }

    [Fact]
    public void A_card_by_priority_falls_back_from_medium_to_low_and_is_none_when_missing()
    {
        var low = Card("low");
        var high = Card("high", UpgradePriority.High);
        using var level = Load([low, high]);
        var controller = Controller(level);
        Assert.Equal("low", controller.ReturnUpgradeByPriority(UpgradePriority.Medium)!.upgradeText);
        Assert.Equal("high", controller.ReturnUpgradeByPriority(UpgradePriority.High)!.upgradeText);
        controller._upgradesList.RemoveAll(c => c.UpgradePriority == UpgradePriority.Low);
        // The High card is still in the list, so null here shows that Medium falls back only
        // downwards.
        Assert.Null(controller.ReturnUpgradeByPriority(UpgradePriority.Medium));
    }

    /// <summary>
    /// Builds a level with the given cards and no stage, house or spend points; `more` can add
    /// objects after the card panel is built. The fixed default seed keeps deals repeatable. The
    /// level is settled and unpaused before it is returned, so a later pause comes from the test's
    /// own actions.
    /// </summary>
    internal static LevelFixture Load(CardData[] cards, ulong seed = 7, Action<Holdout.Engine.Core.Scene, Holdout.Engine.Core.SceneObject>? more = null, bool realHero = true)
    {
        void Configure(LevelOptions o)
        {
            o.Seed = seed;
            o.NoStage = true;
            o.House = false;
            o.More = (scene, system) =>
            {
                LevelSpendPoints.Build(scene, system, SpendPointsLayout.None, new CardCatalog(3, cards));
                more?.Invoke(scene, system);
            };
        }

        var level = realHero ? HeroLevel.Load(Configure) : LevelFixture.Load(Configure);
        level.Settle();
        level.Bus.Fire(new Pause(false));
        return level;
    }

    internal static ChoiceController Controller(LevelFixture level) => level.Scene.FindComponent<ChoiceController>()!;

    /// <summary>
    /// The text serves as id and label and, after "explains ", as the explanation, so a test can
    /// recognise a card by its text alone.
    /// </summary>
    internal static CardData Card(string text, UpgradePriority priority = UpgradePriority.Low) =>
        new(text, UpgradeType.Personal, priority, "star", text, "explains " + text, WeaponType.Pistol, new CardAmounts(Damage: 1));

    private static CardData Weapon(WeaponType type) => new(type.ToString(), UpgradeType.Weapon, UpgradePriority.Low, "bullet", type.ToString(), "", type, new CardAmounts());

    private static CardData Buff(BuffTypes type) => new(type.ToString(), UpgradeType.Global, UpgradePriority.Low, "fire", type.ToString(), "", WeaponType.Pistol, new CardAmounts(BuffType: type));

    /// <summary>
    /// Counts only cards that are visible and clickable, so hidden slots are left out and the list
    /// is empty once a choice has locked the cards.
    /// </summary>
    private static List<string> Dealt(LevelFixture level) =>
        Controller(level).ChoiceList.Where(c => c.SceneObject.ActiveSelf && c.CanClick).Select(c => c.ChoiceConfig!.upgradeText).ToList();

    /// <summary>
    /// Read from the card's current screen rectangle, so it stays right if the layout moves.
    /// </summary>
    private static Vector2 Centre(Choice card) => card.SceneObject.GetComponent<UiImage>()!.Rect.ScreenRect.Center;

    /// <summary>
    /// Holds the press for 0.1 s and ends with the tick that handles the release, the moment a card
    /// is chosen, so callers can assert the result at once.
    /// </summary>
    internal static void Tap(LevelFixture level, Choice card)
    {
        Press(level, Centre(card));
        level.RunSeconds(0.1f);
        Release(level, Centre(card));
    }

    /// <summary>
    /// Press and Release each tick once after setting the pointer. Without a tick between them the
    /// release would overwrite the press before any frame had seen it.
    /// </summary>
    private static void Press(LevelFixture level, Vector2 at)
    {
        level.Loop.Input.SetPointer(at, true);
        level.Tick();
    }

    private static void Release(LevelFixture level, Vector2 at)
    {
        level.Loop.Input.SetPointer(at, false);
        level.Tick();
    }
}
