using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Rendering;

/// <summary>One recorded point of a trail.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// The recent path of a moving object (projectiles): points recorded as it moves and dropped after
/// <see cref="Lifetime"/>, drawn by the host as a ribbon that narrows and fades towards its tail.
/// </summary>
public sealed class Trail : Component, IRenderSlot
{
    private TrailPoint[] _points = new TrailPoint[24];
    private int _head;
    private int _count;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>Seconds a recorded point stays.</summary>
    public float Lifetime { get; set; } = 0.25f;

    /// <summary>A new point is recorded once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.15f;

    public float StartWidth { get; set; } = 0.12f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = new(1f, 0.95f, 0.6f, 0.9f);

    public Color EndColor { get; set; } = new(1f, 0.6f, 0.2f, 0f);

    /// <summary>While false no point is recorded; the existing ones still age and vanish.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Most points kept; the oldest goes first when full.</summary>
    public int Capacity
    {
        get => _points.Length;
        set
        {
            var size = Math.Max(2, value);
            if (size != _points.Length)
            {
                _points = new TrailPoint[size];
                Clear();
            }
        }
    }

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 being the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"A trail of {_count} points.");
        }

        var i = _head - index;
        if (i < 0)
        {
            i += _points.Length;
        }

        return _points[i];
    }

    /// <summary>Forgets every point (a pooled projectile reused elsewhere must not draw a streak to its old place).</summary>
    public void Clear()
    {
        _count = 0;
        _head = -1;
    }

    /// <summary>Records the position at a time if far enough from the last point, and drops points older than the lifetime.</summary>
    public void Sample(Vector3 position, double time)
    {
        while (_count > 0 && time - GetPoint(_count - 1).Time > Lifetime)
        {
            _count--;
        }

        if (!Emitting)
        {
            return;
        }

        if (_count > 0 && Vector3.DistanceSquared(GetPoint(0).Position, position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        _head = (_head + 1) % _points.Length;
        _points[_head] = new TrailPoint(position, time);
        _count = Math.Min(_count + 1, _points.Length);
    }

    /// <summary>Age of a point as a fraction of the lifetime (0 = new, 1 = about to go).</summary>
    public float NormalizedAge(in TrailPoint point, double now) =>
        Lifetime <= 0f ? 1f : Math.Clamp((float)((now - point.Time) / Lifetime), 0f, 1f);

    protected internal override void OnEnable()
    {
        Clear();
        Scene.GetSystem<RenderWorld>().Register(this);
        Sample(Transform.Position, Time.Time);
    }

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Unregister(this);

    protected internal override void OnLateUpdate() => Sample(Transform.Position, Time.Time);
}
