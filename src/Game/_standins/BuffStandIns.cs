// Stand-ins for the buff side of the projectiles until the buff work lands; they only take what the projectiles hand over.

/// <summary>Hands the buffs in force to the weapons. Stand-in: holds nothing yet.</summary>
public partial class BuffsManager : InjectedComponent
{
}

/// <summary>One damage-over-time record, as a projectile hands it over.</summary>
public readonly record struct BuffRecord(IEnemy Enemy, List<BuffTypes> Debuffs, float Duration);

/// <summary>Applies damage over time. Stand-in: keeps the records it receives.</summary>
public partial class BuffsHandler : InjectedComponent
{
    public List<BuffRecord> Received { get; } = [];

    public virtual void AddBuff(BuffRecord record) => Received.Add(record);
}

/// <summary>Authored strength of one buff.</summary>
public sealed class BuffProperty
{
    public BuffTypes BuffType;

    public float force;

    public float duration;
}

/// <summary>The authored buff properties. Stand-in: a plain list looked up by kind.</summary>
public sealed class BuffsConfig
{
    public List<BuffProperty> Properties { get; } = [];

    public BuffProperty? ReturnProperty(BuffTypes type)
    {
        foreach (var p in Properties)
        {
            if (p.BuffType == type)
            {
                return p;
            }
        }

        return null;
    }
}

/// <summary>Chain lightning. Stand-in: counts the strikes it is asked for.</summary>
public partial class ThunderAttack : InjectedComponent
{
    public int Strikes { get; private set; }

    public virtual void Attack(IEnemy enemy, float damage) => Strikes++;
}
