/*
 * Turns each report into one info line in the log, wrapped in a red colour tag. Level, wave and
 * rating reports go through Write, which fills a format string; ad reports share WriteAd, and skin
 * and custom events are joined directly. It keeps no state and contacts no service, so it can run
 * beside the other providers once AnalyticsHandler.AddProvider has taken it.
 */
using System.Globalization;
using Holdout.Engine.Core;

namespace Template.Scripts.Analytics;

/// <summary>Readable log lines of every report, for development; not among the handler's providers unless added.</summary>
public sealed class LoggerAnalytics : IAnalytics
{
    public void RateUs(string show_reason, int rate_result) => Write("<color=red>RateUs:Reason{0}: RateResult:{1}</color>", show_reason, rate_result);

    /// <summary>
    /// Level 2, wave 3 gives "LevelStart2: WaveStart:3" inside the colour tag.
    /// </summary>
    public void WaveStart(int levelIndex, int wave) => Write("<color=red>LevelStart{0}: WaveStart:{1}</color>", levelIndex, wave);

    public void WaveFinish(int levelIndex, int wave) => Write("<color=red>LevelStart{0}: WaveFinish:{1}</color>", levelIndex, wave);

    public void AdsAvailable(string adType, string placement, string result) => WriteAd("<color=red>AdAvailable:AdType:", adType, placement, result);

    public void AdsStarted(string adType, string placement, string result) => WriteAd("<color=red>AdStarted:AdType:", adType, placement, result);

    public void AdsWatch(string adType, string placement, string result) => WriteAd("<color=red>AdWatch:AdType:", adType, placement, result);

    public void BuySkin(string skin_type, string skin_name, string skin_rarity, string unlock_type) =>
        Log.Info(string.Concat(["<color=red>SkinType:", skin_type, "||SkinName:", skin_name, "||SkinRarity:", skin_rarity, "||UnlockType:", unlock_type, "</color>"]));

    public void CustomEvent(string adType, string eventType) => Log.Info(string.Concat("<color=red>Custom_", adType, "_", eventType, "</color>"));

    public void LevelStart(int index, string gameMode, int levelCount) =>
        Write("<color=red>LevelStart_{0}|GameMode:{1}|LevelCount:{2}</color>", index, gameMode, levelCount);

    public void LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee) =>
        Write("<color=red>LevelFinish_{0}|GameMode:{1}|LevelCount:{2}|Time:{3}|Result:{4}|Continue:{5}</color>", index, gameMode, levelCount, time, result, continuee);

    public void FailLevel(int level, int totalSeconds) => Write("<color=red>FailLevel_{0}: {1} seconds</color>", level, totalSeconds);

    public void Restart(int level, int totalSeconds) => Write("<color=red>Restart_{0}: {1} seconds</color>", level, totalSeconds);

    /// <summary>
    /// The head must open the colour tag, because only the closing one is added here. With
    /// "rewarded", "shop" and "watched", AdsWatch logs "AdWatch:AdType:rewarded: Placement:shop:
    /// Result:watched" between the tags.
    /// </summary>
    private static void WriteAd(string head, string adType, string placement, string result) =>
        Log.Info(string.Concat([head, adType, ": Placement:", placement, ": Result:", result, "</color>"]));

    /// <summary>
    /// A placeholder without a matching argument makes string.Format throw, so both must change
    /// together. Braces inside an argument are printed as they are, since only the format is
    /// parsed.
    /// </summary>
    private static void Write(string format, params object?[] args) => Log.Info(string.Format(CultureInfo.InvariantCulture, format, args));
}
