using Holdout.Engine.Storage;

namespace Template.Scripts.Savable;

/// <summary>
/// Whole files on the device's file system. A write never leaves a torn file: the bytes go to a temporary file
/// in the same folder, are flushed to the disk and the temporary file is renamed over the old one, so a crash
/// or power cut at any moment leaves either the old content or the new one.
/// </summary>
public sealed class PlainFileInterface : IFileInterface
{
    public const string TemporarySuffix = ".writing";

    public static string TemporaryPathFor(string filePath) => filePath + TemporarySuffix;

    /// <summary>The most a store file may hold (as much as the preference file); anything larger is refused, not read.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// The whole file, or nothing when it is missing. Only a regular file of at most <see cref="MaxFileBytes"/>
    /// is read: a link to a device or a named pipe in its place would otherwise exhaust memory or block for ever.
    /// A refusal is an <see cref="IOException"/> naming the file and why, and the file is left as it is.
    /// </summary>
    public byte[] ReadBytes(string filePath)
    {
        var read = SafeFile.ReadAllBytes(filePath, MaxFileBytes);
        return read.Status switch
        {
            FileReadStatus.Read => read.Bytes!,
            FileReadStatus.Missing => [],
            _ => throw new IOException($"'{filePath}' is not read: {read.Problem}"),
        };
    }

    public void WriteBytes(string filePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = TemporaryPathFor(filePath);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, filePath, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The next write replaces it.
            }

            throw;
        }
    }
}
