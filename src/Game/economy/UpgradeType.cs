/// <summary>Kind of an upgrade card.</summary>
public enum UpgradeType
{
    Weapon = 0,
    Personal = 1,
    AI = 2,
    Global = 3,
}

public enum UpgradePriority
{
    Low = 0,
    Medium = 1,
    High = 2,
}
