using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// A horizontal strip of items inside a viewport (this object's rect). <see cref="Content"/> (by default the
/// first child rect) holds the items, usually through a horizontal <see cref="UiLayoutGroup"/> that fits its
/// width to them; the strip owns the content's horizontal placement. <see cref="NormalizedPosition"/> 0 shows
/// the content's left end, 1 its right end. The pointer drags it while <see cref="Horizontal"/> is on; on release
/// it either glides with inertia or settles on the nearest item (<see cref="SnapToItems"/>).
/// </summary>
public sealed class UiScrollStrip : UiComponent, IUiDragReceiver
{
    private UiRect? _content;
    private bool _horizontal = true;
    private float _position;
    private float _velocity;
    private bool _dragging;
    private float _dragStartPosition;
    private float _dragStartX;
    private float _lastDragPosition;
    private bool _settling;
    private float _settleTarget;
    private float _range;

    /// <summary>Scrolling on or off. Off stops dragging and motion; code can still set the position.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set
        {
            _horizontal = value;
            if (!value)
            {
                _dragging = false;
                _settling = false;
                _velocity = 0f;
            }
        }
    }

    /// <summary>The rect that moves; its anchors and pivot on X are set to the left edge.</summary>
    public UiRect? Content
    {
        get
        {
            if (_content is null || _content.IsDestroyed)
            {
                _content = FirstChildRect();
            }

            return _content;
        }
        set
        {
            _content = value;
            MarkChanged();
        }
    }

    /// <summary>0 at the left end, 1 at the right end. Setting it from code stops any glide or settling.</summary>
    public float NormalizedPosition
    {
        get
        {
            Sync();
            return _position;
        }

        set
        {
            _settling = false;
            _velocity = 0f;
            SetPosition(value);
        }
    }

    /// <summary>Keep moving after a release, slowing down by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Settle on the nearest item after a release (with inertia, a flick moves on to the next item in its direction).</summary>
    public bool SnapToItems { get; set; } = true;

    /// <summary>Release speed, canvas units per second, from which a drag counts as a flick to the next item.</summary>
    public float FlickSpeed { get; set; } = 400f;

    /// <summary>Rate of the settling motion, per second (exponential approach).</summary>
    public float SnapSpeed { get; set; } = 12f;

    public bool IsDragging
    {
        get
        {
            Sync();
            return _dragging;
        }
    }

    /// <summary>True while gliding or settling.</summary>
    public bool IsMoving => _settling || MathF.Abs(_velocity) > 1e-3f;

    /// <summary>Glide speed, normalized units per second.</summary>
    public float Velocity => _velocity;

    /// <summary>Raised with the new position whenever it changes.</summary>
    public event Action<float>? PositionChanged;

    /// <summary>Number of active item rects under the content.</summary>
    public int ItemCount
    {
        get
        {
            var n = 0;
            if (Content is { } c)
            {
                var children = c.Transform.Children;
                for (var i = 0; i < children.Count; i++)
                {
                    if (IsItem(children[i].SceneObject))
                    {
                        n++;
                    }
                }
            }

            return n;
        }
    }

    /// <summary>The position that centres item <paramref name="index"/> in the viewport (clamped to 0..1).</summary>
    public float ItemPosition(int index)
    {
        var item = ItemAt(index) ?? throw new ArgumentOutOfRangeException(nameof(index), index, $"Scroll strip '{Name}' has {ItemCount} items.");
        if (_range <= 0f)
        {
            return 0f;
        }

        var centre = item.AnchoredPosition.X + ((0.5f - item.Pivot.X) * item.SizeDelta.X);
        return Math.Clamp((centre - (Rect.Size.X * 0.5f)) / _range, 0f, 1f);
    }

    /// <summary>The item whose position is nearest to <paramref name="position"/> (the current one by default); -1 with no items.</summary>
    public int NearestItem(float? position = null)
    {
        var p = position ?? _position;
        var best = -1;
        var bestDistance = float.MaxValue;
        var count = ItemCount;
        for (var i = 0; i < count; i++)
        {
            var d = MathF.Abs(ItemPosition(i) - p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Moves to an item, at once or by settling.</summary>
    public void ScrollToItem(int index, bool animate = true)
    {
        var target = ItemPosition(index);
        if (animate)
        {
            _velocity = 0f;
            _settleTarget = target;
            _settling = true;
        }
        else
        {
            NormalizedPosition = target;
        }
    }

    void IUiDragReceiver.OnDragStart(UiPointerEvent e)
    {
        if (!_horizontal)
        {
            return;
        }

        _dragging = true;
        _settling = false;
        _velocity = 0f;
        _dragStartPosition = _position;
        _dragStartX = e.PressPosition.X; // the content follows the finger from where it went down
        _lastDragPosition = _position;
    }

    void IUiDragReceiver.OnDragMove(UiPointerEvent e)
    {
        if (!_dragging || !_horizontal)
        {
            return;
        }

        var pixelsPerUnit = Rect.PixelScale.X;
        if (_range <= 0f || pixelsPerUnit <= 0f)
        {
            return;
        }

        var moved = (e.Position.X - _dragStartX) / pixelsPerUnit;
        SetPosition(_dragStartPosition - (moved / _range));

        // Smoothed speed of the finger, for the glide after release.
        var dt = FrameDelta();
        if (dt > 0f)
        {
            var v = (_position - _lastDragPosition) / dt;
            _velocity = Inertia ? (_velocity * 0.2f) + (v * 0.8f) : 0f;
        }

        _lastDragPosition = _position;
    }

    void IUiDragReceiver.OnDragEnd(UiPointerEvent e)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        if (SnapToItems && ItemCount > 0)
        {
            // Settle on the nearest item; a flick moves on to the next one when the nearest lies behind it.
            var target = NearestItem(_position);
            var ahead = ItemPosition(target) - _position;
            if (Inertia && MathF.Abs(_velocity * _range) >= FlickSpeed && (ahead == 0f || MathF.Sign(ahead) != MathF.Sign(_velocity)))
            {
                target = Math.Clamp(target + MathF.Sign(_velocity), 0, ItemCount - 1);
            }

            _settleTarget = ItemPosition(target);
            _settling = true;
            _velocity = 0f;
        }
        else if (!Inertia)
        {
            _velocity = 0f;
        }
    }

    protected internal override void OnUpdate()
    {
        if (_dragging || !_horizontal)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (_settling)
        {
            var next = _position + ((_settleTarget - _position) * (1f - MathF.Exp(-SnapSpeed * dt)));
            if (MathF.Abs(_settleTarget - next) < 5e-4f)
            {
                next = _settleTarget;
                _settling = false;
            }

            SetPosition(next);
        }
        else if (Inertia && MathF.Abs(_velocity) > 1e-3f)
        {
            SetPosition(_position + (_velocity * dt));
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_position is <= 0f or >= 1f)
            {
                _velocity = 0f;
            }
        }
        else
        {
            _velocity = 0f;
        }
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _settling = false;
        _velocity = 0f;
        base.OnDisable();
    }

    /// <summary>Places the content for the current position; runs in the layout pass after this rect, before the content.</summary>
    internal void ApplyLayout()
    {
        if (Content is not { } content)
        {
            _range = 0f;
            return;
        }

        content.Layout?.Arrange(content);
        content.AnchorMin = content.AnchorMin with { X = 0f };
        content.AnchorMax = content.AnchorMax with { X = 0f };
        content.Pivot = content.Pivot with { X = 0f };
        _range = MathF.Max(0f, content.SizeDelta.X - Rect.Size.X);
        content.AnchoredPosition = content.AnchoredPosition with { X = -_position * _range };
    }

    private void SetPosition(float value)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        if (value == _position)
        {
            return;
        }

        _position = value;
        MarkChanged();
        try
        {
            PositionChanged?.Invoke(value);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Position handler of scroll strip '{Name}'");
        }
    }

    private float FrameDelta() => MathF.Min(Time.RawDeltaTime, GameTime.MaxFrameTime);

    private UiRect? ItemAt(int index)
    {
        if (Content is not { } c || index < 0)
        {
            return null;
        }

        var children = c.Transform.Children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (IsItem(obj) && n++ == index)
            {
                return obj.GetComponent<UiRect>();
            }
        }

        return null;
    }

    private static bool IsItem(SceneObject obj) => obj.ActiveSelf && !obj.IsDestroyed && obj.GetComponent<UiRect>() is not null;

    private UiRect? FirstChildRect()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<UiRect>() is { } r)
            {
                return r;
            }
        }

        return null;
    }
}
