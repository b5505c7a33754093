using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Tweening;

/// <summary>
/// Handle of a running tween, returned by the starters so options can be chained:
/// <c>Tween.Move(transform, to, 0.5f).WithEasing(Easing.Linear).WhenDone(OnArrived)</c>.
/// Options take effect when set in the frame the tween starts (before its first step). A handle outlives
/// its tween safely: once the tween has ended every call on it does nothing.
/// The static starters find the <see cref="TweenSystem"/> of the target's scene.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    /// <summary>Easing of a tween that is given none: quadratic ease-out (fast start, soft stop).</summary>
    public const Easing DefaultEasing = Easing.QuadraticOut;

    private readonly TweenCore? _core;
    private readonly int _generation;

    internal Tween(TweenCore core)
    {
        _core = core;
        _generation = core.Generation;
    }

    /// <summary>The pooled state, while this handle still refers to it.</summary>
    internal TweenCore? Core => _core is not null && _core.Generation == _generation && _core.Active ? _core : null;

    /// <summary>Started and not yet ended (a paused tween is active).</summary>
    public bool IsActive => Core is not null;

    public bool IsPaused => Core is { Paused: true };

    /// <summary>What the tween drives (a transform, a widget), or its bound owner; null once ended.</summary>
    public object? Target => Core?.Target ?? Core?.OwnerComponent;

    /// <summary>Seconds played since the delay ran out, across loops.</summary>
    public float Elapsed => (float)(Core?.Elapsed ?? 0.0);

    public Tween WithEasing(Easing easing)
    {
        if (Core is { } c)
        {
            c.Easing = easing;
        }

        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when it runs out.</summary>
    public Tween WithDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, string.Create(CultureInfo.InvariantCulture, $"Tween delay must be 0 s or more (got {seconds})."));
        }

        if (Core is { Started: false } c)
        {
            c.DelayLeft = seconds;
        }

        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all (-1: until stopped); the completion callback comes after the last.</summary>
    public Tween WithLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Tween loops must be -1 (endless) or at least 1.");
        }

        if (Core is { } c)
        {
            c.Loops = count;
            c.LoopMode = mode;
        }

        return this;
    }

    /// <summary>The end value is an offset from the start value (path points too). Turning to face a point ignores it.</summary>
    public Tween AsRelative(bool relative = true)
    {
        if (Core is { Started: false } c)
        {
            c.Relative = relative;
        }

        return this;
    }

    /// <summary>Adds a callback for the end of the last loop (or a stop with completion). Not called when the target is destroyed.</summary>
    public Tween WhenDone(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } c)
        {
            c.Completed += callback;
        }

        return this;
    }

    /// <summary>Adds a callback for every frame in which the tween writes its value.</summary>
    public Tween EachFrame(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } c)
        {
            c.Stepped += callback;
        }

        return this;
    }

    /// <summary>For path moves: turn the object to face the point <paramref name="lookAhead"/> (fraction of the path) ahead.</summary>
    public Tween OrientAlongPath(float lookAhead = 0.01f)
    {
        if (Core is { } c)
        {
            c.Orient = true;
            c.LookAhead = Math.Clamp(lookAhead, 1e-3f, 0.5f);
        }

        return this;
    }

    /// <summary>Binds the tween's life to a component (for number tweens): it ends silently with it and answers to its target queries.</summary>
    public Tween OwnedBy(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (Core is { } c)
        {
            c.OwnerComponent = owner;
            c.Owner ??= owner.SceneObjectOrNull;
        }

        return this;
    }

    public void Pause()
    {
        if (Core is { } c)
        {
            c.Paused = true;
        }
    }

    public void Resume()
    {
        if (Core is { } c)
        {
            c.Paused = false;
        }
    }

    /// <summary>Ends the tween where it is, or with <paramref name="complete"/> at its end value with its completion callback.</summary>
    public void Stop(bool complete = false)
    {
        if (Core is { } c)
        {
            c.System!.StopOne(c, complete);
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _generation);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    // ---- starters on the target's scene ----
    public static Tween Move(Transform transform, Vector3 to, float duration) => Of(transform).Move(transform, to, duration);

    public static Tween MoveLocal(Transform transform, Vector3 to, float duration) => Of(transform).MoveLocal(transform, to, duration);

    public static Tween MoveAlong(Transform transform, ReadOnlySpan<Vector3> points, float duration, bool local = false) =>
        Of(transform).MoveAlong(transform, points, duration, local);

    public static Tween Scale(Transform transform, Vector3 to, float duration) => Of(transform).Scale(transform, to, duration);

    public static Tween Scale(Transform transform, float to, float duration) => Of(transform).Scale(transform, to, duration);

    public static Tween Rotate(Transform transform, Quaternion to, float duration) => Of(transform).Rotate(transform, to, duration);

    public static Tween RotateBy(Transform transform, Vector3 eulerDegrees, float duration) => Of(transform).RotateBy(transform, eulerDegrees, duration);

    public static Tween TurnToFace(Transform transform, Vector3 worldPoint, float duration) => Of(transform).TurnToFace(transform, worldPoint, duration);

    public static Tween Fade(IAlphaTarget target, float to, float duration) => Of(target).Fade(target, to, duration);

    public static Tween Tint(IColorTarget target, Color to, float duration) => Of(target).Tint(target, to, duration);

    public static Tween Fill(IFillTarget target, float to, float duration) => Of(target).Fill(target, to, duration);

    public static Tween MoveAnchored(IAnchoredPositionTarget target, Vector2 to, float duration) => Of(target).MoveAnchored(target, to, duration);

    /// <summary>A number tween in the owner's scene, bound to the owner's life.</summary>
    public static Tween Number(Component owner, Func<float> getter, Action<float> setter, float to, float duration) =>
        Of(owner).Number(getter, setter, to, duration).OwnedBy(owner);

    public static Tween Number(Component owner, float from, float to, float duration, Action<float> setter) =>
        Of(owner).Number(from, to, duration, setter).OwnedBy(owner);

    public static Tween ScalePunch(Transform transform, Vector3 punch, float duration, int vibrations, float elasticity) =>
        Of(transform).ScalePunch(transform, punch, duration, vibrations, elasticity);

    public static Tween RotationShake(Transform transform, Vector3 strength, float duration, int vibrations, float randomness, bool fadeOut) =>
        Of(transform).RotationShake(transform, strength, duration, vibrations, randomness, fadeOut);

    /// <summary>The tween system of the scene <paramref name="target"/> lives in.</summary>
    public static TweenSystem Of(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Scene.GetSystem<TweenSystem>();
    }

    public static TweenSystem Of(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Transform t)
        {
            return Of(t);
        }

        if (target is Component { SceneObjectOrNull: { } obj })
        {
            return obj.Scene.GetSystem<TweenSystem>();
        }

        var scene = GameLoop.Current?.Scenes.Active
            ?? throw new InvalidOperationException($"No scene is loaded to run a tween on {target}.");
        return scene.GetSystem<TweenSystem>();
    }

    public override string ToString() => Core is { } c ? $"Tween {c.Kind} ({(c.Paused ? "paused" : "playing")})" : "Tween (ended)";
}
