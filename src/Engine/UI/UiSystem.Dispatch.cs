/*
 * Turns the primary pointer's state into press, drag, release, tap and hover calls on UI
 * components. DispatchPointer reads the edges of the frame and runs Press, Move and Release in the
 * order that fits them. Press picks the receivers once, and Move and Release work from those
 * stored fields until ClearPress resets them. Handlers get their data from the shared _event, so
 * Fill has to run before Call. Hover keeps its own field and follows the pointer independently of
 * any press.
 */
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>Pointer dispatch: press, drag, release and tap to the nearest receiver at or above the hit element.</summary>
public sealed partial class UiSystem
{
    // Press state of the primary pointer.
    private bool _pressActive;
    private bool _dragging;
    private Vector2 _pressPosition;
    private UiElement? _pressElement;
    private Component? _pressReceiver;
    private Component? _tapReceiver;
    private Component? _dragReceiver;
    private Component? _hoverReceiver;

    private void DispatchPointer()
    {
        var p = Scene.Loop.Input.Pointer;
        if (p.WentDown && p.WentUp)
        {
            // Both edges since the last frame: the current state tells which came last.
            if (p.IsDown)
            {
                // Up then down in one frame: the old press has to end before the new one
                // overwrites its receivers. Passing the position as lastHeld as well skips the
                // second raycast in Release.
                Release(p.Position, p.Delta, p.Position);
                Press(p.Position, p.Delta);
            }
            else
            {
                Press(p.Position, p.Delta);
                Release(p.Position, p.Delta, p.Position);
            }
        }
        else if (p.WentDown)
        {
            Press(p.Position, p.Delta);
        }
        else if (p.WentUp)
        {
            // The frame's last movement is applied before the release, so it can still move a
            // drag, or start one and thereby cancel a tap on another receiver.
            Move(p.Position, p.Delta);
            Release(p.Position, p.Delta, p.LastHeldPosition);
        }
        else if (p.IsDown && _pressActive)
        {
            Move(p.Position, p.Delta);
        }
    }

    // Only a mouse rests over widgets; a finger's last spot would leave a button lit after the tap.
    private void DispatchHover()
    {
        var input = Scene.Loop.Input;
        Component? over = null;
        if (input.PointerHovers && RaycastTop(input.Pointer.Position) is { } hit && hit.Rect.InheritedInteractable)
        {
            over = FindReceiver<IUiHoverReceiver>(hit);
        }

        if (ReferenceEquals(over, _hoverReceiver))
        {
            return;
        }

        if (_hoverReceiver is { } old && !old.IsDestroyed)
        {
            ((IUiHoverReceiver)old).OnHover(false);
        }

        _hoverReceiver = over;
        if (over is not null)
        {
            ((IUiHoverReceiver)over).OnHover(true);
        }
    }

    private void Press(Vector2 position, Vector2 delta)
    {
        ClearPress();
        var hit = RaycastTop(position);
        _pressActive = true;
        _pressPosition = position;
        _pressElement = hit;
        // Fill copies _pressPosition and _pressElement, so it comes after both are set.
        Fill(position, delta, hit);
        if (hit is null || !hit.Rect.InheritedInteractable)
        {
            return;
        }

        // The three lookups are independent and may end at different components: for a button
        // inside a scroll strip, the tap can go to the button and the drag to the strip above it.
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
            // Distance is measured from the press point, not per frame, so slow movement adds up:
            // with a threshold of 10, four moves of 3 the same way start the drag.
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

        // The frame that starts a drag also sends its movement. The receiver is checked again
        // because OnDragStart may have disabled or destroyed it.
        if (delta != Vector2.Zero && Alive(_dragReceiver))
        {
            Fill(position, delta, RaycastTop(position));
            Call(_dragReceiver, static (x, e) => ((IUiDragReceiver)x).OnDragMove(e));
        }
    }

    // A tap counts when its receiver is under the pointer now or where it was last read as down: a release and a
    // move read together (a slow frame, a quick flick onwards) may have come in either order.
    private void Release(Vector2 position, Vector2 delta, Vector2 lastHeld)
    {
        if (!_pressActive)
        {
            return;
        }

        var hit = RaycastTop(position);
        // Filled before ClearPress, so the handlers below still see the press target and whether
        // this was a drag.
        Fill(position, delta, hit);
        var press = _pressReceiver;
        var drag = _dragging ? _dragReceiver : null;
        var tap = _tapReceiver;
        ClearPress();
        // OnRelease comes before OnDragEnd. UiSlider relies on this: its IsDragging is still true
        // here, so it raises Released once, from OnDragEnd.
        if (press is not null && Alive(press))
        {
            Call(press, static (x, e) => ((IUiPressReceiver)x).OnRelease(e));
        }

        if (drag is not null && Alive(drag))
        {
            Call(drag, static (x, e) => ((IUiDragReceiver)x).OnDragEnd(e));
        }

        if (tap is not null && Alive(tap) && (TapsOn(hit, tap) || (lastHeld != position && TapsOn(RaycastTop(lastHeld), tap))))
        {
            Call(tap, static (x, e) => ((IUiTapReceiver)x).OnTap(e));
        }
    }

    private static bool TapsOn(UiElement? hit, Component tap) =>
        hit is not null && hit.Rect.InheritedInteractable && ReferenceEquals(FindReceiver<IUiTapReceiver>(hit), tap);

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
        // Without a canvas, stop is null and the walk goes on to the top of the tree.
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

    /// <summary>
    /// An exception is logged and goes no further, so one failing handler does not keep the
    /// remaining calls of the gesture from running.
    /// </summary>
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
