using System.Numerics;

namespace Holdout.Engine.UI;

/// <summary>
/// What a pointer event carries. One instance per UI system is reused for every event, so handlers read it
/// during the call and do not keep it.
/// </summary>
public sealed class UiPointerEvent
{
    /// <summary>Pointer position now, window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer now (none over empty space).</summary>
    public UiElement? Target { get; internal set; }

    /// <summary>The element the pointer went down on.</summary>
    public UiElement? PressTarget { get; internal set; }

    public bool IsDragging { get; internal set; }
}

/// <summary>Receives the pointer going down on this object or a child, and the matching release wherever it happens.</summary>
public interface IUiPressReceiver
{
    void OnPress(UiPointerEvent e);

    void OnRelease(UiPointerEvent e);
}

/// <summary>Told when a resting mouse pointer comes over this object (or a child) and when it leaves.</summary>
public interface IUiHoverReceiver
{
    void OnHover(bool over);
}

/// <summary>Receives a tap: the pointer went down and came up on this object (or a child), without a drag taking it over.</summary>
public interface IUiTapReceiver
{
    void OnTap(UiPointerEvent e);
}

/// <summary>Receives drags that start on this object or a child once the pointer moves past the drag threshold.</summary>
public interface IUiDragReceiver
{
    void OnDragStart(UiPointerEvent e);

    void OnDragMove(UiPointerEvent e);

    void OnDragEnd(UiPointerEvent e);
}
