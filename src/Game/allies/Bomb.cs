using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// The bomber's grenade: flies, then lies where it lands until a zombie touches it, and blows up everything
/// around it. The damage grows with the distance from the bomb: nothing at its centre, the full centre
/// damage at the rim of its range.
/// </summary>
public partial class Bomb : InjectedComponent
{
    public const int ExplosionParticles = 5;
    private const int HitBufferSize = 128;

    private static readonly Collider[] _hits = new Collider[HitBufferSize];

    internal float _range = 5f;

    internal float _centerDamage = 100f;

    private BomberWeapon? _bomberWeapon;

    [Get]
    private RigidBody? _body;

    public RigidBody? Body => _body ??= GetComponent<RigidBody>();

    public BomberWeapon? Launcher => _bomberWeapon;

    /// <summary>Times this bomb has gone off.</summary>
    public int Explosions { get; private set; }

    public void SetupWeapon(BomberWeapon weapon) => _bomberWeapon = weapon;

    /// <summary>What a zombie <paramref name="distance"/> away takes.</summary>
    public int DamageAt(float distance) => _range <= 0f ? 0 : (int)(distance / _range * _centerDamage);

    public void Explode()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        Explosions++;
        var at = Transform.Position;
        _signalBus.Fire(new TriggerParticles(at, Vector3.UnitY, ParticleType.RocketExplosion, ExplosionParticles));
        var n = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(at, _range, _hits);
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<IEnemy>() is { } enemy)
            {
                enemy.TakeDamage(DamageAt(Vector3.Distance(at, hit.SceneObject.Transform.Position)));
            }
        }

        if (_bomberWeapon is { IsDestroyed: false } launcher)
        {
            launcher.AddInPool(this);
            SceneObject.SetActive(false);
        }
        else
        {
            Scene.Destroy(SceneObject);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger && other.SceneObject.GetComponent<IEnemy>() is { Died: false })
        {
            Explode();
        }
    }
}
