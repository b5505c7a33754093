/*
 * Builds the inventory page's object tree at fixed pixel positions and hands its widgets to the
 * components that run it. Build is the entry point: it lays out the tab buttons, slots, hero
 * platform, stats and item list, and calls SkinsTab, SkinPanel and Detail for the rest. Card and
 * SkinCard are not called here but passed to the handler as factories, so the cards come later.
 * Positions run right and down from the parent's top left corner, so moving a box carries its
 * contents along. The class keeps no state of its own; what it makes lives in the scene.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;
using TextAlignment = Holdout.Engine.UI.TextAlignment;

namespace Holdout.Content.Scenes;

/// <summary>
/// The inventory page of the main menu: the six body slots (the pets slot stays empty), the overall stats, the
/// owned items as cards, and the detail panel with upgrade and equip.
/// </summary>
public static class InventoryPage
{
    public const float SlotSize = 200f;

    /// <summary>
    /// Captions by slot index, in the order SlotCentre counts. The sixth slot has no entry, so
    /// Build must not index this with 5.
    /// </summary>
    private static readonly string[] SlotNames = ["HEAD", "JACKET", "PANTS", "SHOES", "RINGS"];

    /// <summary>Item cards in the list: five to a row.</summary>
    public const int ListColumns = 5;
    /// <summary>
    /// Pitch of the list in both directions: a card is 200 * 0.85 = 170 wide there, which leaves a
    /// gap of 20. Changing SlotSize or ListCardScale changes that gap.
    /// </summary>
    public const float ListStep = 190f;

    /// <summary>The cards of the list are drawn a little smaller than in the slots, so three rows hold every item.</summary>
    public const float ListCardScale = 0.85f;

    /// <summary>The hero's stand (its rect: the figure's height, the feet on its bottom edge) on each tab.</summary>
    public static readonly Vector2 StandOnItems = new(540f, 650f);
    /// <summary>
    /// With StandSize 400 wide the stand spans x 45 to 445 here, just left of the skin grid that
    /// starts at 470. On the items tab it spans 340 to 740, between the slot columns.
    /// </summary>
    public static readonly Vector2 StandOnSkins = new(245f, 650f);
    public static readonly Vector2 StandSize = new(400f, 560f);

    public static readonly Vector2 SkinCardSize = new(270f, 300f);
    public static readonly Vector2 SkinStep = new(290f, 320f);

    /// <summary>Centre, in reference pixels, of body slot <paramref name="i"/> (0 head ... 4 rings, 5 pets): two columns of three.</summary>
    public static Vector2 SlotCentre(int i) => new(i < 3 ? 165f : 915f, 390f + (i % 3 * 260f));

    /// <summary>
    /// The stand is optional: without one the platform is still built, just not linked. The page
    /// comes back inactive, so it has to be activated before it can be seen.
    /// </summary>
    public static MainMenuInventoryHandler Build(SceneObject page, HeroStand? stand = null)
    {
        // The tab buttons hang on the page itself, not in either tab's content, so they stay when
        // that content is switched off. Their colours mark Items as the open tab, which matches
        // SkinsTab leaving its own content inactive.
        var itemsTab = MenuUi.Button(page, "ItemsTab", "<sprite name=bag> ITEMS", new Vector2(330f, 230f), new Vector2(400f, 110f), MainMenuInventoryHandler.SelectedTab, 50f);
        var skinsTab = MenuUi.Button(page, "SkinsTab", "<sprite name=star> SKINS", new Vector2(750f, 230f), new Vector2(400f, 110f), MainMenuInventoryHandler.UnselectedTab, 50f);

        var inventoryTab = UiFactory.CreateRect(page, "InventoryTab");
        inventoryTab.Stretch();

        // The slots stand in two columns either side of the hero, whose stand is left clear for the 3D view.
        var background = UiFactory.CreateRect(inventoryTab.SceneObject, "Equipment");
        background.Stretch();
        // Five entries for six frames: the pets slot at index 5 is drawn with a lock and kept out
        // of the array, so the handler is given no object for it.
        var slots = new SceneObject?[5];
        for (var i = 0; i < 6; i++)
        {
            // For example, i = 4 gives column 915 and row 4 % 3 = 1, so (915, 650).
            var centre = SlotCentre(i);
            var frame = MenuUi.Box(background.SceneObject, "Slot" + i, centre, new Vector2(SlotSize), MenuUi.Panel, 30f);
            frame.OutlineColor = MenuUi.Edge;
            frame.OutlineWidth = 3f;
            var caption = MenuUi.Box(background.SceneObject, "SlotCaption" + i, centre + new Vector2(0f, 122f), new Vector2(180f, 38f), MenuUi.Panel, 19f);
            caption.RaycastTarget = false;
            MenuUi.Label(caption.SceneObject, "SlotName", i < 5 ? SlotNames[i] : "PETS", 28f, new Vector2(90f, 19f), new Vector2(180f, 36f), MenuUi.Soft);
            if (i < 5)
            {
                slots[i] = frame.SceneObject;
            }
            else
            {
                MenuUi.Image(frame.SceneObject, "Lock", new Color(1f, 1f, 1f, 0.35f), new Vector2(SlotSize * 0.5f), new Vector2(90f), "lock");
            }
        }

        var platform = UiFactory.CreateRect(page, "HeroPlatform");
        platform.Place(Vector2.Zero, StandOnItems, StandSize, new Vector2(0.5f));
        platform.SceneObject.AddComponent(new HeroPlatform
        {
            _initialPlatformPosition = StandOnItems,
            _secondPlatformPosition = StandOnSkins,
            _platformPositionOnSkinsMenu = StandOnSkins,
        });
        if (stand is not null)
        {
            stand._platform = platform;
        }

        var overall = MenuUi.Box(page, "Overall", new Vector2(540f, 1130f), new Vector2(980f, 110f), MenuUi.Pill, 55f).SceneObject;
        MenuUi.Label(overall, "HealthLabel", "<sprite name=heart> HEALTH", 44f, new Vector2(230f, 55f), new Vector2(360f, 70f), MenuUi.Soft, TextAlignment.Left);
        var health = MenuUi.Label(overall, "Health", "0", 52f, new Vector2(400f, 55f), new Vector2(140f, 70f), Color.White, TextAlignment.Left);
        MenuUi.Label(overall, "AttackLabel", "<sprite name=bullet> ATTACK", 44f, new Vector2(700f, 55f), new Vector2(360f, 70f), MenuUi.Soft, TextAlignment.Left);
        var attack = MenuUi.Label(overall, "Attack", "0", 52f, new Vector2(880f, 55f), new Vector2(140f, 70f), Color.White, TextAlignment.Left);
        var skins = SkinsTab(page, out var skinsList);
        // The view is added with the overall stats alone; SkinPanel fills in the skin half of its
        // fields next, so the two calls belong together.
        var properties = page.AddComponent(new PropertiesView { _health = health, _attack = attack, _overallBlock = overall });
        SkinPanel(page, properties);

        MenuUi.Label(inventoryTab.SceneObject, "ListTitle", "YOUR ITEMS  <color=#c0c6d6>(tap one to see it)</color>", 40f, new Vector2(540f, 1235f), new Vector2(980f, 60f), Color.White);
        var list = UiFactory.CreateRect(inventoryTab.SceneObject, "Items");
        // Room for three rows of five: 950 by 570, covering y 1275 to 1845. The handler gets the
        // same ListColumns and ListStep, so this area and the card grid stay in agreement.
        list.Place(Vector2.Zero, new Vector2(540f, 1560f), new Vector2(ListColumns * ListStep, 3f * ListStep), new Vector2(0.5f));

        var hint = MenuUi.Label(inventoryTab.SceneObject, "EmptyHint", "No spare items. Open a box in the <sprite name=shop> shop to find more.", 40f, new Vector2(540f, 1400f), new Vector2(860f, 140f), MenuUi.Soft);
        hint.Wrap = true;
        var handler = page.AddComponent(new MainMenuInventoryHandler
        {
            _emptyHint = hint.SceneObject,
            _cardFactory = Card,
            _inventoryList = list.SceneObject,
            _slots = slots,
            _inventoryBackground = inventoryTab.SceneObject,
            _skinsBackground = skins,
            _skinCardFactory = SkinCard,
            _skinsList = skinsList,
            _inventoryTab = itemsTab,
            _skinsTab = skinsTab,
            _columns = ListColumns,
            _cardStep = ListStep,
            _listScale = ListCardScale,
            _skinColumns = 2,
            _skinStep = SkinStep,
        });
        Detail(page);
        page.SetActive(false);
        return handler;
    }

    private static SceneObject SkinsTab(SceneObject page, out SceneObject list)
    {
        var tab = UiFactory.CreateRect(page, "SkinsTab");
        tab.Stretch();
        MenuUi.Label(tab.SceneObject, "Hint", "Tap a skin to see it; tap one you own to wear it.", 38f, new Vector2(540f, 320f), new Vector2(980f, 60f), Color.White);
        var grid = UiFactory.CreateRect(tab.SceneObject, "Skins");
        // Two columns of three rows: the centre x of 1050 - 290 = 760 with a width of 580 puts the
        // right edge at 1050, and the centre y of 370 + 480 = 850 with a height of 960 puts the
        // top at 370. The 2 must match _skinColumns in Build.
        grid.Place(Vector2.Zero, new Vector2(1050f - SkinStep.X, 370f + (1.5f * SkinStep.Y)), new Vector2(2f * SkinStep.X, 3f * SkinStep.Y), new Vector2(0.5f));
        list = grid.SceneObject;
        tab.SceneObject.SetActive(false);
        return tab.SceneObject;
    }

    /// <summary>
    /// Builds the skin details and writes them into the given view, which must already exist. Rows
    /// are appended, so a second call on the same view would leave it with eight.
    /// </summary>
    private static void SkinPanel(SceneObject page, PropertiesView view)
    {
        var panel = MenuUi.Box(page, "SkinPanel", new Vector2(540f, 1625f), new Vector2(980f, 470f)).SceneObject;
        var name = MenuUi.Label(panel, "Name", string.Empty, 60f, new Vector2(490f, 55f), new Vector2(900f, 80f), MenuUi.Accent);
        for (var i = 0; i < 4; i++)
        {
            var row = UiFactory.CreateRect(panel, "Row" + i);
            // Rows sit 58 apart and are 56 high, so the fourth ends at 125 + 174 + 28 = 327, above
            // the buy button's top edge at 345. More rows need a taller panel.
            row.Place(Vector2.Zero, new Vector2(490f, 125f + (i * 58f)), new Vector2(600f, 56f), new Vector2(0.5f));
            var icon = MenuUi.Image(row.SceneObject, "Icon", Color.White, new Vector2(40f, 30f), new Vector2(50f), "heart");
            var label = MenuUi.Label(row.SceneObject, "Name", string.Empty, 42f, new Vector2(250f, 30f), new Vector2(300f, 56f), MenuUi.Soft, TextAlignment.Left);
            var value = MenuUi.Label(row.SceneObject, "Value", string.Empty, 42f, new Vector2(500f, 30f), new Vector2(160f, 56f), Color.White, TextAlignment.Right);
            view._rows.Add(row.SceneObject.AddComponent(new SkinPropertyItem { _name = label, _value = value, _icon = icon }));
        }

        // The button's own caption is left empty because its face is put together from BUY, the
        // coin and the price, which the view holds as separate parts.
        var buy = MenuUi.Button(panel, "Buy", string.Empty, new Vector2(490f, 400f), new Vector2(460f, 110f), MenuUi.Good, 48f);
        var buyText = MenuUi.Label(buy.SceneObject, "BuyText", "BUY", 48f, new Vector2(110f, 60f), new Vector2(160f, 70f), Color.White);
        var coin = MenuUi.Image(buy.SceneObject, "Coin", Color.White, new Vector2(230f, 60f), new Vector2(56f), "coin");
        var price = MenuUi.Label(buy.SceneObject, "Price", PropertiesView.EquippedText, 48f, new Vector2(330f, 60f), new Vector2(240f, 70f), Color.White);
        view._skinBlock = panel;
        view._skinName = name;
        view._buyButton = buy;
        view._priceText = price;
        view._buyText = buyText.SceneObject;
        view._coin = coin.SceneObject;
        // Repeats where the price label was placed above, right of the coin, so change both
        // together. The equipped position, x 230, is the middle of the 460 wide button, which
        // centres the text when it stands there without BUY and the coin.
        view._pricePosition = new Vector2(330f, 60f);
        view._equippedPosition = new Vector2(230f, 60f);
    }

    private static SkinViewHandler SkinCard(SceneObject parent)
    {
        var button = UiFactory.CreateButton(parent, "SkinCard", SkinCardSize, null, MenuUi.PanelLight);
        button.PressScale = 0.95f;
        // CreateButton has to put a UiImage on the button's own object; without it, setting the
        // corner radius would throw on null.
        var background = button.SceneObject.GetComponent<UiImage>()!;
        background.CornerRadius = 30f;
        var c = button.SceneObject;
        var image = MenuUi.Image(c, "Picture", Color.White, new Vector2(135f, 125f), new Vector2(210f));
        image.Transform.LocalScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        var coin = MenuUi.Image(c, "Coin", Color.White, new Vector2(80f, 262f), new Vector2(46f), "coin");
        var text = MenuUi.Label(c, "Text", string.Empty, 38f, new Vector2(150f, 262f), new Vector2(200f, 54f), Color.White);
        return c.AddComponent(new SkinViewHandler { _button = button, _background = background, _image = image, _text = text, _coin = coin.SceneObject });
    }

    private static InventoryItemHandler Card(SceneObject parent)
    {
        var button = UiFactory.CreateButton(parent, "Card", new Vector2(SlotSize), null, MenuUi.PanelLight);
        button.PressScale = 0.95f;
        var frame = button.SceneObject.GetComponent<UiImage>()!;
        frame.CornerRadius = 30f;
        frame.OutlineWidth = 6f;
        var c = button.SceneObject;
        var image = MenuUi.Image(c, "Picture", Color.White, new Vector2(SlotSize * 0.5f, SlotSize * 0.45f), new Vector2(150f));
        var stage = MenuUi.Label(c, "Stage", "+0", 40f, new Vector2(150f, 172f), new Vector2(90f, 50f), Color.White, TextAlignment.Right);
        // The badge reaches 172 + 32 = 204 across and 28 - 32 = -4 up, so it sticks out 4 past the
        // card's top right corner.
        var badge = MenuUi.Box(c, "Badge", new Vector2(172f, 28f), new Vector2(64f), MenuUi.Accent, 32f);
        badge.RaycastTarget = false;
        var badgeText = MenuUi.Label(badge.SceneObject, "Stage", "0", 40f, new Vector2(32f), new Vector2(64f), new Color(0.1f, 0.1f, 0.12f, 1f));
        return c.AddComponent(new InventoryItemHandler
        {
            _button = button,
            _frame = frame,
            _image = image,
            _stageText = stage,
            _badge = badge.SceneObject,
            _badgeText = badgeText,
        });
    }

    private static void Detail(SceneObject page)
    {
        var group = MenuUi.HiddenGroup(page, "ItemDetail");
        var g = group.SceneObject;
        // The shade is made before the panel because the layering relies on later siblings being
        // drawn over earlier ones; the other way round it would darken the panel.
        MenuUi.Cover(UiFactory.CreateImage(g, "Shade", MenuUi.Shade).Rect);
        var panel = MenuUi.Box(g, "Panel", new Vector2(540f, 960f), new Vector2(900f, 1120f)).SceneObject;
        var frame = MenuUi.Box(panel, "Frame", new Vector2(450f, 260f), new Vector2(320f), null, 40f);
        var image = MenuUi.Image(panel, "Picture", Color.White, new Vector2(450f, 260f), new Vector2(280f));
        var name = MenuUi.Label(panel, "Name", string.Empty, 64f, new Vector2(450f, 500f), new Vector2(820f, 90f), Color.White);
        var level = MenuUi.Label(panel, "Level", string.Empty, 44f, new Vector2(450f, 575f), new Vector2(820f, 60f), MenuUi.Accent);
        var stats = MenuUi.Label(panel, "Stats", string.Empty, 46f, new Vector2(450f, 710f), new Vector2(820f, 170f), Color.White);
        stats.Wrap = true;

        // Stretched over the panel so that its children keep panel coordinates, while the note and
        // both buttons can be hidden together through one object.
        var upgradeBlock = UiFactory.CreateRect(panel, "UpgradeBlock");
        upgradeBlock.Stretch();
        var upgrade = MenuUi.Button(upgradeBlock.SceneObject, "Upgrade", string.Empty, new Vector2(250f, 900f), new Vector2(400f, 130f), MenuUi.Good, 44f);
        upgrade.DisabledTint = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        MenuUi.Label(upgrade.SceneObject, "Caption", "UPGRADE", 44f, new Vector2(125f, 65f), new Vector2(220f, 60f), Color.White);
        MenuUi.Image(upgrade.SceneObject, "Coin", Color.White, new Vector2(265f, 65f), new Vector2(48f), "coin");
        var cost = MenuUi.Label(upgrade.SceneObject, "Cost", "0", 44f, new Vector2(340f, 65f), new Vector2(90f, 60f), Color.White, TextAlignment.Left);
        var note = MenuUi.Label(upgradeBlock.SceneObject, "Note", string.Empty, 36f, new Vector2(250f, 1000f), new Vector2(400f, 50f), MenuUi.Danger);
        var equip = MenuUi.Button(upgradeBlock.SceneObject, "Equip", "EQUIP", new Vector2(660f, 900f), new Vector2(340f, 130f), MenuUi.Accent, 50f);
        // The text is looked up because the view needs it and Button returns the button alone. The
        // child must be named Label: a missing child throws here, while a missing UiText would be
        // passed on as null.
        var equipText = equip.SceneObject.FindChild("Label")!.GetComponent<UiText>()!;
        var close = MenuUi.IconButton(panel, "Close", "close", new Vector2(840f, 60f), 100f, MenuUi.Muted);
        g.AddComponent(new EquipableObjectDataView
        {
            _group = group,
            _upgradeBlock = upgradeBlock.SceneObject,
            _frame = frame,
            _name = name,
            _level = level,
            _image = image,
            _stats = stats,
            _cost = cost,
            _upgradeButton = upgrade,
            _upgradeNote = note,
            _equipButton = equip,
            _equipText = equipText,
            _closeButton = close,
        });
    }
}
