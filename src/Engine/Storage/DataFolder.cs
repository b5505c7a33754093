namespace Holdout.Engine.Storage;

/// <summary>
/// Finds the folder that holds everything the game writes (preferences, notifications, analytics lines).
/// Order: the host's <c>--data-dir</c> option, the <c>HOLDOUT_DATA_DIR</c> environment variable,
/// <c>$XDG_DATA_HOME/holdout</c>, <c>~/.local/share/holdout</c>.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "HOLDOUT_DATA_DIR";
    public const string AppFolderName = "holdout";

    /// <summary>Resolves and prepares the folder from the real environment.</summary>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static string Resolve(string? dataDirOption) => Resolve(dataDirOption, Environment.GetEnvironmentVariable);

    /// <summary>Resolves and prepares the folder, reading environment variables through <paramref name="environment"/>.</summary>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment)
    {
        var (path, source) = Locate(dataDirOption, environment);
        Prepare(path, source);
        return path;
    }

    /// <summary>Where the folder is and which rule chose it, without touching the disk.</summary>
    public static (string Path, string Source) Locate(string? dataDirOption, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            return (Full(dataDirOption, "--data-dir"), "--data-dir");
        }

        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromVariable))
        {
            return (Full(fromVariable, EnvironmentVariable), EnvironmentVariable);
        }

        // The base directory rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return (Path.Combine(Full(xdg, "XDG_DATA_HOME"), AppFolderName), "XDG_DATA_HOME");
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new DataFolderException(string.Empty, "home folder",
                "No data folder: neither --data-dir, " + EnvironmentVariable + ", XDG_DATA_HOME nor a home folder is set.");
        }

        return (Path.Combine(Full(home, "HOME"), ".local", "share", AppFolderName), "home folder");
    }

    /// <summary>Creates the folder if missing and checks that a file can be written in it.</summary>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static void Prepare(string path, string source)
    {
        Create(path, source);
        Probe(path, source);
    }

    /// <summary>
    /// Creates the folder if missing, takes its lock for the life of the process, then checks that a file can be
    /// written in it. Dispose the result at exit (a killed process loses the lock with its life, so a stale lock
    /// file never keeps the next start out).
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another running copy of the game holds the folder.</exception>
    /// <exception cref="DataFolderException">The folder cannot be created or written.</exception>
    public static DataFolderLock Claim(string path, string source)
    {
        Create(path, source);
        var held = DataFolderLock.Acquire(path, source);
        try
        {
            Probe(path, source);
        }
        catch
        {
            held.Dispose();
            throw;
        }

        return held;
    }

    private static void Create(string path, string source)
    {
        if (File.Exists(path))
        {
            throw Unusable(path, source, "a file of that name is in the way");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Unusable(path, source, Why(path, "the folder cannot be created", ex));
        }
    }

    private static void Probe(string path, string source)
    {
        var probe = Path.Combine(path, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Unusable(path, source, Why(path, "no file can be created in it", ex));
        }
    }

    // The system's own message names a probe file or a missing parent, which hides the real reason on special
    // file systems; say what kind of place it is when that explains it.
    internal static string Why(string path, string what, Exception ex)
    {
        var fileSystem = FileSystemOf(path);
        if (fileSystem is not null && SystemFileSystems.Contains(fileSystem))
        {
            return $"{what}: it is inside the system's '{fileSystem}' file system, which holds no files of programs";
        }

        if (ex is UnauthorizedAccessException)
        {
            return $"{what}: permission denied ({SafeFile.Trim(ex.Message)})";
        }

        return $"{what} ({SafeFile.Trim(ex.Message)})";
    }

    private static readonly HashSet<string> SystemFileSystems = new(StringComparer.Ordinal)
    {
        "proc", "sysfs", "devtmpfs", "devpts", "cgroup", "cgroup2", "debugfs", "tracefs", "securityfs", "configfs", "pstore", "bpf", "efivarfs", "mqueue", "hugetlbfs", "fusectl", "binfmt_misc", "autofs",
    };

    private static string? FileSystemOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        // The nearest part of the path that exists tells which file system a new folder would land on.
        for (var dir = path; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (!Directory.Exists(dir))
            {
                continue;
            }

            try
            {
                return new DriveInfo(dir).DriveFormat;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return null;
            }
        }

        return null;
    }

    private static string Full(string path, string source)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Unusable(path, source, "not a valid path (" + ex.Message + ")");
        }
    }

    internal static DataFolderException Unusable(string path, string source, string reason) =>
        new(path, source, $"The data folder '{path}' (from {source}) cannot be used: {reason}.");
}

/// <summary>
/// The lock a running game holds on its data folder, so two copies never overwrite each other's progress. It is
/// an advisory lock on <see cref="FileName"/> that the operating system drops when the process ends in any way.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "holdout.lock";

    // What the runtime reports when another process holds the lock: the system's "would block" on Linux and
    // macOS, a sharing violation on Windows.
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;
    private const int SharingViolation = 32;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <exception cref="DataFolderInUseException">Another running copy holds the folder.</exception>
    /// <exception cref="DataFolderException">The lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder, string source)
    {
        var path = Path.Combine(folder, FileName);
        var kind = SafeFile.Inspect(path).Kind;
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw DataFolder.Unusable(folder, source, $"its lock file '{path}' is {SafeFile.Describe(kind)}, not a regular file");
        }

        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException ex) when (ex.GetType() == typeof(IOException) && (ex.HResult is WouldBlockLinux or WouldBlockMac || (ex.HResult & 0xFFFF) == SharingViolation))
        {
            throw new DataFolderInUseException(folder, source,
                $"The data folder '{folder}' (from {source}) is in use by another copy of the game that is still running. Close that copy first, or give this one a folder of its own with --data-dir.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw DataFolder.Unusable(folder, source, DataFolder.Why(folder, $"its lock file '{path}' cannot be made", ex));
        }

        try
        {
            // For a person looking at the folder; the lock itself is what keeps a second copy out.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is held all the same.
        }

        return new DataFolderLock(stream, path);
    }

    public void Dispose() => _stream.Dispose();
}

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string path, string source, string message)
        : base(message)
    {
        FolderPath = path;
        Rule = source;
    }

    public DataFolderInUseException()
    {
        FolderPath = string.Empty;
    }

    public DataFolderInUseException(string message)
        : base(message)
    {
        FolderPath = string.Empty;
    }

    public DataFolderInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
        FolderPath = string.Empty;
    }

    public string FolderPath { get; }

    public string Rule { get; } = string.Empty;
}

/// <summary>The data folder cannot be used; the message names the folder, the rule that chose it and why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string path, string source, string message)
        : base(message)
    {
        FolderPath = path;
        Rule = source;
    }

    public DataFolderException()
    {
        FolderPath = string.Empty;
    }

    public DataFolderException(string message)
        : base(message)
    {
        FolderPath = string.Empty;
    }

    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
        FolderPath = string.Empty;
    }

    public string FolderPath { get; }

    /// <summary>Which rule chose the folder: "--data-dir", the environment variable, XDG_DATA_HOME or the home folder.</summary>
    public string Rule { get; } = string.Empty;
}
