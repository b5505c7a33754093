using System.Collections;

namespace Holdout.Engine.Core;

/// <summary>Waits a number of seconds of game time. Immutable, so one instance can be cached and yielded again.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes once the condition holds (checked once per frame, in the routine stage).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes once the condition stops holding.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes right after the next fixed physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();

    private WaitForPhysicsStep()
    {
    }
}

/// <summary>Shorthands for the waits a routine can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    public static readonly object? NextFrame;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);

    public static WaitForPhysicsStep PhysicsStep => WaitForPhysicsStep.Instance;
}

/// <summary>A running routine; also the handle used to stop it or to wait for it.</summary>
public sealed class Routine
{
    private enum WaitKind
    {
        Frame,
        Seconds,
        Until,
        While,
        PhysicsStep,
        Routine,
    }

    private readonly RoutineScheduler _scheduler;
    private IEnumerator? _body;

    // Nobody holds a detached routine's handle, so once it has ended the scheduler may reuse it.
    internal bool Detached;
    private WaitKind _wait;
    private double _wakeTime;
    private Func<bool>? _condition;
    private Routine? _awaited;

    // A nested iterator runs as a routine of its own; it belongs to this one and stops with it.
    private bool _ownsAwaited;

    // A spare wrapper, made ahead of need; it is given its owner and body when taken.
    internal Routine(RoutineScheduler scheduler)
    {
        _scheduler = scheduler;
        Owner = null!;
        Detached = true;
    }

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; private set; }

    public bool IsRunning => _body is not null;

    internal long LastStepFrame { get; set; }

    internal bool WaitsForPhysicsStep => _wait == WaitKind.PhysicsStep;

    /// <summary>Makes an ended detached routine a new one.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
        _wait = WaitKind.Frame;
        _condition = null;
        _awaited = null;
        _ownsAwaited = false;
        LastStepFrame = 0;
    }

    public void Stop()
    {
        if (_body is null)
        {
            return;
        }

        var body = _body;
        _body = null;
        Owner._routines?.Remove(this);
        (body as IDisposable)?.Dispose();
        if (_ownsAwaited)
        {
            _ownsAwaited = false;
            _awaited?.Stop();
        }
    }

    internal bool IsReady(double now)
    {
        switch (_wait)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.Seconds:
                return now + 1e-6 >= _wakeTime;
            case WaitKind.Until:
                return Evaluate(_condition!, true);
            case WaitKind.While:
                return Evaluate(_condition!, false);
            case WaitKind.Routine:
                return _awaited is null || !_awaited.IsRunning;
            default:
                return false;
        }
    }

    private bool Evaluate(Func<bool> condition, bool resumeWhen)
    {
        try
        {
            return condition() == resumeWhen;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Wait condition of a routine on {Owner}");
            Stop();
            return false;
        }
    }

    /// <summary>Runs the body to its next wait.</summary>
    internal void Advance(long frame, double now)
    {
        if (_body is null)
        {
            return;
        }

        LastStepFrame = frame;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Routine on {Owner}");
            Stop();
            return;
        }

        if (!more)
        {
            Stop();
            return;
        }

        if (_body is null)
        {
            return; // stopped from inside its own step
        }

        SetWait(_body.Current, now);
    }

    private void SetWait(object? current, double now)
    {
        _condition = null;
        _awaited = null;
        _ownsAwaited = false;
        switch (current)
        {
            case null:
                _wait = WaitKind.Frame;
                break;
            case WaitSeconds s:
                _wait = WaitKind.Seconds;
                _wakeTime = now + s.Seconds;
                break;
            case WaitUntil u:
                _wait = WaitKind.Until;
                _condition = u.Condition;
                break;
            case WaitWhile w:
                _wait = WaitKind.While;
                _condition = w.Condition;
                break;
            case WaitForPhysicsStep:
                _wait = WaitKind.PhysicsStep;
                break;
            case Routine r:
                _wait = WaitKind.Routine;
                _awaited = r;
                break;
            case IEnumerator nested:
                _wait = WaitKind.Routine;
                _awaited = _scheduler.Start(Owner, nested);
                _ownsAwaited = true;
                break;
            default:
                _wait = WaitKind.Frame;
                break;
        }
    }
}

/// <summary>Steps the routines of one scene: after the frame updates, and after each physics step for those waiting on it.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly Scene _scene;
    private bool _stepping;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                if (_routines[i].IsRunning)
                {
                    n++;
                }
            }

            return n;
        }
    }

    private readonly Stack<Routine> _spare = new();

    // Wrappers made for detached routines, the most the pool can ever hold.
    private int _detachedMade;

    /// <summary>
    /// Makes <paramref name="count"/> more wrappers for detached routines ahead of need, with room for them in the
    /// frame's list: an object built for later (a reserved zombie) brings what its routines will take.
    /// </summary>
    public void ReserveDetached(int count)
    {
        _detachedMade += count;
        _spare.EnsureCapacity(_detachedMade);
        for (var i = 0; i < count; i++)
        {
            _spare.Push(new Routine(this));
        }

        _routines.Capacity = Math.Max(_routines.Capacity, _routines.Count + _spare.Count);
    }

    internal Routine Start(Component owner, IEnumerator body) => Start(owner, body, detached: false);

    /// <summary>Starts a routine whose handle the caller drops: its wrapper comes from, and goes back to, a pool.</summary>
    internal void StartDetached(Component owner, IEnumerator body) => Start(owner, body, detached: true);

    private Routine Start(Component owner, IEnumerator body, bool detached)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (detached && _spare.Count > 0)
        {
            routine = _spare.Pop();
            routine.Reuse(owner, body);
        }
        else
        {
            routine = new Routine(this, owner, body);
            if (detached)
            {
                // Room for it in the pool now: a crowd's routines ending in one frame must not grow it then.
                _detachedMade++;
                _spare.EnsureCapacity(_detachedMade);
            }
        }

        routine.Detached = detached;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed.");
            return routine.StopAndReturn();
        }

        owner._routines ??= [];
        owner._routines.Add(routine);
        _routines.Add(routine);
        var time = _scene.Loop.Time;
        routine.Advance(time.FrameCount, time.Time);
        return routine;
    }

    /// <summary>Routine stage of the frame: every routine whose wait is over runs to its next wait, once per frame at most.</summary>
    internal void Step()
    {
        var time = _scene.Loop.Time;
        var frame = time.FrameCount;
        var now = time.Time;
        _stepping = true;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame || r.WaitsForPhysicsStep)
            {
                continue;
            }

            if (r.IsReady(now))
            {
                r.Advance(frame, now);
            }
        }

        _stepping = false;
        Compact();
    }

    internal void StepPhysicsWaiters()
    {
        var time = _scene.Loop.Time;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning && r.WaitsForPhysicsStep)
            {
                r.Advance(time.FrameCount, time.Time);
            }
        }
    }

    internal void StopAll()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            _routines[i].Stop();
        }

        _routines.Clear();
    }

    private void Compact()
    {
        if (_stepping)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning)
            {
                _routines[kept++] = r;
            }
            else if (r.Detached)
            {
                _spare.Push(r);
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }
}

internal static class RoutineExtensions
{
    internal static Routine StopAndReturn(this Routine routine)
    {
        routine.Stop();
        return routine;
    }
}
