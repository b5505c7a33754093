using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

/// <summary>
/// The boss's summon: a ring of zombies around it, evenly spaced. They have no spawner: the summon keeps its own
/// and raises the fallen ones again, so summon after summon builds no figures beyond its largest ring.
/// </summary>
public partial class CastEnemies : InjectedComponent
{
    [In]
    private WaitSystem? _waitSystem;

    [Find]
    private House? _house;

    [Find]
    private PlayerController? _playerController;

    internal Blueprint<Enemy>? _enemyBlueprint;

    /// <summary>Minimum and maximum of the uniform count (a fraction rounds up).</summary>
    internal Vector2 _enemiesSpawnCount = new(2f, 4f);

    internal float _spawnRadius = 3f;

    private readonly List<Enemy> _summoned = [];

    public override void OnSyncStart()
    {
        _signalBus.Sub<CastEnemiesAround>(OnCastEnemiesAround);

        // The largest ring is built with the boss, hidden: its first summon in the fight builds no figure.
        var ring = (int)MathF.Ceiling(_enemiesSpawnCount.Y);
        while (_enemyBlueprint is not null && _summoned.Count < ring)
        {
            var zombie = _enemyBlueprint.Create(Scene, Transform.Position, Quaternion.Identity);
            zombie.SceneObject.SetActive(false);
            _summoned.Add(zombie);
            _unused.Add(zombie);
        }
    }

    // Built ahead and never summoned yet: they count as fallen ones.
    private readonly List<Enemy> _unused = [];

    /// <summary>The spots of a ring of <paramref name="n"/> (⌈n⌉ of them) at angles 2π/n × k.</summary>
    public static List<Vector3> RingPositions(Vector3 centre, float n, float radius)
    {
        var spots = new List<Vector3>();
        for (var k = 0; k < n; k++)
        {
            var angle = 2f * MathF.PI / n * k;
            spots.Add(centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));
        }

        return spots;
    }

    private void OnCastEnemiesAround(CastEnemiesAround signal)
    {
        var n = Random.Range(_enemiesSpawnCount.X, _enemiesSpawnCount.Y);
        if (n <= 0f || _enemyBlueprint is null)
        {
            return;
        }

        var target = FallbackTarget(signal.SpawnCenter);
        for (var k = 0; k < n; k++)
        {
            // The same spots as RingPositions, without a list per summon.
            var angle = 2f * MathF.PI / n * k;
            var spot = signal.SpawnCenter + new Vector3(MathF.Cos(angle) * _spawnRadius, 0f, MathF.Sin(angle) * _spawnRadius);
            var zombie = Fallen();
            if (zombie is null)
            {
                zombie = _enemyBlueprint.Create(Scene, spot, Quaternion.Identity);
                _summoned.Add(zombie);
            }
            else
            {
                zombie.SceneObject.SetActive(true);
                zombie.Transform.Position = spot;
            }

            zombie.SetupTargetPos(target);
            if (_waitSystem is not null)
            {
                zombie.ReEnableAfter(_waitSystem, 0.1f, 1f);
            }
            else
            {
                zombie.ReEnable(1f);
            }

            Emit(signal.ParticleOnSpawn, spot);
        }
    }

    // A summoned zombie that died and hid itself; destroyed ones are forgotten.
    private Enemy? Fallen()
    {
        for (var i = _summoned.Count - 1; i >= 0; i--)
        {
            var zombie = _summoned[i];
            if (zombie.IsDestroyed)
            {
                _summoned.RemoveAt(i);
                continue;
            }

            if (!zombie.SceneObject.ActiveSelf && (zombie.Died || _unused.Remove(zombie)))
            {
                return zombie;
            }
        }

        return null;
    }

    // As a spawn point's zombies do: the house, else the hero. A summon spot as fallback left the ring standing on
    // the boss's grave once the boss fell and nothing else was in reach.
    private Vector3 FallbackTarget(Vector3 spawnCenter)
    {
        if (_house is { IsDestroyed: false })
        {
            return _house.Transform.Position;
        }

        return _playerController is { IsDestroyed: false } ? _playerController.Transform.Position : spawnCenter;
    }

    private static void Emit(ParticleEmitter? particle, Vector3 spot)
    {
        if (particle is { IsDestroyed: false })
        {
            particle.Transform.Position = spot + Vector3.UnitY;
            particle.Emit(5);
        }
    }
}
