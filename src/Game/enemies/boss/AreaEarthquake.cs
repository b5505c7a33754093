using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// Raises the second boss's pieces of ground: on each <see cref="AreaEarthQuake"/> one piece bursts up at each of
/// the first <c>Count</c> marked spots, with a spray of earth. Pieces are kept for reuse.
/// </summary>
public partial class AreaEarthquake : InjectedComponent
{
    public const int ParticlesPerPiece = 5;

    internal Blueprint<EarthPiece>? _piece;

    private readonly List<EarthPiece> _idle = [];

    public int Created { get; private set; }

    public int Idle => _idle.Count;

    public override void OnSyncStart() => _signalBus.Sub<AreaEarthQuake>(OnAreaEarthQuake);

    internal void Return(EarthPiece piece)
    {
        piece.SceneObject.SetActive(false);
        if (!_idle.Contains(piece))
        {
            _idle.Add(piece);
        }
    }

    private void OnAreaEarthQuake(AreaEarthQuake signal)
    {
        if (_piece is null || signal.TargetPositions is not { } spots)
        {
            return;
        }

        // A clip that marked fewer spots than the stamp raises pieces only where it marked.
        var count = Math.Min(signal.Count, spots.Length);
        for (var i = 0; i < count; i++)
        {
            var piece = TakePiece(spots[i]);
            piece.Burst(this);
            if (signal.Particle is { IsDestroyed: false } particle)
            {
                particle.Transform.Position = spots[i];
                particle.Emit(ParticlesPerPiece);
            }
        }
    }

    private EarthPiece TakePiece(Vector3 at)
    {
        if (_idle.Count > 0)
        {
            var kept = _idle[^1];
            _idle.RemoveAt(_idle.Count - 1);
            kept.Transform.Position = at;
            kept.SceneObject.SetActive(true);
            return kept;
        }

        Created++;
        return _piece!.Create(Scene, at, Quaternion.Identity);
    }
}
