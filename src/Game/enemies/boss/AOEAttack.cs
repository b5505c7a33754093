/*
 * Subscribes at start, then handles each strike signal in one pass: it collects colliders into a
 * reused buffer, damages those that qualify, then moves the signal's emitter to the strike point
 * and fires it.
 */
using Holdout.Engine.Physics;

/// <summary>The boss's area strike: everything solid and damageable within the strike's range around the boss takes its damage.</summary>
public partial class AOEAttack : InjectedComponent
{
    private readonly Collider[] _hits = new Collider[BossBase.RaycastBufferSize];

    public override void OnSyncStart() => _signalBus.Sub<TriggerAOEAttack>(OnTriggerAOEAttack);

    private void OnTriggerAOEAttack(TriggerAOEAttack signal)
    {
        var position = Transform.Position;
        var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(position, signal.Range, _hits);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            // Emptied so the reused buffer holds no reference to a collider after the strike.
            _hits[i] = null!;
            if (!hit.IsTrigger && hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
            {
                target.TakeDamage(signal.Damage);
            }
        }

        if (signal.Particle is { IsDestroyed: false } particle)
        {
            particle.Transform.Position = position;
            // A count of 0 falls back to 5 particles; 12 emits 12.
            particle.Emit(signal.ParticleCount == 0 ? 5 : signal.ParticleCount);
        }
    }
}
