using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Holdout.Engine.Physics;

/// <summary>
/// Uniform-grid broad phase over the ground plane (x, z). Columns are unbounded in height, which suits the
/// upward area query. Cells hash into a fixed table of buckets, so the world needs no bounds; a bucket shared
/// by two cells only adds candidates that the exact test rejects. Colliders spanning many cells (the ground,
/// big walls) sit in a separate list that every query visits.
/// <para>
/// Each entry keeps its collider's footprint beside the id, so a crowded cell can be searched for what lies near a
/// region without reading any collider. While a body's contacts are resolved, moves that would re-file a collider
/// in other cells are held back and replayed in order afterwards: the cells keep the order they had when the
/// body's candidates were gathered, and end in the state that filing each move at once would have left.
/// </para>
/// <para>
/// Each collider knows the bucket and the slot of its entry for every cell it covers, so a move rewrites its
/// footprints and a re-filing removes its entries without searching the buckets.
/// </para>
/// <para>
/// A move that keeps a collider in its cells only marks its footprints stale; they are rewritten, once however often it
/// moved, when a search next reads footprints. Bodies in a crowd move several times a step (integration, the ground,
/// each push), and only the search between two bodies' contact loops looks at where they are.
/// </para>
/// </summary>
internal sealed class SpatialGrid
{
    private const int LargeCellLimit = 64;
    private const int CoordinateLimit = 1 << 20;
    private const int SmallestBucket = 4;
    private const int MaxStale = 1024;

    private readonly int[]?[] _items;
    private readonly Footprint[]?[] _footprints;
    private readonly int[] _counts;
    private readonly int _mask;
    private int[] _large = new int[8];
    private Collider[] _largeOwners = new Collider[8];

    // The colliders filed in buckets, by id: an entry moved within its bucket tells its collider where it went.
    private Collider?[] _owners = new Collider?[64];
    private int _largeCount;
    private Refile[] _held = new Refile[16];
    private int _heldCount;
    private bool _holding;
    private Collider[] _stale = new Collider[64];
    private int _staleCount;

    // Bucket storage comes in powers of two from SmallestBucket. What a bucket outgrows, shrinks out of or empties
    // goes back to the free list of its size, so a crowd walking into cells it never stood in takes the storage the
    // cells it left gave back. Every array is either filed or free, so the total stays that of the densest moment.
    private readonly Stack<int[]>[] _freeItems = NewFreeLists<int[]>();
    private readonly Stack<Footprint[]>[] _freeFootprints = NewFreeLists<Footprint[]>();

    // Arrays made so far in each size class, filed or free.
    private readonly int[] _made = new int[32];
    private int _reserved;

