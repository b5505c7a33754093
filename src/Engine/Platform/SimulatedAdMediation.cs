using Holdout.Engine.Core;

namespace Holdout.Engine.Platform;

/// <summary>
/// A stand-in for a real mediation network on the desktop. A load completes after a few seconds of game time;
/// showing opens <see cref="Overlay"/>, a sponsored-video card with a countdown that a drawer paints and the
/// pointer closes. Closing after the countdown earns the reward; closing earlier does not. Timers advance in
/// <see cref="Tick"/> (the platform bundle calls it every frame) and stand still while the application is paused.
/// </summary>
public sealed class SimulatedAdMediation : AdMediationBase, ITickedService
{
    private readonly float[] _loadLeft = [-1f, -1f];
    private readonly bool[] _ready = new bool[2];

    public SimulatedAdMediation(float loadSeconds, float videoSeconds, float closeDelaySeconds)
    {
        LoadSeconds = Math.Max(0f, loadSeconds);
        VideoSeconds = Math.Max(0f, videoSeconds);
        CloseDelaySeconds = Math.Clamp(closeDelaySeconds, 0f, VideoSeconds);
        Overlay = new SimulatedAdOverlay(this);
    }

    public SimulatedAdMediation(Settings settings)
        : this(settings?.SimulatedAdLoadSeconds ?? 0f, settings?.SimulatedAdVideoSeconds ?? 0f, settings?.SimulatedAdCloseDelaySeconds ?? 0f)
    {
    }

    public float LoadSeconds { get; }

    public float VideoSeconds { get; }

    public float CloseDelaySeconds { get; }

    public SimulatedAdOverlay Overlay { get; }

    public override void Initialize(string appKey)
    {
        if (IsInitialized)
        {
            return;
        }

        if (string.IsNullOrEmpty(appKey))
        {
            Log.Error("Ad mediation is not initialised: no application key is configured (adsAppKey in settings.json). No ads will load.");
            return;
        }

        IsInitialized = true;
        Log.Info("Ad mediation initialised (simulated) for rewarded video and interstitial.");
    }

    public override bool IsAvailable(AdKind kind) => _ready[(int)kind];

    public bool IsLoading(AdKind kind) => _loadLeft[(int)kind] >= 0f;

    public override void Load(AdKind kind)
    {
        if (!IsInitialized)
        {
            RaiseLoadFailed(kind, "the service is not initialised");
            return;
        }

        var k = (int)kind;
        if (_ready[k] || _loadLeft[k] >= 0f)
        {
            return;
        }

        _loadLeft[k] = LoadSeconds;
        if (LoadSeconds <= 0f)
        {
            FinishLoad(kind);
        }
    }

    public override void Show(AdKind kind, string placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (Overlay.Visible)
        {
            RaiseShowFailed(kind, placement, "another ad is showing");
            return;
        }

        if (!_ready[(int)kind])
        {
            RaiseShowFailed(kind, placement, "no ad loaded");
            return;
        }

        _ready[(int)kind] = false;
        Overlay.Open(kind, placement, VideoSeconds, CloseDelaySeconds);
        Log.Info($"Sponsored video shown (simulated) for placement '{placement}'.");
        RaiseShown(kind, placement);
    }

    public void Tick(float deltaTime)
    {
        if (IsPaused || !(deltaTime > 0f))
        {
            return;
        }

        Overlay.Advance(deltaTime);
        for (var k = 0; k < _loadLeft.Length; k++)
        {
            if (_loadLeft[k] < 0f)
            {
                continue;
            }

            _loadLeft[k] -= deltaTime;
            if (_loadLeft[k] <= 1e-4f)
            {
                FinishLoad((AdKind)k);
            }
        }
    }

    internal void OnOverlayClosed(AdKind kind, string placement, bool countdownFinished)
    {
        if (kind == AdKind.RewardedVideo && countdownFinished)
        {
            RaiseRewarded(placement);
        }

        RaiseClosed(kind, placement);
    }

    private void FinishLoad(AdKind kind)
    {
        _loadLeft[(int)kind] = -1f;
        _ready[(int)kind] = true;
        RaiseLoaded(kind);
    }
}

/// <summary>
/// State of the simulated sponsored-video card, for a drawer and for pointer handling: whether it is shown,
/// the countdown, and whether the close button works yet.
/// </summary>
public sealed class SimulatedAdOverlay
{
    // Frame times summed in floats fall a hair short of round totals (300 frames of 1/60 s < 5 s).
    private const float TimeTolerance = 1e-4f;

    private readonly SimulatedAdMediation _owner;

    internal SimulatedAdOverlay(SimulatedAdMediation owner) => _owner = owner;

    public bool Visible { get; private set; }

    public AdKind Kind { get; private set; }

    public string Placement { get; private set; } = string.Empty;

    public float Duration { get; private set; }

    public float Elapsed { get; private set; }

    public float SecondsLeft => Math.Max(0f, Duration - Elapsed);

    /// <summary>Whole seconds for the countdown label (5, 4, ... 1, then 0 when finished).</summary>
    public int SecondsLeftWhole => (int)MathF.Ceiling(SecondsLeft - TimeTolerance);

    /// <summary>0 at the start of the video, 1 when the countdown is over.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    public bool CountdownFinished => Visible && Elapsed >= Duration - TimeTolerance;

    public bool CloseEnabled => Visible && Elapsed >= CloseDelay - TimeTolerance;

    public float CloseDelay { get; private set; }

    /// <summary>The close button: ends the video (rewarded if the countdown finished). False while the button is not enabled.</summary>
    public bool Close()
    {
        if (!CloseEnabled)
        {
            return false;
        }

        var finished = CountdownFinished;
        Visible = false;
        _owner.OnOverlayClosed(Kind, Placement, finished);
        return true;
    }

    internal void Open(AdKind kind, string placement, float duration, float closeDelay)
    {
        Visible = true;
        Kind = kind;
        Placement = placement;
        Duration = duration;
        CloseDelay = closeDelay;
        Elapsed = 0f;
    }

    internal void Advance(float deltaTime)
    {
        if (Visible)
        {
            Elapsed = Math.Min(Duration, Elapsed + deltaTime);
        }
    }
}
