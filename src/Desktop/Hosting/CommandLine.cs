/*
 * Turns the program's argument list into one immutable HostOptions, or into a message about the
 * first mistake found. TryParse walks the arguments once, splits each into a name and an optional
 * value, refuses repeats and handles the plain switches itself. Options that need a value go on to
 * Apply, which checks the text and swaps the record for a changed copy. The one rule that concerns
 * two options is checked after the walk, so it holds in whichever order they were typed.
 * HostRunner reads the finished record, where a null means the option was not given and a fallback
 * is chosen at run time.
 */
using System.Globalization;
using System.Text;
using Holdout.Engine.Platform;

namespace Holdout.Desktop.Hosting;

/// <summary>How shapes reach the GPU: one instanced draw per primitive, or one merged dynamic mesh per primitive.</summary>
public enum BatchingMode
{
    Instanced,
    Merged,
}

/// <summary>Everything the command line can set. Defaults are what a plain start gets.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Null runs until something asks to quit. A number also makes the windowed run step by a fixed
    /// 1/60 s instead of the measured frame time, so 120 frames tick exactly two seconds.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Besides naming the file, a path here pins the 3D view to full resolution unless RenderScale
    /// is given, so the picture does not depend on how busy the machine is.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Width and Height open the window when SizeGiven is set or no size is remembered; otherwise
    /// the remembered size replaces them.
    /// </summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size came from <c>--size</c>: it wins over the size remembered from the last run.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>
    /// Null makes HostRunner take a timestamp as the seed. The seed used is logged either way, so a
    /// run's seed can be passed back through this option.
    /// </summary>
    public ulong? Seed { get; init; }

    /// <summary>A build-list index or a scene name, resolved once the scenes are known.</summary>
    public string? Scene { get; init; }

    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    public bool Dev { get; init; }

    /// <summary>
    /// Set by --repeat as well as by --autoplay, so Repeat never comes out of the parser without
    /// it.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>With the autopilot, the hero never moves and never pays (<c>--autoplay idle</c>).</summary>
    public bool AutoplayIdle { get; init; }

    /// <summary>With the autopilot, the finish screen's replay button is pressed: the level is played again and again.</summary>
    public bool Repeat { get; init; }

    /// <summary>
    /// Only recorded here: parsing goes on, so a bad option after --help still makes TryParse fail.
    /// </summary>
    public bool Help { get; init; }

    public BatchingMode Batching { get; init; } = BatchingMode.Instanced;

    /// <summary>Frame-rate cap of the window; 0 draws as fast as possible.</summary>
    public int MaxFps { get; init; } = 60;

    public bool Stats { get; init; }

    /// <summary>Every sound silent (the volumes stay as saved).</summary>
    public bool Mute { get; init; }

    /// <summary>Mix what the run plays into this WAV file instead of the sound device.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>The 3D resolution given on the command line; it wins over the player's setting. Null: the setting.</summary>
    public RenderScaleChoice? RenderScale { get; init; }
}

