using System.Numerics;

namespace Holdout.Engine.Tweening;

/// <summary>
/// A smooth curve through a list of points (uniform Catmull-Rom, ends extended by mirroring), evaluated by
/// fraction of its arc length so that a linear progress moves at a constant pace. Reusable: setting new
/// points reuses its buffers.
/// </summary>
public sealed class CatmullRomPath
{
    /// <summary>Arc-length samples per segment; the pace error stays well under 1 % for the game's paths.</summary>
    public const int SamplesPerSegment = 16;

    private Vector3[] _points = new Vector3[4];
    private float[] _lengths = new float[SamplesPerSegment + 1];
    private int _count;

    public int PointCount => _count;

    public float Length { get; private set; }

    public Vector3 this[int index] => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(points));
        }

        Clear();
        for (var i = 0; i < points.Length; i++)
        {
            Add(points[i]);
        }

        Build();
    }

    internal void Clear() => _count = 0;

    internal void Add(Vector3 point)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
        }

        _points[_count++] = point;
    }

    /// <summary>Measures the curve after the points are in.</summary>
    internal void Build()
    {
        var segments = Math.Max(0, _count - 1);
        var samples = (segments * SamplesPerSegment) + 1;
        if (_lengths.Length < samples)
        {
            _lengths = new float[Math.Max(samples, _lengths.Length * 2)];
        }

        _lengths[0] = 0f;
        var total = 0f;
        var previous = _count > 0 ? _points[0] : Vector3.Zero;
        for (var s = 1; s < samples; s++)
        {
            var segment = (s - 1) / SamplesPerSegment;
            var t = (s - (segment * SamplesPerSegment)) / (float)SamplesPerSegment;
            var p = EvaluateSegment(segment, t);
            total += Vector3.Distance(previous, p);
            _lengths[s] = total;
            previous = p;
        }

        Length = total;
    }

    /// <summary>Point at a fraction (0 to 1) of the arc length.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_count == 0)
        {
            return Vector3.Zero;
        }

        if (_count == 1)
        {
            return _points[0];
        }

        fraction = Math.Clamp(fraction, 0f, 1f);
        var segments = _count - 1;
        var last = segments * SamplesPerSegment;
        if (Length <= 1e-6f)
        {
            var u0 = fraction * segments;
            var s0 = Math.Min((int)u0, segments - 1);
            return EvaluateSegment(s0, u0 - s0);
        }

        var target = fraction * Length;

        // Last sample whose length is at most the target.
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_lengths[mid] <= target)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        if (lo >= last)
        {
            return _points[_count - 1];
        }

        var span = _lengths[lo + 1] - _lengths[lo];
        var local = span > 1e-9f ? (target - _lengths[lo]) / span : 0f;
        var u = (lo + local) / SamplesPerSegment;
        var segment = Math.Min((int)u, segments - 1);
        return EvaluateSegment(segment, u - segment);
    }

    /// <summary>Arc-length fraction at which the curve passes through point <paramref name="index"/>.</summary>
    public float FractionAtPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        return Length <= 1e-6f ? (_count == 1 ? 0f : index / (float)(_count - 1)) : _lengths[index * SamplesPerSegment] / Length;
    }

    /// <summary>Point at parameter t (0 to 1) of segment <paramref name="segment"/> (from point segment to point segment + 1).</summary>
    public Vector3 EvaluateSegment(int segment, float t)
    {
        if (_count == 1)
        {
            return _points[0];
        }

        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        var p0 = segment > 0 ? _points[segment - 1] : (2f * p1) - p2;
        var p3 = segment + 2 < _count ? _points[segment + 2] : (2f * p2) - p1;
        return Interpolate(p0, p1, p2, p3, t);
    }

    /// <summary>Uniform Catmull-Rom between p1 (t = 0) and p2 (t = 1).</summary>
    public static Vector3 Interpolate(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }
}
