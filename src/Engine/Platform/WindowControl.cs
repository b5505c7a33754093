using System.Runtime.CompilerServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Platform;

/// <summary>
/// What the game may ask of the window it runs in: the full-screen state and a request to toggle it. The host
/// registers one per loop and applies requests on the window's thread; headless runs have none.
/// </summary>
public sealed class WindowControl
{
    private static readonly ConditionalWeakTable<GameLoop, WindowControl> ByLoop = new();

    private volatile bool _fullscreen;
    private volatile bool _toggleRequested;

    /// <summary>The window covers the screen without a border, as last reported by the host.</summary>
    public bool IsFullscreen
    {
        get => _fullscreen;
        set => _fullscreen = value;
    }

    public static WindowControl? For(GameLoop? loop) => loop is not null && ByLoop.TryGetValue(loop, out var control) ? control : null;

    public static void Attach(GameLoop loop, WindowControl control) => ByLoop.AddOrUpdate(loop, control);

    public static void Detach(GameLoop loop) => ByLoop.Remove(loop);

    /// <summary>Asks the host to switch between windowed and full screen at its next frame.</summary>
    public void RequestToggle() => _toggleRequested = true;

    /// <summary>For the host: true once per request.</summary>
    public bool TakeToggleRequest()
    {
        if (!_toggleRequested)
        {
            return false;
        }

        _toggleRequested = false;
        return true;
    }
}
