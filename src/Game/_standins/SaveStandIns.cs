// The items and skins save until the persistence work lands: an in-memory list with the calls the hero makes.

public enum SavedObjectType
{
    Item = 0,
    Skin = 1,
}

public sealed class SavedItem
{
    public int ID;
    public int Stage;
    public bool Equiped;
}

public sealed class SavedSkin
{
    public int ID;
    public bool Equiped;
}

/// <summary>Stats of one item stage or one skin.</summary>
public sealed class StatsRecord
{
    public int Health;
    public int Damage;
    public int Speed;
}

public sealed class SaveSystem
{
    [ThreadStatic]
    private static SaveSystem? _instance;

    public static SaveSystem Instance => _instance ??= new SaveSystem();

    public List<InventoryItem> EquippedItems { get; } = [];

    public List<SavedItem> Items { get; } = [];

    public List<SavedSkin> Skins { get; } = [];

    /// <summary>Stats of every skin by ID; an unknown skin has none.</summary>
    public Dictionary<int, StatsRecord> SkinStats { get; } = [];

    public static void Reset() => _instance = null;

    public List<InventoryItem> ReturnEquippedItems() => EquippedItems;

    public List<SavedItem> LoadItems() => Items;

    public List<SavedSkin> LoadSkins() => Skins;

    public StatsRecord ReturnEquippedSkin()
    {
        foreach (var s in Skins)
        {
            if (s.Equiped && SkinStats.TryGetValue(s.ID, out var stats))
            {
                return stats;
            }
        }

        return new StatsRecord();
    }

    public void AddNewObject(SavedObjectType type, int id, int stage, bool equipped)
    {
        if (type == SavedObjectType.Skin)
        {
            Skins.Add(new SavedSkin { ID = id, Equiped = equipped });
        }
        else
        {
            Items.Add(new SavedItem { ID = id, Stage = stage, Equiped = equipped });
        }
    }
}
