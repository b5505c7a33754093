using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.UI;

public enum CanvasMode
{
    /// <summary>Covers the window, drawn over the 3D view.</summary>
    Screen,

    /// <summary>A panel placed in the 3D world that always faces the camera (health bars, spend-point panels).</summary>
    World,
}

/// <summary>How a screen canvas maps the reference resolution onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The largest scale at which the whole reference fits in the window (the default): nothing authored for
    /// 1080 x 1920 is ever cut off; the spare side grows in canvas units, so corner-anchored widgets move out.
    /// </summary>
    ShrinkToFit,

    /// <summary>Blends matching the width (<see cref="Canvas.MatchHeight"/> 0) and matching the height (1), logarithmically.</summary>
    MatchWidthOrHeight,

    /// <summary>A fixed <see cref="Canvas.ScaleFactor"/> pixels per canvas unit.</summary>
    ConstantPixelSize,
}

/// <summary>
/// Root of a UI tree: the canvas object's <see cref="UiRect"/> and everything below it. A screen canvas lays
/// its tree out over the window with a portrait reference resolution of 1080 x 1920 (a 540 x 960 window gives
/// scale 0.5). A world canvas is <see cref="Size"/> canvas units large and <see cref="WorldSize"/> world units
/// large (times the object's scale), centred on the object's position and turned to face the camera; the UI
/// system projects it to the window through <see cref="Projector"/> (or the system's) every layout pass.
/// Canvases are drawn in <see cref="UiSystem.Canvases"/> order: world canvases first (farthest first), then
/// screen canvases by <see cref="SortOrder"/>, then by creation. A disabled canvas is neither drawn nor hit.
/// </summary>
public class Canvas : Component
{
    private readonly List<UiElement> _drawList = [];
    private readonly List<UiElement> _hitList = [];
    private CanvasMode _mode;
    private int _sortOrder;
    private bool? _receivesTaps;
    private UiRect? _rect;

    /// <summary>The camera a world canvas faces and measures its depth from; the UI system's camera when unset.</summary>
    public Camera? WorldCamera { get; set; }

    public CanvasMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            MarkChanged();
        }
    }

    /// <summary>Higher sort orders are drawn later and hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            MarkChanged();
        }
    }

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ShrinkToFit;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height.</summary>
    public float MatchHeight { get; set; }

    /// <summary>For <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>A world canvas's size in canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>A world canvas's size in world units, before the object's scale.</summary>
    public Vector2 WorldSize { get; set; } = Vector2.One;

    /// <summary>World point to window pixels, or null when it is not in front of the camera; overrides the system's.</summary>
    public Func<Vector3, Vector2?>? Projector { get; set; }

    /// <summary>Whether its elements take taps. Default: yes for screen canvases, no for world canvases.</summary>
    public bool ReceivesTaps
    {
        get => _receivesTaps ?? _mode == CanvasMode.Screen;
        set
        {
            _receivesTaps = value;
            MarkChanged();
        }
    }

    /// <summary>The root rect (the canvas object's own).</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
                _rect.OwnCanvas = this;
            }

            return _rect;
        }
    }

    // ---- results of the last layout pass ----

    /// <summary>Window pixels per canvas unit at the root (X and Y differ only for world canvases seen at an angle).</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The canvas's rect in window pixels.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>Size in canvas units: the window divided by the scale for screen canvases, <see cref="Size"/> for world ones.</summary>
    public Vector2 CanvasSize { get; internal set; }

    /// <summary>False when a world canvas could not be projected (behind the camera, no projector).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Distance from the camera for world canvases (0 when unknown).</summary>
    public float Depth { get; internal set; }

    /// <summary>Elements to paint, in order (later ones on top); fully transparent ones are left out.</summary>
    public IReadOnlyList<UiElement> DrawList => _drawList;

    internal List<UiElement> DrawListInternal => _drawList;

    internal List<UiElement> HitList => _hitList;

    internal int Sequence { get; set; } = -1;

    /// <summary>Window pixels to canvas units from the canvas's top-left.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var r = ScreenRect;
        var s = PixelScale;
        return new Vector2(s.X == 0f ? 0f : (screenPoint.X - r.X) / s.X, s.Y == 0f ? 0f : (screenPoint.Y - r.Y) / s.Y);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => ScreenRect.Position + (canvasPoint * PixelScale);

    /// <summary>Pixels per canvas unit for a screen canvas in a window of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, CanvasScaleMode mode, float matchHeight = 0f, float scaleFactor = 1f)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return mode == CanvasScaleMode.ConstantPixelSize ? scaleFactor : 1f;
        }

        var sx = screen.X / reference.X;
        var sy = screen.Y / reference.Y;
        return mode switch
        {
            CanvasScaleMode.MatchWidthOrHeight => MathF.Exp(float.Lerp(MathF.Log(sx), MathF.Log(sy), Math.Clamp(matchHeight, 0f, 1f))),
            CanvasScaleMode.ConstantPixelSize => scaleFactor,
            _ => MathF.Min(sx, sy),
        };
    }

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable() => Scene.GetSystem<UiSystem>().AddCanvas(this);

    protected internal override void OnDisable() => Scene.TryGetSystem<UiSystem>()?.RemoveCanvas(this);

    protected internal override void OnUpdate() => Scene.GetSystem<UiSystem>().EnsureFrame();

    private void MarkChanged() => UiSystem.MarkDirty(this);
}
