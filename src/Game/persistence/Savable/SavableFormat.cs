using System.Buffers.Binary;
using System.Text;

namespace Template.Scripts.Savable;

/// <summary>
/// The store file: seven sections (Int, UInt, Long, ULong, Float, Double, String), each a 16-bit count, the
/// values, then the 16-bit ids; little-endian, no header. Strings are a varint byte count and UTF-8 bytes. The
/// writer's buffer starts at 256 bytes and doubles when a write does not fit, and is written out whole, so a
/// file is zero-padded to at least 256 bytes; readers ignore what follows the seventh section.
/// </summary>
public static class SavableFormat
{
    public const int InitialCapacity = 256;

    public static byte[] Encode(in DataSource d)
    {
        var w = new Writer();
        w.Section(d.CountInts, d.IntIds, d.Ints, 4, static (s, v) => BinaryPrimitives.WriteInt32LittleEndian(s, v));
        w.Section(d.CountUInts, d.UIntIds, d.UInts, 4, static (s, v) => BinaryPrimitives.WriteUInt32LittleEndian(s, v));
        w.Section(d.CountLong, d.LongIds, d.Longs, 8, static (s, v) => BinaryPrimitives.WriteInt64LittleEndian(s, v));
        w.Section(d.CountULong, d.ULongIds, d.ULongs, 8, static (s, v) => BinaryPrimitives.WriteUInt64LittleEndian(s, v));
        w.Section(d.CountFloat, d.FloatIds, d.Floats, 4, static (s, v) => BinaryPrimitives.WriteSingleLittleEndian(s, v));
        w.Section(d.CountDouble, d.DoubleIds, d.Doubles, 8, static (s, v) => BinaryPrimitives.WriteDoubleLittleEndian(s, v));
        w.UShort(d.CountString);
        for (var i = 0; i < d.CountString; i++)
        {
            w.String(d.Strings[i]);
        }

        w.Ids(d.CountString, d.StringIds);
        return w.Buffer;
    }

    public static DataSource Decode(byte[] bytes)
    {
        var cursor = new ByteCursor(bytes);
        var ids = new UShortReader(cursor);
        var d = default(DataSource);
        d.CountInts = ids.Read();
        d.Ints = SavableAPIUtils.Create(d.CountInts, new IntReader(cursor));
        d.IntIds = SavableAPIUtils.Create(d.CountInts, ids);
        d.CountUInts = ids.Read();
        d.UInts = SavableAPIUtils.Create(d.CountUInts, new UIntReader(cursor));
        d.UIntIds = SavableAPIUtils.Create(d.CountUInts, ids);
        d.CountLong = ids.Read();
        d.Longs = SavableAPIUtils.Create(d.CountLong, new LongReader(cursor));
        d.LongIds = SavableAPIUtils.Create(d.CountLong, ids);
        d.CountULong = ids.Read();
        d.ULongs = SavableAPIUtils.Create(d.CountULong, new ULongReader(cursor));
        d.ULongIds = SavableAPIUtils.Create(d.CountULong, ids);
        d.CountFloat = ids.Read();
        d.Floats = SavableAPIUtils.Create(d.CountFloat, new FloatReader(cursor));
        d.FloatIds = SavableAPIUtils.Create(d.CountFloat, ids);
        d.CountDouble = ids.Read();
        d.Doubles = SavableAPIUtils.Create(d.CountDouble, new DoubleReader(cursor));
        d.DoubleIds = SavableAPIUtils.Create(d.CountDouble, ids);
        d.CountString = ids.Read();
        d.Strings = SavableAPIUtils.Create(d.CountString, new StringReader(cursor));
        d.StringIds = SavableAPIUtils.Create(d.CountString, ids);
        return d;
    }

    private delegate void WriteValue<T>(Span<byte> target, T value);

    private sealed class Writer
    {
        private int _length;

        public byte[] Buffer { get; private set; } = new byte[InitialCapacity];

        public void Section<T>(ushort count, ushort[] ids, T[] values, int width, WriteValue<T> write)
        {
            UShort(count);
            for (var i = 0; i < count; i++)
            {
                write(Reserve(width), values[i]);
            }

            Ids(count, ids);
        }

        public void Ids(ushort count, ushort[] ids)
        {
            for (var i = 0; i < count; i++)
            {
                UShort(ids[i]);
            }
        }

        public void UShort(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

        public void String(string? value)
        {
            var byteCount = Encoding.UTF8.GetByteCount(value ?? string.Empty);
            var n = (uint)byteCount;
            do
            {
                var b = (byte)(n & 0x7f);
                n >>= 7;
                Reserve(1)[0] = n != 0 ? (byte)(b | 0x80) : b;
            }
            while (n != 0);

            Encoding.UTF8.GetBytes(value ?? string.Empty, Reserve(byteCount));
        }

        private Span<byte> Reserve(int count)
        {
            var needed = _length + count;
            if (needed > Buffer.Length)
            {
                var grown = Buffer.Length * 2;
                var bigger = new byte[needed > grown ? needed : grown];
                Array.Copy(Buffer, bigger, _length);
                Buffer = bigger;
            }

            var span = Buffer.AsSpan(_length, count);
            _length = needed;
            return span;
        }
    }
}
