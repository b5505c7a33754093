/// <summary>Which list of the items and skins save an operation touches.</summary>
public enum SaveType
{
    Items = 0,
    Skins = 1,
}

/// <summary>One owned equipment item. "Equiped" is spelled so in stored data.</summary>
public sealed class ObjSaveData
{
    public int ID;

    public int Stage;

    public bool Equiped;
}

/// <summary>One owned skin.</summary>
public sealed class SkinSaveData
{
    public int ID;

    public bool Equiped;
}

public sealed class ObjContainer
{
    public List<ObjSaveData> data = [];
}

public sealed class SkinsContainer
{
    public List<SkinSaveData> data = [];
}
