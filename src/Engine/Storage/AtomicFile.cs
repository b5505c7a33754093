namespace Holdout.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file behind: the bytes go to a temporary file in the
/// same folder, are flushed to the disk, and the temporary file is renamed over the target. A process killed
/// at any point leaves either the old file or the new one; at worst a stale temporary file, which readers ignore.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file next to the target.</summary>
    public const string TemporarySuffix = ".tmp";

    public static string TemporaryPathFor(string path) => path + TemporarySuffix;

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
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
            if (move)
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
