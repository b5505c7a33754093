/*
 * Counts calls and serves them from a single coroutine, so two flights never overlap. Call raises
 * the count and starts CallHeli when none is running; CallHeli then moves the model along a curve,
 * leaves the climb to two tweens and waits for OnClimbed before hiding the model and checking the
 * count again. OnSyncStart has to run first, because it records the start position, finds the gun
 * and subscribes to the signals. The route and the rotors poll GameController for a pause, while
 * the gun is told through the Pause signal.
 */
using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Tweening;

/// <summary>
/// The support gunship: called by the side offer, it flies its authored route over the map while its gun shoots
/// the zombie nearest to it, then climbs away, nose down, and disappears. A call during a flight is kept and
/// flown next. The flight and the gun hold still while the level is paused.
/// </summary>
public partial class HelpHelicopter : InjectedComponent
{
    public const float ClimbSeconds = 5f;
    public const float ClimbTurnSeconds = 3f;
    public const float ClimbDistance = 15f;
    public const float RotorDegrees = 15f;

    internal SceneObject? _heli;

    internal Transform? _topRotor;

    internal Transform? _backRotor;

    internal List<Transform> _pathPoints = [];

    internal float _duration = 14f;

    private bool _heliIsActive;

    private bool _finished;

    private Vector3 _initialPos;

    [Find]
    private GameController? _gameController;

    private readonly Holdout.Engine.Tweening.CatmullRomPath _curve = new();
    private Vector3[] _points = [];
    private Routine? _flight;
    /// <summary>
    /// Calls not yet flown: each is taken off as its flight starts, so during a flight this holds
    /// just the ones waiting.
    /// </summary>
    private int _calls;
    private bool _climbDone;
    private Action? _onClimbed;
    private HeliWeapon? _gun;

    /// <summary>The gunship is out (from the call until it has climbed away).</summary>
    public bool IsFlying => _flight is not null;

    /// <summary>The route has been flown and the climb is under way.</summary>
    public bool Finished => _finished;

    /// <summary>Flights made (each call is one).</summary>
    public int Flights { get; private set; }

    public SceneObject? Model => _heli;

    public override void OnSyncStart()
    {
        _signalBus.Sub<CallHelpHelicopter>(OnCallHelpHelicopter);
        _signalBus.Sub<Pause>(OnPause);
        if (_heli is not null)
        {
            _initialPos = _heli.Transform.Position;
            _gun = _heli.GetComponent<HeliWeapon>();
            _heli.SetActive(false);
        }
    }

    /// <summary>The positions of the route's points, in order.</summary>
    public Vector3[] ReturnPathPointsCoordonates()
    {
        var points = new Vector3[_pathPoints.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = _pathPoints[i].Position;
        }

        return points;
    }

    public void Call()
    {
        _calls++;
        // While a flight is under way only the count rises; three quick calls give three flights
        // in a row from one routine.
        _flight ??= StartRoutine(CallHeli());
    }

    protected override void OnUpdate()
    {
        if (LaunchOptions.DevMode && Scene.Loop.Input.WasKeyPressed(Key.Y))
        {
            Call();
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!_heliIsActive || (_gameController?.IsOnPause ?? false))
        {
            return;
        }

        // A fixed angle per physics step, not scaled by time: 15 degrees makes a full turn in 24
        // steps.
        var step = RotorDegrees * (MathF.PI / 180f);
        if (_topRotor is not null)
        {
            _topRotor.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, step);
        }

        if (_backRotor is not null)
        {
            _backRotor.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -step);
        }
    }

    private IEnumerator CallHeli()
    {
        while (_calls > 0)
        {
            _calls--;
            Flights++;
            if (_heli is null)
            {
                break;
            }

            var model = _heli.Transform;
            // The previous flight left the model at the end of its climb, nose down, so position
            // and rotation are both reset.
            model.Position = _initialPos;
            model.LocalRotation = Quaternion.Identity;
            _heli.SetActive(true);
            _heliIsActive = true;
            _finished = false;
            var last = model.Position;
            _points = ReturnPathPointsCoordonates();
            // With fewer than two points there is no curve to follow, and the climb begins
            // straight from the start position.
            if (_points.Length >= 2)
            {
                _curve.SetPoints(_points);
                var elapsed = 0f;
                while (elapsed < _duration)
                {
                    yield return null;
                    if (_gameController is { IsOnPause: true })
                    {
                        // Skips the time step too, so a pause uses up none of the route's
                        // duration.
                        continue;
                    }

                    elapsed += Time.DeltaTime;
                    // With 14 seconds, 7 elapsed gives 0.5; a last frame overshooting to 14.02 is
                    // held at 1, the end of the route.
                    var next = _curve.Evaluate(_duration > 0f ? MathF.Min(elapsed / _duration, 1f) : 1f);
                    model.Position = next;
                    var step = next - last;
                    // A step shorter than 0.0001 units gives no dependable direction, so the last
                    // heading is kept.
                    if (step.LengthSquared() > 1e-8f)
                    {
                        model.LookAt(next + step);
                    }

                    last = next;
                }
            }

            _finished = true;
            // Still true from an earlier flight; unless cleared before the tween starts, the wait
            // below would end at once.
            _climbDone = false;
            // Measured along the model's own axes: 15 units ahead and 7.5 up, about 16.8 in all.
            var target = model.Position + ((model.Forward + (0.5f * model.Up)) * ClimbDistance);
            Tween.Move(model, target, ClimbSeconds).WhenDone(_onClimbed ??= OnClimbed);
            Tween.TurnToFace(model, model.Position + (model.Forward - model.Up), ClimbTurnSeconds);
            while (!_climbDone)
            {
                yield return null;
            }

            _finished = false;
            _heliIsActive = false;
            _heli.SetActive(false);
        }

        // Ends IsFlying and lets the next Call start a new routine.
        _flight = null;
    }

    private void OnClimbed() => _climbDone = true;

    private void OnCallHelpHelicopter(CallHelpHelicopter signal) => Call();

    private void OnPause(Pause signal)
    {
        if (_gun is not null)
        {
            _gun.Paused = signal.value;
        }
    }
}
