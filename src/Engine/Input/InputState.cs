using System.Numerics;

namespace Holdout.Engine.Input;

/// <summary>Keys the game and its tools read. The host maps its own key codes onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, Delete,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

/// <summary>The primary pointer (mouse or first touch) in window pixels, origin top-left.</summary>
public struct PointerState
{
    public Vector2 Position;
    public Vector2 Delta;
    public bool IsDown;
    public bool WentDown;
    public bool WentUp;

    /// <summary>
    /// Where the pointer was when last read as down. The host reads the pointer once or twice a frame, so a release
    /// and a move that both fall between two reads come together: the release may have happened here rather than
    /// at <see cref="Position"/>.
    /// </summary>
    public Vector2 LastHeldPosition;
}

/// <summary>
/// What the player does this frame, filled by the host before each tick and read by the game.
/// Edges (went down, went up, pressed, released) last exactly one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private PointerState _pointer;
    private bool _scripted;
    private bool _scriptedApplied = true;
    private Vector2 _scriptedPosition;
    private bool _scriptedDown;

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public PointerState Pointer => _pointer;

    /// <summary>Gamepad left stick, each axis -1..1, Y up.</summary>
    public Vector2 LeftStick { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>True when the pointer is a mouse that can rest over a widget without pressing (a desktop window).</summary>
    public bool PointerHovers { get; set; }

    public float Wheel { get; set; }

    /// <summary>True while scripted play (an autopilot) holds the primary pointer.</summary>
    public bool IsPointerScripted => _scripted;

    /// <summary>Sets the pointer for this frame and derives its edges from the previous frame. A scripted pointer wins over the host's.</summary>
    public void SetPointer(Vector2 position, bool isDown)
    {
        if (_scripted)
        {
            position = _scriptedPosition;
            isDown = _scriptedDown;
        }

        _pointer.Delta = position - _pointer.Position;
        _pointer.Position = position;
        _pointer.WentDown |= isDown && !_pointer.IsDown;
        _pointer.WentUp |= !isDown && _pointer.IsDown;
        _pointer.IsDown = isDown;
        if (isDown)
        {
            _pointer.LastHeldPosition = position;
        }
    }

    public void SetKey(Key key, bool isDown)
    {
        var i = (int)key;
        if (isDown && !_down[i])
        {
            _pressed[i] = true;
        }
        else if (!isDown && _down[i])
        {
            _released[i] = true;
        }

        _down[i] = isDown;
    }

    public bool IsKeyDown(Key key) => _down[(int)key];

    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    public bool WasKeyReleased(Key key) => _released[(int)key];

    /// <summary>
    /// Scripted play takes the primary pointer: from the next frame on it is at <paramref name="position"/>, down or
    /// up, whatever the host reads, until <see cref="ReleaseScriptedPointer"/>. Its edges reach the next frame's UI
    /// the way a finger's would.
    /// </summary>
    public void ScriptPointer(Vector2 position, bool isDown)
    {
        _scripted = true;
        _scriptedApplied = false;
        _scriptedPosition = position;
        _scriptedDown = isDown;
    }

    /// <summary>Gives the pointer back to the host (from the next frame).</summary>
    public void ReleaseScriptedPointer() => _scripted = false;

    /// <summary>Clears the one-frame edges; the loop calls it after each frame.</summary>
    public void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        _pointer.WentDown = false;
        _pointer.WentUp = false;
        _pointer.Delta = Vector2.Zero;
        Wheel = 0;
        if (_scripted && !_scriptedApplied)
        {
            // Set after the clear so the edge belongs to the next frame even when no host fills the input.
            _scriptedApplied = true;
            SetPointer(_scriptedPosition, _scriptedDown);
        }
    }

    /// <summary>Releases everything (focus lost, scripted input reset).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < _down.Length; i++)
        {
            SetKey((Key)i, false);
        }

        SetPointer(_pointer.Position, false);
        LeftStick = Vector2.Zero;
    }
}
