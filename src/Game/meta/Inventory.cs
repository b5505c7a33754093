using System.Globalization;
using System.Text;

/// <summary>
/// The rules of the inventory over the saved records: at most one equipped item per slot, at most one equipped
/// skin, stages up to 5. A record is changed by removing it with its old values and adding it with the new ones,
/// so a changed record moves to the end of its list. Records that match no authored item or skin are ignored.
/// </summary>
public static class Inventory
{
    /// <summary>The last stage an item reaches, however many are authored.</summary>
    public const int MaxStage = 5;

    public static int LastStage(InventoryItem item) => Math.Min(item.itemData.Count - 1, MaxStage);

    public static bool HasNextStage(InventoryItem item, int stage) => stage < LastStage(item);

    /// <summary>The cost of leaving <paramref name="stage"/>; 0 outside the authored stages.</summary>
    public static int UpgradeCost(InventoryItem item, int stage) => (uint)stage < (uint)item.itemData.Count ? item.itemData[stage].UpgradeCost : 0;

    /// <summary>Pays and raises the item one stage; the new stage, or -1 when there is none or the money does not suffice.</summary>
    public static int Upgrade(MoneySystem money, InventoryItem item, int stage, bool equipped)
    {
        var cost = UpgradeCost(item, stage);
        if (!HasNextStage(item, stage) || !money.IsPurchasable(cost))
        {
            return -1;
        }

        money.Decrement(cost);
        var next = Math.Min(stage + 1, MaxStage);
        var save = SaveSystem.Instance;
        save.TryRemoveObject(SaveType.Items, item.ID, stage, equipped);
        save.AddNewObject(SaveType.Items, item.ID, next, equipped);
        return next;
    }

    /// <summary>Equips the item (taking off the other of its slot), or takes it off when it is equipped.</summary>
    public static void ToggleEquip(InventoryItem item, int stage, bool equipped)
    {
        var save = SaveSystem.Instance;
        foreach (var record in save.ReturnEquippedItems2() ?? [])
        {
            if (Find(save.AllItems, record.ID) is { } other && other.itemType == item.itemType)
            {
                save.TryRemoveObject(SaveType.Items, record.ID, record.Stage, true);
                save.AddNewObject(SaveType.Items, record.ID, record.Stage, false);
            }
        }

        save.TryRemoveObject(SaveType.Items, item.ID, stage, equipped);
        save.AddNewObject(SaveType.Items, item.ID, stage, !equipped);
    }

    /// <summary>Overall health and attack: the equipped items at their stages plus the equipped skin.</summary>
    public static (int Health, int Attack) OverallProperties()
    {
        var save = SaveSystem.Instance;
        int health = 0, attack = 0;
        // Straight over the records, without the copies the equipped-item query makes: the page sums this on every redraw.
        foreach (var record in save.ItemRecords())
        {
            if (record.Equiped && Find(save.AllItems, record.ID) is { } item && (uint)record.Stage < (uint)item.itemData.Count)
            {
                health += item.itemData[record.Stage].Health;
                attack += item.itemData[record.Stage].Damage;
            }
        }

        if (save.ReturnEquippedSkin() is { } skin)
        {
            health += skin.Health;
            attack += skin.Damage;
        }

        return (health, attack);
    }

    public static SkinUsage UsageOf(int skinId) => UsageOf(skinId, SaveSystem.Instance.SkinRecords());

    /// <summary>The usage among records already read, so a list of skins reads them once.</summary>
    public static SkinUsage UsageOf(int skinId, List<SkinSaveData> records)
    {
        foreach (var record in records)
        {
            if (record.ID == skinId)
            {
                return record.Equiped ? SkinUsage.InUse : SkinUsage.Owned;
            }
        }

        return SkinUsage.CanBuy;
    }

    /// <summary>Puts on an owned skin; the skin in use stays as it is.</summary>
    public static void EquipSkin(int skinId)
    {
        var save = SaveSystem.Instance;
        save.TryRemoveObject(SaveType.Skins, skinId, 0, false);
        save.AddNewObject(SaveType.Skins, skinId, 0, true);
    }

    /// <summary>Buys the skin and puts it on; false (nothing paid) when the money does not suffice.</summary>
    public static bool BuySkin(MoneySystem money, Skin skin)
    {
        if (!money.IsPurchasable(skin.Price))
        {
            return false;
        }

        SaveSystem.Instance.AddNewObject(SaveType.Skins, skin.ID, 0, true);
        money.Decrement(skin.Price);
        return true;
    }

    /// <summary>
    /// The detail panel's stat lines for a stage: damage, health and speed, a stat of 0 left out, each followed by
    /// the next stage's value after an arrow, or by nothing on the last stage.
    /// </summary>
    public static string StatsText(InventoryItem item, int stage)
    {
        if ((uint)stage >= (uint)item.itemData.Count)
        {
            return string.Empty;
        }

        var now = item.itemData[stage];
        var next = HasNextStage(item, stage) ? item.itemData[stage + 1] : null;
        var text = new StringBuilder();
        Line(text, "DAMAGE", now.Damage, next?.Damage);
        Line(text, "HEALTH", now.Health, next?.Health);
        Line(text, "SPEED", now.Speed, next?.Speed);
        return text.ToString();
    }

    private static void Line(StringBuilder text, string label, int value, int? next)
    {
        if (value == 0)
        {
            return;
        }

        text.Append(CultureInfo.InvariantCulture, $"{label}: {value}");
        text.Append(next is { } n ? string.Format(CultureInfo.InvariantCulture, " <sprite index=0> {0} \n", n) : "\n");
    }

    private static InventoryItem? Find(AllItems? all, int id)
    {
        if (all is null)
        {
            return null;
        }

        foreach (var item in all.allItems)
        {
            if (item?.ItemData is { } data && data.ID == id)
            {
                return data;
            }
        }

        return null;
    }
}
