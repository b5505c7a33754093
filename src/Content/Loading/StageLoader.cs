using Holdout.Content.Data;

namespace Holdout.Content.Loading;

/// <summary>Reads stages.yaml: the display data of every stage, in stage order, and the level file of each.</summary>
public static class StageLoader
{
    public const string FileName = "stages.yaml";

    public static List<StageDisplay> Read(ContentNode root)
    {
        var stages = new List<StageDisplay>();
        if (!root.ExpectMap())
        {
            return stages;
        }

        root.AllowOnly("stages");
        var list = root.Required("stages");
        if (!list.ExpectList())
        {
            return stages;
        }

        foreach (var item in list.Items())
        {
            if (!item.ExpectMap())
            {
                continue;
            }

            item.AllowOnly("name", "description", "picture", "level");

            // A stage without a level is a card of the campaign still to come: shown, never unlocked.
            var level = item["level"];
            var file = level.Exists ? level.AsString() : string.Empty;
            if (level.Exists && !IsSafeRelativePath(file))
            {
                level.Error($"'{file}' must be a path inside the content folder (relative, without '..'), ending in .yaml");
            }
            else if (level.Exists && stages.Count > 0 && stages[^1].LevelFile.Length == 0)
            {
                level.Error("a stage with a level cannot follow a stage without one: stage i is the level scene at build index i + 2");
            }

            stages.Add(new StageDisplay(item.String("name"), item.String("description", ""), item.String("picture", ""), file));
        }

        if (stages.Count > 0 && stages[0].LevelFile.Length == 0)
        {
            list.Error("the first stage needs a level");
        }

        if (stages.Count == 0)
        {
            list.Error("the game needs at least one stage");
        }

        return stages;
    }

    public static List<StageDisplay> Parse(string text, string fileName, ContentReport report) =>
        Read(ContentDocument.Parse(text, fileName, report));

    /// <summary>Content names files relative to its own folder; anything that could reach outside it is refused.</summary>
    public static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':'))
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

        return path.EndsWith(".yaml", StringComparison.Ordinal);
    }
}
