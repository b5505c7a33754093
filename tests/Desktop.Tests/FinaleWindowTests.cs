using System.Numerics;
using System.Text.Json;
using Holdout.Content.Finale;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>The level's end in the real program: a headless win by helicopter, and in the window a lost level left through the end screens.</summary>
[Collection(WindowCollection.Name)]
public class FinaleWindowTests
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);

    // The window is half the 1080 x 1920 reference.
    private const float Scale = 0.5f;

    [XdoFact]
    public void DecliningTheReviveLeadsToTheFinishScreenAndContinueLeavesTheLevel()
    {
        var data = Directory.CreateTempSubdirectory("holdout-finale-window-").FullName;
        try
        {
            using var run = HostProcess.Start(["--scene", "boss", "--size", "540x960", "--seed", "1", "--frames", "36000", "--data-dir", data]);
            Assert.True(run.WaitForOutputLine("finale: revive offer", LineTimeout) is not null, "the revive offer never came: " + run.Error);
            var window = Xdo.FindWindow(run.Id, TimeSpan.FromSeconds(30));

            // The decline button shows three seconds into the offer; until then a tap there reaches nothing.
            Assert.True(Xdo.ClickUntil(run, window, EndScreens.DeclineButtonCentre * Scale, "finale: finish screen", 30, TimeSpan.FromSeconds(1)), "declining did not lead to the finish screen: " + run.Output);
            Assert.True(Xdo.ClickUntil(run, window, EndScreens.NextButtonCentre * Scale, "finale: left", 10, TimeSpan.FromSeconds(1)), "continue did not leave the level: " + run.Output);
            Assert.False(run.HasExited, "the program stopped: " + run.Error);
            Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void TheProgramWinsTheFirstLevelByHelicopterHeadlessAndPaysTheDoubledEarningsOnce()
    {
        var data = Directory.CreateTempSubdirectory("holdout-finale-run-").FullName;
        try
        {
            var run = HostProcess.Run(["--headless", "--scene", "level1", "--autoplay", "--frames", "16000", "--seed", "3", "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("Ignore second time call", run.Error, StringComparison.Ordinal);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            int Int(string key) => prefs.RootElement.TryGetProperty(key, out var v) ? v.GetProperty("int").GetInt32() : -1;

            // The only stage of the build: the win is recorded but unlocks nothing; the level can no longer be resumed.
            Assert.Equal(0, Int("lastPlayedStage"));
            Assert.Equal(-1, Int("stage1Unlocked"));
            Assert.Equal(Int("stage0maxWave"), Int("stage0bestWave"));
            Assert.Equal(0, Int("lastProgressLevelID"));
            var money = Int("PlayerMoney");
            Assert.True(money > 0 && money % 2 == 0, $"money {money}");

            var events = File.ReadAllLines(Path.Combine(data, "analytics-events.jsonl"));
            Assert.Contains(events, e => e.Contains("\"video_ads_watch\"", StringComparison.Ordinal) && e.Contains("\"double_earn\"", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
