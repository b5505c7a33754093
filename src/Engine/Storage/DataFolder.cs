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
        if (File.Exists(path))
        {
            throw Unusable(path, source, "a file of that name is in the way");
        }

        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Unusable(path, source, ex.Message);
        }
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

    private static DataFolderException Unusable(string path, string source, string reason) =>
        new(path, source, $"The data folder '{path}' (from {source}) cannot be used: {reason}.");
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
