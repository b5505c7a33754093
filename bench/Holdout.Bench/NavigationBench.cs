using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

namespace Holdout.Bench;

/// <summary>
/// Path queries and crowds on a 120 x 120 grid (0.5 m cells, a 60 x 60 m level with a house, a fence ring
/// with gaps and a few walls). Agents chase a target that circles the house and set their destination to it
/// every 1.5 s, staggered as spawned zombies are; separation is on.
/// </summary>
public sealed class NavigationBench : IBenchSuite
{
    public string Name => "navigation";

    public void Run(BenchContext context)
    {
        // Run the crowd and the search for a while first: the runtime recompiles hot code in the background,
        // and the first measurement must not catch it half done.
        Crowd(null, 100, replanAll: false);

        var (loop, nav) = Level(out var scene);
        var grid = nav.Grid!;
        var path = new NavPath();
        var from = new Vector3(-29.5f, 0, -29.5f);
        var to = new Vector3(29.5f, 0, 29.5f);
        Timing.WarmUp(() => grid.FindPath(from, to, path));
        context.Note($"grid {grid.Width} x {grid.Depth}, {grid.WalkableCount} walkable cells; corner to corner: {path.Count} corners, {path.Length:F1} m, {grid.Pathfinder.LastExpanded} cells expanded");
        Timing.Best(context, "one path query corner to corner (around the walls)", 50, () => grid.FindPath(from, to, path));
        grid.SearchWeight = 1f;
        grid.FindPath(from, to, path);
        context.Note($"with the exact search (weight 1): {path.Count} corners, {path.Length:F1} m, {grid.Pathfinder.LastExpanded} cells expanded");
        Timing.Best(context, "one path query corner to corner, exact search", 20, () => grid.FindPath(from, to, path));
        grid.SearchWeight = 1.3f;
        var inside = new Vector3(0, 0, 0);
        Timing.Best(context, "one path query into the house (projected to its wall)", 50, () => grid.FindPath(from, inside, path));
        var pen = new Vector3(-20, 0, 20);
        grid.FindPath(from, pen, path);
        context.Note($"unreachable goal (closed pen): status {path.Status}");
        Timing.Best(context, "one path query to an unreachable goal", 50, () => grid.FindPath(from, pen, path));
        _ = loop;
        _ = scene;

        foreach (var n in new[] { 50, 100, 200, 500 })
        {
            Crowd(context, n, replanAll: false);
        }

        Crowd(context, 200, replanAll: true);
    }

    private static void Crowd(BenchContext? context, int n, bool replanAll)
    {
        var (loop, nav) = Level(out var scene);
        nav.ReplanAllOnGridChange = replanAll;
        var rng = new GameRandom(9);
        var agents = new NavAgent[n];
        for (var i = 0; i < n; i++)
        {
            // Spawned along the level's edge, as the spawners place zombies.
            var side = i % 4;
            var t = rng.Range(-27f, 27f);
            var p = side switch { 0 => new Vector3(t, 0, -28), 1 => new Vector3(t, 0, 28), 2 => new Vector3(-28, 0, t), _ => new Vector3(28, 0, t) };
            var o = scene.CreateObject("Zombie", p);
            agents[i] = o.AddComponent(new NavAgent { Speed = rng.Range(1.5f, 3.5f), Radius = 0.4f, Acceleration = 10f });
        }

        var driver = scene.CreateObject("Driver").AddComponent(new ChaseDriver(agents));
        loop.Run(120, 1f / 60f); // everyone has a path and the crowd is moving
        if (context is null)
        {
            Timing.WarmUp(() => loop.Tick(1f / 60f));
            return;
        }

        var frames = 90;
        var us = Timing.Best(context, $"{n} agents, re-planning every 1.5 s{(replanAll ? ", all re-plan on carve" : string.Empty)}", frames, () => loop.Tick(1f / 60f), warmup: 90, rounds: 5);
        context.Note($"    per frame on average {us / 1000:F3} ms, {us / n:F2} us per agent; {driver.Requests / (double)loop.Time.FrameCount:F1} destination changes per frame");

        // A construction goes up across the crowd's way and comes down again, a few times (the first pays for
        // compiling the code): the frame that carves it and the frame after, best of the rounds.
        var fence = scene.CreateObject("Fence", new Vector3(0, 0, -12));
        var obstacle = fence.AddComponent(new NavObstacle { Size = new Vector3(14, 1, 1) });
        loop.Run(30, 1f / 60f);
        double carve = double.MaxValue, after = double.MaxValue;
        var replans = 0;
        for (var round = 0; round < 4; round++)
        {
            obstacle.Enabled = false;
            loop.Run(30, 1f / 60f);
            obstacle.Enabled = true;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            loop.Tick(1f / 60f);
            carve = Math.Min(carve, sw.Elapsed.TotalMilliseconds);
            replans = nav.ReplansLastStep;
            sw.Restart();
            loop.Tick(1f / 60f);
            after = Math.Min(after, sw.Elapsed.TotalMilliseconds);
            loop.Run(30, 1f / 60f);
        }

        context.Note($"    carving a fence across the crowd's way: that frame {carve:F3} ms ({replans} of {n} re-planned), the next {after:F3} ms");
    }

