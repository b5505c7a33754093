using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>
/// The rescue helicopter: flies in along its authored path, lands in a cloud of dust, crushes zombies under it,
/// takes the hero aboard and calls the friendly units, leaves once the soldiers and builders are in (or after
/// a deadline), and reports the level won three seconds into the take-off.
/// </summary>
public partial class Helicopter : InjectedComponent
{
    public const float ApproachSeconds = 15f;
    public const float TriggerDelay = 0.3f;
    public const float CompanionSeconds = 5f;
    public const float WinDelay = 3f;
    public const float NoseDipSeconds = 6f;
    public const float RotorDegreesPerFrame = 15f;
    public const int CrushDamage = 100000;

    private static readonly WaitSeconds CompanionWait = new(CompanionSeconds);

    internal Collider? _collider;

    [In]
    private WavesHandler? _wavesHandler;

    [In]
    private WaitSystem? _waitSystem;

    internal Transform? _topRotor;

    internal Transform? _backRotor;

    internal List<Transform> _pathPoints = [];

    internal ParticleEmitter? _dust;

    internal Transform? _finishPosition;

    private readonly List<IDamagebleByZombies> _units = [];
    private Routine? _dustRoutine;
    private bool _arrived;
    private bool _startFlying;
    private bool _heroAboard;
    private bool _moving;
    private bool _levelOver;
    private Vector3 _lastPosition;

    public bool Arrived => _arrived;

    public bool StartedFlying => _startFlying;

    public bool HeroAboard => _heroAboard;

    public override void OnSyncStart()
    {
        _signalBus.Sub<CheckIfArrivedAllPartners>(OnCheckIfArrivedAllPartners);
        _signalBus.Sub<FinishSignal>(OnFinishSignal);
        SceneObject.SetActive(false);
    }

    /// <summary>Starts the approach and the rotors.</summary>
    public void StartMovement()
    {
        if (_moving)
        {
            return;
        }

        _moving = true;
        StartRoutine(Fly());
        StartRoutine(RotateRotors());
    }

    public void EnableHeli() => StartMovement();

    /// <summary>On each unit's arrival: take off once every soldier and builder is aboard.</summary>
    public void CheckIfArrivedAllPartners()
    {
        if (_startFlying)
        {
            return;
        }

        CollectUnits();
        if (!Passengers(AIType.Soldier) || !Passengers(AIType.Constructor))
        {
            return;
        }

        FlyAway();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger)
        {
            return;
        }

        var owner = other.SceneObject;
        if (owner.GetComponent<Enemy>() is { } zombie)
        {
            zombie.TakeDamage(CrushDamage);
            return;
        }

