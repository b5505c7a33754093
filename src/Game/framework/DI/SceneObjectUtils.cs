using Holdout.Engine.Core;

namespace Template.Scripts.DI;

public static class SceneObjectUtils
{
    /// <summary>
    /// Every active component of the kind in the active scene: roots in the scene's order, each root and its
    /// descendants depth-first; inactive objects are skipped. A new list on every call.
    /// </summary>
    public static List<T> Find<T>()
        where T : class
    {
        var results = new List<T>();
        GameLoop.Current?.Scenes.Active?.FindComponents(results);
        return results;
    }
}
