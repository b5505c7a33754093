/*
 * Fans gameplay, shop and ad reports out to a list of IAnalytics providers. OnCreate finds the ads
 * facade and the wait system in the scene, then fills the list from the current platform services;
 * without those services the list stays empty until AddProvider is called, and a report then
 * reaches nobody. Reports are passed on in list order, but BuySkin lowercases its texts first,
 * AdAvailable turns its bool into a word, LevelFail lets one report through, and AdWatch goes
 * through a delay to SendAdWatch, which picks the final result word.
 */
using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Template.Scripts.Ads;

namespace Template.Scripts.Analytics;

/// <summary>
/// The single entry point for analytics: each report goes to every provider in list order (event reporting,
/// then product analytics). A watched-ad report waits half a second so that the ads facade has stored the
/// click report of the video that just ended.
/// </summary>
public sealed class AnalyticsHandler : Component
{
    public const float AdWatchDelay = 0.5f;

    private readonly List<IAnalytics> _providers = [];
    private AdsSystem? _adsSystem;
    private WaitSystem? _waitSystem;
    /// <summary>
    /// Set by the first LevelFail and reset in OnCreate; LevelFinish neither reads nor sets it, so
    /// a finish can still be reported after a failure.
    /// </summary>
    private bool _wasSentTransition;

    public IReadOnlyList<IAnalytics> Providers => _providers;

    /// <summary>Adds a provider after the active ones (a <see cref="LoggerAnalytics"/> while developing).</summary>
    public void AddProvider(IAnalytics provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _providers.Add(provider);
    }

    public void LevelStart(int index, string gameMode, int levelCount)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].LevelStart(index, gameMode, levelCount);
        }
    }

    public void LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].LevelFinish(index, gameMode, levelCount, time, result, continuee);
        }
    }

    public void WaveStart(int levelIndex, int wave)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].WaveStart(levelIndex, wave);
        }
    }

    public void WaveFinish(int levelIndex, int wave)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].WaveFinish(levelIndex, wave);
        }
    }

    /// <summary>Reported once in the handler's life; later calls do nothing.</summary>
    public void LevelFail(int index, int totalSeconds)
    {
        if (_wasSentTransition)
        {
            return;
        }

        // Set even when the list is empty, so a later call is dropped although a provider may have
        // been added in between.
        _wasSentTransition = true;
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].FailLevel(index, totalSeconds);
        }
    }

    /// <summary>Restarts are not reported.</summary>
    public void Restart(int index, int totalSeconds)
    {
    }

    public void BuySkin(string skin_type, string skin_name, string skin_rarity, string unlock_type)
    {
        ArgumentNullException.ThrowIfNull(skin_type);
        ArgumentNullException.ThrowIfNull(skin_name);
        ArgumentNullException.ThrowIfNull(skin_rarity);
        ArgumentNullException.ThrowIfNull(unlock_type);
        skin_type = skin_type.ToLowerInvariant();
        skin_name = skin_name.ToLowerInvariant();
        skin_rarity = skin_rarity.ToLowerInvariant();
        unlock_type = unlock_type.ToLowerInvariant();
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].BuySkin(skin_type, skin_name, skin_rarity, unlock_type);
        }
    }

    public void AdAvailable(string adType, string placement, bool result)
    {
        var text = result ? "success" : "not_available";
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].AdsAvailable(adType, placement, text);
        }
    }

    public void AdStarted(string adType, string placement, string result)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].AdsStarted(adType, placement, result);
        }
    }

    /// <summary>
    /// Sent <see cref="AdWatchDelay"/> seconds later: "clicked" for a watched video the facade reports as
    /// clicked, "watched" for another watched one, "canceled" for any other result. Lost if the scene ends first.
    /// </summary>
    public void AdWatch(string adType, string placement, string result)
    {
        if (_waitSystem is not null && !_waitSystem.IsDestroyed)
        {
            // The closure keeps the arguments, but whether the video was clicked is read only when
            // it runs, after the delay.
            _waitSystem.WaitRoutine(AdWatchDelay, () => SendAdWatch(adType, placement, result));
            return;
        }

        // Without a live wait system the handler runs the same delay as a routine of its own.
        StartRoutine(DelayedAdWatch(adType, placement, result));
    }

    public void RateUs(string show_reason, int rate_result)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].RateUs(show_reason, rate_result);
        }
    }

    public void CustomEvent(string adType, string eventType)
    {
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].CustomEvent(adType, eventType);
        }
    }

    protected override void OnCreate()
    {
        _wasSentTransition = false;
        _adsSystem = Scene.FindComponent<AdsSystem>();
        _waitSystem = Scene.FindComponent<WaitSystem>();
        // Providers added before this point are dropped, so AddProvider has to be called after
        // OnCreate to last.
        _providers.Clear();
        var platform = PlatformServices.Current;
        if (platform is null)
        {
            Log.Warning("Analytics: no platform services are attached, so no events are sent.");
            return;
        }

        _providers.Add(new ReportEventsAnalytics(platform.EventReporter, platform.Reachability));
        // Both providers share one event reporter; this constructor also initialises the product
        // service when that has not happened yet.
        _providers.Add(new DesignEventsAnalytics(platform.ProductAnalytics, platform.EventReporter));
    }

    private IEnumerator DelayedAdWatch(string adType, string placement, string result)
    {
        yield return new WaitSeconds(AdWatchDelay);
        SendAdWatch(adType, placement, result);
    }

    private void SendAdWatch(string adType, string placement, string result)
    {
        // Anything but the exact text "watched" becomes "canceled", so "Watched" does too, and the
        // facade is asked only for a watched video. With "watched", a true click answer gives
        // "clicked", while false or no facade in the scene gives "watched".
        var sent = result != "watched" ? "canceled" : _adsSystem is not null && _adsSystem.ReturnClickedReward() ? "clicked" : "watched";
        for (var i = 0; i < _providers.Count; i++)
        {
            _providers[i].AdsWatch(adType, placement, sent);
        }
    }
}
