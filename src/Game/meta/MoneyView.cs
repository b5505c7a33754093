/*
 * Puts the player's money on screen and shows or hides the in-level money block. The menu counter
 * takes its first value from the money system, then follows the amounts carried by signals, while
 * the plain text reads the balance once at start. The level block only toggles its root object.
 */
using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>The menu's money counter: counts over one second to every new value it is sent.</summary>
public sealed partial class MoneyView : InjectedComponent
{
    [In]
    private MoneySystem? _moneySystem;

    internal UiText? _moneyText;

    /// <summary>
    /// The last amount sent, which may be ahead of the number on show during a count.
    /// </summary>
    private int _prevValue;
    private int _shown;

    /// <summary>The number on show.</summary>
    public int Shown => _shown;

    public override void OnSyncStart()
    {
        if (_moneySystem is not null)
        {
            _prevValue = _moneySystem.PlayerMoney;
            Show(_prevValue);
        }
    }

    [Sub]
    private void OnUpdateMoneyView(UpdateMoneyView signal)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(SmoothMoneySpend(_prevValue, signal.count));
        }
        else
        {
            Show(signal.count);
        }

        _prevValue = signal.count;
    }

    public IEnumerator SmoothMoneySpend(int from, int to)
    {
        var t = 0f;
        while (t < 1f)
        {
            // From 100 to 200, t = 0.25 shows 125.
            Show((int)MathF.Round(from + ((to - from) * t), MidpointRounding.ToEven));
            t += Time.DeltaTime;
            yield return null;
        }

        // Lands on the exact amount, since the loop ends before t = 1 is drawn and float
        // arithmetic rounds large integers.
        Show(to);
    }

    private void Show(int value)
    {
        // The text check lets a first value of 0 through: _shown already starts at 0, but an empty
        // label still needs writing.
        if (value == _shown && _moneyText is { Text.Length: > 0 })
        {
            return;
        }

        _shown = value;
        if (_moneyText is not null)
        {
            _moneyText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>Shows the player's money once, at the start.</summary>
public sealed partial class MoneyText : InjectedComponent
{
    [In]
    private MoneySystem? _money;

    internal UiText? _text;

    public override void OnSyncStart()
    {
        if (_text is not null)
        {
            // Without a money system the label reads 0.
            _text.Text = (_money?.PlayerMoney ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }
}

namespace Template.Scripts.UI.Helpers
{
    /// <summary>The level's money block: shown only while the level is being played.</summary>
    public sealed partial class MoneyView : InjectedComponent
    {
        internal SceneObject? _root;

        public override void OnSyncStart() => _root?.SetActive(false);

        [Sub]
        private void OnStartLevel(OnStartLevel signal) => _root?.SetActive(true);

        [Sub]
        private void OnFinish(FinishSignal signal) => _root?.SetActive(false);
    }
}
