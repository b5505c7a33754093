using System.Text;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Engine.Platform;

/// <summary>Resolution of the 3D view against the window; the interface is always drawn at the window's own.</summary>
public enum RenderScaleChoice
{
    /// <summary>Lowered while frames run over budget and raised again when there is room.</summary>
    Auto,
    Full,
    ThreeQuarters,
    Half,
}

/// <summary>
/// The window's settings the player chooses (the "3D resolution"), kept in a small file of the data folder, read at
/// start and written at once when changed. The settings panel binds to <see cref="RenderScale"/>; the host reads
/// it every frame, so a change shows on the next one.
/// </summary>
public sealed class DisplaySettings
{
    public const string FileName = "display.txt";

    /// <summary>One line of text; a file far larger is not the game's.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private readonly string? _path;
    private volatile RenderScaleChoice _renderScale;

    private DisplaySettings(string? path, RenderScaleChoice renderScale)
    {
        _path = path;
        _renderScale = renderScale;
    }

    /// <summary>The choices in the order a settings row offers them.</summary>
    public static IReadOnlyList<RenderScaleChoice> Choices { get; } = [RenderScaleChoice.Auto, RenderScaleChoice.Full, RenderScaleChoice.ThreeQuarters, RenderScaleChoice.Half];

    public RenderScaleChoice RenderScale
    {
        get => _renderScale;
        set
        {
            if (_renderScale == value)
            {
                return;
            }

            _renderScale = value;
            Save();
        }
    }

    /// <summary>Settings that live only in memory (headless runs, tests).</summary>
    public static DisplaySettings InMemory() => new(null, RenderScaleChoice.Auto);

    /// <summary>Reads the settings of a data folder; a missing file means the defaults, a damaged one is reported and replaced by them.</summary>
    public static DisplaySettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var choice = RenderScaleChoice.Auto;
        var read = SafeFile.ReadAllBytes(path, MaxFileBytes);
        if (read.Status == FileReadStatus.Refused)
        {
            // Whatever is there stays exactly as it is: the choice lives in memory for this run.
            Log.Warning($"{path} is not read: {read.Problem}. It is left as it is; the default display settings hold until the game closes.");
            return new DisplaySettings(null, choice);
        }

        if (read.Status == FileReadStatus.Read)
        {
            if (SafeFile.Utf8Body(read.Bytes!, out var problem) is not { } body)
            {
                Log.Warning($"{path} is ignored: {problem}; using the default display settings.");
                return new DisplaySettings(path, choice);
            }

            foreach (var line in Encoding.UTF8.GetString(body.Span).Split('\n'))
            {
                var parts = line.Split('=', 2, StringSplitOptions.TrimEntries);
                if (parts.Length == 2 && parts[0] == "render-scale")
                {
                    if (!TryParse(parts[1], out choice))
                    {
                        Log.Warning($"{path}: render-scale '{parts[1]}' is not one of auto, 100, 75, 50; using auto");
                        choice = RenderScaleChoice.Auto;
                    }
                }
            }
        }

        return new DisplaySettings(path, choice);
    }

    /// <summary>Reads "auto", "100", "75" or "50" (a trailing % allowed).</summary>
    public static bool TryParse(string text, out RenderScaleChoice choice)
    {
        choice = text.Trim().TrimEnd('%').ToLowerInvariant() switch
        {
            "auto" => RenderScaleChoice.Auto,
            "100" => RenderScaleChoice.Full,
            "75" => RenderScaleChoice.ThreeQuarters,
            "50" => RenderScaleChoice.Half,
            _ => (RenderScaleChoice)(-1),
        };
        return Enum.IsDefined(choice);
    }

    /// <summary>The scale a fixed choice draws at, or null for <see cref="RenderScaleChoice.Auto"/>.</summary>
    public static float? FixedScale(RenderScaleChoice choice) => choice switch
    {
        RenderScaleChoice.Full => 1f,
        RenderScaleChoice.ThreeQuarters => 0.75f,
        RenderScaleChoice.Half => 0.5f,
        _ => null,
    };

    public static string Label(RenderScaleChoice choice) => choice switch
    {
        RenderScaleChoice.Full => "100 %",
        RenderScaleChoice.ThreeQuarters => "75 %",
        RenderScaleChoice.Half => "50 %",
        _ => "auto",
    };

    private void Save()
    {
        if (_path is null)
        {
            return;
        }

        var value = _renderScale switch
        {
            RenderScaleChoice.Full => "100",
            RenderScaleChoice.ThreeQuarters => "75",
            RenderScaleChoice.Half => "50",
            _ => "auto",
        };
        try
        {
            AtomicFile.Write(_path, Encoding.UTF8.GetBytes($"render-scale = {value}\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{_path} could not be written ({SafeFile.Trim(ex.Message)}); the 3D resolution holds until the game closes");
        }
    }
}
