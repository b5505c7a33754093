using System.Numerics;

namespace Holdout.Content.Data;

/// <summary>How a level ends: its boss, the helipad and the rescue helicopter's flight, the revive offer and the finish screen.</summary>
public sealed record FinaleLayout(BossLayout Boss, HelipadLayout Helipad, HelicopterLayout Helicopter, float ReviveSeconds, float FinishDelay)
{
    public static readonly FinaleLayout Default = new(
        BossLayout.Default,
        new HelipadLayout(new Vector3(3f, 0f, -17f), 1),
        new HelicopterLayout([new Vector3(60f, 25f, 60f), new Vector3(20f, 12f, 0f), new Vector3(3f, 0f, -17f)], new Vector3(-60f, 40f, -60f)),
        7f,
        2f);
}

/// <summary>One authored boss attack.</summary>
public sealed record BossAttackLayout(BossAttackType Type, int Count, float Range, float Damage, float Cooldown, float AnimationDuration, float MinDistanceToActivate);

/// <summary>Which of the three bosses a level ends with.</summary>
public enum BossKind
{
    /// <summary>Walks at its target; strikes around itself, throws stones at marked spots, summons zombies.</summary>
    First,

    /// <summary>Walks at its target; strikes around itself, sends an earthquake along a red arrow, raises pieces of ground at marked spots.</summary>
    Second,

    /// <summary>Does not walk: charges along a marked line through the hero, again and again.</summary>
    Third,
}

/// <summary>The boss: where it waits, its strength and its attacks in priority order.</summary>
public sealed record BossLayout(
    Vector3 Position,
    int Health,
    float Speed,
    float CheckTargetsRange,
    int JetonsOnDeath,
    int JetonDropProcent,
    EnemyType SummonKind,
    Vector2 SummonCount,
    float SummonRadius,
    int StoneDamage,
    float StoneRadius,
    IReadOnlyList<BossAttackLayout> Attacks)
{
    public BossKind Kind { get; init; } = BossKind.First;

    /// <summary>Damage of the second boss's earthquake wave to each target it passes, and its speed in m/s.</summary>
    public float QuakeDamage { get; init; } = 20f;

    public float QuakeSpeed { get; init; } = 6f;

    /// <summary>Damage of each piece of ground the second boss raises.</summary>
    public int PieceDamage { get; init; } = 25;

    /// <summary>Damage of the third boss's charge to each target it touches.</summary>
    public int ChargeDamage { get; init; } = 30;

    public static readonly BossLayout Default = new(
        new Vector3(0f, 0f, 26f),
        1200,
        1.6f,
        9f,
        5,
        100,
        EnemyType.SlowZombie,
        new Vector2(2f, 3f),
        3f,
        15,
        1.6f,
        [
            new BossAttackLayout(BossAttackType.MeleeAttack, 1, 3.5f, 25f, 3f, 1.6f, 3f),
            new BossAttackLayout(BossAttackType.RangeAttack, 1, 1.5f, 15f, 8f, 2.2f, 14f),
        ]);
}

public sealed record HelipadLayout(Vector3 Position, int Price);

/// <summary>The approach path (the last point is where it lands) and the exit point it flies away to.</summary>
public sealed record HelicopterLayout(IReadOnlyList<Vector3> Path, Vector3 Exit);
