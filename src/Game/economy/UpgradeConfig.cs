/// <summary>Authored amounts of an upgrade card (each field is read by the card kinds noted).</summary>
public sealed class UpgradeConfig
{
    /// <summary>Personal: seconds taken off every mount's reload time.</summary>
    public float ReloadTime;

    /// <summary>Personal: added to every mount's damage bonus.</summary>
    public int Damage;

    /// <summary>Personal: added to every mount's shots per burst.</summary>
    public int BulletsPerShoot;

    /// <summary>Personal: added to the hero's speed.</summary>
    public float MovingSpeed;

    /// <summary>Personal: added to every mount's search radius.</summary>
    public float ShootingRange;

    /// <summary>AI: added to the soldiers' damage bonus.</summary>
    public int SoldierDamage;

    /// <summary>AI: added to the soldiers' health bonus.</summary>
    public float SoldierHealth = 50f;

    /// <summary>Personal: fraction of the hero's maximum health healed at once.</summary>
    public float PlayerHealProcent;

    /// <summary>Global: the buff granted.</summary>
    public BuffTypes BuffType;
}
