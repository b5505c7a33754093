/*
 * Plays the main menu as a player would: records go into the save, buttons and cards are pressed,
 * and the cards, detail panel, money and overall stats are read back. OpenWith brings a run to the
 * inventory page, CardOf finds a card by item id, and Tap presses it and waits. The helpers use
 * the static save and signal bus, so they need a MetaRun that already exists. The daily reward
 * test covers the claim that comes before the stages load.
 */
using Holdout.Content.Scenes;
using Holdout.Engine.Storage;
using Holdout.Game.Tests.Content;
using Template.Scripts.DI;

namespace Holdout.Game.Tests.Meta;

public sealed class InventoryPageTests
{
    /// <summary>
    /// Ids of authored items. The jacket and the coat compete for the Jacket slot while the gloves
    /// use another, so the three cover both replacing and adding.
    /// </summary>
    private const int CanvasJacket = 155073642;
    private const int KevlarCoat = 771630458;
    private const int WoolGloves = 382716405;

    /// <summary>
    /// Seeds a new run with the first stage unlocked. Unlike the daily reward test it leaves
    /// lastDayReward unset, and the page tests reach the inventory without a claim.
    /// </summary>
    private static void FirstVisit(PreferenceStore prefs) => prefs.SetInt("stage0Unlocked", 1);

    /// <summary>
    /// Records are added straight to the save once the menu is running, so RedrawAssets is fired to
    /// have the page build cards from them. Without records it opens with no items added, as the
    /// skin test needs.
    /// </summary>
    private static MainMenuInventoryHandler OpenWith(MetaRun run, params (int Id, int Stage, bool Equipped)[] records)
    {
        run.Seconds(0.3f);
        foreach (var (id, stage, equipped) in records)
        {
            SaveSystem.Instance.AddNewObject(SaveType.Items, id, stage, equipped);
        }

        ComponentInjector.Instance!.SignalBus.Fire(default(RedrawAssets));
        Assert.True(run.Scene.FindDescendantButton("InventoryButton").Click());
        run.Frames(2);
        return run.Find<MainMenuInventoryHandler>();
    }

    /// <summary>
    /// Single makes a missing or doubled card fail at once. Look a card up again after a change: a
    /// redraw makes new cards, and a kept reference would point to a retired one.
    /// </summary>
    private static InventoryItemHandler CardOf(MainMenuInventoryHandler page, int id) => page.Cards.Single(c => c.Item!.ItemData.ID == id);

    /// <summary>
    /// Invokes the card's tap handler directly, without a pointer position, then runs 0.3 s so the
    /// detail panel is up before it is checked.
    /// </summary>
    private static void Tap(MetaRun run, InventoryItemHandler card)
    {
        card.Tapped.Invoke();
        run.Seconds(0.3f);
    }

    [Fact]
    public void Equipping_through_the_page_keeps_one_item_per_slot_and_the_overall_stats_follow()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        var page = OpenWith(run, (CanvasJacket, 2, true), (KevlarCoat, 0, false), (WoolGloves, 1, false));
        var detail = run.Find<EquipableObjectDataView>();
        var health = run.Scene.FindObject("Overall")!.FindChild("Health")!.GetComponent<Holdout.Engine.UI.UiText>()!;
        var jacket = CardOf(page, CanvasJacket).Item!.ItemData;
        var coat = CardOf(page, KevlarCoat).Item!.ItemData;
        Assert.Same(CardOf(page, CanvasJacket), page.ReturnEquippedItem(ItemType.Jacket));
        // The jacket is the one item worn, so the total is its health at stage 2, the stage in its
        // record.
        Assert.Equal(jacket.itemData[2].Health.ToString(System.Globalization.CultureInfo.InvariantCulture), health.Text);

        Tap(run, CardOf(page, KevlarCoat));
        Assert.True(detail.IsShown);
        Assert.Equal("EQUIP", detail.EquipButton!.SceneObject.FindChild("Label")!.GetComponent<Holdout.Engine.UI.UiText>()!.Text);
        Assert.True(detail.EquipButton.Click());
        run.Frames(2);
        Assert.False(detail.IsShown);
        Assert.Equal(KevlarCoat, page.ReturnEquippedItem(ItemType.Jacket)!.Item!.ItemData.ID);
        Assert.False(CardOf(page, CanvasJacket).IsEquipped);
        Assert.Single(page.Cards, c => c.IsEquipped);

