using System.Diagnostics;
using Holdout.Engine.Storage;

namespace Holdout.Desktop.Tests.Support;

/// <summary>
/// Starts the built program (the holdout.dll copied next to the tests) and collects what it printed. Unless a
/// test names its own, every run gets a fresh data folder of its own, so no run touches the user's files.
/// </summary>
internal static class HostProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var running = Start(args, environment);
        return running.WaitForExit(Timeout);
    }

    /// <summary>Starts the program and keeps reading its output while it runs (for tests that drive the window).</summary>
    public static Running Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "holdout.dll");
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        var argList = args.ToList();
        foreach (var a in argList)
        {
            info.ArgumentList.Add(a);
        }

        var dataFolder = Path.Combine(Path.GetTempPath(), "holdout-test-data-" + Guid.NewGuid().ToString("N"));
        info.Environment[DataFolder.EnvironmentVariable] = dataFolder;
        if (environment is not null)
        {
            foreach (var (key, value) in environment)
            {
                if (value is null)
                {
                    info.Environment.Remove(key);
                }
                else
                {
                    info.Environment[key] = value;
                }
            }
        }

        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start the program.");
        return new Running(process, string.Join(' ', argList), dataFolder);
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
    }

    /// <summary>A started program; its output lines are gathered as they come.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly string _args;
        private readonly string _dataFolder;
        private readonly List<string> _output = [];
        private readonly List<string> _error = [];
        private readonly TaskCompletionSource _outputDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _errorDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

        internal Running(Process process, string args, string dataFolder)
        {
            _process = process;
            _args = args;
            _dataFolder = dataFolder;
            process.OutputDataReceived += (_, e) => Collect(_output, _outputDone, e.Data);
            process.ErrorDataReceived += (_, e) => Collect(_error, _errorDone, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        public string Output => Joined(_output);

        public string Error => Joined(_error);

        /// <summary>Waits, within <paramref name="timeout"/>, for a line on standard output that contains <paramref name="fragment"/>.</summary>
        public string? WaitForOutputLine(string fragment, TimeSpan timeout, int skip = 0) => WaitForLine(_output, _outputDone, fragment, timeout, skip);

        /// <summary>The same on standard error, where the log goes.</summary>
        public string? WaitForErrorLine(string fragment, TimeSpan timeout, int skip = 0) => WaitForLine(_error, _errorDone, fragment, timeout, skip);

        /// <summary>Ends the program at once, as a crash or power cut would (SIGKILL on Linux): no exit handlers run.</summary>
        public void KillAbruptly()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: false);
            }

            _process.WaitForExit();
        }

        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"holdout {_args} did not finish within {timeout.TotalSeconds} s.");
            }

            _process.WaitForExit();
            Task.WaitAll([_outputDone.Task, _errorDone.Task], TimeSpan.FromSeconds(10));
            return new Result(_process.ExitCode, Output, Error);
        }

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited)
                {
                    _process.Kill(entireProcessTree: true);
                    _process.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }

            _process.Dispose();
            try
            {
                if (Directory.Exists(_dataFolder))
                {
                    Directory.Delete(_dataFolder, recursive: true);
                }
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }

        private static string? WaitForLine(List<string> lines, TaskCompletionSource done, string fragment, TimeSpan timeout, int skip)
        {
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < timeout)
            {
                lock (lines)
                {
                    var seen = 0;
                    foreach (var line in lines)
                    {
                        if (line.Contains(fragment, StringComparison.Ordinal) && seen++ >= skip)
                        {
                            return line;
                        }
                    }

                    if (done.Task.IsCompleted)
                    {
                        return null;
                    }

                    Monitor.Wait(lines, TimeSpan.FromMilliseconds(100));
                }
            }

            return null;
        }

        private static void Collect(List<string> lines, TaskCompletionSource done, string? line)
        {
            lock (lines)
            {
                if (line is null)
                {
                    done.TrySetResult();
                }
                else
                {
                    lines.Add(line);
                }

                Monitor.PulseAll(lines);
            }
        }

        private static string Joined(List<string> lines)
        {
            lock (lines)
            {
                return string.Join('\n', lines) + (lines.Count > 0 ? "\n" : "");
            }
        }
    }
}

/// <summary>A fact that needs a display to open a window; without one it is skipped and says why.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is not set): window tests need an X server, for example: xvfb-run -a dotnet test";
        }
    }
}

/// <summary>A theory that needs a display to open a window; without one it is skipped and says why.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is not set): window tests need an X server, for example: xvfb-run -a dotnet test";
        }
    }
}
