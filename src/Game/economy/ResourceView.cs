using Holdout.Engine.UI;

/// <summary>The level's display of the hero's resource and token counts, as plain integers.</summary>
public partial class ResourceView : InjectedComponent
{
    internal UiText? _resourceText;

    internal UiText? _jetonText;

    private int _shownResources = -1;
    private int _shownJetons = -1;

    public override void OnSyncStart() => _signalBus.Sub<OnUpdateResourceView>(this, OnUpdateView);

    // Texts are rebuilt only when a number changes.
    private void OnUpdateView(OnUpdateResourceView signal)
    {
        if (_resourceText is not null && signal.ResourceCount != _shownResources)
        {
            _shownResources = signal.ResourceCount;
            _resourceText.Text = signal.ResourceCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (_jetonText is not null && signal.JetonCount != _shownJetons)
        {
            _shownJetons = signal.JetonCount;
            _jetonText.Text = signal.JetonCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
