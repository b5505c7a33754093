using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// A horizontal slider: this object's rect is the track (it needs a graphic that takes taps), <see cref="Fill"/>
/// shows the value from the left and <see cref="Knob"/> sits at its end. Pressing anywhere on the track jumps
/// there and dragging follows the finger; the value is 0 to 1 in steps of <see cref="Step"/>.
/// <see cref="ValueChanged"/> runs on every change made by the player (not when the code sets <see cref="Value"/>),
/// so a settings row can store what was chosen without hearing its own writes.
/// </summary>
public sealed class UiSlider : UiComponent, IUiPressReceiver, IUiDragReceiver
{
    private float _value;
    private bool _interactable = true;

    /// <summary>The player moved the slider; the argument is the new value.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Runs once the finger lets go after a change (to play a sample of the new volume, say).</summary>
    public event Action<float>? Released;

    public UiImage? Fill { get; set; }

    public UiRect? Knob { get; set; }

    /// <summary>Values snap to multiples of this (0 = none).</summary>
    public float Step { get; set; } = 0.01f;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            MarkChanged();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: false);
    }

    public bool IsDragging { get; private set; }

    /// <summary>A track with a fill and a round knob, <paramref name="size"/> in canvas units, value 0.</summary>
    public static UiSlider Create(SceneObject parent, string name, Vector2 size, Color track, Color fill, Color knob)
    {
        var trackImage = UiFactory.CreateImage(parent, name, track, size);
        trackImage.CornerRadius = size.Y * 0.5f;
        var fillImage = UiFactory.CreateImage(trackImage.SceneObject, "Fill", fill);
        fillImage.Rect.Stretch();
        fillImage.CornerRadius = size.Y * 0.5f;
        fillImage.Fill = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var knobSize = size.Y * 1.8f;
        var knobImage = UiFactory.CreateImage(trackImage.SceneObject, "Knob", knob, new Vector2(knobSize), "circle");
        knobImage.CornerRadius = knobSize * 0.5f;
        knobImage.RaycastTarget = false;
        knobImage.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knobSize));
        var slider = trackImage.SceneObject.AddComponent<UiSlider>();
        slider.Fill = fillImage;
        slider.Knob = knobImage.Rect;
        slider.Show();
        return slider;
    }

    /// <summary>Moves the slider as the player would (scripted play and tests): the change is reported.</summary>
    public void Slide(float value) => Set(value, notify: true);

    void IUiPressReceiver.OnPress(UiPointerEvent e)
    {
        if (IsInteractable)
        {
            Set(FromScreen(e.Position), notify: true);
        }
    }

    void IUiPressReceiver.OnRelease(UiPointerEvent e)
    {
        if (IsInteractable && !IsDragging)
        {
            Released?.Invoke(_value);
        }
    }

    void IUiDragReceiver.OnDragStart(UiPointerEvent e)
    {
        IsDragging = IsInteractable;
        if (IsDragging)
        {
            Set(FromScreen(e.Position), notify: true);
        }
    }

    void IUiDragReceiver.OnDragMove(UiPointerEvent e)
    {
        if (IsDragging)
        {
            Set(FromScreen(e.Position), notify: true);
        }
    }

    void IUiDragReceiver.OnDragEnd(UiPointerEvent e)
    {
        if (IsDragging)
        {
            IsDragging = false;
            Released?.Invoke(_value);
        }
    }

    private bool IsInteractable => _interactable && IsActiveAndEnabled && Rect.InheritedInteractable;

    private float FromScreen(Vector2 screen)
    {
        var r = Rect.ScreenRect;
        return r.Width > 0f ? (screen.X - r.X) / r.Width : _value;
    }

    private void Set(float value, bool notify)
    {
        value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        if (Step > 0f)
        {
            value = Math.Clamp(MathF.Round(value / Step) * Step, 0f, 1f);
        }

        if (value == _value)
        {
            return;
        }

        _value = value;
        Show();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    private void Show()
    {
        if (Fill is { IsDestroyed: false } fill)
        {
            fill.FillAmount = _value;
        }

        if (Knob is { IsDestroyed: false } knob)
        {
            knob.AnchorMin = knob.AnchorMax = new Vector2(_value, 0.5f);
            knob.AnchoredPosition = Vector2.Zero;
        }

        MarkChanged();
    }
}
