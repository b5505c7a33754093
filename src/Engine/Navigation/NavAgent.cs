using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the scene's <see cref="NavGrid"/> (stepped by the
/// <see cref="NavigationSystem"/> after the frame's routines). Setting a destination plans at once, so
/// <see cref="RemainingDistance"/> is valid right after. A destination inside a blocked area (the middle of a
/// house) is replaced by the first walkable point on the way back towards the agent, the wall facing it; an
/// unreachable one by the nearest reachable point (<see cref="NavPathStatus.Partial"/>).
/// The agent moves over the ground (x, z) and leaves its height to whatever else holds it (a body, the level).
/// </summary>
public sealed class NavAgent : Component
{
    private static readonly Vector3 Unset = new(float.PositiveInfinity);

    private readonly NavPath _path = new();
    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 360f;
    private float _stoppingDistance;
    private float _radius = 0.5f;
    private float _repathThreshold = 0.5f;
    private Vector3 _destination = Unset;
    private NavPathError? _lastError;

    internal NavigationSystem? System;
    internal int Index = -1;
    internal int Corner;
    internal int PlanVersion = -1;
    internal bool NeedsPlan;
    internal bool Queued;
    internal bool Arrived;
    internal float ArrivedRemaining;
    internal Vector3 PlannedDestination = Unset;
    internal Vector3 Separation;

