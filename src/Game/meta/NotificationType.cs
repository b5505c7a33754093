public enum NotificationType
{
    Reminder1 = 0,
    Reminder2 = 1,
    Reminder3 = 2,
    FreeLootBox = 3,
    DailyReward = 4,
}
