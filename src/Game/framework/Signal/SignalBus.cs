using System.Collections;

namespace Template.Scripts.Signal;

/// <summary>
/// The scene's type-keyed publish/subscribe channel. Each signal type has one ordered list of entries;
/// a dispatch walks the list as it was when the dispatch began, so handlers may subscribe and unsubscribe
/// freely while it runs. Firing a signal allocates nothing.
/// </summary>
public sealed class SignalBus : IDisposable
{
    private readonly Dictionary<Type, SignalList> _dictionary = [];

    // Typed fast path: each signal type gets a process-wide slot number, so Fire avoids the dictionary.
    private SignalList?[] _slots = new SignalList?[64];

    /// <summary>Subscribes a handler of the caller; its owner is the handler's target.</summary>
    public SignalBus Sub<T>(Action<T> handler)
        where T : struct, ISignal
    {
        ArgumentNullException.ThrowIfNull(handler);
        ListOf<T>().Add(new ActualPointerToMethod(handler.Target, handler));
        return this;
    }

    /// <summary>Subscribes a handler with an explicit owner (the injector's form for marked handlers).</summary>
    public SignalBus Sub<T>(object owner, Action<T> method)
        where T : struct, ISignal
    {
        ListOf<T>().Add(new ActualPointerToMethod(owner, method));
        return this;
    }

    /// <summary>Subscribes a handler for a signal type given at run time; the handler must be an Action of that type.</summary>
    public SignalBus Sub(Type type, object owner, Delegate method)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(method);
        if (!typeof(Action<>).MakeGenericType(type).IsInstanceOfType(method))
        {
            throw new ArgumentException($"Handler {method.Method.Name} does not take a {type.Name}.", nameof(method));
        }

        ListOf(type).Add(new ActualPointerToMethod(owner, method));
        return this;
    }

    public SignalBus UnSub<T>(Action<T> handler)
        where T : struct, ISignal
    {
        ArgumentNullException.ThrowIfNull(handler);
        ListOf<T>().RemoveAll(handler.Target, handler);
        return this;
    }

    public SignalBus UnSub<T>(object owner, Action<T> method)
        where T : struct, ISignal
    {
        ListOf<T>().RemoveAll(owner, method);
        return this;
    }

    /// <summary>Removes every entry of the type that has this owner and method; an absent entry is no error.</summary>
    public SignalBus UnSub(Type type, object owner, Delegate method)
    {
        ArgumentNullException.ThrowIfNull(type);
        ListOf(type).RemoveAll(owner, method);
        return this;
    }

    /// <summary>Calls every handler of <typeparamref name="T"/>, in subscription order, before returning.</summary>
    public SignalBus Fire<T>(T signal)
        where T : struct, ISignal
    {
        ListOf<T>().Fire(signal);
        return this;
    }

    /// <summary>Fires a signal that carries no data.</summary>
    public SignalBus Fire<T>()
        where T : struct, ISignal => Fire(default(T));

    public IReadOnlyList<ActualPointerToMethod> GetList(Type type) => ListOf(type);

    public void Clear()
    {
        _dictionary.Clear();
        Array.Clear(_slots);
    }

    public void Dispose() => Clear();

    private SignalList ListOf<T>()
        where T : struct, ISignal
    {
        var index = SignalSlot<T>.Index;
        var slots = _slots;
        if (index < slots.Length && slots[index] is { } cached)
        {
            return cached;
        }

        var list = ListOf(typeof(T));
        if (index >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        }

        _slots[index] = list;
        return list;
    }

    private SignalList ListOf(Type type)
    {
        if (!_dictionary.TryGetValue(type, out var list))
        {
            list = new SignalList();
            _dictionary.Add(type, list);
        }

        return list;
    }

    /// <summary>
    /// The entries of one signal type, changed in place while no dispatch walks them. A dispatch marks the array it
    /// walks as shared; a change made meanwhile works on a copy, so the dispatch keeps the entries it began with.
    /// Subscribing as objects come and go (pooled zombies) then allocates nothing once the array has grown.
    /// </summary>
    private sealed class SignalList : IReadOnlyList<ActualPointerToMethod>
    {
        private ActualPointerToMethod[] _items = [];
        private bool _shared;

        public int Count { get; private set; }

        public ActualPointerToMethod this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Fire<T>(T signal)
            where T : struct, ISignal
        {
            var items = _items;
            var count = Count;
            var wasShared = _shared;
            _shared = true;
            try
            {
                for (var i = 0; i < count; i++)
                {
                    items[i].CallAll(signal);
                }
            }
            finally
            {
                // Still the same array: nothing changed it, so it is as shared as before this dispatch.
                if (ReferenceEquals(items, _items))
                {
                    _shared = wasShared;
                }
            }
        }

        public void Add(ActualPointerToMethod entry)
        {
            if (_shared || Count == _items.Length)
            {
                var next = new ActualPointerToMethod[Count == _items.Length ? Math.Max(4, Count * 2) : _items.Length];
                Array.Copy(_items, next, Count);
                _items = next;
                _shared = false;
            }

            _items[Count++] = entry;
        }

        public void RemoveAll(object? owner, Delegate? method)
        {
            var first = 0;
            while (first < Count && !_items[first].IsSame(owner, method))
            {
                first++;
            }

            if (first == Count)
            {
                return;
            }

            if (_shared)
            {
                var copy = new ActualPointerToMethod[_items.Length];
                Array.Copy(_items, copy, Count);
                _items = copy;
                _shared = false;
            }

            var kept = first;
            for (var i = first + 1; i < Count; i++)
            {
                if (!_items[i].IsSame(owner, method))
                {
                    _items[kept++] = _items[i];
                }
            }

            Array.Clear(_items, kept, Count - kept);
            Count = kept;
        }

        public IEnumerator<ActualPointerToMethod> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return _items[i];
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

internal static class SignalSlot
{
    private static int _next;

    internal static int Allocate() => Interlocked.Increment(ref _next) - 1;
}

internal static class SignalSlot<T>
{
    internal static readonly int Index = SignalSlot.Allocate();
}
