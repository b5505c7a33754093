/// <summary>Pages of the main menu.</summary>
public enum MenuID
{
    Main = 0,
    Inventory = 1,
    Shop = 2,
}
