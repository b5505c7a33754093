using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

/// <summary>
/// The scene's UI: its canvases, the layout pass and pointer dispatch.
/// <para>
/// Frame order: the loop has no stage before the frame updates, so the first of these in a frame runs the frame's
/// UI work (layout if needed, pointer dispatch, joystick polling) before answering: any canvas's update, a raycast or
/// pointer-over-UI query, a joystick read. A tap is therefore seen by every component in the frame it happens,
/// including physics steps that read the joystick. At the end of the frame the layout pass runs again so the host
/// draws what the frame left; <see cref="Layout"/> may be called again right before drawing.
/// </para>
/// <para>
/// Pointer routing: the topmost element that takes taps under the pointer is hit (screen canvases by sort order,
/// then creation; within a canvas the later in tree order; world canvases below every screen canvas, nearest
/// first). Groups that pass taps hide their elements from hits. A hit under a non-interactable group is consumed
/// but reaches no receiver. Each event goes to the nearest component at or above the hit element that takes it:
/// press, then release to the same receiver wherever the pointer is; a tap when the pointer comes up over the
/// receiver that got the press and no drag took over; drags after the pointer moved <see cref="DragThreshold"/> pixels.
/// </para>
/// </summary>
public sealed class UiSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiJoystick> _joysticks = [];
    private readonly UiPointerEvent _event = new();
    private ITextMeasurer? _measurer;
    private ITextMeasurer? _lastMeasurer;
    private Vector2 _lastScreen = new(-1f);
    private bool _dirty = true;
    private bool _walking;
    private bool _orderDirty = true;
    private long _frame = -1;
    private long _countFrame = -1;
    private int _nextSequence;

    // Press state of the primary pointer.
    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPosition;
    private UiElement? _pressElement;
    private Component? _pressReceiver;
    private Component? _tapReceiver;
    private Component? _dragReceiver;

    /// <summary>Measurer for scenes that set none; the host sets its font's once at start-up.</summary>
    public static ITextMeasurer DefaultTextMeasurer { get; set; } = HeadlessTextMeasurer.Instance;

    public ITextMeasurer TextMeasurer
    {
        get => _measurer ?? DefaultTextMeasurer;
        set
        {
            _measurer = value;
            _dirty = true;
        }
    }

    /// <summary>World point to window pixels (null when behind the camera), for world canvases without their own.</summary>
    public Func<Vector3, Vector2?>? Projector { get; set; }

    /// <summary>The view world canvases face and are depth-sorted from, when they have no camera of their own.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Pointer travel in window pixels before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 8f;

    /// <summary>Canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Layout passes run so far (a pass skips every rect that did not change).</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>Rects recomputed by the layout passes of the current frame (the rest were unchanged).</summary>
    public int RectsComputed { get; private set; }

    /// <summary>The element the pointer went down on and still holds, if any.</summary>
    public UiElement? PressedElement => _pressActive ? _pressElement : null;

    public bool IsDragging => _dragging;

    public static UiSystem? Of(Scene? scene) => scene?.TryGetSystem<UiSystem>();

    /// <summary>Runs this frame's UI work once: layout if needed, pointer dispatch, joysticks.</summary>
    public void EnsureFrame()
    {
        var frame = Scene.Loop.Time.FrameCount;
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        Layout(false);
        if (frame == 0)
        {
            return; // no frame has begun: its input belongs to the first one
        }

        DispatchPointer();
        var input = Scene.Loop.Input;
        for (var i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].Poll(input);
        }
    }

    /// <summary>Brings every rect up to date; cheap when nothing changed. Pass true to recheck transforms as well.</summary>
    public void Layout(bool force = true)
    {
        var screen = Scene.Loop.Input.ScreenSize;
        var measurer = TextMeasurer;
        if (_walking || (!force && !_dirty && screen == _lastScreen && ReferenceEquals(measurer, _lastMeasurer)))
        {
            return;
        }

        _walking = true;
        try
        {
            var screenChanged = screen != _lastScreen;
            _lastScreen = screen;
            _lastMeasurer = measurer;
            LayoutPasses++;
            var frame = Scene.Loop.Time.FrameCount;
            if (frame != _countFrame)
            {
                _countFrame = frame;
                RectsComputed = 0;
            }

            for (var i = 0; i < _canvases.Count; i++)
            {
                LayoutCanvas(_canvases[i], screen, screenChanged, measurer);
            }

            SortCanvases();
        }
        finally
        {
            _walking = false;
            _dirty = false;
        }
    }

    /// <summary>Every element that takes taps at a window point, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiElement> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EnsureFrame();
        Layout(false);
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.ReceivesTaps || !canvas.IsVisible || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hits = canvas.HitList;
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                if (Hits(hits[i], screenPoint))
                {
                    results.Add(hits[i]);
                }
            }
        }
    }

    /// <summary>The topmost element that takes taps at a window point.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        EnsureFrame();
        Layout(false);
        return RaycastTop(screenPoint);
    }

    public bool IsOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>True when the primary pointer is over an element that takes taps.</summary>
    public bool IsPointerOverUi() => IsOverUi(Scene.Loop.Input.Pointer.Position);

    internal static void MarkDirty(Component component)
    {
        if (component.SceneObjectOrNull is { } obj && obj.Scene.TryGetSystem<UiSystem>() is { } ui && !ui._walking)
        {
            ui._dirty = true;
            if (component is Canvas)
            {
                ui._orderDirty = true;
            }
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            if (canvas.Sequence < 0)
            {
                canvas.Sequence = _nextSequence++;
            }

            _canvases.Add(canvas);
            _orderDirty = true;
            _dirty = true;
        }
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas))
        {
            canvas.DrawListInternal.Clear();
            canvas.HitList.Clear();
            canvas.IsVisible = false;
            _dirty = true;
        }
    }

    internal void AddJoystick(UiJoystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void RemoveJoystick(UiJoystick joystick) => _joysticks.Remove(joystick);

    /// <summary>Taps are dispatched before anything else of the frame runs, so every component sees them the same frame.</summary>
    protected internal override void FrameStart(float dt) => EnsureFrame();

    protected internal override void EndOfFrame()
    {
        EnsureFrame();
        Layout(true);
    }

    protected internal override void OnUnload()
    {
        _canvases.Clear();
        _joysticks.Clear();
        ClearPress();
    }

    // ---- layout ----

    private struct Inherited
    {
        public ScreenRect Rect;
        public Vector2 Scale;
        public float Alpha;
        public float Rotation;
        public bool Interactable;
        public bool Blocks;
        public bool Clipped;
        public ScreenRect Clip;
        public bool Changed;
    }

    private void LayoutCanvas(Canvas canvas, Vector2 screen, bool screenChanged, ITextMeasurer measurer)
    {
        canvas.DrawListInternal.Clear();
        canvas.HitList.Clear();
        ScreenRect rect;
        Vector2 scale;
        if (canvas.Mode == CanvasMode.Screen)
        {
            var s = Canvas.ComputeScale(screen, canvas.ReferenceResolution, canvas.ScaleMode, canvas.MatchHeight, canvas.ScaleFactor);
            rect = new ScreenRect(0f, 0f, screen.X, screen.Y);
            scale = new Vector2(s);
            canvas.CanvasSize = s > 0f ? screen / s : Vector2.Zero;
            canvas.Depth = 0f;
        }
        else if (!ProjectWorldCanvas(canvas, out rect, out scale))
        {
            canvas.IsVisible = false;
            return;
        }

        canvas.IsVisible = true;
        var root = canvas.Rect;
        var changed = screenChanged || rect != canvas.ScreenRect || scale != canvas.PixelScale || root.Version != root.LaidOutVersion
            || root.Transform.Version != root.LaidOutTransformVersion || root.LayoutPass == 0;
        canvas.ScreenRect = rect;
        canvas.PixelScale = scale;
        if (changed)
        {
            RectsComputed++;
            root.ScreenRect = rect;
            root.Size = scale.X > 0f && scale.Y > 0f ? rect.Size / scale : Vector2.Zero;
            root.PivotPoint = new Vector2(rect.X + (rect.Width * root.Pivot.X), rect.Y + (rect.Height * root.Pivot.Y));
            root.PixelScale = scale;
            root.LaidOutParentRect = rect;
            root.LaidOutParentScale = scale;
            root.LaidOutVersion = root.Version;
            root.LaidOutTransformVersion = root.Transform.Version;
        }

        var top = new Inherited
        {
            Rect = rect,
            Scale = scale,
            Alpha = 1f,
            Interactable = true,
            Blocks = true,
            Changed = changed,
        };
        Visit(root, ref top, canvas, measurer, isRoot: true);
    }

    private bool ProjectWorldCanvas(Canvas canvas, out ScreenRect rect, out Vector2 scale)
    {
        rect = default;
        scale = default;
        var project = canvas.Projector ?? Projector;
        if (project is null)
        {
            return false;
        }

        var t = canvas.Transform;
        var view = canvas.WorldCamera ?? Camera;
        var rotation = view is { IsDestroyed: false } ? view.Transform.Rotation : Quaternion.Identity;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var lossy = t.LossyScale;
        var half = canvas.WorldSize * new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y)) * 0.5f;
        var centre = t.Position;
        if (project(centre) is not { } c || project(centre + (right * half.X)) is not { } r || project(centre + (up * half.Y)) is not { } u)
        {
            return false;
        }

        var halfW = Vector2.Distance(r, c);
        var halfH = Vector2.Distance(u, c);
        var size = canvas.Size;
        if (size.X <= 0f || size.Y <= 0f || !float.IsFinite(halfW) || !float.IsFinite(halfH))
        {
            return false;
        }

        var pivot = canvas.Rect.Pivot;
        rect = new ScreenRect(c.X - (2f * halfW * pivot.X), c.Y - (2f * halfH * pivot.Y), 2f * halfW, 2f * halfH);
        scale = new Vector2(2f * halfW / size.X, 2f * halfH / size.Y);
        canvas.CanvasSize = size;
        canvas.Depth = view is { IsDestroyed: false } ? Vector3.Distance(view.Transform.Position, centre) : 0f;
        return true;
    }

    private void Visit(UiRect node, ref Inherited parent, Canvas canvas, ITextMeasurer measurer, bool isRoot)
    {
        if (node.Layout is { Enabled: true } layout)
        {
            layout.Arrange(node);
        }

        Vector2 childScale;
        var changed = parent.Changed;
        if (isRoot)
        {
            childScale = parent.Scale;
        }
        else
        {
            changed |= node.Version != node.LaidOutVersion || node.Transform.Version != node.LaidOutTransformVersion || node.LayoutPass == 0;
            if (changed)
            {
                RectsComputed++;
                childScale = node.Compute(parent.Rect, parent.Scale);
                node.PixelScale = childScale;
            }
            else
            {
                childScale = node.PixelScale;
            }
        }

        var own = new Inherited
        {
            Rect = node.ScreenRect,
            Scale = childScale,
            Alpha = parent.Alpha,
            Rotation = parent.Rotation + (isRoot ? 0f : node.OwnRotationDegrees()),
            Interactable = parent.Interactable,
            Blocks = parent.Blocks,
            Clipped = parent.Clipped,
            Clip = parent.Clip,
            Changed = changed,
        };
        if (node.Group is { Enabled: true } group)
        {
            own.Alpha *= group.Alpha;
            own.Interactable &= group.Interactable;
            own.Blocks &= group.BlocksTaps;
        }

        node.InheritedAlpha = own.Alpha;
        node.InheritedInteractable = own.Interactable;
        node.InheritedBlocksTaps = own.Blocks;
        node.IsClipped = parent.Clipped;
        node.ClipRect = parent.Clip;
        node.Rotation = own.Rotation;
        node.Canvas = canvas;
        node.LayoutPass = LayoutPasses;

        if (node.Strip is { Enabled: true } strip)
        {
            strip.ApplyLayout();
        }

        if (node.Graphic is { } g)
        {
            g.IsLaidOut = g.Enabled;
            if (g.Enabled)
            {
                if (g is UiText text)
                {
                    text.UpdateLayout(measurer);
                }

                if (own.Alpha * g.Color.A > 0f && !(parent.Clipped && parent.Clip.Width <= 0f))
                {
                    canvas.DrawListInternal.Add(g);
                }

                if (g.RaycastTarget && own.Blocks)
                {
                    canvas.HitList.Add(g);
                }
            }
        }

        node.Button?.RefreshVisual();

        if (node.ClipChildren)
        {
            own.Clip = own.Clipped ? ScreenRect.Intersect(own.Clip, node.ScreenRect) : node.ScreenRect;
            own.Clipped = true;
        }

        VisitChildren(node.Transform, ref own, canvas, measurer);
    }

    private void VisitChildren(Transform parentTransform, ref Inherited state, Canvas canvas, ITextMeasurer measurer)
    {
        var children = parentTransform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed)
            {
                continue;
            }

            var rect = RectOf(obj);
            if (rect is null)
            {
                // A plain object in the tree: its children lay out in the same parent rect.
                VisitChildren(obj.Transform, ref state, canvas, measurer);
                continue;
            }

            if (rect.OwnCanvas is { } nested && !ReferenceEquals(nested, canvas) && !nested.IsDestroyed)
            {
                continue; // its own canvas lays it out
            }

            Visit(rect, ref state, canvas, measurer, isRoot: false);
        }
    }

    // The object's rect; a direct type test on the sealed class is cheaper than the generic lookup.
    private static UiRect? RectOf(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiRect r && !r.IsDestroyed)
            {
                return r;
            }
        }

        return null;
    }

    // Stable insertion sort: world canvases far to near, then screen canvases by sort order, then creation.
    private void SortCanvases()
    {
        var anyWorld = false;
        for (var i = 0; i < _canvases.Count; i++)
        {
            anyWorld |= _canvases[i].Mode == CanvasMode.World;
        }

        if (!_orderDirty && !anyWorld)
        {
            return;
        }

        _orderDirty = false;
        for (var i = 1; i < _canvases.Count; i++)
        {
            var item = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = item;
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        var aWorld = a.Mode == CanvasMode.World;
        var bWorld = b.Mode == CanvasMode.World;
        if (aWorld != bWorld)
        {
            return aWorld;
        }

        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder < b.SortOrder;
        }

        if (aWorld && a.Depth != b.Depth)
        {
            return a.Depth > b.Depth;
        }

        return a.Sequence < b.Sequence;
    }

    // ---- hits ----

    private static bool Hits(UiElement e, Vector2 p)
    {
        var r = e.Rect;
        return !e.IsDestroyed && e.IsActiveAndEnabled && r.ScreenRect.Contains(p) && (!r.IsClipped || r.ClipRect.Contains(p));
    }

    private UiElement? RaycastTop(Vector2 p)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (!canvas.ReceivesTaps || !canvas.IsVisible || !canvas.IsActiveAndEnabled)
            {
                continue;
            }

            var hits = canvas.HitList;
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                if (Hits(hits[i], p))
                {
                    return hits[i];
                }
            }
        }

        return null;
    }

    // ---- dispatch ----

    private void DispatchPointer()
    {
        var p = Scene.Loop.Input.Pointer;
        if (p.WentDown && p.WentUp)
        {
            // Both edges since the last frame: the current state tells which came last.
            if (p.IsDown)
            {
                Release(p.Position, p.Delta);
                Press(p.Position, p.Delta);
            }
            else
            {
                Press(p.Position, p.Delta);
                Release(p.Position, p.Delta);
            }
        }
        else if (p.WentDown)
        {
            Press(p.Position, p.Delta);
        }
        else if (p.WentUp)
        {
            Move(p.Position, p.Delta);
            Release(p.Position, p.Delta);
        }
        else if (p.IsDown && _pressActive)
        {
            Move(p.Position, p.Delta);
        }
    }

    private void Press(Vector2 position, Vector2 delta)
    {
        ClearPress();
        var hit = RaycastTop(position);
        _pressActive = true;
        _pressPosition = position;
        _pressElement = hit;
        Fill(position, delta, hit);
        if (hit is null || !hit.Rect.InheritedInteractable)
        {
            return;
        }

        _pressReceiver = FindReceiver<IUiPressReceiver>(hit);
        _tapReceiver = FindReceiver<IUiTapReceiver>(hit);
        _dragReceiver = FindReceiver<IUiDragReceiver>(hit);
        if (_pressReceiver is not null)
        {
            Call(_pressReceiver, static (x, e) => ((IUiPressReceiver)x).OnPress(e));
        }
    }

    private void Move(Vector2 position, Vector2 delta)
    {
        if (!_pressActive || _dragReceiver is null)
        {
            return;
        }

        if (!_dragging)
        {
            if (Vector2.Distance(position, _pressPosition) < DragThreshold || !Alive(_dragReceiver))
            {
                return;
            }

            _dragging = true;
            if (!ReferenceEquals(_tapReceiver, _dragReceiver))
            {
                _tapReceiver = null; // the drag takes the gesture over
            }

            Fill(position, delta, RaycastTop(position));
            Call(_dragReceiver, static (x, e) => ((IUiDragReceiver)x).OnDragStart(e));
        }

        if (delta != Vector2.Zero && Alive(_dragReceiver))
        {
            Fill(position, delta, RaycastTop(position));
            Call(_dragReceiver, static (x, e) => ((IUiDragReceiver)x).OnDragMove(e));
        }
    }

    private void Release(Vector2 position, Vector2 delta)
    {
        if (!_pressActive)
        {
            return;
        }

        var hit = RaycastTop(position);
        Fill(position, delta, hit);
        var press = _pressReceiver;
        var drag = _dragging ? _dragReceiver : null;
        var tap = _tapReceiver;
        ClearPress();
        if (press is not null && Alive(press))
        {
            Call(press, static (x, e) => ((IUiPressReceiver)x).OnRelease(e));
        }

        if (drag is not null && Alive(drag))
        {
            Call(drag, static (x, e) => ((IUiDragReceiver)x).OnDragEnd(e));
        }

        if (tap is not null && hit is not null && hit.Rect.InheritedInteractable && Alive(tap)
            && ReferenceEquals(FindReceiver<IUiTapReceiver>(hit), tap))
        {
            Call(tap, static (x, e) => ((IUiTapReceiver)x).OnTap(e));
        }
    }

    private void Fill(Vector2 position, Vector2 delta, UiElement? hit)
    {
        _event.Position = position;
        _event.Delta = delta;
        _event.PressPosition = _pressPosition;
        _event.Target = hit;
        _event.PressTarget = _pressElement;
        _event.IsDragging = _dragging;
    }

    private void ClearPress()
    {
        _pressActive = false;
        _dragging = false;
        _pressElement = null;
        _pressReceiver = null;
        _tapReceiver = null;
        _dragReceiver = null;
    }

    // The nearest live component taking T on the hit element's object or above it, up to its canvas's object.
    private static Component? FindReceiver<T>(UiElement hit)
        where T : class
    {
        var stop = hit.Rect.Canvas?.SceneObject;
        for (var obj = hit.SceneObject; obj is not null; obj = obj.Parent)
        {
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return comps[i];
                }
            }

            if (ReferenceEquals(obj, stop))
            {
                break;
            }
        }

        return null;
    }

    private static bool Alive(Component c) => !c.IsDestroyed && c.IsActiveAndEnabled;

    private void Call(Component receiver, Action<Component, UiPointerEvent> call)
    {
        try
        {
            call(receiver, _event);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Pointer handler of {receiver}");
        }
    }
}
