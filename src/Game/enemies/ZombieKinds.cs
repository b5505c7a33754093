using Holdout.Engine.Core;

// The plain kinds differ only in their blueprints' authored values and looks.
public partial class SlowZombie : Enemy
{
}

public partial class FastZombie : Enemy
{
}

public partial class FatZombie : Enemy
{
}

public partial class CollosalZombie : Enemy
{
}

public partial class RagdollZombie : Enemy
{
}

/// <summary>A crawling zombie; its own behaviour comes with the zombie variants.</summary>
public partial class CreepZombie : Enemy
{
}

/// <summary>A zombie that rises out of the ground while it is enabled; the climb comes with the zombie variants.</summary>
public partial class ClimbZombie : Enemy
{
}

/// <summary>A zombie that throws rag dolls; the throw comes with the zombie variants.</summary>
public partial class ThrowerZombie : Enemy
{
}

/// <summary>The zombie the vertical spawner sends up the house wall; its death burst comes with the zombie variants.</summary>
public partial class HouseClimberZombie : Enemy
{
}

/// <summary>A zombie blueprint that knows its kind, so spawners can pick blueprints and reuse lists by kind without building one.</summary>
public sealed class EnemyBlueprint : Blueprint<Enemy>
{
    private readonly Func<Scene, SceneObject> _build;

    public EnemyBlueprint(EnemyType type, string name, Func<Scene, SceneObject> build)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(build);
        Type = type;
        _build = build;
    }

    public EnemyType Type { get; }

    protected override SceneObject Build(Scene scene) => _build(scene);
}
