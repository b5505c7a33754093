using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// A straight projectile: flies along its forward for at most <see cref="Lifetime"/> seconds of unpaused time,
/// damages the first enemy it touches (every one it passes when piercing) and applies the buffs it carries.
/// </summary>
public partial class Bullet : InjectedComponent, IBullet
{
    public const float Lifetime = 8f;
    public const float PauseWait = 0.1f;

    private static readonly WaitSeconds _pauseWait = new(PauseWait);

    internal float _flySpeed = 30f;

    internal BuffsConfig? _buffsConfig;

    [In]
    internal ThunderAttack? _thunderAttack;

    [Get]
    internal Trail? _trail;

    internal BuffsHandler? _buffsHandler;

    // The flight is stepped by the bullet's own update rather than a routine per shot: a burst of hundreds of
    // shots a second would otherwise leave a routine and its iterator behind with every one.
    private bool _flying;
    private float _flightElapsed;

    internal Weapon? _weapon;

    internal List<BuffTypes>? _lastBuffs;

    internal int _currentDamage;

    internal bool _pause;

    internal bool _flyThrough;
    internal bool _impulse;
    internal bool _fire;
    internal bool _lighting;
    internal bool _freeze;
    internal bool _poison;
    internal bool _bleed;

    private static readonly BuffsConfig _noConfig = new();

    private List<BuffTypes>? _debuffs;
    private List<BuffTypes>? _debuffsSource;
    private int _debuffsSourceCount;

    public bool IsFlying => _flying;

    public void Fly(Vector3 pos, Weapon weapon, List<BuffTypes>? buffs, int damage, Vector3[]? path)
    {
        if (buffs is not null)
        {
            foreach (var b in buffs)
            {
                switch (b)
                {
                    case BuffTypes.Piercing: _flyThrough = true; break;
                    case BuffTypes.Impulse: _impulse = true; break;
                    case BuffTypes.Fire: _fire = true; break;
                    case BuffTypes.Lighting: _lighting = true; break;
                    case BuffTypes.Freeze: _freeze = true; break;
                    case BuffTypes.Poison: _poison = true; break;
                    case BuffTypes.Bleed: _bleed = true; break;
                }
            }
        }

        _weapon = weapon;
        _lastBuffs = buffs;
        _currentDamage = damage;
        _trail?.Clear();
        _ = path;
        _flying = true;
        _flightElapsed = 0f;
    }

    /// <summary>The same flight as a routine, for callers that drive a projectile themselves.</summary>
    public IEnumerator FlyForward(float time, Action onFinish, Vector3[]? path)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= time)
            {
                onFinish();
                yield break;
            }

            if (_pause)
            {
                yield return _pauseWait;
                continue;
            }

            var dt = GameLoop.Current?.Time.DeltaTime ?? 0f;
            Transform.Position += Transform.Forward * (_flySpeed * dt);
            yield return null;
            elapsed += GameLoop.Current?.Time.DeltaTime ?? 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (!_flying)
        {
            return;
        }

        if (_flightElapsed >= Lifetime)
        {
            StopFlyRoutine();
            return;
        }

        if (_pause)
        {
            return;
        }

        var dt = Scene.Loop.Time.DeltaTime;
        Transform.Position += Transform.Forward * (_flySpeed * dt);
        _flightElapsed += dt;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_flying || other.SceneObject.GetComponent<IEnemy>() is not { } enemy)
        {
            return;
        }

        enemy.TakeDamage(_currentDamage);
        _weapon?.ReportHit(enemy, _currentDamage);
        Sfx.At(Sfx.HitBullet, Transform.Position);
        if (!_flyThrough)
        {
            StopFlyRoutine();
        }

        var config = Config;
        if (_impulse && other.SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Transform.Forward * ((1.1f - body.Mass) * config.ReturnPropertyByType(BuffTypes.Impulse).force);
        }

        if (_lighting)
        {
            _thunderAttack?.Attack(enemy, config.ReturnPropertyByType(BuffTypes.Lighting).force);
        }

        var selected = _fire ? BuffTypes.Fire : _bleed ? BuffTypes.Bleed : _freeze ? BuffTypes.Freeze : _poison ? BuffTypes.Poison : (BuffTypes?)null;
        if (selected is not { } kind)
        {
            return;
        }

        var handler = _buffsHandler ?? _weapon?.ReturnBuffsHandler();
        handler?.AddEnemy(new EnemyWithDebuff(enemy, Debuffs(), config.ReturnPropertyByType(kind).duration));
    }

    /// <summary>The authored numbers, or the buff handler's when none were authored on the projectile.</summary>
    private BuffsConfig Config => _buffsConfig ?? (_buffsHandler ?? _weapon?.ReturnBuffsHandler())?.ReturnConfig() ?? _noConfig;

    /// <summary>
    /// The enemy-side debuffs among the carried buffs, in the order won. Records keep the list, so it is never
    /// changed: a longer buff list gets a new one, and hits in between share it.
    /// </summary>
    private List<BuffTypes> Debuffs()
    {
        var source = _lastBuffs;
        var count = source?.Count ?? 0;
        if (_debuffs is not null && ReferenceEquals(source, _debuffsSource) && count == _debuffsSourceCount)
        {
            return _debuffs;
        }

        var debuffs = new List<BuffTypes>();
        for (var i = 0; i < count; i++)
        {
            if (BuffsConfig.IsEnemyDebuff(source![i]))
            {
                debuffs.Add(source[i]);
            }
        }

        _debuffs = debuffs;
        _debuffsSource = source;
        _debuffsSourceCount = count;
        return debuffs;
    }

    /// <summary>Ends the flight: back to the weapon's pool, or destroyed when that weapon is gone.</summary>
    public void StopFlyRoutine()
    {
        _flying = false;

        if (_weapon is null || _weapon.IsDestroyed)
        {
            Scene.Destroy(SceneObject);
            return;
        }

        if (GetComponent<Missile>() is { } missile)
        {
            _weapon.AddInPool(missile);
        }

        _trail?.Clear();
        SceneObject.SetActive(false);
    }

    [Sub]
    private void OnPause(Pause signal) => _pause = signal.value;
}
