using System.Net.NetworkInformation;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Platform;

/// <summary>
/// Network reachability from the operating system. Asking the system walks every network interface and costs
/// tens of kilobytes, while the game may ask every frame (ad buttons): the answer follows the system's change
/// notices, and is asked afresh only once a minute in case those notices never come.
/// </summary>
public sealed class OsReachability : IReachability
{
    private const long RecheckMilliseconds = 60_000;

    private long _checkedAt;
    private bool _checked;
    private volatile bool _reachable;

    public OsReachability()
    {
        try
        {
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or NetworkInformationException)
        {
            // The minute's recheck alone then.
        }
    }

    public bool IsReachable
    {
        get
        {
            var now = Environment.TickCount64;
            if (!_checked || now - _checkedAt >= RecheckMilliseconds)
            {
                _reachable = NetworkInterface.GetIsNetworkAvailable();
                _checkedAt = now;
                _checked = true;
            }

            return _reachable;
        }
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => _reachable = e.IsAvailable;
}
