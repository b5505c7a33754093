using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Pickups;

/// <summary>
/// The level's pickups and the hero's backpacks, built from shapes: a gold coin (soft resource), a violet gem
/// (token), a first-aid box (health) and three packs that take over from each other as the stock grows.
/// </summary>
public static class PickupContent
{
    /// <summary>Fraction of the hero's maximum health one health pickup restores.</summary>
    public const float HealthPickupFraction = 0.25f;

    /// <summary>Radius of every pickup's trigger: generous, so walking past collects.</summary>
    public const float PickupRadius = 0.45f;

    /// <summary>Stock from which each backpack model is shown, in ascending order.</summary>
    public static readonly int[] BackpackThresholds = [1, 25, 80];

    // The pickups' colours, from figures.yaml.
    public static Color Gold => Named("gold");

    public static Color GoldDark => Named("goldDark");

    public static Color Gem => Named("gem");

    public static Color GemDark => Named("gemDark");

    public static Color Aid => Named("aid");

    public static Color AidCross => Named("aidCross");

    public static Color Canvas => Named("canvas");

    public static Color CanvasDark => Named("canvasDark");

    public static Color Strap => Named("strap");

    private static Color Named(string name) => Data.FigureCatalog.Shipped.Colors[name];

    public static FuncBlueprint<Resource> ResourceBlueprint { get; } = new("Resource", scene =>
    {
        var o = Body(scene, "Resource", 0.5f);
        var standUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Shape(o, ShapeKind.Cylinder, new Vector3(0.5f, 0.09f, 0.5f), Gold, default, standUp);
        Shape(o, ShapeKind.Cylinder, new Vector3(0.32f, 0.11f, 0.32f), GoldDark, default, standUp);
        o.AddComponent<Resource>();
        return o;
    });

    public static FuncBlueprint<Jeton> JetonBlueprint { get; } = new("Jeton", scene =>
    {
        var o = Body(scene, "Jeton", 1f);
        Shape(o, ShapeKind.Cone, new Vector3(0.55f, 0.36f, 0.55f), Gem, new Vector3(0f, 0.18f, 0f));
        Shape(o, ShapeKind.Cone, new Vector3(0.55f, 0.5f, 0.55f), GemDark, new Vector3(0f, -0.25f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        o.AddComponent<Jeton>();
        return o;
    });

    public static FuncBlueprint<AdditionalHealth> AdditionalHealthBlueprint { get; } = new("AdditionalHealth", scene =>
    {
        var o = Body(scene, "AdditionalHealth", 1f);
        // It lands upright: the box stands on the body's origin.
        var mid = new Vector3(0f, 0.21f, 0f);
        Shape(o, ShapeKind.Box, new Vector3(0.6f, 0.42f, 0.42f), Aid, mid);
        Shape(o, ShapeKind.Box, new Vector3(0.34f, 0.1f, 0.44f), AidCross, mid);
        Shape(o, ShapeKind.Box, new Vector3(0.1f, 0.3f, 0.44f), AidCross, mid);
        Shape(o, ShapeKind.Box, new Vector3(0.2f, 0.06f, 0.1f), Strap, mid + new Vector3(0f, 0.24f, 0f));
        o.AddComponent(new AdditionalHealth { _health = HealthPickupFraction });
        return o;
    });

    /// <summary>Gives the level controller the three pickup blueprints.</summary>
    public static void AssignBlueprints(GameController game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game._resourceBlueprint = ResourceBlueprint;
        game._jetonBlueprint = JetonBlueprint;
        game._additionalHealthBlueprint = AdditionalHealthBlueprint;
    }

    /// <summary>
    /// Adds the backpack models on the hero's back (-Z, the hero faces +Z), all hidden, and gives the store
    /// them and the resource blueprint it pays with. <paramref name="backHeight"/> is the middle of the back.
    /// </summary>
    public static void EquipStore(ResourcesController store, float backHeight = 1.15f, float backDepth = 0.32f)
    {
        ArgumentNullException.ThrowIfNull(store);
        store._resourceBlueprint = ResourceBlueprint;
        var hero = store.SceneObject;
        var scene = hero.Scene;
        for (var i = 0; i < BackpackThresholds.Length; i++)
        {
            // The pack grows from its bottom, which sits on the hero's back: pivot there.
            var pack = scene.CreateObject("Backpack" + BackpackThresholds[i], hero);
            pack.Transform.LocalPosition = new Vector3(0f, backHeight - 0.3f, -backDepth);
            BuildBackpack(pack, i);
            pack.SetActive(false);
            store._backpackDatas.Add(new BackpackData(pack, BackpackThresholds[i]));
        }
    }

    // Bigger packs stand taller and carry more coins on top.
    private static void BuildBackpack(SceneObject pack, int size)
    {
        var w = 0.5f + (0.12f * size);
        var h = 0.55f + (0.2f * size);
        var d = 0.26f + (0.08f * size);
        var back = -d * 0.5f;
        Shape(pack, ShapeKind.Box, new Vector3(w, h, d), Canvas, new Vector3(0f, h * 0.5f, back));
        Shape(pack, ShapeKind.Box, new Vector3(w * 0.8f, h * 0.4f, 0.08f), CanvasDark, new Vector3(0f, h * 0.3f, back - (d * 0.5f)));
        Shape(pack, ShapeKind.Box, new Vector3(w * 1.04f, 0.1f, d * 1.04f), Strap, new Vector3(0f, h, back));
        for (var side = -1; side <= 1; side += 2)
        {
            Shape(pack, ShapeKind.Box, new Vector3(0.07f, h * 0.9f, 0.05f), Strap, new Vector3(side * w * 0.3f, h * 0.5f, 0.02f));
        }

        var coins = 1 + (size * 2);
        for (var i = 0; i < coins; i++)
        {
            var x = (i - ((coins - 1) * 0.5f)) * 0.16f;
            var y = h + 0.06f + (i % 2 * 0.05f);
            Shape(pack, ShapeKind.Cylinder, new Vector3(0.2f, 0.05f, 0.2f), Gold, new Vector3(x, y, back));
        }
    }

    // Coin and gem are centred on the body's origin, which rests on the ground: tipped any way by the drop, they stay half in view.
    private static SceneObject Body(Scene scene, string name, float mass)
    {
        var o = scene.CreateObject(name);
        o.AddComponent(new SphereCollider { Radius = PickupRadius, IsTrigger = true });
        o.AddComponent(new RigidBody { Mass = mass, Drag = 0.5f, Freeze = BodyFreeze.Rotation });
        return o;
    }

    private static void Shape(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset = default, Quaternion? rotation = null) =>
        owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset, rotation);
}
