/*
 * Deals area damage in pulses once StartDamage is called; OnSyncStart only plays the particles.
 * Each pulse of DamageCycle refills the hit buffer and target list from a physics query, damages
 * the targets, then waits. Once the duration is used up, the object shrinks and is destroyed.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>A stand-alone hazard: in cycles, everything damageable within its radius takes its damage; then it shrinks away.</summary>
public partial class DamageZone : InjectedComponent
{
    internal float _damage = 10f;

    internal float _range = 3f;

    internal ParticleEmitter? _particleSystem;

    private readonly List<IDamagebleByZombies> _enemiesInRange = [];
    private readonly Collider[] _hits = new Collider[BossBase.RaycastBufferSize];

    public override void OnSyncStart() => _particleSystem?.Play();

    public void StartDamage(float overallDuration, float pauseBetweenAttack) => StartRoutine(DamageCycle(overallDuration, pauseBetweenAttack));

    private IEnumerator DamageCycle(float overallDuration, float pauseBetweenAttack)
    {
        var pause = new Holdout.Engine.Core.WaitSeconds(pauseBetweenAttack);
        var t = 0f;
        // The first pulse comes without a wait: duration 1 with pause 0.4 strikes at t = 0, 0.4
        // and 0.8.
        while (t < overallDuration)
        {
            _enemiesInRange.Clear();
            var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, _range, _hits);
            for (var i = 0; i < count; i++)
            {
                // A target with several colliders turns up once per collider; the Contains check
                // limits it to one hit per pulse.
                if (_hits[i].SceneObject.GetComponent<IDamagebleByZombies>() is { } target && !_enemiesInRange.Contains(target))
                {
                    _enemiesInRange.Add(target);
                }

                // Cleared so the buffer keeps no collider reachable between pulses.
                _hits[i] = null!;
            }

            for (var i = 0; i < _enemiesInRange.Count; i++)
            {
                _enemiesInRange[i].TakeDamage(_damage);
            }

            yield return pause;

            // A zero pause would never end the cycle.
            t += MathF.Max(pauseBetweenAttack, 1e-3f);
        }

        yield return null;
        Tween.Scale(Transform, Vector3.Zero, 0.5f).WhenDone(() => Scene.Destroy(SceneObject));
    }
}
