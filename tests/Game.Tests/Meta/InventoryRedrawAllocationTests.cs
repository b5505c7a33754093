using Holdout.Content.Scenes;
using Holdout.Engine.Core;
using Template.Scripts.DI;

namespace Holdout.Game.Tests.Meta;

/// <summary>
/// Redrawing the inventory page costs what its cards cost and nothing more: the saved records are not parsed
/// again, the stats not copied, no text made that did not change. Opening and leaving the page makes no card and
/// allocates nothing.
/// </summary>
public sealed class InventoryRedrawAllocationTests
{
    private const int Rounds = 8;

    private static long BytesPerRound(Action round)
    {
        // Warm-up with the exact code measured: first-use caches, pooled lists and the scene's queues grow here.
        round();
        round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Rounds; i++)
        {
            round();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / Rounds;
    }

    /// <summary>
    /// The cheapest of identical rounds: on a loaded machine the runtime now and then charges a round a few bytes
    /// of its own (switching a method to its optimised code), which only ever adds, so the least is the work's cost.
    /// </summary>
    private static long LeastBytesOfARound(Action round)
    {
        round();
        round();
        var least = long.MaxValue;
        for (var i = 0; i < Rounds; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }

    /// <summary>The menu with every item owned (the first of each slot worn) and every skin, the page shown.</summary>
    private static (MetaRun Run, MainMenuView View, MainMenuInventoryHandler Page) FullInventory()
    {
        var run = new MetaRun(GameScenes.MainMenu, p => p.SetInt("stage0Unlocked", 1));
        run.Seconds(0.3f);
        var save = SaveSystem.Instance;
        var worn = new HashSet<ItemType>();
        var i = 0;
        foreach (var item in save.AllItems!.allItems)
        {
            var data = item.ItemData;
            save.AddNewObject(SaveType.Items, data.ID, i++ % Math.Max(1, data.itemData.Count), worn.Add(data.itemType));
        }

        foreach (var skin in save.SkinsConfig!.skins)
        {
            save.AddNewObject(SaveType.Skins, skin.ID, 0, skin.ID == 0);
        }

        var view = run.Find<MainMenuView>();
        view.Open(MenuID.Inventory);
        run.Frames(2);
        ComponentInjector.Instance!.SignalBus.Fire(default(RedrawAssets));
        run.Frames(2);
        return (run, view, run.Scene.FindComponent<MainMenuInventoryHandler>(includeInactive: true)!);
    }

    [Fact]
    public void A_redraw_allocates_no_more_than_making_the_same_cards_alone()
    {
        var (run, _, page) = FullInventory();
        using var _run = run;
        var bus = ComponentInjector.Instance!.SignalBus;
        Assert.True(page.Cards.Count > 5 && page.SkinCards.Count > 1);
        Assert.Contains(page.Cards, c => c.IsEquipped);

        var redraw = LeastBytesOfARound(() =>
        {
            bus.Fire(default(RedrawAssets));
            run.Loop.Tick(MetaRun.Frame);
        });

        // The same cards, in the same parents, filled the same way and given a tap of the same shape; the last
        // round's retired as a redraw retires its own.
        var items = new List<(Item Item, int Stage, bool Equipped, SceneObject Parent)>();
        foreach (var card in page.Cards)
        {
            items.Add((card.Item!, card.Stage, card.IsEquipped, card.SceneObject.Parent!));
        }

        var skins = new List<(Skin Skin, SkinUsage Usage)>();
        foreach (var card in page.SkinCards)
        {
            skins.Add((card.Skin!, card.Usage));
        }

        foreach (var card in page.Cards)
        {
            run.Scene.Destroy(card.SceneObject);
        }

        foreach (var card in page.SkinCards)
        {
            run.Scene.Destroy(card.SceneObject);
        }

        var made = new List<SceneObject>(items.Count + skins.Count);
        var alone = LeastBytesOfARound(() =>
        {
            foreach (var o in made)
            {
                run.Scene.Destroy(o);
            }

            made.Clear();
            foreach (var (item, stage, equipped, parent) in items)
            {
                var card = page._cardFactory!(parent);
                card.UpdateData(item, stage);
                if (equipped)
                {
                    card.Equipped(item, stage);
                    card.Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f));
                }
                else
                {
                    card.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(stage * 10f));
                }

                card.Tapped.Set(() => bus.Fire(new ShowEquipableObjectData(item, stage, equipped, true, false)));
                made.Add(card.SceneObject);
            }

            foreach (var (skin, usage) in skins)
            {
                var card = page._skinCardFactory!(page._skinsList!);
                card.UpdateData(skin, usage);
                card.SetSelected(false);
                card.Place(System.Numerics.Vector2.Zero);
                card.Tapped.Set(() =>
                {
                    if (usage == SkinUsage.CanBuy)
                    {
                        bus.Fire(new PreviewSkin(skin.ID, skin.Price));
                    }
                });
                made.Add(card.SceneObject);
            }

            run.Loop.Tick(MetaRun.Frame);
        });

        Assert.True(alone > 0);
        Assert.True(redraw <= alone, $"a redraw allocates {redraw} B, its {made.Count} cards alone {alone} B");
    }

    [Fact]
    public void Opening_and_leaving_the_page_allocates_nothing()
    {
        var (run, view, page) = FullInventory();
        using var _run = run;
        var cards = page.Cards[0];
        var bytes = BytesPerRound(() =>
        {
            view.Open(MenuID.Inventory);
            run.Loop.Tick(MetaRun.Frame);
            view.Back();
            run.Loop.Tick(MetaRun.Frame);
        });

        Assert.Equal(0, bytes);
        Assert.Same(cards, page.Cards[0]);
    }

    [Fact]
    public void The_records_read_for_a_redraw_follow_every_change_of_the_store()
    {
        using var run = new MetaRun(GameScenes.MainMenu, p => p.SetInt("stage0Unlocked", 1));
        run.Frames(2);
        var save = SaveSystem.Instance;
        var first = save.AllItems!.allItems[0].ItemData;
        var second = save.AllItems.allItems[1].ItemData;
        Assert.Empty(save.ItemRecords());

        save.AddNewObject(SaveType.Items, first.ID, 1, true);
        var read = save.ItemRecords();
        Assert.Same(read, save.ItemRecords());
        Assert.Equal((first.ID, 1, true), (read[0].ID, read[0].Stage, read[0].Equiped));
        Assert.Equal(first.itemData[1].Health, Inventory.OverallProperties().Health - (save.ReturnEquippedSkin()?.Health ?? 0));

        // A change through the loading operations, and one written to the store by hand, are both seen.
        Inventory.ToggleEquip(first, 1, true);
        Assert.False(Assert.Single(save.ItemRecords()).Equiped);
        run.Prefs.SetString(PrefsKeys.Items, SavedJson.Write(new ObjContainer { data = [new ObjSaveData { ID = second.ID, Stage = 0, Equiped = true }] }, SavedJson.Items));
        Assert.Equal(second.ID, Assert.Single(save.ItemRecords()).ID);
        Assert.Equal(second.ID, Assert.Single(save.ReturnEquippedItems2()!).ID);

        save.AddNewObject(SaveType.Skins, 3, 0, true);
        Assert.Equal(3, save.LoadEquippedSkinID());
        Assert.Equal(SkinUsage.InUse, Inventory.UsageOf(3));
        Inventory.EquipSkin(0);
        Assert.Equal(SkinUsage.Owned, Inventory.UsageOf(3));
    }
}
