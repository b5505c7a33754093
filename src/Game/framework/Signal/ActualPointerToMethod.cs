using Holdout.Engine.Core;

namespace Template.Scripts.Signal;

/// <summary>One subscription: the owner of a handler and the handler itself.</summary>
public sealed class ActualPointerToMethod
{
    private readonly object? _obj;
    private readonly Delegate? _info;

    // Kept apart so the destroyed test at dispatch is a field read, not a type test.
    private readonly Component? _component;

    public ActualPointerToMethod(object? owner, Delegate? method)
    {
        _obj = owner;
        _info = method;
        _component = owner as Component;
    }

    public object? Owner => _obj;

    public Delegate? Method => _info;

    /// <summary>Same owner (identity) and same handler method.</summary>
    public bool IsSame(object? owner, Delegate? method) => ReferenceEquals(_obj, owner) && Equals(_info, method);

    /// <summary>
    /// Calls the handler once with its own copy of the record. Absent or destroyed owners are skipped;
    /// a failing handler is logged with its stack trace and does not reach the caller.
    /// </summary>
    public void CallAll<T>(T record)
        where T : struct, ISignal
    {
        if (_obj is null || _info is not Action<T> handler)
        {
            return;
        }

        if (_component is { IsDestroyed: true })
        {
            return;
        }

        try
        {
            handler(record);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Handler of {typeof(T).Name} on {_obj}");
        }
    }
}
