public enum NotificationType
{
    Reminder1 = 0,
    Reminder2 = 1,
    Reminder3 = 2,
    FreeLootBox = 3,
    DailyReward = 4,
}

/// <summary>An authored notification: its texts, its default delay and the type it answers.</summary>
public sealed class Notification
{
    public string Header = string.Empty;
    public string Body = string.Empty;
    public int Delay;
    public NotificationType Type;
}

public sealed class NotificationsConfig
{
    public List<Notification> _notifications = [];
}
