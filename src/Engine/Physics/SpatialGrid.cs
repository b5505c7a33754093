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

    private readonly Collider[]?[] _items;
    private readonly int[] _counts;
    private readonly int _mask;
    private Collider[] _large = new Collider[8];
    private int _largeCount;

    public SpatialGrid(float cellSize, int bucketCount = 4096)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        _items = new Collider[bucketCount][];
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
            }

            c.GridSlot = _largeCount;
            _large[_largeCount++] = c;
            return;
        }

        c.GridLarge = false;
        c.GridSlot = 0;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                Add(Bucket(x, z), c);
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
            var last = _large[--_largeCount];
            _large[c.GridSlot] = last;
            last.GridSlot = c.GridSlot;
            _large[_largeCount] = null!;
        }
        else
        {
            for (var x = c.GridMinX; x <= c.GridMaxX; x++)
            {
                for (var z = c.GridMinZ; z <= c.GridMaxZ; z++)
                {
                    RemoveOne(Bucket(x, z), c);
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

    /// <summary>Appends every collider filed in the rectangle's cells (plus the large ones) once, marked with <paramref name="stamp"/>.</summary>
    public void Gather(float minX, float minZ, float maxX, float maxZ, int stamp, ref Collider[] into, ref int count)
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
                    var c = items![i];
                    if (c.QueryStamp != stamp)
                    {
                        c.QueryStamp = stamp;
                        Append(ref into, ref count, c);
                    }
                }
            }
        }

        for (var i = 0; i < _largeCount; i++)
        {
            var c = _large[i];
            if (c.QueryStamp != stamp)
            {
                c.QueryStamp = stamp;
                Append(ref into, ref count, c);
            }
        }
    }

    internal static void Append(ref Collider[] into, ref int count, Collider c)
    {
        if (count == into.Length)
        {
            Array.Resize(ref into, into.Length * 2);
        }

        into[count++] = c;
    }

    private int Bucket(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;

    private void Add(int bucket, Collider c)
    {
        var items = _items[bucket];
        var n = _counts[bucket];
        if (items is null)
        {
            items = _items[bucket] = new Collider[4];
        }
        else if (n == items.Length)
        {
            Array.Resize(ref items, n * 2);
            _items[bucket] = items;
        }

        items[n] = c;
        _counts[bucket] = n + 1;
    }

    private void RemoveOne(int bucket, Collider c)
    {
        var items = _items[bucket]!;
        var n = _counts[bucket];
        for (var i = 0; i < n; i++)
        {
            if (ReferenceEquals(items[i], c))
            {
                items[i] = items[n - 1];
                items[n - 1] = null!;
                _counts[bucket] = n - 1;
                return;
            }
        }
    }
}
