/*
 * Places one spawner for each climber spot of the layout under a common root, sunk by the layout's
 * depth and turned towards its target, and returns them in spot order.
 */
using System.Numerics;
using Holdout.Content.Blueprints;
using Holdout.Content.Data;
using Holdout.Engine.Core;

namespace Holdout.Content.Scenes;

/// <summary>Adds a level's house climbers: one vertical spawner below the ground at each spot, facing the house.</summary>
public static class LevelClimbers
{
    public static IReadOnlyList<VerticalSpawner> Build(Scene scene, SceneObject system, GameContent content, LevelLayout layout)
    {
        var climbers = layout.Climbers;
        var spawners = new List<VerticalSpawner>();
        // Checked before the kind is looked up and before the root is created, so a level without
        // climbers, or with an unknown kind, gets an empty list and no objects.
        if (climbers.Spots.Count == 0 || !content.Zombies.Contains(climbers.Kind))
        {
            return spawners;
        }

        var blueprint = ZombieBlueprints.HouseClimber(content.Zombies[climbers.Kind]);
        var root = scene.CreateObject("HouseClimbers", system);
        for (var i = 0; i < climbers.Spots.Count; i++)
        {
            var spot = climbers.Spots[i];
            var o = scene.CreateObject("ClimberSpot" + i, root);
            o.Transform.Position = spot.Position - new Vector3(0f, climbers.Depth, 0f);
            o.Transform.Rotation = MathUtil.YawRotation(MathUtil.Flat(spot.Target - spot.Position));
            var target = scene.CreateObject("Target", o);
            // Set after the spot has been moved and turned, since this child would otherwise be
            // carried along.
            target.Transform.Position = spot.Target;
            spawners.Add(o.AddComponent(new VerticalSpawner { _zombie = blueprint, _target = target.Transform, t1 = climbers.T1, t2 = climbers.T2 }));
        }

        return spawners;
    }
}
