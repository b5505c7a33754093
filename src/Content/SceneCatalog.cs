using Holdout.Engine.Core;

namespace Holdout.Content;

/// <summary>Named scenes the desktop program can open with --scene NAME besides the build list.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, string Description, Action<Scene> Build)[] Named =
    [
        ("demo", "engine pipeline demo: lit ground, shapes, a moving routine, text", DemoScene.Build),
        ("sandbox", "physics, navigation, tweens and an animated figure together", SandboxScene.Build),
        ("ui", "gallery of every user-interface widget", UiGalleryScene.Build),
    ];

    public static IEnumerable<string> Names => Named.Select(n => n.Name);

    public static bool TryGet(string name, out Action<Scene> build)
    {
        foreach (var n in Named)
        {
            if (string.Equals(n.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                build = n.Build;
                return true;
            }
        }

        build = static _ => { };
        return false;
    }

    public static string Describe() => string.Join(Environment.NewLine, Named.Select(n => $"  {n.Name,-10} {n.Description}"));
}
