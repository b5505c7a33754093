using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// The inventory page: the owned items as cards, in the list or in the body slot they are equipped in, and the
/// skins. Everything is rebuilt from the saved records on <see cref="RedrawAssets"/>.
/// </summary>
public sealed partial class MainMenuInventoryHandler : InjectedComponent
{
    [In]
    private MoneySystem? _moneySystem;

    /// <summary>Makes an empty item card under a parent; the page's look lives with the scene builder.</summary>
    internal Func<SceneObject, InventoryItemHandler>? _cardFactory;

    internal SceneObject? _inventoryList;

    /// <summary>The slots by <see cref="ItemType"/>: head, jacket, pants, shoes, rings (gloves).</summary>
    internal SceneObject?[] _slots = new SceneObject?[5];

    internal SceneObject? _petsSlot;
    internal SceneObject? _inventoryBackground;
    internal SceneObject? _skinsBackground;
    internal UiButton? _inventoryTab;
    internal UiButton? _skinsTab;

    /// <summary>Cards per row of the list and the distance between card centres.</summary>
    internal int _columns = 4;
    internal float _cardStep = 230f;

    internal static readonly Color SelectedTab = Color.FromHex("#f2b33d");
    internal static readonly Color UnselectedTab = new(0.3f, 0.34f, 0.42f, 1f);

    private readonly List<InventoryItemHandler> _cards = [];

    /// <summary>The cards of the list and of the slots, as built from the records.</summary>
    public IReadOnlyList<InventoryItemHandler> Cards => _cards;

    public bool ShowsInventory { get; private set; } = true;

    public override void OnSyncStart()
    {
        _inventoryTab?.Clicked.Set(() => SelectTab(true));
        _skinsTab?.Clicked.Set(() => SelectTab(false));
    }

    public override void OnSyncAfterStart() => ReceiveMyAssets();

    [Sub]
    private void OnRedrawAssets(RedrawAssets signal)
    {
        foreach (var card in _cards)
        {
            Scene.Destroy(card.SceneObject);
        }

        _cards.Clear();
        ReceiveMyAssets();
    }

    public void ReceiveMyAssets()
    {
        var save = SaveSystem.Instance;
        var records = save.LoadItems().data;
        var listed = 0;
        foreach (var item in save.AllItems?.allItems ?? [])
        {
            foreach (var record in records)
            {
                if (record.ID == item.ItemData.ID)
                {
                    CreateAsset(item, record.Stage, record.Equiped, ref listed);
                }
            }
        }
    }

    /// <summary>The first item card in a slot, if any.</summary>
    public InventoryItemHandler? ReturnEquippedItem(ItemType slot)
    {
        foreach (var card in _cards)
        {
            if (card.IsEquipped && card.Item?.ItemData.itemType == slot)
            {
                return card;
            }
        }

        return null;
    }

    public void SwitchInventoryData(bool showInventory)
    {
        ShowsInventory = showInventory;
        _inventoryBackground?.SetActive(showInventory);
        _skinsBackground?.SetActive(!showInventory);
        _signalBus.Fire(new SwitchInventoryMenus(showInventory));
        _signalBus.Fire(new ShowSkinProperties(SaveSystem.Instance.LoadEquippedSkinID()));
        _signalBus.Fire(new ShowEquipableObjectData(new Item(), 0, false, false, false));
    }

    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && _moneySystem is not null && Scene.Loop.Input.WasKeyPressed(Key.M))
        {
            _moneySystem.Add(1000);
            _signalBus.Fire(new UpdateMoneyView(_moneySystem.PlayerMoney));
        }
    }

    private void SelectTab(bool inventory)
    {
        Highlight(_inventoryTab, inventory);
        Highlight(_skinsTab, !inventory);
        SwitchInventoryData(inventory);
        _signalBus.Fire(new PreviewSkin(SaveSystem.Instance.LoadEquippedSkinID(), 0));
    }

    private static void Highlight(UiButton? tab, bool selected)
    {
        if (tab?.SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = selected ? SelectedTab : UnselectedTab;
        }
    }

    private void CreateAsset(Item item, int stage, bool equipped, ref int listed)
    {
        var slot = (uint)item.ItemData.itemType < (uint)_slots.Length ? _slots[(int)item.ItemData.itemType] : null;
        var parent = equipped ? slot : _inventoryList;
        if (parent is null || _cardFactory is null)
        {
            return;
        }

        var card = _cardFactory(parent);
        card.UpdateData(item, stage);
        if (equipped)
        {
            card.Equipped(item, stage);
            card.Transform.LocalScale = new System.Numerics.Vector3(0.75f, 0.75f, 1f);
            card.Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero);
        }
        else
        {
            card.Place(Vector2Zero, new System.Numerics.Vector2((listed % _columns * _cardStep) + (_cardStep * 0.5f), (listed / _columns * _cardStep) + (_cardStep * 0.5f)));
            listed++;
        }

        card.Tapped.Set(() => _signalBus.Fire(new ShowEquipableObjectData(item, stage, equipped, true, false)));
        _cards.Add(card);
        if (equipped)
        {
            _signalBus.Fire(default(UpdateOverallProperties));
        }
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;
}

