using System.Runtime.ExceptionServices;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// The thread the game runs on in the window: loading, input routing and every frame's update, one job at a time,
/// while the window's thread hands the previous frame to the driver. The window's thread reads the scene only
/// between a <see cref="Wait"/> and the next <see cref="Start"/>, so the two never touch it at once. Everything the
/// game does happens here (some of its lookups are per thread), never on the window's thread.
/// </summary>
internal sealed class GameThread : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Action? _job;
    private Exception? _failure;
    private bool _running;
    private volatile bool _stopping;

    public GameThread()
    {
        // As deep a stack as the process's main thread gets.
        _thread = new Thread(Loop, 8 * 1024 * 1024) { IsBackground = true, Name = "Game" };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="job"/> on the game's thread; one job at a time.</summary>
    public void Start(Action job)
    {
        if (_running)
        {
            throw new InvalidOperationException("The game's thread is still running a job.");
        }

        _job = job;
        _running = true;
        _go.Release();
    }

    /// <summary>Waits for the job to end; an exception it threw is thrown here, with its own stack.</summary>
    public void Wait()
    {
        if (!_running)
        {
            return;
        }

        _done.Wait();
        _running = false;
        if (_failure is { } failure)
        {
            _failure = null;
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    public void Run(Action job)
    {
        Start(job);
        Wait();
    }

    public void Dispose()
    {
        if (_running)
        {
            // A job still running when the window gives up (its own error) ends first; its outcome no longer matters.
            _done.Wait();
            _running = false;
            _failure = null;
        }

        _stopping = true;
        _go.Release();
        _thread.Join();
        _go.Dispose();
        _done.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                _job!();
            }
            catch (Exception ex)
            {
                _failure = ex;
            }

            _job = null;
            _done.Release();
        }
    }
}
