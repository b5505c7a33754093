using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Tweening;

/// <summary>
/// An ordinary zombie. Once a spawner (or the scene) enables it, it picks a target every 1.5 s, walks to it on
/// the navigation grid, strikes everything in reach from its attack's hit frame, dies once per enabling with
/// drops, and goes back to its spawner's reuse list two seconds after death. Kinds with their own behaviour
/// override the four hooks.
/// </summary>
public partial class Enemy : InjectedComponent, IEnemy, IPoolObject, IAnimationEventReceiver
{
    public const int RaycastBufferSize = 500;
    public const float LostDistance = 50f;

    /// <summary>A path whose end lies further than this from the destination was cut short by a blocker.</summary>
    public const float ProjectionTolerance = 0.05f;

    /// <summary>How close to the end of a path cut short a zombie comes before it strikes.</summary>
    public const float EdgeArrival = 0.15f;

    protected static readonly int AttackId = AnimatorGraph.IdOf("Attack");
    protected static readonly int RunId = AnimatorGraph.IdOf("Run");
    private static readonly int[] DeathIds = [AnimatorGraph.IdOf("Death 1"), AnimatorGraph.IdOf("Death 2")];
    private static readonly int CheckForEnemiesId = AnimatorGraph.IdOf(nameof(CheckForEnemies));

    private static readonly WaitSeconds TargetPeriod = new(1.5f);
    private static readonly WaitSeconds WatchdogStart = new(1f);
    private static readonly WaitSeconds WatchdogPeriod = new(0.1f);

    [In]
    protected ConstructableObjectsHandler? _constructableObjectsHandler;

    [In]
    protected WaitSystem _waitSystem = null!;

    [In]
    protected GameController? _gameController;

    [Get]
    protected NavAgent? _pathAgent;

    [Get]
    protected CapsuleCollider? _capsuleCollider;

    [Get]
    protected AnimationController? _animator;

    [Get]
    protected RigidBody? _rigidbody;

    [GetChild]
    protected HealthBar? _healthBar;

    [Get]
    internal HitFlash? _hitFlash;

    /// <summary>Placed in the scene rather than spawned: it enables itself after the start.</summary>
    internal bool _fromScene;

    internal float _damage = 10f;

    /// <summary>Radius of the hit; the zombie stops to attack below 0.8 of it.</summary>
    internal float _damageRange = 1.5f;

    internal int _health = 10;

    internal float _checkTargetsRange = 8f;

    internal float _attackDelay = 1f;

    internal float _enablingDelay;

    internal EnemyType _type;

    internal int _resourcesOnDeath = 1;

    internal int _jetonsOnDeath = 1;

    internal int _jetonDropProcent;

    internal int _healthDropProcent;

    protected bool _canAttack = true;
    protected bool _paused;
    protected bool _isFrozen;
    protected int _maxHealth;
    protected float _normalSpeed;
    protected float _slowSpeed;
    protected Vector3 _housePosition;
    protected EnemySpawner? _spawner;

    private bool _isDead;

    // Between the end of enabling and death: only then does the zombie count as alive and own its parts.
    private bool _isActive;
    private float _pendingMultiplier = 1f;
    private float _placedMultiplier = 1f;
    private Action? _reEnablePlaced;
    private WaitSeconds? _attackWait;
    private Action? _finishEnabling;
    private Action? _freezeRotation;
    private Action? _afterDeath;
    private Action? _attackDone;

    public bool Died
    {
        get => _isDead;
        set => _isDead = value;
    }

    public bool IsFrozen
    {
        get => _isFrozen;
        set
        {
            _isFrozen = value;
            if (_pathAgent is not null)
            {
                _pathAgent.Speed = value ? _slowSpeed : _normalSpeed;
            }
        }
    }

    public bool IsBoss => false;

    public EnemyType EnemyType => _type;

    public int Health => _health;

    public int MaxHealth => _maxHealth;

    /// <summary>True from the end of enabling until death.</summary>
    public bool IsActive => _isActive;

    public EnemySpawner? Spawner => _spawner;

