using System.Numerics;

// Friendly units, base and helicopters.

/// <summary>Create friendly units in a row starting at the position.</summary>
public record struct CreateSoldiers(int count, AIType type, Vector3 spawnPosition) : ISignal;

/// <summary>Recompute the soldiers' bonuses.</summary>
public record struct UpdateSoldiersParameters(int damage, float health, bool reheal) : ISignal;

/// <summary>Every soldier takes these bonuses; with <paramref name="reheal"/> it also refills its health.</summary>
public record struct UpdateSoldiers(int additionalDamage, float additionalHealth, bool reheal) : ISignal;

public record struct BuffEffectSoldiers : ISignal;

/// <summary>The helicopter has landed: every friendly unit runs to it.</summary>
public record struct WaitForPartners(Vector3 HeliPosition) : ISignal;

/// <summary>A friendly unit reached the helicopter; check whether all have.</summary>
public record struct CheckIfArrivedAllPartners : ISignal;

public record struct CallHelpHelicopter : ISignal;

/// <summary>Restore the saved health of the construction with that index.</summary>
public record struct UpdateUnitHealth(float Health, int ObjIndex) : ISignal;
