using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;

/// <summary>
/// The builder: runs to the first damaged, unreserved construction, adds one health point per physics step
/// until it is whole, then looks for the next one or goes back to its post, where it checks for damage every
/// second. When the helicopter has landed it runs there, invincible, and reports its arrival.
/// </summary>
public partial class Constructor : InjectedComponent, IDamagebleByZombies
{
    /// <summary>How near the end of its path the builder counts as arrived.</summary>
    public const float ArrivalDistance = 1f;

    public const float DestroyDelay = 4f;

    private static readonly int ConstructId = AnimatorGraph.IdOf("Construct");
    private static readonly int StartRunningId = AnimatorGraph.IdOf("StartRunning");
    private static readonly int RunId = AnimatorGraph.IdOf("Run");
    private static readonly int DieId = AnimatorGraph.IdOf("Die");

    private static readonly WaitSeconds PauseWait = new(0.25f);
    private static readonly WaitSeconds StartWait = new(0.5f);
    private static readonly WaitSeconds RestWait = new(1f);
    private static readonly WaitSeconds PollWait = new(1f);

    [In]
    private ConstructableObjectsHandler? _handler;

    [In]
    private GameController? _gameController;

    internal AIType _aiType = AIType.Constructor;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.AIHumans;

    internal float _health = 100f;

    internal HealthBar? _healthBar;

    internal AnimationController? _animator;

    internal NavAgent? _pathAgent;

    private readonly List<ConstructableObject> _noObjects = [];
    private List<ConstructableObject> _constructableObjects = [];
    private float _initialHealth;
    private ConstructableObject? _currentObject;
    private Vector3 _initialPosition;
    private Routine? _runRoutine;
    private Routine? _constructRoutine;
    private Routine? _checkIfBroken;
    private Routine? _heliRoutine;
    private bool _pause;
    private bool _invincible;
    private bool _finished;
    private bool _started;
    private Action? _aboard;

    /// <summary>Set when it has reached the helicopter.</summary>
    public bool ArrivedAtHeli { get; private set; }

    public float Health
    {
        get => _health;
        set => _health = value;
    }

    public float MaxHealth => _initialHealth;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => _aiType;

    /// <summary>The construction it is heading for or working on.</summary>
    public ConstructableObject? CurrentObject => _currentObject;

    /// <summary>Killed: its object goes a few seconds later.</summary>
    public bool IsDead => _invincible && _health <= 0f;

    public override void OnSyncAfterStart()
    {
        _started = true;
        _initialHealth = _health;
        _initialPosition = Transform.Position;
        _constructableObjects = _handler is { IsDestroyed: false } handler ? handler.ReturnConstructableObjects() : _noObjects;
        ChooseObjectToConstruct(true);
        _signalBus.Sub<Pause>(OnPause);
        _signalBus.Sub<WaitForPartners>(OnWaitForPartners);
        _signalBus.Sub<FinishSignal>(OnFinishSignal);
        _healthBar?.SaveFullHealth(_health);
        _healthBar?.UpdateHealthBar(_health);
    }

    /// <summary>Heads for the first damaged construction that no other builder holds; with none, back to the post if asked.</summary>
    public void ChooseObjectToConstruct(bool runToBase)
    {
        _currentObject = null;
        for (var i = 0; i < _constructableObjects.Count; i++)
        {
            var obj = _constructableObjects[i];
            if (obj.IsDestroyed || !(obj.Health < 1f) || !obj.IsAvailable)
            {
                continue;
            }

            obj.SetConstructor(this);
            _currentObject = obj;
            Restart(ref _runRoutine, RunToObject(obj));
            return;
        }

        if (runToBase)
        {
            RunToBase();
        }
    }

    public void RunToBase()
    {
        _animator?.SetTrigger(StartRunningId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.Destination = _initialPosition;
        }

        if (_checkIfBroken is null)
        {
            _checkIfBroken = StartRoutine(CheckIfBroken());
        }
    }

    /// <summary>Starts (or, with <paramref name="start"/> false, stops) building <paramref name="obj"/>.</summary>
    public void Construct(bool start, ConstructableObject? obj)
    {
        if (!start)
        {
            Stop(ref _constructRoutine);
            return;
        }

        if (obj is not null)
        {
            Restart(ref _constructRoutine, ConstructObject(obj));
        }
    }

    public void TakeDamage(float value)
    {
        if (_invincible)
        {
            return;
        }

        _health -= value;
        _healthBar?.UpdateHealthBar(_health);
        if (_health > 0f)
        {
            return;
        }

        _invincible = true;
        _animator?.SetTrigger(DieId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = false;
        }

        Stop(ref _runRoutine);
        Stop(ref _constructRoutine);

        // The damage poll goes too: left running it would assign the dead builder and get its body walking.
        Stop(ref _checkIfBroken);
        _healthBar?.SetShown(false);
        Scene.Destroy(SceneObject, DestroyDelay);
    }

