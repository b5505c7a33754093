using System.Globalization;
using System.Text;
using System.Text.Json;
using Holdout.Engine.Core;
using Holdout.Engine.Storage;

namespace Holdout.Desktop.Hosting;

/// <summary>
/// The window's mode and size, kept in <c>window.json</c> in the data folder and restored at the next start.
/// A damaged file is moved aside (so nothing a person may want to look at is lost) and the defaults are used.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";

    /// <summary>A mode and two numbers; a file far larger is not the game's.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private bool _leaveFile;

    public bool Fullscreen { get; set; }

    /// <summary>The last windowed size, or null when none was saved.</summary>
    public (int Width, int Height)? Size { get; set; }

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Reads the file; a missing one gives the defaults, a broken one is reported and moved aside.</summary>
    public static WindowSettings Load(string? dataFolder, DateTime utcNow)
    {
        var settings = new WindowSettings();
        if (dataFolder is null)
        {
            return settings;
        }

        var path = PathIn(dataFolder);
        var read = SafeFile.ReadAllBytes(path, MaxFileBytes);
        if (read.Status == FileReadStatus.Missing)
        {
            return settings;
        }

        if (read.Status == FileReadStatus.Refused)
        {
            // Whatever is there stays exactly as it is: it is not read, and not written over at exit.
            Log.Warning($"The window settings '{path}' are not read: {read.Problem}. The file is left as it is and the window opens at its defaults.");
            settings._leaveFile = true;
            return settings;
        }

        var body = SafeFile.Utf8Body(read.Bytes!, out var encodingProblem);
        var bytes = body is { } text ? text.Span : default;
        if ((encodingProblem ?? Parse(bytes, settings)) is { } problem)
        {
            var aside = AtomicFile.MoveAside(path, utcNow, out var error);
            Log.Warning(aside is null
                ? $"The window settings '{path}' are damaged ({problem}) and could not be moved aside ({error}); the window opens at its defaults and the file is left as it is."
                : $"The window settings '{path}' are damaged ({problem}); kept as '{aside}', the window opens at its defaults.");

            // Saving over the only copy would lose what a person may want to look at.
            return new WindowSettings { _leaveFile = aside is null };
        }

        return settings;
    }

    /// <summary>Fills <paramref name="settings"/> from the file's bytes; the problem found, or null.</summary>
    public static string? Parse(ReadOnlySpan<byte> bytes, WindowSettings settings)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the file must hold one JSON object";
            }

            foreach (var property in root.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "mode":
                        var mode = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                        if (mode is not ("windowed" or "fullscreen"))
                        {
                            return "'mode' must be \"windowed\" or \"fullscreen\"";
                        }

                        settings.Fullscreen = mode == "fullscreen";
                        break;
                    case "width":
                    case "height":
                        break;
                    default:
                        return $"unknown key '{property.Name}'";
                }
            }

            var hasWidth = root.TryGetProperty("width", out var width);
            var hasHeight = root.TryGetProperty("height", out var height);
            if (hasWidth != hasHeight)
            {
                return "'width' and 'height' go together";
            }

            if (hasWidth)
            {
                if (!Side(width, out var w) || !Side(height, out var h))
                {
                    return $"'width' and 'height' must be whole numbers from {CommandLine.MinWindowSide} to {CommandLine.MaxWindowSide}";
                }

                settings.Size = (w, h);
            }

            return null;
        }
        catch (JsonException ex)
        {
            return "not valid JSON: " + ex.Message;
        }
    }

    public void Save(string? dataFolder)
    {
        if (dataFolder is null || _leaveFile)
        {
            return;
        }

        var path = PathIn(dataFolder);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window settings could not be saved to '{path}': {SafeFile.Trim(ex.Message)}.");
        }
    }

    public string ToJson()
    {
        var mode = Fullscreen ? "fullscreen" : "windowed";
        return Size is { } s
            ? string.Create(CultureInfo.InvariantCulture, $"{{\n  \"mode\": \"{mode}\",\n  \"width\": {s.Width},\n  \"height\": {s.Height}\n}}\n")
            : $"{{\n  \"mode\": \"{mode}\"\n}}\n";
    }

    private static bool Side(JsonElement value, out int side)
    {
        side = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out side) && side >= CommandLine.MinWindowSide && side <= CommandLine.MaxWindowSide;
    }
}
