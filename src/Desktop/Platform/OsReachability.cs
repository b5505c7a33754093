using System.Net.NetworkInformation;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Platform;

/// <summary>
/// Network reachability from the operating system. The answer is kept for a second: the game may ask every
/// frame (ad buttons), and asking the system walks every network interface.
/// </summary>
public sealed class OsReachability : IReachability
{
    private const long RecheckMilliseconds = 1000;

    private long _checkedAt;
    private bool _checked;
    private bool _reachable;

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
}
