/*
 * Checks the two time detectors against a clock and dates that the tests choose, so no test has to
 * wait. MissingDetector gets its time from TestClock and its updates from TimeService; it must
 * stay silent over ordinary frames and pass one long gap to its registered handler. DailyDetector
 * is asked how many days lie between the moment it stored and a given date.
 */
using Holdout.Engine.Platform;
using Template.Scripts.Savable;

namespace Holdout.Game.Tests.Persistence;

public class DetectorTests
{
    private sealed class Recorder : IMissingHandler
    {
        public List<double> Reports { get; } = [];

        public void OnMissing(double secondsMissing) => Reports.Add(secondsMissing);
    }

    [Fact]
    public void The_absence_detector_stays_quiet_at_60_fps_and_reports_a_90_second_suspension_once()
    {
        var clock = new TestClock();
        var time = new TimeService();
        using var store = new SavableAPI(new SavableContext("store.bin"), new MemoryFile(), manualPasses: true);
        var detector = new MissingDetector(store, time, 4, clock);
        var recorder = new Recorder();
        detector.Register(recorder);
        Assert.Equal(1, time.Count);

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // The clock moves before the update, so each update finds 1/60 of a second gone
                // by. Moving the clock alone, as done below, plays the suspension.
                clock.Advance(TimeSpan.FromSeconds(1.0 / 60.0));
                time.UpdateFromDriver(1f / 60f);
            }
        }

        Frames(600);
        Assert.Empty(recorder.Reports);

        clock.Advance(TimeSpan.FromSeconds(90));
        Frames(120);
        var report = Assert.Single(recorder.Reports);
        // The 90 seconds plus the 1/60 of the frame that follows make about 90.017, hence the
        // small room above 90.
        Assert.InRange(report, 90.0, 90.1);

        detector.UnRegister(recorder);
        clock.Advance(TimeSpan.FromSeconds(5));
        Frames(1);
        Assert.Single(recorder.Reports);
    }

    /// <summary>
    /// The day count is hours / 24, rounded: 11 is 0.46 and gives 0, 13 is 0.54 and gives 1. The
    /// exact halves show the rule: 36 is 1.5 and goes up to 2, 60 is 2.5 and goes down to 2, 84 is
    /// 3.5 and goes up to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(11, 0)]
    [InlineData(13, 1)]
    [InlineData(36, 2)]
    [InlineData(60, 2)]
    [InlineData(84, 4)]
    public void Whole_days_since_the_stored_moment_send_halves_to_the_even_neighbour(int hours, int days)
    {
        using var store = new SavableAPI(new SavableContext("store.bin"), new MemoryFile(), manualPasses: true);
        var detector = new DailyDetector(store, 9);
        var start = new DateTime(2030, 3, 1, 8, 0, 0);
        detector.SetCurrentDay(start);
        Assert.Equal(days, detector.GetCurrentDay(start.AddHours(hours)));
    }

    [Fact]
    public void With_nothing_stored_the_day_count_is_zero()
    {
        using var store = new SavableAPI(new SavableContext("store.bin"), new MemoryFile(), manualPasses: true);
        Assert.Equal(0, new DailyDetector(store, 9).GetCurrentDay(new DateTime(2030, 3, 1)));
    }
}
