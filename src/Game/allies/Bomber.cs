using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

/// <summary>
/// The bomber: runs between random spots around the house and at each one lobs a grenade the way it faces,
/// which lies where it lands until a zombie steps on it. Struck by zombies as a friendly unit; runs to the
/// helicopter when the hero boards it.
/// </summary>
public partial class Bomber : InjectedComponent, IDamagebleByZombies
{
    public const float InvincibleSeconds = 2f;
    public const float ArrivalDistance = 0.5f;
    public const float AimSeconds = 0.5f;
    public const float DestroyDelay = 4f;
    public const float HeliArrival = 1f;

    public static readonly int RunId = AnimatorGraph.IdOf("Run");
    public static readonly int AimId = AnimatorGraph.IdOf("Aim");
    public static readonly int RunSpeedId = AnimatorGraph.IdOf("RunSpeed");
    public static readonly int DieId = AnimatorGraph.IdOf("Die");

    private static readonly WaitSeconds _startWait = new(0.1f);
    private static readonly WaitSeconds _pollWait = new(0.2f);
    private static readonly WaitSeconds _aimWait = new(AimSeconds);
    private static readonly WaitSeconds _heliFirstWait = new(0.5f);
    private static readonly WaitSeconds _heliCheckWait = new(0.2f);

    public bool ArrivedAtHeli;

    internal AIType _type = AIType.Bomber;

    internal int _objIndex;

    internal AttackPriorityForZombie _priority = AttackPriorityForZombie.AIHumans;

    internal float _maxHealth = 100f;

    private float _health;

    private float _initialHealth;

    internal BomberWeapon? _weapon;

    internal float _minDistanceFromHouse = 4f;

    internal float _maxDistanceFromHouse = 6f;

    internal float _cooldownBetweenShots = 3f;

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

    internal HealthBar? _healthBar;

    private Routine? _shootRoutine;

    private bool _pause;

    private bool _invincible = true;

    private bool _finished;

    private bool _started;

    private WaitSeconds? _cooldownWait;
    private Action? _endInvincible;

    public float Health
    {
        get => _health;
        set => _health = value;
    }

    public float MaxHealth => _maxHealth;

    public int ObjIndex => _objIndex;

    public Vector3 Position => Transform.Position;

    public AttackPriorityForZombie Priority => _priority;

    public AIType AIType => _type;

    public bool IsInvincible => _invincible;

    public bool IsDead => _started && _health <= 0f;

    public bool IsEvacuating { get; private set; }

    /// <summary>The spot it is running to or firing from.</summary>
    public Vector3 Spot { get; private set; }

    /// <summary>Grenades lobbed so far.</summary>
    public int Shots { get; private set; }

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
        _shootRoutine = StartRoutine(RunAndShoot());
        if (_gameController is { IsOnPause: true })
        {
            OnPause(new Pause(true));
        }
    }

    /// <summary>A firing spot: each axis offset from the house by a random sign and a distance between the two authored bounds.</summary>
    public Vector3 ReturnSpot()
    {
        var random = Scene.Loop.Random;
        var house = _house is { IsDestroyed: false } h ? h.Transform.Position : Vector3.Zero;
        var dx = (random.Range(0, 2) == 0 ? -1f : 1f) * random.Range(_minDistanceFromHouse, _maxDistanceFromHouse);
        var dz = (random.Range(0, 2) == 0 ? -1f : 1f) * random.Range(_minDistanceFromHouse, _maxDistanceFromHouse);
        return house + new Vector3(dx, 0f, dz);
    }

    public void TakeDamage(float value)
    {
        if (IsDestroyed || _invincible)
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
        if (_shootRoutine is not null)
        {
            StopRoutine(_shootRoutine);
            _shootRoutine = null;
        }

        _animator?.SetTrigger(DieId);
        if (_pathAgent is not null)
        {
            _pathAgent.Enabled = false;
        }

        if (GetComponent<CapsuleCollider>() is { } body)
        {
            body.Enabled = false;
        }

        _healthBar?.SetShown(false);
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

    /// <summary>The hero boarded the helicopter: stop bombing and run to it.</summary>
    public void RunToHeli(WaitForPartners signal)
    {
        if (IsDestroyed)
        {
            return;
        }

        _invincible = true;
        if (_shootRoutine is null)
        {
            return;
        }

        StopRoutine(_shootRoutine);
        _shootRoutine = null;
        IsEvacuating = true;
        _pause = false;
        if (_animator is not null)
        {
            _animator.Enabled = true;
            _animator.Speed = 1f;
        }

        _animator?.SetTrigger(RunId);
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
            _animator.SetFloat(RunSpeedId, _pathAgent.Enabled ? _pathAgent.Velocity.Length() : 0f);
        }

        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.P))
        {
            TakeDamage(100f);
        }
    }

    private IEnumerator RunAndShoot()
    {
        _cooldownWait ??= new WaitSeconds(_cooldownBetweenShots);
        while (!_finished)
        {
            _animator?.SetTrigger(RunId);
            Spot = ReturnSpot();
            _pathAgent?.SetDestination(Spot);
            yield return _startWait;
            while (_pause || (_pathAgent is not null && _pathAgent.RemainingDistance > ArrivalDistance))
            {
                yield return _pollWait;
            }

            _animator?.SetTrigger(AimId);
            yield return _aimWait;
            _weapon?.ShootGrenade();
            Shots++;
            yield return _cooldownWait;
        }

        _shootRoutine = null;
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
}
