using System.Collections;
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Tweening;

/// <summary>
/// From the level's start until its finish, sends house-climbing zombies up out of a spot next to the house
/// at random intervals; climbs and their delays hold while the game is paused.
/// </summary>
public partial class VerticalSpawner : InjectedComponent
{
    public const float ClimbTime = 5f;
    public const float ClimbUpDelay = 4f;

    private static readonly int ClimbUpId = AnimatorGraph.IdOf("ClimbUp");
    private static readonly WaitSeconds PauseStep = new(0.25f);
    private static readonly WaitSeconds CountStep = new(0.5f);

    /// <summary>The climbing destination, a point at the house.</summary>
    internal Transform? _target;

    internal float t1 = 5f;

    internal float t2 = 10f;

    [Find]
    private House? _house;

    [Find]
    private PlayerController? _playerController;

    [In]
    private WaitSystem _waitSystem = null!;

    internal Blueprint<HouseClimberZombie>? _zombie;

    private readonly List<Tween> _tweens = [];

    // Every climber this spawner made: a dead one (hidden two seconds after its death) climbs again instead of a new one.
    private readonly List<HouseClimberZombie> _climbers = [];
    private bool _pause;
    private Routine? _randomSpawn;

    public IReadOnlyList<Tween> Climbs => _tweens;

    public bool IsRunning => _randomSpawn is { IsRunning: true };

    public override void OnSyncStart()
    {
        _signalBus.Sub<OnStartLevel>(OnStartLevelSignal);
        _signalBus.Sub<FinishSignal>(OnFinish);
        _signalBus.Sub<Pause>(OnPause);
    }

    /// <summary>Creates one climber at the spawner and starts its climb.</summary>
    public HouseClimberZombie? SpawnClimber()
    {
        if (_zombie is null)
        {
            return null;
        }

        var targetPoint = _target?.Position ?? Transform.Position;
        var h = new Vector3(targetPoint.X, -0.1f, targetPoint.Z);
        var position = Transform.Position;
        var c = new Vector3(position.X, -0.1f, position.Z);
        var climber = TakeClimber(position);
        climber.Transform.Rotation = MathUtil.LookRotation(Transform.Forward, Vector3.UnitY);
        var body = climber.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.UseGravity = false;
        }

        climber.Transform.Position = position;
        StartRoutine(PausableWait(ClimbUpDelay, () => climber.GetComponent<AnimationController>()?.SetTrigger(ClimbUpId)));
        var climb = default(Tween);
        climb = Tween.Move(climber.Transform, c, ClimbTime).WithEasing(Easing.Linear).WhenDone(() =>
        {
            var away = MathUtil.SafeNormalize(MathUtil.Flat(h - c));
            climber.Transform.Position = c + (away * 0.1f);
            climber.SetupTargetPos(HousePosition());
            climber.ReEnable(1f);
            if (body is not null)
            {
                body.UseGravity = true;
            }

            _tweens.Remove(climb);
        });
        if (_pause)
        {
            climb.Pause();
        }

        _tweens.Add(climb);
        return climber;
    }

    /// <summary>Climbers made so far; each climbs again once it has died.</summary>
    public int ClimbersCreated => _climbers.Count;

    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.Q))
        {
            t1 = 1f;
            t2 = 2f;
        }
    }

    private HouseClimberZombie TakeClimber(Vector3 position)
    {
        for (var i = 0; i < _climbers.Count; i++)
        {
            var kept = _climbers[i];
            if (!kept.IsDestroyed && !kept.SceneObject.ActiveSelf && kept.Died)
            {
                kept.SceneObject.SetActive(true);
                kept.Transform.Position = position;
                return kept;
            }
        }

        var climber = _zombie!.Create(Scene, position, Quaternion.Identity);
        _climbers.Add(climber);
        return climber;
    }

    private IEnumerator RandomSpawn()
    {
        while (true)
        {
            yield return new WaitSeconds(Random.Range(t1, t2));
            while (_pause)
            {
                yield return PauseStep;
            }

            SpawnClimber();
        }
    }

    /// <summary>Counts only unpaused time, in half-second steps.</summary>
    private IEnumerator PausableWait(float time, Action action)
    {
        var t = 0f;
        while (t < time)
        {
            if (_pause)
            {
                yield return PauseStep;
            }
            else
            {
                yield return CountStep;
                t += 0.5f;
            }
        }

        action();
    }

    private Vector3 HousePosition()
    {
        if (_house is { IsDestroyed: false })
        {
            return _house.Transform.Position;
        }

        return _playerController is { IsDestroyed: false } ? _playerController.Transform.Position : Transform.Position;
    }

    private void OnStartLevelSignal(OnStartLevel signal)
    {
        if (!IsRunning)
        {
            _randomSpawn = StartRoutine(RandomSpawn());
        }
    }

    private void OnFinish(FinishSignal signal)
    {
        StopRoutine(_randomSpawn);
        _randomSpawn = null;
    }

    private void OnPause(Pause signal)
    {
        _pause = signal.value;
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (signal.value)
            {
                _tweens[i].Pause();
            }
            else
            {
                _tweens[i].Resume();
            }
        }
    }
}
