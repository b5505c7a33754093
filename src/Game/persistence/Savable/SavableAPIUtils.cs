namespace Template.Scripts.Savable;

/// <summary>The one family of record operations that all seven value types share.</summary>
public static class SavableAPIUtils
{
    /// <summary>Entries one type can hold: the count is 16 bits.</summary>
    public const int MaxEntries = ushort.MaxValue;

    public static T[] Create<T>(ushort count, IByteReader<T> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var values = new T[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = reader.Read();
        }

        return values;
    }

    /// <summary>Overwrites the first entry of <paramref name="id"/>, or appends one by publishing new arrays (never growing them in place).</summary>
    public static void Update<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id, T value)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                values[i] = value;
                return;
            }
        }

        if (count >= MaxEntries)
        {
            throw new InvalidOperationException($"The store holds {MaxEntries} entries of {typeof(T).Name} already; id {id} cannot be added.");
        }

        var newIds = new ushort[count + 1];
        var newValues = new T[count + 1];
        Array.Copy(ids, newIds, count);
        Array.Copy(values, newValues, count);
        count++;
        newIds[count - 1] = id;
        newValues[count - 1] = value;
        ids = newIds;
        values = newValues;
    }

    /// <summary>Removes the last entry of <paramref name="id"/>, keeping the order of the others.</summary>
    public static void Delete<T>(ref ushort[] ids, ref T[] values, ref ushort count, ushort id)
    {
        var at = -1;
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
            {
                at = i;
            }
        }

        if (at < 0)
        {
            return;
        }

        var newIds = new ushort[ids.Length - 1];
        var newValues = new T[ids.Length - 1];
        Array.Copy(ids, 0, newIds, 0, at);
        Array.Copy(ids, at + 1, newIds, at, ids.Length - at - 1);
        Array.Copy(values, 0, newValues, 0, at);
        Array.Copy(values, at + 1, newValues, at, values.Length - at - 1);
        count = (ushort)(ids.Length - 1);
        ids = newIds;
        values = newValues;
    }

    /// <summary>The value of the first entry of <paramref name="id"/>; an absent id gets the default stored and returned.</summary>
    public static T GetValue<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id, T defaultValue)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return values[i];
            }
        }

        Update(ref count, ref ids, ref values, id, defaultValue);
        return defaultValue;
    }
}
