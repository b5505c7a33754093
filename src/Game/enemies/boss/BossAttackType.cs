/// <summary>Kind of a boss attack; with the attack's count it names the animation trigger.</summary>
public enum BossAttackType
{
    MeleeAttack = 0,
    RangeAttack = 1,
    BonusAttack = 2,
}
