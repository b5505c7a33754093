using System.Numerics;
using Holdout.Content.Constructions;
using Holdout.Content.Data;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Game.Tests.Fixtures;

namespace Holdout.Game.Tests.Allies;

/// <summary>Constructions and the builder in a headless test level.</summary>
internal static class ConstructionsLevel
{
    public static readonly BuilderLayout Builder = new(100f, 4f, 300);

    public static readonly FenceLook Look = new(100f, 1.2f, [0f, 0.35f, 0.7f], Color.FromHex("#9c7246"));

    public static SceneObject Handler(SceneObject system) => system.Transform.Find("Constructions")!.SceneObject;

    /// <summary>A construction with plain stage objects at the fractions, a wall-like collider and a navigation cut.</summary>
    public static ConstructableObject Plain(Scene scene, SceneObject system, Vector3 position, float health, float[] stages, Vector3? size = null, int objIndex = 1)
    {
        var root = scene.CreateObject("Construction " + objIndex, Handler(system));
        root.Transform.Position = position;
        var s = size ?? new Vector3(0.3f, 1.2f, 2f);
        var collider = root.AddComponent(new BoxCollider { Size = s, Center = new Vector3(0f, s.Y * 0.5f, 0f) });
        var cut = root.AddComponent(new NavObstacle { Size = s, Center = new Vector3(0f, s.Y * 0.5f, 0f) });
        var parts = new List<StagePart>();
        for (var i = 0; i < stages.Length; i++)
        {
            parts.Add(new StagePart(scene.CreateObject("Stage " + i, root), stages[i]));
        }

        return root.AddComponent(new ConstructableObject
        {
            _objIndex = objIndex,
            _maxHealth = 100f,
            _health = health,
            _collider = collider,
            _navigationCut = cut,
            _stages = parts,
        });
    }

    /// <summary>A content fence panel (stage models, collider, cut) along z at <paramref name="centre"/>.</summary>
    public static ConstructableObject Fence(Scene scene, SceneObject system, Vector3 centre, int objIndex, float? health = null) =>
        ConstructionContent.Fence(scene, Handler(system), new FencePanel(centre, 2f, 0f, objIndex, false, health), Look);

    /// <summary>Gives the level controller the builder's blueprint.</summary>
    public static void AddBuilderBlueprint(SceneObject system) =>
        system.GetComponent<GameController>()!._aiBlueprints.Add(new AIBlueprintByType(AIType.Constructor, ConstructionContent.BuilderBlueprint(Builder)));

    /// <summary>Recruits one builder at <paramref name="post"/> as a spend point does, and returns it.</summary>
    public static Constructor Recruit(LevelFixture level, Vector3 post)
    {
        level.Bus.Fire(new CreateSoldiers(1, AIType.Constructor, post));
        return level.Scene.FindComponents<Constructor>().Find(c => MathUtil.FlatDistance(c.Transform.Position, post) < 0.01f)!;
    }

    /// <summary>A level with the builder's blueprint and the constructions <paramref name="build"/> makes; started and running.</summary>
    public static LevelFixture Start(Action<Scene, SceneObject> build, Action<LevelOptions>? configure = null)
    {
        var level = LevelFixture.Load(o =>
        {
            o.House = false;
            o.NoStage = true;
            o.HeroPosition = new Vector3(0f, 0f, -25f);
            configure?.Invoke(o);
            o.More = (scene, system) =>
            {
                AddBuilderBlueprint(system);
                build(scene, system);
            };
        });
        level.Settle();
        level.StartLevel();
        return level;
    }
}
