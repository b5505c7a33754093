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
        Section(ids, new IntReader(cursor), out d.CountInts, out d.Ints, out d.IntIds);
        Section(ids, new UIntReader(cursor), out d.CountUInts, out d.UInts, out d.UIntIds);
        Section(ids, new LongReader(cursor), out d.CountLong, out d.Longs, out d.LongIds);
        Section(ids, new ULongReader(cursor), out d.CountULong, out d.ULongs, out d.ULongIds);
        Section(ids, new FloatReader(cursor), out d.CountFloat, out d.Floats, out d.FloatIds);
        Section(ids, new DoubleReader(cursor), out d.CountDouble, out d.Doubles, out d.DoubleIds);
        Section(ids, new StringReader(cursor), out d.CountString, out d.Strings, out d.StringIds);
        return d;
    }

    // A section as the writer lays it out: the count, the values, then the ids.
    private static void Section<T>(UShortReader ids, IByteReader<T> values, out ushort count, out T[] read, out ushort[] readIds)
    {
        count = ids.Read();
        read = SavableAPIUtils.Create(count, values);
        readIds = SavableAPIUtils.Create(count, ids);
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
