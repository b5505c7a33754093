/*
 * Builds the inventory page from the saved item and skin records and lets the player equip,
 * upgrade and buy. MainMenuInventoryHandler makes the cards through its factories; a tap fires a
 * signal, which EquipableObjectDataView answers for items and PropertiesView for skins. Changes go
 * to the records through Inventory, and RedrawAssets then makes the handler destroy its cards and
 * build new ones. A card is therefore a snapshot of its record: change the record first and redraw
 * after, or the page shows old data.
 */
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// The inventory page: the owned items as cards, in the list or in the body slot they are equipped in, and the
/// skins. Everything is rebuilt from the saved records on <see cref="RedrawAssets"/>.
/// </summary>
public sealed partial class MainMenuInventoryHandler : InjectedComponent
{
    [In]
    private FramesHandler? _framesHandler;

    /// <summary>Makes an empty item card under a parent; the page's look lives with the scene builder.</summary>
    internal Func<SceneObject, InventoryItemHandler>? _cardFactory;

    internal Func<SceneObject, SkinViewHandler>? _skinCardFactory;
    internal SceneObject? _skinsList;
    /// <summary>
    /// Skins per row; with _skinStep, the distance between card centres, it gives the grid
    /// positions in CreateSkin. It is used as a divisor, so it must not be 0.
    /// </summary>
    internal int _skinColumns = 3;
    internal System.Numerics.Vector2 _skinStep = new(320f, 360f);

    internal SceneObject? _inventoryList;

    /// <summary>The slots by <see cref="ItemType"/>: head, jacket, pants, shoes, rings (gloves).</summary>
    internal SceneObject?[] _slots = new SceneObject?[5];

    internal SceneObject? _petsSlot;

    /// <summary>Shown while the list holds no card, to say where items come from.</summary>
    internal SceneObject? _emptyHint;
    internal SceneObject? _inventoryBackground;
    internal SceneObject? _skinsBackground;
    internal UiButton? _inventoryTab;
    internal UiButton? _skinsTab;

    /// <summary>Cards per row of the list and the distance between card centres.</summary>
    internal int _columns = 4;
    internal float _cardStep = 230f;
    internal float _listScale = 1f;

    internal static readonly Color SelectedTab = Color.FromHex("#f2b33d");
    internal static readonly Color UnselectedTab = new(0.3f, 0.34f, 0.42f, 1f);

    /// <summary>
    /// Filled while building and emptied on each redraw. Callers of Cards and SkinCards see these
    /// same lists, so they should not keep a card across a redraw.
    /// </summary>
    private readonly List<InventoryItemHandler> _cards = [];
    private readonly List<SkinViewHandler> _skinCards = [];
    /// <summary>
    /// Outlives the cards, so a rebuilt skin card can be ringed again without another
    /// ShowSkinProperties signal.
    /// </summary>
    private int _shownSkinID;

    public IReadOnlyList<SkinViewHandler> SkinCards => _skinCards;

    /// <summary>The cards of the list and of the slots, as built from the records.</summary>
    public IReadOnlyList<InventoryItemHandler> Cards => _cards;

    public bool ShowsInventory { get; private set; } = true;

    public override void OnSyncStart()
    {
        _inventoryTab?.Clicked.Set(() => SelectTab(true));
        _skinsTab?.Clicked.Set(() => SelectTab(false));
    }

    public override void OnSyncAfterStart() => ReceiveMyAssets();

    /// <summary>
    /// Both lists must be empty before the rebuild: ReturnEquippedItem would otherwise find
    /// destroyed cards, and CreateSkin, which takes its grid index from the list's count, would
    /// place the new cards after the old ones.
    /// </summary>
    [Sub]
    private void OnRedrawAssets(RedrawAssets signal)
    {
        foreach (var card in _cards)
        {
            Scene.Destroy(card.SceneObject);
        }

        _cards.Clear();
        foreach (var card in _skinCards)
        {
            Scene.Destroy(card.SceneObject);
        }

        _skinCards.Clear();
        ReceiveMyAssets();
    }

    // The card of the skin the panel shows is ringed, so the player sees which one the stand wears.
    [Sub]
    private void OnShowSkinProperties(ShowSkinProperties signal)
    {
        _shownSkinID = signal.SkinID;
        foreach (var card in _skinCards)
        {
            card.SetSelected(card.Skin?.ID == signal.SkinID);
        }
    }

