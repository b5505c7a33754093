using Template.Scripts.Utils;

/// <summary>One object zombies attack, as the level progress save keeps it.</summary>
public sealed class IDamageableSaveData
{
    public AttackPriorityForZombie Type;

    public AIType AiType;

    public int ObjIndex;

    /// <summary>Constructions: the fraction of their full health; the house and units: their health.</summary>
    public float Health;

    public SerializableVector3 Position;
}

/// <summary>The units, constructions and the house of a saved level.</summary>
public sealed class GameplayDataContainer
{
    public List<IDamageableSaveData> data = [];
}

/// <summary>One upgrade card taken, by the card's content id; an id no card has loads as missing.</summary>
public sealed class ConfigSaveData
{
    public string? Config;
}

/// <summary>The upgrade cards taken in a saved level, in the order they were taken.</summary>
public sealed class ConfigsContainer
{
    public List<ConfigSaveData> configs = [];
}
