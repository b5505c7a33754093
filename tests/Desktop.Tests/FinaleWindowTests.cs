using System.Numerics;
using Holdout.Content.Finale;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>The level's end in the real window: the boss knocks the wounded hero down, the player declines the revive and leaves from the finish screen.</summary>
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
            Assert.True(ClickUntil(run, window, EndScreens.DeclineButtonCentre, "finale: finish screen", 30), "declining did not lead to the finish screen: " + run.Output);
            Assert.True(ClickUntil(run, window, EndScreens.NextButtonCentre, "finale: left", 10), "continue did not leave the level: " + run.Output);
            Assert.False(run.HasExited, "the program stopped: " + run.Error);
            Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static bool ClickUntil(HostProcess.Running run, string window, Vector2 reference, string line, int attempts)
    {
        for (var i = 0; i < attempts; i++)
        {
            Xdo.Click(window, reference * Scale);
            if (run.WaitForOutputLine(line, TimeSpan.FromSeconds(1)) is not null)
            {
                return true;
            }
        }

        return false;
    }
}
