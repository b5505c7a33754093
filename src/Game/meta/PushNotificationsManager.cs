using System.Collections;
using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Platform;
using Holdout.Engine.Tweening;
using Holdout.Engine.UI;

/// <summary>
/// Local notifications through the platform: reminders to come back, the next free lootbox and the next daily
/// reward. Requests add to the schedule and never cancel one. On the desktop a notification falls due while the
/// game is closed, so a manager with a toast shows the latest one that fell due, once, when its scene starts.
/// </summary>
public sealed partial class PushNotificationsManager : InjectedComponent
{
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string LargeIcon = "icon_large";

    /// <summary>How long the toast stays before it fades.</summary>
    public const float ToastSeconds = 4f;

    private static readonly WaitSeconds ToastWait = new(ToastSeconds);

    private readonly List<StartNotification> _requests = [];

    internal NotificationsConfig _notifications = new();

    /// <summary>The toast: its group (faded in and out) and its text; without them nothing due is taken.</summary>
    internal UiGroup? _toastGroup;
    internal UiText? _toastText;

    /// <summary>The random source of the reminders; the loop's seeded random when not set.</summary>
    internal GameRandom? _random;

    private int _scheduledCount;

    public IReadOnlyList<StartNotification> Requests => _requests;

    /// <summary>The text of the toast shown at this start, if one fell due.</summary>
    public string? ShownToast { get; private set; }

    public override void OnSyncStart()
    {
        _signalBus.Sub<global::StartNotification>(OnStartNotification);
        if (_toastGroup is not null)
        {
            _toastGroup.Alpha = 0f;
            _toastGroup.Interactable = false;
        }
    }

    public override void OnSyncAfterStart()
    {
        if (_toastGroup is null || PlatformServices.Current?.Notifications is not { } device)
        {
            return;
        }

        var due = device.DueNotifications(TimeManager.Clock.UtcNow);
        if (due.Count > 0)
        {
            var latest = due[^1];
            ShowToast(latest.Title + "\n" + latest.Text);
        }
    }

    public NotificationType ReturnRandomReminder()
    {
        var random = _random ?? GameLoop.Current?.Random ?? new GameRandom(1);
        return (NotificationType)random.Range((int)NotificationType.Reminder1, (int)NotificationType.Reminder3 + 1);
    }

    public void StartNotification(NotificationType type, bool isRandomReminder, float delay)
    {
        _requests.Add(new global::StartNotification(type, isRandomReminder, delay));
        var lookedUp = isRandomReminder ? ReturnRandomReminder() : type;
        var notification = _notifications._notifications.Find(n => n.Type == lookedUp);
        if (notification is null)
        {
            // Every type is authored (the content check sees to it); a bare scene simply sends nothing.
            Log.Warning($"Notification {lookedUp} is not configured; nothing is scheduled.");
            return;
        }

        if (string.IsNullOrEmpty(notification.Header) || PlatformServices.Current?.Notifications is not { } device)
        {
            return;
        }

        var channel = type.ToString();
        device.RegisterChannel(new NotificationChannel(channel, ChannelName, ChannelDescription, NotificationImportance.High));
        double seconds = delay != 0f ? delay
            : notification.Delay != 0 ? notification.Delay
            : type == NotificationType.DailyReward ? TimeManager.CalculateTimeInSecondsUntillNewDaily()
            : 0;
        var fireTime = TimeManager.Clock.UtcNow.AddSeconds(seconds);

        // A fresh id each time: a request adds to the schedule, it never replaces what is there.
        var id = string.Format(CultureInfo.InvariantCulture, "{0}-{1:yyyyMMddHHmmss}-{2}", lookedUp, fireTime, _scheduledCount++);
        device.Schedule(id, channel, notification.Header, notification.Body, fireTime, LargeIcon);
    }

    private void OnStartNotification(StartNotification signal) => StartNotification(signal.Type, signal.IsRandomReminder, signal.Delay);

    private void ShowToast(string text)
    {
        ShownToast = text;
        if (_toastText is not null)
        {
            _toastText.Text = text;
        }

        StartRoutine(Toast());
    }

    private IEnumerator Toast()
    {
        Tween.Fade(_toastGroup!, 1f, 0.25f).WithEasing(Easing.Linear);
        yield return ToastWait;
        Tween.Fade(_toastGroup!, 0f, 0.4f).WithEasing(Easing.Linear);
    }
}
