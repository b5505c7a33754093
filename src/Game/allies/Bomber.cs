using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;

/// <summary>
/// The bomber: runs between random spots around the house and at each one lobs a grenade the way it faces,
/// which lies where it lands until a zombie steps on it. Struck by zombies as a friendly unit; runs to the
/// helicopter when the hero boards it.
/// </summary>
public partial class Bomber : HelperUnit
{
    public const float ArrivalDistance = 0.5f;
    public const float AimSeconds = 0.5f;
    public const float DestroyDelay = 4f;

    public static readonly int RunId = AnimatorGraph.IdOf("Run");
    public static readonly int AimId = AnimatorGraph.IdOf("Aim");
    public static readonly int RunSpeedId = AnimatorGraph.IdOf("RunSpeed");

    private static readonly WaitSeconds _startWait = new(0.1f);
    private static readonly WaitSeconds _pollWait = new(0.2f);
    private static readonly WaitSeconds _aimWait = new(AimSeconds);

    internal BomberWeapon? _weapon;

    internal float _minDistanceFromHouse = 4f;

    internal float _maxDistanceFromHouse = 6f;

    internal float _cooldownBetweenShots = 3f;

    private WaitSeconds? _cooldownWait;

    public Bomber()
        : base(AIType.Bomber, DestroyDelay, RunSpeedId, devStrike: 100f)
    {
    }

    /// <summary>The spot it is running to or firing from.</summary>
    public Vector3 Spot { get; private set; }

    /// <summary>Grenades lobbed so far.</summary>
    public int Shots { get; private set; }

    public override IEnumerator OnSyncLastCallRoutine()
    {
        yield return null;
        BeginService();
        _duty = StartRoutine(RunAndShoot());
        TakeUpPause();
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

    protected override void StartRunAnimation() => _animator?.SetTrigger(RunId);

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

        _duty = null;
    }
}
