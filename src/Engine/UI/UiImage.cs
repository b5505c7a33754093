using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

namespace Holdout.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie slice that sweeps around the centre.</summary>
    Radial,
}

/// <summary>Where a fill starts. <see cref="Default"/> means left for horizontal, bottom for vertical and top for radial fills.</summary>
public enum FillOrigin
{
    Default,
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>
/// A rectangle filled with a colour or a named procedural icon (<see cref="Sprite"/>), optionally with rounded
/// corners and an outline, and optionally filled only partly (bars, countdown rings).
/// </summary>
public sealed class UiImage : UiElement, IFillTarget
{
    private Sprite? _sprite;
    private FillMethod _fill;
    private FillOrigin _origin;
    private bool _clockwise = true;
    private float _fillAmount = 1f;

    public UiImage()
        : base(raycastTarget: true)
    {
    }

    /// <summary>The icon the host draws inside the rect; none draws a plain (rounded) rectangle.</summary>
    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public FillMethod Fill
    {
        get => _fill;
        set => _fill = value;
    }

    public FillOrigin FillOrigin
    {
        get => _origin;
        set => _origin = value;
    }

    /// <summary>Direction of a radial fill as it grows.</summary>
    public bool Clockwise
    {
        get => _clockwise;
        set => _clockwise = value;
    }

    /// <summary>Shown fraction, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Corner radius in window pixels, no larger than half the shorter side.</summary>
    public float CornerRadiusPixels
    {
        get
        {
            var r = Rect.ScreenRect;
            return MathF.Min(CornerRadius * Rect.PixelScale.Y, MathF.Min(r.Width, r.Height) * 0.5f);
        }
    }

    public float OutlineWidthPixels => OutlineWidth * Rect.PixelScale.Y;

    /// <summary>The resolved start of the fill for the current method.</summary>
    public FillOrigin EffectiveOrigin => _origin != FillOrigin.Default ? _origin : _fill switch
    {
        FillMethod.Vertical => FillOrigin.Bottom,
        FillMethod.Radial => FillOrigin.Top,
        _ => FillOrigin.Left,
    };

    /// <summary>
    /// The part of the rect to draw for no fill and for horizontal and vertical fills (the whole rect for radial
    /// fills, which the drawer cuts with <see cref="GetRadialArc"/>).
    /// </summary>
    public ScreenRect GetFillRect()
    {
        var r = Rect.ScreenRect;
        var a = _fillAmount;
        return _fill switch
        {
            FillMethod.Horizontal when EffectiveOrigin == FillOrigin.Right => new ScreenRect(r.Right - (r.Width * a), r.Y, r.Width * a, r.Height),
            FillMethod.Horizontal => new ScreenRect(r.X, r.Y, r.Width * a, r.Height),
            FillMethod.Vertical when EffectiveOrigin == FillOrigin.Top => new ScreenRect(r.X, r.Y, r.Width, r.Height * a),
            FillMethod.Vertical => new ScreenRect(r.X, r.Bottom - (r.Height * a), r.Width, r.Height * a),
            _ => r,
        };
    }

    /// <summary>
    /// The slice of a radial fill: start angle in degrees measured clockwise on screen from straight up, and the
    /// signed sweep (positive clockwise). A full fill sweeps 360 degrees; no fill method sweeps 360 as well.
    /// </summary>
    public void GetRadialArc(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = EffectiveOrigin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        var amount = _fill == FillMethod.Radial ? _fillAmount : 1f;
        sweepDegrees = 360f * amount * (_clockwise ? 1f : -1f);
    }

    /// <summary>Point on the radial fill's edge at a clockwise angle from straight up (for drawers that build a fan).</summary>
    public static Vector2 PointOnEdge(ScreenRect rect, float degreesFromUp)
    {
        var rad = degreesFromUp * (MathF.PI / 180f);
        var c = rect.Center;
        return new Vector2(c.X + (MathF.Sin(rad) * rect.Width * 0.5f), c.Y - (MathF.Cos(rad) * rect.Height * 0.5f));
    }
}
