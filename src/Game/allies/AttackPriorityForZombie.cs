/// <summary>How much zombies want a target; a higher value is preferred.</summary>
public enum AttackPriorityForZombie
{
    Fence = 0,
    Tower = 1,
    House = 2,
    AIHumans = 3,
    Player = 4,
}
