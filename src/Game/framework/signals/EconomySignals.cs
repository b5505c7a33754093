using Holdout.Engine.Core;

// Resources, pickups and spend points.

/// <summary>The soft and hard resource counts changed.</summary>
public record struct OnUpdateResourceView(int ResourceCount, int JetonCount) : ISignal;

/// <summary>Restore saved resource counts.</summary>
public record struct LoadLastResourceCount(int ResourceCount, int JetonsCount) : ISignal;

/// <summary>Every lying pickup flies to this object and is collected.</summary>
public record struct MagnetAllResources(SceneObject transform) : ISignal;

/// <summary>Restore a spend point's saved state.</summary>
public record struct UpdateResourceTakerData(bool IsPowerUp, AIType AIType, int CurrentSpendCount, int UpgradeCount) : ISignal;

public record struct ShowSpendResourceUI(bool show, string productName, string productPrice, Action? action) : ISignal;

public record struct SpawnRewardAfterInter(int count) : ISignal;
