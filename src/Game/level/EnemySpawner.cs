using System.Numerics;
using Holdout.Engine.Core;

/// <summary>
/// One spawn point: places zombies, keeps its own dead zombies for reuse (in the order they died), borrowing another point's when it has none and enables
/// a placed zombie a moment later.
/// </summary>
public partial class EnemySpawner : InjectedComponent
{
    public const float EnableDelay = 0.1f;

    [Find]
    private House? _house;

    [Find]
    private PlayerController? _playerController;

    [In]
    private WaitSystem _waitSystem = null!;

    [Find]
    private SpawnersHandler? _handler;

    private readonly List<Enemy> _pooledEnemies = [];

    public IReadOnlyList<Enemy> PooledEnemies => _pooledEnemies;

    /// <summary>Places a zombie of the blueprint's kind at the hint (the zero vector: here) and enables it with its health scaled by <paramref name="healthMultiplier"/>.</summary>
    public Enemy? SpawnEnemyByType(EnemyBlueprint blueprint, Vector3 hint, float healthMultiplier)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        if (hint.LengthSquared() < 1e-10f)
        {
            hint = Transform.Position;
        }

        var zombie = ReturnTargetEnemyFromPool(blueprint.Type) ?? TakeFromOtherPoint(blueprint.Type);
        if (zombie is not null)
        {
            zombie.SetSpawner(this);
            zombie.SceneObject.SetActive(true);
        }
        else
        {
            zombie = blueprint.Create(Scene, hint, Quaternion.Identity);
            zombie.SetSpawner(this);
        }

        zombie.Transform.Position = hint + new Vector3(0f, 0.1f, 0f);
        zombie.SetupTargetPos(TargetPosition());
        zombie.ReEnableAfter(_waitSystem, EnableDelay, healthMultiplier);
        return zombie;
    }

    /// <summary>Keeps a zombie of this spawner that has died and hidden itself.</summary>
    public void AddInList(Enemy zombie) => _pooledEnemies.Add(zombie);

    /// <summary>Room for <paramref name="count"/> kept zombies: any zombie of the level may come back dead to this point.</summary>
    public void ReserveRoom(int count) => _pooledEnemies.EnsureCapacity(count);

    /// <summary>Takes out the first kept zombie of the kind, or none.</summary>
    public Enemy? ReturnTargetEnemyFromPool(EnemyType kind)
    {
        for (var i = 0; i < _pooledEnemies.Count; i++)
        {
            var zombie = _pooledEnemies[i];
            if (zombie.EnemyType == kind)
            {
                _pooledEnemies.RemoveAt(i);
                if (zombie.IsDestroyed)
                {
                    i--;
                    continue;
                }

                return zombie;
            }
        }

        return null;
    }

    // Dead zombies wait at the point they came from; taking one kept elsewhere spares building a new figure.
    private Enemy? TakeFromOtherPoint(EnemyType kind)
    {
        if (_handler is null)
        {
            return null;
        }

        var points = _handler.EnemySpawners;
        for (var i = 0; i < points.Count; i++)
        {
            if (!ReferenceEquals(points[i], this) && points[i].ReturnTargetEnemyFromPool(kind) is { } zombie)
            {
                return zombie;
            }
        }

        return null;
    }

    /// <summary>Where zombies head for when nothing else draws them: the house, or the hero in a level without one.</summary>
    public Vector3 TargetPosition()
    {
        if (_house is { IsDestroyed: false })
        {
            return _house.Transform.Position;
        }

        return _playerController is { IsDestroyed: false } ? _playerController.Transform.Position : Transform.Position;
    }
}
