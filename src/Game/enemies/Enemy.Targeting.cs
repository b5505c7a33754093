using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

/// <summary>Targeting: the target chosen every 1.5 s, the walk to it, and the watchdog for zombies lost off the grid.</summary>
public partial class Enemy
{
    /// <summary>The target search's hit buffer, shared by every zombie (one pass at a time on the main thread).</summary>
    private static readonly Collider[] _raycastHits = new Collider[RaycastBufferSize];

    /// <summary>Each frame: stop to attack once the path's remaining length is below 0.8 of the hit radius, else walk.</summary>
    protected virtual void CheckForArrivingAtDestination()
    {
        if (_pathAgent is null)
        {
            return;
        }

        var d = _pathAgent.RemainingDistance;
        if (IsInReach(d, 0.8f * _damageRange))
        {
            if (_canAttack)
            {
                _pathAgent.IsStopped = true;
                _canAttack = false;
                RunRoutine(Attack_Routine(_attackDone ??= AttackDone));
            }
        }
        else if (_pathAgent.IsStopped)
        {
            _pathAgent.IsStopped = false;
        }
    }

    /// <summary>
    /// Whether a zombie <paramref name="d"/> from its path's end stops to attack. A destination inside a blocker (the
    /// house, a standing fence) is reached at the blocker's edge, short of the target itself, so stopping that far
    /// before the edge could leave the target out of the hit's reach: the zombie then goes on to the edge.
    /// </summary>
    protected bool IsInReach(float d, float stopDistance)
    {
        if (!(d < stopDistance) || _pathAgent is null)
        {
            return false;
        }

        var agent = _pathAgent;
        var end = agent.Path.End;
        var destination = agent.Destination;
        var gap = new Vector2(end.X - destination.X, end.Z - destination.Z).Length();
        return gap <= ProjectionTolerance || d <= EdgeArrival || agent.HasArrived;
    }

    /// <summary>Share of the 1.5 s target checks at which a zombie groans; the voice limit keeps a crowd to a few.</summary>
    public const float GroanChance = 0.12f;

    // The target pass and the watchdog run once per life. Each zombie keeps one of each and starts it again when
    // it comes back from its spawn point's reuse list, so a respawn builds no iterator. One still running (a life
    // not ended by death) is left to its routine and replaced.
    private TargetPass? _targetPass;
    private Watchdog? _watchdog;

    private IEnumerator CheckForTargetByPriority()
    {
        if (_targetPass is null || _targetPass.Running)
        {
            _targetPass = new TargetPass(this);
        }

        return _targetPass.Start();
    }

    private IEnumerator CheckIfOutOfBounds()
    {
        if (_watchdog is null || _watchdog.Running)
        {
            _watchdog = new Watchdog(this);
        }

        return _watchdog.Start();
    }

    /// <summary>
    /// The nearest standing fence while the fence line holds, else the most wanted target in the search radius,
    /// else the house. A fence line that holds with no standing fence within reach also falls back to the house.
    /// </summary>
    private Vector3 ChooseTarget()
    {
        var position = Transform.Position;
        var handler = _constructableObjectsHandler;
        if (handler is { IsDestroyed: false } && handler.FenceConstructed)
        {
            var fence = handler.ReturnObjectByTypeAndDistance(ConstructableObjectType.Fence, true, position);
            return fence is not null ? fence.Position : _housePosition;
        }

        var world = Scene.GetSystem<PhysicsWorld>();
        var count = world.SphereSweepUp(position, _checkTargetsRange, _raycastHits);
        IDamagebleByZombies? best = null;
        for (var i = 0; i < count; i++)
        {
            var hit = _raycastHits[i];
            _raycastHits[i] = null!;

            // Highest priority first; among equals the order of the query (a stable sort) keeps the first.
            if (hit.SceneObject.GetComponent<IDamagebleByZombies>() is { } candidate && (best is null || candidate.Priority > best.Priority))
            {
                best = candidate;
            }
        }

        return best?.Position ?? _housePosition;
    }

    private void SetDestination(Vector3 point)
    {
        if (_paused || _pathAgent is null)
        {
            return;
        }

        _pathAgent.Destination = new Vector3(point.X, Transform.Position.Y, point.Z);
    }

    private float DistanceToDestination() =>
        _pathAgent is null ? float.PositiveInfinity : Vector3.Distance(_pathAgent.Destination, Transform.Position);

    /// <summary>Every 1.5 s: the target chosen and walked to, now and then a groan.</summary>
    private sealed class TargetPass(Enemy zombie) : IEnumerator, IDisposable
    {
        public bool Running { get; private set; }

        public object? Current => TargetPeriod;

        public IEnumerator Start()
        {
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!Running)
            {
                return false;
            }

            zombie.SetDestination(zombie.ChooseTarget());
            Sfx.Sometimes(Sfx.ZombieGroan, zombie.Transform.Position, GroanChance);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Running = false;
    }

    /// <summary>
    /// A second after coming to life, then every 0.1 s once the zombie has a destination: one that has strayed
    /// <see cref="LostDistance"/> from it dies, since it would never arrive and its wave would never end.
    /// </summary>
    private sealed class Watchdog(Enemy zombie) : IEnumerator, IDisposable
    {
        private bool _started;
        private bool _watching;
        private float _distance;

        public bool Running { get; private set; }

        public object? Current { get; private set; }

        public IEnumerator Start()
        {
            Running = true;
            _started = false;
            _watching = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!Running)
            {
                return false;
            }

            if (!_started)
            {
                _started = true;
                Current = WatchdogStart;
                return true;
            }

            if (!_watching)
            {
                _distance = zombie.DistanceToDestination();
                if (float.IsInfinity(_distance))
                {
                    Current = null;
                    return true;
                }

                _watching = true;
            }

            if (_distance >= LostDistance)
            {
                Running = false;
                zombie.OnDie();
                return false;
            }

            _distance = zombie.DistanceToDestination();
            Current = WatchdogPeriod;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Running = false;
    }
}
