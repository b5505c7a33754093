using System.Numerics;
using Holdout.Engine.Core;

// Hero, weapons, upgrades and buffs.

/// <summary>Bonuses of the equipped items and skin, sent when the hero starts.</summary>
public record struct UpgradePlayerStatsByClothes(int Health, int Damage, int MoveSpeed) : ISignal;

public record struct UpgradePlayerStats(UpgradeConfig upgradConfig) : ISignal;

/// <summary>Give the hero a further weapon of this kind.</summary>
public record struct CreateNewWeapon(WeaponType weaponType) : ISignal;

/// <summary>A shooting module created its weapon; the attack handler re-reads its modules.</summary>
public record struct WeaponCreated : ISignal;

public record struct ActivateModules(bool value) : ISignal;

/// <summary>A buff was taken: record it and refresh every weapon.</summary>
public record struct AcquireBuff(UpgradeConfig config) : ISignal;

/// <summary>The buffs now in force, for every weapon.</summary>
public record struct UpdateBuffs(List<BuffTypes> buffs) : ISignal;

/// <summary>Apply an upgrade card; <paramref name="HideParticles"/> suppresses the effect.</summary>
public record struct HandleUpgrades(ChoiceConfig ChoiceConfig, bool HideParticles) : ISignal;

/// <summary>Open the upgrade-card choice (queued).</summary>
public record struct ShowChoiceUI(bool value, bool includeWeapons) : ISignal;

/// <summary>One card was picked; the others stop taking taps.</summary>
public record struct DisableChoiceButtons : ISignal;

/// <summary>Take an upgrade out of the pool of cards still on offer.</summary>
public record struct RemoveUpgradeFromList(UpgradeConfig config) : ISignal;

/// <summary>The text that announces the upgrade just applied.</summary>
public record struct OnChose(string onChoseText) : ISignal;

public record struct TriggerFreeUpgradeView(bool show) : ISignal;

/// <summary>Emit a particle burst of a kind at a position and in a direction (zero keeps the effect's orientation).</summary>
public record struct TriggerParticles(Vector3 emitPosition, Vector3 direction, ParticleType particleType, int emitCount) : ISignal;

/// <summary>Show the revive shield around the target for a duration.</summary>
public record struct ReviveShieldEffect(SceneObject target, float duration) : ISignal;

public record struct TriggerParticlesInUI : ISignal;

public record struct ShowHero(bool value) : ISignal;

/// <summary>Dress the hero model in a skin for preview.</summary>
public record struct PreviewSkin(int skinID, int price) : ISignal;

/// <summary>Saved items or skins changed: redraw the inventory and the hero's look.</summary>
public record struct RedrawAssets : ISignal;
