/*
 * Runs the host program with command-line arguments and judges it from outside, by its exit code,
 * its output and the picture it saves. The screenshot test also builds the demo scene inside the
 * test process, takes its camera and projects two known markers, so the saved pixels are checked
 * against positions computed separately. The stress test repeats one run for two batching modes.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Scenes;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Core;
using EngineCamera = Holdout.Engine.Rendering.Camera;

namespace Holdout.Desktop.Tests;

/// <summary>The real program in a real window (Xvfb in CI): it draws, saves its last frame and is not mirrored.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    [WindowFact]
    public void TheDemoDrawsAndItsScreenshotMatchesTheEnginesProjection()
    {
        // The GUID keeps parallel or repeated runs apart, and neither this folder nor its parent
        // exists yet, so the program has to create both levels.
        var folder = Path.Combine(Path.GetTempPath(), "holdout-window-" + Guid.NewGuid().ToString("N"), "nested");
        var png = Path.Combine(folder, "demo.png");
        try
        {
            var run = HostProcess.Run(["--frames", "60", "--screenshot", png, "--seed", "5", "--size", "540x960", "--scene", "demo"]);
            Assert.True(run.ExitCode == HostRunner.ExitOk, $"exit {run.ExitCode}: {run.Error}");
            Assert.True(File.Exists(png), "no screenshot written (its folder must be created)");

            var image = PngImage.Load(png);
            Assert.Equal((540, 960), (image.Width, image.Height));
            Assert.True(image.DistinctColors() > 500, $"only {image.DistinctColors()} colours: the picture is flat");

            // The engine's own projection must land on the red post at +X and the blue one at -X: a mirrored
            // picture would swap them, a wrong camera would miss both.
            var camera = DemoCamera();
            var size = new Vector2(540, 960);
            var plus = camera.WorldToScreen(DemoScene.PlusXMarker, size);
            var minus = camera.WorldToScreen(DemoScene.MinusXMarker, size);
            Assert.True(plus.X > minus.X);
            var red = image.Average((int)plus.X, (int)plus.Y, 2);
            var blue = image.Average((int)minus.X, (int)minus.Y, 2);
            // A ratio tolerates shading and light: a red of 0.9 passes while green and blue both
            // stay below 0.5.
            Assert.True(red.R > 1.8f * MathF.Max(red.G, red.B), $"expected the red post at {plus}, found {red}");
            Assert.True(blue.B > 1.8f * MathF.Max(blue.R, blue.G), $"expected the blue post at {minus}, found {blue}");
        }
        finally
        {
            // Deletes the GUID folder, the parent of "nested", which may be absent if the run
            // failed early.
            var root = Path.GetDirectoryName(folder)!;
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    [WindowFact]
    public void TheStressSceneRunsInBothBatchingModes()
    {
        foreach (var mode in new[] { "instanced", "merged" })
        {
            var run = HostProcess.Run(["--frames", "40", "--scene", "stress", "--batching", mode, "--stats", "--size", "270x480"]);
            Assert.True(run.ExitCode == HostRunner.ExitOk, $"{mode}: exit {run.ExitCode}: {run.Error}");
            // The mode in the stats line shows that the option took effect; the exit code alone
            // would not.
            Assert.Contains($"stats ({mode}, ", run.Output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Uses seed 5, as the command line does, so both scenes are built from the same seed.
    /// </summary>
    private static EngineCamera DemoCamera()
    {
        var loop = new GameLoop(5);
        var scene = loop.Scenes.CreateEmpty("demo");
        using (scene.BeginBuild())
        {
            DemoScene.Build(scene);
        }

        return scene.FindComponent<EngineCamera>() ?? throw new InvalidOperationException("The demo has no camera.");
    }
}
