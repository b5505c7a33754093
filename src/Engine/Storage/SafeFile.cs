using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Unicode;

namespace Holdout.Engine.Storage;

/// <summary>What is at a path, seen through any symbolic links.</summary>
public enum FileKind : byte
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    Device,
    Socket,
    Other,
}

/// <summary>How a read went: the bytes, nothing there, or a refusal whose reason is meant for a person.</summary>
public readonly record struct FileRead(FileReadStatus Status, byte[]? Bytes, string? Problem)
{
    public bool IsRead => Status == FileReadStatus.Read;
}

public enum FileReadStatus : byte
{
    /// <summary>The file holds <see cref="FileRead.Bytes"/>.</summary>
    Read,

    /// <summary>Nothing at the path.</summary>
    Missing,

    /// <summary>Something is there but was not read (not a regular file, too large, unreadable); it is left exactly as it is.</summary>
    Refused,
}

/// <summary>
/// Reads the game's own small files defensively: only regular files (a link to one is fine), never more than a
/// limit that fits the file's purpose, so a link to <c>/dev/zero</c> cannot exhaust memory and a named pipe cannot
/// block the game forever. Text is UTF-8 with or without a byte-order mark.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads the whole file at <paramref name="path"/> if it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    public static FileRead ReadAllBytes(string path, long limit)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileKind kind;
        long size;
        try
        {
            (kind, size) = Inspect(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FileRead(FileReadStatus.Refused, null, "it cannot be examined (" + Trim(ex.Message) + ")");
        }

        if (kind == FileKind.Missing)
        {
            return new FileRead(FileReadStatus.Missing, null, null);
        }

        if (kind != FileKind.Regular)
        {
            return new FileRead(FileReadStatus.Refused, null, $"it is {Describe(kind)}, not a regular file");
        }

        if (size > limit)
        {
            return new FileRead(FileReadStatus.Refused, null, TooLarge(size, limit));
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);

            // The size can change between the look and the read; never take more than the limit allows.
            var buffer = new byte[(int)Math.Min(size + 1, limit + 1)];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > limit)
                    {
                        return new FileRead(FileReadStatus.Refused, null, TooLarge(total, limit));
                    }

                    Array.Resize(ref buffer, (int)Math.Min(limit + 1, Math.Max(4096, (long)buffer.Length * 2)));
                }

                var read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }

            if (total > limit)
            {
                return new FileRead(FileReadStatus.Refused, null, TooLarge(total, limit));
            }

            Array.Resize(ref buffer, total);
            return new FileRead(FileReadStatus.Read, buffer, null);
        }
        catch (FileNotFoundException)
        {
            return new FileRead(FileReadStatus.Missing, null, null);
        }
        catch (DirectoryNotFoundException)
        {
            return new FileRead(FileReadStatus.Missing, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FileRead(FileReadStatus.Refused, null, "it cannot be read (" + Trim(ex.Message) + ")");
        }
    }

    /// <summary>
    /// The text of UTF-8 <paramref name="bytes"/> without a leading byte-order mark, or null with the place of
    /// the first invalid sequence in <paramref name="problem"/>.
    /// </summary>
    public static ReadOnlyMemory<byte>? Utf8Body(byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        var body = bytes.AsMemory(start);
        if (Utf8.IsValid(body.Span))
        {
            problem = null;
            return body;
        }

        var offset = InvalidOffset(body.Span);
        problem = $"it is not valid UTF-8 text (line {LineAt(body.Span, offset).ToString(CultureInfo.InvariantCulture)}, at byte offset {(start + offset).ToString(CultureInfo.InvariantCulture)})";
        return null;
    }

    /// <summary>What is at <paramref name="path"/> after following links, and its size when it is a regular file.</summary>
    public static (FileKind Kind, long Size) Inspect(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows() && NativeStat.TryStat(path, out var mode, out var size, out var missing))
        {
            if (missing)
            {
                return (FileKind.Missing, 0);
            }

            return ((mode & NativeStat.TypeMask) switch
            {
                NativeStat.Regular => FileKind.Regular,
                NativeStat.Directory => FileKind.Directory,
                NativeStat.Fifo => FileKind.NamedPipe,
                NativeStat.CharacterDevice or NativeStat.BlockDevice => FileKind.Device,
                NativeStat.Socket => FileKind.Socket,
                _ => FileKind.Other,
            }, size);
        }

        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists)
            {
                return (FileKind.Missing, 0);
            }

            return target is DirectoryInfo ? (FileKind.Directory, 0) : (FileKind.Regular, ((FileInfo)target).Length);
        }

        if (Directory.Exists(path))
        {
            return (FileKind.Directory, 0);
        }

        return info.Exists ? (FileKind.Regular, info.Length) : (FileKind.Missing, 0);
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        _ => "a special file",
    };

    /// <summary>A size for people: bytes, KB or MB.</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 => bytes.ToString(CultureInfo.InvariantCulture) + " bytes",
        < 1024 * 1024 => (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB",
        _ => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
    };

    /// <summary>An exception message without its closing full stop, for use inside a sentence.</summary>
    public static string Trim(string message) => message.TrimEnd().TrimEnd('.');

    private static string TooLarge(long size, long limit) =>
        $"it is larger than the {Size(limit)} such a file may hold ({(size > limit + 1 ? Size(size) : "more")}), so it is not read";

    private static int InvalidOffset(ReadOnlySpan<byte> body)
    {
        Span<char> scratch = stackalloc char[256];
        var offset = 0;
        while (offset < body.Length)
        {
            var status = Utf8.ToUtf16(body[offset..], scratch, out var read, out _, replaceInvalidSequences: false, isFinalBlock: true);
            offset += read;
            if (status is System.Buffers.OperationStatus.InvalidData or System.Buffers.OperationStatus.NeedMoreData)
            {
                return offset;
            }

            if (status == System.Buffers.OperationStatus.Done)
            {
                break;
            }
        }

        return offset;
    }

    private static int LineAt(ReadOnlySpan<byte> text, int offset) => text[..Math.Min(offset, text.Length)].Count((byte)'\n') + 1;

    /// <summary>
    /// The runtime's own portable stat shim; its status record begins with the same fields (flags, mode, owner,
    /// group, size) on every Unix the runtime supports, and a missing shim falls back to the managed look.
    /// </summary>
    private static class NativeStat
    {
        public const int TypeMask = 0xF000;
        public const int Fifo = 0x1000;
        public const int CharacterDevice = 0x2000;
        public const int Directory = 0x4000;
        public const int BlockDevice = 0x6000;
        public const int Regular = 0x8000;
        public const int Socket = 0xC000;

        private const int NoSuchEntry = 2;
        private const int NotADirectory = 20;

        private static bool _unavailable;

        [ThreadStatic]
        private static byte[]? _status;

        public static bool TryStat(string path, out int mode, out long size, out bool missing)
        {
            mode = 0;
            size = 0;
            missing = false;
            if (_unavailable)
            {
                return false;
            }

            var status = _status ??= new byte[160];
            try
            {
                if (Stat(path, status) != 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    missing = errno is NoSuchEntry or NotADirectory;
                    if (!missing)
                    {
                        throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
                    }

                    return true;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _unavailable = true;
                return false;
            }

            mode = BitConverter.ToInt32(status, 4);
            size = BitConverter.ToInt64(status, 16);
            return true;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }
}
