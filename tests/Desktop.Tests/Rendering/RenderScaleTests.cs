using Holdout.Desktop.Rendering;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Tests.Rendering;

public class RenderScaleControllerTests
{
    /// <summary>Runs the controller on frames whose cost depends on the scale they were drawn at; returns the scale after each.</summary>
    private static List<float> Run(int frames, Func<int, float, double> cost)
    {
        var controller = new RenderScaleController();
        var scales = new List<float>(frames);
        for (var i = 0; i < frames; i++)
        {
            scales.Add(controller.Add(cost(i, controller.Scale)));
        }

        return scales;
    }

    private static int Changes(List<float> scales)
    {
        var n = 0;
        for (var i = 1; i < scales.Count; i++)
        {
            n += scales[i] != scales[i - 1] ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void Frames_over_budget_step_the_view_down_one_size_at_a_time_and_never_below_half()
    {
        // Every frame late, but three quarters of the pixels would fit: a step each quarter second it is judged.
        var scales = Run(1000, (_, _) => 20.0);
        var first = RenderScaleController.Settle + RenderScaleController.QuickWindow;
        Assert.Equal(1f, scales[first - 2]);
        Assert.Equal(0.75f, scales[first - 1]);
        Assert.Equal(0.5f, scales[(2 * first) - 1]);
        Assert.All(scales.Skip(2 * first), s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void Stalls_and_fast_frames_leave_the_full_view_alone()
    {
        // Loading and first compiles: a few very long frames among quick ones.
        var scales = Run(3000, (i, _) => i % 50 == 7 ? 300.0 : 6.0);
        Assert.All(scales, s => Assert.Equal(1f, s));
    }

    [Fact]
    public void A_load_that_eases_brings_the_full_view_back()
    {
        // A heavy stretch, then light play.
        var scales = Run(3000, (i, s) => i < 500 ? 40.0 * s * s : 4.0);
        Assert.Equal(0.5f, scales[499]);
        Assert.Equal(1f, scales[^1]);

        // Far too late for three quarters, it goes to half at once; back up a size at a time.
        Assert.Equal([1f, 0.5f, 0.75f, 1f], Sizes(scales));
    }

    [Theory]
    [InlineData(40.0, 1.0, 0.5f)] // even three quarters would run late: straight to half
    [InlineData(34.0, 1.0, 0.5f)]
    [InlineData(70.0, 0.0, 0.5f)] // not eased by fewer pixels at all: the smallest size, and there it stays
    [InlineData(24.0, 0.6, 0.5f)] // less than its share eased by three quarters: straight to half too
    [InlineData(18.0, 1.0, 0.75f)] // three quarters would fit: one step
    public void Frames_late_for_a_quarter_second_jump_at_once_to_the_size_they_fit(double fullMs, double pixelShare, float quickScale)
    {
        // pixelShare 1: the whole cost follows the pixels; 0: none of it does.
        var scales = Run(2000, (_, s) => fullMs * (1.0 - pixelShare + (pixelShare * s * s)));
        var quick = RenderScaleController.Settle + RenderScaleController.QuickWindow;
        Assert.Equal(1f, scales[quick - 2]);
        Assert.Equal(quickScale, scales[quick - 1]);
        var sizes = Sizes(scales);
        Assert.True(sizes.Count <= 3, "the view only goes down");
        Assert.Equal(sizes.OrderByDescending(s => s), sizes);
    }

    [Fact]
    public void A_quarter_second_of_mixed_frames_is_not_enough_to_jump()
    {
        // 11 of every 15 frames far too late, the rest quick: the regular count takes one step, after a second.
        var scales = Run(200, (i, _) => i % 15 < 11 ? 60.0 : 4.0);
        var first = RenderScaleController.Settle + RenderScaleController.DownWindow;
        Assert.Equal(1f, scales[first - 2]);
        Assert.Equal(0.75f, scales[first - 1]);
    }

    private static List<float> Sizes(List<float> scales)
    {
        var sizes = new List<float> { scales[0] };
        foreach (var s in scales)
        {
            if (s != sizes[^1])
            {
                sizes.Add(s);
            }
        }

        return sizes;
    }

    [Theory]
    [InlineData(18.0, 12.0)] // the smaller view fits but leaves no room: it stays
    [InlineData(18.0, 7.0)] // it leaves room, but the larger one does not fit: tried again ever more rarely
    public void A_view_size_that_does_not_fit_is_not_flickered_into(double fullMs, double threeQuarterMs)
    {
        var scales = Run(36_000, (_, s) => s == 1f ? fullMs : s == 0.75f ? threeQuarterMs : 3.0);
        Assert.Equal(0.75f, scales[^1]);
        Assert.InRange(Changes(scales), 1, 20);
        Assert.True(scales.Count(s => s == 1f) < scales.Count / 10, "most of the time is spent at the size that fits");
    }
}

[Collection(WindowCollection.Name)]
public class RenderScaleWindowTests
{
    [WindowFact]
    public void A_fixed_scale_repeats_its_picture_and_a_smaller_one_keeps_the_window_size_and_the_interface()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-scale-").FullName;
        try
        {
            var pictures = new Dictionary<string, PngImage>();
            foreach (var (name, scale) in new[] { ("a", "100"), ("b", "100"), ("half", "50") })
            {
                var path = Path.Combine(folder, name + ".png");
                var run = HostProcess.Run(["--scene", "fight-load", "--frames", "40", "--screenshot", path, "--seed", "7", "--size", "270x480", "--render-scale", scale]);
                Assert.True(run.ExitCode == 0, run.Error);
                pictures[name] = PngImage.Load(path);
            }

            var (a, b, half) = (pictures["a"], pictures["b"], pictures["half"]);
            Assert.Equal((a.Width, a.Height), (half.Width, half.Height));
            var changed = 0;
            for (var y = 0; y < a.Height; y++)
            {
                for (var x = 0; x < a.Width; x++)
                {
                    Assert.True(a[x, y] == b[x, y], $"the same scale drew ({x}, {y}) differently");
                    changed += a[x, y] == half[x, y] ? 0 : 1;
                }
            }

            // The view is softer at half scale, but it is the same view.
            Assert.InRange(changed, 1, a.Width * a.Height * 9 / 10);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

public class DisplaySettingsTests
{
    [Fact]
    public void The_3D_resolution_is_kept_in_the_data_folder_and_a_damaged_value_falls_back_to_auto()
    {
        var folder = Directory.CreateTempSubdirectory("holdout-display-").FullName;
        try
        {
            Assert.Equal(RenderScaleChoice.Auto, DisplaySettings.Load(folder).RenderScale);
            DisplaySettings.Load(folder).RenderScale = RenderScaleChoice.Half;
            Assert.Equal(RenderScaleChoice.Half, DisplaySettings.Load(folder).RenderScale);
            File.WriteAllText(Path.Combine(folder, DisplaySettings.FileName), "render-scale = 33\n");
            Assert.Equal(RenderScaleChoice.Auto, DisplaySettings.Load(folder).RenderScale);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
