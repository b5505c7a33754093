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
            var level = item.Required("level");
            var file = level.AsString();
            if (level.Exists && !IsSafeRelativePath(file))
            {
                level.Error($"'{file}' must be a path inside the content folder (relative, without '..'), ending in .yaml");
            }

            stages.Add(new StageDisplay(item.String("name"), item.String("description", ""), item.String("picture", ""), file));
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
