using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.UI;

/// <summary>
/// Plays the hero as a person would, through the joystick only (synthetic press, direction, release): backs
/// away from zombies that come close while circling the house, walks over pickups when it is safe, and
/// otherwise lets go of the stick so the hero stands and shoots. <see cref="ChooseAction"/> is the hook for
/// later skills (paying at spend points, picking cards).
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Seconds between decisions; a person does not change direction every frame.</summary>
    public float DecisionInterval { get; set; } = 0.15f;

    /// <summary>Zombies nearer than this are walked away from.</summary>
    public float DangerRadius { get; set; } = 4.5f;

    /// <summary>Pickups within this reach are collected when no zombie is near.</summary>
    public float PickupRadius { get; set; } = 8f;

    /// <summary>How far from the house the hero likes to stay while circling it.</summary>
    public float OrbitRadius { get; set; } = 7.5f;

    /// <summary>Zombies within this distance are in reach of the weapons: the hero stands and shoots.</summary>
    public float EngageRange { get; set; } = 7f;

    /// <summary>Half-size of the square the hero keeps inside.</summary>
    public float Bounds { get; set; } = 14f;

    /// <summary>Later skills: return a ground direction to walk (zero stands still) or null to let the default play.</summary>
    public Func<Autopilot, Vector3?>? ChooseAction { get; set; }

    public UiJoystick? Joystick { get; set; }

    public Vector3 LastDirection { get; private set; }

    private float _untilDecision;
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

        _hero ??= GetComponent<PlayerController>();
        var joystick = Joystick ?? _hero?.Joystick;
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
        var direction = ChooseAction?.Invoke(this) ?? Decide();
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
            return dir.LengthSquared() < 1e-6f ? tangent : Vector3.Normalize(dir);
        }

        _pickups.Clear();
        Scene.FindComponents(_pickups);
        var best = Vector3.Zero;
        var bestDistance = PickupRadius;
        foreach (var p in _pickups)
        {
            var to = p.Transform.Position - me;
            to.Y = 0f;
            var d = to.Length();
            if (d < bestDistance && d > 0.3f)
            {
                bestDistance = d;
                best = to / d;
            }
        }

        if (best != Vector3.Zero)
        {
            return best;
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

        var fromHouse = me - house;
        var toZombie = MathUtil.Flat(nearest.Transform.Position - house);
        var r = fromHouse.Length();
        if (r < 1e-3f || toZombie.LengthSquared() < 1e-6f)
        {
            return MathUtil.SafeNormalize(MathUtil.Flat(nearest.Transform.Position - me));
        }

        var angle = MathUtil.SignedAngleY(fromHouse, toZombie);
        if (MathF.Abs(angle) < 35f)
        {
            // Same side of the house: walk straight at it.
            return MathUtil.SafeNormalize(MathUtil.Flat(nearest.Transform.Position - me) + InsideBounds(me));
        }

        // Round the house, keeping to the orbit so its walls never stop the hero.
        var radial = fromHouse / r;
        var sign = angle > 0f ? 1f : -1f;
        var tangent = new Vector3(radial.Z, 0f, -radial.X) * sign;
        var keepOrbit = radial * ((OrbitRadius - r) / OrbitRadius) * 2f;
        return MathUtil.SafeNormalize(tangent + keepOrbit + InsideBounds(me));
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
