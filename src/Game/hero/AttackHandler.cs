/*
 * Each update turns the hero towards the mounts' targets, then refreshes AtLeastOneTarget, which
 * AnimationHandler reads to choose its walk values. Weapons arrive by signal, or as the opening
 * pistol, and go to the first mount that accepts the type and whose ReturnIsUnlocked is false;
 * true here means the mount is taken. The WeaponCreated signal then runs OverrideModules, which
 * can reopen flagged mounts once all are taken.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;

/// <summary>
/// The hero's mounts: creates weapons on them, spreads upgrades, turns the hero towards the centre of the
/// targets and tells movement and animation whether anything is targeted.
/// </summary>
public partial class AttackHandler : Handler
{
    public const float TurnSeconds = 0.1f;

    public bool AtLeastOneTarget { get; private set; }

    internal readonly List<WeaponBlueprint> _weaponsBlueprints = [];

    internal readonly List<ShootingModule> _shootingModules = [];

    private readonly List<Vector3> _enemyPositions = [];
    private readonly List<WeaponType> _possibleTypes = [];

    public IReadOnlyList<ShootingModule> ShootingModules => _shootingModules;

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        CreateNewWeapon(WeaponType.Pistol);
    }

    public override void OnUpdate(State state)
    {
        LookAtCenter();
        CheckIfIsAtLeastOneEnemy();
        if (LaunchOptions.DevMode && GameLoop.Current?.Input is { } input && input.WasKeyPressed(Key.K))
        {
            CreateNewWeapon(WeaponType.Shotgun);
        }
    }

    /// <summary>
    /// The order of the mounts decides who gets the weapon. The search ends at the first open mount
    /// that accepts the type, even when no blueprint of that kind exists; then, as when no mount
    /// fits, nothing is created.
    /// </summary>
    public void CreateNewWeapon(WeaponType type)
    {
        foreach (var module in _shootingModules)
        {
            if (!module.ReturnIsUnlocked() && module._weaponTypes.Contains(type))
            {
                if (ReturnWeaponByType(type) is { } blueprint)
                {
                    module.CreateWeapon(blueprint);
                }

                return;
            }
        }
    }

    public WeaponBlueprint? ReturnWeaponByType(WeaponType type)
    {
        foreach (var b in _weaponsBlueprints)
        {
            if (b.Kind == type)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// Lists each type an open mount accepts once, in mount order. The same list is cleared and
    /// refilled on the next call, so a caller that keeps the result must copy it.
    /// </summary>
    public List<WeaponType> ReturnPossibleWeaponTypes()
    {
        _possibleTypes.Clear();
        foreach (var module in _shootingModules)
        {
            if (module.ReturnIsUnlocked())
            {
                continue;
            }

            foreach (var t in module._weaponTypes)
            {
                if (!_possibleTypes.Contains(t))
                {
                    _possibleTypes.Add(t);
                }
            }
        }

        return _possibleTypes;
    }

    public bool CanEquipNewWeapon()
    {
        foreach (var module in _shootingModules)
        {
            // A mount that is free, or one reopened while its old weapon still fires.
            if (module.Weapon is null || !module.ReturnIsUnlocked())
            {
                return true;
            }
        }

        return false;
    }

    public void UpdateAllModules(UpgradeConfig config)
    {
        foreach (var module in _shootingModules)
        {
            module.Upgrade(config);
        }
    }

    /// <summary>
    /// Does nothing while any mount is still open. Once all are taken, each flagged mount is
    /// reopened and loses its flag, so the weapon that fills it again does not reopen it. With two
    /// taken mounts and only the second flagged, the next weapon can go to the second alone.
    /// </summary>
    public void OverrideModules()
    {
        foreach (var module in _shootingModules)
        {
            if (!module.ReturnIsUnlocked())
            {
                return;
            }
        }

        foreach (var module in _shootingModules)
        {
            if (module._overrideWeaponWhenAllModulesSelected)
            {
                module._isUnlocked = false;
                module._overrideWeaponWhenAllModulesSelected = false;
            }
        }
    }

    public void CheckIfIsAtLeastOneEnemy()
    {
        var any = false;
        foreach (var module in _shootingModules)
        {
            if (module.TargetEnemy is not null)
            {
                any = true;
                break;
            }
        }

        AtLeastOneTarget = any;
    }

    /// <summary>Turns the hero part of the way towards the mean position of all targets (a 0.1 s turn restarted every step).</summary>
    public void LookAtCenter()
    {
        _enemyPositions.Clear();
        foreach (var module in _shootingModules)
        {
            if (module.ReturnEnemySceneObject() is { IsDestroyed: false } target)
            {
                _enemyPositions.Add(target.Transform.Position);
            }
        }

        if (_enemyPositions.Count == 0)
        {
            return;
        }

        var sum = Vector3.Zero;
        foreach (var p in _enemyPositions)
        {
            sum += p;
        }

        var center = sum / _enemyPositions.Count;
        var t = Transform;
        var from = t.Position;
        // The hero's own height keeps the turn level. Targets at (2, 0, 4) and (4, 0, 0) give an
        // aim point of X 3, Z 2.
        var to = new Vector3(center.X, from.Y, center.Z);
        // Within a millimetre of the centre there is no usable direction to look along, so the
        // rotation is kept.
        if (Vector3.DistanceSquared(from, to) < 1e-6f)
        {
            return;
        }

        var goal = MathUtil.LookRotation(to - from, Vector3.UnitY);
        var step = GameLoop.Current?.Time.FixedDeltaTime ?? 0.02f;
        // Each call covers a share of the angle still left, so the turn slows as it nears the
        // goal. With a 0.02 s step the share is 0.2: 90 degrees shrinks to 72, then 57.6. The
        // clamp stops a step longer than TurnSeconds from overshooting.
        t.Rotation = Quaternion.Slerp(t.Rotation, goal, Math.Clamp(step / TurnSeconds, 0f, 1f));
    }

    /// <summary>
    /// Stops the mounts on a win and a loss alike.
    /// </summary>
    [Sub]
    private void OnFinish(FinishSignal signal)
    {
        foreach (var module in _shootingModules)
        {
            module.Enabled = false;
        }
    }

    [Sub]
    private void OnCreateNewWeapon(CreateNewWeapon signal) => CreateNewWeapon(signal.weaponType);

    [Sub]
    private void OnUpgrade(UpgradePlayerStats signal)
    {
        if (signal.upgradConfig is { } config)
        {
            UpdateAllModules(config);
        }
    }

    [Sub]
    private void OnWeaponCreated(WeaponCreated signal) => OverrideModules();
}
