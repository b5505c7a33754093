using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// The portrait reference frame that screen-space sizes and positions are authored in (1080 x 1920), fitted
/// whole into the window ("shrink to fit": the smaller of the two ratios, centred), so a 540 x 960 window
/// shows it at scale 0.5.
/// </summary>
public static class ReferenceScreen
{
    public static readonly Vector2 Size = new(1080f, 1920f);

    public static float Scale(Vector2 screenSize) => MathF.Max(1e-4f, MathF.Min(screenSize.X / Size.X, screenSize.Y / Size.Y));

    /// <summary>Window pixel of a reference point.</summary>
    public static Vector2 ToScreen(Vector2 referencePoint, Vector2 screenSize)
    {
        var scale = Scale(screenSize);
        var origin = (screenSize - (Size * scale)) * 0.5f;
        return origin + (referencePoint * scale);
    }
}

/// <summary>A line of text anchored to a point in the world (labels, damage numbers), drawn over the 3D scene.</summary>
public sealed class WorldText : Component, IRenderSlot
{
    int IRenderSlot.RenderSlot { get; set; } = -1;

    public string Text { get; set; } = "";

    /// <summary>Anchor in the object's local space.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Letter height in reference pixels (see <see cref="ReferenceScreen"/>).</summary>
    public float Size { get; set; } = 40f;

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; } = true;

    /// <summary>A dark drop shadow keeps the text readable over any background.</summary>
    public bool Shadow { get; set; } = true;

    public bool Visible { get; set; } = true;

    public Vector3 WorldPosition => Transform.TransformPoint(Offset);

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Register(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Unregister(this);
}

/// <summary>A simple line of text placed in the portrait reference frame, drawn after the 3D scene.</summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Anchor point in reference pixels from the top-left; the text hangs below it.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Letter height in reference pixels.</summary>
    public float Size { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Which part of the text sits at <see cref="Position"/> horizontally.</summary>
    public TextAlignment Alignment { get; set; }

    public bool Bold { get; set; }

    public bool Shadow { get; set; } = true;

    public bool Visible { get; set; } = true;

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Register(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Unregister(this);
}