    public SpatialGrid(float cellSize, int bucketCount = 4096)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        _items = new int[bucketCount][];
        _footprints = new Footprint[bucketCount][];
        _counts = new int[bucketCount];
        _mask = bucketCount - 1;
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        InsertAt(c, Cell(b.Min.X), Cell(b.Min.Z), Cell(b.Max.X), Cell(b.Max.Z));
    }

    private void InsertAt(Collider c, int x0, int z0, int x1, int z1)
    {
        c.GridMinX = x0;
        c.GridMinZ = z0;
        c.GridMaxX = x1;
        c.GridMaxZ = z1;
        c.GridStale = false;
        if (IsLarge(x0, z0, x1, z1))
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
        var cells = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (c.GridSlots.Length < cells)
        {
            c.GridSlots = new int[Math.Max(cells, 4)];
            c.GridBuckets = new int[c.GridSlots.Length];
        }

        if (c.Id >= _owners.Length)
        {
            Array.Resize(ref _owners, Math.Max(c.Id + 1, _owners.Length * 2));
        }

        _owners[c.Id] = c;
        var footprint = new Footprint(c.Shape.Bounds);
        var k = 0;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var bucket = Bucket(x, z);
                c.GridBuckets[k] = bucket;
                c.GridSlots[k++] = Add(bucket, c.Id, footprint);
                if (k == 1)
                {
                    c.GridBucket0 = bucket;
                    c.GridSlot0 = c.GridSlots[0];
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (c.GridSlot < 0)
        {
            return;
        }

        if (_holding)
        {
            Release();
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
            var cells = CellsOf(c);
            for (var k = 0; k < cells; k++)
            {
                RemoveFirst(c, c.GridBuckets[k], cells);
            }

            _owners[c.Id] = null;
        }

        c.GridSlot = -1;
        c.GridStale = false;
    }

    /// <summary>Re-files a collider whose shape changed; while it stays in the same cells only its footprints change.</summary>
    public void Update(Collider c)
    {
        if (c.GridSlot < 0)
        {
            return;
        }

        var b = c.Shape.Bounds;
        var x0 = Cell(b.Min.X);
        var z0 = Cell(b.Min.Z);
        var x1 = Cell(b.Max.X);
        var z1 = Cell(b.Max.Z);
        if (_holding)
        {
            // Compared with where the collider will be once the held moves are replayed.
            var held = c.GridHeld > 0;
            ref var last = ref _held[Math.Max(c.GridHeld - 1, 0)];
            var large = held ? IsLarge(last.MinX, last.MinZ, last.MaxX, last.MaxZ) : c.GridLarge;
            var same = held
                ? x0 == last.MinX && z0 == last.MinZ && x1 == last.MaxX && z1 == last.MaxZ
                : x0 == c.GridMinX && z0 == c.GridMinZ && x1 == c.GridMaxX && z1 == c.GridMaxZ;
            if (!large && same)
            {
                if (!held)
                {
                    MarkStale(c);
                }

                return;
            }

            if (_heldCount == _held.Length)
            {
                Array.Resize(ref _held, _heldCount * 2);
            }

            _held[_heldCount++] = new Refile(c, x0, z0, x1, z1);
            c.GridHeld = _heldCount;
            return;
        }

        if (!c.GridLarge && x0 == c.GridMinX && z0 == c.GridMinZ && x1 == c.GridMaxX && z1 == c.GridMaxZ)
        {
            MarkStale(c);
            return;
        }

        Remove(c);
        InsertAt(c, x0, z0, x1, z1);
    }

    /// <summary>
    /// Makes bucket storage ahead of need for <paramref name="colliders"/> colliders of about a cell or less: in each
    /// size class, arrays for four entries a collider, so a crowd packing into fewer, fuller cells mid-fight takes
    /// storage made while it was being registered instead of allocating it. Never frees.
    /// </summary>
    public void Reserve(int colliders)
    {
        if (colliders <= _reserved)
        {
            return;
        }

        _reserved = colliders;
        if (_stale.Length < Math.Min(colliders, MaxStale))
        {
            Array.Resize(ref _stale, Math.Min((int)BitOperations.RoundUpToPowerOf2((uint)colliders), MaxStale));
        }

        var entries = 4 * colliders;
        for (var size = SmallestBucket; size <= 2 * entries; size *= 2)
        {
            var sizeClass = SizeClass(size);
            var wanted = Math.Max(1, entries / size);
            var free = _freeItems[sizeClass];
            var frees = _freeFootprints[sizeClass];
            free.EnsureCapacity(wanted);
            frees.EnsureCapacity(wanted);
            for (; _made[sizeClass] < wanted; _made[sizeClass]++)
            {
                free.Push(new int[size]);
                frees.Push(new Footprint[size]);
            }
        }
    }

    /// <summary>Holds back re-filing until <see cref="Release"/>, so gathering the same region again finds the same ids in the same order.</summary>
    public void Hold() => _holding = true;

    /// <summary>Replays the held re-filings in the order they were asked for.</summary>
    public void Release()
    {
        _holding = false;
        for (var i = 0; i < _heldCount; i++)
        {
            ref var r = ref _held[i];
            var c = r.Collider;
            if (c.GridSlot >= 0)
            {
                Remove(c);
                InsertAt(c, r.MinX, r.MinZ, r.MaxX, r.MaxZ);
            }

            c.GridHeld = 0;
            r = default;
        }

        _heldCount = 0;
    }

    /// <summary>
    /// Like <see cref="Gather"/>, but leaves out the filed colliders whose footprint misses the rectangle grown by
    /// <paramref name="margin"/>; the ones it keeps come in the same order as there.
    /// </summary>
    public void GatherNear(float minX, float minZ, float maxX, float maxZ, float margin, int stamp, int[] stamps, ref int[] into, ref int count)
    {
        FlushStale();
        var x0 = Cell(minX);
        var z0 = Cell(minZ);
        var x1 = Cell(maxX);
        var z1 = Cell(maxZ);

        // A footprint is kept as (min x, min z, -max x, -max z): it misses the grown rectangle exactly when one of its
        // four lanes is above the matching lane of (max x, max z, -min x, -min z). Negation is exact, so this is the
        // same test as comparing the bounds one by one.
        var query = Vector128.Create(maxX + margin, maxZ + margin, -(minX - margin), -(minZ - margin));
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var bucket = Bucket(x, z);
                var n = _counts[bucket];
                if (n == 0)
                {
                    continue;
                }

                var items = _items[bucket]!;
                var lanes = MemoryMarshal.Cast<Footprint, float>(_footprints[bucket].AsSpan());
                if (into.Length < count + n + 1)
                {
                    Array.Resize(ref into, Math.Max(into.Length * 2, count + n + 1));
                }

                // The ids whose footprints come near, written on without a branch: each id lands at the end and the end
                // moves on only if it is kept. The ones already listed from another bucket go afterwards.
                var from = count;
                if (Vector256.IsHardwareAccelerated)
                {
                    // Two footprints a compare; bucket storage comes in even sizes, so the last pair is always there to read.
                    var pair = Vector256.Create(query, query);
                    ref var first = ref MemoryMarshal.GetReference(lanes);
                    var i = 0;
                    for (; i + 1 < n; i += 2)
                    {
                        var misses = Vector256.GreaterThan(Vector256.LoadUnsafe(ref first, (nuint)(i * 4)), pair).ExtractMostSignificantBits();
                        into[count] = items[i];
                        count += (misses & 0x0F) == 0 ? 1 : 0;
                        into[count] = items[i + 1];
                        count += (misses & 0xF0) == 0 ? 1 : 0;
                    }

                    if (i < n)
                    {
                        var misses = Vector256.GreaterThan(Vector256.LoadUnsafe(ref first, (nuint)(i * 4)), pair).ExtractMostSignificantBits();
                        into[count] = items[i];
                        count += (misses & 0x0F) == 0 ? 1 : 0;
                    }
                }
                else
                {
                    for (var i = 0; i < n; i++)
                    {
                        into[count] = items[i];
                        count += Vector128.GreaterThanAny(Vector128.Create(lanes.Slice(i * 4, 4)), query) ? 0 : 1;
                    }
                }

                var kept = from;
                for (var k = from; k < count; k++)
                {
                    var id = into[k];
                    if (stamps[id] != stamp)
                    {
                        stamps[id] = stamp;
                        into[kept++] = id;
                    }
                }

                count = kept;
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

    private static bool IsLarge(int x0, int z0, int x1, int z1) => ((long)(x1 - x0) + 1) * ((long)(z1 - z0) + 1) > LargeCellLimit;

    private void MarkStale(Collider c)
    {
        if (c.GridStale)
        {
            return;
        }

        if (_staleCount == _stale.Length)
        {
            // A world whose footprints nobody searches (no dynamic body) must not pile up moves: past a crowd's worth
            // the list is written out instead of grown.
            if (_stale.Length < MaxStale)
            {
                Array.Resize(ref _stale, _staleCount * 2);
            }
            else
            {
                FlushStale();
            }
        }

        c.GridStale = true;
        _stale[_staleCount++] = c;
    }

    /// <summary>Rewrites the footprints of the colliders that moved within their cells since the last flush.</summary>
    private void FlushStale()
    {
        for (var i = 0; i < _staleCount; i++)
        {
            var c = _stale[i];
            _stale[i] = null!;

            // Re-filed or removed since it was marked: its entries (if any) were written afresh.
            if (c.GridStale)
            {
                c.GridStale = false;
                Refresh(c, c.Shape.Bounds);
            }
        }

        _staleCount = 0;
    }

    /// <summary>Writes a collider's new footprint into every entry it has (a cell pair sharing a bucket files it twice).</summary>
    private void Refresh(Collider c, in Aabb bounds)
    {
        var footprint = new Footprint(bounds);
        var cells = CellsOf(c);
        if (cells == 1)
        {
            _footprints[c.GridBucket0]![c.GridSlot0] = footprint;
            return;
        }

        for (var k = 0; k < cells; k++)
        {
            _footprints[c.GridBuckets[k]]![c.GridSlots[k]] = footprint;
        }
    }

    private static int CellsOf(Collider c) => (c.GridMaxX - c.GridMinX + 1) * (c.GridMaxZ - c.GridMinZ + 1);

    /// <summary>Files an entry at the end of a bucket and returns its slot.</summary>
    private int Add(int bucket, int id, Footprint footprint)
    {
        var items = _items[bucket];
        var n = _counts[bucket];
        if (items is null)
        {
            items = Resize(bucket, SmallestBucket, 0);
        }
        else if (n == items.Length)
        {
            items = Resize(bucket, n * 2, n);
        }

        items[n] = id;
        _footprints[bucket]![n] = footprint;
        _counts[bucket] = n + 1;
        return n;
    }

    /// <summary>
    /// Removes a collider's first entry in a bucket (the lowest slot it still has there: two of its cells may share
    /// the bucket), moving the bucket's last entry into the gap.
    /// </summary>
    private void RemoveFirst(Collider c, int bucket, int cells)
    {
        var first = -1;
        var slot = int.MaxValue;
        for (var k = 0; k < cells; k++)
        {
            var s = c.GridSlots[k];
            if (s >= 0 && s < slot && c.GridBuckets[k] == bucket)
            {
                slot = s;
                first = k;
            }
        }

        if (first < 0)
        {
            return;
        }

        c.GridSlots[first] = -1;
        if (first == 0)
        {
            c.GridSlot0 = -1;
        }

        var items = _items[bucket]!;
        var footprints = _footprints[bucket]!;
        var n = _counts[bucket] - 1;
        if (slot != n)
        {
            var moved = items[n];
            items[slot] = moved;
            footprints[slot] = footprints[n];
            var owner = _owners[moved]!;
            var ownerCells = CellsOf(owner);
            for (var k = 0; k < ownerCells; k++)
            {
                if (owner.GridSlots[k] == n && owner.GridBuckets[k] == bucket)
                {
                    owner.GridSlots[k] = slot;
                    if (k == 0)
                    {
                        owner.GridSlot0 = slot;
                    }

                    break;
                }
            }
        }

        _counts[bucket] = n;
        if (n == 0)
        {
            Free(items, footprints);
            _items[bucket] = null;
            _footprints[bucket] = null;
        }
        else if (items.Length > SmallestBucket && n <= items.Length / 4)
        {
            // Halving at a quarter full leaves room to grow back without trading arrays at every step.
            Resize(bucket, items.Length / 2, n);
        }
    }

    /// <summary>Moves a bucket's first <paramref name="keep"/> entries, in order, into storage of <paramref name="size"/> and frees the old.</summary>
    private int[] Resize(int bucket, int size, int keep)
    {
        var sizeClass = SizeClass(size);
        int[] items;
        Footprint[] footprints;
        if (_freeItems[sizeClass].TryPop(out var i))
        {
            items = i;
            footprints = _freeFootprints[sizeClass].Pop();
        }
        else
        {
            items = new int[size];
            footprints = new Footprint[size];
            _made[sizeClass]++;
            _freeItems[sizeClass].EnsureCapacity(_made[sizeClass]);
            _freeFootprints[sizeClass].EnsureCapacity(_made[sizeClass]);
        }

        var oldItems = _items[bucket];
        var oldFootprints = _footprints[bucket];
        if (oldItems is not null)
        {
            oldItems.AsSpan(0, keep).CopyTo(items);
            oldFootprints.AsSpan(0, keep).CopyTo(footprints);
            Free(oldItems, oldFootprints!);
        }

        _items[bucket] = items;
        _footprints[bucket] = footprints;
        return items;
    }

    private void Free(int[] items, Footprint[] footprints)
    {
        var sizeClass = SizeClass(items.Length);
        _freeItems[sizeClass].Push(items);
        _freeFootprints[sizeClass].Push(footprints);
    }

    private static int SizeClass(int size) => BitOperations.Log2((uint)size) - 2;

    private static Stack<T>[] NewFreeLists<T>()
    {
        var lists = new Stack<T>[32];
        for (var i = 0; i < lists.Length; i++)
        {
            lists[i] = new Stack<T>();
        }

        return lists;
    }

    /// <summary>A collider's extent over the ground plane as it was filed, the maxima negated (see <see cref="GatherNear"/>).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Footprint(Aabb bounds)
    {
        public readonly float MinX = bounds.Min.X;
        public readonly float MinZ = bounds.Min.Z;
        public readonly float NegMaxX = -bounds.Max.X;
        public readonly float NegMaxZ = -bounds.Max.Z;
    }

    private readonly record struct Refile(Collider Collider, int MinX, int MinZ, int MaxX, int MaxZ);
}
