/*
 * Contract between AnalyticsHandler and the services or log that receive its reports; an
 * implementation may leave a method empty when it has nothing to send, as DesignEventsAnalytics
 * does for failures and restarts.
 */
namespace Template.Scripts.Analytics;

/// <summary>One analytics destination; the handler forwards every report to each of them in turn.</summary>
public interface IAnalytics
{
    void CustomEvent(string adType, string eventType);

    void LevelStart(int index, string gameMode, int levelCount);

    void LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee);

    void RateUs(string show_reason, int rate_result);

    void WaveStart(int levelIndex, int wave);

    void WaveFinish(int levelIndex, int wave);

    /// <summary>
    /// From the handler, result is "success" or "not_available".
    /// </summary>
    void AdsAvailable(string adType, string placement, string result);

    void AdsStarted(string adType, string placement, string result);

    /// <summary>
    /// From the handler, result is "clicked", "watched" or "canceled".
    /// </summary>
    void AdsWatch(string adType, string placement, string result);

    void BuySkin(string skin_type, string skin_name, string skin_rarity, string unlock_type);

    void FailLevel(int level, int totalSeconds);

    void Restart(int level, int totalSeconds);
}
