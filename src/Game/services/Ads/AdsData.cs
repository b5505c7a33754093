using Holdout.Engine.Core;

namespace Template.Scripts.Ads;

/// <summary>Authored cool-downs of the in-level offers, in whole seconds. The first one created in the living scene is the shared instance.</summary>
public sealed class AdsData : Component
{
    public static AdsData? instance;

    /// <summary>Seconds between one bonus crate leaving play and the next one being allowed.</summary>
    public int BonusesDelay = 30;

    /// <summary>Seconds between the wave driver's in-level offer windows.</summary>
    public int IntersDelay = 60;

    /// <summary>Half the cool-down of the free-upgrade offer.</summary>
    public int FreeUpgradeDelay = 60;

    protected override void OnCreate()
    {
        // One left behind by an ended scene counts as gone.
        var remembered = instance;
        if (remembered is null || remembered.IsDestroyed || !ReferenceEquals(remembered.Scene, GameLoop.Current?.Scenes.Active))
        {
            instance = this;
        }
    }
}
