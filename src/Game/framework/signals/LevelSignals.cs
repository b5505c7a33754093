using System.Numerics;

// Level flow and the level's end.

/// <summary>The player pressed start on the level's start screen.</summary>
public record struct OnStartLevel : ISignal;

/// <summary>Pause (true) or resume (false) the action of the level.</summary>
public record struct Pause(bool value) : ISignal;

/// <summary>The wave number to show and the sub-wave index to start from.</summary>
public record struct SetInitialWave(int viewWaveID, int internalWaveID) : ISignal;

/// <summary>New wave text, "{0}/{1}" (wave number / number of waves).</summary>
public record struct UpdateWave(string text, bool showWaveCounter) : ISignal;

/// <summary>Start a countdown of that many seconds to the next wave.</summary>
public record struct NextWaveCounter(int nextWaveTime) : ISignal;

/// <summary>Survival time in seconds, every second.</summary>
public record struct UpdateTime(int overallTime) : ISignal;

public record struct BossDefeated : ISignal;

/// <summary>The evacuation begins: spawn random kinds from the list every <paramref name="_delay"/> seconds while the helicopter comes.</summary>
public record struct CallHeli(List<EnemyType> _enemiesList, float _delay) : ISignal;

/// <summary>The level has ended, won or lost; <paramref name="Data"/> carries the result texts.</summary>
public record struct FinishSignal(bool IsWin, int AmountOfPoints, bool ShowPoints, FinishData Data) : ISignal;

/// <summary>The hero or the house has no health left: offer the revive.</summary>
public record struct ActivateRevievCanvas : ISignal;

/// <summary>The player accepted the revive.</summary>
public record struct SecondChance : ISignal;

/// <summary>Damage boost of the revived hero.</summary>
public record struct BoostPlayerWhenRevive(float BoostProcent) : ISignal;

/// <summary>Report the end of an unfinished level: "lose" or "leave".</summary>
public record struct TriggerLoseAnalytics(string result) : ISignal;

/// <summary>Forget the saved level progress.</summary>
public record struct DeleteSavedGameplayData : ISignal;

public record struct OpenRateUs(bool show) : ISignal;

/// <summary>Show or hide the house-under-attack warning with the house's health fraction.</summary>
public record struct WarningAboutHouseDanger(bool show, float healthProcent) : ISignal;

/// <summary>Show or hide the off-screen helipad indicator.</summary>
public record struct ShowHelicopterIcon(bool show) : ISignal;

public record struct ClickTutorialSignal(bool IsActive) : ISignal;

public record struct ClickTutorialAnchorPositionSignal(bool IsActive, Vector3 Position) : ISignal;
