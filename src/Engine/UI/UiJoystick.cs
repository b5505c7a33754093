using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Engine.UI;

/// <summary>
/// An on-screen joystick with a fixed base (this object's rect, which needs a graphic that takes taps) and a
/// knob (<see cref="Handle"/>) that follows the finger within <see cref="HandleRange"/>. Outputs are in -1..1 with
/// X right and Y up. WASD, the arrow keys and the gamepad's left stick drive it too; holding a key (or pushing the
/// stick) counts as a press. <see cref="PressChanged"/> and the class-wide <see cref="OnClick"/> report true when
/// it becomes pressed and false when the last source lets go. Hiding the joystick resets it without an event.
/// </summary>
public sealed class UiJoystick : UiComponent, IUiPressReceiver
{
    /// <summary>Magnitude past which the gamepad stick counts as pushed.</summary>
    public const float StickPressThreshold = 0.2f;

    /// <summary>sin 22.5°: with both axes snapped the eight directions get equal 45° sectors.</summary>
    public const float SnapThreshold = 0.38268343f;

    // Class-wide per thread: each game loop runs on its own thread (tests run side by side).
    [ThreadStatic]
    private static Action<bool>? _onClick;

    private bool _pointerHeld;
    private bool _synthetic;
    private Vector2 _syntheticDirection;
    private bool _keysHeld;
    private bool _stickHeld;
    private bool _pressed;
    private Vector2 _raw;
    private Vector2 _value;

    /// <summary>Class-wide press event: true when a joystick becomes pressed, false when released.</summary>
    public static event Action<bool>? OnClick
    {
        add => _onClick += value;
        remove => _onClick -= value;
    }

    /// <summary>This joystick's press event.</summary>
    public event Action<bool>? PressChanged;

    /// <summary>The knob; anchored at the base's centre and moved by the joystick.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>How far the knob travels, canvas units; 0 means half the base's width.</summary>
    public float HandleRange { get; set; }

    /// <summary>Deflections shorter than this (0..1) read as zero.</summary>
    public float DeadZone { get; set; }

    /// <summary>Snap the horizontal output to -1, 0 or 1.</summary>
    public bool SnapX { get; set; }

    /// <summary>Snap the vertical output to -1, 0 or 1.</summary>
    public bool SnapY { get; set; }

    public bool KeyboardInput { get; set; } = true;

    public bool GamepadInput { get; set; } = true;

    /// <summary>Output, X right and Y up, after dead zone and snapping; zero while released.</summary>
    public Vector2 Direction
    {
        get
        {
            Sync();
            return _value;
        }
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    /// <summary>Deflection before dead zone and snapping (what the knob shows), length at most 1.</summary>
    public Vector2 RawDirection
    {
        get
        {
            Sync();
            return _raw;
        }
    }

    public bool IsPressed
    {
        get
        {
            Sync();
            return _pressed;
        }
    }

    /// <summary>True while keys or the gamepad stick steer and no finger (real or simulated) holds the knob.</summary>
    public bool IsSteeredByKeys
    {
        get
        {
            Sync();
            return (_keysHeld || _stickHeld) && !_pointerHeld && !_synthetic;
        }
    }

    /// <summary>True while a finger (or the mouse) holds the knob.</summary>
    public bool IsHeldByPointer => _pointerHeld;

    public float EffectiveRange => HandleRange > 0f ? HandleRange : Rect.Size.X * 0.5f;

    /// <summary>Presses as a finger would, deflected by <paramref name="direction"/> (X right, Y up); raises the press event now.</summary>
    public void SimulatePress(Vector2 direction = default)
    {
        _synthetic = true;
        _syntheticDirection = ClampLength(direction);
        Recompute();
    }

    /// <summary>Lifts every finger and the synthetic press; raises the release event now if it was pressed.</summary>
    public void SimulateRelease()
    {
        _synthetic = false;
        _pointerHeld = false;
        Recompute();
    }

    void IUiPressReceiver.OnPress(UiPointerEvent e)
    {
        _pointerHeld = true;
        _raw = FromScreen(e.Position);
        Recompute();
    }

    void IUiPressReceiver.OnRelease(UiPointerEvent e)
    {
        _pointerHeld = false;
        Recompute();
    }

    protected internal override void OnEnable()
    {
        Ui.AddJoystick(this);
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        Ui.RemoveJoystick(this);
        _pointerHeld = _synthetic = _keysHeld = _stickHeld = _pressed = false;
        _raw = _value = Vector2.Zero;
        MoveHandle();
        base.OnDisable();
    }

    /// <summary>Reads keys, stick and the held pointer for this frame (the UI system calls it after pointer dispatch).</summary>
    internal void Poll(InputState input)
    {
        var keys = Vector2.Zero;
        if (KeyboardInput)
        {
            if (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right))
            {
                keys.X += 1f;
            }

            if (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left))
            {
                keys.X -= 1f;
            }

            if (input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up))
            {
                keys.Y += 1f;
            }

