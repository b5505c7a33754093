using Holdout.Engine.UI;

/// <summary>The level's display of the hero's resource and token counts, as plain integers.</summary>
public partial class ResourceView : InjectedComponent
{
    internal UiText? _resourceText;

    internal UiText? _jetonText;

    /// <summary>The "+N" over each counter.</summary>
    internal UiText? _resourceGainText;

    internal UiText? _jetonGainText;

    private int _shownResources = -1;
    private int _shownJetons = -1;
    private GainPopup? _resourceGain;
    private GainPopup? _jetonGain;

    public GainPopup? ResourceGain => _resourceGain;

    public GainPopup? JetonGain => _jetonGain;

    public override void OnSyncStart()
    {
        _resourceGain = new GainPopup(_resourceGainText);
        _jetonGain = new GainPopup(_jetonGainText);
        _signalBus.Sub<OnUpdateResourceView>(this, OnUpdateView);
    }

    protected override void OnUpdate()
    {
        var dt = Scene.Loop.Time.DeltaTime;
        _resourceGain?.Tick(dt);
        _jetonGain?.Tick(dt);
    }

    // Texts are rebuilt only when a number changes.
    private void OnUpdateView(OnUpdateResourceView signal)
    {
        if (_resourceText is not null && signal.ResourceCount != _shownResources)
        {
            // Only a rise that follows a shown count is a pickup; the first count and payments are not.
            if (_shownResources >= 0)
            {
                _resourceGain?.Add(signal.ResourceCount - _shownResources);
            }

            _shownResources = signal.ResourceCount;
            _resourceText.Text = signal.ResourceCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (_jetonText is not null && signal.JetonCount != _shownJetons)
        {
            if (_shownJetons >= 0)
            {
                _jetonGain?.Add(signal.JetonCount - _shownJetons);
            }

            _shownJetons = signal.JetonCount;
            _jetonText.Text = signal.JetonCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
