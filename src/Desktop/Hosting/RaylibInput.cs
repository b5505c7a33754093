using System.Numerics;
using Holdout.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// Copies raylib's input of this frame into the engine's snapshot: mouse as the primary pointer, keys, gamepad left
/// stick. A blocked frame (the sponsored video has the input) reads as everything let go.
/// </summary>
internal static class RaylibInput
{
    private const float StickDeadZone = 0.15f;

    private static readonly KeyboardKey[] Map = BuildMap();
    private static bool _wasFocused = true;

    public static void Fill(InputState input, Vector2 screenSize, bool blocked, float wheel)
    {
        input.ScreenSize = screenSize;

        // Focus lost mid-press would leave keys stuck down; without a window manager focus is never reported, so only a real loss counts.
        var focused = IsWindowFocused();
        if (_wasFocused && !focused)
        {
            input.ReleaseAll();
        }

        _wasFocused = focused;

        input.PointerHovers = true;
        input.SetPointer(GetMousePosition(), !blocked && IsMouseButtonDown(MouseButton.Left));
        input.Wheel = blocked ? 0f : wheel;
        for (var k = 1; k < Map.Length; k++)
        {
            if (Map[k] != KeyboardKey.Null)
            {
                input.SetKey((Key)k, !blocked && IsKeyDown(Map[k]));
            }
        }

        var connected = IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        if (connected && !blocked)
        {
            // Raylib's stick Y grows downwards; the engine's grows upwards.
            var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            input.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        }
        else
        {
            input.LeftStick = Vector2.Zero;
        }
    }

    /// <summary>Raylib key for each engine key (Null where there is none).</summary>
    internal static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        return map;
    }
}
