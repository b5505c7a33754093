using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>The bomber's grenade launcher: lobs a bomb from its muzzle the way the bomber faces, reusing idle bombs.</summary>
public partial class BomberWeapon : InjectedComponent
{
    public const int ShootParticles = 10;

    internal SceneObject? _muzzle;

    internal Blueprint? _bullet;

    /// <summary>Push per axis: forward components scale x and z; y lifts the bomb into its arc.</summary>
    internal Vector3 _shootForce = new(4f, 4f, 4f);

    internal SceneObject? _bomber;

    private readonly List<Bomb> _missiles = [];

    /// <summary>Idle bombs waiting in the pool.</summary>
    public int IdleCount => _missiles.Count;

    /// <summary>Bombs this launcher has made.</summary>
    public int CreatedCount { get; private set; }

    public Bomb? ShootGrenade()
    {
        Bomb? bomb = null;
        if (_missiles.Count > 0)
        {
            bomb = _missiles[0];
            _missiles.RemoveAt(0);
        }
        else if (_bullet is not null)
        {
            var muzzlePosition = (_muzzle ?? SceneObject).Transform.Position;
            var created = _bullet.Instantiate(Scene, muzzlePosition, Quaternion.Identity);
            CreatedCount++;
            bomb = created.GetComponent<Bomb>();
        }

        if (bomb is null)
        {
            return null;
        }

        var at = (_muzzle ?? SceneObject).Transform.Position;
        var facing = (_bomber ?? SceneObject).Transform.Forward;
        var forward = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : Vector3.UnitZ;
        bomb.Transform.Position = at;
        bomb.SceneObject.SetActive(true);
        bomb.Transform.Rotation = MathUtil.YawRotation(forward);
        bomb.SetupWeapon(this);

        // The bomber stands upright, so its forward has no height: the lift is the authored y push on its own.
        if (bomb.Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AddForce(new Vector3(forward.X * _shootForce.X, _shootForce.Y + (forward.Y * _shootForce.Y), forward.Z * _shootForce.Z), ForceKind.VelocityChange);
        }

        _signalBus.Fire(new TriggerParticles(at, forward, ParticleType.Shoot, ShootParticles));
        return bomb;
    }

    public void AddInPool(Bomb bomb)
    {
        for (var i = 0; i < _missiles.Count; i++)
        {
            if (ReferenceEquals(_missiles[i], bomb))
            {
                return;
            }
        }

        _missiles.Add(bomb);
    }
}
