using Holdout.Engine.Core;

/// <summary>
/// What every boss shares: the enemy side seen by the hero and the activation after the last wave.
/// Bosses' own behaviour (walking, attacks, drops) comes with the boss work; the base operations are empty.
/// </summary>
public abstract partial class BossBase : InjectedComponent, IEnemy
{
    internal int _health = 100;

    internal EnemyType _type = EnemyType.BossFirst;

    public bool Died { get; set; }

    public virtual bool IsFrozen { get; set; }

    public bool IsBoss => true;

    public EnemyType EnemyType => _type;

    public int Health => _health;

    public virtual void TakeDamage(int value)
    {
    }

    /// <summary>Called by the wave driver once the last wave is cleared and the boss's object is shown.</summary>
    public virtual void Activate()
    {
    }
}
