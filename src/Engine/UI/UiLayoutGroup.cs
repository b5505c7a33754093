namespace Holdout.Engine.UI;

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>Placement of children across the layout axis.</summary>
public enum LayoutAlign
{
    Start,
    Center,
    End,
    Stretch,
}

/// <summary>Inner margins in canvas units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static UiPadding All(float v) => new(v, v, v, v);
}

/// <summary>
/// Lines up the active children of its object one after another along an axis with spacing and padding, each at
/// its own size (<see cref="UiRect.SizeDelta"/>), keeping each child's pivot so scaled children scale in place.
/// With <see cref="FitContent"/> the object's own size along the axis follows its children (a scroll strip's
/// content); that needs the object's anchors on that axis to coincide.
/// </summary>
public sealed class UiLayoutGroup : UiComponent
{
    private LayoutAxis _axis;
    private float _spacing;
    private UiPadding _padding;
    private LayoutAlign _align = LayoutAlign.Center;
    private bool _fit;

    public LayoutAxis Axis
    {
        get => _axis;
        set => Change(ref _axis, value);
    }

    public float Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    public UiPadding Padding
    {
        get => _padding;
        set => Change(ref _padding, value);
    }

    public LayoutAlign CrossAlign
    {
        get => _align;
        set => Change(ref _align, value);
    }

    public bool FitContent
    {
        get => _fit;
        set => Change(ref _fit, value);
    }

    /// <summary>Sets the children's anchors and positions (and the own size when fitting). Idempotent.</summary>
    internal void Arrange(UiRect self)
    {
        var horizontal = _axis == LayoutAxis.Horizontal;
        var cursor = horizontal ? _padding.Left : _padding.Top;
        var count = 0;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed || obj.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }

            count++;
            var size = r.SizeDelta;
            var pivot = r.Pivot;
            if (horizontal)
            {
                var (cMin, cMax, cPos, cSize) = Cross(pivot.Y, size.Y, _padding.Top, _padding.Bottom);
                r.AnchorMin = new(0f, cMin);
                r.AnchorMax = new(0f, cMax);
                r.SizeDelta = new(size.X, cSize);
                r.AnchoredPosition = new(cursor + (pivot.X * size.X), cPos);
                cursor += size.X + _spacing;
            }
            else
            {
                var (cMin, cMax, cPos, cSize) = Cross(pivot.X, size.X, _padding.Left, _padding.Right);
                r.AnchorMin = new(cMin, 0f);
                r.AnchorMax = new(cMax, 0f);
                r.SizeDelta = new(cSize, size.Y);
                r.AnchoredPosition = new(cPos, cursor + (pivot.Y * size.Y));
                cursor += size.Y + _spacing;
            }
        }

        if (count > 0)
        {
            cursor -= _spacing;
        }

        cursor += horizontal ? _padding.Right : _padding.Bottom;
        if (_fit)
        {
            var own = self.SizeDelta;
            self.SizeDelta = horizontal ? own with { X = cursor } : own with { Y = cursor };
        }
    }

    // Anchors, position and size of a child on the cross axis (start = top or left).
    private (float Min, float Max, float Pos, float Size) Cross(float pivot, float size, float start, float end) => _align switch
    {
        LayoutAlign.Start => (0f, 0f, start + (pivot * size), size),
        LayoutAlign.End => (1f, 1f, -end - ((1f - pivot) * size), size),
        LayoutAlign.Stretch => (0f, 1f, start - ((start + end) * pivot), -(start + end)),
        _ => (0.5f, 0.5f, ((pivot - 0.5f) * size) + ((start - end) * 0.5f), size),
    };

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkChanged();
        }
    }
}
