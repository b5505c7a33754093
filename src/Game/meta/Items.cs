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
