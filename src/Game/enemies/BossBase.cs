using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// What every boss shares: the enemy side seen by the hero, health and drops, the authored attacks and the
/// grid of offsets that spreads effects around a point. Activated by the wave driver after the last wave;
/// from then on it picks a target every 1.5 s, walks to it and starts the first available attack whose
/// reach covers the remaining path. The attack clips call the effect operations at their authored frames.
/// The base operations are empty: a boss turns the machinery on from its own <see cref="Activate"/>.
/// </summary>
public abstract partial class BossBase : InjectedComponent, IEnemy, IAnimationEventReceiver
{
    public const int RaycastBufferSize = 500;
    public const int SpreadRings = 25;
    public const float FenceSearchDistance = 100f;
    public const int StonesPerThrow = 5;

    /// <summary>Offsets on squares 2 units apart around a point: the centre, then eight per ring.</summary>
    public static readonly Vector3[] SpreadOffsets = CreateSpreadOffsets();

    protected static readonly int Run = AnimatorGraph.IdOf("Run");
    private static readonly int DeathId = AnimatorGraph.IdOf("Death 1");
    private static readonly int ShowAreaId = AnimatorGraph.IdOf(nameof(ShowArea));
    private static readonly int AoeAttack1Id = AnimatorGraph.IdOf(nameof(AOEAttack1));
    private static readonly int AoeAttack2Id = AnimatorGraph.IdOf(nameof(AOEAttack2));
    private static readonly int ThrowObjectsId = AnimatorGraph.IdOf(nameof(ThrowObjects));
    private static readonly int CastEnemiesId = AnimatorGraph.IdOf(nameof(CastEnemies));
    private static readonly WaitSeconds TargetPeriod = new(1.5f);
    private static readonly WaitSeconds TokenStep = new(0.05f);

    /// <summary>The fallen body lies this long, then sinks into the ground over <see cref="SinkSeconds"/> and is put away.</summary>
    public const float LieSeconds = 2.5f;
    public const float SinkSeconds = 2f;

    private static readonly WaitSeconds LieStill = new(LieSeconds);

    internal int _health = 100;

    internal float _checkTargetsRange = 10f;

    internal EnemyType _type = EnemyType.BossFirst;

    /// <summary>Where thrown objects start.</summary>
    internal Transform? _throwPosition;

    internal Blueprint<BossDamageArea>? _damageAreaBlueprint;

    private readonly List<BossDamageArea> _spareAreas = [];
    private readonly Vector3[]?[] _spotsByCount = new Vector3[SpreadOffsets.Length + 1][];

    /// <summary>The most warning decals one mark shows are built with the boss, hidden, for its first attacks.</summary>
    public override void OnSyncStart()
    {
        base.OnSyncStart();
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        while (_damageAreaBlueprint is not null && _spareAreas.Count < SpreadOffsets.Length)
        {
            var area = _damageAreaBlueprint.Create(Scene, Transform.Position, flat);
            area._spares = _spareAreas;
            area.SceneObject.SetActive(false);
            _spareAreas.Add(area);
        }
    }

    /// <summary>The authored attacks in priority order.</summary>
    internal List<BossAttack> _attacks = [];

    internal int _jetonsOnDeath = 1;

    internal int _jetonDropProcent;

    [In]
    private ConstructableObjectsHandler? _constructableObjectsHandler;

    [In]
    private WaitSystem? _waitSystem;

    [In]
    private GameController? _gameController;

    [Find]
    private PlayerController? _playerController;

    [Get]
    private NavAgent? _pathAgent;

    [Get]
    private CapsuleCollider? _capsuleCollider;

    [Get]
    private AnimationController? _animator;

    [Get]
    private RigidBody? _rigidbody;

    [GetChild]
    private HealthBar? _healthBar;

    private readonly Collider[] _raycastHits = new Collider[RaycastBufferSize];
    private readonly List<IDamagebleByZombies> _targets = [];
    private bool _canAttack = true;
    private bool _activated;
    private float _normalSpeed;
    private float _slowSpeed;
    private bool _paused;
    private bool _isFrozen;
    private int _maxHealth;
    private Vector3 _attackPosition;
    private Vector3[] _attackPositions = [];
    private float _attackRadius;

    public bool Died { get; set; }

    public bool IsFrozen
    {
        get => _isFrozen;
        set
        {
            _isFrozen = value;
            if (_pathAgent is not null && _activated)
            {
                _pathAgent.Speed = value ? _slowSpeed : _normalSpeed;
            }
        }
    }

    public bool IsBoss => true;

    public EnemyType EnemyType => _type;

    public int Health => _health;

    public int MaxHealth => _maxHealth;

