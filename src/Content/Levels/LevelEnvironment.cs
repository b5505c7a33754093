using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Rendering;

namespace Holdout.Content.Levels;

/// <summary>The objects of one stage that gameplay hangs its parts on.</summary>
public sealed record StageHandles(StageLayout Layout, SceneObject Root, IReadOnlyList<SceneObject> SpawnPoints, SceneObject Target);

/// <summary>What a built level environment hands to the scene assembly.</summary>
public sealed record LevelHandles(
    LevelLayout Layout,
    SceneObject Ground,
    SceneObject House,
    IReadOnlyList<StageHandles> Stages,
    SceneObject HeroSpawn,
    Camera Camera,
    NavGrid Grid);

/// <summary>
/// Builds a level's surroundings from its layout: light, ground (layer 23), the house, solid scenery, trees and
/// bushes, the fence round the clearing, the spawn points and the follow camera.
/// </summary>
public static partial class LevelEnvironment
{
    /// <summary>The physics layer of the ground (the layer landing checks look for).</summary>
    public const int GroundLayer = 23;

    /// <summary>Scenery at least this tall can hide the hero from the follow camera, and fades while it does.</summary>
    public const float TallEnoughToHide = 2.5f;

    public static LevelHandles Build(Scene scene, LevelLayout layout)
    {
        ApplyLighting(scene, layout.Lighting);
        var ground = BuildGround(scene, layout);
        var house = BuildHouse(scene, layout.House);
        house.AddComponent<OccluderFade>();
        var scenery = scene.CreateObject("Scenery");
        foreach (var blocker in layout.Blockers)
        {
            var built = BuildBlocker(scene, scenery, blocker);
            if (blocker.Size.Y >= TallEnoughToHide)
            {
                built.AddComponent<OccluderFade>();
            }
        }

        var props = scene.CreateObject("Props");
        foreach (var prop in layout.Props)
        {
            BuildProp(scene, props, prop);
        }

        foreach (var scatter in layout.Scatter)
        {
            foreach (var prop in Strew(layout, scatter))
            {
                BuildProp(scene, props, prop);
            }
        }

        BuildFence(scene, layout.Boundary);
        var stages = new List<StageHandles>();
        for (var i = 0; i < layout.Stages.Count; i++)
        {
            stages.Add(BuildStage(scene, layout.Stages[i], i));
        }

        var heroSpawn = scene.CreateObject("HeroSpawn", layout.HeroSpawn);
        var camera = BuildCamera(scene, layout);
        AddPhysics(scene, layout, ground, house);

        // The grid comes from the layout rather than from the colliders, which join the physics world only
        // when the scene's build ends; both describe the same footprints.
        var grid = BakeGrid(layout);
        scene.GetSystem<NavigationSystem>().SetGrid(grid);
        return new LevelHandles(layout, ground, house, stages, heroSpawn, camera, grid);
    }

    /// <summary>Colliders of the ground and the house.</summary>
    static partial void AddPhysics(Scene scene, LevelLayout layout, SceneObject ground, SceneObject house);

    public static void ApplyLighting(Scene scene, LevelLighting light)
    {
        var lighting = scene.GetSystem<SceneLighting>();
        lighting.AmbientColor = light.Ambient;
        lighting.LightDirection = light.Direction;
        lighting.LightColor = light.Light;
        lighting.FogEnabled = true;
        lighting.FogColor = light.Sky;
        lighting.FogStart = light.FogStart;
        lighting.FogEnd = light.FogEnd;
    }

