using System.Numerics;

/// <summary>A hard-resource pickup (a token: the level's earnings), reused through its own pool rather than the soft-resource one.</summary>
public partial class Jeton : Resource
{
    /// <summary>Kicks the pickup with a hundredth of <paramref name="force"/> as an impulse, so drops pop up and scatter.</summary>
    public void Force(Vector3 force)
    {
        _body ??= GetComponent<Holdout.Engine.Physics.RigidBody>();
        _body?.AddForce(force / 100f, Holdout.Engine.Physics.ForceKind.Impulse);
    }

    protected override void Count(ResourcesController store)
    {
        store.AddJeton();
        Sfx.At(Sfx.PickupGem, Transform.Position);
    }

    protected override void ReturnToPool() => Pool<Jeton>.SetInPool(this);
}
