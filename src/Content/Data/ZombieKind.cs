using Holdout.Engine.Core;

namespace Holdout.Content.Data;

/// <summary>The body plan of a zombie kind: what makes its outline recognisable.</summary>
public enum ZombieSilhouette
{
    Shambler,
    Runner,
    Bloater,
    Brute,
    Crawler,
    Climber,
    Ragdoll,
    Thrower,
}

/// <summary>
/// Extra pieces worn on top of the body, higher tiers wearing more of them: a set of the marks of figures.yaml
/// (<c>zombies.marks</c>: a bandage, shoulder pads, a helmet, ...), bit i for the i-th written there.
/// </summary>
[Flags]
public enum ZombieMarks
{
    None = 0,
}

/// <summary>How a zombie looks: size, colours and tier marks.</summary>
public sealed record ZombieLook(
    ZombieSilhouette Silhouette,
    float Scale,
    Color Skin,
    Color Clothes,
    Color Pants,
    Color Eyes,
    bool EyeGlow,
    ZombieMarks Marks);

/// <summary>
/// One zombie blueprint's authored values: one per <see cref="EnemyType"/> of the eight kinds in four tiers.
/// </summary>
public sealed record ZombieKind(
    EnemyType Type,
    int Health,
    float Damage,
    float DamageRange,
    float CheckTargetsRange,
    float AttackDelay,
    float EnablingDelay,
    float Speed,
    int ResourcesOnDeath,
    int JetonsOnDeath,
    int JetonDropProcent,
    int HealthDropProcent,
    ZombieLook Look)
{
    public const int KindCount = 8;
    public const int TierCount = 4;

    /// <summary>The tier-1 kind this one behaves like.</summary>
    public EnemyType BaseKind => BaseOf(Type);

    /// <summary>1 to 4.</summary>
    public int Tier => TierOf(Type);

    public static EnemyType BaseOf(EnemyType type) => (EnemyType)((int)type % KindCount);

    public static int TierOf(EnemyType type) => ((int)type / KindCount) + 1;

    /// <summary>True for the 32 zombie kinds, false for bosses.</summary>
    public static bool IsZombie(EnemyType type) => (int)type is >= 0 and < KindCount * TierCount;
}

/// <summary>Every zombie kind, by type.</summary>
public sealed class ZombieCatalog
{
    private readonly ZombieKind?[] _byType = new ZombieKind?[ZombieKind.KindCount * ZombieKind.TierCount];

    public ZombieCatalog(IEnumerable<ZombieKind> kinds)
    {
        foreach (var kind in kinds)
        {
            if (ZombieKind.IsZombie(kind.Type))
            {
                _byType[(int)kind.Type] = kind;
            }
        }
    }

    /// <summary>The kinds present, in <see cref="EnemyType"/> order.</summary>
    public IEnumerable<ZombieKind> All
    {
        get
        {
            foreach (var kind in _byType)
            {
                if (kind is not null)
                {
                    yield return kind;
                }
            }
        }
    }

    public int Count => _byType.Count(k => k is not null);

    public bool Contains(EnemyType type) => ZombieKind.IsZombie(type) && _byType[(int)type] is not null;

    public ZombieKind this[EnemyType type] =>
        (ZombieKind.IsZombie(type) ? _byType[(int)type] : null)
        ?? throw new KeyNotFoundException($"No zombie kind '{type}' in the content.");
}
