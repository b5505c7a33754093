using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Tweening;

namespace Holdout.Engine.UI;

/// <summary>
/// Layout of one UI object inside its parent's rect, in canvas units (1080 x 1920 on a portrait reference).
/// Anchors and pivot are fractions of the parent's rect with (0, 0) at the top-left and Y growing down, as on screen.
/// The layout pass turns them into <see cref="ScreenRect"/> in window pixels; it recomputes a rect only when its
/// values, its transform's scale or rotation, or its parent's rect changed.
/// The object's transform local scale (X, Y) scales the rect and its children about the pivot; its rotation about Z
/// is passed on to the drawer (<see cref="Rotation"/>) but ignored by hit tests.
/// </summary>
public sealed class UiRect : Component, IAnchoredPositionTarget
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _clipChildren;
    private float _visualScale = 1f;

    // Slots filled by the components of this object.
    internal Canvas? OwnCanvas;
    internal UiGroup? Group;
    internal UiElement? Graphic;
    internal UiLayoutGroup? Layout;
    internal UiScrollStrip? Strip;
    internal UiButton? Button;

    // Inputs of the last computation, to skip unchanged rects.
    internal int Version;
    internal int LaidOutVersion = -1;
    internal int LaidOutTransformVersion = -1;
    internal ScreenRect LaidOutParentRect;
    internal Vector2 LaidOutParentScale;
    internal Vector2 OwnScale = Vector2.One;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the rect that <see cref="AnchoredPosition"/> places and that scale and rotation turn about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units (Y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>Size added to the anchors' span, in canvas units: the size itself when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>Children are drawn and hit only inside this rect.</summary>
    public bool ClipChildren
    {
        get => _clipChildren;
        set
        {
            if (_clipChildren != value)
            {
                _clipChildren = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Scale applied on top of the transform's (a pressed button's shrink), so tweens of the transform stay untouched.</summary>
    internal float VisualScale
    {
        get => _visualScale;
        set => Set(ref _visualScale, value);
    }

    // ---- results of the last layout pass ----

    /// <summary>Final rect in window pixels, scale included.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Size in canvas units before the transform's scale (what layout groups and scroll strips measure).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Window pixels per canvas unit for this rect's children (canvas scale times every transform scale above).</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The pivot in window pixels.</summary>
    public Vector2 PivotPoint { get; internal set; }

    /// <summary>Rotation for drawing, in degrees, clockwise on screen, summed down the tree.</summary>
    public float Rotation { get; internal set; }

    /// <summary>Product of the alpha of every enabled group from the canvas down to this object.</summary>
    public float InheritedAlpha { get; internal set; } = 1f;

    /// <summary>False when a group on this object or above is not interactable.</summary>
    public bool InheritedInteractable { get; internal set; } = true;

    /// <summary>False when a group on this object or above lets taps pass through.</summary>
    public bool InheritedBlocksTaps { get; internal set; } = true;

    /// <summary>True when an ancestor clips; <see cref="ClipRect"/> is then the visible area.</summary>
    public bool IsClipped { get; internal set; }

    public ScreenRect ClipRect { get; internal set; }

    /// <summary>The canvas that laid this rect out last.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>Number of the layout pass that last visited this rect (0: never laid out).</summary>
    public int LayoutPass { get; internal set; }

    /// <summary>Stretches across the parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left * (1f - _pivot.X)) - (right * _pivot.X), (top * (1f - _pivot.Y)) - (bottom * _pivot.Y));
    }

    /// <summary>Anchors and pivots at one point of the parent (e.g. (0, 1) for bottom-left) and places a fixed-size rect there.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    /// <summary>Window pixels to canvas units relative to this rect's pivot (Y down).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var s = PixelScale;
        return new Vector2(SafeDiv(screenPoint.X - PivotPoint.X, s.X), SafeDiv(screenPoint.Y - PivotPoint.Y, s.Y));
    }

    /// <summary>The <see cref="AnchoredPosition"/> that puts this rect's pivot on a window point, for the current parent rect.</summary>
    public Vector2 AnchoredPositionForScreenPoint(Vector2 screenPoint)
    {
        var p = LaidOutParentRect;
        var s = LaidOutParentScale;
        var reference = new Vector2(
            p.X + (p.Width * Lerp(_anchorMin.X, _anchorMax.X, _pivot.X)),
            p.Y + (p.Height * Lerp(_anchorMin.Y, _anchorMax.Y, _pivot.Y)));
        return new Vector2(SafeDiv(screenPoint.X - reference.X, s.X), SafeDiv(screenPoint.Y - reference.Y, s.Y));
    }

    /// <summary>
    /// Computes this rect inside a parent rect given in pixels with the parent's pixels per canvas unit.
    /// Returns the pixels per unit for the children.
    /// </summary>
    internal Vector2 Compute(ScreenRect parent, Vector2 parentScale)
    {
        var aMin = new Vector2(parent.X + (parent.Width * _anchorMin.X), parent.Y + (parent.Height * _anchorMin.Y));
        var aMax = new Vector2(parent.X + (parent.Width * _anchorMax.X), parent.Y + (parent.Height * _anchorMax.Y));
        var span = aMax - aMin;
        var size = span + (_sizeDelta * parentScale);
        var pivotPoint = aMin + (span * _pivot) + (_anchoredPosition * parentScale);
        var local = SceneObjectOrNull?.Transform.LocalScale ?? Vector3.One;
        var k = new Vector2(local.X, local.Y) * _visualScale;
        var final = size * k;
        var x = pivotPoint.X - (final.X * _pivot.X);
        var y = pivotPoint.Y - (final.Y * _pivot.Y);
        if (final.X < 0f)
        {
            x += final.X;
            final.X = -final.X;
        }

        if (final.Y < 0f)
        {
            y += final.Y;
            final.Y = -final.Y;
        }

        ScreenRect = new ScreenRect(x, y, final.X, final.Y);
        PivotPoint = pivotPoint;
        Size = new Vector2(SafeDiv(size.X, parentScale.X), SafeDiv(size.Y, parentScale.Y));
        OwnScale = k;
        LaidOutParentRect = parent;
        LaidOutParentScale = parentScale;
        LaidOutVersion = Version;
        LaidOutTransformVersion = SceneObjectOrNull?.Transform.Version ?? 0;
        return parentScale * k;
    }

    /// <summary>Clockwise on-screen degrees of the transform's own turn about Z (Z points into the screen).</summary>
    internal float OwnRotationDegrees()
    {
        var q = SceneObjectOrNull?.Transform.LocalRotation ?? Quaternion.Identity;
        if (q.Z == 0f && q.X == 0f && q.Y == 0f)
        {
            return 0f;
        }

        var z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));

        // A positive turn about Z moves X towards Y up, which is counter-clockwise on a Y-down screen.
        return -z * (180f / MathF.PI);
    }

    internal void Attach(UiComponent component)
    {
        switch (component)
        {
            case UiGroup g:
                Group = Keep(Group, g);
                break;
            case UiElement e:
                if (Graphic is not null && !Graphic.IsDestroyed && !ReferenceEquals(Graphic, e))
                {
                    Log.Warning($"UI object '{SceneObject.Name}' already has the graphic {Graphic.GetType().Name}; {e.GetType().Name} is ignored by layout and drawing.");
                }
                else
                {
                    Graphic = e;
                }

                break;
            case UiLayoutGroup l:
                Layout = Keep(Layout, l);
                break;
            case UiScrollStrip s:
                Strip = Keep(Strip, s);
                break;
            case UiButton b:
                Button = Keep(Button, b);
                break;
        }

        MarkChanged();
    }

    internal void Detach(UiComponent component)
    {
        if (ReferenceEquals(Group, component))
        {
            Group = null;
        }
        else if (ReferenceEquals(Graphic, component))
        {
            Graphic = null;
        }
        else if (ReferenceEquals(Layout, component))
        {
            Layout = null;
        }
        else if (ReferenceEquals(Strip, component))
        {
            Strip = null;
        }
        else if (ReferenceEquals(Button, component))
        {
            Button = null;
        }

        MarkChanged();
    }

    protected internal override void OnEnable() => MarkChanged();

    protected internal override void OnDisable() => MarkChanged();

    private static T Keep<T>(T? current, T candidate)
        where T : Component => current is null || current.IsDestroyed ? candidate : current;

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            MarkChanged();
        }
    }

    private void Set(ref float field, float value)
    {
        if (field != value)
        {
            field = value;
            MarkChanged();
        }
    }

    private void MarkChanged()
    {
        Version++;
        UiSystem.MarkDirty(this);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
