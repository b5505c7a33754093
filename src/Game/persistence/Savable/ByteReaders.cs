using System.Buffers.Binary;
using System.Text;

namespace Template.Scripts.Savable;

/// <summary>Reads one value type off the store file. Past the end it yields the type's zero value and consumes nothing.</summary>
public interface IByteReader<out T>
{
    T Read();

    bool IsAbleToRead();
}

/// <summary>The little-endian cursor over a file's bytes that the typed readers share.</summary>
public sealed class ByteCursor
{
    private readonly byte[] _bytes;

    public ByteCursor(byte[] bytes) => _bytes = bytes ?? [];

    public int Position { get; private set; }

    public int Remaining => _bytes.Length - Position;

    public bool Has(int count) => Remaining >= count;

    public ReadOnlySpan<byte> Take(int count)
    {
        var span = _bytes.AsSpan(Position, count);
        Position += count;
        return span;
    }

    public byte TakeByte() => _bytes[Position++];

    /// <summary>Moves to the end: what follows cannot be trusted.</summary>
    public void SkipToEnd() => Position = _bytes.Length;
}

public sealed class UShortReader(ByteCursor cursor) : IByteReader<ushort>
{
    public bool IsAbleToRead() => cursor.Has(2);

    public ushort Read() => IsAbleToRead() ? BinaryPrimitives.ReadUInt16LittleEndian(cursor.Take(2)) : (ushort)0;
}

public sealed class IntReader(ByteCursor cursor) : IByteReader<int>
{
    public bool IsAbleToRead() => cursor.Has(4);

    public int Read() => IsAbleToRead() ? BinaryPrimitives.ReadInt32LittleEndian(cursor.Take(4)) : 0;
}

public sealed class UIntReader(ByteCursor cursor) : IByteReader<uint>
{
    public bool IsAbleToRead() => cursor.Has(4);

    public uint Read() => IsAbleToRead() ? BinaryPrimitives.ReadUInt32LittleEndian(cursor.Take(4)) : 0u;
}

public sealed class LongReader(ByteCursor cursor) : IByteReader<long>
{
    public bool IsAbleToRead() => cursor.Has(8);

    public long Read() => IsAbleToRead() ? BinaryPrimitives.ReadInt64LittleEndian(cursor.Take(8)) : 0L;
}

public sealed class ULongReader(ByteCursor cursor) : IByteReader<ulong>
{
    public bool IsAbleToRead() => cursor.Has(8);

    public ulong Read() => IsAbleToRead() ? BinaryPrimitives.ReadUInt64LittleEndian(cursor.Take(8)) : 0ul;
}

public sealed class FloatReader(ByteCursor cursor) : IByteReader<float>
{
    public bool IsAbleToRead() => cursor.Has(4);

    public float Read() => IsAbleToRead() ? BinaryPrimitives.ReadSingleLittleEndian(cursor.Take(4)) : 0f;
}

public sealed class DoubleReader(ByteCursor cursor) : IByteReader<double>
{
    public bool IsAbleToRead() => cursor.Has(8);

    public double Read() => IsAbleToRead() ? BinaryPrimitives.ReadDoubleLittleEndian(cursor.Take(8)) : 0d;
}

/// <summary>
/// A byte count as a base-128 varint, then that many UTF-8 bytes. A length the file cannot hold (its text cut
/// short, or a varint that never ends) yields an empty string and ends the file: nothing is read past its end.
/// </summary>
public sealed class StringReader(ByteCursor cursor) : IByteReader<string>
{
    public bool IsAbleToRead() => cursor.Has(1);

    public string Read()
    {
        if (!IsAbleToRead())
        {
            return string.Empty;
        }

        ulong length = 0;
        var shift = 0;
        while (true)
        {
            if (!cursor.Has(1) || shift > 63)
            {
                cursor.SkipToEnd();
                return string.Empty;
            }

            var b = cursor.TakeByte();
            length |= (ulong)(b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }

            shift += 7;
        }

        if (length > (ulong)cursor.Remaining)
        {
            cursor.SkipToEnd();
            return string.Empty;
        }

        return Encoding.UTF8.GetString(cursor.Take((int)length));
    }
}
