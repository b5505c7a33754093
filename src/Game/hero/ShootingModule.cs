/*
 * Two routines run side by side while the mount is enabled: one searches for enemies around it,
 * the other fires bursts, and the shared _targetEnemy carries the result from the first to the
 * second. CreateWeapon unlocks the mount and starts both; ActivateModules signals can then stop
 * and restart them, while a pause leaves them running but idle. Upgrade, clothes and boost values
 * are kept here rather than in the weapon, so they outlast its replacement. Each frame an aim
 * point also drifts towards the target for the aim solver, apart from the projectiles' own aiming.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// One weapon mount of the hero: finds the nearest zombie in its radius every few moments, and fires its
/// weapon at it in bursts with a reload between them.
/// </summary>
public partial class ShootingModule : InjectedComponent
{
    public const float BurstInterval = 0.05f;
    public const float MinReload = 0.01f;
    public const float PausePoll = 0.25f;
    public const float NoTargetPoll = 0.1f;
    public const float BoostSeconds = 10f;
    public const float AimHeight = 2f;
    private const float SearchStartDistance = 100f;
    private const int HitBufferSize = 64;

    private static readonly WaitSeconds _pauseWait = new(PausePoll);
    private static readonly WaitSeconds _noTargetWait = new(NoTargetPoll);
    private static readonly WaitSeconds _burstWait = new(BurstInterval);

    public Weapon? Weapon;

    internal List<WeaponType> _weaponTypes = [];

    internal bool _isActive;

    internal bool _isUnlocked;

    internal bool _overrideWeaponWhenAllModulesSelected;

    internal float _checkRadius = 8f;

    internal float _checkDelay = 0.5f;

    internal SceneObject? _weaponPosition;

    internal SceneObject? _ikPlaceHolder;

    internal AimSolver? _aimSolver;

    [In]
    internal WaitSystem? _waitSystem;

    /// <summary>
    /// Set by the search and dropped by the shooting loop once the enemy has died; stopping the
    /// routines leaves the last value in place.
    /// </summary>
    private IEnemy? _targetEnemy;

    internal SceneObject? _aimPoint;

    internal SceneObject? _aimTarget;

    private Routine? _checkRadiusRoutine;
    private Routine? _shootRoutine;

    internal float _shootRandom;

    internal float _upgradedRecoil;

    internal int _upgradedDamage;

    internal int _bulletsPerShoot = 1;

    internal float _damageBoostProcent;

    internal bool _paused;

    private readonly Collider[] _hits = new Collider[HitBufferSize];
    private WaitSeconds? _checkWait;
    /// <summary>
    /// Parallel lists: the wait at an index belongs to the reload time at the same index, so both
    /// must grow together.
    /// </summary>
    private readonly List<float> _reloadWaitsKey = [];
    private readonly List<WaitSeconds> _reloadWaits = [];
    private Action? _endBoost;
    private float _pendingBoost;

    /// <summary>Damage of one shot: weapon damage plus bonuses, raised by the revive boost.</summary>
    public int FullDamage
    {
        get
        {
            // With weapon damage 10 and bonus 5, a boost of 0 gives 15 and a boost of 1 gives 30;
            // the cast drops fractions, so 0.25 gives 18 from 18.75.
            var b = (Weapon?.Damage ?? 0) + _upgradedDamage;
            return _damageBoostProcent == 0f ? b : (int)((1f + _damageBoostProcent) * b);
        }
    }

    public IEnemy? TargetEnemy => _targetEnemy;

    public bool IsActive => _isActive;

    public float CheckRadius => _checkRadius;

    public int BulletsPerShoot => _bulletsPerShoot;

    public override void OnSyncStart()
    {
        _shootRandom = GameLoop.Current?.Random.Range(0.1f, 0.25f) ?? 0.1f;
        if (_aimSolver is not null)
        {
            // CreateWeapon and EnableModule hand the solver whatever _aimPoint holds at that
            // moment, so this start has to run before them for the solver to get a target.
            _aimPoint = Scene.CreateObject(Name + " aim point");
            _aimTarget = _ikPlaceHolder;
            _aimSolver.Enabled = _isUnlocked;
        }
    }

    protected override void OnUpdate()
    {
        if (_aimSolver is null || !_isActive || _aimTarget is not { IsDestroyed: false } follow || _aimPoint is null)
        {
            return;
        }

        var goal = follow.Transform.Position + new Vector3(0f, AimHeight, 0f);
        var dt = GameLoop.Current?.Time.DeltaTime ?? 0f;
        var p = _aimPoint.Transform.Position;
        // Closes a share of the gap per frame, a tenth of it at 0.02 s. The clamp makes a frame of
        // 0.2 s or longer land on the goal instead of overshooting.
        _aimPoint.Transform.Position = p + ((goal - p) * Math.Clamp(dt * 5f, 0f, 1f));
    }

    /// <summary>Mounts a new weapon built from <paramref name="blueprint"/>, replacing the one mounted.</summary>
    public void CreateWeapon(WeaponBlueprint blueprint)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        if (Weapon is { IsDestroyed: false } old)
        {
            Scene.Destroy(old.SceneObject);
        }

        var at = _weaponPosition ?? SceneObject;
        var created = blueprint.Instantiate(Scene, at.Transform.Position, at.Transform.Rotation, at.Transform.Parent?.SceneObject);
        Weapon = created.GetComponent<Weapon>();
        _isActive = true;
        _isUnlocked = true;
        EnableModule(true);
        if (_aimSolver is not null)
        {
            _aimSolver.MovingPart = created;
            _aimSolver.Target = _aimPoint;
        }

        Weapon?.CanReceiveBuffs(true);
        if (Weapon is not null)
        {
            Weapon.ShowsDamage = true;
        }

        // Needs the new Weapon in place, since the pool to fill belongs to the weapon itself.
        ReserveShots();
        _signalBus.Fire(new WeaponCreated());
        _signalBus.Fire(new AcquireBuff(null!));
    }

    public void EnableModule(bool on)
    {
        // Stopping first means that enabling an enabled mount restarts the pair rather than adding
        // a second one, which would double the fire.
        StopModuleRoutines();
        if (on)
        {
            _checkRadiusRoutine = StartRoutine(CheckForEnemies());
            _shootRoutine = StartRoutine(ShootRoutine());
        }
        else if (_aimSolver is not null)
        {
            _aimSolver.Target = _aimPoint;
        }

        if (_aimSolver is not null)
        {
            _aimSolver.Enabled = on;
        }
    }

    public void Upgrade(UpgradeConfig config)
    {
        // Values add to those of earlier upgrades. ReloadTime counts as seconds taken off the
        // reload; a shorter reload or a larger burst changes the fire rate, hence the new reserve
        // at the end.
        _upgradedRecoil += config.ReloadTime;
        _upgradedDamage += config.Damage;
        _bulletsPerShoot += config.BulletsPerShoot;
        _checkRadius += config.ShootingRange;
        ReserveShots();
    }

    /// <summary>Shots a second at most: each burst's shots a burst interval apart, then the reload.</summary>
    public float ShotsPerSecond => _bulletsPerShoot <= 0 ? 0f : _bulletsPerShoot / ((_bulletsPerShoot * BurstInterval) + ReloadDelay);

    // The weapon's pool holds what its fastest fire keeps in the air, made when the weapon or an upgrade comes
    // rather than a projectile at a time in the middle of a fight.
    private void ReserveShots() => Weapon?.ReserveForRate(ShotsPerSecond);

    public void Attack(IEnemy? enemy) => Weapon?.DamageEnemy(enemy, FullDamage);

    public SceneObject? ReturnEnemySceneObject() => _targetEnemy?.SceneObject;

    public bool ReturnIsUnlocked() => _isUnlocked;

    public bool CanOverrideWeapon() => _overrideWeaponWhenAllModulesSelected;

    /// <summary>The seconds between bursts: the weapon's reload less upgrades, never below <see cref="MinReload"/>.</summary>
    public float ReloadDelay
    {
        get
        {
            // A recoil of 0.5 with 0.2 upgraded away leaves 0.3; with 0.6 taken off the result is
            // negative and MinReload replaces it. ShotsPerSecond reads this too, so the pool is
            // sized by the same delay the shooting loop waits.
            var d = (Weapon?.Recoil ?? 0f) - _upgradedRecoil;
            return d < 0f ? MinReload : d;
        }
    }

    private void StopModuleRoutines()
    {
        if (_checkRadiusRoutine is not null)
        {
            StopRoutine(_checkRadiusRoutine);
            _checkRadiusRoutine = null;
        }

        if (_shootRoutine is not null)
        {
            StopRoutine(_shootRoutine);
            _shootRoutine = null;
        }
    }

    private IEnumerator CheckForEnemies()
    {
        while (true)
        {
            if (_paused)
            {
                yield return _pauseWait;
                continue;
            }

            var origin = Transform.Position;
            var n = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(origin, _checkRadius, _hits, LayerMask.Everything, includeTriggers: false);
            var best = -1;
            var first = -1;
            var bestDistance = SearchStartDistance;
            for (var i = 0; i < n; i++)
            {
                var hit = _hits[i];
                if (hit.SceneObject.Tag != "Enemy")
                {
                    continue;
                }

                if (first < 0)
                {
                    // Kept as a fallback: when no tagged collider has a living enemy nearer than
                    // SearchStartDistance, the first tagged one is taken, and the shooting loop
                    // drops it if it is dead.
                    first = i;
                }

                if (hit.SceneObject.GetComponent<IEnemy>() is not { Died: false })
                {
                    continue;
                }

                var d = Vector3.Distance(origin, hit.Transform.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = i;
                }
            }

            if (first < 0)
            {
                // Emptying the used slots keeps the buffer from holding on to colliders of
                // destroyed enemies.
                Array.Clear(_hits, 0, n);
                _targetEnemy = null;
                if (_aimSolver is not null)
                {
                    _aimTarget = _ikPlaceHolder;
                    _aimSolver.Enabled = false;
                }

                // An empty radius is searched again after a bare yield, not after _checkDelay, so
                // a newcomer is noticed sooner.
                yield return null;
                continue;
            }

            var chosen = _hits[best >= 0 ? best : first];
            Array.Clear(_hits, 0, n);
            _targetEnemy = chosen.SceneObject.GetComponent<IEnemy>();
            if (_aimSolver is not null)
            {
                _aimTarget = chosen.SceneObject;
                _aimSolver.Enabled = true;
            }

            yield return CheckWait();
        }
    }

    private IEnumerator ShootRoutine()
    {
        // Comes to between 0.2 and 0.35 s with the range drawn at the start, so mounts enabled
        // together do not fire in step. It applies again at each enabling.
        yield return new WaitSeconds(_shootRandom + 0.1f);
        while (true)
        {
            // Tested between bursts, so a burst already begun is fired to its end.
            if (_paused)
            {
                yield return _pauseWait;
                continue;
            }

            if (_targetEnemy is null)
            {
                yield return _noTargetWait;
                continue;
            }

            if (_targetEnemy.Died)
            {
                _targetEnemy = null;
                // Loops without a yield, but the next pass finds the target null and waits there.
                continue;
            }

            for (var i = 0; i < _bulletsPerShoot; i++)
            {
                // Target and damage are read anew for each shot, so the search may switch enemies
                // in mid-burst; a null reaches the weapon, whose base DamageEnemy ignores it.
                Attack(_targetEnemy);
                yield return _burstWait;
            }

            yield return ReloadWait(ReloadDelay);
        }
    }

    private WaitSeconds CheckWait()
    {
        if (_checkWait is null || _checkWait.Seconds != _checkDelay)
        {
            _checkWait = new WaitSeconds(_checkDelay);
        }

        return _checkWait;
    }

    // Reload times change only with upgrades and new weapons; one cached wait per value keeps the loop free of allocation.
    private WaitSeconds ReloadWait(float seconds)
    {
        for (var i = 0; i < _reloadWaitsKey.Count; i++)
        {
            // Exact comparison is enough, as an unchanged recoil and upgrade sum gives the same
            // float again.
            if (_reloadWaitsKey[i] == seconds)
            {
                return _reloadWaits[i];
            }
        }

        var wait = new WaitSeconds(seconds);
        _reloadWaitsKey.Add(seconds);
        _reloadWaits.Add(wait);
        return wait;
    }

    [Sub]
    private void OnClothes(UpgradePlayerStatsByClothes signal) => _upgradedDamage += signal.Damage;

    [Sub]
    private void OnPause(Pause signal) => _paused = signal.value;

    [Sub]
    private void OnActivateModules(ActivateModules signal)
    {
        // A locked mount ignores the signal whichever way it switches, until CreateWeapon unlocks
        // it.
        if (!_isUnlocked)
        {
            return;
        }

        _isActive = signal.value;
        EnableModule(signal.value);
    }

    [Sub]
    private void OnBoost(BoostPlayerWhenRevive signal)
    {
        // Doubles damage for BoostSeconds, after which EndBoost switches to the signal's own
        // share: a base of 10 gives 20, then 15 for a BoostProcent of 0.5.
        _damageBoostProcent = 1f;
        _pendingBoost = signal.BoostProcent;
        _waitSystem?.WaitRoutine(BoostSeconds, _endBoost ??= EndBoost);
    }

    private void EndBoost() => _damageBoostProcent = _pendingBoost;

    /// <summary>
    /// The signal's contents are not looked at, so a win and a loss both deactivate the mount.
    /// </summary>
    [Sub]
    private void OnFinish(FinishSignal signal) => SceneObject.SetActive(false);
}
