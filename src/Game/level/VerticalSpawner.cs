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
    private readonly List<Climb> _climbs = [];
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

    /// <summary>Climbers built with the level, hidden until their first climb: a spot rarely has more up at once.</summary>
    public const int Reserved = 2;

    /// <summary>Creates one climber at the spawner and starts its climb.</summary>
    public HouseClimberZombie? SpawnClimber()
    {
        if (_zombie is null)
        {
            return null;
        }

        var position = Transform.Position;
        var climb = TakeClimber(position);
        var climber = climb.Climber;
        climber.Transform.Rotation = MathUtil.LookRotation(Transform.Forward, Vector3.UnitY);
        if (climb.Body is not null)
        {
            climb.Body.UseGravity = false;
        }

        climber.Transform.Position = position;
        var targetPoint = _target?.Position ?? position;
        climb.House = new Vector3(targetPoint.X, -0.1f, targetPoint.Z);
        climb.Top = new Vector3(position.X, -0.1f, position.Z);
        RunRoutine(climb.ClimbUpAfter(ClimbUpDelay));
        climb.Tween = Tween.Move(climber.Transform, climb.Top, ClimbTime).WithEasing(Easing.Linear).WhenDone(climb.Arrived);
        if (_pause)
        {
            climb.Tween.Pause();
        }

        _tweens.Add(climb.Tween);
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

    private Climb TakeClimber(Vector3 position)
    {
        for (var i = 0; i < _climbs.Count; i++)
        {
            var kept = _climbs[i];
            if (!kept.Climber.IsDestroyed && !kept.Climber.SceneObject.ActiveSelf && (kept.Climber.Died || !kept.Used))
            {
                kept.Used = true;
                kept.Climber.SceneObject.SetActive(true);
                kept.Climber.Transform.Position = position;
                return kept;
            }
        }

        var climb = Build(position);
        climb.Used = true;
        return climb;
    }

    private Climb Build(Vector3 position)
    {
        var climber = _zombie!.Create(Scene, position, Quaternion.Identity);
        _climbers.Add(climber);
        var climb = new Climb(this, climber);
        _climbs.Add(climb);
        return climb;
    }

    /// <summary>
    /// Builds climbers, hidden, until the spot keeps <paramref name="count"/>: the level start keeps
    /// <see cref="Reserved"/>, and a fight that leaves more of them alive at once can keep more before it begins.
    /// </summary>
    public void Reserve(int count)
    {
        while (_zombie is not null && _climbs.Count < count)
        {
            Build(Transform.Position).Climber.SceneObject.SetActive(false);
        }
    }

    // Waits with game time read each frame: the next climber's random delay needs no wait object of its own.
    private IEnumerator RandomSpawn()
    {
        while (true)
        {
            var until = Time.Time + Random.Range(t1, t2);
            while (Time.Time + 1e-6 < until)
            {
                yield return null;
            }

            while (_pause)
            {
                yield return PauseStep;
            }

            SpawnClimber();
        }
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
            Reserve(Reserved);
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

    /// <summary>
    /// One climber's climb, kept with it for every climb it makes: the trigger of its climbing-up clip after a
    /// delay that counts only unpaused time in half-second steps, and its arrival at the top.
    /// </summary>
    private sealed class Climb : IEnumerator
    {
        private readonly VerticalSpawner _spawner;
        private float _counted;
        private float _delay;
        private bool _started;
        private bool _counting;

        public Climb(VerticalSpawner spawner, HouseClimberZombie climber)
        {
            _spawner = spawner;
            Climber = climber;
            Body = climber.GetComponent<RigidBody>();
            Animator = climber.GetComponent<AnimationController>();
            Arrived = OnArrived;
        }

        public HouseClimberZombie Climber { get; }

        public RigidBody? Body { get; }

        /// <summary>Taken for a climb at least once (a reserved climber waits hidden, never alive, until then).</summary>
        public bool Used { get; set; }

        /// <summary>The point at the house, at the climb's height.</summary>
        public Vector3 House { get; set; }

        /// <summary>Where the climb ends, above the spot.</summary>
        public Vector3 Top { get; set; }

        public Tween Tween { get; set; }

        /// <summary>The climb's completion, made once.</summary>
        public Action Arrived { get; }

        public object? Current { get; private set; }

        private AnimationController? Animator { get; }

        public IEnumerator ClimbUpAfter(float delay)
        {
            _delay = delay;
            _counted = 0f;
            _started = false;
            _counting = false;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (_started && _counting)
            {
                _counted += CountStep.Seconds;
            }

            _started = true;
            if (_counted < _delay)
            {
                _counting = !_spawner._pause;
                Current = _counting ? CountStep : PauseStep;
                return true;
            }

            Current = null;
            Animator?.SetTrigger(ClimbUpId);
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        private void OnArrived()
        {
            var away = MathUtil.SafeNormalize(MathUtil.Flat(House - Top));
            Climber.Transform.Position = Top + (away * 0.1f);
            Climber.SetupTargetPos(_spawner.HousePosition());
            Climber.ReEnable(1f);
            if (Body is not null)
            {
                Body.UseGravity = true;
            }

            _spawner._tweens.Remove(Tween);
        }
    }
}