    public Vector3 HousePosition => _housePosition;

    public override void OnSyncStart()
    {
        if (Prefs.GetInt(PrefsKeys.ExtremeMode) == 1)
        {
            _jetonDropProcent *= 3;
        }

        PrepareReuse();
        _normalSpeed = _pathAgent?.Speed ?? 0f;
        _slowSpeed = _normalSpeed * 0.5f;
        _maxHealth = _health;
        _healthBar?.SaveFullHealth(_health);
        _signalBus.Sub<Pause>(OnPause);

        // Unplaced until enabled: not hit, not walking, not shown.
        if (!_isActive)
        {
            SetPartsActive(false);
        }
    }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        if (_fromScene)
        {
            ReEnable(1f);
        }
    }

    /// <summary>
    /// Everything a life asks for (the callbacks of its waits, the bodies of its routines) is made with the zombie,
    /// so a reserved zombie's first life in the middle of a fight builds nothing.
    /// </summary>
    private void PrepareReuse()
    {
        _finishEnabling ??= FinishEnabling;
        _reEnablePlaced ??= ReEnablePlaced;
        _freezeRotation ??= FreezeRotation;
        _afterDeath ??= AfterDeath;
        _attackDone ??= AttackDone;
        _attackBody ??= new AttackBody(this);
        _attackWait ??= new WaitSeconds(_attackDelay);
        _targetPass ??= new TargetPass(this);
        _watchdog ??= new Watchdog(this);
        _struck.Capacity = Math.Max(_struck.Capacity, StruckCapacity);

        // A life runs its target pass, its watchdog and a strike at once, and waits on the scene's deferred calls
        // for its placing, enabling, footing and burial.
        ReserveRoutines(LifeRoutines);
        Scene.Routines.ReserveDetached(LifeRoutines);
        _waitSystem?.Reserve(LifeWaits);
        Scene.GetSystem<TweenSystem>().Reserve(LifeTweens);

        // Its colliders register only when it comes: the world makes their room while the level loads.
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        Scene.TryGetSystem<PhysicsWorld>()?.ReserveColliders(colliders.Count);
    }

    private const int LifeRoutines = 4;
    private const int LifeWaits = 3;
    private const int LifeTweens = 1;

    public void SetSpawner(EnemySpawner spawner) => _spawner = spawner;

    public void SetupTargetPos(Vector3 position) => _housePosition = position;

    /// <summary>Where the zombie goes when nothing is in reach (tests).</summary>
    internal Vector3 FallbackTargetPos => _housePosition;

    public void OnEnterPool() => SceneObject.SetActive(false);

    public void OnExitPool() => SceneObject.SetActive(true);

    protected override void OnUpdate()
    {
        if (Died)
        {
            return;
        }

        if (_gameController is { IsOnPause: true } && !_paused)
        {
            OnPause(new Pause(true));
            return;
        }

        CheckForArrivingAtDestination();
        if (_animator is null || _pathAgent is null)
        {
            return;
        }

        EaseRun(_animator, _pathAgent, RunId, Time.DeltaTime);
    }

    /// <summary>Eases a walker's "Run" parameter towards its path agent's speed (zero while it may not move).</summary>
    internal static void EaseRun(AnimationController animator, NavAgent agent, int runId, float deltaTime)
    {
        var speed = agent.Velocity.Length();
        var current = animator.GetFloat(runId);
        var next = current + ((speed - current) * MathF.Min(1f, deltaTime * 5f));
        animator.SetFloat(runId, agent.IsStopped ? 0f : next);
    }

    private void OnPause(Pause signal)
    {
        _paused = signal.value;
        ApplyPause(signal.value);
    }

    // A dead or not yet enabled zombie keeps its parts as they are: a pause must not wake a corpse or an unplaced zombie.
    private void ApplyPause(bool paused)
    {
        if (_animator is not null)
        {
            _animator.Speed = paused ? 0f : 1f;
        }

        if (!_isActive)
        {
            return;
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = !paused;
        }

        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = paused;
        }
    }
}
