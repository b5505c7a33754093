/*
 * Checks the inventory rules without the page: upgrading, equipping, buying skins and the stat
 * text. Each test opens a MetaScene at a fixed time and makes a visit before it takes
 * SaveSystem.Instance or authored items. Calls to the static Inventory change the saved records
 * and the money, and the tests read both back, so what counts is the stored state and not a view.
 */
namespace Holdout.Game.Tests.Meta;

public sealed class InventoryTests
{
    private const int CanvasJacket = 155073642;
    private const int KevlarCoat = 771630458;
    private const int WoolGloves = 382716405;

    private static readonly DateTime Noon = new(2030, 3, 10, 12, 0, 0);

    /// <summary>
    /// Looks an item up in the loaded catalogue; an unknown id makes Find return null and the test
    /// stop with an exception.
    /// </summary>
    private static InventoryItem Authored(int id) => SaveSystem.Instance.AllItems!.allItems.Find(i => i.ItemData.ID == id)!.ItemData;

    private static List<ObjSaveData> Records() => SaveSystem.Instance.LoadItems().data;

    [Fact]
    public void Upgrading_pays_the_stage_cost_and_stops_at_stage_5()
    {
        using var meta = new MetaScene(Noon);
        meta.Visit(static _ => { });
        var save = SaveSystem.Instance;
        save.AddNewObject(SaveType.Items, CanvasJacket, 4, true);
        save.AddNewObject(SaveType.Items, WoolGloves, 0, false);
        var jacket = Authored(CanvasJacket);
        var cost = jacket.itemData[4].UpgradeCost;

        meta.Money.PlayerMoney = cost - 1;
        // A refused upgrade returns -1 and leaves both money and record alone; a paid one returns
        // the new stage.
        Assert.Equal(-1, Inventory.Upgrade(meta.Money, jacket, 4, true));
        Assert.Equal(4, Records()[0].Stage);

        meta.Money.PlayerMoney = cost;
        Assert.Equal(5, Inventory.Upgrade(meta.Money, jacket, 4, true));
        Assert.Equal(0, meta.Money.PlayerMoney);
        // The jacket was added first but is read from the end: the upgraded record now stands
        // behind the gloves, so don't rely on a record keeping its index.
        var moved = Records()[^1];
        Assert.Equal((CanvasJacket, 5, true), (moved.ID, moved.Stage, moved.Equiped));

        meta.Money.PlayerMoney = 1000;
        Assert.False(Inventory.HasNextStage(jacket, 5));
        Assert.Equal(-1, Inventory.Upgrade(meta.Money, jacket, 5, true));
        Assert.Equal(1000, meta.Money.PlayerMoney);

        // More stages authored than six are never reached.
        var long_ = new InventoryItem { itemData = [.. Enumerable.Range(0, 9).Select(i => new ItemData { Health = i, UpgradeCost = 1 })] };
        // Nine stages have the indices 0 to 8, yet the answer is 5 and not 8.
        Assert.Equal(5, Inventory.LastStage(long_));
    }

    [Fact]
    public void Equipping_takes_off_the_other_item_of_the_slot_and_pressing_again_takes_it_off()
    {
        using var meta = new MetaScene(Noon);
        meta.Visit(static _ => { });
        var save = SaveSystem.Instance;
        save.AddNewObject(SaveType.Items, CanvasJacket, 2, true);
        save.AddNewObject(SaveType.Items, KevlarCoat, 0, false);
        save.AddNewObject(SaveType.Items, WoolGloves, 1, true);
        var before = Inventory.OverallProperties();

        // The last argument is the item's present state: false puts it on, true takes it off.
        Inventory.ToggleEquip(Authored(KevlarCoat), 0, false);
        var state = Records().Select(r => (r.ID, r.Equiped)).ToHashSet();
        Assert.True(state.SetEquals([(CanvasJacket, false), (KevlarCoat, true), (WoolGloves, true)]));
        Assert.Single(Records(), r => r.Equiped && Authored(r.ID).itemType == ItemType.Jacket);
        Assert.Equal(before.Health - Authored(CanvasJacket).itemData[2].Health + Authored(KevlarCoat).itemData[0].Health, Inventory.OverallProperties().Health);

        Inventory.ToggleEquip(Authored(KevlarCoat), 0, true);
        Assert.DoesNotContain(Records(), r => r.Equiped && r.ID != WoolGloves);
        var gloves = Authored(WoolGloves).itemData[1];
        // With the gloves alone left on, the totals are their stage 1 values, 3 health and 3
        // damage, as in the stat text row below.
        Assert.Equal((gloves.Health, gloves.Damage), Inventory.OverallProperties());
    }

    [Fact]
    public void Skins_are_bought_with_enough_money_and_the_one_in_use_stays_as_it_is()
    {
        using var meta = new MetaScene(Noon);
        meta.Visit(static _ => { });
        var save = SaveSystem.Instance;
        save.AddNewObject(SaveType.Skins, 0, 0, true);
        var commando = save.SkinsConfig!.skins.Find(s => s.ID == 4)!;
        // ToList takes the snapshot now; a lazy Select would be evaluated at the comparison, after
        // EquipSkin has run.
        var before = save.LoadSkins().data.Select(s => (s.ID, s.Equiped)).ToList();

        // Equipping the skin in use changes nothing, whereas pressing a worn item takes it off.
        Inventory.EquipSkin(0);
        Assert.Equal(before, save.LoadSkins().data.Select(s => (s.ID, s.Equiped)));
        Assert.Equal((SkinUsage.InUse, SkinUsage.CanBuy), (Inventory.UsageOf(0), Inventory.UsageOf(4)));

        meta.Money.PlayerMoney = commando.Price - 1;
        Assert.False(Inventory.BuySkin(meta.Money, commando));
        Assert.Equal(SkinUsage.CanBuy, Inventory.UsageOf(4));

        meta.Money.PlayerMoney = commando.Price;
        Assert.True(Inventory.BuySkin(meta.Money, commando));
        Assert.Equal((0, SkinUsage.Owned, SkinUsage.InUse), (meta.Money.PlayerMoney, Inventory.UsageOf(0), Inventory.UsageOf(4)));
        // No items were added, so the totals are the new skin's stats alone.
        Assert.Equal((commando.ItemData.Health, commando.ItemData.Damage), Inventory.OverallProperties());

        Inventory.EquipSkin(0);
        Assert.Equal((SkinUsage.InUse, SkinUsage.Owned), (Inventory.UsageOf(0), Inventory.UsageOf(4)));
    }

    /// <summary>
    /// Expected texts, compared character by character. At stage 0 the jacket goes from 10 to 15
    /// health, and its zero damage gets no line. Damage comes before health, and a line with a next
    /// value ends in a space before the break; at stage 5 there is no next value, so the arrow
    /// sprite and that space are gone.
    /// </summary>
    public static TheoryData<int, int, string> Stats() => new()
    {
        { CanvasJacket, 0, "HEALTH: 10 <sprite index=0> 15 \n" },
        { WoolGloves, 1, "DAMAGE: 3 <sprite index=0> 4 \nHEALTH: 3 <sprite index=0> 4 \n" },
        { CanvasJacket, 5, "HEALTH: 35\n" },
    };

    [Theory]
    [MemberData(nameof(Stats))]
    public void The_stat_lines_leave_out_zeros_and_show_the_next_stage_until_the_last(int id, int stage, string text)
    {
        using var meta = new MetaScene(Noon);
        meta.Visit(static _ => { });
        Assert.Equal(text, Inventory.StatsText(Authored(id), stage));
    }
}
