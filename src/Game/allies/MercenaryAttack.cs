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
    private FireBody? _fire;
    private WaitSeconds? _recoilWait;
    private Component? _runner;
    private IEnemy? _enemy;
    private int _additionalDamage;
    private float _enemyCheckRange;
    private float _time;
    private bool _isPause;
    private Action<bool>? _onPause;

    public IEnemy? Enemy => _enemy;

    public int AdditionalDamage => _additionalDamage;

    public bool IsFiring => _fire is { Running: true };

    public override void OnEnterState(MercenaryDataNeeded data)
    {
        _enemyCheckRange = data.enemyCheckingRange;
        _animator = data.animator;
        _weapon = data.weapon;

        // The soldier takes this state up again and again: each time it begins as new.
        _enemy = null;
        _time = 0f;
        _isPause = false;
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

        // The body is reused; one whose stopped routine has not yet ended (it may still wait out a reload) is
        // left to it, and a new one taken.
        if (_fire is null || _fire.Attached)
        {
            _fire = new FireBody(this);
        }

        var recoil = _weapon?.Recoil ?? 1f;
        if (_recoilWait is null || _recoilWait.Seconds != recoil)
        {
            _recoilWait = new WaitSeconds(recoil);
        }

        _runner.RunRoutine(_fire.Start(position, turn, _recoilWait));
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
        _fire?.Stop();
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

    /// <summary>
    /// Shoots the nearest zombie every reload, as long as it runs: a routine of its own that a soldier takes up
    /// again at each attack. Stopped, it shoots no more and ends at its next step.
    /// </summary>
    private sealed class FireBody(MercenaryAttack attack) : IEnumerator, IDisposable
    {
        private Vector3 _position;
        private Action<SceneObject>? _turn;
        private WaitSeconds? _recoil;
        private object? _current;

        /// <summary>True from its start until it is stopped.</summary>
        public bool Running { get; private set; }

        /// <summary>True while a routine still holds it, stopped or not.</summary>
        public bool Attached { get; private set; }

        public object? Current => _current;

        public IEnumerator Start(Vector3 position, Action<SceneObject> turn, WaitSeconds recoil)
        {
            _position = position;
            _turn = turn;
            _recoil = recoil;
            Running = true;
            Attached = true;
            return this;
        }

        public void Stop() => Running = false;

        public bool MoveNext()
        {
            if (!Running)
            {
                return false;
            }

            if (attack._isPause)
            {
                _current = _pauseWait;
                return true;
            }

            var enemy = attack.FindClosestEnemy(_position);
            attack._enemy = enemy;
            if (attack._weapon is { IsDestroyed: false } weapon)
            {
                weapon.DamageEnemy(enemy, weapon.Damage + attack._additionalDamage);
            }

            if (enemy is not null)
            {
                _turn?.Invoke(enemy.SceneObject);
            }

            _current = _recoil;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            Running = false;
            Attached = false;
        }
    }

    private void OnPause(bool paused) => _isPause = paused;
}
