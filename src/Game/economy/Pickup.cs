using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>
/// What soft and hard resource pickups share: collection on the hero's touch, the flight to a collector and
/// the magnet. A pickup counts the moment it is caught and is shown flying only for the look of it; it is
/// reused through the pool of its own kind.
/// </summary>
public abstract partial class Pickup : InjectedComponent, IPoolObject
{
    /// <summary>The last 3 % of a flight is not shown: the pickup is pooled once this far.</summary>
    public const float FlightEnd = 0.97f;

    internal SphereCollider? _collider;

    internal RigidBody? _body;

    [Find]
    protected ResourcesController? _resourcesController;

    protected bool _catched;

    private bool _landed;

    private Transform? _flightTarget;
    private Vector3 _flightStart;
    private float _flightT;
    private float _flightIncrement;
    private readonly Action _returnToPool;

    protected Pickup() => _returnToPool = ReturnToPool;

    public bool IsCatched => _catched;

    /// <summary>True while it flies to a collector.</summary>
    public bool IsFlying => _flightTarget is not null;

    /// <summary>Sends this object back to its pool; cached so a tween can take it as its completion without allocating.</summary>
    public Action ReturnToPoolAction => _returnToPool;

    /// <summary>Makes a newly placed drop collectable.</summary>
    public void EnableResource()
    {
        FindParts();
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        if (_body is not null)
        {
            _body.IsKinematic = false;
        }

        _catched = false;
        _landed = false;
        _flightTarget = null;
    }

    /// <summary>Sets how near the hero's body must come for this pickup to be caught (the radius of its trigger).</summary>
    public void SetTouchRadius(float radius)
    {
        FindParts();
        if (_collider is not null)
        {
            _collider.Radius = radius;
        }
    }

    /// <summary>Shows this object as a pure visual (a paid resource on its way to a spend point): neither touch nor the magnet collects it.</summary>
    public void UseAsVisual()
    {
        FindParts();
        Hold();
        _catched = true;
        _flightTarget = null;
    }

    public void OnEnterPool()
    {
        FindParts();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        _flightTarget = null;
        SceneObject.SetActive(false);
    }

    public void OnExitPool() => SceneObject.SetActive(true);

    /// <summary>
    /// Flies to <paramref name="target"/>, following it as it moves, and returns to the pool near its end. Each
    /// frame covers the fixed physics step's length of the way (twice that when <paramref name="fast"/>).
    /// </summary>
    public void LerpToTarget(Transform target, bool fast)
    {
        ArgumentNullException.ThrowIfNull(target);
        Hold();
        _flightStart = Transform.Position;
        _flightT = 0f;
        var step = GameLoop.Current?.Time.FixedDeltaTime ?? 0.02f;
        _flightIncrement = fast ? step * 2f : step;
        _flightTarget = target;
    }

    public override void OnSyncStart() => _signalBus.Sub<MagnetAllResources>(this, OnMagnet);

    /// <summary>Counts this pickup in <paramref name="store"/>.</summary>
    protected abstract void Count(ResourcesController store);

    protected abstract void ReturnToPool();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_catched || other.IsTrigger || other.SceneObject.GetComponentInParent<ResourcesController>() is not { } store)
        {
            return;
        }

        _catched = true;
        Count(store);
        LerpToTarget(store.Transform, fast: true);
    }

    protected override void OnUpdate()
    {
        if (_flightTarget is not { } target)
        {
            if (!_landed && !_catched)
            {
                _landed = PickupLanding.TrySettle(Transform, _body);
            }

            return;
        }

        if (target.SceneObject.IsDestroyed)
        {
            _flightTarget = null;
            ReturnToPool();
            return;
        }

        Transform.Position = _flightStart + ((target.Position - _flightStart) * Math.Clamp(_flightT, 0f, 1f));
        _flightT += _flightIncrement;
        if (_flightT >= FlightEnd)
        {
            _flightTarget = null;
            ReturnToPool();
        }
    }

    private void OnMagnet(MagnetAllResources signal)
    {
        if (_catched || !SceneObject.ActiveInHierarchy || signal.transform is null || signal.transform.IsDestroyed)
        {
            return;
        }

        _catched = true;
        if (_resourcesController is null || _resourcesController.IsDestroyed)
        {
            _resourcesController = Scene.FindComponent<ResourcesController>();
        }

        if (_resourcesController is not null)
        {
            Count(_resourcesController);
        }

        LerpToTarget(signal.transform.Transform, fast: false);
    }

    // A flying pickup is placed by hand each frame: its body must neither fall nor keep old speed meanwhile,
    // and its trigger is off, so a swarm converging on the hero does not test every pair of its members.
    private void Hold()
    {
        FindParts();
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        if (_body is not null)
        {
            _body.Stop();
            _body.IsKinematic = true;
        }
    }

    private void FindParts()
    {
        _collider ??= GetComponent<SphereCollider>();
        _body ??= GetComponent<RigidBody>();
    }
}