        Tap(run, CardOf(page, WoolGloves));
        detail.EquipButton.Click();
        run.Frames(2);
        var gloves = CardOf(page, WoolGloves).Item!.ItemData;
        // Slots add up, each item at its own stage: the coat at 0 plus the gloves at 1. The
        // replaced jacket no longer counts.
        Assert.Equal((coat.itemData[0].Health + gloves.itemData[1].Health).ToString(System.Globalization.CultureInfo.InvariantCulture), health.Text);

        // Pressing on an equipped item takes it off.
        Tap(run, page.ReturnEquippedItem(ItemType.Jacket)!);
        Assert.Equal("UNEQUIP", detail.EquipButton.SceneObject.FindChild("Label")!.GetComponent<Holdout.Engine.UI.UiText>()!.Text);
        detail.EquipButton.Click();
        run.Frames(2);
        Assert.Null(page.ReturnEquippedItem(ItemType.Jacket));
        Assert.Equal(gloves.itemData[1].Health.ToString(System.Globalization.CultureInfo.InvariantCulture), health.Text);
    }

    [Fact]
    public void The_upgrade_button_costs_the_stage_and_is_shut_without_the_money_and_at_stage_5()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        var page = OpenWith(run, (CanvasJacket, 4, false));
        var detail = run.Find<EquipableObjectDataView>();
        var money = run.Find<MoneySystem>();
        var cost = CardOf(page, CanvasJacket).Item!.ItemData.itemData[4].UpgradeCost;
        var note = run.Scene.FindObject("ItemDetail")!.FindDescendant("Note")!.GetComponent<Holdout.Engine.UI.UiText>()!;
        var costText = detail.UpgradeButton!.SceneObject.FindChild("Cost")!.GetComponent<Holdout.Engine.UI.UiText>()!;

        // One short of the price: the cost is still shown, but the button is shut, Click returns
        // false and the balance stays as it was.
        money.PlayerMoney = cost - 1;
        Tap(run, CardOf(page, CanvasJacket));
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), costText.Text);
        Assert.False(detail.UpgradeButton.IsInteractable);
        Assert.Equal(EquipableObjectDataView.NoMoneyText, note.Text);
        Assert.False(detail.UpgradeButton.Click());
        Assert.Equal(cost - 1, money.PlayerMoney);

        money.PlayerMoney = cost;
        // The panel is closed and opened again after the money is set, so the check doesn't rely
        // on an open panel following the balance.
        detail.Close();
        run.Seconds(0.3f);
        Tap(run, CardOf(page, CanvasJacket));
        Assert.True(detail.UpgradeButton.Click());
        run.Frames(2);
        Assert.Equal(0, money.PlayerMoney);
        Assert.Equal(5, CardOf(page, CanvasJacket).Stage);
        // Unlike equipping, an upgrade leaves the panel open; as no stage follows 5, the button
        // goes and the note takes its place.
        Assert.True(detail.IsShown);
        Assert.False(detail.UpgradeButton.SceneObject.ActiveSelf);
        Assert.Equal(EquipableObjectDataView.MaxStageText, note.Text);
    }
    [Fact]
    public void Cards_and_the_detail_panel_wear_the_frame_of_their_rarity_long_in_the_list_and_default_in_a_slot()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        var page = OpenWith(run, (CanvasJacket, 0, false), (KevlarCoat, 0, true), (WoolGloves, 1, false));
        string? FrameOf(InventoryItemHandler card) => card.SceneObject.GetComponent<Holdout.Engine.UI.UiImage>()!.Sprite?.Name;

        Assert.Equal(ItemFrames.LongName(ItemRarity.Basic), FrameOf(CardOf(page, CanvasJacket)));
        Assert.Equal(ItemFrames.DefaultName(ItemRarity.Legendary), FrameOf(CardOf(page, KevlarCoat)));
        // The worn coat has the default frame on its card but the long one in the panel, so the
        // frame depends on the place as well as the rarity.
        Tap(run, CardOf(page, KevlarCoat));
        var detailFrame = run.Scene.FindObject("ItemDetail")!.FindDescendant("Frame")!.GetComponent<Holdout.Engine.UI.UiImage>()!;
        Assert.Equal(ItemFrames.LongName(ItemRarity.Legendary), detailFrame.Sprite?.Name);
    }

    [Fact]
    public void A_skin_too_dear_opens_the_shop_and_one_bought_is_worn_with_only_its_non_zero_stats_listed()
    {
        using var run = new MetaRun(GameScenes.MainMenu, FirstVisit);
        var page = OpenWith(run);
        var view = run.Find<PropertiesView>();
        var money = run.Find<MoneySystem>();
        Assert.True(run.Scene.FindDescendantButton("SkinsTab").Click());
        run.Frames(2);
        Assert.False(page.ShowsInventory);
        var firefighter = page.SkinCards.Single(c => c.Skin!.ID == 1);
        Assert.Equal((SkinUsage.CanBuy, "12"), (firefighter.Usage, firefighter.Text));

        firefighter.Tapped.Invoke();
        run.Frames(2);
        // Rows may stay in the scene switched off, so inactive ones are filtered out before the
        // labels are compared.
        var rows = run.Scene.FindComponents<SkinPropertyItem>().Where(r => r.SceneObject.ActiveSelf).Select(r => r.Label);
        Assert.Equal(["Health:"], rows);
        // One below the price of 12. Unlike the upgrade button, this one can still be pressed
        // without the money: Click returns true and leads to the shop, with the skin left
        // unbought.
        money.PlayerMoney = 11;
        Assert.True(view.BuyButton!.Click());
        run.Frames(2);
        Assert.Equal(MenuID.Shop, run.Find<MainMenuView>().Shown);
        Assert.Equal(SkinUsage.CanBuy, Inventory.UsageOf(1));

        run.Find<MainMenuView>().Back();
        Assert.True(run.Scene.FindDescendantButton("InventoryButton").Click());
        run.Frames(2);
        money.PlayerMoney = 12;
        // The card is not tapped again: the skin previewed before the trip to the shop is still
        // chosen, and one press both pays for it and puts it on.
        view.BuyButton.Click();
        run.Frames(2);
        Assert.Equal((0, SkinUsage.InUse), (money.PlayerMoney, Inventory.UsageOf(1)));
        Assert.Equal("IN USE", page.SkinCards.Single(c => c.Skin!.ID == 1).Text);
        Assert.Equal(PropertiesView.EquippedText, run.Scene.FindObject("SkinPanel")!.FindDescendant("Price")!.GetComponent<Holdout.Engine.UI.UiText>()!.Text);
        // No items were added, so the 20 comes from the skin alone.
        Assert.Equal("20", run.Scene.FindObject("Overall")!.FindChild("Health")!.GetComponent<Holdout.Engine.UI.UiText>()!.Text);
    }
}

