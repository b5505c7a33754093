using Holdout.Engine.Core;

/// <summary>
/// What the player owns of equipment items and skins, kept in the preference store as JSON text ("data" and
/// "skinsData"). Every operation re-reads the list it touches and writes it back at once, so the inventory,
/// lootboxes, daily rewards and the hero can share the store without sharing state. A text that cannot be read
/// is kept under a backup key (see <see cref="SavedJson"/>) and the list starts empty.
/// </summary>
public partial class SaveSystem : InjectedComponent
{
    private static SaveSystem? _instance;
    private static SaveSystem? _detached;

    /// <summary>The authored items; the equipped-item queries answer null without them.</summary>
    internal AllItems? _allItems;

    /// <summary>The authored skins; <see cref="ReturnEquippedSkin"/> answers null without them.</summary>
    internal SkinsConfig? _skinsConfig;

    private ObjContainer? _objContainer;
    private SkinsContainer? _skinsContainer;

    // The last parse of each stored text, for the queries that only read: the same text object is the same
    // records, so screens redrawn often do not parse the JSON again. Kept apart from the containers the
    // changing operations load, edit and save.
    private string? _itemsText;
    private List<ObjSaveData>? _itemsRead;
    private string? _skinsText;
    private List<SkinSaveData>? _skinsRead;

