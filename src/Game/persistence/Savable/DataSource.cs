namespace Template.Scripts.Savable;

/// <summary>
/// The store's record: per value type a count and two parallel arrays, ids and values, in insertion order.
/// A copy shares the arrays; changes never grow an array in place, they publish new ones.
/// </summary>
public struct DataSource
{
    public ushort CountInts;
    public ushort CountUInts;
    public ushort CountLong;
    public ushort CountULong;
    public ushort CountFloat;
    public ushort CountDouble;
    public ushort CountString;

    public ushort[] IntIds;
    public int[] Ints;
    public ushort[] UIntIds;
    public uint[] UInts;
    public ushort[] LongIds;
    public long[] Longs;
    public ushort[] ULongIds;
    public ulong[] ULongs;
    public ushort[] FloatIds;
    public float[] Floats;
    public ushort[] DoubleIds;
    public double[] Doubles;
    public ushort[] StringIds;
    public string[] Strings;

    /// <summary>This record with arrays of its own.</summary>
    public readonly DataSource Clone()
    {
        var c = this;
        c.IntIds = (ushort[])IntIds.Clone();
        c.Ints = (int[])Ints.Clone();
        c.UIntIds = (ushort[])UIntIds.Clone();
        c.UInts = (uint[])UInts.Clone();
        c.LongIds = (ushort[])LongIds.Clone();
        c.Longs = (long[])Longs.Clone();
        c.ULongIds = (ushort[])ULongIds.Clone();
        c.ULongs = (ulong[])ULongs.Clone();
        c.FloatIds = (ushort[])FloatIds.Clone();
        c.Floats = (float[])Floats.Clone();
        c.DoubleIds = (ushort[])DoubleIds.Clone();
        c.Doubles = (double[])Doubles.Clone();
        c.StringIds = (ushort[])StringIds.Clone();
        c.Strings = (string[])Strings.Clone();
        return c;
    }

    /// <summary>Gives every type whose arrays are missing empty ones.</summary>
    public void FillMissing()
    {
        IntIds ??= [];
        Ints ??= [];
        UIntIds ??= [];
        UInts ??= [];
        LongIds ??= [];
        Longs ??= [];
        ULongIds ??= [];
        ULongs ??= [];
        FloatIds ??= [];
        Floats ??= [];
        DoubleIds ??= [];
        Doubles ??= [];
        StringIds ??= [];
        Strings ??= [];
    }
}

/// <summary>Where a store keeps its file.</summary>
public record struct SavableContext(string SourceFilePath);

/// <summary>What the background writer reads of its store.</summary>
public interface ISavableContainer
{
    ulong SavedTimes { get; }

    /// <summary>A copy of the record (counts copied, arrays shared), consistent with itself.</summary>
    DataSource DataSource { get; }

    /// <summary>A copy that later changes cannot touch, for the writer: values overwritten in place do not mix into it.</summary>
    DataSource Snapshot() => DataSource;
}

/// <summary>Whole-file reads and writes.</summary>
public interface IFileInterface
{
    void WriteBytes(string filePath, byte[] bytes);

    /// <summary>The whole file; empty when it does not exist.</summary>
    byte[] ReadBytes(string filePath);
}
