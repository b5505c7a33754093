using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

/// <summary>
/// What the doctor, the bomber and the soldier share as friendly units on foot: health that zombies strike, a
/// spell of invincibility when they arrive, the pause, the fall, and the run to the helicopter once the hero has
/// boarded it. Each runs one duty routine of its own (healing, bombing, patrol and attack), which the fall and the
/// evacuation end.
/// </summary>
public abstract partial class HelperUnit : InjectedComponent, IDamagebleByZombies
{
    public const float InvincibleSeconds = 2f;
    public const float HeliArrival = HeliWalk.Arrival;

    public static readonly int DieId = AnimatorGraph.IdOf("Die");

    public bool ArrivedAtHeli;

    internal AIType _type;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.AIHumans;

    internal float _maxHealth = 100f;

    protected float _health;

    protected float _initialHealth;

    internal HealthBar? _healthBar;

    internal SphereCollider? _range;

    [Get]
    internal NavAgent? _pathAgent;

    [Get]
    internal AnimationController? _animator;

    [In]
    protected House? _house;

    [In]
    protected GameController? _gameController;

    [In]
    private WaitSystem? _waitSystem;

    /// <summary>The unit's work; null before it starts, once it has fallen, left for the helicopter or ended.</summary>
    protected Routine? _duty;

    protected bool _pause;

    // Hits before the start routine has set the health would kill a unit that has not begun.
    protected bool _invincible = true;

    protected bool _finished;

    private readonly float _destroyDelay;
    private readonly int _runSpeedId;
    private readonly float _devStrike;
    private bool _started;
    private Action? _endInvincible;
    private Action? _aboard;

    /// <param name="type">What the unit counts as for zombies, saves and the helicopter.</param>
    /// <param name="destroyDelay">Seconds a fallen unit lies before its object goes.</param>
    /// <param name="runSpeedId">The animation parameter that follows the walking speed.</param>
    /// <param name="devStrike">Damage the debug key deals.</param>
    protected HelperUnit(AIType type, float destroyDelay, int runSpeedId, float devStrike)
    {
        _type = type;
        _destroyDelay = destroyDelay;
        _runSpeedId = runSpeedId;
        _devStrike = devStrike;
    }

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

    public bool IsInvincible => _invincible;

    public bool IsDead => _started && _health <= 0f;

    public bool IsEvacuating { get; private set; }

    /// <summary>Whether a pause stops the unit's walking now (a soldier that stands to shoot keeps its agent as it is).</summary>
    protected virtual bool PauseHoldsAgent => true;

    /// <summary>
    /// Whether the run to the helicopter lifts a pause the unit is in. A soldier keeps its pause: its frame update
    /// takes up the game's pause again at once.
    /// </summary>
    protected virtual bool EvacuationLiftsPause => true;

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
        EndDuty();
        _animator?.SetTrigger(DieId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = false;
        }

        // Zombies choose targets by their colliders; a fallen unit is no longer one.
        if (GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = false;
        }

        _healthBar?.SetShown(false);
        Scene.Destroy(SceneObject, _destroyDelay);
    }

    public void OnPause(Pause signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        _pause = signal.value;
        if (_animator is not null)
        {
            _animator.Speed = signal.value ? 0f : 1f;
        }

        if (_pathAgent is not null && !IsDead && PauseHoldsAgent)
        {
            _pathAgent.Enabled = !signal.value;
        }

        OnPaused(signal.value);
    }

    /// <summary>The hero boarded the helicopter: stop the duty and run to it, invincible.</summary>
    public void RunToHeli(WaitForPartners signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        _invincible = true;
        if (_duty is null)
        {
            return;
        }

        EndDuty();
        IsEvacuating = true;
        if (EvacuationLiftsPause)
        {
            _pause = false;
        }

        if (_animator is not null)
        {
            _animator.Enabled = true;
            if (EvacuationLiftsPause)
            {
                _animator.Speed = 1f;
            }
        }

        StartRunAnimation();
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.SetDestination(signal.HeliPosition);
        }

        StartRoutine(HeliWalk.Walk(_pathAgent, _aboard ??= Aboard));
    }

    /// <summary>
    /// The start every helper shares, once its first frame has passed: full health, the spell of invincibility, and
    /// the pause, evacuation and finish signals. The caller then starts its duty.
    /// </summary>
    protected void BeginService()
    {
        _invincible = true;
        _waitSystem?.WaitRoutine(InvincibleSeconds, _endInvincible ??= EndInvincible);
        _health = _maxHealth;
        _initialHealth = _maxHealth;
        _started = true;
        _signalBus.Sub<Pause>(OnPause);
        _signalBus.Sub<WaitForPartners>(RunToHeli);
        _signalBus.Sub<FinishSignal>(OnFinish);
        _healthBar?.SaveFullHealth(_maxHealth);
        _healthBar?.UpdateHealthBar(_health);
    }

    /// <summary>A unit that starts while the level is paused takes the pause up at once.</summary>
    protected void TakeUpPause()
    {
        if (_gameController is { IsOnPause: true })
        {
            OnPause(new Pause(true));
        }
    }

    /// <summary>Called after the duty routine and all the unit's own routines have stopped, for what they leave behind.</summary>
    protected virtual void OnDutyEnded()
    {
    }

    protected virtual void OnPaused(bool paused)
    {
    }

    /// <summary>Sets off the running pose for the way to the helicopter.</summary>
    protected abstract void StartRunAnimation();

    protected virtual void OnFinish(FinishSignal signal)
    {
        if (!IsDestroyed)
        {
            _finished = true;
        }
    }

    protected override void OnUpdate()
    {
        if (!_pause && _animator is not null && _pathAgent is not null)
        {
            _animator.SetFloat(_runSpeedId, _pathAgent.Enabled ? _pathAgent.Velocity.Length() : 0f);
        }

        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.P))
        {
            TakeDamage(_devStrike);
        }
    }

    private void EndDuty()
    {
        StopAllRoutines();
        _duty = null;
        OnDutyEnded();
    }

    private void Aboard()
    {
        ArrivedAtHeli = true;
        if (!_finished)
        {
            SceneObject.SetActive(false);
        }

        _signalBus.Fire(new CheckIfArrivedAllPartners());
    }

    private void EndInvincible()
    {
        if (!IsEvacuating && !IsDead)
        {
            _invincible = false;
        }
    }
}
