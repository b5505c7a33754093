/// <summary>Kind of friendly unit; <see cref="Null"/> for everything else.</summary>
public enum AIType
{
    Soldier = 0,
    Constructor = 1,
    Bomber = 2,
    Doctor = 3,
    Null = 4,
}