    /// <summary>
    /// The debug key is read once per frame rather than per physics step: a frame may hold no step (a press
    /// would be lost) or several (it would strike more than once).
    /// </summary>
    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && Scene.Loop.Input is { } input && input.WasKeyPressed(Key.P))
        {
            TakeDamage(100f);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_gameController is { IsOnPause: true } && !_pause)
        {
            OnPause(new Pause(true));
        }
        else if (!_pause && _animator is not null && _pathAgent is not null)
        {
            _animator.SetFloat(RunId, _pathAgent.Enabled ? _pathAgent.Velocity.Length() : 0f);
        }
    }

    protected override void OnDestroyed()
    {
        if (_currentObject is { IsDestroyed: false } obj && ReferenceEquals(obj._constructor, this))
        {
            obj.SetConstructor(null);
        }

        if (_started)
        {
            _signalBus.UnSub<Pause>(OnPause);
            _signalBus.UnSub<WaitForPartners>(OnWaitForPartners);
            _signalBus.UnSub<FinishSignal>(OnFinishSignal);
        }

        base.OnDestroyed();
    }

    private IEnumerator RunToObject(ConstructableObject obj)
    {
        while (_pause)
        {
            yield return PauseWait;
        }

        _animator?.SetTrigger(StartRunningId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.Destination = obj.Position;
        }

        yield return StartWait;
        while (_pathAgent is not null && !(_pathAgent.RemainingDistance <= ArrivalDistance))
        {
            yield return null;
        }

        _runRoutine = null;
        Construct(true, obj);
        Stop(ref _checkIfBroken);
    }

    private IEnumerator ConstructObject(ConstructableObject obj)
    {
        _animator?.SetTrigger(ConstructId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = false;
        }

        // Face the work: the agent left it facing the last leg of the walk.
        var to = obj.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-4f)
        {
            Transform.Rotation = MathUtil.YawRotation(to);
        }

        while (true)
        {
            if (obj.IsDestroyed || obj.Health >= 1f)
            {
                if (!obj.IsDestroyed)
                {
                    obj.SetConstructor(null);
                }

                yield return RestWait;
                _constructRoutine = null;
                ChooseObjectToConstruct(true);
                yield break;
            }

            if (_pause)
            {
                yield return PauseWait;
            }
            else
            {
                obj.Construct();
                yield return WaitForPhysicsStep.Instance;
            }
        }
    }

    private IEnumerator CheckIfBroken()
    {
        while (true)
        {
            yield return PollWait;
            ChooseObjectToConstruct(false);
        }
    }

    private void RunToHeli(Vector3 heliPosition)
    {
        _animator?.SetTrigger(StartRunningId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.Destination = heliPosition;
        }

        _heliRoutine = StartRoutine(HeliWalk.Walk(_pathAgent, _aboard ??= Aboard));
    }

    private void Aboard()
    {
        ArrivedAtHeli = true;
        _heliRoutine = null;
        if (!_finished)
        {
            SceneObject.SetActive(false);
        }

        _signalBus.Fire(new CheckIfArrivedAllPartners());
    }

    private void OnPause(Pause signal)
    {
        _pause = signal.value;

        // A dead builder's agent stays off, or the end of a pause would get its body walking again.
        if (_pathAgent is not null && !IsDead)
        {
            _pathAgent.Enabled = !signal.value;
        }

        if (_animator is not null)
        {
            _animator.Speed = signal.value ? 0f : 1f;
        }
    }

    private void OnWaitForPartners(WaitForPartners signal)
    {
        if (ArrivedAtHeli || _heliRoutine is not null || IsDead)
        {
            return;
        }

        _invincible = true;
        Stop(ref _checkIfBroken);
        Stop(ref _runRoutine);
        Stop(ref _constructRoutine);
        if (_currentObject is { IsDestroyed: false } obj && ReferenceEquals(obj._constructor, this))
        {
            obj.SetConstructor(null);
        }

        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.Speed = 1f;
        }

        _pause = false;
        RunToHeli(signal.HeliPosition);
    }

    private void OnFinishSignal(FinishSignal signal) => _finished = true;

    private void Restart(ref Routine? handle, IEnumerator body)
    {
        Stop(ref handle);
        handle = StartRoutine(body);
    }

    private void Stop(ref Routine? handle)
    {
        if (handle is not null)
        {
            StopRoutine(handle);
            handle = null;
        }
    }
}
