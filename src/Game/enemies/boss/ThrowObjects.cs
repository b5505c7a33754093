using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>
/// Throws the boss's stones in straight lines at the marked spots; each deals its damage where it lands. Landed
/// stones hide and are thrown again, so throw after throw builds nothing beyond the most stones in the air at once.
/// </summary>
public partial class ThrowObjects : InjectedComponent
{
    public const float StoneSpeed = 20f;

    internal Blueprint<Stone>? _stoneBlueprint;

    public override void OnSyncStart()
    {
        _signalBus.Sub<ThrowObject>(OnThrowObject);

        // A throw's stones are built with the thrower, hidden, for its first throw.
        while (_stoneBlueprint is not null && StonesCreated < BossBase.StonesPerThrow)
        {
            var flight = Build(Transform.Position);
            flight.Stone.SceneObject.SetActive(false);
            _idle.Add(flight);
        }
    }

    /// <summary>Seconds a stone takes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float FlightTime(Vector3 from, Vector3 to) => Vector3.Distance(from, to) / StoneSpeed;

    private readonly List<Flight> _idle = [];

    /// <summary>Stones built so far, flying or waiting to be thrown again.</summary>
    public int StonesCreated { get; private set; }

    private void OnThrowObject(ThrowObject signal)
    {
        if (_stoneBlueprint is null)
        {
            return;
        }

        // A clip that marked fewer spots than it throws stones throws only as many as it marked.
        var targets = signal.TargetPositions ?? [];
        var count = Math.Min(signal.Count, targets.Length);
        for (var i = 0; i < count; i++)
        {
            var flight = Take(signal.SpawnPosition);
            flight.Particle = signal.Particle;
            Tween.Move(flight.Stone.Transform, targets[i], FlightTime(signal.SpawnPosition, targets[i]))
                .WithEasing(Easing.Linear)
                .WhenDone(flight.Landed);
        }
    }

    private Flight Take(Vector3 at)
    {
        for (var i = _idle.Count - 1; i >= 0; i--)
        {
            var kept = _idle[i];
            _idle.RemoveAt(i);
            if (!kept.Stone.IsDestroyed)
            {
                kept.Stone.Transform.Position = at;
                kept.Stone.SceneObject.SetActive(true);
                return kept;
            }
        }

        return Build(at);
    }

    private Flight Build(Vector3 at)
    {
        StonesCreated++;
        return new Flight(this, _stoneBlueprint!.Create(Scene, at));
    }

    /// <summary>One stone and its landing, made once and kept with it.</summary>
    private sealed class Flight
    {
        private readonly ThrowObjects _owner;

        public Flight(ThrowObjects owner, Stone stone)
        {
            _owner = owner;
            Stone = stone;
            Landed = Land;
        }

        public Stone Stone { get; }

        public ParticleEmitter? Particle { get; set; }

        public Action Landed { get; }

        private void Land()
        {
            if (Stone.IsDestroyed)
            {
                return;
            }

            Stone.Damage();
            if (Particle is { IsDestroyed: false } particle)
            {
                particle.Transform.Position = Stone.Transform.Position;
                particle.Emit(50);
            }

            Particle = null;
            Stone.SceneObject.SetActive(false);
            if (!_owner.IsDestroyed)
            {
                _owner._idle.Add(this);
            }
        }
    }
}
