namespace Holdout.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file is renamed over the target. A process killed
/// at any point leaves either the old file or the new one; at worst a stale temporary file, which readers ignore
/// and <see cref="RemoveLeftovers"/> clears. The temporary name carries the process id, so two processes never
/// share one, and something else of that name in the folder is stepped around rather than failing every write.
/// A target that is a symbolic link is written through: the link stays, its target gets the new bytes.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file next to the target.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly string ProcessTag = "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>This process's temporary name for <paramref name="path"/>, beside it.</summary>
    public static string TemporaryPathFor(string path) => path + ProcessTag + TemporarySuffix;

    /// <summary>The file a write to <paramref name="path"/> changes: the final target when it is a symbolic link, else itself.</summary>
    public static string ResolveTarget(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is null)
            {
                return full;
            }

            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? full : Path.GetFullPath(target.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return full;
        }
    }

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var target = ResolveTarget(path);

        // A rename would replace a read-only file without a word; the player made it read-only for a reason.
        if (IsReadOnly(target))
        {
            throw ReadOnlyRefusal(target);
        }

        Replace(target, FreeTemporaryPath(target), bytes);
    }

    internal static UnauthorizedAccessException ReadOnlyRefusal(string target) => new($"'{target}' is read-only, so it is not replaced");

    /// <summary>Puts <paramref name="bytes"/> in <paramref name="temporary"/>, flushed to the disk, and renames it over <paramref name="target"/>.</summary>
    internal static void Replace(string target, string temporary, ReadOnlySpan<byte> bytes)
    {
        try
        {
            // A bare handle: no stream, no buffer, the one object a write cannot do without.
            using (var handle = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(temporary, target, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Deletes temporary files that writes to <paramref name="path"/> (or its link target) left when their process
    /// was killed: regular files of the game's temporary names whose process is gone. Anything else is left alone.
    /// </summary>
    public static int RemoveLeftovers(string path)
    {
        var target = ResolveTarget(path);
        var folder = Path.GetDirectoryName(target);
        var name = Path.GetFileName(target);
        if (folder is null || !Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(folder, name + ".*" + TemporarySuffix))
            {
                var middle = Path.GetFileName(candidate.AsSpan())[(name.Length + 1)..^TemporarySuffix.Length];
                var dash = middle.IndexOf('-');
                var pidText = dash < 0 ? middle : middle[..dash];
                if (!int.TryParse(pidText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
                    || (dash >= 0 && !int.TryParse(middle[(dash + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
                    || IsRunning(pid)
                    || SafeFile.Inspect(candidate).Kind != FileKind.Regular)
                {
                    continue;
                }

                TryDelete(candidate);
                removed++;
            }

            // The name used before temporary files carried the process id.
            var legacy = target + TemporarySuffix;
            if (SafeFile.Inspect(legacy).Kind == FileKind.Regular && new FileInfo(legacy).LinkTarget is null)
            {
                TryDelete(legacy);
                removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; the next start tries again.
        }

        return removed;
    }

    /// <summary>True when a file exists at <paramref name="path"/> and its owner may not write it.</summary>
    public static bool IsReadOnly(string path) => File.Exists(path) && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return false;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    internal static string FreeTemporaryPath(string target)
    {
        var temporary = TemporaryPathFor(target);
        for (var n = 1; n < 100 && (Directory.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null || IsSpecial(temporary)); n++)
        {
            temporary = target + ProcessTag + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + TemporarySuffix;
        }

        return temporary;
    }

    private static bool IsSpecial(string path)
    {
        var kind = SafeFile.Inspect(path).Kind;
        return kind is not (FileKind.Missing or FileKind.Regular);
    }

    /// <summary>
    /// Moves a file that could not be read out of the way, keeping its bytes for a person to look at.
    /// Returns the new path, or null when even that failed (the reason is in <paramref name="error"/>).
    /// </summary>
    public static string? MoveAside(string path, DateTime utcNow, out string? error) => Preserve(path, utcNow, move: true, out error);

    /// <summary>Like <see cref="MoveAside"/> but leaves the original in place (it is about to be rewritten).</summary>
    public static string? CopyAside(string path, DateTime utcNow, out string? error) => Preserve(path, utcNow, move: false, out error);

    private static string? Preserve(string path, DateTime utcNow, bool move, out string? error)
    {
        var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = path + ".damaged-" + stamp;
        var target = baseName;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = baseName + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        try
        {
            // Moving a link would leave the link's target behind and break the link with the next write.
            if (move && new FileInfo(path).LinkTarget is null)
            {
                File.Move(path, target);
            }
            else
            {
                File.Copy(path, target);
            }

            error = null;
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next write truncates it anyway.
        }
    }
}

/// <summary>
/// <see cref="AtomicFile.Write"/> for one path written again and again (the preference file): what it learns about
/// the path is kept and only looked at again, so a write of a plain file allocates nothing but the file's handle.
/// A link, a read-only file or something in the way of the temporary name takes the general, allocating way.
/// Not thread-safe: one writer per path, used from one thread at a time.
/// </summary>
public sealed class AtomicFileWriter
{
    private const FileAttributes Missing = (FileAttributes)(-1);

    private readonly FileInfo _path;
    private FileInfo _target;
    private string _temporary;
    private FileInfo _temporaryInfo;

    public AtomicFileWriter(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        _path = new FileInfo(Path);
        _target = _path;
        _temporary = AtomicFile.TemporaryPathFor(Path);
        _temporaryInfo = new FileInfo(_temporary);
    }

    public string Path { get; }

    /// <summary>The file a write changes: the final target when <see cref="Path"/> is a symbolic link, else <see cref="Path"/> itself.</summary>
    public string ResolveTarget()
    {
        _path.Refresh();
        var attributes = _path.Attributes;
        var target = attributes != Missing && (attributes & FileAttributes.ReparsePoint) != 0 ? AtomicFile.ResolveTarget(Path) : Path;
        if (!string.Equals(target, _target.FullName, StringComparison.Ordinal))
        {
            _target = target == Path ? _path : new FileInfo(target);
            _temporary = AtomicFile.TemporaryPathFor(target);
            _temporaryInfo = new FileInfo(_temporary);
        }

        return _target.FullName;
    }

    /// <summary>True when the target (as last resolved) exists and its owner may not write it.</summary>
    public bool IsTargetReadOnly()
    {
        _target.Refresh();
        var attributes = _target.Attributes;
        return attributes != Missing && (attributes & (FileAttributes.ReadOnly | FileAttributes.Directory)) == FileAttributes.ReadOnly;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        var target = ResolveTarget();
        if (IsTargetReadOnly())
        {
            throw AtomicFile.ReadOnlyRefusal(target);
        }

        // The usual case: nothing at the temporary name. Anything there is looked at the careful way.
        _temporaryInfo.Refresh();
        var free = _temporaryInfo.Attributes == Missing;
        AtomicFile.Replace(target, free ? _temporary : AtomicFile.FreeTemporaryPath(target), bytes);
    }
}
