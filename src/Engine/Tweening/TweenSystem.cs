using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tweening;

/// <summary>
/// Runs the tweens of one scene, in the tween stage of the frame (after routines and path agents, before
/// late updates). Tweens are pooled: starting one takes a recycled object and stepping allocates nothing.
/// <para>
/// A tween takes its start value from its target when it starts playing (after its delay). One started
/// before the tween stage moves in that frame's stage; one started from a tween callback moves from the next
/// frame. A tween whose target's object (or target
/// component) is destroyed ends silently: no callback, no error. Callbacks that throw are logged and the
/// tween ends; the other tweens go on.
/// </para>
/// </summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<TweenCore> _active = [];
    private readonly Stack<TweenCore> _free = new();
    private int _busy; // passes over the list in progress; recycling waits for them
    private uint _seed = 0x2545F491u;

    /// <summary>
    /// Makes <paramref name="count"/> more tween states ahead of need, with room for them in the running list: an
    /// object built for later (a reserved zombie) brings the tweens it will play.
    /// </summary>
    public void Reserve(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _free.Push(new TweenCore());
        }

        _active.Capacity = Math.Max(_active.Capacity, _active.Count + _free.Count);
    }

    /// <summary>Tweens started and not yet ended (paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _active.Count; i++)
            {
                if (_active[i].Active)
                {
                    n++;
                }
            }

            return n;
        }
    }

    // ---- starting tweens ----

    /// <summary>Moves to a world position in a straight line.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) => StartTransform(TweenKind.Position, transform, new Vector4(to, 0f), duration);

    /// <summary>Moves to a position relative to the parent in a straight line.</summary>
    public Tween MoveLocal(Transform transform, Vector3 to, float duration) => StartTransform(TweenKind.LocalPosition, transform, new Vector4(to, 0f), duration);

    /// <summary>
    /// Moves along a Catmull-Rom curve from the current position through <paramref name="points"/> at a
    /// constant pace along the curve (shaped by the easing). A first point equal to the start is skipped.
    /// </summary>
    public Tween MoveAlong(Transform transform, ReadOnlySpan<Vector3> points, float duration, bool local = false)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException($"A path tween on '{transform?.SceneObject.Name}' needs at least one point.", nameof(points));
        }

        var core = StartTransform(local ? TweenKind.LocalPath : TweenKind.Path, transform!, Vector4.Zero, duration);
        core.Core!.SetPathInput(points);
        return core;
    }

    public Tween Scale(Transform transform, Vector3 to, float duration) => StartTransform(TweenKind.Scale, transform, new Vector4(to, 0f), duration);

    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns to a world rotation (the shortest way).</summary>
    public Tween Rotate(Transform transform, Quaternion to, float duration)
    {
        var tween = StartTransform(TweenKind.RotateTo, transform, Vector4.Zero, duration);
        tween.Core!.ToRotation = Quaternion.Normalize(to);
        return tween;
    }

    /// <summary>Turns by Euler angles in degrees about the object's own axes; angles beyond 360 make whole turns.</summary>
    public Tween RotateBy(Transform transform, Vector3 eulerDegrees, float duration)
    {
        var tween = StartTransform(TweenKind.RotateBy, transform, Vector4.Zero, duration);
        tween.Core!.Amount = eulerDegrees;
        return tween;
    }

    /// <summary>Turns to face a world point (as seen from where the object is when the tween starts), keeping up as up.</summary>
    public Tween TurnToFace(Transform transform, Vector3 worldPoint, float duration) => StartTransform(TweenKind.LookAt, transform, new Vector4(worldPoint, 0f), duration);

    public Tween Fade(IAlphaTarget target, float to, float duration)
    {
        var tween = StartTarget(TweenKind.Alpha, target, new Vector4(to, 0f, 0f, 0f), duration);
        tween.Core!.AlphaTarget = target;
        return tween;
    }

    public Tween Tint(IColorTarget target, Color to, float duration)
    {
        var tween = StartTarget(TweenKind.Color, target, to.ToVector4(), duration);
        tween.Core!.ColorTarget = target;
        return tween;
    }

    public Tween Fill(IFillTarget target, float to, float duration)
    {
        var tween = StartTarget(TweenKind.Fill, target, new Vector4(to, 0f, 0f, 0f), duration);
        tween.Core!.FillTarget = target;
        return tween;
    }

    public Tween MoveAnchored(IAnchoredPositionTarget target, Vector2 to, float duration)
    {
        var tween = StartTarget(TweenKind.Anchored, target, new Vector4(to, 0f, 0f), duration);
        tween.Core!.AnchoredTarget = target;
        return tween;
    }

    /// <summary>A number read from <paramref name="getter"/> when the tween starts and written through <paramref name="setter"/>.</summary>
    public Tween Number(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var tween = Number(0f, to, duration, setter);
        tween.Core!.Getter = getter;
        tween.Core.HasFrom = false;
        return tween;
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> every frame.</summary>
    public Tween Number(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(TweenKind.Number, null, duration);
        core.Setter = setter;
        core.From = new Vector4(from, 0f, 0f, 0f);
        core.To = new Vector4(to, 0f, 0f, 0f);
        core.HasFrom = true;
        return new Tween(core);
    }

    /// <summary>
    /// Punches the scale by <paramref name="punch"/> and lets it spring back: <paramref name="vibrations"/>
    /// swings dying out over the duration, each swing back past the start scaled by <paramref name="elasticity"/>
    /// (0 to 1). Ends at the scale it started from.
    /// </summary>
    public Tween ScalePunch(Transform transform, Vector3 punch, float duration, int vibrations, float elasticity)
    {
        var tween = StartTransform(TweenKind.PunchScale, transform, Vector4.Zero, duration);
        var core = tween.Core!;
        core.Amount = punch;
        core.Vibrations = Math.Max(1, vibrations);
        core.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }

    /// <summary>
    /// Shakes the rotation by up to <paramref name="strength"/> degrees per axis, changing direction
    /// <paramref name="vibrations"/> times; <paramref name="randomness"/> (0 to 180 degrees) jitters each swing,
    /// <paramref name="fadeOut"/> makes the swings shrink. Ends at the rotation it started from.
    /// </summary>
    public Tween RotationShake(Transform transform, Vector3 strength, float duration, int vibrations, float randomness, bool fadeOut)
    {
        var tween = StartTransform(TweenKind.ShakeRotation, transform, Vector4.Zero, duration);
        var core = tween.Core!;
        core.Amount = strength;
        core.Vibrations = Math.Max(1, vibrations);
        core.Randomness = randomness;
        core.FadeOut = fadeOut;
        return tween;
    }

    // ---- control of many ----

    /// <summary>
    /// Ends every tween of a target: the transform or component it drives, the owner it was bound to, or,
    /// for a scene object, everything on that object. With <paramref name="complete"/> each jumps to its end
    /// and calls its completion callback. Returns how many ended.
    /// </summary>
    public int StopTarget(object target, bool complete = false) => ForTarget(target, complete ? Op.Complete : Op.Stop);

    public int PauseTarget(object target) => ForTarget(target, Op.Pause);

    public int ResumeTarget(object target) => ForTarget(target, Op.Resume);

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Active && Matches(_active[i], target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Ends every tween of the scene (the finish screen does this before leaving).</summary>
    public int StopAll(bool complete = false) => ForTarget(null, complete ? Op.Complete : Op.Stop);

    public int PauseAll() => ForTarget(null, Op.Pause);

    public int ResumeAll() => ForTarget(null, Op.Resume);

    // ---- frame ----
    protected internal override void TweensStep(float dt)
    {
        _busy++;
        try
        {
            // Tweens started during this pass wait for the next frame.
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var core = _active[i];
                if (core.Active)
                {
                    Step(core, dt);
                }
            }
        }
        finally
        {
            _busy--;
        }

        Compact();
    }

    protected internal override void OnUnload()
    {
        foreach (var core in _active)
        {
            core.Active = false;
        }

        Compact();
    }

    private void Step(TweenCore core, float dt)
    {
        if (!core.IsAlive)
        {
            core.Active = false;
            return;
        }

        if (core.Paused)
        {
            return;
        }

        try
        {
            var t = dt;
            if (core.DelayLeft > 0f)
            {
                core.DelayLeft -= t;
                if (core.DelayLeft > 0f)
                {
                    return;
                }

                t = -core.DelayLeft;
                core.DelayLeft = 0f;
            }

            if (!core.Started)
            {
                core.Begin();
            }

            core.Elapsed += t;
            if (core.Duration <= 0f || (core.Loops > 0 && core.Elapsed >= (double)core.Duration * core.Loops))
            {
                Finish(core);
                return;
            }

            var loop = Math.Floor(core.Elapsed / core.Duration);
            var progress = (float)((core.Elapsed - (loop * core.Duration)) / core.Duration);
            if (core.LoopMode == LoopMode.PingPong && ((long)loop & 1) == 1)
            {
                progress = 1f - progress;
            }

            core.Apply(progress);
            core.Stepped?.Invoke();
        }
        catch (Exception ex)
        {
            core.Active = false;
            Log.Exception(ex, $"Tween {core.Kind} on {Describe(core)}");
        }
    }

    /// <summary>Writes the end value and ends; the callbacks come last so they can start new tweens on the same target.</summary>
    private static void Finish(TweenCore core)
    {
        var endsAtStart = core.LoopMode == LoopMode.PingPong && core.Loops > 0 && core.Loops % 2 == 0;
        core.Apply(endsAtStart ? 0f : 1f);
        core.Active = false;
        var stepped = core.Stepped;
        var completed = core.Completed;
        try
        {
            stepped?.Invoke();
        }
        finally
        {
            completed?.Invoke();
        }
    }

    private static void Stop(TweenCore core, bool complete)
    {
        if (!core.Active)
        {
            return;
        }

        if (!complete || !core.IsAlive)
        {
            core.Active = false;
        }
        else
        {
            try
            {
                if (!core.Started)
                {
                    core.Begin();
                }

                Finish(core);
            }
            catch (Exception ex)
            {
                core.Active = false;
                Log.Exception(ex, $"Tween {core.Kind} on {Describe(core)}");
            }
        }
    }

    internal void StopOne(TweenCore core, bool complete)
    {
        _busy++;
        try
        {
            Stop(core, complete);
        }
        finally
        {
            _busy--;
        }

        Compact();
    }

    private enum Op
    {
        Stop,
        Complete,
        Pause,
        Resume,
    }

    private int ForTarget(object? target, Op op)
    {
        var n = 0;
        var count = _active.Count;
        _busy++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var core = _active[i];
                if (!core.Active || (target is not null && !Matches(core, target)))
                {
                    continue;
                }

                n++;
                switch (op)
                {
                    case Op.Pause:
                        core.Paused = true;
                        break;
                    case Op.Resume:
                        core.Paused = false;
                        break;
                    default:
                        Stop(core, op == Op.Complete);
                        break;
                }
            }
        }
        finally
        {
            _busy--;
        }

        Compact();
        return n;
    }

    private static bool Matches(TweenCore core, object target) =>
        ReferenceEquals(core.Target, target) || ReferenceEquals(core.OwnerComponent, target) || ReferenceEquals(core.Owner, target);

    private void Compact()
    {
        if (_busy > 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Active)
            {
                _active[kept++] = core;
            }
            else
            {
                core.Reset();
                _free.Push(core);
            }
        }

        _active.RemoveRange(kept, _active.Count - kept);
    }

    private Tween StartTransform(TweenKind kind, Transform transform, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(kind, transform, duration);
        core.Transform = transform;
        core.Owner = transform.SceneObject;
        core.To = to;
        return new Tween(core);
    }

    private Tween StartTarget(TweenKind kind, object target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var core = Rent(kind, target, duration);
        if (target is Component c)
        {
            core.OwnerComponent = c;
            core.Owner = c.SceneObjectOrNull;
        }

        core.To = to;
        return new Tween(core);
    }

    private TweenCore Rent(TweenKind kind, object? target, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, string.Create(CultureInfo.InvariantCulture, $"Tween duration must be 0 s or more (got {duration})."));
        }

        var core = _free.Count > 0 ? _free.Pop() : new TweenCore();
        core.Reset();
        core.Generation++;
        core.Kind = kind;
        core.Target = target;
        core.Duration = duration;
        core.Active = true;
        core.Seed = _seed = unchecked((_seed * 747796405u) + 2891336453u);
        core.System = this;
        _active.Add(core);
        return core;
    }

    private static string Describe(TweenCore core) => core.Owner?.Name ?? core.Target?.ToString() ?? "(no target)";
}
