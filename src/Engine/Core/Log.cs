namespace Holdout.Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>One log record as a capture keeps it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// Process-wide log. Host sinks (console, file) are global; captures are scoped to the
/// current async flow so that tests running side by side only see their own lines.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [];
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Captures every line written on this flow until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
        {
            CurrentCapture.Value = capture.Previous;
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error with its full stack trace; used wherever a failure must not stop the caller.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogLevel.Error, text);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        CurrentCapture.Value?.Add(level, message);
        var sinks = _sinks;
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch (IOException)
            {
                // A broken sink must never take the game down with it.
            }
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    internal LogCapture(LogCapture? previous) => Previous = previous;

    internal LogCapture? Previous { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogLevel level, string message)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(level, message));
        }

        Previous?.Add(level, message);
    }

    public void Dispose() => Log.EndCapture(this);
}

/// <summary>Writes log lines to standard error with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Debug => "[debug] ",
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            _ => "[error] ",
        };
        Console.Error.WriteLine(prefix + message);
    }
}
