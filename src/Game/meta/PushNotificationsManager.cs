using Holdout.Engine.Core;

/// <summary>
/// Local notifications. For now it records the requests it gets; looking up the configured texts and
/// scheduling them on the device come with the daily rewards work.
/// </summary>
public sealed partial class PushNotificationsManager : InjectedComponent
{
    private readonly List<StartNotification> _requests = [];

    public IReadOnlyList<StartNotification> Requests => _requests;

    public override void OnSyncStart() => _signalBus.Sub<global::StartNotification>(OnStartNotification);

    public void StartNotification(NotificationType type, bool isRandomReminder, float delay)
    {
        _requests.Add(new global::StartNotification(type, isRandomReminder, delay));
        Log.Info($"Notification requested: {type}.");
    }

    private void OnStartNotification(StartNotification signal) => StartNotification(signal.Type, signal.IsRandomReminder, signal.Delay);
}
