using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.UI;

/// <summary>
/// Plays the hero as a person would, through the joystick and taps only (synthetic press, direction, release):
/// backs away from zombies that come close while circling the house, walks over pickups when it is safe, pays
/// at a spend point it can afford when no zombie is near (walks in, stands until the sale, walks out), taps an
/// upgrade card when cards are dealt, and otherwise lets go of the stick so the hero stands and shoots.
/// <see cref="ChooseAction"/> is the hook for later skills.
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Seconds between decisions; a person does not change direction every frame.</summary>
    public float DecisionInterval { get; set; } = 0.15f;

    /// <summary>Zombies nearer than this are walked away from.</summary>
    public float DangerRadius { get; set; } = 4.5f;

    /// <summary>Pickups within this reach are collected when no zombie is near.</summary>
    public float PickupRadius { get; set; } = 14f;

    /// <summary>How far from the house the hero likes to stay while circling it.</summary>
    public float OrbitRadius { get; set; } = 7.5f;

    /// <summary>Zombies within this distance are in reach of the weapons: the hero stands and shoots.</summary>
    public float EngageRange { get; set; } = 7f;

    /// <summary>Half-size of the square the hero keeps inside.</summary>
    public float Bounds { get; set; } = 14f;

    /// <summary>
    /// The hero stands where he is and pays for nothing: only the start screen is tapped. It measures what the
    /// level's own defences hold without the player.
    /// </summary>
    public bool Idle { get; set; }

    /// <summary>Later skills: return a ground direction to walk (zero stands still) or null to let the default play.</summary>
    public Func<Autopilot, Vector3?>? ChooseAction { get; set; }

    public UiJoystick? Joystick { get; set; }

    public Vector3 LastDirection { get; private set; }

    /// <summary>Times the hero was found pressing against something and stepped aside.</summary>
    public int Escapes { get; private set; }

    private const float StuckDistance = 0.6f;
    private const float StuckSeconds = 1.2f;
    private const float EscapeSeconds = 0.8f;

    private const float RouteCornerReached = 0.35f;

    private readonly NavPath _route = new();
    private Resource? _unreachablePickup;
    private float _untilDecision;
    private Vector3 _stuckFrom;
    private float _stuckSince;
    private float _escapeUntil;
    private float _escapeSign = 1f;
    private Vector3 _escapeDirection;
    private float _orbitSign = 1f;
    private readonly List<Enemy> _zombies = [];
    private readonly List<Resource> _pickups = [];

    private PlayerController? _hero;
    private float _untilStartTap = 1f;
    private bool _startTapped;

    /// <summary>Seconds after the level appears before the autopilot taps its start screen, as a person would.</summary>
    public float StartTapDelay
    {
        get => _untilStartTap;
        set => _untilStartTap = value;
    }

    protected override void OnUpdate()
    {
        if (!_startTapped)
        {
            _untilStartTap -= GameLoop.Current?.Time.DeltaTime ?? 0f;
            if (_untilStartTap <= 0f)
            {
                _startTapped = true;
                Scene.FindComponent<StartMenu>()?.OnClick();
            }
        }

        if (Idle)
        {
            return;
        }

        _hero ??= GetComponent<PlayerController>();
        var joystick = Joystick ?? _hero?.Joystick;
        if (UpdateCardTap(joystick) || UpdateOfferTap(joystick))
        {
            return;
        }

        if (joystick is null || !joystick.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _untilDecision -= GameLoop.Current?.Time.DeltaTime ?? 0f;
        if (_untilDecision > 0f)
        {
            return;
        }

        _untilDecision = DecisionInterval;
        var direction = Unstick(ChooseAction?.Invoke(this) ?? Decide());
        LastDirection = direction;
        if (direction == Vector3.Zero)
        {
            if (joystick.IsPressed)
            {
                joystick.SimulateRelease();
            }
        }
        else
        {
            joystick.SimulatePress(new Vector2(direction.X, direction.Z));
        }
    }

    /// <summary>
    /// A person pushing into a corner between scenery and a fence steps aside: when the stick has been held for
    /// a while and the hero has hardly moved, walk across the wanted way for a moment, each time to the other side.
    /// </summary>
    private Vector3 Unstick(Vector3 wanted)
    {
        var now = (float)Scene.Loop.Time.Time;
        var me = MathUtil.Flat(Transform.Position);
        if (now < _escapeUntil)
        {
            return _escapeDirection;
        }

        if (wanted == Vector3.Zero || Vector3.Distance(me, _stuckFrom) > StuckDistance)
        {
            _stuckFrom = me;
            _stuckSince = now;
            return wanted;
        }

        if (now - _stuckSince < StuckSeconds)
        {
            return wanted;
        }

        _escapeSign = -_escapeSign;
        var across = new Vector3(-wanted.Z, 0f, wanted.X) * _escapeSign;
        _escapeDirection = MathUtil.SafeNormalize(across - (wanted * 0.4f));
        _escapeUntil = now + EscapeSeconds;
        _stuckFrom = me;
        _stuckSince = _escapeUntil;
        Escapes++;
        return _escapeDirection;
    }

    /// <summary>The default play: flee, collect or stand.</summary>
    public Vector3 Decide()
    {
        if (DecideFinale() is { } finale)
        {
            return finale;
        }

        var me = Transform.Position;
        me.Y = 0f;
        var house = Scene.FindComponent<House>()?.Transform.Position ?? Vector3.Zero;
        house.Y = 0f;

        _zombies.Clear();
        Scene.FindComponents(_zombies);
        var flee = Vector3.Zero;
        var threats = 0;
        foreach (var z in _zombies)
        {
            if (!z.IsActive || z.Died)
            {
                continue;
            }

            var away = me - z.Transform.Position;
            away.Y = 0f;
            var d = away.Length();
            if (d < DangerRadius && d > 1e-3f)
            {
                flee += away / d * ((DangerRadius - d) / DangerRadius);
                threats++;
            }
        }

        if (threats > 0)
        {
            // Away from the zombies, sliding round the house rather than into a corner or its wall.
            var fromHouse = me - house;
            var r = fromHouse.Length();
            var radial = r > 1e-3f ? fromHouse / r : Vector3.UnitX;
            var tangent = new Vector3(-radial.Z, 0f, radial.X) * _orbitSign;
            if (Vector3.Dot(tangent, flee) < 0f)
            {
                _orbitSign = -_orbitSign;
                tangent = -tangent;
            }

            var keepOrbit = radial * ((OrbitRadius - r) / OrbitRadius);
            var dir = Vector3.Normalize(flee) + (tangent * 0.8f) + keepOrbit + InsideBounds(me);
            ForgetSpendPoint();
            return dir.LengthSquared() < 1e-6f ? tangent : Vector3.Normalize(dir);
        }

        if (SpendDirection(me, house) is { } spend)
        {
            return spend;
        }

        if (!ZombieWithin(me, SpendSafeRadius) && CrateDirection(me) is { } crate)
        {
            return crate;
        }

        _pickups.Clear();
        Scene.FindComponents(_pickups);
        var best = Vector3.Zero;
        var bestDistance = PickupRadius;
        Resource? nearestPickup = null;
        foreach (var p in _pickups)
        {
            var d = MathUtil.FlatDistance(me, p.Transform.Position);
            if (d < bestDistance && d > 0.3f && !p.IsCatched && !ReferenceEquals(p, _unreachablePickup))
            {
                bestDistance = d;
                nearestPickup = p;
            }
        }

        if (nearestPickup is not null)
        {
            if (TryToward(me, nearestPickup.Transform.Position, out best))
            {
                return best;
            }

            // Behind a fence or inside the scenery: not worth a detour this time.
            _unreachablePickup = nearestPickup;
        }

        return Engage(me, house);
    }

    /// <summary>Nothing close and nothing to collect: go round the house towards the nearest zombie until it is in reach.</summary>
    private Vector3 Engage(Vector3 me, Vector3 house)
    {
        Enemy? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var z in _zombies)
        {
            if (!z.IsActive || z.Died)
            {
                continue;
            }

            var d = MathUtil.FlatDistance(me, z.Transform.Position);
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = z;
            }
        }

        if (nearest is null || nearestDistance <= EngageRange)
        {
            return Vector3.Zero;
        }

        // Along the navigation grid, so fences, towers and scenery never stop the hero on his way.
        TryToward(me, nearest.Transform.Position, out var way);
        return MathUtil.SafeNormalize(way + InsideBounds(me));
    }

    /// <summary>
    /// The way to walk towards <paramref name="target"/>: the first bend of a path over the level's navigation
    /// grid (straight on when the level has none). False when no complete path leads there; the way then points
    /// along the partial path.
    /// </summary>
    public bool TryToward(Vector3 me, Vector3 target, out Vector3 way)
    {
        way = MathUtil.SafeNormalize(MathUtil.Flat(target - me));
        var grid = Scene.TryGetSystem<NavigationSystem>()?.Grid;
        if (grid is null)
        {
            return true;
        }

        var status = grid.FindPath(me, target, _route);
        for (var i = 0; i < _route.Count; i++)
        {
            var corner = _route[i];
            if (MathUtil.FlatDistance(me, corner) > RouteCornerReached)
            {
                way = MathUtil.SafeNormalize(MathUtil.Flat(corner - me));
                break;
            }
        }

        return status == NavPathStatus.Complete;
    }

    private Vector3 InsideBounds(Vector3 me)
    {
        var push = Vector3.Zero;
        if (me.X > Bounds)
        {
            push.X = -1f;
        }
        else if (me.X < -Bounds)
        {
            push.X = 1f;
        }

        if (me.Z > Bounds)
        {
            push.Z = -1f;
        }
        else if (me.Z < -Bounds)
        {
            push.Z = 1f;
        }

        return push;
    }
}
