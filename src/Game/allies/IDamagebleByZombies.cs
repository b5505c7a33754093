using System.Numerics;

/// <summary>Everything a zombie or boss may walk to and strike: the hero, the house, fences, towers and friendly units.</summary>
public interface IDamagebleByZombies
{
    /// <summary>Current health in the target's own convention (constructions report a fraction of their maximum).</summary>
    float Health { get; set; }

    float MaxHealth { get; }

    /// <summary>Authored identifier that matches a saved entry to its scene object.</summary>
    int ObjIndex { get; }

    Vector3 Position { get; }

    AttackPriorityForZombie Priority { get; }

    AIType AIType { get; }

    void TakeDamage(float value);
}