    /// <summary>
    /// The follow camera at the hero's spawn plus the level's offset, pitched down by its angle with no yaw or
    /// roll, with the level's field of view.
    /// </summary>
    public static Camera BuildCamera(Scene scene, LevelLayout layout)
    {
        var obj = scene.CreateObject("Main Camera", layout.HeroSpawn + layout.Camera.Offset);
        obj.Tag = "MainCamera";
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(layout.Camera.XRotation, 0f, 0f));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = layout.Camera.Fov;
        camera.ClearColor = layout.Lighting.Sky;
        camera.FarClip = 250f;
        return camera;
    }

    private static SceneObject BuildGround(Scene scene, LevelLayout layout)
    {
        var g = layout.Ground;
        var ground = scene.CreateObject("Ground");
        ground.Layer = GroundLayer;
        ground.Tag = "Ground";

        // Darker grass beyond the fence, and the trodden yard and path round the house.
        Flat(ground, ShapeKind.Plane, new Vector3(g.Size.X, 1f, g.Size.Y), Palette.Shade(g.Color, 0.86f), Vector3.Zero);
        var r = layout.Boundary.Radius + 1f;
        Flat(ground, ShapeKind.Cylinder, new Vector3(r * 2f, 0.01f, r * 2f), g.Color, new Vector3(0f, 0.004f, 0f));
        if (g.YardRadius > 0f)
        {
            var yard = layout.House.Position;
            Flat(ground, ShapeKind.Cylinder, new Vector3(g.YardRadius * 2f, 0.01f, g.YardRadius * 1.8f), g.YardColor, new Vector3(yard.X, 0.008f, yard.Z));
            Flat(ground, ShapeKind.Cylinder, new Vector3(g.YardRadius * 1.3f, 0.01f, g.YardRadius * 1.1f), Palette.Shade(g.YardColor, 1.05f), new Vector3(yard.X - 1f, 0.012f, yard.Z - 1.5f));
            var path = layout.HeroSpawn - yard;
            var length = MathF.Max(0.1f, new Vector2(path.X, path.Z).Length() + 3f);
            Flat(ground, ShapeKind.Box, new Vector3(1.6f, 0.01f, length), g.YardColor, yard + new Vector3(path.X * 0.5f, 0.014f, path.Z * 0.5f), MathUtil.YawRotation(path));
        }

        return ground;
    }

    private static StageHandles BuildStage(Scene scene, StageLayout stage, int index)
    {
        var root = scene.CreateObject("Stage " + index);
        var points = new List<SceneObject>();
        for (var i = 0; i < stage.Spawners.Count; i++)
        {
            var p = stage.Spawners[i];
            var point = scene.CreateObject("SpawnPoint " + i, root);
            point.Transform.Position = p;
            // Face the middle of the map: zombies come in from here.
            point.Transform.Rotation = MathUtil.YawRotation(stage.TargetPos - p);
            SpawnMarker(point);
            points.Add(point);
        }

        var target = scene.CreateObject("TargetPoint", root);
        target.Transform.Position = stage.TargetPos;
        return new StageHandles(stage, root, points, target);
    }

    /// <summary>A subtle patch of churned earth with a broken headstone (the look "spawnPoint" of figures/scenery.yaml): zombies come up here.</summary>
    private static void SpawnMarker(SceneObject point) =>
        FigureAssembler.Rig(point, FigureCatalog.Shipped.Scenery["spawnPoint"], new FigureScope(BodyPlan.From(new float[BodyPlan.FieldNames.Length])));

    /// <summary>The props of a scatter: seeded positions in its ring, none on the house, the scenery or a spawn point.</summary>
    public static IEnumerable<PropLayout> Strew(LevelLayout layout, ScatterLayout scatter)
    {
        var random = new GameRandom(scatter.Seed);
        var placed = 0;
        for (var attempt = 0; attempt < scatter.Count * 8 && placed < scatter.Count; attempt++)
        {
            var angle = random.Range(0f, MathF.Tau);
            // Uniform over the ring's area, not bunched at its inner edge.
            var r = MathF.Sqrt(random.Range(scatter.Inner * scatter.Inner, scatter.Outer * scatter.Outer));
            var p = new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
            var scale = random.Range(scatter.MinScale, scatter.MaxScale);
            var yaw = random.Range(0f, 360f);
            if (IsCrowded(layout, p))
            {
                continue;
            }

            placed++;
            yield return new PropLayout(scatter.Kind, p, scale, yaw) { LookName = scatter.LookName };
        }
    }

    private static bool IsCrowded(LevelLayout layout, Vector3 p)
    {
        static bool Near(Vector3 a, Vector3 b, float reach) => MathUtil.FlatDistance(a, b) < reach;

        var house = layout.House;
        if (Near(p, house.Position, (MathF.Max(house.Size.X, house.Size.Z) * 0.75f) + 0.5f) || Near(p, layout.HeroSpawn, 1.5f))
        {
            return true;
        }

        foreach (var b in layout.Blockers)
        {
            if (Near(p, b.Position, (MathF.Max(b.Size.X, b.Size.Z) * 0.6f) + 0.4f))
            {
                return true;
            }
        }

        foreach (var stage in layout.Stages)
        {
            foreach (var spawn in stage.Spawners)
            {
                if (Near(p, spawn, 1.6f))
                {
                    return true;
                }
            }
        }

        return false;
    }

    // ---- shape helpers ----
    internal static ShapeRenderer Flat(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset, Quaternion? rotation = null)
    {
        var shape = owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset, rotation);
        shape.CastShadows = false;
        return shape;
    }

    internal static ShapeRenderer Solid(SceneObject owner, ShapeKind kind, Vector3 size, Color color, Vector3 offset, Quaternion? rotation = null) =>
        owner.AddComponent<ShapeRenderer>().Set(kind, size, color, offset, rotation);
}
