/*
 * Flies a thrown projectile along a curve and damages the zombies around the place where it ends.
 * Fly stores the weapon, damage and impulse flag, works out a duration and starts FlyForward as a
 * routine. That routine moves the transform frame by frame and at the end calls Explode, which
 * deals the damage, fires the effects and returns the object to the weapon's pool, or destroys it
 * when the weapon is gone. The stored values are read only at the blast, so Fly has to run first.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>A grenade: follows a smooth curve through its path for at least <see cref="MinFlightTime"/> s, then blows up every zombie in range.</summary>
public partial class Granade : InjectedComponent, IBullet
{
    public const float MinFlightTime = 0.5f;
    private const int HitBufferSize = 128;

    /// <summary>
    /// Shared by the grenades, which works because DamageEnemiesInRange fills and reads it within
    /// one call that never yields.
    /// </summary>
    private static readonly Collider[] _hits = new Collider[HitBufferSize];

    internal float _range = 3f;

    internal float _flySpeed = 12f;

    internal BuffsConfig? _buffsConfig;

    internal BuffsHandler? _buffsHandler;

    [Get]
    internal Trail? _trail;

    /// <summary>
    /// Non-null only during a flight; IsFlying relies on that.
    /// </summary>
    private Routine? _flyRoutine;

    internal Weapon? _weapon;

    internal int _currentDamage;

    internal bool _impulse;
    internal bool _fire;
    internal bool _explosive;

    private static readonly BuffsConfig _noConfig = new();

    private readonly CatmullRomPath _curve = new();
    private readonly Vector3[] _points = new Vector3[8];
    private Action? _explode;

    /// <summary>Seconds of the flight in progress.</summary>
    public float FlightTime { get; private set; }

    public bool IsFlying => _flyRoutine is not null;

    public void Fly(Vector3 pos, Weapon weapon, List<BuffTypes>? buffs, int damage, Vector3[]? path)
    {
        if (buffs is not null && buffs.Contains(BuffTypes.Impulse))
        {
            _impulse = true;
        }

        _weapon = weapon;
        _currentDamage = damage;
        // Straight distance over speed, not the length of the path: at speed 12, 18 units take 1.5
        // s, while 3 units would take 0.25 s and are raised to 0.5 s.
        FlightTime = MathF.Max(Vector3.Distance(Transform.Position, pos) / MathF.Max(_flySpeed, 1e-3f), MinFlightTime);
        _trail?.Clear();
        // A second throw in mid-flight ends the first, or two routines would move the same
        // transform and explode twice.
        if (_flyRoutine is not null)
        {
            StopRoutine(_flyRoutine);
        }

        _flyRoutine = StartRoutine(FlyForward(FlightTime, _explode ??= Explode, path ?? [Transform.Position, pos]));
    }

    public IEnumerator FlyForward(float time, Action onFinish, Vector3[]? path)
    {
        var count = 0;
        if (path is not null)
        {
            count = Math.Min(path.Length, _points.Length);
            Array.Copy(path, _points, count);
        }

        // With fewer than two points there is no curve: the grenade waits out the time where it is
        // and then finishes.
        if (count >= 2)
        {
            _curve.SetPoints(_points.AsSpan(0, count));
        }

        var elapsed = 0f;
        while (elapsed < time)
        {
            yield return null;
            elapsed += GameLoop.Current?.Time.DeltaTime ?? 0f;
            if (count >= 2)
            {
                var previous = Transform.Position;
                // The last frame usually overshoots the time, so the fraction is capped at 1 and
                // the flight ends on the end of the curve.
                var next = _curve.Evaluate(MathF.Min(elapsed / time, 1f));
                Transform.Position = next;
                // The nose follows the last movement; without movement there is no direction to
                // look in.
                if (next != previous)
                {
                    Transform.LookAt(next + (next - previous));
                }
            }
        }

        // Cleared before the callback, so a flight started from it would keep its own routine
        // handle.
        _flyRoutine = null;
        onFinish();
    }

    private void Explode()
    {
        DamageEnemiesInRange(_range);
        _signalBus?.Fire(new TriggerParticles(Transform.Position, Vector3.Zero, ParticleType.RocketExplosion, 0));
        Sfx.At(Sfx.HitExplosion, Transform.Position);
        _trail?.Clear();
        if (_weapon is null || _weapon.IsDestroyed)
        {
            Scene.Destroy(SceneObject);
            return;
        }

        if (GetComponent<Missile>() is { } missile)
        {
            _weapon.AddInPool(missile);
        }

        SceneObject.SetActive(false);
    }

    /// <summary>The authored numbers, or the buff handler's when none were authored on the grenade.</summary>
    private BuffsConfig Config => _buffsConfig ?? (_buffsHandler ?? _weapon?.ReturnBuffsHandler())?.ReturnConfig() ?? _noConfig;

    /// <summary>Damages every zombie touched by the area query (bosses are not zombies here); pushes them back with the impulse buff.</summary>
    public void DamageEnemiesInRange(float range)
    {
        var n = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, range, _hits);
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            // Emptied once read, so the static buffer keeps no dead collider alive.
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<Enemy>() is not { } zombie)
            {
                continue;
            }

            zombie.TakeDamage(_currentDamage);
            _weapon?.ReportHit(zombie, _currentDamage);
            if (_impulse && zombie.GetComponent<RigidBody>() is { } body)
            {
                // Replaces the velocity with one opposite to the zombie's own facing, wherever the
                // blast lies.
                body.Velocity = -zombie.Transform.Forward * Config.ReturnPropertyByType(BuffTypes.Impulse).force;
            }
        }
    }
}
