using Holdout.Engine.Rendering;

/// <summary>One upgrade card, as authored.</summary>
public sealed class ChoiceConfig
{
    /// <summary>The card's content id: stable across runs, so a saved level names its cards by it.</summary>
    public string Id = string.Empty;

    public UpgradeType upgradeType;

    /// <summary>Used by the reward offers.</summary>
    public UpgradePriority UpgradePriority;

    public Sprite? upgradeSprite;

    public string upgradeText = string.Empty;

    /// <summary>What the card does, with its figure, shown under the text.</summary>
    public string upgradeEffect = string.Empty;

    /// <summary>Shown for a moment after the card is applied.</summary>
    public string upgradeExplanation = string.Empty;

    /// <summary>The weapon a Weapon card mounts.</summary>
    public WeaponType weaponType;

    /// <summary>The amounts for Personal, AI and Global cards.</summary>
    public UpgradeConfig upgradeConfig = new();
}