    // A skin previewed on the stand is taken off again when the player leaves the page, as when leaving the tab.
    [Sub]
    private void OnShowTargetMenu(ShowTargetMenu signal)
    {
        if (signal.menuID != MenuID.Inventory)
        {
            _signalBus.Fire(new PreviewSkin(SaveSystem.Instance.LoadEquippedSkinID(), 0));
        }
    }

    /// <summary>
    /// Pairs each configured item with the saved records of the same ID. Cards follow the order of
    /// the configuration, not of the records; an item with two records gets two cards, and a record
    /// whose ID is not configured gets none. It only adds cards, so a repeated build has to go
    /// through OnRedrawAssets.
    /// </summary>
    public void ReceiveMyAssets()
    {
        var save = SaveSystem.Instance;
        var records = save.ItemRecords();
        var listed = 0;
        var equipped = false;
        foreach (var item in save.AllItems?.allItems ?? [])
        {
            foreach (var record in records)
            {
                if (record.ID == item.ItemData.ID)
                {
                    // The |= operator evaluates its right side even when equipped is already true,
                    // so the remaining cards are still made; rewriting it with || would stop
                    // building after the first card in a slot.
                    equipped |= CreateAsset(item, record.Stage, record.Equiped, ref listed);
                }
            }
        }

        // Once for every card put in a slot: the sum is over the saved records, so one pass gives the same figures.
        if (equipped)
        {
            _signalBus.Fire(default(UpdateOverallProperties));
        }

        // Only cards in the list are counted: a player who wears everything owned sees the hint
        // too.
        _emptyHint?.SetActive(listed == 0);
        var skins = save.SkinRecords();
        foreach (var skin in save.SkinsConfig?.skins ?? [])
        {
            CreateSkin(skin, Inventory.UsageOf(skin.ID, skins));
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

    /// <summary>
    /// Swaps the two backgrounds and announces the tab, then sets both detail views back: the skin
    /// panel returns to the equipped skin, which also moves the ring, and the item panel is told to
    /// hide.
    /// </summary>
    public void SwitchInventoryData(bool showInventory)
    {
        ShowsInventory = showInventory;
        _inventoryBackground?.SetActive(showInventory);
        _skinsBackground?.SetActive(!showInventory);
        _signalBus.Fire(new SwitchInventoryMenus(showInventory));
        _signalBus.Fire(new ShowSkinProperties(SaveSystem.Instance.LoadEquippedSkinID()));
        _signalBus.Fire(new ShowEquipableObjectData(new Item(), 0, false, false, false));
    }

    /// <summary>
    /// Adds to SwitchInventoryData what only a tap on a tab needs: the tab colours, and a preview
    /// of the equipped skin, which takes off one that was being tried on.
    /// </summary>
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

    /// <summary>Makes the item's card in the list or its slot; true when it went into a slot.</summary>
    private bool CreateAsset(Item item, int stage, bool equipped, ref int listed)
    {
        // The cast to uint checks both ends at once: a type of -1 becomes a number far above the 5
        // slots and gives no slot, just as a type of 5 does.
        var slot = (uint)item.ItemData.itemType < (uint)_slots.Length ? _slots[(int)item.ItemData.itemType] : null;
        // An equipped item whose type has no slot gets no card at all; it does not fall back to
        // the list, and listed stays the same, so no gap appears in the grid.
        var parent = equipped ? slot : _inventoryList;
        if (parent is null || _cardFactory is null)
        {
            return false;
        }

        var card = _cardFactory(parent);
        // Must come before UpdateData, which already asks _frames for the frame picture.
        card._frames = _framesHandler;
        card.UpdateData(item, stage);
        if (equipped)
        {
            // Comes after UpdateData, which gives the card its list look and clears IsEquipped; in
            // the other order a worn item would show "+N" and ReturnEquippedItem would miss it.
            card.Equipped(item, stage);
            card.Transform.LocalScale = new System.Numerics.Vector3(0.75f, 0.75f, 1f);
            // Centred in the slot; the size of 200 at a scale of 0.75 covers 150 units.
            card.Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f));
        }
        else
        {
            card.Transform.LocalScale = new System.Numerics.Vector3(_listScale, _listScale, 1f);
            // Column is the remainder and row the whole quotient, and half a step moves from the
            // cell's corner to its centre. With 4 columns and a step of 230, the card at listed =
            // 6 is in column 2, row 1: x = 460 + 115 = 575, y = 230 + 115 = 345.
            card.Place(Vector2Zero, new System.Numerics.Vector2((listed % _columns * _cardStep) + (_cardStep * 0.5f), (listed / _columns * _cardStep) + (_cardStep * 0.5f)));
            listed++;
        }

        // Stage and equipped are the values at build time; the redraw after an upgrade or a change
        // of equipment is what gives the tap its new ones.
        card.Tapped.Set(() => _signalBus.Fire(new ShowEquipableObjectData(item, stage, equipped, true, false)));
        _cards.Add(card);
        return equipped;
    }

