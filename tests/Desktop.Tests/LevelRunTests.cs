/*
 * Runs the program as a process of its own on a fixed seed and judges it from outside: by its exit
 * code, its log text and the prefs.json it leaves in a temporary data folder. The folder goes
 * whether or not the checks pass.
 */
using System.Text.Json;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>The real program plays the first level by itself, headless, from the start screen into the waves.</summary>
public class LevelRunTests
{
    [Fact]
    public void TheAutopilotPlaysTheFirstLevelWithoutErrorsAndTheProgressIsSaved()
    {
        var data = Directory.CreateTempSubdirectory("holdout-level-").FullName;
        try
        {
            var run = HostProcess.Run(["--headless", "--scene", "level1", "--autoplay", "--frames", "3600", "--seed", "2", "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.DoesNotContain("[error]", run.Error, StringComparison.Ordinal);
            Assert.Contains("level_start", run.Error + run.Output, StringComparison.Ordinal);

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
            // Each pref is an object keyed by the type of its value, so a missing key, or a value
            // stored under another type, throws here and fails the test.
            int Int(string key) => prefs.RootElement.GetProperty(key).GetProperty("int").GetInt32();
            Assert.Equal(1, Int("level0_attempt"));
            Assert.Equal(1, Int("lastProgressLevelID"));
            Assert.True(Int("lastProgressInternalWaveID") >= 1, "the autopilot got past the first sub-wave");
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
