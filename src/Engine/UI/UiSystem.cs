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
public sealed partial class UiSystem : SceneSystem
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
        DispatchHover();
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
}
