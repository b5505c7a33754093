using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>Collider pairs that touched in the last step, keyed by their two ids (lower id first).</summary>
internal sealed class PairTable
{
    private readonly Dictionary<long, int> _index = [];
    private Entry[] _entries = new Entry[64];

    public int Count { get; private set; }

    public ref Entry this[int i] => ref _entries[i];

    public static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public int IndexOf(long key) => _index.TryGetValue(key, out var i) ? i : -1;

    /// <summary>Adds a pair (A is the collider with the lower id) and returns its slot.</summary>
    public int Add(long key, Collider a, Collider b)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, Count * 2);
        }

        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        var i = Count++;
        _entries[i] = new Entry { Key = key, A = a, B = b };
        _index[key] = i;
        return i;
    }

    public void RemoveAt(int i)
    {
        _index.Remove(_entries[i].Key);
        var last = --Count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _index[_entries[i].Key] = i;
        }

        _entries[last] = default;
    }

    internal struct Entry
    {
        public long Key;
        public Collider A;
        public Collider B;
        public int Stamp;
        public bool Entered;
        public bool SentToA;
        public bool SentToB;

        // Contact data as first seen (normal pushes A out of B).
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }
}
