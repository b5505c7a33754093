using Holdout.Engine.Tweening;

namespace Holdout.Engine.UI;

/// <summary>
/// Controls a subtree: opacity multiplied down the tree, whether its widgets react (<see cref="Interactable"/>),
/// and whether its elements take taps at all (<see cref="BlocksTaps"/>; false lets taps pass to what lies below).
/// A non-interactable subtree still takes taps, so it keeps them from reaching what lies below, but nothing in it reacts.
/// </summary>
public sealed class UiGroup : UiComponent, IAlphaTarget
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksTaps = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha != value)
            {
                _alpha = value;
                MarkChanged();
            }
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                MarkChanged();
            }
        }
    }

    public bool BlocksTaps
    {
        get => _blocksTaps;
        set
        {
            if (_blocksTaps != value)
            {
                _blocksTaps = value;
                MarkChanged();
            }
        }
    }
}
