using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

/// <summary>
/// A sniper's spit: a glob that flies in a lob to the point its target stood on when it was fired. The first
/// solid target it meets on the way takes the damage; a target that stepped aside is missed and the glob
/// splashes on the ground. A marker lies on the landing spot while it flies, so the shot can be read and dodged.
/// </summary>
public sealed partial class SniperShot : InjectedComponent
{
    public const float Speed = 11f;
    public const float HitRadius = 0.35f;
    public const float MinFlight = 0.35f;

    private static readonly Collider[] _hits = new Collider[32];

    /// <summary>Highest point of the lob above the straight line, per metre flown.</summary>
    internal float _arc = 0.12f;

    internal ParticleEmitter? _splash;

    /// <summary>The landing marker, placed on the ground at the aimed point while the shot flies.</summary>
    internal SceneObject? _marker;

    internal Trail? _trail;

    [In]
    private GameController? _gameController;

    private ReuseList<SniperShot>? _home;
    private Vector3 _from;
    private Vector3 _to;
    private float _duration;
    private float _t;
    private float _damage;
    private bool _flying;

    public bool IsFlying => _flying;

    public Vector3 LandingPoint => _to;

    /// <summary>Seconds the flight takes.</summary>
    public float Duration => _duration;

    public static float FlightTime(Vector3 from, Vector3 to) => MathF.Max(MinFlight, Vector3.Distance(from, to) / Speed);

    /// <summary>
    /// Starts a flight from <paramref name="from"/> to <paramref name="to"/>, carrying <paramref name="damage"/>; the
    /// landed glob goes back to <paramref name="home"/> (none: it is only hidden).
    /// </summary>
    public void Launch(ReuseList<SniperShot>? home, Vector3 from, Vector3 to, float damage)
    {
        _home = home;
        _from = from;
        _to = to;
        _damage = damage;
        _duration = FlightTime(from, to);
        _t = 0f;
        _flying = true;
        Transform.Position = from;
        Sfx.At(Sfx.ZombieSpit, from);
        _trail?.Clear();
        if (_marker is not null)
        {
            _marker.SetParent(null, true);
            _marker.Transform.Position = new Vector3(to.X, 0.03f, to.Z);
            _marker.SetActive(true);
        }
    }

    /// <summary>Where the glob is <paramref name="t"/> (0 to 1) along its lob.</summary>
    public Vector3 PointAt(float t)
    {
        var line = Vector3.Lerp(_from, _to, t);
        var lift = 4f * t * (1f - t) * _arc * Vector3.Distance(_from, _to);
        return line + new Vector3(0f, lift, 0f);
    }

    protected override void OnUpdate()
    {
        if (!_flying || _gameController is { IsOnPause: true })
        {
            return;
        }

        _t = MathF.Min(1f, _t + (Time.DeltaTime / _duration));
        var p = PointAt(_t);
        Transform.Position = p;
        if (HitSomething(p) || _t >= 1f)
        {
            Land(p);
        }
    }

    private bool HitSomething(Vector3 p)
    {
        var count = Scene.GetSystem<PhysicsWorld>().OverlapSphere(p, HitRadius, _hits, LayerMask.Everything, includeTriggers: false);
        IDamagebleByZombies? target = null;
        for (var i = 0; i < count; i++)
        {
            if (target is null && _hits[i].SceneObject.GetComponent<IDamagebleByZombies>() is { } found)
            {
                target = found;
            }

            _hits[i] = null!;
        }

        target?.TakeDamage(_damage);
        return target is not null;
    }

    private void Land(Vector3 p)
    {
        _flying = false;
        Sfx.At(Sfx.ZombieSplat, p);
        if (_splash is { IsDestroyed: false } splash)
        {
            splash.Emit(p, Vector3.UnitY, splash.BurstCount);
        }

        _marker?.SetActive(false);
        if (_home is not null)
        {
            _home.Give(this);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }
}
