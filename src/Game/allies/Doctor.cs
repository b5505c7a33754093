using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// The doctor: every second it looks for a wounded hero or friendly unit within 20 units, walks up to one
/// chosen at random and heals it a point at a time while it stands beside it; with nobody to heal it strolls
/// near the house. Struck by zombies as a friendly unit; runs to the helicopter when the hero boards it.
/// </summary>
public partial class Doctor : InjectedComponent, IDamagebleByZombies
{
    public const float InvincibleSeconds = 2f;
    public const float SearchRadius = 20f;
    public const float HealReach = 0.6f;
    public const float DestroyDelay = 4f;
    public const float HeliArrival = 1f;
    public const int HealParticles = 4;

    public static readonly int RunId = AnimatorGraph.IdOf("Run");
    public static readonly int HealId = AnimatorGraph.IdOf("Heal");
    public static readonly int DieId = AnimatorGraph.IdOf("Die");

    private const int HitBufferSize = 100;

    private static readonly Collider[] _hits = new Collider[HitBufferSize];
    private static readonly WaitSeconds _searchWait = new(1f);
    private static readonly WaitSeconds _approachWait = new(0.5f);
    private static readonly WaitSeconds _healStep = new(0.1f);
    private static readonly WaitSeconds _completionWait = new(0.2f);
    private static readonly WaitSeconds _heliFirstWait = new(0.5f);
    private static readonly WaitSeconds _heliCheckWait = new(0.2f);

    public bool ArrivedAtHeli;

    internal AIType _type = AIType.Doctor;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.AIHumans;

    internal float _maxHealth = 100f;

    private float _health;

    private float _initialHealth;

    internal HealthBar? _healthBar;

    internal ParticleEmitter? _healthParticle;

    private readonly List<ParticleEmitter> _allParticles = [];

    internal DoctorSign? _sign;

    [In]
    private House? _house;

    [In]
    private GameController? _gameController;

    [In]
    private WaitSystem? _waitSystem;

    internal SphereCollider? _range;

    [Get]
    internal NavAgent? _pathAgent;

    [Get]
    internal AnimationController? _animator;

    private Routine? _searchRoutine;

    private bool _canHeal = true;

    private bool _pause;

    // Hits before the start routine has set the health would kill a doctor that has not begun.
    private bool _invincible = true;

    private bool _finished;

    private bool _started;

    private readonly List<IDamagebleByZombies> _candidates = [];
    private Action? _endInvincible;
    private Action? _healEnded;
    private Action? _healFree;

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

    /// <summary>The unit being healed now, if any.</summary>
    public IDamagebleByZombies? Patient { get; private set; }

    /// <summary>Points of health given so far.</summary>
    public int Healed { get; private set; }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        _invincible = true;
        _waitSystem?.WaitRoutine(InvincibleSeconds, _endInvincible ??= EndInvincible);
        _health = _maxHealth;
        _initialHealth = _maxHealth;
        _started = true;
        _signalBus.Sub<Pause>(OnPause);
        _healthBar?.SaveFullHealth(_maxHealth);
        _healthBar?.UpdateHealthBar(_health);
        _signalBus.Sub<WaitForPartners>(RunToHeli);
        _signalBus.Sub<FinishSignal>(OnFinish);
        _allParticles.Clear();
        if (_healthParticle is not null)
        {
            _allParticles.Add(_healthParticle);
            foreach (var child in _healthParticle.Transform.Children)
            {
                if (child.SceneObject.GetComponent<ParticleEmitter>() is { } emitter)
                {
                    _allParticles.Add(emitter);
                }
            }
        }

        _sign?.ShowSprite(true);
        _searchRoutine = StartRoutine(FindWhoToHeal());
        if (_gameController is { IsOnPause: true })
        {
            OnPause(new Pause(true));
        }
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
        _animator?.SetTrigger(DieId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = false;
        }

        if (_searchRoutine is not null)
        {
            StopRoutine(_searchRoutine);
            _searchRoutine = null;
        }

        // Zombies choose targets by their colliders; a fallen doctor is no longer one.
        if (GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = false;
        }

        _healthBar?.SetShown(false);
        _sign?.ShowSprite(false);
        Scene.Destroy(SceneObject, DestroyDelay);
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

