/*
 * Checks how LocalNotifications keeps channels and scheduled notifications, in a file within a
 * folder or in memory. Tests simulate a restart by opening the same folder a second time and
 * reading what the first instance saved. The current time is passed in as an argument, so fixed
 * offsets from Noon decide what is due. The later tests put damaged or irreplaceable things at the
 * file's path and check that scheduling still works, with one error logged.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Tests.Storage;

namespace Holdout.Engine.Tests.Platform;

public sealed class NotificationTests : IDisposable
{
    private static readonly DateTime Noon = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly NotificationChannel Channel = new("DailyReward", "Default Channel", "Generic notifications", NotificationImportance.High);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Channels_and_scheduled_notifications_survive_a_restart_in_fire_time_order()
    {
        var first = LocalNotifications.Open(_folder.Path);
        first.RegisterChannel(Channel);
        Assert.True(first.Schedule("late", "DailyReward", "Daily reward", "Come back", Noon.AddHours(13), "icon_large"));
        Assert.True(first.Schedule("soon", "DailyReward", "Reminder", "Zombies \"wait\"", Noon.AddHours(1)));

        // The first instance is never closed or told to save, so each change must already be on
        // disk when its call returns.
        var reopened = LocalNotifications.Open(_folder.Path);

        Assert.Equal([Channel], reopened.Channels);
        // They were scheduled in the opposite order, so the list is sorted by fire time and not by
        // insertion.
        Assert.Equal(["soon", "late"], reopened.Scheduled.Select(n => n.Id));
        var late = reopened.Scheduled[1];
        Assert.Equal(new ScheduledNotification("late", "DailyReward", "Daily reward", "Come back", Noon.AddHours(13), "icon_large"), late);
        // DateTime equality ignores Kind, so the comparison above would not notice a time read
        // back as local or unspecified.
        Assert.Equal(DateTimeKind.Utc, late.FireTimeUtc.Kind);
        Assert.Equal("Zombies \"wait\"", reopened.Scheduled[0].Text);
    }

    [Fact]
    public void Due_notifications_are_handed_out_once_oldest_first_and_the_rest_wait()
    {
        var notifications = LocalNotifications.Open(_folder.Path);
        notifications.RegisterChannel(Channel);
        notifications.Schedule("c", "DailyReward", "C", "", Noon.AddMinutes(30));
        notifications.Schedule("a", "DailyReward", "A", "", Noon.AddMinutes(-5));
        notifications.Schedule("b", "DailyReward", "B", "", Noon);

        // The limit is inclusive: "b" fires exactly at Noon and is due, "a" is five minutes late
        // and comes first, and "c" waits.
        Assert.Equal(["a", "b"], notifications.DueNotifications(Noon).Select(n => n.Id));
        // Handing notifications out removes them, so the same question gets an empty answer the
        // second time.
        Assert.Empty(notifications.DueNotifications(Noon));
        // The removal is saved too; otherwise a restart would deliver "a" and "b" again.
        Assert.Equal(["c"], LocalNotifications.Open(_folder.Path).Scheduled.Select(n => n.Id));

        // Same id replaces; cancels persist.
        notifications.Schedule("c", "DailyReward", "C2", "", Noon.AddMinutes(10));
        notifications.Schedule("d", "DailyReward", "D", "", Noon.AddMinutes(20));
        // The new "c" is due after 10 minutes and "d" after 20. A second entry for the old "c" at
        // 30 minutes would show up here as a third id.
        Assert.Equal(["c", "d"], notifications.Scheduled.Select(n => n.Id));
        Assert.Equal("C2", notifications.Scheduled[0].Title);
        Assert.True(notifications.Cancel("c"));
        // Cancel answers whether something was removed, so repeating it gives false.
        Assert.False(notifications.Cancel("c"));
        Assert.Equal(["d"], LocalNotifications.Open(_folder.Path).Scheduled.Select(n => n.Id));
        notifications.CancelAll();
        Assert.Empty(LocalNotifications.Open(_folder.Path).Scheduled);
    }

    [Fact]
    public void A_notification_on_an_unregistered_channel_is_refused_with_a_message()
    {
        var notifications = LocalNotifications.InMemory();
        using var capture = Log.Capture();

        Assert.False(notifications.Schedule("n1", "Reminder1", "Title", "Text", Noon));

        Assert.Empty(notifications.Scheduled);
        Assert.True(capture.Contains("channel 'Reminder1' is not registered", LogLevel.Warning));
    }

    [Theory]
    [InlineData("{ \"channels\": [ { \"id\": 5 } ] }")]
    [InlineData("{ \"scheduled\": [ { \"id\": \"x\", \"channel\": null, \"fireTimeUtc\": \"2030-01-01T00:00:00Z\" } ] }")]
    [InlineData("not json")]
    [InlineData("null")]
    public void A_damaged_file_is_moved_aside_and_the_schedule_starts_empty(string content)
    {
        var path = _folder.File(LocalNotifications.FileName);
        File.WriteAllText(path, content);
        using var capture = Log.Capture();

        var notifications = LocalNotifications.Open(_folder.Path);

        Assert.Empty(notifications.Scheduled);
        Assert.Contains(path, Assert.Single(capture.Errors), StringComparison.Ordinal);
        // One name in the folder means that the file was moved, not copied, and that no new file
        // has been written yet.
        var aside = Assert.Single(_folder.Names());
        // Just the prefix is checked, since the rest of the name is chosen at run time.
        Assert.StartsWith("notifications.json.damaged-", aside, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));
    }

    [Theory]
    [InlineData("read-only", "is read-only, so it is not replaced")]
    [InlineData("folder", "a folder, not a regular file")]
    [InlineData("link-to-device", "a device, not a regular file")]
    public void A_file_that_may_not_be_replaced_is_reported_once_and_the_schedule_lives_in_memory(string odd, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var path = _folder.File(LocalNotifications.FileName);
        switch (odd)
        {
            case "read-only":
                // The content is valid, so the file is not treated as damaged and its read-only
                // flag is the sole obstacle.
                File.WriteAllText(path, "{ \"channels\": [], \"scheduled\": [] }");
                File.SetAttributes(path, FileAttributes.ReadOnly);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // The device supplies endless zero bytes, so reading it to the end would never
                // finish. The link's target must be checked before the file is read.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }

        // Opened before the service, because the problem may be reported on opening or on the
        // first change; both must add up to one error.
        using var capture = Log.Capture();
        var notifications = LocalNotifications.Open(_folder.Path);
        notifications.RegisterChannel(Channel);
        // Scheduling answers true although nothing can be saved: the notification is accepted in
        // memory.
        Assert.True(notifications.Schedule("a", "DailyReward", "A", "", Noon));
        Assert.True(notifications.Schedule("b", "DailyReward", "B", "", Noon));

        Assert.Equal(["a", "b"], notifications.Scheduled.Select(n => n.Id));
        var error = Assert.Single(capture.Errors);
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        // No temporary or moved-aside file may be left next to the odd one.
        Assert.Equal([LocalNotifications.FileName], _folder.Names());
        if (odd == "read-only")
        {
            Assert.Equal("{ \"channels\": [], \"scheduled\": [] }", File.ReadAllText(path));
        }
    }
}
