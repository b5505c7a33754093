namespace Template.Scripts.Savable;

/// <summary>
/// A small store of typed values under 16-bit ids, one key space per type, held in memory and mirrored to one
/// binary file (<see cref="SavableFormat"/>) by a background writer. The record in memory is the truth: every
/// save and delete raises <see cref="SavedTimes"/>, and the writer rewrites the file when it sees the counter move.
/// Each change and the writer's copy take one short lock, so the file always holds a record as it once stood.
/// </summary>
public sealed class SavableAPI : ISavableContainer, IDisposable
{
    private readonly SavableThread _savable;
    private readonly object _gate = new();
    private DataSource _data;
    private ulong _savedTimes;

    public SavableAPI(SavableContext context, IFileInterface file)
        : this(context, file, manualPasses: false)
    {
    }

    /// <summary>With <paramref name="manualPasses"/> no writer thread runs; the caller steps <see cref="Writer"/> itself.</summary>
    internal SavableAPI(SavableContext context, IFileInterface file, bool manualPasses)
    {
        _savable = new SavableThread(context, file, this) { ManualPasses = manualPasses };
        _data = default;
        _data = _savable.ReadFile(_data);
        _data.FillMissing();
        _savable.StartAutoSave();
    }

    public SavableThread Writer => _savable;

    /// <summary>Raised by every save and delete; read and written whole, never torn.</summary>
    public ulong SavedTimes
    {
        get => Interlocked.Read(ref _savedTimes);
        set => Interlocked.Exchange(ref _savedTimes, value);
    }

    public DataSource DataSource
    {
        get
        {
            lock (_gate)
            {
                return _data;
            }
        }
    }

    public DataSource Snapshot()
    {
        lock (_gate)
        {
            return _data.Clone();
        }
    }

    /// <summary>The current array of string ids (shared, not a copy).</summary>
    public ushort[] GetAllIdsOfString()
    {
        lock (_gate)
        {
            return _data.StringIds;
        }
    }

    public void SaveInt(ushort id, int value) => Save(Ints, id, value);

    public void DeleteInt(ushort id) => Delete(Ints, id);

    public int GetInt(ushort id, int defaultValue) => Get(Ints, id, defaultValue);

    public void SaveUInt(ushort id, uint value) => Save(UInts, id, value);

    public void DeleteUInt(ushort id) => Delete(UInts, id);

    public uint GetUInt(ushort id, uint defaultValue) => Get(UInts, id, defaultValue);

    public void SaveLong(ushort id, long value) => Save(Longs, id, value);

    public void DeleteLong(ushort id) => Delete(Longs, id);

    public long GetLong(ushort id, long defaultValue) => Get(Longs, id, defaultValue);

    public void SaveULong(ushort id, ulong value) => Save(ULongs, id, value);

    public void DeleteULong(ushort id) => Delete(ULongs, id);

    public ulong GetULong(ushort id, ulong defaultValue) => Get(ULongs, id, defaultValue);

    public void SaveFloat(ushort id, float value) => Save(Floats, id, value);

    public void DeleteFloat(ushort id) => Delete(Floats, id);

    public double GetFloat(ushort id, float defaultValue) => Get(Floats, id, defaultValue);

    public void SaveDouble(ushort id, double value) => Save(Doubles, id, value);

    public void DeleteDouble(ushort id) => Delete(Doubles, id);

    public double GetDouble(ushort id, double defaultValue) => Get(Doubles, id, defaultValue);

    public void SaveString(ushort id, string value) => Save(Strings, id, value ?? string.Empty);

    public void DeleteString(ushort id) => Delete(Strings, id);

    public string GetString(ushort id, string defaultValue) => Get(Strings, id, defaultValue ?? string.Empty);

    /// <summary>Stops the writer after writing, once, the changes made since its last write.</summary>
    public void Dispose() => _savable.Dispose();

    private Column<int> Ints => new(ref _data.CountInts, ref _data.IntIds, ref _data.Ints);
    private Column<uint> UInts => new(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts);
    private Column<long> Longs => new(ref _data.CountLong, ref _data.LongIds, ref _data.Longs);
    private Column<ulong> ULongs => new(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs);
    private Column<float> Floats => new(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats);
    private Column<double> Doubles => new(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles);
    private Column<string> Strings => new(ref _data.CountString, ref _data.StringIds, ref _data.Strings);

    private void Save<T>(Column<T> column, ushort id, T value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref column.Count, ref column.Ids, ref column.Values, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    private void Delete<T>(Column<T> column, ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref column.Ids, ref column.Values, ref column.Count, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    private T Get<T>(Column<T> column, ushort id, T defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref column.Count, ref column.Ids, ref column.Values, id, defaultValue);
        }
    }

    /// <summary>One value type's part of the record: where its count and its two arrays are kept.</summary>
    private readonly ref struct Column<T>
    {
        public readonly ref ushort Count;
        public readonly ref ushort[] Ids;
        public readonly ref T[] Values;

        public Column(ref ushort count, ref ushort[] ids, ref T[] values)
        {
            Count = ref count;
            Ids = ref ids;
            Values = ref values;
        }
    }
}
