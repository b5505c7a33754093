using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;

/// <summary>A stage's spawn points: the spawn requests of the wave driver, of the dolls and of the evacuation go through it.</summary>
public partial class SpawnersHandler : InjectedComponent
{
    internal List<EnemyBlueprint> _enemiesBlueprints = [];

    private readonly List<EnemySpawner> _enemySpawners = [];

    /// <summary>False once the level has finished; gates the wave driver's requests.</summary>
    public bool canSpawn = true;

    public IReadOnlyList<EnemySpawner> EnemySpawners => _enemySpawners;

    public override void OnSyncStart()
    {
        _enemySpawners.Clear();
        SceneObject.GetComponentsInChildren(_enemySpawners);
        _signalBus.Sub<FinishSignal>(OnFinish);
        _signalBus.Sub<CallHeli>(OnCallHeli);
        _signalBus.Sub<SpawnEnemy>(OnSpawnEnemy);
    }

    /// <summary>The classic waves' request: a zombie of the kind at the hint (zero: the spawn point's own position).</summary>
    public Enemy? SpawnByType(EnemyType type, Vector3 hint) => canSpawn ? Spawn(type, hint, 1f) : null;

    /// <summary>The survival and quest modes' request: at a spawn point, with scaled health.</summary>
    public Enemy? SpawnByType(EnemyType type, float healthMultiplier) => canSpawn ? Spawn(type, Vector3.Zero, healthMultiplier) : null;

    /// <summary>
    /// Builds zombies of the kind until the spawn points keep <paramref name="count"/> of them, hidden and ready as
    /// dead ones wait: built with the level, no figure has to be made in the middle of a fight.
    /// </summary>
    public void Reserve(EnemyType type, int count)
    {
        var blueprint = ReturnEnemyByType(type);
        if (blueprint is null || _enemySpawners.Count == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _enemySpawners.Count; i++)
        {
            var pooled = _enemySpawners[i].PooledEnemies;
            for (var k = 0; k < pooled.Count; k++)
            {
                kept += pooled[k].EnemyType == type && !pooled[k].IsDestroyed ? 1 : 0;
            }
        }

        for (var i = kept; i < count; i++)
        {
            var point = _enemySpawners[i % _enemySpawners.Count];
            var zombie = blueprint.Create(Scene, point.Transform.Position, Quaternion.Identity);
            zombie.SetSpawner(point);
            zombie.SceneObject.SetActive(false);
            point.AddInList(zombie);
        }
    }

    /// <summary>Makes every spawn point's list of kept zombies large enough for all of them, so no list grows as the dead come back.</summary>
    public void ReserveRoom()
    {
        var total = 0;
        for (var i = 0; i < _enemySpawners.Count; i++)
        {
            total += _enemySpawners[i].PooledEnemies.Count;
        }

        for (var i = 0; i < _enemySpawners.Count; i++)
        {
            _enemySpawners[i].ReserveRoom(total);
        }
    }

    public EnemySpawner? ReturnSpawner() => _enemySpawners.Count == 0 ? null : _enemySpawners[Random.Range(0, _enemySpawners.Count)];

    public EnemyBlueprint? ReturnEnemyByType(EnemyType type)
    {
        for (var i = 0; i < _enemiesBlueprints.Count; i++)
        {
            if (_enemiesBlueprints[i].Type == type)
            {
                return _enemiesBlueprints[i];
            }
        }

        return null;
    }

    /// <summary>While the helicopter comes: a random kind every <paramref name="delay"/> seconds, whatever <see cref="canSpawn"/> says.</summary>
    public IEnumerator RandomSpawnOnFinish(float delay, List<EnemyType> kinds)
    {
        var wait = new WaitSeconds(delay);
        while (true)
        {
            yield return wait;
            if (kinds.Count > 0)
            {
                Spawn(kinds[Random.Range(0, kinds.Count)], Vector3.Zero, 1f);
            }
        }
    }

    private Enemy? Spawn(EnemyType type, Vector3 hint, float healthMultiplier)
    {
        var spawner = ReturnSpawner();
        var blueprint = ReturnEnemyByType(type);
        if (spawner is null || blueprint is null)
        {
            return null;
        }

        return spawner.SpawnEnemyByType(blueprint, hint, healthMultiplier);
    }

    private void OnFinish(FinishSignal signal) => canSpawn = false;

    private void OnCallHeli(CallHeli signal) => StartRoutine(RandomSpawnOnFinish(signal._delay, signal._enemiesList ?? []));

    // A doll can tumble off the yard (or into a fenced corner): its zombie comes up at the nearest walkable spot,
    // since one left off the grid never finds a path and its wave would never end.
    private void OnSpawnEnemy(SpawnEnemy signal) => Spawn(signal.Type, OnWalkableGround(signal.Pos), 1f);

    private Vector3 OnWalkableGround(Vector3 pos)
    {
        var grid = Scene.GetSystem<NavigationSystem>().Grid;
        return grid is not null && !grid.IsWalkable(pos) && grid.TryProject(pos, out var projected) ? projected with { Y = pos.Y } : pos;
    }
}
