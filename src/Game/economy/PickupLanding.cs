using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

/// <summary>
/// Drops come to rest where the hero can walk: one that would lie inside the scenery, inside the fence line of the
/// yard or off the navigation grid is put on the nearest spot of the open ground instead.
/// </summary>
public static class PickupLanding
{
    /// <summary>Puts a drop placed at <paramref name="position"/> on the nearest walkable spot (the height is kept).</summary>
    public static Vector3 Walkable(Scene scene, Vector3 position)
    {
        var grid = scene.TryGetSystem<NavigationSystem>()?.Grid;
        return grid is not null && grid.TryProjectToLargestRegion(position, out var spot) ? new Vector3(spot.X, position.Y, spot.Z) : position;
    }

    /// <summary>
    /// True once the drop's body has come to rest (it is then on a walkable spot, moved there if it landed
    /// elsewhere); false while it still flies or tumbles.
    /// </summary>
    public static bool TrySettle(Transform transform, RigidBody? body)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (body is { IsKinematic: false } && (!body.IsResting || body.Velocity.LengthSquared() > 0.04f))
        {
            return false;
        }

        var here = transform.Position;
        var spot = Walkable(transform.SceneObject.Scene, here);
        if (spot != here)
        {
            transform.Position = spot;
            body?.Stop();
        }

        return true;
    }
}
