using Holdout.Engine.UI;

/// <summary>
/// What a first-time player is told: when the level starts, the tap hint and the goal line for a few seconds;
/// when the helicopter is called, a banner sending the hero to it.
/// </summary>
public sealed partial class LevelGuide : InjectedComponent
{
    /// <summary>Seconds the goal line and the tap hint stay after the start.</summary>
    public const float GoalSeconds = 6f;

    /// <summary>Seconds the helicopter banner stays.</summary>
    public const float BannerSeconds = 4f;

    internal ClickTutoralUi? _tapHint;

    internal UiGroup? _goal;

    internal UiGroup? _banner;

    private float _goalLeft;
    private float _bannerLeft;

    public bool GoalShown => _goal is { Alpha: > 0f };

    public bool BannerShown => _banner is { Alpha: > 0f };

    public override void OnSyncStart()
    {
        SetAlpha(_goal, 0f);
        SetAlpha(_banner, 0f);
    }

    protected override void OnUpdate()
    {
        var dt = Scene.Loop.Time.DeltaTime;
        if (_goalLeft > 0f)
        {
            _goalLeft -= dt;
            SetAlpha(_goal, Fade(_goalLeft));
            if (_goalLeft <= 0f)
            {
                _tapHint?.Show(false);
            }
        }

        if (_bannerLeft > 0f)
        {
            _bannerLeft -= dt;
            SetAlpha(_banner, Fade(_bannerLeft));
        }
    }

    // The last half second fades out.
    private static float Fade(float left) => Math.Clamp(left * 2f, 0f, 1f);

    private static void SetAlpha(UiGroup? group, float alpha)
    {
        if (group is not null)
        {
            group.Alpha = alpha;
        }
    }

    [Sub]
    private void OnStart(OnStartLevel signal)
    {
        _goalLeft = GoalSeconds;
        SetAlpha(_goal, 1f);
        _tapHint?.Show(true);
    }

    [Sub]
    private void OnCallHeli(CallHeli signal)
    {
        _bannerLeft = BannerSeconds;
        SetAlpha(_banner, 1f);
    }
}
