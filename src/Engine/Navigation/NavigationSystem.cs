using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Navigation;

/// <summary>What <see cref="NavigationSystem.Bake"/> builds a grid from.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Corner of the level with the smallest x and z; its y is the height of the walkable plane.</summary>
    public Vector3 Min { get; set; }

    public Vector3 Max { get; set; }

    public float CellSize { get; set; } = 0.5f;

    /// <summary>Blocked areas grow by this much, so agents of this radius keep clear of walls.</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Solid static colliders on these layers block as if they carried a <see cref="NavBlocker"/>.</summary>
    public LayerMask BlockerLayers { get; set; } = LayerMask.Nothing;
}

/// <summary>
/// The navigation of one scene: its grid, the carving obstacles and the path agents, stepped once per frame
/// after the routines. Each step re-carves moved obstacles, re-plans the agents a grid change affects (those
/// whose remaining path crosses newly blocked cells; everyone when cells open up, since a shorter way may
/// exist), then moves every agent along its path while pushing apart agents that overlap.
/// </summary>
public sealed class NavigationSystem : SceneSystem
{
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavObstacle> _obstacles = [];
    private readonly Queue<NavAgent> _replans = new();
    private readonly AgentHash _hash = new();
    private CrowdEntry[] _crowd = new CrowdEntry[32];
    private int _seenVersion = -1;

    public NavGrid? Grid { get; private set; }

    /// <summary>At most this many agents re-plan for grid changes in one frame; the rest keep their old path a little longer.</summary>
    public int MaxReplansPerFrame { get; set; } = 64;

    /// <summary>Re-plan every agent on any grid change instead of only those whose path it touches.</summary>
    public bool ReplanAllOnGridChange { get; set; }

    /// <summary>Share of the overlap between two agents removed per frame (0 to 1).</summary>
    public float SeparationStiffness { get; set; } = 0.6f;

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Paths searched in the last step (grid changes and enabling), for measurements.</summary>
    public int ReplansLastStep { get; private set; }

    /// <summary>Builds a grid over the settings' bounds with the scene's marked blockers, and makes it the scene's grid.</summary>
    public NavGrid Bake(NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var grid = NavGrid.FromBounds(settings.Min, settings.Max, settings.CellSize, settings.AgentRadius);
        if (Scene.TryGetSystem<PhysicsWorld>() is { } physics)
        {
            physics.Sync();
            foreach (var c in physics.RegisteredColliders)
            {
                if (c.IsTrigger || c.AttachedBody is not null)
                {
                    continue;
                }

                if (settings.BlockerLayers.Contains(c.Layer) || c.GetComponent<NavBlocker>() is { IsActiveAndEnabled: true })
                {
                    BlockFootprint(grid, c);
                }
            }
        }

        if (grid.WalkableCount == 0)
        {
            Log.Warning($"The navigation grid baked for scene '{Scene.Name}' has no walkable cell.");
        }

        SetGrid(grid);
        return grid;
    }

    /// <summary>Makes <paramref name="grid"/> the scene's grid: obstacles carve into it and every agent plans again.</summary>
    public void SetGrid(NavGrid? grid)
    {
        foreach (var o in _obstacles)
        {
            o.Uncarve();
        }

        Grid = grid;
        if (grid is not null)
        {
            // The search arrays come with the scene's grid, not with the first zombie's path mid-fight.
            _ = grid.Pathfinder;
            foreach (var o in _obstacles)
            {
                o.Carve(grid);
            }

            grid.MarkAllChanged();
        }

        foreach (var a in _agents)
        {
            a.ClearForDisable();
        }

        _seenVersion = -1;
    }

    /// <summary>Plans a path between two points on the scene's grid (for walkers that are not agents).</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Grid is null)
        {
            path.Fail(NavPathError.NoGrid);
            return path.Status;
        }

