using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Tweening;

/// <summary>A soldier's configuration: the blueprint of the weapon it carries.</summary>
public sealed class MercenaryData
{
    public Blueprint? Weapon;
}

/// <summary>
/// A recruited soldier: patrols near the defence point and shoots the nearest zombie until none has been in reach
/// for five seconds, in turn; takes the soldier upgrades; is struck by zombies as a friendly unit; runs to the
/// helicopter when the hero boards it.
/// </summary>
public partial class Mercenary : InjectedComponent, IDamagebleByZombies
{
    public const float InvincibleSeconds = 2f;
    public const float PatrolRange = 8f;
    public const float PauseWait = 0.25f;
    public const float FirstWait = 0.1f;
    public const float LoopWait = 1f;
    public const float TurnSeconds = 0.25f;
    public const float DestroyDelay = 5f;
    public const float HeliArrival = 1f;

    public static readonly int RunId = AnimatorGraph.IdOf("Run");
    public static readonly int DieId = AnimatorGraph.IdOf("Die");

    private static readonly WaitSeconds _pauseWait = new(PauseWait);
    private static readonly WaitSeconds _firstWait = new(FirstWait);
    private static readonly WaitSeconds _loopWait = new(LoopWait);
    private static readonly WaitSeconds _heliFirstWait = new(0.5f);
    private static readonly WaitSeconds _heliCheckWait = new(0.2f);

    public bool ArrivedAtHeli;

    internal AIType _type = AIType.Soldier;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.AIHumans;

    internal float _maxHealth = 100f;

    private float _initialHealth;

    private float _health;

    private float _additionalHealth;

    private int _additionalDamage;

    internal MercenaryData _data = new();

    internal SceneObject? _weaponParent;

    private Weapon? _weapon;

    internal HealthBar? _healthBar;

    internal SphereCollider? _range;

    [Get]
    internal NavAgent? _pathAgent;

    [Get]
    internal AnimationController? _animator;

    [In]
    private House? _house;

    [In]
    private GameController? _gameController;

    [In]
    private WaitSystem? _waitSystem;

    private MercenaryState? _state;

    private Routine? _stateRoutine;

    private Action<bool>? _onPauseCallBack;

    private bool _pause;

    // Hits before the start routine has set the health would kill a soldier that has not begun.
    private bool _invincible = true;

    private bool _finished;

    private Action<SceneObject>? _turn;
    private Action? _endInvincible;

    public float Health
    {
        get => _health;
        set
        {
            _health = value;
            _healthBar?.UpdateHealthBar(value);
        }
    }

    public float MaxHealth => _maxHealth;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => _type;

    public MercenaryState? State => _state;

    public Weapon? Weapon => _weapon;

    public int AdditionalDamage => _additionalDamage;

    public bool IsInvincible => _invincible;

    public bool IsDead => _health <= 0f && _initialHealth > 0f;

    public bool IsEvacuating { get; private set; }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        _invincible = true;
        _waitSystem?.WaitRoutine(InvincibleSeconds, _endInvincible ??= EndInvincible);
        _health = _maxHealth;
        _initialHealth = _maxHealth;
        _signalBus.Sub<Pause>(OnPause);
        _signalBus.Sub<UpdateSoldiers>(UpdateStats);
        if (_data.Weapon is { } blueprint)
        {
            var parent = _weaponParent ?? SceneObject;
            var created = blueprint.Instantiate(Scene, parent.Transform.Position, parent.Transform.Rotation, parent);
            created.Transform.LocalPosition = Vector3.Zero;
            created.Transform.LocalRotation = Quaternion.Identity;
            _weapon = created.GetComponent<Weapon>();
        }

