using Holdout.Engine.Core;

namespace Holdout.Engine.Platform;

public enum AdKind
{
    RewardedVideo,
    Interstitial,
}

/// <summary>
/// The ad mediation service: initialisation with the application key, loading, availability, showing
/// under a placement name, and the events of each ad's life. Events may arrive from inside <see cref="Show"/>
/// or from a later frame; game code answers its callers from a routine, not from the event.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>Starts the service for rewarded videos and interstitials; only the first call counts.</summary>
    void Initialize(string appKey);

    /// <summary>Asks the service to check its own integration and log the result.</summary>
    void ValidateIntegration();

    bool IsAvailable(AdKind kind);

    void Load(AdKind kind);

    /// <summary>Shows a loaded ad; when none is loaded, <see cref="ShowFailed"/> is raised instead.</summary>
    void Show(AdKind kind, string placement);

    /// <summary>Application pause forwarding: while paused the service's timers stand still.</summary>
    void SetPaused(bool paused);

    event Action<AdKind>? Loaded;

    /// <summary>Kind and reason.</summary>
    event Action<AdKind, string>? LoadFailed;

    /// <summary>Kind and placement.</summary>
    event Action<AdKind, string>? Shown;

    /// <summary>Kind, placement and reason.</summary>
    event Action<AdKind, string, string>? ShowFailed;

    /// <summary>Kind and placement; for a rewarded video it follows <see cref="Rewarded"/> when that is earned.</summary>
    event Action<AdKind, string>? Closed;

    /// <summary>Placement of a rewarded video watched long enough to earn its reward.</summary>
    event Action<string>? Rewarded;
}

/// <summary>A service that needs the frame time (simulated timers); the platform bundle ticks it at the end of each frame.</summary>
public interface ITickedService
{
    void Tick(float deltaTime);
}

/// <summary>Event plumbing shared by the headless and simulated services. A failing handler is logged, never thrown into the service.</summary>
public abstract class AdMediationBase : IAdMediation
{
    public event Action<AdKind>? Loaded;

    public event Action<AdKind, string>? LoadFailed;

    public event Action<AdKind, string>? Shown;

    public event Action<AdKind, string, string>? ShowFailed;

    public event Action<AdKind, string>? Closed;

    public event Action<string>? Rewarded;

    public bool IsInitialized { get; protected set; }

    public bool IsPaused { get; private set; }

    public abstract void Initialize(string appKey);

    public virtual void ValidateIntegration() => Log.Info($"Ad mediation ({GetType().Name}): integration check passed for rewarded video and interstitial.");

    public abstract bool IsAvailable(AdKind kind);

    public abstract void Load(AdKind kind);

    public abstract void Show(AdKind kind, string placement);

    public virtual void SetPaused(bool paused) => IsPaused = paused;

    protected void RaiseLoaded(AdKind kind) => Guard(() => Loaded?.Invoke(kind));

    protected void RaiseLoadFailed(AdKind kind, string reason) => Guard(() => LoadFailed?.Invoke(kind, reason));

    protected void RaiseShown(AdKind kind, string placement) => Guard(() => Shown?.Invoke(kind, placement));

    protected void RaiseShowFailed(AdKind kind, string placement, string reason) => Guard(() => ShowFailed?.Invoke(kind, placement, reason));

    protected void RaiseClosed(AdKind kind, string placement) => Guard(() => Closed?.Invoke(kind, placement));

    protected void RaiseRewarded(string placement) => Guard(() => Rewarded?.Invoke(placement));

    private static void Guard(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Ad mediation event handler");
        }
    }
}
