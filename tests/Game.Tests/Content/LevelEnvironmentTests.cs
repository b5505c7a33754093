/*
 * Builds the first shipped level's surroundings in a bare loop and compares the result with the
 * layout it came from: colliders and blockers, camera, walkable grid, lighting and scattered
 * props. Most tests go through BuildLevel, which returns the loop and the handles of the built
 * objects; the scatter test calls the generator directly. The layout is loaded once and shared,
 * and nearly all expected values are read from it. The grid is checked twice, by finding paths
 * across it and by baking a second one from the colliders.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Levels;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Tests.Content;

public sealed class LevelEnvironmentTests
{
    private static readonly LevelLayout Level = GameContent.Load(GameContent.FindShippedFolder()).Levels[0];

    /// <summary>
    /// The handles leave the scene's build callback through a captured local, so they are set only
    /// once the load has run it. One tick follows, so that tests see a level that has been through
    /// a frame.
    /// </summary>
    private static (GameLoop Loop, LevelHandles Handles) BuildLevel()
    {
        LevelHandles? handles = null;
        var loop = new GameLoop(3);
        loop.Scenes.Add("level", scene => handles = LevelEnvironment.Build(scene, Level));
        loop.Scenes.LoadImmediately(0);
        loop.Tick(1f / 60f);
        return (loop, handles!);
    }

    [Fact]
    public void TheLevelStandsOnSolidGroundWithItsHouseAndSceneryAsWalls()
    {
        var (loop, level) = BuildLevel();
        var scene = loop.Scenes.Active!;

        Assert.Equal(Layers.Ground, level.Ground.Layer);
        Assert.NotNull(level.Ground.GetComponent<Collider>());
        Assert.NotNull(level.House.GetComponent<BoxCollider>());
        Assert.NotNull(level.House.GetComponent<NavBlocker>());
        foreach (var blocker in Level.Blockers)
        {
            // Scenery is found by the layout's blocker name, so every blocker must become a child
            // of "Scenery" under that name.
            var obj = scene.FindObject("Scenery")!.FindChild(blocker.Name)!;
            Assert.NotNull(obj.GetComponent<Collider>());
            Assert.NotNull(obj.GetComponent<NavBlocker>());
        }

        // Decoration never blocks anything.
        Assert.Empty(scene.FindObject("Props")!.GetComponentsInChildren<Collider>());
        var stage = Assert.Single(level.Stages);
        // Compared as sequences: the spawn points must keep the layout's order, not just its
        // positions.
        Assert.Equal(Level.Stages[0].Spawners, stage.SpawnPoints.Select(p => p.Transform.Position));
        Assert.Equal(Level.Stages[0].TargetPos, stage.Target.Transform.Position);
    }

    [Fact]
    public void TheCameraTakesTheLevelsOffsetPitchAndFieldOfView()
    {
        var (_, level) = BuildLevel();

        var t = level.Camera.Transform;
        Assert.Equal(Level.HeroSpawn + Level.Camera.Offset, t.Position);
        Assert.Equal(Level.Camera.Fov, level.Camera.FieldOfView);
        // A camera pitched down by p has a forward Y of -sin(p), so the arcsine gives the angle
        // back: at 44 degrees Y is about -0.695, which returns 44. A forward X of zero then shows
        // that it is not turned sideways.
        var pitch = MathF.Asin(-t.Forward.Y) * MathUtil.Rad2Deg;
        Assert.Equal(Level.Camera.XRotation, pitch, 0.01f);
        Assert.Equal(0f, t.Forward.X, 1e-5f);
    }

    [Fact]
    public void EverySpawnPointReachesTheHouseWallAndTheHeroAcrossTheGrid()
    {
        var (_, level) = BuildLevel();
        var grid = level.Grid;
        // Refilled by each FindPath call, so its end has to be read before the next search.
        var path = new NavPath();

        Assert.False(grid.IsWalkable(Level.House.Position));
        Assert.True(grid.IsWalkable(Level.HeroSpawn));
        foreach (var spawn in level.Stages[0].SpawnPoints)
        {
            var from = spawn.Transform.Position;
            Assert.True(grid.IsWalkable(from), $"{spawn.Name} stands in a wall");

            // Sent to the house's centre, a zombie ends at its wall.
            Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, Level.Stages[0].TargetPos, path));
            var end = path.End;
            // Half the house's size plus a margin of 1, measured from the world origin: a width of
            // 7 allows an X of up to 4.5 either way.
            Assert.InRange(MathF.Abs(end.X), 0f, (Level.House.Size.X * 0.5f) + 1f);
            Assert.InRange(MathF.Abs(end.Z), 0f, (Level.House.Size.Z * 0.5f) + 1f);
            Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, Level.HeroSpawn, path));
        }

        // Nothing gets out through the fence.
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(Level.HeroSpawn, new Vector3(0f, 0f, Level.Boundary.Radius + 2f), path));
    }

    [Fact]
    public void TheGridMatchesWhatTheNavigationBakesFromTheMarkedColliders()
    {
        var (loop, level) = BuildLevel();
        // The level's own grid is worked out from the layout, this one from the colliders. If they
        // drift apart, zombies walk through walls or avoid empty ground.
        var baked = loop.Scenes.Active!.GetSystem<NavigationSystem>().Bake(LevelEnvironment.BakeSettings(Level));

        Assert.Equal(level.Grid.Width, baked.Width);
        Assert.Equal(level.Grid.Depth, baked.Depth);
        // Equal sizes are checked first, so each index is valid in both grids. All differences are
        // counted, so a failure tells how far apart they are.
        var differ = 0;
        for (var z = 0; z < baked.Depth; z++)
        {
            for (var x = 0; x < baked.Width; x++)
            {
                if (baked.IsWalkable(x, z) != level.Grid.IsWalkable(x, z))
                {
                    differ++;
                }
            }
        }

        Assert.True(differ == 0, $"{differ} cells differ between the layout's grid and the colliders'");
    }

    [Fact]
    public void GroundAndScenerySitUnderOneLightWithFogInTheSkyColor()
    {
        var (loop, _) = BuildLevel();
        var lighting = loop.Scenes.Active!.GetSystem<SceneLighting>();

        Assert.Equal(Level.Lighting.Ambient, lighting.AmbientColor);
        Assert.True(lighting.FogEnabled);
        Assert.Equal(Level.Lighting.Sky, lighting.FogColor);
        // Fog, sky and the camera's clear colour must agree, or distant ground would end in a
        // visible edge.
        Assert.Equal(Level.Lighting.Sky, Camera.Main?.ClearColor);
    }

    [Fact]
    public void ScatteredPropsRepeatFromTheirSeedAndKeepOffTheHouseAndScenery()
    {
        var scatter = new ScatterLayout(PropKind.Grass, 200, 11, 0f, 30f, 0.8f, 1.2f);

        var first = LevelEnvironment.Strew(Level, scatter).ToList();
        var again = LevelEnvironment.Strew(Level, scatter).ToList();

        // The full 200 are required, so avoiding the house and scenery must not cost any props.
        Assert.Equal(200, first.Count);
        Assert.Equal(first, again);
        var house = Level.House;
        Assert.DoesNotContain(first, p => MathF.Abs(p.Position.X - house.Position.X) < house.Size.X * 0.5f && MathF.Abs(p.Position.Z - house.Position.Z) < house.Size.Z * 0.5f);
        foreach (var blocker in Level.Blockers)
        {
            // Tests the largest circle that fits inside the blocker's footprint: for one of 4 by
            // 2, no prop may lie within 1 of its centre.
            Assert.DoesNotContain(first, p => MathUtil.FlatDistance(p.Position, blocker.Position) < MathF.Min(blocker.Size.X, blocker.Size.Z) * 0.5f);
        }

        Assert.All(first, p => Assert.InRange(new Vector2(p.Position.X, p.Position.Z).Length(), 0f, 30f));
    }
}
