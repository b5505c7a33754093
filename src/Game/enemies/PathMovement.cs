using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

/// <summary>
/// A simple path follower over the scene's navigation grid that can stand in for a path agent: it heads for one
/// slightly scattered point per path corner and drops each point once within a unit of it. Paths are planned
/// at once, so no request is ever outstanding; a new one is made only when the destination moved more than
/// two units from the last one asked for.
/// </summary>
public sealed class PathMovement : Component
{
    private const float RequestThreshold = 2f;
    private const float PointReach = 1f;

    private readonly NavPath _path = new();
    private readonly List<Vector3> _points = [];
    private Vector3 _destination = new(float.PositiveInfinity);
    private Vector3 _lastRequested = new(float.PositiveInfinity);
    private bool _requestOutstanding;

    public float Speed = 2f;

    public bool canMove = true;

    public Vector3 velocity { get; private set; }

    public IReadOnlyList<Vector3> Points => _points;

    public Vector3 destination
    {
        get => _destination;
        set
        {
            _destination = value;
            Request(value);
        }
    }

    /// <summary>Length of the polyline from the object through every remaining point; infinite with no path.</summary>
    public float remainingDistance
    {
        get
        {
            if (_points.Count == 0)
            {
                return _path.Count > 0 ? 0f : float.PositiveInfinity;
            }

            var total = 0f;
            var from = Transform.Position;
            for (var i = 0; i < _points.Count; i++)
            {
                total += Flat(_points[i] - from).Length();
                from = _points[i];
            }

            return total;
        }
    }

    protected override void OnUpdate()
    {
        if (!canMove)
        {
            velocity = Vector3.Zero;
            return;
        }

        var position = Transform.Position;
        while (_points.Count > 0 && Flat(_points[0] - position).Length() < PointReach)
        {
            _points.RemoveAt(0);
        }

        if (_points.Count == 0)
        {
            velocity = Vector3.Zero;
            return;
        }

        var direction = MathUtil.SafeNormalize(Flat(_points[0] - position));
        velocity = direction * Speed;
        Transform.Position = position + (velocity * Time.DeltaTime);
    }

    private void Request(Vector3 to)
    {
        if (_requestOutstanding || !(Vector3.Distance(to, _lastRequested) > RequestThreshold))
        {
            return;
        }

        _requestOutstanding = true;
        _lastRequested = to;
        var status = Scene.GetSystem<NavigationSystem>().FindPath(Transform.Position, to, _path);
        _requestOutstanding = false;
        OnPathArrived(status);
    }

    private void OnPathArrived(NavPathStatus status)
    {
        _points.Clear();
        if (status is not (NavPathStatus.Complete or NavPathStatus.Partial))
        {
            return;
        }

        var grid = Scene.GetSystem<NavigationSystem>().Grid;
        var scatter = grid is null ? 0f : grid.CellSize * 0.5f;
        var corners = _path.Corners;
        for (var i = 1; i < corners.Length; i++)
        {
            var c = corners[i];
            _points.Add(new Vector3(c.X + Random.Range(-scatter, scatter), c.Y, c.Z + Random.Range(-scatter, scatter)));
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
