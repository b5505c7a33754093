using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceKind
{
    /// <summary>Newtons, applied over the next physics step (scaled by the step and divided by the mass).</summary>
    Force,

    /// <summary>An instant change of momentum: the velocity changes by the vector divided by the mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,

    /// <summary>Metres per second squared over the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>Axes a body may not move along or turn about.</summary>
[Flags]
public enum BodyFreeze
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

/// <summary>
/// A simple physics body. A dynamic body falls with gravity, takes forces, rests on the ground plane and on
/// solid static colliders, and is pushed out of them; two dynamic bodies only push each other apart
/// (no bounce, no exchange of momentum). A kinematic body is moved only by code and counts as solid for
/// the dynamic ones. Bodies do not rotate from contacts; <see cref="AngularVelocity"/> spins them if set.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;

    internal PhysicsWorld? World;
    internal int Order;
    internal Vector3 ForceAccum;
    internal Vector3 AccelAccum;
    internal Vector3 PendingDelta;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal SceneObject? Owner;
    internal readonly List<Collider> AttachedColliders = [];

    // The only attached collider, when there is one: the step reaches a crowd's bodies' shapes without their lists.
    internal Collider? Sole;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Mass), value, $"{Describe()}: Mass must be a finite number above 0 (got {value}).");
            }

            _mass = value;
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = CheckDamping(value, nameof(Drag));
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = CheckDamping(value, nameof(AngularDrag));
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(Velocity), value, $"{Describe()}: Velocity must be finite (got {value}).");
            }

            _velocity = value;
        }
    }

    /// <summary>Spin in radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code; gravity and forces do nothing, contacts do not push it.</summary>
    public bool IsKinematic { get; set; }

    public BodyFreeze Freeze { get; set; }

    /// <summary>True when the last physics step left the body standing on something (the ground plane or a surface facing up).</summary>
    public bool IsResting { get; internal set; }

    public Vector3 Position => Transform.Position;

    /// <summary>The colliders that move with this body.</summary>
    public IReadOnlyList<Collider> Colliders => AttachedColliders;

    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (IsKinematic || !float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            return;
        }

        switch (kind)
        {
            case ForceKind.Force:
                ForceAccum += force;
                break;
            case ForceKind.Acceleration:
                AccelAccum += force;
                break;
            case ForceKind.Impulse:
                _velocity += ApplyFreeze(force / _mass);
                break;
            case ForceKind.VelocityChange:
                _velocity += ApplyFreeze(force);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> at the next physics step; a dynamic body is placed at once.</summary>
    public void MovePosition(Vector3 position)
    {
        if (IsKinematic && World is not null)
        {
            MoveTarget = position;
            HasMoveTarget = true;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Stops all motion and drops the forces gathered for the next step.</summary>
    public void Stop()
    {
        _velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        ForceAccum = Vector3.Zero;
        AccelAccum = Vector3.Zero;
    }

    internal Vector3 ApplyFreeze(Vector3 v)
    {
        var f = Freeze;
        if ((f & BodyFreeze.Position) == 0)
        {
            return v;
        }

        return new Vector3(
            (f & BodyFreeze.PositionX) != 0 ? 0f : v.X,
            (f & BodyFreeze.PositionY) != 0 ? 0f : v.Y,
            (f & BodyFreeze.PositionZ) != 0 ? 0f : v.Z);
    }

    internal Vector3 ApplyRotationFreeze(Vector3 w)
    {
        var f = Freeze;
        return new Vector3(
            (f & BodyFreeze.RotationX) != 0 ? 0f : w.X,
            (f & BodyFreeze.RotationY) != 0 ? 0f : w.Y,
            (f & BodyFreeze.RotationZ) != 0 ? 0f : w.Z);
    }

    internal void SetVelocityUnchecked(Vector3 v) => _velocity = v;

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Unregister(this);

    private float CheckDamping(float value, string property)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(property, value, $"{Describe()}: {property} must be a finite number of at least 0 (got {value}).");
        }

        return value;
    }

    private string Describe() => SceneObjectOrNull is { } o ? $"RigidBody on '{o.Name}'" : "RigidBody (not attached)";
}
