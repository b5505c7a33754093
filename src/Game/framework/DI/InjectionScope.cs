using Holdout.Engine.Core;

namespace Template.Scripts.DI;

/// <summary>
/// What generated field wiring works with: the component being wired and the scene's injectables.
/// One call per marked field; each takes the field's current value, which it returns when it must leave the field alone.
/// </summary>
public readonly struct InjectionScope
{
    public InjectionScope(InjectedComponent component, IReadOnlyList<object?> injectables)
    {
        Component = component;
        Injectables = injectables;
    }

    public InjectedComponent Component { get; }

    public IReadOnlyList<object?> Injectables { get; }

    /// <summary>First living injectable whose class is exactly <typeparamref name="T"/>; base classes and interfaces never match.</summary>
    public T? In<T>(T? current)
        where T : class
    {
        var list = Injectables;
        for (var i = 0; i < list.Count; i++)
        {
            // A destroyed service counts as absent, like an empty entry.
            if (list[i] is { } candidate && candidate is not Component { IsDestroyed: true } && candidate.GetType() == typeof(T))
            {
                return (T)candidate;
            }
        }

        return current;
    }

    public T? GetOne<T>(T? current)
        where T : class => Component.IsDestroyed ? current : Component.SceneObject.GetComponent<T>();

    /// <summary>Every component of the kind on the object, enabled or not, in their order on it.</summary>
    public T[]? GetAll<T>(T[]? current)
        where T : class => Component.IsDestroyed ? current : Component.SceneObject.GetComponents<T>();

    /// <summary>First of the kind on the object or a descendant, inactive descendants included.</summary>
    public T? GetChildOne<T>(T? current)
        where T : class => Component.IsDestroyed ? current : Component.SceneObject.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>All of the kind on the object and its active descendants, depth-first.</summary>
    public T[]? GetChildAll<T>(T[]? current)
        where T : class => Component.IsDestroyed ? current : Component.SceneObject.GetComponentsInChildren<T>(includeInactive: false);

    public T? FindOne<T>(T? current)
        where T : class => Component.IsDestroyed ? current : GameLoop.Current?.Scenes.Active?.FindComponent<T>();

    public T[]? FindAll<T>(T[]? current)
        where T : class => Component.IsDestroyed ? current : [.. SceneObjectUtils.Find<T>()];

    /// <summary>A generic-list field marked Get or Find: not supported, the field stays as it is.</summary>
    public void NoSupportForList()
    {
        if (!Component.IsDestroyed)
        {
            Log.Error("No support for list");
        }
    }

    /// <summary>A generic-list field marked GetChild: not supported, the field stays as it is.</summary>
    public void NotSupportForList()
    {
        if (!Component.IsDestroyed)
        {
            Log.Error("Not support for list");
        }
    }
}
