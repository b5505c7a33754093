using System.Numerics;

/// <summary>
/// Applies an upgrade card, wherever it comes from (a deal, an offer, the replay of a saved level), by firing
/// the signals the hero, the soldiers and the buff manager act on.
/// </summary>
public partial class UpgradesHandler : InjectedComponent
{
    [In]
    private WaitSystem _waitSystem = null!;

    public override void OnSyncStart() => _signalBus.Sub<HandleUpgrades>(this, OnHandleUpgrades);

    /// <summary>Applies <paramref name="config"/>; a replayed card (<paramref name="hideParticles"/>) shows no banner and no effects.</summary>
    public void HandleUpgrades(ChoiceConfig config, bool hideParticles)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!hideParticles)
        {
            _signalBus.Fire(new OnChose(config.upgradeExplanation));
        }

        var upgrade = config.upgradeConfig;
        switch (config.upgradeType)
        {
            case UpgradeType.Weapon:
                _signalBus.Fire(new CreateNewWeapon(config.weaponType));
                break;
            case UpgradeType.Personal:
                _signalBus.Fire(new UpgradePlayerStats(upgrade));
                break;
            case UpgradeType.AI:
                _signalBus.Fire(new UpdateSoldiersParameters(upgrade.SoldierDamage, upgrade.SoldierHealth, true));
                if (!hideParticles)
                {
                    _signalBus.Fire(new BuffEffectSoldiers());
                }

                return;
            case UpgradeType.Global:
                _signalBus.Fire(new AcquireBuff(upgrade));
                break;
        }

        if (!hideParticles && Scene.FindComponent<PlayerController>() is { } hero)
        {
            _signalBus.Fire(new TriggerParticles(hero.Transform.Position, Vector3.Zero, ParticleType.PlayerBuff, 0));
        }
    }

    private void OnHandleUpgrades(HandleUpgrades signal) => HandleUpgrades(signal.ChoiceConfig, signal.HideParticles);
}