        if (_arrived && !_heroAboard && owner.GetComponent<PlayerController>() is not null)
        {
            Board(owner);
        }
    }

    private void Board(SceneObject hero)
    {
        _heroAboard = true;
        hero.SetActive(false);
        _signalBus.Fire(new WaitForPartners(Transform.Position));
        CollectUnits();
        if (_units.Count > 0)
        {
            StartRoutine(WaitCompanions());
        }
        else
        {
            FlyAway();
        }
    }

    private IEnumerator WaitCompanions()
    {
        yield return CompanionWait;
        if (!_startFlying)
        {
            FlyAway();
        }
    }

    private void FlyAway()
    {
        if (_startFlying)
        {
            return;
        }

        _startFlying = true;
        if (_dustRoutine is { IsRunning: true })
        {
            StopRoutine(_dustRoutine);
        }

        _dustRoutine = null;
        var target = _finishPosition?.Position ?? Transform.Position + new Vector3(0f, 40f, 60f);
        var duration = Vector3.Distance(Transform.Position, target) * 0.25f;
        Tween.Move(Transform, target, duration).WithEasing(Easing.QuinticInOut);
        var lookAt = Transform.Position + (Transform.Forward - Transform.Up);
        Tween.TurnToFace(Transform, lookAt, NoseDipSeconds).WithEasing(Easing.QuinticInOut);
        if (_waitSystem is not null)
        {
            _waitSystem.WaitRoutine(WinDelay, FireWin);
        }
        else
        {
            FireWin();
        }
    }

    private void FireWin()
    {
        // A level already lost (the house fell while the units boarded) is not won afterwards.
        if (_levelOver)
        {
            return;
        }

        var data = _wavesHandler?.ReturnFinishData() ?? default;
        _signalBus.Fire(new FinishSignal(true, 0, false, data));
    }

    private IEnumerator Fly()
    {
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        _lastPosition = Transform.Position;
        if (_pathPoints.Count == 0)
        {
            Land();
            yield break;
        }

        var points = new Vector3[_pathPoints.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = _pathPoints[i].Position;
        }

        var done = false;
        Tween.MoveAlong(Transform, points, ApproachSeconds).WithEasing(Easing.Linear).WhenDone(() => done = true);
        while (!done)
        {
            yield return null;
            var position = Transform.Position;
            var step = position - _lastPosition;
            if (step.LengthSquared() > 1e-8f)
            {
                Transform.LookAt(position + step);
            }

            _lastPosition = position;
        }

        Land();
    }

    private void Land()
    {
        _arrived = true;
        Sfx.At(Sfx.HeliLand, Transform.Position);

        // Level again after the nose followed the descent.
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f)
        {
            Transform.LookAt(Transform.Position + forward);
        }

        _dustRoutine = StartRoutine(RaiseDust());
        if (_waitSystem is not null)
        {
            _waitSystem.WaitRoutine(TriggerDelay, EnableTrigger);
        }
        else
        {
            EnableTrigger();
        }
    }

    private void EnableTrigger()
    {
        if (_collider is not null && !IsDestroyed)
        {
            _collider.Enabled = true;
        }
    }

    private IEnumerator RaiseDust()
    {
        while (true)
        {
            _dust?.Emit(1);
            yield return null;
            yield return null;
        }
    }

    private IEnumerator RotateRotors()
    {
        var top = Quaternion.CreateFromAxisAngle(Vector3.UnitY, RotorDegreesPerFrame * (MathF.PI / 180f));
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RotorDegreesPerFrame * (MathF.PI / 180f));

        // The rotor is heard from where the helicopter is, all the way in and out again.
        var rotor = Sfx.Loop(Sfx.HeliRotor, Transform.Position);
        while (true)
        {
            Sfx.Move(rotor, Transform.Position);
            if (_topRotor is not null)
            {
                _topRotor.LocalRotation *= top;
            }

            if (_backRotor is not null)
            {
                _backRotor.LocalRotation *= back;
            }

            yield return null;
        }
    }

    /// <summary>Every friendly unit of the scene, hidden or not: soldiers, builders, doctors and bombers.</summary>
    private void CollectUnits()
    {
        _units.Clear();
        var all = Scene.FindComponents<IDamagebleByZombies>(includeInactive: true);
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].AIType is AIType.Soldier or AIType.Constructor or AIType.Bomber or AIType.Doctor && all[i] is Component { IsDestroyed: false })
            {
                _units.Add(all[i]);
            }
        }
    }

    /// <summary>
    /// Whether every unit of the kind has boarded, going through them in scene order: those met before the first
    /// one still walking are hidden. A unit hides its own object when it reaches the helicopter.
    /// </summary>
    private bool Passengers(AIType type)
    {
        for (var i = 0; i < _units.Count; i++)
        {
            if (_units[i].AIType != type || _units[i] is not Component unit)
            {
                continue;
            }

            if (unit.SceneObject.ActiveInHierarchy)
            {
                return false;
            }

            unit.SceneObject.SetActive(false);
        }

        return true;
    }

    private void OnCheckIfArrivedAllPartners(CheckIfArrivedAllPartners signal) => CheckIfArrivedAllPartners();

    private void OnFinishSignal(FinishSignal signal) => _levelOver = true;
}
