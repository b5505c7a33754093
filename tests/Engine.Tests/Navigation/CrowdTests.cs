/*
 * Tests agents and obstacles that share one navigation grid: walking round a fence that appears in
 * the way, keeping apart, taking and returning cells, choosing which agents plan again, and
 * running without allocation. Scene, grid and agents come from NavKit, which also advances the
 * frames. The limits in the assertions follow from its agent radius, cell size and frame length,
 * so a change there moves them too.
 */
using System.Numerics;
using Holdout.Engine.Navigation;

namespace Holdout.Engine.Tests.Navigation;

public class CrowdTests
{
    [Fact]
    public void An_obstacle_carved_under_a_walking_crowd_is_walked_around_and_nobody_ends_inside_it()
    {
        var k = new NavKit();
        var crowd = new List<NavAgent>();
        for (var i = 0; i < 20; i++)
        {
            // Four columns and five rows: x from -12 to -9, z from -4 to 4. Each goal lies 24 m
            // further along x, so the straight ways all cross the place of the fence.
            var a = k.Agent($"Z{i}", new Vector3(-12 + (i % 4), 0, -4 + (2 * (i / 4))));
            a.SetDestination(new Vector3(12 + (i % 4), 0, -4 + (2 * (i / 4))));
            crowd.Add(a);
        }

        var center = Vector3.Zero;
        var size = new Vector3(4, 1, 12);
        // At 4 m/s, with about 0.4 m lost while speeding up, 125 frames carry an agent some 7.9 m:
        // the front column gets from x = -9 to about -1.1, within the fence's -2 to 2.
        k.Frames(125); // the front reaches the middle
        // Agents caught here are inside through no step of their own, so the per-frame check
        // leaves them out; the final check does not.
        var insideAtCarve = crowd.Where(a => NavKit.InsideBox(a.Transform.Position, center, size)).ToHashSet();
        Assert.True(insideAtCarve.Count > 0, string.Join("; ", crowd.Select(a => $"{a.Name} {a.Transform.Position} rem={a.RemainingDistance:0.00} v={a.Velocity.Length():0.00} {a.PathStatus}")));
        var fence = k.Obstacle("Fence", center, size);
        Assert.True(fence.IsCarving);

        var frames = k.RunUntilArrived(crowd, 1200, () =>
        {
            foreach (var a in crowd)
            {
                Assert.False(!insideAtCarve.Contains(a) && NavKit.InsideBox(a.Transform.Position, center, size), $"{a.Name} walked into the fence");
            }
        });

        Assert.True(frames < 1200, "the crowd did not arrive: " + string.Join("; ", crowd.Select(a => $"{a.Name} {a.Transform.Position} arr={a.HasArrived} rem={a.RemainingDistance:0.00} v={a.Velocity.Length():0.00} {a.PathStatus} n={a.Path.Count} c={a.Path.Corners[^1]}")));
        Assert.All(crowd, a => Assert.False(NavKit.InsideBox(a.Transform.Position, center, size)));
        // A straight path has two corners, so more means a detour. A path that starts beyond z =
        // 6.4, the fence's half depth of 6 plus the radius, passes too.
        Assert.All(crowd, a => Assert.True(a.Path.Count > 2 || MathF.Abs(a.Path[0].Z) > 6.4f, $"{a.Name} did not go round")); // went round
    }

    [Fact]
    public void Separation_keeps_a_crowd_sent_to_one_spot_apart_and_out_of_the_walls()
    {
        var k = new NavKit();
        k.Grid.BlockRect(new Vector3(5.5f, 0, -10), new Vector3(8, 0, 10));
        var crowd = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
        {
            // Steps of 1 cm put the agents nearly on top of each other, and the goal lies 0.5 m
            // from the wall, so spreading out presses some of them towards it.
            var a = k.Agent($"Z{i}", new Vector3(-5 + (0.01f * i), 0, 0.01f * (i % 3)));
            a.SetDestination(new Vector3(5, 0, 0));
            crowd.Add(a);
        }

        var frames = k.RunUntilArrived(crowd, 900);
        k.Frames(60);

        Assert.True(frames < 900, "the crowd never settled: " + string.Join("; ", crowd.Select(a => $"{a.Name} {a.Transform.Position} arr={a.HasArrived} rem={a.RemainingDistance:0.00} v={a.Velocity.Length():0.00}")));
        var closest = float.MaxValue;
        for (var i = 0; i < crowd.Count; i++)
        {
            Assert.True(k.Grid.IsWalkable(crowd[i].Transform.Position), $"{crowd[i].Name} stands in a wall");
            Assert.Equal(Vector3.Zero, crowd[i].Velocity);
            for (var j = i + 1; j < crowd.Count; j++)
            {
                closest = MathF.Min(closest, NavPath.FlatDistance(crowd[i].Transform.Position, crowd[j].Transform.Position));
            }
        }

        // Two radii make 0.8 m; 0.7 of that, 0.56 m, is the limit, so a slight overlap passes.
        Assert.True(closest > 0.7f * 0.8f, $"two agents only {closest:0.00} m apart");
    }

