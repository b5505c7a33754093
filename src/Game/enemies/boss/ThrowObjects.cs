using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Tweening;

/// <summary>Throws the boss's stones in straight lines at the marked spots; each deals its damage where it lands.</summary>
public partial class ThrowObjects : InjectedComponent
{
    public const float StoneSpeed = 20f;

    internal Blueprint<Stone>? _stoneBlueprint;

    public override void OnSyncStart() => _signalBus.Sub<ThrowObject>(OnThrowObject);

    /// <summary>Seconds a stone takes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static float FlightTime(Vector3 from, Vector3 to) => Vector3.Distance(from, to) / StoneSpeed;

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
            var stone = _stoneBlueprint.Create(Scene, signal.SpawnPosition);
            var particle = signal.Particle;
            Tween.Move(stone.Transform, targets[i], FlightTime(signal.SpawnPosition, targets[i]))
                .WithEasing(Easing.Linear)
                .WhenDone(() => Land(stone, particle));
        }
    }

    private static void Land(Stone stone, ParticleEmitter? particle)
    {
        if (stone.IsDestroyed)
        {
            return;
        }

        stone.Damage();
        if (particle is { IsDestroyed: false })
        {
            particle.Transform.Position = stone.Transform.Position;
            particle.Emit(50);
        }

        stone.Scene.Destroy(stone.SceneObject);
    }
}
