using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Navigation;

/// <summary>
/// A* over the grid's cells (8 neighbours, no cutting past a blocked corner) with a binary heap that
/// lowers keys in place, then line-of-sight smoothing. Every array is sized to the grid once; a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly Node[] _nodes;
    private HeapItem[] _heap = new HeapItem[256];
    private int[] _cells = new int[256];
    private int _heapCount;
    private int _generation;
    private float _weight;

    public NavPathfinder(NavGrid grid)
    {
        _grid = grid;
        _nodes = new Node[grid.CellCount];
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
        var nodes = _nodes;

        // Each search owns two stamps: seen (g and parent are valid) and closed. Stale stamps mean "unvisited".
        _generation += 2;
        if (_generation >= int.MaxValue - 2)
        {
            Array.Clear(nodes);
            _generation = 2;
        }

        var open = _generation;
        var closed = _generation + 1;
        var gx = goal % w;
        var gz = goal / w;
        _weight = _grid.SearchWeight;
        _heapCount = 0;
        nodes[start] = new Node { G = 0f, Parent = -1, Stamp = open, HeapIndex = -1 };
        Push(start, start % w, start / w, Heuristic(start % w, start / w, gx, gz));
        var expanded = 0;
        var depth = _grid.Depth;
        while (_heapCount > 0)
        {
            var item = Pop();
            var node = item.Node;
            ref var current = ref nodes[node];
            current.Stamp = closed;
            expanded++;
            if (node == goal)
            {
                break;
            }

            int x = item.X;
            int z = item.Z;
            var g0 = current.G;
            var left = x > 0 && walk[node - 1];
            var right = x < w - 1 && walk[node + 1];
            var down = z > 0 && walk[node - w];
            var up = z < depth - 1 && walk[node + w];
            if (left)
            {
                Relax(nodes, node, node - 1, g0 + 1f, x - 1, z, gx, gz, open, closed);
            }

            if (right)
            {
                Relax(nodes, node, node + 1, g0 + 1f, x + 1, z, gx, gz, open, closed);
            }

            if (down)
            {
                Relax(nodes, node, node - w, g0 + 1f, x, z - 1, gx, gz, open, closed);
            }

            if (up)
            {
                Relax(nodes, node, node + w, g0 + 1f, x, z + 1, gx, gz, open, closed);
            }

            if (left && down && walk[node - w - 1])
            {
                Relax(nodes, node, node - w - 1, g0 + Diagonal, x - 1, z - 1, gx, gz, open, closed);
            }

            if (right && down && walk[node - w + 1])
            {
                Relax(nodes, node, node - w + 1, g0 + Diagonal, x + 1, z - 1, gx, gz, open, closed);
            }

            if (left && up && walk[node + w - 1])
            {
                Relax(nodes, node, node + w - 1, g0 + Diagonal, x - 1, z + 1, gx, gz, open, closed);
            }

            if (right && up && walk[node + w + 1])
            {
                Relax(nodes, node, node + w + 1, g0 + Diagonal, x + 1, z + 1, gx, gz, open, closed);
            }
        }

        LastExpanded = expanded;

        // Walk back from the goal; the goal is always reachable here (same region).
        var count = 0;
        for (var c = goal; c >= 0; c = nodes[c].Parent)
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(Node[] nodes, int from, int to, float g, int x, int z, int gx, int gz, int open, int closed)
    {
        ref var n = ref nodes[to];
        if (n.Stamp == closed || (n.Stamp == open && g >= n.G))
        {
            return;
        }

        if (n.Stamp != open)
        {
            n.HeapIndex = -1;
        }

        n.Stamp = open;
        n.G = g;
        n.Parent = from;

        Push(to, x, z, g + (Heuristic(x, z, gx, gz) * _weight));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>Adds a node to the open heap, or moves it up when it got a better key (each node is in the heap once).</summary>
    private void Push(int node, int x, int z, float key)
    {
        var nodes = _nodes;
        var i = nodes[node].HeapIndex;
        if (i < 0)
        {
            if (_heapCount == _heap.Length)
            {
                Array.Resize(ref _heap, _heapCount * 2);
            }

            i = _heapCount++;
        }

        var heap = _heap;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (heap[parent].Key <= key)
            {
                break;
            }

            heap[i] = heap[parent];
            nodes[heap[i].Node].HeapIndex = i;
            i = parent;
        }

        heap[i] = new HeapItem(key, node, (short)x, (short)z);
        nodes[node].HeapIndex = i;
    }

    private HeapItem Pop()
    {
        var heap = _heap;
        var nodes = _nodes;
        var top = heap[0];
        var last = --_heapCount;
        if (last == 0)
        {
            return top;
        }

        var item = heap[last];
        var i = 0;
        while (true)
        {
            var child = (2 * i) + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && heap[child + 1].Key < heap[child].Key)
            {
                child++;
            }

            if (heap[child].Key >= item.Key)
            {
                break;
            }

            heap[i] = heap[child];
            nodes[heap[i].Node].HeapIndex = i;
            i = child;
        }

        heap[i] = item;
        nodes[item.Node].HeapIndex = i;
        return top;
    }

    private struct Node
    {
        public float G;
        public int Parent;
        public int Stamp;
        public int HeapIndex;
    }

    /// <summary>An open cell with its key; it carries its coordinates so popping needs no division.</summary>
    private readonly record struct HeapItem(float Key, int Node, short X, short Z);
}
