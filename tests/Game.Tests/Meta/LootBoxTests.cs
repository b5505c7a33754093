/*
 * Tests loot boxes alone and inside the real shop page. The first class builds a box by hand in a
 * small scene with a clock it controls, then checks the weighted draw, payment, ownership and the
 * free box's cooldown against the save, the preferences and the fired signals. Ownership lives in
 * the shared SaveSystem instance, so an item added there changes what a box can draw next. The
 * second class opens the shop through the menu and follows one purchase to the reveal and its
 * closing.
 */
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.Meta;

public sealed class LootBoxTests
{
    /// <summary>
    /// A fixed time keeps the tests independent of the real clock.
    /// </summary>
    private static readonly DateTime Noon = new(2030, 3, 10, 12, 0, 0);

    [Fact]
    public void The_draw_is_weighted_by_priority_among_the_items_not_owned()
    {
        using var meta = new MetaScene(Noon);
        // The priorities 1, 1 and 2 add up to 4, so the items should take a quarter, a quarter and
        // half of the draws.
        var box = VisitBox(meta, paid: true, (1, 1), (2, 1), (3, 2));
        // The fixed seed repeats the same sequence in every run, so the counts below cannot fail
        // by chance now and then.
        box._random = new GameRandom(42);

        var counts = Draw(box, 4000);
        // Of 4000 draws, item 3 should get about 2000 and item 1 about 1000; the ranges allow 150
        // either way.
        Assert.InRange(counts[3], 1850, 2150);
        Assert.InRange(counts[1], 850, 1150);

        // The box is not visited again, so the draw itself must notice the new ownership. Items 1
        // and 2 then share the 4000 draws evenly, about 2000 each.
        SaveSystem.Instance.AddNewObject(SaveType.Items, 3, 0, false);
        counts = Draw(box, 4000);
        Assert.False(counts.ContainsKey(3));
        Assert.InRange(counts[1], 1850, 2150);

        // Priority 0 never enters the pool.
        var none = VisitBox(meta, paid: true, (1, 0));
        Assert.False(none.ReturnIfIsAvailableItem());
        // An empty pool yields null rather than an exception, so callers have to check for it.
        Assert.Null(none.ReturnRandomItem());
    }

    [Fact]
    public void A_paid_opening_with_exactly_the_price_adds_the_item_counts_the_box_and_shows_its_first_stage()
    {
        using var meta = new MetaScene(Noon);
        var item = MetaScene.Meta.Items[0];
        var box = VisitBox(meta, paid: true, (item.Id, 1));
        // Exactly the price is the edge case: the purchase must pass and leave zero.
        meta.Money.PlayerMoney = box._price;

        box._lootboxButton!.Click();

        Assert.Equal(0, meta.Money.PlayerMoney);
        // The counter's key ends in the box's id, which VisitBox sets to 3.
        Assert.Equal(1, meta.Prefs.GetInt("lootboxesOpen3"));
        var record = Assert.Single(SaveSystem.Instance.LoadItems().data);
        Assert.Equal((item.Id, 0, false), (record.ID, record.Stage, record.Equiped));
        var open = Assert.Single(meta.Fired.OfType<TriggerBoxOpen>());
        // The name and rarity match the catalogue because VisitBox swaps its simple item for the
        // catalogue's item with the same id.
        Assert.Equal((true, item.Name, item.Rarity), (open.Show, open.Name, open.Rarity));
        Assert.Equal((item.Stages[0].Health, item.Stages[0].Damage, item.Stages[0].Speed), (open.Health, open.Damage, open.Speed));
        Assert.Contains(meta.Fired, s => s is RedrawAssets);
    }

    [Fact]
    public void Without_the_money_or_with_everything_owned_a_box_takes_nothing_and_its_buttons_are_off()
    {
        using var meta = new MetaScene(Noon);
        var id = MetaScene.Meta.Items[0].Id;
        var box = VisitBox(meta, paid: true, (id, 1));
        // One coin short. PickItem is called directly, so its own money check is tested and not
        // just the disabled button.
        meta.Money.PlayerMoney = box._price - 1;
        box.PickItem();
        Assert.Empty(SaveSystem.Instance.LoadItems().data);

        meta.Money.PlayerMoney = 1000;
        SaveSystem.Instance.AddNewObject(SaveType.Items, id, 0, false);
        // The item was saved without going through the box, so the box is asked to check again
        // before its button and price text are read.
        box.CheckIfIsAvailableAd(true);
        box.PickItem();

        Assert.Equal(1000, meta.Money.PlayerMoney);
        // Neither attempt may count as an opening.
        Assert.Equal(0, box.LootboxesOpened);
        Assert.False(box._lootboxButton!.Interactable);
        Assert.Equal(LootBox.AllOwnedText, box._lootboxPrice!.Text);
    }