        if (_pathAgent is not null && !IsDead)
        {
            _pathAgent.Enabled = !signal.value;
        }
    }

    /// <summary>The hero boarded the helicopter: stop healing and run to it.</summary>
    public void RunToHeli(WaitForPartners signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        _invincible = true;
        if (_searchRoutine is null)
        {
            return;
        }

        StopAllRoutines();
        _searchRoutine = null;
        IsEvacuating = true;
        Patient = null;
        _pause = false;
        _sign?.ShowSprite(false);
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.Speed = 1f;
            _animator.SetBool(HealId, false);
        }

        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = true;
            _pathAgent.SetDestination(signal.HeliPosition);
        }

        StartRoutine(GoToHeli());
    }

    protected override void OnUpdate()
    {
        if (!_pause && _animator is not null && _pathAgent is not null)
        {
            _animator.SetFloat(RunId, _pathAgent.Enabled ? _pathAgent.Velocity.Length() : 0f);
        }

        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.P))
        {
            TakeDamage(100f);
        }
    }

    private IEnumerator FindWhoToHeal()
    {
        while (!_finished)
        {
            if (_canHeal)
            {
                Search();
            }

            yield return _searchWait;
        }

        _searchRoutine = null;
    }

    private void Search()
    {
        _candidates.Clear();
        var count = Scene.GetSystem<PhysicsWorld>().SphereSweepUp(Transform.Position, SearchRadius, _hits);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            _hits[i] = null!;
            if (hit.SceneObject.GetComponent<IDamagebleByZombies>() is not { } unit || unit is Component { IsDestroyed: true })
            {
                continue;
            }

            // Fences, towers and the house are mended by the builder, never by the doctor.
            if (unit.Health < unit.MaxHealth && unit.Priority is AttackPriorityForZombie.Player or AttackPriorityForZombie.AIHumans && !IsFallen(unit))
            {
                _candidates.Add(unit);
            }
        }

        if (_candidates.Count > 0)
        {
            var patient = _candidates[Scene.Loop.Random.Range(0, _candidates.Count)];
            _candidates.Clear();
            StartRoutine(HealUnit(patient, _healEnded ??= HealEnded, _healFree ??= HealFree));
            return;
        }

        var random = Scene.Loop.Random;
        var x = random.Range(2f, 3f) * (random.Range(0, 2) == 0 ? -1f : 1f);
        var z = random.Range(3f, 5f) * (random.Range(0, 2) == 0 ? -1f : 1f);
        var house = _house is { IsDestroyed: false } h ? h.Transform.Position : Vector3.Zero;
        _pathAgent?.SetDestination(house + new Vector3(x, 0f, z));
    }

    private IEnumerator HealUnit(IDamagebleByZombies unit, Action first, Action second)
    {
        if (!Exists(unit))
        {
            first();
            yield return _completionWait;
            second();
            yield break;
        }

        Patient = unit;
        SetDestination(unit.Position);
        var started = false;
        _canHeal = false;
        yield return _approachWait;
        while (true)
        {
            // Step 3: still someone to heal?
            if (!Exists(unit) || !(unit.Health < unit.MaxHealth))
            {
                Patient = null;
                first();
                yield return _completionWait;
                second();
                yield break;
            }

            SetDestination(unit.Position);
            yield return _healStep;

            // Step 4: beside it, a point every tenth of a second; the doctor follows a unit that walks away.
            while (_pathAgent is not null && Exists(unit) && _pathAgent.RemainingDistance < HealReach)
            {
                if (_pause)
                {
                    yield return _healStep;
                    continue;
                }

                SetDestination(unit.Position);
                if (!started)
                {
                    _animator?.SetBool(HealId, true);
                    EmitHealing(unit.Position);
                    started = true;
                }

                unit.Health += 1f;
                Healed++;
                if (!(unit.Health < unit.MaxHealth))
                {
                    break;
                }

                yield return _healStep;
            }

            yield return _healStep;
            if (started)
            {
                _animator?.SetBool(HealId, false);
                started = false;
            }
        }
    }

    private void EmitHealing(Vector3 at)
    {
        if (_healthParticle is { IsDestroyed: false } particle)
        {
            particle.Transform.Position = at;
        }

        for (var i = 0; i < _allParticles.Count; i++)
        {
            _allParticles[i].Emit(HealParticles);
        }
    }

    private void SetDestination(Vector3 at) => _pathAgent?.SetDestination(at);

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

    private void HealEnded() => _animator?.SetBool(HealId, false);

    private void HealFree() => _canHeal = true;

    private void OnFinish(FinishSignal signal)
    {
        if (!IsDestroyed)
        {
            _finished = true;
        }
    }

    private void EndInvincible()
    {
        if (!IsEvacuating && !IsDead)
        {
            _invincible = false;
        }
    }

    private static bool Exists(IDamagebleByZombies unit) =>
        unit is not Component c || (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !IsFallen(unit));

    private static bool IsFallen(IDamagebleByZombies unit) => unit switch
    {
        Mercenary m => m.IsDead,
        Doctor d => d.IsDead,
        Bomber b => b.IsDead,
        Constructor c => c.IsDead,
        _ => unit.Health <= 0f,
    };
}
