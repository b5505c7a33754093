using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

/// <summary>
/// Base of the collider shapes. A collider takes part in physics while it is enabled on an active object:
/// it joins its scene's <see cref="PhysicsWorld"/> when enabled and leaves it when disabled, deactivated or
/// destroyed. Its layer and tag are those of its scene object. It belongs to the nearest enabled
/// <see cref="RigidBody"/> on its object or an ancestor (<see cref="AttachedBody"/>); without one it is static.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    private WorldShape _ownShape;
    internal int SyncedVersion = int.MinValue;
    internal PhysicsWorld? World;
    internal int RegistryIndex = -1;
    internal int TriggerIndex = -1;
    internal int BodyIndex = -1;
    internal Transform? CachedTransform;
    internal Transform? CachedParent;
    internal SceneObject? Owner;

    // Broad-phase placement (see SpatialGrid).
    internal bool GridLarge;
    internal int GridSlot = -1;
    internal int GridMinX;
    internal int GridMinZ;
    internal int GridMaxX;
    internal int GridMaxZ;

    // 1 + index of the collider's last re-filing held back by the broad phase (0: none).
    internal int GridHeld;

    // Bucket and slot of the collider's entry for each cell it covers, x-major from (GridMinX, GridMinZ).
    internal int[] GridBuckets = [];
    internal int[] GridSlots = [];

    // The first of them again, beside the other grid fields: a collider within one cell (most of a crowd) has its
    // footprint rewritten after every push without reading the arrays.
    internal int GridBucket0;
    internal int GridSlot0 = -1;

    // Moved within its cells since its footprints were last written (it waits in the broad phase's stale list).
    internal bool GridStale;

    /// <summary>The shape in world space: kept by the world while registered (queries read it from one array), here otherwise.</summary>
    internal ref WorldShape Shape => ref World is { } w ? ref w.ShapeOf(Id) : ref _ownShape;

    /// <summary>A trigger reports what enters and leaves it and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(Center));
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>Identifier unique within the scene, given on first registration; ties in query order are broken by it.</summary>
    public int Id { get; internal set; }

    /// <summary>True while the collider takes part in physics (enabled, on an active object, not destroyed).</summary>
    public bool IsRegistered => World is not null;

    public int Layer => SceneObject.Layer;

    /// <summary>
    /// Layers this collider forms trigger and contact pairs with; a pair needs each side's set to hold the
    /// other's layer. Queries do not look at it (they take their own mask).
    /// </summary>
    public LayerMask PairsWith
    {
        get => _pairsWith;
        set
        {
            _pairsWith = value;
            World?.OnPairingChanged(this);
        }
    }

    private LayerMask _pairsWith = LayerMask.Everything;

    /// <summary>World-space bounding box of the shape as it is now.</summary>
    public Aabb Bounds
    {
        get
        {
            RefreshIfStale();
            return Shape.Bounds;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when it is inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshIfStale();
        Geometry.DistanceToPoint(Shape, point, out var closest);
        return closest;
    }

    /// <summary>Distance from <paramref name="point"/> to the shape, 0 inside.</summary>
    public float DistanceTo(Vector3 point)
    {
        RefreshIfStale();
        return Geometry.DistanceToPoint(Shape, point, out _);
    }

    protected internal sealed override void OnEnable() => Scene.GetSystem<PhysicsWorld>().Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    protected internal sealed override void OnDestroyed() => World?.Unregister(this);

    internal abstract WorldShape ComputeShape(Transform transform);

    internal void RefreshShape()
    {
        var t = CachedTransform ?? Transform;
        Shape = ComputeShape(t);
        MarkSynced(t.Version);
    }

    internal void KeepShape(in WorldShape shape) => _ownShape = shape;

    internal void MarkSynced(int version)
    {
        SyncedVersion = version;
        if (RegistryIndex >= 0)
        {
            World?.NoteSynced(this, version);
        }
    }

    /// <summary>A property of the shape changed: rebuild it before the next use.</summary>
    protected void MarkShapeDirty() => MarkSynced(int.MinValue);

    internal void RefreshIfStale()
    {
        var t = CachedTransform ?? Transform;
        if (t.Version != SyncedVersion)
        {
            RefreshShape();
            World?.Grid.Update(this);
        }
    }

    internal string Describe() => SceneObjectOrNull is { } o ? $"{GetType().Name} on '{o.Name}'" : GetType().Name + " (not attached)";

    /// <summary>Rejects negative or non-finite sizes with a message naming the object.</summary>
    protected float CheckSize(float value, string property)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(property, value, $"{Describe()}: {property} must be a finite number of at least 0 (got {value}).");
        }

        return value;
    }

    protected Vector3 CheckSize(Vector3 value, string property)
    {
        if (!(value.X >= 0f && value.Y >= 0f && value.Z >= 0f) || !float.IsFinite(value.X + value.Y + value.Z))
        {
            throw new ArgumentOutOfRangeException(property, value, $"{Describe()}: {property} must be finite and not negative on any axis (got {value}).");
        }

        return value;
    }

    private void CheckFinite(Vector3 value, string property)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentOutOfRangeException(property, value, $"{Describe()}: {property} must be finite (got {value}).");
        }
    }

    /// <summary>Cos and sin of the yaw of a rotation (the box shapes ignore pitch and roll).</summary>
    internal static void Yaw(Quaternion rotation, out float cos, out float sin)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var len = MathF.Sqrt((f.X * f.X) + (f.Z * f.Z));
        if (len > 1e-5f)
        {
            cos = f.Z / len;
            sin = f.X / len;
            return;
        }

        var r = Vector3.Transform(Vector3.UnitX, rotation);
        len = MathF.Sqrt((r.X * r.X) + (r.Z * r.Z));
        if (len > 1e-5f)
        {
            cos = r.X / len;
            sin = -r.Z / len;
            return;
        }

        cos = 1f;
        sin = 0f;
    }
}

/// <summary>A sphere: centre and radius, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var s = Vector3.Abs(transform.LossyScale);
        var scale = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return WorldShape.Round(transform.TransformPoint(Center), _radius * scale, 0f);
    }
}

/// <summary>A vertical capsule: centre, radius and total height (caps included), whatever the object's tilt.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = CheckSize(value, nameof(Radius));
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = CheckSize(value, nameof(Height));
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        var s = Vector3.Abs(transform.LossyScale);
        var r = _radius * MathF.Max(s.X, s.Z);
        var h = _height * s.Y;
        return WorldShape.Round(transform.TransformPoint(Center), r, MathF.Max(0f, (h * 0.5f) - r));
    }
}

/// <summary>A box turned with the object's yaw: centre and size in local space, scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = CheckSize(value, nameof(Size));
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape(Transform transform)
    {
        Yaw(transform.Rotation, out var cos, out var sin);
        var half = _size * Vector3.Abs(transform.LossyScale) * 0.5f;
        return WorldShape.Box(transform.TransformPoint(Center), half, cos, sin);
    }
}
