using System.Globalization;
using System.Text.RegularExpressions;
using Holdout.Desktop.Hosting;
using Holdout.Desktop.Tests.Support;
using Holdout.Engine.Core;

namespace Holdout.Desktop.Tests.Hosting;

public partial class FrameStatsTests
{
    [Fact]
    public void Every_frame_of_a_long_run_is_counted_and_its_allocation_measured_from_the_end_of_the_warm_up()
    {
        // The process's count is fed by hand, so the threads of other tests running meanwhile cannot move it.
        long total = 0;
        var stats = new FrameStats(_ => total);
        for (var i = 0; i < 150_000; i++)
        {
            // 1 ms frames, every twentieth 20 ms; a kilobyte allocated in each frame after the warm-up.
            if (i >= FrameStats.Warmup)
            {
                total += 1000;
            }

            var ms = i % 20 == 0 ? 20.0 : 1.0;
            stats.Add(ms / 2, ms / 2, ms);
        }

        var summary = stats.Summary("test");
        Assert.Contains("149970 frames", summary, StringComparison.Ordinal);
        Assert.Contains("5.0 % of frames over 16.7 ms", summary, StringComparison.Ordinal);
        Assert.Equal("1000", AllocatedPerFrame().Match(summary).Groups[1].Value);
    }

    [Fact]
    public void What_the_frames_that_load_a_scene_allocate_is_told_apart_from_play()
    {
        // The process's count is fed by hand: play allocates 8 bytes a frame, and every 2,000th frame builds a
        // scene of four megabytes.
        long total = 0;
        var stats = new FrameStats(_ => total);
        var loads = 0;
        for (var i = 0; i < 10_000 + FrameStats.Warmup; i++)
        {
            total += 8;
            if (i > FrameStats.Warmup && i % 2000 == 0)
            {
                total += 4 * 1024 * 1024;
                loads++;
            }

            stats.Add(1.0, 0, 1.0, loads);
        }

        // A scene's frame and the one after it (which starts it) are set apart.
        var summary = stats.Summary("test");
        var outside = OutsideLoads().Match(summary);
        Assert.True(outside.Success, summary);
        Assert.Equal("8", outside.Groups[1].Value);
        Assert.Equal("10", outside.Groups[2].Value);
        Assert.Equal("20.0", outside.Groups[3].Value);
        Assert.Equal("2105", AllocatedPerFrame().Match(summary).Groups[1].Value);
    }

    [Theory]
    [InlineData(0.25, 2.0, 2.0)] // most frames fast, p95 lands on the slow ones
    [InlineData(0.04, 1.0, 2.0)] // 4 % slow: p95 is a fast frame
    public void The_95th_percentile_is_within_one_percent(double slowShare, double expectedP95, double slow)
    {
        var stats = new FrameStats();
        var pass = stats.DefinePass("pass");
        const int frames = 10_000;
        for (var i = 0; i < frames + FrameStats.Warmup; i++)
        {
            var ms = i % 100 < slowShare * 100 ? slow : 1.0;
            stats.AddPass(pass, ms);
            stats.Add(ms, 0, ms);
        }

        var summary = stats.Summary("test");
        var p95 = double.Parse(PassP95().Match(summary).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(p95, expectedP95, expectedP95 * 1.01);
    }

    [Fact]
    public void A_headless_run_of_150000_frames_reports_them_all_with_each_game_pass()
    {
        var run = HostProcess.Run(["--headless", "--frames", "150000", "--seed", "3", "--stats"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(run.ExitCode == HostRunner.ExitOk, run.Error);
        Assert.Contains("stats (headless): 149970 frames", run.Output, StringComparison.Ordinal);
        foreach (var pass in Enum.GetNames<FramePass>())
        {
            Assert.Contains("game: " + (pass == "Ui" ? "UI" : pass.ToLowerInvariant()), run.Output, StringComparison.Ordinal);
        }
    }

    [GeneratedRegex(@"; (\d+) B allocated per frame")]
    private static partial Regex AllocatedPerFrame();

    [GeneratedRegex(@"; (\d+) B per frame outside the (\d+) frames that loaded or started a scene \(([\d.]+) MB in them\)")]
    private static partial Regex OutsideLoads();

    [GeneratedRegex(@"pass\s+[\d.]+ ms \(p95 ([\d.]+)\)")]
    private static partial Regex PassP95();
}
