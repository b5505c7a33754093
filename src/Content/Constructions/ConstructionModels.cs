using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;

namespace Holdout.Content.Constructions;

/// <summary>
/// The stage models of the constructions, built from the models of figures/scenery.yaml (<c>constructions</c>): a fence
/// panel as stumps, as broken leaning planks and intact; a gate the same way with its two leaves; a watchtower as a
/// wreck, damaged and intact. A panel's local z runs along the fence, x across it. Small irregularities come from the
/// panel's seed, so every panel differs but a level looks the same each run.
/// </summary>
public static class ConstructionModels
{
    private static readonly BodyPlan Unit = BodyPlan.From(new float[BodyPlan.FieldNames.Length]);

    /// <summary>The ground under a panel: a trodden strip that stays when the panel is gone.</summary>
    public static void FenceFooting(SceneObject root, float length) => Build(root, "fenceFooting", Scope(length, 0f, default, 0));

    /// <summary>Intact: posts at both ends, two rails and a row of pointed planks.</summary>
    public static SceneObject FenceIntact(SceneObject root, float length, float height, Color wood, int seed) =>
        Stage(root, "Intact", "fenceIntact", Scope(length, height, wood, seed));

    /// <summary>Broken: the posts, one rail hanging loose, planks snapped short, some leaning, gaps, one lying in front.</summary>
    public static SceneObject FenceBroken(SceneObject root, float length, float height, Color wood, int seed) =>
        Stage(root, "Broken", "fenceBroken", Scope(length, height, wood, seed));

    /// <summary>Stumps: the posts cut low, jagged plank ends, splinters on the ground.</summary>
    public static SceneObject FenceStumps(SceneObject root, float length, float height, Color wood, int seed) =>
        Stage(root, "Stumps", "fenceStumps", Scope(length, height, wood, seed));

    /// <summary>The gate's frame: heavy posts, a lintel and two leaves hung on them. Returns the leaves' hinge objects (left, right).</summary>
    public static (SceneObject Stage, SceneObject? LeafL, SceneObject? LeafR) GateIntact(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = root.Scene.CreateObject("Intact", root);
        var parts = Build(stage, "gateIntact", Scope(length, height, wood, seed));
        return (stage, parts.GetValueOrDefault("LeafL"), parts.GetValueOrDefault("LeafR"));
    }

    /// <summary>Broken gate: the posts, one leaf hanging crooked from one hinge, the other on the ground.</summary>
    public static (SceneObject Stage, SceneObject? LeafL) GateBroken(SceneObject root, float length, float height, Color wood, int seed)
    {
        var stage = root.Scene.CreateObject("Broken", root);
        var parts = Build(stage, "gateBroken", Scope(length, height, wood, seed));
        return (stage, parts.GetValueOrDefault("LeafL"));
    }

    public static SceneObject GateStumps(SceneObject root, float length, float height, Color wood, int seed) =>
        Stage(root, "Stumps", "gateStumps", Scope(length, height, wood, seed));

    /// <summary>The tower's four stone feet: they stay when the tower is down.</summary>
    public static void TowerFooting(SceneObject root) => Build(root, "towerFooting", Scope(0f, 0f, default, 0));

    /// <summary>Intact: four legs with braces, a ladder, a railed platform and a pitched roof on corner posts.</summary>
    public static SceneObject TowerIntact(SceneObject root, Color wood, Color roof) => Stage(root, "Intact", "towerIntact", Scope(0f, 0f, wood, 0).With("roof", roof));

    /// <summary>Damaged: no roof, a corner post snapped, the railing gapped, a brace hanging.</summary>
    public static SceneObject TowerDamaged(SceneObject root, Color wood, Color roof) => Stage(root, "Damaged", "towerDamaged", Scope(0f, 0f, wood, 0).With("roof", roof));

    /// <summary>Wreck: two legs broken, the platform tipped, planks strewn round the feet.</summary>
    public static SceneObject TowerWreck(SceneObject root, Color wood) => Stage(root, "Wreck", "towerWreck", Scope(0f, 0f, wood, 0));

    /// <summary>The gun's swivel on the platform; returns the anchor the gun goes on, under the swivel.</summary>
    public static SceneObject GunMount(SceneObject root) => Build(root, "gunMount", Scope(0f, 0f, default, 0))["WeaponAnchor"];

    /// <summary>The tower's gun on <paramref name="gun"/>'s own object; returns its muzzle.</summary>
    public static SceneObject Turret(SceneObject gun) => Build(gun, "turret", Scope(0f, 0f, default, 0))["Muzzle"];

    private static SceneObject Stage(SceneObject root, string name, string model, FigureScope scope)
    {
        var stage = root.Scene.CreateObject(name, root);
        Build(stage, model, scope);
        return stage;
    }

    private static Dictionary<string, SceneObject> Build(SceneObject on, string model, FigureScope scope) =>
        FigureAssembler.Rig(on, FigureCatalog.Shipped.Constructions[model], scope);

    private static FigureScope Scope(float length, float height, Color wood, int seed) =>
        new FigureScope(Unit).With("length", length).With("height", height).With("seed", seed).With("wood", wood);
}
