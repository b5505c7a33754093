/*
 * Turns a PNG file into a flat RGBA array so that tests can read pixels, count colours and average
 * patches. Load walks the chunks, takes the size and channel count from IHDR, joins the IDAT data
 * and inflates it. Unfilter then undoes the row filters, with Paeth as the predictor for one of
 * them, and widens RGB to RGBA. The pixels do not change after construction, so the reading
 * members can be called in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Holdout.Desktop.Tests.Support;

/// <summary>Decodes the 8-bit RGB and RGBA PNG files the host writes, enough to look at their pixels.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel in R, G, B, A order, rows from the top with no padding.
    /// </summary>
    private readonly byte[] _rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Keep x within 0 to Width - 1: an x equal to Width lands on the first pixel of the next row,
    /// and fails only past the end of the array.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            // Packs the colour into one int without alpha, so pixels that differ only in alpha
            // count once.
            seen.Add((_rgba[i] << 16) | (_rgba[i + 1] << 8) | _rgba[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>Average colour of a square of pixels around a point, clamped to the picture.</summary>
    public (float R, float G, float B) Average(int cx, int cy, int radius)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
        {
            for (var x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var p = this[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        // No pixel is counted when the square lies wholly outside the picture; black is returned
        // then, where dividing would give NaN.
        return n == 0 ? (0, 0, 0) : (r / n, g / n, b / n);
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        // PNG may split one compressed stream over several IDAT chunks at any byte, so the pieces
        // are joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 of IHDR is the bit depth, byte 9 the colour type and byte 12 the
                    // interlace method, where 0 means none.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNG is supported.");
                    }

                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not RGB or RGBA."),
                    };
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
            }

            // The length covers the data only; 12 adds the length, type and checksum fields of 4
            // bytes each. The 13-byte IHDR at 8 thus leads to 33.
            pos += 12 + length;
        }

        // Writing left the position at the end, from where the decompressor would read nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var cur = new byte[stride];
        // Starts as zeros because PNG treats the row above the first as zero. The buffers swap
        // after each row, so this one holds the unfiltered row above.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each stored row has its filter number in front, hence stride + 1 bytes.
            var row = raw.AsSpan(y * (stride + 1), stride + 1);
            var filter = row[0];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left (a), above (b) and
                // above left (c); those left of the first pixel count as zero.
                var a = i >= channels ? cur[i - channels] : 0;
                var b = prev[i];
                var c = i >= channels ? prev[i - channels] : 0;
                var x = row[i + 1];
                // Filters work modulo 256, so the casts must drop the carry: 200 + 100 becomes 44.
                // The average is halved as an int, before any wrapping.
                cur[i] = filter switch
                {
                    0 => x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter} in row {y}."),
                };
            }

            for (var px = 0; px < width; px++)
            {
                var o = ((y * width) + px) * 4;
                rgba[o] = cur[px * channels];
                rgba[o + 1] = cur[(px * channels) + 1];
                rgba[o + 2] = cur[(px * channels) + 2];
                rgba[o + 3] = channels == 4 ? cur[(px * channels) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties must go to a, then b, as in the PNG rules, or the
    /// decoded bytes drift.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
