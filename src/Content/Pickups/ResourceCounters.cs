/*
 * Lays out two pills side by side near the top of the screen and hands their texts to a
 * ResourceView. Build makes the canvas and a centred row, and calls Pill once for each end of it.
 * Each call returns the count text and passes the gain text back through its out parameter. Icon
 * and gain text take their colour from PickupContent, so they match the pickups.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Content.Pickups;

/// <summary>The resource and token counts at the top of the screen, each a rounded pill with its icon.</summary>
public static class ResourceCounters
{
    public const string CoinIcon = "coin";
    public const string GemIcon = "gem";

    private static readonly Vector2 PillSize = new(250f, 96f);
    private static readonly Color PillColor = new(0.08f, 0.09f, 0.12f, 0.62f);

    /// <summary>Builds the counters' canvas with its <see cref="ResourceView"/>; shows zeros until the first count arrives.</summary>
    public static ResourceView Build(Scene scene, int sortOrder = 10)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiFactory.CreateCanvas(scene, "ResourceCounters", sortOrder);
        canvas.ReceivesTaps = false;
        var row = UiFactory.CreateRect(canvas.SceneObject, "Row");
        // The width is two pills plus a gap of 40: 2 x 250 + 40 = 540. Anchoring one pill at each
        // end leaves that gap in the middle.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2((PillSize.X * 2f) + 40f, PillSize.Y), new Vector2(0.5f, 0f));
        var resources = Pill(row.SceneObject, "Resources", CoinIcon, PickupContent.Gold, new Vector2(0f, 0f), out var resourceGain);
        var jetons = Pill(row.SceneObject, "Jetons", GemIcon, PickupContent.Gem, new Vector2(1f, 0f), out var jetonGain);
        // The initializer fills in all four texts before AddComponent receives the view.
        return canvas.SceneObject.AddComponent(new ResourceView { _resourceText = resources, _jetonText = jetons, _resourceGainText = resourceGain, _jetonGainText = jetonGain });
    }

    private static UiText Pill(SceneObject row, string name, string icon, Color iconColor, Vector2 anchor, out UiText gain)
    {
        var pill = UiFactory.CreateImage(row, name, PillColor, PillSize);
        // Half the height, 48 of 96, makes both ends full half circles.
        pill.CornerRadius = PillSize.Y * 0.5f;
        pill.RaycastTarget = false;
        pill.Rect.Place(anchor, Vector2.Zero, PillSize);

        var image = UiFactory.CreateImage(pill.SceneObject, "Icon", iconColor, new Vector2(72f), icon);
        image.RaycastTarget = false;
        image.Rect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(72f));

        var text = UiFactory.CreateText(pill.SceneObject, "Count", "0", 54f);
        // The text starts at 100, which is the icon's inset of 14, its width of 72 and 14 more.
        // The width of 250 - 116 = 134 leaves 16 free on the right. A different icon size means
        // changing both numbers.
        text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(PillSize.X - 116f, 72f));
        text.Alignment = TextAlignment.Left;
        text.Color = Color.White;
        text.RaycastTarget = false;

        // The "+N" starts just under the pill and rises over it.
        gain = UiFactory.CreateText(pill.SceneObject, "Gain", "", 44f);
        // Pivoted at its centre, 30 below the pill's bottom edge and 60 high, so its top just
        // touches the pill.
        gain.Rect.Place(new Vector2(0.5f, 1f), new Vector2(30f, 30f), new Vector2(PillSize.X, 60f), new Vector2(0.5f));
        gain.Color = iconColor;
        gain.RaycastTarget = false;
        return text;
    }
}
