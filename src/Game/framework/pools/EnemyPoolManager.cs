using Holdout.Engine.Core;

/// <summary>A list of zombies with a lookup that never finds one; zombies are reused by their spawn points instead.</summary>
public sealed class EnemyPoolManager : Component
{
    private readonly List<IEnemy> _enemies = [];

    public IReadOnlyList<IEnemy> Enemies => _enemies;

    public IEnemy? ReturnEnemyByType(EnemyType type) => null;

    public void AddEnemy(IEnemy enemy) => _enemies.Add(enemy);
}
