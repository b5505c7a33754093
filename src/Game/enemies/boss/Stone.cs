using Holdout.Engine.Physics;

/// <summary>A stone thrown by the boss: where it lands, everything damageable within its radius takes its damage.</summary>
public class Stone : Holdout.Engine.Core.Component
{
    private const int HitBufferSize = 20;

    internal int _damage = 20;

    internal float _damageRadius = 1.5f;

    /// <summary>The landing hit: triggers count too, each collider once.</summary>
    public void Damage()
    {
        Sfx.At(Sfx.HitExplosion, Transform.Position);
        var hits = new Collider[HitBufferSize];
        var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, _damageRadius, hits);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
            {
                target.TakeDamage(_damage);
            }
        }
    }
}