            if (input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down))
            {
                keys.Y -= 1f;
            }

            _keysHeld = input.IsKeyDown(Key.W) || input.IsKeyDown(Key.A) || input.IsKeyDown(Key.S) || input.IsKeyDown(Key.D)
                || input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.Right);
        }
        else
        {
            _keysHeld = false;
        }

        var stick = GamepadInput && input.GamepadConnected ? ClampLength(input.LeftStick) : Vector2.Zero;
        _stickHeld = stick.Length() > StickPressThreshold;

        if (_pointerHeld)
        {
            _raw = FromScreen(input.Pointer.Position);
        }
        else if (_synthetic)
        {
            _raw = _syntheticDirection;
        }
        else if (_keysHeld)
        {
            _raw = ClampLength(keys);
        }
        else
        {
            _raw = _stickHeld ? stick : Vector2.Zero;
        }

        Recompute(keepRaw: true);
    }

    private void Recompute(bool keepRaw = false)
    {
        var pressed = _pointerHeld || _synthetic || _keysHeld || _stickHeld;
        if (!keepRaw)
        {
            _raw = !pressed ? Vector2.Zero : _pointerHeld ? _raw : _synthetic ? _syntheticDirection : _raw;
        }

        if (!pressed)
        {
            _raw = Vector2.Zero;
        }

        _value = Shape(_raw);
        MoveHandle();
        if (pressed != _pressed)
        {
            _pressed = pressed;
            Raise(pressed);
        }
    }

    private Vector2 Shape(Vector2 raw)
    {
        if (raw.Length() < DeadZone || raw == Vector2.Zero)
        {
            return Vector2.Zero;
        }

        var x = SnapX ? Snap(raw.X) : raw.X;
        var y = SnapY ? Snap(raw.Y) : raw.Y;
        return new Vector2(x, y);
    }

    private static float Snap(float v) => MathF.Abs(v) < SnapThreshold ? 0f : MathF.Sign(v);

    private Vector2 FromScreen(Vector2 screen)
    {
        var range = EffectiveRange * Rect.PixelScale.X;
        if (range <= 0f)
        {
            return Vector2.Zero;
        }

        var d = (screen - Rect.ScreenRect.Center) / range;
        return ClampLength(new Vector2(d.X, -d.Y));
    }

    private void MoveHandle()
    {
        if (Handle is { IsDestroyed: false } h)
        {
            var range = EffectiveRange;
            h.AnchoredPosition = new Vector2(_raw.X * range, -_raw.Y * range);
        }
    }

    private void Raise(bool pressed)
    {
        try
        {
            PressChanged?.Invoke(pressed);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Press handler of joystick '{Name}'");
        }

        try
        {
            _onClick?.Invoke(pressed);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Joystick press handler");
        }
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        var len = v.Length();
        return float.IsNaN(len) ? Vector2.Zero : len > 1f ? v / len : v;
    }
}
