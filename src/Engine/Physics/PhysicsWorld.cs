using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

/// <summary>
/// The physics of one scene (reach it with <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>): the registered
/// colliders and bodies, a uniform-grid broad phase, body integration in every fixed step, trigger and
/// contact events, and allocation-free queries.
/// <para>
/// Events. A trigger pair forms when a trigger overlaps another collider (trigger or not) and at least one of
/// the two moves with a body, dynamic or kinematic; two static colliders never report, nor do two colliders of
/// the same body, nor two whose <see cref="Collider.PairsWith"/> sets leave out each other's layer (one side
/// leaving it out is enough). Enter is reported after the step in which the overlap starts; exit after the step in which
/// it ends, and at once when either collider is disabled, its object deactivated or destroyed. A contact
/// begins when a dynamic body's solid collider touches another solid collider (static, kinematic or dynamic)
/// that it pairs with; only paired solids push each other apart.
/// Each event goes to every active, enabled component of both colliders' objects (and of the body's object
/// when the collider sits on a child of it). Within a step, exits come first, then trigger enters, then
/// contacts, each in the order of the pair's collider ids.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    private readonly List<RigidBody> _bodies = [];
    private readonly PairTable _triggerPairs = new();
    private readonly PairTable _contactPairs = new();
    private const int PairsPerCollider = 4;
    private const int TriggerPairsPerCollider = 2;
    private readonly List<Collider> _scratchColliders = [];
    private Collider[] _colliders = new Collider[64];

    // Parallel to _colliders: the transform and the version its shape was built at, so the per-query check
    // that nothing moved touches as little memory as possible.
    private Transform[] _syncTransforms = new Transform[64];
    private int[] _syncVersions = new int[64];

    // Registered colliders by id, with what the broad phase and the queries read most kept in flat arrays.
    private Collider?[] _byId = new Collider?[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private bool[] _triggerById = new bool[64];

    // Each collider's layer as a bit and the layers it pairs with, so the step tests a pair without reading the two
    // colliders and their objects.
    private int[] _layerBitById = new int[64];
    private int[] _pairsWithById = new int[64];

    // Order of the dynamic body a collider moves with in this step (int.MaxValue for static and kinematic ones).
    private int[] _bodyOrderById = new int[64];
    private int[] _stamps = new int[64];
    private int _colliderCount;
    private Collider[] _triggers = new Collider[16];
    private int _triggerCount;
    private int[] _candidates = new int[256];
    private int[] _near = new int[64];
    private int _queryStamp;
    private int _stepStamp;
    private int _nextColliderId = 1;
    private float _cellSize = 4f;

    public PhysicsWorld() => Grid = new SpatialGrid(_cellSize);

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>An endless ground plane at <see cref="GroundHeight"/> that bodies rest on (besides ground colliders).</summary>
    public bool UseGroundPlane { get; set; } = true;

    public float GroundHeight { get; set; }

    /// <summary>Share of gravity that slows a resting body's sliding each second.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Gap under which two shapes still count as touching, so resting contacts do not flicker.</summary>
    public float ContactSkin { get; set; } = 0.01f;

    /// <summary>Broad-phase cell edge in metres. Changing it re-files every collider.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(CellSize), value, "The broad-phase cell size must be a finite number above 0.");
            }

            _cellSize = value;
            Grid = new SpatialGrid(value);
            Grid.Reserve(_colliderCount);
            for (var i = 0; i < _colliderCount; i++)
            {
                Grid.Insert(_colliders[i]);
            }
        }
    }

    public int ColliderCount => _colliderCount;

    public int BodyCount => _bodies.Count;

    internal SpatialGrid Grid { get; private set; }

    internal ReadOnlySpan<Collider> RegisteredColliders => _colliders.AsSpan(0, _colliderCount);

    // ---- registration ----
    internal void Register(Collider c)
    {
        if (c.World is not null)
        {
            return;
        }

        c.World = this;
        c.Owner = c.SceneObject;
        c.CachedTransform = c.Transform;
        if (c.Id == 0)
        {
            c.Id = _nextColliderId++;
            if (c.Id >= _byId.Length)
            {
                ResizeById(_byId.Length * 2);
            }
        }

        _byId[c.Id] = c;
        _triggerById[c.Id] = c.IsTrigger;
        _bodyOrderById[c.Id] = int.MaxValue;
        OnPairingChanged(c);
        MakeRoom(_colliderCount + 1);

        c.RegistryIndex = _colliderCount;
        _syncTransforms[_colliderCount] = c.CachedTransform;
        _colliders[_colliderCount++] = c;
        if (c.IsTrigger)
        {
            AddTrigger(c);
        }

        c.RefreshShape();
        Grid.Insert(c);
        c.CachedParent = c.CachedTransform.Parent;
        Attach(c, FindBody(c));
    }

    /// <summary>
    /// Makes room now for <paramref name="colliders"/> more colliders than have been asked for so far: a scene that
    /// builds objects ahead of need (a level's reserved zombies, registered only when they come) calls this while it
    /// loads, so their arrival mid-fight grows no table of the world.
    /// </summary>
    public void ReserveColliders(int colliders)
    {
        if (colliders <= 0)
        {
            return;
        }

        _reservedAhead += colliders;
        MakeRoom(_colliderCount + _reservedAhead);
        if (_byId.Length < _nextColliderId + _reservedAhead)
        {
            ResizeById((int)BitOperations.RoundUpToPowerOf2((uint)(_nextColliderId + _reservedAhead)));
        }
    }

    private void ResizeById(int size)
    {
        Array.Resize(ref _byId, size);
        Array.Resize(ref _shapes, size);
        Array.Resize(ref _triggerById, size);
        Array.Resize(ref _layerBitById, size);
        Array.Resize(ref _pairsWithById, size);
        Array.Resize(ref _bodyOrderById, size);
        Array.Resize(ref _stamps, size);
    }

    // Colliders room was made for ahead of their registration (see ReserveColliders).
    private int _reservedAhead;

    private void MakeRoom(int colliders)
    {
        if (_colliders.Length < colliders)
        {
            var size = Math.Max(colliders, _colliders.Length * 2);
            Array.Resize(ref _colliders, size);
            Array.Resize(ref _syncTransforms, size);
            Array.Resize(ref _syncVersions, size);
        }

        // A packed crowd touches a few neighbours each, and a fight's zombies, shots and pickups each sit in a zone or
        // two: the pair tables and the event list make room as colliders come, not while the crowd first packs
        // together mid-fight (when every pair enters in a few steps).
        _contactPairs.Reserve(colliders * PairsPerCollider);
        _triggerPairs.Reserve(colliders * TriggerPairsPerCollider);
        _events.EnsureCapacity(colliders * PairsPerCollider);
        Grid.Reserve(colliders);
        if (_near.Length <= colliders)
        {
            // A body's lists can hold every collider; they grow with the world, not mid-step.
            Array.Resize(ref _near, colliders * 2);
            Array.Resize(ref _candidates, colliders * 2);
        }
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.World, this))
        {
            return;
        }

        Grid.Remove(c);
        var last = _colliders[--_colliderCount];
        _colliders[c.RegistryIndex] = last;
        _syncTransforms[c.RegistryIndex] = _syncTransforms[_colliderCount];
        _syncVersions[c.RegistryIndex] = _syncVersions[_colliderCount];
        last.RegistryIndex = c.RegistryIndex;
        _colliders[_colliderCount] = null!;
        _syncTransforms[_colliderCount] = null!;
        c.RegistryIndex = -1;
        if (c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }

        Attach(c, null);
        c.KeepShape(_shapes[c.Id]);
        c.World = null;
        _byId[c.Id] = null;
        DropPairsOf(c);
    }

    internal void Register(RigidBody body)
    {
        if (body.World is not null)
        {
            return;
        }

        body.World = this;
        body.Owner = body.SceneObject;
        _bodies.Add(body);

        // The new body may be nearer to some registered colliders than the body they move with now.
        _scratchColliders.Clear();
        body.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (ReferenceEquals(c.World, this))
            {
                Attach(c, FindBody(c));
            }
        }

        _scratchColliders.Clear();
    }

    internal void Unregister(RigidBody body)
    {
        if (!ReferenceEquals(body.World, this))
        {
            return;
        }

        _bodies.Remove(body);
        body.World = null;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.AttachedColliders);
        foreach (var c in _scratchColliders)
        {
            Attach(c, FindBody(c));
        }

        _scratchColliders.Clear();
    }

    internal ref WorldShape ShapeOf(int id) => ref _shapes[id];

    /// <summary>Files a registered collider's layer and <see cref="Collider.PairsWith"/> again after either changed.</summary>
    internal void OnPairingChanged(Collider c)
    {
        _layerBitById[c.Id] = 1 << c.Owner!.Layer;
        _pairsWithById[c.Id] = c.PairsWith.Value;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        _triggerById[c.Id] = c.IsTrigger;
        if (c.IsTrigger && c.TriggerIndex < 0)
        {
            AddTrigger(c);
        }
        else if (!c.IsTrigger && c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RigidBody b && ReferenceEquals(b.World, this))
                {
                    return b;
                }
            }
        }

        return null;
    }

    private void Attach(Collider c, RigidBody? body)
    {
        if (ReferenceEquals(c.AttachedBody, body))
        {
            return;
        }

        // Integrate files the new body's order before the next resolve; until then nothing skips it.
        _bodyOrderById[c.Id] = int.MaxValue;

        if (c.AttachedBody is { } old)
        {
            var list = old.AttachedColliders;
            var i = c.BodyIndex;
            var lastIndex = list.Count - 1;
            if (i != lastIndex)
            {
                list[i] = list[lastIndex];
                list[i].BodyIndex = i;
            }

            list.RemoveAt(lastIndex);
            c.BodyIndex = -1;
            old.Sole = list.Count == 1 ? list[0] : null;
        }

        c.AttachedBody = body;
        if (body is not null)
        {
            c.BodyIndex = body.AttachedColliders.Count;
            body.AttachedColliders.Add(c);
            body.Sole = body.AttachedColliders.Count == 1 ? c : null;
        }
    }

    private void AddTrigger(Collider c)
    {
        if (_triggerCount == _triggers.Length)
        {
            Array.Resize(ref _triggers, _triggerCount * 2);
        }

        c.TriggerIndex = _triggerCount;
        _triggers[_triggerCount++] = c;
    }

    private void RemoveTrigger(Collider c)
    {
        var last = _triggers[--_triggerCount];
        _triggers[c.TriggerIndex] = last;
        last.TriggerIndex = c.TriggerIndex;
        _triggers[_triggerCount] = null!;
        c.TriggerIndex = -1;
    }

    /// <summary>Brings every shape and its broad-phase cells up to date with the transforms.</summary>
    internal void Sync()
    {
        var transforms = _syncTransforms.AsSpan(0, _colliderCount);
        var versions = _syncVersions.AsSpan(0, transforms.Length);
        for (var i = 0; i < transforms.Length; i++)
        {
            if (transforms[i].Version == versions[i])
            {
                continue;
            }

            var c = _colliders[i];
            c.RefreshShape();
            Grid.Update(c);
            if (!ReferenceEquals(c.CachedTransform!.Parent, c.CachedParent))
            {
                // Moved under another parent: it may now belong to another body.
                c.CachedParent = c.CachedTransform.Parent;
                Attach(c, FindBody(c));
            }
        }
    }

    /// <summary>Records that a collider's shape matches its transform (or, with int.MinValue, that it does not).</summary>
    internal void NoteSynced(Collider c, int version) => _syncVersions[c.RegistryIndex] = version;

    /// <summary>Ids of the colliders filed around a region (each once) into <see cref="_candidates"/>.</summary>
    private int Gather(Aabb region)
    {
        var count = 0;
        var stamp = ++_queryStamp;
        if (Grid.CellCount(region.Min.X, region.Min.Z, region.Max.X, region.Max.Z) > _colliderCount)
        {
            if (_candidates.Length < _colliderCount)
            {
                Array.Resize(ref _candidates, _colliderCount * 2);
            }

            for (var i = 0; i < _colliderCount; i++)
            {
                _candidates[count++] = _colliders[i].Id;
            }

            return count;
        }

        Grid.Gather(region.Min.X, region.Min.Z, region.Max.X, region.Max.Z, stamp, _stamps, ref _candidates, ref count);
        return count;
    }

    /// <summary>How many colliders a body's contact loop would read for <paramref name="c"/> now: every one filed around its reach, and those near it.</summary>
    internal (int Filed, int Near) ContactCandidates(Collider c)
    {
        var reach = c.Shape.Bounds.Expanded(ContactSkin);
        var near = GatherNear(reach, NearMargin);
        var filed = Gather(reach);
        return (filed, near < 0 ? filed : near);
    }

    /// <summary>
    /// The part of <see cref="Gather"/>'s list for <paramref name="region"/> whose footprints reach within
    /// <paramref name="margin"/> of it, in the same order, into <see cref="_near"/>; -1 where the region is so large
    /// that <see cref="Gather"/> would list every collider.
    /// </summary>
    private int GatherNear(Aabb region, float margin)
    {
        if (Grid.CellCount(region.Min.X, region.Min.Z, region.Max.X, region.Max.Z) > _colliderCount)
        {
            return -1;
        }

        var count = 0;
        Grid.GatherNear(region.Min.X, region.Min.Z, region.Max.X, region.Max.Z, margin, ++_queryStamp, _stamps, ref _near, ref count);
        return count;
    }
}
