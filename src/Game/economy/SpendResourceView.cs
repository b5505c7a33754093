/*
 * Fills the panel from each ShowSpendResourceUI signal, whose show flag opens or closes it, and
 * keeps the signal's action until a button click closes the panel and runs it.
 */
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>A small confirmation panel: a product, its price and a button that buys it.</summary>
public partial class SpendResourceView : InjectedComponent
{
    internal UiGroup? _canvasGroup;

    internal UiText? _productName;

    internal UiText? _productPrice;

    internal UiButton? _button;

    private Action? _action;

    public bool IsShown { get; private set; }

    public override void OnSyncStart()
    {
        _signalBus.Sub<ShowSpendResourceUI>(this, OnShowSpendResourceUI);
        _button?.Clicked.Add(OnButton);
        Show(false);
    }

    private void OnShowSpendResourceUI(ShowSpendResourceUI signal)
    {
        // Replaced on every signal, hiding ones included, so an action from an earlier offer does
        // not linger.
        _action = signal.action;
        if (_productName is not null)
        {
            _productName.Text = signal.productName ?? string.Empty;
        }

        if (_productPrice is not null)
        {
            _productPrice.Text = signal.productPrice ?? string.Empty;
        }

        Show(signal.show);
    }

    private void OnButton()
    {
        // Taken and cleared before the call, so a second click finds null and an action stored
        // during the call is not wiped.
        var action = _action;
        _action = null;
        Show(false);
        action?.Invoke();
    }

    private void Show(bool show)
    {
        // Set ahead of the null check, so the flag follows the last request even without a canvas
        // group.
        IsShown = show;
        if (_canvasGroup is null)
        {
            return;
        }

        Tween.Fade(_canvasGroup, show ? 1f : 0f, 0.2f);
        // Input switches at once, while the fade still has 0.2 s to run.
        _canvasGroup.Interactable = show;
        _canvasGroup.BlocksTaps = show;
    }
}
