namespace Template.Scripts.Ads;

/// <summary>What the ads facade needs of an ad source. Completion callbacks may arrive on any thread.</summary>
public interface IAdsProvider
{
    void Init();

    /// <summary>A rewarded video can be shown now.</summary>
    bool IsAvailableReward();

    /// <summary>Shows a rewarded video; <paramref name="onFinish"/> gets true when it was closed after showing, false when it failed to show.</summary>
    void ShowRewardedVideo(Action<bool> onFinish, string placement);

    bool IsAvailableInter();

    void ShowInterstitial(Action<bool> onFinish, string placement);

    /// <summary>Whether the player clicked the last rewarded video.</summary>
    bool ClickedOnRewarded();
}
