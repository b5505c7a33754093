using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Template.Scripts.Utils;

/// <summary>
/// Stands and shoots the nearest living zombie around the spot where the behaviour began, every reload time of
/// the weapon, until five seconds of frames have passed without a target.
/// </summary>
public class MercenaryAttack : MercenaryState
{
    public const float GiveUpSeconds = 5f;
    public const float PauseWait = 0.25f;
    public const float MaxTargetDistance = 100f;
    public const int HitBufferSize = 64;

    private static readonly WaitSeconds _pauseWait = new(PauseWait);

    // Queries run one at a time on the main thread, so all soldiers share one buffer.
    private static readonly Collider[] _hits = new Collider[HitBufferSize];

    private AnimationController? _animator;
    private Weapon? _weapon;
    private Routine? _fireRoutine;
    private Component? _runner;
    private IEnemy? _enemy;
    private int _additionalDamage;
    private float _enemyCheckRange;
    private float _time;
    private bool _isPause;
    private Action<bool>? _onPause;

    public IEnemy? Enemy => _enemy;

    public int AdditionalDamage => _additionalDamage;

    public bool IsFiring => _fireRoutine is { IsRunning: true };

    public override void OnEnterState(MercenaryDataNeeded data)
    {
        _enemyCheckRange = data.enemyCheckingRange;
        _animator = data.animator;
        _weapon = data.weapon;
    }

    /// <summary>
    /// Starts shooting on the game-wide routine runner, so that only <see cref="OnExitState"/> ends it; with no runner
    /// in the scene the soldier's own animation controller carries it.
    /// </summary>
    public override void OnAction(Vector3 position, Action<SceneObject> turn)
    {
        _runner = RoutineHelper.instance is { IsDestroyed: false } helper ? helper : (Component?)_animator ?? _weapon;
        if (_runner is null)
        {
            return;
        }

        _fireRoutine = _runner.StartRoutine(Fire(position, turn));
    }

    public override bool ActionFinished()
    {
        if (_enemy is not null)
        {
            return false;
        }

        _time += GameLoop.Current?.Time.DeltaTime ?? 0f;
        return _time >= GiveUpSeconds;
    }

    public override void OnExitState()
    {
        if (_fireRoutine is not null)
        {
            _fireRoutine.Stop();
            _fireRoutine = null;
        }
    }

    public override void UpdateParameters(UpdatedParameters parameters) => _additionalDamage = parameters.additionalWeaponDamage;

    /// <summary>The pause hook the soldier calls when the level pauses and resumes.</summary>
    public Action<bool> GetOnPause() => _onPause ??= OnPause;

    /// <summary>The living zombie or boss nearest to <paramref name="position"/> within the search radius (closer than 100), or none.</summary>
    public IEnemy? FindClosestEnemy(Vector3 position)
    {
        var scene = _runner?.Scene ?? GameLoop.Current?.Scenes.Active;
        if (scene is null)
        {
            return null;
        }

        var n = scene.GetSystem<PhysicsWorld>().SphereSweepUp(position, _enemyCheckRange, _hits);
        IEnemy? best = null;
        var bestDistance = MaxTargetDistance;
        for (var i = 0; i < n; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<IEnemy>() is not { Died: false } enemy)
            {
                continue;
            }

            var d = Vector3.Distance(position, enemy.SceneObject.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }

        return best;
    }

    private IEnumerator Fire(Vector3 position, Action<SceneObject> turn)
    {
        var recoil = new WaitSeconds(_weapon?.Recoil ?? 1f);
        while (true)
        {
            if (_isPause)
            {
                yield return _pauseWait;
                continue;
            }

            _enemy = FindClosestEnemy(position);
            if (_weapon is { IsDestroyed: false } weapon)
            {
                weapon.DamageEnemy(_enemy, weapon.Damage + _additionalDamage);
            }

            if (_enemy is not null)
            {
                turn(_enemy.SceneObject);
            }

            yield return recoil;
        }
    }

    private void OnPause(bool paused) => _isPause = paused;
}
