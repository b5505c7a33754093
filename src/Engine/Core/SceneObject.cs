/*
 * Represents one node of a scene: it holds the node's components and identity, while its Transform
 * holds the parent and child links. Parent and the descendant searches read the hierarchy through
 * those links, so this class has no second copy to keep in step. Changes that reach beyond the
 * node (activation, reparenting, a new component) are checked here and then handed to the owning
 * Scene. Component lookups scan one list in the order of attachment and skip destroyed entries,
 * and the child and parent variants repeat that scan on each node they visit.
 */
using System.Numerics;

namespace Holdout.Engine.Core;

/// <summary>A node of a scene: name, tag, layer, activation, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // A new node has no parent and its own flag starts true, so the combined flag is true as
        // well.
        ActiveInHierarchy = true;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The range check comes first, so -1 or 32 throws and leaves the old layer in place.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            }

            if (_layer == value)
            {
                return;
            }

            // The new value is stored before the notifications, so a physics world that reads
            // Layer during the callback sees the new one.
            _layer = value;
            for (var i = 0; i < _components.Count; i++)
            {
                // Colliders without a World are passed over, as there is no world to tell.
                if (_components[i] is Physics.Collider { World: { } world } c)
                {
                    world.OnPairingChanged(c);
                }
            }
        }
    }

    private int _layer;

    public Transform Transform { get; }

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every ancestor's.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy call and the end of the frame that carries it out.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>
    /// A live view of the list, not a copy; unlike the GetComponent lookups, it does not filter out
    /// destroyed components.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Ordinal comparison is case-sensitive: "Player" does not match "player".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        // The flag must change before the refresh, which is handed only this object and no new
        // value.
        _activeSelf = value;
        Scene.RefreshActivation(this);
    }

    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent is not null && parent.Scene != Scene)
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different scenes.");
        }

        Scene.Reparent(this, parent, worldPositionStays);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches an already constructed component (blueprints configure it before its creation hook runs).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        if (component.SceneObjectOrNull is not null)
        {
            throw new InvalidOperationException($"Component {component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        }

        // The component gets its owner and its place in the list before the scene hears of it, so
        // code run by that notification can already find it through GetComponent.
        component.Attach(this);
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentLink(Component component) => _components.Remove(component);

    /// <summary>First live component of the kind on this object (interfaces allowed).</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, so a reused list must be emptied first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>First component of the kind on this object or a descendant, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive node ends the search for its whole branch, since ActiveInHierarchy is false
        // for its descendants too.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>
    /// Starts at this object and climbs to the root; the nearest match wins, and activation is not
    /// considered.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head").</summary>
    public SceneObject? FindChild(string path)
    {
        var current = Transform;
        foreach (var part in path.Split('/'))
        {
            // Each part is matched against direct children only, and the first match is final.
            // With two children named "Body", "Body/Head" fails if only the second has a "Head".
            var next = current.Find(part);
            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current.SceneObject;
    }

    /// <summary>Depth-first search of descendants by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (c.Name == name)
            {
                return c;
            }

            // A child's whole branch is searched before its next sibling, so a deeper match under
            // the first child beats a direct second child of that name.
            var deep = c.FindDescendant(name);
            if (deep is not null)
            {
                return deep;
            }
        }

        return null;
    }

    /// <summary>
    /// Stores the result for this node alone; descendants are not touched, so the caller must
    /// update them.
    /// </summary>
    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    public override string ToString() => Name;

    /// <summary>
    /// World position, as in Transform.Position; setting it under a parent converts the value to
    /// local space.
    /// </summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
