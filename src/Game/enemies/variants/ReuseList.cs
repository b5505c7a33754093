using System.Numerics;
using System.Runtime.CompilerServices;
using Holdout.Engine.Core;

/// <summary>
/// The idle objects of one blueprint in one scene, shared by every zombie that makes them: the globs of all the
/// snipers, the dolls of all the throwers of a tier. A crowd then keeps as many as are in use at once, not one
/// set per zombie, and a zombie taken from a reuse list for the first time builds nothing to attack.
/// </summary>
public sealed class ReuseList<T>
    where T : Component
{
    private static readonly ConditionalWeakTable<Scene, Dictionary<Blueprint<T>, ReuseList<T>>> Lists = [];

    private readonly Scene _scene;
    private readonly Blueprint<T> _blueprint;
    private readonly List<T> _idle = [];
    private readonly List<T> _made = [];

    private ReuseList(Scene scene, Blueprint<T> blueprint)
    {
        _scene = scene;
        _blueprint = blueprint;
    }

    /// <summary>Objects this list built, in use or idle.</summary>
    public int Created => _made.Count;

    /// <summary>Every object this list built, in the order made (destroyed ones too).</summary>
    public IReadOnlyList<T> Made => _made;

    public int Idle => _idle.Count;

    /// <summary>The list of <paramref name="blueprint"/>'s objects in <paramref name="scene"/>, made at the first call.</summary>
    public static ReuseList<T> Of(Scene scene, Blueprint<T> blueprint)
    {
        var lists = Lists.GetOrCreateValue(scene);
        if (!lists.TryGetValue(blueprint, out var list))
        {
            list = new ReuseList<T>(scene, blueprint);
            lists.Add(blueprint, list);
        }

        return list;
    }

    /// <summary>An idle object, active again under <paramref name="parent"/> (none: the scene's root) at <paramref name="position"/>; a new one when none is idle.</summary>
    public T Take(Vector3 position, SceneObject? parent = null)
    {
        for (var last = _idle.Count - 1; last >= 0; last = _idle.Count - 1)
        {
            var kept = _idle[last];
            _idle.RemoveAt(last);
            if (kept.IsDestroyed)
            {
                continue;
            }

            kept.SceneObject.SetParent(parent, false);
            kept.Transform.Position = position;
            kept.SceneObject.SetActive(true);
            return kept;
        }

        var made = _blueprint.Create(_scene, position, Quaternion.Identity, parent);
        made.Transform.Position = position;
        _made.Add(made);
        return made;
    }

    /// <summary>Hides <paramref name="item"/> at the scene's root and keeps it for the next <see cref="Take"/>; one given twice is kept once.</summary>
    public void Give(T item)
    {
        if (item.IsDestroyed)
        {
            return;
        }

        item.SceneObject.SetActive(false);
        item.SceneObject.SetParent(null, true);
        for (var i = 0; i < _idle.Count; i++)
        {
            if (ReferenceEquals(_idle[i], item))
            {
                return;
            }
        }

        _idle.Add(item);
    }
}
