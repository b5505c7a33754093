using Holdout.Engine.Physics;

/// <summary>
/// A soft-resource pickup, reused through its pool. It counts for the hero's store the moment the hero touches
/// it; the flight to the hero and the magnet come with the economy work.
/// </summary>
public partial class Resource : InjectedComponent, IPoolObject
{
    internal SphereCollider? _collider;

    internal RigidBody? _body;

    [Find]
    protected ResourcesController? _resourcesController;

    protected bool _catched;

    public bool IsCatched => _catched;

    /// <summary>Makes a newly placed drop collectable.</summary>
    public void EnableResource()
    {
        _collider ??= GetComponent<SphereCollider>();
        if (_collider is not null)
        {
            _collider.Enabled = true;
        }

        _catched = false;
    }

    public void OnEnterPool()
    {
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }

        SceneObject.SetActive(false);
    }

    public void OnExitPool() => SceneObject.SetActive(true);

    protected virtual void Count(ResourcesController store) => store.AddResource();

    protected virtual void ReturnToPool() => Pool<Resource>.SetInPool(this);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_catched || other.IsTrigger || other.SceneObject.GetComponentInParent<ResourcesController>() is not { } store)
        {
            return;
        }

        _catched = true;
        Count(store);
        ReturnToPool();
    }
}
