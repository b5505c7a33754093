using System.Numerics;

// In-level offers.

/// <summary>Offer a side button of the kind (helicopter help, random upgrade, soldiers).</summary>
public record struct TriggerInGameAdButton(AdType AdType, List<ChoiceConfig> Configs, int SoldiersCount) : ISignal;

/// <summary>Survival mode asks for a random side offer.</summary>
public record struct TriggerRandomAD : ISignal;

/// <summary>A bonus crate flies from the first point to the second.</summary>
public record struct TriggerAdCrate(Vector3 initPosition, Vector3 crateAppearPosition) : ISignal;

/// <summary>Show or hide the crate's reward panel.</summary>
public record struct TriggerAdCrateView(bool show) : ISignal;

public record struct TriggerDynamite(Vector3 initPosition, Vector3 crateAppearPosition) : ISignal;

public record struct TriggerMagnet(Vector3 initPosition, Vector3 crateAppearPosition) : ISignal;

/// <summary>A bonus offer ended; start the wait before the next one.</summary>
public record struct TriggerBonusesCooldown : ISignal;

/// <summary>Show or hide the panel that lists what the player received.</summary>
public record struct TriggerRVRevenueContainer(List<RVRevenue> Revenues, bool Show) : ISignal;

public record struct ShowRewardAfterInter(int count, bool show) : ISignal;
