/*
 * Checks the reporters that write analytics as one JSON object per line by reading their files
 * back from a temporary folder, and the recording reporter through its in-memory list. xUnit
 * builds a new instance of the class for each test case, so the folder and the hand-driven clock
 * are not shared between cases, and Dispose releases the folder afterwards. Where logging matters,
 * a test opens Log.Capture before reporting, because the reporters also write to the log.
 */
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Tests.Storage;

namespace Holdout.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The 250 milliseconds are there to show that the written time keeps its fraction of a second.
    /// </summary>
    private readonly TestClock _clock = new(new DateTime(2030, 5, 6, 7, 8, 9, 250, DateTimeKind.Utc));

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_reported_event_is_one_json_line_with_time_name_and_typed_parameters_in_order()
    {
        var path = _folder.File(JsonLinesEventReporter.FileName);
        var reporter = new JsonLinesEventReporter(path, _clock, enabled: true);
        using var capture = Log.Capture();

        reporter.ReportEvent("level_start", new AnalyticsParameters { { "level_number", 3 }, { "level_count", 2 }, { "game_mode", "classic" } });
        _clock.Advance(TimeSpan.FromSeconds(1));
        // The value holds a raw line break and quotes. Left unescaped, the break would split the
        // event in two and the file would have four lines.
        reporter.ReportEvent("skin_unlock", new AnalyticsParameters { { "skin_name", "line\nbreak \"quoted\" Zoë" }, { "ratio", 0.5 } });
        reporter.ReportEvent("rewarded_start");
        reporter.Flush();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);

        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2030-05-06T07:08:09.250Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("level_start", first.RootElement.GetProperty("name").GetString());
        var parameters = first.RootElement.GetProperty("parameters").EnumerateObject().ToArray();
        Assert.Equal(["level_number", "level_count", "game_mode"], parameters.Select(p => p.Name));
        // A number must be written as a JSON number, not as the text "3".
        Assert.Equal(JsonValueKind.Number, parameters[0].Value.ValueKind);
        Assert.Equal(3, parameters[0].Value.GetInt32());
        Assert.Equal("classic", parameters[2].Value.GetString());

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("line\nbreak \"quoted\" Zoë", second.RootElement.GetProperty("parameters").GetProperty("skin_name").GetString());
        Assert.Equal(0.5, second.RootElement.GetProperty("parameters").GetProperty("ratio").GetDouble());

        using var third = JsonDocument.Parse(lines[2]);
        // An event without parameters still has the property, as an empty object, so GetProperty
        // does not throw here.
        Assert.Empty(third.RootElement.GetProperty("parameters").EnumerateObject());

        Assert.Equal(1, reporter.FlushCount);
        // The event is also logged in readable form, with its parameters in the order they were
        // added.
        Assert.Contains(capture.Entries, e => e.Message.Contains("level_start {level_number=3, level_count=2, game_mode=classic}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("{\"time\":\"2030-05-06T07:08:09.250Z\",\"type\":\"event\",\"name\":\"whole\",\"parameters\":{}}\n", 2)]
    [InlineData("{\"time\":\"2030-05-06T07:08:09.250Z\",\"type\":\"eve", 2)]
    public void A_line_cut_off_by_a_crash_stays_one_bad_line_and_the_next_event_starts_its_own(string before, int lines)
    {
        var path = _folder.File(JsonLinesEventReporter.FileName);
        if (before.Length > 0)
        {
            File.WriteAllText(path, before);
        }

        var reporter = new JsonLinesEventReporter(path, _clock, enabled: true);
        reporter.ReportEvent("level_start");
        reporter.ReportEvent("level_win");

        var all = File.ReadAllText(path);
        // Existing text is kept byte for byte, even the broken line; the reporter may just append.
        Assert.StartsWith(before, all, StringComparison.Ordinal);
        Assert.EndsWith("\n", all, StringComparison.Ordinal);
        var written = all.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(lines + 1, written.Length);
        // Takes the last two lines, which are the new events; a cut-off line before them would not
        // parse.
        foreach (var line in written[^2..])
        {
            // The parse is the check: it throws, and so fails the test, if the line is not valid
            // JSON.
            using var json = JsonDocument.Parse(line);
        }
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_reported_once_and_left_alone()
    {
        // Windows has no mkfifo command, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = _folder.File(JsonLinesEventReporter.FileName);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            // The pipe must exist before the reporter looks at the path.
            mkfifo.WaitForExit();
        }

        var reporter = new JsonLinesEventReporter(path, _clock, enabled: true);
        using var capture = Log.Capture();
        // Opening a pipe for writing waits until someone reads from it, and nobody does here. A
        // reporter that opened the path without checking its type would hang on this call.
        reporter.ReportEvent("level_start");
        reporter.ReportEvent("level_win");

        // Two events were reported but one warning is allowed, so the reporter must remember that
        // the path was refused.
        var warning = Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains("a named pipe, not a regular file", warning, StringComparison.Ordinal);
        // Losing the file does not stop the logging: the second event still reaches the log.
        Assert.True(capture.Contains("level_win", LogLevel.Info));
        Assert.Equal(0, reporter.Output.LinesWritten);
    }

    [Fact]
    public void Product_events_of_each_kind_go_to_their_own_file()
    {
        var path = _folder.File(JsonLinesProductAnalytics.FileName);
        var product = new JsonLinesProductAnalytics(path, _clock, enabled: true);
        product.Initialize();

        product.DesignEvent("rate_us", new AnalyticsParameters { { "rate_result", 5 } });
        product.ProgressionEvent(ProgressionStatus.Complete, "4");
        // Enum values are written in lower case with underscores, so RewardReceived becomes
        // "reward_received" and RewardedVideo "rewarded_video".
        product.AdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, "mediation", "revive");

        var lines = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["design", "progression", "ad"], lines.Select(l => l.GetProperty("type").GetString()));
        Assert.Equal(5, lines[0].GetProperty("parameters").GetProperty("rate_result").GetInt32());
        Assert.Equal("complete", lines[1].GetProperty("parameters").GetProperty("status").GetString());
        Assert.Equal("4", lines[1].GetProperty("parameters").GetProperty("progression").GetString());
        var ad = lines[2].GetProperty("parameters");
        Assert.Equal(["reward_received", "rewarded_video", "mediation", "revive"],
            new[] { "action", "ad_type", "network", "placement" }.Select(k => ad.GetProperty(k).GetString()));
        // The product writer must not touch the event reporter's file.
        Assert.False(File.Exists(_folder.File(JsonLinesEventReporter.FileName)));
    }

    [Fact]
    public void With_analytics_switched_off_nothing_is_written_or_logged()
    {
        var events = new JsonLinesEventReporter(_folder.File(JsonLinesEventReporter.FileName), _clock, enabled: false);
        var product = new JsonLinesProductAnalytics(_folder.File(JsonLinesProductAnalytics.FileName), _clock, enabled: false);
        using var capture = Log.Capture();

        events.ReportEvent("level_start", new AnalyticsParameters { { "level_number", 1 } });
        product.DesignEvent("level_start");

        // Switched off, the writers must not even create an empty file.
        Assert.Empty(_folder.Names());
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void The_recording_reporter_keeps_a_snapshot_of_each_event_and_counts_flushes()
    {
        var reporter = new RecordingEventReporter(_clock);
        var parameters = new AnalyticsParameters { { "level_number", 1 } };
        reporter.ReportEvent("level_start", parameters);
        // Changes the caller's object after the report. The recorded event must still say 1, which
        // holds only if the reporter took a copy.
        parameters.Add("level_number", 2);
        reporter.Flush();

        var e = Assert.Single(reporter.Events);
        Assert.Equal(AnalyticsValue.FromInteger(1), e.Parameters["level_number"]);
        Assert.Equal(_clock.UtcNow, e.TimeUtc);
        Assert.Equal(1, reporter.FlushCount);
        // The one event was waiting until Flush, which leaves nothing buffered.
        Assert.Equal(0, reporter.Buffered);
    }
}
