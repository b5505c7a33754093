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

    private static readonly string[] SlotNames = ["HEAD", "JACKET", "PANTS", "SHOES", "RINGS"];

    public static MainMenuInventoryHandler Build(SceneObject page)
    {
        MenuUi.Label(page, "Title", "INVENTORY", 84f, new Vector2(540f, 230f), new Vector2(900f, 110f), MenuUi.Accent);

        var background = MenuUi.Box(page, "Equipment", new Vector2(540f, 590f), new Vector2(980f, 560f)).SceneObject;
        var slots = new SceneObject?[5];
        for (var i = 0; i < 6; i++)
        {
            var centre = new Vector2(170f + (i % 3 * 320f), 150f + (i / 3 * 270f));
            var frame = MenuUi.Box(background, "Slot" + i, centre, new Vector2(SlotSize), MenuUi.PanelLight, 30f);
            MenuUi.Label(background, "SlotName" + i, i < 5 ? SlotNames[i] : "PETS", 32f, centre + new Vector2(0f, 122f), new Vector2(280f, 40f), MenuUi.Soft);
            if (i < 5)
            {
                slots[i] = frame.SceneObject;
            }
            else
            {
                MenuUi.Image(frame.SceneObject, "Lock", new Color(1f, 1f, 1f, 0.35f), new Vector2(SlotSize * 0.5f), new Vector2(90f), "lock");
            }
        }

        var overall = MenuUi.Box(page, "Overall", new Vector2(540f, 940f), new Vector2(980f, 110f), MenuUi.Pill, 55f).SceneObject;
        MenuUi.Label(overall, "HealthLabel", "<sprite name=heart> HEALTH", 44f, new Vector2(230f, 55f), new Vector2(360f, 70f), MenuUi.Soft, TextAlignment.Left);
        var health = MenuUi.Label(overall, "Health", "0", 52f, new Vector2(400f, 55f), new Vector2(140f, 70f), Color.White, TextAlignment.Left);
        MenuUi.Label(overall, "AttackLabel", "<sprite name=bullet> ATTACK", 44f, new Vector2(700f, 55f), new Vector2(360f, 70f), MenuUi.Soft, TextAlignment.Left);
        var attack = MenuUi.Label(overall, "Attack", "0", 52f, new Vector2(880f, 55f), new Vector2(140f, 70f), Color.White, TextAlignment.Left);
        page.AddComponent(new PropertiesView { _health = health, _attack = attack, _overallBlock = overall });

        MenuUi.Label(page, "ListTitle", "YOUR ITEMS  <color=#c0c6d6>(tap one to see it)</color>", 40f, new Vector2(540f, 1050f), new Vector2(980f, 60f), Color.White);
        var list = UiFactory.CreateRect(page, "Items");
        list.Place(Vector2.Zero, new Vector2(540f, 1390f), new Vector2(920f, 600f), new Vector2(0.5f));

        var handler = page.AddComponent(new MainMenuInventoryHandler
        {
            _cardFactory = Card,
            _inventoryList = list.SceneObject,
            _slots = slots,
            _inventoryBackground = background,
        });
        Detail(page);
        page.SetActive(false);
        return handler;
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
        MenuUi.Cover(UiFactory.CreateImage(g, "Shade", MenuUi.Shade).Rect);
        var panel = MenuUi.Box(g, "Panel", new Vector2(540f, 980f), new Vector2(900f, 1180f)).SceneObject;
        var frame = MenuUi.Box(panel, "Frame", new Vector2(450f, 260f), new Vector2(320f), null, 40f);
        var image = MenuUi.Image(panel, "Picture", Color.White, new Vector2(450f, 260f), new Vector2(280f));
        var name = MenuUi.Label(panel, "Name", string.Empty, 64f, new Vector2(450f, 500f), new Vector2(820f, 90f), Color.White);
        var level = MenuUi.Label(panel, "Level", string.Empty, 44f, new Vector2(450f, 575f), new Vector2(820f, 60f), MenuUi.Accent);
        var stats = MenuUi.Label(panel, "Stats", string.Empty, 46f, new Vector2(450f, 710f), new Vector2(820f, 170f), Color.White);
        stats.Wrap = true;

        var upgradeBlock = UiFactory.CreateRect(panel, "UpgradeBlock");
        upgradeBlock.Stretch();
        var upgrade = MenuUi.Button(upgradeBlock.SceneObject, "Upgrade", "UPGRADE  <sprite name=coin>", new Vector2(250f, 900f), new Vector2(380f, 130f), MenuUi.Good, 44f);
        upgrade.DisabledTint = new Color(0.5f, 0.5f, 0.5f, 0.6f);
        var cost = MenuUi.Label(upgrade.SceneObject, "Cost", "0", 44f, new Vector2(330f, 65f), new Vector2(120f, 60f), Color.White, TextAlignment.Left);
        var note = MenuUi.Label(upgradeBlock.SceneObject, "Note", string.Empty, 36f, new Vector2(250f, 1000f), new Vector2(400f, 50f), MenuUi.Danger);
        var equip = MenuUi.Button(upgradeBlock.SceneObject, "Equip", "EQUIP", new Vector2(660f, 900f), new Vector2(340f, 130f), MenuUi.Accent, 50f);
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
