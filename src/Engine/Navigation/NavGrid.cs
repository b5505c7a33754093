using System.Numerics;

namespace Holdout.Engine.Navigation;

/// <summary>
/// The walkable grid of a level: square cells over the ground plane (x, z) from <see cref="Min"/>, each
/// walkable or blocked. Static blockers are baked in once; obstacles carve and restore cells at run time.
/// Blocked areas are grown by <see cref="AgentRadius"/>, so a path through walkable cells keeps an agent's
/// body clear of walls. Every change bumps <see cref="Version"/> and is remembered with the cell rectangle it
/// touched, so agents can tell whether their path is affected.
/// </summary>
public sealed class NavGrid
{
    private const int ChangeLogSize = 32;

    private readonly byte[] _static;
    private readonly ushort[] _carved;
    private readonly bool[] _walkable;
    private readonly int[] _region;
    private readonly GridChange[] _changes = new GridChange[ChangeLogSize];
    private int _changeCount;
    private int _regionsVersion = -1;
    private int _largestRegion = -1;
    // Made with the grid: the first labelling comes when a fence first changes the grid, in the middle of play.
    private readonly int[] _floodQueue;
    private NavPathfinder? _pathfinder;
    private float _searchWeight = 1.3f;

    public NavGrid(float minX, float minZ, int width, int depth, float cellSize, float agentRadius = 0f, float height = 0f)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The navigation cell size must be a finite number above 0.");
        }

        if (!(agentRadius >= 0f) || float.IsInfinity(agentRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "The navigation agent radius must be a finite number of at least 0.");
        }

        if (width < 1 || depth < 1 || width > short.MaxValue || depth > short.MaxValue || (long)width * depth > 16_000_000)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A navigation grid needs 1 to 16 million cells, at most 32767 a side (got {width} x {depth}).");
        }

        if (!float.IsFinite(minX) || !float.IsFinite(minZ) || !float.IsFinite(height))
        {
            throw new ArgumentOutOfRangeException(nameof(minX), "The navigation grid's corner and height must be finite.");
        }

        Min = new Vector2(minX, minZ);
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Height = height;
        var n = width * depth;
        _static = new byte[n];
        _carved = new ushort[n];
        _walkable = new bool[n];
        _region = new int[n];
        _floodQueue = new int[n];
        Array.Fill(_walkable, true);
        WalkableCount = n;
    }

    /// <summary>A grid covering the rectangle from <paramref name="min"/> to <paramref name="max"/> (x and z; y ignored).</summary>
    public static NavGrid FromBounds(Vector3 min, Vector3 max, float cellSize, float agentRadius = 0f)
    {
        if (!(max.X > min.X) || !(max.Z > min.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(max), $"Navigation bounds are empty or inverted: {min} to {max}.");
        }

        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The navigation cell size must be a finite number above 0.");
        }

        var w = (int)MathF.Ceiling(((max.X - min.X) / cellSize) - 1e-4f);
        var d = (int)MathF.Ceiling(((max.Z - min.Z) / cellSize) - 1e-4f);
        return new NavGrid(min.X, min.Z, Math.Max(1, w), Math.Max(1, d), cellSize, agentRadius, min.Y);
    }

    /// <summary>Corner of cell (0, 0): the smallest x and z.</summary>
    public Vector2 Min { get; }

    public Vector2 Max => Min + (new Vector2(Width, Depth) * CellSize);

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public float AgentRadius { get; }

    /// <summary>Height of the walkable plane; path corners keep the agent's own height.</summary>
    public float Height { get; }

    public int CellCount => Width * Depth;

    public int WalkableCount { get; private set; }

    /// <summary>
    /// How strongly the path search leans towards the goal (1: always the shortest cell path). Above 1 it
    /// expands far fewer cells where walls stand across the straight line, and may settle for a way round up
    /// to that factor longer before smoothing; on the benchmark level 1.3 is six times faster than 1 and its
    /// path 5 % longer.
    /// </summary>
    public float SearchWeight
    {
        get => _searchWeight;
        set
        {
            if (!(value >= 1f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(SearchWeight), value, "The path search weight must be a finite number of at least 1.");
            }

            _searchWeight = value;
        }
    }

    /// <summary>Bumped by every change of walkability.</summary>
    public int Version { get; private set; }

    internal bool[] Walkable => _walkable;

    internal NavPathfinder Pathfinder => _pathfinder ??= new NavPathfinder(this);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Z >= Min.Y && p.X < Max.X && p.Z < Max.Y;

    public bool TryGetCell(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - Min.X) / CellSize);
        z = (int)MathF.Floor((p.Z - Min.Y) / CellSize);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Z) || x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            x = z = -1;
            return false;
        }

        return true;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[x + (z * Width)];

    public bool IsWalkable(Vector3 p) => TryGetCell(p, out var x, out var z) && _walkable[x + (z * Width)];

    public Vector3 CellCenter(int x, int z, float y) => new(Min.X + ((x + 0.5f) * CellSize), y, Min.Y + ((z + 0.5f) * CellSize));

    // ---- static blockers (baking) ----

    /// <summary>Blocks an axis-aligned rectangle (x and z of the corners), grown by the agent radius.</summary>
    public void BlockRect(Vector3 min, Vector3 max) =>
        BlockBox((min + max) * 0.5f, Vector3.Abs(max - min), 1f, 0f);

    /// <summary>Blocks a box of <paramref name="size"/> turned by <paramref name="yawDegrees"/>, grown by the agent radius.</summary>
    public void BlockBox(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        var yaw = yawDegrees * (MathF.PI / 180f);
        BlockBox(center, size, MathF.Cos(yaw), MathF.Sin(yaw));
    }

    /// <summary>Blocks a disc, grown by the agent radius.</summary>
    public void BlockCircle(Vector3 center, float radius)
    {
        if (!(radius >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A blocked circle needs a radius of at least 0.");
        }

        var fp = Footprint.Circle(center, radius + AgentRadius);
        BlockFootprint(fp);
    }

    internal void BlockBox(Vector3 center, Vector3 size, float cos, float sin)
    {
        if (!(size.X >= 0f && size.Z >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A blocked box needs a size of at least 0.");
        }

        BlockFootprint(Footprint.Box(center, new Vector2(size.X * 0.5f, size.Z * 0.5f), cos, sin, AgentRadius));
    }

    private void BlockFootprint(in Footprint fp)
    {
        CellRange(fp, out var x0, out var z0, out var x1, out var z1);
        var changed = false;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var i = x + (z * Width);
                if (_static[i] == 0 && fp.Contains(CellCenter(x, z, 0f)))
                {
                    _static[i] = 1;
                    RefreshCell(i);
                    changed = true;
                }
            }
        }

        if (changed)
        {
            LogChange(x0, z0, x1, z1, blocked: true);
        }
    }

    // ---- carving ----

    /// <summary>Carves a yaw box grown by the agent radius; writes the cells it took into <paramref name="cells"/>.</summary>
    internal int Carve(Vector3 center, Vector2 half, float cos, float sin, ref int[] cells)
    {
        var fp = Footprint.Box(center, half, cos, sin, AgentRadius);
        CellRange(fp, out var x0, out var z0, out var x1, out var z1);
        var count = 0;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!fp.Contains(CellCenter(x, z, 0f)))
                {
                    continue;
                }

                if (count == cells.Length)
                {
                    Array.Resize(ref cells, Math.Max(16, cells.Length * 2));
                }

                var i = x + (z * Width);
                cells[count++] = i;
                _carved[i]++;
                RefreshCell(i);
            }
        }

        if (count > 0)
        {
            LogChange(x0, z0, x1, z1, blocked: true);
        }

        return count;
    }

    internal void Uncarve(int[] cells, int count)
    {
        if (count == 0)
        {
            return;
        }

        int minX = int.MaxValue, minZ = int.MaxValue, maxX = -1, maxZ = -1;
        for (var k = 0; k < count; k++)
        {
            var i = cells[k];
            if (_carved[i] > 0)
            {
                _carved[i]--;
            }

            RefreshCell(i);
            var x = i % Width;
            var z = i / Width;
            minX = Math.Min(minX, x);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxZ = Math.Max(maxZ, z);
        }

        LogChange(minX, minZ, maxX, maxZ, blocked: false);
    }

    private void RefreshCell(int i)
    {
        var walk = _static[i] == 0 && _carved[i] == 0;
        if (walk != _walkable[i])
        {
            _walkable[i] = walk;
            WalkableCount += walk ? 1 : -1;
        }
    }

    private void LogChange(int minX, int minZ, int maxX, int maxZ, bool blocked)
    {
        Version++;
        _changes[Version % ChangeLogSize] = new GridChange(Version, minX, minZ, maxX, maxZ, blocked);
        _changeCount = Math.Min(_changeCount + 1, ChangeLogSize);
    }

    /// <summary>Marks a bake step as a change of the whole grid.</summary>
    internal void MarkAllChanged() => LogChange(0, 0, Width - 1, Depth - 1, blocked: false);

    /// <summary>
    /// The changes made after <paramref name="sinceVersion"/>. False when they are no longer all remembered
    /// (the caller should assume everything changed).
    /// </summary>
    internal bool TryGetChangesSince(int sinceVersion, out int first, out int last)
    {
        first = sinceVersion + 1;
        last = Version;
        return Version - sinceVersion <= _changeCount;
    }

    internal ref readonly GridChange Change(int version) => ref _changes[version % ChangeLogSize];

    private void CellRange(in Footprint fp, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((fp.Center.X - fp.Extent.X - Min.X) / CellSize));
        z0 = Math.Max(0, (int)MathF.Floor((fp.Center.Z - fp.Extent.Y - Min.Y) / CellSize));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((fp.Center.X + fp.Extent.X - Min.X) / CellSize));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((fp.Center.Z + fp.Extent.Y - Min.Y) / CellSize));
    }

    /// <summary>A blocked area on the ground: a yaw rectangle with rounded growth, or a disc.</summary>
    private readonly struct Footprint
    {
        public readonly Vector3 Center;
        public readonly Vector2 Half;
        public readonly Vector2 Extent;
        public readonly float Cos;
        public readonly float Sin;
        public readonly float Grow;
        public readonly bool IsCircle;

        private Footprint(Vector3 center, Vector2 half, float cos, float sin, float grow, bool circle)
        {
            Center = center;
            Half = half;
            Cos = cos;
            Sin = sin;
            Grow = grow;
            IsCircle = circle;
            var ac = MathF.Abs(cos);
            var asn = MathF.Abs(sin);
            Extent = circle ? half : new Vector2((ac * half.X) + (asn * half.Y) + grow, (asn * half.X) + (ac * half.Y) + grow);
        }

        public static Footprint Box(Vector3 center, Vector2 half, float cos, float sin, float grow) => new(center, half, cos, sin, grow, false);

        public static Footprint Circle(Vector3 center, float radius) => new(center, new Vector2(radius, radius), 1f, 0f, 0f, true);

        public bool Contains(Vector3 p)
        {
            var cx = p.X - Center.X;
            var cz = p.Z - Center.Z;
            if (IsCircle)
            {
                return (cx * cx) + (cz * cz) <= Half.X * Half.X;
            }

            var ox = MathF.Max(MathF.Abs((cx * Cos) - (cz * Sin)) - Half.X, 0f);
            var oz = MathF.Max(MathF.Abs((cx * Sin) + (cz * Cos)) - Half.Y, 0f);
            return (ox * ox) + (oz * oz) <= (Grow * Grow) + 1e-6f;
        }
    }

    // ---- regions, projection, line of sight ----

    /// <summary>Connected region of a walkable cell (cells of one region reach each other), -1 for a blocked one.</summary>
    internal int RegionOf(int index)
    {
        if (_regionsVersion != Version)
        {
            LabelRegions();
        }

        return _region[index];
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> among the cells of the grid's largest connected region
    /// (the open ground, not a pocket walled off by scenery or a fence); p itself when it lies there. False when
    /// the grid has no walkable cell.
    /// </summary>
    public bool TryProjectToLargestRegion(Vector3 p, out Vector3 projected)
    {
        if (_regionsVersion != Version)
        {
            LabelRegions();
        }

        return TryProject(p, _largestRegion, out projected, out _);
    }

    private void LabelRegions()
    {
        _regionsVersion = Version;
        _largestRegion = -1;
        var largestSize = 0;
        Array.Fill(_region, -1);

        var next = 0;
        for (var start = 0; start < _region.Length; start++)
        {
            if (!_walkable[start] || _region[start] >= 0)
            {
                continue;
            }

            var head = 0;
            var tail = 0;
            _floodQueue[tail++] = start;
            _region[start] = next;
            while (head < tail)
            {
                var i = _floodQueue[head++];
                var x = i % Width;
                if (x > 0)
                {
                    Flood(i - 1, next, ref tail);
                }

                if (x < Width - 1)
                {
                    Flood(i + 1, next, ref tail);
                }

                if (i >= Width)
                {
                    Flood(i - Width, next, ref tail);
                }

                if (i + Width < _region.Length)
                {
                    Flood(i + Width, next, ref tail);
                }
            }

            // The queue held every cell of the region once.
            if (tail > largestSize)
            {
                largestSize = tail;
                _largestRegion = next;
            }

            next++;
        }
    }

    private void Flood(int i, int region, ref int tail)
    {
        if (_walkable[i] && _region[i] < 0)
        {
            _region[i] = region;
            _floodQueue[tail++] = i;
        }
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (p itself when its cell is walkable), optionally only
    /// among the cells of one region. False when no such cell exists.
    /// </summary>
    public bool TryProject(Vector3 p, out Vector3 projected) => TryProject(p, -1, out projected, out _);

    internal bool TryProject(Vector3 p, int region, out Vector3 projected, out int cell)
    {
        projected = p;
        cell = -1;
        if (WalkableCount == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Z))
        {
            return false;
        }

        var cx = Math.Clamp((int)MathF.Floor((p.X - Min.X) / CellSize), 0, Width - 1);
        var cz = Math.Clamp((int)MathF.Floor((p.Z - Min.Y) / CellSize), 0, Depth - 1);
        var startIndex = cx + (cz * Width);
        if (Contains(p) && _walkable[startIndex] && (region < 0 || RegionOf(startIndex) == region))
        {
            cell = startIndex;
            return true;
        }

        var best = float.PositiveInfinity;
        var bestCell = -1;
        var maxRing = Math.Max(Width, Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Any cell on this ring is at least (ring - 1) cells away from p's cell edge.
            var bound = (ring - 1) * CellSize;
            if (bestCell >= 0 && bound * bound > best)
            {
                break;
            }

            var x0 = cx - ring;
            var x1 = cx + ring;
            var z0 = cz - ring;
            var z1 = cz + ring;
            for (var z = Math.Max(0, z0); z <= Math.Min(Depth - 1, z1); z++)
            {
                var edgeRow = z == z0 || z == z1;
                var step = edgeRow ? 1 : Math.Max(1, x1 - x0);
                for (var x = x0; x <= x1; x += step)
                {
                    if (x < 0 || x >= Width)
                    {
                        continue;
                    }

                    var i = x + (z * Width);
                    if (!_walkable[i] || (region >= 0 && RegionOf(i) != region))
                    {
                        continue;
                    }

                    var q = ClampIntoCell(p, x, z);
                    var d = ((q.X - p.X) * (q.X - p.X)) + ((q.Z - p.Z) * (q.Z - p.Z));
                    if (d < best || (d == best && i < bestCell))
                    {
                        best = d;
                        bestCell = i;
                    }
                }
            }
        }

        if (bestCell < 0)
        {
            return false;
        }

        cell = bestCell;
        projected = ClampIntoCell(p, bestCell % Width, bestCell / Width);
        return true;
    }

    /// <summary>The point of a cell nearest to p, kept a hair inside so it maps back to the same cell.</summary>
    internal Vector3 ClampIntoCell(Vector3 p, int x, int z)
    {
        var inset = CellSize * 1e-3f;
        var minX = Min.X + (x * CellSize);
        var minZ = Min.Y + (z * CellSize);
        return new Vector3(
            Math.Clamp(p.X, minX + inset, minX + CellSize - inset),
            p.Y,
            Math.Clamp(p.Z, minZ + inset, minZ + CellSize - inset));
    }

    /// <summary>True when every cell the straight segment from a to b passes through is walkable (corners included).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        var ax = (a.X - Min.X) / CellSize;
        var az = (a.Z - Min.Y) / CellSize;
        var bx = (b.X - Min.X) / CellSize;
        var bz = (b.Z - Min.Y) / CellSize;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if (!IsWalkable(x, z) || !IsWalkable(endX, endZ))
        {
            return false;
        }

        var dx = bx - ax;
        var dz = bz - az;
        var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            var diff = tMaxX - tMaxZ;
            if (MathF.Abs(diff) < 1e-6f)
            {
                // Through a corner: both side cells must be open (no squeezing between two blocked cells).
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (diff < 0)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (!IsWalkable(x, z))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Finds a path on this grid into <paramref name="path"/> (see <see cref="NavPath"/> for the rules).</summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path) => Pathfinder.Find(from, to, path);

    internal readonly record struct GridChange(int Version, int MinX, int MinZ, int MaxX, int MaxZ, bool Blocked);
}
