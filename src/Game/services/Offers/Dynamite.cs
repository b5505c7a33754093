/*
 * Turns a TriggerDynamite signal into a thrown crate, and the hero's touch on it into a chain of
 * explosions. OnHeroTouch hides the crate, lets CollectVictims fill _victims from one physics
 * query, and starts Explode, which drains that list over several waits. Enemies that come into the
 * radius after the query are therefore not hit.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// The dynamite crate: the hero's touch sets it off, and every zombie and boss around it at that moment is
/// blown up, one after another a tenth of a second apart.
/// </summary>
public partial class Dynamite : BonusCrate
{
    public const int BlastDamage = 100000;
    public const float BlastInterval = 0.1f;
    private const int HitBufferSize = 256;

    private static readonly Collider[] _hits = new Collider[HitBufferSize];
    private static readonly WaitSeconds _blastWait = new(BlastInterval);

    [Find]
    internal PlayerController? _playerController;

    internal float _explodeRadius = 9f;

    private readonly List<IEnemy> _victims = [];

    /// <summary>Enemies blown up so far.</summary>
    public int Blasts { get; private set; }

    public override void OnSyncStart()
    {
        base.OnSyncStart();
        _signalBus.Sub<TriggerDynamite>(this, OnThrow);
    }

    public override void Hide() => ShrinkAway();

    protected override void OnLanded()
    {
    }

    protected override void OnHeroTouch(PlayerController hero)
    {
        if (!IsWaiting)
        {
            return;
        }

        // The position is read before Hide, so the blast centre does not depend on what hiding
        // does to the crate.
        var at = Transform.Position;
        Hide();
        CollectVictims(at);
        StartRoutine(Explode());
    }

    protected override void Expire() => Hide();

    private void CollectVictims(Vector3 at)
    {
        var n = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(at, _explodeRadius, _hits);
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            // The buffer is static, so each slot is emptied once read; otherwise it would keep
            // colliders of removed objects alive.
            _hits[i] = null!;
            // An object with several colliders can turn up more than once; Contains keeps it to
            // one hit and one count in Blasts.
            if (hit.SceneObject.GetComponent<IEnemy>() is { } enemy && !_victims.Contains(enemy))
            {
                _victims.Add(enemy);
            }
        }
    }

    private IEnumerator Explode()
    {
        while (_victims.Count > 0)
        {
            var enemy = _victims[0];
            _victims.RemoveAt(0);
            // An enemy may be destroyed while it waits in the list: the fifth one is reached only
            // after about 0.4 seconds.
            if (!enemy.SceneObject.IsDestroyed)
            {
                enemy.TakeDamage(BlastDamage);
                Blasts++;
                _signalBus.Fire(new TriggerParticles(enemy.SceneObject.Transform.Position + Vector3.UnitY, Vector3.UnitY, ParticleType.NukeExplosion, 1));
            }

            yield return _blastWait;
        }
    }

    private void OnThrow(TriggerDynamite signal) => ThrowIfIdle(signal.initPosition, signal.crateAppearPosition);
}