    /// <summary>Maximum speed in metres per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Check(value, nameof(Speed));
    }

    /// <summary>How fast the agent gains speed, in metres per second squared (braking for the end is immediate).</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = Check(value, nameof(Acceleration));
    }

    /// <summary>Turning speed in degrees per second when <see cref="UpdateRotation"/> is set.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Check(value, nameof(AngularSpeed));
    }

    /// <summary>The agent stops this far from the end of its path.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Check(value, nameof(StoppingDistance));
    }

    /// <summary>Body radius used to keep agents apart.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Check(value, nameof(Radius));
    }

    /// <summary>A new destination closer than this to the one last planned only moves the path's end (no new search).</summary>
    public float RepathThreshold
    {
        get => _repathThreshold;
        set => _repathThreshold = Check(value, nameof(RepathThreshold));
    }

    /// <summary>While set the agent keeps its path but does not walk (it may not move); other agents still push it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Turn the object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Take part in separation from neighbouring agents.</summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>The destination last set, or positive infinity on every axis before the first one.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasDestination => float.IsFinite(_destination.X);

    /// <summary>Velocity along the path in metres per second (zero while stopped or arrived).</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Ground distance still to walk along the path; positive infinity while there is no path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return float.PositiveInfinity;
            }

            var corner = Math.Min(Corner, _path.Count - 1);
            return NavPath.FlatDistance(Transform.Position, _path[corner]) + _path.RemainingFrom(corner);
        }
    }

    public bool HasPath => _path.Count > 0 && _path.Status is NavPathStatus.Complete or NavPathStatus.Partial;

    /// <summary>A new path has been asked for (grid change) and is waiting for its turn; the old one is walked meanwhile.</summary>
    public bool PathPending => Queued || (NeedsPlan && HasDestination);

    public NavPathStatus PathStatus => _path.Status;

    /// <summary>The current path (read only: its corners, status, length).</summary>
    public NavPath Path => _path;

    /// <summary>The corner the agent is walking to.</summary>
    public Vector3 SteeringTarget => HasPath ? _path[Math.Min(Corner, _path.Count - 1)] : Transform.Position;

    /// <summary>True once the agent has reached the end of its path (or settled against a neighbour there).</summary>
    public bool HasArrived => HasPath && Arrived;

    /// <summary>
    /// Sets the destination and plans a path. False (with an error in the log naming this object) when no path
    /// can be planned: no grid, no walkable cell, the agent or the destination outside the grid.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Y) || !float.IsFinite(destination.Z))
        {
            ReportError(NavPathError.DestinationOutsideGrid, $"the destination {destination} is not a finite point");
            return false;
        }

        _destination = destination;
        if (System is null)
        {
            NeedsPlan = true; // planned when the agent is enabled
            return true;
        }

        if (TryMoveEnd(destination))
        {
            return true;
        }

        return Plan();
    }

    /// <summary>Places the agent at once (no path between) and plans again towards its destination.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        if (HasDestination)
        {
            if (System is null)
            {
                NeedsPlan = true;
            }
            else
            {
                Plan();
            }
        }
    }

    /// <summary>Drops the path (the destination stays, <see cref="RemainingDistance"/> becomes infinite).</summary>
    public void ResetPath()
    {
        _path.Clear();
        Corner = 0;
        Arrived = false;
        Velocity = Vector3.Zero;
        NeedsPlan = false;
    }

    protected internal override void OnEnable() => Scene.GetSystem<NavigationSystem>().Register(this);

    protected internal override void OnDisable() => System?.Unregister(this);

    protected internal override void OnDestroyed() => System?.Unregister(this);

    internal void Arrive(float remaining)
    {
        Arrived = true;
        ArrivedRemaining = remaining;
    }

    internal void ClearForDisable()
    {
        _path.Clear();
        Corner = 0;
        Arrived = false;
        Velocity = Vector3.Zero;
        Queued = false;
        NeedsPlan = HasDestination;
    }

    /// <summary>Plans from the current position to the destination now.</summary>
    internal bool Plan()
    {
        NeedsPlan = false;
        Queued = false;
        Arrived = false;
        var grid = System?.Grid;
        if (grid is null)
        {
            _path.Fail(NavPathError.NoGrid);
            ReportError(NavPathError.NoGrid, $"scene '{Scene.Name}' has no navigation grid (bake one with NavigationSystem.Bake)");
            return false;
        }

        var from = Transform.Position;
        var status = grid.FindPath(from, _destination, _path);
        PlanVersion = grid.Version;
        PlannedDestination = _destination;
        Corner = _path.Count > 1 ? 1 : 0;
        if (status == NavPathStatus.Invalid)
        {
            Velocity = Vector3.Zero;
            ReportError(_path.Error, _path.Error switch
            {
                NavPathError.NoWalkableCell => $"the navigation grid of scene '{Scene.Name}' has no walkable cell",
                NavPathError.StartOutsideGrid => $"its position {Flat(from)} is outside the navigation grid {Bounds(grid)}",
                NavPathError.DestinationOutsideGrid => $"the destination {Flat(_destination)} is outside the navigation grid {Bounds(grid)}",
                _ => "no path could be planned",
            });
            return false;
        }

        _lastError = null;
        return true;
    }

    /// <summary>
    /// Keeps the path when the destination did not really move, and only shifts its end when it moved less than
    /// the threshold and the last leg stays clear; anything else needs a new search.
    /// </summary>
    private bool TryMoveEnd(Vector3 destination)
    {
        var grid = System!.Grid;
        if (grid is null || !HasPath || PlanVersion != grid.Version || Queued)
        {
            return false;
        }

        var moved = NavPath.FlatDistance(destination, PlannedDestination);
        if (moved < 1e-4f)
        {
            return true;
        }

        if (moved > _repathThreshold || _path.Status != NavPathStatus.Complete || !grid.IsWalkable(destination))
        {
            return false;
        }

        var n = _path.Count;
        var legStart = Corner >= n - 1 || n < 2 ? Transform.Position : _path[n - 2];
        if (!grid.HasLineOfSight(legStart, destination))
        {
            return false;
        }

        _path.SetLast(destination);
        _path.Measure();
        Arrived = false;
        return true;
    }

    /// <summary>Logs a failure once per kind until a plan succeeds again: game code asks again every few frames.</summary>
    private void ReportError(NavPathError kind, string what)
    {
        if (kind == _lastError)
        {
            return;
        }

        _lastError = kind;
        Log.Error($"NavAgent on '{Name}': {what}.");
    }

    private float Check(float value, string property)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
        {
            var owner = SceneObjectOrNull is { } o ? $"'{o.Name}'" : "(not attached)";
            throw new ArgumentOutOfRangeException(property, value, $"NavAgent on {owner}: {property} must be a finite number of at least 0 (got {value}).");
        }

        return value;
    }

    private static string Flat(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Z:0.##})");

    private static string Bounds(NavGrid grid) =>
        string.Create(CultureInfo.InvariantCulture, $"from ({grid.Min.X:0.##}, {grid.Min.Y:0.##}) to ({grid.Max.X:0.##}, {grid.Max.Y:0.##})");
}
