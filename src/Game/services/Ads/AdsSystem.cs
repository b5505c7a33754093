using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Template.Scripts.Ads;

/// <summary>
/// The one way the game shows rewarded videos: a caller asks under a placement name and gets one success flag
/// when the video is over, always on the main thread from this component's routine. The provider behind it is
/// shared by every scene's facade for the whole run. Callers report <c>AdAvailable</c> and <c>AdStarted</c> before
/// asking and <c>AdWatch</c> ("watched" or "canceled") from the answer, and grant the reward only on true.
/// </summary>
public sealed class AdsSystem : Component
{
    private static IAdsProvider? _adsProvider;

    private bool _lastRewardedClicked;
    private Routine? _current;

    /// <summary>The shared provider, or none while no platform services are attached.</summary>
    public static IAdsProvider? Provider => _adsProvider;

    /// <summary>
    /// Replaces the shared provider for the rest of the run and initialises it (a <see cref="FakeAdsProvider"/> to run
    /// without the service). Null drops it: the next facade to come to life makes one over the platform's mediation service.
    /// </summary>
    public static void UseProvider(IAdsProvider? provider)
    {
        if (!ReferenceEquals(_adsProvider, provider) && _adsProvider is IDisposable old)
        {
            old.Dispose();
        }

        _adsProvider = provider;
        provider?.Init();
    }

    /// <summary>False when the device has no network connection; otherwise whether the provider has a rewarded video ready.</summary>
    public bool IsAvailableRV()
    {
        var platform = PlatformServices.Current;
        if (platform is not null && !platform.Reachability.IsReachable)
        {
            return false;
        }

        return _adsProvider?.IsAvailableReward() ?? false;
    }

    /// <summary>
    /// Shows a rewarded video. A request still pending is dropped first and its caller never answered.
    /// With no video to show, <paramref name="onFinish"/> gets false inside this call.
    /// </summary>
    public void ShowRewarded(Action<bool>? onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (_current is { IsRunning: true })
        {
            StopRoutine(_current);
        }

        _current = StartRoutine(ShowAdsRoutine(onFinish, placement));
    }

    /// <summary>The provider's click report of the last rewarded video that ended.</summary>
    public bool ReturnClickedReward() => _lastRewardedClicked;

    public bool IsAvailableInter() => _adsProvider?.IsAvailableInter() ?? false;

    public void ShowInter(Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        if (_adsProvider is null)
        {
            onFinish(false);
            return;
        }

        _adsProvider.ShowInterstitial(onFinish, placement);
    }

    protected override void OnCreate() => Init();

    protected override void OnApplicationPause(bool paused) => PlatformServices.Current?.Ads.SetPaused(paused);

    private static void Init()
    {
        var platform = PlatformServices.Current;

        // A mediation provider belongs to the service it was made for; a new platform bundle starts a new run.
        if (_adsProvider is MediationAdsProvider stale && platform is not null && !ReferenceEquals(stale.Mediation, platform.Ads))
        {
            stale.Dispose();
            _adsProvider = null;
        }

        if (_adsProvider is not null)
        {
            return;
        }

        if (platform is null)
        {
            Log.Warning("Ads: no platform services are attached, so no rewarded videos can be shown.");
            return;
        }

        var provider = new MediationAdsProvider(platform.Ads, platform.Settings);
        _adsProvider = provider;
        provider.Init();
    }

    private IEnumerator ShowAdsRoutine(Action<bool>? onFinish, string placement)
    {
        var provider = _adsProvider;
        if (provider is null || !IsAvailableRV())
        {
            onFinish?.Invoke(false);
            yield break;
        }

        var request = new RewardedRequest();
        provider.ShowRewardedVideo(request.Complete, placement);

        // The provider's event may come from the service's own thread; the answer goes out from here, on the main thread.
        while (!request.Done)
        {
            yield return null;
        }

        onFinish?.Invoke(request.Success);
        _lastRewardedClicked = provider.ClickedOnRewarded();
    }

    /// <summary>The done and success flags of one request; its own object, so a dropped request can never complete a later one.</summary>
    private sealed class RewardedRequest
    {
        private volatile bool _success;
        private volatile bool _done;

        public bool Done => _done;

        public bool Success => _success;

        public void Complete(bool success)
        {
            _success = success;
            _done = true;
        }
    }
}
