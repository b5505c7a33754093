using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>
/// A typed factory for a tree of scene objects with configured components (values come from content).
/// Instantiating builds a fresh tree; creation hooks run once the whole tree is configured.
/// </summary>
public abstract class Blueprint
{
    protected Blueprint(string name) => Name = name;

    public string Name { get; }

    /// <summary>Builds the tree under no parent. Runs inside a build scope.</summary>
    protected abstract SceneObject Build(Scene scene);

    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject root;
        using (scene.BeginBuild())
        {
            root = Build(scene);
            if (parent is not null)
            {
                root.SetParent(parent, false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }

        return root;
    }

    public SceneObject Instantiate(Scene scene, Vector3 position) => Instantiate(scene, position, Quaternion.Identity);

    public override string ToString() => Name;
}

/// <summary>A blueprint whose root carries the component <typeparamref name="T"/>.</summary>
public abstract class Blueprint<T> : Blueprint
    where T : Component
{
    protected Blueprint(string name)
        : base(name)
    {
    }

    public T Create(Scene scene, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var root = Instantiate(scene, position, rotation, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Blueprint '{Name}' built no {typeof(T).Name} on its root.");
    }

    public T Create(Scene scene, Vector3 position) => Create(scene, position, Quaternion.Identity);
}

/// <summary>A blueprint given by a build function.</summary>
public sealed class FuncBlueprint<T>(string name, Func<Scene, SceneObject> build) : Blueprint<T>(name)
    where T : Component
{
    protected override SceneObject Build(Scene scene) => build(scene);
}
