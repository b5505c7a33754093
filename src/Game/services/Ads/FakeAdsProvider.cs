/*
 * Reports ads as ready and runs the callback with true before the show call returns, so the wait
 * loop in AdsSystem ends without yielding a frame.
 */
namespace Template.Scripts.Ads;

/// <summary>Grants every request at once, for running without the mediation service.</summary>
public sealed class FakeAdsProvider : IAdsProvider
{
    public void Init()
    {
    }

    public bool IsAvailableReward() => true;

    public void ShowRewardedVideo(Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        onFinish(true);
    }

    public bool IsAvailableInter() => true;

    public void ShowInterstitial(Action<bool> onFinish, string placement)
    {
        ArgumentNullException.ThrowIfNull(onFinish);
        onFinish(true);
    }

    /// <summary>
    /// AdsSystem reads this only after the caller has its answer; ReturnClickedReward gives true
    /// from then on.
    /// </summary>
    public bool ClickedOnRewarded() => true;
}