public sealed class DailyRewardPanelTests
{
    [Fact]
    public void The_menu_opens_on_the_daily_reward_and_loads_the_stages_only_after_the_claim()
    {
        using var run = new MetaRun(GameScenes.MainMenu, static p =>
        {
            p.SetInt("stage0Unlocked", 1);
            p.SetInt("lastDayReward", 0);
        });
        run.Seconds(0.5f);
        var daily = run.Find<DailyRewardUI>();
        var blocks = run.Scene.FindComponents<RewardItem>();
        var money = run.Find<MoneySystem>();
        Assert.True(daily.IsOffering);
        Assert.Equal(DailyRewardUI.Days, blocks.Count);
        Assert.True(blocks[0].IsCurrent);
        Assert.DoesNotContain(blocks, b => b.IsChecked);
        // Here -1 means that no stage is loaded yet; the claim below changes it to the first
        // level.
        Assert.Equal(-1, run.Find<MainMenuHandler>().CurrentSceneID);

        var before = money.PlayerMoney;
        Assert.True(run.Scene.FindDescendantButton("Claim").Click());
        run.Seconds(0.5f);
        Assert.Equal(before + MetaRun.Shipped.Meta.DailyRewards[0].Tokens, money.PlayerMoney);
        Assert.Equal(GameScenes.FirstLevel, run.Find<MainMenuHandler>().CurrentSceneID);
        // The button can still be found but is shut, so a second press can't claim again.
        Assert.False(run.Scene.FindDescendantButton("Claim").IsInteractable);
    }
}
