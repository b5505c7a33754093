namespace Template.Scripts.Pools;

/// <summary>
/// One class-wide pool per kind, shared by every scene: the owner of the kind empties it when its scene ends.
/// First in, first out; an object is never held twice.
/// </summary>
public static class Pool<T>
    where T : class, IPoolObject
{
    private static readonly List<T> _pool = [];

    public static int Count => _pool.Count;

    /// <summary>The object pooled earliest, after its <see cref="IPoolObject.OnExitPool"/>; or a new one from <paramref name="onMissing"/>, untouched.</summary>
    public static T GetFromPool(Func<T> onMissing)
    {
        ArgumentNullException.ThrowIfNull(onMissing);
        if (_pool.Count == 0)
        {
            return onMissing();
        }

        var obj = _pool[0];
        _pool.RemoveAt(0);
        obj.OnExitPool();
        return obj;
    }

    /// <summary>Hides the object and keeps it, unless it is already kept.</summary>
    public static void SetInPool(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.OnEnterPool();
        if (!PoolLists.ContainsSame(_pool, obj))
        {
            _pool.Add(obj);
        }
    }

    /// <summary>Forgets every kept object; the objects themselves are not touched.</summary>
    public static void ForceClearAll() => _pool.Clear();
}

internal static class PoolLists
{
    // Identity, not equality: two equal records are still two objects in the scene.
    internal static bool ContainsSame<T>(List<T> list, T obj)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], obj))
            {
                return true;
            }
        }

        return false;
    }
}
