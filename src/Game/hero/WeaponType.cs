/// <summary>
/// Identifies the weapon kind a WeaponBlueprint exposes before building its weapon.
/// </summary>
public enum WeaponType
{
    AK47 = 0,
    Uzi = 1,
    Pistol = 2,
    GrenadeLauncher = 3,
    HeliGun = 4,
    Shotgun = 5,
    P90 = 6,
    Arbalet = 7,
    M4A4 = 8,
}
