using System.Numerics;
using Holdout.Engine.Physics;

/// <summary>A hard-resource pickup (the level's earnings), reused through its own pool.</summary>
public partial class Jeton : Resource
{
    /// <summary>Pushes the pickup with a hundredth of <paramref name="force"/>, so drops pop up and scatter.</summary>
    public void Force(Vector3 force)
    {
        _body ??= GetComponent<RigidBody>();
        _body?.AddForce(force / 100f);
    }

    protected override void Count(ResourcesController store) => store.AddJeton();

    protected override void ReturnToPool() => Pool<Jeton>.SetInPool(this);
}
