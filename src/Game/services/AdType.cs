/// <summary>Kind of an in-level side offer.</summary>
public enum AdType
{
    HelicopterHelp = 0,
    RandomUpgrade = 1,
    SoldiersRecruit = 2,
}
