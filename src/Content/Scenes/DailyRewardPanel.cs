/*
 * Builds the daily reward window from nested UI objects and returns the component that runs it.
 * Build puts a shade, a box, one block per day and the claim button under a single group object,
 * while Block makes the parts of one day and hands them to a RewardItem. DailyRewardUI is added
 * last, on the group's own object, with the blocks in day order and its other references already
 * filled in.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>
/// The daily reward panel over the main menu: seven day blocks (the seventh wide), the day offered highlighted,
/// the days before it ticked, and the claim button.
/// </summary>
public static class DailyRewardPanel
{
    private static readonly Vector2 BlockSize = new(200f, 250f);

    public static DailyRewardUI Build(Scene scene, GameContent content, AllItems items)
    {
        var canvas = UiFactory.CreateCanvas(scene, "DailyReward", 10);
        var root = MenuUi.Frame(canvas.SceneObject);
        var rect = UiFactory.CreateRect(root, "Panel");
        rect.Stretch();
        var group = rect.SceneObject.AddComponent<UiGroup>();
        var g = group.SceneObject;
        MenuUi.Cover(UiFactory.CreateImage(g, "Shade", MenuUi.Shade).Rect);
        var panel = MenuUi.Box(g, "Box", new Vector2(540f, 860f), new Vector2(1000f, 840f)).SceneObject;
        MenuUi.Label(panel, "Title", "DAILY REWARD", 76f, new Vector2(500f, 80f), new Vector2(900f, 100f), MenuUi.Accent);
        MenuUi.Label(panel, "Hint", "Come back every day for the next reward.", 36f, new Vector2(500f, 150f), new Vector2(900f, 50f), MenuUi.Soft);

        var blocks = new List<RewardItem>();
        for (var i = 0; i < DailyRewardUI.Days; i++)
        {
            var wide = i == DailyRewardUI.Days - 1;
            // The first four blocks stand at x = 140, 380, 620 and 860, and the next two at 140
            // and 380 in the second row. The wide one is 440 across, two blocks of 200 plus the
            // gap of 40, so centred on 740 it spans 520 to 960 and ends level with the fourth.
            var centre = i < 4 ? new Vector2(140f + (i * 240f), 340f) : wide ? new Vector2(740f, 630f) : new Vector2(140f + ((i - 4) * 240f), 630f);
            blocks.Add(Block(panel, i, centre, wide ? new Vector2(440f, 230f) : BlockSize));
        }

        // Placed in the group, not in the box: the box ends at y = 860 + 420 = 1280 and the button
        // begins at 1400 - 75 = 1325, so it sits below.
        var claim = MenuUi.Button(g, "Claim", "<sprite name=check> CLAIM", new Vector2(540f, 1400f), new Vector2(520f, 150f), MenuUi.Good, 64f);
        return g.AddComponent(new DailyRewardUI
        {
            _config = content.Meta.ToDailyRewardConfig(items),
            _rewardItems = blocks,
            _claimButton = claim,
            _canvasGroup = group,
        });
    }

    private static RewardItem Block(SceneObject panel, int index, Vector2 centre, Vector2 size)
    {
        // Being 24 units larger each way, the highlight leaves a rim of 12 round the day box. It
        // is a sibling of that box, not a child, so it can be hidden without hiding the block.
        var highlight = MenuUi.Box(panel, "Highlight" + (index + 1), centre, size + new Vector2(24f), MenuUi.Accent, 36f);
        highlight.RaycastTarget = false;
        var box = MenuUi.Box(panel, "Day" + (index + 1), centre, size, MenuUi.PanelLight, 28f);
        box.RaycastTarget = false;
        var b = box.SceneObject;
        // Ten units off the middle, to clear the day label. A square of size.Y - 100 centred here
        // starts at y = 60 for any height, just past the label's edge at 30 + 22 = 52.
        var mid = new Vector2(size.X * 0.5f, size.Y * 0.5f + 10f);
        var day = MenuUi.Label(b, "Label", string.Empty, 34f, new Vector2(size.X * 0.5f, 30f), new Vector2(size.X, 44f), Color.White);

        // Tokens, item and skin each get a container stretched over the same block, so their
        // contents overlap. RewardItem receives the containers themselves, which lets it switch a
        // whole kind of reward at once.
        var tokens = UiFactory.CreateRect(b, "Tokens");
        tokens.Stretch();
        var coin = MenuUi.Image(tokens.SceneObject, "Icon", Color.White, mid, new Vector2(100f), "coin");
        var count = MenuUi.Label(tokens.SceneObject, "Count", string.Empty, 40f, new Vector2(size.X * 0.5f, size.Y - 30f), new Vector2(size.X, 50f), MenuUi.Accent);

        var item = UiFactory.CreateRect(b, "Item");
        item.Stretch();
        var itemBackground = MenuUi.Image(item.SceneObject, "Background", new Color(0.25f, 0.47f, 0.78f, 0.6f), mid, new Vector2(130f));
        itemBackground.CornerRadius = 20f;
        var itemImage = MenuUi.Image(item.SceneObject, "Picture", Color.White, mid, new Vector2(120f));

        var skin = UiFactory.CreateRect(b, "Skin");
        skin.Stretch();
        var skinBackground = MenuUi.Image(skin.SceneObject, "Background", Color.White, mid, new Vector2(size.Y - 100f));
        skinBackground.CornerRadius = 20f;
        var skinImage = MenuUi.Image(skin.SceneObject, "Picture", Color.White, mid, new Vector2(size.Y - 110f));
        var skinName = MenuUi.Label(skin.SceneObject, "Name", string.Empty, 32f, new Vector2(size.X * 0.5f, size.Y - 25f), new Vector2(size.X, 44f), MenuUi.Accent);

        // A child of the day box rather than of one reward container, so the tick does not depend
        // on which container is active.
        var tick = MenuUi.Image(b, "Claimed", MenuUi.Good, mid, new Vector2(110f), "check");
        return b.AddComponent(new RewardItem
        {
            _dayText = day,
            _highlight = highlight.SceneObject,
            _checked = tick.SceneObject,
            _tokensBlock = tokens.SceneObject,
            _tokenIcon = coin,
            _tokensCount = count,
            _itemBlock = item.SceneObject,
            _itemBackground = itemBackground,
            _itemImage = itemImage,
            _skinBlock = skin.SceneObject,
            _skinImage = skinImage,
            _skinBackground = skinBackground,
            _skinName = skinName,
        });
    }
}
