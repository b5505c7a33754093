/// <summary>
/// Keeps the buffs won in this level and hands the same list to every weapon; also totals the soldier upgrades
/// so that soldiers recruited later receive every earlier bonus.
/// </summary>
public class BuffsManager : InjectedComponent
{
    internal readonly List<BuffTypes> _buffsAcquired = [];

    internal int _additionalSoldierDamage;

    internal float _additionalSoldierHealth;

    public IReadOnlyList<BuffTypes> BuffsAcquired => _buffsAcquired;

    public int AdditionalSoldierDamage => _additionalSoldierDamage;

    public float AdditionalSoldierHealth => _additionalSoldierHealth;

    public override void OnSyncStart()
    {
        _signalBus.Sub<AcquireBuff>(OnAcquireBuff);
        _signalBus.Sub<UpdateSoldiersParameters>(OnUpdateSoldiersParameters);
    }

    /// <summary>Records the card's buff (a new weapon passes none) and refreshes every weapon's list.</summary>
    public void AcquireBuff(UpgradeConfig? config)
    {
        if (config is not null)
        {
            _signalBus.Fire(new RemoveUpgradeFromList(config));
            _buffsAcquired.Add(config.BuffType);
        }

        _signalBus.Fire(new UpdateBuffs(_buffsAcquired));
    }

    /// <summary>Adds to the running totals and sends the totals, so a fresh soldier gets what was won before it came.</summary>
    public void UpdateSoldiersParameters(int damage, float health, bool reheal)
    {
        _additionalSoldierDamage += damage;
        _additionalSoldierHealth += health;
        _signalBus.Fire(new UpdateSoldiers(_additionalSoldierDamage, _additionalSoldierHealth, reheal));
    }

    private void OnAcquireBuff(AcquireBuff signal) => AcquireBuff(signal.config);

    private void OnUpdateSoldiersParameters(UpdateSoldiersParameters signal) => UpdateSoldiersParameters(signal.damage, signal.health, signal.reheal);
}
