using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Holdout.Content.Scenes;

/// <summary>
/// The look of the screens around play, shared by the menu, the settings and rate-us panels and the level's
/// HUD: dark rounded panels with a faint edge, the accent yellow, white bold text. Positions are canvas units
/// of the portrait reference (1080 x 1920), given as centres.
/// </summary>
internal static class MenuUi
{
    public static readonly Color Shade = new(0.02f, 0.03f, 0.05f, 0.72f);
    public static readonly Color Panel = new(0.12f, 0.13f, 0.17f, 0.96f);
    public static readonly Color PanelLight = new(0.19f, 0.21f, 0.27f, 1f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.18f);
    public static readonly Color Accent = GameScenes.Accent;
    public static readonly Color Good = Color.FromHex("#4fbf5a");
    public static readonly Color Danger = Color.FromHex("#d9534a");
    public static readonly Color Muted = new(0.3f, 0.34f, 0.42f, 1f);
    public static readonly Color Soft = new(0.75f, 0.78f, 0.86f);
    public static readonly Color Pill = new(0.08f, 0.09f, 0.12f, 0.7f);

    /// <summary>
    /// The portrait frame the screens are laid out in: 1080 x 1920 canvas units centred in the canvas, so a wide
    /// window (full screen on a monitor) keeps them together in the middle rather than along its left edge.
    /// </summary>
    public static SceneObject Frame(SceneObject canvasRoot)
    {
        var frame = UiFactory.CreateRect(canvasRoot, "Frame");
        frame.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1080f, 1920f), new Vector2(0.5f));
        return frame.SceneObject;
    }

    /// <summary>Stretches a shade past its frame to cover the whole window, whatever its shape.</summary>
    public static void Cover(UiRect rect) => rect.Stretch(-4000f, -4000f, -4000f, -4000f);

    public static UiImage Box(SceneObject parent, string name, Vector2 centre, Vector2 size, Color? color = null, float radius = 40f, Color? edge = null, float edgeWidth = 3f)
    {
        var image = UiFactory.CreateImage(parent, name, color ?? Panel, size);
        image.Rect.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        image.CornerRadius = radius;
        image.OutlineColor = edge ?? Edge;
        image.OutlineWidth = edgeWidth;
        return image;
    }

    public static UiImage Image(SceneObject parent, string name, Color color, Vector2 centre, Vector2 size, string? sprite = null)
    {
        var image = UiFactory.CreateImage(parent, name, color, size, sprite);
        image.Rect.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Label(SceneObject parent, string name, string text, float size, Vector2 centre, Vector2 box, Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var label = UiFactory.CreateText(parent, name, text, size, box);
        label.Rect.Place(Vector2.Zero, centre, box, new Vector2(0.5f));
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.RichText = true;
        return label;
    }

    public static UiButton Button(SceneObject parent, string name, string text, Vector2 centre, Vector2 size, Color color, float? fontSize = null)
    {
        var button = UiFactory.CreateButton(parent, name, size, text, color);
        button.Rect.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        button.PressScale = 0.95f;
        var image = button.SceneObject.GetComponent<UiImage>()!;
        image.CornerRadius = size.Y * 0.3f;
        var label = button.SceneObject.FindChild("Label")!.GetComponent<UiText>()!;
        label.Color = Color.White;
        label.FontSize = fontSize ?? MathF.Min(60f, size.Y * 0.42f);
        label.Alignment = TextAlignment.Center;
        label.RichText = true;
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A round button showing one icon.</summary>
    public static UiButton IconButton(SceneObject parent, string name, string icon, Vector2 centre, float diameter, Color color)
    {
        var button = UiFactory.CreateButton(parent, name, new Vector2(diameter), null, color);
        button.Rect.Place(Vector2.Zero, centre, new Vector2(diameter), new Vector2(0.5f));
        button.PressScale = 0.92f;
        var image = button.SceneObject.GetComponent<UiImage>()!;
        image.CornerRadius = diameter * 0.5f;
        image.OutlineColor = Edge;
        image.OutlineWidth = 3f;
        var picture = UiFactory.CreateImage(button.SceneObject, "Icon", Color.White, new Vector2(diameter * 0.6f), icon);
        picture.Rect.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(diameter * 0.6f), new Vector2(0.5f));
        picture.RaycastTarget = false;
        return button;
    }

    /// <summary>A full-screen group that starts hidden (alpha 0, taking no taps).</summary>
    public static UiGroup HiddenGroup(SceneObject parent, string name)
    {
        var rect = UiFactory.CreateRect(parent, name);
        rect.Stretch();
        var group = rect.SceneObject.AddComponent<UiGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksTaps = false;
        return group;
    }

    /// <summary>
    /// A full-screen view that starts hidden (see <see cref="HiddenGroup"/>): a shade over what lies behind and a
    /// panel box on it, returned for its contents.
    /// </summary>
    public static (UiGroup Group, SceneObject Panel) ShadedPanel(SceneObject parent, string name, Color shade, Vector2 centre, Vector2 size, Color panel, Color edge, float edgeWidth)
    {
        var group = HiddenGroup(parent, name);
        UiFactory.CreateImage(group.SceneObject, "Shade", shade).Rect.Stretch();
        var box = Box(group.SceneObject, "Panel", centre, size, panel, edge: edge, edgeWidth: edgeWidth);
        return (group, box.SceneObject);
    }
}
