using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>A menu page and its id.</summary>
public sealed class MenuList
{
    public SceneObject? Menu;
    public MenuID ID;
}

/// <summary>Switches the main menu between the stage menu, the inventory and the shop, with their navigation buttons.</summary>
public sealed partial class MainMenuView : InjectedComponent
{
    internal List<MenuList> _menus = [];
    internal UiButton? _inventoryButton;
    internal UiButton? _shopButton;
    internal UiButton? _backButton;

    public MenuID Shown { get; private set; }

    public override void OnSyncStart()
    {
        _inventoryButton?.Clicked.Set(() => Open(MenuID.Inventory));
        _shopButton?.Clicked.Set(() => Open(MenuID.Shop));
        _backButton?.Clicked.Set(Back);
        ShowMenu(MenuID.Main);
        ShowButtons(true, false);
    }

    [Sub]
    private void OnShowTargetMenu(ShowTargetMenu signal) => ShowMenu(signal.menuID);

    [Sub]
    private void OnShowMainMenuNavigationButtons(ShowMainMenuNavigationButtons signal) => ShowButtons(signal.show, signal.showOnlyBack);

    /// <summary>The back button's action, also taken by Escape on a page other than the stage menu.</summary>
    public void Back()
    {
        _signalBus.Fire(new ShowTargetMenu(MenuID.Main));
        _signalBus.Fire(new ShowMainMenuNavigationButtons(true, false));
    }

    /// <summary>What the inventory and shop buttons do: that page, with only the back button.</summary>
    public void Open(MenuID id)
    {
        _signalBus.Fire(new ShowTargetMenu(id));
        _signalBus.Fire(new ShowMainMenuNavigationButtons(false, true));
    }

    // Made once: the line is written on every page change.
    private static readonly string[] ShownLines = [$"Menu: page {MenuID.Main} shown.", $"Menu: page {MenuID.Inventory} shown.", $"Menu: page {MenuID.Shop} shown."];

    private void ShowMenu(MenuID id)
    {
        Shown = id;
        Log.Info((uint)id < (uint)ShownLines.Length ? ShownLines[(int)id] : $"Menu: page {id} shown.");
        foreach (var m in _menus)
        {
            m.Menu?.SetActive(false);
        }

        foreach (var m in _menus)
        {
            if (m.ID == id)
            {
                m.Menu?.SetActive(true);
            }
        }
    }

    private void ShowButtons(bool show, bool showOnlyBack)
    {
        _backButton?.SceneObject.SetActive(showOnlyBack);
        _inventoryButton?.SceneObject.SetActive(!showOnlyBack && show);
        _shopButton?.SceneObject.SetActive(!showOnlyBack && show);
    }
}