    /// <summary>True from <see cref="Activate"/> on (a boss that turned its machinery on).</summary>
    public bool IsActivated => _activated;

    /// <summary>False while an attack plays.</summary>
    public bool CanStartAttack => _canAttack;

    public Vector3 AttackPosition => _attackPosition;

    /// <summary>The spots marked by the last <see cref="ShowArea"/>.</summary>
    public IReadOnlyList<Vector3> AttackPositions => _attackPositions;

    public IReadOnlyList<BossAttack> Attacks => _attacks;

    public virtual void TakeDamage(int value)
    {
    }

    /// <summary>Called by the wave driver once the last wave is cleared and the boss's object is shown.</summary>
    public virtual void Activate()
    {
    }

    /// <summary>Marks <paramref name="count"/> spots around the current attack point with warning decals.</summary>
    public void ShowArea(int count)
    {
        _attackPosition.Y += 0.1f;
        count = Math.Clamp(count, 0, SpreadOffsets.Length);

        // One array per count of spots, read by the throw and the strikes between two marks.
        var spots = _spotsByCount[count] ??= new Vector3[count];
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        var size = 2f * _attackRadius;
        for (var i = 0; i < count; i++)
        {
            spots[i] = _attackPosition + SpreadOffsets[i];
            if (TakeDamageArea(spots[i], flat) is { } area)
            {
                area.Transform.LocalScale = new Vector3(size, size, 1f);
                area.StartFill();
            }
        }

        _attackPositions = spots;
    }

    // A decal that has shrunk away is shown again rather than a new one built for every attack.
    private BossDamageArea? TakeDamageArea(Vector3 at, Quaternion rotation)
    {
        while (_spareAreas.Count > 0)
        {
            var spare = _spareAreas[^1];
            _spareAreas.RemoveAt(_spareAreas.Count - 1);
            if (!spare.IsDestroyed)
            {
                spare.Transform.Position = at;
                spare.Transform.Rotation = rotation;
                spare.SceneObject.SetActive(true);
                return spare;
            }
        }

        if (_damageAreaBlueprint is null)
        {
            return null;
        }

        var area = _damageAreaBlueprint.Create(Scene, at, rotation);
        area._spares = _spareAreas;
        return area;
    }

    public void AOEAttack1() => AreaStrike(1);

    public void AOEAttack2() => AreaStrike(2);

    public void ThrowObjects()
    {
        var from = _throwPosition?.Position ?? Transform.Position;
        _signalBus.Fire(new ThrowObject(StonesPerThrow, from, _attackPositions, FindAttack(BossAttackType.RangeAttack, 1)?.Partile));
    }

    public void CastEnemies() =>
        _signalBus.Fire(new CastEnemiesAround(Transform.Position, FindAttack(BossAttackType.BonusAttack, 1)?.Partile));

    void IAnimationEventReceiver.OnAnimationEvent(AnimationController source, in ClipEvent clipEvent)
    {
        // A clip still playing out after death does nothing.
        if (Died || !_activated)
        {
            return;
        }

        var id = clipEvent.Id;
        if (id == ShowAreaId)
        {
            ShowArea(clipEvent.IntArgument);
        }
        else if (id == AoeAttack1Id)
        {
            AOEAttack1();
        }
        else if (id == AoeAttack2Id)
        {
            AOEAttack2();
        }
        else if (id == ThrowObjectsId)
        {
            ThrowObjects();
        }
        else if (id == CastEnemiesId)
        {
            CastEnemies();
        }
        else
        {
            OnBossEvent(clipEvent);
        }
    }

    /// <summary>The deferred-call service of the scene.</summary>
    protected WaitSystem? WaitService => _waitSystem;

    protected PlayerController? Hero => _playerController;

    protected AnimationController? Animator => _animator;

    protected bool IsPaused => _paused;

    /// <summary>The spots marked by the last <see cref="ShowArea"/>, as the effects' signals carry them.</summary>
    protected Vector3[] MarkedSpots => _attackPositions;

    /// <summary>An animation event the base does not know: a boss with effects of its own takes it here.</summary>
    protected virtual void OnBossEvent(in ClipEvent clipEvent)
    {
    }

    /// <summary>Full health, walking speeds, the pause subscription and, for a boss that walks, the target routine.</summary>
    protected void ActivateBoss(bool walks = true)
    {
        if (_activated)
        {
            return;
        }

        _activated = true;
        Died = false;
        _maxHealth = _health;
        _normalSpeed = _pathAgent?.Speed ?? 0f;
        _slowSpeed = _normalSpeed * 0.5f;
        if (_healthBar is not null)
        {
            _healthBar.SaveFullHealth(_health);
            _healthBar.SetShown(true);
            _healthBar.UpdateHealthBar(_health);
        }

        if (_gameController is not null)
        {
            _gameController.EnemiesCount += 1;
        }

        _signalBus.Sub<Pause>(OnPause);
        Sfx.At(Sfx.BossRoar, Transform.Position);
        Sfx.Music(Sfx.MusicBoss);
        if (walks)
        {
            StartRoutine(TargetRoutine());
        }

        if (_gameController is { IsOnPause: true })
        {
            OnPause(new Pause(true));
        }
    }

