using System.Numerics;
using Holdout.Content.Data;
using Holdout.Content.Visuals;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Content.Blueprints;

/// <summary>
/// The zombie blueprints: one per kind and tier, each building the figure of its look, the <see cref="Enemy"/>
/// subclass of its kind with its authored values, a path agent, a capsule collider, a physics body, the
/// zombie animation controller with its poser, and a health bar on a world canvas.
/// </summary>
public static class ZombieBlueprints
{
    public const string Tag = "Enemy";

    /// <summary>A blueprint for every kind in the catalogue, in <see cref="EnemyType"/> order.</summary>
    public static List<EnemyBlueprint> All(ZombieCatalog zombies) => zombies.All.Select(For).ToList();

    public static EnemyBlueprint For(ZombieKind kind) => new(kind.Type, kind.Type.ToString(), scene => Build(scene, kind));

    /// <summary>The kind's behaviour: tiers share their base kind's class.</summary>
    public static Enemy CreateBehaviour(EnemyType type) => ZombieKind.BaseOf(type) switch
    {
        EnemyType.FastZombie => new FastZombie(),
        EnemyType.FatZombie => new FatZombie(),
        EnemyType.CollosalZombie => new CollosalZombie(),
        EnemyType.CreepZombie => new SniperZombie(),
        EnemyType.ClimbZombie => new ClimbZombie(),
        EnemyType.RagdollZombie => new RagdollZombie(),
        EnemyType.ThrowerZombie => new ThrowerZombie(),
        _ => new SlowZombie(),
    };

    /// <summary>A house climber with the authored values and look of <paramref name="kind"/>, for a vertical spawner.</summary>
    public static Blueprint<HouseClimberZombie> HouseClimber(ZombieKind kind) =>
        new FuncBlueprint<HouseClimberZombie>("HouseClimber" + kind.Type, scene => Build(scene, kind, new HouseClimberZombie()));

    /// <summary>Builds one zombie tree; spawned zombies come through <see cref="For"/>.</summary>
    public static SceneObject Build(Scene scene, ZombieKind kind) => Build(scene, kind, CreateBehaviour(kind.Type));

    private static SceneObject Build(Scene scene, ZombieKind kind, Enemy enemy)
    {
        var look = kind.Look;
        var plan = BodyPlan.For(look.Silhouette);
        var root = scene.CreateObject(kind.Type.ToString());
        root.Tag = Tag;

        // The body: as wide as the figure's shoulders, as tall as it stands (a crawler is long and low).
        var radius = MathF.Max(0.25f, ((plan.TorsoWidth * 0.5f) + (plan.ArmWidth * 0.5f)) * look.Scale);
        var height = MathF.Max(radius * 2f, (look.Silhouette == ZombieSilhouette.Crawler ? 0.9f : plan.Height) * look.Scale);
        root.AddComponent(new NavAgent { Speed = kind.Speed, Radius = radius });
        root.AddComponent(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f) });
        root.AddComponent(new RigidBody());
        var flash = root.AddComponent<HitFlash>();

        // The controller comes before the poser, so the poser's late update sees the controller's frame.
        ZombieFigure.BuildAnimated(root, kind);
        enemy._type = kind.Type;
        enemy._health = kind.Health;
        enemy._damage = kind.Damage;
        enemy._damageRange = kind.DamageRange;
        enemy._checkTargetsRange = kind.CheckTargetsRange;
        enemy._attackDelay = kind.AttackDelay;
        enemy._enablingDelay = kind.EnablingDelay;
        enemy._resourcesOnDeath = kind.ResourcesOnDeath;
        enemy._jetonsOnDeath = kind.JetonsOnDeath;
        enemy._jetonDropProcent = kind.JetonDropProcent;
        enemy._healthDropProcent = kind.HealthDropProcent;
        ZombieVariants.Dress(root, kind, enemy);
        root.AddComponent(enemy);

        WorldBars.Add(root, "zombie", height, radius, shown: false);

        // With the figure, not at the first hit in the middle of a fight.
        flash.Gather();
        return root;
    }
}
