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
        Dress(o, "coin");
        o.AddComponent<Resource>();
        return o;
    });

    public static FuncBlueprint<Jeton> JetonBlueprint { get; } = new("Jeton", scene =>
    {
        var o = Body(scene, "Jeton", 1f);
        Dress(o, "gem");
        o.AddComponent<Jeton>();
        return o;
    });

    public static FuncBlueprint<AdditionalHealth> AdditionalHealthBlueprint { get; } = new("AdditionalHealth", scene =>
    {
        var o = Body(scene, "AdditionalHealth", 1f);
        Dress(o, "aidKit");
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
    private static void BuildBackpack(SceneObject pack, int size) => Dress(pack, "backpack" + size);

    private static void Dress(SceneObject owner, string look) =>
        Visuals.FigureAssembler.Rig(owner, Data.FigureCatalog.Shipped.Pickups[look], Unit);

    // Coin and gem are centred on the body's origin, which rests on the ground: tipped any way by the drop, they stay half in view.
    private static SceneObject Body(Scene scene, string name, float mass)
    {
        var o = scene.CreateObject(name);
        o.AddComponent(new SphereCollider { Radius = PickupRadius, IsTrigger = true });
        o.AddComponent(new RigidBody { Mass = mass, Drag = 0.5f, Freeze = BodyFreeze.Rotation });
        return o;
    }

    private static readonly Data.FigureScope Unit = new(Visuals.BodyPlan.From(new float[Visuals.BodyPlan.FieldNames.Length]));
}
