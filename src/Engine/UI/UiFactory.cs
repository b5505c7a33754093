using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>Shorthands for building UI trees in code (scene assembly, tools, tests).</summary>
public static class UiFactory
{
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A world canvas of <paramref name="size"/> canvas units spanning <paramref name="worldSize"/> world units.</summary>
    public static Canvas CreateWorldCanvas(Scene scene, string name, Vector2 size, Vector2 worldSize, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent(new Canvas { Mode = CanvasMode.World, Size = size, WorldSize = worldSize });
        return canvas;
    }

    /// <summary>A rect anchored at the centre of its parent with a fixed size.</summary>
    public static UiRect CreateRect(SceneObject parent, string name, Vector2? size = null)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        if (size is { } s)
        {
            rect.SizeDelta = s;
        }

        return rect;
    }

    public static UiImage CreateImage(SceneObject parent, string name, Color color, Vector2? size = null, string? sprite = null)
    {
        var rect = CreateRect(parent, name, size);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        if (sprite is not null)
        {
            image.Sprite = new Sprite(sprite);
        }

        return image;
    }

    public static UiText CreateText(SceneObject parent, string name, string text, float fontSize = 36f, Vector2? size = null)
    {
        var rect = CreateRect(parent, name, size);
        var label = rect.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }

    /// <summary>A button: a background image that takes taps and, when <paramref name="label"/> is given, a stretched text child.</summary>
    public static UiButton CreateButton(SceneObject parent, string name, Vector2 size, string? label = null, Color? color = null)
    {
        var image = CreateImage(parent, name, color ?? Color.White, size);
        var button = image.SceneObject.AddComponent<UiButton>();
        if (label is not null)
        {
            var text = CreateText(image.SceneObject, "Label", label, MathF.Min(48f, size.Y * 0.5f));
            text.Rect.Stretch();
            text.Color = Color.Black;
        }

        return button;
    }

    /// <summary>A joystick: a round base that takes taps and a knob, range half the base's width.</summary>
    public static UiJoystick CreateJoystick(SceneObject parent, string name, float diameter = 360f)
    {
        var baseImage = CreateImage(parent, name, new Color(1f, 1f, 1f, 0.25f), new Vector2(diameter), "circle");
        baseImage.CornerRadius = diameter * 0.5f;
        var knob = CreateImage(baseImage.SceneObject, "Handle", new Color(1f, 1f, 1f, 0.8f), new Vector2(diameter * 0.4f), "circle");
        knob.CornerRadius = diameter * 0.2f;
        knob.RaycastTarget = false;
        var joystick = baseImage.SceneObject.AddComponent<UiJoystick>();
        joystick.Handle = knob.Rect;
        return joystick;
    }

    /// <summary>A scroll strip (viewport that clips) with a content rect that lines its items up horizontally and fits them.</summary>
    public static UiScrollStrip CreateScrollStrip(SceneObject parent, string name, Vector2 size, float spacing = 0f)
    {
        var viewport = CreateImage(parent, name, Color.Clear, size);
        viewport.Rect.ClipChildren = true;
        var content = CreateRect(viewport.SceneObject, "Content");
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<UiLayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        layout.Spacing = spacing;
        layout.FitContent = true;
        var strip = viewport.SceneObject.AddComponent<UiScrollStrip>();
        strip.Content = content;
        return strip;
    }
}
