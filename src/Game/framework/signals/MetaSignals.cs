using Holdout.Engine.Rendering;

// Meta game.

/// <summary>The daily reward panel is done: place the stage strip and offer to resume a level left unfinished.</summary>
public record struct LoadSaves : ISignal;

/// <summary>The money balance changed.</summary>
public record struct UpdateMoneyView(int count) : ISignal;

/// <summary>Schedule a local notification.</summary>
public record struct StartNotification(NotificationType Type, bool IsRandomReminder, float Delay) : ISignal;

/// <summary>Show the menu's navigation buttons, or only the back button.</summary>
public record struct ShowMainMenuNavigationButtons(bool show, bool showOnlyBack) : ISignal;

/// <summary>Switch to a menu page.</summary>
public record struct ShowTargetMenu(MenuID menuID) : ISignal;

/// <summary>Show or hide an item's detail panel.</summary>
public record struct ShowEquipableObjectData(Item item, int upgradeStage, bool isEquipped, bool show, bool isFixed) : ISignal;

/// <summary>Recompute the summary of the hero's stats.</summary>
public record struct UpdateOverallProperties : ISignal;

public record struct ShowSkinProperties(int SkinID) : ISignal;

/// <summary>Switch between the items page and the skins page.</summary>
public record struct SwitchInventoryMenus(bool ShowInventory) : ISignal;

/// <summary>Show or hide the lootbox opening with the item gained.</summary>
public record struct TriggerBoxOpen(
    bool Show,
    string Name,
    ItemRarity Rarity,
    Sprite? ClosedBox,
    Sprite? OpenBox,
    Sprite? GainedObject,
    int Health,
    int Damage,
    int Speed) : ISignal;

/// <summary>The item from an opened lootbox was collected.</summary>
public record struct OnCollectedItemFromBox : ISignal;

public record struct EquipItem(ItemType itemType, Sprite? icon) : ISignal;
