/// <summary>One sub-wave: a number of zombies of one kind, spaced in time, optionally closing a wave and offering side buttons.</summary>
public sealed class WaveStage
{
    public EnemyType type;

    public int count;

    /// <summary>Seconds waited after each spawn, the last one included.</summary>
    public float delay;

    /// <summary>Seconds before the next sub-wave.</summary>
    public int nextSubwaveDelay;

    /// <summary>Closes a wave: wait until no zombie is alive, then count the wave as done.</summary>
    public bool waitBeforeAllZombiesDie;

    public bool triggerHelicopterAdButton;

    public bool triggerRandomUpgradeAdButton;

    /// <summary>Upgrades offered by the random-upgrade button; empty makes it recruit soldiers instead.</summary>
    public List<ChoiceConfig> upgradeConfigs = [];

    public int soldiersCount;

    /// <summary>Pause-aware seconds before a side button is shown.</summary>
    public float delayBeforeButtonWillAppear;
}

/// <summary>A classic stage's waves: an ordered list of sub-waves.</summary>
public sealed class Wave
{
    public List<WaveStage> subWave = [];
}
