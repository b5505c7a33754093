using System.Numerics;

namespace Holdout.Engine.Physics;

/// <summary>Collider pairs that touched in the last step, keyed by their two ids (lower id first).</summary>
internal sealed class PairTable
{
    // Open addressing with linear probing over slot + 1 (0 marks a free cell): every touching pair is looked up
    // every step, and a crowd has thousands. Key and slot share a cell, so a lookup reads one place.
    private Cell[] _cells = new Cell[128];
    private Entry[] _entries = new Entry[64];

    // Beside the entries, what every step reads or writes of every pair (its stamp, whether it entered): a crowd's
    // thousands of pairs are stamped and swept without reading their entries.
    private Mark[] _marks = new Mark[64];

    public int Count { get; private set; }

    public ref Entry this[int i] => ref _entries[i];

    /// <summary>The step in which the pair at slot <paramref name="i"/> last touched.</summary>
    public ref int Stamp(int i) => ref _marks[i].Stamp;

    /// <summary>Whether the pair at slot <paramref name="i"/> has had its enter reported.</summary>
    public ref bool Entered(int i) => ref _marks[i].Entered;

    public static long Key(Collider a, Collider b) => Key(a.Id, b.Id);

    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public int IndexOf(long key)
    {
        var mask = _cells.Length - 1;
        for (var h = Hash(key) & mask; ; h = (h + 1) & mask)
        {
            ref readonly var cell = ref _cells[h];
            if (cell.Slot == 0)
            {
                return -1;
            }

            if (cell.Key == key)
            {
                return cell.Slot - 1;
            }
        }
    }

    /// <summary>Adds a pair (A is the collider with the lower id) and returns its slot.</summary>
    public int Add(long key, Collider a, Collider b)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, Count * 2);
            Array.Resize(ref _marks, _entries.Length);
        }

        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        var i = Count++;
        _entries[i] = new Entry { Key = key, A = a, B = b };
        _marks[i] = default;
        if (Count * 2 > _cells.Length)
        {
            Rehash(_cells.Length * 2);
        }

        Put(key, i);
        return i;
    }

    /// <summary>Makes room for <paramref name="pairs"/> pairs without growing again; never shrinks.</summary>
    public void Reserve(int pairs)
    {
        if (pairs <= _entries.Length)
        {
            return;
        }

        Array.Resize(ref _entries, (int)BitOperations.RoundUpToPowerOf2((uint)pairs));
        Array.Resize(ref _marks, _entries.Length);
        if (_entries.Length * 2 > _cells.Length)
        {
            Rehash(_entries.Length * 2);
        }
    }

    public void RemoveAt(int i)
    {
        Delete(_entries[i].Key);
        var last = --Count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _marks[i] = _marks[last];
            _cells[Find(_entries[i].Key)].Slot = i + 1;
        }

        _entries[last] = default;
        _marks[last] = default;
    }

    private static int Hash(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    private int Find(long key)
    {
        var mask = _cells.Length - 1;
        var h = Hash(key) & mask;
        while (_cells[h].Slot != 0 && _cells[h].Key != key)
        {
            h = (h + 1) & mask;
        }

        return h;
    }

    private void Put(long key, int index)
    {
        _cells[Find(key)] = new Cell { Key = key, Slot = index + 1 };
    }

    /// <summary>Frees a key's cell and moves later cells of its probe run back, so lookups never need tombstones.</summary>
    private void Delete(long key)
    {
        var mask = _cells.Length - 1;
        var hole = Find(key);
        if (_cells[hole].Slot == 0)
        {
            return;
        }

        _cells[hole].Slot = 0;
        for (var h = (hole + 1) & mask; _cells[h].Slot != 0; h = (h + 1) & mask)
        {
            var home = Hash(_cells[h].Key) & mask;

            // The cell may fill the hole when its home lies cyclically outside (hole, h].
            if (((h - home) & mask) >= ((h - hole) & mask))
            {
                _cells[hole] = _cells[h];
                _cells[h].Slot = 0;
                hole = h;
            }
        }
    }

    private void Rehash(int size)
    {
        _cells = new Cell[size];
        for (var i = 0; i < Count; i++)
        {
            Put(_entries[i].Key, i);
        }
    }

    private struct Cell
    {
        public long Key;
        public int Slot;
    }

    private struct Mark
    {
        public int Stamp;
        public bool Entered;
    }

    internal struct Entry
    {
        public long Key;
        public Collider A;
        public Collider B;
        public bool SentToA;
        public bool SentToB;

        // Contact data as first seen (normal pushes A out of B).
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 RelativeVelocity;
    }
}
