/*
 * Sends reports to the event-reporting service as a name plus ordered parameters. Level, wave,
 * rating and custom reports go through ReportAndFlush; ad and skin reports call ReportEvent alone
 * and are not flushed here. FailLevel and Restart share ReportFailure, and the three ad reports
 * share AdParameters, which adds the connection state.
 */
using Holdout.Engine.Platform;

namespace Template.Scripts.Analytics;

/// <summary>Named events with ordered parameters for the event-reporting service. Level and rating events are sent at once.</summary>
public sealed class ReportEventsAnalytics : IAnalytics
{
    private readonly IEventReporter _reporter;
    private readonly IReachability _reachability;

    public ReportEventsAnalytics(IEventReporter reporter, IReachability reachability)
    {
        ArgumentNullException.ThrowIfNull(reporter);
        ArgumentNullException.ThrowIfNull(reachability);
        _reporter = reporter;
        _reachability = reachability;
    }

    /// <summary>
    /// Sent as a name without parameters: "rewarded" and "click" give "rewarded_click".
    /// </summary>
    public void CustomEvent(string adType, string eventType) => ReportAndFlush(adType + "_" + eventType, null);

    public void LevelStart(int index, string gameMode, int levelCount) =>
        ReportAndFlush("level_start", EventParameters.LevelStart(index, gameMode, levelCount));

    public void LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee) =>
        ReportAndFlush("level_finish", EventParameters.LevelFinish(index, gameMode, levelCount, time, result, continuee));

    public void RateUs(string show_reason, int rate_result) =>
        ReportAndFlush("rate_us", new AnalyticsParameters()
            .Add("show_reason", show_reason)
            .Add("rate_result", rate_result));

    public void WaveStart(int levelIndex, int wave) =>
        ReportAndFlush("level_number", new AnalyticsParameters().Add("level_number", levelIndex));

    public void WaveFinish(int levelIndex, int wave) =>
        ReportAndFlush("level_wave_finish", new AnalyticsParameters()
            .Add("level_number", levelIndex)
            .Add("level_wave", wave)
            .Add("result", "complete"));

    public void AdsAvailable(string adType, string placement, string result) => _reporter.ReportEvent("video_ads_available", AdParameters(adType, placement, result));

    public void AdsStarted(string adType, string placement, string result) => _reporter.ReportEvent("video_ads_started", AdParameters(adType, placement, result));

    public void AdsWatch(string adType, string placement, string result) => _reporter.ReportEvent("video_ads_watch", AdParameters(adType, placement, result));

    public void BuySkin(string skin_type, string skin_name, string skin_rarity, string unlock_type) =>
        _reporter.ReportEvent("skin_unlock", EventParameters.SkinUnlock(skin_type, skin_name, skin_rarity, unlock_type));

    public void FailLevel(int level, int totalSeconds) => ReportFailure(level, totalSeconds);

    /// <summary>
    /// Sends the same event as FailLevel; AnalyticsHandler.Restart forwards nothing, so a restart
    /// gets here only by a direct call.
    /// </summary>
    public void Restart(int level, int totalSeconds) => ReportFailure(level, totalSeconds);

    /// <summary>
    /// Shares the event name "level_finish" with LevelFinish but carries three parameters;
    /// level_count, game_mode and continue are absent. Level 4 failed after 90 seconds gives
    /// level_number 4, result "fail", time 90.
    /// </summary>
    private void ReportFailure(int level, int totalSeconds) =>
        ReportAndFlush("level_finish", new AnalyticsParameters()
            .Add("level_number", level)
            .Add("result", "fail")
            .Add("time", totalSeconds));

    /// <summary>
    /// Reachability is read when the event is built, so a watched-ad report carries the connection
    /// state after the handler's delay, not at the moment the video closed. Reachable gives 1,
    /// otherwise 0.
    /// </summary>
    private AnalyticsParameters AdParameters(string adType, string placement, string result) =>
        new AnalyticsParameters()
            .Add("ad_type", adType)
            .Add("placement", placement)
            .Add("result", result)
            .Add("connection", _reachability.IsReachable ? 1 : 0);

    private void ReportAndFlush(string name, AnalyticsParameters? parameters)
    {
        // Reported before the flush, so that the flush covers this event too; parameters is null
        // for custom events.
        _reporter.ReportEvent(name, parameters);
        _reporter.Flush();
    }
}
