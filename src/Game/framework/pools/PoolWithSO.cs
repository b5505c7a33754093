namespace Template.Scripts.Pools;

/// <summary>The objects kept under one id.</summary>
public sealed class PoolObj<Q, T>
    where T : class, IPoolObject
{
    public PoolObj(Q id, List<T> list)
    {
        Id = id;
        List = list;
    }

    public Q Id { get; }

    public List<T> List { get; }
}

/// <summary>A class-wide pool keyed by an id (an authored asset, a kind); at most one record per id.</summary>
public static class PoolWithSO<Q, T>
    where T : class, IPoolObject
{
    private static readonly List<PoolObj<Q, T>> _pool = [];

    /// <summary>
    /// The object kept earliest under <paramref name="id"/>. When there is none, <paramref name="onMissing"/> runs
    /// and must put a new object into the pool under the same id with <see cref="SetInPool"/>.
    /// </summary>
    public static T GetFromPool(Q id, Action onMissing)
    {
        ArgumentNullException.ThrowIfNull(onMissing);
        var record = Find(id);
        if (record is null || record.List.Count == 0)
        {
            onMissing();
            record = Find(id);
        }

        if (record is null || record.List.Count == 0)
        {
            throw new InvalidOperationException($"The pool for id '{id}' is still empty after its onMissing ran: onMissing must add an object under that id.");
        }

        var obj = record.List[0];
        record.List.RemoveAt(0);
        obj.OnExitPool();
        return obj;
    }

    public static void SetInPool(Q id, T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.OnEnterPool();
        var record = Find(id);
        if (record is null)
        {
            _pool.Add(new PoolObj<Q, T>(id, [obj]));
        }
        else if (!PoolLists.ContainsSame(record.List, obj))
        {
            record.List.Add(obj);
        }
    }

    public static void ForceClearAll() => _pool.Clear();

    private static PoolObj<Q, T>? Find(Q id)
    {
        var comparer = EqualityComparer<Q>.Default;
        for (var i = 0; i < _pool.Count; i++)
        {
            if (comparer.Equals(_pool[i].Id, id))
            {
                return _pool[i];
            }
        }

        return null;
    }
}
