using System.Numerics;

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
    private int[] _found = new int[64];
    private readonly int[] _visited = new int[9];
    private int _mask;
    private float _inverse;

    public void Build(List<NavAgent> agents, float cellSize)
    {
        var n = agents.Count;
        if (_items.Length < n)
        {
            var size = Math.Max(n, _items.Length * 2);
            _items = new int[size];
            _bucketOf = new int[size];
            _positions = new Vector2[size];
        }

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
            var p = agents[i].Transform.Position;
            _positions[i] = new Vector2(p.X, p.Z);
            var b = Bucket(Cell(p.X), Cell(p.Z));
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

    public Vector2 Position(int i) => _positions[i];

    /// <summary>Collects the agents filed around <paramref name="p"/>; read them with <see cref="Neighbour"/>.</summary>
    public int Neighbours(Vector2 p)
    {
        var cx = Cell(p.X);
        var cz = Cell(p.Y);
        var count = 0;
        var visited = 0;
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var b = Bucket(cx + dx, cz + dz);
                var seen = false;
                for (var v = 0; v < visited; v++)
                {
                    seen |= _visited[v] == b;
                }

                if (seen)
                {
                    continue;
                }

                _visited[visited++] = b;
                for (var k = _start[b]; k < _start[b + 1]; k++)
                {
                    if (count == _found.Length)
                    {
                        Array.Resize(ref _found, count * 2);
                    }

                    _found[count++] = _items[k];
                }
            }
        }

        return count;
    }

    public int Neighbour(int j) => _found[j];

    private int Cell(float v) => (int)Math.Clamp(MathF.Floor(v * _inverse), -1_000_000f, 1_000_000f);

    private int Bucket(int x, int z) => unchecked((x * 73856093) ^ (z * 19349663)) & _mask;
}
