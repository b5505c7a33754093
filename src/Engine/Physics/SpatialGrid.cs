namespace Holdout.Engine.Physics;

/// <summary>
/// Uniform-grid broad phase over the ground plane (x, z). Columns are unbounded in height, which suits the
/// upward area query. Cells hash into a fixed table of buckets, so the world needs no bounds; a bucket shared
/// by two cells only adds candidates that the exact test rejects. Colliders spanning many cells (the ground,
/// big walls) sit in a separate list that every query visits.
/// </summary>
internal sealed class SpatialGrid
{
    private const int LargeCellLimit = 64;
    private const int CoordinateLimit = 1 << 20;

    private readonly int[]?[] _items;
    private readonly int[] _counts;
    private readonly int _mask;
    private int[] _large = new int[8];
    private Collider[] _largeOwners = new Collider[8];
    private int _largeCount;

    public SpatialGrid(float cellSize, int bucketCount = 4096)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        _items = new int[bucketCount][];
        _counts = new int[bucketCount];
        _mask = bucketCount - 1;
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    public int Cell(float coordinate)
    {
        var c = MathF.Floor(coordinate * InverseCellSize);
        return c < -CoordinateLimit ? -CoordinateLimit : c > CoordinateLimit ? CoordinateLimit : (int)c;
    }

    /// <summary>Number of cells a rectangle covers (long: a huge query must not overflow).</summary>
    public long CellCount(float minX, float minZ, float maxX, float maxZ) =>
        ((long)(Cell(maxX) - Cell(minX)) + 1) * ((long)(Cell(maxZ) - Cell(minZ)) + 1);

    public void Insert(Collider c)
    {
        var b = c.Shape.Bounds;
        var x0 = Cell(b.Min.X);
        var z0 = Cell(b.Min.Z);
        var x1 = Cell(b.Max.X);
        var z1 = Cell(b.Max.Z);
        c.GridMinX = x0;
        c.GridMinZ = z0;
        c.GridMaxX = x1;
        c.GridMaxZ = z1;
        if (((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1) > LargeCellLimit)
        {
            c.GridLarge = true;
            if (_largeCount == _large.Length)
            {
                Array.Resize(ref _large, _large.Length * 2);
                Array.Resize(ref _largeOwners, _large.Length);
            }

            c.GridSlot = _largeCount;
            _largeOwners[_largeCount] = c;
            _large[_largeCount++] = c.Id;
            return;
        }

        c.GridLarge = false;
        c.GridSlot = 0;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                Add(Bucket(x, z), c.Id);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (c.GridSlot < 0)
        {
            return;
        }

        if (c.GridLarge)
        {
            var last = _largeOwners[--_largeCount];
            _largeOwners[c.GridSlot] = last;
            _large[c.GridSlot] = last.Id;
            last.GridSlot = c.GridSlot;
            _largeOwners[_largeCount] = null!;
        }
        else
        {
            for (var x = c.GridMinX; x <= c.GridMaxX; x++)
            {
                for (var z = c.GridMinZ; z <= c.GridMaxZ; z++)
                {
                    RemoveOne(Bucket(x, z), c.Id);
                }
            }
        }

        c.GridSlot = -1;
    }

    /// <summary>Re-files a collider whose shape changed; nothing to do while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.GridSlot < 0)
        {
            return;
        }

        var b = c.Shape.Bounds;
        if (!c.GridLarge && Cell(b.Min.X) == c.GridMinX && Cell(b.Min.Z) == c.GridMinZ && Cell(b.Max.X) == c.GridMaxX && Cell(b.Max.Z) == c.GridMaxZ)
        {
            return;
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>Appends the id of every collider filed in the rectangle's cells (plus the large ones) once, marked with <paramref name="stamp"/>.</summary>
    public void Gather(float minX, float minZ, float maxX, float maxZ, int stamp, int[] stamps, ref int[] into, ref int count)
    {
        var x0 = Cell(minX);
        var z0 = Cell(minZ);
        var x1 = Cell(maxX);
        var z1 = Cell(maxZ);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var bucket = Bucket(x, z);
                var items = _items[bucket];
                var n = _counts[bucket];
                for (var i = 0; i < n; i++)
                {
                    var id = items![i];
                    if (stamps[id] != stamp)
                    {
                        stamps[id] = stamp;
                        Append(ref into, ref count, id);
                    }
                }
            }
        }

        for (var i = 0; i < _largeCount; i++)
        {
            var id = _large[i];
            if (stamps[id] != stamp)
            {
                stamps[id] = stamp;
                Append(ref into, ref count, id);
            }
        }
    }

    private static void Append(ref int[] into, ref int count, int id)
    {
        if (count == into.Length)
        {
            Array.Resize(ref into, into.Length * 2);
        }

        into[count++] = id;
    }

    private int Bucket(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;

    private void Add(int bucket, int id)
    {
        var items = _items[bucket];
        var n = _counts[bucket];
        if (items is null)
        {
            items = _items[bucket] = new int[4];
        }
        else if (n == items.Length)
        {
            Array.Resize(ref items, n * 2);
            _items[bucket] = items;
        }

        items[n] = id;
        _counts[bucket] = n + 1;
    }

    private void RemoveOne(int bucket, int id)
    {
        var items = _items[bucket]!;
        var n = _counts[bucket];
        for (var i = 0; i < n; i++)
        {
            if (items[i] == id)
            {
                items[i] = items[n - 1];
                _counts[bucket] = n - 1;
                return;
            }
        }
    }
}
