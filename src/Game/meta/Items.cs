using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>Body slot of an equipment item.</summary>
public enum ItemType
{
    Head = 0,
    Jacket = 1,
    Pants = 2,
    Shoes = 3,
    Gloves = 4,
}

public enum ItemRarity
{
    Basic = 0,
    Rare = 1,
    Legendary = 2,
}

/// <summary>The stats of one upgrade stage of an item. Armour is carried but neither shown nor applied.</summary>
public sealed class ItemData
{
    public int Health;
    public int Damage;
    public int Speed;
    public int Armour;
    public int UpgradeCost;
}

/// <summary>An authored equipment item; <see cref="ID"/> is its identity in saved records.</summary>
public sealed class InventoryItem
{
    public Sprite? Image;
    public string Name = string.Empty;
    public int ID;
    public ItemType itemType;
    public ItemRarity ItemRarity;

    /// <summary>One entry per upgrade stage, stage 0 first.</summary>
    public List<ItemData> itemData = [];
}

/// <summary>An item of the game's catalogue.</summary>
public sealed class Item
{
    public InventoryItem ItemData = new();
}

/// <summary>Every equipment item of the game, in display order.</summary>
public sealed class AllItems
{
    public List<Item> allItems = [];
}

/// <summary>The stats a skin gives the hero. Armour is carried but neither shown nor applied.</summary>
public sealed class SkinData
{
    public int Health;
    public int Damage;
    public int Speed;
    public int Armour;
}

/// <summary>An authored skin; <see cref="ID"/> is its identity in saved records.</summary>
public sealed class Skin
{
    public Sprite? Image;
    public int ID;
    public string Name = string.Empty;
    public SkinData ItemData = new();
    public int Price;
}

/// <summary>Every skin of the game, in display order.</summary>
public sealed class SkinsConfig
{
    public List<Skin> skins = [];
}

/// <summary>A stat a skin row or an item line shows, with its icon.</summary>
public enum PropertyType
{
    Health = 0,
    Damage = 1,
    Speed = 2,
    Armor = 3,
}

/// <summary>Where a skin stands for the player.</summary>
public enum SkinUsage
{
    /// <summary>Owned and equipped.</summary>
    InUse = 0,

    /// <summary>Owned, not equipped.</summary>
    Owned = 1,

    /// <summary>Not owned.</summary>
    CanBuy = 2,
}

/// <summary>One item a lootbox may draw and its weight in the draw.</summary>
public sealed class LootboxItem
{
    public InventoryItem Item = new();
    public int Priority;
}

/// <summary>The items of one lootbox, in authored order.</summary>
public sealed class LootboxItems
{
    public List<LootboxItem> items = [];
}

public enum RewardType
{
    Tokens = 0,
    Items = 1,
    Skins = 2,
}

/// <summary>The reward of one day of the daily cycle.</summary>
public sealed class Reward
{
    public Sprite? Image;
    public string Name = string.Empty;
    public RewardType RewardType;
    public int TokensCount;
    public Sprite? TokenImage;
    public InventoryItem? ReceivedObject;
    public Sprite? ObjectBackground;
    public int ReceivedSkinID;
    public Sprite? SkinImg;
    public Color SkinBgColor;
    public string SkinName = string.Empty;
}

/// <summary>The seven days of the daily reward cycle, day 1 first.</summary>
public sealed class DailyRewardConfig
{
    public List<Reward> rewardList = [];
}
