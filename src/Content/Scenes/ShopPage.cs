/*
 * Builds the shop page from the lootbox definitions: each becomes a panel with a LootBox component
 * that holds its price, items, sprites and buttons. One full-screen reveal is then added for the
 * whole page, driven by LootboxOpenView. The page ends up inactive, so nothing shows until it is
 * activated, and the LootBox components are returned in the order of the definitions.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>The shop page of the main menu: the lootboxes of the content, one panel each, and the shared reveal.</summary>
public static class ShopPage
{
    public static List<LootBox> Build(Scene scene, SceneObject page, GameContent content, AllItems items)
    {
        var boxes = new List<LootBox>();
        // Centre of the first panel. Panels are 560 high and the step is 640, so 80 units stay
        // free between them: the first spans 280 to 840, the second starts at 920.
        var y = 560f;
        foreach (var definition in content.Meta.Lootboxes)
        {
            var panel = MenuUi.Box(page, "Box" + definition.Id, new Vector2(540f, y), new Vector2(900f, 560f)).SceneObject;
            MenuUi.Label(panel, "Name", definition.Name.ToUpperInvariant(), 64f, new Vector2(450f, 70f), new Vector2(820f, 90f), MenuUi.Accent);
            MenuUi.Image(panel, "Chest", Color.White, new Vector2(450f, 250f), new Vector2(240f), "bag");
            // The price is paid in money, shown with the money counter's icon; the label is the button's whole face.
            var buy = MenuUi.Button(panel, "Buy", string.Empty, new Vector2(450f, 470f), new Vector2(420f, 120f), MenuUi.Good, 52f);
            MenuUi.Image(buy.SceneObject, "MoneyIcon", Color.White, new Vector2(120f, 60f), new Vector2(80f), LevelHud.MoneyIcon);
            var price = MenuUi.Label(buy.SceneObject, "Price", definition.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), 52f, new Vector2(250f, 60f), new Vector2(260f, 90f), Color.White);
            // The price lies over the button, so it must let the press through to it.
            price.RaycastTarget = false;
            // The component's price and the label's text both come from definition.Price, and the
            // closed sprite is the one the chest image already shows.
            var box = panel.AddComponent(new LootBox
            {
                _lootboxID = definition.Id,
                _boxForAd = definition.ForAd,
                _price = definition.Price,
                _items = Holdout.Content.Data.MetaCatalog.ToLootboxItems(definition, items),
                _closedBox = new Sprite("bag"),
                _openBox = new Sprite("shine"),
                _lootboxButton = buy,
                _lootboxPrice = price,
            });
            // The free button has the same place and size as the buy button, so the two must not
            // show together. The cooldown label serves as both block and text, so hiding the block
            // hides the text. For other boxes these fields are not set here; check _boxForAd
            // before using them.
            if (definition.ForAd)
            {
                box._lootboxButtonForAd = MenuUi.Button(panel, "Video", "<sprite name=play> FREE", new Vector2(450f, 470f), new Vector2(420f, 120f), MenuUi.Accent, 52f);
                var cooldown = MenuUi.Label(panel, "Cooldown", string.Empty, 40f, new Vector2(750f, 70f), new Vector2(260f, 70f), MenuUi.Soft);
                box._cooldownBlock = cooldown.SceneObject;
                box._cooldown = cooldown;
            }

            boxes.Add(box);
            y += 640f;
        }

        // Added after the loop, so it comes after all the boxes among the page's children, and it
        // exists even when the content has no lootboxes.
        Reveal(page);
        page.SetActive(false);
        return boxes;
    }

    private static void Reveal(SceneObject page)
    {
        var group = MenuUi.HiddenGroup(page, "Reveal");
        var g = group.SceneObject;
        // Darker than the other dialogs' shade: the shop's boxes must not read through the item's stats.
        MenuUi.Image(g, "Shade", new Color(0.03f, 0.04f, 0.06f, 0.9f), new Vector2(540f, 960f), new Vector2(1080f, 1920f));
        var chest = MenuUi.Image(g, "Chest", Color.White, new Vector2(540f, 620f), new Vector2(320f), "bag");
        // Frame and picture share a centre; 340 against 280 leaves a border of 30 on each side.
        var frame = MenuUi.Box(g, "Frame", new Vector2(540f, 1050f), new Vector2(340f, 340f));
        var picture = MenuUi.Image(g, "Item", Color.White, new Vector2(540f, 1050f), new Vector2(280f));
        // Name and stats start empty, as they depend on the item; LootboxOpenView receives both
        // labels.
        var name = MenuUi.Label(g, "Name", string.Empty, 64f, new Vector2(540f, 1300f), new Vector2(900f, 90f), Color.White);
        var stats = MenuUi.Label(g, "Stats", string.Empty, 44f, new Vector2(540f, 1400f), new Vector2(900f, 70f), MenuUi.Soft);
        var hint = MenuUi.Label(g, "TapToContinue", "TAP TO CONTINUE", 40f, new Vector2(540f, 1700f), new Vector2(900f, 70f), MenuUi.Soft);
        // Transparent and created last, it covers the whole 1080 by 1920 area, so a tap anywhere
        // reaches it and not the boxes behind.
        var close = UiFactory.CreateButton(g, "Close", new Vector2(1080f, 1920f), string.Empty, new Color(0f, 0f, 0f, 0f));
        close.Rect.Place(Vector2.Zero, new Vector2(540f, 960f), new Vector2(1080f, 1920f), new Vector2(0.5f));
        g.AddComponent(new LootboxOpenView
        {
            _group = group,
            _chest = chest,
            _itemFrame = frame,
            _itemImage = picture,
            _name = name,
            _stats = stats,
            _tapToContinue = hint,
            _closeButton = close,
        });
    }
}