    private void CreateSkin(Skin skin, SkinUsage usage)
    {
        if (_skinsList is null || _skinCardFactory is null)
        {
            return;
        }

        var card = _skinCardFactory(_skinsList);
        card.UpdateData(skin, usage);
        card.SetSelected(skin.ID == _shownSkinID);
        // The count before this card is added is its index. For the fifth skin i is 4, so with 3
        // columns and steps of 320 and 360 it is in column 1, row 1, centred at x = 480, y = 540.
        var i = _skinCards.Count;
        card.Place(new System.Numerics.Vector2((i % _skinColumns * _skinStep.X) + (_skinStep.X * 0.5f), (i / _skinColumns * _skinStep.Y) + (_skinStep.Y * 0.5f)));
        // The tap depends on the usage at build time. A skin still to buy is only previewed with
        // its price and shown in the panel; the one in use is only shown; an owned one is shown
        // and then equipped.
        card.Tapped.Set(() =>
        {
            if (usage == SkinUsage.CanBuy)
            {
                _signalBus.Fire(new PreviewSkin(skin.ID, skin.Price));
                _signalBus.Fire(new ShowSkinProperties(skin.ID));
                return;
            }

            // Fired before the redraw below, so _shownSkinID already names this skin when the
            // cards are rebuilt and the new card is ringed.
            _signalBus.Fire(new ShowSkinProperties(skin.ID));
            if (usage == SkinUsage.InUse)
            {
                return;
            }

            Inventory.EquipSkin(skin.ID);
            // Destroys the very card whose tap is running, so nothing after this line should use
            // card.
            _signalBus.Fire(default(RedrawAssets));
            _signalBus.Fire(default(UpdateOverallProperties));
        });
        _skinCards.Add(card);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;
}

/// <summary>One item card: picture, rarity frame, and its stage as "+N" in the list or as a badge in a slot.</summary>
public sealed class InventoryItemHandler : Component
{
    /// <summary>Frame colours by rarity: basic, rare, legendary.</summary>
    public static readonly Color[] RarityColors = FramesHandler.RarityColors;

    internal UiButton? _button;
    internal UiImage? _frame;
    internal UiImage? _image;
    internal UiText? _stageText;

    /// <summary>The frame pictures by rarity; without them the frame is drawn in the rarity's colour.</summary>
    internal FramesHandler? _frames;
    internal SceneObject? _badge;
    internal UiText? _badgeText;

    public Item? Item { get; private set; }

    public int Stage { get; private set; }

    public bool IsEquipped { get; private set; }

    /// <summary>
    /// Read without a null check: the card factory has to set _button before it returns the card,
    /// because CreateAsset attaches the tap action at once.
    /// </summary>
    public UiAction Tapped => _button!.Clicked;

    /// <summary>
    /// Gives the card its list look and clears IsEquipped. An item without a picture leaves the
    /// sprite as it was.
    /// </summary>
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
        SetFrame(item.ItemData.ItemRarity, false);
    }

