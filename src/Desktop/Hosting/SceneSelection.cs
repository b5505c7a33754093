using System.Globalization;
using Holdout.Content;
using Holdout.Engine.Core;

namespace Holdout.Desktop.Hosting;

/// <summary>The scene a run starts in: a build-list entry, or a named scene loaded outside the build list.</summary>
public readonly record struct SceneChoice(int BuildIndex, string Name, Action<Scene>? Build);

public static class SceneSelection
{
    /// <summary>
    /// Resolves --scene: a number is a build-list index; a name is looked up in the build list, then among the
    /// named scenes. Without the option the run starts at build index 0.
    /// </summary>
    public static bool TryResolve(string? arg, SceneManager scenes, out SceneChoice choice, out string error)
    {
        choice = default;
        error = "";
        if (arg is null)
        {
            if (scenes.Count > 0)
            {
                choice = new SceneChoice(0, scenes.NameOf(0), null);
                return true;
            }

            return TryNamed("demo", out choice, out error);
        }

        if (int.TryParse(arg, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
        {
            if (index < 0 || index >= scenes.Count)
            {
                error = scenes.Count == 0
                    ? $"--scene {arg}: the build list is empty; use a scene name ({string.Join(", ", SceneCatalog.Names)})"
                    : $"--scene {arg}: no build-list scene at that index (0 to {scenes.Count - 1})";
                return false;
            }

            choice = new SceneChoice(index, scenes.NameOf(index), null);
            return true;
        }

        for (var i = 0; i < scenes.Count; i++)
        {
            if (string.Equals(scenes.NameOf(i), arg, StringComparison.OrdinalIgnoreCase))
            {
                choice = new SceneChoice(i, scenes.NameOf(i), null);
                return true;
            }
        }

        return TryNamed(arg, out choice, out error);
    }

    public static Scene Load(GameLoop loop, SceneChoice choice)
    {
        if (choice.BuildIndex >= 0)
        {
            return loop.Scenes.LoadImmediately(choice.BuildIndex);
        }

        var scene = loop.Scenes.CreateEmpty(choice.Name);
        using (scene.BeginBuild())
        {
            choice.Build!(scene);
        }

        return scene;
    }

    private static bool TryNamed(string name, out SceneChoice choice, out string error)
    {
        if (SceneCatalog.TryGet(name, out var build))
        {
            choice = new SceneChoice(-1, name.ToLowerInvariant(), build);
            error = "";
            return true;
        }

        choice = default;
        error = $"--scene {name}: no such scene; named scenes are {string.Join(", ", SceneCatalog.Names)}";
        return false;
    }
}
