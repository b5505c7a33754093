using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// A tappable widget: <see cref="Clicked"/> runs when the pointer goes down and comes up on it (or on a child)
/// while it is interactable. It tints its target graphic for the normal, pressed and disabled states and can
/// shrink while pressed.
/// </summary>
public sealed class UiButton : UiComponent, IUiPressReceiver, IUiTapReceiver, IUiHoverReceiver
{
    private bool _interactable = true;
    private bool _pressed;
    private bool _hovered;
    private UiElement? _target;

    public UiAction Clicked { get; } = new();

    /// <summary>The cue every button plays when tapped; the game names it, the engine knows no cue names.</summary>
    public static CueHandle? ClickSound { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                if (!value)
                {
                    _pressed = false;
                }

                RefreshVisual();
                MarkChanged();
            }
        }
    }

    /// <summary>The graphic tinted by state; by default the one on this object.</summary>
    public UiElement? Target
    {
        get => _target is { IsDestroyed: false } ? _target : Rect.Graphic;
        set
        {
            if (_target is not null && !ReferenceEquals(_target, value))
            {
                _target.Tint = Color.White;
            }

            _target = value;
            RefreshVisual();
        }
    }

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while the mouse rests over the button.</summary>
    public float HoverScale { get; set; } = 1.06f;

    /// <summary>The mouse rests over it.</summary>
    public bool IsHovered => _hovered;

    /// <summary>Scale while pressed (1 keeps the size).</summary>
    public float PressScale { get; set; } = 1f;

    /// <summary>Held down by the pointer (current as of this frame's dispatch).</summary>
    public bool IsPressed
    {
        get
        {
            Sync();
            return _pressed;
        }
    }

    /// <summary>Own flag, enabled, and every group above interactable.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && Rect.InheritedInteractable;

    /// <summary>Runs the tap as if the player had tapped (scripted play); nothing happens when not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable)
        {
            return false;
        }

        if (ClickSound is { } click)
        {
            AudioSystem.Current?.Play(click);
        }

        Clicked.Invoke();
        return true;
    }

    void IUiPressReceiver.OnPress(UiPointerEvent e)
    {
        if (IsInteractable)
        {
            _pressed = true;
            RefreshVisual();
        }
    }

    void IUiPressReceiver.OnRelease(UiPointerEvent e)
    {
        _pressed = false;
        RefreshVisual();
    }

    void IUiTapReceiver.OnTap(UiPointerEvent e) => Click();

    void IUiHoverReceiver.OnHover(bool over)
    {
        _hovered = over;
        RefreshVisual();
    }

    internal void RefreshVisual()
    {
        if (SceneObjectOrNull is null)
        {
            return; // configured before being attached
        }

        var interactable = IsInteractable;
        if (!interactable)
        {
            _pressed = false;
        }

        if (Target is { } t)
        {
            t.Tint = !interactable ? DisabledTint : _pressed ? PressedTint : NormalTint;
        }

        Rect.VisualScale = _pressed ? PressScale : _hovered && interactable ? HoverScale : 1f;
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        RefreshVisual();
        base.OnDisable();
    }
}
