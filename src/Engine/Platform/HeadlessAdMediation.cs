namespace Holdout.Engine.Platform;

/// <summary>What a headless load does.</summary>
public enum HeadlessLoad
{
    /// <summary>Loaded at once, inside <see cref="IAdMediation.Load"/>.</summary>
    Succeeds,

    /// <summary>Fails at once with <see cref="IAdMediation.LoadFailed"/>.</summary>
    Fails,

    /// <summary>Stays loading until the test calls <see cref="HeadlessAdMediation.CompleteLoad"/> or <see cref="HeadlessAdMediation.FailLoad"/>.</summary>
    Manual,
}

/// <summary>How a headless show ends.</summary>
public enum HeadlessShow
{
    /// <summary>Shown, rewarded (for rewarded videos) and closed, all inside the show call.</summary>
    WatchedToEnd,

    /// <summary>Shown and closed inside the show call with no reward.</summary>
    ClosedEarly,

    /// <summary>Fails to show.</summary>
    Fails,

    /// <summary>Shown, then open until the test calls <see cref="HeadlessAdMediation.FinishShow"/>.</summary>
    Manual,
}

/// <summary>Ad mediation for tests: the test decides availability, success and early closes, and reads the calls made.</summary>
public sealed class HeadlessAdMediation : AdMediationBase
{
    private readonly bool[] _available = new bool[2];
    private readonly bool[] _loading = new bool[2];
    private readonly List<string> _calls = [];
    private AdKind _showingKind;

    public HeadlessLoad LoadBehaviour { get; set; } = HeadlessLoad.Succeeds;

    public HeadlessShow ShowBehaviour { get; set; } = HeadlessShow.WatchedToEnd;

    /// <summary>Every call in order, e.g. "Initialize", "Load RewardedVideo", "Show RewardedVideo revive", "Pause True".</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool AppKeyGiven { get; private set; }

    /// <summary>Placement of the ad open in <see cref="HeadlessShow.Manual"/> mode, or null.</summary>
    public string? ShowingPlacement { get; private set; }

    public override void Initialize(string appKey)
    {
        _calls.Add("Initialize");
        AppKeyGiven = !string.IsNullOrEmpty(appKey);
        IsInitialized = true;
    }

    public override void ValidateIntegration() => _calls.Add("ValidateIntegration");

    public override bool IsAvailable(AdKind kind) => _available[(int)kind];

    /// <summary>Makes an ad available (or not) without a load.</summary>
    public void SetAvailable(AdKind kind, bool available) => _available[(int)kind] = available;

    public override void Load(AdKind kind)
    {
        _calls.Add("Load " + kind);
        switch (LoadBehaviour)
        {
            case HeadlessLoad.Succeeds:
                CompleteLoad(kind);
                break;
            case HeadlessLoad.Fails:
                FailLoad(kind, "load failure scripted by the test");
                break;
            default:
                _loading[(int)kind] = true;
                break;
        }
    }

    public bool IsLoading(AdKind kind) => _loading[(int)kind];

    public void CompleteLoad(AdKind kind)
    {
        _loading[(int)kind] = false;
        _available[(int)kind] = true;
        RaiseLoaded(kind);
    }

    public void FailLoad(AdKind kind, string reason)
    {
        _loading[(int)kind] = false;
        RaiseLoadFailed(kind, reason);
    }

    public override void Show(AdKind kind, string placement)
    {
        _calls.Add("Show " + kind + " " + placement);
        if (ShowingPlacement is not null)
        {
            RaiseShowFailed(kind, placement, "another ad is showing");
            return;
        }

        if (!_available[(int)kind])
        {
            RaiseShowFailed(kind, placement, "no ad loaded");
            return;
        }

        _available[(int)kind] = false;
        if (ShowBehaviour == HeadlessShow.Fails)
        {
            RaiseShowFailed(kind, placement, "show failure scripted by the test");
            return;
        }

        RaiseShown(kind, placement);
        _showingKind = kind;
        ShowingPlacement = placement;
        if (ShowBehaviour != HeadlessShow.Manual)
        {
            FinishShow(ShowBehaviour == HeadlessShow.WatchedToEnd);
        }
    }

    /// <summary>Ends the open ad: rewarded (rewarded videos only) when <paramref name="rewarded"/>, then closed.</summary>
    public void FinishShow(bool rewarded)
    {
        var placement = ShowingPlacement ?? throw new InvalidOperationException("No ad is showing.");
        ShowingPlacement = null;
        if (rewarded && _showingKind == AdKind.RewardedVideo)
        {
            RaiseRewarded(placement);
        }

        RaiseClosed(_showingKind, placement);
    }

    public override void SetPaused(bool paused)
    {
        _calls.Add("Pause " + paused);
        base.SetPaused(paused);
    }
}
