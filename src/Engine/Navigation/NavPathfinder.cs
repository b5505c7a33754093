using System.Numerics;

namespace Holdout.Engine.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past a blocked corner) with a binary heap, then
/// line-of-sight smoothing. Every array is sized to the grid once; a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int[] _heapNode = new int[256];
    private float[] _heapKey = new float[256];
    private int[] _cells = new int[256];
    private int _heapCount;
    private int _generation;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.CellCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
    }

    /// <summary>Cells expanded by the last search (for measurements).</summary>
    public int LastExpanded { get; private set; }

    public NavPathStatus Find(Vector3 from, Vector3 to, NavPath path)
    {
        var grid = _grid;
        if (grid.WalkableCount == 0)
        {
            path.Fail(NavPathError.NoWalkableCell);
            return path.Status;
        }

        if (!grid.Contains(from))
        {
            path.Fail(NavPathError.StartOutsideGrid);
            return path.Status;
        }

        if (!grid.Contains(to))
        {
            path.Fail(NavPathError.DestinationOutsideGrid);
            return path.Status;
        }

        // Start: the agent's cell, or the nearest walkable one when it stands in a blocked cell.
        grid.TryProject(from, -1, out var startPoint, out var startCell);
        var region = grid.RegionOf(startCell);

        var status = ResolveGoal(to, from, region, out var goalPoint, out var goalCell);

        var cellCount = Search(startCell, goalCell);
        path.Clear();
        path.Status = status;
        path.Add(from);
        path.Add(startPoint);
        Smooth(startPoint, goalPoint, cellCount, path);
        path.Measure();
        return status;
    }

    /// <summary>
    /// Where a path to <paramref name="to"/> ends. A walkable destination is kept. One inside a blocked area
    /// (the middle of a house) becomes the first walkable point on the way back towards the start, that is the
    /// wall facing the agent, or else the walkable point nearest to it. When the agent's region cannot reach
    /// it, the path is partial and ends at the nearest point the agent can reach.
    /// </summary>
    private NavPathStatus ResolveGoal(Vector3 to, Vector3 from, int region, out Vector3 goal, out int goalCell)
    {
        var grid = _grid;
        grid.TryGetCell(to, out var gx, out var gz);
        var index = gx + (gz * grid.Width);
        if (grid.Walkable[index])
        {
            if (grid.RegionOf(index) == region)
            {
                goal = to;
                goalCell = index;
                return NavPathStatus.Complete;
            }
        }
        else
        {
            var length = NavPath.FlatDistance(to, from);
            var step = grid.CellSize * 0.5f;
            for (var d = step; d < length; d += step)
            {
                var p = Vector3.Lerp(to, from, d / length);
                if (grid.TryGetCell(p, out var x, out var z) && grid.Walkable[x + (z * grid.Width)])
                {
                    var cell = x + (z * grid.Width);
                    if (grid.RegionOf(cell) != region)
                    {
                        break;
                    }

                    goal = grid.ClampIntoCell(to, x, z);
                    goalCell = cell;
                    return NavPathStatus.Complete;
                }
            }

            grid.TryProject(to, -1, out goal, out goalCell);
            if (grid.RegionOf(goalCell) == region)
            {
                return NavPathStatus.Complete;
            }
        }

        grid.TryProject(to, region, out goal, out goalCell);
        return NavPathStatus.Partial;
    }

    private int Search(int start, int goal)
    {
        var w = _grid.Width;
        var walk = _grid.Walkable;
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        var gen = _generation;
        var gx = goal % w;
        var gz = goal / w;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        var expanded = 0;
        var depth = _grid.Depth;
        while (_heapCount > 0)
        {
            var node = Pop();
            if (_closed[node] == gen)
            {
                continue;
            }

            _closed[node] = gen;
            expanded++;
            if (node == goal)
            {
                break;
            }

            var x = node % w;
            var z = node / w;
            var g0 = _g[node];
            var left = x > 0 && walk[node - 1];
            var right = x < w - 1 && walk[node + 1];
            var down = z > 0 && walk[node - w];
            var up = z < depth - 1 && walk[node + w];
            if (left)
            {
                Relax(node, node - 1, g0 + 1f, x - 1, z, gx, gz, gen);
            }

            if (right)
            {
                Relax(node, node + 1, g0 + 1f, x + 1, z, gx, gz, gen);
            }

            if (down)
            {
                Relax(node, node - w, g0 + 1f, x, z - 1, gx, gz, gen);
            }

            if (up)
            {
                Relax(node, node + w, g0 + 1f, x, z + 1, gx, gz, gen);
            }

            if (left && down && walk[node - w - 1])
            {
                Relax(node, node - w - 1, g0 + Diagonal, x - 1, z - 1, gx, gz, gen);
            }

            if (right && down && walk[node - w + 1])
            {
                Relax(node, node - w + 1, g0 + Diagonal, x + 1, z - 1, gx, gz, gen);
            }

            if (left && up && walk[node + w - 1])
            {
                Relax(node, node + w - 1, g0 + Diagonal, x - 1, z + 1, gx, gz, gen);
            }

            if (right && up && walk[node + w + 1])
            {
                Relax(node, node + w + 1, g0 + Diagonal, x + 1, z + 1, gx, gz, gen);
            }
        }

        LastExpanded = expanded;

        // Walk back from the goal; the goal is always reachable here (same region).
        var count = 0;
        for (var c = goal; c >= 0; c = _parent[c])
        {
            if (count == _cells.Length)
            {
                Array.Resize(ref _cells, count * 2);
            }

            _cells[count++] = c;
            if (c == start)
            {
                break;
            }
        }

        Array.Reverse(_cells, 0, count);
        return count;
    }

    private void Relax(int from, int to, float g, int x, int z, int gx, int gz, int gen)
    {
        if (_closed[to] == gen || (_seen[to] == gen && g >= _g[to]))
        {
            return;
        }

        _seen[to] = gen;
        _g[to] = g;
        _parent[to] = from;

        // A touch of extra weight on the estimate breaks ties towards the goal, which saves many expansions in the open.
        Push(to, g + (Heuristic(x, z, gx, gz) * 1.001f));
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + ((Diagonal - 2f) * Math.Min(dx, dz));
    }

    /// <summary>String-pulls the cell path: keeps a cell only where the straight line from the last kept point is blocked.</summary>
    private void Smooth(Vector3 startPoint, Vector3 goalPoint, int count, NavPath path)
    {
        var grid = _grid;
        var y = grid.Height;
        var anchor = startPoint;
        for (var i = 1; i < count - 1; i++)
        {
            var next = i + 1 == count - 1 ? goalPoint : Center(_cells[i + 1], y);
            if (!grid.HasLineOfSight(anchor, next))
            {
                var corner = Center(_cells[i], y);
                path.Add(corner);
                anchor = corner;
            }
        }

        path.Add(goalPoint);
    }

    private Vector3 Center(int cell, float y) => _grid.CellCenter(cell % _grid.Width, cell / _grid.Width, y);

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapNode[i] = _heapNode[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        var top = _heapNode[0];
        var last = --_heapCount;
        if (last == 0)
        {
            return top;
        }

        var node = _heapNode[last];
        var key = _heapKey[last];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= key)
            {
                break;
            }

            _heapNode[i] = _heapNode[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        _heapNode[i] = node;
        _heapKey[i] = key;
        return top;
    }
}
