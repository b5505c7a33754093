using Holdout.Engine.Core;
using Holdout.Engine.Platform;

namespace Template.Scripts.Analytics;

/// <summary>
/// Stand-in for the analytics entry point until the real one lands (this folder is then deleted): the two level
/// events go to the event-reporting service as the real handler's first provider sends them.
/// </summary>
public class AnalyticsHandler : Component
{
    public void LevelStart(int index, string gameMode, int levelCount) =>
        Report("level_start", new AnalyticsParameters().Add("level_number", index).Add("level_count", levelCount).Add("game_mode", gameMode));

    public void LevelFinish(int index, string gameMode, int levelCount, int time, string result, int continuee) =>
        Report("level_finish", new AnalyticsParameters().Add("level_number", index).Add("level_count", levelCount).Add("game_mode", gameMode)
            .Add("time", time).Add("result", result).Add("continue", continuee));

    private static void Report(string name, AnalyticsParameters parameters)
    {
        if (PlatformServices.Current?.EventReporter is { } reporter)
        {
            reporter.ReportEvent(name, parameters);
            reporter.Flush();
        }
    }
}
