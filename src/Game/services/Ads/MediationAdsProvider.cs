using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Template.Scripts.Ads;

/// <summary>
/// Rewarded videos and interstitials from the platform's ad mediation service. The service's events only
/// complete the pending callback (they may come from outside the frame loop) and ask for the next ad at once,
/// so availability returns as soon as the service has loaded it.
/// </summary>
public sealed class MediationAdsProvider : IAdsProvider, IDisposable
{
    // One initialisation per run; a run is the life of one mediation service.
    private static bool _triedToInit;
    private static IAdMediation? _triedOn;

    private readonly IAdMediation _mediation;
    private readonly Settings _settings;
    private Action<bool>? _finishRewardCallback;
    private Action<bool>? _finishIntertitialCallback;

    public MediationAdsProvider(IAdMediation mediation, Settings settings)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        ArgumentNullException.ThrowIfNull(settings);
        _mediation = mediation;
        _settings = settings;
    }

    /// <summary>The service this provider drives.</summary>
    public IAdMediation Mediation => _mediation;

    public void Init()
    {
        if (!_triedToInit || !ReferenceEquals(_triedOn, _mediation))
        {
            _triedToInit = true;
            _triedOn = _mediation;

            // The key goes to the service only; it is a secret and never logged.
            _mediation.Initialize(_settings.AdsAppKey);
            _mediation.ValidateIntegration();
        }

        Unsubscribe();
        _mediation.Closed += OnClosed;
        _mediation.ShowFailed += OnShowFailed;
        _mediation.Load(AdKind.RewardedVideo);
        _mediation.Load(AdKind.Interstitial);
    }

    public bool IsAvailableReward() => _mediation.IsAvailable(AdKind.RewardedVideo);

    public bool IsAvailableInter() => _mediation.IsAvailable(AdKind.Interstitial);

    public void ShowRewardedVideo(Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Log.Info($"Ads: showing a rewarded video for placement '{placement}'.");
        Volatile.Write(ref _finishRewardCallback, onFinish);
        _mediation.Show(AdKind.RewardedVideo, placement);
    }

    public void ShowInterstitial(Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        Volatile.Write(ref _finishIntertitialCallback, onFinish);
        _mediation.Show(AdKind.Interstitial, placement);
    }

    public bool ClickedOnRewarded() => false;

    public void Dispose() => Unsubscribe();

    private void Unsubscribe()
    {
        _mediation.Closed -= OnClosed;
        _mediation.ShowFailed -= OnShowFailed;
    }

    // Closing counts as success whether or not the video ran to its end.
    private void OnClosed(AdKind kind, string placement) => Finish(kind, true);

    private void OnShowFailed(AdKind kind, string placement, string reason) => Finish(kind, false);

    private void Finish(AdKind kind, bool success)
    {
        // Taken and cleared in one step: an event from another thread never answers the same request twice.
        var callback = kind == AdKind.RewardedVideo
            ? Interlocked.Exchange(ref _finishRewardCallback, null)
            : Interlocked.Exchange(ref _finishIntertitialCallback, null);
        try
        {
            callback?.Invoke(success);
        }
        finally
        {
            _mediation.Load(kind);
        }
    }
}
