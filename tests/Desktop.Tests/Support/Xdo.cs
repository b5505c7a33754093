using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Holdout.Desktop.Tests.Support;

/// <summary>Drives a window with xdotool: each press and release are separate events at least 50 ms apart, as raylib needs.</summary>
internal static class Xdo
{
    private static readonly Lazy<bool> Installed = new(() =>
    {
        try
        {
            Run(["version"]);
            return true;
        }
        catch (Win32Exception)
        {
            return false;
        }
    });

    public static bool IsInstalled => Installed.Value;

    /// <summary>The window named "Holdout" that belongs to <paramref name="pid"/>, waiting up to <paramref name="timeout"/> for it.</summary>
    public static string FindWindow(int pid, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var found = Run(["search", "--all", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Holdout$"], check: false);
            var first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first is not null)
            {
                return first;
            }

            if (clock.Elapsed > timeout)
            {
                throw new TimeoutException($"No window named Holdout for process {pid} appeared within {timeout.TotalSeconds} s.");
            }

            Thread.Sleep(100);
        }
    }

    public static void MoveTo(string window, Vector2 at) =>
        Run(["mousemove", "--window", window, Px(at.X), Px(at.Y)]);

    /// <summary>A tap: down, a pause, up, on one point of the window.</summary>
    public static void Click(string window, Vector2 at)
    {
        MoveTo(window, at);
        Thread.Sleep(60);
        Run(["mousedown", "1"]);
        Thread.Sleep(80);
        Run(["mouseup", "1"]);
    }

    /// <summary>
    /// Taps until the program prints <paramref name="answer"/> (past the first <paramref name="skip"/> such lines), waiting
    /// <paramref name="perTap"/> after each tap, for at most <paramref name="taps"/> taps. A press and release that both
    /// fall between two polls of a slow frame (the first frames compile shaders; a busy machine stretches any frame)
    /// never reach the game, as with a real mouse, so a test taps again instead of trusting one tap.
    /// </summary>
    public static bool ClickUntil(HostProcess.Running run, string window, Vector2 at, string answer, int taps, TimeSpan perTap, int skip = 0, bool inLog = false)
    {
        for (var i = 0; i < taps; i++)
        {
            Click(window, at);
            if ((inLog ? run.WaitForErrorLine(answer, perTap, skip) : run.WaitForOutputLine(answer, perTap, skip)) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Presses and releases a key (an X key name such as Escape or Left) with the window focused.</summary>
    public static void Key(string window, string key)
    {
        Run(["windowfocus", window]);
        Run(["keydown", key]);
        Thread.Sleep(80);
        Run(["keyup", key]);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps, holds there, and lets go.</summary>
    public static void Drag(string window, Vector2 from, Vector2 to, int steps, TimeSpan hold)
    {
        MoveTo(window, from);
        Thread.Sleep(60);
        Run(["mousedown", "1"]);
        Thread.Sleep(80);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(window, Vector2.Lerp(from, to, i / (float)steps));
            Thread.Sleep(30);
        }

        Thread.Sleep(hold);
        Run(["mouseup", "1"]);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static string Run(IEnumerable<string> args, bool check = true)
    {
        var info = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
        {
            process.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', info.ArgumentList) + " did not finish.");
        }

        if (check && process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', info.ArgumentList)} failed ({process.ExitCode}): {error.Result}");
        }

        return output.Result;
    }
}

/// <summary>A fact that drives a window with xdotool; skipped with the reason when there is no display or no xdotool.</summary>
public sealed class XdoFactAttribute : FactAttribute
{
    public XdoFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display (DISPLAY is not set): window tests need an X server, for example: xvfb-run -a dotnet test";
        }
        else if (!Xdo.IsInstalled)
        {
            Skip = "xdotool is not installed: input tests drive the window with it (apt-get install xdotool)";
        }
    }
}

/// <summary>Window tests share one display and one mouse, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