        return Grid.FindPath(from, to, path);
    }

    internal void Register(NavAgent agent)
    {
        if (agent.System is not null)
        {
            return;
        }

        agent.System = this;
        agent.Index = _agents.Count;
        _agents.Add(agent);
        if (agent.HasDestination)
        {
            agent.Plan();
        }
    }

    internal void Unregister(NavAgent agent)
    {
        if (!ReferenceEquals(agent.System, this))
        {
            return;
        }

        var i = agent.Index;
        var last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i].Index = i;
        _agents.RemoveAt(last);
        agent.Index = -1;
        agent.System = null;
        agent.ClearForDisable();
    }

    internal void Register(NavObstacle obstacle)
    {
        if (obstacle.System is not null)
        {
            return;
        }

        obstacle.System = this;
        _obstacles.Add(obstacle);
        if (Grid is not null)
        {
            obstacle.Carve(Grid);
        }
    }

    internal void Unregister(NavObstacle obstacle)
    {
        if (!ReferenceEquals(obstacle.System, this))
        {
            return;
        }

        obstacle.Uncarve();
        obstacle.System = null;
        _obstacles.Remove(obstacle);
    }

    protected internal override void AgentsStep(float dt)
    {
        var grid = Grid;
        if (grid is null)
        {
            return;
        }

        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.Dirty || o.Transform.Version != o.CarvedVersion)
            {
                o.Carve(grid);
            }
        }

        var replans = 0;
        if (grid.Version != _seenVersion)
        {
            QueueAffected(grid);
            _seenVersion = grid.Version;
        }

        while (_replans.Count > 0 && replans < MaxReplansPerFrame)
        {
            var a = _replans.Dequeue();
            if (a.Queued && ReferenceEquals(a.System, this))
            {
                a.Plan();
                replans++;
            }
        }

        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.NeedsPlan && a.HasDestination)
            {
                a.Plan();
                replans++;
            }
        }

        ReplansLastStep = replans;
        ComputeSeparation();
        for (var i = 0; i < _agents.Count; i++)
        {
            Move(_agents[i], grid, dt);
        }
    }

    protected internal override void OnUnload()
    {
        _agents.Clear();
        _obstacles.Clear();
        _replans.Clear();
    }

    private void QueueAffected(NavGrid grid)
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.HasPath || a.PlanVersion == grid.Version || a.Queued)
            {
                continue;
            }

            if (ReplanAllOnGridChange || a.PathStatus == NavPathStatus.Partial || Affected(a, grid))
            {
                a.Queued = true;
                _replans.Enqueue(a);
            }
            else
            {
                a.PlanVersion = grid.Version;
            }
        }
    }

    /// <summary>Whether a change since the agent planned opened cells, or blocked cells near what is left of its path.</summary>
    private static bool Affected(NavAgent a, NavGrid grid)
    {
        if (!grid.TryGetChangesSince(a.PlanVersion, out var first, out var last))
        {
            return true;
        }

        var path = a.Path;
        var inv = 1f / grid.CellSize;
        for (var v = first; v <= last; v++)
        {
            ref readonly var change = ref grid.Change(v);
            if (!change.Blocked)
            {
                return true;
            }

            var from = a.Transform.Position;
            for (var k = Math.Max(a.Corner, 1); k < path.Count; k++)
            {
                var to = path[k];
                var x0 = (int)MathF.Floor((MathF.Min(from.X, to.X) - grid.Min.X) * inv) - 1;
                var x1 = (int)MathF.Floor((MathF.Max(from.X, to.X) - grid.Min.X) * inv) + 1;
                var z0 = (int)MathF.Floor((MathF.Min(from.Z, to.Z) - grid.Min.Y) * inv) - 1;
                var z1 = (int)MathF.Floor((MathF.Max(from.Z, to.Z) - grid.Min.Y) * inv) + 1;
                if (x0 <= change.MaxX && x1 >= change.MinX && z0 <= change.MaxZ && z1 >= change.MinZ && !grid.HasLineOfSight(from, to))
                {
                    return true;
                }

                from = to;
            }
        }

        return false;
    }

    private void ComputeSeparation()
    {
        var count = _agents.Count;
        if (count < 2 || SeparationStiffness <= 0f)
        {
            for (var i = 0; i < count; i++)
            {
                _agents[i].Separation = Vector3.Zero;
            }

            return;
        }

        // What the pair loop reads of each agent, side by side, read in one pass over the agents (a crowd's agents
        // are spread over the heap): neighbours are then turned away, pushed and summed without reading their
        // agents (each sum takes its pushes in the same order as before).
        if (_crowd.Length < count)
        {
            _crowd = new CrowdEntry[Math.Max(count, _crowd.Length * 2)];
        }

        var crowd = _crowd.AsSpan(0, count);
        var filed = _hash.Positions(count);
        var maxRadius = 0.25f;
        for (var i = 0; i < count; i++)
        {
            var a = _agents[i];
            maxRadius = MathF.Max(maxRadius, a.Radius);
            crowd[i] = new CrowdEntry { Radius = a.Radius, Avoids = a.AvoidOthers, Arrived = a.Arrived, Mobility = Mobility(a) };
            var p = a.Transform.Position;
            filed[i] = new Vector2(p.X, p.Z);
        }

        _hash.Build(count, 2f * maxRadius);

        var k = Math.Clamp(SeparationStiffness, 0f, 1f);
        Span<int> buckets = stackalloc int[9];
        ReadOnlySpan<Vector2> positions = filed;
        var items = _hash.Items;
        for (var i = 0; i < count; i++)
        {
            ref var ea = ref crowd[i];
            if (!ea.Avoids)
            {
                continue;
            }

            // The agents filed around this one, visited in the hash's order; each pair once, from its lower index
            // (a bucket lists its agents in ascending order, so the lower ones are skipped at once).
            var pa = positions[i];
            var mobileA = ea.Mobility;
            var widest = ea.Radius + maxRadius;
            var widest2 = widest * widest;
            var visited = _hash.Buckets(pa, buckets);
            for (var v = 0; v < visited; v++)
            {
                var bucket = buckets[v];
                var end = _hash.End(bucket);
                for (var slot = _hash.FirstAfter(bucket, i); slot < end; slot++)
                {
                    var bi = items[slot];

                    // Far neighbours are turned away on the hashed positions alone.
                    var pb = positions[bi];
                    var dx = pa.X - pb.X;
                    var dz = pa.Y - pb.Y;
                    var d2 = (dx * dx) + (dz * dz);
                    if (d2 >= widest2)
                    {
                        continue;
                    }

                    ref var eb = ref crowd[bi];
                    var reach = ea.Radius + eb.Radius;
                    if (!eb.Avoids || d2 >= reach * reach)
                    {
                        continue;
                    }

                    var d = MathF.Sqrt(d2);
                    Vector2 normal;
                    if (d > 1e-5f)
                    {
                        normal = new Vector2(dx / d, dz / d);
                    }
                    else
                    {
                        // Same spot: split along a direction that depends only on the pair, so runs replay alike.
                        var angle = ((i * 7919) + (bi * 104729)) % 360 * (MathF.PI / 180f);
                        normal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    }

                    var mobileB = eb.Mobility;
                    var push = (reach - d) * k / (mobileA + mobileB);
                    ea.Push += new Vector3(normal.X * push * mobileA, 0f, normal.Y * push * mobileA);
                    eb.Push -= new Vector3(normal.X * push * mobileB, 0f, normal.Y * push * mobileB);

                    // Arrival spreads through a crowd heading for one spot: touching a neighbour that arrived at the same place is arriving.
                    if (ea.Arrived != eb.Arrived)
                    {
                        var a = _agents[i];
                        var b = _agents[bi];
                        if (NavPath.FlatDistance(a.Destination, b.Destination) <= reach)
                        {
                            if (ea.Arrived && b.HasPath && !b.IsStopped)
                            {
                                b.Arrive(b.RemainingDistance);
                                eb.Arrived = true;
                                eb.Mobility = Mobility(b);
                            }
                            else if (eb.Arrived && a.HasPath && !a.IsStopped)
                            {
                                a.Arrive(a.RemainingDistance);
                                ea.Arrived = true;
                                ea.Mobility = Mobility(a);
                            }
                        }
                    }
                }
            }
        }

        for (var i = 0; i < count; i++)
        {
            _agents[i].Separation = crowd[i].Push;
        }
    }

    private static float Mobility(NavAgent a) => a.IsStopped || a.Arrived || !a.HasPath ? 0.25f : 1f;

    private static void Move(NavAgent a, NavGrid grid, float dt)
    {
        var t = a.Transform;
        var start = t.Position;
        var pos = start;
        var velocity = Vector3.Zero;
        if (a.HasPath && !a.IsStopped)
        {
            var path = a.Path;
            var last = path.Count - 1;
            var corner = Math.Min(Math.Max(a.Corner, 0), last);

            // Near a corner, take the next one as soon as it is in sight: agents jostled off the exact corner
            // point (a crowd rounding a wall) must not keep fighting each other for it.
            var near = MathF.Max(1f, 3f * a.Radius);
            while (corner < last && NavPath.FlatDistance(pos, path[corner]) <= near && grid.HasLineOfSight(pos, path[corner + 1]))
            {
                corner++;
            }

            a.Corner = corner;
            var remaining = NavPath.FlatDistance(pos, path[corner]) + path.RemainingFrom(corner);
            var travel = remaining - a.StoppingDistance;

            // An agent shoved well away from where it settled walks back.
            if (a.Arrived && remaining > a.ArrivedRemaining + a.Radius)
            {
                a.Arrived = false;
            }

            // In a crowd the last few centimetres may never come free: close enough while being pushed is there.
            if (!a.Arrived && (travel <= 1e-3f || (travel <= 0.25f * a.Radius && a.Separation != Vector3.Zero)))
            {
                a.Arrive(remaining);
            }
            else if (!a.Arrived)
            {
                // Accelerate up to the maximum speed, and brake in time for the end of the path.
                var current = a.Velocity.Length();
                var brake = MathF.Sqrt(2f * MathF.Max(a.Acceleration, 0.01f) * travel);
                var speed = MathF.Min(MathF.Min(current + (a.Acceleration * dt), a.Speed), MathF.Max(brake, a.Acceleration * dt));
                var budget = MathF.Min(speed * dt, travel);
                var dir = Vector3.Zero;
                while (budget > 1e-6f)
                {
                    var target = path[corner];
                    var to = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
                    var d = to.Length();
                    if (d > 1e-6f)
                    {
                        dir = to / d;
                    }

                    if (budget < d)
                    {
                        pos += dir * budget;
                        break;
                    }

                    pos = new Vector3(target.X, pos.Y, target.Z);
                    budget -= d;
                    if (corner == last)
                    {
                        break;
                    }

                    corner++;
                }

                a.Corner = corner;
                velocity = dir * speed;
                if (travel - (speed * dt) <= 1e-3f)
                {
                    a.Arrive(a.StoppingDistance);
                }
            }
        }

        pos += a.Separation;
        pos = Constrain(grid, start, pos);
        if (pos.X != start.X || pos.Z != start.Z)
        {
            t.Position = new Vector3(pos.X, start.Y, pos.Z);
        }

        a.Velocity = velocity;
        if (a.UpdateRotation && velocity.LengthSquared() > 1e-4f)
        {
            t.Rotation = MathUtil.RotateTowards(t.Rotation, MathUtil.YawRotation(velocity), a.AngularSpeed * dt);
        }
    }

    /// <summary>Never steps from a walkable cell into a blocked one: slides along the blocked side instead.</summary>
    private static Vector3 Constrain(NavGrid grid, Vector3 from, Vector3 to)
    {
        if (grid.IsWalkable(to) || !grid.IsWalkable(from))
        {
            return to;
        }

        var slideX = new Vector3(to.X, to.Y, from.Z);
        if (grid.IsWalkable(slideX))
        {
            return slideX;
        }

        var slideZ = new Vector3(from.X, to.Y, to.Z);
        return grid.IsWalkable(slideZ) ? slideZ : from;
    }

    private static void BlockFootprint(NavGrid grid, Collider c)
    {
        ref readonly var s = ref c.Shape;
        if (s.Kind == ShapeKind.Round)
        {
            grid.BlockCircle(s.Center, s.Radius);
        }
        else
        {
            grid.BlockBox(s.Center, s.Half * 2f, s.Cos, s.Sin);
        }
    }

    private struct CrowdEntry
    {
        public Vector3 Push;
        public float Radius;
        public float Mobility;
        public bool Avoids;
        public bool Arrived;
    }
}
