/*
 * Translates reports into calls on the product-analytics service: level, rating and skin reports
 * become design events, waves become progression events and ad reports become ad events. Custom
 * events are the exception and go through the event reporter. The constructor initialises the
 * product service if needed, so the report methods do not check for it. Level failures and
 * restarts are accepted but send nothing.
 */
using System.Globalization;
using Holdout.Engine.Platform;

namespace Template.Scripts.Analytics;

/// <summary>Design, progression and ad events for the product-analytics service, which it initialises on first use.</summary>
public sealed class DesignEventsAnalytics : IAnalytics
{
    /// <summary>The ad network named in ad events: our mediation service.</summary>
    public const string AdNetwork = "ad_mediation";

    private readonly IProductAnalytics _product;
    private readonly IEventReporter _reporter;

    public DesignEventsAnalytics(IProductAnalytics product, IEventReporter reporter)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(reporter);
        _product = product;
        _reporter = reporter;
        // A service that already reports itself initialised is left alone, so building this
        // provider on a running service does not start it again.
        if (!_product.IsInitialized)
        {
            _product.Initialize();
        }
    }

    /// <summary>Custom events go to the event-reporting service, as the other provider sends them.</summary>
    public void CustomEvent(string adType, string eventType)
    {
        _reporter.ReportEvent(adType + "_" + eventType);
        _reporter.Flush();
    }

    public void LevelStart(int index, string gameMode, int levelCount) =>
        _product.DesignEvent("level_start", EventParameters.LevelStart(index, gameMode, levelCount));

    public void LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee) =>
        _product.DesignEvent("level_finish", EventParameters.LevelFinish(index, gameMode, levelCount, time, result, continuee));

    /// <summary>
    /// Only the rating is sent; show_reason is not passed on here, while ReportEventsAnalytics does
    /// send it.
    /// </summary>
    public void RateUs(string show_reason, int rate_result) =>
        _product.DesignEvent("rate_us", new AnalyticsParameters().Add("rate_result", rate_result));

    /// <summary>
    /// The level index names the progression and the wave is left out, so waves 1 and 2 of level 3
    /// both send Start with "3".
    /// </summary>
    public void WaveStart(int levelIndex, int wave) =>
        _product.ProgressionEvent(ProgressionStatus.Start, levelIndex.ToString(CultureInfo.InvariantCulture));

    public void WaveFinish(int levelIndex, int wave) =>
        _product.ProgressionEvent(ProgressionStatus.Complete, levelIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A request is recorded for "success" and "not_available" alike, since result is not passed
    /// on.
    /// </summary>
    public void AdsAvailable(string adType, string placement, string result) => _product.AdEvent(AdAction.Request, KindOf(adType), AdNetwork, placement);

    public void AdsStarted(string adType, string placement, string result) => _product.AdEvent(AdAction.Show, KindOf(adType), AdNetwork, placement);

    // Sent whatever the result: the product service counts finished ads, not granted rewards.
    public void AdsWatch(string adType, string placement, string result) => _product.AdEvent(AdAction.RewardReceived, KindOf(adType), AdNetwork, placement);

    public void BuySkin(string skin_type, string skin_name, string skin_rarity, string unlock_type) =>
        _product.DesignEvent("skin_unlock", EventParameters.SkinUnlock(skin_type, skin_name, skin_rarity, unlock_type));

    public void FailLevel(int level, int totalSeconds)
    {
    }

    public void Restart(int level, int totalSeconds)
    {
    }

    /// <summary>
    /// Exact, case-sensitive match: "rewarded" gives RewardedVideo; any other text, null included,
    /// gives Interstitial.
    /// </summary>
    private static AdKind KindOf(string adType) => adType == "rewarded" ? AdKind.RewardedVideo : AdKind.Interstitial;
}