    protected void ApplyDamage(int value)
    {
        if (_health <= 0 || !_activated)
        {
            return;
        }

        _health -= value;
        _healthBar?.UpdateHealthBar(_health);
        if (_health > 0)
        {
            return;
        }

        var position = Transform.Position;
        Death();
        StartRoutine(DropJetons());
        if (Random.Range(0, 10) == 0)
        {
            var offset = new Vector3(CrateOffset(), 0f, CrateOffset());
            _signalBus.Fire(new TriggerInGameBonuses(position, position + offset));
        }
    }

    protected override void OnUpdate()
    {
        if (Died || !_activated)
        {
            return;
        }

        if (_gameController is { IsOnPause: true } && !_paused)
        {
            OnPause(new Pause(true));
        }

        if (_paused)
        {
            return;
        }

        CheckAttack();
        if (_animator is null || _pathAgent is null)
        {
            return;
        }

        Enemy.EaseRun(_animator, _pathAgent, Run, Time.DeltaTime);
    }

    /// <summary>The first available attack whose reach covers <paramref name="remainingDistance"/>, in authored order.</summary>
    public BossAttack? ChooseAttack(float remainingDistance)
    {
        for (var i = 0; i < _attacks.Count; i++)
        {
            var attack = _attacks[i];
            if (attack.CanAttack && attack.MinDistanceToActivate > remainingDistance)
            {
                return attack;
            }
        }

        return null;
    }

    private static Vector3[] CreateSpreadOffsets()
    {
        var offsets = new Vector3[1 + (SpreadRings * 8)];
        var k = 1;
        for (var r = 1; r <= SpreadRings; r++)
        {
            float d = 2 * r;
            offsets[k++] = new Vector3(-d, 0f, -d);
            offsets[k++] = new Vector3(-d, 0f, d);
            offsets[k++] = new Vector3(d, 0f, d);
            offsets[k++] = new Vector3(d, 0f, -d);
            offsets[k++] = new Vector3(-d, 0f, 0f);
            offsets[k++] = new Vector3(0f, 0f, d);
            offsets[k++] = new Vector3(d, 0f, 0f);
            offsets[k++] = new Vector3(0f, 0f, -d);
        }

        return offsets;
    }

    private void CheckAttack()
    {
        if (!_canAttack || _pathAgent is null)
        {
            return;
        }

        var attack = ChooseAttack(_pathAgent.RemainingDistance);
        if (attack is null)
        {
            return;
        }

        _pathAgent.IsStopped = true;
        _canAttack = false;
        StartRoutine(AttackRoutine(attack));
        for (var i = 0; i < _attacks.Count; i++)
        {
            if (_attacks[i].IsSame(attack))
            {
                _attacks[i].CanAttack = false;
            }
        }

        _waitSystem?.Wait(attack.Cooldown, attack._endCooldown ??= EndCooldownOf(attack));
    }

    // Made once per attack and kept on it; a lambda in the method above would build its closure on every call.
    private Action EndCooldownOf(BossAttack attack) => () => EndCooldown(attack);

    private void EndCooldown(BossAttack attack)
    {
        for (var i = 0; i < _attacks.Count; i++)
        {
            if (_attacks[i].IsSame(attack))
            {
                _attacks[i].CanAttack = true;
            }
        }
    }

    private IEnumerator AttackRoutine(BossAttack attack)
    {
        _animator?.SetTrigger(attack.TriggerName);
        var hero = HeroPosition();
        var me = Transform.Position;
        if (new Vector2(hero.X - me.X, hero.Z - me.Z).LengthSquared() > 1e-6f)
        {
            Transform.LookAt(new Vector3(hero.X, me.Y, hero.Z));
        }

        _attackPosition = attack.AttackType switch
        {
            BossAttackType.MeleeAttack => me,
            BossAttackType.RangeAttack => hero,
            _ => Vector3.Zero,
        };
        _attackRadius = attack.Range;
        yield return new WaitSeconds(attack.AnimationDuration);
        _canAttack = true;
        if (_pathAgent is not null)
        {
            _pathAgent.IsStopped = false;
        }
    }

