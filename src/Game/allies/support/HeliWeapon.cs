using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// The gunship's gun: two seconds after the gunship appears, ten times a second it shoots the zombie nearest to
/// the gun within its search zone with the weapon's own damage. Bosses are never its targets.
/// </summary>
public sealed class HeliWeapon : Component
{
    public const float FirstShotDelay = 2f;
    public const float ShotInterval = 0.1f;
    public const float MaxDistance = 1000f;
    private const int HitBufferSize = 256;

    private static readonly Collider[] _hits = new Collider[HitBufferSize];
    private static readonly WaitSeconds _firstWait = new(FirstShotDelay);
    private static readonly WaitSeconds _interval = new(ShotInterval);

    internal Weapon? _weapon;

    internal float _checkZone = 14f;

    /// <summary>Where the search is centred; the model's own position without one.</summary>
    internal SceneObject? _gun;

    /// <summary>Set by the gunship while the level is paused: no shots meanwhile.</summary>
    public bool Paused { get; set; }

    /// <summary>Shots fired since the level began.</summary>
    public int Shots { get; private set; }

    public Weapon? Weapon => _weapon;

    /// <summary>The zombie nearest to the gun within the search zone, dying ones included; none for a boss alone.</summary>
    public Enemy? FindTarget()
    {
        var at = (_gun ?? SceneObject).Transform.Position;
        var n = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(at, _checkZone, _hits);
        Enemy? best = null;
        var bestDistance = MaxDistance;
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<Enemy>() is not { } zombie)
            {
                continue;
            }

            var d = Vector3.Distance(at, zombie.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = zombie;
            }
        }

        return best;
    }

    protected override void OnEnable() => StartRoutine(Fire());

    private IEnumerator Fire()
    {
        yield return _firstWait;
        while (true)
        {
            if (!Paused && _weapon is { IsDestroyed: false } weapon && FindTarget() is { } target)
            {
                weapon.DamageEnemy(target, weapon.Damage);
                Shots++;
            }

            yield return _interval;
        }
    }
}
