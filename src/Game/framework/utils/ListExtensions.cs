using System.Numerics;
using Holdout.Engine.Core;

namespace Template.Scripts.Utils;

/// <summary>
/// Small list operations. Random picks use the run's seeded random source (or the one given), so a seed
/// replays them; without a running loop a fixed-seed source stands in.
/// </summary>
public static class ListExtensions
{
    private static readonly GameRandom Fallback = new(0x5EED);

    private static GameRandom Source(GameRandom? random) => random ?? GameLoop.Current?.Random ?? Fallback;

    /// <summary>A uniformly random element; the list must not be empty.</summary>
    public static T GetRandomItem<T>(this IList<T> list, GameRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("Cannot pick a random item from an empty list.", nameof(list));
        }

        return list[Source(random).Range(0, list.Count)];
    }

    /// <summary>Removes and returns a uniformly random element; the list must not be empty.</summary>
    public static T RemoveRandomItem<T>(this IList<T> list, GameRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
        {
            throw new ArgumentException("Cannot remove a random item from an empty list.", nameof(list));
        }

        var index = Source(random).Range(0, list.Count);
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    /// <summary>Removes the element at <paramref name="oldIndex"/> and inserts it at <paramref name="newIndex"/>, minus one when moving it later.</summary>
    public static void Move<T>(this IList<T> list, int oldIndex, int newIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        var item = list[oldIndex];
        list.RemoveAt(oldIndex);
        if (oldIndex < newIndex)
        {
            newIndex--;
        }

        list.Insert(newIndex, item);
    }

    public static void Move<T>(this IList<T> list, T item, int newIndex)
    {
        ArgumentNullException.ThrowIfNull(list);
        var oldIndex = list.IndexOf(item);
        if (oldIndex >= 0)
        {
            list.Move(oldIndex, newIndex);
        }
    }

    /// <summary>Fisher–Yates from the end, with a fresh source drawn from the run's one.</summary>
    public static void ShuffleList<T>(this IList<T> list, GameRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        var rng = random ?? new GameRandom(Source(null).NextUInt());
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = rng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A new list ordered by distance to <paramref name="point"/>, nearest first; ties keep their order.</summary>
    public static List<T> SortByDistance<T>(this IReadOnlyList<T> objects, Vector3 point)
        where T : Component => StableSortBy(objects, o => Vector3.DistanceSquared(o.Transform.Position, point));

    public static List<SceneObject> SortByDistance(this IReadOnlyList<SceneObject> objects, Vector3 point) =>
        StableSortBy(objects, o => Vector3.DistanceSquared(o.Transform.Position, point));

    public static List<Vector3> SortListV3X(this IReadOnlyList<Vector3> vectors) => StableSortBy(vectors, v => v.X);

    public static List<Vector3> SortListV3Y(this IReadOnlyList<Vector3> vectors) => StableSortBy(vectors, v => v.Y);

    public static List<Vector3> SortListV3Z(this IReadOnlyList<Vector3> vectors) => StableSortBy(vectors, v => v.Z);

    /// <summary>Enqueues the list's elements in order.</summary>
    public static void ToQueue<T>(this Queue<T> queue, IEnumerable<T> list)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(list);
        foreach (var item in list)
        {
            queue.Enqueue(item);
        }
    }

    private static List<T> StableSortBy<T>(IReadOnlyList<T> items, Func<T, float> key)
    {
        ArgumentNullException.ThrowIfNull(items);
        var keyed = new (float Key, int Index)[items.Count];
        for (var i = 0; i < keyed.Length; i++)
        {
            keyed[i] = (key(items[i]), i);
        }

        // The index breaks ties, which makes the unstable array sort stable.
        Array.Sort(keyed, static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        var result = new List<T>(keyed.Length);
        for (var i = 0; i < keyed.Length; i++)
        {
            result.Add(items[keyed[i].Index]);
        }

        return result;
    }
}