    /// <summary>
    /// Turns a card already filled by UpdateData into its slot look: the badge replaces the "+N"
    /// text and the frame changes. It sets neither Item nor Stage, so it cannot stand alone.
    /// </summary>
    public void Equipped(Item item, int stage)
    {
        IsEquipped = true;
        SetFrame(item.ItemData.ItemRarity, true);
        _stageText?.SceneObject.SetActive(false);
        _badge?.SetActive(true);
        if (_badgeText is not null)
        {
            _badgeText.Text = stage.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Without a size the card keeps the one it was built with, as list cards do; a card without a
    /// UiRect is not moved.
    /// </summary>
    public void Place(System.Numerics.Vector2 anchor, System.Numerics.Vector2 position, System.Numerics.Vector2? size = null)
    {
        if (SceneObject.GetComponent<UiRect>() is { } rect)
        {
            rect.Place(anchor, position, size ?? rect.SizeDelta, new System.Numerics.Vector2(0.5f));
        }
    }

    /// <summary>The long frame of the rarity in the list, its default frame in a slot.</summary>
    private void SetFrame(ItemRarity rarity, bool inSlot)
    {
        if (_frame is null)
        {
            return;
        }

        var picture = inSlot ? _frames?.ReturnFrameByType_Default(rarity) : _frames?.ReturnFrameByType_Long(rarity);
        FramesHandler.Paint(_frame, picture, rarity, inSlot ? 1f : 0.55f);
    }
}

/// <summary>The item detail panel: picture, name, stage, stat lines, the upgrade with its cost and equip or unequip.</summary>
public sealed partial class EquipableObjectDataView : InjectedComponent
{
    public const string MaxStageText = "MAX LEVEL";
    public const string NoMoneyText = "NOT ENOUGH COINS";

    [In]
    private MoneySystem? _moneySystem;

    [In]
    private FramesHandler? _framesHandler;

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

    /// <summary>
    /// The last signal that opened the panel. Hiding signals do not overwrite it, so Upgrade and
    /// ToggleEquip act on the item last shown.
    /// </summary>
    private ShowEquipableObjectData _shown;

    public bool IsShown { get; private set; }

    public UiButton? UpgradeButton => _upgradeButton;

    public UiButton? EquipButton => _equipButton;

    public override void OnSyncStart()
    {
        _closeButton?.Clicked.Set(Close);
        _equipButton?.Clicked.Set(ToggleEquip);
        // Hidden at once, so no shrinking panel is seen when the page starts.
        Show(false, true);
    }

    /// <summary>
    /// Goes through the signal instead of calling Show, so the panel hides along the same path as
    /// when SwitchInventoryData asks for it.
    /// </summary>
    public void Close() => _signalBus.Fire(new ShowEquipableObjectData(new Item(), 0, false, false, false));

    /// <summary>
    /// Fills the panel for one item at one stage. A hiding signal returns before the texts are
    /// touched, so the old content stays readable while the panel shrinks, and the empty Item it
    /// carries is never read.
    /// </summary>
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
            FramesHandler.Paint(_frame, _framesHandler?.ReturnFrameByType_Long(item.ItemRarity), item.ItemRarity, 1f);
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
        // Without a money system nothing counts as affordable, so the upgrade button stays locked.
        var affordable = _moneySystem?.IsPurchasable(cost) ?? false;
        if (_upgradeButton is not null)
        {
            // At the last stage the button is hidden and its action cleared; when only coins are
            // lacking it stays visible but locked, with the note below giving the reason.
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

        // The last stage is tested first, so an item that cannot go higher reads MAX LEVEL even
        // when the player is also short of coins.
        SetText(_upgradeNote, !next ? MaxStageText : affordable ? string.Empty : NoMoneyText);
        SetText(_equipText, signal.isEquipped ? "UNEQUIP" : "EQUIP");
    }

    /// <summary>
    /// Raises the shown item by one purchase. Inventory.Upgrade returns the new stage, or a
    /// negative number when it was refused, and then nothing is fired and the panel stays as it is.
    /// </summary>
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

        // Refreshes the open panel with the new stage. The last argument makes it appear at once
        // instead of growing from zero again, and the signal also renews _shown, so the next tap
        // upgrades from the new stage.
        _signalBus.Fire(new ShowEquipableObjectData(item, next, _shown.isEquipped, true, true));
        _signalBus.Fire(default(UpdateOverallProperties));
        _signalBus.Fire(new UpdateMoneyView(_moneySystem.PlayerMoney));
        _signalBus.Fire(default(RedrawAssets));
    }

    public void ToggleEquip()
    {
        Inventory.ToggleEquip(_shown.item.ItemData, _shown.upgradeStage, _shown.isEquipped);
        var (health, attack) = Inventory.OverallProperties();
        // _shown still holds the state before the toggle, so isEquipped being true means the item
        // has just been taken off; the totals were read after the change.
        Log.Info($"Inventory: {_shown.item.ItemData.Name} {(_shown.isEquipped ? "taken off" : "equipped")}; health {health}, attack {attack}.");
        Close();
        _signalBus.Fire(default(UpdateOverallProperties));
        _signalBus.Fire(default(RedrawAssets));
    }

    /// <summary>
    /// Sets the panel's state at once and its look either at once or over 0.2 seconds. IsShown and
    /// the tap flags do not wait for the tween, so a closing panel no longer takes taps.
    /// </summary>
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
        // Fade and scale run on two targets, the group and its transform, so both have to be
        // stopped; a tween left over from a quick open and close would work against the new one.
        Tween.Of(_group).StopTarget(_group);
        Tween.Of(t).StopAll();
        if (atOnce)
        {
            _group.Alpha = show ? 1f : 0f;
            t.LocalScale = show ? System.Numerics.Vector3.One : new System.Numerics.Vector3(0f, 0f, 1f);
            return;
        }

        // The start scale is set outright, so the movement begins from the full or the zero size
        // even when the tween before it was stopped halfway.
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

/// <summary>
/// The overall stats of the inventory tab (health and attack of the equipped items and skin), and on the skins
/// tab the panel of one skin: its stat rows and the buy button with the price, or "EQUIPPED" once owned.
/// </summary>
public sealed partial class PropertiesView : InjectedComponent
{
    public const string EquippedText = "EQUIPPED";

    [In]
    private MoneySystem? _moneySystem;

    [In]
    private Template.Scripts.Analytics.AnalyticsHandler? _analyticsHandler;

    internal UiText? _health;
    internal UiText? _attack;
    internal SceneObject? _overallBlock;
    internal SceneObject? _skinBlock;
    internal UiText? _skinName;
    internal List<SkinPropertyItem> _rows = [];
    internal UiButton? _buyButton;
    internal UiText? _priceText;
    internal SceneObject? _buyText;
    internal SceneObject? _coin;

    /// <summary>Where the price text sits beside the buy text and coin, and alone once the skin is owned.</summary>
    internal System.Numerics.Vector2 _pricePosition;
    internal System.Numerics.Vector2 _equippedPosition;

    public int ShownSkinID { get; private set; }

    public UiButton? BuyButton => _buyButton;

    /// <summary>
    /// Starts with the item totals in view and the skin block hidden, but already filled with the
    /// equipped skin, so the first switch to the skins tab has something to show.
    /// </summary>
    public override void OnSyncStart()
    {
        SetPrice(EquippedText, false);
        _skinBlock?.SetActive(false);
        RecalculateProperties();
        ShowSkinProperties(SaveSystem.Instance.LoadEquippedSkinID());
    }

    [Sub]
    private void OnSwitchInventoryMenus(SwitchInventoryMenus signal)
    {
        _overallBlock?.SetActive(signal.ShowInventory);
        _skinBlock?.SetActive(!signal.ShowInventory);
    }

    [Sub]
    private void OnUpdateOverallProperties(UpdateOverallProperties signal) => RecalculateProperties();

    [Sub]
    private void OnShowSkinProperties(ShowSkinProperties signal) => ShowSkinProperties(signal.SkinID);

    /// <summary>
    /// Takes both totals from the saved records through Inventory, so it has to run after a record
    /// has changed, not before.
    /// </summary>
    public void RecalculateProperties()
    {
        var (health, attack) = Inventory.OverallProperties();
        // Every redraw of the page asks again; the figures are written out only when they changed.
        if (_health is not null && health != _shownHealth)
        {
            _health.Text = health.ToString(CultureInfo.InvariantCulture);
        }

        if (_attack is not null && attack != _shownAttack)
        {
            _attack.Text = attack.ToString(CultureInfo.InvariantCulture);
        }

        _shownHealth = health;
        _shownAttack = attack;
    }

    /// <summary>
    /// A start value outside any expected total, so the first calculation writes the text even when
    /// health or attack is 0.
    /// </summary>
    private int _shownHealth = int.MinValue;
    private int _shownAttack = int.MinValue;

    /// <summary>
    /// Fills the panel for one skin, owned or not. The rows are hidden first because a skin with
    /// fewer stats would leave rows of the previous one standing, and the buy action is cleared so
    /// the button cannot buy the skin shown before.
    /// </summary>
    public void ShowSkinProperties(int skinID)
    {
        ShownSkinID = skinID;
        foreach (var row in _rows)
        {
            row.SceneObject.SetActive(false);
        }

        _buyButton?.Clicked.Clear();
        var skin = Find(skinID);
        if (_skinName is not null)
        {
            _skinName.Text = skin?.Name.ToUpperInvariant() ?? string.Empty;
        }

        if (skin is null)
        {
            return;
        }

        // Counts the rows taken, so stats close up without gaps: with health 10, damage 0 and
        // speed 5, health takes row 0 and speed row 1.
        var used = 0;
        Row(ref used, "Health", skin.ItemData.Health, PropertyType.Health);
        Row(ref used, "Damage", skin.ItemData.Damage, PropertyType.Damage);
        Row(ref used, "Speed", skin.ItemData.Speed, PropertyType.Speed);
        Row(ref used, "Armour", skin.ItemData.Armour, PropertyType.Armor);
        // Owned and in use are treated alike here: both show the same text and leave the button
        // without an action.
        if (Inventory.UsageOf(skinID) != SkinUsage.CanBuy)
        {
            SetPrice(EquippedText, false);
            return;
        }

        SetPrice(SkinViewHandler.PriceText(skin.Price), true);
        _buyButton?.Clicked.Set(() => Purchase(skin));
    }

    /// <summary>
    /// Buys the skin, or sends the player to the shop when the coins do not reach or there is no
    /// money system. Leaving for the shop also takes the previewed skin off, since the inventory
    /// handler answers ShowTargetMenu.
    /// </summary>
    public void Purchase(Skin skin)
    {
        if (_moneySystem is null || !_moneySystem.IsPurchasable(skin.Price))
        {
            _signalBus.Fire(new ShowTargetMenu(MenuID.Shop));
            return;
        }

        // Has to come before the signals: the redraw reads each skin's usage from the records, and
        // the money view needs the balance after the purchase.
        Inventory.BuySkin(_moneySystem, skin);
        SetPrice(EquippedText, false);
        _signalBus.Fire(new UpdateMoneyView(_moneySystem.PlayerMoney));
        _signalBus.Fire(default(RedrawAssets));
        _signalBus.Fire(default(UpdateOverallProperties));
        _analyticsHandler?.BuySkin("hero", skin.Name, "Basic", "specific_currency");
        _signalBus.Fire(new StartNotification(NotificationType.DailyReward, false, 0f));
        // The panel stays open after the purchase, so the action is removed to keep a second tap
        // from buying the same skin again.
        _buyButton?.Clicked.Clear();
    }

    /// <summary>
    /// Fills the next free row and moves used on. A value of 0 takes no row, a negative one does,
    /// and once the rows run out further stats are dropped.
    /// </summary>
    private void Row(ref int used, string name, int value, PropertyType type)
    {
        if (value == 0 || used >= _rows.Count)
        {
            return;
        }

        var row = _rows[used++];
        row.SceneObject.SetActive(true);
        row.UpdateData(name, value, type);
    }

    /// <summary>
    /// Sets the whole price area together: with canBuy false the text stands alone at its own
    /// position, without buy text or coin, on a grey button. A free skin can still be bought, but
    /// shows no coin.
    /// </summary>
    private void SetPrice(string text, bool canBuy)
    {
        if (_priceText is not null)
        {
            _priceText.Text = text;
            _priceText.Rect.AnchoredPosition = canBuy ? _pricePosition : _equippedPosition;
        }

        _buyText?.SetActive(canBuy);
        _coin?.SetActive(canBuy && text != SkinViewHandler.FreeText);
        if (_buyButton?.SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = canBuy ? new Color(0.31f, 0.75f, 0.35f, 1f) : new Color(0.3f, 0.34f, 0.42f, 1f);
        }
    }

    /// <summary>
    /// Returns null for an unknown ID or when there is no skin configuration; ShowSkinProperties
    /// then shows an empty name and no rows.
    /// </summary>
    private static Skin? Find(int id)
    {
        foreach (var skin in SaveSystem.Instance.SkinsConfig?.skins ?? [])
        {
            if (skin.ID == id)
            {
                return skin;
            }
        }

        return null;
    }
}

/// <summary>One skin card: its picture, and "IN USE", "AVAILABLE" or the price with a coin.</summary>
public sealed class SkinViewHandler : Component
{
    /// <summary>Card colours by usage: in use, owned, to buy.</summary>
    public static readonly Color[] UsageColors = [new(0.85f, 0.64f, 0.17f), new(0.25f, 0.47f, 0.78f), new(0.19f, 0.21f, 0.27f)];

    internal UiButton? _button;
    internal UiImage? _background;
    internal UiImage? _image;
    internal UiText? _text;
    internal SceneObject? _coin;

    public Skin? Skin { get; private set; }

    public SkinUsage Usage { get; private set; }

    /// <summary>
    /// Needs _button to be set by the skin card factory, as CreateSkin attaches the tap action
    /// right after filling the card.
    /// </summary>
    public UiAction Tapped => _button!.Clicked;

    public string Text => _text?.Text ?? string.Empty;

    public void UpdateData(Skin skin, SkinUsage usage)
    {
        Skin = skin;
        Usage = usage;
        if (_background is not null)
        {
            // The usage is the index, so the order of UsageColors must follow the values of
            // SkinUsage, and a new usage needs a colour of its own.
            _background.Color = UsageColors[(int)usage];
        }

        if (_image is not null && skin.Image is { } picture)
        {
            _image.Sprite = picture;
        }

        if (_text is not null)
        {
            _text.Text = usage switch
            {
                SkinUsage.InUse => "IN USE",
                SkinUsage.Owned => "AVAILABLE",
                _ => PriceText(skin.Price),
            };
        }

        // The coin belongs to a real price only: it is hidden for owned skins and beside "FREE".
        _coin?.SetActive(usage == SkinUsage.CanBuy && skin.Price > 0);
    }

    public bool IsSelected { get; private set; }

    /// <summary>
    /// Draws the ring as a white outline 6 wide; a width of 0 removes it. The background colour is
    /// left alone, so the usage can still be read on a selected card.
    /// </summary>
    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (_background is not null)
        {
            _background.OutlineColor = Color.White;
            _background.OutlineWidth = selected ? 6f : 0f;
        }
    }

    /// <summary>A skin given away reads "FREE", not a price of 0.</summary>
    public static string PriceText(int price) => price > 0 ? price.ToString(CultureInfo.InvariantCulture) : FreeText;

    /// <summary>
    /// PropertiesView.SetPrice compares its text with this constant to hide the coin, so a free
    /// price must be written through PriceText.
    /// </summary>
    public const string FreeText = "FREE";

    public void Place(System.Numerics.Vector2 position)
    {
        if (SceneObject.GetComponent<UiRect>() is { } rect)
        {
            rect.Place(System.Numerics.Vector2.Zero, position, rect.SizeDelta, new System.Numerics.Vector2(0.5f));
        }
    }
}

/// <summary>One stat row of the skin panel: name, value and the icon of the stat.</summary>
public sealed class SkinPropertyItem : Component
{
    /// <summary>Icons by <see cref="PropertyType"/>.</summary>
    public static readonly string[] Icons = ["heart", "bullet", "lightning", "shield"];

    internal UiText? _name;
    internal UiText? _value;
    internal UiImage? _icon;

    public string Label => _name?.Text ?? string.Empty;

    public void UpdateData(string name, int value, PropertyType type)
    {
        if (_name is not null)
        {
            _name.Text = name + ":";
        }

        if (_value is not null)
        {
            _value.Text = value.ToString(CultureInfo.InvariantCulture);
        }

        if (_icon is not null)
        {
            // The clamp keeps a stat without an icon from throwing: a type of 7 would take the
            // last icon, "shield", and -1 the first, "heart".
            _icon.Sprite = new Holdout.Engine.Rendering.Sprite(Icons[Math.Clamp((int)type, 0, Icons.Length - 1)]);
        }
    }
}