    /// <summary>
    /// The active scene's save system, looked up again once the remembered one is destroyed (a new scene). A scene
    /// without one gets a detached instance that knows no authored items or skins but reads and writes the same lists.
    /// </summary>
    public static SaveSystem Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } known)
            {
                return known;
            }

            _instance = ActiveScene?.FindComponent<SaveSystem>();
            return _instance ?? (_detached ??= new SaveSystem());
        }
    }

    public AllItems? AllItems => _allItems;

    public SkinsConfig? SkinsConfig => _skinsConfig;

    private static Scene? ActiveScene => GameLoop.Current?.Scenes.Active;

    /// <summary>Hands in the authored items and skins (the scene builder, before the start).</summary>
    public void UseCatalogue(AllItems items, SkinsConfig skins)
    {
        _allItems = items;
        _skinsConfig = skins;
    }

    /// <summary>Forgets the remembered instance (tests that start a new loop).</summary>
    public static void Reset()
    {
        _instance = null;
        _detached = null;
    }

    public override void OnSyncStart()
    {
        _instance = this;
        LoadItems();
        LoadSkins();
    }

    public ObjContainer LoadItems()
    {
        var container = SavedJson.Read(PrefsKeys.Items, SavedJson.Items, out _) ?? new ObjContainer();
        container.data ??= [];
        container.data.RemoveAll(static r => r is null);
        _objContainer = container;
        return container;
    }

    /// <summary>
    /// The saved item records as they stand, parsed again only when the stored text changes. For reading only:
    /// the list is shared by every reader until the next change, so edits go through <see cref="LoadItems"/>.
    /// </summary>
    public List<ObjSaveData> ItemRecords()
    {
        var text = Prefs.GetString(PrefsKeys.Items);
        if (_itemsRead is null || !ReferenceEquals(text, _itemsText))
        {
            var container = SavedJson.Read(PrefsKeys.Items, SavedJson.Items, out _);
            var data = container?.data ?? [];
            data.RemoveAll(static r => r is null);
            _itemsRead = data;
            _itemsText = text;
        }

        return _itemsRead;
    }

    /// <summary>The saved skin records as they stand, for reading only, as <see cref="ItemRecords"/>.</summary>
    public List<SkinSaveData> SkinRecords()
    {
        var text = Prefs.GetString(PrefsKeys.Skins);
        if (_skinsRead is null || !ReferenceEquals(text, _skinsText))
        {
            var container = SavedJson.Read(PrefsKeys.Skins, SavedJson.Skins, out _);
            var data = container?.data ?? [];
            data.RemoveAll(static r => r is null);
            _skinsRead = data;
            _skinsText = text;
        }

        return _skinsRead;
    }

    public SkinsContainer LoadSkins()
    {
        var container = SavedJson.Read(PrefsKeys.Skins, SavedJson.Skins, out _) ?? new SkinsContainer();
        container.data ??= [];
        container.data.RemoveAll(static r => r is null);
        _skinsContainer = container;
        return container;
    }

    public void Save(SaveType type)
    {
        if (type == SaveType.Items)
        {
            if (_objContainer is not null)
            {
                Prefs.SetString(PrefsKeys.Items, SavedJson.Write(_objContainer, SavedJson.Items));
            }
        }
        else if (_skinsContainer is not null)
        {
            Prefs.SetString(PrefsKeys.Skins, SavedJson.Write(_skinsContainer, SavedJson.Skins));
        }
    }

    public void AddNewObject(SaveType type, int ID, int stage, bool equipped)
    {
        if (type == SaveType.Skins)
        {
            var skins = LoadSkins().data;
            foreach (var s in skins)
            {
                if (s.ID == ID)
                {
                    return;
                }
            }

            if (equipped)
            {
                foreach (var s in skins)
                {
                    s.Equiped = false;
                }
            }

            skins.Add(new SkinSaveData { ID = ID, Equiped = equipped });
            Save(SaveType.Skins);
            return;
        }

        var items = LoadItems().data;
        foreach (var i in items)
        {
            if (i.ID == ID)
            {
                return;
            }
        }

        items.Add(new ObjSaveData { ID = ID, Stage = stage, Equiped = equipped });
        Save(SaveType.Items);
    }

    public void TryRemoveObject(SaveType type, int ID, int stage, bool equipped)
    {
        if (type == SaveType.Skins)
        {
            var skins = LoadSkins().data;
            var at = skins.FindIndex(s => s.ID == ID && s.Equiped == equipped);
            if (at >= 0)
            {
                skins.RemoveAt(at);
            }

            Save(SaveType.Skins);
            return;
        }

        var items = LoadItems().data;
        var index = items.FindIndex(i => i.ID == ID && i.Stage == stage && i.Equiped == equipped);
        if (index >= 0)
        {
            items.RemoveAt(index);
        }

        Save(SaveType.Items);
    }

    public int LoadEquippedSkinID()
    {
        foreach (var s in SkinRecords())
        {
            if (s.Equiped)
            {
                return s.ID;
            }
        }

        return 0;
    }

    /// <summary>For each equipped item record in order, every authored item with its ID; null without authored items.</summary>
    public List<Item>? ReturnEquippedItems()
    {
        if (_allItems is null)
        {
            return null;
        }

        var result = new List<Item>();
        foreach (var record in ItemRecords())
        {
            if (!record.Equiped)
            {
                continue;
            }

            foreach (var item in _allItems.allItems)
            {
                if (item?.ItemData is { } data && data.ID == record.ID)
                {
                    result.Add(item);
                }
            }
        }

        return result;
    }

    /// <summary>For each equipped item record that matches an authored item, a fresh (ID, stage, equipped) record; null without authored items.</summary>
    public List<ObjSaveData>? ReturnEquippedItems2()
    {
        if (_allItems is null)
        {
            return null;
        }

        var result = new List<ObjSaveData>();
        foreach (var record in ItemRecords())
        {
            if (!record.Equiped)
            {
                continue;
            }

            foreach (var item in _allItems.allItems)
            {
                if (item?.ItemData is { } data && data.ID == record.ID)
                {
                    result.Add(new ObjSaveData { ID = record.ID, Stage = record.Stage, Equiped = true });
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>The stats of the authored skin of the first equipped skin record; null when none matches or no skins are authored.</summary>
    public SkinData? ReturnEquippedSkin()
    {
        if (_skinsConfig is null)
        {
            return null;
        }

        foreach (var record in SkinRecords())
        {
            if (!record.Equiped)
            {
                continue;
            }

            foreach (var skin in _skinsConfig.skins)
            {
                if (skin is not null && skin.ID == record.ID)
                {
                    return skin.ItemData;
                }
            }

            return null;
        }

        return null;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }

        base.OnDestroyed();
    }
}
