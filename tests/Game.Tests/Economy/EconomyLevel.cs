/*
 * Sets up the small level the economy tests run in and gives them shorthand for acting on it.
 * Start loads the fixture, lets it settle and lifts the pause; the extension methods then take
 * drops from the level's GameController and stock from the hero's ResourcesController. The caller
 * owns the returned fixture and has to dispose it.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Economy;

/// <summary>A started headless level with pickup blueprints, a ground to lie on, a hero and no zombies.</summary>
internal static class EconomyLevel
{
    public static readonly Vector3 Hero = new(0f, 0f, -6f);

    public static LevelFixture Start(Action<LevelOptions>? configure = null)
    {
        var level = LevelFixture.Load(o =>
        {
            o.Pickups = true;
            o.House = false;
            o.NoStage = true;
            o.HeroPosition = Hero;
            o.More = static (scene, _) =>
            {
                var ground = scene.CreateObject("Ground");
                ground.Layer = Layers.Ground;
                // The box is 1 thick and centred at -0.5, so its top lies at height 0, the hero's
                // own height.
                ground.AddComponent(new BoxCollider { Size = new Vector3(80f, 1f, 80f), Center = new Vector3(0f, -0.5f, 0f) });
            };
            // Runs last, so a caller's options win over the ones above. A caller that assigns More
            // replaces the ground as well.
            configure?.Invoke(o);
        });
        level.Settle();
        level.Bus.Fire(new Pause(false));
        return level;
    }

    public static ResourcesController Store(this LevelFixture level) => level.Hero!.GetComponent<ResourcesController>()!;

    /// <summary>A new drop from the level controller, made collectable and placed as a zombie would.</summary>
    public static Resource DropResource(this LevelFixture level, Vector3 position)
    {
        var resource = level.Game.ReturnResource()!;
        resource.EnableResource();
        resource.Transform.Position = position;
        return resource;
    }

    public static Jeton DropJeton(this LevelFixture level, Vector3 position)
    {
        var jeton = level.Game.ReturnJeton()!;
        jeton.EnableResource();
        jeton.Transform.Position = position;
        return jeton;
    }

    /// <summary>
    /// Adds one at a time, as pickups do, so the peak stock rises with the count. Restoring a count
    /// by signal would leave the peak alone, and the peak sets the payment pace.
    /// </summary>
    public static void Stock(this LevelFixture level, int count)
    {
        var store = level.Store();
        for (var i = 0; i < count; i++)
        {
            store.AddResource();
        }
    }

    /// <summary>A bare object to fly to.</summary>
    public static SceneObject Marker(this LevelFixture level, Vector3 position)
    {
        var marker = level.Scene.CreateObject("Marker");
        marker.Transform.Position = position;
        return marker;
    }
}
