/*
 * Turns 16-bit PCM WAVE files into interleaved float samples and back. Read loads the bytes and
 * passes them to Decode, which walks the chunks from offset 12 until a data chunk yields a
 * PcmClip; ReadInfo takes the same path and keeps only the numbers. Missing or unreadable files
 * and malformed content surface as AudioFileException, whose message leaves out the path. Write
 * builds the whole file in memory with a fixed 44-byte header that Decode can walk.
 */
using System.Buffers.Binary;

namespace Holdout.Engine.Audio;

/// <summary>A problem reading a sound file; the message names what is wrong, the caller adds which file.</summary>
public sealed class AudioFileException : Exception
{
    public AudioFileException(string message)
        : base(message)
    {
    }

    public AudioFileException()
    {
    }

    public AudioFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>Samples of a decoded sound file: interleaved floats in -1..1.</summary>
public sealed class PcmClip
{
    /// <summary>
    /// Keeps the given array itself, not a copy, so later writes to it change the clip. Channels
    /// must not be 0, since Frames divides by it.
    /// </summary>
    public PcmClip(float[] samples, int channels, int sampleRate)
    {
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>
    /// One frame is one sample per channel: 88200 samples in stereo are 44100 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;

    public double Seconds => (double)Frames / SampleRate;
}

/// <summary>
/// Reads and writes 16-bit PCM RIFF/WAVE files, the one format the game ships. Reading checks every header
/// field it relies on, so a damaged file is reported by what is wrong rather than played as noise.
/// </summary>
public static class WavFile
{
    public static PcmClip Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The two not-found cases get a fixed text; other I/O and access failures keep the
            // system's message. The cause stays as the inner exception.
            throw new AudioFileException(ex is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : ex.Message, ex);
        }

        return Decode(bytes);
    }

    /// <summary>Length and layout from the header alone (recording runs need no samples).</summary>
    public static (int Channels, int SampleRate, int Frames) ReadInfo(string path)
    {
        // Decodes the samples too, so a bad data chunk fails here just as it does in Read.
        var clip = Read(path);
        return (clip.Channels, clip.SampleRate, clip.Frames);
    }

    public static PcmClip Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new AudioFileException("not a WAVE file (no RIFF/WAVE header)");
        }

        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // A chunk header takes 8 bytes, a 4-byte id and a little-endian size; a shorter tail ends
        // the walk.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // The size is read as signed, so one of 2 GB or more shows up negative and is refused
            // here.
            if (size < 0 || body + size > bytes.Length)
            {
                // A truncated data chunk is the common damage: say so instead of reading past the end.
                throw new AudioFileException($"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file (truncated?)");
            }

            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below span the first 16 bytes of the body. A longer format chunk
                // is accepted and its extra bytes are skipped.
                if (size < 16)
                {
                    throw new AudioFileException("the format chunk is too short");
                }

                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format != 1 || bits != 16)
                {
                    throw new AudioFileException($"only 16-bit PCM is supported (format {format}, {bits} bits)");
                }

                if (channels is < 1 or > 2 || rate is < 8000 or > 96000)
                {
                    throw new AudioFileException($"unsupported layout: {channels} channels at {rate} Hz");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Channels doubles as the sign that a format chunk was accepted, since the layout
                // check above lets only 1 or 2 through.
                if (channels == 0)
                {
                    throw new AudioFileException("the data chunk comes before the format chunk");
                }

                var count = size / 2;
                if (count / channels == 0)
                {
                    throw new AudioFileException("the file holds no samples");
                }

                // Drops a trailing partial frame: 10 bytes of stereo give a count of 5, of which 4
                // samples, two frames, are kept.
                var samples = new float[count - (count % channels)];
                for (var i = 0; i < samples.Length; i++)
                {
                    // Dividing by 32768 maps -32768 to exactly -1, while the largest value, 32767,
                    // lands just below 1.
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(body + (i * 2), 2)) / 32768f;
                }

                return new PcmClip(samples, channels, rate);
            }

            // Chunks start on even offsets, so an odd size is followed by a pad byte: a body at 20
            // with size 5 puts the next header at 26.
            pos = body + size + (size & 1);
        }

        throw new AudioFileException(channels == 0 ? "no format chunk" : "no data chunk");
    }

    /// <summary>Writes 16-bit PCM; samples are clamped to the 16-bit range.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size excludes its own first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, then bytes per frame below; both follow from 2 bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps +1 within a short. 0.5 becomes 16383.5, rounds to 16384 and
            // reads back as 0.5, but 1 reads back as 32767/32768.
            var v = Math.Clamp(samples[i], -1f, 1f) * 32767f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)MathF.Round(v));
        }

        // Making the path absolute first gives even a bare file name a folder to create.
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, bytes);
    }
}
