using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Navigation;
using Holdout.Engine.Physics;

namespace Holdout.Game.Tests.Fixtures;

/// <summary>The authored values of a test zombie kind and the blueprint built from them.</summary>
public sealed record ZombieTemplate
{
    /// <summary>Length of the attack clip; its hit frame is at <see cref="HitTime"/> of it.</summary>
    public const float AttackClipLength = 0.6f;

    public const float HitTime = 0.5f;

    public EnemyType Type { get; init; } = EnemyType.SlowZombie;

    public int Health { get; init; } = 10;

    public float Damage { get; init; } = 5f;

    public float DamageRange { get; init; } = 1.5f;

    public float CheckTargetsRange { get; init; } = 6f;

    public float AttackDelay { get; init; } = 1f;

    public float EnablingDelay { get; init; }

    public float Speed { get; init; } = 3f;

    public int ResourcesOnDeath { get; init; }

    public int JetonsOnDeath { get; init; } = 1;

    public int JetonDropProcent { get; init; }

    public int HealthDropProcent { get; init; }

    public bool FromScene { get; init; }

    /// <summary>The controller graph, when the kind's clips call more than the hit.</summary>
    public AnimatorGraph? Animator { get; init; }

    /// <summary>Sets up the kind's own parts after the common ones (a sniper's shot, a thrower's dolls).</summary>
    public Action<SceneObject, Enemy>? Dress { get; init; }

    /// <summary>The kind's class: the plain kinds share the base behaviour.</summary>
    public Func<Enemy> Create { get; init; } = static () => new SlowZombie();

    /// <summary>Idle and run, an attack whose clip strikes at its hit frame, two deaths, and a second layer.</summary>
    public static readonly AnimatorGraph Graph = BuildGraph();

    public EnemyBlueprint Blueprint(string? name = null) => new(Type, name ?? Type.ToString(), Build);

    /// <summary>Builds one zombie tree (used by the blueprint; tests may place scene zombies with it directly).</summary>
    public SceneObject Build(Scene scene)
    {
        var root = scene.CreateObject(Type.ToString());
        root.Tag = "Enemy";
        root.AddComponent(new NavAgent { Speed = Speed, Radius = 0.4f });
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        root.AddComponent(new RigidBody());
        root.AddComponent(new AnimationController { Graph = Animator ?? Graph });
        var enemy = Create();
        enemy._type = Type;
        enemy._health = Health;
        enemy._damage = Damage;
        enemy._damageRange = DamageRange;
        enemy._checkTargetsRange = CheckTargetsRange;
        enemy._attackDelay = AttackDelay;
        enemy._enablingDelay = EnablingDelay;
        enemy._resourcesOnDeath = ResourcesOnDeath;
        enemy._jetonsOnDeath = JetonsOnDeath;
        enemy._jetonDropProcent = JetonDropProcent;
        enemy._healthDropProcent = HealthDropProcent;
        enemy._fromScene = FromScene;
        Dress?.Invoke(root, enemy);
        root.AddComponent(enemy);
        var bar = scene.CreateObject("HealthBar", root);
        bar.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        var fill = scene.CreateObject("Fill", bar);
        bar.AddComponent(new HealthBar { _imageTransform = fill.Transform });
        return root;
    }

    private static AnimatorGraph BuildGraph()
    {
        var graph = new AnimatorGraph("test zombie")
            .AddFloat("Run")
            .AddTrigger("Attack")
            .AddTrigger("Death 1")
            .AddTrigger("Death 2")
            .AddTrigger("ClimbUp")
            .AddTrigger("Climb");
        var layer = graph.AddLayer("Base");
        var idle = layer.AddState("Idle", new MotionClip("idle", 1f, Looping: true));
        var attack = layer.AddState("Attack", new MotionClip("attack", AttackClipLength));
        attack.AddEvent(nameof(Enemy.CheckForEnemies), HitTime);
        var death1 = layer.AddState("Death1", new MotionClip("death1", 1f));
        var death2 = layer.AddState("Death2", new MotionClip("death2", 1f));
        idle.AddTransition(attack).WhenTrigger("Attack");
        attack.AddTransition(idle).AtExitTime(1f);
        layer.AddAnyStateTransition(death1).WhenTrigger("Death 1");
        layer.AddAnyStateTransition(death2).WhenTrigger("Death 2");
        graph.AddLayer("Upper").AddState("Arms", new MotionClip("arms", 1f, Looping: true));
        return graph;
    }
}
