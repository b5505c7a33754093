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

    public void SaveInt(ushort id, int value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteInt(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.IntIds, ref _data.Ints, ref _data.CountInts, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public int GetInt(ushort id, int defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id, defaultValue);
        }
    }

    public void SaveUInt(ushort id, uint value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteUInt(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.UIntIds, ref _data.UInts, ref _data.CountUInts, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public uint GetUInt(ushort id, uint defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id, defaultValue);
        }
    }

    public void SaveLong(ushort id, long value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteLong(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.LongIds, ref _data.Longs, ref _data.CountLong, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public long GetLong(ushort id, long defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id, defaultValue);
        }
    }

    public void SaveULong(ushort id, ulong value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteULong(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.ULongIds, ref _data.ULongs, ref _data.CountULong, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public ulong GetULong(ushort id, ulong defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id, defaultValue);
        }
    }

    public void SaveFloat(ushort id, float value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteFloat(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.FloatIds, ref _data.Floats, ref _data.CountFloat, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public double GetFloat(ushort id, float defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id, defaultValue);
        }
    }

    public void SaveDouble(ushort id, double value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id, value);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteDouble(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.DoubleIds, ref _data.Doubles, ref _data.CountDouble, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public double GetDouble(ushort id, double defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id, defaultValue);
        }
    }

    public void SaveString(ushort id, string value)
    {
        lock (_gate)
        {
            SavableAPIUtils.Update(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id, value ?? string.Empty);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public void DeleteString(ushort id)
    {
        lock (_gate)
        {
            SavableAPIUtils.Delete(ref _data.StringIds, ref _data.Strings, ref _data.CountString, id);
            Interlocked.Increment(ref _savedTimes);
        }
    }

    public string GetString(ushort id, string defaultValue)
    {
        lock (_gate)
        {
            return SavableAPIUtils.GetValue(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id, defaultValue ?? string.Empty);
        }
    }

    /// <summary>Stops the writer after writing, once, the changes made since its last write.</summary>
    public void Dispose() => _savable.Dispose();
}