/// <summary>One item card: picture, rarity frame, and its stage as "+N" in the list or as a badge in a slot.</summary>
public sealed class InventoryItemHandler : Component
{
    /// <summary>Frame colours by rarity: basic, rare, legendary.</summary>
    public static readonly Color[] RarityColours = LootboxOpenView.RarityColours;

    internal UiButton? _button;
    internal UiImage? _frame;
    internal UiImage? _image;
    internal UiText? _stageText;
    internal SceneObject? _badge;
    internal UiText? _badgeText;

    public Item? Item { get; private set; }

    public int Stage { get; private set; }

    public bool IsEquipped { get; private set; }

    public UiAction Tapped => _button!.Clicked;

    public void UpdateData(Item item, int stage)
    {
        Item = item;
        Stage = stage;
        IsEquipped = false;
        if (_image is not null && item.ItemData.Image is { } picture)
        {
            _image.Sprite = picture;
        }

        if (_stageText is not null)
        {
            _stageText.SceneObject.SetActive(true);
            _stageText.Text = string.Format(CultureInfo.InvariantCulture, "+{0}", stage);
        }

        _badge?.SetActive(false);
        SetFrame(item.ItemData.ItemRarity, 0.55f);
    }

    public void Equipped(Item item, int stage)
    {
        IsEquipped = true;
        SetFrame(item.ItemData.ItemRarity, 1f);
        _stageText?.SceneObject.SetActive(false);
        _badge?.SetActive(true);
        if (_badgeText is not null)
        {
            _badgeText.Text = stage.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Place(System.Numerics.Vector2 anchor, System.Numerics.Vector2 position)
    {
        if (SceneObject.GetComponent<UiRect>() is { } rect)
        {
            rect.Place(anchor, position, rect.SizeDelta, new System.Numerics.Vector2(0.5f));
        }
    }

    // The list's long frame is the rarity colour dimmed; the slot's default frame is the full colour.
    private void SetFrame(ItemRarity rarity, float strength)
    {
        if (_frame is null)
        {
            return;
        }

        var c = RarityColours[Math.Clamp((int)rarity, 0, RarityColours.Length - 1)];
        _frame.Color = new Color(c.R * strength, c.G * strength, c.B * strength, 1f);
        _frame.OutlineColor = c;
    }
}

/// <summary>The item detail panel: picture, name, stage, stat lines, the upgrade with its cost and equip or unequip.</summary>
public sealed partial class EquipableObjectDataView : InjectedComponent
{
    public const string MaxStageText = "MAX LEVEL";
    public const string NoMoneyText = "NOT ENOUGH COINS";

    [In]
    private MoneySystem? _moneySystem;

    internal UiGroup? _group;
    internal SceneObject? _upgradeBlock;
    internal UiImage? _frame;
    internal UiText? _name;
    internal UiText? _level;
    internal UiImage? _image;
    internal UiText? _stats;
    internal UiText? _cost;
    internal UiButton? _upgradeButton;
    internal UiText? _upgradeNote;
    internal UiButton? _equipButton;
    internal UiText? _equipText;
    internal UiButton? _closeButton;

    private ShowEquipableObjectData _shown;

    public bool IsShown { get; private set; }

    public UiButton? UpgradeButton => _upgradeButton;

    public UiButton? EquipButton => _equipButton;

    public override void OnSyncStart()
    {
        _closeButton?.Clicked.Set(Close);
        _equipButton?.Clicked.Set(ToggleEquip);
        Show(false, true);
    }

    public void Close() => _signalBus.Fire(new ShowEquipableObjectData(new Item(), 0, false, false, false));

    [Sub]
    private void OnShowEquipableObjectData(ShowEquipableObjectData signal)
    {
        _upgradeBlock?.SetActive(signal.show);
        Show(signal.show, signal.isFixed);
        if (!signal.show)
        {
            return;
        }

        _shown = signal;
        var item = signal.item.ItemData;
        var stage = signal.upgradeStage;
        if (_frame is not null)
        {
            _frame.Color = InventoryItemHandler.RarityColours[Math.Clamp((int)item.ItemRarity, 0, 2)];
        }

        SetText(_name, item.Name);
        SetText(_level, "lvl " + stage.ToString(CultureInfo.InvariantCulture));
        if (_image is not null && item.Image is { } picture)
        {
            _image.Sprite = picture;
        }

        // The arrow of the stat lines is drawn by the text's inline icon of that name.
        SetText(_stats, Inventory.StatsText(item, stage).Replace("<sprite index=0>", "<sprite name=arrow-right>", StringComparison.Ordinal));
        var cost = Inventory.UpgradeCost(item, stage);
        SetText(_cost, cost.ToString(CultureInfo.InvariantCulture));
        var next = Inventory.HasNextStage(item, stage);
        var affordable = _moneySystem?.IsPurchasable(cost) ?? false;
        if (_upgradeButton is not null)
        {
            _upgradeButton.SceneObject.SetActive(next);
            _upgradeButton.Interactable = next && affordable;
            if (next)
            {
                _upgradeButton.Clicked.Set(Upgrade);
            }
            else
            {
                _upgradeButton.Clicked.Clear();
            }
        }

        SetText(_upgradeNote, !next ? MaxStageText : affordable ? string.Empty : NoMoneyText);
        SetText(_equipText, signal.isEquipped ? "UNEQUIP" : "EQUIP");
    }

    public void Upgrade()
    {
        if (_moneySystem is null)
        {
            return;
        }

        var item = _shown.item;
        var next = Inventory.Upgrade(_moneySystem, item.ItemData, _shown.upgradeStage, _shown.isEquipped);
        if (next < 0)
        {
            return;
        }

        _signalBus.Fire(new ShowEquipableObjectData(item, next, _shown.isEquipped, true, true));
        _signalBus.Fire(default(UpdateOverallProperties));
        _signalBus.Fire(new UpdateMoneyView(_moneySystem.PlayerMoney));
        _signalBus.Fire(default(RedrawAssets));
    }

    public void ToggleEquip()
    {
        Inventory.ToggleEquip(_shown.item.ItemData, _shown.upgradeStage, _shown.isEquipped);
        Close();
        _signalBus.Fire(default(UpdateOverallProperties));
        _signalBus.Fire(default(RedrawAssets));
    }

    private void Show(bool show, bool atOnce)
    {
        IsShown = show;
        if (_group is null)
        {
            return;
        }

        _group.Interactable = show;
        _group.BlocksTaps = show;
        var t = _group.Transform;
        Tween.Of(_group).StopTarget(_group);
        Tween.Of(t).StopAll();
        if (atOnce)
        {
            _group.Alpha = show ? 1f : 0f;
            t.LocalScale = show ? System.Numerics.Vector3.One : new System.Numerics.Vector3(0f, 0f, 1f);
            return;
        }

        t.LocalScale = show ? new System.Numerics.Vector3(0f, 0f, 1f) : System.Numerics.Vector3.One;
        Tween.Fade(_group, show ? 1f : 0f, 0.2f).WithEasing(Easing.Linear);
        Tween.Scale(t, show ? 1f : 0f, 0.2f).WithEasing(Easing.Linear);
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}

/// <summary>The overall stats of the inventory tab: health and attack of the equipped items and skin.</summary>
public sealed partial class PropertiesView : InjectedComponent
{
    internal UiText? _health;
    internal UiText? _attack;
    internal SceneObject? _overallBlock;
    internal SceneObject? _skinBlock;

    public override void OnSyncStart() => RecalculateProperties();

    [Sub]
    private void OnSwitchInventoryMenus(SwitchInventoryMenus signal)
    {
        _overallBlock?.SetActive(signal.ShowInventory);
        _skinBlock?.SetActive(!signal.ShowInventory);
    }

    [Sub]
    private void OnUpdateOverallProperties(UpdateOverallProperties signal) => RecalculateProperties();

    public void RecalculateProperties()
    {
        var (health, attack) = Inventory.OverallProperties();
        if (_health is not null)
        {
            _health.Text = health.ToString(CultureInfo.InvariantCulture);
        }

        if (_attack is not null)
        {
            _attack.Text = attack.ToString(CultureInfo.InvariantCulture);
        }
    }
}
