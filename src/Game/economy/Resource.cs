/// <summary>A soft-resource pickup: the working currency the hero pays into spend points.</summary>
public partial class Resource : Pickup
{
    protected override void Count(ResourcesController store)
    {
        store.AddResource();
        Sfx.At(Sfx.PickupCoin, Transform.Position);
    }

    protected override void ReturnToPool() => Pool<Resource>.SetInPool(this);
}
