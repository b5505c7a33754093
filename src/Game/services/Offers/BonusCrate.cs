using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>
/// What the three bonus crates share: one scene object parked far off the map between uses, thrown in an arc
/// from a dying zombie to a spot near it, and a wait of thirty unpaused seconds before it expires.
/// </summary>
public abstract partial class BonusCrate : InjectedComponent
{
    public const float ThrowSeconds = 1f;
    public const float ArcHeight = 5f;
    public const int LifeSeconds = 30;
    public const float HideSeconds = 0.4f;

    public static readonly Vector3 ParkPosition = new(100f, 100f, 100f);

    private static readonly WaitSeconds _second = new(1f);
    private static readonly WaitSeconds _pausedPoll = new(0.2f);

    internal Trail? _trail;

    internal ParticleEmitter? _particleSystem;

    internal float _defaultScale = 1f;

    internal float _transitionScale = 0.3f;

    protected Routine? _waitingRoutine;

    protected bool _paused;

    private readonly Vector3[] _arc = new Vector3[3];
    private Action? _landed;
    private Action? _parked;

    // The hero may already stand where the crate comes down: its touch counts on landing.
    private PlayerController? _heroInside;

    /// <summary>Lying on the ground, waiting for the hero.</summary>
    public bool IsWaiting => _waitingRoutine is not null;

    /// <summary>In flight from the zombie to its spot.</summary>
    public bool IsFlying { get; private set; }

    /// <summary>Out of play, parked off the map.</summary>
    public bool IsParked => Transform.Position == ParkPosition;

    /// <summary>Unpaused seconds it has waited on the ground.</summary>
    public int SecondsWaited { get; private set; }

    public override void OnSyncStart()
    {
        _signalBus.Sub<Pause>(this, OnPause);
        Park();
    }

    /// <summary>Throws the crate from <paramref name="from"/> to <paramref name="to"/> along an arc over their midpoint.</summary>
    public void Throw(Vector3 from, Vector3 to)
    {
        if (_trail is not null)
        {
            _trail.Clear();
        }

        Transform.LocalScale = new Vector3(_transitionScale);
        Transform.Position = from;
        if (_trail is not null)
        {
            _trail.Emitting = true;
        }

        _arc[0] = from;
        _arc[1] = ((from + to) * 0.5f) + new Vector3(0f, ArcHeight, 0f);
        _arc[2] = to;
        IsFlying = true;
        Tween.MoveAlong(Transform, _arc, ThrowSeconds).WithEasing(Easing.Linear).WhenDone(_landed ??= Landed);
    }

    /// <summary>Takes the crate out of play (used or expired).</summary>
    public abstract void Hide();

    protected abstract void OnLanded();

    /// <summary>The hero touched the crate lying on the ground.</summary>
    protected abstract void OnHeroTouch(PlayerController hero);

    /// <summary>The wait ran out without the hero.</summary>
    protected abstract void Expire();

    /// <summary>Throws the crate unless it is out already, lying on the ground or in flight.</summary>
    protected void ThrowIfIdle(Vector3 from, Vector3 to)
    {
        if (IsWaiting || IsFlying)
        {
            return;
        }

        Throw(from, to);
    }

    /// <summary>Shrinks away into its park and lets the next crate come after the cool-down.</summary>
    protected void ShrinkAway()
    {
        StopWaiting();
        _particleSystem?.Play();
        Tween.Scale(Transform, _transitionScale, HideSeconds).WhenDone(_parked ??= Park);
        _signalBus.Fire(new TriggerBonusesCooldown());
    }

    protected void StopWaiting()
    {
        if (_waitingRoutine is not null)
        {
            StopRoutine(_waitingRoutine);
            _waitingRoutine = null;
        }
    }

    protected void Park()
    {
        Tween.Of(Transform).StopTarget(Transform);
        IsFlying = false;
        if (_trail is not null)
        {
            _trail.Emitting = false;
            _trail.Clear();
        }

        _particleSystem?.Stop();
        Transform.Position = ParkPosition;
        _heroInside = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || other.SceneObject.GetComponent<PlayerController>() is not { } hero)
        {
            return;
        }

        _heroInside = hero;
        if (!IsFlying && !IsParked)
        {
            OnHeroTouch(hero);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.IsTrigger && other.SceneObject.GetComponent<PlayerController>() is not null)
        {
            _heroInside = null;
        }
    }

    private void Landed()
    {
        IsFlying = false;
        Transform.LocalScale = new Vector3(_defaultScale);
        _particleSystem?.Play();
        OnLanded();
        StopWaiting();
        _waitingRoutine = StartRoutine(Waiting(LifeSeconds));
        if (_heroInside is { IsDestroyed: false } hero)
        {
            OnHeroTouch(hero);
        }
    }

    private IEnumerator Waiting(int seconds)
    {
        SecondsWaited = 0;
        while (SecondsWaited < seconds)
        {
            if (_paused)
            {
                yield return _pausedPoll;
                continue;
            }

            yield return _second;
            SecondsWaited++;
        }

        _waitingRoutine = null;
        Expire();
    }

    private void OnPause(Pause signal) => _paused = signal.value;
}
