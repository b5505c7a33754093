using Holdout.Engine.Core;
using Holdout.Engine.UI;

namespace Template.Scripts.UI;

/// <summary>
/// Pointer-over-interface tests. Every test clears and refills one class-wide result list (<see cref="RaycastMouse"/>),
/// so a call allocates nothing. The list is per thread because each game loop runs on its own thread.
/// </summary>
public static class UiHelper
{
    [ThreadStatic]
    private static List<UiElement>? _results;

    /// <summary>The elements hit by the last test, topmost first.</summary>
    public static IReadOnlyList<UiElement> Results => _results ??= [];

    /// <summary>True when the primary pointer's current screen position hits at least one element that takes taps.</summary>
    public static bool IsOnUi()
    {
        RaycastMouse();
        return Results.Count > 0;
    }

    /// <summary>
    /// True when <paramref name="target"/> is among the elements hit at the pointer's position. The target may be
    /// an element, any component or a scene object: it matches a hit element on the same scene object.
    /// </summary>
    public static bool IsOnUi(object? target)
    {
        RaycastMouse();
        var obj = target switch
        {
            SceneObject o => o,
            Component c => c.IsDestroyed ? null : c.SceneObject,
            _ => null,
        };
        if (obj is null)
        {
            return false;
        }

        var results = Results;
        for (var i = 0; i < results.Count; i++)
        {
            if (ReferenceEquals(results[i].SceneObject, obj))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Clears the result list and fills it with what lies under the primary pointer in the active scene.</summary>
    public static void RaycastMouse()
    {
        var results = _results ??= [];
        results.Clear();
        var loop = GameLoop.Current;
        if (loop?.Scenes.Active is not { } scene || UiSystem.Of(scene) is not { } ui)
        {
            return;
        }

        ui.RaycastAll(loop.Input.Pointer.Position, results);
    }
}
