/*
 * Checks how PushNotificationsManager schedules notifications and shows overdue ones, and which
 * errors NotificationLoader reports for a bad list. The two scheduling tests go through
 * VisitManager, which has MetaScene build a new scene around a fresh manager. The clock and the
 * notification device belong to the MetaScene's platform and outlive each visit, so a later
 * manager can show what an earlier one scheduled. The loader test parses a small document and
 * needs no scene.
 */
using Holdout.Content.Loading;
using Holdout.Engine.Platform;
using Holdout.Engine.UI;

namespace Holdout.Game.Tests.Meta;

public sealed class NotificationTests
{
    private static readonly DateTime At1430 = new(2030, 3, 10, 14, 30, 0);

    [Fact]
    public void Requests_are_scheduled_with_the_request_the_configured_or_the_daily_delay()
    {
        using var meta = new MetaScene(At1430);
        var manager = VisitManager(meta, toast: false);
        var device = meta.Platform.Notifications;

        // A delay of 0 leaves the time to the manager: DailyReward goes to 01:00 the next day,
        // 10.5 hours after 14:30, and FreeLootBox gets its configured 24 hours. Reminder1 brings
        // its own 21600 seconds, so it fires 6 hours on, at 20:30.
        manager.StartNotification(NotificationType.DailyReward, false, 0f);
        manager.StartNotification(NotificationType.FreeLootBox, false, 0f);
        manager.StartNotification(NotificationType.Reminder1, true, 21600f);

        var daily = device.Scheduled.Single(n => n.ChannelId == "DailyReward");
        Assert.Equal(new DateTime(2030, 3, 11, 1, 0, 0), daily.FireTimeUtc);
        Assert.Equal(("Daily reward", PushNotificationsManager.LargeIcon), (daily.Title, daily.LargeIcon));
        Assert.Equal(At1430.AddDays(1), device.Scheduled.Single(n => n.ChannelId == "FreeLootBox").FireTimeUtc);
        var reminder = device.Scheduled.Single(n => n.ChannelId == "Reminder1");
        Assert.Equal(At1430.AddHours(6), reminder.FireTimeUtc);
        // The reminder's title is picked from a pool, so the test accepts the header of any type
        // up to Reminder3 instead of one fixed text.
        var reminderHeaders = MetaRun.Shipped.Notifications.Where(n => n.Type <= NotificationType.Reminder3).Select(n => n.Header);
        Assert.Contains(reminder.Title, reminderHeaders);
        var channel = device.Channels.Single(c => c.Id == "Reminder1");
        Assert.Equal((PushNotificationsManager.ChannelName, PushNotificationsManager.ChannelDescription, NotificationImportance.High), (channel.Name, channel.Description, channel.Importance));

        // A second request adds to the schedule.
        manager.StartNotification(NotificationType.Reminder1, true, 43200f);
        Assert.Equal(2, device.Scheduled.Count(n => n.ChannelId == "Reminder1"));
    }

    [Fact]
    public void A_notification_that_fell_due_while_the_game_was_closed_shows_once_as_a_toast()
    {
        using var meta = new MetaScene(At1430);
        // The 60 seconds take the place of the configured day, so moving the clock on by 5 minutes
        // is enough to make it overdue.
        VisitManager(meta, toast: false).StartNotification(NotificationType.FreeLootBox, false, 60f);

        // A scene without a toast leaves what is due for one that can show it.
        meta.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Null(VisitManager(meta, toast: false).ShownToast);
        var shown = VisitManager(meta, toast: true);
        Assert.Equal("Free crate ready\nYour daily crate can be opened again.", shown.ShownToast);
        Assert.Equal(shown.ShownToast, shown._toastText!.Text);
        Assert.Null(VisitManager(meta, toast: true).ShownToast);
    }

    [Fact]
    public void Every_type_needs_its_notification()
    {
        var report = new ContentReport();
        NotificationLoader.Read(ContentDocument.Parse(
            "notifications:\n  - { type: reminder1, header: a, body: b }\n  - { type: reminder1, header: c }\n",
            "content/notifications.yaml",
            report));

        Assert.Equal(
            [
                "content/notifications.yaml:3: notifications[1].type: a second notification of the type reminder1",
                "content/notifications.yaml:1: notifications: no notification of the type reminder2",
            ],
            report.Errors.Take(2).Select(e => e.ToString()));
        // One error for the duplicate and one each for the missing reminder2, reminder3, free loot
        // box and daily reward make 5.
        Assert.Equal(5, report.Errors.Count);
    }

    private static PushNotificationsManager VisitManager(MetaScene meta, bool toast)
    {
        PushNotificationsManager? manager = null;
        // The callback runs while Visit loads the scene, so the manager has its fields before the
        // first frame, and the variable is set by the time Visit returns.
        meta.Visit(o =>
        {
            manager = o.AddComponent<PushNotificationsManager>();
            manager._notifications = NotificationLoader.ToConfig(MetaRun.Shipped.Notifications);
            manager._random = new Holdout.Engine.Core.GameRandom(5);
            if (toast)
            {
                manager._toastGroup = o.AddComponent<UiGroup>();
                manager._toastText = o.Scene.CreateObject("Text", o).AddComponent<UiText>();
            }
        });
        return manager!;
    }
}
