/*
 * Turns each name in the scene catalogue into a test case of its own and runs the program headless
 * on it for 240 frames with a fixed seed, expecting exit code 0 and no error marker in either
 * output stream.
 */
using Holdout.Content;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>Every look-at scene the program offers runs headless for a few seconds without an error.</summary>
public class NamedScenesTests
{
    /// <summary>
    /// Read from the catalogue, so a scene added there is covered with no change here.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in SceneCatalog.Names)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_named_scene_runs_without_errors(string name)
    {
        var data = Directory.CreateTempSubdirectory("holdout-scene-").FullName;
        try
        {
            var run = HostProcess.Run(["--headless", "--scene", name, "--frames", "240", "--seed", "4", "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.DoesNotContain("[error]", run.Error + run.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