    private IEnumerator TargetRoutine()
    {
        while (true)
        {
            var target = ChooseTarget();
            if (!_paused && _pathAgent is not null)
            {
                _pathAgent.Destination = new Vector3(target.X, Transform.Position.Y, target.Z);
            }

            yield return TargetPeriod;
        }
    }

    private Vector3 ChooseTarget()
    {
        var position = Transform.Position;
        if (_constructableObjectsHandler is { IsDestroyed: false, FenceConstructed: true } handler
            && handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, position) is { } fence
            && Vector3.Distance(fence.Position, position) < FenceSearchDistance)
        {
            return fence.Position;
        }

        var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(position, _checkTargetsRange, _raycastHits);
        IDamagebleByZombies? best = null;
        for (var i = 0; i < count; i++)
        {
            var hit = _raycastHits[i];
            _raycastHits[i] = null!;

            // A stable sort by priority, highest first: the first of the highest wins.
            if (hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } candidate && (best is null || candidate.Priority > best.Priority))
            {
                best = candidate;
            }
        }

        return best?.Position ?? HeroPosition();
    }

    protected Vector3 HeroPosition() => _playerController is { IsDestroyed: false } hero ? hero.Transform.Position : Transform.Position;

    private void AreaStrike(int count)
    {
        if (FindAttack(BossAttackType.MeleeAttack, count) is { } attack)
        {
            _signalBus.Fire(new TriggerAOEAttack(attack.Damage, attack.Range, attack.Partile, 200));
        }
    }

    protected BossAttack? FindAttack(BossAttackType type, int count)
    {
        for (var i = 0; i < _attacks.Count; i++)
        {
            if (_attacks[i].AttackType == type && _attacks[i].AttackCount == count)
            {
                return _attacks[i];
            }
        }

        return null;
    }

    private void Death()
    {
        StopAllRoutines();
        _healthBar?.SetShown(false);
        if (_gameController is not null)
        {
            _gameController.EnemiesCount -= 1;
            _gameController.EnemiesKilled += 1;
        }

        Died = true;
        Enemy.StillBody(_capsuleCollider, _rigidbody, _pathAgent, _animator);
        if (_animator is not null)
        {
            _animator.SetTrigger(DeathId);
        }

        _canAttack = true;
        StartRoutine(SinkAway());
        Sfx.At(Sfx.BossDeath, Transform.Position);
        Sfx.Music(Sfx.MusicFight);
        _signalBus.Fire(new BossDefeated());
    }

    /// <summary>
    /// The fallen body lies still, then sinks below the ground (holding while the game is paused) and is
    /// deactivated, as a fallen zombie goes back to its spawn point.
    /// </summary>
    private IEnumerator SinkAway()
    {
        yield return LieStill;
        var from = Transform.Position;
        var depth = SinkDepth();
        var elapsed = 0f;
        while (elapsed < SinkSeconds)
        {
            if (_gameController is not { IsOnPause: true })
            {
                elapsed += Time.DeltaTime;
            }

            var k = MathF.Min(1f, elapsed / SinkSeconds);
            Transform.Position = from - new Vector3(0f, depth * k * k, 0f);
            yield return null;
        }

        SceneObject.SetActive(false);
    }

    /// <summary>Deep enough for the whole body: its height, with a margin, at least two metres.</summary>
    private float SinkDepth()
    {
        var height = _capsuleCollider is { } body ? body.Bounds.Size.Y : 0f;
        return MathF.Max(2f, height + 0.5f);
    }

    /// <summary>With the token chance, the authored tokens one by one, each thrown up from above the boss.</summary>
    private IEnumerator DropJetons()
    {
        if (!RollJetonDrop())
        {
            yield break;
        }

        for (var i = 0; i < _jetonsOnDeath; i++)
        {
            if (_gameController?.ReturnJeton() is { } jeton)
            {
                jeton.EnableResource();
                jeton.Transform.Position = Transform.Position + Vector3.UnitY;
                jeton.Force(new Vector3(Random.Range(-180f, 180f), 30f, Random.Range(-180f, 180f)));
            }

            yield return TokenStep;
        }
    }

    /// <summary>One roll of the token chance: always at 100, never at 0.</summary>
    internal bool RollJetonDrop() => _jetonDropProcent != 0 && Random.Range(0, 101 - _jetonDropProcent) == 0;

    private float CrateOffset() => Random.Range(0, 2) == 0 ? Random.Range(2f, 4f) : Random.Range(-4f, -2f);

    private void OnPause(Pause signal)
    {
        if (Died)
        {
            return;
        }

        _paused = signal.value;
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = !signal.value;
        }

        if (_animator is not null)
        {
            _animator.Speed = signal.value ? 0f : 1f;
        }

        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = signal.value;
        }
    }
}
