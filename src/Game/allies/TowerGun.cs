using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>A tower's gun: every few seconds it fires at the first zombie the area query finds in its radius.</summary>
public partial class TowerGun : InjectedComponent
{
    private const int HitBufferSize = 256;

    private static readonly WaitSeconds PauseWait = new(0.2f);

    // One search at a time on the main thread: the buffer is shared by every tower.
    private static readonly Collider[] _hits = new Collider[HitBufferSize];

    internal float _shootingRadius = 8f;

    internal float _shootDelay = 0.5f;

    internal Blueprint<Weapon>? _weaponBlueprint;

    internal SceneObject? _weaponAnchor;

    private Weapon? _weapon;
    private bool _canShoot = true;
    private bool _pause;
    private WaitSeconds? _shootWait;

    /// <summary>The created gun, once the tower has started.</summary>
    public Weapon? Weapon => _weapon;

    public bool CanShoot => _canShoot;

    public override void OnSyncStart() => _signalBus.Sub<Pause>(OnPause);

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        if (_weaponBlueprint is not null)
        {
            var anchor = _weaponAnchor ?? SceneObject;
            _weapon = _weaponBlueprint.Create(Scene, anchor.Transform.Position, anchor.Transform.Rotation, anchor);
        }

        _canShoot = true;
        _shootWait = new WaitSeconds(_shootDelay);
        while (true)
        {
            if (_pause)
            {
                yield return PauseWait;
                continue;
            }

            SearchAndShoot();
            yield return _shootWait;
        }
    }

    public void EnableWeapon(bool value) => _canShoot = value;

    /// <summary>Fires at the first zombie (in the query's order) within the radius; nothing when none or without a gun.</summary>
    public void SearchAndShoot()
    {
        if (!_canShoot)
        {
            return;
        }

        var world = Scene.GetSystem<PhysicsWorld>();
        var count = world.SphereSweepUp(Transform.Position, _shootingRadius, _hits);
        IEnemy? target = null;
        for (var i = 0; i < count; i++)
        {
            if (target is null && _hits[i].SceneObject.GetComponent<IEnemy>() is { } enemy)
            {
                target = enemy;
            }

            _hits[i] = null!;
        }

        if (target is not null && _weapon is { IsDestroyed: false } weapon)
        {
            // The barrel swings round to the target, so the shot reads from afar.
            var aim = target.SceneObject.Transform.Position;
            var t = weapon.Transform;
            aim.Y = t.Position.Y;
            if (System.Numerics.Vector3.DistanceSquared(aim, t.Position) > 1e-4f)
            {
                t.LookAt(aim);
            }

            weapon.DamageEnemy(target, weapon.Damage);
        }
    }

    private void OnPause(Pause signal) => _pause = signal.value;
}