    private static (GameLoop Loop, NavigationSystem Nav) Level(out Scene scene)
    {
        var loop = new GameLoop(3);
        scene = loop.Scenes.CreateEmpty("Bench");
        var nav = scene.GetSystem<NavigationSystem>();
        var grid = nav.Bake(new NavBakeSettings { Min = new Vector3(-30, 0, -30), Max = new Vector3(30, 0, 30), CellSize = 0.5f, AgentRadius = 0.4f });
        grid.BlockRect(new Vector3(-4, 0, -4), new Vector3(4, 0, 4)); // the house
        for (var i = 0; i < 16; i++)
        {
            if (i % 4 == 1)
            {
                continue; // gaps in the fence ring
            }

            var a = i * MathF.Tau / 16f;
            grid.BlockBox(new Vector3(MathF.Cos(a) * 9, 0, MathF.Sin(a) * 9), new Vector3(0.3f, 1, 3.4f), -a * MathUtil.Rad2Deg);
        }

        grid.BlockRect(new Vector3(-25, 0, 10), new Vector3(5, 0, 11)); // walls that force detours
        grid.BlockRect(new Vector3(-5, 0, -20), new Vector3(25, 0, -19));
        grid.BlockRect(new Vector3(15, 0, -10), new Vector3(16, 0, 25));
        grid.BlockRect(new Vector3(-24, 0, 16), new Vector3(-16, 0, 17)); // a closed pen
        grid.BlockRect(new Vector3(-24, 0, 24), new Vector3(-16, 0, 25));
        grid.BlockRect(new Vector3(-24, 0, 16), new Vector3(-23, 0, 25));
        grid.BlockRect(new Vector3(-17, 0, 16), new Vector3(-16, 0, 25));
        return (loop, nav);
    }

    /// <summary>Moves a target round the house and gives each agent its position every 1.5 s, agent by agent.</summary>
    private sealed class ChaseDriver(NavAgent[] agents) : Component
    {
        private const int Period = 90; // 1.5 s at 60 frames per second

        public int Requests { get; private set; }

        protected internal override void OnUpdate()
        {
            var frame = (int)Time.FrameCount;
            var angle = frame * 0.01f;
            var target = new Vector3(MathF.Cos(angle) * 6.5f, 0, MathF.Sin(angle) * 6.5f);
            for (var i = frame % Period; i < agents.Length; i += Period)
            {
                agents[i].SetDestination(target);
                Requests++;
            }

            if (frame == 1)
            {
                foreach (var a in agents)
                {
                    a.SetDestination(target);
                }
            }
        }
    }
}