/// <summary>Parses the options of the <c>holdout</c> program; every mistake is reported with the option it concerns.</summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to each side. HostRunner also tests the window's last
    /// size against them before remembering it at exit, so a change here affects what is saved too.
    /// </summary>
    public const int MaxWindowSide = 8192;
    public const int MinWindowSide = 64;

    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// On false, error holds the message and options only what was read before the mistake, so
    /// callers should use options only on true.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            // Splits at the first '=', so later ones stay in the value: "--data-dir=a=b" gives
            // "--data-dir" and "a=b". The index must exceed 2 to leave at least one character
            // after the dashes; "--=x" stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=', StringComparison.Ordinal) is var eq and > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }

            // Renamed before the repeat check, so "-h --help" counts as the same option given
            // twice.
            if (name is "-h")
            {
                name = "--help";
            }

            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected argument '{arg}' (options start with --)";
                return false;
            }

            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            switch (name)
            {
                case "--autoplay":
                    // An optional mode: "idle", as the next argument or after '='.
                    var mode = inlineValue ?? (i + 1 < args.Count && args[i + 1] == "idle" ? args[++i] : null);
                    // An empty value, as in "--autoplay=", is not null and is refused here. A
                    // separate next argument is consumed only if it is exactly "idle"; anything
                    // else is left for the next turn of the loop.
                    if (mode is not null and not "idle")
                    {
                        error = $"--autoplay takes no value or 'idle' (got '{mode}')";
                        return false;
                    }

                    options = options with { Autoplay = true, AutoplayIdle = mode is not null };
                    continue;
                case "--help":
                case "--headless":
                case "--dev":
                case "--repeat":
                case "--stats":
                case "--mute":
                    // Tests for null rather than empty, so "--mute=" is refused too.
                    if (inlineValue is not null)
                    {
                        error = $"{name} takes no value (got '{inlineValue}')";
                        return false;
                    }

                    options = name switch
                    {
                        "--help" => options with { Help = true },
                        "--headless" => options with { Headless = true },
                        "--dev" => options with { Dev = true },
                        "--repeat" => options with { Autoplay = true, Repeat = true },
                        "--mute" => options with { Mute = true },
                        _ => options with { Stats = true },
                    };
                    continue;
                // These names only leave the switch, to have their value read below. A new option
                // with a value needs a case here and one in Apply; without the latter it would be
                // parsed as --max-fps.
                case "--frames":
                case "--screenshot":
                case "--size":
                case "--seed":
                case "--scene":
                case "--data-dir":
                case "--batching":
                case "--max-fps":
                case "--record-audio":
                case "--render-scale":
                    break;
                default:
                    error = $"unknown option '{name}'";
                    return false;
            }

            string value;
            // An inline value is taken as it stands, even if empty or starting with two dashes, so
            // "--screenshot=--a.png" works where the two-argument form reports a missing value.
            if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
            {
                // Moves the index past the value, so the loop does not read it again as an option.
                value = args[++i];
            }
            else
            {
                error = $"{name} needs a value";
                return false;
            }

            if (!Apply(ref options, name, value, out error))
            {
                return false;
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window and cannot be combined with --headless";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Expects a name that TryParse has already let through. On failure options is left unchanged;
    /// on success error is the empty string.
    /// </summary>
    private static bool Apply(ref HostOptions options, string name, string value, out string error)
    {
        error = "";
        switch (name)
        {
            case "--frames":
                // NumberStyles.None accepts digits alone: signs, spaces and separators fail, as
                // does a number too large for the type. "-5" therefore gets this option's own
                // message.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"--frames needs a whole number of frames of at least 1 (got '{value}')";
                    return false;
                }

                options = options with { Frames = frames };
                return true;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = "--screenshot needs a file path";
                    return false;
                }

                options = options with { ScreenshotPath = value };
                return true;
            case "--size":
                if (!TryParseSize(value, out var w, out var h))
                {
                    error = $"--size needs WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide}, such as 540x960 (got '{value}')";
                    return false;
                }

                // SizeGiven also stops HostRunner from saving this run's window size over the
                // remembered one.
                options = options with { Width = w, Height = h, SizeGiven = true };
                return true;
            case "--seed":
                if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                {
                    error = $"--seed needs a whole number from 0 to {ulong.MaxValue} (got '{value}')";
                    return false;
                }

                options = options with { Seed = seed };
                return true;
            case "--scene":
                if (string.IsNullOrWhiteSpace(value))
                {
                    error = "--scene needs a build-list index or a scene name";
                    return false;
                }

                options = options with { Scene = value.Trim() };
                return true;
            case "--data-dir":
                // HostRunner calls Path.GetFullPath on this value outside any try block, and that
                // throws on a null character, so it is refused here.
                if (string.IsNullOrWhiteSpace(value) || value.IndexOf('\0', StringComparison.Ordinal) >= 0)
                {
                    error = "--data-dir needs a folder path";
                    return false;
                }

                options = options with { DataDirectory = value };
                return true;
            case "--record-audio":
                if (string.IsNullOrWhiteSpace(value) || value.IndexOf('\0', StringComparison.Ordinal) >= 0 || !value.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                {
                    error = $"--record-audio needs the path of a .wav file to write (got '{value}')";
                    return false;
                }

                options = options with { RecordAudioPath = value };
                return true;
            case "--batching":
                // The match is case-sensitive: "Merged" is an error.
                switch (value)
                {
                    case "instanced":
                        options = options with { Batching = BatchingMode.Instanced };
                        return true;
                    case "merged":
                        options = options with { Batching = BatchingMode.Merged };
                        return true;
                    default:
                        error = $"--batching needs 'instanced' or 'merged' (got '{value}')";
                        return false;
                }

            case "--render-scale":
                if (!DisplaySettings.TryParse(value, out var scale))
                {
                    error = $"--render-scale needs 'auto', '100', '75' or '50' (got '{value}')";
                    return false;
                }

                // Once set, even to auto, this outranks both the player's setting and the full
                // resolution a screenshot run would otherwise get.
                options = options with { RenderScale = scale };
                return true;
            default:
                // Reached only for --max-fps. No lower bound is tested because digits alone cannot
                // give a negative number; 0 passes and means no cap.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                {
                    error = $"--max-fps needs a whole number from 0 (no cap) to 1000 (got '{value}')";
                    return false;
                }

                options = options with { MaxFps = fps };
                return true;
        }
    }

    /// <summary>
    /// On false the outputs may be half filled: "540xabc" leaves a width of 540 and a height of 0.
    /// </summary>
    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var x = value.IndexOfAny(['x', 'X']);
        // For "540x960" the separator is at 3, giving 540 and 960. An index of 0 (no width) or -1
        // (no separator) fails, and "540x960x2" fails because "960x2" is not a number.
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    // A value may itself start with a dash (a negative number is still reported as a bad value), but never with two.
    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    /// <summary>
    /// The defaults, limits and exit codes in this text are typed by hand, so a change to
    /// HostOptions, Apply or HostRunner's exit constants has to be repeated here.
    /// </summary>
    private static string BuildUsage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: holdout [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        sb.AppendLine("  --frames N            quit after N frames; each frame then advances exactly 1/60 s");
        sb.AppendLine("  --screenshot PATH     save the last frame as a PNG file (its folder is created)");
        sb.AppendLine("  --size WxH            window size in pixels (default 540x960, portrait)");
        sb.AppendLine("  --seed N              seed of the run's random source (default: from the clock, logged)");
        sb.AppendLine("  --scene INDEX|NAME    start in a build-list scene by index or name, or a named scene");
        sb.AppendLine("  --data-dir DIR        folder for saved progress and logs");
        sb.AppendLine("  --headless            run the same loop without a window or drawing, 1/60 s per frame, as fast as possible");
        sb.AppendLine("  --dev                 enable debug shortcuts and the frame-time readout");
        sb.AppendLine("  --autoplay [idle]     let the hero play by itself; 'idle': he never moves and never pays");
        sb.AppendLine("  --repeat              like --autoplay, and replay the level from its finish screen (long runs)");
        sb.AppendLine("  --batching MODE       'instanced' (default) or 'merged': how shapes are batched for drawing");
        sb.AppendLine("  --max-fps N           frame-rate cap of the window (default 60, 0 = none)");
        sb.AppendLine("  --mute                play every sound silently");
        sb.AppendLine("  --record-audio PATH   mix the run's sound into a WAV file (its folder is created) instead of playing it");
        sb.AppendLine("  --render-scale S      resolution of the 3D view: auto (lowered when frames run late), 100, 75 or 50 (per cent)");
        sb.AppendLine("  --stats               print update, draw and frame times (mean, p95, share over 16.7 ms) at exit");
        sb.AppendLine("  --help, -h            show this text");
        sb.AppendLine();
        sb.AppendLine("Exit codes: 0 done, 1 failure while running, 2 bad option, 3 no display (use --headless or xvfb-run -a),");
        sb.AppendLine("  4 unusable data folder, 5 broken content (every problem with file and line), 6 data folder in use by another copy.");
        return sb.ToString();
    }
}
