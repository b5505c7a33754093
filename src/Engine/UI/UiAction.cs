using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// The list of actions a widget runs (a button's tap). Invoking allocates nothing; a failing action is logged
/// and the others still run.
/// </summary>
public sealed class UiAction
{
    private Action[] _actions = [];

    public int Count => _actions.Length;

    public void Add(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions = [.. _actions, action];
    }

    /// <summary>Removes the last registration of <paramref name="action"/>.</summary>
    public bool Remove(Action action)
    {
        var i = Array.LastIndexOf(_actions, action);
        if (i < 0)
        {
            return false;
        }

        var next = new Action[_actions.Length - 1];
        Array.Copy(_actions, next, i);
        Array.Copy(_actions, i + 1, next, i, _actions.Length - i - 1);
        _actions = next;
        return true;
    }

    public void Clear() => _actions = [];

    /// <summary>Replaces every action with this one.</summary>
    public void Set(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions = [action];
    }

    public void Invoke()
    {
        // Actions added or removed while running take effect next time.
        var actions = _actions;
        for (var i = 0; i < actions.Length; i++)
        {
            try
            {
                actions[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI action");
            }
        }
    }
}
