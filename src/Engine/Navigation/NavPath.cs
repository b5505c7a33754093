using System.Numerics;

namespace Holdout.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>No path was asked for yet.</summary>
    None,

    /// <summary>The path ends at the destination, or at the walkable point nearest to it when it lies in a blocked cell.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: see <see cref="NavPath.Error"/>.</summary>
    Invalid,
}

public enum NavPathError
{
    None,
    NoGrid,
    NoWalkableCell,
    StartOutsideGrid,
    DestinationOutsideGrid,
}

/// <summary>
/// A path result that can be reused query after query without allocating: its corners from the start
/// position to the end point, its status and its length over the ground.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];
    private float[] _remaining = new float[16];

    public NavPathStatus Status { get; internal set; }

    public NavPathError Error { get; internal set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    public Vector3 this[int index] => (uint)index < (uint)Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Vector3 End => Count > 0 ? _corners[Count - 1] : default;

    /// <summary>Length over the ground (x, z) from the first corner to the last.</summary>
    public float Length => Count > 0 ? _remaining[0] : float.PositiveInfinity;

    /// <summary>Ground distance from corner <paramref name="index"/> to the end along the path.</summary>
    public float RemainingFrom(int index) => (uint)index < (uint)Count ? _remaining[index] : 0f;

    internal void Clear()
    {
        Count = 0;
        Status = NavPathStatus.None;
        Error = NavPathError.None;
    }

    internal void Fail(NavPathError error)
    {
        Count = 0;
        Status = NavPathStatus.Invalid;
        Error = error;
    }

    internal void Add(Vector3 corner)
    {
        if (Count > 0)
        {
            var last = _corners[Count - 1];
            if (MathF.Abs(last.X - corner.X) < 1e-5f && MathF.Abs(last.Z - corner.Z) < 1e-5f)
            {
                _corners[Count - 1] = corner;
                return;
            }
        }

        if (Count == _corners.Length)
        {
            Array.Resize(ref _corners, Count * 2);
            Array.Resize(ref _remaining, Count * 2);
        }

        _corners[Count++] = corner;
    }

    internal void SetLast(Vector3 corner) => _corners[Count - 1] = corner;

    /// <summary>Recomputes the remaining lengths after the corners changed.</summary>
    internal void Measure()
    {
        var acc = 0f;
        if (Count > 0)
        {
            _remaining[Count - 1] = 0f;
        }

        for (var i = Count - 2; i >= 0; i--)
        {
            acc += FlatDistance(_corners[i], _corners[i + 1]);
            _remaining[i] = acc;
        }
    }

    internal static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
