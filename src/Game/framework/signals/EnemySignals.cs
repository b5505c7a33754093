using System.Numerics;
using Holdout.Engine.Rendering;

// Spawning, enemies and bosses.

/// <summary>Spawn one zombie of the kind at the position through a random spawner of the stage.</summary>
public record struct SpawnEnemy(EnemyType Type, Vector3 Pos) : ISignal;

/// <summary>A boss's area attack around itself.</summary>
public record struct TriggerAOEAttack(float Damage, float Range, ParticleEmitter? Particle, int ParticleCount) : ISignal;

/// <summary>The first boss summons zombies around a point.</summary>
public record struct CastEnemiesAround(Vector3 SpawnCenter, ParticleEmitter? ParticleOnSpawn) : ISignal;

/// <summary>The first boss throws objects at the target points.</summary>
public record struct ThrowObject(int Count, Vector3 SpawnPosition, Vector3[] TargetPositions, ParticleEmitter? Particle) : ISignal;

/// <summary>The second boss's ground-breaking attack in a direction.</summary>
public record struct TriggerEarthquake(Vector3 Direction) : ISignal;

/// <summary>The second boss's area quake at the target points.</summary>
public record struct AreaEarthQuake(int Count, Vector3 TargetPos, Vector3[] TargetPositions, ParticleEmitter? Particle) : ISignal;

/// <summary>Offer a bonus crate that flies from the body to a point near it.</summary>
public record struct TriggerInGameBonuses(Vector3 initPosition, Vector3 crateAppearPosition) : ISignal;
