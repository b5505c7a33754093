namespace Template.Scripts.Ads;

/// <summary>The rewarded-video placement names the game's callers use.</summary>
public static class AdPlacements
{
    public const string Revive = "revive";

    public const string DoubleEarn = "double_earn";

    public const string FreeLootbox = "free_lootbox";

    /// <summary>The ad type passed to analytics with every rewarded-video report.</summary>
    public const string Rewarded = "rewarded";
}
