using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Content.Blueprints;

/// <summary>Health bars on small world canvases above whatever they belong to.</summary>
public static class WorldBars
{
    /// <summary>
    /// The bar of <paramref name="owner"/>'s kind (<c>bars</c> of figures/effects.yaml: its fill, how high it floats and
    /// how wide it is, over the owner's <paramref name="height"/> and <paramref name="radius"/>).
    /// </summary>
    public static HealthBar Add(SceneObject owner, string kind, float height = 0f, float radius = 0f, bool shown = true)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var look = FigureCatalog.Shipped.Effects.Bars[kind];
        var (at, width) = look.Place(height, radius);
        return Add(owner, at, width, look.Fill, shown);
    }

    /// <summary>
    /// A bar <paramref name="width"/> metres wide at <paramref name="height"/> over <paramref name="owner"/>: a
    /// dark back and a fill that the <see cref="HealthBar"/> scales from its left edge. The bar faces the view by
    /// itself (world canvases do), so it does not turn its object.
    /// </summary>
    public static HealthBar Add(SceneObject owner, float height, float width, Color fill, bool shown = true)
    {
        // Seen from the follow camera's height a bar looks flatter than it is, so it is drawn a little thick.
        var scene = owner.Scene;
        var canvas = UiFactory.CreateWorldCanvas(scene, "HealthBar", new Vector2(100f, 20f), new Vector2(width, width * 0.2f), owner);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var back = UiFactory.CreateImage(canvas.SceneObject, "Back", FigureCatalog.Shipped.Effects.BarBack);
        back.Rect.Stretch();
        back.RaycastTarget = false;
        var bar = UiFactory.CreateImage(back.SceneObject, "Fill", fill);
        bar.Rect.Stretch(3f, 3f, 3f, 3f);
        bar.Rect.Pivot = new Vector2(0f, 0.5f);
        bar.RaycastTarget = false;
        var health = canvas.SceneObject.AddComponent(new HealthBar { _imageTransform = bar.Transform, _lookAt = false });
        if (!shown)
        {
            canvas.SceneObject.SetActive(false);
        }

        return health;
    }
}
