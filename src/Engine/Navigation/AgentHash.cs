using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine.Navigation;

/// <summary>
/// Spatial hash of agent positions, rebuilt each step by a counting sort into hashed cells no smaller than
/// the widest agent, so the neighbours of any agent lie in the 3 x 3 cells around it. Allocation-free once
/// its arrays have grown to the crowd.
/// </summary>
internal sealed class AgentHash
{
    private int[] _start = new int[65];
    private int[] _items = new int[32];
    private int[] _bucketOf = new int[32];
    private Vector2[] _positions = new Vector2[32];
    private int _mask;
    private float _inverse;

    /// <summary>Room for <paramref name="n"/> agents' positions (x, z), for the caller to fill before <see cref="Build"/>.</summary>
    public Span<Vector2> Positions(int n)
    {
        if (_items.Length < n)
        {
            var size = Math.Max(n, _items.Length * 2);
            _items = new int[size];
            _bucketOf = new int[size];
            _positions = new Vector2[size];
        }

        return _positions.AsSpan(0, n);
    }

    /// <summary>Files the first <paramref name="n"/> positions written through <see cref="Positions(int)"/>.</summary>
    public void Build(int n, float cellSize)
    {

        var buckets = 64;
        while (buckets < n * 2)
        {
            buckets <<= 1;
        }

        if (_start.Length != buckets + 1)
        {
            _start = new int[buckets + 1];
        }
        else
        {
            Array.Clear(_start);
        }

        _mask = buckets - 1;
        _inverse = 1f / cellSize;
        for (var i = 0; i < n; i++)
        {
            var p = _positions[i];
            var b = Bucket(Cell(p.X), Cell(p.Y));
            _bucketOf[i] = b;
            _start[b + 1]++;
        }

        for (var b = 0; b < buckets; b++)
        {
            _start[b + 1] += _start[b];
        }

        // Fill each bucket in agent order; the running offsets are restored afterwards.
        for (var i = 0; i < n; i++)
        {
            _items[_start[_bucketOf[i]]++] = i;
        }

        for (var b = buckets; b > 0; b--)
        {
            _start[b] = _start[b - 1];
        }

        _start[0] = 0;
    }

    /// <summary>Agents bucket by bucket; a bucket's run is <see cref="Start"/> to <see cref="End"/>.</summary>
    public ReadOnlySpan<int> Items => _items;

    /// <summary>
    /// The distinct buckets of the 3 x 3 cells around <paramref name="p"/> into <paramref name="into"/> (nine at most),
    /// in the order a search visits them; read their agents with <see cref="Start"/> and <see cref="End"/>.
    /// </summary>
    public int Buckets(Vector2 p, Span<int> into)
    {
        var cx = Cell(p.X);
        var cz = Cell(p.Y);
        var visited = 0;

        // Nine cells rarely share a bucket: a mask of the buckets' low bits tells when no two can be the same.
        var bits = 0UL;
        var shared = false;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var b = Bucket(cx + dx, cz + dz);
                var bit = 1UL << (b & 63);
                shared |= (bits & bit) != 0;
                bits |= bit;
                into[visited++] = b;
            }
        }

        var kept = 0;
        for (var v = 0; v < visited; v++)
        {
            var b = into[v];
            var skip = _start[b] == _start[b + 1];
            for (var u = 0; shared && u < kept && !skip; u++)
            {
                skip = into[u] == b;
            }

            if (!skip)
            {
                into[kept++] = b;
            }
        }

        return kept;
    }

    /// <summary>Index in <see cref="Items"/> of a bucket's first agent; its agents come in ascending order.</summary>
    public int Start(int bucket) => _start[bucket];

    public int End(int bucket) => _start[bucket + 1];

    /// <summary>Index in <see cref="Items"/> of the first agent of a bucket above <paramref name="after"/> (the bucket's end if none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FirstAfter(int bucket, int after)
    {
        var k = _start[bucket];
        var end = _start[bucket + 1];
        while (k < end && _items[k] <= after)
        {
            k++;
        }

        return k;
    }

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * _inverse), -1_000_000f, 1_000_000f);

    private int Bucket(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;
}
