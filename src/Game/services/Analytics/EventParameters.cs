/*
 * Builds the parameter lists for level start, level finish and skin unlock in one place, so
 * ReportEventsAnalytics and DesignEventsAnalytics send the same names in the same order; a change
 * here reaches both services.
 */
using Holdout.Engine.Platform;

namespace Template.Scripts.Analytics;

/// <summary>The parameters both analytics services take for the same events, named and ordered alike.</summary>
internal static class EventParameters
{
    public static AnalyticsParameters LevelStart(int index, string gameMode, int levelCount) => new AnalyticsParameters()
        .Add("level_number", index)
        .Add("level_count", levelCount)
        .Add("game_mode", gameMode);

    /// <summary>
    /// The Add calls do not follow the argument order: levelCount goes in before gameMode, as in
    /// LevelStart.
    /// </summary>
    public static AnalyticsParameters LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee) => new AnalyticsParameters()
        .Add("level_number", index)
        .Add("level_count", levelCount)
        .Add("game_mode", gameMode)
        .Add("time", time)
        .Add("result", result)
        .Add("continue", continuee);

    /// <summary>
    /// All four arguments are strings, so a swapped pair would still compile.
    /// </summary>
    public static AnalyticsParameters SkinUnlock(string skinType, string skinName, string skinRarity, string unlockType) => new AnalyticsParameters()
        .Add("skin_type", skinType)
        .Add("skin_name", skinName)
        .Add("skin_rarity", skinRarity)
        .Add("unlock_type", unlockType);
}