        _healthBar?.SaveFullHealth(_maxHealth);
        _healthBar?.UpdateHealthBar(_health);
        _stateRoutine = StartRoutine(ManageStates());
        _signalBus.Sub<WaitForPartners>(RunToHeli);
        _signalBus.Sub<FinishSignal>(OnFinish);
    }

    public void TakeDamage(float value)
    {
        if (IsDestroyed || _invincible)
        {
            return;
        }

        Health = _health - value;
        if (_health > 0f)
        {
            return;
        }

        _invincible = true;
        StopAllRoutines();
        _stateRoutine = null;
        _state?.OnExitState();
        _animator?.SetTrigger(DieId);
        _healthBar?.SetShown(false);
        // Zombies choose targets by their colliders; a fallen soldier is no longer one.
        if (GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = false;
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = false;
        }

        Scene.Destroy(SceneObject, DestroyDelay);
    }

    /// <summary>Takes the upgrade totals; with <c>reheal</c> the soldier is healed to its new maximum.</summary>
    public void UpdateStats(UpdateSoldiers signal)
    {
        if (IsDestroyed || IsDead)
        {
            return;
        }

        _additionalHealth = signal.additionalHealth;
        _additionalDamage = signal.additionalDamage;
        _maxHealth = _initialHealth + _additionalHealth;
        _healthBar?.SaveFullHealth(_maxHealth);
        if (signal.reheal)
        {
            Health = _maxHealth;
        }

        _state?.UpdateParameters(new UpdatedParameters(_additionalDamage));
    }

    public void OnPause(Pause signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        var paused = signal.value;
        if (_state is MercenaryPatrol && _pathAgent is not null && !IsDead)
        {
            _pathAgent.Enabled = !paused;
        }

        if (paused)
        {
            if (_animator is not null)
            {
                _animator.Speed = 0f;
            }

            _pause = true;
            _onPauseCallBack?.Invoke(true);
        }
        else
        {
            _onPauseCallBack?.Invoke(false);
            _pause = false;
            if (_animator is not null)
            {
                _animator.Speed = 1f;
            }
        }
    }

    /// <summary>The hero boarded the helicopter: stop fighting and run to it.</summary>
    public void RunToHeli(WaitForPartners signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        _invincible = true;
        if (_stateRoutine is null)
        {
            return;
        }

        StopRoutine(_stateRoutine);
        _stateRoutine = null;
        _state?.OnExitState();
        IsEvacuating = true;
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }

        _animator?.SetTrigger(MercenaryPatrol.RunningId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.SetDestination(signal.HeliPosition);
        }

        StartRoutine(GoToHeli());
    }

    protected override void OnUpdate()
    {
        if (_gameController is { IsOnPause: true } && !_pause)
        {
            OnPause(new Pause(true));
            return;
        }

        if (_animator is not null && _pathAgent is not null)
        {
            _animator.SetFloat(RunId, _pathAgent.Enabled ? _pathAgent.Velocity.Length() : 0f);
        }

        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.P))
        {
            TakeDamage(10f);
        }
    }

    protected override void OnDestroyed()
    {
        // The shooting routine lives on the game-wide runner; it must not outlive the soldier.
        if (_state is MercenaryAttack attack)
        {
            attack.OnExitState();
        }
        base.OnDestroyed();
    }

    private IEnumerator ManageStates()
    {
        var first = true;
        _state = new MercenaryPatrol();
        while (true)
        {
            while (_pause)
            {
                yield return _pauseWait;
            }

            var house = _gameController?.ReturnCurrentStageInfo().TargetPos is { } target ? target.Position : Vector3.Zero;
            _state.OnEnterState(new MercenaryDataNeeded(house, PatrolRange, _pathAgent, _animator, _weapon, _range?.Radius ?? 0f));
            _state.UpdateParameters(new UpdatedParameters(_additionalDamage));
            yield return first ? _firstWait : _loopWait;
            _state.OnAction(Transform.Position, _turn ??= TurnTo);
            first = false;
            while (!_state.ActionFinished())
            {
                yield return null;
            }

            _state.OnExitState();
            if (_state is MercenaryPatrol)
            {
                var attack = new MercenaryAttack();
                _onPauseCallBack = attack.GetOnPause();
                _state = attack;
            }
            else
            {
                _state = new MercenaryPatrol();
            }
        }
    }

    private IEnumerator GoToHeli()
    {
        yield return _heliFirstWait;
        while (true)
        {
            if (_pathAgent is null || _pathAgent.RemainingDistance <= HeliArrival)
            {
                ArrivedAtHeli = true;
                if (!_finished)
                {
                    SceneObject.SetActive(false);
                }

                _signalBus.Fire(new CheckIfArrivedAllPartners());
                yield break;
            }

            yield return _heliCheckWait;
        }
    }

    private void TurnTo(SceneObject target)
    {
        if (IsDestroyed || target.IsDestroyed)
        {
            return;
        }

        var at = target.Transform.Position;
        at.Y = Transform.Position.Y;
        if (at != Transform.Position)
        {
            Tween.TurnToFace(Transform, at, TurnSeconds);
        }
    }

    private void OnFinish(FinishSignal signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        _finished = true;
        if (_stateRoutine is not null)
        {
            StopRoutine(_stateRoutine);
            _stateRoutine = null;
            _state?.OnExitState();
        }
    }

    private void EndInvincible()
    {
        if (!IsEvacuating && !IsDead)
        {
            _invincible = false;
        }
    }
}