    [Fact]
    public void The_free_box_is_granted_for_a_video_then_waits_a_day_by_the_clock()
    {
        using var meta = new MetaScene(new DateTime(2030, 1, 31, 23, 50, 0));
        // Two items, so that one is still not owned after the first grant. With a single item the
        // later check would meet a box with everything owned, not one whose cooldown has ended.
        var box = VisitBox(meta, paid: false, (MetaScene.Meta.Items[0].Id, 1), (MetaScene.Meta.Items[1].Id, 1));
        Assert.True(box._lootboxButtonForAd!.SceneObject.ActiveSelf);
        Assert.False(box._lootboxButton!.SceneObject.ActiveSelf);

        box._lootboxButtonForAd.Click();
        // The click does not grant the item by itself; these seconds let the video run to its end.
        meta.Seconds(8f);

        Assert.Single(SaveSystem.Instance.LoadItems().data);
        Assert.Contains(meta.Fired, s => s is StartNotification { Type: NotificationType.FreeLootBox });
        box.CheckIfIsAvailableAd(true);
        Assert.True(box.IsCoolingDown);
        Assert.True(box._cooldownBlock!.ActiveSelf);
        Assert.True(box._lootboxButton.SceneObject.ActiveSelf);

        // Twenty minutes later it is the 1st: by days of the month the box was granted 30 days ago.
        meta.Clock.Advance(TimeSpan.FromMinutes(20));
        // The clock now reads 00:10 on 1 February. The cooldown ends with the change of date,
        // although only about twenty minutes have passed.
        box.CheckIfIsAvailableAd(false);
        Assert.False(box.IsCoolingDown);
        Assert.True(box._lootboxButtonForAd.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Counts how often each id comes up. Drawing does not save the item, so the pool stays the
    /// same for all n draws. At least one item must be available, since a null draw is not handled;
    /// an id never drawn has no key.
    /// </summary>
    private static Dictionary<int, int> Draw(LootBox box, int n)
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < n; i++)
        {
            var id = box.ReturnRandomItem()!.ID;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        }

        return counts;
    }

    /// <summary>
    /// Adds a box with its buttons and labels to the scene and returns it once Visit has run the
    /// callback. All boxes made here share id 3 and price 12, so they also share the saved counter.
    /// </summary>
    private static LootBox VisitBox(MetaScene meta, bool paid, params (int Id, int Priority)[] entries)
    {
        LootBox? box = null;
        meta.Visit(o =>
        {
            box = o.AddComponent<LootBox>();
            box._lootboxID = 3;
            box._price = 12;
            box._boxForAd = !paid;
            box._lootboxButton = o.Scene.CreateObject("Buy", o).AddComponent<UiButton>();
            box._lootboxButtonForAd = o.Scene.CreateObject("Video", o).AddComponent<UiButton>();
            box._lootboxPrice = o.Scene.CreateObject("Price", o).AddComponent<UiText>();
            box._cooldownBlock = o.Scene.CreateObject("Cooldown", o);
            box._cooldown = box._cooldownBlock.AddComponent<UiText>();
            foreach (var (id, priority) in entries)
            {
                // The simple item lets a test use ids the catalogue does not know, such as 1, 2
                // and 3.
                box._items.items.Add(new LootboxItem { Item = new InventoryItem { ID = id, Name = "Item " + id, itemData = [new ItemData { Health = 1 }] }, Priority = priority });
            }

            var all = MetaScene.Meta.ToAllItems();
            for (var i = 0; i < box._items.items.Count; i++)
            {
                // Ids found in the catalogue get its item instead, so tests on real items see true
                // names and stages.
                var known = all.allItems.Find(a => a.ItemData.ID == box._items.items[i].Item.ID);
                if (known is not null)
                {
                    box._items.items[i].Item = known.ItemData;
                }
            }
        });
        return box!;
    }
}

public sealed class ShopPageTests
{
    [Fact]
    public void The_menus_shop_sells_the_supply_crate_and_reveals_what_it_drew()
    {
        using var run = new MetaRun(Holdout.Content.Scenes.GameScenes.MainMenu, p => p.SetInt("PlayerMoney", 100));
        run.Frames(5);
        run.Scene.FindComponent<MainMenuView>()!._shopButton!.Click();
        run.Frames(2);
        // Inactive objects are included so that the count covers every box on the page, whatever
        // is showing.
        var boxes = run.Scene.FindComponents<LootBox>(includeInactive: true);
        Assert.Equal(MetaRun.Shipped.Meta.Lootboxes.Count, boxes.Count);
        var paid = boxes.Single(b => !b._boxForAd);
        var reveal = run.Scene.FindComponent<LootboxOpenView>(includeInactive: true)!;

        // The purchase skips the button; the two seconds after it give the reveal time to fade in
        // fully.
        paid.PickItem();
        run.Seconds(2f);

        var record = Assert.Single(SaveSystem.Instance.LoadItems().data);
        Assert.Contains(MetaRun.Shipped.Meta.Lootboxes[0].Items, e => e.ItemId == record.ID);
        Assert.Equal(100 - paid._price, run.Scene.FindComponent<MoneySystem>()!.PlayerMoney);
        Assert.Equal(1f, reveal._group!.Alpha);
        Assert.Equal(MetaRun.Shipped.Meta.FindItem(record.ID)!.Name, reveal._name!.Text);

        reveal._closeButton!.Click();
        run.Seconds(0.5f);
        // Closing fades the panel out, so its alpha is read only after half a second.
        Assert.Equal(0f, reveal._group.Alpha);
    }
}