    [Fact]
    public void Obstacles_give_their_cells_back_when_disabled_destroyed_or_moved()
    {
        // Radius 0 keeps obstacles from being grown, so each covers 2 x 2 m, or 16 cells. A spans
        // x from -1 to 1 and B from 0 to 2.
        var k = new NavKit(agentRadius: 0f);
        var a = k.Obstacle("A", Vector3.Zero, new Vector3(2, 1, 2));
        var b = k.Obstacle("B", new Vector3(1, 0, 0), new Vector3(2, 1, 2));
        var shared = new Vector3(0.75f, 0, 0.25f);
        var onlyA = new Vector3(-0.75f, 0, 0.25f);
        Assert.False(k.Grid.IsWalkable(shared));

        a.Enabled = false;
        Assert.True(k.Grid.IsWalkable(onlyA));
        Assert.False(k.Grid.IsWalkable(shared)); // still under B
        a.Enabled = true;
        a.SceneObject.SetActive(false);
        Assert.True(k.Grid.IsWalkable(onlyA));
        a.SceneObject.SetActive(true);
        Assert.False(k.Grid.IsWalkable(onlyA));

        // Switching an obstacle off or on changed the grid at once above; a move or a destroy is
        // given a frame to take effect.
        b.Transform.Position = new Vector3(10, 0, 0);
        k.Frames(1);
        Assert.False(k.Grid.IsWalkable(new Vector3(10.25f, 0, 0.25f)));
        k.Scene.Destroy(a.SceneObject);
        k.Frames(1);
        Assert.True(k.Grid.IsWalkable(shared));
        Assert.True(k.Grid.IsWalkable(onlyA));
        Assert.Equal(k.Grid.CellCount - 16, k.Grid.WalkableCount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Blocking_re_plans_only_the_agents_whose_path_it_crosses_unless_told_otherwise(bool all, int expected)
    {
        var k = new NavKit();
        k.Nav.ReplanAllOnGridChange = all;
        var crossing = k.Agent("Crossing", new Vector3(-10, 0, 0));
        var far = k.Agent("Far", new Vector3(-10, 0, 15));
        crossing.SetDestination(new Vector3(10, 0, 0));
        far.SetDestination(new Vector3(10, 0, 15));
        // Lets the first planning pass, so that the counter reads 0 and the next count comes from
        // the fence alone.
        k.Frames(2);
        Assert.Equal(0, k.Nav.ReplansLastStep);

        var fence = k.Obstacle("Fence", Vector3.Zero, new Vector3(1, 1, 6));
        k.Frames(1);
        Assert.Equal(expected, k.Nav.ReplansLastStep);
        Assert.True(crossing.Path.Count > 2);

        fence.Enabled = false; // cells open up: anyone may now have a shorter way
        k.Frames(1);
        Assert.Equal(2, k.Nav.ReplansLastStep);
        Assert.Equal(2, crossing.Path.Count);
    }

    [Fact]
    public void Frames_of_a_re_planning_crowd_allocate_nothing()
    {
        var k = new NavKit();
        k.Grid.BlockRect(new Vector3(-2, 0, -6), new Vector3(2, 0, 6));
        var crowd = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            crowd.Add(k.Agent($"Z{i}", new Vector3(-15 + (i % 5), 0, -6 + (2 * (i / 5)))));
        }

        void Frame(int f)
        {
            // A target that keeps moving: every agent gets it again every 20 frames, one after another.
            var target = new Vector3(12, 0, (f % 40) - 20);
            // One agent a frame in turn: with 30 agents, each gets a new target every 30th frame.
            crowd[f % crowd.Count].SetDestination(target);
            k.Frames(1);
        }

        // Warm-up: buffers can grow and code gets compiled here, so that the 200 measured frames
        // show the steady state.
        for (var f = 0; f < 200; f++)
        {
            Frame(f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 200; f < 400; f++)
        {
            Frame(f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
