using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Content.Loading;

/// <summary>
/// Reads <c>audio.yaml</c>: the cues the game plays, each with its files in <c>assets/audio</c>. Unlike the rest of
/// the content a broken sound never stops the game: every problem is logged with file, line and path, the cue it
/// concerns is left out (the game plays nothing there) and the others load.
/// </summary>
public static class AudioLoader
{
    public const string FileName = "audio.yaml";

    /// <summary>The sound folder of a content folder: <c>assets/audio</c> beside it.</summary>
    public static string AudioFolderOf(string contentFolder) => Path.GetFullPath(Path.Combine(contentFolder, "..", "assets", "audio"));

    /// <summary>Loads and checks the cues of <paramref name="contentFolder"/>, logging each problem; returns those that are sound.</summary>
    public static AudioCatalog Load(string contentFolder, string shownFile, out IReadOnlyList<ContentError> problems)
    {
        var report = new ContentReport();
        var path = Path.Combine(contentFolder, FileName);
        AudioCatalog catalog;
        if (!File.Exists(path))
        {
            report.Add(shownFile, "(file)", 0, "the file does not exist; the game runs without sound");
            catalog = AudioCatalog.Empty;
        }
        else
        {
            catalog = Read(ContentDocument.Load(path, report, shownFile), AudioFolderOf(contentFolder), Sfx.All.Select(c => c.Name).ToList());
        }

        foreach (var problem in report.Errors)
        {
            Log.Warning("Sound: " + problem);
        }

        problems = report.Errors;
        return catalog;
    }

    /// <summary>
    /// The cues of a parsed file. <paramref name="gameCues"/> are the names the game plays: another name is a typo,
    /// and a missing one a moment left silent; both are reported.
    /// </summary>
    public static AudioCatalog Read(ContentNode root, string audioFolder, IReadOnlyCollection<string> gameCues)
    {
        var cues = new List<AudioCue>();
        if (!root.ExpectMap())
        {
            return AudioCatalog.Empty;
        }

        root.AllowOnly("cues");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, node) in root.Required("cues").Entries())
        {
            seen.Add(name);
            if (gameCues.Count > 0 && !gameCues.Contains(name))
            {
                node.Error($"the game plays no cue '{name}' (a typo?)");
                continue;
            }

            if (ReadCue(name, node, audioFolder) is { } cue)
            {
                cues.Add(cue);
            }
        }

        foreach (var name in gameCues)
        {
            if (!seen.Contains(name))
            {
                root["cues"].Error($"no entry for the game's cue '{name}': that moment stays silent");
            }
        }

        return new AudioCatalog(cues);
    }

    private static AudioCue? ReadCue(string name, ContentNode node, string audioFolder)
    {
        if (!node.ExpectMap())
        {
            return null;
        }

        var before = node.Report.Errors.Count;
        node.AllowOnly("files", "bus", "volume", "volumeSpread", "pitchSpread", "voices", "interval", "distance", "loop");
        var files = new List<string>();
        var fileNode = node.Required("files");
        if (fileNode.IsList)
        {
            foreach (var item in fileNode.Items())
            {
                AddFile(item, audioFolder, files);
            }
        }
        else if (fileNode.Exists)
        {
            AddFile(fileNode, audioFolder, files);
        }

        if (fileNode.Exists && files.Count == 0 && node.Report.Errors.Count == before)
        {
            fileNode.Error("needs at least one file");
        }

        var bus = node.Has("bus") ? node["bus"].AsChoice("bus", AudioBus.Effects) : AudioBus.Effects;
        var loop = node.Bool("loop", false);
        var voices = node.Int("voices", 4, 1, 16);
        float min = 0f, max = 0f;
        if (node.Has("distance"))
        {
            var range = node["distance"].AsVector2();
            (min, max) = (range.X, range.Y);
            if (min < 0f || max <= min)
            {
                node["distance"].Error($"[{min}, {max}] must be [full, silent] with 0 <= full < silent");
            }
        }

        if (loop && voices != 1)
        {
            node["voices"].Error("a loop plays on one voice: voices must be 1");
        }

        if (bus == AudioBus.Music && !loop)
        {
            node.Error("a music cue must loop (loop: true)");
        }

        if (bus == AudioBus.Music && max > 0f)
        {
            node["distance"].Error("music is not placed in the world: leave out distance");
        }

        var cue = new AudioCue
        {
            Name = name,
            Files = files,
            Bus = bus,
            Volume = node.Float("volume", 1f, 0f, 1f),
            VolumeSpread = node.Float("volumeSpread", 0f, 0f, 0.5f),
            PitchSpread = node.Float("pitchSpread", 0f, 0f, 0.5f),
            VoiceLimit = voices,
            Interval = node.Float("interval", 0f, 0f, 10f),
            Loop = loop,
            MinDistance = min,
            MaxDistance = max,
        };
        return node.Report.Errors.Count == before ? cue : null;
    }

    /// <summary>A file is named inside the sound folder only: a plain relative path without '..', ending in .wav.</summary>
    private static void AddFile(ContentNode item, string audioFolder, List<string> files)
    {
        var file = item.AsString();
        if (!IsPlainRelativeWav(file))
        {
            item.Error($"'{file}' must be a .wav file inside assets/audio (a relative path without '..')");
            return;
        }

        var full = Path.GetFullPath(Path.Combine(audioFolder, file));
        var root = Path.TrimEndingDirectorySeparator(audioFolder) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
        {
            item.Error($"'{file}' is outside assets/audio");
            return;
        }

        files.Add(full);
    }

    private static bool IsPlainRelativeWav(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
        {
            return false;
        }

        foreach (var part in path.Split('/'))
        {
            if (part is "" or "." or "..")
            {
                return false;
            }
        }

        return path.EndsWith(".wav", StringComparison.Ordinal);
    }
}
