using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;

namespace Holdout.Desktop.Tests;

/// <summary>
/// The figures read from content draw exactly the pictures they drew when they were code: the zombie gallery,
/// the builder, the stand-in hero, the soldiers, the boss, the hero skins and the first level, each taken with a fixed seed and
/// frame count and compared pixel for pixel with a reference in References/.
/// </summary>
[Collection(WindowCollection.Name)]
public class FigurePictureTests
{
    /// <summary>Scene to open, and the reference picture it must match.</summary>
    public static TheoryData<string, string> Scenes => new()
    {
        { "zombies", "zombies" },
        { "constructions", "constructions" },
        { "pickups", "pickups" },
        { "units", "units" },
        { "boss", "boss" },
        { "skins", "skins" },
        { "2", "level1" },
    };

    [WindowTheory]
    [MemberData(nameof(Scenes))]
    public void A_figure_scene_draws_its_reference_picture_pixel_for_pixel(string scene, string reference)
    {
        var folder = Directory.CreateTempSubdirectory("holdout-figures-").FullName;
        try
        {
            var png = Path.Combine(folder, reference + ".png");
            var run = HostProcess.Run(["--scene", scene, "--frames", "120", "--seed", "7", "--size", "270x480", "--render-scale", "100", "--data-dir", Path.Combine(folder, "data"), "--screenshot", png]);
            Assert.True(run.ExitCode == HostRunner.ExitOk, $"exit {run.ExitCode}: {run.Error}");

            var expected = PngImage.Load(Path.Combine(AppContext.BaseDirectory, "References", reference + ".png"));
            var actual = PngImage.Load(png);
            Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
            var differ = 0;
            for (var y = 0; y < actual.Height; y++)
            {
                for (var x = 0; x < actual.Width; x++)
                {
                    if (actual[x, y] != expected[x, y])
                    {
                        differ++;
                    }
                }
            }

            // The render scale is fixed: left to itself it follows the machine's speed. A picture that changes on
            // purpose gets a new reference: the same command with --screenshot tests/Desktop.Tests/References/NAME.png.
            Assert.True(differ == 0, $"{differ} of {actual.Width * actual.Height} pixels differ from References/{reference}.png");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
