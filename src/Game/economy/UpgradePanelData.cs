/// <summary>The saved state of one repeatable spend point.</summary>
public sealed class UpgradePanelData
{
    public bool IsPowerUp;

    public AIType Type;

    public int UpgradesCount;

    public int LastSpendCount;
}

/// <summary>The saved states of every repeatable spend point of a level.</summary>
public sealed class UpgradesPanelesContainer
{
    public List<UpgradePanelData> panels = [];
}
