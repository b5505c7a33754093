using System.Numerics;

namespace Holdout.Engine.UI;

/// <summary>Hit testing: which elements that take taps lie under a window point, topmost first.</summary>
public sealed partial class UiSystem
{
    /// <summary>Every element that takes taps at a window point, topmost first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiElement> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EnsureFrame();
        Layout(false);
        FindHits(screenPoint, results);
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

    private static bool Hits(UiElement e, Vector2 p)
    {
        var r = e.Rect;
        return !e.IsDestroyed && e.IsActiveAndEnabled && r.ScreenRect.Contains(p) && (!r.IsClipped || r.ClipRect.Contains(p));
    }

    private UiElement? RaycastTop(Vector2 p) => FindHits(p, null);

    // Canvases and their elements topmost first: the first hit is returned, or with a list every hit is added to it.
    private UiElement? FindHits(Vector2 p, List<UiElement>? all)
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
                if (!Hits(hits[i], p))
                {
                    continue;
                }

                if (all is null)
                {
                    return hits[i];
                }

                all.Add(hits[i]);
            }
        }

        return null;
    }
}
