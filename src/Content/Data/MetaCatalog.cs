using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Data;

/// <summary>One upgrade stage of an item as authored.</summary>
public readonly record struct ItemStage(int Health, int Damage, int Speed, int Armour, int UpgradeCost);

/// <summary>An authored equipment item; <see cref="Id"/> is its identity in the saves.</summary>
public sealed record ItemDefinition(int Id, string Name, ItemType Slot, ItemRarity Rarity, string Icon, IReadOnlyList<ItemStage> Stages);

/// <summary>An authored hero skin; its look is the figure skin with the same id.</summary>
public sealed record SkinDefinition(int Id, string Name, int Price, int Health, int Damage, int Speed, int Armour);

public readonly record struct LootboxEntry(int ItemId, int Priority);

/// <summary>A box of the shop: paid with <see cref="Price"/>, or the free box of the day when <see cref="ForAd"/>.</summary>
public sealed record LootboxDefinition(int Id, string Name, bool ForAd, int Price, IReadOnlyList<LootboxEntry> Items);

/// <summary>One day of the daily cycle: money, an item (by id) or a skin (by id).</summary>
public sealed record DailyRewardDefinition(string Name, RewardType Type, int Tokens, int ItemId, int SkinId);

/// <summary>
/// The meta game's authored data. The runtime takes fresh copies (<see cref="ToAllItems"/> and the rest) per
/// scene, so nothing a scene does to its lists reaches the next one.
/// </summary>
public sealed record MetaCatalog(
    IReadOnlyList<ItemDefinition> Items,
    IReadOnlyList<SkinDefinition> Skins,
    IReadOnlyList<LootboxDefinition> Lootboxes,
    IReadOnlyList<DailyRewardDefinition> DailyRewards)
{
    public const int DailyRewardDays = 7;

    public static readonly MetaCatalog Empty = new([], [], [], []);

    public ItemDefinition? FindItem(int id)
    {
        foreach (var item in Items)
        {
            if (item.Id == id)
            {
                return item;
            }
        }

        return null;
    }

    public SkinDefinition? FindSkin(int id)
    {
        foreach (var skin in Skins)
        {
            if (skin.Id == id)
            {
                return skin;
            }
        }

        return null;
    }

    public AllItems ToAllItems()
    {
        var all = new AllItems();
        foreach (var item in Items)
        {
            all.allItems.Add(new Item { ItemData = ToInventoryItem(item) });
        }

        return all;
    }

    public SkinsConfig ToSkinsConfig()
    {
        var config = new SkinsConfig();
        foreach (var s in Skins)
        {
            config.skins.Add(new Skin
            {
                ID = s.Id,
                Name = s.Name,
                Price = s.Price,
                Image = new Sprite("skin_" + s.Id),
                ItemData = new SkinData { Health = s.Health, Damage = s.Damage, Speed = s.Speed, Armour = s.Armour },
            });
        }

        return config;
    }

    /// <summary>The items of a box, sharing the item objects of <paramref name="all"/> so identities match.</summary>
    public static LootboxItems ToLootboxItems(LootboxDefinition box, AllItems all)
    {
        var result = new LootboxItems();
        foreach (var entry in box.Items)
        {
            foreach (var item in all.allItems)
            {
                if (item.ItemData.ID == entry.ItemId)
                {
                    result.items.Add(new LootboxItem { Item = item.ItemData, Priority = entry.Priority });
                    break;
                }
            }
        }

        return result;
    }

    public DailyRewardConfig ToDailyRewardConfig(AllItems all)
    {
        var config = new DailyRewardConfig();
        foreach (var day in DailyRewards)
        {
            var reward = new Reward { Name = day.Name, RewardType = day.Type, TokensCount = day.Tokens, TokenImage = new Sprite("coin"), ReceivedSkinID = day.SkinId };
            if (day.Type == RewardType.Items)
            {
                foreach (var item in all.allItems)
                {
                    if (item.ItemData.ID == day.ItemId)
                    {
                        reward.ReceivedObject = item.ItemData;
                        reward.Image = item.ItemData.Image;
                        reward.ObjectBackground = new Sprite(Scenes.ItemFrames.LongName(item.ItemData.ItemRarity));
                        break;
                    }
                }
            }
            else if (day.Type == RewardType.Skins)
            {
                reward.SkinName = FindSkin(day.SkinId)?.Name ?? string.Empty;
                reward.SkinImg = new Sprite("skin_" + day.SkinId);
                reward.SkinBgColor = new Color(0.25f, 0.3f, 0.45f);
            }

            config.rewardList.Add(reward);
        }

        return config;
    }

    private static InventoryItem ToInventoryItem(ItemDefinition item)
    {
        var inventory = new InventoryItem { ID = item.Id, Name = item.Name, itemType = item.Slot, ItemRarity = item.Rarity, Image = new Sprite(item.Icon) };
        foreach (var s in item.Stages)
        {
            inventory.itemData.Add(new ItemData { Health = s.Health, Damage = s.Damage, Speed = s.Speed, Armour = s.Armour, UpgradeCost = s.UpgradeCost });
        }

        return inventory;
    }
}
