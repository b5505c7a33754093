using System.Globalization;
using Holdout.Engine.Rendering;

/// <summary>One authored boss attack. <see cref="CanAttack"/> is cleared while the attack cools down.</summary>
public sealed class BossAttack
{
    public BossAttackType AttackType;

    /// <summary>Variant number; with the type it names the trigger and identifies the attack.</summary>
    public int AttackCount;

    /// <summary>Radius of the attack's area.</summary>
    public float Range;

    public float Damage;

    /// <summary>Seconds from the start of this attack until it may be chosen again.</summary>
    public float Cooldown;

    /// <summary>Seconds the boss stands still for this attack.</summary>
    public float AnimationDuration;

    /// <summary>The attack may start only while the remaining path is shorter than this.</summary>
    public float MinDistanceToActivate;

    public ParticleEmitter? Partile;

    public bool CanAttack = true;

    /// <summary>The boss's end-of-cooldown call for this attack, made once.</summary>
    internal Action? _endCooldown;

    /// <summary>"MeleeAttack1", "RangeAttack1", or the bare type name for count 0.</summary>
    public string TriggerName => AttackCount == 0
        ? AttackType.ToString()
        : AttackType.ToString() + AttackCount.ToString(CultureInfo.InvariantCulture);

    public bool IsSame(BossAttack other) => other.AttackType == AttackType && other.AttackCount == AttackCount;
}
