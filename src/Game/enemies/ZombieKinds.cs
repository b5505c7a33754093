using System.Numerics;
using Holdout.Engine.Animation;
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

/// <summary>
/// A zombie that claws its way out of the ground while it is enabled. It counts as dead for the length of the
/// climb (its enabling delay), so it neither moves nor takes damage until it stands.
/// </summary>
public partial class ClimbZombie : Enemy
{
    public const int ClimbParticles = 50;

    public static readonly int Climb = AnimatorGraph.IdOf("Climb");

    protected override void OnEnabling()
    {
        Died = true;
        _animator?.SetTrigger(Climb);
        _signalBus.Fire(new TriggerParticles(Transform.Position, Vector3.UnitY, ParticleType.ClimbZombie, ClimbParticles));
    }
}

/// <summary>The zombie the vertical spawner sends up the house wall; it bursts where it dies.</summary>
public partial class HouseClimberZombie : Enemy
{
    protected override void OnDieAction() =>
        _signalBus.Fire(new TriggerParticles(Transform.Position + Vector3.UnitY, -Vector3.UnitY, ParticleType.EnemyDeath, 1));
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
