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

    /// <summary>The target search's hit buffer, shared by every zombie (one pass at a time on the main thread).</summary>
    private static readonly Collider[] _raycastHits = new Collider[RaycastBufferSize];

    // The area hit's own buffer: hits run from animation events, never inside a target pass.
    private static readonly Collider[] _attackHits = new Collider[RaycastBufferSize];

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

    private readonly List<IDamagebleByZombies> _struck = [];
    private bool _isDead;

    // Between the end of enabling and death: only then does the zombie count as alive and own its parts.
    private bool _isActive;
    private float _pendingMultiplier = 1f;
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
        if (Prefs.GetInt("extremeMode") == 1)
        {
            _jetonDropProcent *= 3;
        }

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

    /// <summary>Starts enabling: the hook at once, then after the enabling delay the zombie comes to life with its health scaled.</summary>
    public void ReEnable(float healthMultiplier)
    {
        _pendingMultiplier = healthMultiplier;
        BeforeEnabling(_enablingDelay, _finishEnabling ??= FinishEnabling);
    }

    public void SetSpawner(EnemySpawner spawner) => _spawner = spawner;

    public void SetupTargetPos(Vector3 position) => _housePosition = position;

    /// <summary>Share of the 1.5 s target checks at which a zombie groans; the voice limit keeps a crowd to a few.</summary>
    public const float GroanChance = 0.12f;

    public void TakeDamage(int damage)
    {
        if (_health <= 0 || Died)
        {
            return;
        }

        _health -= damage;
        _healthBar?.UpdateHealthBar(_health);
        if (_health > 0)
        {
            return;
        }

        var position = Transform.Position;
        OnDie();
        DropObjectsOnDie();
        if (Random.Range(0, 10) == 0)
        {
            var offset = new Vector3(CrateOffset(), 0f, CrateOffset());
            _signalBus.Fire(new TriggerInGameBonuses(position, position + offset));
        }
    }

    /// <summary>The hit, at the attack animation's hit frame: every target within reach takes the zombie's damage.</summary>
    public void CheckForEnemies()
    {
        _struck.Clear();
        var world = Scene.GetSystem<PhysicsWorld>();
        var count = world.SphereSweepUp(Transform.Position, _damageRange, _attackHits);
        for (var i = 0; i < count; i++)
        {
            var hit = _attackHits[i];
            _attackHits[i] = null!;
            if (!hit.IsTrigger && hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } target)
            {
                _struck.Add(target);
            }
        }

        AttackEnemies(_struck);
    }

    public void OnEnterPool() => SceneObject.SetActive(false);

    public void OnExitPool() => SceneObject.SetActive(true);

    void IAnimationEventReceiver.OnAnimationEvent(AnimationController source, in ClipEvent clipEvent)
    {
        // A strike that lands after death (a clip still playing out) deals nothing.
        if (clipEvent.Id == CheckForEnemiesId && _isActive)
        {
            CheckForEnemies();
        }
    }

    /// <summary>Each frame: stop to attack once the path's remaining length is below 0.8 of the hit radius, else walk.</summary>
    protected virtual void CheckForArrivingAtDestination()
    {
        if (_pathAgent is null)
        {
            return;
        }

        var d = _pathAgent.RemainingDistance;
        if (IsInReach(d, 0.8f * _damageRange))
        {
            if (_canAttack)
            {
                _pathAgent.IsStopped = true;
                _canAttack = false;
                StartRoutine(Attack_Routine(_attackDone ??= AttackDone));
            }
        }
        else if (_pathAgent.IsStopped)
        {
            _pathAgent.IsStopped = false;
        }
    }

    /// <summary>
    /// Whether a zombie <paramref name="d"/> from its path's end stops to attack. A destination inside a blocker (the
    /// house, a standing fence) is reached at the blocker's edge, short of the target itself, so stopping that far
    /// before the edge could leave the target out of the hit's reach: the zombie then goes on to the edge.
    /// </summary>
    protected bool IsInReach(float d, float stopDistance)
    {
        if (!(d < stopDistance) || _pathAgent is null)
        {
            return false;
        }

        var agent = _pathAgent;
        var end = agent.Path.End;
        var destination = agent.Destination;
        var gap = new Vector2(end.X - destination.X, end.Z - destination.Z).Length();
        return gap <= ProjectionTolerance || d <= EdgeArrival || agent.HasArrived;
    }

    protected virtual void AttackEnemies(List<IDamagebleByZombies> targets)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            targets[i].TakeDamage(_damage);
        }
    }

    /// <summary>Runs at once when enabling starts (climbers rise from the ground here).</summary>
    protected virtual void OnEnabling()
    {
    }

    /// <summary>Runs at death, after the death trigger.</summary>
    protected virtual void OnDieAction()
    {
    }

    protected IEnumerator Attack_Routine(Action completion)
    {
        if (_pathAgent is not null && _pathAgent.HasDestination)
        {
            Tween.TurnToFace(Transform, _pathAgent.Destination, 0.1f);
        }

        _animator?.SetTrigger(AttackId);
        Sfx.At(Sfx.ZombieAttack, Transform.Position);
        yield return _attackWait ??= new WaitSeconds(_attackDelay);
        completion();
    }

    /// <summary>Death by damage, death zone or the watchdog; counted once per enabling.</summary>
    protected void OnDie()
    {
        if (!_isActive)
        {
            return;
        }

        _isActive = false;
        Died = true;
        StopAllRoutines();
        _healthBar?.SetShown(false);
        if (_gameController is not null)
        {
            _gameController.EnemiesCount -= 1;
            _gameController.EnemiesKilled += 1;
        }

        StillBody(_capsuleCollider, _rigidbody, _pathAgent, _animator);
        if (_animator is not null)
        {
            _animator.SetTrigger(DeathIds[Random.Range(1, 3) - 1]);
        }

        _canAttack = true;
        Sfx.At(Sfx.ZombieDeath, Transform.Position);
        OnDieAction();
        _waitSystem.WaitRoutine(2f, _afterDeath ??= AfterDeath);
    }

    /// <summary>A falling body: no longer touched, pushed, walking or playing its upper-body layer.</summary>
    internal static void StillBody(CapsuleCollider? collider, RigidBody? body, NavAgent? agent, AnimationController? animator)
    {
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        if (body is not null)
        {
            body.IsKinematic = true;
        }

        if (agent is not null)
        {
            agent.Enabled = false;
        }

        if (animator is { LayerCount: > 1 })
        {
            animator.SetLayerWeight(1, 0f);
        }
    }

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

    protected override void OnTriggerEnter(Collider other) => TouchDeathZone(other);

    protected override void OnContactEnter(Contact contact) => TouchDeathZone(contact.Other);

    private void BeforeEnabling(float delay, Action finish)
    {
        OnEnabling();
        _waitSystem.WaitRoutine(delay, finish);
    }

    private void FinishEnabling()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        StartRoutine(CheckIfOutOfBounds());
        _health = (int)(_pendingMultiplier * _maxHealth);
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = false;
        }

        if (_healthBar is not null)
        {
            _healthBar.SetShown(true);
            _healthBar.UpdateHealthBar(_health);
        }

        if (_capsuleCollider is not null)
        {
            _capsuleCollider.Enabled = true;
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.IsStopped = false;
        }

        StartRoutine(CheckForTargetByPriority());
        Died = false;
        _isActive = true;
        if (_gameController is not null)
        {
            _gameController.EnemiesCount += 1;
        }

        _waitSystem.WaitRoutine(0.5f, _freezeRotation ??= FreezeRotation);

        // Enabled while the level is paused (the pause came during the enabling delay): stay still until it ends.
        if (_paused)
        {
            ApplyPause(true);
        }
    }

    private IEnumerator CheckForTargetByPriority()
    {
        while (true)
        {
            SetDestination(ChooseTarget());
            Sfx.Sometimes(Sfx.ZombieGroan, Transform.Position, GroanChance);
            yield return TargetPeriod;
        }
    }

    /// <summary>
    /// The nearest standing fence while the fence line holds, else the most wanted target in the search radius,
    /// else the house. A fence line that holds with no standing fence within reach also falls back to the house.
    /// </summary>
    private Vector3 ChooseTarget()
    {
        var position = Transform.Position;
        var handler = _constructableObjectsHandler;
        if (handler is { IsDestroyed: false } && handler.FenceConstructed)
        {
            var fence = handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, position);
            return fence is not null ? fence.Position : _housePosition;
        }

        var world = Scene.GetSystem<PhysicsWorld>();
        var count = world.SphereSweepUp(position, _checkTargetsRange, _raycastHits);
        IDamagebleByZombies? best = null;
        for (var i = 0; i < count; i++)
        {
            var hit = _raycastHits[i];
            _raycastHits[i] = null!;

            // Highest priority first; among equals the order of the query (a stable sort) keeps the first.
            if (hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } candidate && (best is null || candidate.Priority > best.Priority))
            {
                best = candidate;
            }
        }

        return best?.Position ?? _housePosition;
    }

    private void SetDestination(Vector3 point)
    {
        if (_paused || _pathAgent is null)
        {
            return;
        }

        _pathAgent.Destination = new Vector3(point.X, Transform.Position.Y, point.Z);
    }

    private IEnumerator CheckIfOutOfBounds()
    {
        yield return WatchdogStart;
        var dist = DistanceToDestination();
        while (float.IsInfinity(dist))
        {
            yield return null;
            dist = DistanceToDestination();
        }

        while (true)
        {
            if (dist >= LostDistance)
            {
                OnDie();
                yield break;
            }

            dist = DistanceToDestination();
            yield return WatchdogPeriod;
        }
    }

    private float DistanceToDestination() =>
        _pathAgent is null ? float.PositiveInfinity : Vector3.Distance(_pathAgent.Destination, Transform.Position);

    private void DropObjectsOnDie()
    {
        var position = Transform.Position;
        for (var i = 0; i < _resourcesOnDeath; i++)
        {
            if (_gameController?.ReturnResource() is not { } resource)
            {
                break;
            }

            resource.EnableResource();
            var offset = new Vector3(Random.Range(-0.5f, 0.5f), 0f, Random.Range(-0.5f, 0.5f));
            resource.Transform.Position = position + offset;
            var pitch = Random.Range(0f, 180f);
            var yaw = Random.Range(-180f, 180f);
            resource.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0f));
        }

        if (_jetonDropProcent != 0 && Random.Range(1, 101) <= _jetonDropProcent)
        {
            for (var i = 0; i < _jetonsOnDeath; i++)
            {
                if (_gameController?.ReturnJeton() is not { } jeton)
                {
                    break;
                }

                jeton.EnableResource();
                jeton.Transform.Position = position + Vector3.UnitY;
                jeton.Force(new Vector3(Random.Range(-180f, 180f), 30f, Random.Range(-180f, 180f)));
            }
        }

        if (_healthDropProcent != 0 && Random.Range(0, 101 - _healthDropProcent) == 0)
        {
            var body = _gameController?.ReturnAdditionalHealth(position);
            body?.AddForce(new Vector3(Random.Range(-180f, 180f), 30f, Random.Range(-180f, 180f)));
        }
    }

    private float CrateOffset() => Random.Range(0, 2) == 0 ? Random.Range(2f, 4f) : Random.Range(-4f, -2f);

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

    private void SetPartsActive(bool active)
    {
        if (_capsuleCollider is not null)
        {
            _capsuleCollider.Enabled = active;
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = active;
        }

        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = !active;
        }

        _healthBar?.SetShown(active);
    }

    private void AttackDone() => _canAttack = true;

    private void FreezeRotation()
    {
        if (_rigidbody is not null)
        {
            _rigidbody.Freeze |= BodyFreeze.Rotation;
        }
    }

    private void AfterDeath()
    {
        if (IsDestroyed)
        {
            return;
        }

        SceneObject.SetActive(false);
        _spawner?.AddInList(this);
    }

    private void TouchDeathZone(Collider other)
    {
        if (_isActive && other.SceneObject.GetComponent<DeathZone>() is not null)
        {
            OnDie();
        }
    }
}
