using Holdout.Engine.Physics;

/// <summary>A stone thrown by the boss: where it lands, everything damageable within its radius takes its damage.</summary>
public class Stone : Holdout.Engine.Core.Component
{
    private const int HitBufferSize = 20;

    // Landing hits run one at a time on the game thread: one buffer serves every stone.
    private static readonly Collider[] _hits = new Collider[HitBufferSize];

    internal int _damage = 20;

    internal float _damageRadius = 1.5f;

    /// <summary>The landing hit: triggers count too, each collider once.</summary>
    public void Damage()
    {
        Sfx.At(Sfx.HitExplosion, Transform.Position);
        var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, _damageRadius, _hits);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
            {
                target.TakeDamage(_damage);
            }
        }
    }
}
