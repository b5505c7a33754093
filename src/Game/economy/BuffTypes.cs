/// <summary>Projectile buffs. Fire, Freeze, Poison and Bleed are damage over time on the enemy; the rest act at the hit.</summary>
public enum BuffTypes
{
    Piercing = 0,
    Impulse = 1,
    Fire = 2,
    Lighting = 3,
    Freeze = 4,
    Poison = 5,
    Bleed = 6,
}
