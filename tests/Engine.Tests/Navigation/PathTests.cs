/*
 * Tests path search on the grid and single agents that follow the result: detours, diagonal gaps,
 * goals inside walls or pens, pausing, warping, turning and bad input. The grid tests call
 * FindPath with a path object of their own; the agent tests call SetDestination, which plans
 * within the call, then run frames and read RemainingDistance. That distance counts to where the
 * path ends, which may be short of the destination asked for, and is positive infinity while there
 * is no path.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Navigation;

public class PathTests
{
    [Fact]
    public void Paths_go_around_walls_keep_clear_of_them_and_are_smoothed_to_few_corners()
    {
        var k = new NavKit();
        k.Grid.BlockRect(new Vector3(-1, 0, -10), new Vector3(1, 0, 10)); // a wall across the way
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, k.Grid.FindPath(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), path));

        // Start, a corner on each side of the wall's end and goal make four; up to two more are
        // allowed.
        Assert.True(path.Count is >= 4 and <= 6, $"{path.Count} corners");
        // The straight way is 16 m. Past the grown wall's corners (-1.4, 10.4) and (1.4, 10.4) it
        // is about 12.3 + 2.8 + 12.3 = 27.4 m.
        Assert.True(path.Length > 26f, $"length {path.Length}");
        for (var i = 1; i < path.Count; i++)
        {
            Assert.True(k.Grid.HasLineOfSight(path[i - 1], path[i]), $"leg {i} crosses a blocked cell");
        }

        // The wall was grown by the agent radius: no corner comes closer than that to its ends.
        foreach (var c in path.Corners)
        {
            Assert.True(MathF.Abs(c.Z) > 10f + 0.4f - 0.01f || MathF.Abs(c.X) > 1f + 0.4f - 0.01f, $"corner {c}");
        }
    }

    [Fact]
    public void No_path_squeezes_between_two_diagonally_touching_blocked_cells()
    {
        var k = new NavKit(agentRadius: 0f);
        var g = k.Grid;

        // A diagonal line of single blocked cells from one side of the grid to the other.
        for (var i = 0; i < g.Width; i++)
        {
            // The box reaches 0.2 m from the centre of a 0.5 m cell, so it blocks just that cell,
            // and neighbours in the line touch only at a corner.
            g.BlockRect(g.CellCenter(i, i, 0) - new Vector3(0.2f), g.CellCenter(i, i, 0) + new Vector3(0.2f));
        }

        var path = new NavPath();
        Assert.Equal(NavPathStatus.Partial, g.FindPath(new Vector3(5, 0, -5), new Vector3(-5, 0, 5), path));
        // This line of sight would pass through the corner shared by the blocked cells (2, 2) and
        // (3, 3).
        Assert.False(g.HasLineOfSight(g.CellCenter(3, 2, 0), g.CellCenter(2, 3, 0)));
    }

    [Fact]
    public void An_agent_sent_into_a_house_stops_at_its_wall_with_nothing_left_to_walk()
    {
        var k = new NavKit();
        var house = k.Scene.CreateObject("House", new Vector3(6, 1, 0));
        house.AddComponent(new BoxCollider { Size = new Vector3(6, 2, 6) });
        house.AddComponent<NavBlocker>();
        var shed = k.Scene.CreateObject("Shed", new Vector3(-6, 1, 6)); // solid but not marked: no wall
        shed.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
        // The kit's own bake came before the house existed, so the grid is built again with the
        // colliders in place.
        k.Nav.Bake(new NavBakeSettings { Min = new Vector3(-20, 0, -20), Max = new Vector3(20, 0, 20), AgentRadius = 0.4f });
        Assert.True(k.Grid.IsWalkable(new Vector3(-6, 0, 6)));

        var zombie = k.Agent("Zombie", new Vector3(-6, 0, 0));
        Assert.False(zombie.HasDestination);
        Assert.True(float.IsPositiveInfinity(zombie.Destination.X));
        Assert.True(float.IsPositiveInfinity(zombie.RemainingDistance));

        Assert.True(zombie.SetDestination(new Vector3(6, 0, 0)));
        Assert.Equal(NavPathStatus.Complete, zombie.PathStatus);
        // The destination stays the point asked for, inside the house, although the path ends
        // outside its wall and still counts as complete.
        Assert.Equal(new Vector3(6, 0, 0), zombie.Destination);
        var wallX = 3f - 0.4f; // house face minus agent radius, within one cell
        var start = zombie.RemainingDistance;
        // The agent starts at x = -6, so the way is 2.6 + 6 = 8.6 m, or up to one 0.5 m cell less.
        Assert.InRange(start, wallX + 6f - 0.5f, wallX + 6f);

        k.Frames(60); // 1 s at 4 m/s, reached after 0.2 s at 20 m/s2: 3.6 m
        Assert.InRange(start - zombie.RemainingDistance, 3.55f, 3.65f);
        k.Frames(120);
        Assert.True(zombie.HasArrived);
        Assert.True(zombie.RemainingDistance < 0.01f);
        Assert.Equal(Vector3.Zero, zombie.Velocity);
        Assert.InRange(zombie.Transform.Position.X, wallX - 0.5f, wallX);
        Assert.Equal(0f, zombie.Transform.Position.Z, 2);
    }

    [Fact]
    public void An_unreachable_goal_takes_the_agent_to_the_nearest_reachable_point()
    {
        var k = new NavKit(agentRadius: 0f);
        k.Grid.BlockRect(new Vector3(4, 0, -4), new Vector3(12, 0, -3));
        k.Grid.BlockRect(new Vector3(4, 0, 3), new Vector3(12, 0, 4));
        k.Grid.BlockRect(new Vector3(4, 0, -4), new Vector3(5, 0, 4));
        k.Grid.BlockRect(new Vector3(11, 0, -4), new Vector3(12, 0, 4)); // a closed pen around (8, 0)
        var agent = k.Agent("Zombie", new Vector3(-6, 0, 0));

        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        k.RunUntilArrived([agent], 400);
        Assert.True(agent.HasArrived);
        // The pen begins at x = 4, so this is the last open 0.5 m cell before it. Nothing is left
        // to walk, because the distance counts to the end of the partial path and not to (8, 0).
        Assert.InRange(agent.Transform.Position.X, 3.5f, 4f);
        Assert.InRange(agent.RemainingDistance, 0f, 0.01f);
    }

    [Fact]
    public void Stopping_disabling_and_warping_behave_as_the_game_expects()
    {
        var k = new NavKit();
        var agent = k.Agent("Soldier", new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        k.Frames(30);
        var x = agent.Transform.Position.X;

        agent.IsStopped = true;
        k.Frames(30);
        // Exact equality: stopping takes the speed away at once, with no braking distance, but
        // keeps the path.
        Assert.Equal(x, agent.Transform.Position.X);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        // Released first, so that the standstill that follows comes from being disabled alone.
        agent.IsStopped = false;
        agent.Enabled = false; // paused: no path, destination kept
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        k.Frames(10);
        Assert.Equal(x, agent.Transform.Position.X);
        // Enabling brings a path back without a frame, from where the agent stands: near x = -8.4,
        // which leaves about 18.4 m.
        agent.Enabled = true;
        Assert.True(agent.HasPath);
        Assert.InRange(agent.RemainingDistance, 10f - x - 0.01f, 10f - x + 0.01f);

        // The destination (10, 0) outlives the warp, so 2 m are left.
        agent.Warp(new Vector3(8, 0, 0));
        Assert.InRange(agent.RemainingDistance, 1.99f, 2.01f);
        agent.SetDestination(new Vector3(8, 0, 3)); // small move of the destination: end shifted, no new search
        Assert.InRange(agent.RemainingDistance, 2.99f, 3.01f);
    }

    [Fact]
    public void Agents_turn_towards_where_they_walk_unless_told_not_to()
    {
        var k = new NavKit();
        var turner = k.Agent("Turner", new Vector3(0, 0, -5));
        var fixedOne = k.Agent("Fixed", new Vector3(5, 0, -5));
        fixedOne.UpdateRotation = false;
        turner.SetDestination(new Vector3(10, 0, -5));
        fixedOne.SetDestination(new Vector3(15, 0, -5));
        k.Frames(60);
        // A dot product above 0.99 means within about 8 degrees of the walking direction.
        Assert.True(Vector3.Dot(turner.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.Equal(Quaternion.Identity, fixedOne.Transform.Rotation);
    }

    /// <summary>
    /// Each value breaks one condition that a destination request needs; the theory pairs it with
    /// the error text expected.
    /// </summary>
    public enum BadRequest
    {
        DestinationOutside,
        StartOutside,
        NoWalkableCell,
        NoGrid,
    }

    [Theory]
    [InlineData(BadRequest.DestinationOutside, "destination (50, 0) is outside the navigation grid")]
    [InlineData(BadRequest.StartOutside, "position (-30, 0) is outside the navigation grid")]
    [InlineData(BadRequest.NoWalkableCell, "has no walkable cell")]
    [InlineData(BadRequest.NoGrid, "has no navigation grid")]
    public void Bad_requests_log_one_clear_error_naming_the_object_and_the_frames_go_on(BadRequest bad, string expected)
    {
        using var log = Log.Capture();
        var k = new NavKit(bake: bad != BadRequest.NoGrid);
        if (bad == BadRequest.NoWalkableCell)
        {
            // Reaches past the grid's -20 to 20 on every side, so no cell stays open.
            k.Grid.BlockRect(new Vector3(-30, 0, -30), new Vector3(30, 0, 30));
        }

        var agent = k.Agent("Zombie 12", new Vector3(bad == BadRequest.StartOutside ? -30 : 0, 0, 0));
        var target = new Vector3(bad == BadRequest.DestinationOutside ? 50 : 5, 0, 0);

        Assert.False(agent.SetDestination(target));
        Assert.False(agent.SetDestination(target + Vector3.UnitX)); // asked again: said once
        k.Frames(5);

        // Two refused requests and five frames must leave one error in all, whichever condition
        // was broken.
        var line = Assert.Single(log.Errors);
        Assert.Contains("'Zombie 12'", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.Equal(5, k.Loop.Time.FrameCount);
    }

    [Fact]
    public void Negative_agent_and_obstacle_values_are_errors_that_name_the_object()
    {
        var k = new NavKit();
        var agent = k.Agent("Builder", Vector3.Zero);
        // The setter throws after the agent has been added to its object, so the message can carry
        // that object's name.
        Assert.Contains("'Builder'", Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1f).Message, StringComparison.Ordinal);
        var fence = k.Obstacle("Fence 3", Vector3.Zero, Vector3.One);
        Assert.Contains("'Fence 3'", Assert.Throws<ArgumentOutOfRangeException>(() => fence.Size = new Vector3(-1, 1, 1)).Message, StringComparison.Ordinal);
        // Equal corners give an area of no size, which Bake refuses.
        Assert.Throws<ArgumentOutOfRangeException>(() => k.Nav.Bake(new NavBakeSettings { Min = Vector3.Zero, Max = Vector3.Zero }));
    }
}
