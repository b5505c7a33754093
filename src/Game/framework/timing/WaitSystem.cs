using System.Collections;
using Holdout.Engine.Core;

namespace Template.Scripts.Utils;

/// <summary>
/// Deferred calls for game code that owns no routine: each call is a routine of this component, so all
/// pending calls end, uncalled, with the scene. Game time keeps running while a level is paused.
/// </summary>
public sealed class WaitSystem : Component
{
    /// <summary>The living scene's wait system, taken by the first that comes to life when none is remembered.</summary>
    public static WaitSystem? instance;

    /// <summary>Runs <paramref name="callBack"/> after <paramref name="seconds"/> of game time; never inside this call, even for 0.</summary>
    public Routine WaitRoutine(float seconds, Action callBack) => StartRoutine(Deferred(seconds, callBack));

    /// <summary>
    /// <see cref="WaitRoutine"/> for callers that drop the handle: the call and its routine come from pools, so a
    /// cached callback costs nothing per call.
    /// </summary>
    public void Wait(float seconds, Action callBack)
    {
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : NewCall();
        call.Arm(SecondsWait(seconds), callBack);
        RunRoutine(call);
    }

    /// <summary>Makes <paramref name="count"/> more pooled calls (and their routines' wrappers) for <see cref="Wait"/> ahead of need.</summary>
    public void Reserve(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _spareCalls.Push(NewCall());
        }

        _reserved += count;
        ReserveRoutines(_reserved);
        Scene.Routines.ReserveDetached(count);
    }

    private int _reserved;

    // Calls made so far, the most the pool can hold: room for each is made with it, so a crowd's waits ending in
    // one frame do not grow the pool then.
    private int _callsMade;

    private DeferredCall NewCall()
    {
        _spareCalls.EnsureCapacity(++_callsMade);
        return new DeferredCall(this);
    }

    /// <summary>Runs <paramref name="callBack"/> on the next frame.</summary>
    public Routine WaitFrameRoutine(Action callBack) => StartRoutine(NextFrame(callBack));

    /// <summary>
    /// Calls the callback unless it has no owner (a free function) or its owner is a destroyed component;
    /// a failure is logged with its stack trace and goes no further.
    /// </summary>
    public static void ValidateAndInvokeCallBack(Action? callBack)
    {
        if (callBack?.Target is null || callBack.Target is Component { IsDestroyed: true })
        {
            return;
        }

        try
        {
            callBack();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Deferred call");
        }
    }

    protected override void OnCreate()
    {
        var remembered = instance;
        if (remembered is null || remembered.IsDestroyed || !ReferenceEquals(remembered.Scene, GameLoop.Current?.Scenes.Active))
        {
            instance = this;
        }
    }

    private const int MaxSharedWaits = 16;

    private readonly Stack<DeferredCall> _spareCalls = new();
    private readonly List<WaitSeconds> _sharedWaits = [];

    // Waits are read only when yielded, so one per distinct delay serves every pending call.
    private WaitSeconds SecondsWait(float seconds)
    {
        for (var i = 0; i < _sharedWaits.Count; i++)
        {
            if (_sharedWaits[i].Seconds == seconds)
            {
                return _sharedWaits[i];
            }
        }

        var wait = new WaitSeconds(seconds);
        if (_sharedWaits.Count < MaxSharedWaits)
        {
            _sharedWaits.Add(wait);
        }

        return wait;
    }

    /// <summary>The body of <see cref="Deferred"/> as a reusable object; it goes back to its pool when its routine ends.</summary>
    private sealed class DeferredCall(WaitSystem owner) : IEnumerator, IDisposable
    {
        private WaitSeconds? _wait;
        private Action? _callBack;
        private int _step;

        public object? Current => _step == 1 ? _wait : null;

        public void Arm(WaitSeconds wait, Action callBack)
        {
            _wait = wait;
            _callBack = callBack;
            _step = 0;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                return true;
            }

            if (_step == 1)
            {
                _step = 2;
                var callBack = _callBack;
                _callBack = null;
                ValidateAndInvokeCallBack(callBack);
            }

            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            if (_step == 3)
            {
                return;
            }

            _step = 3;
            _callBack = null;
            _wait = null;
            owner._spareCalls.Push(this);
        }
    }

    private static IEnumerator Deferred(float seconds, Action callBack)
    {
        yield return new WaitSeconds(seconds);
        ValidateAndInvokeCallBack(callBack);
    }

    private static IEnumerator NextFrame(Action callBack)
    {
        yield return null;
        ValidateAndInvokeCallBack(callBack);
    }
}
