using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

namespace Holdout.Engine.UI;

/// <summary>
/// Something drawn on a canvas: an image or a text. Elements are what pointer raycasts hit; the nearest
/// component at or above the hit element that receives an event handles it.
/// </summary>
public abstract class UiElement : UiComponent, IAlphaTarget, IColorTarget
{
    private Color _color = Color.White;
    private bool _raycastTarget;

    private protected UiElement(bool raycastTarget) => _raycastTarget = raycastTarget;

    /// <summary>Authored colour; its alpha multiplies with the groups' alpha.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                OnVisualChanged();
            }
        }
    }

    /// <summary>The colour's own alpha (a fade of this element alone).</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color with { A = value };
    }

    /// <summary>Multiplier set by a button for its normal, pressed and disabled states.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Takes taps: raycasts hit it and it blocks what lies below.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget != value)
            {
                _raycastTarget = value;
                MarkChanged();
            }
        }
    }

    /// <summary>What the drawer paints: colour times tint, alpha times the inherited group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = _color * Tint;
            return c with { A = c.A * Rect.InheritedAlpha };
        }
    }

    /// <summary>True when the last layout pass placed this element on a visible canvas.</summary>
    public bool IsLaidOut { get; internal set; }

    private protected virtual void OnVisualChanged()
    {
    }
}
