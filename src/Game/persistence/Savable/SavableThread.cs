using Holdout.Engine.Core;

namespace Template.Scripts.Savable;

/// <summary>
/// The store's background writer. Every 100 ms it compares the store's save counter with the value its last
/// successful write covered and, when the counter has moved, rewrites the whole file; a failed write is retried
/// on every later pass until one succeeds. Passes and the final write at dispose never overlap.
/// </summary>
public sealed class SavableThread : IDisposable
{
    public const int PassMilliseconds = 100;
    public const string AlreadyStartedWarning = "Thread is already started";

    private readonly IFileInterface _file;
    private readonly SavableContext _context;
    private readonly ISavableContainer _container;
    private readonly object _writeGate = new();
    private readonly ManualResetEventSlim _stop = new(false);
    private ulong _currentSaveTime;
    private volatile bool _isAutoSave;
    private bool _disposed;
    private Thread? _thread;

    public SavableThread(SavableContext context, IFileInterface file, ISavableContainer container)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(container);
        _context = context;
        _file = file;
        _container = container;
    }

    /// <summary>The counter value the last successful write covered.</summary>
    public ulong CurrentSaveTime => Interlocked.Read(ref _currentSaveTime);

    public bool IsAutoSave => _isAutoSave;

    /// <summary>Completed writes (for measurements).</summary>
    public int WriteCount { get; private set; }

    /// <summary>False once the file could not be read: writing would replace what the player had.</summary>
    public bool MayWrite { get; private set; } = true;

    public DataSource ReadFile(DataSource record)
    {
        byte[] bytes;
        try
        {
            bytes = _file.ReadBytes(_context.SourceFilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MayWrite = false;
            Log.Error($"Store file '{_context.SourceFilePath}' cannot be read ({ex.Message}); the store starts empty and leaves the file untouched.");
            return record;
        }

        return SavableFormat.Decode(bytes);
    }

    public void StartAutoSave()
    {
        if (_isAutoSave)
        {
            Log.Warning(AlreadyStartedWarning);
            return;
        }

        _isAutoSave = true;
        StartLoop();
    }

    /// <summary>One pass of the loop: writes when the counter is ahead of the last write. True when it wrote.</summary>
    public bool RunPass()
    {
        lock (_writeGate)
        {
            if (!_isAutoSave || !MayWrite)
            {
                return false;
            }

            return WriteIfBehind();
        }
    }

    public void WriteFile()
    {
        var record = _container.Snapshot();
        _file.WriteBytes(_context.SourceFilePath, SavableFormat.Encode(record));
    }

    /// <summary>Stops the loop and writes, once, what changed since the last write; later changes never reach the file.</summary>
    public void Dispose()
    {
        lock (_writeGate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            var wasRunning = _isAutoSave;
            _isAutoSave = false;
            _stop.Set();
            if (wasRunning && MayWrite)
            {
                WriteIfBehind();
            }
        }

        if (_thread is { } t && !ReferenceEquals(Thread.CurrentThread, t))
        {
            t.Join(TimeSpan.FromSeconds(5));
        }
    }

    /// <summary>The loop's thread is left out (tests drive <see cref="RunPass"/> themselves).</summary>
    internal bool ManualPasses { get; init; }

    private void StartLoop()
    {
        if (ManualPasses)
        {
            return;
        }

        // A thread of its own: the loop sleeps most of its life, which would hold a pool thread for nothing.
        _thread = new Thread(AutoSave) { IsBackground = true, Name = "Store writer" };
        _thread.Start();
    }

    private void AutoSave()
    {
        while (_isAutoSave)
        {
            RunPass();
            if (_stop.Wait(PassMilliseconds))
            {
                return;
            }
        }
    }

    private bool WriteIfBehind()
    {
        var s = _container.SavedTimes;
        if (s <= Interlocked.Read(ref _currentSaveTime))
        {
            return false;
        }

        try
        {
            WriteFile();
            Interlocked.Exchange(ref _currentSaveTime, s);
            WriteCount++;
            return true;
        }
        catch (Exception)
        {
            // Retried on the next pass: with the counter non-zero, any later pass writes again.
            Interlocked.Exchange(ref _currentSaveTime, 0);
            return false;
        }
    }
}
