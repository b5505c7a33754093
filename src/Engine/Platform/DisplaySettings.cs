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
        try
        {
            if (File.Exists(path))
            {
                foreach (var line in File.ReadAllLines(path))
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be read ({ex.Message}); using the default display settings");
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
            Log.Warning($"{_path} could not be written ({ex.Message}); the 3D resolution holds until the game closes");
        }
    }
}
